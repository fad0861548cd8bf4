using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// An event without arguments that settings can bind handlers to (a component's "on something" slot). Handlers run
/// in the order they were added; one that throws is logged and the others still run.
/// </summary>
public class EngineEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _invokeBuffer = System.Array.Empty<Action>();
    private bool _invoking;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the first registration of the handler; an absent handler changes nothing.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every handler added before the call; changes made by a handler apply from the next call.</summary>
    public void Invoke()
    {
        var n = _listeners.Count;
        if (n == 0) return;
        // A nested Invoke from a handler takes a private copy so the outer walk's buffer stays intact.
        var buffer = _invoking ? new Action[n] : EnsureBuffer(n);
        _listeners.CopyTo(buffer);
        var outer = _invoking;
        _invoking = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                try { buffer[i](); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            _invoking = outer;
            System.Array.Clear(buffer, 0, n);
        }
    }

    private Action[] EnsureBuffer(int n)
    {
        if (_invokeBuffer.Length < n) _invokeBuffer = new Action[Math.Max(n, _invokeBuffer.Length * 2)];
        return _invokeBuffer;
    }
}

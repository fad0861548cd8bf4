using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// An event with one argument that settings can bind handlers to, behaving as <see cref="EngineEvent"/>: handlers run
/// in the order they were added, one that throws is logged and the others still run, and changes made by a handler
/// apply from the next call.
/// </summary>
public class EngineEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _invokeBuffer = System.Array.Empty<Action<T>>();
    private bool _invoking;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the first registration of the handler; an absent handler changes nothing.</summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T arg)
    {
        var n = _listeners.Count;
        if (n == 0) return;
        var buffer = _invoking ? new Action<T>[n] : EnsureBuffer(n);
        _listeners.CopyTo(buffer);
        var outer = _invoking;
        _invoking = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                try { buffer[i](arg); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            _invoking = outer;
            System.Array.Clear(buffer, 0, n);
        }
    }

    private Action<T>[] EnsureBuffer(int n)
    {
        if (_invokeBuffer.Length < n) _invokeBuffer = new Action<T>[Math.Max(n, _invokeBuffer.Length * 2)];
        return _invokeBuffer;
    }
}

namespace Rattlejar.Engine;

/// <summary>An engine operation that finishes in a later frame (scene load or unload, resource load, web request).</summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>Raised once when the operation finishes; subscribing after that calls the handler at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add { if (IsDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    /// <summary>Finishes the operation and raises <see cref="Completed"/> (once; later calls do nothing).</summary>
    protected internal void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>An operation that is already finished.</summary>
    public static AsyncOperation Done() { var op = new AsyncOperation(); op.Complete(); return op; }
}

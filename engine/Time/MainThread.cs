using System.Collections.Concurrent;

namespace Rattlejar.Engine;

/// <summary>
/// The game thread's synchronisation context: continuations posted from anywhere are queued and run on the game
/// thread when the frame pumps the queue (at the start of each frame, after the wall-clock timers fire).
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _queue = new();
    private readonly int _threadId;

    public MainThreadContext() => _threadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _threadId;

    public int QueuedCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ => { try { d(state); } catch (Exception e) { error = e; } finally { done.Set(); } }, null);
        done.Wait();
        if (error is not null) throw error;
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs queued work, including work queued by that work, up to a bound per pump so a
    /// self-reposting loop can't stall the frame.</summary>
    public int Pump(int maxItems = 100_000)
    {
        // Nothing queued (most frames): no work, and no context to put in place for it.
        if (_queue.IsEmpty) return 0;
        var n = 0;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            while (n < maxItems && _queue.TryDequeue(out var item))
            {
                n++;
                try { item.cb(item.state); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { SetSynchronizationContext(previous); }
        return n;
    }
}

/// <summary>Access to the game thread from anywhere.</summary>
public static class MainThread
{
    public static MainThreadContext Context { get; internal set; } = new();

    public static bool IsCurrent => Context.IsMainThread;

    /// <summary>Queues work for the game thread.</summary>
    public static void Post(Action action) => Context.Post(static s => ((Action)s!)(), action);
}

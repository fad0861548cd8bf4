namespace Rattlejar.Engine;

/// <summary>
/// The wall clock of asynchronous flows: seconds since start-up that run on regardless of pause and time scale.
/// On the desktop it follows a stopwatch; on the headless host it advances virtually with the frames.
/// Awaitable delays are the engine's own timer queue, checked at the start of every frame, so no OS timer is
/// involved and a headless test never sleeps.
/// </summary>
public static class WallClock
{
    private static readonly PriorityQueue<TimerEntry, (double due, long seq)> Queue = new();
    private static long _seq;
    private static readonly object Gate = new();

    // When the earliest waiting delay falls due (+∞ with none), written under the gate whenever the queue's head
    // changes: the frame start reads it without taking the gate, and most frames nothing is due.
    private static double _firstDue = double.PositiveInfinity;

    private static void NoteFirstDue() =>
        Volatile.Write(ref _firstDue, Queue.TryPeek(out _, out var key) ? key.due : double.PositiveInfinity);

    // An awaited delay has a task; a callback timer (After) has a callback instead, and its entry is reused.
    private sealed class TimerEntry
    {
        public TaskCompletionSource? Tcs;
        public Action? Callback;
        public CancellationTokenRegistration Registration;
    }

    // Spent callback entries, reused by the next After: a steady state of timers makes nothing new.
    private static readonly Stack<TimerEntry> SpareEntries = new();

    // Runs a callback timer's action from the main-thread queue (one delegate for every timer).
    private static readonly SendOrPostCallback RunCallback = static s => ((Action)s!)();

    /// <summary>Seconds since start-up.</summary>
    public static double Now { get; private set; }

    /// <summary>Number of delays still waiting.</summary>
    public static int PendingCount { get { lock (Gate) return Queue.Count; } }

    internal static void Reset()
    {
        lock (Gate)
        {
            while (Queue.TryDequeue(out var e, out _))
            {
                // A pending callback is dropped, as an awaited delay is cancelled.
                e.Tcs?.TrySetCanceled();
                e.Callback = null;
            }
            SpareEntries.Clear();
            Now = 0;
            _seq = 0;
            NoteFirstDue();
        }
    }

    /// <summary>Moves the clock to <paramref name="seconds"/> (never backwards).</summary>
    internal static void AdvanceTo(double seconds)
    {
        if (seconds > Now) Now = seconds;
    }

    /// <summary>A task that completes once <paramref name="delay"/> of wall-clock time has passed (at a frame start);
    /// zero or less completes at once. Its continuation resumes on the main thread.</summary>
    public static Task Delay(TimeSpan delay, CancellationToken cancellation = default)
    {
        if (delay <= TimeSpan.Zero) return Task.CompletedTask;
        var entry = new TimerEntry { Tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously) };
        if (cancellation.CanBeCanceled)
            entry.Registration = cancellation.Register(static o => ((TimerEntry)o!).Tcs!.TrySetCanceled(), entry);
        lock (Gate)
        {
            Queue.Enqueue(entry, (Now + delay.TotalSeconds, _seq++));
            NoteFirstDue();
        }
        return entry.Tcs.Task;
    }

    /// <summary>
    /// Runs <paramref name="callback"/> on the main thread once <paramref name="delay"/> of wall-clock time has
    /// passed, exactly where a flow awaiting <see cref="Delay(TimeSpan, CancellationToken)"/> of the same length
    /// resumes: queued at the frame start in due order (ties in call order, shared with awaited delays) and run by
    /// the main-thread pump. Zero or less runs it within the call. Makes nothing new once its entries are reused, so
    /// per-object waits of the round (a toy's clear ripple, a bomb's fuse) allocate nothing (pass a callback
    /// delegate made once). No cancellation: the callback checks its own state.
    /// </summary>
    public static void After(TimeSpan delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (delay <= TimeSpan.Zero)
        {
            callback();
            return;
        }
        lock (Gate)
        {
            var entry = SpareEntries.Count > 0 ? SpareEntries.Pop() : new TimerEntry();
            entry.Callback = callback;
            Queue.Enqueue(entry, (Now + delay.TotalSeconds, _seq++));
            NoteFirstDue();
        }
    }

    /// <summary>Readies room in the queue and spare entries for <paramref name="count"/> callback timers waiting at
    /// once (a round readies its clears' ripples and fuses as it starts), so the first time that many wait makes
    /// nothing new.</summary>
    public static void Reserve(int count)
    {
        lock (Gate)
        {
            Queue.EnsureCapacity(Queue.Count + count);
            SpareEntries.EnsureCapacity(count);
            while (SpareEntries.Count < count) SpareEntries.Push(new TimerEntry());
            // The queue's first ordering of two waits makes the due keys' comparers; made here instead.
            _ = Comparer<(double due, long seq)>.Default.Compare(default, default);
        }
    }

    /// <summary><see cref="After(TimeSpan, Action)"/> with the delay in seconds (made into a duration as
    /// <c>await TimeSpan.FromSeconds(seconds)</c> does, so both fall due at the same instant).</summary>
    public static void After(float seconds, Action callback) => After(TimeSpan.FromSeconds(seconds), callback);

    public static Task Delay(float seconds, CancellationToken cancellation = default) =>
        Delay(TimeSpan.FromSeconds(seconds), cancellation);

    /// <summary>Completes every delay that is due, in due order.</summary>
    internal static void FireDue()
    {
        if (Volatile.Read(ref _firstDue) > Now + 1e-9) return;
        while (true)
        {
            TimerEntry entry;
            lock (Gate)
            {
                if (!Queue.TryPeek(out entry!, out var key) || key.due > Now + 1e-9) return;
                Queue.Dequeue();
                NoteFirstDue();
                if (entry.Callback is { } callback)
                {
                    entry.Callback = null;
                    SpareEntries.Push(entry);
                    // Where an awaited delay's continuation goes: the main-thread queue, pumped right after.
                    MainThread.Context.Post(RunCallback, callback);
                    continue;
                }
            }
            entry.Registration.Dispose();
            entry.Tcs!.TrySetResult();
        }
    }
}

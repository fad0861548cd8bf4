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

    private sealed class TimerEntry
    {
        public readonly TaskCompletionSource Tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public CancellationTokenRegistration Registration;
    }

    /// <summary>Seconds since start-up.</summary>
    public static double Now { get; private set; }

    /// <summary>Number of delays still waiting.</summary>
    public static int PendingCount { get { lock (Gate) return Queue.Count; } }

    internal static void Reset()
    {
        lock (Gate)
        {
            while (Queue.TryDequeue(out var e, out _)) e.Tcs.TrySetCanceled();
            Now = 0;
            _seq = 0;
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
        var entry = new TimerEntry();
        if (cancellation.CanBeCanceled)
            entry.Registration = cancellation.Register(static o => ((TimerEntry)o!).Tcs.TrySetCanceled(), entry);
        lock (Gate) Queue.Enqueue(entry, (Now + delay.TotalSeconds, _seq++));
        return entry.Tcs.Task;
    }

    public static Task Delay(float seconds, CancellationToken cancellation = default) =>
        Delay(TimeSpan.FromSeconds(seconds), cancellation);

    /// <summary>Completes every delay that is due, in due order.</summary>
    internal static void FireDue()
    {
        while (true)
        {
            TimerEntry entry;
            lock (Gate)
            {
                if (!Queue.TryPeek(out entry!, out var key) || key.due > Now + 1e-9) return;
                Queue.Dequeue();
            }
            entry.Registration.Dispose();
            entry.Tcs.TrySetResult();
        }
    }
}

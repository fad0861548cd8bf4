using System.Diagnostics;

namespace Rattlejar.Engine;

/// <summary>Whether sound can be heard on this machine (false on the headless host and without a device).</summary>
public static class AudioDevice
{
    private static long _openedAt;

    public static bool Available { get; internal set; }

    /// <summary>Seconds since the sound device was opened (0 without one): where a recording of the device's output
    /// has got to.</summary>
    public static double SecondsOpen => _openedAt == 0 ? 0 : Stopwatch.GetElapsedTime(_openedAt).TotalSeconds;

    internal static void MarkOpened() => _openedAt = Stopwatch.GetTimestamp();

    private static long _lastPump;

    /// <summary>The longest time between two top-ups of the device's queue since <see cref="ResetPumpInterval"/>, in
    /// milliseconds: beyond the queue's length the device ran dry and a gap was heard.</summary>
    public static double LongestPumpIntervalMs { get; private set; }

    /// <summary>Milliseconds of sound the device keeps queued at least (0 without a device).</summary>
    public static double QueuedMs { get; internal set; }

    public static void ResetPumpInterval() => LongestPumpIntervalMs = 0;

    internal static void NotePump()
    {
        var now = Stopwatch.GetTimestamp();
        if (_lastPump != 0) LongestPumpIntervalMs = Math.Max(LongestPumpIntervalMs, Stopwatch.GetElapsedTime(_lastPump, now).TotalMilliseconds);
        _lastPump = now;
    }
}

namespace Rattlejar.Engine;

/// <summary>
/// The timings of recent frames. The host records each finished frame (<see cref="Record"/>); a reader first asks for
/// a capture (<see cref="CaptureFrameTimings"/>), which takes a snapshot of the frames recorded so far, then reads the
/// newest ones from it (<see cref="GetLatestTimings"/>). The desktop host records a frame's update and draw as its
/// CPU time and the buffer swap (the wait for the graphics device) as its GPU time; the headless host records nothing unless a test does. Main thread only; nothing allocates.
/// </summary>
public static class FrameTimingManager
{
    /// <summary>How many frames are kept.</summary>
    public const int Capacity = 8;

    private static readonly FrameTiming[] Recorded = new FrameTiming[Capacity];
    private static readonly FrameTiming[] Captured = new FrameTiming[Capacity];
    private static int _recordedCount, _next, _capturedCount;

    /// <summary>A finished frame's timings (hosts, and tests standing in for one).</summary>
    public static void Record(double cpuFrameTimeMs, double gpuFrameTimeMs)
    {
        Recorded[_next] = new FrameTiming(cpuFrameTimeMs, gpuFrameTimeMs);
        _next = (_next + 1) % Capacity;
        if (_recordedCount < Capacity) _recordedCount++;
    }

    /// <summary>Takes a snapshot of the recorded frames for <see cref="GetLatestTimings"/>, newest first.</summary>
    public static void CaptureFrameTimings()
    {
        for (var i = 0; i < _recordedCount; i++) Captured[i] = Recorded[(_next - 1 - i + Capacity) % Capacity];
        _capturedCount = _recordedCount;
    }

    /// <summary>Copies up to <paramref name="numFrames"/> of the captured timings into <paramref name="timings"/>,
    /// newest first, and gives how many it copied (never more than the array holds).</summary>
    public static int GetLatestTimings(int numFrames, FrameTiming[] timings)
    {
        ArgumentNullException.ThrowIfNull(timings);
        var n = Math.Min(Math.Min(Math.Max(numFrames, 0), _capturedCount), timings.Length);
        for (var i = 0; i < n; i++) timings[i] = Captured[i];
        return n;
    }

    internal static void Reset()
    {
        _recordedCount = 0;
        _next = 0;
        _capturedCount = 0;
    }
}

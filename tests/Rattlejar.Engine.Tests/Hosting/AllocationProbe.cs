namespace Rattlejar.Engine.Tests;

/// <summary>Measures the managed bytes the current thread allocates while a frame action runs repeatedly.</summary>
public static class AllocationProbe
{
    /// <summary>Runs <paramref name="frame"/> <paramref name="warmUp"/> times unmeasured (first calls, lazy statics,
    /// list growth), then <paramref name="frames"/> times, and returns the bytes allocated during the measured run.</summary>
    public static long Measure(Action frame, int frames, int warmUp = 10)
    {
        for (var i = 0; i < warmUp; i++) frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

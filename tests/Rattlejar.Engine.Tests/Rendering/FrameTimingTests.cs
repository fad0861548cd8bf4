/*
 * Feeds made-up values to two static managers and reads them back. A frame timing passes through
 * three steps: Record adds it, CaptureFrameTimings fixes what can be read, and GetLatestTimings
 * copies that into the caller's array. Both tests end by making a second HeadlessHost, which must
 * put the static state back.
 */
namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>Frame timings read newest first from a capture, and the render scale's range.</summary>
public sealed class FrameTimingTests
{
    [Fact]
    public void A_capture_gives_the_newest_frames_first_and_later_frames_wait_for_the_next_capture()
    {
        using var host = new HeadlessHost();
        var into = new FrameTiming[3];
        FrameTimingManager.CaptureFrameTimings();
        Assert.Equal(0, FrameTimingManager.GetLatestTimings(2, into));

        // Frame i takes i on the CPU and i / 10 on the GPU, so the newest of the ten reads 10 and
        // 1.
        for (var i = 1; i <= 10; i++) FrameTimingManager.Record(i, i / 10.0);
        FrameTimingManager.CaptureFrameTimings();
        FrameTimingManager.Record(99, 99);
        Assert.Equal(2, FrameTimingManager.GetLatestTimings(2, into));
        Assert.Equal((10.0, 1.0), (into[0].cpuFrameTime, into[0].gpuFrameTime));
        Assert.Equal(9.0, into[1].cpuFrameTime);
        Assert.Equal(3, FrameTimingManager.GetLatestTimings(50, into)); // never more than the array holds
        Assert.Equal(0, FrameTimingManager.GetLatestTimings(-1, into));

        using var next = new HeadlessHost();
        FrameTimingManager.CaptureFrameTimings();
        Assert.Equal(0, FrameTimingManager.GetLatestTimings(2, into));
    }

    /// <summary>
    /// Each axis is limited on its own: 1.05 becomes 1 while 0.8 stays, and 0 and -1 both become
    /// 0.25. NaN comes out as full size.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.45f, 0.45f, 0.45f)]
    [InlineData(1.05f, 0.8f, 1f, 0.8f)]
    [InlineData(0f, -1f, 0.25f, 0.25f)]
    [InlineData(float.NaN, 0.5f, 1f, 0.5f)]
    public void The_render_scale_stays_between_a_quarter_and_full_size(float w, float h, float expectW, float expectH)
    {
        using var host = new HeadlessHost();
        ScalableBufferManager.ResizeBuffers(w, h);
        Assert.Equal((expectW, expectH), (ScalableBufferManager.WidthScaleFactor, ScalableBufferManager.HeightScaleFactor));
        using var next = new HeadlessHost();
        Assert.Equal((1f, 1f), (ScalableBufferManager.WidthScaleFactor, ScalableBufferManager.HeightScaleFactor));
    }
}

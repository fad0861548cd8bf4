/*
 * Drives a scaler component with frames of a chosen length and checks the measured rate and the
 * scale that follow from it. Scaler builds the component with a target of 40 to 55 frames a
 * second, and Run feeds it frames and notes what it holds after each. The measurement is a mean
 * over five slots, so most tests run five frames before they judge a rate. The steps of the scale
 * are checked apart from the buffer factors, which can differ from it.
 */
using Rattlejar.App.Media;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.App.Media;

/// <summary>The resolution scaler over measured frames: the five-frame mean, the GPU timing or the frame's length,
/// and the steps of the scale.</summary>
public sealed class ResScalerTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private ResScaler Scaler(float scale = 1f, float increment = 0.1f, float min = 0.5f)
    {
        var s = new GameObject("Scaler").AddComponent<ResScaler>();
        s.scale = scale;
        s.scaleIncrement = increment;
        s.minResScale = min;
        s.targetFpsRange = new FloatRange(40f, 55f);
        return s;
    }

    /// <summary>Runs frames of <paramref name="ms"/> each and gives the frame rate and scale after each.</summary>
    private List<(double fps, float scale)> Run(ResScaler s, double ms, int frames)
    {
        // Rounding hides the float drift that repeated steps of 0.1 build up, so the expected
        // lists can be written as plain decimals.
        var seen = new List<(double, float)>();
        for (var i = 0; i < frames; i++)
        {
            _game.Host.Frame((float)(ms / 1000.0));
            seen.Add((Math.Round(s.FrameRate, 1), MathF.Round(s.scale, 3)));
        }
        return seen;
    }

    [Fact]
    public void Without_gpu_timings_the_frames_length_counts_and_the_first_four_frames_average_in_empty_slots()
    {
        // Each frame is 33.3 ms over five slots: one frame gives 6.67 ms or 150 a second, three
        // give 20 ms or 50, and four give 26.7 ms or 37.5, the first below 40, so the scale first
        // drops there.
        var s = Scaler();
        Assert.Equal(
            [(150.0, 1f), (75.0, 1f), (50.0, 1f), (37.5, 0.9f), (30.0, 0.8f), (30.0, 0.7f)],
            Run(s, 1000.0 / 30, 6));
        Assert.Equal(0.7f, ScalableBufferManager.WidthScaleFactor, 3);
        Assert.Equal(0.7f, ScalableBufferManager.HeightScaleFactor, 3);
    }

    [Fact]
    public void At_0_55_and_slow_it_goes_one_increment_below_the_minimum_and_stays_there()
    {
        var s = Scaler();
        Run(s, 40, 5); // 25 frames a second, the mean now full
        s.scale = 0.55f;
        // 0.55 is still above the minimum of 0.5, so one more step is taken, to 0.45; from there
        // no further step follows.
        var seen = Run(s, 40, 10);
        Assert.All(seen, f => Assert.Equal(0.45f, f.scale, 3));
        Assert.Equal(0.45f, ScalableBufferManager.WidthScaleFactor, 3);
    }

    [Fact]
    public void Fast_frames_grow_the_scale_back_past_full_size_once_and_the_buffers_stay_at_full_size()
    {
        var s = Scaler(scale: 0.85f);
        // 0.85 grows to 0.95 and, still under 1, to 1.05, where growth ends; the buffers get 1 at
        // most.
        var seen = Run(s, 10, 4); // 100 frames a second
        Assert.Equal([0.95f, 1.05f, 1.05f, 1.05f], seen.Select(f => f.scale));
        Assert.Equal(1f, ScalableBufferManager.WidthScaleFactor);
    }

    [Fact]
    public void Inside_the_target_range_nothing_changes_and_the_buffers_are_left_alone()
    {
        var s = Scaler();
        Run(s, 20, 5); // 50 frames a second; at full scale the high early means change nothing
        // Set only after five frames, since the early means (250, 125, 83.3 and 62.5 a second)
        // would have made a smaller scale grow.
        s.scale = 0.8f;
        Assert.All(Run(s, 20, 10), f => Assert.Equal(0.8f, f.scale));
        Assert.Equal(1f, ScalableBufferManager.WidthScaleFactor);
    }

    [Fact]
    public void Gpu_timings_when_there_are_two_or_more_are_used_as_gpu_plus_cpu_time()
    {
        var s = Scaler();
        FrameTimingManager.Record(5, 5);
        FrameTimingManager.Record(10, 15); // the newest: 25 ms
        // Frames of 16.7 ms would read as 60 a second, so 40 proves that the recorded 10 + 15 ms
        // was used.
        Run(s, 1000.0 / 60, 5);
        Assert.Equal(25.0, s.TotalFrameTime, 6);
        Assert.Equal(40.0, s.FrameRate, 6);
    }

    [Fact]
    public void A_single_timing_or_one_without_gpu_time_leaves_the_frames_length_in_charge()
    {
        var s = Scaler();
        FrameTimingManager.Record(10, 15);
        Run(s, 1000.0 / 30, 5);
        Assert.Equal(33.3, Math.Round(s.TotalFrameTime, 1));

        // Now there are enough timings, but the newest has only 0.005 ms of GPU time, so the
        // frame's length is used again.
        var t = Scaler();
        FrameTimingManager.Record(10, 0.005);
        FrameTimingManager.Record(10, 0.005);
        Run(t, 1000.0 / 30, 5);
        Assert.Equal(33.3, Math.Round(t.TotalFrameTime, 1));
    }

    [Fact]
    public void A_paused_round_is_measured_by_its_real_frame_length()
    {
        var s = Scaler();
        // With game time stopped, only the unscaled length can still give 40 ms a frame.
        Time.TimeScale = 0f;
        Run(s, 40, 5);
        Assert.Equal(25.0, s.FrameRate, 3);
        Assert.True(s.scale < 1f);
    }
}

/*
 * Tests RepeatingJob, which runs an action again and again at a fixed or random interval. A job
 * starts itself when constructed, counts time as the host steps frames, and runs when
 * timeSinceLastJob reaches thisJobInterval. Tests count runs in captured locals and translate
 * intervals into frames of 1/64 s, so 0.5 s is 32 frames. Stop, an exception in the action and
 * quitting all end the counting, while Resume picks it up again.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Lifecycle;

public class RepeatingJobTests
{
    /// <summary>
    /// Returns the 1-based numbers of the frames in which the count rose. A frame with several runs
    /// would be listed once, so this can't prove one run per frame.
    /// </summary>
    private static List<int> RunFrames(HeadlessHost host, int frames, Func<int> count)
    {
        var at = new List<int>();
        for (var f = 1; f <= frames; f++)
        {
            var before = count();
            host.Step();
            if (count() > before) at.Add(f);
        }
        return at;
    }

    [Theory]
    [InlineData(false, new[] { 1, 33, 65, 97 })] // first run at the first frame, then every 0.5 s
    [InlineData(true, new[] { 32, 64, 96 })] // waits one interval first
    public void A_fixed_interval_job_runs_once_per_interval(bool waitForExecute, int[] expectedFrames)
    {
        using var host = ToolshedHost.Create();
        var runs = 0;
        var job = new RepeatingJob(() => runs++, 0.5f, waitForExecute);
        Assert.True(job.IsRunning);
        var at = RunFrames(host, 100, () => runs);
        Assert.Equal(expectedFrames, at);
    }

    [Fact]
    public void Waiting_two_seconds_means_the_first_run_comes_when_two_seconds_are_counted()
    {
        using var host = ToolshedHost.Create();
        var runs = 0;
        // The reference is discarded: the job registers itself on construction, so nobody has to
        // hold it for it to run.
        _ = new RepeatingJob(() => runs++, 2f, true);
        Assert.Equal(128, host.FramesUntil(() => runs > 0));
    }

    [Fact]
    public void At_most_one_run_per_frame_and_overshoot_is_dropped()
    {
        using var host = ToolshedHost.Create();
        var runs = 0;
        var job = new RepeatingJob(() => runs++, 0.1f, true);
        host.Frame(1f / 3f); // a long frame covers three intervals
        Assert.Equal(1, runs);
        // The frame overshoots the interval by about 0.233 s. The counter restarts at zero instead
        // of carrying that over, so a long frame causes no burst of catch-up runs.
        Assert.Equal(0f, job.timeSinceLastJob);
    }

    [Fact]
    public void Resume_after_stop_continues_from_the_time_counted_before_the_stop()
    {
        using var host = ToolshedHost.Create();
        var runs = 0;
        var job = new RepeatingJob(() => runs++, 1f, true);
        // Forty of the 64 frames in the interval are counted before the stop, which leaves 24
        // after the resume; the 200 stopped frames add nothing.
        host.Step(40);
        job.Stop();
        Assert.False(job.IsRunning);
        host.Step(200);
        Assert.Equal(0, runs);

        job.Resume();
        // A double registration would count each frame twice and reach the interval in 12 frames.
        job.Resume(); // a second resume while running changes nothing
        Assert.Equal(24, host.FramesUntil(() => runs > 0));
        host.Step(64);
        Assert.Equal(2, runs); // registered once, not twice
    }

    [Fact]
    public void A_real_time_job_runs_while_the_game_is_paused_and_a_game_time_one_does_not()
    {
        using var host = ToolshedHost.Create();
        int real = 0, game = 0;
        // Scaled time is the default, as the second job shows by standing still. At 64 real
        // frames, or 1 s, this one runs 4 times.
        var realJob = new RepeatingJob(() => real++, 0.25f, true) { UseScaledTime = false };
        _ = new RepeatingJob(() => game++, 0.25f, true);
        Time.TimeScale = 0f;
        host.Step(64);
        Assert.Equal((4, 0), (real, game));
        Assert.False(realJob.UseScaledTime);
    }

    [Fact]
    public void A_throwing_job_logs_the_line_and_the_exception_then_stops_keeping_its_counters()
    {
        using var host = ToolshedHost.Create();
        using var log = Log.Capture();
        var runs = 0;
        var job = new RepeatingJob(() => { runs++; throw new InvalidOperationException("tick failed"); }, 0.25f, true);
        // The job is due in frame 16; the 4 extra frames would show a retry if it were still
        // registered.
        host.Step(20);

        Assert.Equal(1, runs);
        Assert.False(job.IsRunning);
        var lines = log.Entries.Select(e => (e.Level, e.Message)).ToList();
        Assert.Equal(new[]
        {
            (LogLevel.Error, "Error excecuting repeating job: tick failed"),
            (LogLevel.Exception, "InvalidOperationException: tick failed"),
        }, lines);
        // The counter is reset only after a run that returns, so the exception leaves it at the
        // full 0.25 s.
        Assert.Equal(0.25f, job.timeSinceLastJob);
        Assert.Equal(0.25f, job.thisJobInterval);
    }

    [Fact]
    public void A_random_interval_is_drawn_within_its_bounds_after_every_run()
    {
        using var host = ToolshedHost.Create();
        var intervals = new List<float>();
        RepeatingJob? job = null;
        job = new RepeatingJob(() => { }, 0.1f, 0.3f, true);
        // The constructor has already drawn the first interval.
        intervals.Add(job.thisJobInterval);
        for (var i = 0; i < 400; i++)
        {
            host.Step();
            // A zero counter marks a frame in which the job ran, since other frames add a positive
            // delta. The longest interval, 0.3 s, takes 20 frames, so 400 frames give at least 20
            // runs, and with the first draw more than 20 samples.
            if (job.timeSinceLastJob == 0f) intervals.Add(job.thisJobInterval);
        }
        Assert.True(intervals.Count > 20);
        Assert.All(intervals, v => Assert.InRange(v, 0.1f, 0.3f));
        Assert.True(intervals.Distinct().Count() > 5);
    }

    /// <summary>
    /// The bound just written wins and pushes the other along: min 3 over max 2 lifts max to 3, and
    /// the interval 1.5 is then clamped to 3.
    /// </summary>
    [Theory]
    // min, max, interval, which bound is written, value -> min, max, interval afterwards
    [InlineData(1f, 2f, 1.5f, "min", 3f, 3f, 3f, 3f)]
    [InlineData(1f, 2f, 1.5f, "min", 0.5f, 0.5f, 2f, 1.5f)]
    [InlineData(1f, 2f, 1.5f, "max", 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 2f, 1.5f, "max", 1.2f, 1f, 1.2f, 1.2f)]
    [InlineData(1f, 2f, 1.5f, "max", 5f, 1f, 5f, 1.5f)]
    public void Writing_a_bound_keeps_min_at_most_max_and_clamps_the_current_interval(
        float min, float max, float interval, string bound, float value, float expMin, float expMax, float expInterval)
    {
        using var host = ToolshedHost.Create();
        // The null action is never called because no frame is stepped. The initializer replaces
        // the randomly drawn interval with a known one.
        var job = new RepeatingJob(null, min, max, false) { thisJobInterval = interval };
        if (bound == "min") job.MinTimeBetweenJobs = value; else job.MaxTimeBetweenJobs = value;
        Assert.Equal((expMin, expMax, expInterval), (job.MinTimeBetweenJobs, job.MaxTimeBetweenJobs, job.thisJobInterval));
    }

    [Fact]
    public void Quitting_stops_every_repeating_job()
    {
        using var host = ToolshedHost.Create();
        var runs = 0;
        var job = new RepeatingJob(() => runs++, 0.1f, false);
        host.Step();
        host.Quit();
        // Without the quit, 100 frames (about 1.56 s) would bring many more runs of a 0.1 s job.
        host.Step(100);
        Assert.Equal(1, runs);
        Assert.False(job.IsRunning);
    }
}

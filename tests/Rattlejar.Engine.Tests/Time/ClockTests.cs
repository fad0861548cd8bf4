/*
 * Checks how frames, scaled game time, the unscaled wall clock, fixed steps and the main-thread
 * queue relate when a headless host is stepped by hand. Each test creates a host, sets a frame
 * length, starts coroutines or tasks, and then calls Step or Frame, which is what moves time on.
 * The Time settings are static, so they are set after the host exists and before the frames that
 * depend on them. Helpers append to lists, and the order of the entries is what the asserts
 * compare.
 */
using System.Collections;

namespace Rattlejar.Engine.Tests;

/// <summary>Counts fixed steps and checks the delta seen inside them.</summary>
public sealed class FixedCounter : Component
{
    public int Calls;
    public float LastDelta;
    protected override void FixedUpdate() { Calls++; LastDelta = Time.DeltaTime; }
}

public sealed class ClockTests
{
    private static IEnumerator WaitThenFlag(object wait, List<string> log, string label)
    {
        yield return wait;
        log.Add(label);
    }

    private static async Task WaitWall(float seconds, List<string> log, string label)
    {
        await WallClock.Delay(seconds);
        log.Add(label);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_but_not_the_wall_clock()
    {
        using var host = new HeadlessHost();
        host.FrameDelta = 0.25f;
        var log = new List<string>();
        var deltas = new List<float>();
        var go = new GameObject("Clock");
        // Records the delta each Update sees, so a frozen frame shows up as a 0 entry and not as a
        // missing one.
        go.AddComponent<UpdateHook>().Run = () => deltas.Add(Time.DeltaTime);
        var routines = go.AddComponent<Marker>();
        host.Step(2);
        var gameTime = Time.GameTime;

        Time.TimeScale = 0;
        routines.StartCoroutine(WaitThenFlag(new WaitForSeconds(0.5f), log, "game wait"));
        routines.StartCoroutine(WaitThenFlag(new WaitForSecondsRealtime(0.5f), log, "real wait"));
        // The task is kept and not awaited here: the delay needs frames to pass, and this method
        // is the one that steps them.
        var wall = WaitWall(0.5f, log, "wall wait");
        // Drops the two entries of 0.25 from the warm-up frames, leaving just the four frozen ones
        // to compare.
        deltas.Clear();
        host.Step(4);

        Assert.Equal([0f, 0f, 0f, 0f], deltas);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime);
        // Six frames of 0.25 s make 1.5 s, two before the freeze and four during it.
        Assert.Equal(1.5, Time.UnscaledTime, 6);
        Assert.True(wall.IsCompletedSuccessfully);
        Assert.Equal(["wall wait", "real wait"], log);

        Time.TimeScale = 1;
        // Two frames of 0.25 s cover the 0.5 s game wait, which made no progress over the four
        // frozen frames.
        host.Step(2);
        Assert.Equal(["wall wait", "real wait", "game wait"], log);
        Assert.Equal(gameTime + 0.5, Time.GameTime, 6);
    }

    private static async Task TwoWaits(List<(string what, int thread, bool main, int frame)> seen)
    {
        seen.Add(("begin", Environment.CurrentManagedThreadId, MainThread.IsCurrent, Time.FrameCount));
        await WallClock.Delay(1f);
        seen.Add(("first", Environment.CurrentManagedThreadId, MainThread.IsCurrent, Time.FrameCount));
        await WallClock.Delay(TimeSpan.FromSeconds(0.5));
        seen.Add(("second", Environment.CurrentManagedThreadId, MainThread.IsCurrent, Time.FrameCount));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Awaiting_the_wall_clock_resumes_on_the_main_thread_in_the_frame_it_is_due(float timeScale)
    {
        using var host = new HeadlessHost();
        host.FrameDelta = 0.25f;
        Time.TimeScale = timeScale;
        var seen = new List<(string what, int thread, bool main, int frame)>();
        var testThread = Environment.CurrentManagedThreadId;

        var flow = TwoWaits(seen);
        // Three frames reach 0.75 s, short of the 1 s delay, so only "begin" is recorded and one
        // delay is pending.
        host.Step(3);
        Assert.Single(seen);
        Assert.Equal(1, WallClock.PendingCount);
        host.Step(3);

        Assert.True(flow.IsCompletedSuccessfully);
        // The first delay is due at 1 s, which is frame 4. The second starts there and is due 0.5
        // s later, in frame 6. Both time scales must give the same frames.
        Assert.Equal([("begin", testThread, true, 0), ("first", testThread, true, 4), ("second", testThread, true, 6)], seen);
        Assert.Equal(0, WallClock.PendingCount);
    }

    [Fact]
    public void A_cancelled_wall_clock_delay_ends_cancelled_and_zero_delays_are_done_at_once()
    {
        using var host = new HeadlessHost();
        using var cts = new CancellationTokenSource();
        var delay = WallClock.Delay(5f, cts.Token);

        host.Step();
        cts.Cancel();
        host.Step();

        Assert.True(delay.IsCanceled);
        Assert.True(WallClock.Delay(0f).IsCompletedSuccessfully);
        // A negative span counts as already elapsed, like zero, and needs no frame to complete.
        Assert.True(WallClock.Delay(TimeSpan.FromSeconds(-1)).IsCompletedSuccessfully);
    }

    [Fact]
    public void Work_posted_to_the_main_thread_runs_at_the_next_frame_start()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        new GameObject("U").AddComponent<UpdateHook>().Run = () => log.Add("update");
        host.Step();
        log.Clear();

        MainThread.Post(() => log.Add("posted"));
        // Post only queues: even when called on the main thread, the action does not run inside
        // the call.
        Assert.Empty(log);
        host.Step();

        Assert.Equal(["posted", "update"], log);
    }

    /// <summary>
    /// Builds a host with one counter that has started but has seen no time, so step counts begin
    /// at zero. The caller takes over the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, FixedCounter counter) FixedRig(float fixedDelta)
    {
        var host = new HeadlessHost();
        Time.FixedDeltaTime = fixedDelta;
        var counter = new GameObject("Fixed").AddComponent<FixedCounter>();
        host.Frame(0f); // starts the counter without moving time
        return (host, counter);
    }

    [Theory]
    [InlineData(0.05f, 1, 2)]
    [InlineData(0.05f, 2, 5)]
    [InlineData(0.05f, 3, 7)]
    [InlineData(0.05f, 10, 25)]
    [InlineData(0.05f, 100, 250)]
    [InlineData(0.01f, 1, 0)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(0.02f, 7, 7)]
    public void Fixed_steps_accumulate_game_time(float frameDelta, int frames, int expectedSteps)
    {
        var (host, counter) = FixedRig(0.02f);
        using var _ = host;
        host.FrameDelta = frameDelta;

        // Time left over carries into the next frame. One frame of 0.05 s holds 2.5 steps of 0.02
        // s and runs 2; a second brings the total to 0.10 s and 5 steps.
        host.Step(frames);

        Assert.Equal(expectedSteps, counter.Calls);
        // The row without steps has no delta to check, so it compares the expected value with
        // itself.
        Assert.Equal(0.02f, counter.Calls > 0 ? counter.LastDelta : 0.02f);
        Assert.False(Time.InFixedStep);
    }

    [Theory]
    [InlineData(4, 1f / 3f, 5f, 4)]
    [InlineData(4, 10f, 5f, 4)]
    [InlineData(2, 1f / 3f, 0.3f, 2)]
    public void A_long_frame_runs_at_most_the_capped_number_of_fixed_steps_and_drops_the_rest(int cap, float maxDelta, float frame, int expected)
    {
        var (host, counter) = FixedRig(0.02f);
        using var _ = host;
        Time.MaxFixedStepsPerFrame = cap;
        Time.MaximumDeltaTime = maxDelta;

        // A 5 s frame holds 250 steps, and even a third of a second holds 16, so the cap decides
        // the count.
        host.Frame(frame);
        Assert.Equal(expected, counter.Calls);
        Assert.Equal(expected, EngineLoop.LastFixedSteps);

        // 0.05 s is worth 2 steps. With a cap of 4, a backlog kept from the long frame would run 4
        // here instead.
        host.Frame(0.05f);
        Assert.Equal(expected + 2, counter.Calls);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 5)]
    [InlineData(1.5f, 15)]
    public void Fixed_steps_follow_the_time_scale(float timeScale, int expectedSteps)
    {
        var (host, counter) = FixedRig(0.02f);
        using var _ = host;
        host.FrameDelta = 0.05f;
        Time.TimeScale = timeScale;

        // Four frames of 0.05 s are 0.2 s unscaled. At scale 0.5 that is 0.1 s or 5 steps, at 1.5
        // it is 0.3 s or 15.
        host.Step(4);

        Assert.Equal(expectedSteps, counter.Calls);
    }
}

/*
 * Drives AsyncHelper, the one-shot delayed-job scheduler, through a simulated frame loop. A test
 * creates a ToolshedHost, schedules work with DoAfterDelay, steps frames by hand, then checks
 * captured locals and the scheduler's PendingCount. Scheduler, listeners and time scale are
 * reached through static members, so the host has to exist before anything is scheduled and is
 * disposed at the end of the test. Cancelling, owner death, exceptions and quitting are checked
 * for whether the job runs and for when its entry leaves the pending list.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Lifecycle;

public class AsyncHelperTests
{
    /// <summary>
    /// Sixteen of these frames make 0.25 s, so one lasts 1/64 s. Binary floats hold that exactly,
    /// so repeated subtraction reaches zero without drift and the expected frame numbers can be
    /// exact.
    /// </summary>
    private const float F = ToolshedHost.Frame;

    /// <summary>
    /// Delays round up to whole frames: 2.5 frames leave 1.5, then 0.5, and drop below zero in
    /// frame 3. 0.25 s is 16 frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]        // 0 is due at the first dispatch after scheduling
    [InlineData(F, 1)]         // remaining delay equal to the frame delta: due in that frame
    [InlineData(3 * F, 3)]
    [InlineData(2.5f * F, 3)]
    [InlineData(0.25f, 16)]
    public void A_job_runs_in_the_first_frame_whose_delta_brings_its_delay_to_zero(float delay, int expectedFrame)
    {
        using var host = ToolshedHost.Create();
        var ran = 0;
        AsyncHelper.DoAfterDelay(delay, () => ran++);
        Assert.Equal(0, ran); // never inside the call

        Assert.Equal(expectedFrame, host.FramesUntil(() => ran > 0));
        // Further frames show that the job is one-shot and does not fire again once its delay is
        // used up.
        host.Step(5);
        Assert.Equal(1, ran);
        Assert.Equal(0, AsyncHelper.Instance.PendingCount);
    }

    [Fact]
    public void While_paused_game_time_jobs_hold_and_real_time_jobs_run_on_time()
    {
        using var host = ToolshedHost.Create();
        int gameFrame = 0, realFrame = 0, frame = 0;
        AsyncHelper.DoAfterDelay(0.25f, () => gameFrame = frame, useScaledTime: true);
        AsyncHelper.DoAfterDelay(0.25f, () => realFrame = frame, useScaledTime: false);
        // Set after both jobs are scheduled, so the scale has to be applied frame by frame and not
        // fixed at scheduling time.
        Time.TimeScale = 0f;

        // The counter goes up before the step, so a callback running inside Step records the
        // 1-based number of its own frame.
        for (; frame < 40; ) { frame++; host.Step(); }
        Assert.Equal(16, realFrame);
        Assert.Equal(0, gameFrame);

        // At half speed a frame counts 1/128 s, so the full 0.25 s takes 32 frames. Landing on 72
        // shows that the 40 paused frames counted nothing.
        Time.TimeScale = 0.5f;
        for (; frame < 100 && gameFrame == 0; ) { frame++; host.Step(); }
        Assert.Equal(40 + 32, gameFrame);
    }

    [Fact]
    public void A_cancelled_job_never_runs_even_when_cancelled_in_its_due_frame_before_the_dispatch()
    {
        using var host = ToolshedHost.Create();
        // Made before the hub, so its Update runs before the hub's dispatch in the same frame.
        var canceller = new GameObject("Canceller").AddComponent<CancelOnUpdate>();
        var ran = false;
        var job = AsyncHelper.DoAfterDelay(2 * F, () => ran = true);
        // The canceller has no job yet, so its Update does nothing here and the delay loses one of
        // its two frames.
        host.Step();
        canceller.Job = job; // frame 2 is the due frame: cancelled there, before the dispatch

        host.Step(3);

        Assert.False(ran);
        Assert.True(job.IsCancelled);
        Assert.Equal(0, AsyncHelper.Instance.PendingCount);
    }

    [Fact]
    public void Cancel_reports_true_and_the_job_leaves_at_the_next_frame()
    {
        using var host = ToolshedHost.Create();
        var job = AsyncHelper.DoAfterDelay(10f, () => { });
        Assert.True(job.Cancel());
        // Cancel only marks the job; the entry is taken out by the next dispatch. With 10 s to go,
        // its removal after one step can't come from the delay running out.
        Assert.Equal(1, AsyncHelper.Instance.PendingCount);
        host.Step();
        Assert.Equal(0, AsyncHelper.Instance.PendingCount);
    }

    /// <summary>
    /// The moment of the owner's death decides the outcome: only a death between scheduling and the
    /// due frame blocks the job.
    /// </summary>
    public enum OwnerCase { None, Alive, DestroyedBeforeDue, DestroyedBeforeScheduling }

    [Theory]
    [InlineData(OwnerCase.None, true)]
    [InlineData(OwnerCase.Alive, true)]
    [InlineData(OwnerCase.DestroyedBeforeDue, false)]
    [InlineData(OwnerCase.DestroyedBeforeScheduling, true)] // an owner already gone makes the job independent
    public void An_owned_job_is_skipped_only_when_its_live_owner_dies_before_it_is_due(OwnerCase owner, bool runs)
    {
        using var host = ToolshedHost.Create();
        var ownerComponent = new GameObject("Owner").AddComponent<Probe>();
        if (owner == OwnerCase.DestroyedBeforeScheduling) EngineObject.Destroy(ownerComponent.GameObject);
        var ran = false;
        // Due in frame 4, which the two steps before and the two after the possible destruction
        // add up to.
        var job = AsyncHelper.DoAfterDelay(4 * F, () => ran = true, true, owner == OwnerCase.None ? null : ownerComponent);
        host.Step(2);
        if (owner == OwnerCase.DestroyedBeforeDue) EngineObject.Destroy(ownerComponent.GameObject);
        Assert.Equal(1, AsyncHelper.Instance.PendingCount); // a dead owner's job stays until its time comes

        host.Step(2);

        Assert.Equal(runs, ran);
        Assert.Equal(0, AsyncHelper.Instance.PendingCount);
        // CanRun follows the owner, not completion: it is still true for a job that has already
        // run.
        Assert.Equal(owner != OwnerCase.DestroyedBeforeDue, job.CanRun);
    }

    [Fact]
    public void A_throwing_job_is_logged_and_the_other_due_jobs_still_run()
    {
        using var host = ToolshedHost.Create();
        using var log = Log.Capture();
        var ran = new List<string>();
        AsyncHelper.DoAfterDelay(F, () => ran.Add("a"));
        // Scheduled between the two others, so the dispatch has to carry on past the exception
        // whichever way it walks the list.
        AsyncHelper.DoAfterDelay(F, () => throw new InvalidOperationException("boom"));
        AsyncHelper.DoAfterDelay(F, () => ran.Add("c"));

        host.Step();

        // Jobs due in the same frame have no promised order.
        Assert.Equal(new[] { "a", "c" }, ran.OrderBy(x => x));
        Assert.True(log.Has(LogLevel.Error, "Error excecuting job: boom"));
        Assert.Equal(0, AsyncHelper.Instance.PendingCount);
    }

    [Fact]
    public void A_job_scheduled_by_a_running_job_waits_for_the_next_dispatch()
    {
        using var host = ToolshedHost.Create();
        int firstFrame = 0, secondFrame = 0, frame = 0;
        // The outer job runs in frame 1 and schedules the inner one during that dispatch. Were the
        // new entry picked up at once, both would record frame 1, and a job that keeps
        // rescheduling itself with zero delay could hold the loop forever.
        AsyncHelper.DoAfterDelay(0f, () =>
        {
            firstFrame = frame;
            AsyncHelper.DoAfterDelay(0f, () => secondFrame = frame);
        });
        while (frame < 5) { frame++; host.Step(); }
        Assert.Equal((1, 2), (firstFrame, secondFrame));
    }

    /// <summary>
    /// NaN needs its own case because comparisons with it are false: a guard written as delay &lt;
    /// 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.01f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void A_negative_delay_is_refused_and_nothing_is_scheduled(float delay)
    {
        using var host = ToolshedHost.Create();
        var ran = false;
        var e = Assert.Throws<ArgumentException>(() => AsyncHelper.DoAfterDelay(delay, () => ran = true));
        // The whole message is compared, so passing a parameter name to the exception would break
        // this, as .NET appends it to the text.
        Assert.Equal("Must have positive delay", e.Message);
        host.Step(3);
        Assert.False(ran);
        Assert.Equal(0, AsyncHelper.Instance.PendingCount);
    }

    [Fact]
    public void A_job_without_an_action_is_simply_removed_when_due()
    {
        using var host = ToolshedHost.Create();
        // A null action is accepted when scheduling; the due dispatch must drop the entry without
        // trying to call it.
        AsyncHelper.DoAfterDelay(0f, null);
        host.Step();
        Assert.Equal(0, AsyncHelper.Instance.PendingCount);
    }

    [Fact]
    public void Quitting_drops_pending_jobs_without_running_them()
    {
        using var host = ToolshedHost.Create();
        var ran = false;
        // One job per clock, due after 2 frames and 64 frames. Both are still pending after the
        // single step, and the 100 frames after the quit would cover either.
        AsyncHelper.DoAfterDelay(2 * F, () => ran = true);
        AsyncHelper.DoAfterDelay(1f, () => ran = true, useScaledTime: false);
        host.Step();

        host.Quit();
        host.Step(100);

        Assert.False(ran);
        Assert.Equal(0, AsyncHelper.Instance.PendingCount);
    }

    [Fact]
    public void The_first_load_phase_forgets_the_scheduler()
    {
        using var host = ToolshedHost.Create(() => SceneManager.Register("Empty", _ => { }));
        var before = AsyncHelper.Instance;
        Assert.Same(before, AsyncHelper.Instance);

        // Booting clears the cached instance, so a reference taken before it no longer names the
        // scheduler that later calls use.
        host.Boot("Empty");

        Assert.NotSame(before, AsyncHelper.Instance);
    }

    [Fact]
    public void Each_process_starts_without_a_scheduler_or_listeners()
    {
        AsyncHelper first;
        using (var host = ToolshedHost.Create())
        {
            first = AsyncHelper.Instance;
            // Left pending on purpose, so that disposing the host has a job and a listener to
            // clear away.
            AsyncHelper.DoAfterDelay(1f, () => { });
            Assert.True(AppLifecycleSubscriber.ListenerCount > 0);
        }
        using (var host = ToolshedHost.Create())
        {
            // Read before Instance is touched, because using the scheduler brings listeners with
            // it, as the first block shows.
            Assert.Equal(0, AppLifecycleSubscriber.ListenerCount);
            Assert.NotSame(first, AsyncHelper.Instance);
            Assert.Equal(0, AsyncHelper.Instance.PendingCount);
        }
    }

    /// <summary>
    /// Idle until Job is set, then cancels in each Update, so Cancel is also called again on a job
    /// already cancelled.
    /// </summary>
    private sealed class CancelOnUpdate : Component
    {
        public AsyncHelper.DelayedJob? Job;
        protected override void Update() => Job?.Cancel();
    }
}

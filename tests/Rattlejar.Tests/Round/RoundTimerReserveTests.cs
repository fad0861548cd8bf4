using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.Round;

/// <summary>
/// A sweep's clears set a few waits each at once (ripples, fuses, staged effects): the first time more waited than
/// ever before, the timer queue and the delayed jobs' sets and spare handles grew mid-round. A round readies room for
/// them as it starts.
/// </summary>
public sealed class RoundTimerReserveTests
{
    private static readonly Action Tick = static () => { };
    private static readonly Action<object> Job = static _ => { };

    [Fact]
    public void As_many_waits_as_a_sweep_sets_at_once_make_nothing_the_first_time_and_all_run()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        Assert.True(rh.SettleBoard());
        var count = RoundEffectPools.TimersPerToy * rh.Container.TargetNumToys;
        var timersBefore = WallClock.PendingCount;
        var jobsBefore = AsyncHelper.Instance.PendingCount;
        var state = new object();
        Action tick = Tick;
        Action<object> job = Job;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            WallClock.After(0.5f + i * 0.001f, tick);
            AsyncHelper.DoAfterDelay(0.5f, job, state);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(timersBefore + count, WallClock.PendingCount);
        Assert.Equal(jobsBefore + count, AsyncHelper.Instance.PendingCount);
        Assert.Equal(0, bytes);
        rh.Host.Step(60);
        Assert.True(WallClock.PendingCount <= timersBefore, "the waits must all have run");
        Assert.True(AsyncHelper.Instance.PendingCount <= jobsBefore, "the jobs must all have run");
    }
}

using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

public sealed class SweepCatchAllocationTests
{
    /// <summary>
    /// Once the round has fired its sweeping clearer nine times (each of the round's groups, previews and labels, handed
    /// out in turn, has been through a sweep), the frames in which its volumes catch toys (each catch joins a group,
    /// several in one physics step refresh its preview once, its count label moved in place) allocate nothing, up to
    /// the completion.
    /// </summary>
    [Fact]
    public void The_frames_in_which_a_warm_sweep_catches_toys_allocate_nothing_and_the_probe_sees_an_allocation()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        Assert.True(rh.SettleBoard());
        var engine = rh.Gm.toyPowerups!;
        var meter = rh.Gm.uiController!.specialMeter!;
        long catching = 0;
        var catchFrames = 0;
        for (var fire = 0; fire < 12; fire++)
        {
            meter.FillMeter(1f);
            rh.Host.Step(1);
            Assert.True(meter.TapMeter());
            Assert.True(rh.Host.StepUntil(() => engine.GetComponentInChildren<SpecialPowerupClearer>() is not null, 120));
            var special = engine.GetComponentInChildren<SpecialPowerupClearer>()!;
            var warm = fire >= 9;
            while (!special.hasMatched && special.GameObject.ActiveSelf)
            {
                var caught = Caught(special);
                var before = GC.GetAllocatedBytesForCurrentThread();
                rh.Host.Step(1);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!warm || special.hasMatched || Caught(special) == caught) continue;
                catching += bytes;
                catchFrames++;
            }
            rh.Host.StepSeconds(6f);
            Assert.True(rh.SettleBoard());
        }
        Assert.True(catchFrames >= 4, "too few frames with a catch: " + catchFrames);
        Assert.True(catching == 0, $"{catching} bytes in {catchFrames} frames with a catch");

        var control = GC.GetAllocatedBytesForCurrentThread();
        rh.Host.Step(1);
        GC.KeepAlive(new int[4]);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - control >= 32, "the probe does not see allocations");
    }

    private static int Caught(SpecialPowerupClearer special)
    {
        var n = 0;
        foreach (var g in special.clearGroups) n += g?.matchGroup.Count ?? 0;
        return n;
    }
}

using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

public sealed class SpecialAllocationTests
{
    private static long Measure(Action frame, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>A settled round that has fired the special twice already (pools, the intro's and the sweep's bindings,
    /// the timeline's and the clear groups' lists are warm), with its meter full again.</summary>
    private static RoundHost WarmRoundReadyToFire()
    {
        var rh = new RoundHost();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        if (!rh.SettleBoard()) throw new InvalidOperationException("The board did not settle");
        var meter = rh.Gm.uiController!.specialMeter!;
        for (var i = 0; i < 2; i++)
        {
            meter.FillMeter(1f);
            rh.Host.Step(1);
            if (!meter.TapMeter()) throw new InvalidOperationException("A warm-up fire was refused");
            rh.Host.StepSeconds(6f);
            if (!rh.SettleBoard()) throw new InvalidOperationException("The board did not settle after a fire");
        }
        meter.FillMeter(1f);
        rh.Host.Step(1);
        return rh;
    }

    [Fact]
    public void A_round_with_a_special_firing_allocates_nothing_per_frame_between_its_events_and_the_probe_sees_an_allocation()
    {
        using var rh = WarmRoundReadyToFire();
        var engine = rh.Gm.toyPowerups!;
        var meter = rh.Gm.uiController!.specialMeter!;

        // A full meter waiting for its tap: the glow breathes, the prompt flashes, the character bobs.
        Assert.Equal(SpecialMeter.MeterState.Full, meter.meterState);
        rh.Host.Step(30);
        var flashes = 0;
        var shown = meter.IsTapTextShown;
        var waiting = Measure(() =>
        {
            rh.Host.Step(1);
            if (meter.IsTapTextShown != shown) { shown = !shown; flashes++; }
        }, 120);
        Assert.True(flashes >= 3, "the prompt flashed " + flashes + " times");
        Assert.Equal(0, waiting);

        Assert.True(meter.TapMeter());
        rh.Host.Step(2);

        // The big-head intro: the timeline, the frozen board, the stopped clock and the drain.
        var intro = Measure(() => rh.Host.Step(1), 25);
        Assert.Equal(SpecialPowerupController.SpecialPhase.BigHead, engine.Phase);

        // The action, while the beams sweep: frames in which nothing enters or leaves a volume (an entry is an event:
        // a catch adds a node to its group) and the special neither starts nor ends.
        Assert.True(rh.Host.StepUntil(() => engine.Phase == SpecialPowerupController.SpecialPhase.Action, 60));
        rh.Host.Step(2);
        var special = engine.GetComponentInChildren<SpecialPowerupClearer>()!;
        long action = 0;
        var measured = 0;
        for (var f = 0; f < 70; f++)
        {
            var caught = Caught(special);
            var inside = Inside(special);
            var bytes = Measure(() => rh.Host.Step(1), 1);
            if (Caught(special) != caught || Inside(special) != inside) continue;
            action += bytes;
            measured++;
        }
        Assert.Equal(SpecialPowerupController.SpecialPhase.Action, engine.Phase);
        Assert.True(measured > 20, "too few frames without an entry: " + measured);
        Assert.True(Caught(special) > 0, "the sweep caught nothing");
        Assert.True(intro == 0 && action == 0, $"bytes allocated: {intro} in the intro, {action} in {measured} frames of the action");

        var control = Measure(() =>
        {
            rh.Host.Step(1);
            GC.KeepAlive(new int[4]);
        }, 10);
        Assert.True(control >= 10 * 32, "the probe does not see allocations");
    }

    /// <summary>Taps the full meter and steps every frame until the special has ended and the engine is free again
    /// (intro, action, the sweep's clears and their refill); the bytes allocated, the frames stepped and the bytes
    /// of the frame in which the special's copy was made.</summary>
    private static (long bytes, int frames, long copy) WholeFire(RoundHost rh, Action? extra = null)
    {
        var engine = rh.Gm.toyPowerups!;
        var meter = rh.Gm.uiController!.specialMeter!;
        var frames = 0;
        long copy = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(meter.TapMeter());
        do
        {
            var hadSpecial = engine.GetComponentInChildren<SpecialPowerup>() is not null;
            var frameStart = GC.GetAllocatedBytesForCurrentThread();
            rh.Host.Step(1);
            extra?.Invoke();
            if (!hadSpecial && engine.GetComponentInChildren<SpecialPowerup>() is not null) copy = GC.GetAllocatedBytesForCurrentThread() - frameStart;
            frames++;
        }
        while ((engine.IsFiringPowerup || engine.GetComponentInChildren<SpecialPowerup>() is not null) && frames < 900);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(frames < 900, "the fire did not end");
        return (bytes, frames, copy);
    }

    /// <summary>
    /// A whole fire of a sweeping special (the round's player fires its sweeping clearer) once the round has fired it
    /// twelve times, every frame from the tap until the special has gone: about 1.2 KB, a few dozen bytes in the frames
    /// where a beam catches a toy, the clears' start and the refill. The special's copy is the one kept from the last
    /// fire (a new copy with its volumes' bodies was about 23 KB a fire); before the clear groups were reused, the
    /// round's effect pools topped up at the start of play and the copy kept, the same fire made 60-530 KB. Play starts
    /// with many spare toys and effects (so the pools don't grow by 58-91 KB copies in the middle of a sweep), and the
    /// pools hand out their free copies in turn: each spare's first time in play makes a few KB (its placeholder, its
    /// first frame), so the first ten fires or so still make 3-45 KB each. The guard keeps it under 4 KB; it is not
    /// nothing yet.
    /// </summary>
    [Fact]
    public void A_whole_warm_sweep_fire_allocates_under_four_kilobytes_and_the_probe_sees_an_allocation()
    {
        using var rh = WarmRoundReadyToFire();
        var meter = rh.Gm.uiController!.specialMeter!;
        void Ready()
        {
            Assert.True(rh.SettleBoard());
            meter.FillMeter(1f);
            rh.Host.Step(1);
        }
        for (var i = 0; i < 10; i++)
        {
            WholeFire(rh);
            Ready();
        }
        var (bytes, frames, copy) = WholeFire(rh);
        Assert.True(frames > 100, "the fire was too short to measure: " + frames);
        Assert.True(bytes < 4 * 1024, $"a warm fire allocated {bytes} bytes in {frames} frames ({copy} in the frame its special started)");

        Ready();
        var control = WholeFire(rh, () => GC.KeepAlive(new int[64]));
        Assert.True(control.bytes >= control.frames * 256, $"the probe does not see allocations: {control.bytes} in {control.frames} frames");
    }

    private static int Inside(SpecialPowerupClearer special)
    {
        var n = 0;
        foreach (var v in special.clearers) n += v.NumCollidersWithin();
        return n;
    }

    private static int Caught(SpecialPowerupClearer special)
    {
        var n = 0;
        foreach (var g in special.clearGroups) n += g?.matchGroup.Count ?? 0;
        return n;
    }
}

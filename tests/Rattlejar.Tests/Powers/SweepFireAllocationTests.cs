using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

public sealed class SweepFireAllocationTests
{
    private const string Gunner = "Grave_Vurt";
    private const int WarmFires = 6, Fires = 12;

    /// <summary>
    /// A round of many sweeps, each followed by the player's clear of the board's biggest connection, as play goes:
    /// once the round is warm (six of each), every frame of a fire, from its volumes setting off to the special's end,
    /// allocates nothing. On these seeds the later fires used to outgrow what the round readies at its start: the coin
    /// pickups out at once (a sweep's caught members hold theirs while the last clear's are still flying), a volume's
    /// set of the colliders within it and the board's set of bombs.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void Every_frame_of_a_warm_sweep_allocates_nothing_over_a_round_of_many_fires(int seed)
    {
        using var rh = new RoundHost(seed);
        // The test's capture keeps every line: the round runs without a sink, as the game's own runs with sinks that
        // keep nothing.
        Engine.Log.RemoveSink(rh.Log);
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        Assert.True(rh.SettleBoard());
        var engine = rh.Gm.toyPowerups!;
        var bytes = new long[Fires];
        var frames = 0;
        for (var fire = 0; fire < Fires; fire++)
        {
            engine.DoPowerupAction(Gunner);
            Assert.True(rh.Host.StepUntil(() => engine.Phase == SpecialPowerupController.SpecialPhase.Action, 120));
            for (var i = 0; i < 2000 && engine.GetComponentInChildren<SpecialPowerup>() is not null; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                rh.Host.Step(1);
                bytes[fire] += GC.GetAllocatedBytesForCurrentThread() - before;
                if (fire >= WarmFires) frames++;
            }
            Assert.True(rh.Host.StepUntil(() => !engine.IsFiringPowerup && engine.GetComponentInChildren<SpecialPowerup>() is null, 1200));
            Assert.True(rh.SettleBoard());
            ClearBiggest(rh);
            Assert.True(rh.SettleBoard());
        }
        Assert.True(frames >= 300, "too few frames of warm fires: " + frames);
        var warm = bytes.Skip(WarmFires).Sum();
        Assert.True(warm == 0, $"{warm} bytes in {frames} frames of warm fires (by fire: {string.Join(", ", bytes)})");
    }

    private static void ClearBiggest(RoundHost rh)
    {
        var match = new List<Toy>();
        rh.Container.FindBiggestMatch(match, "");
        if (match.Count < 3) return;
        rh.Host.PointerDownWorld(match[0].Position);
        rh.Host.Step(40);
        rh.Host.PointerUpWorld(match[0].Position);
        rh.Host.Step(115);
    }
}

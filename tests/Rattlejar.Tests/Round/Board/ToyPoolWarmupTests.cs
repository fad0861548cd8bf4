/*
 * Checks that each toy kind in a round starts play with enough free copies for the refill after a
 * sweep to create none. The special is fired on a settled board and the pools' SpawnCounter is
 * compared before and after. The pools are then drained and the sweep repeated as a control.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

public sealed class ToyPoolWarmupTests
{
    private static List<ObjectPool> ToyPools(GameManager gm)
    {
        var data = gm.CurrentRound!.RoundData;
        var pools = new List<ObjectPool>();
        // The player's toy can be in the round's list as well, and without Distinct its pool would
        // be summed twice.
        foreach (var id in data.toys.Append(data.playerToyId).Distinct())
        {
            var template = Templates.Find(ToyData.GetToyInfo(id)!.gameToy)!;
            pools.Add(ObjectPoolController.GetOrCreatePoolForObject(template, "", ToySpawner.POOL_GROUP_KEY, 1));
        }
        return pools;
    }

    private static int Made(List<ObjectPool> pools) => pools.Sum(p => p.SpawnCounter);

    /// <summary>Fires the player's special on a settled board and waits for it to end; the toys it cleared.</summary>
    private static int FireSweep(RoundHost rh)
    {
        var meter = rh.Gm.uiController!.specialMeter!;
        var container = rh.Gm.toyContainer!;
        var before = container.allToys.ToList();
        meter.FillMeter(1f);
        rh.Host.Step(1);
        Assert.True(meter.TapMeter());
        rh.Host.StepSeconds(6f);
        Assert.False(rh.Gm.toyPowerups!.IsFiringPowerup);
        Assert.True(rh.SettleBoard());
        // A toy cleared and then brought back by the refill is on the board again and not counted,
        // so the result is a lower bound.
        return before.Count(t => !container.allToys.Contains(t));
    }

    [Fact]
    public void Play_starts_with_spare_toys_in_every_pool_so_a_sweeps_refill_makes_no_new_toys_and_an_empty_pool_does()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        Assert.True(rh.SettleBoard());
        var spawner = rh.Gm.toySpawner!;
        var pools = ToyPools(rh.Gm);
        Assert.All(pools, p => Assert.True(p.FreeCount >= spawner.SparesPerKind, "free copies: " + p.FreeCount));

        var made = Made(pools);
        var cleared = FireSweep(rh);
        // A sweep that cleared next to nothing would need hardly any refill, and the unchanged
        // counter below would prove little.
        Assert.True(cleared >= 5, "the sweep cleared too little to test a refill: " + cleared);
        Assert.Equal(made, Made(pools));

        // Control: with the free copies taken, the same refill has to make toys.
        var held = new List<PooledObject>();
        foreach (var p in pools)
            while (p.FreeCount > 0) held.Add(p.Spawn(new Vector3(50f, 50f, 0f), 0f, null, true));
        // Taken after draining, so the comparison covers the second refill alone.
        made = Made(pools);
        FireSweep(rh);
        Assert.True(Made(pools) > made, "an empty pool made no toys for the refill");
    }
}

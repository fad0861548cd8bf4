using System.Numerics;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>
/// Bombs left on the board pile up (one from every long connection not set off): a round readies copies for as many
/// as half its rattler, so the seventh and later bombs on the board are spawned from the pool, not made in play.
/// </summary>
public sealed class BombPileAllocationTests
{
    [Fact]
    public void Bombs_piling_up_to_half_the_rattler_are_spawned_without_allocating()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        Assert.True(rh.SettleBoard());
        var pile = RoundEffectPools.BombsFor(rh.Container.TargetNumToys);
        Assert.True(pile > RoundEffectPools.Bombs, $"a rattler of {rh.Container.TargetNumToys} readies {pile} bombs");
        var top = rh.Spawner.Transform.Position;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < pile; i++)
        {
            rh.Spawner.SpawnBomb(Powerup.BombType.Normal, new Vector3(top.X + (i % 3 - 1) * 0.5f, top.Y, 0f));
            rh.Host.Step(20);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(pile, rh.Container.allBombs.Count);
        Assert.Equal(0, bytes);
    }
}

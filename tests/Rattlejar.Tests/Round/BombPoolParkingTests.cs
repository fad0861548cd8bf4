using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.Round;

/// <summary>
/// A round readies its free bombs' bodies as it starts, at the size a spawn gives them, and parks them out of the
/// world: a bomb's first spawn in play made its body and shape (about 700 bytes) in the middle of a refill.
/// </summary>
public sealed class BombPoolParkingTests
{
    [Fact]
    public void Free_bombs_wait_with_bodies_parked_and_a_spawned_one_takes_its_body_and_shape_up_unchanged()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        var pool = ObjectPoolController.GetOrCreatePoolForObject(rh.Spawner.bombTemplate!, "", ToySpawner.POOL_GROUP_KEY, 1);
        var free = 0;
        foreach (var copy in pool.FreeObjects)
        {
            if (!copy.IsAlive) continue;
            free++;
            Assert.NotNull(copy.GetComponent<Rigidbody2D>()!.ParkedBody);
        }
        Assert.True(free >= RoundEffectPools.Bombs, $"{free} free bombs");

        var bomb = rh.Spawner.SpawnBomb(default, rh.Spawner.GetNextSpawnPos());
        Assert.NotNull(bomb);
        var rb = bomb!.GetComponent<Rigidbody2D>()!;
        var circle = bomb.GetComponentInChildren<CircleCollider2D>()!;
        var waitingBody = rb.ParkedBody;
        Assert.NotNull(waitingBody);
        Assert.NotEmpty(circle.ParkedFixtures);
        var waitingShape = circle.ParkedFixtures[0];
        rh.Host.Step(1);

        Assert.Same(waitingBody, rb.Body);
        Assert.Single(circle.Fixtures);
        Assert.Same(waitingShape, circle.Fixtures[0]);
    }
}

/*
 * Checks how the spawner keeps the container stocked and how the resulting pile behaves under
 * physics. Starting a round fills the container to TargetNumToys, and FillContainer tops it up
 * again after toys are deleted, taking free pooled copies before making new ones. Most tests
 * therefore start a round, remove or disturb toys, refill or step the host, and compare counts or
 * positions. The physics tests let the pile settle first, since their tolerances assume toys at
 * rest.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.Round;

public sealed class RattlerFillTests
{
    /// <summary>
    /// The target grows with the square of the radius, not in line with it. From radius 4 to 6 the
    /// area rises 2.25 times and the target goes from 15 to 35, where linear growth would give
    /// about 22.
    /// </summary>
    [Theory]
    [InlineData(5f, 24)]
    [InlineData(4.5f, 19)]
    [InlineData(4f, 15)]
    [InlineData(6f, 35)]
    public void The_target_follows_the_rattler_area(float radius, int target)
    {
        using var rh = new RoundHost(loadGame: false);
        var go = new GameObject("Rattler");
        // The object stays inactive while the component is added and its radius set, so that work
        // done on activation sees the radius of this row.
        go.SetActive(false);
        var c = go.AddComponent<ToyContainer>();
        c.containerRadius = radius;
        go.SetActive(true);
        Assert.Equal(target, c.TargetNumToys);
    }

    [Fact]
    public void The_rattler_fills_to_its_target_from_empty_and_again_after_clears_reusing_pooled_toys()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        Assert.Equal(24, rh.Container.NumToys);
        Assert.All(rh.Container.allToys, t => Assert.Same(rh.Container.Transform, t.Transform.Parent));
        Assert.All(rh.Container.allToys, t => Assert.Equal(0.6f, t.Transform.LocalScale.X));
        var group = ObjectPoolController.GetGroup(ToySpawner.POOL_GROUP_KEY)!;
        var made = RoundExitTests.TotalMade(group);
        // The fill's 24, and the spare free copies play starts with for each kind the round spawns.
        var data = rh.Gm.CurrentRound!.RoundData;
        // The player's toy may also be in the round's list, and Distinct stops its kind from being
        // counted twice.
        var kindCount = data.toys.Append(data.playerToyId).Distinct().Count();
        Assert.Equal(18, rh.Spawner.SparesPerKind);
        // With five kinds, for example, this would be 24 + 5 * 18 = 114 copies.
        Assert.Equal(24 + kindCount * rh.Spawner.SparesPerKind, made);

        for (var round = 0; round < 3; round++)
        {
            // Copied into a list first, because deleting a toy changes allToys while the loop
            // runs.
            var kinds = rh.Container.allToys.Take(8).ToList();
            foreach (var t in kinds) t.Delete(0f, true);
            Assert.Equal(16, rh.Container.NumToys);
            Assert.All(kinds, t => Assert.False(t.GameObject.ActiveSelf));
            rh.Spawner.FillContainer();
            Assert.Equal(24, rh.Container.NumToys);
            rh.Host.Step(30);
        }
        // New copies are made only for kinds whose free copies ran out.
        Assert.True(RoundExitTests.TotalMade(group) < made + 3 * 8, "cleared toys were not reused");
        // A recycled toy that was registered a second time would keep the count at 24 but fail
        // here.
        Assert.Equal(24, rh.Container.allToys.Distinct().Count());
    }

    [Fact]
    public void Bombs_do_not_count_towards_the_target()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        foreach (var t in rh.Container.allToys.Take(4).ToList()) t.Delete(0f, true);
        for (var i = 0; i < 3; i++) rh.Spawner.SpawnBomb(Powerup.BombType.Normal, new Vector3(i - 1f, 1f, 0f));
        // 24 toys less the 4 deleted leaves 20, with the 3 bombs counted apart.
        Assert.Equal((20, 3, true), (rh.Container.NumToys, rh.Container.AllBombs.Count, rh.Container.HaveBomb));
        rh.Spawner.FillContainer();
        Assert.Equal(24, rh.Container.NumToys);
        // The refill adds 4 toys despite the bombs, giving 24 + 3 = 27 objects. The second fill
        // below finds the target met and adds nothing.
        Assert.Equal(27, rh.Container.AllObjects.Count);
        rh.Spawner.FillContainer();
        Assert.Equal(24, rh.Container.NumToys);
    }

    [Fact]
    public void Filling_stops_with_an_error_when_a_toy_cannot_be_spawned()
    {
        using var rh = new RoundHost();
        rh.StartFtuePlaying();
        foreach (var t in rh.Container.allToys.ToList()) t.Delete(0f, true);
        var toys = rh.Gm.CurrentRound!.RoundData.toys;
        // Each entry and the player's toy get an unknown id, so whichever kind the spawner picks
        // cannot be spawned. Without the stop, the fill would never get nearer its target.
        for (var i = 0; i < toys.Count; i++) toys[i] = "Nope_Nobody";
        rh.Gm.CurrentRound.RoundData.playerToyId = "Nope_Nobody";
        rh.Spawner.FillContainer();
        Assert.Equal(0, rh.Container.NumToys);
        Assert.True(rh.Log.Has(LogLevel.Error, "Stopped filling the rattler: a toy could not be spawned"));
        Assert.Null(rh.Spawner.SpawnToy("Nope_Nobody"));
    }

    [Fact]
    public void A_crowded_spawn_point_is_raised_twice_the_clear_distance_at_a_time_and_at_most_a_hundred_times()
    {
        using var rh = new RoundHost();
        rh.StartFtuePlaying();
        var spawner = rh.Spawner;
        var baseY = spawner.Transform.Position.Y;
        // A wide static block over the whole spawn column.
        var block = new GameObject("Block") { Layer = Rattlejar.Content.RoundLayers.Toys };
        var box = block.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(20f, 1000f);
        // The block is 1000 high and centred 400 above the spawner, so it covers from 100 below to
        // 900 above it. Raising the point keeps hitting it until the limit on attempts ends the
        // search.
        block.Transform.Position = new Vector3(spawner.Transform.Position.X, baseY + 400f, 0f);
        var p = spawner.GetNextSpawnPos();
        Assert.Equal(baseY + 100 * 2f * spawner.minClearDist, p.Y, 3);
        // Destroyed at once and not at the end of a frame, because the next call tests for
        // obstacles without a step in between.
        EngineObject.DestroyImmediate(block);
        var q = spawner.GetNextSpawnPos();
        Assert.True(MathF.Abs(q.X - spawner.Transform.Position.X) <= spawner.maxXSpawnDist + 1e-4f);
        // The height is a whole number of raises above the spawner, and zero raises is allowed.
        Assert.Equal(0, (q.Y - baseY) % (2f * spawner.minClearDist), 3);
    }

    [Fact]
    public void Toys_stack_and_settle_inside_the_rattler_without_jitter()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        Assert.True(rh.SettleBoard(20f), "the pile never came to rest");
        var centre = rh.Container.Transform.Position.XY();
        var toyRadius = Rattlejar.Round.RoundTuning.Instance.toyColliderRadius * Rattlejar.Round.RoundTuning.Instance.toyScale;
        // A toy touching the wall has its centre one toy radius inside the container's radius, so
        // that is the bound, with 0.02 for contact slack.
        Assert.All(rh.Container.allToys, t => Assert.True(Vector2.Distance(t.Position, centre) <= rh.Container.containerRadius - toyRadius + 0.02f, t.Name + " is outside the rattler"));
        // Nothing overlaps much.
        var toys = rh.Container.allToys;
        for (var i = 0; i < toys.Count; i++)
            for (var j = i + 1; j < toys.Count; j++)
                Assert.True(Vector2.Distance(toys[i].Position, toys[j].Position) > 2f * toyRadius - 0.05f, "toys sink into each other");
        var before = toys.Select(t => t.Position).ToList();
        rh.Host.Step(120);
        for (var i = 0; i < toys.Count; i++) Assert.True(Vector2.Distance(before[i], toys[i].Position) < 0.005f, "the pile creeps or jitters");
    }

    [Fact]
    public void Toys_thrown_hard_at_the_wall_stay_in()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        rh.SettleBoard();
        var centre = rh.Container.Transform.Position.XY();
        // The toys below the centre already lie near the wall, and the list is kept so that the
        // same toys are checked after the throw.
        var bottom = rh.Container.allToys.Where(t => t.Position.Y < centre.Y).ToList();
        foreach (var t in bottom)
        {
            var outward = (t.Position - centre).Normalized();
            t.RigidBody.Velocity = outward * 90f;
        }
        rh.Host.Step(180);
        Assert.All(bottom, t => Assert.True(Vector2.Distance(t.Position, centre) < rh.Container.containerRadius, t.Name + " went through the wall"));
    }

    [Fact]
    public void The_same_seed_and_inputs_give_the_same_board()
    {
        string Run()
        {
            using var rh = new RoundHost(seed: 777);
            rh.StartRoundPlaying();
            rh.Host.Step(240);
            rh.Container.allToys[3].Delete(0f, true);
            rh.Spawner.FillContainer();
            rh.Gm.EnterFeverMode();
            rh.Host.Step(240);
            // The R format writes floats so that they read back exactly, which makes the string
            // comparison catch the smallest drift in position or rotation. The run also includes a
            // delete, a refill and fever mode, so those paths have to repeat too.
            return string.Join(";", rh.Container.allToys.Select(t => $"{t.startId}@{t.Position.X:R},{t.Position.Y:R},{t.Transform.Rotation:R}"));
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
        Assert.NotEqual(a, RunOtherSeed());

        static string RunOtherSeed()
        {
            using var rh = new RoundHost(seed: 778);
            rh.StartRoundPlaying();
            rh.Host.Step(240);
            return string.Join(";", rh.Container.allToys.Select(t => $"{t.startId}@{t.Position.X:R},{t.Position.Y:R}"));
        }
    }
}

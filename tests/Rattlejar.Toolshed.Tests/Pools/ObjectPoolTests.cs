/*
 * Follows pooled copies through their life: made in advance or on demand, spawned, despawned into
 * the group's object, reused, and destroyed with their pool, with their scene or by other code.
 * Make supplies a host and a pool of balls, and the tests then watch the free count, the set of
 * copies that are out, and the events raised on the way. Copy names carry a running number, which
 * the tests use to tell a reused copy from a new one. Misuse is tested from a table of actions
 * with the exact exception each must raise.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Pools;

public class ObjectPoolTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose of it, which the tests do with a using
    /// declaration straight after the call.
    /// </summary>
    private static (HeadlessHost host, ObjectPool pool) Make(int size = 1)
    {
        var host = ToolshedHost.Create(PoolFixture.Register);
        var pool = ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball, "", "Test", size);
        return (host, pool);
    }

    [Fact]
    public void A_pool_of_size_one_hands_out_its_premade_copy_then_makes_copy_number_one()
    {
        var (host, pool) = Make();
        using var _ = host;
        Assert.Equal(1, pool.FreeCount);
        var premade = pool.Spawn();
        var second = pool.Spawn();

        Assert.Equal("Ball [Pooled 0]", premade.GameObject.Name);
        Assert.Equal("Ball [Pooled 1]", second.GameObject.Name);
        Assert.Equal(2, pool.SpawnedObjects.Count);
        Assert.Equal(0, pool.FreeCount);
        // The pre-made copy woke while it was made (the template is active) and again enabled when spawned.
        var ball = premade.GetComponent<Ball>()!;
        Assert.Equal((1, 2), (ball.Awakes, ball.Enables));
        Assert.True(premade.GameObject.ActiveSelf);
    }

    [Fact]
    public void Free_copies_are_reused_first_freed_first_taken()
    {
        var (host, pool) = Make(0);
        using var _ = host;
        var a = pool.Spawn();
        var b = pool.Spawn();
        var c = pool.Spawn();
        b.DespawnToPool();
        a.DespawnToPool();
        c.DespawnToPool();

        // The copies return in the order b, a, c and are handed out in that same order, so the
        // free list is a queue and not a stack.
        Assert.Equal(new[] { b, a, c }, new[] { pool.Spawn(), pool.Spawn(), pool.Spawn() });
        // The counter counts copies made, not spawns: six spawns took place, but the last three
        // reused existing copies.
        Assert.Equal(3, pool.SpawnCounter);
    }

    [Fact]
    public void A_reused_copy_announces_its_spawn_while_still_inactive_and_leave_inactive_keeps_it_so()
    {
        var (host, pool) = Make();
        using var _ = host;
        var copy = pool.Spawn();
        copy.DespawnToPool();
        // Starts as null so that a handler that never runs fails the check too, because
        // Assert.False rejects null.
        bool? activeWhenAnnounced = null;
        copy.DidSpawn += p => activeWhenAnnounced = p.GameObject.ActiveSelf;

        Assert.Same(copy, pool.Spawn());
        Assert.False(activeWhenAnnounced);
        Assert.True(copy.GameObject.ActiveSelf);

        copy.DespawnToPool();
        var inactive = pool.Spawn(leaveInactive: true);
        Assert.Same(copy, inactive);
        Assert.False(inactive.GameObject.ActiveSelf);
        // A copy left inactive still counts as out; the caller has to activate it and later return
        // it.
        Assert.Contains(inactive, pool.SpawnedObjects);
        Assert.Same(pool, inactive.SourcePool);
    }

    [Fact]
    public void Spawning_places_the_copy_at_the_world_pose_under_the_parent_and_despawning_parks_it_in_the_group()
    {
        var (host, pool) = Make();
        using var _ = host;
        var parent = new GameObject("Parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);

        // The pose is in world space. Read as local to this parent, (3, 4) would end up at (16,
        // 8); the copy instead needs the local position (-3.5, 2).
        var copy = pool.Spawn(new Vector3(3, 4, 0), 90f, parent);

        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(new Vector3(3, 4, 0), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.Rotation, 3);

        var events = new List<string>();
        copy.IsDespawning += _ => events.Add("is despawning " + copy.WasSpawnedFromPool);
        copy.DidDespawn += _ => events.Add("did despawn " + copy.WasSpawnedFromPool);
        copy.DespawnToPool();

        // The flag is cleared between the two events, so a handler that needs the copy to count as
        // spawned must use the first.
        Assert.Equal(new[] { "is despawning True", "did despawn False" }, events);
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Equal("Test", copy.Transform.Parent!.Name);
        Assert.Equal("Pooled Objects", copy.Transform.Parent.Parent!.Name);
        // The flag stays set while the copy is parked, not just during the despawn.
        Assert.True(copy.isDespawning);
    }

    [Fact]
    public void Despawning_twice_does_nothing_the_second_time_even_from_inside_the_despawn_event()
    {
        var (host, pool) = Make();
        using var _ = host;
        var copy = pool.Spawn();
        var told = 0;
        // The handler despawns the same copy again while the first call is still running. The
        // inner call must return at once, or the events would recurse.
        copy.IsDespawning += p => { told++; p.DespawnToPool(); };

        copy.DespawnToPool();
        copy.DespawnToPool();

        Assert.Equal(1, told);
        // Queued twice, the copy would later be handed to two callers at the same time.
        Assert.Equal(1, pool.FreeCount);
        Assert.Empty(pool.SpawnedObjects);
    }

    /// <summary>
    /// Each row holds a delegate and not a ready object, because the rows are built apart from the
    /// test's host and pools. The action runs only once the test passes both pools in.
    /// </summary>
    public static TheoryData<string, Action<ObjectPool, ObjectPool>, Type, string> Misuse => new()
    {
        { "return a copy that never came from a pool", (_, _) => new GameObject("Loose").AddComponent<PooledObject>().DespawnToPool(),
            typeof(InvalidOperationException), "Tried to return an object to a pool, but it didn't come from one" },
        { "return a pre-made copy that was never out", (pool, _) => FreeCopy(pool).DespawnToPool(),
            typeof(InvalidOperationException), "Tried to return an object to a pool, but it didn't come from one" },
        { "despawn through the other pool", (pool, other) => other.Despawn(pool.Spawn()),
            typeof(ArgumentException), "Tried to despawn an object that didn't come from this pool" },
        { "despawn a free copy", (pool, _) => pool.Despawn(FreeCopy(pool)),
            typeof(ArgumentException), "Tried to despawn an object that didn't come from this pool" },
        { "despawn an object without the component", (pool, _) => pool.Despawn(new GameObject("Plain")),
            typeof(ArgumentException), "Tried to despawn an object that has no PooledObject component" },
        { "spawn bookkeeping on a copy that is out", (pool, other) => pool.Spawn().OnSpawnedFromPool(other),
            typeof(InvalidOperationException), "OnSpawnedFromPool called but object has already been spawned" },
        { "despawn bookkeeping on a free copy", (pool, _) => FreeCopy(pool).OnDespawnedFromPool(),
            typeof(InvalidOperationException), "OnDespawnedFromPool called but object wasn't spawned" },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_is_refused_with_its_exception(string what, Action<ObjectPool, ObjectPool> misuse, Type type, string message)
    {
        var (host, pool) = Make();
        using var _ = host;
        var other = ObjectPoolController.GetOrCreatePoolForObject(Templates.Find("Toys/Plain")!, "", "Test", 1);
        // ThrowsAny also accepts derived types, so the exact type is compared afterwards, with the
        // row's description as the failure message.
        var e = Assert.ThrowsAny<Exception>(() => misuse(pool, other));
        Assert.True(type == e.GetType(), what);
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Finds a pre-made ball that has never been out: its SourcePool is null until the first spawn.
    /// The name check leaves out the other pool's copy, and First throws if no such ball exists.
    /// </summary>
    private static PooledObject FreeCopy(ObjectPool pool) =>
        GameObject.FindObjectsOfType<PooledObject>(includeInactive: true).First(p => p.SourcePool is null && p.GameObject.Name.StartsWith("Ball"));

    [Fact]
    public void A_copy_destroyed_with_its_scene_leaves_the_pool_and_is_never_handed_out()
    {
        var (host, pool) = Make();
        using var _ = host;
        PoolFixture.LoadLevel();
        var root = GameObject.Find("LevelRoot")!.Transform;
        var inScene = pool.Spawn(root);
        // The pre-made copy 0 is already out under the level's root, so this is copy 1. Both die
        // with the scene, and the next spawn makes copy 2.
        var unparented = pool.Spawn(); // fresh copy, a root of the active scene

        SceneManager.UnloadSceneAsync("Level");

        Assert.False(inScene.IsAlive);
        Assert.False(unparented.IsAlive);
        Assert.Empty(pool.SpawnedObjects);
        var next = pool.Spawn();
        Assert.True(next.IsAlive);
        Assert.Equal("Ball [Pooled 2]", next.GameObject.Name);
    }

    [Fact]
    public void A_reused_copy_spawned_without_parent_joins_the_active_scene_like_a_fresh_one()
    {
        var (host, pool) = Make();
        using var _ = host;
        var scene = PoolFixture.LoadLevel();
        var copy = pool.Spawn();
        Assert.Same(scene, copy.GameObject.Scene);
        copy.DespawnToPool();
        // Parking moves the copy under the persistent root, and so out of the level's scene.
        Assert.Same(SceneManager.PersistentScene, copy.GameObject.Scene);

        Assert.Same(copy, pool.Spawn());
        // Reuse has to move the copy back, or it would stay in the persistent scene and outlive
        // the level, unlike a copy made fresh.
        Assert.Same(scene, copy.GameObject.Scene);
        SceneManager.UnloadSceneAsync("Level");
        Assert.False(copy.IsAlive);
        Assert.Empty(pool.SpawnedObjects);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_free_copy_destroyed_by_other_means_is_dropped_and_never_handed_out(bool deferred)
    {
        var (host, pool) = Make(3);
        using var _ = host;
        var free = GameObject.FindObjectsOfType<PooledObject>(includeInactive: true);
        var victim = free.Single(p => p.GameObject.Name == "Ball [Pooled 0]");
        if (deferred)
        {
            // The deferred case destroys the copy from inside a frame and lets Step finish the
            // job; the other case destroys it on the spot. The pool must cope with both.
            AsyncHelper.DoAfterDelay(0f, () => EngineObject.Destroy(victim.GameObject));
            host.Step();
        }
        else EngineObject.DestroyImmediate(victim.GameObject);
        Assert.False(victim.IsAlive);

        var handedOut = new[] { pool.Spawn(), pool.Spawn(), pool.Spawn() };

        Assert.DoesNotContain(victim, handedOut);
        Assert.All(handedOut, p => Assert.True(p.IsAlive && p.GameObject.ActiveSelf));
        // Of copies 0, 1 and 2 the first is dead, so the pool skips it, hands out 1 and 2, and
        // makes 3 for the last request.
        Assert.Equal(new[] { "Ball [Pooled 1]", "Ball [Pooled 2]", "Ball [Pooled 3]" }, handedOut.Select(p => p.GameObject.Name));
        Assert.Equal(0, pool.FreeCount);
    }

    [Fact]
    public void Destroying_a_pool_despawns_then_destroys_every_copy_and_leaves_it_usable()
    {
        var (host, pool) = Make(2);
        using var _ = host;
        var outCopy = pool.Spawn();
        var told = false;
        outCopy.IsDespawning += _ => told = true;

        pool.DestroyPool();

        Assert.True(told);
        Assert.False(outCopy.IsAlive);
        Assert.Empty(pool.SpawnedObjects);
        Assert.Equal(0, pool.FreeCount);
        var fresh = pool.Spawn();
        // The counter survives the destruction: copies 0 and 1 are gone, and the same pool goes on
        // with 2.
        Assert.Equal("Ball [Pooled 2]", fresh.GameObject.Name);
    }

    [Fact]
    public void A_copy_spawned_while_its_pool_is_destroyed_is_reported()
    {
        var (host, pool) = Make(1);
        using var _ = host;
        using var log = Log.Capture();
        var outCopy = pool.Spawn();
        PooledObject? respawned = null;
        // The pool's only copy is the one being despawned, so this handler puts another copy out
        // in the middle of the destruction.
        outCopy.IsDespawning += _ => respawned = pool.Spawn();

        pool.DestroyPool();

        Assert.True(log.Has(LogLevel.Error, "Items were created while pool was despawned."));
        Assert.NotNull(respawned);
        // The late copy is not swept up with the rest; it stays listed as out, and the logged
        // error is the sign of it.
        Assert.Contains(respawned!, pool.SpawnedObjects);
    }

    [Fact]
    public void Spawn_of_a_component_type_returns_it_or_none()
    {
        var (host, pool) = Make();
        using var _ = host;
        Assert.NotNull(pool.Spawn<Ball>(Vector3.Zero, 0f));
        // A component type the template lacks gives null and no exception, so callers have to
        // check the result.
        Assert.Null(pool.Spawn<Probe>(Vector3.Zero, 0f));
    }
}

/*
 * Covers the static controller that sorts object pools into named groups under one root object. A
 * request goes from group name to template or override key, and creates the root, the group or the
 * pool only when it is missing. Since this state is static, the tests begin with a new host and
 * ask for their pools again. Group-wide despawning and destruction are checked through the pools'
 * counts and the copies' events, and the last test checks that a boot clears everything.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Pools;

public class ObjectPoolControllerTests
{
    [Fact]
    public void Groups_hang_under_one_persistent_root_and_keep_one_pool_per_template_whatever_size_is_asked_later()
    {
        using var host = ToolshedHost.Create(PoolFixture.Register);
        var game = ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball, "", "Game", 3);
        // The size matters only when the pool is created: asking for 10 finds the existing pool,
        // and its free count stays at 3.
        var again = ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball, "", "Game", 10);
        // With the optional arguments left out, the pool lands in "defaultPoolGroup" with one
        // pre-made copy. The same template may therefore have a separate pool in each group.
        var ui = ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball);

        Assert.Same(game, again);
        Assert.Equal(3, game.FreeCount);
        Assert.NotSame(game, ui);
        Assert.Equal(1, ui.FreeCount);

        var root = GameObject.Find("Pooled Objects")!;
        Assert.Same(SceneManager.PersistentScene, root.Scene);
        Assert.Equal(new[] { "Game", "defaultPoolGroup" },
            Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).Name));
        var gameGroup = ObjectPoolController.GetGroup("Game")!;
        // Free copies are parked as children of the group's object, so three pre-made copies mean
        // three children.
        Assert.Equal(3, gameGroup.GroupParent.ChildCount);
        Assert.True(gameGroup.HavePoolForObject(PoolFixture.Ball));
    }

    [Fact]
    public void A_template_gets_its_default_key_from_its_name_and_id()
    {
        using var host = ToolshedHost.Create(PoolFixture.Register);
        var key = ObjectPoolController.ObjectPoolGroup.GetDefaultKeyForObject(PoolFixture.Ball);
        // The id after the name keeps templates with equal names apart, and the repeated call
        // below shows that the key is stable.
        Assert.Matches(@"^Ball_\d+$", key);
        Assert.Equal(key, ObjectPoolController.ObjectPoolGroup.GetDefaultKeyForObject(PoolFixture.Ball));
        Assert.NotEqual(key, ObjectPoolController.ObjectPoolGroup.GetDefaultKeyForObject(Templates.Find("Toys/Plain")!));

        var pool = ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball, "", "Game", 1);
        Assert.True(ObjectPoolController.HavePoolForObjectKey(key, "Game"));
        Assert.Same(pool, ObjectPoolController.GetPoolForObjectKey(key, "Game"));
    }

    [Fact]
    public void An_override_key_names_a_new_pool_and_a_later_different_one_is_ignored_with_a_warning()
    {
        using var host = ToolshedHost.Create(PoolFixture.Register);
        using var log = Log.Capture();
        var pool = ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball, "balls", "Game", 1);
        Assert.True(ObjectPoolController.HavePoolForObjectKey("balls", "Game"));

        var again = ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball, "marbles", "Game", 1);
        // The template is already tied to its pool, so the new key neither renames that pool nor
        // becomes an alias for it.
        Assert.Same(pool, again);
        Assert.True(log.Has(LogLevel.Warning, "Non-matching override key for pool that already exists will be ignored: marbles"));
        Assert.False(ObjectPoolController.HavePoolForObjectKey("marbles", "Game"));

        // Another template under the same override key shares the first one's pool.
        var shared = ObjectPoolController.GetOrCreatePoolForObject(Templates.Find("Toys/Plain")!, "balls", "Game", 1);
        Assert.Same(pool, shared);
        // Still only the warning about "marbles": sharing a pool through an equal override key is
        // silent, although the second template differs from the one the pool copies.
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData("Nowhere", "Ball", "No pool group with key: Nowhere")]
    [InlineData("Game", "Nothing", "No pool found with key Nothing")]
    public void Looking_up_a_missing_group_or_pool_warns_and_gives_none(string group, string key, string warning)
    {
        using var host = ToolshedHost.Create(PoolFixture.Register);
        ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball, "Ball", "Game", 1);
        // Capturing starts after the pool is made, so the log holds only what the two lookups
        // write.
        using var log = Log.Capture();
        Assert.Null(ObjectPoolController.GetPoolForObjectKey(key, group));
        Assert.False(ObjectPoolController.HavePoolForObjectKey(key, group));
        // One warning for both calls together: asking whether a pool exists adds no second line to
        // the one from fetching it.
        Assert.Equal(new[] { warning }, log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Group_operations_on_an_unknown_key_do_nothing()
    {
        using var host = ToolshedHost.Create(PoolFixture.Register);
        using var log = Log.Capture();
        ObjectPoolController.DespawnAllPoolsInGroup("Nowhere");
        ObjectPoolController.DestroyAllPoolsInGroup("Nowhere");
        Assert.Empty(log.Entries);
        // An unknown group is not created on the way, and neither is the root.
        Assert.Null(GameObject.Find("Pooled Objects"));
    }

    [Fact]
    public void Despawning_a_group_returns_every_copy_of_every_pool()
    {
        using var host = ToolshedHost.Create(PoolFixture.Register);
        var balls = ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball, "", "Game", 1);
        var plains = ObjectPoolController.GetOrCreatePoolForObject(Templates.Find("Toys/Plain")!, "", "Game", 1);
        var other = ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball, "", "Other", 1);
        balls.Spawn(); balls.Spawn(); plains.Spawn(); other.Spawn();

        ObjectPoolController.DespawnAllPoolsInGroup("Game");

        // The ball pool began with one copy and made another for the second spawn, so two come
        // back; the plain pool gets its single copy back.
        Assert.Equal((0, 2, 0, 1), (balls.SpawnedObjects.Count, balls.FreeCount, plains.SpawnedObjects.Count, plains.FreeCount));
        Assert.Single(other.SpawnedObjects);
    }

    [Fact]
    public void Destroying_a_group_tells_out_copies_first_removes_every_copy_at_the_end_of_the_frame_and_keeps_the_group()
    {
        using var host = ToolshedHost.Create(PoolFixture.Register);
        var balls = ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball, "", "Game", 2);
        var plains = ObjectPoolController.GetOrCreatePoolForObject(Templates.Find("Toys/Plain")!, "", "Game", 1);
        var outBall = balls.Spawn();
        var outPlain = plains.Spawn();
        var told = new List<PooledObject>();
        outBall.IsDespawning += told.Add;
        outPlain.IsDespawning += told.Add;
        var group = ObjectPoolController.GetGroup("Game")!;
        // Inactive objects must be included, since one of the two balls is still free and parked.
        var everyCopy = GameObject.FindObjectsOfType<PooledObject>(includeInactive: true);
        Assert.Equal(3, everyCopy.Count);

        var aliveDuringFrame = true;
        // The call is made from inside a frame so that deferred destruction can be seen: the
        // copies are still alive right after it and gone once Step returns. Called outside a
        // frame, the test could not tell the two moments apart.
        AsyncHelper.DoAfterDelay(0f, () =>
        {
            ObjectPoolController.DestroyAllPoolsInGroup("Game");
            aliveDuringFrame = everyCopy.All(p => p.IsAlive);
        });
        host.Step();

        Assert.True(aliveDuringFrame);
        // Both sides are sorted by id, so the test does not depend on which pool is emptied first.
        Assert.Equal(new[] { outBall, outPlain }.OrderBy(p => p.InstanceId), told.OrderBy(p => p.InstanceId));
        Assert.All(everyCopy, p => Assert.False(p.IsAlive));
        Assert.Equal(0, group.PoolCount);
        // Only the pools go. Code that holds on to the group object can keep using it after the
        // destruction.
        Assert.Same(group, ObjectPoolController.GetGroup("Game"));
        Assert.True(group.GroupParent.IsAlive);

        var fresh = ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball, "", "Game", 1);
        Assert.NotSame(balls, fresh);
        Assert.Equal(1, group.GroupParent.ChildCount); // the new pool's free copy, in the same group object
        // Numbering belongs to the pool, so a new pool starts at 0 again.
        Assert.Equal("Ball [Pooled 0]", group.GroupParent.GetChild(0).Name);
    }

    [Fact]
    public void The_first_load_phase_forgets_every_group_and_destroys_the_root()
    {
        using var host = ToolshedHost.Create(() => { PoolFixture.Register(); SceneManager.Register("Empty", _ => { }); });
        var pool = ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball, "", "Game", 1);
        var root = GameObject.Find("Pooled Objects")!;

        // The boot runs the load phases, the first of which clears the controller's static state.
        // Without that, the old group would still be found and would point at a destroyed root.
        host.Boot("Empty");

        Assert.False(root.IsAlive);
        Assert.Null(ObjectPoolController.GetGroup("Game"));
        // Equal arguments now give a different pool, and the root is built anew on demand.
        Assert.NotSame(pool, ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball, "", "Game", 1));
        Assert.True(GameObject.Find("Pooled Objects")!.IsAlive);
    }
}

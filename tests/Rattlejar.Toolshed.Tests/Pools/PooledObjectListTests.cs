/*
 * Checks that a PooledObjectList and the pool behind it stay in step as entries are spawned,
 * returned, destroyed and cleared. Each test first creates a ToolshedHost that registers the
 * PoolFixture templates and only then builds a list, because a template is looked up by its path.
 * Most assertions compare two views of the same entries: the list's SpawnedObjects and those of
 * its SpawnPool.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Pools;

public class PooledObjectListTests
{
    /// <summary>
    /// The root is moved and scaled away from the defaults, so an entry's local scale of one
    /// differs from its world scale of 2. Needs a live host, since PoolFixture.Ball finds a
    /// registered template.
    /// </summary>
    private static PooledObjectList<Ball> MakeList(out Transform root)
    {
        root = new GameObject("ListRoot").Transform;
        root.LocalPosition = new Vector3(5, 6, 0);
        root.LocalScale = new Vector3(2, 2, 1);
        return new PooledObjectList<Ball>(PoolFixture.Ball, root);
    }

    [Fact]
    public void Entries_spawn_at_the_root_with_local_scale_one_from_a_pool_in_the_default_group()
    {
        using var host = ToolshedHost.Create(PoolFixture.Register);
        var list = MakeList(out var root);
        var first = list.Spawn();
        list.Despawn(first);
        // With the root now at 4, a kept world scale of 2 would show as a local scale of 0.5, so
        // the check for one passes only if Spawn sets the scale again.
        root.LocalScale = new Vector3(4, 4, 1);
        var reused = list.Spawn(); // kept world scale 2 from its last use; listed again with local scale one
        var second = list.Spawn();

        Assert.Same(first, reused);
        Assert.Equal(new[] { reused, second }, list.SpawnedObjects);
        Assert.All(list.SpawnedObjects, e =>
        {
            Assert.Same(root, e.Transform.Parent);
            Assert.Equal(Vector3.One, e.Transform.LocalScale);
            Assert.Equal(new Vector3(5, 6, 0), e.Transform.Position);
        });
        Assert.Same(list.SpawnPool, ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball));
    }

    [Fact]
    public void Spawning_first_drops_entries_that_were_destroyed()
    {
        using var host = ToolshedHost.Create(PoolFixture.Register);
        var list = MakeList(out _);
        var a = list.Spawn();
        var b = list.Spawn();
        var c = list.Spawn();
        // No frame is stepped after this, so the next Spawn itself has to drop b; the pool's count
        // of 3 is then a, c and d.
        EngineObject.Destroy(b.GameObject);

        var d = list.Spawn();

        Assert.Equal(new[] { a, c, d }, list.SpawnedObjects);
        Assert.Equal(3, list.SpawnPool.SpawnedObjects.Count);
    }

    [Fact]
    public void Despawn_of_an_entry_not_in_the_list_reports_false()
    {
        using var host = ToolshedHost.Create(PoolFixture.Register);
        var list = MakeList(out _);
        var entry = list.Spawn();
        Assert.True(list.Despawn(entry));
        Assert.False(list.Despawn(entry));
        Assert.Empty(list.SpawnedObjects);
    }

    [Fact]
    public void Clear_returns_the_other_entries_and_empties_the_list_when_one_was_already_returned()
    {
        using var host = ToolshedHost.Create(PoolFixture.Register);
        using var log = Log.Capture();
        var list = MakeList(out _);
        var a = list.Spawn();
        var b = list.Spawn();
        var c = list.Spawn();
        var despawnEvents = 0;
        // Subscribed before b goes back, so the final zero covers b's early return as well as
        // those made by Clear.
        foreach (var e in new[] { a, b, c }) e.GetComponent<PooledObject>()!.IsDespawning += _ => despawnEvents++;
        list.SpawnPool.Despawn(b.GameObject); // returned by other means

        list.Clear();

        Assert.Empty(list.SpawnedObjects);
        Assert.Empty(list.SpawnPool.SpawnedObjects);
        Assert.Equal(3, list.SpawnPool.FreeCount);
        Assert.False(a.GameObject.ActiveSelf || c.GameObject.ActiveSelf);
        // The second return of b ends as a logged exception, not a thrown one, so Clear still
        // returns the others.
        Assert.True(log.Has(LogLevel.Exception, "ArgumentException: Tried to despawn an object that didn't come from this pool"));
        Assert.Equal(0, despawnEvents); // the list goes to the pool directly
    }

    [Fact]
    public void A_template_without_the_listed_component_is_refused_and_its_copy_goes_back()
    {
        using var host = ToolshedHost.Create(PoolFixture.Register);
        var list = new PooledObjectList<Probe>(Templates.Find("Toys/Plain")!, new GameObject("Root").Transform);
        var e = Assert.Throws<InvalidOperationException>(() => list.Spawn());
        Assert.Equal("Template 'Toys/Plain' has no Probe on its root", e.Message);
        Assert.Empty(list.SpawnPool.SpawnedObjects);
        Assert.Empty(list.SpawnedObjects);
    }
}

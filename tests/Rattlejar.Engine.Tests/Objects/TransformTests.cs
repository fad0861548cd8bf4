/*
 * Checks how a Transform turns local poses into world poses and back, and how it keeps its place
 * in the hierarchy. Each test opens a HeadlessHost before it creates objects, then builds a small
 * chain with Node or with plain GameObjects and compares what it reads with numbers worked out by
 * hand. Two data tables feed the theories: WorldPoints for mapping single points, Reparentings for
 * changes of parent. The later tests cover refused cycles and sibling order, under a parent and at
 * the root of a scene.
 */
using System.Numerics;

namespace Rattlejar.Engine.Tests;

public sealed class TransformTests
{
    /// <summary>
    /// Sets the pose after the object already has its parent, so position, rotation (in degrees)
    /// and scale are all local to that parent. Z stays neutral: position 0 and scale 1.
    /// </summary>
    private static Transform Node(string name, Vector2 position, float rotation, Vector2 scale, Transform? parent = null)
    {
        var t = new GameObject(name, parent).Transform;
        t.LocalPosition = new Vector3(position, 0);
        t.LocalRotation = rotation;
        t.LocalScale = new Vector3(scale, 1);
        return t;
    }

    // Parent pose, a child's local point, and where that point is in the world (worked by hand: scale, rotate, move).
    public static TheoryData<Vector2, float, Vector2, Vector2, Vector2> WorldPoints => new()
    {
        { new(10, 0), 90, new(2, 3), new(1, 0), new(10, 2) },
        { new(10, 0), 90, new(2, 3), new(0, 1), new(7, 0) },
        { new(0, 0), 0, new(2, 0.5f), new(4, 4), new(8, 2) },
        { new(-5, 5), 180, new(1, 1), new(1, 2), new(-6, 3) },
        { new(1, 1), -90, new(-1, 2), new(3, 1), new(3, 4) },
    };

    /// <summary>
    /// Each row runs in both directions. In the last one, local (3, 1) scaled by (-1, 2) is (-3,
    /// 2), turned by -90 degrees it is (2, 3), and moved by (1, 1) it lands on (3, 4).
    /// </summary>
    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void Local_and_world_positions_map_both_ways(Vector2 parentPos, float parentRot, Vector2 parentScale, Vector2 local, Vector2 world)
    {
        using var host = new HeadlessHost();
        var parent = Node("P", parentPos, parentRot, parentScale);
        var child = Node("C", local, 0, Vector2.One, parent);

        Approx.Equal(new Vector3(world, 0), child.Position);
        Approx.Equal(new Vector3(world, 0), parent.TransformPoint(new Vector3(local, 0)));
        Approx.Equal(new Vector3(local, 0), parent.InverseTransformPoint(new Vector3(world, 0)));

        // The child already stands at the expected point, so it is moved away first; otherwise a
        // setter that did nothing would pass the check below.
        child.Position = Vector3.Zero;
        child.Position = new Vector3(world, 0);
        Approx.Equal(new Vector3(local, 0), child.LocalPosition);
    }

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void A_world_pose_set_at_once_matches_setting_position_then_rotation_and_follows_a_moved_parent(Vector2 parentPos, float parentRot, Vector2 parentScale, Vector2 local, Vector2 world)
    {
        using var host = new HeadlessHost();
        var parent = Node("P", parentPos, parentRot, parentScale);
        var child = Node("C", Vector2.Zero, 0, Vector2.One, parent);
        // A local depth of 2 is set because SetWorldPose2D takes only x, y and an angle: the check
        // after the call shows that the depth survives.
        child.LocalPosition = new Vector3(0, 0, 2f);
        // Read before the pose is set, to show below that SetWorldPose2D changes the version as
        // other moves do.
        var version = child.Version;

        child.SetWorldPose2D(world, 25f);
        Approx.Equal(new Vector3(local, 2f), child.LocalPosition);
        Approx.Equal(25f, child.Rotation);
        Assert.NotEqual(version, child.Version);

        // The parent's inverse is kept between calls: moving the parent must make it worked out again.
        parent.LocalPosition = new Vector3(parentPos + new Vector2(3, -1), 0);
        child.SetWorldPose2D(world, -10f);
        // The child's own Z is used as the expected Z, so this compares only x and y after the
        // parent has moved by (3, -1).
        Approx.Equal(new Vector3(world, child.Position.Z), child.Position);
        Approx.Equal(-10f, child.Rotation);
        Approx.Equal(new Vector3(world, 0), parent.TransformPoint(parent.InverseTransformPoint(new Vector3(world, 0))));

        // At the root the pose is the local one.
        var root = Node("R", new(1, 1), 0, Vector2.One);
        // Without a parent there is nothing to invert, so the values passed in must turn up
        // unchanged as local position and rotation.
        root.SetWorldPose2D(world, 5f);
        Approx.Equal(new Vector3(world, 0), root.LocalPosition);
        Approx.Equal(5f, root.LocalRotation);
    }

    /// <summary>
    /// Angles add up and scales multiply down the chain: 30 + 60 + 10 = 100 degrees, and (2 * 0.5 *
    /// 1, 3 * 2 * 1) = (1, 6). Mid stands at 30 + 60 = 90 degrees, so its right points along +Y and
    /// its up along -X.
    /// </summary>
    [Fact]
    public void Rotation_scale_and_directions_compose_through_the_chain()
    {
        using var host = new HeadlessHost();
        var root = Node("Root", new(5, 0), 30, new(2, 3));
        var mid = Node("Mid", new(1, 0), 60, new(0.5f, 2), root);
        var leaf = Node("Leaf", new(0, 1), 10, Vector2.One, mid);

        Approx.Equal(100, leaf.Rotation);
        Approx.Equal(new Vector3(1, 6, 1), leaf.LossyScale);
        Approx.Equal(new Vector2(0, 1), mid.Right);
        Approx.Equal(new Vector2(-1, 0), mid.Up);
        // Directions only rotate; vectors also scale.
        Approx.Equal(new Vector3(0.8660254f, 0.5f, 0), root.TransformDirection(Vector3.UnitX));
        Approx.Equal(Vector3.UnitX, root.InverseTransformDirection(root.TransformDirection(Vector3.UnitX)));
        // The same 30 degree direction as above, made twice as long by the root's x scale of 2.
        Approx.Equal(new Vector3(1.7320508f, 1f, 0), root.TransformVector(Vector3.UnitX));

        // Setting a world angle stores the difference from the parent's: mid is at 90 degrees, so
        // the leaf's local angle becomes 45 - 90 = -45.
        leaf.Rotation = 45;
        Approx.Equal(-45, leaf.LocalRotation);
        Approx.Equal(45, leaf.Rotation);
    }

    [Fact]
    public void Moving_an_ancestor_moves_descendants_whose_pose_was_already_read()
    {
        using var host = new HeadlessHost();
        var root = Node("Root", Vector2.Zero, 0, Vector2.One);
        var mid = Node("Mid", new(1, 0), 0, Vector2.One, root);
        var leaf = Node("Leaf", new(1, 0), 0, Vector2.One, mid);
        // This read comes before the root moves. A world pose remembered from here would be stale
        // afterwards, and the checks below would catch it.
        Approx.Equal(new Vector3(2, 0, 0), leaf.Position);
        var version = leaf.Version;

        root.LocalPosition = new Vector3(0, 10, 0);
        Approx.Equal(new Vector3(2, 10, 0), leaf.Position);
        // Two changes are made with no read between them, and both must count: the leaf's offset
        // (2, 0) turns into (0, 2), and the new root position lifts it to (0, 22).
        root.LocalRotation = 90;
        root.LocalPosition = new Vector3(0, 20, 0);
        Approx.Equal(new Vector3(0, 22, 0), leaf.Position);
        // The offset of 2 grows to 6 along the turned axis, so y becomes 20 + 6 = 26.
        root.LocalScale = new Vector3(3, 3, 1);
        Approx.Equal(new Vector3(0, 26, 0), leaf.Position);
        Assert.True(leaf.Version > version);
    }

    // A child at a world pose moves under a new parent; its whole world pose (position, rotation, scale) must stay.
    public static TheoryData<string, Vector2, float, Vector2, Vector2, float, Vector2> Reparentings => new()
    {
        { "rotated, uniformly scaled parent", new(1, 1), 90, new(2, 2), new(3, 4), 30, new(1, 1) },
        { "non-uniform parent, child aligned with it", new(-2, 3), 45, new(2, 4), new(5, -1), 45, new(1, 3) },
        { "mirrored parent", new(0, 0), 0, new(-1, 1), new(2, 2), 0, new(1, 1) },
        { "child scaled and rotated", new(4, 0), -30, new(0.5f, 0.5f), new(0, 0), 70, new(3, 0.25f) },
    };

    /// <summary>
    /// A child turned against a non-uniformly scaled parent would need shear, which position,
    /// rotation and scale can't express. The rows therefore use a uniform parent, or one whose axes
    /// line up with the child's. In the first row the local position becomes (3, 4) - (1, 1) = (2,
    /// 3), turned back by 90 degrees to (3, -2) and halved to (1.5, -1).
    /// </summary>
    [Theory]
    [MemberData(nameof(Reparentings))]
    public void SetParent_keeps_the_world_pose_by_default(string _, Vector2 parentPos, float parentRot, Vector2 parentScale,
        Vector2 childPos, float childRot, Vector2 childScale)
    {
        using var host = new HeadlessHost();
        var parent = Node("P", parentPos, parentRot, parentScale);
        var child = Node("C", childPos, childRot, childScale);
        var before = child.LocalToWorld;

        child.SetParent(parent);
        Assert.Same(parent, child.Parent);
        Approx.Equal(before, child.LocalToWorld);
        Approx.Equal(new Vector3(childPos, 0), child.Position);

        // Going back to the root makes local and world pose the same, so the values the child
        // started with must return, free of anything the parent added.
        child.SetParent(null);
        Assert.Null(child.Parent);
        Approx.Equal(before, child.LocalToWorld);
        Approx.Equal(new Vector3(childPos, 0), child.LocalPosition);
        Approx.Equal(childRot, child.LocalRotation);
        Approx.Equal(new Vector3(childScale, 1), child.LocalScale);
    }

    [Fact]
    public void SetParent_without_keeping_the_world_pose_keeps_the_local_pose()
    {
        using var host = new HeadlessHost();
        var parent = Node("P", new(10, 0), 90, new(2, 2));
        var child = Node("C", new(1, 0), 15, new(1, 3));

        child.SetParent(parent, worldPositionStays: false);

        Approx.Equal(new Vector3(1, 0, 0), child.LocalPosition);
        Approx.Equal(15, child.LocalRotation);
        Approx.Equal(new Vector3(1, 3, 1), child.LocalScale);
        // The unchanged local pose now gives another world pose: (1, 0) is scaled to (2, 0),
        // turned to (0, 2) and moved to (10, 2), and the angle is 90 + 15 = 105.
        Approx.Equal(new Vector3(10, 2, 0), child.Position);
        Approx.Equal(105, child.Rotation);
    }

    [Fact]
    public void SetParent_refuses_a_cycle()
    {
        using var host = new HeadlessHost();
        var a = Node("A", Vector2.Zero, 0, Vector2.One);
        var b = Node("B", Vector2.Zero, 0, Vector2.One, a);
        var c = Node("C", Vector2.Zero, 0, Vector2.One, b);

        // A is the grandparent of C, so this would close a loop of three; the next call tries the
        // shortest loop, an object under itself. Both must throw and leave the links as they were.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Same(b, c.Parent);
        Assert.Null(a.Parent);
    }

    /// <summary>
    /// Walks the children by index, so the string shows the order that GetChild gives, such as
    /// "B,A,C".
    /// </summary>
    private static string Order(Transform parent)
    {
        var names = new List<string>();
        for (var i = 0; i < parent.ChildCount; i++) names.Add(parent.GetChild(i).Name);
        return string.Join(",", names);
    }

    [Fact]
    public void Sibling_index_orders_children_and_follows_moves()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("P").Transform;
        var a = new GameObject("A", p).Transform;
        var b = new GameObject("B", p).Transform;
        var c = new GameObject("C", p).Transform;
        Assert.Equal("A,B,C", Order(p));
        Assert.Equal(2, c.SiblingIndex);

        b.SiblingIndex = 0;
        Assert.Equal("B,A,C", Order(p));
        Assert.Equal(1, a.SiblingIndex);
        c.SetAsFirstSibling();
        Assert.Equal("C,B,A", Order(p));
        c.SetAsLastSibling();
        Assert.Equal("B,A,C", Order(p));
        // An index past the end is accepted and means the last place.
        a.SiblingIndex = 99;
        Assert.Equal("B,C,A", Order(p));

        var other = new GameObject("Other").Transform;
        b.SetParent(other);
        Assert.Equal("C,A", Order(p));
        Assert.Equal(0, b.SiblingIndex);
        var d = new GameObject("D").Transform;
        d.SetParent(p);
        Assert.Equal("C,A,D", Order(p));
        // The host is not stepped before the next check, so a destroyed child must leave its
        // parent's list at once and the ones behind it must move up.
        EngineObject.Destroy(c.GameObject);
        Assert.Equal("A,D", Order(p));
        Assert.Equal(1, d.SiblingIndex);
    }

    /// <summary>
    /// Roots have no parent to hold their order, so the scene's root list does. The builder creates
    /// A, B, C in that order, and moving C from 2 to 0 pushes the other two back by one.
    /// </summary>
    [Fact]
    public void Root_sibling_index_is_the_order_in_the_scene()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("S", _ => { new GameObject("A"); new GameObject("B"); new GameObject("C"); });
        host.Boot("S");
        var scene = SceneManager.ActiveScene!;
        var c = scene.GetRootGameObjects()[2];

        c.Transform.SiblingIndex = 0;

        Assert.Equal(new[] { "C", "A", "B" }, scene.GetRootGameObjects().Select(g => g.Name));
        Assert.Equal(0, c.Transform.SiblingIndex);
    }
}

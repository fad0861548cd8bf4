/*
 * Tests the two-way link between transforms and physics bodies, and what happens when components
 * join, change or leave the world. Stepping writes simulated poses to the transforms, while a pose
 * set by code must reach the body, in many cases already at the next query and not only at the
 * next step. The tests therefore often query right after a change and then simulate to see that
 * the change holds. Removing or shrinking a support must also wake the bodies sleeping on it. Each
 * test works in its own host with AutoSimulation off, so nothing moves between the explicit
 * Simulate calls.
 */
using System.Numerics;
using Rattlejar.Engine;
using static Rattlejar.Engine.Tests.Physics.PhysicsWorld;

namespace Rattlejar.Engine.Tests.Physics;

/// <summary>Bodies and transforms in step, and components joining and leaving the world.</summary>
public class SyncTests
{
    /// <summary>
    /// Makes a flat static edge from x = -20 to 20 at the given height. A ball of radius 0.5 comes
    /// to rest on it with its centre 0.5 above y.
    /// </summary>
    private static EdgeCollider2D Ground(float y = 0f)
    {
        var g = Static<EdgeCollider2D>(new Vector2(0, y), "Ground");
        g.Points = new[] { new Vector2(-20, 0), new Vector2(20, 0) };
        return g;
    }

    [Fact]
    public void Simulated_poses_are_written_to_the_transforms()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(1, 1, 0);
        parent.Transform.Rotation = 30f;
        var ball = Ball(new Vector2(2, 2));
        ball.Transform.SetParent(parent.Transform);
        // The world position is set again after parenting, so the start is (2, 2) under a parent
        // that is itself shifted and turned. The depth of 4 is there to be checked after stepping.
        ball.Transform.Position = new Vector3(2, 2, 4f);
        ball.Velocity = new Vector2(3, 0);
        ball.AngularVelocity = 90f;

        Simulate(60);

        // Three units per second for one second from x = 2 gives 5. Writing the world pose into
        // the local one would miss this, because the parent is moved and rotated.
        Assert.Equal(5f, ball.Transform.Position.X, 1e-3f);
        Assert.Equal(2f, ball.Transform.Position.Y, 1e-3f);
        Assert.Equal(4f, ball.Transform.Position.Z);     // depth is the transform's own
        Assert.Equal(90f * 0.95f, ball.Transform.Rotation, 5f); // angular damping 0.05 per second
        Assert.Equal(ball.Position, Pos(ball));
    }

    [Fact]
    public void A_transform_moved_by_code_teleports_its_body_and_keeps_its_velocity()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var ball = Ball(Vector2.Zero);
        ball.Velocity = new Vector2(1, 0);
        Simulate(30);

        // The jump must not be turned into speed: the ball keeps 1 unit per second, so 30 more
        // steps take it from 10 to 10.5.
        ball.Transform.Position = new Vector3(10, 10, 0);
        ball.Transform.Rotation = 45f;
        Simulate(30);

        Assert.Equal(10.5f, Pos(ball).X, 1e-3f);
        Assert.Equal(10f, Pos(ball).Y, 1e-3f);
        Assert.Equal(45f, ball.Rotation, 1e-2f);
        Assert.Equal(1f, ball.Velocity.X, 1e-4f);
    }

    [Fact]
    public void Moving_a_parent_moves_the_bodies_below_it()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var root = new GameObject("Root");
        var ball = Ball(new Vector2(1, 0));
        ball.Transform.SetParent(root.Transform);
        Simulate(1);

        root.Transform.Position = new Vector3(0, 5, 0);
        // The query comes before any step, so it must already see the body at its parent's new
        // place: (1, 0) plus (0, 5).
        Assert.Same(ball.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(1, 5)));
        // A further step must keep the new position and not write the old simulated pose back over
        // it.
        Simulate(1);
        Assert.Equal(new Vector2(1, 5), Pos(ball));
    }

    [Fact]
    public void Writing_poses_back_does_not_count_as_a_move_so_a_resting_body_falls_asleep()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Ground();
        var ball = Ball(new Vector2(0, 2));
        Simulate(240);
        // If the engine took its own pose writes for moves by code, each step would wake the ball
        // again and it could not be asleep here.
        Assert.False(ball.IsAwake);
        Assert.Equal(0.5f, Pos(ball).Y, 0.02f);

        // A move by code wakes it again.
        ball.Transform.Position = new Vector3(0, 3, 0);
        Simulate(1);
        Assert.True(ball.IsAwake);
    }

    [Fact]
    public void A_static_collider_moved_by_code_is_met_where_it_now_is_even_by_sleeping_bodies()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Ground();
        var ball = Ball(new Vector2(0, 0.5f));
        // The ball starts exactly at its resting height, so two seconds are enough for it to fall
        // asleep.
        Simulate(120);
        Assert.False(ball.IsAwake);

        var trigger = Static<BoxCollider2D>(new Vector2(10, 0.5f), "Sweeper");
        trigger.IsTrigger = true;
        Simulate(1);
        // Baseline: the trigger is ten units away, so the contact found later can only come from
        // the move.
        Assert.False(trigger.IsTouching(ball.GetComponent<Collider2D>()!));

        trigger.Transform.Position = new Vector3(0, 0.5f, 0);
        // A query sees the moved trigger at once, but the touching state is checked only after the
        // step that follows.
        Assert.Contains(trigger, Physics2D.OverlapPointAll(new Vector2(0.4f, 0.5f)));
        Simulate(1);
        Assert.True(trigger.IsTouching(ball.GetComponent<Collider2D>()!));
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_parents_body_and_follows_its_own_local_moves()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var toy = new GameObject("Toy");
        var rb = toy.AddComponent<Rigidbody2D>();
        var part = new GameObject("Part", toy.Transform);
        part.Transform.LocalPosition = new Vector3(2, 0, 0);
        var circle = part.AddComponent<CircleCollider2D>();

        // The collider sits on a child without a body of its own, so it attaches to the rigid body
        // of the parent object.
        Assert.Same(rb, circle.AttachedRigidbody);
        rb.Velocity = new Vector2(0, 1);
        Simulate(60);
        Assert.Equal(new Vector2(0, 1), Pos(toy.Transform), new Vector2Comparer(1e-3f));
        Assert.Equal(new Vector2(2, 1), Pos(part.Transform), new Vector2Comparer(1e-3f));
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(2, 1)));

        // A local move shifts the shape relative to the body: with the toy at (0, 1), the circle
        // goes from (2, 1) to (-2, 1), and the old place must be empty without a step in between.
        part.Transform.LocalPosition = new Vector3(-2, 0, 0);
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(-2, 1)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, 1)));
    }

    [Fact]
    public void A_rigid_body_added_after_its_collider_takes_it_over_and_removing_it_leaves_a_static_collider()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        var go = new GameObject("Toy");
        go.Transform.Position = new Vector3(0, 5, 0);
        var circle = go.AddComponent<CircleCollider2D>();
        Simulate(10);
        // Gravity is on, so an unchanged height shows that a collider without a rigid body is
        // static.
        Assert.Equal(5f, go.Transform.Position.Y); // static

        var rb = go.AddComponent<Rigidbody2D>();
        Simulate(10);
        Assert.True(go.Transform.Position.Y < 5f);

        // No host step follows, so the ten Simulate calls must already treat the body as gone. The
        // collider survives it and must still be found by queries.
        EngineObject.Destroy(rb);
        var y = go.Transform.Position.Y;
        Simulate(10);
        Assert.Equal(y, go.Transform.Position.Y);
        Assert.Same(circle, Physics2D.OverlapPoint(go.Transform.Position.XY()));
    }

    [Fact]
    public void A_disabled_rigid_body_leaves_the_world_with_its_colliders_and_comes_back_with_its_velocity()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var ball = Ball(Vector2.Zero);
        ball.Velocity = new Vector2(1, 0);
        Simulate(30);

        ball.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(Pos(ball)));
        Simulate(30);
        // Half a second at 1 unit per second brought the ball to 0.5, and the 30 steps while
        // disabled add nothing.
        Assert.Equal(0.5f, Pos(ball).X, 1e-3f);

        ball.Enabled = true;
        Assert.NotNull(Physics2D.OverlapPoint(Pos(ball)));
        // The velocity is not set again, so reaching 1.0 proves that it was kept while the body
        // was out of the world.
        Simulate(30);
        Assert.Equal(1f, Pos(ball).X, 1e-3f);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void Colliders_leave_the_world_when_disabled_deactivated_or_destroyed(string how)
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Ground();
        var blocker = Static<BoxCollider2D>(new Vector2(0, 2), "Blocker");
        // Half the height of 0.2 puts the top at 2.1, so the ball rests with its centre at 2.6.
        blocker.Size = new Vector2(4, 0.2f);
        var ball = Ball(new Vector2(0, 3));
        Simulate(60);
        Assert.Equal(2.6f, Pos(ball).Y, 0.02f);

        switch (how)
        {
            case "disable collider": blocker.Enabled = false; break;
            case "deactivate object": blocker.GameObject.SetActive(false); break;
            default: EngineObject.Destroy(blocker.GameObject); break;
        }
        // The blocker must be missing from queries before the next step, in all three cases.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 2)));
        // The ball falls 2.1 units, which takes about 0.65 s, so 90 steps also leave time to
        // settle on the ground.
        Simulate(90);
        Assert.Equal(0.5f, Pos(ball).Y, 0.02f);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("disable rigid body")]
    [InlineData("deactivate object")]
    [InlineData("shrink collider")]
    public void Sleeping_bodies_resting_on_one_that_leaves_wake_up_and_fall(string how)
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Ground();
        // The balls start already stacked and touching, with centres at 0.5 and 1.5, so they can
        // fall asleep without a drop.
        var lower = Ball(new Vector2(0, 0.5f), name: "Lower");
        var upper = Ball(new Vector2(0, 1.5f), name: "Upper");
        Simulate(120);
        // Both must be asleep first, otherwise the fall below would not show that anything was
        // woken.
        Assert.False(upper.IsAwake);
        Assert.False(lower.IsAwake);

        switch (how)
        {
            case "disable collider": lower.GetComponent<Collider2D>()!.Enabled = false; lower.Enabled = false; break;
            case "disable rigid body": lower.Enabled = false; break;
            case "deactivate object": lower.GameObject.SetActive(false); break;
            // With radius 0.25 the lower ball remains as a support, but a lower one: its centre
            // settles at 0.25 and the upper ball's at about 1.0, still under the limit of 1.2.
            default: ((CircleCollider2D)lower.GetComponent<Collider2D>()!).Radius = 0.25f; break;
        }
        Simulate(60);
        Assert.True(Pos(upper).Y < 1.2f, $"upper still at {Pos(upper)}");
    }

    [Fact]
    public void Scale_and_offset_shape_the_collider()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Scaled");
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 3, 1);
        var box = go.AddComponent<BoxCollider2D>();
        box.Offset = new Vector2(1, 0);
        var circle = Static<CircleCollider2D>(new Vector2(-10, 0));
        circle.Transform.LocalScale = new Vector3(2, 0.5f, 1);

        // The offset is scaled as well: the centre is at 10 + 1 × 2 = 12, and a box of size 1
        // scaled by 2 and 3 reaches 1 to each side and 1.5 up and down.
        var b = box.Bounds;
        Assert.Equal(11f, b.xMin, 1e-4f);
        Assert.Equal(13f, b.xMax, 1e-4f);
        Assert.Equal(-1.5f, b.yMin, 1e-4f);
        Assert.Equal(1.5f, b.yMax, 1e-4f);
        Assert.True(circle.OverlapPoint(new Vector2(-10, 0.95f))); // radius 0.5 × the larger axis scale 2
        Assert.False(circle.OverlapPoint(new Vector2(-10, 1.05f)));
    }

    /// <summary>
    /// Treats two points as equal when they lie within the given distance, for positions that pick
    /// up rounding errors over many steps.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        private readonly float _tol;
        public Vector2Comparer(float tol) => _tol = tol;
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= _tol;
        /// <summary>
        /// Points within tolerance count as equal, and equal values need equal hash codes; a
        /// constant is a simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

using System.Numerics;
using Rattlejar.Engine;
using static Rattlejar.Engine.Tests.Physics.PhysicsWorld;

namespace Rattlejar.Engine.Tests.Physics;

/// <summary>A body's write-back stamps only its own transform: what hangs below it works its pose out when read,
/// a pile asleep writes nothing, and the sync before a step is skipped only when nothing that carries physics moved.</summary>
public class LazyPoseTests
{
    /// <summary>A toy-like body: the body, a collider child, a picture child with two parts under it.</summary>
    private static (Rigidbody2D body, Transform collider, Transform part) Toy(Transform? parent, Vector2 at)
    {
        var go = new GameObject("Toy");
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.Position = new Vector3(at, 0);
        var collider = new GameObject("Collider", go.Transform);
        collider.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var picture = new GameObject("Picture", go.Transform);
        picture.Transform.LocalPosition = new Vector3(0.25f, 0f, 0f);
        picture.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        new GameObject("Back", picture.Transform);
        var eyes = new GameObject("Eyes", picture.Transform);
        eyes.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        return (go.AddComponent<Rigidbody2D>(), collider.Transform, eyes.Transform);
    }

    [Fact]
    public void A_part_below_a_moving_body_is_where_its_body_put_it_without_a_sync()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var rattler = new GameObject("Rattler");
        rattler.Transform.Position = new Vector3(1f, -2f, 0f);
        rattler.Transform.Rotation = 20f;
        var (body, collider, eyes) = Toy(rattler.Transform, new Vector2(3f, 1f));
        body.Velocity = new Vector2(2f, 1f);
        body.AngularVelocity = 120f;

        for (var i = 0; i < 30; i++)
        {
            // The parts were read (drawn) between the steps, so each step must make them out of date again.
            _ = eyes.Position;
            _ = collider.Position;
            Physics2D.Simulate(Step);
        }

        var p = body.Position;
        var angle = body.Rotation;
        // The eyes: 0.5 up in the picture, scaled by 2, the picture 0.25 along the body's x.
        var expected = p + Mathf.Rotate(new Vector2(0.25f, 1f), angle);
        Approx.Equal(new Vector3(expected, 0f), eyes.Position);
        Approx.Equal(angle, eyes.Rotation);
        Approx.Equal(new Vector3(p, 0f), collider.Position);
        Approx.Equal(expected, Vector2.Transform(new Vector2(0f, 0.5f), eyes.Parent!.LocalToWorld));
        Assert.Equal(p, Pos(body));
    }

    [Fact]
    public void A_pile_asleep_writes_nothing_back_and_wakes_when_one_of_it_is_moved_by_code()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Container();
        var toys = FillContainer(18);
        Simulate(1); // the bodies join the world in the first step
        for (var i = 0; i < 900 && toys.Exists(t => t.IsAwake); i++) Physics2D.Simulate(Step);
        Assert.All(toys, t => Assert.False(t.IsAwake));
        // The step in which the pile fell asleep wrote its last poses; one more step takes them as final.
        Physics2D.Simulate(Step);
        var versions = toys.ConvertAll(t => t.Transform.Version);
        var positions = toys.ConvertAll(t => t.Transform.Position);

        Simulate(30);

        Assert.Equal(versions, toys.ConvertAll(t => t.Transform.Version));
        Assert.Equal(positions, toys.ConvertAll(t => t.Transform.Position));

        // Moved by code while the pile sleeps: the body follows, wakes, and is written back again.
        var moved = toys[^1];
        moved.Transform.Position = new Vector3(0f, 3.5f, 0f);
        Simulate(20);
        Assert.True(moved.Transform.Position.Y < 3.5f);
        Assert.Equal(moved.Position, Pos(moved));
    }

    [Fact]
    public void With_every_body_asleep_a_step_writes_nothing_yet_a_kinematic_move_or_a_body_put_to_sleep_keeps_its_pose()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var a = new GameObject("A");
        a.Transform.Position = new Vector3(-3f, 0f, 0f);
        a.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var moving = a.AddComponent<Rigidbody2D>();
        var k = new GameObject("K");
        k.Transform.Position = new Vector3(3f, 0f, 0f);
        k.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var kinematic = k.AddComponent<Rigidbody2D>();
        kinematic.BodyType = RigidbodyType2D.Kinematic;
        Simulate(1);

        // Put to sleep by code right after a step that moved it: its transform holds the body's pose from then on.
        moving.Velocity = new Vector2(1.5f, 0f);
        Simulate(3);
        moving.Sleep();
        kinematic.Sleep();
        Simulate(5);
        Assert.False(moving.IsAwake);
        Assert.Equal(moving.Position, Pos(moving));
        var version = moving.Transform.Version;
        Simulate(5);
        Assert.Equal(version, moving.Transform.Version);

        // A kinematic move while nothing else is awake is written back in its step.
        kinematic.MovePosition(new Vector2(3f, 1f));
        Simulate(1);
        Assert.Equal(new Vector2(3f, 1f), Pos(kinematic), new Vector2EqualityComparer(1e-4f));
        Assert.Equal(kinematic.Position, Pos(kinematic));
    }

    private sealed class Vector2EqualityComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void A_body_follows_code_that_moves_its_parent_or_its_collider_after_the_sync_was_skipped()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var rattler = new GameObject("Rattler");
        var (body, collider, _) = Toy(rattler.Transform, new Vector2(0f, 0f));
        Simulate(5); // nothing moves: the syncs of these steps have nothing to look at

        rattler.Transform.Position = new Vector3(4f, 0f, 0f);
        Simulate(1);
        Approx.Equal(new Vector2(4f, 0f), body.Position);

        // The collider moved on its body: its shape is rebuilt where it now is.
        collider.LocalPosition = new Vector3(0f, 1f, 0f);
        Simulate(1);
        Assert.Single(Physics2D.OverlapPointAll(new Vector2(4f, 1.4f)));
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(4f, -0.4f)));
    }

    [Fact]
    public void Colliders_of_a_moving_body_changed_by_code_after_its_write_back_are_rebuilt()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var (body, collider, _) = Toy(null, Vector2.Zero);
        var own = body.GameObject.AddComponent<CircleCollider2D>();
        own.Radius = 0.2f;
        body.Velocity = new Vector2(1f, 0f);
        Simulate(10); // written back every step

        // The child collider moved on its body, and then the body by code, before the next step: both are looked at.
        collider.LocalPosition = new Vector3(0f, 2f, 0f);
        body.Transform.Position = new Vector3(body.Transform.Position.X, 5f, 0f);
        Simulate(1);
        var x = body.Position.X;
        Assert.Contains(collider.GetComponent<Collider2D>()!, Physics2D.OverlapPointAll(new Vector2(x, 7.4f)));
        Assert.DoesNotContain(collider.GetComponent<Collider2D>()!, Physics2D.OverlapPointAll(new Vector2(x, 5.45f)));

        // The moving body's own transform scaled: the collider on it grows with it.
        Simulate(3);
        body.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        Simulate(1);
        x = body.Position.X;
        Assert.Contains(own, Physics2D.OverlapPointAll(new Vector2(x + 0.5f, body.Position.Y)));
    }

    [Fact]
    public void A_kinematic_body_below_a_moving_body_is_carried_along()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var carrier = Ball(Vector2.Zero, name: "Carrier");
        var riderGo = new GameObject("Rider", carrier.Transform);
        riderGo.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        riderGo.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var rider = riderGo.AddComponent<Rigidbody2D>();
        rider.BodyType = RigidbodyType2D.Kinematic;
        Simulate(2);
        carrier.Velocity = new Vector2(3f, 0f);

        Simulate(20);

        // The rider's transform moved with its carrier's write-back; its body follows it to there.
        var x = carrier.Position.X;
        Assert.True(x > 0.9f);
        Approx.Equal(new Vector2(x, 2f), riderGo.Transform.Position.XY());
        Assert.Equal(x, rider.Position.X, 0.06f);
    }

    [Fact]
    public void A_layer_change_is_filtered_in_although_no_transform_moved()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        Physics2D.IgnoreLayerCollision(0, 5);
        var wall = Static<BoxCollider2D>(new Vector2(2f, 0f), "Wall", layer: 5);
        wall.Size = new Vector2(0.5f, 4f);
        var ball = Ball(Vector2.Zero);
        Simulate(2);

        ball.GameObject.Layer = 5; // no longer passes through
        ball.Velocity = new Vector2(4f, 0f);
        Simulate(60);

        Assert.True(ball.Position.X < 1.3f, $"the ball passed the wall: {ball.Position.X}");
    }
}

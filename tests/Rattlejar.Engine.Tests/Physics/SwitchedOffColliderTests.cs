using System.Numerics;
using Rattlejar.Engine;
using static Rattlejar.Engine.Tests.Physics.PhysicsWorld;

namespace Rattlejar.Engine.Tests.Physics;

/// <summary>A collider switched off on a body that stays in the world (a cleared toy flying to its destination) is out
/// of the world at once and comes back as it was when switched on again, without building its fixtures anew; what
/// changed meanwhile is built afresh. The body, while it has no collider, is never a reason for a swept step.</summary>
public class SwitchedOffColliderTests
{
    private static void Floor() => new GameObject("Floor").AddComponent<BoxCollider2D>().Size = new Vector2(20f, 1f);

    [Fact]
    public void A_collider_switched_off_and_on_again_leaves_the_world_comes_back_unchanged_and_its_return_allocates_nothing()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Floor();
        var ball = Ball(new Vector2(0f, 3f));
        ball.Mass = 2f;
        var circle = ball.GetComponent<CircleCollider2D>()!;
        Simulate(120);
        Assert.InRange(Pos(ball).Y, 0.95f, 1.05f);

        long bytes = 0;
        for (var round = 0; round < 4; round++)
        {
            // Off: queries miss it, and a body dropped onto it falls through to the floor.
            circle.Enabled = false;
            Simulate(1);
            Assert.Null(Physics2D.OverlapPoint(Pos(ball)));
            ball.Transform.Position = new Vector3(round, 4f, 0f);
            ball.Velocity = Vector2.Zero;
            var before = GC.GetAllocatedBytesForCurrentThread();
            circle.Enabled = true;
            Simulate(1);
            if (round > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // On: found, with the mass it was given, and it falls from its new place onto the floor again.
            Assert.Same(circle, Physics2D.OverlapPoint(Pos(ball)));
            Assert.Equal(2f, ball.Mass, 4);
            Simulate(150);
            Assert.InRange(Pos(ball).Y, 0.95f, 1.05f);
            Assert.InRange(Pos(ball).X, round - 0.05f, round + 0.05f);
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void What_changed_while_a_collider_was_off_comes_back_as_it_now_is()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Floor();
        var ball = Ball(new Vector2(0f, 3f));
        var child = new GameObject("Side", ball.Transform);
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var side = child.AddComponent<CircleCollider2D>();
        side.Radius = 0.3f;
        var circle = ball.GetComponent<CircleCollider2D>()!;
        ball.FreezeRotation = true;
        Simulate(150);

        // Off: the main circle grows and the side circle moves under its body; on again, each is as it now is.
        circle.Enabled = false;
        side.Enabled = false;
        Simulate(1);
        circle.Radius = 1f;
        child.Transform.LocalPosition = new Vector3(-2f, 0f, 0f);
        circle.Enabled = true;
        side.Enabled = true;
        Simulate(200);
        Assert.InRange(Pos(ball).Y, 1.45f, 1.55f);
        Assert.Same(side, Physics2D.OverlapPoint(Pos(ball) + new Vector2(-2f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(Pos(ball) + new Vector2(2f, 0f)));

        // Off, then its object moved to another layer that the floor does not collide with: it falls through.
        Physics2D.IgnoreLayerCollision(0, 3);
        circle.Enabled = false;
        side.Enabled = false;
        Simulate(1);
        ball.GameObject.Layer = 3;
        circle.Enabled = true;
        Simulate(60);
        Assert.True(Pos(ball).Y < 0f, "the ball on the ignored layer rests at " + Pos(ball).Y);

        // Off, then destroyed: it never comes back, and its body switched off and on again brings only the others.
        circle.Enabled = false;
        Simulate(1);
        EngineObject.Destroy(circle);
        host.Step(1);
        side.Enabled = true;
        ball.GameObject.SetActive(false);
        Simulate(1);
        ball.GameObject.SetActive(true);
        Simulate(1);
        Assert.Null(Physics2D.OverlapPoint(Pos(ball)));
        Assert.Same(side, Physics2D.OverlapPoint(Pos(ball) + new Vector2(-2f, 0f)));
    }

    [Fact]
    public void A_collider_off_while_its_body_is_away_comes_back_with_the_body_on_again()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Floor();
        var ball = Ball(new Vector2(0f, 3f));
        var circle = ball.GetComponent<CircleCollider2D>()!;
        Simulate(120);
        circle.Enabled = false;
        Simulate(1);
        ball.GameObject.SetActive(false);
        Simulate(1);
        circle.Enabled = true;
        ball.Transform.Position = new Vector3(3f, 3f, 0f);
        ball.GameObject.SetActive(true);
        Simulate(150);
        Assert.Same(circle, Physics2D.OverlapPoint(Pos(ball)));
        Assert.InRange(Pos(ball).Y, 0.95f, 1.05f);
    }

    [Fact]
    public void A_fast_body_without_colliders_makes_no_swept_step()
    {
        // The pile rests in the round container, kept awake; one of its toys is placed again every step (a refill's
        // spawn), so the stepping looks for fast bodies. A body whose collider is switched off falls fast meanwhile:
        // it touches nothing, so the steps stay plain (the library's sweep would allocate for each awake toy resting
        // on the container).
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Container();
        var toys = FillContainer(20);
        Simulate(5 * 60);
        var flier = Ball(new Vector2(0f, 20f), name: "Flier");
        flier.GetComponent<CircleCollider2D>()!.Enabled = false;
        flier.GravityScale = 0f;
        flier.Velocity = new Vector2(0f, -120f);
        var placed = toys[^1];
        var at = placed.Transform.Position;
        long bytes = 0;
        for (var i = 0; i < 90; i++)
        {
            for (var k = 0; k < toys.Count; k++) toys[k].WakeUp();
            placed.Transform.Position = at;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Physics2D.Simulate(Step);
            if (i >= 10) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(Pos(flier).Y < -100f, "the flier did not fly: " + Pos(flier).Y);
        Assert.Equal(0, bytes);
    }
}

using System.Numerics;
using Rattlejar.Engine;
using static Rattlejar.Engine.Tests.Physics.PhysicsWorld;

namespace Rattlejar.Engine.Tests.Physics;

/// <summary>A disabled rigid body keeps its library body and fixtures out of the world, and enabling it again puts
/// them back where its transform now is (a pooled object's spawn makes nothing new); whatever changed while it was
/// away is built afresh, and nothing comes back that shouldn't.</summary>
public class ParkedBodyTests
{
    private static Rigidbody2D Floor()
    {
        var go = new GameObject("Floor");
        go.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 1f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Static;
        return rb;
    }

    [Fact]
    public void A_body_enabled_again_lands_where_it_now_is_rests_on_the_floor_and_its_return_makes_nothing_new()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Floor();
        var ball = Ball(new Vector2(0f, 3f));
        Simulate(120);
        Assert.InRange(Pos(ball).Y, 0.95f, 1.05f);

        long bytes = 0;
        for (var round = 0; round < 4; round++)
        {
            ball.GameObject.SetActive(false);
            Simulate(1);
            Assert.Null(Physics2D.OverlapPoint(Pos(ball)));
            ball.Transform.Position = new Vector3(3f + round, 4f, 0f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            ball.GameObject.SetActive(true);
            Simulate(1);
            if (round > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // Still, as a new body would be, at its new place: it falls from there and rests on the floor again.
            Assert.InRange(Pos(ball).X, 2.99f + round, 3.01f + round);
            Simulate(150);
            Assert.InRange(Pos(ball).Y, 0.95f, 1.05f);
            Assert.Same(ball.GetComponent<Collider2D>(), Physics2D.OverlapPoint(Pos(ball)));
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_body_built_parked_on_an_inactive_object_waits_out_of_the_world_and_its_first_enable_takes_it_up()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Floor();
        // A pooled copy waiting inactive: its own circle, one on a child and one on a child switched off.
        var ball = Ball(new Vector2(0f, 3f));
        var side = new GameObject("Side", ball.Transform);
        side.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        side.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var off = new GameObject("Off", ball.Transform);
        off.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        off.AddComponent<CircleCollider2D>().Radius = 0.3f;
        off.SetActive(false);
        ball.GameObject.SetActive(false);
        Simulate(1);
        Assert.Null(ball.ParkedBody);

        Assert.True(Physics2D.BuildParked(ball));
        Assert.False(Physics2D.BuildParked(ball));
        var parked = ball.ParkedBody!;
        Assert.NotNull(parked);
        Assert.Null(ball.Body);
        var fixtures = new List<nkast.Aether.Physics2D.Dynamics.Fixture>(parked.FixtureList);
        Assert.Equal(2, fixtures.Count);
        Simulate(1);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 3f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1f, 3f)));

        // Spawned elsewhere: the parked body and its fixtures come into the world there, and nothing else.
        ball.Transform.Position = new Vector3(4f, 4f, 0f);
        ball.GameObject.SetActive(true);
        Simulate(1);
        Assert.Same(parked, ball.Body);
        Assert.Equal(fixtures, new List<nkast.Aether.Physics2D.Dynamics.Fixture>(parked.FixtureList));
        Simulate(150);
        Assert.InRange(Pos(ball).Y, 0.95f, 1.05f);
        Assert.Same(side.GetComponent<Collider2D>(), Physics2D.OverlapPoint(side.Transform.Position.XY()));
        Assert.Null(Physics2D.OverlapPoint(off.Transform.Position.XY()));

        // An active body, or one built already, is left as it is.
        Assert.False(Physics2D.BuildParked(ball));
        Assert.Same(parked, ball.Body);
    }

    [Fact]
    public void A_collider_switched_off_and_on_again_on_its_body_takes_its_fixtures_back_unless_it_changed()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Floor();
        var ball = Ball(new Vector2(0f, 3f));
        var circle = ball.GetComponent<CircleCollider2D>()!;
        Simulate(120);
        var fixture = circle.Fixtures[0];

        long bytes = 0;
        for (var round = 0; round < 4; round++)
        {
            // Off: the body falls through the floor's place with nothing to hold it, and nothing finds the circle.
            circle.Enabled = false;
            ball.Transform.Position = new Vector3(0f, 3f, 0f);
            Simulate(1);
            Assert.Null(Physics2D.OverlapPoint(Pos(ball)));
            // On again (a spawn, after the pool): the same fixture, back in the world, resting on the floor.
            ball.GameObject.SetActive(false);
            Simulate(1);
            ball.Transform.Position = new Vector3(0f, 3f, 0f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            ball.GameObject.SetActive(true);
            circle.Enabled = true;
            Simulate(1);
            if (round > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Same(fixture, circle.Fixtures[0]);
            Simulate(150);
            Assert.InRange(Pos(ball).Y, 0.95f, 1.05f);
            Assert.Same(circle, Physics2D.OverlapPoint(Pos(ball)));
        }
        Assert.Equal(0, bytes);

        // Grown while off: built afresh at its new size.
        circle.Enabled = false;
        circle.Radius = 1f;
        Simulate(1);
        circle.Enabled = true;
        Simulate(1);
        Assert.NotSame(fixture, circle.Fixtures[0]);
        Assert.Same(circle, Physics2D.OverlapPoint(Pos(ball) + new Vector2(0f, 0.9f)));
    }

    [Fact]
    public void What_changed_while_a_body_was_away_comes_back_as_it_now_is()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Floor();
        var ball = Ball(new Vector2(0f, 3f));
        var extra = new GameObject("Extra", ball.Transform);
        extra.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var second = extra.AddComponent<CircleCollider2D>();
        second.Radius = 0.4f;
        var circle = ball.GetComponent<CircleCollider2D>()!;
        Simulate(120);

        // Away: the shape grows, the second collider is switched off and a third is added.
        ball.GameObject.SetActive(false);
        Simulate(1);
        circle.Radius = 1f;
        second.Enabled = false;
        var third = new GameObject("Third", ball.Transform);
        third.Transform.LocalPosition = new Vector3(-2f, 0f, 0f);
        third.AddComponent<CircleCollider2D>().Radius = 0.3f;
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        ball.GameObject.SetActive(true);
        Simulate(200);

        // It rests on its grown circle; the switched-off collider is not there, the new one is.
        Assert.InRange(Pos(ball).Y, 1.2f, 1.8f);
        Assert.Same(circle, Physics2D.OverlapPoint(Pos(ball) + new Vector2(0f, 0.9f)));
        Assert.Null(Physics2D.OverlapPoint(Pos(second)));
        Assert.Same(third.GetComponent<Collider2D>(), Physics2D.OverlapPoint(Pos(third.Transform)));

        // A collider destroyed while its body is away is gone for good.
        ball.GameObject.SetActive(false);
        Simulate(1);
        EngineObject.Destroy(third);
        host.Step(1);
        ball.GameObject.SetActive(true);
        Simulate(2);
        Assert.Null(Physics2D.OverlapPoint(Pos(third.Transform)));
        Assert.Same(circle, Physics2D.OverlapPoint(Pos(ball)));
    }
}

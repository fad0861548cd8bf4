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

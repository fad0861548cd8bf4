/*
 * Checks that physics state does not carry over from one HeadlessHost to the next. The settings
 * are reached through statics, so the first host changes several of them, adds a collider and is
 * disposed; a second host must then show the defaults and an empty world.
 */
using System.Numerics;
using Rattlejar.Engine;
using static Rattlejar.Engine.Tests.Physics.PhysicsWorld;

namespace Rattlejar.Engine.Tests.Physics;

public class ResetTests
{
    [Fact]
    public void Each_host_starts_with_an_empty_world_and_default_settings()
    {
        using (var host = new HeadlessHost())
        {
            // Each value set here differs from the default asserted below, so a leftover would
            // show up.
            Physics2D.Gravity = new Vector2(1, 1);
            Physics2D.AutoSimulation = false;
            Physics2D.QueriesHitTriggers = false;
            Physics2D.VelocityIterations = 20;
            Physics2D.IgnoreLayerCollision(1, 2);
            PhysicsRaycaster2D.Instance.EventMask = 0;
            Static<CircleCollider2D>(Vector2.Zero);
        }
        using (var host = new HeadlessHost())
        {
            Assert.Equal(new Vector2(0, -9.81f), Physics2D.Gravity);
            Assert.True(Physics2D.AutoSimulation);
            Assert.True(Physics2D.QueriesHitTriggers);
            Assert.Equal(8, Physics2D.VelocityIterations);
            Assert.Equal(3, Physics2D.PositionIterations);
            Assert.Equal(1, Physics2D.SubSteps);
            Assert.False(Physics2D.GetIgnoreLayerCollision(1, 2));
            Assert.Equal(Physics2D.AllLayers, PhysicsRaycaster2D.Instance.EventMask);
            Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
            Assert.True(Physics2D.World.BodyList.Count == 0);

            // AutoSimulation reading true is not enough: the ball has to fall through host.Step
            // alone, with no call to Simulate.
            var ball = Ball(new Vector2(0, 5));
            host.Step(10);
            Assert.True(Pos(ball).Y < 5f); // the engine steps it again
        }
    }
}

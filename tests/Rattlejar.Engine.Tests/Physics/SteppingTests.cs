/*
 * Tests how bodies move when the world is stepped: gravity, forces, damping, kinematic motion,
 * frozen rotation and repeatability. Most tests turn AutoSimulation off and advance an exact
 * number of fixed steps through Simulate, so results can be compared with a formula or with a
 * second run. The others go through host.Step to check when the engine steps physics by itself and
 * when it must not. Settings and bodies belong to the current host, so each scenario creates its
 * host before touching Physics2D.
 */
using System.Numerics;
using Rattlejar.Engine;
using static Rattlejar.Engine.Tests.Physics.PhysicsWorld;

namespace Rattlejar.Engine.Tests.Physics;

public class SteppingTests
{
    [Theory]
    [InlineData(-9.81f, 1f, 1f)]
    [InlineData(-9.81f, 2f, 1f)]
    [InlineData(-9.81f, 0f, 1f)]
    [InlineData(-9.81f, -0.5f, 1f)]
    [InlineData(-9.81f, 3f, 7f)]   // mass does not change the fall
    [InlineData(-20f, 1f, 0.25f)]
    public void Bodies_fall_with_gravity_times_their_gravity_scale(float gravityY, float scale, float mass)
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = new Vector2(0, gravityY);
        var ball = Ball(new Vector2(0, 10));
        ball.GravityScale = scale;
        ball.Mass = mass;

        const int n = 60;
        Simulate(n);

        // Semi-implicit Euler: v_k = g s h k, y_n = y0 + g s h² n(n+1)/2.
        var a = gravityY * scale;
        // With scale 2, a is -19.62. After 60 steps of 1/60 s the velocity is -19.62 and the
        // height is 10 - 19.62 × 1830 / 3600, about 0.03. The continuous formula would give 0.19,
        // outside the tolerance, so the order of integration is checked too.
        Assert.Equal(a * Step * n, ball.Velocity.Y, 1e-3f);
        Assert.Equal(10f + a * Step * Step * n * (n + 1) / 2f, Pos(ball).Y, 1e-3f);
        Assert.Equal(0f, Pos(ball).X, 5);
    }

    [Fact]
    public void Kinematic_bodies_ignore_gravity_and_keep_their_velocity_and_static_ones_never_move()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        var kin = Ball(new Vector2(0, 0));
        kin.BodyType = RigidbodyType2D.Kinematic;
        kin.Velocity = new Vector2(1, 0);
        var stat = Ball(new Vector2(5, 0));
        stat.BodyType = RigidbodyType2D.Static;
        // The static body is given a velocity on purpose: it must have no effect on the position.
        // Gravity is left on, so the kinematic body's unchanged Y shows that gravity skips it.
        stat.Velocity = new Vector2(1, 0);

        Simulate(60);

        Assert.Equal(1f, Pos(kin).X, 3);
        Assert.Equal(0f, Pos(kin).Y, 5);
        Assert.Equal(new Vector2(5, 0), Pos(stat));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)] // a force acts through the whole step, not only its first part
    public void Impulses_change_velocity_at_once_and_forces_act_for_one_step_only(int subSteps)
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.SubSteps = subSteps;
        Physics2D.Gravity = Vector2.Zero;
        var ball = Ball(Vector2.Zero);
        ball.Mass = 2f;

        // An impulse is divided by the mass at once, 4 / 2 = 2, so the velocity is readable before
        // any step has run.
        ball.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        Assert.Equal(2f, ball.Velocity.X, 5);

        // A force of 12 on mass 2 accelerates by 6, which gives 0.1 after one step of 1/60 s. With
        // four sub-steps, a force cleared after the first of them would give only 0.025.
        ball.AddForce(new Vector2(0, 12));
        Simulate(1);
        Assert.Equal(6f * Step, ball.Velocity.Y, 5);
        Simulate(1);
        Assert.Equal(6f * Step, ball.Velocity.Y, 5); // cleared after its step

        ball.AddTorque(1f, ForceMode2D.Impulse);
        Assert.True(ball.AngularVelocity > 0f);
    }

    [Fact]
    public void Forces_on_kinematic_or_disabled_bodies_are_ignored_and_non_finite_ones_are_refused()
    {
        using var host = new HeadlessHost();
        // Capture has to start before the bad force is applied, as the error is looked up in this
        // log at the end.
        using var log = Log.Capture();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var kin = Ball(Vector2.Zero);
        kin.BodyType = RigidbodyType2D.Kinematic;
        kin.AddForce(new Vector2(10, 0), ForceMode2D.Impulse);
        var off = Ball(new Vector2(3, 0));
        off.Enabled = false;
        off.AddForce(new Vector2(10, 0), ForceMode2D.Impulse);
        var ball = Ball(new Vector2(-3, 0));
        // This body is dynamic and enabled, so only the NaN can be the reason for refusal. Had it
        // been let in, the velocity and then the position would become NaN and the comparison
        // below would fail.
        ball.AddForce(new Vector2(float.NaN, 0), ForceMode2D.Impulse);

        Simulate(10);

        Assert.Equal(Vector2.Zero, Pos(kin));
        Assert.Equal(new Vector2(3, 0), Pos(off));
        Assert.Equal(new Vector2(-3, 0), Pos(ball));
        Assert.True(log.Has(LogLevel.Error, "Ignored a non-finite force <NaN, 0> on 'Ball'"));
    }

    [Fact]
    public void A_kinematic_body_moved_over_a_step_pushes_what_is_in_its_way_and_keeps_its_own_velocity()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var paddle = Ball(Vector2.Zero, 1f, "Paddle");
        paddle.BodyType = RigidbodyType2D.Kinematic;
        // With radii 1 and 0.5 the two touch at a distance of 1.5, so there is a gap of 0.7 that
        // the paddle closes after about seven steps.
        var ball = Ball(new Vector2(2.2f, 0), 0.5f, "Ball");

        for (var i = 1; i <= 30; i++)
        {
            // A target is given before each step. Moving 0.1 in 1/60 s amounts to 6 units per
            // second, yet the paddle's own Velocity must still read zero at the end.
            paddle.MovePosition(new Vector2(i * 0.1f, 0));
            paddle.MoveRotation(i * 3f);
            Physics2D.Simulate(Step);
        }

        Assert.Equal(3f, Pos(paddle).X, 1e-3f);
        Assert.Equal(90f, paddle.Transform.Rotation, 0.1f);
        Assert.Equal(Vector2.Zero, paddle.Velocity);
        // The paddle ends at 3, so a ball in front of it is at 4.5 or beyond; 4.4 leaves room for
        // slight overlap.
        Assert.True(Pos(ball).X > 4.4f, $"ball at {Pos(ball)}"); // pushed ahead of the paddle
    }

    [Fact]
    public void Freeze_rotation_keeps_an_off_centre_hit_from_turning_the_body()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var free = Ball(Vector2.Zero);
        var frozen = Ball(new Vector2(5, 0));
        frozen.FreezeRotation = true;

        // Both hits land 0.5 to the right of their body's centre, so the turning effect would be
        // the same if rotation were not frozen.
        free.AddForceAtPosition(new Vector2(0, 1), new Vector2(0.5f, 0), ForceMode2D.Impulse);
        frozen.AddForceAtPosition(new Vector2(0, 1), new Vector2(5.5f, 0), ForceMode2D.Impulse);
        Simulate(30);

        Assert.True(free.Transform.Rotation > 10f);
        Assert.Equal(0f, frozen.Transform.Rotation);
        // Freezing rotation must not change the straight-line part of the hit.
        Assert.Equal(free.Velocity.Y, frozen.Velocity.Y, 4);
    }

    [Fact]
    public void Linear_damping_slows_a_body_down()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var ball = Ball(Vector2.Zero);
        ball.LinearDamping = 2f;
        ball.Velocity = new Vector2(10, 0);
        Simulate(60);
        // The range is wide because damping applied step by step only approximates the
        // exponential.
        Assert.InRange(ball.Velocity.X, 1f, 2f); // about 10·e^-2 = 1.35
    }

    [Fact]
    public void With_auto_simulation_off_nothing_moves_until_simulate_is_called()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        var ball = Ball(new Vector2(0, 10));
        // The host runs 30 steps here, and the exact comparison shows that none of them reached
        // the physics.
        host.Step(30);
        Assert.Equal(10f, Pos(ball).Y);

        Physics2D.Simulate(Step);
        Assert.True(Pos(ball).Y < 10f);
    }

    /// <summary>
    /// Runs the same fall in two hosts, one after the other, and compares the positions exactly.
    /// That works only if automatic stepping uses the same step length and the same number of steps
    /// as Simulate.
    /// </summary>
    [Fact]
    public void Auto_simulation_steps_once_per_fixed_step_exactly_like_simulate()
    {
        Vector2 auto, manual;
        using (var host = new HeadlessHost())
        {
            var ball = Ball(new Vector2(0, 10));
            host.Step(45);
            auto = Pos(ball);
        }
        using (var host = new HeadlessHost())
        {
            Physics2D.AutoSimulation = false;
            var ball = Ball(new Vector2(0, 10));
            Simulate(45);
            manual = Pos(ball);
        }
        Assert.Equal(manual, auto);
        // Two balls that never moved would also be equal. In 45 steps the fall is about 2.8, so
        // the ball should be near 7.2.
        Assert.True(auto.Y < 9f);
    }

    [Fact]
    public void Physics_stands_still_while_time_is_stopped()
    {
        using var host = new HeadlessHost();
        var ball = Ball(new Vector2(0, 10));
        // AutoSimulation stays on in this test, so the zero time scale is the only thing holding
        // the ball in place.
        Time.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(10f, Pos(ball).Y);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Simulate_refuses_a_step_that_is_not_a_positive_number(float step)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        Physics2D.AutoSimulation = false;
        var ball = Ball(new Vector2(0, 10));

        // NaN needs its own attention: a test such as step <= 0 is false for it. Each refused
        // value must return false, move nothing and log an error.
        Assert.False(Physics2D.Simulate(step));

        Assert.Equal(10f, Pos(ball).Y);
        Assert.True(log.Has(LogLevel.Error, $"Physics2D.Simulate needs a positive number of seconds, got {step}"));
    }

    [Fact]
    public void The_same_setup_stepped_twice_gives_identical_positions()
    {
        // Builds the scene from nothing in a host of its own. Being static, the function captures
        // nothing, so the two runs share no local state.
        static (Vector2[] pos, float[] rot) Run()
        {
            using var host = new HeadlessHost();
            Physics2D.AutoSimulation = false;
            Container();
            var toys = FillContainer(24);
            var box = new GameObject("Box");
            box.Transform.Position = new Vector3(0.3f, 2.5f, 0);
            box.AddComponent<BoxCollider2D>().EdgeRadius = 0.1f;
            toys.Add(box.AddComponent<Rigidbody2D>());
            // A strong kick makes for many collisions, in which a small difference between the
            // runs would tend to grow.
            toys[3].AddForce(new Vector2(30, 10), ForceMode2D.Impulse);
            Simulate(300);
            // ToArray reads the poses now; a lazy query would only be evaluated after the host has
            // been disposed.
            return (toys.Select(Pos).ToArray(), toys.Select(t => t.Transform.Rotation).ToArray());
        }

        var first = Run();
        var second = Run();
        // Compared without tolerance, because the rule is identical results, not similar ones.
        Assert.Equal(first.pos, second.pos);
        Assert.Equal(first.rot, second.rot);
    }
}

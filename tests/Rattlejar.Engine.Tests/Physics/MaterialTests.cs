/*
 * Checks that friction and bounciness reach bodies already in the simulation, judged by how the
 * bodies move and not by reading the values back. The slope tests share BoxesOnSlope and tell
 * sliding from gripping by speed: above 1 is sliding, below 0.05 is at rest. The bounce test
 * measures how high a dropped ball returns. Each simulating test turns AutoSimulation off first,
 * so only its own steps advance the world.
 */
using System.Numerics;
using Rattlejar.Engine;
using static Rattlejar.Engine.Tests.Physics.PhysicsWorld;

namespace Rattlejar.Engine.Tests.Physics;

public class MaterialTests
{
    /// <summary>A 20° slope and two boxes resting on it, both using <paramref name="mat"/>.</summary>
    private static (Rigidbody2D a, Rigidbody2D b) BoxesOnSlope(PhysicsMaterial2D mat)
    {
        var slope = Static<BoxCollider2D>(Vector2.Zero, "Slope");
        slope.Size = new Vector2(40, 1);
        slope.Transform.Rotation = -20f;
        Rigidbody2D Box(float x)
        {
            var go = new GameObject("Box");
            var up = Mathf.Rotate(new Vector2(0, 1), -20f);
            var along = Mathf.Rotate(new Vector2(1, 0), -20f);
            // The slope's top face is 0.5 from its centre line, so 1.0 along the tilted normal
            // leaves 0.5 for the box's lower half. The tilt runs down towards positive x: the
            // boxes at -6 and -2 have over 20 units to slide before the end at 20.
            go.Transform.Position = new Vector3(along * x + up * 1.0f, 0);
            go.Transform.Rotation = -20f;
            go.AddComponent<BoxCollider2D>().SharedMaterial = mat;
            return go.AddComponent<Rigidbody2D>();
        }
        return (Box(-6), Box(-2));
    }

    [Fact]
    public void Changing_a_shared_material_reaches_every_collider_using_it_and_their_running_contacts()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        var ice = new PhysicsMaterial2D("Ice", 0f, 0f);
        var (a, b) = BoxesOnSlope(ice);
        Simulate(60);
        Assert.True(a.Velocity.Length() > 1f && b.Velocity.Length() > 1f); // sliding

        ice.Friction = 1f; // sqrt(1 × 0.4) = 0.63 > tan 20° = 0.36: they grip
        Simulate(90);
        Assert.True(a.Velocity.Length() < 0.05f, $"still sliding at {a.Velocity}");
        Assert.True(b.Velocity.Length() < 0.05f, $"still sliding at {b.Velocity}");
    }

    [Fact]
    public void Assigning_another_material_takes_effect_at_once()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        var grip = new PhysicsMaterial2D("Grip", 1f, 0f);
        var (a, _) = BoxesOnSlope(grip);
        Simulate(60);
        Assert.True(a.Velocity.Length() < 0.05f);

        // Only box a gets the new material; b still holds the shared grip.
        a.GetComponent<Collider2D>()!.SharedMaterial = new PhysicsMaterial2D("Ice", 0f, 0f);
        Simulate(30);
        Assert.True(a.Velocity.Length() > 1f);
    }

    [Theory]
    [InlineData(0f, 0f, 0.1f)]
    [InlineData(0.8f, 1.2f, 2.2f)]
    public void Bounciness_sets_how_high_a_dropped_ball_comes_back(float bounciness, float minHeight, float maxHeight)
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        var ground = Static<BoxCollider2D>(new Vector2(0, -0.5f), "Ground");
        ground.Size = new Vector2(10, 1);
        var ball = Ball(new Vector2(0, 3.5f)); // falls 3 units before it touches
        var mat = new PhysicsMaterial2D("Rubber");
        ball.GetComponent<Collider2D>()!.SharedMaterial = mat;
        mat.Bounciness = bounciness; // changed after assignment: still reaches the fixture

        Simulate(50); // past the first impact
        var peak = 0f;
        // Takes off the radius, so the peak is the height of the ball's underside. Bounciness 0.8
        // keeps 0.8 of the speed and so 0.64 of the height: 3 × 0.64 = 1.92, inside 1.2 to 2.2.
        // Starting at 0 keeps a ball sunk slightly into the ground within the lower bound.
        for (var i = 0; i < 60; i++) { Physics2D.Simulate(Step); peak = MathF.Max(peak, Pos(ball).Y - 0.5f); }
        Assert.InRange(peak, minHeight, maxHeight);
    }

    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.4f, 1.5f)]
    [InlineData(0.4f, -0.1f)]
    public void Material_values_out_of_range_are_refused(float friction, float bounciness)
    {
        var mat = new PhysicsMaterial2D("Bad");
        // Either setter may throw; the 0.4 rows get past Friction and test Bounciness. NaN has its
        // own row because it fails every ordered comparison, so a plain "less than 0" check would
        // let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => { mat.Friction = friction; mat.Bounciness = bounciness; });
    }
}

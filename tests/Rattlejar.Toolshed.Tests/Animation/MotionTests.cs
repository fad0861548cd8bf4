/*
 * Checks three components that change a transform over game time: Rotate, LinearMovement and
 * ScaleOnCurve. Each test sets the component's fields before the first step, advances a counted
 * number of frames and compares the transform with a value worked out by hand. A frame is 1/64 s,
 * so 32 frames make half a second and 64 exactly one. Setting Time.TimeScale to 0 stands for a
 * pause, during which the host still steps frames.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Animation;

/// <summary>Constant rotation and movement, and the curve-driven scale.</summary>
public class MotionTests
{
    private const float F = ToolshedHost.Frame;

    /// <summary>
    /// The child keeps its own local values, so it starts with a world rotation of 90 and a world
    /// scale of 2; mixing up local and world space, or applying the parent's scale, then changes
    /// the result.
    /// </summary>
    private static GameObject UnderTurnedParent(string name)
    {
        var parent = new GameObject("Parent");
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    [Theory]
    [InlineData(Space.Self)]
    [InlineData(Space.World)]
    public void Rotate_turns_by_the_z_rate_in_game_time_and_stands_still_while_paused(Space space)
    {
        using var host = ToolshedHost.Create();
        var go = UnderTurnedParent("Fan");
        var rotate = go.AddComponent<Rotate>();
        // Only z may count: 64 degrees per second for half a second is 32, or 122 in the world
        // with the parent's 90. The large x and y rates would expose a mix-up.
        rotate.angularVelocity = new Vector3(500f, 500f, 64f);
        rotate.space = space;

        host.Step(32);
        Assert.Equal(32f, go.Transform.LocalRotation, 1e-3f);
        Assert.Equal(122f, go.Transform.Rotation, 1e-3f);

        Time.TimeScale = 0f;
        host.Step(10);
        Time.TimeScale = 1f;
        // Time runs again before the component is disabled, so the second standstill is due to
        // Enabled alone.
        rotate.Enabled = false; // the fan switches it off
        host.Step(10);
        Assert.Equal(32f, go.Transform.LocalRotation, 1e-3f);
    }

    [Fact]
    public void A_random_start_adds_the_rate_times_360_times_the_third_of_three_draws()
    {
        using var host = ToolshedHost.Create();
        // Draws the sequence in advance, then seeds again so that the component receives the same
        // values; the fourth draw is kept to count how many it used.
        GameRandom.InitState(1234);
        _ = GameRandom.Value;
        _ = GameRandom.Value;
        var rz = GameRandom.Value;
        var after = GameRandom.Value;

        GameRandom.InitState(1234);
        var go = new GameObject("Wheel");
        go.Transform.LocalRotation = 10f;
        var rotate = go.AddComponent<Rotate>();
        rotate.angularVelocity = new Vector3(3f, 5f, -2f);
        rotate.startRandom = true;
        host.Step();

        // The last term is the first frame's ordinary turn, which follows the random start within
        // the same step. The angles are compared without wrapping.
        Assert.Equal(10f - 2f * 360f * rz - 2f * F, go.Transform.LocalRotation, 1e-3f);
        Assert.Equal(after, GameRandom.Value); // x, y and z each drew once
    }

    [Theory]
    [InlineData(Space.Self, 0f, 1f)]   // along its own axes: turned with the parent, not scaled
    [InlineData(Space.World, 1f, 0f)]
    public void Linear_movement_moves_by_the_velocity_per_second_of_game_time(Space space, float ex, float ey)
    {
        using var host = ToolshedHost.Create();
        var go = UnderTurnedParent("Cloud");
        var move = go.AddComponent<LinearMovement>();
        move.velocity = new Vector3(2f, 0f, 0f);
        move.space = space;

        // Half a second at 2 units per second is 1 unit; if the parent's scale applied, the Self
        // case would give 2.
        host.Step(32);
        var p = go.Transform.Position;
        Assert.Equal(ex, p.X, 1e-4f);
        Assert.Equal(ey, p.Y, 1e-4f);

        Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(p, go.Transform.Position);
    }

    [Fact]
    public void Scale_on_curve_follows_its_curve_disables_on_the_first_frame_past_its_time_and_replays_from_the_start()
    {
        using var host = ToolshedHost.Create();
        var go = new GameObject("Pop");
        var scale = go.AddComponent<ScaleOnCurve>();
        scale.curveTime = 1f;
        scale.maxScale = 3f;
        scale.globalScale = AnimationCurve.Linear(0f, 0f, 1f, 2f);

        host.Step(16);
        Assert.Equal(new Vector3(1.5f), go.Transform.LocalScale); // curve(0.25) = 0.5, × 3
        // 1/64 is exact in binary, so 64 frames add up to exactly 1 and the end itself can be
        // tested. The scale of 6 shows that maxScale multiplies the curve and does not cap it.
        host.Step(48); // lifeTime exactly 1: still running
        Assert.True(scale.Enabled);
        Assert.Equal(new Vector3(6f), go.Transform.LocalScale);
        host.Step();
        Assert.False(scale.Enabled);
        host.Step(5);
        // The five extra frames add nothing to lifeTime once the component is disabled.
        Assert.Equal(1f + F, scale.lifeTime);

        // Replay has to enable the component again as well as reset its time, or the 32 frames
        // below would leave the scale at 6.
        scale.Replay();
        Assert.Equal(0f, scale.lifeTime);
        host.Step(32);
        Assert.Equal(new Vector3(3f), go.Transform.LocalScale);
        Assert.True(scale.Enabled);
    }

    [Fact]
    public void Scale_on_curve_per_axis_uses_one_curve_per_axis_and_a_zero_curve_time_ends_at_once_even_when_paused()
    {
        using var host = ToolshedHost.Create();
        var go = new GameObject("Stretch");
        var scale = go.AddComponent<ScaleOnCurve>();
        scale.perAxis = true;
        scale.maxScale = 2f;
        scale.xScale = AnimationCurve.Linear(0f, 1f, 1f, 2f);
        scale.yScale = AnimationCurve.Constant(0.5f);
        scale.zScale = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        scale.curveTime = 2f;
        // One second of two puts the curves at 0.5: 1.5, 0.5 and 0.5, each doubled by maxScale.
        host.Step(64);
        Assert.Equal(new Vector3(3f, 1f, 1f), go.Transform.LocalScale);

        // With no curve time and a stopped clock, lifeTime stays 0, so a plain division would give
        // NaN; the ends 2, 0.5 and 0 are doubled instead.
        scale.curveTime = 0f;
        Time.TimeScale = 0f;
        scale.Replay();
        host.Step();
        Assert.Equal(new Vector3(4f, 1f, 0f), go.Transform.LocalScale); // the curves' ends, not 0 / 0
        Assert.False(scale.Enabled);
    }
}

/*
 * Drives three oscillating components frame by frame on a test host and compares what they produce
 * with a sine between min and max. A test creates the host, adds a component to a new object,
 * fills in its fields and then steps, because the start phase is taken from those fields when the
 * component starts. Phase is counted in cycles: 0 is the midpoint, 0.25 the maximum and 0.75 the
 * minimum. A frame lasts 1/64 s, so expected phases are exact binary fractions.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Animation;

public class OscillatorTests
{
    private const float F = ToolshedHost.Frame;

    /// <summary>
    /// Centre plus half the range times the sine of a phase in cycles. For 10..20 at 0.625 that is
    /// 15 + 5 · sin(225°) ≈ 11.46.
    /// </summary>
    private static float Sine(float min, float max, float t) => min + (max - min) / 2f + MathF.Sin(2f * MathF.PI * t) * (max - min) / 2f;

    /// <summary>
    /// In -2..4 the centre is 1 and the swing 3, so phases 0, 0.25 and 0.75 give 1, 4 and -2. The
    /// period is left unset, which is the 0 of the name.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 4f)]
    [InlineData(0.75f, -2f)]
    [InlineData(2.25f, 4f)]
    public void With_period_0_every_oscillator_stays_at_the_value_of_its_starting_phase(float phase, float expected)
    {
        using var host = ToolshedHost.Create();
        var go = new GameObject("Swinging");
        var value = go.AddComponent<Oscillator>();
        (value.min, value.max, value.offset) = (-2f, 4f, phase);
        var sent = new List<float>();
        value.setProperty.AddListener(sent.Add);
        var position = go.AddComponent<OscillatePosition>();
        (position.min, position.max, position.offset, position.axis) = (-2f, 4f, phase, OscillatePosition.Axis.Y);

        host.Step(10);

        Assert.Equal(expected, value.Value, 1e-5f);
        Assert.Equal(11, sent.Count); // once when it starts, then once a frame
        Assert.All(sent, v => Assert.Equal(expected, v, 1e-5f));
        Assert.Equal(expected, go.Transform.LocalPosition.Y, 1e-5f);
        // Compared exactly: a phase of 2.25 stays 2.25 and is not wrapped into 0..1, although its
        // value equals that of 0.25.
        Assert.Equal(phase, value.t);
        Assert.Equal(phase, position.t);
    }

    [Fact]
    public void The_value_advances_one_cycle_per_period_of_game_time_and_stands_still_while_paused()
    {
        using var host = ToolshedHost.Create();
        var osc = new GameObject("Swinging").AddComponent<Oscillator>();
        (osc.min, osc.max, osc.period, osc.offset) = (10f, 20f, 2f, 0.5f);
        var sent = new List<float>();
        osc.setProperty.AddListener(sent.Add);

        host.Step(16); // the frame it starts advances too: 16 frames of 1/64 s = an eighth of a cycle
        Assert.Equal(0.5f + 0.125f, osc.t, 1e-6f);
        Assert.Equal(Sine(10f, 20f, 0.625f), osc.Value, 1e-5f);
        Assert.Equal(Sine(10f, 20f, 0.5f), sent[0], 1e-5f); // the start's value

        Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(0.625f, osc.t, 1e-6f);

        // A quarter cycle is the peak, so 20 shows that a phase written by hand is used as it
        // stands, and that listeners hear it even with time stopped.
        osc.t = 0.25f;
        osc.UpdateValue(); // applies the phase without advancing it
        Assert.Equal(20f, osc.Value, 1e-5f);
        Assert.Equal(20f, sent[^1], 1e-5f);
        Assert.Equal(0.25f, osc.t);
    }

    /// <summary>
    /// Phase 0.25 of -4..4 is 4. It replaces the chosen coordinate, or is added to the start: X
    /// goes from 1 to 4 or 5, Z from 3 to 4 or 7.
    /// </summary>
    [Theory]
    [InlineData(OscillatePosition.Axis.X, false, 4f, 2f, 3f)]
    [InlineData(OscillatePosition.Axis.Y, false, 1f, 4f, 3f)]
    [InlineData(OscillatePosition.Axis.Z, false, 1f, 2f, 4f)]
    [InlineData(OscillatePosition.Axis.X, true, 5f, 2f, 3f)]
    [InlineData(OscillatePosition.Axis.Z, true, 1f, 2f, 7f)]
    public void A_position_oscillator_sets_only_its_axis_offset_from_the_start_when_asked(
        OscillatePosition.Axis axis, bool fromStart, float ex, float ey, float ez)
    {
        using var host = ToolshedHost.Create();
        var parent = new GameObject("Parent");
        // The shifted parent makes local and world X and Y differ, so a world position written by
        // mistake would fail the check.
        parent.Transform.Position = new Vector3(100f, 100f, 0f);
        var go = new GameObject("Float");
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var osc = go.AddComponent<OscillatePosition>();
        (osc.min, osc.max, osc.offset, osc.axis, osc.addLocalPositionOffsetFromStart) = (-4f, 4f, 0.25f, axis, fromStart);

        host.Step();

        Assert.Equal(new Vector3(1f, 2f, 3f), osc.startPos);
        Assert.Equal(new Vector3(ex, ey, ez), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_rotation_from_350_to_10_degrees_swings_through_0_and_20_degrees_wide()
    {
        using var host = ToolshedHost.Create();
        var go = new GameObject("Pendulum");
        var osc = go.AddComponent<OscillateRotation>();
        (osc.min, osc.max, osc.period) = (350f, 10f, 1f);
        float lowest = float.MaxValue, highest = float.MinValue;
        var crossedZero = false;
        // 64 frames are one full period of 1 s, so both ends of the swing are reached. Plain
        // interpolation from 350 down to 10 would pass 180 and break the limit below.
        for (var i = 0; i < 64; i++)
        {
            host.Step();
            var a = Mathf.DeltaAngle(0f, go.Transform.LocalRotation); // -180..180 around 0
            lowest = MathF.Min(lowest, a);
            highest = MathF.Max(highest, a);
            // Neighbouring frames differ by at most about 0.98 degrees (20 · sin(π/64)), so the
            // swing cannot step over this one-degree window.
            crossedZero |= MathF.Abs(a) < 0.5f;
            Assert.True(MathF.Abs(a) <= 10.001f, $"{go.Transform.LocalRotation} is outside 350..10");
        }
        Assert.True(crossedZero);
        Assert.Equal(20f, highest - lowest, 0.01f);
    }

    /// <summary>
    /// 1.75 is clamped to 1, the midpoint 45; wrapped to 0.75 it would give 0. For -0.5 the value
    /// is 45 with or without clamping, so there the check of t tells them apart.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f, 45f)]
    [InlineData(0.25f, 0.25f, 90f)]
    [InlineData(1.75f, 1f, 45f)]
    public void A_rotation_starts_at_its_offset_clamped_to_one_cycle(float startOffset, float t, float expected)
    {
        using var host = ToolshedHost.Create();
        var go = new GameObject("Pendulum");
        var osc = go.AddComponent<OscillateRotation>();
        (osc.min, osc.max, osc.startOffset, osc.period) = (0f, 90f, startOffset, 0f);
        host.Step();
        Assert.Equal(t, osc.t);
        Assert.Equal(expected, osc.Value, 1e-4f);
        Assert.Equal(expected, go.Transform.LocalRotation, 1e-4f);
    }

    [Theory]
    [InlineData(OscillateRotation.Axis.X)]
    [InlineData(OscillateRotation.Axis.Y)]
    public void A_rotation_about_x_or_y_is_worked_out_but_leaves_the_z_turn_alone(OscillateRotation.Axis axis)
    {
        using var host = ToolshedHost.Create();
        var go = new GameObject("Pendulum");
        // A turn other than 0 and 90 shows that nothing was written, while Value still reaches 90
        // at phase 0.25.
        go.Transform.LocalRotation = 30f;
        var osc = go.AddComponent<OscillateRotation>();
        (osc.min, osc.max, osc.startOffset, osc.period, osc.axis) = (0f, 90f, 0.25f, 0f, axis);
        host.Step();
        Assert.Equal(90f, osc.Value, 1e-4f);
        Assert.Equal(30f, go.Transform.LocalRotation);
    }
}

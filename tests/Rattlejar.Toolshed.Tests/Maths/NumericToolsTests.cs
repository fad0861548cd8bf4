/*
 * Checks the numeric helpers on inputs small enough to work out by hand: the PID controller, the
 * spring followers, weighted choice and random directions. The spring tests pass the velocity by
 * reference, since it carries the motion from one step to the next. Tests that use the engine's
 * frame time or unseeded random picks create a host first and dispose it at the end; the others
 * are plain arithmetic.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Maths;

public class NumericToolsTests
{
    [Fact]
    public void PID_sums_the_proportional_integral_and_derivative_terms()
    {
        var pid = new PID(1f, 0.5f, 0.1f);
        Assert.Equal(14.5f, pid.Step(10f, 0f, 0.5f), 1e-5f); // 10 + 0.5*5 + 0.1*20 (derivative from a last error of 0)
        Assert.Equal(9.2f, pid.Step(10f, 4f, 0.5f), 1e-5f);  // 6 + 0.5*8 + 0.1*(-8)
        // Both values carry over between steps: the integral is 10*0.5 + 6*0.5 = 8 and the last
        // error is 10 - 4 = 6.
        Assert.Equal((8f, 6f), (pid.integral, pid.lastError));
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 20f, 10f)] // v += 10*4*0.5; x += v*0.5
    [InlineData(5f, 5f, 2.5f)]                      // velocity limited
    public void Oscillate_takes_one_semi_implicit_step(float maxSpeed, float expectedVelocity, float expectedValue)
    {
        var v = 0f;
        // An infinite limit selects the overload without a speed limit, so the first row covers
        // that one. With a limit of 5, the new velocity of 20 is cut to 5 before the move, giving
        // 5*0.5 = 2.5.
        var x = float.IsPositiveInfinity(maxSpeed)
            ? HarmonicOscillation.Oscillate(0f, 10f, ref v, 4f, 0.5f)
            : HarmonicOscillation.Oscillate(0f, 10f, ref v, 4f, maxSpeed, 0.5f);
        Assert.Equal((expectedVelocity, expectedValue), (v, x));
    }

    [Fact]
    public void Damped_followers_settle_on_the_target_and_angles_take_the_short_way()
    {
        float x = 0f, v = 0f;
        for (var i = 0; i < 600; i++) x = HarmonicOscillation.OscillateDamped(x, 10f, ref v, 50f, 1f, 1f / 60f);
        Assert.Equal(10f, x, 1e-3f);

        var av = 0f;
        var a = HarmonicOscillation.OscillateAngle(350f, 10f, ref av, 1f, 0.5f);
        Assert.Equal((10f, 355f), (av, a)); // +20 degrees the short way, not -340
        float b = 350f, bv = 0f;
        for (var i = 0; i < 600; i++) b = HarmonicOscillation.OscillateAngleDamped(b, 10f, ref bv, 50f, 1f, 1f / 60f);
        // The result is not wrapped into one turn: coming from 350, the target 10 is reached as
        // 370.
        Assert.Equal(370f, b, 1e-2f);
        var cv = 0f;
        var c = HarmonicOscillation.OscillateAngleDamped(0f, 90f, ref cv, 1f, 0f, 1f, 1f);
        Assert.Equal((1f, 1f), (cv, c)); // velocity limited to the maximum speed
    }

    [Fact]
    public void A_step_of_zero_uses_the_engine_frame_time()
    {
        using var host = ToolshedHost.Create();
        // After this step the frame time is 1/64 s, so v = 64*1/64 = 1 and x = 1/64.
        host.Step();
        var v = 0f;
        var x = HarmonicOscillation.Oscillate(0f, 64f, ref v, 1f, 0f);
        Assert.Equal(1f, v, 1e-5f);
        Assert.Equal(1f / 64f, x, 1e-6f);
    }

    [Theory]
    [InlineData(new[] { 1f, 1f }, 0.5f, 1)]  // the running sum must exceed the draw
    [InlineData(new[] { 1f, 1f }, 0.49f, 0)]
    [InlineData(new[] { 0f, 1f }, 0f, 1)]
    [InlineData(new[] { 0f, 1f }, 1f, 1)]
    [InlineData(new[] { 3f, 1f }, 0.74f, 0)]
    [InlineData(new[] { 3f, 1f }, 0.76f, 1)]
    [InlineData(new[] { 1f, 0f, 0f }, 1f, 2)] // nothing passes the draw: the last index
    public void Weighted_choice_returns_the_first_index_whose_running_sum_exceeds_the_draw(float[] weights, float draw, int expected)
    {
        // The draw is scaled by the sum of the weights: with 3 and 1, 0.74 becomes 2.96, still
        // below 3, while 0.76 becomes 3.04 and passes on to index 1.
        Assert.Equal(expected, RandomUtils.PickWeightedRandom(weights.Length, i => weights[i], draw));
    }

    [Fact]
    public void Weighted_choice_falls_back_to_uniform_when_all_weights_are_zero()
    {
        using var host = ToolshedHost.Create();
        var counts = new int[3];
        for (var i = 0; i < 3000; i++) counts[RandomUtils.PickWeightedRandom(new[] { 0f, 0f, 0f })]++;
        // Each index expects 1000 hits; a margin of 150 is more than five standard deviations
        // (about 26), so chance alone hardly fails this.
        Assert.All(counts, n => Assert.InRange(n, 850, 1150));
        Assert.Equal(0, RandomUtils.PickWeightedRandom(0, _ => 1f));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(1, RandomUtils.PickWeightedRandom(new List<float> { 0f, 1f })));
    }

    [Fact]
    public void Directions_on_the_unit_circle_have_length_one_and_point_everywhere()
    {
        using var host = ToolshedHost.Create();
        var dirs = Enumerable.Range(0, 400).Select(_ => RandomUtils.OnUnitCircle()).ToList();
        Assert.All(dirs, d => Assert.Equal(1f, d.Length(), 1e-5f));
        Assert.Equal(4, dirs.Select(d => (Math.Sign(d.X), Math.Sign(d.Y))).Distinct().Count());
    }
}

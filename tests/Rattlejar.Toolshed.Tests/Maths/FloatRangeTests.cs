/*
 * Tests FloatRange, a min and max pair, for interpolation, clamping and random picks, including a
 * range whose min lies above its max.
 */
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Maths;

public class FloatRangeTests
{
    /// <summary>
    /// Progress 0.25 gives 2 + 0.25 * 4 = 3; progress outside 0 to 1 stops at the nearer bound.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 3f)]
    [InlineData(1f, 6f)]
    [InlineData(2f, 6f)]   // progress clamped
    [InlineData(-1f, 2f)]
    public void The_interpolated_point_clamps_its_progress(float t, float expected)
    {
        Assert.Equal(expected, new FloatRange(2f, 6f).GetInterpolatedPoint(t));
    }

    [Theory]
    [InlineData(2f, 6f, 1f, 2f)]
    [InlineData(2f, 6f, 7f, 6f)]
    [InlineData(2f, 6f, 4f, 4f)]
    [InlineData(5f, 1f, 4.9f, 5f)] // min above max: below min gives min...
    [InlineData(5f, 1f, 5f, 1f)]   // ...every other value gives max
    [InlineData(5f, 1f, 9f, 1f)]
    public void Clamp_tests_the_minimum_first(float min, float max, float value, float expected)
    {
        Assert.Equal(expected, new FloatRange(min, max).Clamp(value));
    }

    [Fact]
    public void Random_points_spread_over_the_whole_range()
    {
        using var host = ToolshedHost.Create();
        var range = new FloatRange(-1f, 3f);
        var points = Enumerable.Range(0, 2000).Select(_ => range.GetRandomPoint()).ToList();
        Assert.All(points, p => Assert.InRange(p, -1f, 3f));
        // The mean of a uniform draw here is 1 with a standard error near 0.026 over 2000 points,
        // so this band leaves ample room for chance.
        Assert.InRange(points.Average(), 0.85f, 1.15f);
        Assert.True(points.Min() < -0.9f && points.Max() > 2.9f);
    }
}

/*
 * Checks that the Poisson disc sampler spreads points over a rectangle without crowding or gaps,
 * honours a caller's filter and refuses unusable sizes. The tests draw either a single sample or
 * the whole sequence, and turn the sequence into a list so that it runs to its end before anything
 * is asserted. A host is created before any sampling; the constructor checks need none.
 */
using System.Numerics;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Maths;

public class PoissonDiscSamplerTests
{
    [Fact]
    public void Samples_stay_inside_keep_their_distance_and_fill_the_whole_area()
    {
        using var host = ToolshedHost.Create();
        var sampler = new PoissonDiscSampler(20f, 10f, 1f, 2f);
        var points = sampler.Samples().ToList();

        Assert.All(points, p => Assert.True(p.X >= 0 && p.X <= 20 && p.Y >= 0 && p.Y <= 10, p.ToString()));
        // Compares each pair once. The squared distance is held against the squared minimum
        // radius, 1, with a little slack for float rounding.
        for (var i = 0; i < points.Count; i++)
            for (var j = i + 1; j < points.Count; j++)
                Assert.True(Vector2.DistanceSquared(points[i], points[j]) >= 1f - 1e-4f, $"{points[i]} and {points[j]}");
        // The sequence ends only when no active sample is left to grow from, so the count has to
        // be zero once the list is built.
        Assert.Equal(0, sampler.ActiveCount);
        // A retired sample does not end the sequence early: no spot of the area is far from every sample.
        for (var x = 0.5f; x < 20f; x += 1f)
            for (var y = 0.5f; y < 10f; y += 1f)
                Assert.Contains(points, p => Vector2.Distance(p, new Vector2(x, y)) < 2.5f);
    }

    [Fact]
    public void The_filter_decides_which_points_are_kept()
    {
        using var host = ToolshedHost.Create();
        var sampler = new PoissonDiscSampler(10f, 10f, 0.5f, 1f);
        var points = sampler.Samples(p => p.X < 5f).ToList();
        Assert.True(points.Count > 30);
        Assert.All(points, p => Assert.True(p.X < 5f));
    }

    [Fact]
    public void A_filter_that_rejects_everything_gives_nothing()
    {
        using var host = ToolshedHost.Create();
        var sampler = new PoissonDiscSampler(10f, 10f, 1f, 2f);
        var asked = 0;
        // The rejected point is never stored, so the call has to give up by itself; the counter
        // pins that bound at 31 filter calls.
        Assert.Null(sampler.Sample(_ => { asked++; return false; }));
        Assert.Equal(31, asked);
        Assert.Empty(sampler.Samples(_ => false));
    }

    [Fact]
    public void Impossible_areas_and_radii_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new PoissonDiscSampler(0f, 10f, 1f, 2f));
        Assert.Throws<ArgumentException>(() => new PoissonDiscSampler(10f, 10f, 0f, 2f));
        // The minimum radius, third, may not exceed the maximum, fourth.
        Assert.Throws<ArgumentException>(() => new PoissonDiscSampler(10f, 10f, 2f, 1f));
    }
}

/*
 * Checks two curve types that turn control points into a position for a progress between 0 and 1.
 * The Bezier curve uses three points and caches its approximate length, while the Catmull-Rom
 * spline runs through its inner points, its shape set by alpha and tension. Expected positions
 * come from evaluating the formulas by hand on simple points and are compared within a small
 * distance. Refused input is checked through the exception type and, where given, its message.
 */
using System.Numerics;

namespace Rattlejar.Toolshed.Tests.Maths;

public class SplineTests
{
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_bezier_curve_needs_three_points(int count)
    {
        var points = Enumerable.Range(0, count).Select(i => new Vector2(i, 0)).ToList();
        var e = Assert.Throws<ArgumentException>(() => new BezierCurve(points));
        Assert.Equal("Need at least three control points to make a curve", e.Message);

        var curve = new BezierCurve(new[] { Vector2.Zero, Vector2.One, new Vector2(2, 0) });
        Assert.Throws<ArgumentException>(() => curve.SetControlPoints(points));
        // The three points from the constructor remain, so the count is checked before anything
        // could be left half replaced.
        Assert.Equal(3, curve.controlPoints.Count); // a refused set changes nothing
    }

    [Fact]
    public void A_bezier_curve_is_quadratic_in_its_first_three_points_with_clamped_progress()
    {
        var p0 = new Vector2(0, 0); var p1 = new Vector2(1, 2); var p2 = new Vector2(2, 0);
        // The fourth point is far away, so any influence on the curve would show in the positions
        // below.
        var curve = new BezierCurve(new[] { p0, p1, p2, new Vector2(50, 50) });
        Near(p0, curve.Interpolate(0f));
        Near(p2, curve.Interpolate(1f));
        // At 0.5 the weights are 0.25, 0.5 and 0.25, giving (1, 1); at 0.25 they are 0.5625, 0.375
        // and 0.0625, giving (0.5, 0.75).
        Near(new Vector2(1, 1), curve.Interpolate(0.5f));
        Near(new Vector2(0.5f, 0.75f), curve.Interpolate(0.25f));
        Near(p2, curve.Interpolate(3f));
        Near(p0, curve.Interpolate(-1f));
    }

    [Fact]
    public void The_bezier_length_is_cached_until_the_points_change()
    {
        var points = new List<Vector2> { new(0, 0), new(1, 0), new(2, 0) };
        var curve = new BezierCurve(points);
        Assert.Equal(2f, curve.ApproxLength, 1e-4f);
        points[2] = new Vector2(100, 0); // the curve holds its own copy
        Assert.Equal(2f, curve.ApproxLength, 1e-4f);

        // New points must drop the cached length, or the old 2 would come back instead of 6.
        curve.SetControlPoints(new[] { new Vector2(0, 0), new Vector2(0, 3), new Vector2(0, 6) });
        Assert.Equal(6f, curve.ApproxLength, 1e-4f);

        var arc = new BezierCurve(new[] { new Vector2(0, 0), new Vector2(1, 2), new Vector2(2, 0) });
        // The length is summed over straight chords, which cut the bends, so it may fall short of
        // the arc but not exceed it.
        Assert.InRange(arc.ApproxLength, 2.9f, 2.96f); // a little under the true arc length of 2.958
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_spline_through_corners_passes_through_every_corner(float alpha)
    {
        var corners = new[] { new Vector2(0, 0), new Vector2(3, 1), new Vector2(4, 5), new Vector2(1, 6) };
        var spline = CatmullRomSpline.CreateCurveThroughCorners(corners);
        Assert.Equal(0.5f, spline.Alpha);
        // Alpha changes after the points were set, so the spline has to take the new value into
        // account when it is next evaluated.
        spline.Alpha = alpha;
        Assert.Equal(3, spline.SegmentCount);
        // Each of the three segments takes a third of the progress, so corner i lies at i/3
        // whatever the alpha.
        for (var i = 0; i < corners.Length; i++) Near(corners[i], spline.Interpolate(i / 3f));
    }

    [Fact]
    public void Evenly_spaced_points_on_a_line_give_a_uniform_straight_spline()
    {
        var spline = new CatmullRomSpline(0f);
        spline.SetControlPoints(Enumerable.Range(0, 5).Select(i => new Vector2(i, 2 * i)));
        // The first and last control points only shape the ends, so five points leave two
        // segments. Progress 0.25 is then halfway along the first, between (1, 2) and (2, 4).
        Assert.Equal(2, spline.SegmentCount);
        // Segments run from point 1 to point 3.
        Near(new Vector2(1, 2), spline.Interpolate(0f));
        Near(new Vector2(1.5f, 3f), spline.Interpolate(0.25f));
        Near(new Vector2(2, 4), spline.Interpolate(0.5f));
        Near(new Vector2(3, 6), spline.Interpolate(1f));
    }

    [Fact]
    public void Full_tension_flattens_the_tangents()
    {
        var points = new[] { new Vector2(-1, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 1) };
        var loose = new CatmullRomSpline(0.5f);
        loose.SetControlPoints(points);
        var tight = new CatmullRomSpline(0.5f) { Tension = 1f };
        tight.SetControlPoints(points);
        // The outer points lie above the middle ones, so the tangents slope down into the gap and
        // up out of it. Full tension makes them zero, which leaves the straight line between the
        // two points.
        Assert.True(loose.Interpolate(0.5f).Y < -0.01f); // the curve dips between the two middle points
        Near(new Vector2(0.5f, 0f), tight.Interpolate(0.5f));
    }

    [Fact]
    public void Too_few_corners_or_points_are_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => CatmullRomSpline.CreateCurveThroughCorners(new[] { Vector2.Zero }));
        Assert.Equal("Need at least two corners to create a curve", e.Message);
        var spline = new CatmullRomSpline(0.5f);
        spline.SetControlPoints(new[] { Vector2.Zero, Vector2.One, Vector2.UnitX });
        // Three points are accepted when set but give no segment, so the refusal comes only on
        // evaluation.
        Assert.Throws<InvalidOperationException>(() => spline.Interpolate(0.5f));
    }
}

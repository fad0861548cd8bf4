/*
 * Tests the geometry and number helpers of MathUtils, plus the camera viewport check and the debug
 * rectangle drawing that extend engine types. Most tests call a pure function on hand-computed
 * inputs and need no engine. Those that use random numbers, frame time, a camera or the line
 * drawer create a ToolshedHost first. Results that pass through trigonometry, roots or powers are
 * compared with a small tolerance, the others mostly exactly.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Maths;

public class MathUtilsTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Angles are in degrees and may exceed a full turn: 450 acts as 90 and takes (0, 3) to (-3,
    /// 0).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f, 0f, 1f)]
    [InlineData(1f, 0f, -90f, 0f, -1f)]
    [InlineData(2f, 1f, 180f, -2f, -1f)]
    [InlineData(0f, 3f, 450f, -3f, 0f)]
    public void Rotate_turns_anticlockwise(float x, float y, float degrees, float ex, float ey)
    {
        var r = MathUtils.Rotate(V(x, y), degrees);
        Assert.True(Vector2.Distance(V(ex, ey), r) < 1e-5f, r.ToString());
    }

    [Theory]
    [InlineData(0f, -1f, -90f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(1f, 1f, 45f)]
    public void ToDegrees_gives_the_angle_of_a_vector(float x, float y, float expected)
    {
        Assert.Equal(expected, MathUtils.ToDegrees(V(x, y)), 1e-4f);
        if (expected != 180f)
        {
            // The angle keeps only the direction, so the unit vector is scaled by the original
            // length before comparing.
            var back = MathUtils.GetAngleVector(expected) * V(x, y).Length();
            Assert.True(Vector2.Distance(V(x, y), back) < 1e-5f);
        }
    }

    /// <summary>
    /// The axes are handled separately: in the third row only y's minimum moves, to -3, while x
    /// keeps 0 to 10.
    /// </summary>
    [Theory]
    // rect (0, 0)-(10, 10); the other rect's min and max -> the result's min and max
    [InlineData(-5f, 2f, 15f, 8f, -5f, 0f, 10f, 10f)] // overhangs both sides of x: only the minimum moves
    [InlineData(2f, 2f, 15f, 12f, 0f, 0f, 15f, 12f)]
    [InlineData(2f, -3f, 8f, 8f, 0f, -3f, 10f, 10f)]
    [InlineData(2f, 2f, 8f, 8f, 0f, 0f, 10f, 10f)]
    public void Encapsulating_a_rect_moves_the_minimum_first(float oxMin, float oyMin, float oxMax, float oyMax,
        float exMin, float eyMin, float exMax, float eyMax)
    {
        var r = MathUtils.Encapsulate(Rect.MinMax(0, 0, 10, 10), Rect.MinMax(oxMin, oyMin, oxMax, oyMax));
        Assert.Equal(Rect.MinMax(exMin, eyMin, exMax, eyMax), r);
    }

    [Fact]
    public void The_bounding_rect_of_points_holds_them_all()
    {
        // No points give a zero rect instead of an exception. A single point gives an empty rect
        // at that point, which shows that the box grows from the first point and not from the
        // origin.
        Assert.Equal(new Rect(0, 0, 0, 0), MathUtils.GetBoundingRect(Array.Empty<Vector2>()));
        Assert.Equal(new Rect(3, 4, 0, 0), MathUtils.GetBoundingRect(new[] { V(3, 4) }));
        Assert.Equal(Rect.MinMax(-2, -1, 5, 7), MathUtils.GetBoundingRect(new[] { V(1, 1), V(-2, 7), V(5, -1), V(0, 0) }));
    }

    /// <summary>
    /// A rect equal to the outer one counts as contained; one side reaching past, such as 10.5
    /// against 10, is enough to fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 10f, true)]
    [InlineData(1f, 1f, 9f, 9f, true)]
    [InlineData(-1f, 1f, 9f, 9f, false)]
    [InlineData(1f, 1f, 9f, 10.5f, false)]
    public void Contains_tests_rect_inside_rect_edges_included(float xMin, float yMin, float xMax, float yMax, bool expected)
    {
        Assert.Equal(expected, MathUtils.Contains(Rect.MinMax(0, 0, 10, 10), Rect.MinMax(xMin, yMin, xMax, yMax)));
    }

    [Fact]
    public void Random_points_fall_inside_the_rect()
    {
        using var host = ToolshedHost.Create();
        var rect = Rect.MinMax(-1, 2, 3, 4);
        Assert.All(Enumerable.Range(0, 500).Select(_ => MathUtils.RandomPointWithin(rect)), p =>
            Assert.True(p.X >= -1 && p.X <= 3 && p.Y >= 2 && p.Y <= 4, p.ToString()));
    }

    /// <summary>
    /// The pattern repeats every 2 * length: 7 % 6 = 1, and 4 is past the turn, so 6 - 4 = 2. C#
    /// keeps the sign in a remainder, so -4 passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 1)]
    [InlineData(3, 3, 3)]
    [InlineData(-1, 3, -1)]
    [InlineData(0, 3, 0)]
    [InlineData(4, 3, 2)]
    [InlineData(6, 3, 0)]
    [InlineData(-4, 3, -4)] // a negative remainder stays below the length
    public void PingPongInt_bounces_between_zero_and_length(int t, int length, int expected)
    {
        Assert.Equal(expected, MathUtils.PingPongInt(t, length));
    }

    /// <summary>
    /// The remaining distance is multiplied by 2 to the power -(dt * 2^rate). Rate 1 over 1 s gives
    /// 2^-2, so a quarter of 10 remains and the result is 7.5. A negative step would give a factor
    /// of 2; the limit keeps the value where it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 1f, 5f)]
    [InlineData(0f, 10f, 1f, 1f, 7.5f)]   // rate 1: halves every half second
    [InlineData(0f, 10f, 0f, 2f, 7.5f)]
    [InlineData(4f, 10f, 0f, 0f, 4f)]
    [InlineData(4f, 10f, 0f, -1f, 4f)]    // the factor is limited to 1
    public void SmoothLerpTowards_halves_the_distance_every_two_to_the_minus_rate_seconds(float current, float target, float rate, float dt, float expected)
    {
        Assert.Equal(expected, MathUtils.SmoothLerpTowards(current, target, rate, dt), 1e-5f);
    }

    [Fact]
    public void SmoothLerpTowards_without_a_step_uses_the_frame_delta()
    {
        using var host = ToolshedHost.Create();
        host.FrameDelta = 0.25f;
        // The new delta becomes the current frame time only once a frame has run. Then 0.25 s at
        // rate 1 gives the exponent -0.5.
        host.Step();
        Assert.Equal(10f + (0f - 10f) * MathF.Pow(2f, -0.5f), MathUtils.SmoothLerpTowards(0f, 10f, 1f), 1e-5f);
    }

    /// <summary>
    /// In the last row the infinite lines do meet, at (1.5, 1.5), but beyond the ends of both
    /// segments.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 2f, 2f, 4f, 0f, true)]   // only a shared end point
    [InlineData(0f, 0f, 4f, 0f, 2f, 0f, 6f, 0f, true)]   // collinear overlap
    [InlineData(0f, 0f, 4f, 4f, 0f, 4f, 4f, 0f, true)]   // crossing
    [InlineData(0f, 0f, 4f, 0f, 2f, -1f, 2f, 0f, true)]  // T touch
    [InlineData(0f, 0f, 4f, 0f, 0f, 1f, 4f, 1f, false)]  // parallel apart
    [InlineData(0f, 0f, 1f, 0f, 2f, 0f, 3f, 0f, false)]  // collinear, disjoint
    [InlineData(0f, 0f, 1f, 1f, 3f, 0f, 2f, 1f, false)]
    public void Segment_intersection_counts_touching(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool expected)
    {
        Assert.Equal(expected, MathUtils.TestLineIntersection(V(ax, ay), V(bx, by), V(cx, cy), V(dx, dy)));
        // Swapping the segments must not change the answer; this also exercises the touching cases
        // from the other side.
        Assert.Equal(expected, MathUtils.TestLineIntersection(V(cx, cy), V(dx, dy), V(ax, ay), V(bx, by)));
    }

    [Fact]
    public void Orientation_and_left_tests_agree_on_sides()
    {
        Assert.Equal(0, MathUtils.GetPointToLineOrientation(V(0, 0), V(1, 1), V(2, 2)));
        // Here 1 means a clockwise turn and -1 an anticlockwise one, while IsLeft is positive on
        // the left. The two signs are opposite, so one can't stand in for the other.
        Assert.Equal(1, MathUtils.GetPointToLineOrientation(V(0, 0), V(1, 0), V(1, -1)));
        Assert.Equal(-1, MathUtils.GetPointToLineOrientation(V(0, 0), V(1, 0), V(1, 1)));
        Assert.True(MathUtils.IsLeft(V(0, 0), V(1, 0), V(0.5f, 1)) > 0);
        Assert.True(MathUtils.IsLeft(V(0, 0), V(1, 0), V(0.5f, -1)) < 0);
        Assert.Equal(0f, MathUtils.IsLeft(V(0, 0), V(1, 0), V(5, 0)));
        // The value is a cross product, 2 * 2 - 1 * 0 = 4, or twice the area of the triangle; only
        // its sign tells the side.
        Assert.Equal(4f, MathUtils.IsLeft(V(0, 0), V(2, 0), V(1, 2)));
        // The middle argument is the point being tested; the segment's ends are the first and the
        // last.
        Assert.True(MathUtils.onSegment(V(0, 0), V(1, 1), V(2, 2)));
        Assert.False(MathUtils.onSegment(V(0, 0), V(3, 1), V(2, 2)));
    }

    [Fact]
    public void Lines_cross_where_expected_and_parallel_ones_do_not()
    {
        // Each line is a point and a direction, not two points. They meet at twice each direction
        // vector, so the vectors' lengths do not limit the lines.
        Assert.True(MathUtils.IntersectLines(V(0, 0), V(1, 1), V(4, 0), V(-1, 1), out var hit));
        Assert.True(Vector2.Distance(V(2, 2), hit) < 1e-5f);
        // Directions of different length are still recognised as parallel, and the out value is
        // then zero, so callers must look at the returned bool first.
        Assert.False(MathUtils.IntersectLines(V(0, 0), V(1, 1), V(1, 0), V(2, 2), out var none));
        Assert.Equal(Vector2.Zero, none);
    }

    /// <summary>
    /// The projection is limited to the segment: for (-3, 4) it falls before p0, so the distance is
    /// that to (0, 0), the 5 of a 3-4-5 triangle.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 2f)]   // above the segment
    [InlineData(-3f, 4f, 5f)]  // beyond p0: distance to p0
    [InlineData(7f, 0f, 3f)]   // beyond p1
    public void Distance_to_a_segment_is_measured_to_its_nearest_point(float x, float y, float expected)
    {
        Assert.Equal(expected, MathUtils.DistanceFromPointToLine(V(0, 0), V(4, 0), V(x, y)), 1e-5f);
        // Ties the two helpers together: the point returned has to lie at the distance reported.
        var nearest = MathUtils.NearestPointOnLine(V(0, 0), V(4, 0), V(x, y));
        Assert.Equal(expected, Vector2.Distance(nearest, V(x, y)), 1e-5f);
    }

    [Fact]
    public void Distance_to_a_polyline_uses_its_open_segments()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => MathUtils.DistanceFromPointToLine(new List<Vector2>(), V(0, 0)));
        // An exact comparison, so the exception must carry no parameter name, which .NET would
        // append to the message.
        Assert.Equal("Need at least one point in line to find distance from", e.Message);
        Assert.Equal(5f, MathUtils.DistanceFromPointToLine(new[] { V(3, 4) }, V(0, 0)));
        // Projecting on a segment without length would divide zero by zero; the expected result is
        // the distance to its single point.
        Assert.Equal(5f, MathUtils.DistanceFromPointToLine(V(3, 4), V(3, 4), V(0, 0))); // zero-length segment

        var open = new[] { V(0, 0), V(10, 0), V(10, 10) };
        Assert.Equal(1f, MathUtils.DistanceFromPointToLine(open, V(9, 5)), 1e-5f);
        Assert.Equal(6f, MathUtils.DistanceFromPointToLine(open, V(4, 6)), 1e-5f); // the closing side (10,10)-(0,0), 1.41 away, is not there
    }

    [Fact]
    public void Projected_length_measures_along_the_direction()
    {
        // The direction's length is divided out, giving 3 and not 30. A zero direction yields 0
        // instead of NaN.
        Assert.Equal(3f, MathUtils.ProjectedLength(V(3, 4), V(10, 0)), 1e-5f);
        Assert.Equal(0f, MathUtils.ProjectedLength(V(3, 4), Vector2.Zero));
    }

    /// <summary>
    /// The view is 9.6 high each way from the centre and, at 1080 by 1920, 9.6 * 0.5625 = 5.4 wide
    /// each way. With the camera at z = -10, points at z = 0 lie 10 in front of it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(5.3f, 0f, 0f, true)]
    [InlineData(5.4f, 0f, 0f, false)]  // the right edge is outside (viewport x = 1)
    [InlineData(-5.4f, 0f, 0f, true)]  // the left edge is inside (viewport x = 0)
    [InlineData(0f, 9.7f, 0f, false)]
    [InlineData(0f, 0f, -10f, false)]  // level with the camera, not in front of it
    public void A_world_point_is_in_the_viewport_when_in_front_and_inside(float x, float y, float z, bool expected)
    {
        using var host = ToolshedHost.Create();
        // The width of the view follows from the screen's shape, so the x limits in the table hold
        // only for this size.
        host.SetScreenSize(1080, 1920);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        Assert.Equal(expected, cam.IsWorldPointInViewport(new Vector3(x, y, z)));
    }

    [Fact]
    public void A_debug_rect_is_drawn_as_four_sides_in_order()
    {
        using var host = ToolshedHost.Create();
        var lines = new List<(Vector3 from, Vector3 to, Color c, float t)>();
        DebugExtensions.DrawRect(Rect.MinMax(0, 0, 1, 1), 0f); // nowhere to draw: nothing happens
        // LineDrawer is a static hook; once set, it records the lines that DrawRect sends.
        DebugExtensions.LineDrawer = (a, b, c, t) => lines.Add((a, b, c, t));

        DebugExtensions.DrawRect(Rect.MinMax(1, 2, 3, 5), 7f, Color.Red, 2f);
        // Leaves out colour and duration to check the defaults, white and 0.
        DebugExtensions.DrawRect(Rect.MinMax(1, 2, 3, 5), 7f);

        // Starts at the minimum corner and goes up the left side, then along the top, down the
        // right and back. The modulo below joins the last corner to the first.
        var corners = new[] { new Vector3(1, 2, 7), new Vector3(1, 5, 7), new Vector3(3, 5, 7), new Vector3(3, 2, 7) };
        var expected = Enumerable.Range(0, 4).Select(i => (corners[i], corners[(i + 1) % 4])).ToArray();
        Assert.Equal(expected, lines.Take(4).Select(l => (l.from, l.to)));
        Assert.All(lines.Take(4), l => Assert.Equal((Color.Red, 2f), (l.c, l.t)));
        Assert.All(lines.Skip(4), l => Assert.Equal((Color.White, 0f), (l.c, l.t)));
    }
}

/*
 * Checks a polygon kept as a vertex list, from which bounds and orientation are worked out and
 * cached. Edits through its methods drop the cached values by themselves, whereas a direct change
 * to the list needs a call to SetDirty. The other tests cover containment, intersection, nearest
 * vertex and edge, random points, logging and the saved JSON. They share a few shapes from a
 * fixture, and several run a shape in both directions to show where winding matters and where it
 * does not.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;
using static Rattlejar.Toolshed.Tests.Polygons.PolygonFixture;

namespace Rattlejar.Toolshed.Tests.Polygons;

public class Polygon2DTests
{
    /// <summary>
    /// Each row holds a shape, its points and whether it counts as clockwise. Points on one line
    /// have no turn at the corner and come out as clockwise.
    /// </summary>
    public static TheoryData<string, Vector2[], bool> Orientations => new()
    {
        { "square", Square, true },
        { "square reversed", Reversed(Square), false },
        { "three collinear points", new[] { V(0, 0), V(1, 1), V(2, 2) }, true },
        { "L", L, true },
        { "L reversed", Reversed(L), false },
        { "comb reversed", Reversed(Comb), false },
        // Ties on x go to the smaller y: the corner (0, 0), between (3, 1) and (0, 2).
        { "ties on x", new[] { V(0, 2), V(3, 1), V(0, 0) }, true },
        { "ties on x reversed", new[] { V(0, 0), V(3, 1), V(0, 2) }, false },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void Orientation_is_read_at_the_extreme_corner(string shape, Vector2[] points, bool clockwise)
    {
        // The shape's name is the failure message, since the points alone would not tell which row
        // failed.
        Assert.True(new Polygon2D(points).IsClockwise == clockwise, shape);
    }

    [Fact]
    public void Construction_needs_three_points_but_copies_and_empty_polygons_have_no_minimum()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new Polygon2D(new[] { V(0, 0), V(1, 1) }));
        Assert.Equal("Need at least 3 vertices to make a polygon", e.Message);

        var empty = new Polygon2D();
        // An empty polygon is not clockwise, unlike the collinear points above: there is no corner
        // to read.
        Assert.Equal((0, false, false), (empty.NumVertices, empty.IsValid, empty.IsClockwise));
        empty.AddVertex(V(1, 1));
        var copy = new Polygon2D(empty);
        var clone = copy.Clone();
        // Changing the clone must leave the polygon it came from alone, which shows that the
        // vertex list itself is copied.
        clone.SetVertex(0, V(5, 5));
        Assert.Equal(V(1, 1), copy.GetVertex(0));
        Assert.Equal(V(5, 5), clone.GetVertex(0));
        Assert.False(clone.IsValid);
        Assert.True(new Polygon2D(Square).IsValid);
    }

    /// <summary>
    /// Each row holds an edit of the 2 by 2 square, the bounds expected afterwards as xMin, yMin,
    /// xMax, yMax, and the orientation. Scaling by (-1, 2) mirrors one axis, so it turns the
    /// winding round; a quarter turn, given in radians, keeps it. Removing (2, 2) leaves the bounds
    /// as they were, because the other corners still span them. A hole lies inside the outline, so
    /// it changes neither value.
    /// </summary>
    public static TheoryData<string, Action<Polygon2D>, float, float, float, float, bool> Edits => new()
    {
        { "translate", p => p.Translate(V(1, -1)), 1, -1, 3, 1, true },
        { "scale", p => p.Scale(V(-1, 2)), -2, 0, 0, 4, false },
        { "rotate", p => p.Rotate(MathF.PI / 2f), -2, 0, 0, 2, true },
        { "set", p => p.SetVertex(2, V(5, 5)), 0, 0, 5, 5, true },
        { "insert", p => p.InsertVertex(1, V(-1, 1)), -1, 0, 2, 2, true },
        { "add", p => p.AddVertex(V(1, -3)), 0, -3, 2, 2, true },
        { "add several", p => p.AddVertices(new[] { V(2, -1), V(1, -4) }), 0, -4, 2, 2, true },
        { "remove", p => p.RemoveVertex(2), 0, 0, 2, 2, true },
        { "hole", p => { p.Scale(V(3, 3)); p.InsertHole(new Polygon2D(new[] { V(2, 2), V(3, 2), V(3, 3) })); }, 0, 0, 6, 6, true },
        { "direct change and set dirty", p => { p.vertices.Reverse(); p.vertices[0] = V(3, 0); p.SetDirty(); }, 0, 0, 3, 2, false },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Every_edit_renews_the_cached_bounds_and_orientation(string edit, Action<Polygon2D> change,
        float xMin, float yMin, float xMax, float yMax, bool clockwise)
    {
        var p = new Polygon2D(Square);
        // Both values are read before the edit so that they are cached; without this a missed
        // renewal would go unnoticed.
        Assert.Equal(Rect.MinMax(0, 0, 2, 2), p.Bounds);
        Assert.True(p.IsClockwise);
        change(p);
        var b = p.Bounds;
        // Compared with a tolerance because rotating goes through sine and cosine, which do not
        // give exact zeros.
        Assert.True(MathF.Abs(b.xMin - xMin) < 1e-5f && MathF.Abs(b.yMin - yMin) < 1e-5f
            && MathF.Abs(b.xMax - xMax) < 1e-5f && MathF.Abs(b.yMax - yMax) < 1e-5f, $"{edit}: {b}");
        Assert.True(p.IsClockwise == clockwise, edit);
    }

    [Fact]
    public void Clearing_empties_the_bounds_and_indices_outside_the_list_are_refused_without_a_change()
    {
        var p = new Polygon2D(Square);
        Assert.Throws<ArgumentOutOfRangeException>(() => p.SetVertex(4, V(9, 9)));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.InsertVertex(5, V(9, 9)));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.RemoveVertex(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetVertex(4));
        // Checks the list as well as the bounds, so a refused edit can have changed neither the
        // data nor what is derived from it.
        Assert.Equal(Square, p.vertices);
        Assert.Equal(Rect.MinMax(0, 0, 2, 2), p.Bounds);

        p.Clear();
        // With no vertices there is nothing to measure, so reading the bounds throws instead of
        // giving an empty rectangle.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Bounds);
    }

    /// <summary>
    /// The bounds include their minimum edges and exclude their maximum ones, so (0, 0) is in the
    /// square and (2, 1) is not. The same (2, 1) is inside the L, whose bounds reach to 4. The
    /// point (3, 3) passes the bounds of the L and is turned down by its winding number.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true, true)]
    [InlineData(0f, 0f, true, true)]     // the minimum corner counts
    [InlineData(0f, 1f, true, true)]
    [InlineData(2f, 1f, false, true)]    // on the square's outline, but on its bounds' maximum edge
    [InlineData(1f, 2f, false, true)]
    [InlineData(1f, 4f, false, false)]   // on the L's outline and its bounds' maximum edge
    [InlineData(4f, 1f, false, false)]
    [InlineData(3f, 3f, false, false)]   // inside the L's bounds, outside its outline
    [InlineData(1.99f, 3.99f, false, true)]
    [InlineData(-0.01f, 1f, false, false)]
    public void Containment_needs_the_half_open_bounds_and_a_winding(float x, float y, bool inSquare, bool inL)
    {
        Assert.Equal(inSquare, new Polygon2D(Square).Contains(V(x, y)));
        // The reversed shape has the opposite winding number, so containment may only ask whether
        // the number is zero.
        Assert.Equal(inSquare, new Polygon2D(Reversed(Square)).Contains(V(x, y)));
        Assert.Equal(inL, new Polygon2D(L).Contains(V(x, y)));
        Assert.Equal(inL, new Polygon2D(Reversed(L)).Contains(V(x, y)));
    }

    [Fact]
    public void The_winding_number_counts_anticlockwise_turns()
    {
        // The sign follows the direction: the clockwise square gives -1, its reverse 1, and a
        // point outside 0.
        Assert.Equal(-1, new Polygon2D(Square).GetWindingNumber(V(1, 1)));
        Assert.Equal(1, new Polygon2D(Reversed(Square)).GetWindingNumber(V(1, 1)));
        Assert.Equal(0, new Polygon2D(Square).GetWindingNumber(V(3, 1)));
        // A pentagram winds twice round its centre.
        var star = Enumerable.Range(0, 5).Select(i => MathUtils.GetAngleVector(90f + i * 144f)).ToArray();
        // Five steps of 144 degrees add up to 720, two full turns.
        Assert.Equal(2, new Polygon2D(star).GetWindingNumber(V(0, 0)));
    }

    /// <summary>
    /// The value is the cross product (x1 - x0)*(y - y0) - (x - x0)*(y1 - y0). For the first row
    /// that is 2*1 - 1*0 = 2, for the last 0*1 - 1*3 = -3. The line has no ends: (5, 0) lies beyond
    /// the segment and still gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 0f, 1f, 1f, 2f)]
    [InlineData(0f, 0f, 2f, 0f, 5f, 0f, 0f)]
    [InlineData(0f, 0f, 2f, 0f, 1f, -1f, -2f)]
    [InlineData(0f, 0f, 0f, 3f, 1f, 1f, -3f)]
    public void IsLeft_is_positive_left_of_the_line_zero_on_it_and_negative_right(float x0, float y0, float x1, float y1,
        float x, float y, float expected)
    {
        Assert.Equal(expected, Polygon2D.IsLeft(V(x0, y0), V(x1, y1), V(x, y)));
    }

    [Fact]
    public void Random_points_lie_inside_and_a_shape_no_try_can_hit_still_returns_the_thousandth_try()
    {
        using var host = ToolshedHost.Create();
        GameRandom.InitState(99);
        var l = new Polygon2D(L);
        for (var i = 0; i < 200; i++) Assert.True(l.Contains(l.RandomPointWithin()));

        // Collinear points: a sliver with no inside at all.
        var sliver = new Polygon2D(new[] { V(0, 0), V(1, 1), V(3, 3) });
        // Draws 1000 points from the sliver's bounds and notes the value that comes after them.
        // Replaying the same seed then shows which try the polygon returned and how many it used.
        GameRandom.InitState(7);
        Vector2 last = default;
        for (var i = 0; i < 1000; i++) last = MathUtils.RandomPointWithin(Rect.MinMax(0, 0, 3, 3));
        var next = GameRandom.Value;

        GameRandom.InitState(7);
        Assert.Equal(last, sliver.RandomPointWithin());
        // If more or fewer tries had been drawn, the generator would stand elsewhere and give
        // another value.
        Assert.Equal(next, GameRandom.Value); // exactly 1000 tries were drawn
    }

    /// <summary>
    /// Only the outline counts: a segment wholly inside meets nothing, while touching an edge or a
    /// corner with one end is enough.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 1f, 1f, true)]    // crosses the left edge
    [InlineData(0.5f, 0.5f, 1.5f, 1.5f, false)] // wholly inside
    [InlineData(1f, -1f, 1f, 0f, true)]    // touches the closing edge (2, 0) to (0, 0)
    [InlineData(3f, 0f, 3f, 3f, false)]
    [InlineData(2f, 2f, 3f, 3f, true)]     // a shared corner
    public void A_segment_meets_the_polygon_when_it_touches_an_edge(float ax, float ay, float bx, float by, bool expected)
    {
        Assert.Equal(expected, new Polygon2D(Square).DoesIntersectWithLine(V(ax, ay), V(bx, by)));
    }

    /// <summary>
    /// Each rect is given as x, y, width and height. Full containment either way has no crossing
    /// edges, so it takes a point test; the third row has crossing edges only and takes the edge
    /// test.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, true)]  // the rect lies inside the polygon
    [InlineData(-1f, -1f, 10f, 10f, true)]  // the polygon lies inside the rect
    [InlineData(1.5f, -1f, 1f, 5f, true)]   // crosses an edge; neither corner nor vertex 0 inside the other
    [InlineData(5f, 5f, 1f, 1f, false)]
    [InlineData(2.5f, 2.5f, 1f, 1f, false)] // in the L's bounds, in its missing quarter
    public void A_rect_and_the_polygon_overlap(float x, float y, float w, float h, bool expected)
    {
        Assert.Equal(expected, new Polygon2D(L).DoesIntersectWithRect(new Rect(x, y, w, h)));
        var two = new Polygon2D();
        two.AddVertices(new[] { V(0, 0), V(4, 4) });
        // The diagonal from (0, 0) to (4, 4) runs through some of these rects, yet a shape without
        // an area never overlaps.
        Assert.False(two.DoesIntersectWithRect(new Rect(x, y, w, h))); // fewer than 3 vertices
    }

    [Fact]
    public void The_nearest_vertex_is_the_first_of_equal_ones_and_none_gives_minus_one()
    {
        var p = new Polygon2D(Square);
        Assert.Equal(2, p.GetNearestVertex(V(3, 3), out var d));
        Assert.Equal(MathF.Sqrt(2f), d, 1e-5f);
        // A later vertex has to be strictly nearer to replace the current one, so index 0 wins
        // over index 3.
        Assert.Equal(0, p.GetNearestVertex(V(1, -5), out _)); // (0, 0) and (2, 0) are as near
        Assert.Equal(-1, new Polygon2D().GetNearestVertex(V(0, 0), out d));
        // The starting distance, float.MaxValue, is handed back when there was no vertex to
        // compare.
        Assert.Equal(3.4028235e38f, d);
    }

    /// <summary>
    /// Without vertices both indices are -1 and the distance is 0, unlike the nearest vertex
    /// search, which reports the largest float. A single vertex counts as an edge from 0 to 0, here
    /// 5 away from (3, 4). For (3, 3) the edges 1-2 and 2-3 are both nearest at (2, 2), and the
    /// first is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1f, -1, -1, 0f)]
    [InlineData(1, 3f, 4f, 0, 0, 5f)]
    [InlineData(2, 1f, 1f, 0, 1, 1f)]       // two vertices: the first of the two equal edges
    [InlineData(4, -1f, 1f, 0, 1, 1f)]
    [InlineData(4, 1f, -0.5f, 3, 0, 0.5f)]  // the closing edge (2, 0) to (0, 0)
    [InlineData(4, 3f, 3f, 1, 2, 1.4142135f)] // first of the edges meeting at the nearest corner
    public void The_nearest_edge_is_reported_by_its_vertex_indices(int vertexCount, float x, float y, int a, int b, float distance)
    {
        var p = new Polygon2D();
        // Filled through AddVertices because the constructor would refuse fewer than three points.
        p.AddVertices(new[] { V(0, 0), V(0, 2), V(2, 2), V(2, 0) }.Take(vertexCount));
        p.GetNearestEdge(V(x, y), out var ea, out var eb, out var d);
        Assert.Equal((a, b), (ea, eb));
        Assert.Equal(distance, d, 1e-5f);
    }

    [Fact]
    public void Printing_logs_every_vertex_on_one_line()
    {
        using var host = ToolshedHost.Create();
        using var log = Log.Capture();
        var p = new Polygon2D(new[] { V(0, 0), V(0.5f, 1), V(-1, 0) });
        p.PrintVertices();
        // The second call must log the same line again, so no text may be left over from the
        // first.
        p.PrintVertices();
        Assert.Equal(new[] { "p0: <0, 0> |p1: <0.5, 1> |p2: <-1, 0> |", "p0: <0, 0> |p1: <0.5, 1> |p2: <-1, 0> |" },
            log.Lines(LogLevel.Info));
    }

    [Fact]
    public void Only_the_vertex_list_is_saved_data()
    {
        var p = new Polygon2D(new[] { V(0, 0), V(0.5f, 1), V(1, 0) });
        // Reading both values fills the caches first, so they would show up in the JSON if they
        // were saved.
        _ = p.Bounds;
        _ = p.IsClockwise;
        const string golden = "{\"vertices\":[{\"X\":0,\"Y\":0},{\"X\":0.5,\"Y\":1},{\"X\":1,\"Y\":0}]}";
        Assert.Equal(golden, JsonContract.ToJson(p));
        var back = JsonContract.FromJson<Polygon2D>(golden)!;
        Assert.Equal(p.vertices, back.vertices);
        // The bounds are not in the JSON, so the restored polygon has to work them out from its
        // vertices.
        Assert.Equal(Rect.MinMax(0, 0, 1, 1), back.Bounds);
        // A null list in the data loads as an empty polygon instead of failing on first use.
        Assert.Equal(0, JsonContract.FromJson<Polygon2D>("{\"vertices\":null}")!.NumVertices);
    }
}

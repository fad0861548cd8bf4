/*
 * Exercises ear-clipping triangulation on hand-picked shapes, seeded random outlines, tiny inputs
 * and one outline that crosses itself. Triangulate appends index triples to a list the caller
 * owns, so the tests look at what was there before as well as at what was added. For simple
 * outlines the proof is indirect: the triangle count must be n - 2, and AssertCovers then requires
 * clockwise triples whose areas add up to the area of the outline.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;
using static Rattlejar.Toolshed.Tests.Polygons.PolygonFixture;

namespace Rattlejar.Toolshed.Tests.Polygons;

public class TriangulationTests
{
    public static TheoryData<string, Vector2[]> SimpleShapes()
    {
        var data = new TheoryData<string, Vector2[]>();
        var shapes = new (string, Vector2[])[]
        {
            ("convex quadrilateral", new[] { V(0, 0), V(-1, 3), V(2, 4), V(3, 1) }),
            ("square", Square),
            ("L", L),
            ("comb", Comb),
            ("regular 12-gon", Enumerable.Range(0, 12).Select(i => MathUtils.GetAngleVector(i * 30f) * 3f).ToArray()),
            ("star of 8 points", Enumerable.Range(0, 16).Select(i => MathUtils.GetAngleVector(i * 22.5f) * (i % 2 == 0 ? 4f : 1f)).ToArray()),
            ("with a collinear vertex", new[] { V(0, 0), V(0, 1), V(0, 2), V(2, 2), V(2, 0) }),
        };
        foreach (var (name, points) in shapes)
        {
            // Every shape goes in with both windings, because the output must be clockwise
            // whichever way the input runs.
            data.Add(name, points);
            data.Add(name + " reversed", Reversed(points));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SimpleShapes))]
    public void A_simple_n_gon_appends_n_minus_2_clockwise_triangles_that_cover_it(string shape, Vector2[] points)
    {
        var indices = new List<int> { 99, 98, 97 }; // earlier content stays
        new Polygon2D(points).Triangulate(indices);
        // The L has 6 vertices, so 4 triangles and 12 indices are added to the 3 already present,
        // 15 in all.
        Assert.True(indices.Count == 3 + 3 * (points.Length - 2), shape);
        Assert.Equal(new[] { 99, 98, 97 }, indices.Take(3));
        AssertCovers(points, indices.Skip(3).ToList(), MathF.Abs(SignedArea(points)));
    }

    [Fact]
    public void Random_simple_outlines_always_triangulate()
    {
        // Star-shaped about the origin (no angular gap of half a turn), so each is simple; both windings.
        var random = new Random(11);
        // The fixed seed makes a failing trial repeatable.
        for (var trial = 0; trial < 400; trial++)
        {
            var n = random.Next(3, 30);
            var angles = Enumerable.Range(0, n).Select(_ => random.NextDouble() * 360.0).OrderBy(a => a).ToArray();
            // The last gap wraps round through 360 degrees. Angles 10, 20 and 30 leave a gap of
            // 340, and such a trial is skipped because the origin would lie outside the outline.
            var widestGap = Enumerable.Range(0, n).Max(i => (i + 1 < n ? angles[i + 1] : angles[0] + 360.0) - angles[i]);
            if (widestGap >= 170.0) continue;
            var points = angles.Select(a => MathUtils.GetAngleVector((float)a) * (float)(0.2 + random.NextDouble() * 3)).ToArray();
            if ((trial & 1) == 1) Array.Reverse(points);
            var indices = new List<int>();
            new Polygon2D(points).Triangulate(indices);
            Assert.Equal(3 * (n - 2), indices.Count);
            AssertCovers(points, indices, MathF.Abs(SignedArea(points)));
        }
    }

    [Fact]
    public void A_triangle_is_appended_in_clockwise_order_and_fewer_than_three_vertices_append_nothing()
    {
        var indices = new List<int>();
        new Polygon2D(new[] { V(0, 0), V(1, 0), V(0, 1) }).Triangulate(indices); // anticlockwise
        // The input has signed area +0.5, so the order is turned round to 2, 1, 0; the clockwise
        // input below keeps 0, 1, 2.
        Assert.Equal(new[] { 2, 1, 0 }, indices);

        indices.Clear();
        new Polygon2D(new[] { V(0, 0), V(0, 1), V(1, 0) }).Triangulate(indices);
        Assert.Equal(new[] { 0, 1, 2 }, indices);

        var two = new Polygon2D();
        two.AddVertices(new[] { V(0, 0), V(1, 1) });
        indices.Clear();
        two.Triangulate(indices);
        Assert.Empty(indices);
    }

    [Fact]
    public void A_self_intersecting_outline_runs_out_of_ears_is_drawn_and_leaves_the_list_as_it_was()
    {
        using var host = ToolshedHost.Create();
        var lines = new List<(Vector3 from, Vector3 to, Color color, float seconds)>();
        DebugExtensions.LineDrawer = (a, b, c, t) => lines.Add((a, b, c, t));
        var crossed = new Polygon2D(new[] { V(4, 3), V(0, 4), V(3, 0), V(1, 0), V(1, 4) });
        var indices = new List<int> { 7, 8, 9 };

        var e = Assert.Throws<InvalidOperationException>(() => crossed.Triangulate(indices));

        Assert.Equal("Ran out of possible ear vertices, was this polygon complex?", e.Message);
        // The triple appended before the failure is removed again, so a caller that catches the
        // exception keeps its earlier indices intact.
        Assert.Equal(new[] { 7, 8, 9 }, indices);
        var red = lines.Where(l => l.color == Color.Red).ToList();
        // Five vertices less the clipped one leave four, hence four red edges.
        Assert.Equal(4, red.Count); // one ear was clipped (and its triangle taken back) before the ears ran out
        Assert.All(red, l => Assert.Equal(0.1f, l.seconds));
        Assert.Equal(5, lines.Count(l => l.color != Color.Red)); // the whole outline
    }
}

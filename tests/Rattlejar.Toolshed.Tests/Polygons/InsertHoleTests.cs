/*
 * Checks how a hole is cut into a polygon by joining it to the outline through a bridge, which
 * leaves a single vertex list that can be triangulated. A ray runs in +x from the hole's rightmost
 * vertex to the outline, and the edge it meets suggests the bridge vertex unless a reflex corner
 * stands in the way. The hole is inserted after that vertex, followed by copies of its own first
 * vertex and of the bridge vertex. The tests pin the resulting order and then triangulate it,
 * expecting the outline's area less the hole's.
 */
using System.Numerics;
using static Rattlejar.Toolshed.Tests.Polygons.PolygonFixture;

namespace Rattlejar.Toolshed.Tests.Polygons;

public class InsertHoleTests
{
    /// <summary>
    /// Builds a new array on each read, so a polygon changed by one test cannot affect the expected
    /// values of another.
    /// </summary>
    private static Vector2[] Outer => new[] { V(0, 0), V(0, 4), V(4, 4), V(4, 0) }; // clockwise
    private static Vector2[] Hole => new[] { V(1, 1), V(2, 1), V(2, 2), V(1, 2) };  // anticlockwise; rightmost first at index 1

    /// <summary>
    /// A simple outline of n vertices gives n - 2 triangles, and this has to hold although the
    /// bridge vertices appear twice: the square with a square hole has 10 vertices, hence 8
    /// triangles and 24 indices.
    /// </summary>
    private static void AssertBridgedCovers(Polygon2D bridged, float area)
    {
        var indices = new List<int>();
        bridged.Triangulate(indices);
        Assert.Equal(3 * (bridged.NumVertices - 2), indices.Count);
        AssertCovers(bridged.vertices, indices, area);
    }

    [Fact]
    public void A_hole_wound_the_other_way_runs_forward_from_its_rightmost_vertex_between_the_bridge_and_its_copy()
    {
        var p = new Polygon2D(Outer);
        p.InsertHole(new Polygon2D(Hole));
        // The ray from (2, 1) meets the right side; its end with the larger x is (4, 0) (the later on equal x).
        Assert.Equal(new[] { V(0, 0), V(0, 4), V(4, 4), V(4, 0), V(2, 1), V(2, 2), V(1, 2), V(1, 1), V(2, 1), V(4, 0) }, p.vertices);
        AssertBridgedCovers(p, 16f - 1f);
    }

    [Fact]
    public void A_hole_wound_the_same_way_is_inserted_in_reverse_order_starting_and_ending_at_its_rightmost_vertex()
    {
        var p = new Polygon2D(Outer);
        p.InsertHole(new Polygon2D(Reversed(Hole))); // (1, 2), (2, 2), (2, 1), (1, 1): rightmost first at index 1
        // The hole now winds like the outline, so it is walked backwards from (2, 2); otherwise
        // the joined outline would not enclose the area between the two.
        Assert.Equal(new[] { V(0, 0), V(0, 4), V(4, 4), V(4, 0), V(2, 2), V(1, 2), V(1, 1), V(2, 1), V(2, 2), V(4, 0) }, p.vertices);

        var anticlockwise = new Polygon2D(Reversed(Outer)); // (4, 0), (4, 4), (0, 4), (0, 0)
        anticlockwise.InsertHole(new Polygon2D(Hole));      // the same way round; the ray meets (4, 0)-(4, 4): bridge (4, 4)
        Assert.Equal(new[] { V(4, 0), V(4, 4), V(2, 1), V(1, 1), V(1, 2), V(2, 2), V(2, 1), V(4, 4), V(0, 4), V(0, 0) }, anticlockwise.vertices);
        AssertBridgedCovers(anticlockwise, 15f);
    }

    [Fact]
    public void A_ray_through_an_outline_vertex_bridges_to_that_vertex()
    {
        var p = new Polygon2D(new[] { V(0, 0), V(0, 4), V(4, 4), V(5, 2), V(4, 0) });
        // The ray from (2, 2) meets the outline exactly at (5, 2), where two edges join, so both
        // may report a hit; either way the bridge must be that vertex.
        p.InsertHole(new Polygon2D(new[] { V(1, 1.5f), V(2, 2), V(1, 2.5f) }));
        Assert.Equal(V(5, 2), p.GetVertex(3));
        Assert.Equal(new[] { V(2, 2), V(1, 2.5f), V(1, 1.5f), V(2, 2), V(5, 2) }, p.vertices.Skip(4).Take(5));
        AssertBridgedCovers(p, 18f - 0.5f);
    }

    [Fact]
    public void A_reflex_corner_that_hides_the_hit_edge_end_becomes_the_bridge()
    {
        // A notch up from the bottom with its tip (7, 3) between the hole's rightmost vertex and the corner (10, 0).
        var p = new Polygon2D(new[] { V(0, 0), V(0, 10), V(10, 10), V(10, 0), V(8, 0), V(7, 3), V(6, 0) });
        // The ray from (3, 5) meets the right side at (10, 5), which suggests (10, 0). The tip (7,
        // 3) lies inside the triangle of those three points, so a bridge to (10, 0) would cut
        // through the notch.
        p.InsertHole(new Polygon2D(new[] { V(2, 4), V(3, 5), V(2, 6) }));
        Assert.Equal(V(7, 3), p.GetVertex(5));
        Assert.Equal(V(3, 5), p.GetVertex(6));
        Assert.Equal(V(7, 3), p.GetVertex(10));
        AssertBridgedCovers(p, 97f - 1f);
    }

    [Fact]
    public void Reflex_corners_the_hole_cannot_see_are_not_taken_as_the_bridge()
    {
        // A U: a slot cut down from the top between x = 5 and 6. Its bottom corners are the outline's only reflex
        // vertices; (6, 2) lies behind the slot's wall from a hole in the left arm, so the bridge goes to (5, 2).
        var p = new Polygon2D(new[] { V(0, 0), V(0, 10), V(5, 10), V(5, 2), V(6, 2), V(6, 10), V(10, 10), V(10, 0) });
        // The ray from (3, 4.5) stops at the near wall, x = 5, whose lower end is (5, 2). The far
        // corner (6, 2) lies outside the triangle to be searched, so it must simply follow the
        // copied bridge vertex.
        p.InsertHole(new Polygon2D(new[] { V(2, 4), V(3, 4.5f), V(2, 5) }));
        Assert.Equal(V(5, 2), p.GetVertex(3));
        Assert.Equal(V(3, 4.5f), p.GetVertex(4));
        Assert.Equal(V(5, 2), p.GetVertex(8));
        Assert.Equal(V(6, 2), p.GetVertex(9));
        AssertBridgedCovers(p, 92f - 0.5f);
    }

    [Fact]
    public void A_hole_outside_the_outline_and_an_empty_hole_are_refused_without_a_change()
    {
        var p = new Polygon2D(Outer);
        // This hole lies to the right of the outline, so the ray from its rightmost vertex meets
        // no edge at all.
        var e = Assert.Throws<ArgumentException>(() => p.InsertHole(new Polygon2D(new[] { V(5, 1), V(6, 1), V(6, 2) })));
        Assert.StartsWith("no intersections from hole to outer polygon, is it inside?", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => p.InsertHole(new Polygon2D()));
        // Both refusals have to come before the first vertex is inserted.
        Assert.Equal(Outer, p.vertices);
    }

    [Fact]
    public void Random_outlines_with_a_hole_inside_bridge_and_triangulate_to_their_area()
    {
        // Star-shaped outlines whose edges stay more than 1.3 from the origin, around a small polygon near it.
        var random = new Random(3);
        var runs = 0;
        while (runs < 300)
        {
            var n = random.Next(6, 25);
            var angles = Enumerable.Range(0, n).Select(_ => random.NextDouble() * 360.0).OrderBy(a => a).ToArray();
            // Gaps under 60 degrees with radii of at least 1.5 keep the edges about 1.3 from the
            // origin (1.5 * cos 30). The hole reaches at most 0.57 + 0.5 = 1.07, so it always
            // fits. Rejected outlines do not count as runs; six angles can never pass, so accepted
            // outlines have 7 to 24 vertices.
            if (Enumerable.Range(0, n).Max(i => (i + 1 < n ? angles[i + 1] : angles[0] + 360.0) - angles[i]) >= 60.0) continue;
            runs++;
            var outer = angles.Select(a => MathUtils.GetAngleVector((float)a) * (float)(1.5 + random.NextDouble() * 3)).ToArray();
            // Outline and hole are reversed independently, so all four pairings of winding occur.
            if (random.Next(2) == 0) Array.Reverse(outer);
            var m = random.Next(3, 8);
            var centre = new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 0.8f;
            // The steps are at least 360/7, about 51 degrees, so a jitter under 10 cannot swap
            // neighbouring vertices.
            var hole = Enumerable.Range(0, m).Select(i => centre + MathUtils.GetAngleVector(i * 360f / m + (float)random.NextDouble() * 10f) * 0.5f).ToArray();
            if (random.Next(2) == 0) Array.Reverse(hole);

            var p = new Polygon2D(outer);
            p.InsertHole(new Polygon2D(hole));
            Assert.Equal(n + m + 2, p.NumVertices);
            AssertBridgedCovers(p, MathF.Abs(SignedArea(outer)) - MathF.Abs(SignedArea(hole)));
        }
    }

    [Fact]
    public void Two_holes_bridged_in_turn_still_triangulate()
    {
        var p = new Polygon2D(new[] { V(0, 0), V(0, 4), V(8, 4), V(8, 0) });
        p.InsertHole(new Polygon2D(new[] { V(1, 1), V(2, 1), V(2, 3), V(1, 3) }));
        // The outline already holds repeated vertices from the first bridge when the second ray is
        // cast, so the search has to cope with coinciding points and edges.
        p.InsertHole(new Polygon2D(new[] { V(5, 1), V(6, 2), V(5, 3), V(4, 2) }));
        AssertBridgedCovers(p, 32f - 2f - 2f);
    }
}

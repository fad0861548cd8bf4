/*
 * Checks that a polygon component keeps its vertices in local space and converts them to and from
 * world space through its whole transform chain. The tests create a host first, then take the
 * component from Placed, whose parent is shifted and scaled while the child is shifted and turned,
 * so a skipped or misordered step gives different numbers.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;
using static Rattlejar.Toolshed.Tests.Polygons.PolygonFixture;

namespace Rattlejar.Toolshed.Tests.Polygons;

public class ScenePolygonTests
{
    private static ScenePolygon Placed()
    {
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var go = new GameObject("Area");
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(0f, 1f, 5f);
        go.Transform.LocalRotation = 90f;
        return go.AddComponent<ScenePolygon>();
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_new_component_holds_an_empty_polygon_and_a_reset_makes_the_unit_triangle()
    {
        using var host = ToolshedHost.Create();
        var area = Placed();
        Assert.Equal(0, area.Polygon.NumVertices);
        area.Reset();
        Assert.Equal(new[] { V(0, 0), V(0, 1), V(1, 0) }, area.Polygon.vertices);
    }

    [Fact]
    public void The_world_polygon_is_a_new_polygon_of_the_transformed_vertices_and_points_convert_both_ways()
    {
        using var host = ToolshedHost.Create();
        var area = Placed();
        area.Polygon.AddVertices(new[] { V(0, 0), V(1, 0), V(1, 1) });

        var world = area.GetWorldSpacePolygon();
        Assert.NotSame(area.Polygon, world);
        // Local (x, y) turns a quarter anticlockwise, doubles, and moves to (10, 2).
        Near(V(10, 2), world.GetVertex(0));
        // Local (1, 0) turns to (0, 1), the child offset makes it (0, 2), the parent scale (0, 4)
        // and the parent position (10, 4).
        Near(V(10, 4), world.GetVertex(1));
        Near(V(8, 4), world.GetVertex(2));
        Assert.Equal(Rect.MinMax(8, 2, 10, 4), world.Bounds);
        Assert.Equal(V(1, 0), area.Polygon.GetVertex(1)); // the component's own polygon is unchanged

        var p = area.PolygonToWorldSpace(V(1, 1));
        Near(V(8, 4), p.XY());
        // The input z of 123 differs from the object's own depth, which shows that z has no
        // influence on the polygon-space result.
        Near(V(1, 1), area.WorldToPolygonSpace(new Vector3(8f, 4f, 123f)));
    }
}

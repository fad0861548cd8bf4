/*
 * Reads back the geometry that three components generate and compares it with positions, indices
 * and colours worked out by hand. The UI components are asked directly through GetMesh, which
 * fills the lists passed in. The extruded strip is instead rebuilt during a host step, so its
 * tests set points, step and then inspect the mesh. Rect, Triangle and Edge build the objects the
 * tests share in form, each call making new ones.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Components;

/// <summary>The mesh makers: a mesh asset fitted into a UI rect, a strip extruded from points, a gradient over a
/// graphic's vertices.</summary>
public class MeshComponentTests
{
    /// <summary>
    /// Places the rect under its own canvas. Pivot and position are parameters because local
    /// vertices depend on the pivot but must not depend on the position.
    /// </summary>
    private static RectTransform Rect(Vector2 size, Vector2 pivot, Vector2 position)
    {
        var canvasGo = new GameObject("Canvas", rectTransform: true);
        canvasGo.AddComponent<Canvas>();
        var rt = new GameObject("Graphic", canvasGo.Transform, rectTransform: true).RectTransform!;
        rt.SizeDelta = size;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        return rt;
    }

    private static Mesh Triangle(bool withUv = true)
    {
        // The corners lie away from the origin and at depth 5, so a component that skips fitting
        // by the bounds, or keeps the depth, gives visibly wrong numbers.
        var m = new Mesh { Vertices = new[] { new Vector3(10, 20, 5), new Vector3(30, 20, 5), new Vector3(20, 60, 5) } };
        if (withUv) m.Uv = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0) };
        m.Triangles = new[] { 0, 1, 2 };
        return m;
    }

    [Fact]
    public void A_canvas_mesh_fills_its_rect_exactly_and_maps_points_both_ways()
    {
        using var host = ToolshedHost.Create();
        var rt = Rect(new Vector2(200, 100), new Vector2(0.25f, 0.5f), new Vector2(30, -10));
        var g = rt.GameObject.AddComponent<CanvasMesh>();
        g.Color = Color.Green;
        g.Mesh = Triangle();

        var vertices = new List<DrawVertex>();
        var indices = new List<int>();
        g.GetMesh(vertices, indices);
        // Bounds x 10..30 -> rect x -50..150 (pivot 0.25 of 200); y 20..60 -> -50..50.
        Assert.Equal(new Vector2(-50, -50), vertices[0].Position);
        Assert.Equal(new Vector2(150, -50), vertices[1].Position);
        Assert.Equal(new Vector2(50, 50), vertices[2].Position);
        Assert.Equal(new Vector2(0.5f, 0), vertices[2].Uv);
        Assert.All(vertices, v => Assert.Equal(Color.Green, v.Color));
        Assert.Equal(new[] { 0, 1, 2 }, indices);

        // The apex of the triangle goes to world space and back. The rect's offset of (30, -10)
        // enters on the way out and must cancel on the return, and Z comes back as 0.
        var world = g.TransformVertex(new Vector3(20, 60, 0));
        Assert.Equal(new Vector2(50, 50), rt.InverseTransformPoint2(world.XY()));
        var back = g.InverseTransformVertex(world);
        Assert.Equal(20f, back.X, 3);
        Assert.Equal(60f, back.Y, 3);
        Assert.Equal(0f, back.Z);
    }

    [Fact]
    public void A_canvas_mesh_without_texture_coordinates_fails_while_made_and_draws_nothing()
    {
        using var host = ToolshedHost.Create();
        using var log = Log.Capture();
        var g = Rect(new Vector2(100, 100), new Vector2(0.5f, 0.5f), Vector2.Zero).GameObject.AddComponent<CanvasMesh>();
        // The exception is logged, not thrown to the caller of GetMesh, and the mesh comes out
        // empty instead of half filled.
        g.Mesh = Triangle(withUv: false);
        var vertices = new List<DrawVertex>();
        var indices = new List<int>();
        g.GetMesh(vertices, indices);
        Assert.Empty(vertices);
        Assert.Equal(1, log.Count(LogLevel.Exception));
        Assert.Contains("ArgumentOutOfRangeException", log.Lines(LogLevel.Exception).Single());

        g.Mesh = null;
        g.GetMesh(vertices, indices);
        Assert.Empty(vertices);
    }

    private static EdgeRenderer Edge()
    {
        // The filter and renderer are added first, so the edge finds them when it is added and can
        // put its mesh into the filter.
        var go = new GameObject("Edge");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        return go.AddComponent<EdgeRenderer>();
    }

    [Fact]
    public void An_edge_of_three_points_has_six_vertices_and_twelve_indices_and_one_point_draws_nothing()
    {
        using var host = ToolshedHost.Create();
        var edge = Edge();
        edge.extrudeAmount = new Vector2(0, 2);
        edge.color = Color.Blue;
        Assert.Same(edge.Mesh, edge.GetComponent<MeshFilter>()!.SharedMesh);

        edge.SetPoints(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 1) });
        host.Step();
        var mesh = edge.Mesh!;
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(VertexAttributes.Position | VertexAttributes.Color, mesh.Attributes);
        Assert.Equal(IndexFormat.UInt16, mesh.IndexFormat);
        // Each point gives two vertices: the point itself at 2i and the point plus the extrusion
        // at 2i + 1. A segment starting at b uses the triangles (b, b+3, b+1) and (b, b+2, b+3),
        // so b = 0 and b = 2 make up this list.
        Assert.Equal(new[] { 0, 3, 1, 0, 2, 3, 2, 5, 3, 2, 4, 5 }, mesh.Triangles);
        // The last point (2, 1) plus the extrusion (0, 2). The heights thus run from 0 to 3, which
        // puts the centre of the bounds at 1.5.
        Assert.Equal(new Vector3(2, 3, 0), mesh.PositionData[5]);
        Assert.Equal(Color.Blue, mesh.ColorData[4]);
        Assert.Equal(new Vector3(1, 1.5f, 0), mesh.Bounds.Center);

        // Moving one point rewrites the same mesh object, since the variable taken earlier sees
        // the new position.
        edge.SetPoint(1, new Vector2(1, -1));
        host.Step();
        Assert.Equal(new Vector3(1, -1, 0), mesh.PositionData[2]);
        Assert.Equal(6, mesh.VertexCount);

        edge.SetPoints(new[] { new Vector2(4, 4) });
        host.Step();
        // A single point still makes its pair of vertices, but there is no segment to join them,
        // hence no indices.
        Assert.Equal(2, mesh.VertexCount);
        Assert.Equal(0, mesh.IndexCount);
    }

    [Fact]
    public void An_edge_beyond_the_16_bit_limit_is_refused_and_draws_nothing()
    {
        using var host = ToolshedHost.Create();
        using var log = Log.Capture();
        var edge = Edge();
        // The largest accepted strip: 32768 points make 65536 vertices, whose last index 65535
        // just fits in 16 bits. Its 32767 segments take six indices each.
        edge.SetPoints(Enumerable.Range(0, EdgeRenderer.MaxPoints).Select(i => new Vector2(i, 0)));
        host.Step();
        Assert.Equal(2 * EdgeRenderer.MaxPoints, edge.Mesh!.VertexCount);
        Assert.Equal(6 * EdgeRenderer.MaxPoints - 6, edge.Mesh.IndexCount);

        // One more point would need index 65537. The strip is then emptied rather than cut short,
        // so the earlier full mesh does not stay on screen.
        edge.SetPoints(Enumerable.Range(0, EdgeRenderer.MaxPoints + 1).Select(i => new Vector2(i, 0)));
        host.Step();
        Assert.Equal(0, edge.Mesh.VertexCount);
        Assert.True(log.Has(LogLevel.Error, "EdgeRenderer on 'Edge' has 32769 points; it draws at most 32768"));
    }

    [Theory]
    [InlineData(90f, 0, 0.0f)]   // bottom-left: furthest back along +y
    [InlineData(90f, 1, 1.0f)]   // top-left
    [InlineData(0f, 0, 0.0f)]    // along +x: left edge
    [InlineData(0f, 2, 1.0f)]    // top-right
    [InlineData(180f, 3, 0.0f)]  // along -x the right edge comes first
    public void A_gradient_colours_each_vertex_by_its_place_along_the_direction(float angle, int vertex, float t)
    {
        using var host = ToolshedHost.Create();
        var img = Rect(new Vector2(100, 50), new Vector2(0.5f, 0.5f), Vector2.Zero).GameObject.AddComponent<Image>();
        // The half-transparent white shows that the gradient keeps the image's alpha while it sets
        // the colour.
        img.Color = new Color(1, 1, 1, 0.5f);
        var g = img.GameObject.AddComponent<UIGradient>();
        g.gradient = Gradient.TwoColor(Color.Black, Color.White);
        g.angleDegrees = angle;
        g.Refresh();

        var vertices = new List<DrawVertex>();
        img.GetMesh(vertices, new List<int>());
        // The place is the vertex's projection on the direction, scaled so that the lowest is 0
        // and the highest 1. At 90 degrees the bottom corners are 0 and the top ones 1; at 180 the
        // right-hand ones are 0.
        Assert.Equal(new Color(t, t, t, 0.5f), vertices[vertex].Color); // bl, tl, tr, br
    }

    [Fact]
    public void Vertices_at_one_distance_all_take_the_colour_at_the_start()
    {
        using var host = ToolshedHost.Create();
        var img = Rect(new Vector2(0, 50), new Vector2(0.5f, 0.5f), Vector2.Zero).GameObject.AddComponent<Image>();
        var g = img.GameObject.AddComponent<UIGradient>();
        g.gradient = Gradient.TwoColor(Color.Red, Color.Blue);
        // Lowest and highest projection coincide, so scaling by their difference would divide by
        // zero; the start colour is used for that case.
        g.angleDegrees = 0f; // the rect has no width: every vertex projects to x = 0
        g.Refresh();
        var vertices = new List<DrawVertex>();
        img.GetMesh(vertices, new List<int>());
        Assert.All(vertices, v => Assert.Equal(Color.Red, v.Color));

        g.Enabled = false;
        // The same list is passed again, so GetMesh must replace its contents: red vertices left
        // over would fail the check for the image's own white.
        img.GetMesh(vertices, new List<int>());
        Assert.All(vertices, v => Assert.Equal(Color.White, v.Color));
    }
}

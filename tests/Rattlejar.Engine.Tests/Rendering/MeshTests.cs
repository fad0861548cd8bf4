/*
 * Covers Mesh as a store of vertex data, then its way to the screen through MeshFilter,
 * MeshRenderer and RenderPipeline.Draw. A mesh is filled either by assigning whole arrays, as Quad
 * does, or by laying out a buffer with SetVertexBufferParams and writing into it. Either way the
 * vertex count comes first, because the other data is checked against it. TriangleRecorder keeps
 * what the pipeline draws, for comparison with positions worked out by hand.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The corners run from -1 to 3 in x and -2 to 2 in y, so the bounds centre is (1, 0) and not
    /// the origin.
    /// </summary>
    private static Mesh Quad()
    {
        var m = new Mesh("Quad")
        {
            Vertices = new[] { new Vector3(-1, -2, 0), new Vector3(-1, 2, 0), new Vector3(3, 2, 0), new Vector3(3, -2, 0) },
        };
        m.Uv = new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) };
        m.Triangles = new[] { 0, 1, 2, 2, 3, 0 };
        return m;
    }

    [Fact]
    public void A_mesh_built_from_arrays_knows_its_bounds_and_hands_back_its_lists()
    {
        var m = Quad();
        Assert.Equal(new Vector3(1, 0, 0), m.Bounds.Center);
        Assert.Equal(new Vector3(4, 4, 0), m.Bounds.Size);
        var verts = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<int>();
        m.GetVertices(verts); m.GetUVs(uvs); m.GetTriangles(tris);
        Assert.Equal(4, verts.Count);
        Assert.Equal(new Vector2(1, 0), uvs[2]);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, tris);

        // New positions of another count drop what no longer matches.
        m.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // With three vertices left, index 3 of the old triangles would point at nothing, so the
        // indices go along with the four texture coordinates.
        Assert.Equal(0, m.IndexCount);
        Assert.Empty(m.Uv);
    }

    [Fact]
    public void Geometry_that_does_not_fit_is_refused_and_leaves_the_mesh_as_it_was()
    {
        var m = Quad();
        // Must be unchanged after the refused writes: a write that throws may not count as a
        // change.
        var version = m.Version;
        // The refusals in turn: three coordinates for four vertices, two indices where triangles
        // need threes, index 4 where the last vertex is 3, and colours for a layout without them.
        // SetColors only writes into an existing layout, while assigning Colors, as the renderer
        // test does, adds them.
        Assert.Throws<ArgumentException>(() => m.Uv = new Vector2[3]);
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Triangles = new[] { 0, 1, 4 });
        Assert.Throws<InvalidOperationException>(() => m.SetColors(new Color[4]));
        Assert.Equal(version, m.Version);
        Assert.Equal(6, m.IndexCount);

        var big = new Mesh();
        // Vertex 66,000 exists among 70,000 but is above 65,535, the most a 16-bit index can hold,
        // so only the index format stands in the way.
        big.SetVertexBufferParams(70_000, VertexAttributes.Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => big.SetIndices(new[] { 0, 1, 66_000 }));
        big.IndexFormat = IndexFormat.UInt32;
        big.SetIndices(new[] { 0, 1, 66_000 });
        // Going back to 16 bits is refused while the mesh holds an index that would not fit.
        Assert.Throws<InvalidOperationException>(() => big.IndexFormat = IndexFormat.UInt16);
    }

    [Fact]
    public void A_laid_out_vertex_buffer_takes_writes_that_fit_it()
    {
        var m = new Mesh();
        m.SetVertexBufferParams(4, VertexAttributes.Position | VertexAttributes.Color);
        Assert.Equal(4, m.VertexCount);
        Assert.Equal(0, m.UvData.Length);
        // Writes two of the four positions; the others stay at zero.
        m.SetPositions(new[] { new Vector3(1, 1, 0), new Vector3(2, 2, 0) }, 2);
        m.SetColors(new[] { Color.Red, Color.Red, Color.Red, Color.Red });
        // A count of 3 is more than the array of two holds, though the mesh has room for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetPositions(new Vector3[2], 3));
        Assert.Throws<InvalidOperationException>(() => m.SetUVs(new Vector2[4]));
        m.SetIndices(new ushort[] { 0, 1, 2, 1, 2, 3 });
        // Vertices 2 and 3 are still at zero and count too, which is why the minimum is zero and
        // not (1, 1, 0).
        m.RecalculateBounds();
        Assert.Equal(new Vector3(2, 2, 0), m.Bounds.Max);
        Assert.Equal(Vector3.Zero, m.Bounds.Min);

        m.Clear();
        Assert.Equal(0, m.VertexCount);
        // Clear drops the layout as well as the data, so attributes must be laid out again before
        // buffer writes.
        Assert.Equal(VertexAttributes.None, m.Attributes);
    }

    private sealed class TriangleRecorder : IDrawContext
    {
        public readonly List<DrawVertex> Vertices = new();
        public readonly List<int> Indices = new();
        public Texture? Texture;
        public void DrawQuad(Texture? texture, in DrawVertex bl, in DrawVertex tl, in DrawVertex tr, in DrawVertex br) { }
        public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
        {
            Texture = texture;
            // The spans are copied because they can't be kept beyond the call.
            Vertices.AddRange(vertices.ToArray());
            Indices.AddRange(indices.ToArray());
        }
        public void DrawText(Font font, string text, float pixelSize, Vector2 topLeft, Color color, float rotationDegrees = 0f) { }
        public void SetClip(Rect? screenRect) { }
    }

    [Fact]
    public void A_mesh_renderer_draws_its_filters_mesh_at_the_objects_world_pose_in_vertex_colour_times_tint()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 1000, ScreenHeight = 1000 });
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 5f; // 100 pixels per unit, origin at the middle
        var go = new GameObject("Strip");
        go.Transform.LocalPosition = new Vector3(1, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var mesh = Quad();
        // Only vertex 1 is red, so the colour check below also shows that colours stay with their
        // vertices.
        mesh.Colors = new[] { Color.White, Color.Red, Color.White, Color.White };
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var texture = new Texture(2, 2);
        var r = go.AddComponent<MeshRenderer>();
        r.Texture = texture;
        r.Color = new Color(1, 1, 1, 0.5f);

        var rec = new TriangleRecorder();
        RenderPipeline.Draw(rec);

        Assert.Same(texture, rec.Texture);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, rec.Indices);
        // In y, -2 scaled by 2 is 4 units below the middle, hence 500 - 400 = 100: screen y grows
        // with world y here.
        Assert.Equal(new Vector2(500 + 100 * (1 - 2), 500 - 400), rec.Vertices[0].Position); // (-1, -2) scaled 2, moved 1
        // Red (1, 0, 0, 1) times the tint (1, 1, 1, 0.5) keeps the hue and halves the alpha.
        Assert.Equal(new Color(1, 0, 0, 0.5f), rec.Vertices[1].Color);
        Assert.Equal(new Vector2(1, 0), rec.Vertices[2].Uv);

        // Without triangles, or without a mesh, nothing is drawn.
        mesh.Vertices = new[] { Vector3.Zero };
        // The new vertex count has dropped the triangles. The record is emptied first, so that
        // only the second draw is judged.
        rec.Vertices.Clear();
        RenderPipeline.Draw(rec);
        Assert.Empty(rec.Vertices);
    }
}

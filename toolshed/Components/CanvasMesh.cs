using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// A UI graphic that draws a mesh asset fitted into its rect: the mesh's bounds are stretched to fill the rect
/// exactly, each vertex in the graphic's colour with its first texture coordinate, the triangles in order. A mesh needs
/// one texture coordinate per vertex (a mesh without them fails while the graphic is made, and draws nothing). Call
/// <see cref="Graphic.SetVerticesDirty"/> after changing the mesh itself.
/// </summary>
public class CanvasMesh : Graphic
{
    private Mesh? _mesh;
    private readonly List<Vector3> verts = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> tris = new();

    /// <summary>The mesh asset drawn (shared, never changed by the graphic).</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(List<DrawVertex> vertices, List<int> indices)
    {
        vertices.Clear();
        indices.Clear();
        verts.Clear();
        uvs.Clear();
        tris.Clear();
        if (_mesh is null || !_mesh.IsAlive) return;
        _mesh.GetVertices(verts);
        _mesh.GetUVs(uvs);
        _mesh.GetTriangles(tris);
        var color = Color;
        for (var i = 0; i < verts.Count; i++)
        {
            var p = Fit(verts[i]);
            vertices.Add(new DrawVertex(p, uvs[i], color));
        }
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            indices.Add(tris[i]);
            indices.Add(tris[i + 1]);
            indices.Add(tris[i + 2]);
        }
    }

    /// <summary>A mesh point in the rect's local space (origin at its pivot).</summary>
    private Vector2 Fit(Vector3 v)
    {
        var b = _mesh!.Bounds;
        var m = b.Min;
        var s = b.Size;
        var rt = RectTransform;
        var pivot = rt.Pivot;
        var size = rt.Rect.Size;
        var sx = s.X != 0f ? s.X : 1f;
        var sy = s.Y != 0f ? s.Y : 1f;
        return new Vector2(((v.X - m.X) / sx - pivot.X) * size.X, ((v.Y - m.Y) / sy - pivot.Y) * size.Y);
    }

    /// <summary>Where a mesh point is drawn, in world space.</summary>
    public Vector3 TransformVertex(Vector3 meshPoint)
    {
        if (_mesh is null) throw new InvalidOperationException($"CanvasMesh on '{Name}' has no mesh");
        return Transform.TransformPoint(new Vector3(Fit(meshPoint), 0f));
    }

    /// <summary>The mesh point drawn at a world point (z 0).</summary>
    public Vector3 InverseTransformVertex(Vector3 worldPoint)
    {
        if (_mesh is null) throw new InvalidOperationException($"CanvasMesh on '{Name}' has no mesh");
        var local = Transform.InverseTransformPoint(worldPoint);
        var b = _mesh.Bounds;
        var rt = RectTransform;
        var pivot = rt.Pivot;
        var size = rt.Rect.Size;
        var x = size.X != 0f ? (local.X / size.X + pivot.X) * b.Size.X + b.Min.X : b.Min.X;
        var y = size.Y != 0f ? (local.Y / size.Y + pivot.Y) * b.Size.Y + b.Min.Y : b.Min.Y;
        return new Vector3(x, y, 0f);
    }
}

using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object in the world pass, in its sorting layer and order:
/// each vertex at its object's world pose, in its vertex colour (white without one) times <see cref="Renderer.Color"/>,
/// sampling <see cref="Texture"/> (flat colour without one).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private static DrawVertex[] _scratch = new DrawVertex[64];
    private MeshFilter? _filter;

    /// <summary>The texture the mesh samples with its first texture coordinates.</summary>
    public Texture? Texture { get; set; }

    private MeshFilter? Filter => _filter is { IsAlive: true } ? _filter : _filter = GetComponent<MeshFilter>();

    protected internal override void DrawCustom(IDrawContext ctx, in WorldToScreen view)
    {
        var mesh = Filter?.SharedMesh;
        if (mesh is null || !mesh.IsAlive || mesh.VertexCount == 0 || mesh.IndexCount == 0 || Color.a <= 0f) return;
        var n = mesh.VertexCount;
        if (_scratch.Length < n) _scratch = new DrawVertex[Math.Max(n, _scratch.Length * 2)];
        var positions = mesh.PositionData;
        var colors = mesh.ColorData;
        var uvs = mesh.UvData;
        var m = Transform.LocalToWorld * view.Matrix;
        var tint = Color;
        for (var i = 0; i < n; i++)
        {
            var p = Vector2.Transform(new Vector2(positions[i].X, positions[i].Y), m);
            var c = colors.Length > 0 ? colors[i] * tint : tint;
            _scratch[i] = new DrawVertex(p, uvs.Length > 0 ? uvs[i] : Vector2.Zero, c);
        }
        ctx.DrawTriangles(Texture, _scratch.AsSpan(0, n), mesh.IndexData);
    }
}

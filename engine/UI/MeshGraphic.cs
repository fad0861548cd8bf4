using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// Base of custom UI geometry: a subclass fills the vertex and index lists itself in
/// <see cref="OnPopulateMesh(List{DrawVertex}, List{int})"/>, in local rect space (origin at the pivot, canvas units),
/// with texture coordinates into <see cref="Texture"/> (origin top-left; no texture draws flat colour). Call
/// <see cref="Graphic.SetVerticesDirty"/> when the geometry's inputs change; the mesh is kept until then.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    private Texture? _texture;

    public Texture? Texture { get => _texture; set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetVerticesDirty(); } }

    public override Texture? MainTexture => _texture;

    protected abstract override void OnPopulateMesh(List<DrawVertex> vertices, List<int> indices);

    /// <summary>A mesh point (local rect space) in world space, which for an overlay canvas is screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local) => Transform.TransformPoint2(local);

    /// <summary>A screen point in local rect space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => Transform.InverseTransformPoint2(screen);
}

using System.Numerics;

namespace Rattlejar.Engine;

public enum SpriteDrawMode { Simple = 0, Sliced = 1 }

/// <summary>Draws a sprite at its object's world pose, tinted by <see cref="Renderer.Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private bool _flipX, _flipY;
    private SpriteDrawMode _drawMode;
    private Vector2 _size = Vector2.One;

    public SpriteRenderer() : base(RendererKind.Sprite) { }

    public Sprite? Sprite
    {
        get => _sprite;
        set { _sprite = value; DrawStateChanged = true; }
    }

    public bool FlipX
    {
        get => _flipX;
        set { _flipX = value; DrawStateChanged = true; }
    }

    public bool FlipY
    {
        get => _flipY;
        set { _flipY = value; DrawStateChanged = true; }
    }

    public SpriteDrawMode DrawMode
    {
        get => _drawMode;
        set { _drawMode = value; DrawStateChanged = true; }
    }

    /// <summary>Size in world units when sliced.</summary>
    public Vector2 Size
    {
        get => _size;
        set { _size = value; DrawStateChanged = true; }
    }

    // The screen quad the world pass last worked out for this renderer, drawn again as it is while nothing it came from
    // has changed: the transform's world pose (its version), the sprite, tint, flips, draw mode and size
    // (DrawStateChanged) and the view (WorldPass's epoch). Most sprites of a round stand still from frame to frame.
    internal SpriteQuadState QuadState;
    internal int QuadEpoch;
    /// <summary>The transform's world version the quad was worked out at (see <see cref="Transform.WorldVersion"/>).</summary>
    internal long QuadVersion;
    internal Texture? QuadTexture;
    /// <summary>Corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    internal Vector2 QuadBl, QuadTl, QuadTr, QuadBr;
    /// <summary>Texture coordinates of the left, right, top and bottom edges (flips applied).</summary>
    internal float QuadU0, QuadU1, QuadV0, QuadV1;

    /// <summary>World-space bounds (axis-aligned, rotation ignored).</summary>
    public Rect Bounds
    {
        get
        {
            if (Sprite is null) return new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);
            var b = DrawMode == SpriteDrawMode.Sliced
                ? new Rect(-Sprite.Pivot.X * Size.X, -Sprite.Pivot.Y * Size.Y, Size.X, Size.Y)
                : Sprite.Bounds;
            var s = Transform.LossyScale;
            var p = Transform.Position;
            return Rect.MinMax(p.X + MathF.Min(b.xMin * s.X, b.xMax * s.X), p.Y + MathF.Min(b.yMin * s.Y, b.yMax * s.Y),
                               p.X + MathF.Max(b.xMin * s.X, b.xMax * s.X), p.Y + MathF.Max(b.yMin * s.Y, b.yMax * s.Y));
        }
    }
}

/// <summary>What the world pass worked out for a sprite renderer last time.</summary>
internal enum SpriteQuadState : byte
{
    /// <summary>Nothing worked out yet (or since the view changed).</summary>
    None = 0,
    /// <summary>No sprite, or a tint without alpha: draws nothing whatever the pose.</summary>
    Hidden,
    /// <summary>Scaled to nothing on an axis at the pose of <see cref="SpriteRenderer.QuadVersion"/>: draws nothing.</summary>
    Flat,
    /// <summary>The one quad kept in the renderer.</summary>
    Quad,
    /// <summary>Nine slices: worked out each frame.</summary>
    Sliced,
}

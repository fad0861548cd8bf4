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
        set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; DrawStateChanged = true; } }
    }

    public bool FlipX
    {
        get => _flipX;
        set { if (_flipX != value) { _flipX = value; DrawStateChanged = true; } }
    }

    public bool FlipY
    {
        get => _flipY;
        set { if (_flipY != value) { _flipY = value; DrawStateChanged = true; } }
    }

    public SpriteDrawMode DrawMode
    {
        get => _drawMode;
        set { if (_drawMode != value) { _drawMode = value; DrawStateChanged = true; } }
    }

    /// <summary>Size in world units when sliced.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            // Told apart by bit pattern: a size of −0 works out corners of another sign than one of 0.
            if (BitConverter.SingleToInt32Bits(_size.X) != BitConverter.SingleToInt32Bits(value.X)
                || BitConverter.SingleToInt32Bits(_size.Y) != BitConverter.SingleToInt32Bits(value.Y)) DrawStateChanged = true;
            _size = value;
        }
    }

    // What the world pass last worked out for this renderer, in two parts kept apart: the picture (texture, texture
    // coordinates and the quad in local units), which holds while the sprite, flips, draw mode, size and whether the
    // tint shows are unchanged (DrawStateChanged) and no sprite moved on its texture (WorldPass's picture epoch); and
    // the quad on screen, which holds besides while the transform's world version and the view (WorldPass's view
    // epoch) are unchanged. A moving sprite works out only its corners again; one standing still draws as it did.
    internal SpritePicture PictureState;
    internal int PictureEpoch;
    internal Texture? QuadTexture;
    /// <summary>Texture coordinates of the left, right, top and bottom edges (flips applied).</summary>
    internal float QuadU0, QuadU1, QuadV0, QuadV1;
    /// <summary>The quad in local units (the sprite's bounds, or the sliced size about the pivot).</summary>
    internal float LocalXMin, LocalYMin, LocalXMax, LocalYMax;
    /// <summary>The view epoch the corners were worked out in; 0: to be worked out.</summary>
    internal int PoseEpoch;
    /// <summary>The transform's world version the corners were worked out at (see <see cref="Transform.WorldVersion"/>).</summary>
    internal long QuadVersion;
    /// <summary>At that pose the quad is scaled to nothing on an axis and draws nothing.</summary>
    internal bool QuadFlat;
    /// <summary>Corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    internal Vector2 QuadBl, QuadTl, QuadTr, QuadBr;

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

/// <summary>What the world pass makes of a sprite renderer's picture.</summary>
internal enum SpritePicture : byte
{
    /// <summary>No sprite, or a tint without alpha: draws nothing whatever the pose.</summary>
    Hidden = 0,
    /// <summary>One quad, kept in the renderer.</summary>
    Quad,
    /// <summary>Nine slices: worked out afresh each frame.</summary>
    Sliced,
}

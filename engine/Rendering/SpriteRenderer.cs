using System.Numerics;

namespace Rattlejar.Engine;

public enum SpriteDrawMode { Simple = 0, Sliced = 1 }

/// <summary>Draws a sprite at its object's world pose, tinted by <see cref="Renderer.Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Size in world units when sliced.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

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

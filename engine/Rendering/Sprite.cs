using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// A region of a texture drawn as one image: its pixel rect (origin top-left of the texture), a pivot (normalised,
/// origin bottom-left of the region), pixels per world unit (100) and a nine-slice border in pixels.
/// </summary>
public sealed class Sprite : EngineObject
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(Texture texture, Rect pixelRect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default, string name = "Sprite")
    {
        Texture = texture;
        PixelRect = pixelRect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
    }

    /// <summary>A sprite of a whole texture with its pivot in the middle.</summary>
    public static Sprite Whole(Texture texture, string? name = null, Vector4 border = default) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), DefaultPixelsPerUnit, border, name ?? texture.Name);

    public Texture Texture { get; private set; }
    public Rect PixelRect { get; private set; }

    /// <summary>The same picture found at <paramref name="pixelRect"/> of <paramref name="texture"/> from now on (an
    /// atlas handing its sprites to a newer one, see <see cref="SpriteAtlas.HandSpritesTo"/>).</summary>
    internal void MoveTo(Texture texture, Rect pixelRect)
    {
        Texture = texture;
        PixelRect = pixelRect;
        WorldPass.SpritesMoved();
    }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top (X, Y, Z, W).</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(PixelRect.width / PixelsPerUnit, PixelRect.height / PixelsPerUnit);

    /// <summary>Local bounds in world units relative to the pivot.</summary>
    public Rect Bounds
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }
}

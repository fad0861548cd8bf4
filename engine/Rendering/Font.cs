using FontStashSharp;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Rattlejar.Engine;

/// <summary>
/// A font face from a font file, with fallback faces consulted for characters it lacks. Sizes are in pixels
/// (the line height the text is laid out with). Measuring needs no graphics device.
/// </summary>
public sealed class Font
{
    internal readonly FontSystem System;
    private readonly Dictionary<int, DynamicSpriteFont> _bySize = new();

    internal Font(string name, IReadOnlyList<string> files)
    {
        Name = name;
        Files = files;
        System = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 2, KernelHeight = 2 });
        foreach (var f in files) System.AddFont(File.ReadAllBytes(f));
    }

    public string Name { get; }

    /// <summary>The main file first, then the fallbacks.</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>The face rasterised at a whole pixel size (sizes are rounded so the glyph cache stays small).</summary>
    internal DynamicSpriteFont AtSize(float pixelSize)
    {
        var key = Math.Clamp((int)MathF.Round(pixelSize), 1, 512);
        if (!_bySize.TryGetValue(key, out var f))
        {
            f = System.GetFont(key);
            _bySize[key] = f;
        }
        return f;
    }

    /// <summary>Width and height of a single-line or multi-line text at a pixel size.</summary>
    public global::System.Numerics.Vector2 Measure(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text)) return new global::System.Numerics.Vector2(0, LineHeight(pixelSize));
        var scale = pixelSize / Math.Clamp((int)MathF.Round(pixelSize), 1, 512);
        XnaVector2 v = AtSize(pixelSize).MeasureString(text, new XnaVector2(scale, scale));
        return new global::System.Numerics.Vector2(v.X, v.Y);
    }

    /// <summary>Distance between baselines of consecutive lines at a pixel size.</summary>
    public float LineHeight(float pixelSize) => AtSize(pixelSize).LineHeight * pixelSize / Math.Clamp((int)MathF.Round(pixelSize), 1, 512);

    public override string ToString() => "Font " + Name;
}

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

    /// <summary>Distance from the top of a line box to the baseline at a pixel size (measured on the capital H, which
    /// sits on the baseline; lines mixing sizes align their runs on it).</summary>
    public float Ascent(float pixelSize)
    {
        if (_ascentRatio < 0f)
        {
            var g = AtSize(100).GetGlyphs("H", XnaVector2.Zero, XnaVector2.Zero, null);
            _ascentRatio = g.Count > 0 && g[0].Bounds.Bottom > 0 ? g[0].Bounds.Bottom / 100f : 0.8f;
        }
        return _ascentRatio * pixelSize;
    }

    private float _ascentRatio = -1f;
    private readonly Dictionary<long, int> _bearings = new();

    /// <summary>
    /// Lays out one line of text (no line breaks) at a pixel size, as drawing it in one piece would: for each glyph,
    /// its pen position from the start, the advance to the next glyph (kerning included) and its ink box relative to
    /// the pen and the top of the line (y down). Characters the font can't draw give no glyph.
    /// </summary>
    internal void Shape(string text, float pixelSize, List<ShapedGlyph> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var key = Math.Clamp((int)MathF.Round(pixelSize), 1, 512);
        var scale = pixelSize / key;
        var f = AtSize(pixelSize);
        var glyphs = f.GetGlyphs(text, XnaVector2.Zero, XnaVector2.Zero, new XnaVector2(scale, scale));
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var bearing = Bearing(f, key, g.Codepoint) * scale;
            into.Add(new ShapedGlyph
            {
                Codepoint = g.Codepoint,
                Pen = g.Bounds.X - bearing,
                Advance = g.XAdvance,
                InkX = bearing,
                InkY = g.Bounds.Y,
                InkWidth = g.Bounds.Width,
                InkHeight = g.Bounds.Height,
            });
        }
        for (var i = 0; i + 1 < into.Count; i++)
        {
            var s = into[i];
            s.Advance = into[i + 1].Pen - s.Pen;
            into[i] = s;
        }
    }

    /// <summary>How far right of the pen a glyph's ink starts, in pixels at the whole size <paramref name="key"/>.</summary>
    private int Bearing(DynamicSpriteFont f, int key, int codepoint)
    {
        var id = ((long)key << 32) | (uint)codepoint;
        if (_bearings.TryGetValue(id, out var b)) return b;
        var g = f.GetGlyphs(char.ConvertFromUtf32(codepoint), XnaVector2.Zero, XnaVector2.Zero, null);
        b = g.Count > 0 ? g[0].Bounds.X : 0;
        _bearings[id] = b;
        return b;
    }

    private static readonly List<ShapedGlyph> InkScratch = new();

    /// <summary>The ink box of a single glyph relative to the top-left of its line box (y down), in pixels.</summary>
    internal Rect InkBox(string glyph, float pixelSize)
    {
        Shape(glyph, pixelSize, InkScratch);
        if (InkScratch.Count == 0) return default;
        var g = InkScratch[0];
        return new Rect(g.InkX, g.InkY, g.InkWidth, g.InkHeight);
    }

    public override string ToString() => "Font " + Name;
}

using FontStashSharp;

namespace Rattlejar.Engine;

/// <summary>
/// Outlines baked into the glyph atlas. An outlined text used to be drawn nine times (the face again in the outline
/// colour at eight offsets around it, then the face); here the eight offset copies are composited once per glyph, size
/// and width into a glyph of their own on the font's atlas, so the outline draws as one quad per glyph under the face.
/// <para>The font library keeps a glyph's variants apart by an effect and an amount, and pads a variant's bitmap by the
/// amount on every side. An outline asks for <see cref="EffectFor"/>: the amount is the padding (the width rounded up,
/// plus a pixel), the effect carries the width in eighths of a pixel, so thin and fractional outlines keep their
/// width. Variants are cached by the library like any glyph: made once, when first drawn.</para>
/// </summary>
public static class OutlineGlyphs
{
    /// <summary>Effect codes at and above this carry an outline width (well clear of the library's own effects).</summary>
    private const int EffectBase = 64;

    /// <summary>Steps per pixel of the width kept in the effect code.</summary>
    public const int StepsPerPixel = 8;

    /// <summary>Widest outline baked, in raster pixels (wider ones are drawn at this width).</summary>
    public const float MaxWidth = 48f;

    /// <summary>The eight directions the copies are offset in (unit length), as the outline was always drawn.</summary>
    public static readonly System.Numerics.Vector2[] Directions =
    {
        new(1f, 0f), new(0.7071f, 0.7071f), new(0f, 1f), new(-0.7071f, 0.7071f),
        new(-1f, 0f), new(-0.7071f, -0.7071f), new(0f, -1f), new(0.7071f, -0.7071f),
    };

    /// <summary>The effect and padding a glyph outlined <paramref name="widthPx"/> raster pixels wide is kept under;
    /// false when the width rounds to nothing.</summary>
    internal static bool EffectFor(float widthPx, out FontSystemEffect effect, out int padding)
    {
        var steps = (int)MathF.Round(Math.Clamp(widthPx, 0f, MaxWidth) * StepsPerPixel);
        effect = (FontSystemEffect)(EffectBase + steps);
        padding = (int)MathF.Ceiling(steps / (float)StepsPerPixel) + 1;
        return steps > 0;
    }

    /// <summary>The outline width in raster pixels an effect code carries (0: not an outline).</summary>
    internal static float WidthOf(FontSystemEffect effect) =>
        (int)effect > EffectBase ? ((int)effect - EffectBase) / (float)StepsPerPixel : 0f;

    /// <summary>The font library's glyph painter: outline variants are baked, everything else painted as usual.</summary>
    internal static readonly GlyphRenderer Renderer = Render;

    private static byte[] _mask = Array.Empty<byte>();

    /// <summary>Glyph bitmaps painted so far, plain and outlined (the performance harness counts those painted while
    /// it measures: each is a slow frame's worth of work).</summary>
    public static int Painted { get; private set; }

    /// <summary>Outline variants baked so far (a part of <see cref="Painted"/>).</summary>
    public static int OutlinesBaked { get; private set; }

    private static void Render(byte[] input, byte[] output, GlyphRenderOptions options)
    {
        Painted++;
        var width = WidthOf(options.Effect);
        if (width <= 0f) { GlyphRenderers.Default(input, output, options); return; }
        OutlinesBaked++;
        var w = options.Size.X;
        var h = options.Size.Y;
        var n = w * h;
        if (_mask.Length < n) _mask = new byte[Math.Max(n, _mask.Length * 2)];
        Bake(input, w, h, width, _mask);
        for (var i = 0; i < n; i++)
        {
            var a = _mask[i];
            var o = i * 4;
            if (options.PremultiplyAlpha) output[o] = output[o + 1] = output[o + 2] = output[o + 3] = a;
            else { output[o] = output[o + 1] = output[o + 2] = 255; output[o + 3] = a; }
        }
    }

    /// <summary>
    /// Composites the glyph coverage <paramref name="source"/> (<paramref name="width"/> × <paramref name="height"/>,
    /// rows packed) at the eight offsets <paramref name="outline"/> pixels away, as eight copies drawn one over another
    /// would cover (each sampled between pixels, as a texture is): <paramref name="into"/> gets the outline's coverage,
    /// the same size. The glyph needs a margin of at least the outline's width inside the bitmap.
    /// </summary>
    public static void Bake(ReadOnlySpan<byte> source, int width, int height, float outline, Span<byte> into)
    {
        // Every pixel samples each copy at the same fractional offset, so each copy's four bilinear weights and its
        // whole-pixel shift are worked out once; the glyph is read from a copy with a zero margin around it, so the
        // inner loop needs no edge tests. About a millisecond for a large glyph with a wide outline.
        var m = (int)MathF.Ceiling(outline) + 2;
        int pw = width + 2 * m, ph = height + 2 * m;
        if (_padded.Length < pw * ph) _padded = new float[Math.Max(pw * ph, _padded.Length * 2)];
        var padded = _padded.AsSpan(0, pw * ph);
        padded.Clear();
        for (var y = 0; y < height; y++)
        {
            var row = padded.Slice((y + m) * pw + m, width);
            var src = source.Slice(y * width, width);
            for (var x = 0; x < width; x++) row[x] = src[x] * (1f / 255f);
        }
        Span<int> shift = stackalloc int[8];
        Span<float> w00 = stackalloc float[8], w10 = stackalloc float[8], w01 = stackalloc float[8], w11 = stackalloc float[8];
        for (var k = 0; k < 8; k++)
        {
            // The copy offset by d covers pixel p with the glyph's coverage at p - d.
            var sx = -Directions[k].X * outline;
            var sy = -Directions[k].Y * outline;
            var ix = (int)MathF.Floor(sx);
            var iy = (int)MathF.Floor(sy);
            var fx = sx - ix;
            var fy = sy - iy;
            shift[k] = iy * pw + ix;
            w00[k] = (1f - fx) * (1f - fy); w10[k] = fx * (1f - fy); w01[k] = (1f - fx) * fy; w11[k] = fx * fy;
        }
        for (var y = 0; y < height; y++)
        {
            var rowStart = (y + m) * pw + m;
            for (var x = 0; x < width; x++)
            {
                var at = rowStart + x;
                var clear = 1f;
                for (var k = 0; k < 8; k++)
                {
                    var i = at + shift[k];
                    var a = padded[i] * w00[k] + padded[i + 1] * w10[k] + padded[i + pw] * w01[k] + padded[i + pw + 1] * w11[k];
                    clear *= 1f - a;
                }
                into[y * width + x] = (byte)(255f - clear * 255f + 0.5f);
            }
        }
    }

    private static float[] _padded = Array.Empty<float>();
}

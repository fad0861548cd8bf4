using System.Numerics;

namespace Rattlejar.Engine.Tests;

/// <summary>An outlined text draws its outline as one baked glyph per character under the face (not the face again at
/// eight offsets), and the baked glyph covers what the eight offset copies covered.</summary>
public sealed class OutlineGlyphTests
{
    [Fact]
    public void An_outlined_label_takes_two_quads_per_glyph_with_its_shadow_one_more_and_moved_glyphs_the_same()
    {
        using var host = new HeadlessHost();
        var canvas = UI.UIFixture.MakeCanvas();
        var label = UI.UIFixture.Text(canvas.Transform, "Score", "12,345 pts", Vector2.Zero, new Vector2(800, 120), 60f);
        label.OutlineWidth = 4f;
        label.OutlineColor = Color.Hex("#2A2140");
        var rec = new RecordingDrawContext();
        RenderPipeline.Draw(rec);
        // Nine inked characters: the outline's nine, then the face's nine (the old way drew 9 × 9).
        Assert.Equal((1, 1, 18), (rec.Texts, rec.Outlines, rec.GlyphQuads));

        label.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        label.ShadowOffset = new Vector2(0f, -4f);
        rec.Clear();
        RenderPipeline.Draw(rec);
        Assert.Equal((1, 2, 27), (rec.Texts, rec.Outlines, rec.GlyphQuads));

        // An effect moving single characters draws each one's outline as one quad too.
        label.ShadowColor = new Color(0f, 0f, 0f, 0f);
        var q = label.CharacterQuads[0];
        q.TopLeft += new Vector2(0, 6); q.TopRight += new Vector2(0, 6);
        label.CharacterQuads[0] = q;
        label.MarkCharacterQuadsChanged();
        rec.Clear();
        RenderPipeline.Draw(rec);
        Assert.Equal((0, 9, 9, 18), (rec.Texts, rec.Glyphs, rec.Outlines, rec.GlyphQuads));

        // Without an outline nothing extra is drawn.
        label.OutlineWidth = 0f;
        label.ForceMeshUpdate(rebuild: true);
        rec.Clear();
        RenderPipeline.Draw(rec);
        Assert.Equal((1, 0, 9), (rec.Texts, rec.Outlines, rec.GlyphQuads));
    }

    [Fact]
    public void A_world_text_outline_is_one_piece_at_its_width_in_screen_pixels()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 1000, ScreenHeight = 1000 });
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 5f; // 100 pixels per unit
        var text = new GameObject("Count").AddComponent<TextRenderer>();
        text.Text = "x12";
        text.FontSize = 0.5f;
        text.OutlineWidth = 0.05f;
        var ctx = new OutlineRecorder();
        RenderPipeline.Draw(ctx);
        Assert.Equal(new[] { ("x12", 50f, 5f) }, ctx.Outlines);
        Assert.Single(ctx.Faces);
        Assert.Equal(ctx.Faces[0], ctx.OutlinePlaces[0]); // placed as the face is
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    [InlineData(3.3f)]
    [InlineData(6f)]
    public void Effect_codes_keep_the_width_to_an_eighth_of_a_pixel_and_pad_past_it(float width)
    {
        Assert.True(OutlineGlyphs.EffectFor(width, out var effect, out var pad));
        Assert.InRange(OutlineGlyphs.WidthOf(effect), width - 1f / 16f, width + 1f / 16f);
        Assert.True(pad >= width + 1f, $"padding {pad} for {width}");
        Assert.False(OutlineGlyphs.EffectFor(0.01f, out _, out _));
        Assert.Equal(0f, OutlineGlyphs.WidthOf(FontStashSharp.FontSystemEffect.None));
        Assert.Equal(0f, OutlineGlyphs.WidthOf(FontStashSharp.FontSystemEffect.Stroked));
    }

    /// <summary>A glyph of the game's bold face rasterised (anti-aliased coverage) inside a bitmap padded by
    /// <paramref name="pad"/> pixels on every side, as the atlas hands a baked variant its glyph.</summary>
    private static (byte[] pixels, int w, int h) Glyph(char c, int size, int pad)
    {
        using var face = SkiaSharp.SKTypeface.FromFile(FontLibrary.Bold.Files[0]);
        using var font = new SkiaSharp.SKFont(face, size);
        var text = c.ToString();
        font.MeasureText(text, out var ink);
        int iw = (int)MathF.Ceiling(ink.Width) + 2, ih = (int)MathF.Ceiling(ink.Height) + 2;
        int w = iw + 2 * pad, h = ih + 2 * pad;
        var info = new SkiaSharp.SKImageInfo(w, h, SkiaSharp.SKColorType.Alpha8, SkiaSharp.SKAlphaType.Premul);
        using var bitmap = new SkiaSharp.SKBitmap(info);
        using (var canvas = new SkiaSharp.SKCanvas(bitmap))
        {
            canvas.Clear(SkiaSharp.SKColors.Transparent);
            using var paint = new SkiaSharp.SKPaint { Color = SkiaSharp.SKColors.White, IsAntialias = true };
            canvas.DrawText(text, pad + 1 - ink.Left, pad + 1 - ink.Top, font, paint);
        }
        var pixels = new byte[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) pixels[y * w + x] = bitmap.GetPixel(x, y).Alpha;
        Assert.Contains(pixels, p => p > 200);
        return (pixels, w, h);
    }

    /// <summary>The old look, drawn independently: the unpadded glyph copied at the eight offsets onto a canvas, each
    /// copy's coverage per pixel the mean of 4 × 4 point samples over the pixel (as a shifted, filtered texture
    /// gives), composited one over another. The canvas is the glyph's box grown by <paramref name="margin"/>.</summary>
    private static float[] EightCopies(byte[] glyph, int gw, int gh, int pad, float width, int margin, out int cw, out int ch)
    {
        int iw = gw - 2 * pad, ih = gh - 2 * pad;
        cw = iw + 2 * margin; ch = ih + 2 * margin;
        var canvas = new float[cw * ch];
        for (var i = 0; i < canvas.Length; i++) canvas[i] = 1f; // fraction left uncovered
        foreach (var d in OutlineGlyphs.Directions)
            for (var y = 0; y < ch; y++)
            for (var x = 0; x < cw; x++)
            {
                var sum = 0f;
                for (var sy = 0; sy < 4; sy++)
                for (var sx = 0; sx < 4; sx++)
                {
                    // Canvas pixel space -> the copy's glyph space (its origin at margin + offset).
                    var gx = x + (sx + 0.5f) / 4f - 0.5f - margin - d.X * width;
                    var gy = y + (sy + 0.5f) / 4f - 0.5f - margin - d.Y * width;
                    var px = (int)MathF.Round(gx);
                    var py = (int)MathF.Round(gy);
                    if ((uint)px < (uint)iw && (uint)py < (uint)ih) sum += glyph[(py + pad) * gw + px + pad] / 255f;
                }
                canvas[y * cw + x] *= 1f - sum / 16f;
            }
        for (var i = 0; i < canvas.Length; i++) canvas[i] = 1f - canvas[i];
        return canvas;
    }

    /// <summary>Mean and largest difference (0..1) between the baked glyph, drawn <paramref name="shift"/> pixels off
    /// its place, and the eight copies.</summary>
    private static (float mean, float max) Compare(char c, int size, float width, float bakedWidth, int shift)
    {
        Assert.True(OutlineGlyphs.EffectFor(width, out _, out var pad));
        var (glyph, gw, gh) = Glyph(c, size, pad);
        var baked = new byte[gw * gh];
        OutlineGlyphs.Bake(glyph, gw, gh, bakedWidth, baked);
        // The baked bitmap is drawn padding-pixels up and left of the face, so its pixel (pad, pad) is the glyph
        // box's corner; the reference canvas's margin is the same padding.
        var reference = EightCopies(glyph, gw, gh, pad, width, pad, out var cw, out var ch);
        Assert.Equal((gw, gh), (cw, ch));
        float total = 0f, max = 0f;
        var counted = 0;
        for (var y = 0; y < ch; y++)
        for (var x = 0; x < cw; x++)
        {
            var bx = x - shift;
            var b = (uint)bx < (uint)gw ? baked[y * gw + bx] / 255f : 0f;
            var r = reference[y * cw + x];
            if (b < 0.02f && r < 0.02f) continue;
            var diff = MathF.Abs(b - r);
            total += diff; max = MathF.Max(max, diff); counted++;
        }
        return (total / Math.Max(1, counted), max);
    }

    [Theory]
    [InlineData('R', 48, 3f)]
    [InlineData('8', 30, 2f)]
    [InlineData('a', 24, 1.5f)]
    [InlineData('W', 64, 5.5f)]
    public void The_baked_outline_covers_what_the_eight_offset_copies_covered(char c, int size, float width)
    {
        if (!FontLibrary.Available) return;
        var (mean, max) = Compare(c, size, width, width, 0);
        Assert.True(mean < 0.02f && max < 0.35f, $"baked vs eight copies: mean {mean:0.000}, max {max:0.000}");

        // The comparison sees the faults it guards against: a pixel out of place, or the wrong width.
        var (shiftedMean, _) = Compare(c, size, width, width, 1);
        Assert.True(shiftedMean > 3f * mean && shiftedMean > 0.04f, $"a pixel off: mean {shiftedMean:0.000} against {mean:0.000}");
        var (widerMean, _) = Compare(c, size, width, width + 1f, 0);
        Assert.True(widerMean > 3f * mean && widerMean > 0.04f, $"a pixel wider: mean {widerMean:0.000} against {mean:0.000}");
    }

    private sealed class OutlineRecorder : IDrawContext
    {
        public readonly List<(string text, float px, float width)> Outlines = new();
        public readonly List<Vector2> OutlinePlaces = new();
        public readonly List<Vector2> Faces = new();
        public void DrawQuad(Texture? texture, in DrawVertex bl, in DrawVertex tl, in DrawVertex tr, in DrawVertex br) { }
        public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices) { }
        public void DrawText(Font font, string text, float pixelSize, Vector2 topLeft, Color color, float rotationDegrees = 0f) => Faces.Add(topLeft);
        public void SetClip(Rect? screenRect) { }

        public void DrawTextOutline(Font font, string text, float pixelSize, float rasterSize, Vector2 topLeft, float outlinePx, Color color, float rotationDegrees)
        {
            Outlines.Add((text, pixelSize, MathF.Round(outlinePx, 3)));
            OutlinePlaces.Add(topLeft);
        }
    }
}

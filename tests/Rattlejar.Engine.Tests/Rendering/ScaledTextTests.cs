/*
 * Text is drawn at one pixel size from glyphs that may have been rasterised at another, and these
 * tests watch both numbers. The first checks the ladder function alone, over a sweep of sizes. The
 * others build a scene in a headless host, draw it through RenderPipeline into a RasterContext and
 * compare the recorded pairs, first at rest and then with a changed local scale. The recorded list
 * grows with every draw, so it is cleared before each frame that is to be judged alone.
 */
using System.Numerics;

namespace Rattlejar.Engine.Tests;

/// <summary>World text under an animated scale has its glyphs rasterised at a few ladder sizes, never smaller than
/// drawn; text at its own size is drawn exactly as before.</summary>
public sealed class ScaledTextTests
{
    /// <summary>
    /// Keeps a (drawn size, raster size) pair for each text call and ignores quads, triangles and
    /// clips. The overload without a raster size records the drawn size twice, so text at rest
    /// gives equal numbers whichever overload is used.
    /// </summary>
    private sealed class RasterContext : IDrawContext
    {
        public readonly List<(float px, float raster)> Texts = new();
        public void DrawQuad(Texture? texture, in DrawVertex bl, in DrawVertex tl, in DrawVertex tr, in DrawVertex br) { }
        public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices) { }
        public void DrawText(Font font, string text, float pixelSize, Vector2 topLeft, Color color, float rotationDegrees = 0f) => Texts.Add((pixelSize, pixelSize));
        public void DrawText(Font font, string text, float pixelSize, float rasterSize, Vector2 topLeft, Color color, float rotationDegrees) => Texts.Add((pixelSize, rasterSize));
        public void SetClip(Rect? screenRect) { }
    }

    [Fact]
    public void The_ladder_never_rasterises_below_the_drawn_size_and_stays_within_a_tenth_above_it()
    {
        for (var px = 1.5f; px < 500f; px += 0.37f)
        {
            var r = Font.ScaledRasterSize(px);
            Assert.True(r >= px - 1e-3f && r == MathF.Floor(r), $"{px} -> {r}");
            // For 50.2 the limit is 51 × 1.1 + 1 = 57.1; the extra 1 leaves room for whole-number
            // steps at small sizes.
            Assert.True(r <= MathF.Ceiling(px) * 1.1f + 1f, $"{px} -> {r}");
        }
        // The ladder ends at 512 and starts at 1, so beyond its top the glyphs are smaller than
        // the text drawn.
        Assert.Equal(512f, Font.ScaledRasterSize(600f));
        Assert.Equal(1f, Font.ScaledRasterSize(0.2f));
    }

    [Fact]
    public void A_popping_world_text_needs_glyphs_at_few_sizes_and_a_still_one_draws_at_its_own()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 1000, ScreenHeight = 1000 });
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 5f; // 100 pixels per unit
        var go = new GameObject("Count");
        var text = go.AddComponent<TextRenderer>();
        text.Text = "12";
        text.FontSize = 0.5f;
        text.OutlineWidth = 0.05f;
        var ctx = new RasterContext();

        RenderPipeline.Draw(ctx);
        Assert.Equal(9, ctx.Texts.Count); // eight outline passes and the face
        // A font size of 0.5 units at 100 pixels per unit is 50 pixels, and at scale 1 the glyphs
        // are made at just that size.
        Assert.All(ctx.Texts, t => Assert.Equal((50f, 50f), t));

        var rasters = new HashSet<float>();
        var drawn = new HashSet<int>();
        // The drawn size runs from about 10 to 100 pixels, which passes some 90 whole sizes.
        for (var s = 0.2f; s <= 2f; s += 0.01f)
        {
            go.Transform.LocalScale = new Vector3(s, s, 1f);
            ctx.Texts.Clear();
            RenderPipeline.Draw(ctx);
            foreach (var (px, raster) in ctx.Texts)
            {
                Assert.True(raster >= px - 1e-3f, $"rasterised at {raster} for {px}");
                rasters.Add(raster);
                drawn.Add((int)MathF.Round(px));
            }
        }
        Assert.True(drawn.Count > 80, $"the sweep passes {drawn.Count} whole sizes");
        // On average one raster size has to serve at least three drawn sizes, or the ladder saves
        // too little.
        Assert.True(rasters.Count * 3 <= drawn.Count, $"{rasters.Count} raster sizes for {drawn.Count} drawn ones");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_label_at_rest_draws_at_its_laid_out_size_and_a_popped_one_from_the_ladder(int width, int height)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        var canvas = UI.UIFixture.MakeCanvas("Screen");
        var label = UI.UIFixture.Text(canvas.Transform, "Label", "55", Vector2.Zero, new Vector2(300, 120), 37f);
        var ctx = new RasterContext();
        host.Step(1);
        RenderPipeline.Draw(ctx);
        Assert.NotEmpty(ctx.Texts);
        Assert.All(ctx.Texts, t => Assert.Equal(t.px, t.raster));

        label.Transform.LocalScale = new Vector3(1.23f, 1.23f, 1f);
        ctx.Texts.Clear();
        RenderPipeline.Draw(ctx);
        Assert.NotEmpty(ctx.Texts);
        // The expected size is worked out from the drawn size recorded in the same call, so the
        // check holds at both screen sizes.
        Assert.All(ctx.Texts, t => Assert.Equal(Font.ScaledRasterSize(t.px), t.raster));
    }
}

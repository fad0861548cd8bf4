using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.LiveOps.Mail;

/// <summary>The scratch cover's mask: its size on screen and what one brush stamp takes off it.</summary>
public sealed class ScratchEffectTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A brush of <paramref name="side"/> pixels, every texel of alpha <paramref name="alpha"/>.</summary>
    private static Texture Brush(int side, byte alpha)
    {
        var t = new Texture(side, side, "brush");
        for (var i = 3; i < t.Pixels.Length; i += 4) t.Pixels[i] = alpha;
        return t;
    }

    /// <summary>A cover of 100.6 × 80.4 screen pixels with its lower-left corner at screen (200, 300).</summary>
    private ScratchEffect Cover(Texture brush, int size)
    {
        var canvas = GameHost.MakeCanvas();
        var go = new GameObject("Cover", canvas.Transform, rectTransform: true);
        go.SetActive(false);
        var rt = go.RectTransform!;
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(100.6f, 80.4f);
        rt.AnchoredPosition = new Vector2(200f, 300f);
        var image = go.AddComponent<RawImage>();
        var effect = go.AddComponent<ScratchEffect>();
        effect.imageToScratch = image;
        effect.scratchPattern = brush;
        effect.scratchPatternSizePixels = size;
        go.SetActive(true);
        return effect;
    }

    [Fact]
    public void The_mask_is_the_cover_s_screen_size_truncated_fully_covered_and_shown_by_the_cover()
    {
        var e = Cover(Brush(4, 255), 4);
        Assert.Equal((100, 80), (e.scratchTex!.Width, e.scratchTex.Height));
        Assert.Equal(1f, e.CoveredShare());
        Assert.Same(e.scratchTex, e.imageToScratch!.Texture);

        // Hidden and shown again: a fresh, fully covered mask.
        Assert.True(e.AddScratch(new Vector2(250f, 340f)));
        e.GameObject.SetActive(false);
        Assert.Null(e.scratchTex);
        e.GameObject.SetActive(true);
        Assert.Equal(1f, e.CoveredShare());
    }

    public static TheoryData<string, float, float, int> Stamps => new()
    {
        // where the 4-pixel stamp is centred (screen), and how many texels it clears
        { "inside", 250f, 340f, 16 },
        { "wholly left", 197.9f, 340f, 0 },
        { "wholly below", 250f, 297.9f, 0 },
        { "wholly right", 302f, 340f, 0 },
        { "over the left edge", 201f, 340f, 12 }, // x0 = -1: columns -1 .. 2, three inside
        { "over the bottom-left corner", 201f, 301f, 9 },
    };

    [Theory]
    [MemberData(nameof(Stamps))]
    public void A_stamp_clears_only_the_texels_under_it_inside_the_mask(string name, float x, float y, int cleared)
    {
        var e = Cover(Brush(4, 255), 4);
        Assert.Equal(cleared > 0, e.AddScratch(new Vector2(x, y)));
        var zero = 0;
        for (var ty = 0; ty < 80; ty++)
        for (var tx = 0; tx < 100; tx++)
            if (e.MaskAlpha(tx, ty) == 0f) zero++;
        Assert.True(cleared == zero, $"{name}: {zero} texels cleared");
        Assert.False(e.AddScratch(new Vector2(x, y))); // over texels already at 0: no change
    }

    [Fact]
    public void A_stamp_takes_the_brush_alpha_off_and_reads_the_brush_scaled_to_its_size_from_the_bottom_row()
    {
        // A half-alpha brush of 2 × 2 stamped at 4 × 4: one stamp leaves 255 - 128.
        var e = Cover(Brush(2, 128), 4);
        Assert.True(e.AddScratch(new Vector2(250f, 340f)));
        Assert.Equal(127 / 255f, e.MaskAlpha(48, 38), 3);
        Assert.True(e.AddScratch(new Vector2(250f, 340f)));
        Assert.Equal(0f, e.MaskAlpha(48, 38));
        Assert.Equal(1f, e.MaskAlpha(52, 38)); // x0 = 48: columns 48 .. 51

        // A brush whose bottom row is clear: the stamp's bottom half changes nothing.
        ScratchEffect.scratchPatternPixels = null;
        var b = new Texture(2, 2, "half");
        b.Pixels[3] = 255; b.Pixels[7] = 255; // top row only
        var f = Cover(b, 4);
        Assert.True(f.AddScratch(new Vector2(250f, 340f)));
        Assert.Equal((1f, 1f, 0f, 0f), (f.MaskAlpha(48, 38), f.MaskAlpha(48, 39), f.MaskAlpha(48, 40), f.MaskAlpha(48, 41)));
    }

    [Fact]
    public void A_brush_size_of_zero_changes_nothing()
    {
        var e = Cover(Brush(4, 255), 0);
        Assert.False(e.AddScratch(new Vector2(250f, 340f)));
        Assert.Equal(1f, e.CoveredShare());
    }
}

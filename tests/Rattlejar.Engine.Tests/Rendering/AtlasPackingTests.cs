using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>A packed atlas is as big as its shelves and no bigger: the software rasteriser keeps every texture in the
/// process's memory, so empty columns and rows up to a power of two cost as much as pictures.</summary>
public sealed class AtlasPackingTests
{
    private static Painter Picture(int w, int h, Color c)
    {
        var p = new Painter(w, h);
        p.Fill(Painter.Everywhere, c, new Rect(0, 0, w, h));
        return p;
    }

    [Theory]
    // Two pictures side by side on one shelf (2 px padding each side): 2 × (800 + 4) wide, 804 tall.
    [InlineData(2048, 800, 800, 2, 1608, 804)]
    // One small picture: 13 + 4 = 17 wide, rounded up to a multiple of four; 5 + 4 = 9 tall, likewise.
    [InlineData(2048, 13, 5, 1, 20, 12)]
    // Five of 300 px in a 1024-wide atlas: three to a shelf (912 px), two shelves.
    [InlineData(1024, 300, 100, 5, 912, 208)]
    public void The_texture_is_as_wide_and_tall_as_its_shelves_in_multiples_of_four(int maxWidth, int w, int h, int count, int texW, int texH)
    {
        var b = new AtlasBuilder(maxWidth);
        for (var i = 0; i < count; i++) b.Add("p" + i, Picture(w, h, new Color(1f, 0.5f, 0.25f, 1f)));
        var (tex, sprites) = b.Build("Atlases/Test");
        Assert.Equal(texW, tex.Width);
        Assert.Equal(texH, tex.Height);
        Assert.Equal(count, sprites.Count);
        // Every sprite lies inside the texture with its padding, and its pixels are the picture's (not cut off).
        foreach (var s in sprites.Values)
        {
            var r = s.PixelRect;
            Assert.True(r.x >= 2 && r.y >= 2 && r.x + r.width + 2 <= tex.Width && r.y + r.height + 2 <= tex.Height, $"{s.Name} at {r}");
            var right = ((int)(r.y + r.height - 1) * tex.Width + (int)(r.x + r.width + 1)) * 4;
            Assert.Equal(255, tex.Pixels[right]);
        }
    }
}

using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>A packed atlas is as big as its pictures need and no bigger: the software rasteriser keeps every texture in
/// the process's memory, so empty columns and rows (up to a power of two, or beside big pictures) cost as much as
/// pictures.</summary>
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
    // Five of 300 × 100 px in a 1024-wide atlas: one column of five (304 × 520) holds less empty space than rows of
    // three and two (912 × 208, a third of it empty).
    [InlineData(1024, 300, 100, 5, 304, 520)]
    public void The_texture_is_as_wide_and_tall_as_its_pictures_need_in_multiples_of_four(int maxWidth, int w, int h, int count, int texW, int texH)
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

    /// <summary>The board's pictures (two rattlers of 800 px and six small ones): on rows the small ones made a third
    /// column of the rattlers' height, mostly empty (1996 × 936); the packing puts them under the rattlers.</summary>
    [Fact]
    public void Big_pictures_leave_no_empty_corner_beside_them()
    {
        var sizes = new (int w, int h)[] { (800, 800), (800, 800), (480, 96), (16, 256), (128, 128), (200, 200), (160, 160), (240, 90) };
        var (tex, sprites) = Packed(2048, sizes);
        Assert.True((long)tex.Width * tex.Height <= 804L * 1908, $"{tex.Width}×{tex.Height}");
        AssertApartAndWhole(tex, sprites.Values);
    }

    /// <summary>Many pictures of mixed sizes (seeded): none overlaps another or its padding, each keeps its own pixels
    /// with its edge repeated into the padding, and the texture is never larger than rows of the tallest first made it.</summary>
    [Theory]
    [InlineData(1, 1024)]
    [InlineData(2, 2048)]
    [InlineData(3, 512)]
    public void Mixed_pictures_are_packed_apart_and_no_larger_than_on_rows(int seed, int maxWidth)
    {
        var random = new Random(seed);
        var sizes = new (int w, int h)[40];
        for (var i = 0; i < sizes.Length; i++) sizes[i] = (random.Next(4, maxWidth / 3), random.Next(4, 300));
        var (tex, sprites) = Packed(maxWidth, sizes);
        Assert.True(tex.Width <= maxWidth, $"{tex.Width} wide");
        Assert.True((long)tex.Width * tex.Height <= RowsArea(sizes, maxWidth), $"{tex.Width}×{tex.Height}");
        AssertApartAndWhole(tex, sprites.Values);
    }

    private static (Texture tex, Dictionary<string, Sprite> sprites) Packed(int maxWidth, (int w, int h)[] sizes)
    {
        var b = new AtlasBuilder(maxWidth);
        for (var i = 0; i < sizes.Length; i++) b.Add("p" + i, Picture(sizes[i].w, sizes[i].h, ColorOf(i)));
        var packed = b.Build("Atlases/Test");
        Assert.Equal(sizes.Length, packed.sprites.Count);
        for (var i = 0; i < sizes.Length; i++)
        {
            var r = packed.sprites["p" + i].PixelRect;
            Assert.Equal((sizes[i].w, sizes[i].h), ((int)r.width, (int)r.height));
        }
        return packed;
    }

    /// <summary>A colour of its own for each picture (opaque, so its premultiplied bytes are the colour's).</summary>
    private static Color ColorOf(int i) => new((i * 37 % 251) / 255f, (i * 91 % 241 + 7) / 255f, (i * 53 % 239 + 3) / 255f, 1f);

    private static void AssertApartAndWhole(Texture tex, IEnumerable<Sprite> sprites)
    {
        var list = sprites.ToList();
        foreach (var s in list)
        {
            var r = s.PixelRect;
            Assert.True(r.x >= 2 && r.y >= 2 && r.x + r.width + 2 <= tex.Width && r.y + r.height + 2 <= tex.Height, $"{s.Name} at {r}");
            foreach (var o in list)
            {
                if (ReferenceEquals(o, s)) continue;
                var q = o.PixelRect;
                var apart = r.x + r.width + 2 <= q.x - 2 || q.x + q.width + 2 <= r.x - 2 || r.y + r.height + 2 <= q.y - 2 || q.y + q.height + 2 <= r.y - 2;
                Assert.True(apart, $"{s.Name} at {r} overlaps {o.Name} at {q}");
            }
            // Its picture's colour inside, at the padding's outer corners and along its edges.
            var expected = Pixel(tex, (int)r.x, (int)r.y);
            foreach (var (x, y) in new[] { ((int)r.x - 2, (int)r.y - 2), ((int)(r.x + r.width + 1), (int)(r.y + r.height + 1)),
                         ((int)(r.x + r.width / 2), (int)r.y - 1), ((int)(r.x + r.width - 1), (int)(r.y + r.height - 1)) })
                Assert.Equal(expected, Pixel(tex, x, y));
        }
    }

    private static (byte, byte, byte, byte) Pixel(Texture tex, int x, int y)
    {
        var i = (y * tex.Width + x) * 4;
        return (tex.Pixels[i], tex.Pixels[i + 1], tex.Pixels[i + 2], tex.Pixels[i + 3]);
    }

    /// <summary>Rows of the tallest first, wrapped at the width (the packing of old), in multiples of four.</summary>
    private static long RowsArea((int w, int h)[] sizes, int maxWidth)
    {
        int x = 0, y = 0, shelf = 0, used = 0;
        foreach (var (w, h) in sizes.OrderByDescending(s => s.h))
        {
            if (x + w + 4 > maxWidth) { x = 0; y += shelf; shelf = 0; }
            x += w + 4;
            shelf = Math.Max(shelf, h + 4);
            used = Math.Max(used, x);
        }
        return (long)((used + 3) / 4 * 4) * ((y + shelf + 3) / 4 * 4);
    }
}

using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// Packs generated pictures into one texture (shelf packing, tallest first) and makes a sprite for each, so that
/// everything drawn from one atlas shares one texture and batches into few draws. Each picture's edge pixels are
/// repeated into its padding so bilinear filtering never samples a neighbour. The builder owns the pictures added to
/// it: <see cref="Build"/> disposes them once they are packed.
/// </summary>
public sealed class AtlasBuilder
{
    private readonly List<Entry> _entries = new();
    private readonly int _maxWidth;
    private readonly int _padding;

    private sealed record Entry(string Name, Painter Picture, Vector2 Pivot, Vector4 Border, float PixelsPerUnit);

    public AtlasBuilder(int maxWidth = 2048, int padding = 2)
    {
        _maxWidth = maxWidth;
        _padding = padding;
    }

    public int Count => _entries.Count;

    /// <summary>Adds a picture; <paramref name="border"/> (left, bottom, right, top pixels) makes it nine-sliced.</summary>
    public void Add(string name, Painter picture, Vector2? pivot = null, Vector4 border = default, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    {
        foreach (var e in _entries)
            if (e.Name == name) throw new ArgumentException("Duplicate sprite name in atlas: " + name);
        if (picture.Width + 2 * _padding > _maxWidth) throw new ArgumentException($"Sprite '{name}' is wider than the atlas");
        _entries.Add(new Entry(name, picture, pivot ?? new Vector2(0.5f, 0.5f), border, pixelsPerUnit));
    }

    /// <summary>Packs everything into one texture; returns it with the sprites by name.</summary>
    public (Texture texture, Dictionary<string, Sprite> sprites) Build(string atlasName)
    {
        var order = _entries.OrderByDescending(e => e.Picture.Height).ThenBy(e => e.Name, StringComparer.Ordinal).ToList();
        var places = new Dictionary<Entry, (int x, int y)>();
        int x = 0, y = 0, shelf = 0, usedWidth = 0;
        foreach (var e in order)
        {
            var w = e.Picture.Width + 2 * _padding;
            var h = e.Picture.Height + 2 * _padding;
            if (x + w > _maxWidth) { x = 0; y += shelf; shelf = 0; }
            places[e] = (x + _padding, y + _padding);
            x += w;
            shelf = Math.Max(shelf, h);
            usedWidth = Math.Max(usedWidth, x);
        }
        // As wide and as tall as the shelves need (multiples of four), not the next powers of two: a 2048-wide atlas
        // filled to 1300 rows would otherwise carry 750 empty ones in graphics memory, and one whose widest shelf is
        // 1608 pixels 440 empty columns (the software rasteriser keeps every texture in the process's memory).
        var texW = RoundUp4(usedWidth);
        var texH = RoundUp4(y + shelf);
        // Nothing reads a packed atlas back: only the graphics memory keeps it once it is drawn.
        var tex = new Texture(texW, texH, atlasName) { Premultiplied = true, KeepPixelsAfterUpload = false };
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var e in order)
        {
            var (px, py) = places[e];
            e.Picture.CopyTo(tex.Pixels, texW, px, py);
            Extrude(tex, px, py, e.Picture.Width, e.Picture.Height);
            sprites[e.Name] = new Sprite(tex, new Rect(px, py, e.Picture.Width, e.Picture.Height), e.Pivot, e.PixelsPerUnit, e.Border, e.Name);
            e.Picture.Dispose();
        }
        _entries.Clear();
        tex.Apply();
        return (tex, sprites);
    }

    private void Extrude(Texture tex, int x0, int y0, int w, int h)
    {
        var p = tex.Pixels;
        var tw = tex.Width;
        for (var k = 1; k <= _padding; k++)
        {
            for (var y = y0; y < y0 + h; y++)
            {
                Copy(p, tw, x0, y, x0 - k, y);
                Copy(p, tw, x0 + w - 1, y, x0 + w - 1 + k, y);
            }
            for (var x = x0 - _padding; x < x0 + w + _padding; x++)
            {
                Copy(p, tw, x, y0, x, y0 - k);
                Copy(p, tw, x, y0 + h - 1, x, y0 + h - 1 + k);
            }
        }
    }

    private static void Copy(byte[] p, int tw, int sx, int sy, int dx, int dy)
    {
        if (dx < 0 || dy < 0 || dx >= tw || dy * tw * 4 >= p.Length) return;
        var s = (sy * tw + sx) * 4; var d = (dy * tw + dx) * 4;
        p[d] = p[s]; p[d + 1] = p[s + 1]; p[d + 2] = p[s + 2]; p[d + 3] = p[s + 3];
    }

    private static int RoundUp4(int v) => (Math.Max(v, 4) + 3) / 4 * 4;
}

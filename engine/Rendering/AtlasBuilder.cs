using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// Packs generated pictures into one texture, as small as it can make it (see <see cref="Pack"/>), and makes a sprite
/// for each, so that everything drawn from one atlas shares one texture and batches into few draws. Each picture's edge
/// pixels are repeated into its padding so bilinear filtering never samples a neighbour. The builder owns the pictures
/// added to it: <see cref="Build"/> disposes them once they are packed.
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
        var order = _entries.OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
        var widths = new int[order.Count];
        var heights = new int[order.Count];
        for (var i = 0; i < order.Count; i++)
        {
            widths[i] = order[i].Picture.Width + 2 * _padding;
            heights[i] = order[i].Picture.Height + 2 * _padding;
        }
        var (xs, ys, texW, texH) = Pack(widths, heights, _maxWidth);
        var places = new Dictionary<Entry, (int x, int y)>();
        for (var i = 0; i < order.Count; i++) places[order[i]] = (xs[i] + _padding, ys[i] + _padding);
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

    /// <summary>
    /// Places boxes of the given sizes (padding included) without overlap and returns their corners and the texture's
    /// size (multiples of four, at most <paramref name="maxSide"/> wide, and tall too unless the rows below are taller). The
    /// texture is as small as the layouts tried make it: a skyline packing (each box at the lowest place along the top
    /// edge of what is placed so far, leftmost first) for some sixty widths from the widest box to the limit and every
    /// fourth column around the best of them, with the boxes taken tallest, widest, largest or longest-sided first; the
    /// smallest area wins, then the
    /// shorter longest side, then the shorter height. The software rasteriser keeps every texture in the process's
    /// memory, so the empty corners a row-by-row packing leaves beside big pictures cost as much as pictures (the board's
    /// two rattler pictures and its small ones took 1996×936 on rows, 804×1908 here). The layout to beat is rows of the
    /// tallest first, wrapped at the limit's width (the packing used before).
    /// </summary>
    internal static (int[] x, int[] y, int width, int height) Pack(int[] widths, int[] heights, int maxSide)
    {
        var n = widths.Length;
        var xs = new int[n];
        var ys = new int[n];
        if (n == 0) return (xs, ys, RoundUp4(0), RoundUp4(0));
        var widest = 0;
        for (var i = 0; i < n; i++) widest = Math.Max(widest, widths[i]);
        Comparison<int>[] orders =
        {
            (a, b) => Compare(heights[b], heights[a], widths[b], widths[a], a, b),
            (a, b) => Compare(widths[b], widths[a], heights[b], heights[a], a, b),
            (a, b) => Compare((long)widths[b] * heights[b], (long)widths[a] * heights[a], heights[b], heights[a], a, b),
            (a, b) => Compare(Math.Max(widths[b], heights[b]), Math.Max(widths[a], heights[a]), heights[b], heights[a], a, b),
        };
        var sequence = new int[n];
        var tx = new int[n];
        var ty = new int[n];
        var sky = new List<(int x, int w, int y)>();
        var spare = new List<(int x, int w, int y)>();
        // The rows of the old packing are the layout to beat, and a taller one than they make is not taken.
        var (_, _, bestW, bestH) = Shelves(widths, heights, maxSide, xs, ys);
        long bestArea = (long)bestW * bestH;
        var tallest = Math.Max(maxSide, bestH);
        // Widths from the widest box to the limit, about sixty-four of them spread evenly, then every fourth column
        // around the best of those.
        var first = RoundUp4(widest);
        var last = Math.Max(maxSide, first);
        var step = Math.Max(4, RoundUp4((last - first) / 64));
        var bestLimit = -1;
        void Try(int limit)
        {
            foreach (var order in orders)
            {
                for (var i = 0; i < n; i++) sequence[i] = i;
                Array.Sort(sequence, order);
                if (!Skyline(widths, heights, sequence, limit, bestArea, ref sky, ref spare, tx, ty, out var usedW, out var usedH)) continue;
                var w = RoundUp4(usedW);
                var h = RoundUp4(usedH);
                if (w > maxSide || h > tallest) continue;
                long area = (long)w * h;
                if (area < bestArea || area == bestArea && (Math.Max(w, h) < Math.Max(bestW, bestH)
                    || Math.Max(w, h) == Math.Max(bestW, bestH) && h < bestH))
                {
                    bestArea = area;
                    bestW = w;
                    bestH = h;
                    bestLimit = limit;
                    Array.Copy(tx, xs, n);
                    Array.Copy(ty, ys, n);
                }
            }
        }
        for (var limit = first; limit <= last; limit += step) Try(limit);
        if (step > 4 && bestLimit >= 0)
        {
            var around = bestLimit;
            for (var limit = Math.Max(first, around - step + 4); limit <= Math.Min(last, around + step - 4); limit += 4)
                if (limit != around) Try(limit);
        }
        return (xs, ys, bestW, bestH);
    }

    private static int Compare(long first, long firstOther, long second, long secondOther, int a, int b)
    {
        var c = first.CompareTo(firstOther);
        if (c != 0) return c;
        c = second.CompareTo(secondOther);
        return c != 0 ? c : a.CompareTo(b);
    }

    /// <summary>One skyline packing of the boxes in <paramref name="sequence"/>'s order into <paramref name="limit"/>
    /// columns; false when a box is wider than that, or as soon as what is placed needs more than
    /// <paramref name="beat"/> pixels (no better than the best layout so far).</summary>
    private static bool Skyline(int[] widths, int[] heights, int[] sequence, int limit, long beat,
        ref List<(int x, int w, int y)> sky, ref List<(int x, int w, int y)> next, int[] xs, int[] ys, out int usedW, out int usedH)
    {
        sky.Clear();
        sky.Add((0, limit, 0));
        usedW = usedH = 0;
        foreach (var k in sequence)
        {
            var w = widths[k];
            var h = heights[k];
            if (w > limit) return false;
            int bestTop = int.MaxValue, bestX = 0, bestY = 0;
            for (var i = 0; i < sky.Count; i++)
            {
                var x = sky[i].x;
                if (x + w > limit) break;
                var y = 0;
                for (var j = i; j < sky.Count && sky[j].x < x + w; j++) y = Math.Max(y, sky[j].y);
                if (y + h < bestTop) { bestTop = y + h; bestX = x; bestY = y; }
            }
            xs[k] = bestX;
            ys[k] = bestY;
            usedW = Math.Max(usedW, bestX + w);
            usedH = Math.Max(usedH, bestTop);
            if ((long)RoundUp4(usedW) * RoundUp4(usedH) > beat) return false;
            // The box's top edge replaces the skyline under it; neighbouring stretches of one height become one.
            var right = bestX + w;
            next.Clear();
            var placed = false;
            foreach (var s in sky)
            {
                var end = s.x + s.w;
                if (end <= bestX || s.x >= right)
                {
                    if (!placed && s.x >= right) { Append(next, (bestX, w, bestTop)); placed = true; }
                    Append(next, s);
                    continue;
                }
                if (s.x < bestX) Append(next, (s.x, bestX - s.x, s.y));
                if (!placed) { Append(next, (bestX, w, bestTop)); placed = true; }
                if (end > right) Append(next, (right, end - right, s.y));
            }
            if (!placed) Append(next, (bestX, w, bestTop));
            (sky, next) = (next, sky);
        }
        return true;
    }

    private static void Append(List<(int x, int w, int y)> sky, (int x, int w, int y) s)
    {
        if (sky.Count > 0 && sky[^1].y == s.y && sky[^1].x + sky[^1].w == s.x) sky[^1] = (sky[^1].x, sky[^1].w + s.w, s.y);
        else sky.Add(s);
    }

    /// <summary>Rows of the tallest first, wrapped at <paramref name="maxWidth"/>.</summary>
    private static (int[] x, int[] y, int width, int height) Shelves(int[] widths, int[] heights, int maxWidth, int[] xs, int[] ys)
    {
        var sequence = Enumerable.Range(0, widths.Length).OrderByDescending(i => heights[i]).ThenBy(i => i).ToArray();
        int x = 0, y = 0, shelf = 0, usedWidth = 0;
        foreach (var i in sequence)
        {
            if (x + widths[i] > maxWidth) { x = 0; y += shelf; shelf = 0; }
            xs[i] = x;
            ys[i] = y;
            x += widths[i];
            shelf = Math.Max(shelf, heights[i]);
            usedWidth = Math.Max(usedWidth, x);
        }
        return (xs, ys, RoundUp4(usedWidth), RoundUp4(y + shelf));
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

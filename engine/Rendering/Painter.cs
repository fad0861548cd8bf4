using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// A small software painter for the game's generated art. Shapes are signed-distance functions in pixel units
/// (negative inside), so every edge is anti-aliased the same way; colours blend "over" in premultiplied form.
/// Coordinates: pixels, origin top-left, y down (as in image files).
/// </summary>
public sealed class Painter
{
    private readonly float[] _px; // premultiplied RGBA

    public Painter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Signed distance in pixels from (x, y) to a shape's edge: negative inside.</summary>
    public delegate float Sdf(float x, float y);

    /// <summary>Colour of the paint at a pixel (for gradients); straight alpha.</summary>
    public delegate Color Paint(float x, float y);

    /// <summary>Fills a shape. <paramref name="softness"/> widens the anti-aliased edge (1 = crisp; larger = blurred,
    /// for shadows and glows). <paramref name="bounds"/> limits the pixels visited.</summary>
    public void Fill(Sdf shape, Paint paint, Rect bounds, float softness = 1f)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.xMin - softness - 1));
        var y0 = Math.Max(0, (int)MathF.Floor(bounds.yMin - softness - 1));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bounds.xMax + softness + 1));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bounds.yMax + softness + 1));
        var half = MathF.Max(softness, 1f) * 0.5f;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f; var py = y + 0.5f;
                var d = shape(px, py);
                float cover;
                if (softness <= 1f) cover = Math.Clamp(0.5f - d, 0f, 1f);
                else
                {
                    var t = Math.Clamp((half - d) / (2f * half), 0f, 1f);
                    cover = t * t * (3f - 2f * t);
                }
                if (cover <= 0f) continue;
                Blend(x, y, paint(px, py), cover);
            }
    }

    public void Fill(Sdf shape, Color color, Rect bounds, float softness = 1f) => Fill(shape, (_, _) => color, bounds, softness);

    /// <summary>Draws only the outline band of a shape: |d| &lt;= width / 2.</summary>
    public void Stroke(Sdf shape, Color color, float width, Rect bounds) =>
        Fill((x, y) => MathF.Abs(shape(x, y)) - width * 0.5f, color, new Rect(bounds.x - width, bounds.y - width, bounds.width + 2 * width, bounds.height + 2 * width));

    private void Blend(int x, int y, Color c, float cover)
    {
        var i = (y * Width + x) * 4;
        var a = Math.Clamp(c.a, 0f, 1f) * cover;
        var inv = 1f - a;
        _px[i] = c.r * a + _px[i] * inv;
        _px[i + 1] = c.g * a + _px[i + 1] * inv;
        _px[i + 2] = c.b * a + _px[i + 2] * inv;
        _px[i + 3] = a + _px[i + 3] * inv;
    }

    // Shapes ------------------------------------------------------------------------------------------------

    public static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>An ellipse (approximate distance, exact on the axes; good for anti-aliasing).</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        var dx = (x - cx) / rx; var dy = (y - cy) / ry;
        var k = MathF.Sqrt(dx * dx + dy * dy);
        if (k < 1e-6f) return -MathF.Min(rx, ry);
        var gx = dx / rx; var gy = dy / ry;
        var g = MathF.Sqrt(gx * gx + gy * gy) / k;
        return (k - 1f) / MathF.Max(g, 1e-6f);
    };

    public static Sdf RoundedRect(float x, float y, float w, float h, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        var cx = x + w * 0.5f; var cy = y + h * 0.5f;
        var hx = w * 0.5f - radius; var hy = h * 0.5f - radius;
        return (px, py) =>
        {
            var qx = MathF.Abs(px - cx) - hx; var qy = MathF.Abs(py - cy) - hy;
            var ox = MathF.Max(qx, 0f); var oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        };
    }

    /// <summary>A line segment with round caps and the given thickness.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float thickness) => (x, y) =>
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - thickness * 0.5f;
    };

    /// <summary>An arc of a circle (angles in degrees, 0 = right, clockwise because y points down) with round caps.</summary>
    public static Sdf Arc(float cx, float cy, float r, float fromDeg, float toDeg, float thickness)
    {
        var a0 = fromDeg * Mathf.Deg2Rad; var a1 = toDeg * Mathf.Deg2Rad;
        var e0 = new Vector2(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r);
        var e1 = new Vector2(cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r);
        return (x, y) =>
        {
            var ang = MathF.Atan2(y - cy, x - cx);
            if (ang < a0) ang += MathF.PI * 2f;
            if (ang >= a0 && ang <= a1 || ang - 2f * MathF.PI >= a0 && ang - 2f * MathF.PI <= a1)
                return MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - thickness * 0.5f;
            var p = new Vector2(x, y);
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - thickness * 0.5f;
        };
    }

    /// <summary>A closed polygon (any winding), exact distance.</summary>
    public static Sdf Polygon(params Vector2[] pts) => (x, y) =>
    {
        var p = new Vector2(x, y);
        var d = Vector2.DistanceSquared(p, pts[0]);
        var s = 1f;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
        {
            var e = pts[j] - pts[i];
            var w = p - pts[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-8f), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= pts[i].Y; var c2 = p.Y < pts[j].Y; var c3 = e.X * w.Y > e.Y * w.X;
            if (c1 && c2 && c3 || !c1 && !c2 && !c3) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A regular star with <paramref name="points"/> tips.</summary>
    public static Sdf Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90f)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = (rotationDeg + i * 180f / points) * Mathf.Deg2Rad;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    /// <summary>A heart filling roughly a square of side 2r centred at (cx, cy).</summary>
    public static Sdf Heart(float cx, float cy, float r)
    {
        var left = Circle(cx - r * 0.48f, cy - r * 0.25f, r * 0.55f);
        var right = Circle(cx + r * 0.48f, cy - r * 0.25f, r * 0.55f);
        var tip = Polygon(new Vector2(cx - r * 0.98f, cy - r * 0.05f), new Vector2(cx + r * 0.98f, cy - r * 0.05f), new Vector2(cx, cy + r * 0.95f));
        return Union(Union(left, right), tip);
    }

    public static Sdf Union(Sdf a, Sdf b) => (x, y) => MathF.Min(a(x, y), b(x, y));
    public static Sdf Subtract(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    public static Sdf Offset(Sdf a, float by) => (x, y) => a(x, y) - by;
    public static Sdf Translate(Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    // Paints ------------------------------------------------------------------------------------------------

    /// <summary>A vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) =>
        (_, y) => Color.Lerp(top, bottom, (y - y0) / MathF.Max(y1 - y0, 1e-3f));

    /// <summary>A radial gradient from the centre colour to the edge colour at radius r.</summary>
    public static Paint Radial(Color centre, Color edge, float cx, float cy, float r) =>
        (x, y) => Color.Lerp(centre, edge, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / MathF.Max(r, 1e-3f));

    // Output ------------------------------------------------------------------------------------------------

    /// <summary>The picture as a premultiplied texture.</summary>
    public Texture ToTexture(string name)
    {
        var t = new Texture(Width, Height, name);
        CopyTo(t.Pixels, Width, 0, 0);
        t.Premultiplied = true;
        t.Apply();
        return t;
    }

    /// <summary>Writes the premultiplied bytes into a larger RGBA buffer at (dx, dy).</summary>
    public void CopyTo(byte[] target, int targetWidth, int dx, int dy)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var s = (y * Width + x) * 4;
                var d = ((y + dy) * targetWidth + x + dx) * 4;
                target[d] = ToByte(_px[s]); target[d + 1] = ToByte(_px[s + 1]);
                target[d + 2] = ToByte(_px[s + 2]); target[d + 3] = ToByte(_px[s + 3]);
            }
    }

    /// <summary>Straight-alpha colour of a pixel (for tests and sampling).</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        var a = _px[i + 3];
        return a <= 0f ? Color.Clear : new Color(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

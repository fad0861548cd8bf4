/*
 * Each test paints shapes on a small Painter, mostly 64 by 64 pixels, and reads the result back
 * through GetPixel or CopyTo. A shape says where paint goes, a colour or gradient says what it is,
 * and the bounds passed to Fill or Stroke limit which pixels are touched. The checks pick points
 * well inside or well outside a shape, so anti-aliased rims don't disturb them, except in the test
 * about edges. Every painter belongs to one test and is disposed there, so nothing painted carries
 * over to another.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>The art painter: what its shapes cover, how they combine, and the premultiplied bytes it hands out.</summary>
public class PainterTests
{
    private static readonly Rect Full = new(0, 0, 64, 64);

    private static float Alpha(Painter p, int x, int y) => p.GetPixel(x, y).a;

    [Fact]
    public void Shapes_cover_their_inside_and_leave_their_outside_clear()
    {
        // (shape, a point well inside, a point well outside)
        var cases = new (Painter.Shape shape, (int x, int y) inside, (int x, int y) outside)[]
        {
            (Painter.Circle(32, 32, 10), (32, 32), (32, 45)),
            (Painter.Ellipse(32, 32, 20, 6), (48, 32), (32, 42)),
            (Painter.RoundedRect(10, 10, 44, 20, 6), (12, 20), (10, 10)),
            (Painter.Capsule(new Vector2(10, 32), new Vector2(54, 32), 8), (53, 32), (32, 40)),
            (Painter.Arc(32, 32, 20, 180, 360, 6), (32, 12), (32, 52)),
            (Painter.Polygon(new(10, 54), new(32, 10), new(54, 54)), (32, 40), (12, 12)),
            (Painter.Star(32, 32, 24, 8, 5), (32, 32), (50, 50)),
            (Painter.Heart(32, 32, 20), (32, 40), (32, 4)),
            (Painter.Union(Painter.Circle(16, 32, 6), Painter.Circle(48, 32, 6)), (48, 32), (32, 32)),
            (Painter.Subtract(Painter.Circle(32, 32, 20), Painter.Circle(32, 32, 10)), (32, 16), (32, 32)),
            (Painter.Intersect(Painter.Circle(32, 32, 20), Painter.BelowLine(32)), (32, 45), (32, 20)),
            (Painter.Offset(Painter.Circle(32, 32, 10), 6), (32, 45), (32, 50)),
            (Painter.Offset(Painter.Circle(32, 32, 16), -6), (32, 32), (32, 20)),
            (Painter.Translate(Painter.Circle(16, 16, 6), 30, 30), (46, 46), (16, 16)),
            (Painter.Rotate(Painter.RoundedRect(28, 8, 8, 24, 2), 90, 32, 32), (50, 32), (32, 14)),
            (Painter.HorizontalBand(32, 4), (5, 34), (5, 40)),
        };
        // The outside points sit where a likely mistake would show: the subtracted ring is probed
        // in its hole at (32, 32), and the rounded rectangle at its very corner (10, 10), which
        // the rounding cuts away.
        foreach (var (shape, inside, outside) in cases)
        {
            // A fresh painter for each row keeps the paint of earlier shapes from counting as this
            // one's.
            using var p = new Painter(64, 64);
            p.Fill(shape, Color.White, Full);
            Assert.True(Alpha(p, inside.x, inside.y) > 0.99f, $"inside {inside} of shape {Array.FindIndex(cases, c => c.shape == shape)}");
            Assert.True(Alpha(p, outside.x, outside.y) < 0.01f, $"outside {outside} of shape {Array.FindIndex(cases, c => c.shape == shape)}");
        }
    }

    [Fact]
    public void Edges_are_anti_aliased_and_soft_fills_fade_out_beyond_the_edge()
    {
        using var crisp = new Painter(64, 64);
        crisp.Fill(Painter.Circle(32, 32, 10.5f), Color.White, Full);
        // The circle's edge lies at x = 32 + 10.5 = 42.5, the middle of pixel 42, so about half of
        // that pixel is covered.
        var edge = Alpha(crisp, 42, 32); // the pixel the edge crosses
        Assert.InRange(edge, 0.2f, 0.8f);

        using var soft = new Painter(64, 64);
        soft.Fill(Painter.Circle(32, 32, 10), Color.White, Full, 12f);
        Assert.InRange(Alpha(soft, 32, 32), 0.95f, 1f);
        // Pixel 46 is 14 from the centre and so 4 beyond the radius of 10, where a crisp fill
        // would leave nothing but a softness of 12 still leaves some paint.
        Assert.InRange(Alpha(soft, 46, 32), 0.01f, 0.5f);
    }

    [Fact]
    public void A_zero_wide_arc_covers_nothing_but_strokes_into_a_band()
    {
        using var p = new Painter(64, 64);
        var arc = Painter.Arc(32, 32, 20, 180, 360, 0);
        p.Fill(arc, Color.White, Full);
        Assert.True(Alpha(p, 32, 12) < 0.01f);
        // The stroke goes onto the painter that the fill left clear, so the paint found at (32,
        // 12) can only come from the stroke.
        p.Stroke(arc, Color.White, 8, Full);
        Assert.True(Alpha(p, 32, 12) > 0.99f);
        Assert.True(Alpha(p, 32, 52) < 0.01f, "only the arc's half is stroked");
    }

    [Fact]
    public void Gradients_blend_their_stops_and_colours_come_out_premultiplied()
    {
        using var p = new Painter(64, 64);
        // Stop 0 lies at y = 0 and stop 1 at y = 64, so row 1 is nearly pure red, row 62 nearly
        // pure blue and row 32 about half of each.
        p.Fill(Painter.Everywhere, Painter.VerticalStops(0, 64, new Painter.Stop(0f, Color.Red), new Painter.Stop(1f, Color.Blue)), Full);
        Assert.True(p.GetPixel(10, 1).r > 0.95f);
        Assert.True(p.GetPixel(10, 62).b > 0.95f);
        var mid = p.GetPixel(10, 32);
        Assert.InRange(mid.r, 0.4f, 0.6f);

        using var half = new Painter(4, 4);
        half.Fill(Painter.Everywhere, new Color(1f, 0.5f, 0f, 0.5f), new Rect(0, 0, 4, 4));
        var bytes = new byte[4 * 4 * 4];
        half.CopyTo(bytes, 4, 0, 0);
        // Scaled to bytes these are 0.5 × 255 = 127.5 and, for green, 0.25 × 255 = 63.75; the
        // ranges leave room for rounding either way.
        Assert.InRange(bytes[0], 126, 129); // 1 × 0.5
        Assert.InRange(bytes[1], 62, 65);   // 0.5 × 0.5
        Assert.InRange(bytes[3], 126, 129);
    }

    [Fact]
    public void A_silhouette_fills_where_the_other_picture_is_painted_moved_by_its_offset()
    {
        using var glyph = new Painter(64, 64);
        glyph.Fill(Painter.Circle(20, 20, 6), Color.White, Full);
        using var p = new Painter(64, 64);
        p.Fill(Painter.Silhouette(glyph, 10, 5), Color.Black, Full);
        // The disc's centre (20, 20) moved by (10, 5) lands on (30, 25), and its old centre is
        // then about 11 away, outside the radius of 6.
        Assert.True(Alpha(p, 30, 25) > 0.99f);
        Assert.True(Alpha(p, 20, 20) < 0.01f);
        // The glyph was painted white, so a dark pixel shows that only its coverage is used and
        // the colour comes from this fill.
        Assert.True(p.GetPixel(30, 25).r < 0.01f);
    }

    [Fact]
    public void Nothing_is_painted_outside_the_bounds_and_a_disposed_painter_refuses_work()
    {
        // There is no using here because the test disposes the painter itself and then calls it
        // again.
        var p = new Painter(64, 64);
        p.Fill(Painter.Everywhere, Color.White, new Rect(0, 0, 20, 64));
        Assert.True(Alpha(p, 10, 10) > 0.99f);
        Assert.True(Alpha(p, 40, 10) < 0.01f);
        p.Dispose();
        Assert.Throws<ObjectDisposedException>(() => p.Fill(Painter.Everywhere, Color.White, Full));
    }

    /// <summary>A crop is the same bytes, and the clear margin is the narrowest side's (here the disc sits off centre:
    /// 6 columns clear on its left, 18 on its right, 12 rows above and below).</summary>
    [Fact]
    public void A_crop_keeps_the_bytes_and_the_clear_margin_is_the_narrowest_side()
    {
        using var p = new Painter(64, 64);
        p.Fill(Painter.Circle(26, 32, 20), Painter.Radial(Color.White, new Color(0.2f, 0.4f, 0.9f, 0.6f), 20, 26, 24), Full);
        // The exact gap on the left is 26 - 20 = 6 columns; the range allows for the soft rim
        // reaching a little further out.
        Assert.InRange(p.ClearMargin(), 4, 6);
        using var crop = p.Cropped(3, 2, 50, 44);
        var whole = new byte[64 * 64 * 4];
        p.CopyTo(whole, 64, 0, 0);
        var part = new byte[50 * 44 * 4];
        crop.CopyTo(part, 50, 0, 0);
        for (var y = 0; y < 44; y++)
            Assert.True(whole.AsSpan(((y + 2) * 64 + 3) * 4, 50 * 4).SequenceEqual(part.AsSpan(y * 50 * 4, 50 * 4)), $"row {y}");
        using var empty = new Painter(8, 6);
        // With nothing painted the margin is the shorter side of the picture, 6 of 8 by 6.
        Assert.Equal(6, empty.ClearMargin());
        // Columns 20 to 70 would run past the width of 64, and such a crop throws rather than
        // being trimmed.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Cropped(20, 20, 50, 10));
    }
}

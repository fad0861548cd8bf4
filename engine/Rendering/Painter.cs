using System.Numerics;
using SkiaSharp;

namespace Rattlejar.Engine;

/// <summary>
/// The painter of the game's generated art: anti-aliased vector shapes filled with flat colours or gradients, soft
/// (blurred) where asked, blended "over" into a premultiplied RGBA picture. Shapes are outlines (paths) combined by
/// union, subtraction, intersection, growing and shrinking, turning and moving; the drawing itself runs natively.
/// Coordinates: pixels, origin top-left, y down (as in image files); angles in degrees, clockwise on screen.
/// A painter holds native memory: dispose it when its picture has been copied out (an <see cref="AtlasBuilder"/>
/// disposes the pictures it packs).
/// </summary>
public sealed class Painter : IDisposable
{
    /// <summary>Half the side of the square that stands for "everywhere" (far beyond any picture).</summary>
    private const float Far = 16384f;

    /// <summary>Curves are flattened this many times finer than one pixel when outlines are grown or shrunk.</summary>
    private const float OutlinePrecision = 4f;

    private readonly SKBitmap _bitmap;
    private readonly SKCanvas _canvas;
    private bool _disposed;

    public Painter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        _bitmap.Erase(SKColors.Transparent);
        _canvas = new SKCanvas(_bitmap);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// An area to fill: an outline in pixel coordinates, or the coverage of another picture (a silhouette).
    /// Immutable: every combination makes a new shape.
    /// </summary>
    public sealed class Shape
    {
        internal Shape(SKPath path, bool isLine = false)
        {
            Path = path;
            IsLine = isLine;
        }

        internal Shape(Painter mask, float dx, float dy)
        {
            Path = new SKPath();
            Mask = mask;
            MaskOffset = new SKPoint(dx, dy);
        }

        internal SKPath Path { get; }

        /// <summary>A curve of no thickness (an arc or segment drawn 0 wide): it covers nothing, but it can be
        /// stroked, and grown into a band.</summary>
        internal bool IsLine { get; }

        internal Painter? Mask { get; }
        internal SKPoint MaskOffset { get; }

        /// <summary>The area the shape covers, for combining.</summary>
        internal SKPath Outline => Mask is not null
            ? throw new NotSupportedException("A silhouette is filled as it is; it does not combine with other shapes")
            : IsLine ? Empty : Path;

        private static readonly SKPath Empty = new();
    }

    /// <summary>What a shape is filled with: a flat colour (straight alpha) or a gradient.</summary>
    public sealed class Paint
    {
        private readonly Color _color;
        private readonly Func<SKShader>? _shader;

        private Paint(Color color, Func<SKShader>? shader)
        {
            _color = color;
            _shader = shader;
        }

        public static implicit operator Paint(Color color) => new(color, null);

        internal static Paint Of(Func<SKShader> shader) => new(Color.White, shader);

        internal void ApplyTo(SKPaint paint)
        {
            if (_shader is null) paint.Color = ToSk(_color);
            else
            {
                paint.Color = SKColors.White;
                paint.Shader = _shader();
            }
        }
    }

    /// <summary>A colour stop of a gradient: <paramref name="At"/> runs 0..1 along it.</summary>
    public readonly record struct Stop(float At, Color Color);

    /// <summary>Fills a shape. <paramref name="softness"/> widens the anti-aliased edge to about that many pixels
    /// (1 = crisp; larger = blurred, for shadows and glows). Nothing is painted beyond <paramref name="bounds"/>
    /// grown by the softness.</summary>
    public void Fill(Shape shape, Paint paint, Rect bounds, float softness = 1f)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var grow = MathF.Max(softness, 1f) + 1f;
        _canvas.Save();
        _canvas.ClipRect(SKRect.Create(bounds.x - grow, bounds.y - grow, bounds.width + 2f * grow, bounds.height + 2f * grow));
        using var sk = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        paint.ApplyTo(sk);
        using var blur = softness > 1f ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, BlurSigma(softness)) : null;
        sk.MaskFilter = blur;
        if (shape.Mask is { } mask)
        {
            // The other picture's coverage, moved, then the paint kept only where it covers.
            _canvas.SaveLayer();
            using (var image = SKImage.FromBitmap(mask._bitmap)) _canvas.DrawImage(image, shape.MaskOffset.X, shape.MaskOffset.Y);
            sk.BlendMode = SKBlendMode.SrcIn;
            sk.MaskFilter = null;
            _canvas.DrawRect(SKRect.Create(0, 0, Width, Height), sk);
            _canvas.Restore();
        }
        else if (!shape.IsLine) _canvas.DrawPath(shape.Path, sk);
        _canvas.Restore();
        sk.Shader?.Dispose();
    }

    /// <summary>Draws another picture scaled by <paramref name="scale"/> with its top-left corner at (x, y), smoothly
    /// resampled.</summary>
    public void DrawPicture(Painter picture, float x, float y, float scale)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var image = SKImage.FromBitmap(picture._bitmap);
        using var sk = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        _canvas.DrawImage(image, SKRect.Create(x, y, picture.Width * scale, picture.Height * scale), sampling, sk);
    }

    /// <summary>Draws only the outline band of a shape, <paramref name="width"/> pixels wide, centred on its edge.</summary>
    public void Stroke(Shape shape, Color color, float width, Rect bounds) =>
        Fill(Band(shape, width), color, new Rect(bounds.x - width, bounds.y - width, bounds.width + 2 * width, bounds.height + 2 * width));

    /// <summary>The blur that spreads an edge over about <paramref name="softness"/> pixels (10 % to 90 % of its ramp
    /// over six tenths of that width, as a smooth step would).</summary>
    private static float BlurSigma(float softness) => softness * 0.24f;

    internal static SKColor ToSk(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    // Shapes ------------------------------------------------------------------------------------------------

    public static Shape Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        if (r > 0f) p.AddCircle(cx, cy, r);
        return new Shape(p);
    }

    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        if (rx > 0f && ry > 0f) p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return new Shape(p);
    }

    public static Shape RoundedRect(float x, float y, float w, float h, float radius)
    {
        var p = new SKPath();
        if (w > 0f && h > 0f)
        {
            radius = Math.Clamp(radius, 0f, MathF.Min(w, h) * 0.5f);
            p.AddRoundRect(SKRect.Create(x, y, w, h), radius, radius);
        }
        return new Shape(p);
    }

    /// <summary>A line segment with round caps and the given thickness.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float thickness)
    {
        if (Vector2.DistanceSquared(a, b) < 1e-8f) return Circle(a.X, a.Y, thickness * 0.5f);
        var line = new SKPath();
        line.MoveTo(a.X, a.Y);
        line.LineTo(b.X, b.Y);
        return Stroked(line, thickness);
    }

    /// <summary>An arc of a circle from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0 = right, clockwise
    /// on screen because y points down) with round caps.</summary>
    public static Shape Arc(float cx, float cy, float r, float fromDeg, float toDeg, float thickness)
    {
        var sweep = toDeg - fromDeg;
        if (sweep >= 360f) return thickness > 0f ? Band(Circle(cx, cy, r), thickness) : new Shape(Circle(cx, cy, r).Path, isLine: true);
        var arc = new SKPath();
        arc.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), fromDeg, sweep);
        return Stroked(arc, thickness);
    }

    /// <summary>A closed polygon (any winding).</summary>
    public static Shape Polygon(params Vector2[] pts)
    {
        var p = new SKPath { FillType = SKPathFillType.EvenOdd };
        if (pts.Length >= 3)
        {
            var points = new SKPoint[pts.Length];
            for (var i = 0; i < pts.Length; i++) points[i] = new SKPoint(pts[i].X, pts[i].Y);
            p.AddPoly(points, close: true);
        }
        return new Shape(p);
    }

    /// <summary>A regular star with <paramref name="points"/> tips.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90f)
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
    public static Shape Heart(float cx, float cy, float r)
    {
        var left = Circle(cx - r * 0.48f, cy - r * 0.25f, r * 0.55f);
        var right = Circle(cx + r * 0.48f, cy - r * 0.25f, r * 0.55f);
        var tip = Polygon(new Vector2(cx - r * 0.98f, cy - r * 0.05f), new Vector2(cx + r * 0.98f, cy - r * 0.05f), new Vector2(cx, cy + r * 0.95f));
        return Union(Union(left, right), tip);
    }

    /// <summary>The whole plane (a flood fill of the bounds).</summary>
    public static Shape Everywhere => new(Square(-Far, -Far, Far, Far));

    /// <summary>Everything below the line y = <paramref name="y0"/> (where y &gt; y0).</summary>
    public static Shape BelowLine(float y0) => new(Square(-Far, y0, Far, Far));

    /// <summary>Everything above the line y = <paramref name="y0"/> (where y &lt; y0).</summary>
    public static Shape AboveLine(float y0) => new(Square(-Far, -Far, Far, y0));

    /// <summary>A horizontal band across the plane: |y − <paramref name="yCentre"/>| &lt;= <paramref name="halfHeight"/>.</summary>
    public static Shape HorizontalBand(float yCentre, float halfHeight) => new(Square(-Far, yCentre - halfHeight, Far, yCentre + halfHeight));

    /// <summary>The coverage of another picture, moved by (dx, dy): fills paint where that picture is painted.
    /// The other picture must stay undisposed until this shape is filled.</summary>
    public static Shape Silhouette(Painter picture, float dx = 0f, float dy = 0f) => new(picture, dx, dy);

    public static Shape Union(Shape a, Shape b) => Combine(a, b, SKPathOp.Union);
    public static Shape Subtract(Shape a, Shape b) => Combine(a, b, SKPathOp.Difference);
    public static Shape Intersect(Shape a, Shape b) => Combine(a, b, SKPathOp.Intersect);

    /// <summary>The shape grown outwards by <paramref name="by"/> pixels (shrunk inwards where negative), its corners rounded.</summary>
    public static Shape Offset(Shape a, float by)
    {
        if (by == 0f) return a;
        if (a.IsLine) return by > 0f ? Band(a, 2f * by) : a;
        using var band = BandPath(a.Outline, 2f * MathF.Abs(by));
        return new Shape(a.Outline.Op(band, by > 0f ? SKPathOp.Union : SKPathOp.Difference) ?? new SKPath(a.Outline));
    }

    public static Shape Translate(Shape a, float dx, float dy) => Transformed(a, SKMatrix.CreateTranslation(dx, dy));

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) about (cx, cy).</summary>
    public static Shape Rotate(Shape a, float degrees, float cx, float cy) =>
        degrees == 0f ? a : Transformed(a, SKMatrix.CreateRotationDegrees(degrees, cx, cy));

    private static Shape Transformed(Shape a, SKMatrix m)
    {
        var p = new SKPath(a.IsLine ? a.Path : a.Outline);
        p.Transform(m);
        return new Shape(p, a.IsLine);
    }

    private static Shape Combine(Shape a, Shape b, SKPathOp op) =>
        new(a.Outline.Op(b.Outline, op) ?? new SKPath(op == SKPathOp.Difference || op == SKPathOp.Intersect ? a.Outline : b.Outline));

    /// <summary>The band <paramref name="width"/> wide around a shape's edge (or along a line).</summary>
    private static Shape Band(Shape a, float width) => new(BandPath(a.IsLine ? a.Path : a.Outline, width));

    private static SKPath BandPath(SKPath path, float width)
    {
        using var pen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round, IsAntialias = true };
        var band = pen.GetFillPath(path, OutlinePrecision) ?? new SKPath();
        // A stroke's outline overlaps itself; resolve it into a plain area so it combines cleanly.
        return band.Simplify() ?? band;
    }

    /// <summary>A line drawn <paramref name="width"/> wide with round ends; 0 wide it stays a line.</summary>
    private static Shape Stroked(SKPath path, float width)
    {
        if (width <= 0f) return new Shape(path, isLine: true);
        using (path) return new Shape(BandPath(path, width));
    }

    private static SKPath Square(float x0, float y0, float x1, float y1)
    {
        var p = new SKPath();
        p.AddRect(new SKRect(x0, y0, x1, y1));
        return p;
    }

    // Paints ------------------------------------------------------------------------------------------------

    /// <summary>A vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) =>
        VerticalStops(y0, y1, new Stop(0f, top), new Stop(1f, bottom));

    /// <summary>A vertical gradient through colour stops from y0 (0) to y1 (1).</summary>
    public static Paint VerticalStops(float y0, float y1, params Stop[] stops) => Linear(new SKPoint(0f, y0), new SKPoint(0f, MathF.Max(y1, y0 + 1e-3f)), stops);

    /// <summary>A horizontal gradient through colour stops from x0 (0) to x1 (1).</summary>
    public static Paint HorizontalStops(float x0, float x1, params Stop[] stops) => Linear(new SKPoint(x0, 0f), new SKPoint(MathF.Max(x1, x0 + 1e-3f), 0f), stops);

    /// <summary>A radial gradient from the centre colour to the edge colour at radius r.</summary>
    public static Paint Radial(Color centre, Color edge, float cx, float cy, float r) =>
        RadialStops(cx, cy, r, new Stop(0f, centre), new Stop(1f, edge));

    /// <summary>A radial gradient through colour stops from the centre (0) to radius r (1).</summary>
    public static Paint RadialStops(float cx, float cy, float r, params Stop[] stops)
    {
        var (colors, positions) = Split(stops);
        var radius = MathF.Max(r, 1e-3f);
        return Paint.Of(() => SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius, colors, positions, SKShaderTileMode.Clamp));
    }

    private static Paint Linear(SKPoint from, SKPoint to, Stop[] stops)
    {
        var (colors, positions) = Split(stops);
        return Paint.Of(() => SKShader.CreateLinearGradient(from, to, colors, positions, SKShaderTileMode.Clamp));
    }

    private static (SKColor[] colors, float[] positions) Split(Stop[] stops)
    {
        if (stops.Length < 2) throw new ArgumentException("A gradient needs two stops or more", nameof(stops));
        var colors = new SKColor[stops.Length];
        var positions = new float[stops.Length];
        for (var i = 0; i < stops.Length; i++)
        {
            colors[i] = ToSk(stops[i].Color);
            positions[i] = Math.Clamp(stops[i].At, 0f, 1f);
        }
        return (colors, positions);
    }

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

    /// <summary>Writes the premultiplied RGBA bytes into a larger RGBA buffer at (dx, dy).</summary>
    public void CopyTo(byte[] target, int targetWidth, int dx, int dy)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var src = _bitmap.GetPixelSpan();
        var row = Width * 4;
        var stride = _bitmap.RowBytes;
        for (var y = 0; y < Height; y++)
            src.Slice(y * stride, row).CopyTo(target.AsSpan(((y + dy) * targetWidth + dx) * 4, row));
    }

    /// <summary>A new picture of this one's pixels in (x, y, width, height), copied byte for byte.</summary>
    public Painter Cropped(int x, int y, int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"({x}, {y}, {width}, {height}) is not inside {Width}×{Height}");
        var p = new Painter(width, height);
        var src = _bitmap.GetPixelSpan();
        var dst = p._bitmap.GetPixelSpan();
        for (var r = 0; r < height; r++)
            src.Slice((y + r) * _bitmap.RowBytes + x * 4, width * 4).CopyTo(dst.Slice(r * p._bitmap.RowBytes, width * 4));
        p._bitmap.NotifyPixelsChanged();
        return p;
    }

    /// <summary>How many fully transparent rows and columns the picture has on its narrowest side (its size when it is
    /// all transparent).</summary>
    public int ClearMargin()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var px = _bitmap.GetPixelSpan();
        var stride = _bitmap.RowBytes;
        int left = Width, right = Width, top = Height, bottom = Height;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                if (px[y * stride + x * 4 + 3] == 0) continue;
                left = Math.Min(left, x);
                right = Math.Min(right, Width - 1 - x);
                top = Math.Min(top, y);
                bottom = Math.Min(bottom, Height - 1 - y);
            }
        return Math.Min(Math.Min(left, right), Math.Min(top, bottom));
    }

    /// <summary>Straight-alpha colour of a pixel (for tests and sampling).</summary>
    public Color GetPixel(int x, int y)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var px = _bitmap.GetPixelSpan().Slice(y * _bitmap.RowBytes + x * 4, 4);
        if (px[3] == 0) return Color.Clear;
        var a = px[3] / 255f;
        return new Color(px[0] / 255f / a, px[1] / 255f / a, px[2] / 255f / a, a);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _canvas.Dispose();
        _bitmap.Dispose();
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

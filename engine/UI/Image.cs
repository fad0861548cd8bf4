using System.Numerics;

namespace Rattlejar.Engine;

public enum ImageType { Simple = 0, Sliced = 1, Filled = 2 }

public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 2 }

/// <summary>
/// A sprite drawn into its rect (a white rect without a sprite), tinted by its colour. Simple stretches the sprite,
/// optionally keeping its aspect; Sliced keeps the sprite's nine-slice border at its pixel size (one sprite pixel is
/// one canvas unit at 100 pixels per unit) and stretches the rest; Filled shows <see cref="FillAmount"/> of it,
/// cut horizontally, vertically or as a clockwise/counter-clockwise sweep around the centre.
/// Its preferred layout size is the sprite's size in canvas units.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    /// <summary>Where a horizontal fill starts.</summary>
    public enum OriginHorizontal { Left = 0, Right = 1 }
    /// <summary>Where a vertical fill starts.</summary>
    public enum OriginVertical { Bottom = 0, Top = 1 }
    /// <summary>Where a radial fill starts (the edge the sweep begins at, from the centre).</summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private float _ppuMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            SetAllDirty();
        }
    }

    public ImageType Type
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (value == ImageType.Sliced) ReserveMesh(SlicedQuads);
            SetAllDirty();
        }
    }

    /// <summary>Quads of a nine-slice mesh (corners, edges and centre).</summary>
    private const int SlicedQuads = 9;

    /// <summary>A plain image's one quad has its room made with the image.</summary>
    public Image() => ReserveMesh(1);
    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; SetVerticesDirty(); } }

    /// <summary>0..1 of the image shown when <see cref="Type"/> is Filled.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            var v = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (v == _fillAmount) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Start of the fill: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); } }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }

    /// <summary>Simple and Filled images keep the sprite's aspect, fitted inside the rect and placed by its pivot.</summary>
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); } }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); } }

    /// <summary>Divides the size of a sliced image's border (2: borders half as wide).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _ppuMultiplier;
        set { var v = MathF.Max(0.01f, value); if (v == _ppuMultiplier) return; _ppuMultiplier = v; SetAllDirty(); }
    }

    public override Texture? MainTexture => _sprite?.Texture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            if (_sprite is null) return 1f;
            var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return _sprite.PixelsPerUnit / reference;
        }
    }

    /// <summary>Sizes the rect to the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var ppu = PixelsPerUnit;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, _sprite.PixelRect.width / ppu);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, _sprite.PixelRect.height / ppu);
    }

    // ---- Mesh ----

    protected override void OnPopulateMesh(List<DrawVertex> vertices, List<int> indices)
    {
        var rect = RectTransform.Rect;
        SpriteUv(out var u0, out var v0, out var u1, out var v1);
        switch (_type)
        {
            case ImageType.Sliced when _sprite is not null && _sprite.HasBorder:
                Sliced(vertices, indices, rect);
                break;
            case ImageType.Filled:
                rect = AspectRect(rect);
                Filled(vertices, indices, rect, u0, v0, u1, v1);
                break;
            default:
                if (_type == ImageType.Simple) rect = AspectRect(rect);
                AddQuad(vertices, indices, rect.Min, rect.Max, new Vector2(u0, v1), new Vector2(u1, v0), Color);
                break;
        }
    }

    /// <summary>Texture coordinates of the sprite: u left to right, v top to bottom of its pixel rect.</summary>
    private void SpriteUv(out float u0, out float v0, out float u1, out float v1)
    {
        if (_sprite is null) { u0 = 0; v0 = 0; u1 = 1; v1 = 1; return; }
        var tex = _sprite.Texture;
        var pr = _sprite.PixelRect;
        u0 = pr.x / tex.Width; u1 = (pr.x + pr.width) / tex.Width;
        v0 = pr.y / tex.Height; v1 = (pr.y + pr.height) / tex.Height;
    }

    private Rect AspectRect(Rect r)
    {
        if (!_preserveAspect || _sprite is null || _sprite.PixelRect.height <= 0f || r.height <= 0f) return r;
        var spriteAspect = _sprite.PixelRect.width / _sprite.PixelRect.height;
        var rectAspect = r.width / r.height;
        var pivot = RectTransform.Pivot;
        if (spriteAspect > rectAspect)
        {
            var h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        var w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }

    private void Sliced(List<DrawVertex> vertices, List<int> indices, Rect r)
    {
        var sprite = _sprite!;
        var tex = sprite.Texture;
        var pr = sprite.PixelRect;
        var bd = sprite.Border; // left, bottom, right, top in pixels
        var unitsPerPixel = 1f / (PixelsPerUnit * _ppuMultiplier);
        float l = bd.X * unitsPerPixel, b = bd.Y * unitsPerPixel, ri = bd.Z * unitsPerPixel, t = bd.W * unitsPerPixel;
        // Borders shrink in proportion when the rect is smaller than they are.
        if (l + ri > r.width && l + ri > 0f) { var k = r.width / (l + ri); l *= k; ri *= k; }
        if (b + t > r.height && b + t > 0f) { var k = r.height / (b + t); b *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + b, r.yMax - t, r.yMax };
        Span<float> us = stackalloc float[] { pr.x / tex.Width, (pr.x + bd.X) / tex.Width, (pr.x + pr.width - bd.Z) / tex.Width, (pr.x + pr.width) / tex.Width };
        // Texture v runs downwards: the sprite's bottom edge is at the rect's bottom.
        Span<float> vs = stackalloc float[] { (pr.y + pr.height) / tex.Height, (pr.y + pr.height - bd.Y) / tex.Height, (pr.y + bd.W) / tex.Height, pr.y / tex.Height };
        for (var yi = 0; yi < 3; yi++)
            for (var xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !_fillCenter) continue;
                if (xs[xi + 1] - xs[xi] <= 0f || ys[yi + 1] - ys[yi] <= 0f) continue;
                AddQuad(vertices, indices, new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]),
                    new Vector2(us[xi], vs[yi]), new Vector2(us[xi + 1], vs[yi + 1]), Color);
            }
    }

    private void Filled(List<DrawVertex> vertices, List<int> indices, Rect r, float u0, float v0, float u1, float v1)
    {
        var f = _fillAmount;
        if (f <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.width * f;
                var du = (u1 - u0) * f;
                if (_fillOrigin == (int)OriginHorizontal.Right)
                    AddQuad(vertices, indices, new Vector2(r.xMax - w, r.yMin), r.Max, new Vector2(u1 - du, v1), new Vector2(u1, v0), Color);
                else
                    AddQuad(vertices, indices, r.Min, new Vector2(r.xMin + w, r.yMax), new Vector2(u0, v1), new Vector2(u0 + du, v0), Color);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.height * f;
                var dv = (v1 - v0) * f;
                if (_fillOrigin == (int)OriginVertical.Top)
                    AddQuad(vertices, indices, new Vector2(r.xMin, r.yMax - h), r.Max, new Vector2(u0, v0 + dv), new Vector2(u1, v0), Color);
                else
                    AddQuad(vertices, indices, r.Min, new Vector2(r.xMax, r.yMin + h), new Vector2(u0, v1), new Vector2(u1, v1 - dv), Color);
                break;
            }
            default:
                Radial(vertices, indices, r, u0, v0, u1, v1, f);
                break;
        }
    }

    /// <summary>
    /// A sweep around the centre: a fan from the centre through the rect's edge at the start angle, every corner the
    /// sweep passes and the edge at the end angle. Angles are taken in the rect's normalised square, so a quarter fill
    /// always reaches the middle of the next edge whatever the rect's aspect.
    /// </summary>
    private void Radial(List<DrawVertex> vertices, List<int> indices, Rect r, float u0, float v0, float u1, float v1, float f)
    {
        // Start direction (degrees, counter-clockwise from +x) of each origin: bottom, right, top, left.
        var start = (_fillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        var sweep = 360f * f * (_fillClockwise ? -1f : 1f);
        var baseIndex = vertices.Count;
        vertices.Add(RadialVertex(r, Vector2.Zero, u0, v0, u1, v1));
        vertices.Add(RadialVertex(r, EdgePoint(start), u0, v0, u1, v1));
        // Corners lie at 45 + 90k degrees; add those strictly inside the sweep, in sweep order.
        var dir = MathF.Sign(sweep);
        var end = start + sweep;
        var firstCorner = dir > 0 ? MathF.Floor((start - 45f) / 90f) * 90f + 135f : MathF.Ceiling((start - 45f) / 90f) * 90f - 45f;
        for (var a = firstCorner; dir > 0 ? a < end - 1e-3f : a > end + 1e-3f; a += 90f * dir)
        {
            if (MathF.Abs(a - start) < 1e-3f) continue;
            vertices.Add(RadialVertex(r, EdgePoint(a), u0, v0, u1, v1));
        }
        vertices.Add(RadialVertex(r, EdgePoint(end), u0, v0, u1, v1));
        for (var i = baseIndex + 1; i + 1 < vertices.Count; i++)
        {
            indices.Add(baseIndex); indices.Add(i); indices.Add(i + 1);
        }
    }

    /// <summary>Where a ray from the centre at an angle meets the edge of the square [-1, 1]².</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        var a = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var t = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(Snap(d.X * t), Snap(d.Y * t));
    }

    /// <summary>Edges, corners and midpoints come out exact, not a float step off.</summary>
    private static float Snap(float v)
    {
        v = Math.Clamp(v, -1f, 1f);
        if (MathF.Abs(v) < 1e-4f) return 0f;
        if (MathF.Abs(v) > 1f - 1e-4f) return MathF.Sign(v);
        return v;
    }

    private DrawVertex RadialVertex(Rect r, Vector2 square, float u0, float v0, float u1, float v1)
    {
        var nx = (square.X + 1f) * 0.5f;
        var ny = (square.Y + 1f) * 0.5f;
        var p = new Vector2(r.xMin + r.width * nx, r.yMin + r.height * ny);
        var uv = new Vector2(u0 + (u1 - u0) * nx, v1 + (v0 - v1) * ny);
        return new DrawVertex(p, uv, Color);
    }

    // ---- Layout ----

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    public virtual float MinWidth => _type == ImageType.Sliced && _sprite is not null ? (_sprite.Border.X + _sprite.Border.Z) / PixelsPerUnit / _ppuMultiplier : 0f;
    public virtual float PreferredWidth => _sprite is null ? 0f : _sprite.PixelRect.width / PixelsPerUnit;
    public virtual float FlexibleWidth => -1f;
    public virtual float MinHeight => _type == ImageType.Sliced && _sprite is not null ? (_sprite.Border.Y + _sprite.Border.W) / PixelsPerUnit / _ppuMultiplier : 0f;
    public virtual float PreferredHeight => _sprite is null ? 0f : _sprite.PixelRect.height / PixelsPerUnit;
    public virtual float FlexibleHeight => -1f;
    public virtual int LayoutPriority => 0;
}

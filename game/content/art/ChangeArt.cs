using Rattlejar.Round;

namespace Rattlejar.Content.Art;

/// <summary>
/// The toy-changing specials' atlas ("Atlases/SpecialsChange"), painted on first load: a cloud-shaped eye mask in
/// each kind's colour (drawn at the toys' own scale, its holes over the eyes), the sparkling puff of a swap, the gem
/// glint a clear-all leaves, the little stopwatch that flies to the clock, the banana, the crumbs of a morsel's burst,
/// and the golden frame and rays around the meta special's borrowed face. Coordinates are pixels, y down;
/// <see cref="PixelsPerUnit"/> pixels make one world unit unless a sprite says otherwise.
/// </summary>
public static class ChangeArt
{
    public const string Path = "Atlases/SpecialsChange";

    public const float PixelsPerUnit = 50f;

    public const string Puff = "swap_puff", Glint = "gem_glint", Tick = "clock_tick", Banana = "banana", Crumbs = "morsel_crumbs";
    public const string Halo = "pardon_halo", Rays = "pardon_rays", Spark = "spark";

    /// <summary>The mask of a kind (connecting as that kind's colour).</summary>
    public static string Mask(ToyColor color) => "mask_" + (int)color;

    /// <summary>Size of a mask picture and where the eyes' centre lies in it, pixels (the eyes picture's own centre is
    /// 8 pixels below the middle of its eyes).</summary>
    public const int MaskWidth = 156, MaskHeight = 78;
    public const float MaskEyesY = 34f, EyeGap = 27f;

    public static void RegisterProvider() => App.Media.AtlasLibrary.Register(Path, Build);

    public static Sprite? Sprite(string name) => Resources.Load<SpriteAtlas>(Path)?.GetSprite(name);

    public static SpriteAtlas Build() => AtlasCache.GetOrBuild(Path, "change-v1", Paint);

    private static AtlasBuilder Paint()
    {
        var b = new AtlasBuilder(1024);
        // A mask is drawn at the toys' scale; its pivot is the eyes picture's centre, so it sits where the eyes sit.
        var maskPivot = new Vector2(0.5f, 1f - (MaskEyesY + 8f) / MaskHeight);
        foreach (var c in Enum.GetValues<ToyColor>())
            b.Add(Mask(c), PaintMask(c), maskPivot, pixelsPerUnit: ToyAtlas.PixelsPerUnit);
        b.Add(Puff, PaintPuff(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Glint, PaintGlint(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Tick, PaintTick(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Banana, PaintBanana(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Crumbs, PaintCrumbs(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Halo, PaintHalo(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Rays, PaintRays(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Spark, PaintSpark(), pixelsPerUnit: PixelsPerUnit);
        return b;
    }

    private static Rect Full(Painter p) => new(0, 0, p.Width, p.Height);

    private static readonly Color Ink = Palette.Ink;

    /// <summary>A puffy cloud-shaped eye mask in the kind's colour: two eye holes, a darker rim, a gloss along the
    /// top and a small gold bead between the eyes (the white kind's mask is a soft lilac so it reads on white toys).</summary>
    private static Painter PaintMask(ToyColor kind)
    {
        var p = new Painter(MaskWidth, MaskHeight);
        const float cx = MaskWidth / 2f, ey = MaskEyesY;
        var body = kind == ToyColor.White ? Color.Hex("#C7B6F2") : ToyLook.BodyColor(kind);
        var shade = kind == ToyColor.White ? Color.Hex("#8B74C9") : ToyLook.ShadeColor(kind);
        var light = Color.Lerp(body, Color.White, 0.45f);
        var cloud = Painter.Union(Painter.RoundedRect(14, ey - 20, MaskWidth - 28, 40, 20),
            Painter.Union(Painter.Union(Painter.Circle(cx - 44, ey - 4, 25), Painter.Circle(cx + 44, ey - 4, 25)),
                Painter.Union(Painter.Circle(cx, ey - 14, 22), Painter.Union(Painter.Circle(cx - 64, ey + 6, 14), Painter.Circle(cx + 64, ey + 6, 14)))));
        var holes = Painter.Union(Painter.Ellipse(cx - EyeGap, ey, 17, 15), Painter.Ellipse(cx + EyeGap, ey, 17, 15));
        var mask = Painter.Subtract(cloud, holes);
        p.Fill(Painter.Translate(mask, 0, 3), new Color(0.12f, 0.04f, 0.25f, 0.3f), Full(p), 3f);
        p.Fill(Painter.Offset(mask, 3f), Color.Lerp(shade, Ink, 0.35f), Full(p), 1.3f);
        p.Fill(mask, Painter.Vertical(light, shade, ey - 38, ey + 22), Full(p));
        p.Fill(Painter.Intersect(mask, Painter.Ellipse(cx - 30, ey - 22, 26, 7)), new Color(1f, 1f, 1f, 0.55f), Full(p), 3f);
        p.Fill(Painter.Intersect(mask, Painter.Ellipse(cx + 34, ey - 22, 18, 6)), new Color(1f, 1f, 1f, 0.4f), Full(p), 3f);
        // Rims around the holes.
        p.Fill(Painter.Subtract(Painter.Union(Painter.Ellipse(cx - EyeGap, ey, 20, 18), Painter.Ellipse(cx + EyeGap, ey, 20, 18)), holes),
            Color.Lerp(shade, Ink, 0.2f), Full(p), 1.2f);
        p.Fill(Painter.Circle(cx, ey - 4, 6), Palette.Gold, Full(p));
        p.Fill(Painter.Circle(cx - 1.5f, ey - 5.5f, 2.2f), Color.White, Full(p));
        return p;
    }

    /// <summary>The swap's puff: a soft pink-white cloud ringed by six four-pointed sparkles (2.6 units across).</summary>
    private static Painter PaintPuff()
    {
        const int s = 130;
        var p = new Painter(s, s);
        const float c = s / 2f;
        p.Fill(Painter.Circle(c, c, 46), Painter.Radial(new Color(1f, 1f, 1f, 0.95f), new Color(1f, 0.7f, 0.9f, 0f), c, c, 46), Full(p), 8f);
        foreach (var (dx, dy, r) in new[] { (-18f, 6f, 20f), (16f, 8f, 22f), (0f, -12f, 22f), (-4f, 16f, 18f) })
            p.Fill(Painter.Circle(c + dx, c + dy, r), new Color(1f, 0.96f, 1f, 0.8f), Full(p), 4f);
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.Tau / 6f + 0.3f;
            var (x, y) = (c + 50f * MathF.Cos(a), c + 50f * MathF.Sin(a));
            p.Fill(Painter.Star(x, y, 11f, 3.2f, 4, 0f), k % 2 == 0 ? Palette.Gold : Color.Hex("#FF8BD8"), Full(p), 1.5f);
        }
        return p;
    }

    /// <summary>A cut gem with a bright glint: what a clear-all leaves where a toy stood (1.6 units across).</summary>
    private static Painter PaintGlint()
    {
        const int s = 80;
        var p = new Painter(s, s);
        const float c = s / 2f;
        p.Fill(Painter.Circle(c, c, 36), Painter.Radial(new Color(0.7f, 1f, 1f, 0.6f), new Color(0.6f, 0.9f, 1f, 0f), c, c, 36), Full(p), 6f);
        var gem = Painter.Polygon(new Vector2(c - 20, c - 8), new Vector2(c - 10, c - 18), new Vector2(c + 10, c - 18), new Vector2(c + 20, c - 8), new Vector2(c, c + 20));
        p.Fill(Painter.Offset(gem, 2.5f), Color.Hex("#1E6FA8"), Full(p), 1.2f);
        p.Fill(gem, Painter.Vertical(Color.Hex("#BFF6FF"), Color.Hex("#2FA9E8"), c - 18, c + 20), Full(p));
        p.Fill(Painter.Polygon(new Vector2(c - 20, c - 8), new Vector2(c + 20, c - 8), new Vector2(c, c + 20)), Color.Hex("#49C2F2").WithAlpha(0.7f), Full(p));
        p.Fill(Painter.Polygon(new Vector2(c - 10, c - 18), new Vector2(c - 3, c - 8), new Vector2(c - 20, c - 8)), new Color(1f, 1f, 1f, 0.7f), Full(p));
        p.Fill(Painter.Star(c + 14, c - 16, 10, 2.5f, 4, 0f), Color.White, Full(p), 1.2f);
        return p;
    }

    /// <summary>A little cream stopwatch with a pink rim, two hands and a crown button (1.7 units across).</summary>
    private static Painter PaintTick()
    {
        const int w = 86, h = 96;
        var p = new Painter(w, h);
        const float cx = w / 2f, cy = 54f;
        p.Fill(Painter.RoundedRect(cx - 9, 4, 18, 14, 5), Palette.Gold, Full(p));
        p.Fill(Painter.RoundedRect(cx - 4, 14, 8, 8, 2), Color.Hex("#C98A1A"), Full(p));
        p.Fill(Painter.Circle(cx, cy + 3, 38), new Color(0.12f, 0.04f, 0.25f, 0.3f), Full(p), 5f);
        p.Fill(Painter.Circle(cx, cy, 38), Painter.Vertical(Color.Hex("#FF8BBE"), Color.Hex("#D8417F"), cy - 38, cy + 38), Full(p));
        p.Fill(Painter.Circle(cx, cy, 29), Painter.Radial(Color.White, Palette.Cream, cx - 8, cy - 10, 36), Full(p));
        for (var k = 0; k < 12; k++)
        {
            var a = k * MathF.Tau / 12f;
            var r0 = k % 3 == 0 ? 20f : 23f;
            p.Fill(Painter.Capsule(new Vector2(cx + r0 * MathF.Sin(a), cy - r0 * MathF.Cos(a)), new Vector2(cx + 26f * MathF.Sin(a), cy - 26f * MathF.Cos(a)), 2.4f), Ink.WithAlpha(0.7f), Full(p));
        }
        p.Fill(Painter.Capsule(new Vector2(cx, cy), new Vector2(cx, cy - 19), 4f), Ink, Full(p));
        p.Fill(Painter.Capsule(new Vector2(cx, cy), new Vector2(cx + 12, cy + 5), 4f), Color.Hex("#E8283C"), Full(p));
        p.Fill(Painter.Circle(cx, cy, 4.5f), Ink, Full(p));
        p.Fill(Painter.Ellipse(cx - 16, cy - 20, 9, 5), new Color(1f, 1f, 1f, 0.8f), Full(p), 2f);
        return p;
    }

    /// <summary>A ripe banana curving up at both ends, with a brown stalk and tip (1.8 × 1 units).</summary>
    private static Painter PaintBanana()
    {
        const int w = 90, h = 50;
        var p = new Painter(w, h);
        var outer = Painter.Circle(45, -40, 82);
        var inner = Painter.Circle(45, -58, 84);
        var banana = Painter.Intersect(Painter.Subtract(outer, inner), Painter.RoundedRect(6, 0, 78, 50, 8));
        p.Fill(Painter.Offset(banana, 2.5f), Color.Hex("#9C6A12"), Full(p), 1.2f);
        p.Fill(banana, Painter.Vertical(Color.Hex("#FFF08A"), Color.Hex("#F2B705"), 20, 44), Full(p));
        p.Fill(Painter.Intersect(banana, Painter.Subtract(Painter.Circle(45, -44, 82), Painter.Circle(45, -52, 84))), new Color(1f, 1f, 1f, 0.5f), Full(p), 2f);
        p.Fill(Painter.RoundedRect(4, 8, 10, 8, 3), Color.Hex("#6B4A1A"), Full(p));
        p.Fill(Painter.Circle(84, 13, 3.5f), Color.Hex("#4A3210"), Full(p));
        return p;
    }

    /// <summary>A morsel's burst: a warm flash ringed by biscuit crumbs and tooth-shaped chomp marks (3.2 units across).</summary>
    private static Painter PaintCrumbs()
    {
        const int s = 160;
        var p = new Painter(s, s);
        const float c = s / 2f;
        p.Fill(Painter.Circle(c, c, 60), Painter.Radial(new Color(1f, 0.95f, 0.7f, 0.9f), new Color(1f, 0.6f, 0.3f, 0f), c, c, 60), Full(p), 10f);
        p.Fill(Painter.Arc(c, c, 52, 0f, 360f, 7f), new Color(1f, 0.85f, 0.5f, 0.8f), Full(p), 3f);
        for (var k = 0; k < 10; k++)
        {
            var a = k * MathF.Tau / 10f + 0.2f;
            var r = k % 2 == 0 ? 66f : 58f;
            var (x, y) = (c + r * MathF.Cos(a), c + r * MathF.Sin(a));
            var size = k % 3 == 0 ? 8f : 6f;
            p.Fill(Painter.Rotate(Painter.RoundedRect(x - size, y - size * 0.75f, size * 2f, size * 1.5f, size * 0.5f), k * 37f, x, y),
                Color.Hex(k % 2 == 0 ? "#D99A4E" : "#F2C27A"), Full(p));
        }
        return p;
    }

    /// <summary>The frame of a borrowed face: a thick golden ring with a glossy top and little bead studs, open in the
    /// middle (7 units across, drawn in the interface).</summary>
    private static Painter PaintHalo()
    {
        const int s = 360;
        var p = new Painter(s, s);
        const float c = s / 2f;
        p.Fill(Painter.Circle(c, c, 150), Painter.Radial(new Color(1f, 0.98f, 0.9f, 0.95f), new Color(1f, 0.85f, 0.55f, 0.85f), c, c - 30, 160), Full(p));
        p.Fill(Painter.Arc(c, c + 4, 156, 0f, 360f, 22f), new Color(0.12f, 0.04f, 0.25f, 0.3f), Full(p), 5f);
        p.Fill(Painter.Arc(c, c, 156, 0f, 360f, 24f), Painter.Vertical(Color.Hex("#FFE89A"), Color.Hex("#D9901A"), c - 170, c + 170), Full(p));
        p.Fill(Painter.Arc(c, c, 160, 200f, 340f, 6f), new Color(1f, 1f, 1f, 0.65f), Full(p), 2f);
        for (var k = 0; k < 12; k++)
        {
            var a = k * MathF.Tau / 12f;
            p.Fill(Painter.Circle(c + 156f * MathF.Cos(a), c + 156f * MathF.Sin(a), 7f), k % 2 == 0 ? Color.Hex("#FF8BD8") : Color.White, Full(p));
        }
        return p;
    }

    /// <summary>Soft golden rays behind the frame (9 units across).</summary>
    private static Painter PaintRays()
    {
        const int s = 450;
        var p = new Painter(s, s);
        const float c = s / 2f;
        p.Fill(Painter.Star(c, c, c - 6, c * 0.3f, 16, 0f), Painter.Radial(new Color(1f, 0.95f, 0.6f, 0.8f), new Color(1f, 0.8f, 0.4f, 0f), c, c, c - 6), Full(p), 6f);
        return p;
    }

    /// <summary>A small bright four-pointed sparkle (0.8 units across).</summary>
    private static Painter PaintSpark()
    {
        const int s = 40;
        var p = new Painter(s, s);
        const float c = s / 2f;
        p.Fill(Painter.Circle(c, c, 14), Painter.Radial(new Color(1f, 1f, 1f, 0.7f), new Color(1f, 1f, 1f, 0f), c, c, 14), Full(p), 4f);
        p.Fill(Painter.Star(c, c, 18, 4, 4, 0f), Color.White, Full(p), 1.2f);
        return p;
    }
}

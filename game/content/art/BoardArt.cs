using Rattlejar.Round;

namespace Rattlejar.Content.Art;

/// <summary>
/// The board atlas ("Atlases/Board"): the glass rattler (back and front, with its open top and turned-in lips), its
/// shadow, the game scene's backdrop and bokeh, the fan button and its blades, and the pedestal of the player's
/// figure. Painted on first load and kept for the run.
/// </summary>
public static class BoardArt
{
    public const string Path = "Atlases/Board";
    public const string JarBack = "jar_back", JarFront = "jar_front", JarShadow = "jar_shadow";
    public const string Backdrop = "backdrop", Bokeh = "bokeh", FanButton = "fan_button", FanBlades = "fan_blades", Pedestal = "pedestal";

    /// <summary>Pixels per world unit of the jar pictures.</summary>
    public const float JarPixelsPerUnit = 72f;

    /// <summary>Thickness of the glass wall outside the rattler's radius, world units.</summary>
    public const float WallThickness = 0.3f;

    private static SpriteAtlas? _atlas;
    private static string _builtFor = "";

    public static void RegisterProvider() => Resources.RegisterProvider(Path, p => p == Path ? Get() : null);

    public static SpriteAtlas Get()
    {
        var t = RoundTuning.Instance;
        var key = $"{t.containerRadius};{t.openingHalfAngle};{t.rampLength}";
        if (_atlas.Exists() && key == _builtFor) return _atlas!;
        _atlas = AtlasCache.GetOrBuild(Path, "board-v3;" + key, () => Paint(t.containerRadius, t.openingHalfAngle, t.rampLength));
        _builtFor = key;
        return _atlas;
    }

    public static Sprite? Sprite(string name) => Resources.Load<SpriteAtlas>(Path)?.GetSprite(name);

    public static SpriteAtlas Build(float radius, float openingHalfAngle, float rampLength) =>
        SpriteAtlas.From(Path, Paint(radius, openingHalfAngle, rampLength));

    private static AtlasBuilder Paint(float radius, float openingHalfAngle, float rampLength)
    {
        var b = new AtlasBuilder(2048);
        b.Add(JarBack, TrimEvenly(PaintJarBack(radius)), pixelsPerUnit: JarPixelsPerUnit);
        b.Add(JarFront, TrimEvenly(PaintJarFront(radius, openingHalfAngle, rampLength)), pixelsPerUnit: JarPixelsPerUnit);
        b.Add(JarShadow, PaintShadow(), pixelsPerUnit: 40f);
        b.Add(Backdrop, PaintBackdrop(), pixelsPerUnit: 10f);
        b.Add(Bokeh, PaintBokeh(), pixelsPerUnit: 40f);
        b.Add(FanButton, PaintFanButton(), pixelsPerUnit: 100f);
        b.Add(FanBlades, PaintFanBlades(), pixelsPerUnit: 100f);
        b.Add(Pedestal, PaintPedestal(), pixelsPerUnit: 100f);
        return b;
    }

    private static Rect Full(Painter p) => new(0, 0, p.Width, p.Height);

    /// <summary>The picture less the empty border it has on all four sides alike, one clear pixel kept: a sprite
    /// pivoted at its centre then shows every pixel where it did and the same clear edge to filter into, from fewer
    /// pixels (the rattler's pictures lose 18 and 13 columns and rows a side, 0.4 MB of the board's atlas).</summary>
    internal static Painter TrimEvenly(Painter picture)
    {
        var m = picture.ClearMargin() - 1;
        if (m <= 0 || 2 * m >= Math.Min(picture.Width, picture.Height)) return picture;
        var trimmed = picture.Cropped(m, m, picture.Width - 2 * m, picture.Height - 2 * m);
        picture.Dispose();
        return trimmed;
    }

    private static int JarCanvas(float radius) => (int)MathF.Ceiling((radius + WallThickness + 0.25f) * JarPixelsPerUnit) * 2;

    /// <summary>The glass seen through the toys: a faint tint, deeper towards the bottom, with a soft inner shadow.</summary>
    private static Painter PaintJarBack(float radius)
    {
        var size = JarCanvas(radius);
        var p = new Painter(size, size);
        var c = size / 2f;
        var r = (radius + WallThickness * 0.5f) * JarPixelsPerUnit;
        var disc = Painter.Circle(c, c, r);
        p.Fill(disc, Painter.Vertical(new Color(0.93f, 0.97f, 1f, 0.22f), new Color(0.72f, 0.82f, 1f, 0.42f), c - r, c + r), Full(p));
        p.Fill(Painter.Subtract(disc, Painter.Circle(c, c - r * 0.06f, r * 0.94f)), new Color(0.2f, 0.15f, 0.45f, 0.22f), Full(p), 18f);
        return p;
    }

    /// <summary>The glass wall drawn over the toys: a ring open at the top, rounded lips turned inward, and shine.</summary>
    private static Painter PaintJarFront(float radius, float openingHalfAngle, float rampLength)
    {
        var size = JarCanvas(radius);
        var p = new Painter(size, size);
        var c = size / 2f;
        var ppu = JarPixelsPerUnit;
        var mid = (radius + WallThickness * 0.5f) * ppu;
        var thick = WallThickness * ppu;
        // Picture angles run clockwise from +x with y down: the top is -90°.
        var from = -90f + openingHalfAngle;
        var to = 270f - openingHalfAngle;
        var wall = Painter.Arc(c, c, mid, from, to, thick);
        Vector2 At(float deg, float rr) => new(c + MathF.Cos(deg * Mathf.Deg2Rad) * rr, c + MathF.Sin(deg * Mathf.Deg2Rad) * rr);
        var lipL = At(to, mid);
        var lipR = At(from, mid);
        var stubL = Painter.Capsule(lipL, lipL + Vector2.Normalize(new Vector2(c, c) - lipL) * rampLength * ppu, thick * 0.8f);
        var stubR = Painter.Capsule(lipR, lipR + Vector2.Normalize(new Vector2(c, c) - lipR) * rampLength * ppu, thick * 0.8f);
        var glass = Painter.Union(wall, Painter.Union(stubL, stubR));
        var rim = Painter.Union(Painter.Circle(lipL.X, lipL.Y, thick * 0.75f), Painter.Circle(lipR.X, lipR.Y, thick * 0.75f));
        var edge = new Color(0.22f, 0.14f, 0.5f, 0.55f);
        p.Fill(Painter.Offset(Painter.Union(glass, rim), 3f), edge, Full(p), 1.5f);
        // Paler on the inside of the wall, bluer on the outside.
        var outer = mid + thick / 2f;
        p.Fill(glass, Painter.RadialStops(c, c, outer, new Painter.Stop((mid - thick / 2f) / outer, new Color(0.95f, 0.98f, 1f, 0.85f)),
            new Painter.Stop(1f, new Color(0.78f, 0.86f, 1f, 0.8f))), Full(p));
        foreach (var lip in new[] { lipL, lipR })
            p.Fill(Painter.Circle(lip.X, lip.Y, thick * 0.75f), Painter.Radial(Color.White, Color.Hex("#C9D8FF"), lip.X - thick * 0.2f, lip.Y - thick * 0.2f, thick), Full(p));
        // Shine: a long highlight on the upper left and a short one low on the right.
        p.Fill(Painter.Arc(c, c, mid - thick * 1.6f, 150f, 205f, thick * 0.35f), new Color(1f, 1f, 1f, 0.55f), Full(p), 3f);
        p.Fill(Painter.Arc(c, c, mid - thick * 1.6f, 212f, 222f, thick * 0.3f), new Color(1f, 1f, 1f, 0.45f), Full(p), 3f);
        p.Fill(Painter.Arc(c, c, mid - thick * 1.5f, 25f, 55f, thick * 0.25f), new Color(1f, 1f, 1f, 0.35f), Full(p), 3f);
        return p;
    }

    private static Painter PaintShadow()
    {
        var p = new Painter(480, 96);
        p.Fill(Painter.Ellipse(240, 48, 210, 26), new Color(0.15f, 0.05f, 0.3f, 0.35f), Full(p), 24f);
        return p;
    }

    /// <summary>A tall gradient, stretched over the view: violet above, warm pink below.</summary>
    /// <summary>The board's sky: a shading laid over the camera's background colour (the player's chosen one, by
    /// default purple), deeper at the top and lighter at the bottom, the colour's own hue kept.</summary>
    private static Painter PaintBackdrop()
    {
        var p = new Painter(16, 256);
        // A shading over the player's background colour: dusk at the top, clear in the middle, a pale glow below.
        p.Fill(Painter.Everywhere, Painter.VerticalStops(0f, 256f, new Painter.Stop(0f, new Color(0.06f, 0.03f, 0.2f, 0.5f)),
            new Painter.Stop(0.55f, new Color(0.5f, 0.5f, 0.6f, 0f)), new Painter.Stop(1f, new Color(1f, 0.96f, 1f, 0.4f))), Full(p));
        return p;
    }

    private static Painter PaintBokeh()
    {
        var p = new Painter(128, 128);
        p.Fill(Painter.Circle(64, 64, 50), Painter.Radial(new Color(1, 1, 1, 0.22f), new Color(1, 1, 1, 0.1f), 64, 64, 56), Full(p), 10f);
        return p;
    }

    private static Painter PaintFanButton()
    {
        var p = new Painter(200, 200);
        p.Fill(Painter.Circle(100, 106, 92), Palette.Shadow, Full(p), 8f);
        p.Fill(Painter.Circle(100, 104, 88), Palette.Shade(Palette.Blue, -0.35f), Full(p));
        p.Fill(Painter.Circle(100, 98, 88), Painter.Radial(Palette.Shade(Palette.Blue, 0.35f), Palette.Blue, 70, 60, 120), Full(p));
        p.Stroke(Painter.Circle(100, 98, 80), new Color(1, 1, 1, 0.5f), 5f, Full(p));
        p.Fill(Painter.Ellipse(74, 52, 34, 16), new Color(1, 1, 1, 0.35f), Full(p), 4f);
        return p;
    }

    /// <summary>Three curved blades around a hub, spun while the fan runs.</summary>
    private static Painter PaintFanBlades()
    {
        var p = new Painter(160, 160);
        const float c = 80f;
        for (var i = 0; i < 3; i++)
        {
            var a = (i * 120f - 90f) * Mathf.Deg2Rad;
            var bx = c + MathF.Cos(a) * 34f; var by = c + MathF.Sin(a) * 34f;
            var blade = Painter.Ellipse(bx, by, 32f, 17f);
            var angle = i * 120f - 90f + 25f;
            var turned = Painter.Rotate(blade, angle, bx, by);
            p.Fill(Painter.Offset(turned, 4f), Palette.Ink, Full(p), 1.3f);
            p.Fill(turned, Painter.Vertical(Color.White, Color.Hex("#DCE8FF"), by - 20f, by + 20f), Full(p));
        }
        p.Fill(Painter.Circle(c, c, 16f), Palette.Ink, Full(p));
        p.Fill(Painter.Circle(c, c, 11f), Palette.Gold, Full(p));
        return p;
    }

    private static Painter PaintPedestal()
    {
        var p = new Painter(240, 90);
        p.Fill(Painter.RoundedRect(20, 30, 200, 50, 25), Palette.Shade(Palette.PanelEdge, -0.3f), Full(p));
        p.Fill(Painter.Ellipse(120, 34, 100, 26), Painter.Vertical(Color.Hex("#B9A6F0"), Palette.PanelEdge, 8, 60), Full(p));
        p.Fill(Painter.Ellipse(120, 30, 84, 16), new Color(1, 1, 1, 0.25f), Full(p), 6f);
        return p;
    }
}

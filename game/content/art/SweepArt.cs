namespace Rattlejar.Content.Art;

/// <summary>
/// The sweeping specials' atlas ("Atlases/SpecialsSweep"), painted on first load: the smash's candy mallet, the ring
/// that marks its area and the flash it leaves; the cannon with its wheel, its glowing shot and the muzzle burst.
/// Coordinates are pixels, y down; <see cref="PixelsPerUnit"/> pixels make one world unit.
/// </summary>
public static class SweepArt
{
    public const string Path = "Atlases/SpecialsSweep";

    public const float PixelsPerUnit = 50f;

    public const string Mallet = "mallet", SmashRing = "smash_ring", SmashFlash = "smash_flash";
    public const string Cannon = "cannon", CannonBall = "cannon_ball", Muzzle = "muzzle";
    public const string Balloon = "balloon", Arrow = "arrow", TapRing = "tap_ring", Pop = "pop";
    public const string Flame = "flame", Sword = "sword", Slash = "slash";

    public static void RegisterProvider() => App.Media.AtlasLibrary.Register(Path, Build);

    public static Sprite? Sprite(string name) => Resources.Load<SpriteAtlas>(Path)?.GetSprite(name);

    public static SpriteAtlas Build() => AtlasCache.GetOrBuild(Path, "sweep-v3", Paint);

    private static AtlasBuilder Paint()
    {
        var b = new AtlasBuilder(1024);
        // The mallet's pivot is the middle of its striking face, so a slam lands the face on the area's centre.
        b.Add(Mallet, PaintMallet(), new Vector2(0.5f, 0.08f), pixelsPerUnit: PixelsPerUnit);
        b.Add(SmashRing, PaintRing(), pixelsPerUnit: PixelsPerUnit);
        b.Add(SmashFlash, PaintFlash(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Cannon, PaintCannon(), new Vector2(0.3f, 0.35f), pixelsPerUnit: PixelsPerUnit);
        b.Add(CannonBall, PaintBall(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Muzzle, PaintMuzzle(), new Vector2(0.1f, 0.5f), pixelsPerUnit: PixelsPerUnit);
        // The balloon's pivot is the middle of its round body; the arrow's is its middle.
        b.Add(Balloon, PaintBalloon(), new Vector2(0.5f, 0.62f), pixelsPerUnit: PixelsPerUnit);
        b.Add(Arrow, PaintArrow(), pixelsPerUnit: PixelsPerUnit);
        b.Add(TapRing, PaintTapRing(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Pop, PaintPop(), pixelsPerUnit: PixelsPerUnit);
        // The flame stands on its base; the sword's pivot is its tip, where it strikes.
        b.Add(Flame, PaintFlame(), new Vector2(0.5f, 0.2f), pixelsPerUnit: PixelsPerUnit);
        b.Add(Sword, PaintSword(), new Vector2(0.97f, 0.5f), pixelsPerUnit: PixelsPerUnit);
        b.Add(Slash, PaintSlash(), pixelsPerUnit: PixelsPerUnit);
        return b;
    }

    private static Rect Full(Painter p) => new(0, 0, p.Width, p.Height);

    private static readonly Color Candy = Color.Hex("#FF5F8F");
    private static readonly Color CandyDark = Color.Hex("#B02A63");
    private static readonly Color Wood = Color.Hex("#E9A55B");
    private static readonly Color WoodDark = Color.Hex("#A4622A");

    /// <summary>A candy-striped mallet: a rounded barrel head across the bottom, a wooden handle up (3.2 × 4.4 units).</summary>
    private static Painter PaintMallet()
    {
        const int w = 160, h = 220;
        var p = new Painter(w, h);
        p.Fill(Painter.RoundedRect(70, 10, 20, 140, 10), Painter.HorizontalStops(70, 90, new Painter.Stop(0f, WoodDark), new Painter.Stop(0.45f, Wood), new Painter.Stop(1f, WoodDark)), Full(p));
        p.Fill(Painter.Circle(80, 14, 12), Wood, Full(p));
        var head = Painter.RoundedRect(8, 130, w - 16, 80, 30);
        p.Fill(Painter.Translate(head, 0, 6), new Color(0.2f, 0.05f, 0.2f, 0.35f), Full(p), 6f);
        p.Fill(head, Painter.Vertical(Candy, CandyDark, 130, 210), Full(p));
        for (var i = 0; i < 4; i++)
        {
            var x0 = 20f + i * 34f;
            var stripe = Painter.Intersect(head, Painter.Polygon(new Vector2(x0, 130), new Vector2(x0 + 14, 130), new Vector2(x0 + 34, 210), new Vector2(x0 + 20, 210)));
            p.Fill(stripe, new Color(1f, 1f, 1f, 0.85f), Full(p));
        }
        p.Fill(Painter.RoundedRect(20, 138, w - 40, 14, 7), new Color(1f, 1f, 1f, 0.45f), Full(p), 2f);
        p.Stroke(head, CandyDark, 3f, Full(p));
        return p;
    }

    /// <summary>A soft golden ring with a faint inside: the smash area (5 units across).</summary>
    private static Painter PaintRing()
    {
        const int s = 250;
        var p = new Painter(s, s);
        const float c = s / 2f;
        p.Fill(Painter.Circle(c, c, c - 12), Painter.Radial(new Color(1f, 0.9f, 0.5f, 0f), new Color(1f, 0.75f, 0.3f, 0.25f), c, c, c - 12), Full(p), 8f);
        p.Fill(Painter.Arc(c, c, c - 14, 0f, 360f, 10f), Palette.Gold, Full(p), 4f);
        p.Fill(Painter.Arc(c, c, c - 14, 0f, 360f, 4f), Color.White, Full(p), 1.5f);
        return p;
    }

    /// <summary>The smash's flash: a white-hot twelve-pointed star in a warm halo (3 units across).</summary>
    private static Painter PaintFlash()
    {
        const int s = 150;
        var p = new Painter(s, s);
        const float c = s / 2f;
        p.Fill(Painter.Circle(c, c, c - 6), Painter.Radial(new Color(1f, 0.85f, 0.4f, 0.8f), new Color(1f, 0.4f, 0.6f, 0f), c, c, c - 6), Full(p), 10f);
        p.Fill(Painter.Star(c, c, c - 10, c * 0.35f, 12), Painter.Radial(Color.White, Color.Hex("#FFE27A"), c, c, c - 10), Full(p), 2f);
        p.Fill(Painter.Circle(c, c, c * 0.28f), Color.White, Full(p), 4f);
        return p;
    }

    /// <summary>A friendly cannon pointing right: a violet barrel with gold bands over a wooden wheel (4 × 2.8 units).</summary>
    private static Painter PaintCannon()
    {
        const int w = 200, h = 140;
        var p = new Painter(w, h);
        var barrel = Painter.Union(Painter.RoundedRect(20, 20, 160, 56, 26), Painter.RoundedRect(160, 12, 32, 72, 12));
        p.Fill(Painter.Translate(barrel, 0, 5), new Color(0.1f, 0.02f, 0.2f, 0.35f), Full(p), 6f);
        p.Fill(barrel, Painter.Vertical(Color.Hex("#8E5BFF"), Color.Hex("#3E1C8C"), 12, 84), Full(p));
        p.Fill(Painter.RoundedRect(70, 18, 14, 60, 5), Palette.Gold, Full(p));
        p.Fill(Painter.RoundedRect(120, 16, 14, 64, 5), Palette.Gold, Full(p));
        p.Fill(Painter.RoundedRect(30, 28, 150, 10, 5), new Color(1f, 1f, 1f, 0.4f), Full(p), 2f);
        p.Fill(Painter.Circle(60, 98, 38), Painter.Radial(Wood, WoodDark, 60, 98, 38), Full(p));
        p.Fill(Painter.Arc(60, 98, 30, 0f, 360f, 6f), WoodDark, Full(p));
        p.Fill(Painter.Circle(60, 98, 9), Palette.Gold, Full(p));
        return p;
    }

    /// <summary>The shot: a glowing green-and-white orb in a wide soft halo (2.4 units across).</summary>
    private static Painter PaintBall()
    {
        const int s = 120;
        var p = new Painter(s, s);
        const float c = s / 2f;
        p.Fill(Painter.Circle(c, c, c - 4), Painter.Radial(new Color(0.5f, 1f, 0.6f, 0.75f), new Color(0.3f, 0.9f, 1f, 0f), c, c, c - 4), Full(p), 12f);
        p.Fill(Painter.Circle(c, c, c * 0.5f), Painter.Radial(Color.White, Color.Hex("#5CF28A"), c - 6, c - 6, c * 0.5f), Full(p), 2f);
        p.Fill(Painter.Circle(c - 8, c - 9, c * 0.14f), new Color(1f, 1f, 1f, 0.9f), Full(p), 2f);
        return p;
    }

    /// <summary>The muzzle burst: a fan of bright puffs opening to the right (2.4 × 1.6 units).</summary>
    private static Painter PaintMuzzle()
    {
        const int w = 120, h = 80;
        var p = new Painter(w, h);
        p.Fill(Painter.Ellipse(62, 40, 56, 34), Painter.Radial(new Color(1f, 0.95f, 0.6f, 0.9f), new Color(1f, 0.55f, 0.3f, 0f), 40, 40, 70), Full(p), 8f);
        p.Fill(Painter.Star(44, 40, 36, 14, 7, 0f), Painter.Radial(Color.White, Color.Hex("#FFD24A"), 44, 40, 36), Full(p), 2f);
        return p;
    }

    /// <summary>A glossy sky-blue balloon on a curly string (2.4 × 3.4 units; the body is 2.4 across).</summary>
    private static Painter PaintBalloon()
    {
        const int w = 120, h = 170;
        var p = new Painter(w, h);
        const float cx = w / 2f, cy = 64f;
        p.Fill(Painter.Capsule(new Vector2(cx, 122), new Vector2(cx + 6, 140), 3f), Palette.Ink.WithAlpha(0.6f), Full(p));
        p.Fill(Painter.Capsule(new Vector2(cx + 6, 140), new Vector2(cx - 4, 166), 3f), Palette.Ink.WithAlpha(0.6f), Full(p));
        p.Fill(Painter.Polygon(new Vector2(cx - 8, 124), new Vector2(cx + 8, 124), new Vector2(cx, 112)), Color.Hex("#2D7FD8"), Full(p));
        var body = Painter.Ellipse(cx, cy, 56, 60);
        p.Fill(body, Painter.Radial(Color.Hex("#9FE0FF"), Color.Hex("#2D7FD8"), cx - 14, cy - 18, 80), Full(p));
        p.Fill(Painter.Ellipse(cx - 20, cy - 26, 12, 18), new Color(1f, 1f, 1f, 0.75f), Full(p), 4f);
        p.Fill(Painter.Circle(cx + 22, cy + 24, 5), new Color(1f, 1f, 1f, 0.35f), Full(p), 2f);
        p.Stroke(body, Color.Hex("#1F5FA8"), 2.5f, Full(p));
        return p;
    }

    /// <summary>A golden arrow pointing right with a violet fletching (4 × 1.2 units).</summary>
    private static Painter PaintArrow()
    {
        const int w = 200, h = 60;
        var p = new Painter(w, h);
        p.Fill(Painter.RoundedRect(30, 25, 130, 10, 5), Painter.Vertical(Color.Hex("#FFE08A"), Color.Hex("#C98A1A"), 25, 35), Full(p));
        var head = Painter.Polygon(new Vector2(150, 10), new Vector2(198, 30), new Vector2(150, 50), new Vector2(162, 30));
        p.Fill(head, Painter.Vertical(Color.Hex("#FFF2B8"), Palette.Gold, 10, 50), Full(p));
        p.Stroke(head, Color.Hex("#B07410"), 2f, Full(p));
        foreach (var dy in new[] { -1f, 1f })
        {
            var fin = Painter.Polygon(new Vector2(8, 30 + dy * 26), new Vector2(40, 30 + dy * 4), new Vector2(58, 30 + dy * 4), new Vector2(34, 30 + dy * 26));
            p.Fill(fin, Color.Hex(dy < 0 ? "#B07CFF" : "#7B4FE0"), Full(p));
        }
        return p;
    }

    /// <summary>A soft white ring that marks a tap target (3 units across).</summary>
    private static Painter PaintTapRing()
    {
        const int s = 150;
        var p = new Painter(s, s);
        const float c = s / 2f;
        p.Fill(Painter.Circle(c, c, c - 8), Painter.Radial(new Color(1f, 1f, 1f, 0f), new Color(1f, 0.95f, 0.7f, 0.35f), c, c, c - 8), Full(p), 6f);
        p.Fill(Painter.Arc(c, c, c - 12, 0f, 360f, 6f), new Color(1f, 1f, 1f, 0.9f), Full(p), 2f);
        return p;
    }

    /// <summary>A balloon's burst: a ring of bright blue shreds and a white puff (3 units across).</summary>
    private static Painter PaintPop()
    {
        const int s = 150;
        var p = new Painter(s, s);
        const float c = s / 2f;
        p.Fill(Painter.Circle(c, c, 40), Painter.Radial(new Color(1f, 1f, 1f, 0.9f), new Color(0.7f, 0.9f, 1f, 0f), c, c, 40), Full(p), 8f);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            var (x, y) = (c + 52f * MathF.Cos(a), c + 52f * MathF.Sin(a));
            p.Fill(Painter.Rotate(Painter.RoundedRect(x - 10, y - 5, 20, 10, 4), k * 45f + 20f, x, y), Color.Hex(k % 2 == 0 ? "#5BB8FF" : "#2D7FD8"), Full(p));
        }
        return p;
    }

    /// <summary>A friendly flame: an orange teardrop with a yellow heart and a white core (1.8 × 2.6 units).</summary>
    private static Painter PaintFlame()
    {
        const int w = 90, h = 130;
        var p = new Painter(w, h);
        Painter.Shape Drop(float cx, float by, float r, float top) =>
            Painter.Union(Painter.Circle(cx, by - r, r), Painter.Polygon(new Vector2(cx - r * 0.92f, by - r * 1.3f), new Vector2(cx, top), new Vector2(cx + r * 0.92f, by - r * 1.3f)));
        p.Fill(Drop(45, 124, 40, 4), Painter.Vertical(Color.Hex("#FF7A2E"), Color.Hex("#FF3D3D"), 4, 124), Full(p), 4f);
        p.Fill(Drop(45, 118, 27, 34), Painter.Vertical(Color.Hex("#FFE45C"), Color.Hex("#FF9F2E"), 34, 118), Full(p), 3f);
        p.Fill(Drop(45, 112, 13, 66), Color.Hex("#FFFBE6"), Full(p), 3f);
        return p;
    }

    /// <summary>A storybook sword pointing right: a silver blade, a gold guard and a violet grip (4.4 × 1.2 units).</summary>
    private static Painter PaintSword()
    {
        const int w = 220, h = 60;
        var p = new Painter(w, h);
        p.Fill(Painter.RoundedRect(4, 24, 40, 12, 6), Color.Hex("#6B3FD0"), Full(p));
        p.Fill(Painter.Circle(6, 30, 8), Palette.Gold, Full(p));
        p.Fill(Painter.RoundedRect(42, 6, 12, 48, 6), Painter.Vertical(Color.Hex("#FFE08A"), Color.Hex("#C98A1A"), 6, 54), Full(p));
        var blade = Painter.Polygon(new Vector2(54, 20), new Vector2(196, 20), new Vector2(218, 30), new Vector2(196, 40), new Vector2(54, 40));
        p.Fill(blade, Painter.Vertical(Color.Hex("#FFFFFF"), Color.Hex("#AEB8D6"), 20, 40), Full(p));
        p.Fill(Painter.RoundedRect(60, 28, 130, 3, 1.5f), new Color(0.5f, 0.55f, 0.75f, 0.6f), Full(p));
        p.Stroke(blade, Color.Hex("#7E87A8"), 2f, Full(p));
        return p;
    }

    /// <summary>A bright crescent swoosh left where the sword strikes (3 units across).</summary>
    private static Painter PaintSlash()
    {
        const int s = 150;
        var p = new Painter(s, s);
        const float c = s / 2f;
        var crescent = Painter.Subtract(Painter.Circle(c, c, 60), Painter.Circle(c + 18, c - 14, 56));
        p.Fill(crescent, Painter.Radial(Color.White, Color.Hex("#9BE8FF"), c - 30, c + 30, 80), Full(p), 3f);
        p.Fill(Painter.Circle(c, c, 30), Painter.Radial(new Color(1f, 1f, 1f, 0.8f), new Color(1f, 1f, 1f, 0f), c, c, 30), Full(p), 6f);
        return p;
    }
}

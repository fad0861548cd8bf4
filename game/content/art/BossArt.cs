namespace Rattlejar.Content.Art;

/// <summary>
/// The boss atlas ("Atlases/Boss"), painted on first load: what a character wears when it is an event's boss (a gold
/// crown, a cape, angry brows, a sweat drop), the glow it burns with while its special fires, the dizzy stars of a
/// beaten boss, its health bar's heart, the reward capsule, the ink ball with its splat, and the heal sweep's
/// ghostly wisp. Coordinates are pixels, y down. The boss figure itself is the character's own toy pictures, drawn
/// large in the interface; these parts dress it.
/// </summary>
public static class BossArt
{
    public const string Path = "Atlases/Boss";

    /// <summary>World pictures (the ink ball, splat and wisp) use this many pixels per world unit.</summary>
    public const float PixelsPerUnit = 100f;

    public const string Crown = "crown", Cape = "cape", Brows = "brows", Sweat = "sweat", Aura = "aura", DizzyStar = "dizzy_star",
        Shadow = "shadow", Heart = "heart", Capsule = "capsule", CapsuleShine = "capsule_shine", Ink = "ink_ball",
        InkSplat = "ink_splat", Wisp = "wisp", Burst = "burst";

    public static void RegisterProvider() => App.Media.AtlasLibrary.Register(Path, Build);

    public static Sprite? Sprite(string name) => Resources.Load<SpriteAtlas>(Path)?.GetSprite(name);

    public static SpriteAtlas Build() => AtlasCache.GetOrBuild(Path, "boss-v1", Paint);

    private static AtlasBuilder Paint()
    {
        var b = new AtlasBuilder(1024);
        b.Add(Crown, PaintCrown(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Cape, PaintCape(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Brows, PaintBrows(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Sweat, PaintSweat(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Aura, PaintAura(), pixelsPerUnit: PixelsPerUnit);
        b.Add(DizzyStar, PaintDizzyStar(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Shadow, PaintShadow(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Heart, PaintHeart(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Capsule, PaintCapsule(), pixelsPerUnit: PixelsPerUnit);
        b.Add(CapsuleShine, PaintCapsuleShine(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Ink, PaintInk(), pixelsPerUnit: PixelsPerUnit);
        b.Add(InkSplat, PaintInkSplat(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Wisp, PaintWisp(), pixelsPerUnit: PixelsPerUnit);
        b.Add(Burst, PaintBurst(), pixelsPerUnit: PixelsPerUnit);
        return b;
    }

    private static Rect Full(Painter p) => new(0, 0, p.Width, p.Height);

    private static readonly Color GoldDark = Color.Hex("#C98412");
    private static readonly Color InkBlue = Color.Hex("#231A4F");

    /// <summary>A five-pointed gold crown with three gems, a little tilted look left to the figure (180 × 120).</summary>
    private static Painter PaintCrown()
    {
        const int w = 180, h = 120;
        var p = new Painter(w, h);
        var crown = Painter.Union(
            Painter.Polygon(new Vector2(14, 104), new Vector2(10, 30), new Vector2(48, 64), new Vector2(90, 12), new Vector2(132, 64), new Vector2(170, 30), new Vector2(166, 104)),
            Painter.RoundedRect(12, 86, 156, 26, 10));
        p.Fill(Painter.Translate(crown, 0, 5), new Color(0.2f, 0.08f, 0.02f, 0.35f), Full(p), 5f);
        p.Fill(crown, Painter.Vertical(Color.Hex("#FFE680"), GoldDark, 12, 112), Full(p));
        p.Fill(Painter.RoundedRect(20, 90, 140, 8, 4), new Color(1f, 1f, 1f, 0.5f), Full(p), 1.5f);
        foreach (var (x, y) in new[] { (10f, 30f), (90f, 12f), (170f, 30f) }) p.Fill(Painter.Circle(x, y, 9), Color.Hex("#FFF4C2"), Full(p));
        p.Fill(Painter.Circle(52, 100, 9), Palette.Red, Full(p));
        p.Fill(Painter.Circle(90, 98, 11), Color.Hex("#3D9BF2"), Full(p));
        p.Fill(Painter.Circle(128, 100, 9), Palette.Green, Full(p));
        p.Stroke(crown, Color.Hex("#8A5A08"), 3f, Full(p));
        return p;
    }

    /// <summary>A wide cape that flares out behind the body, white so the figure tints it (300 × 260).</summary>
    private static Painter PaintCape()
    {
        const int w = 300, h = 260;
        var p = new Painter(w, h);
        var cape = Painter.Polygon(new Vector2(90, 20), new Vector2(210, 20), new Vector2(292, 240), new Vector2(230, 226), new Vector2(150, 250), new Vector2(70, 226), new Vector2(8, 240));
        cape = Painter.Union(cape, Painter.Ellipse(150, 30, 70, 22));
        p.Fill(cape, Painter.Vertical(Color.White, Color.Hex("#C9C2D9"), 10, 250), Full(p));
        p.Fill(Painter.Intersect(cape, Painter.Polygon(new Vector2(150, 20), new Vector2(170, 20), new Vector2(180, 250), new Vector2(140, 250))), new Color(0f, 0f, 0f, 0.08f), Full(p), 3f);
        p.Stroke(cape, Color.Hex("#8C84A3"), 3f, Full(p));
        return p;
    }

    /// <summary>Two thick slanting brows: the boss is cross (120 × 40).</summary>
    private static Painter PaintBrows()
    {
        const int w = 120, h = 40;
        var p = new Painter(w, h);
        p.Fill(Painter.Capsule(new Vector2(12, 10), new Vector2(50, 28), 12), InkBlue, Full(p));
        p.Fill(Painter.Capsule(new Vector2(108, 10), new Vector2(70, 28), 12), InkBlue, Full(p));
        return p;
    }

    /// <summary>A glossy blue sweat drop (40 × 56).</summary>
    private static Painter PaintSweat()
    {
        const int w = 40, h = 56;
        var p = new Painter(w, h);
        var drop = Painter.Union(Painter.Circle(20, 36, 16), Painter.Polygon(new Vector2(20, 2), new Vector2(34, 30), new Vector2(6, 30)));
        p.Fill(drop, Painter.Vertical(Color.Hex("#BFE6FF"), Color.Hex("#3D9BF2"), 2, 52), Full(p));
        p.Fill(Painter.Ellipse(14, 34, 4, 7), new Color(1f, 1f, 1f, 0.85f), Full(p), 1.5f);
        p.Stroke(drop, Color.Hex("#2760C4"), 2f, Full(p));
        return p;
    }

    /// <summary>A soft hot glow with rays, white so it takes the figure's tint (256 × 256).</summary>
    private static Painter PaintAura()
    {
        const int s = 256;
        var p = new Painter(s, s);
        const float c = s / 2f;
        p.Fill(Painter.Circle(c, c, c - 8), Painter.RadialStops(c, c, c - 8, new Painter.Stop(0f, new Color(1f, 1f, 1f, 0.9f)),
            new Painter.Stop(0.55f, new Color(1f, 1f, 1f, 0.45f)), new Painter.Stop(1f, new Color(1f, 1f, 1f, 0f))), Full(p), 14f);
        p.Fill(Painter.Star(c, c, c - 10, c * 0.45f, 14), new Color(1f, 1f, 1f, 0.35f), Full(p), 6f);
        return p;
    }

    /// <summary>A small yellow star with a white heart (48 × 48).</summary>
    private static Painter PaintDizzyStar()
    {
        const int s = 48;
        var p = new Painter(s, s);
        p.Fill(Painter.Star(24, 25, 22, 10, 5), Painter.Radial(Color.Hex("#FFF4B0"), Palette.Gold, 24, 22, 22), Full(p));
        p.Stroke(Painter.Star(24, 25, 22, 10, 5), GoldDark, 2f, Full(p));
        return p;
    }

    private static Painter PaintShadow()
    {
        const int w = 240, h = 60;
        var p = new Painter(w, h);
        p.Fill(Painter.Ellipse(w / 2f, h / 2f, w / 2f - 10, h / 2f - 8), new Color(0.1f, 0.03f, 0.2f, 0.45f), Full(p), 10f);
        return p;
    }

    /// <summary>The health bar's heart: red and glossy with a crack, a boss's heart (96 × 96).</summary>
    private static Painter PaintHeart()
    {
        const int s = 96;
        var p = new Painter(s, s);
        var heart = Painter.Heart(48, 50, 40);
        p.Fill(Painter.Translate(heart, 0, 4), new Color(0.2f, 0.02f, 0.1f, 0.35f), Full(p), 4f);
        p.Fill(heart, Painter.Vertical(Color.Hex("#FF7A86"), Color.Hex("#C21E3A"), 10, 92), Full(p));
        p.Fill(Painter.Ellipse(32, 34, 10, 7), new Color(1f, 1f, 1f, 0.7f), Full(p), 2f);
        p.Fill(Painter.Capsule(new Vector2(52, 30), new Vector2(44, 52), 5), new Color(0.45f, 0.02f, 0.12f, 0.8f), Full(p));
        p.Fill(Painter.Capsule(new Vector2(44, 52), new Vector2(54, 66), 5), new Color(0.45f, 0.02f, 0.12f, 0.8f), Full(p));
        p.Stroke(heart, Color.Hex("#8A1028"), 3f, Full(p));
        return p;
    }

    /// <summary>The reward capsule: a big two-tone ball with a gold band, white on top so the popup tints it (440 × 440).</summary>
    private static Painter PaintCapsule()
    {
        const int s = 440;
        var p = new Painter(s, s);
        const float c = s / 2f, r = 200f;
        var ball = Painter.Circle(c, c, r);
        p.Fill(Painter.Translate(ball, 0, 10), new Color(0.1f, 0.02f, 0.2f, 0.35f), Full(p), 10f);
        p.Fill(Painter.Intersect(ball, Painter.AboveLine(c)), Painter.Vertical(Color.White, Color.Hex("#E6DDF5"), c - r, c), Full(p));
        p.Fill(Painter.Intersect(ball, Painter.BelowLine(c)), Painter.Vertical(Color.Hex("#8E5BFF"), Color.Hex("#4A2A9C"), c, c + r), Full(p));
        p.Fill(Painter.Intersect(ball, Painter.HorizontalBand(c, 16)), Painter.Vertical(Color.Hex("#FFE680"), GoldDark, c - 16, c + 16), Full(p));
        p.Fill(Painter.Circle(c, c, 34), Painter.Radial(Color.Hex("#FFF4C2"), Palette.Gold, c - 8, c - 8, 34), Full(p));
        p.Stroke(Painter.Circle(c, c, 34), GoldDark, 4f, Full(p));
        p.Stroke(ball, Palette.Ink, 6f, Full(p));
        return p;
    }

    /// <summary>The capsule's window glint (160 × 100).</summary>
    private static Painter PaintCapsuleShine()
    {
        const int w = 160, h = 100;
        var p = new Painter(w, h);
        p.Fill(Painter.Ellipse(80, 50, 70, 36), new Color(1f, 1f, 1f, 0.75f), Full(p), 6f);
        return p;
    }

    /// <summary>An ink ball: a glossy blot of midnight ink with a star of light (0.9 units across).</summary>
    private static Painter PaintInk()
    {
        const int s = 90;
        var p = new Painter(s, s);
        const float c = s / 2f;
        var blot = Painter.Union(Painter.Circle(c, c, 30), Painter.Union(Painter.Circle(c + 24, c - 14, 9), Painter.Circle(c - 22, c + 20, 8)));
        p.Fill(Painter.Translate(blot, 0, 3), new Color(0f, 0f, 0f, 0.3f), Full(p), 4f);
        p.Fill(blot, Painter.Radial(Color.Hex("#5B4AB8"), InkBlue, c - 8, c - 10, 40), Full(p));
        p.Fill(Painter.Ellipse(c - 10, c - 12, 9, 6), new Color(1f, 1f, 1f, 0.75f), Full(p), 1.5f);
        p.Fill(Painter.Star(c + 8, c + 6, 7, 3, 4, 0f), new Color(0.8f, 0.85f, 1f, 0.9f), Full(p));
        return p;
    }

    /// <summary>The splat the ink leaves when it goes: droplets flung out (1.2 units across).</summary>
    private static Painter PaintInkSplat()
    {
        const int s = 120;
        var p = new Painter(s, s);
        const float c = s / 2f;
        var splat = Painter.Circle(c, c, 20);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f + 0.3f;
            var d = i % 2 == 0 ? 42f : 32f;
            splat = Painter.Union(splat, Painter.Circle(c + MathF.Cos(a) * d, c + MathF.Sin(a) * d, i % 2 == 0 ? 9f : 6f));
            splat = Painter.Union(splat, Painter.Capsule(new Vector2(c, c), new Vector2(c + MathF.Cos(a) * d * 0.8f, c + MathF.Sin(a) * d * 0.8f), 9f));
        }
        p.Fill(splat, new Color(0.2f, 0.15f, 0.45f, 0.9f), Full(p), 1.5f);
        return p;
    }

    /// <summary>The heal sweep: a pale green ghostly wisp with a friendly face, trailing to the left (2.6 × 1.6 units).</summary>
    private static Painter PaintWisp()
    {
        const int w = 260, h = 160;
        var p = new Painter(w, h);
        var tail = Painter.Polygon(new Vector2(12, 84), new Vector2(150, 40), new Vector2(170, 124));
        p.Fill(tail, Painter.HorizontalStops(10, 170, new Painter.Stop(0f, new Color(0.6f, 1f, 0.75f, 0f)), new Painter.Stop(1f, new Color(0.7f, 1f, 0.8f, 0.7f))), Full(p), 14f);
        p.Fill(Painter.Circle(180, 80, 60), Painter.Radial(new Color(0.85f, 1f, 0.9f, 0.95f), new Color(0.4f, 0.95f, 0.6f, 0.5f), 172, 70, 64), Full(p), 6f);
        p.Fill(Painter.Circle(180, 80, 72), new Color(0.5f, 1f, 0.7f, 0.25f), Full(p), 16f);
        p.Fill(Painter.Ellipse(164, 74, 7, 10), InkBlue, Full(p));
        p.Fill(Painter.Ellipse(198, 74, 7, 10), InkBlue, Full(p));
        p.Fill(Painter.Arc(181, 88, 14, 20f, 160f, 5f), InkBlue, Full(p));
        p.Fill(Painter.Circle(150, 92, 8), new Color(1f, 0.6f, 0.7f, 0.6f), Full(p), 3f);
        p.Fill(Painter.Circle(212, 92, 8), new Color(1f, 0.6f, 0.7f, 0.6f), Full(p), 3f);
        return p;
    }

    /// <summary>A white burst of rays for the boss's death and the capsule's opening (256 × 256, tinted by use).</summary>
    private static Painter PaintBurst()
    {
        const int s = 256;
        var p = new Painter(s, s);
        const float c = s / 2f;
        p.Fill(Painter.Star(c, c, c - 6, c * 0.3f, 10), Painter.RadialStops(c, c, c - 6, new Painter.Stop(0f, Color.White),
            new Painter.Stop(0.6f, new Color(1f, 1f, 1f, 0.8f)), new Painter.Stop(1f, new Color(1f, 1f, 1f, 0f))), Full(p), 3f);
        p.Fill(Painter.Circle(c, c, c * 0.3f), Color.White, Full(p), 8f);
        return p;
    }
}

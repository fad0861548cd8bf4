using System.Text;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Content.Art;

/// <summary>
/// The specials' art. The shared atlas ("Atlases/Specials"), painted on first load: the big-head intro's band and
/// sunburst, the sweeping clearer's neon beam and trail, and the special meter's track, fill, glows and stars. The big
/// head of every catalogue character whose entry names one (<c>ToyInfo.bigHeadSprite</c>: the character's own parts,
/// eyes lit up, drawn twice as large with a bright rim) has an atlas of its own ("Atlases/Specials/Heads/&lt;name&gt;"),
/// loaded when that character's special first fires: a round shows one or two heads, and all of them together were
/// most of the specials' pixels (30 MB of graphics memory in every round). Coordinates are pixels, y down;
/// <see cref="PixelsPerUnit"/> pixels make one world unit unless a sprite says otherwise.
/// </summary>
public static class SpecialArt
{
    public const string Path = SpecialPowerupController.BIG_HEAD_ATLAS;

    public const float PixelsPerUnit = 100f;

    /// <summary>How much larger than a board toy a big head is painted.</summary>
    public const float BigHeadScale = 2f;

    public const string Band = "intro_band", Sunburst = "intro_sunburst", Beam = "beam", BeamTrail = "beam_trail";
    public const string MeterTrack = "meter_track", MeterFill = "meter_fill", MeterGlow = "meter_glow", FigureGlow = "figure_glow", Star = "star";

    /// <summary>Track and fill sizes, pixels (the fill sits inside the track, left-aligned).</summary>
    public const int TrackWidth = 420, TrackHeight = 76, FillWidth = 396, FillHeight = 52;

    private static readonly Color NeonPink = Color.Hex("#FF4FD8");
    private static readonly Color NeonCyan = Color.Hex("#3FF2FF");
    private static readonly Color DeepViolet = Color.Hex("#2B1160");

    /// <summary>The folder of the big heads' atlases: "Atlases/Specials/Heads/&lt;big head sprite name&gt;".</summary>
    public const string HeadsPath = Path + "/Heads/";

    private static readonly Dictionary<string, SpriteAtlas> Heads = new(StringComparer.Ordinal);

    [ProcessReset]
    private static void ResetForNewProcess() => Heads.Clear();

    /// <summary>The names of the big heads loaded so far.</summary>
    internal static IReadOnlyCollection<string> LoadedHeads => Heads.Keys;

    /// <summary>Answers loads of <see cref="Path"/> and of the big heads under <see cref="HeadsPath"/>.</summary>
    public static void RegisterProvider()
    {
        App.Media.AtlasLibrary.Register(Path, Build);
        Resources.RegisterProvider(HeadsPath, p => BigHeadAtlas(p[HeadsPath.Length..]));
    }

    /// <summary>A sprite of the shared atlas, or else the big head of that name.</summary>
    public static Sprite? Sprite(string name) => Resources.Load<SpriteAtlas>(Path)?.GetSprite(name) ?? BigHead(name);

    /// <summary>The big head named <paramref name="name"/>, from its own atlas; none for a name no catalogue entry gives.</summary>
    public static Sprite? BigHead(string name) => BigHeadAtlas(name)?.GetSprite(name);

    public static SpriteAtlas Build() => AtlasCache.GetOrBuild(Path, "specials-shared-v1", Paint);

    /// <summary>The atlas of one big head, painted (or read from the cache) on first use and kept for the run; the
    /// first catalogue entry that names the head gives its look.</summary>
    private static SpriteAtlas? BigHeadAtlas(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Heads.TryGetValue(name, out var atlas) && atlas.IsAlive) return atlas;
        var catalogue = ToyData.Instance;
        var info = catalogue.toys.FirstOrDefault(t => t is not null && t.bigHeadSprite == name);
        if (info is null) return null;
        var key = new StringBuilder("bighead-v1;").Append(info.id).Append('=').Append(name).Append(':').Append((int)info.color)
            .Append(info.isHuman ? 'h' : 'c').Append(info.matchEyes).Append(';').Append(catalogue.matchEyes).ToString();
        atlas = AtlasCache.GetOrBuild(HeadsPath + name, key, () =>
        {
            var b = new AtlasBuilder(512);
            var (head, pivot) = PaintBigHead(info, catalogue);
            b.Add(name, head, pivot, pixelsPerUnit: PixelsPerUnit);
            return b;
        });
        Heads[name] = atlas;
        return atlas;
    }

    private static AtlasBuilder Paint()
    {
        var b = new AtlasBuilder(1024);
        b.Add(Band, PaintBand(), pixelsPerUnit: SoftPixelsPerUnit);
        b.Add(Sunburst, PaintSunburst(), pixelsPerUnit: SoftPixelsPerUnit);
        b.Add(Beam, PaintBeam(), pixelsPerUnit: SoftPixelsPerUnit);
        b.Add(BeamTrail, PaintTrail(), new Vector2(1f, 0.5f), pixelsPerUnit: SoftPixelsPerUnit);
        b.Add(MeterTrack, PaintTrack(), pixelsPerUnit: PixelsPerUnit);
        b.Add(MeterFill, PaintFill(), new Vector2(0f, 0.5f), pixelsPerUnit: PixelsPerUnit);
        b.Add(MeterGlow, PaintMeterGlow(), pixelsPerUnit: SoftPixelsPerUnit);
        b.Add(FigureGlow, PaintFigureGlow(), pixelsPerUnit: SoftPixelsPerUnit);
        b.Add(Star, PaintStar(), pixelsPerUnit: PixelsPerUnit);
        return b;
    }

    private static Rect Full(Painter p) => new(0, 0, p.Width, p.Height);

    // ---------------------------------------------------------------- big heads

    /// <summary>The character's back feature, body, front feature and lit-up eyes, scaled up, over a soft white rim;
    /// the pivot is the body's centre.</summary>
    public static (Painter picture, Vector2 pivot) PaintBigHead(ToyInfo info, ToyData catalogue)
    {
        const float s = BigHeadScale;
        const int w = 440, h = 480;
        const float cx = w / 2f, cy = 290f;
        var p = new Painter(w, h);
        // A character drawn from another's parts (a boss dressed as its character) has that character's look.
        var look = new ToyLook(ToyAtlas.PartSet(info), info.color, info.isHuman);
        var rim = (ToyArt.BodyRadius + 16f) * s;
        p.Fill(Painter.Circle(cx, cy, rim), new Color(1f, 1f, 1f, 0.85f), Box(cx - rim, cy - rim, 2f * rim, 2f * rim, 12f), 22f);
        if (ToyArt.PaintBack(look) is { } back) Stamp(p, back, cx - ToyArt.FeatureBodyX * s, cy - ToyArt.FeatureBodyY * s, s);
        Stamp(p, ToyArt.PaintBody(look), cx - ToyArt.BodySize / 2f * s, cy - ToyArt.BodySize / 2f * s, s);
        if (ToyArt.PaintFront(look) is { } front) Stamp(p, front, cx - ToyArt.FeatureBodyX * s, cy - ToyArt.FeatureBodyY * s, s);
        var eyes = ToyArt.PaintEyes(EyeFamilyOf(string.IsNullOrEmpty(info.matchEyes) ? catalogue.matchEyes : info.matchEyes), ToyEyes.Match);
        Stamp(p, eyes, cx - ToyArt.EyesWidth / 2f * s, cy - (ToyArt.EyesHeight / 2f + ToyArt.EyesRaise) * s, s);
        return (p, new Vector2(cx / w, (h - cy) / h));
    }

    /// <summary>The eye family named in an eye sprite's name ("eyes_big_match": Big); Round when it names none.</summary>
    public static ToyArt.EyeFamily EyeFamilyOf(string eyeSpriteName)
    {
        var parts = (eyeSpriteName ?? "").Split('_');
        return parts.Length >= 2 && Enum.TryParse<ToyArt.EyeFamily>(parts[1], true, out var family) ? family : ToyArt.EyeFamily.Round;
    }

    /// <summary>Draws <paramref name="src"/> scaled by <paramref name="scale"/> with its top-left corner at (x, y).</summary>
    private static void Stamp(Painter dst, Painter src, float x, float y, float scale) => dst.DrawPicture(src, x, y, scale);

    // ---------------------------------------------------------------- intro

    /// <summary>Soft art (glows, the band, the sunburst, the beam) is painted at half the resolution.</summary>
    public const float SoftPixelsPerUnit = 50f;

    private static Rect Box(float x, float y, float w, float h, float margin) => new(x - margin, y - margin, w + 2f * margin, h + 2f * margin);

    /// <summary>The intro's band: a deep violet ribbon with neon pink and cyan edges and slanted light streaks
    /// (12 × 3 units).</summary>
    private static Painter PaintBand()
    {
        const int w = 600, h = 150;
        var p = new Painter(w, h);
        p.Fill(Painter.RoundedRect(0, 11, w, h - 22, 12), new Color(0.08f, 0.02f, 0.2f, 0.45f), Full(p), 12f);
        p.Fill(Painter.RoundedRect(0, 15, w, h - 30, 9), NeonPink, Box(0, 15, w, h - 30, 2));
        p.Fill(Painter.RoundedRect(0, 21, w, h - 42, 6), NeonCyan, Box(0, 21, w, h - 42, 2));
        p.Fill(Painter.RoundedRect(0, 26, w, h - 52, 4), Painter.Vertical(Color.Hex("#5A23B8"), DeepViolet, 26, h - 26), Box(0, 26, w, h - 52, 2));
        for (var i = 0; i < 9; i++)
        {
            var x0 = 20f + i * 67f;
            var streak = Painter.Polygon(new Vector2(x0, h - 26), new Vector2(x0 + 18, h - 26), new Vector2(x0 + 48, 26), new Vector2(x0 + 30, 26));
            p.Fill(streak, new Color(1f, 1f, 1f, i % 2 == 0 ? 0.12f : 0.07f), new Rect(x0 - 2, 24, 52, h - 48), 1.5f);
        }
        return p;
    }

    /// <summary>A white sunburst: sixteen rays fading outward around a warm core (6 units across).</summary>
    private static Painter PaintSunburst()
    {
        const int s = 300;
        var p = new Painter(s, s);
        const float c = s / 2f;
        const float step = MathF.PI * 2f / 16f, half = 5f * Mathf.Deg2Rad;
        // Sixteen thin wedges from the centre, cut to the circle.
        Painter.Shape? rays = null;
        for (var k = 0; k < 16; k++)
        {
            var a = k * step;
            var wedge = Painter.Polygon(new Vector2(c, c),
                new Vector2(c + 2f * c * MathF.Cos(a - half), c + 2f * c * MathF.Sin(a - half)),
                new Vector2(c + 2f * c * MathF.Cos(a + half), c + 2f * c * MathF.Sin(a + half)));
            rays = rays is null ? wedge : Painter.Union(rays, wedge);
        }
        p.Fill(Painter.Intersect(rays!, Painter.Circle(c, c, c)), Painter.Radial(new Color(1f, 1f, 1f, 0.75f), new Color(1f, 1f, 1f, 0f), c, c, c), Full(p), 1.5f);
        p.Fill(Painter.Circle(c, c, c * 0.45f), Painter.Radial(new Color(1f, 0.95f, 0.7f, 0.9f), new Color(1f, 0.8f, 0.95f, 0f), c, c, c * 0.45f), Full(p), 15f);
        return p;
    }

    // ---------------------------------------------------------------- the sweeping clearer

    /// <summary>An upright neon beam: a wide pink halo, a cyan body and a white-hot core (2 × 5.6 units).</summary>
    private static Painter PaintBeam()
    {
        const int w = 100, h = 280;
        var p = new Painter(w, h);
        const float cx = w / 2f;
        p.Fill(Painter.Capsule(new Vector2(cx, 30), new Vector2(cx, h - 30), 75), NeonPink.WithAlpha(0.7f), Full(p), 22f);
        p.Fill(Painter.Capsule(new Vector2(cx, 28), new Vector2(cx, h - 28), 46), NeonCyan, Box(cx - 30, 0, 60, h, 0), 6f);
        p.Fill(Painter.Capsule(new Vector2(cx, 26), new Vector2(cx, h - 26), 20), Color.White, Box(cx - 14, 0, 28, h, 0), 2.5f);
        return p;
    }

    /// <summary>The streak a beam leaves: transparent at its tail, bright where it meets the beam (its right end;
    /// 6.4 × 1.8 units).</summary>
    private static Painter PaintTrail()
    {
        const int w = 320, h = 90;
        var p = new Painter(w, h);
        // Pink to cyan along the streak, its alpha rising as the square root of the way along.
        var stops = new Painter.Stop[9];
        for (var i = 0; i < stops.Length; i++)
        {
            var t = i / (stops.Length - 1f);
            stops[i] = new Painter.Stop(t, Color.Lerp(NeonPink, NeonCyan, t).WithAlpha(MathF.Sqrt(t) * 0.85f));
        }
        p.Fill(Painter.RoundedRect(0, 20, w, h - 40, (h - 40) / 2f), Painter.HorizontalStops(0, w, stops), Full(p), 13f);
        p.Fill(Painter.RoundedRect(w * 0.3f, 39, w * 0.7f, 12, 6),
            Painter.HorizontalStops(w * 0.3f, w, new Painter.Stop(0f, new Color(1f, 1f, 1f, 0f)), new Painter.Stop(1f, new Color(1f, 1f, 1f, 0.7f))),
            Box(w * 0.3f, 39, w * 0.7f, 12, 4), 3f);
        return p;
    }

    // ---------------------------------------------------------------- the meter

    /// <summary>The meter's track: a dark inset pill with a light rim.</summary>
    private static Painter PaintTrack()
    {
        var p = new Painter(TrackWidth, TrackHeight);
        const float r = TrackHeight / 2f;
        p.Fill(Painter.RoundedRect(0, 2, TrackWidth, TrackHeight - 2, r), new Color(1f, 1f, 1f, 0.55f), Full(p));
        p.Fill(Painter.RoundedRect(3, 3, TrackWidth - 6, TrackHeight - 8, r - 3), Color.Hex("#2E1760"), Full(p));
        p.Fill(Painter.RoundedRect(9, 9, TrackWidth - 18, TrackHeight - 20, r - 9), Painter.Vertical(Color.Hex("#1A0C3D"), Color.Hex("#3A1F73"), 9, TrackHeight - 11), Full(p));
        return p;
    }

    /// <summary>The meter's fill: cyan to neon pink along its length, a shine on top.</summary>
    private static Painter PaintFill()
    {
        var p = new Painter(FillWidth, FillHeight);
        const float r = FillHeight / 2f;
        var body = Painter.RoundedRect(1, 1, FillWidth - 2, FillHeight - 2, r - 1);
        p.Fill(body, Painter.HorizontalStops(0, FillWidth, new Painter.Stop(0f, NeonCyan), new Painter.Stop(1f, NeonPink)), Full(p));
        // The lower half darkens by up to 28 % towards the bottom edge.
        p.Fill(body, Painter.VerticalStops(FillHeight * 0.45f, FillHeight, new Painter.Stop(0f, new Color(0f, 0f, 0f, 0f)),
            new Painter.Stop(1f, new Color(0f, 0f, 0f, 0.28f))), Full(p));
        p.Fill(Painter.RoundedRect(14, 7, FillWidth - 28, 11, 5.5f), new Color(1f, 1f, 1f, 0.5f), Full(p), 2f);
        return p;
    }

    /// <summary>A soft neon glow around the whole track, shown while the meter is full (5.2 × 1.76 units).</summary>
    private static Painter PaintMeterGlow()
    {
        const int w = (TrackWidth + 100) / 2, h = (TrackHeight + 100) / 2;
        var p = new Painter(w, h);
        p.Fill(Painter.RoundedRect(10, 10, w - 20, h - 20, (h - 20) / 2f), Painter.Vertical(NeonCyan, NeonPink, 10, h - 10), Full(p), 18f);
        return p;
    }

    /// <summary>A round golden glow behind the character while the special is ready (3 units across).</summary>
    private static Painter PaintFigureGlow()
    {
        const int s = 150;
        var p = new Painter(s, s);
        p.Fill(Painter.Circle(s / 2f, s / 2f, s / 2f - 8f), Painter.Radial(new Color(1f, 0.97f, 0.7f, 1f), new Color(1f, 0.45f, 0.9f, 0.35f), s / 2f, s / 2f, s / 2f - 8f), Full(p), 14f);
        return p;
    }

    /// <summary>A plump five-pointed golden star with a light centre.</summary>
    private static Painter PaintStar()
    {
        const int s = 48;
        var p = new Painter(s, s);
        p.Fill(Painter.Star(s / 2f, s / 2f + 1f, 21f, 10f, 5), Color.Hex("#C7861A"), Full(p));
        p.Fill(Painter.Star(s / 2f, s / 2f + 1f, 17f, 8f, 5), Painter.Radial(Color.Hex("#FFF4B0"), Palette.Gold, s / 2f, s / 2f, 17f), Full(p));
        return p;
    }
}

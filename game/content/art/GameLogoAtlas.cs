using Rattlejar.Round;

namespace Rattlejar.Content.Art;

/// <summary>
/// The logos of the crossover titles ("Atlases/GameLogos"), one badge per <see cref="VantorGame"/>: a frame shape, a
/// colour and an emblem picked from the title's number, so no two titles share a logo. Screens load the atlas on
/// demand through a <c>ResourcesSprite</c> and let it go when they close.
/// </summary>
public static class GameLogoAtlas
{
    public const string Path = "Atlases/GameLogos";

    public const int Width = 176, Height = 160;

    private enum Emblem { Star, Heart, Diamond, Bolt, Moon, Drop, Flower, Crown }

    private enum Frame { Round, Shield, Tile }

    /// <summary>"logo_plumtoe", "logo_gravevurt", ...</summary>
    public static string SpriteName(VantorGame game) => "logo_" + game.ToString().ToLowerInvariant();

    public static SpriteAtlas Build() => AtlasCache.GetOrBuild(Path, "game-logos-v1", Paint);

    private static AtlasBuilder Paint()
    {
        var b = new AtlasBuilder(1024);
        foreach (var game in Enum.GetValues<VantorGame>()) b.Add(SpriteName(game), Logo(game));
        return b;
    }

    /// <summary>The title's main colour: hues spread evenly by the golden angle, bright and friendly.</summary>
    public static Color ColorOf(VantorGame game) => FromHsv((int)game * 137.508f % 360f, 0.62f, 0.93f);

    private static Rect Full => new(0, 0, Width, Height);

    public static Painter Logo(VantorGame game)
    {
        var i = (int)game;
        var emblem = (Emblem)(i % 8);
        var frame = (Frame)(i / 8 % 3);
        var c = ColorOf(game);
        var p = new Painter(Width, Height);
        var outline = FrameShape(frame, 0f);
        p.Fill(Painter.Translate(outline, 0, 5), Palette.Shadow, Full, 5);
        p.Fill(outline, Palette.Shade(c, -0.5f), Full);
        var face = FrameShape(frame, -7f);
        p.Fill(face, Painter.Vertical(Palette.Shade(c, 0.4f), Palette.Shade(c, -0.1f), 12, 148), Full);
        // A soft band of light across the top, and a thin inner ring.
        p.Fill(Painter.Intersect(face, Painter.Ellipse(88, 26, 70, 28)), new Color(1, 1, 1, 0.28f), Full, 2);
        p.Stroke(FrameShape(frame, -15f), new Color(1, 1, 1, 0.45f), 3, Full);
        var shape = EmblemShape(emblem, 88, 80, 38);
        p.Fill(Painter.Translate(Painter.Offset(shape, 4), 0, 3), Palette.Shade(c, -0.6f).WithAlpha(0.6f), Full, 2);
        p.Fill(shape, Painter.Vertical(Color.White, Color.Hex("#FFF1D6"), 40, 120), Full);
        return p;
    }

    /// <summary>The badge outline grown (positive) or shrunk (negative) by <paramref name="by"/> pixels.</summary>
    private static Painter.Shape FrameShape(Frame frame, float by) => frame switch
    {
        Frame.Round => Painter.Ellipse(88, 78, 78 + by, 70 + by),
        Frame.Shield => Painter.Offset(Painter.Polygon(new(28, 20), new(148, 20), new(148, 86), new(88, 138), new(28, 86)), 10 + by),
        _ => Painter.RoundedRect(12 - by, 8 - by, 152 + 2 * by, 140 + 2 * by, 34 + by),
    };

    private static Painter.Shape EmblemShape(Emblem emblem, float cx, float cy, float r) => emblem switch
    {
        Emblem.Star => Painter.Offset(Painter.Star(cx, cy + 2, r, r * 0.45f, 5), 3),
        Emblem.Heart => Painter.Heart(cx, cy + 2, r * 0.95f),
        Emblem.Diamond => Painter.Offset(Painter.Polygon(new(cx, cy - r), new(cx + r * 0.75f, cy), new(cx, cy + r), new(cx - r * 0.75f, cy)), 4),
        Emblem.Bolt => Painter.Offset(Painter.Polygon(new(cx + r * 0.2f, cy - r), new(cx - r * 0.55f, cy + r * 0.12f), new(cx - r * 0.02f, cy + r * 0.12f),
            new(cx - r * 0.2f, cy + r), new(cx + r * 0.55f, cy - r * 0.18f), new(cx + r * 0.04f, cy - r * 0.18f)), 3),
        Emblem.Moon => Painter.Subtract(Painter.Circle(cx, cy, r * 0.9f), Painter.Circle(cx + r * 0.45f, cy - r * 0.3f, r * 0.72f)),
        Emblem.Drop => Painter.Union(Painter.Circle(cx, cy + r * 0.3f, r * 0.62f),
            Painter.Polygon(new(cx, cy - r), new(cx + r * 0.56f, cy + r * 0.1f), new(cx - r * 0.56f, cy + r * 0.1f))),
        Emblem.Flower => Petals(cx, cy, r),
        _ => Painter.Offset(Painter.Polygon(new(cx - r, cy - r * 0.5f), new(cx - r * 0.45f, cy), new(cx, cy - r * 0.75f), new(cx + r * 0.45f, cy),
            new(cx + r, cy - r * 0.5f), new(cx + r * 0.8f, cy + r * 0.65f), new(cx - r * 0.8f, cy + r * 0.65f)), 3),
    };

    private static Painter.Shape Petals(float cx, float cy, float r)
    {
        var shape = Painter.Circle(cx, cy, r * 0.36f);
        for (var k = 0; k < 5; k++)
        {
            var a = (k * 72f - 90f) * Mathf.Deg2Rad;
            shape = Painter.Union(shape, Painter.Circle(cx + MathF.Cos(a) * r * 0.55f, cy + MathF.Sin(a) * r * 0.55f, r * 0.38f));
        }
        return Painter.Subtract(shape, Painter.Circle(cx, cy, r * 0.16f));
    }

    /// <summary>Hue in degrees, saturation and value 0..1.</summary>
    private static Color FromHsv(float h, float s, float v)
    {
        var c = v * s;
        var x = c * (1f - MathF.Abs(h / 60f % 2f - 1f));
        var m = v - c;
        var (r, g, b) = (h / 60f) switch
        {
            < 1f => (c, x, 0f),
            < 2f => (x, c, 0f),
            < 3f => (0f, c, x),
            < 4f => (0f, x, c),
            < 5f => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}

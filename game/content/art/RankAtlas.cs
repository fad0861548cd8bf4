using Rattlejar.Round;

namespace Rattlejar.Content.Art;

/// <summary>
/// The rank badges ("Atlases/Ranks"): one shield per character rank in the rank's colour with its letter, drawn on
/// first load (a few milliseconds) and reached through the display table's <c>ResourcesSprite</c> records. Sprite
/// names come from <see cref="SpriteName"/>; the colours are the display table's rank colours.
/// </summary>
public static class RankAtlas
{
    public const string Path = "Atlases/Ranks";

    public const int Size = 128;

    /// <summary>"rank_c", "rank_b", "rank_a", "rank_s".</summary>
    public static string SpriteName(ToyRank rank) => "rank_" + rank.ToString().ToLowerInvariant();

    /// <summary>The badge colour of each rank (the display table carries the same colours for tints).</summary>
    public static Color ColorOf(ToyRank rank) => rank switch
    {
        ToyRank.C => Color.Hex("#7FB069"),
        ToyRank.B => Color.Hex("#3D9BF2"),
        ToyRank.A => Color.Hex("#A45EE5"),
        _ => Color.Hex("#FFB627"),
    };

    public static SpriteAtlas Build() => AtlasCache.GetOrBuild(Path, "ranks-v1", Paint);

    private static AtlasBuilder Paint()
    {
        var b = new AtlasBuilder(1024);
        foreach (var rank in Enum.GetValues<ToyRank>()) b.Add(SpriteName(rank), Badge(rank));
        return b;
    }

    private static Rect Full => new(0, 0, Size, Size);

    /// <summary>A rounded shield with a dark lip, a glossy face in the rank colour and the white letter with a soft
    /// outline; the top rank gets a ring of light and little stars.</summary>
    public static Painter Badge(ToyRank rank)
    {
        var c = ColorOf(rank);
        var p = new Painter(Size, Size);
        var shield = Painter.Offset(Painter.Polygon(new(26, 22), new(102, 22), new(102, 70), new(64, 108), new(26, 70)), 12);
        p.Fill(Painter.Translate(shield, 0, 5), Palette.Shadow, Full, 5);
        p.Fill(shield, Palette.Shade(c, -0.45f), Full);
        var face = Painter.Offset(Painter.Polygon(new(28, 22), new(100, 22), new(100, 68), new(64, 102), new(28, 68)), 6);
        p.Fill(face, Painter.Vertical(Palette.Shade(c, 0.35f), c, 12, 104), Full);
        p.Fill(Painter.Intersect(face, Painter.Ellipse(64, 20, 44, 20)), new Color(1, 1, 1, 0.3f), Full, 2);
        if (rank == ToyRank.S)
        {
            p.Stroke(face, new Color(1f, 0.97f, 0.75f, 0.9f), 3, Full);
            p.Fill(Painter.Star(24, 24, 11, 4, 4, 0), Color.White, Full);
            p.Fill(Painter.Star(106, 96, 8, 3, 4, 0), Color.White, Full);
        }
        var letter = Letter(rank);
        p.Fill(Painter.Offset(letter, 5), Palette.Shade(c, -0.6f).WithAlpha(0.75f), Full, 2);
        p.Fill(letter, Color.White, Full);
        return p;
    }

    /// <summary>The rank's letter as strokes about 64 pixels tall, centred on the shield's face.</summary>
    private static Painter.Shape Letter(ToyRank rank)
    {
        const float w = 15f;
        switch (rank)
        {
            case ToyRank.C:
                return Painter.Arc(66, 62, 26, 45, 315, w);
            case ToyRank.B:
            {
                var stem = Painter.Capsule(new(48, 32), new(48, 92), w);
                var top = Painter.Union(Painter.Union(Painter.Capsule(new(48, 32), new(64, 32), w), Painter.Arc(64, 47, 15, -90, 90, w)),
                    Painter.Capsule(new(64, 62), new(48, 62), w));
                var bottom = Painter.Union(Painter.Arc(66, 77, 15, -90, 90, w), Painter.Capsule(new(66, 92), new(48, 92), w));
                return Painter.Union(stem, Painter.Union(top, bottom));
            }
            case ToyRank.A:
                return Painter.Union(Painter.Union(Painter.Capsule(new(40, 94), new(64, 32), w), Painter.Capsule(new(64, 32), new(88, 94), w)),
                    Painter.Capsule(new(51, 74), new(77, 74), w * 0.85f));
            default:
                return Painter.Union(Painter.Arc(64, 47, 15, 90, 330, w), Painter.Arc(64, 77, 15, -90, 150, w));
        }
    }
}

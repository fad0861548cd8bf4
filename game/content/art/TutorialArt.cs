using Rattlejar.Engine;

namespace Rattlejar.Content.Art;

/// <summary>
/// The tutorial's atlas ("Atlases/Tutorial"), drawn at start: the pointing arrow of the arrow cluster (a chunky
/// golden arrow with an ink rim, pointing along +x) and the prompt bubble's continue arrow (a green round button with a
/// white chevron). Sprite names are the constants below.
/// </summary>
public static class TutorialArt
{
    public const string Path = "Atlases/Tutorial";
    public const string Arrow = "arrow", Continue = "continue";

    /// <summary>Length of the pointing arrow in the arrow cluster's local units (the cluster is scaled down to the world).</summary>
    public const float ArrowLength = 30f;

    private const int ArrowWidth = 128, ArrowHeight = 84;

    public static SpriteAtlas Build() => AtlasCache.GetOrBuild(Path, "tutorial-atlas-v2", Paint);

    private static AtlasBuilder Paint()
    {
        var b = new AtlasBuilder(512);
        b.Add(Arrow, ArrowPicture(), pixelsPerUnit: ArrowWidth / ArrowLength);
        b.Add(Continue, ContinuePicture());
        return b;
    }

    private static Rect Full(Painter p) => new(0, 0, p.Width, p.Height);

    /// <summary>The arrow outline (picture pixels, y down), pointing right, inset by <paramref name="inset"/>.</summary>
    private static Painter.Shape ArrowShape(float inset)
    {
        const float midY = ArrowHeight / 2f;
        var head = Painter.Polygon(new Vector2(66, 8), new Vector2(122, midY), new Vector2(66, ArrowHeight - 8));
        var shaft = Painter.RoundedRect(8, midY - 15, 66, 30, 12);
        return Painter.Offset(Painter.Union(head, shaft), -inset);
    }

    private static Painter ArrowPicture()
    {
        var p = new Painter(ArrowWidth, ArrowHeight);
        p.Fill(Painter.Translate(ArrowShape(0f), 0f, 4f), Palette.Shadow, Full(p), 5f);
        p.Fill(ArrowShape(0f), Palette.Ink, Full(p), 1.2f);
        p.Fill(ArrowShape(6f), Painter.Vertical(Color.Hex("#FFF08A"), Palette.Orange, 10, ArrowHeight - 10), Full(p), 1.2f);
        p.Fill(Painter.RoundedRect(18, ArrowHeight / 2f - 9, 46, 7, 3.5f), new Color(1f, 1f, 1f, 0.55f), Full(p), 1.5f);
        return p;
    }

    private static Painter ContinuePicture()
    {
        const int s = 128;
        var p = new Painter(s, s);
        p.Fill(Painter.Circle(64, 70, 56), Palette.Shadow, Full(p), 6f);
        p.Fill(Painter.Circle(64, 64, 56), Palette.Ink, Full(p), 1.2f);
        p.Fill(Painter.Circle(64, 64, 49), Painter.Vertical(Color.Hex("#7BE38F"), Palette.Green, 16, 112), Full(p), 1.2f);
        p.Fill(Painter.Offset(Painter.Polygon(new Vector2(50, 38), new Vector2(86, 64), new Vector2(50, 90)), 6f), Color.White, Full(p), 1.2f);
        return p;
    }
}

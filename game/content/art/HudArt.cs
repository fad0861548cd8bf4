using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Content.Art;

/// <summary>
/// The round HUD's atlas ("Atlases/Hud"), drawn at start: the score and bonus panels (nine-sliced), the stopwatch
/// with its warning glow, the fever meter's track, fill and flame, the pause button's glyph and the passive icon's
/// halo. Sprite names are the constants below.
/// </summary>
public static class HudArt
{
    public const string Path = "Atlases/Hud";

    public const string ScorePanel = "score_panel", BonusPanel = "bonus_panel", Stopwatch = "stopwatch", StopwatchFlash = "stopwatch_flash";
    public const string FeverTrack = "fever_track", FeverFill = "fever_fill", Flame = "flame", Pause = "pause", Ribbon = "ribbon";

    private static readonly Color Plum = Color.Hex("#2E1760");
    private static readonly Color PlumLight = Color.Hex("#4A2A8E");

    public static SpriteAtlas Build() => AtlasCache.GetOrBuild(Path, "hud-atlas-v1", Paint);

    private static AtlasBuilder Paint()
    {
        var b = new AtlasBuilder(1024);
        b.Add(ScorePanel, PanelPicture(PlumLight, Plum, Palette.Gold), border: new Vector4(60));
        b.Add(BonusPanel, PanelPicture(Color.Hex("#FF7FB8"), Color.Hex("#D93D86"), Color.White), border: new Vector4(60));
        b.Add(Ribbon, PanelPicture(Color.Hex("#FFB347"), Color.Hex("#F26A1B"), Color.Hex("#FFF2C2")), border: new Vector4(60));
        b.Add(Stopwatch, StopwatchPicture());
        b.Add(StopwatchFlash, FlashPicture());
        b.Add(FeverTrack, TrackPicture(), border: new Vector4(36));
        b.Add(FeverFill, FillPicture());
        b.Add(Flame, FlamePicture());
        b.Add(Pause, PausePicture());
        return b;
    }

    private static Rect Full(Painter p) => new(0, 0, p.Width, p.Height);

    /// <summary>A glossy rounded panel: a soft drop shadow, a light rim, a gradient face and a shine along its top.</summary>
    private static Painter PanelPicture(Color top, Color bottom, Color rim)
    {
        const int s = 160;
        var p = new Painter(s, s);
        p.Fill(Painter.RoundedRect(6, 14, s - 12, s - 18, 52), Palette.Shadow, Full(p), 8);
        p.Fill(Painter.RoundedRect(6, 6, s - 12, s - 16, 52), rim, Full(p));
        p.Fill(Painter.RoundedRect(13, 13, s - 26, s - 30, 45), Painter.Vertical(top, bottom, 13, s - 17), Full(p));
        p.Fill(Painter.RoundedRect(26, 20, s - 52, 26, 13), new Color(1, 1, 1, 0.22f), Full(p), 3);
        return p;
    }

    /// <summary>The stopwatch: crown and side buttons, a thick blue bezel, a white face with twelve ticks.</summary>
    private static Painter StopwatchPicture()
    {
        const int s = 256;
        var p = new Painter(s, s);
        const float cx = 128, cy = 142, r = 104;
        var dark = Color.Hex("#1F3E8A");
        // Crown and the two buttons at the shoulders.
        p.Fill(Painter.RoundedRect(104, 8, 48, 30, 10), dark, Full(p));
        p.Fill(Painter.RoundedRect(108, 10, 40, 22, 8), Painter.Vertical(Color.Hex("#FFE27A"), Palette.Orange, 10, 32), Full(p));
        p.Fill(Painter.RoundedRect(118, 30, 20, 22, 4), dark, Full(p));
        foreach (var side in new[] { -1f, 1f })
        {
            var a = (-90f + side * 45f) * Mathf.Deg2Rad;
            var bx = cx + MathF.Cos(a) * (r + 6); var by = cy + MathF.Sin(a) * (r + 6);
            p.Fill(Painter.Circle(bx, by, 17), dark, Full(p));
            p.Fill(Painter.Circle(bx, by - 2, 13), Painter.Vertical(Color.Hex("#8FD0FF"), Palette.Blue, by - 15, by + 11), Full(p));
        }
        p.Fill(Painter.Circle(cx, cy + 8, r + 6), Palette.Shadow, Full(p), 8);
        p.Fill(Painter.Circle(cx, cy, r + 4), dark, Full(p));
        p.Fill(Painter.Circle(cx, cy, r), Painter.Vertical(Color.Hex("#7CC4FF"), Color.Hex("#2F6FD8"), cy - r, cy + r), Full(p));
        p.Fill(Painter.Circle(cx, cy, r - 16), dark, Full(p));
        p.Fill(Painter.Circle(cx, cy, r - 20), Painter.Radial(Color.White, Color.Hex("#E4E9FF"), cx - 20, cy - 26, r), Full(p));
        for (var i = 0; i < 12; i++)
        {
            var a = i * 30f * Mathf.Deg2Rad;
            var major = i % 3 == 0;
            var from = r - 26f; var to = r - (major ? 40f : 34f);
            p.Fill(Painter.Capsule(new(cx + MathF.Cos(a) * from, cy + MathF.Sin(a) * from), new(cx + MathF.Cos(a) * to, cy + MathF.Sin(a) * to), major ? 4f : 2.5f),
                Color.Hex("#B7C0E8"), Full(p));
        }
        p.Fill(Painter.Ellipse(cx - 40, cy - 58, 30, 12), new Color(1, 1, 1, 0.55f), Full(p), 4);
        return p;
    }

    /// <summary>A soft red glow ring behind the stopwatch, tinted and faded in at each warning.</summary>
    private static Painter FlashPicture()
    {
        const int s = 256;
        var p = new Painter(s, s);
        p.Fill(Painter.Circle(128, 134, 112), Painter.Radial(new Color(1f, 0.35f, 0.3f, 1f), new Color(1f, 0.2f, 0.3f, 0f), 128, 134, 126), Full(p), 20);
        return p;
    }

    /// <summary>The fever meter's track: a dark inset pill with a light lower edge.</summary>
    private static Painter TrackPicture()
    {
        const int w = 128, h = 80;
        var p = new Painter(w, h);
        p.Fill(Painter.RoundedRect(2, 4, w - 4, h - 6, 36), new Color(1, 1, 1, 0.35f), Full(p));
        p.Fill(Painter.RoundedRect(2, 2, w - 4, h - 8, 35), Plum, Full(p));
        p.Fill(Painter.RoundedRect(8, 8, w - 16, h - 20, 29), Painter.Vertical(Color.Hex("#1A0C3D"), Color.Hex("#3A1F73"), 8, h - 12), Full(p));
        return p;
    }

    /// <summary>The fever fill: warm gradient from gold to hot pink along its length, a shine on top, rounded ends.</summary>
    private static Painter FillPicture()
    {
        const int w = 512, h = 56;
        var p = new Painter(w, h);
        var along = Painter.HorizontalStops(0f, w, new Painter.Stop(0f, Color.Hex("#FFD23F")), new Painter.Stop(0.5f, Color.Hex("#FF7A2E")), new Painter.Stop(1f, Color.Hex("#FF3D8B")));
        var bar = Painter.RoundedRect(1, 1, w - 2, h - 2, h / 2f - 1);
        p.Fill(bar, along, Full(p));
        // The lower half darkens by up to a quarter towards the bottom edge.
        p.Fill(bar, Painter.Vertical(new Color(0f, 0f, 0f, 0f), new Color(0f, 0f, 0f, 0.25f), h * 0.45f, h), Full(p));
        p.Fill(Painter.RoundedRect(16, 7, w - 32, 12, 6), new Color(1, 1, 1, 0.45f), Full(p), 2);
        return p;
    }

    /// <summary>A flame: an orange outer tongue, a gold inner one and a pale core.</summary>
    private static Painter FlamePicture()
    {
        const int s = 128;
        var p = new Painter(s, s);
        var outer = Painter.Union(Painter.Circle(64, 84, 38), Painter.Polygon(new(30, 76), new(56, 8), new(64, 36), new(84, 20), new(98, 76)));
        var inner = Painter.Union(Painter.Circle(64, 92, 24), Painter.Polygon(new(42, 88), new(60, 44), new(86, 88)));
        p.Fill(Painter.Offset(outer, 5), Color.Hex("#7A1830"), Full(p));
        p.Fill(outer, Painter.Vertical(Color.Hex("#FF9A2E"), Color.Hex("#F2384B"), 8, 122), Full(p));
        p.Fill(inner, Painter.Vertical(Color.Hex("#FFF2A0"), Color.Hex("#FFB02E"), 44, 116), Full(p));
        p.Fill(Painter.Circle(64, 98, 11), Color.Hex("#FFFBE6"), Full(p), 3);
        return p;
    }

    /// <summary>Two white rounded bars with a soft dark edge, for the pause button.</summary>
    private static Painter PausePicture()
    {
        const int s = 128;
        var p = new Painter(s, s);
        foreach (var x in new[] { 46f, 82f })
            p.Fill(Painter.Capsule(new(x, 40), new(x, 88), 26), new Color(0.16f, 0.08f, 0.32f, 0.3f), Full(p), 4);
        foreach (var x in new[] { 46f, 82f })
            p.Fill(Painter.Capsule(new(x, 36), new(x, 84), 22), Color.White, Full(p));
        return p;
    }
}

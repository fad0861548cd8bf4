/*
 * Paints the interface's sprites from code and gathers them, by name, into one atlas. Build hands
 * Paint to AtlasCache.GetOrBuild as a callback; Paint creates the builder and adds the pictures
 * that the private helpers return. A helper makes a new Painter, fills shapes back to front and
 * returns it, so the order of the fills decides what covers what. Coordinates are pixels with y
 * pointing down, which is why lips and drop shadows sit at larger y values. The class keeps no
 * mutable state, so the helpers don't depend on the order in which Paint calls them.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Content.Art;

/// <summary>
/// The interface atlas, drawn at start: nine-sliced panels and buttons, toggles, bars, and the icons of currencies
/// and actions. Loaded by resources path <see cref="Path"/>; sprite names are the constants below.
/// </summary>
public static class UiAtlas
{
    public const string Path = "Atlases/UI";

    /// <summary>
    /// These names are the keys Paint registers its pictures under. A constant added here has no
    /// sprite until Paint has a matching Add.
    /// </summary>
    public const string Panel = "panel", PanelDark = "panel_dark", Card = "card", Pill = "pill", Circle = "circle", White = "white", Glow = "glow";
    public const string ButtonGreen = "button_green", ButtonBlue = "button_blue", ButtonOrange = "button_orange", ButtonPink = "button_pink", ButtonGrey = "button_grey";
    public const string ToggleOn = "toggle_on", ToggleOff = "toggle_off", BarBack = "bar_back", BarFill = "bar_fill";
    public const string Coin = "icon_coin", Gem = "icon_gem", Sock = "icon_sock", Apple = "icon_apple", Donut = "icon_donut", Flower = "icon_flower";
    public const string Heart = "icon_heart", Star = "icon_star", Gear = "icon_gear", Close = "icon_close", Back = "icon_back", Lock = "icon_lock";
    public const string Clock = "icon_clock", Mail = "icon_mail", Play = "icon_play", Check = "icon_check", Plus = "icon_plus", Infinity = "icon_infinity";

    /// <summary>Builds the atlas (about 40 pictures; a few milliseconds).</summary>
    public static SpriteAtlas Build() => AtlasCache.GetOrBuild(Path, "ui-atlas-v1", Paint);

    /// <summary>
    /// The borders below are tied to the corner sizes inside the helpers: a radius or margin
    /// changed there may need a new border here, or part of the curve falls into the stretched
    /// middle.
    /// </summary>
    private static AtlasBuilder Paint()
    {
        var b = new AtlasBuilder(1024);
        // The body's corners end 48 pixels from the sides (margin 4 plus radius 44) and 51 from
        // the bottom (margin 7 plus 44). A border of 52 contains them and leaves a 24 pixel middle
        // to stretch.
        b.Add(Panel, PanelPicture(128, 44, Palette.PanelTop, Palette.PanelBottom, Palette.PanelEdge), border: new Vector4(52));
        b.Add(PanelDark, PanelPicture(128, 44, Color.Hex("#5C3FA6"), Color.Hex("#452D86"), Color.Hex("#2B1A5C")), border: new Vector4(52));
        // The same sum with radius 24 gives at most 7 + 24 = 31 pixels, so 32 is enough.
        b.Add(Card, PanelPicture(96, 24, Color.White, Color.Hex("#F7F0FF"), Color.Hex("#D9C8F5")), border: new Vector4(32));
        // The border is half the height, so top and bottom borders meet and only the width has a
        // middle, 64 pixels of it, to stretch. The round ends stay whole.
        b.Add(Pill, PillPicture(128, 64, new Color(0, 0, 0, 0.28f)), border: new Vector4(32, 32, 32, 32));
        b.Add(ButtonGreen, ButtonPicture(Palette.Green), border: new Vector4(56));
        b.Add(ButtonBlue, ButtonPicture(Palette.Blue), border: new Vector4(56));
        b.Add(ButtonOrange, ButtonPicture(Palette.Orange), border: new Vector4(56));
        b.Add(ButtonPink, ButtonPicture(Palette.Pink), border: new Vector4(56));
        b.Add(ButtonGrey, ButtonPicture(Palette.Grey), border: new Vector4(56));
        // The toggles are added without a border, because slicing would stretch the track and the
        // knob painted on it.
        b.Add(ToggleOn, TogglePicture(true));
        b.Add(ToggleOff, TogglePicture(false));
        b.Add(BarBack, PillPicture(96, 40, Color.Hex("#2B1A5C")), border: new Vector4(20));
        b.Add(BarFill, BarFillPicture(), border: new Vector4(16));
        b.Add(Circle, Solid(64, Painter.Circle(32, 32, 31)));
        b.Add(White, SolidRect(8));
        b.Add(Glow, GlowPicture(128));
        b.Add(Coin, CoinPicture());
        b.Add(Gem, GemPicture());
        b.Add(Sock, SockPicture());
        b.Add(Apple, ApplePicture());
        b.Add(Donut, DonutPicture());
        b.Add(Flower, FlowerPicture());
        b.Add(Heart, HeartPicture());
        b.Add(Star, StarPicture());
        b.Add(Gear, GearPicture());
        // GlyphPicture runs this callback twice, on two different painters, so a glyph must draw
        // only on the p it is given and come out the same both times. The same holds for the
        // glyphs below.
        b.Add(Close, GlyphPicture(p => { p.Fill(Painter.Capsule(new(34, 34), new(94, 94), 18), Color.White, new Rect(20, 20, 88, 88)); p.Fill(Painter.Capsule(new(94, 34), new(34, 94), 18), Color.White, new Rect(20, 20, 88, 88)); }));
        // The three strokes share the point (40, 64), the tip of the arrow; move it in all of them
        // or the arrow comes apart.
        b.Add(Back, GlyphPicture(p => { p.Fill(Painter.Capsule(new(40, 64), new(90, 64), 18), Color.White, new Rect(20, 40, 88, 48)); p.Fill(Painter.Capsule(new(40, 64), new(66, 36), 18), Color.White, new Rect(20, 20, 60, 60)); p.Fill(Painter.Capsule(new(40, 64), new(66, 92), 18), Color.White, new Rect(20, 50, 60, 60)); }));
        b.Add(Check, GlyphPicture(p => { p.Fill(Painter.Capsule(new(32, 66), new(54, 90), 18), Color.White, new Rect(16, 50, 56, 56)); p.Fill(Painter.Capsule(new(54, 90), new(98, 38), 18), Color.White, new Rect(40, 24, 72, 80)); }));
        b.Add(Plus, GlyphPicture(p => { p.Fill(Painter.Capsule(new(64, 30), new(64, 98), 20), Color.White, new Rect(50, 16, 28, 96)); p.Fill(Painter.Capsule(new(30, 64), new(98, 64), 20), Color.White, new Rect(16, 50, 96, 28)); }));
        // The triangle is placed by its centroid, x = (46 + 46 + 96) / 3, about 63, rather than by
        // its bounding box, so it looks centred in the 128 pixel picture. The offset of 6 grows it
        // outwards.
        b.Add(Play, GlyphPicture(p => p.Fill(Painter.Offset(Painter.Polygon(new(46, 34), new(46, 94), new(96, 64)), 6), Color.White, new Rect(36, 24, 70, 80))));
        b.Add(Lock, LockPicture());
        b.Add(Clock, ClockPicture());
        b.Add(Mail, MailPicture());
        // The centres are 40 apart, twice the radius of 20, so the two loops touch at (64, 64) and
        // their strokes merge into one crossing.
        b.Add(Infinity, GlyphPicture(p =>
        {
            p.Stroke(Painter.Circle(44, 64, 20), Color.White, 14, new Rect(20, 40, 48, 48));
            p.Stroke(Painter.Circle(84, 64, 20), Color.White, 14, new Rect(60, 40, 48, 48));
        }));
        return b;
    }

    /// <summary>
    /// Layers a shadow, an edge-coloured body and a gradient face. The face is inset 5 pixels on
    /// all four sides and its radius is 5 smaller, which keeps the rim evenly wide round the
    /// corners; radius must therefore be above 5. For size 128 the body spans y 3 to 121 and the
    /// face 8 to 116, the same span as the gradient.
    /// </summary>
    private static Painter PanelPicture(int size, float radius, Color top, Color bottom, Color edge)
    {
        var p = new Painter(size, size);
        var full = new Rect(0, 0, size, size);
        p.Fill(Painter.RoundedRect(4, 8, size - 8, size - 10, radius), Palette.Shadow, full, 6);
        var body = Painter.RoundedRect(4, 3, size - 8, size - 10, radius);
        p.Fill(body, edge, full);
        p.Fill(Painter.RoundedRect(9, 8, size - 18, size - 20, radius - 5), Painter.Vertical(top, bottom, 8, size - 12), full);
        return p;
    }

    private static Painter PillPicture(int w, int h, Color color)
    {
        var p = new Painter(w, h);
        // The radius is half the inset height, so the ends are true half circles: h = 40 gives a
        // shape 38 high with radius 19. Dividing by 2f keeps the half when h is odd.
        p.Fill(Painter.RoundedRect(1, 1, w - 2, h - 2, h / 2f - 1), color, new Rect(0, 0, w, h));
        return p;
    }

    /// <summary>A glossy rounded button: dark lip below, gradient face, soft highlight on top.</summary>
    private static Painter ButtonPicture(Color c)
    {
        const int s = 128;
        var p = new Painter(s, s);
        var full = new Rect(0, 0, s, s);
        p.Fill(Painter.RoundedRect(4, 10, s - 8, s - 12, 46), Palette.Shadow, full, 5);
        // The lip ends at y 122 and the face above it at 114, so 8 pixels of the darker colour
        // show below the face and make the button look raised.
        p.Fill(Painter.RoundedRect(4, 8, s - 8, s - 14, 46), Palette.Shade(c, -0.35f), full);
        p.Fill(Painter.RoundedRect(4, 2, s - 8, s - 16, 46), Painter.Vertical(Palette.Shade(c, 0.25f), c, 2, s - 14), full);
        p.Fill(Painter.RoundedRect(18, 8, s - 36, 30, 15), new Color(1, 1, 1, 0.35f), full, 3);
        return p;
    }

    private static Painter TogglePicture(bool on)
    {
        var p = new Painter(160, 88);
        var full = new Rect(0, 0, 160, 88);
        var track = on ? Palette.Green : Palette.Grey;
        p.Fill(Painter.RoundedRect(4, 8, 152, 76, 38), Palette.Shade(track, -0.3f), full);
        p.Fill(Painter.RoundedRect(4, 4, 152, 74, 37), Painter.Vertical(Palette.Shade(track, 0.2f), track, 4, 78), full);
        // Both knob positions lie 36 pixels from the track's centre at x 80. With radius 30 the
        // knob spans 14 to 74 or 86 to 146, leaving 10 pixels to the track's end either way.
        var kx = on ? 116f : 44f;
        p.Fill(Painter.Circle(kx, 46, 32), Palette.Shadow, full, 4);
        p.Fill(Painter.Circle(kx, 41, 30), Painter.Vertical(Color.White, Color.Hex("#E6E0F0"), 11, 71), full);
        return p;
    }

    private static Painter BarFillPicture()
    {
        var p = new Painter(64, 32);
        var full = new Rect(0, 0, 64, 32);
        p.Fill(Painter.RoundedRect(1, 1, 62, 30, 15), Painter.Vertical(Color.Hex("#7CF29A"), Palette.Green, 1, 31), full);
        p.Fill(Painter.RoundedRect(8, 4, 48, 8, 4), new Color(1, 1, 1, 0.4f), full);
        return p;
    }

    private static Painter Solid(int size, Painter.Shape shape)
    {
        var p = new Painter(size, size);
        p.Fill(shape, Color.White, new Rect(0, 0, size, size));
        return p;
    }

    private static Painter SolidRect(int size)
    {
        var p = new Painter(size, size);
        // Everywhere covers the picture right up to its borders, so there is no softened rim as
        // there would be round a shape.
        p.Fill(Painter.Everywhere, Color.White, new Rect(0, 0, size, size));
        return p;
    }

    private static Painter GlowPicture(int size)
    {
        var p = new Painter(size, size);
        var c = size / 2f;
        // For size 128 the gradient reaches zero alpha 60.8 pixels from the centre, about 3 short
        // of the edge, so the glow shows no square outline. Its end colour is transparent white,
        // not transparent black, which keeps the fading part from turning grey.
        p.Fill(Painter.Circle(c, c, c * 0.55f), Painter.Radial(Color.White, new Color(1, 1, 1, 0), c, c, c * 0.95f), new Rect(0, 0, size, size), c * 0.8f);
        return p;
    }

    /// <summary>A white glyph with a soft dark outline so it reads on any button colour.</summary>
    private static Painter GlyphPicture(Action<Painter> draw)
    {
        var shadow = new Painter(128, 128);
        draw(shadow);
        // Fifteen faint copies, five vertical offsets by three horizontal, overlap into a nearly
        // solid dark core that thins out at the rim. The vertical offsets run from -3 to 5, so the
        // outline is heavier on one side, like a shadow.
        var p = new Painter(128, 128);
        // Outline: the glyph's own coverage drawn dark and spread, then the glyph on top.
        for (var dy = -3; dy <= 5; dy += 2)
            for (var dx = -3; dx <= 3; dx += 3)
                p.Fill(Painter.Silhouette(shadow, dx, dy), new Color(0.16f, 0.08f, 0.32f, 0.22f), new Rect(0, 0, 128, 128));
        // The silhouettes take their coverage from this painter, so it can be released only after
        // the loops. The other painter is returned and must stay alive for the caller.
        shadow.Dispose();
        draw(p);
        return p;
    }

    private static Painter CoinPicture()
    {
        var p = new Painter(128, 128);
        var full = new Rect(0, 0, 128, 128);
        p.Fill(Painter.Circle(64, 68, 56), Color.Hex("#C07A10"), full);
        p.Fill(Painter.Circle(64, 62, 56), Painter.Radial(Color.Hex("#FFE27A"), Color.Hex("#F5A623"), 50, 46, 70), full);
        p.Stroke(Painter.Circle(64, 62, 40), Color.Hex("#E0901A"), 6, full);
        p.Fill(Painter.Star(64, 62, 24, 11, 5), Color.Hex("#FFF3B0"), full);
        p.Fill(Painter.Ellipse(44, 34, 16, 8), new Color(1, 1, 1, 0.5f), full, 3);
        return p;
    }

    private static Painter GemPicture()
    {
        var p = new Painter(128, 128);
        var full = new Rect(0, 0, 128, 128);
        var outline = Painter.Polygon(new(30, 42), new(50, 18), new(78, 18), new(98, 42), new(64, 112));
        // The outline grown by 4 is painted first, so what remains visible of it is a dark rim
        // round the gem.
        p.Fill(Painter.Offset(outline, 4), Color.Hex("#1F5FA8"), full);
        p.Fill(outline, Painter.Vertical(Color.Hex("#8FE3FF"), Color.Hex("#2E8BEA"), 18, 112), full);
        p.Fill(Painter.Polygon(new(30, 42), new(98, 42), new(64, 112)), new Color(0.1f, 0.35f, 0.8f, 0.35f), full);
        p.Fill(Painter.Polygon(new(50, 18), new(64, 42), new(44, 42)), new Color(1, 1, 1, 0.55f), full);
        return p;
    }

    private static Painter SockPicture()
    {
        var p = new Painter(128, 128);
        var full = new Rect(0, 0, 128, 128);
        var leg = Painter.RoundedRect(36, 12, 38, 74, 10);
        var foot = Painter.RoundedRect(36, 70, 68, 38, 19);
        // Joining leg and foot before the offset and the gradient gives one rim round the whole
        // sock and shading that runs through without a seam.
        var sock = Painter.Union(leg, foot);
        p.Fill(Painter.Offset(sock, 4), Color.Hex("#8A1F52"), full);
        p.Fill(sock, Painter.Vertical(Color.Hex("#FF8CC0"), Palette.Pink, 12, 108), full);
        p.Fill(Painter.RoundedRect(36, 12, 38, 16, 6), Color.White, full);
        p.Fill(Painter.RoundedRect(36, 44, 38, 10, 4), Color.Hex("#FFD1E6"), full);
        return p;
    }

    private static Painter ApplePicture()
    {
        var p = new Painter(128, 128);
        var full = new Rect(0, 0, 128, 128);
        // The two circles leave a dip between them at x 64, about y 35.5, and the stalk starts
        // there at y 34.
        var body = Painter.Union(Painter.Circle(48, 70, 38), Painter.Circle(80, 70, 38));
        p.Fill(Painter.Offset(body, 4), Color.Hex("#8C1C22"), full);
        p.Fill(body, Painter.Radial(Color.Hex("#FF7A7A"), Color.Hex("#D92B33"), 46, 52, 70), full);
        p.Fill(Painter.Capsule(new(64, 34), new(70, 12), 8), Color.Hex("#6B3A1E"), full);
        p.Fill(Painter.Ellipse(86, 22, 16, 8), Palette.Green, full);
        p.Fill(Painter.Ellipse(44, 52, 10, 14), new Color(1, 1, 1, 0.45f), full, 3);
        return p;
    }

    private static Painter DonutPicture()
    {
        var p = new Painter(128, 128);
        var full = new Rect(0, 0, 128, 128);
        var ring = Painter.Subtract(Painter.Circle(64, 66, 52), Painter.Circle(64, 66, 18));
        p.Fill(Painter.Offset(ring, 3), Color.Hex("#A0622D"), full);
        p.Fill(ring, Color.Hex("#E8A560"), full);
        // The icing's hole is wider than the dough's (22 against 18) and its outer edge smaller
        // (46 against 52), so dough shows on both sides of it.
        var icing = Painter.Subtract(Painter.Circle(64, 62, 46), Painter.Circle(64, 64, 22));
        p.Fill(icing, Painter.Vertical(Color.Hex("#FFB3D9"), Color.Hex("#F26DAE"), 16, 108), full);
        // Sprinkle centres must stay on the icing, between its hole and its outer edge; these lie
        // roughly 28 to 36 pixels from its centre.
        var sprinkle = new[] { (40, 40, Palette.Gold), (86, 44, Palette.Blue), (38, 82, Palette.Green), (90, 86, Color.White), (64, 30, Palette.Green) };
        foreach (var (x, y, c) in sprinkle) p.Fill(Painter.Capsule(new(x - 4, y - 3), new(x + 4, y + 3), 5), c, full);
        return p;
    }

    private static Painter FlowerPicture()
    {
        var p = new Painter(128, 128);
        var full = new Rect(0, 0, 128, 128);
        for (var i = 0; i < 5; i++)
        {
            // With y down, -90 degrees points up, so the first petal is centred at (64, 34) and
            // the rest follow clockwise in steps of 72.
            var a = (i * 72 - 90) * Mathf.Deg2Rad;
            var cx = 64 + MathF.Cos(a) * 30; var cy = 64 + MathF.Sin(a) * 30;
            // Neighbouring petals overlap, being about 35 pixels apart with radius 24. Painting
            // the dark disc inside the loop lets it fall on the petal before and separate the two.
            p.Fill(Painter.Circle(cx, cy + 3, 24), Color.Hex("#9C3FA8"), full);
            p.Fill(Painter.Circle(cx, cy, 24), Painter.Radial(Color.Hex("#F7B6FF"), Color.Hex("#C85BE0"), cx, cy, 26), full);
        }
        p.Fill(Painter.Circle(64, 64, 18), Painter.Radial(Color.Hex("#FFF0A0"), Palette.Gold, 60, 58, 20), full);
        return p;
    }

    private static Painter HeartPicture()
    {
        var p = new Painter(128, 128);
        var full = new Rect(0, 0, 128, 128);
        p.Fill(Painter.Offset(Painter.Heart(64, 66, 56), 4), Color.Hex("#9C1630"), full);
        p.Fill(Painter.Heart(64, 64, 56), Painter.Radial(Color.Hex("#FF8A9A"), Palette.Red, 48, 40, 80), full);
        p.Fill(Painter.Ellipse(40, 40, 12, 8), new Color(1, 1, 1, 0.55f), full, 3);
        return p;
    }

    private static Painter StarPicture()
    {
        var p = new Painter(128, 128);
        var full = new Rect(0, 0, 128, 128);
        p.Fill(Painter.Offset(Painter.Star(64, 68, 56, 26, 5), 5), Color.Hex("#C07A10"), full);
        p.Fill(Painter.Offset(Painter.Star(64, 64, 54, 25, 5), 2), Painter.Vertical(Color.Hex("#FFF09A"), Palette.Gold, 10, 110), full);
        return p;
    }

    private static Painter GearPicture() => GlyphPicture(p =>
    {
        // Eight teeth stand 45 degrees apart; turning them by half a step, 22.5, puts a gap rather
        // than a tooth at the top.
        var teeth = Painter.Star(64, 64, 52, 40, 8, -90 + 22.5f);
        // The disc has the teeth's inner radius and fills the body between them. The hole is
        // subtracted last so that it cuts through both.
        var gear = Painter.Subtract(Painter.Union(Painter.Offset(teeth, 4), Painter.Circle(64, 64, 40)), Painter.Circle(64, 64, 16));
        p.Fill(gear, Color.White, new Rect(0, 0, 128, 128));
    });

    private static Painter LockPicture()
    {
        var p = new Painter(128, 128);
        var full = new Rect(0, 0, 128, 128);
        // From 180 to 360 degrees is the upper half when y points down. The shackle's ends stop at
        // y 54 and the body, painted later from y 50, hides them.
        p.Stroke(Painter.Arc(64, 54, 24, 180, 360, 0), Color.Hex("#8E8AA0"), 14, full);
        p.Fill(Painter.RoundedRect(28, 54, 72, 58, 12), Color.Hex("#6E6A80"), full);
        p.Fill(Painter.RoundedRect(28, 50, 72, 58, 12), Painter.Vertical(Color.Hex("#FFD76A"), Palette.Orange, 50, 108), full);
        p.Fill(Painter.Circle(64, 74, 9), Color.Hex("#7A4A10"), full);
        p.Fill(Painter.Capsule(new(64, 76), new(64, 94), 8), Color.Hex("#7A4A10"), full);
        return p;
    }

    private static Painter ClockPicture()
    {
        var p = new Painter(128, 128);
        var full = new Rect(0, 0, 128, 128);
        p.Fill(Painter.Circle(64, 68, 52), Palette.Shade(Palette.Blue, -0.4f), full);
        p.Fill(Painter.Circle(64, 64, 52), Palette.Blue, full);
        p.Fill(Painter.Circle(64, 64, 42), Color.White, full);
        p.Fill(Painter.Capsule(new(64, 64), new(64, 36), 8), Palette.Ink, full);
        p.Fill(Painter.Capsule(new(64, 64), new(84, 72), 8), Palette.Ink, full);
        return p;
    }

    private static Painter MailPicture()
    {
        var p = new Painter(128, 128);
        var full = new Rect(0, 0, 128, 128);
        p.Fill(Painter.RoundedRect(14, 30, 100, 72, 12), Palette.Shade(Palette.Cream, -0.3f), full);
        p.Fill(Painter.RoundedRect(14, 26, 100, 72, 12), Palette.Cream, full);
        // The flap's lower tip is at (64, 70), exactly where the seal is centred, so the seal has
        // to be painted after it to cover the joint.
        p.Stroke(Painter.Polygon(new(20, 34), new(108, 34), new(64, 70)), Palette.PanelEdge, 6, full);
        p.Fill(Painter.Circle(64, 70, 10), Palette.Red, full);
        return p;
    }
}

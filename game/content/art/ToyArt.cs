/*
 * Draws each picture from scratch in code: a public method makes its own Painter, fills shapes on
 * it from back to front and hands it to the caller, and nothing is kept between calls.
 * ToyAtlas.Paint calls these methods and packs the results into sprites. A character's pieces come
 * from one ToyLook, so body and head feature share colours, while eyes depend only on family and
 * style. Order within a method matters, because later fills cover earlier ones. Several positions
 * here are matched by pivots computed in ToyAtlas, so geometry has to change in both places
 * together.
 */
using Rattlejar.Round;

namespace Rattlejar.Content.Art;

/// <summary>
/// Paints the characters' parts, their eyes and the bombs with the engine's painter. Every part shares one scale:
/// the body is a disc of <see cref="BodyRadius"/> pixels, and a part's pivot is the body's centre, so the parts of a
/// character line up when they are drawn at the same point. Coordinates are pixels, y down.
/// </summary>
public static class ToyArt
{
    /// <summary>
    /// The centre is at 88, which leaves 14 pixels around the 74 pixel disc; the body outline uses
    /// 5 of them. PaintBomb uses the same picture size and PaintGlow adds 40 to it.
    /// </summary>
    public const int BodySize = 176;
    /// <summary>
    /// ToyAtlas divides this by the toy collider's radius to get pixels per unit, so a body is
    /// drawn as large as its collider whatever the value. Outline widths and most feature offsets
    /// are plain pixels, so changing the radius alters their proportion to the body.
    /// </summary>
    public const float BodyRadius = 74f;
    /// <summary>
    /// With the body's centre at y = 139 and a radius of 74, the head's top is at y = 65, so a
    /// feature has 65 pixels above the head and 59 that overlap the body. ToyAtlas derives the
    /// pivot from these numbers as (124 - 139) / 124, about -0.12: negative, because the centre
    /// lies outside the picture.
    /// </summary>
    public const int FeatureWidth = 200, FeatureHeight = 124;

    /// <summary>Where the body's centre lies in a feature picture (below its bottom edge).</summary>
    public const float FeatureBodyX = 100f, FeatureBodyY = 139f;

    /// <summary>
    /// PaintEyes places eyes and mouth with fixed coordinates (eyes at x 33 and 87, mouth at x 60),
    /// so a new size does not move them by itself.
    /// </summary>
    public const int EyesWidth = 120, EyesHeight = 84;

    /// <summary>How far above the body's centre the eyes picture is centred, pixels.</summary>
    public const float EyesRaise = 4f;

    /// <summary>
    /// ToyAtlas paints each value in each style and puts the lower-cased name into the sprite's
    /// name, so renaming a member renames its sprites. A member without its own case in OpenEye
    /// gets the Round eye.
    /// </summary>
    public enum EyeFamily { Round, Bead, Big }

    /// <summary>
    /// Serves both as the line colour of faces and as the dark end when an outline or accent colour
    /// is deepened with Color.Lerp.
    /// </summary>
    private static readonly Color Ink = Color.Hex("#2A1B4D");
    /// <summary>
    /// Partly transparent, so the body's shading still shows through the cheeks.
    /// </summary>
    private static readonly Color Blush = new(1f, 0.42f, 0.55f, 0.45f);
    private static readonly Color Pink = Color.Hex("#FF9CC2");

    // ---------------------------------------------------------------- helpers

    private static Rect Full(Painter p) => new(0, 0, p.Width, p.Height);

    /// <summary>The shape turned by <paramref name="degrees"/> about (cx, cy).</summary>
    private static Painter.Shape Rotate(Painter.Shape shape, float degrees, float cx, float cy) => Painter.Rotate(shape, degrees, cx, cy);

    /// <summary>Below the line y = <paramref name="y0"/> (inside where y &gt; y0).</summary>
    private static Painter.Shape Below(float y0) => Painter.BelowLine(y0);

    /// <summary>
    /// Inside where y is less than y0, which is the upper part of the picture because y grows
    /// downward.
    /// </summary>
    private static Painter.Shape Above(float y0) => Painter.AboveLine(y0);

    /// <summary>
    /// The outline is not a stroke: the shape grown by the width is filled first and the shape
    /// itself is painted over it, so only the rim stays visible. The result reaches that many
    /// pixels beyond the shape, which needs room at the picture's edge, and a translucent fill
    /// would let the outline colour through.
    /// </summary>
    private static void Outlined(Painter p, Painter.Shape shape, Painter.Paint fill, Color outline, float width)
    {
        p.Fill(Painter.Offset(shape, width), outline, Full(p), 1.3f);
        p.Fill(shape, fill, Full(p));
    }

    /// <summary>Light at the highlight (cx, cy), the body colour from 0.55 r, the shade colour at 1.3 r and beyond.</summary>
    private static Painter.Paint Shiny(Color light, Color body, Color shade, float cx, float cy, float r) =>
        Painter.RadialStops(cx, cy, r * 1.3f, new Painter.Stop(0f, light), new Painter.Stop(0.55f / 1.3f, body), new Painter.Stop(1f, shade));

    // ---------------------------------------------------------------- body

    /// <summary>The round body in the kind's colour, with its outline, shading, pattern, cheeks and shine.</summary>
    public static Painter PaintBody(ToyLook look)
    {
        // The layers go outline, body, pattern, underside shade, cheeks, shine. The shade comes
        // after the pattern so that it darkens the pattern too, and cheeks and shine come last so
        // that it does not dull them.
        var p = new Painter(BodySize, BodySize);
        const float c = BodySize / 2f;
        const float r = BodyRadius;
        var body = Painter.Circle(c, c, r);
        p.Fill(Painter.Circle(c, c, r + 5f), look.Outline, Full(p), 1.4f);
        // The highlight sits up and to the left, about 40 pixels from the centre. Shiny reaches
        // full shade at 1.3 * 1.15 * 74, about 111 pixels, and the body's far lower right edge is
        // 40 + 74 = 114 away, so the darkest tone appears just there.
        p.Fill(body, Shiny(look.Light, look.Body, look.Shade, c - r * 0.34f, c - r * 0.42f, r * 1.15f), Full(p));

        // A pattern without a case here leaves the body plain.
        switch (look.Pattern)
        {
            case ToyLook.BodyPattern.Belly:
                // The ellipse ends at 0.62 r + 0.48 r = 1.1 r below the centre, past the body's
                // edge, so it has to be cut to the body or it would spill over the outline.
                p.Fill(Painter.Intersect(body, Painter.Ellipse(c, c + r * 0.62f, r * 0.6f, r * 0.48f)),
                    Color.Lerp(look.Light, Color.White, 0.25f).WithAlpha(0.9f), Full(p), 1.5f);
                break;
            case ToyLook.BodyPattern.Spots:
            {
                // White toys take their spots from the accent colour, the others from their own
                // shade; both are translucent, so the body's gradient stays visible beneath.
                var spot = look.Kind == ToyColor.White ? look.Accent.WithAlpha(0.45f) : look.Shade.WithAlpha(0.5f);
                p.Fill(Painter.Intersect(body, Painter.Circle(c + r * 0.6f, c - r * 0.42f, r * 0.16f)), spot, Full(p));
                p.Fill(Painter.Intersect(body, Painter.Circle(c + r * 0.78f, c + r * 0.12f, r * 0.1f)), spot, Full(p));
                p.Fill(Painter.Intersect(body, Painter.Circle(c - r * 0.66f, c + r * 0.38f, r * 0.13f)), spot, Full(p));
                p.Fill(Painter.Intersect(body, Painter.Circle(c - r * 0.22f, c - r * 0.78f, r * 0.1f)), spot, Full(p));
                p.Fill(Painter.Intersect(body, Painter.Circle(c + r * 0.28f, c + r * 0.8f, r * 0.12f)), spot, Full(p));
                break;
            }
            case ToyLook.BodyPattern.FacePatch:
                // A pale face patch around the eyes and mouth.
                p.Fill(Painter.Ellipse(c, c + r * 0.1f, r * 0.64f, r * 0.5f), Color.Lerp(look.Light, Color.White, 0.35f).WithAlpha(0.85f), Full(p), 2f);
                break;
        }

        // The shadowed underside and a rim of light on the top.
        p.Fill(Painter.Subtract(body, Painter.Circle(c - r * 0.04f, c - r * 0.13f, r * 0.97f)), look.Shade.WithAlpha(0.6f), Full(p), 5f);
        if (look.Cheeks)
        {
            p.Fill(Painter.Ellipse(c - r * 0.55f, c + r * 0.2f, r * 0.16f, r * 0.1f), Blush, Full(p), 4f);
            p.Fill(Painter.Ellipse(c + r * 0.55f, c + r * 0.2f, r * 0.16f, r * 0.1f), Blush, Full(p), 4f);
        }
        // Turned about its own centre, so the angle changes but not the place.
        p.Fill(Rotate(Painter.Ellipse(c - r * 0.4f, c - r * 0.52f, r * 0.26f, r * 0.14f), -35f, c - r * 0.4f, c - r * 0.52f),
            new Color(1f, 1f, 1f, 0.6f), Full(p), 3f);
        p.Fill(Painter.Circle(c - r * 0.12f, c - r * 0.72f, r * 0.05f), new Color(1f, 1f, 1f, 0.7f), Full(p), 1.5f);
        return p;
    }

    /// <summary>The bright ring drawn behind a toy while it is part of a connection: a crisp rim of light and a soft halo.</summary>
    public static Painter PaintGlow()
    {
        // The extra 20 pixels on each side hold the halo, which reaches 19 beyond the body. The
        // body's radius is the same as in PaintBody, so both line up when drawn centred on one
        // point.
        const int size = BodySize + 40;
        var p = new Painter(size, size);
        const float c = size / 2f;
        // The gradient starts at the picture's centre, not at the ring's inner edge, so at 74 of
        // its 94 pixels most of the fade is already used up and the halo is faint from the start.
        p.Fill(Painter.Subtract(Painter.Circle(c, c, BodyRadius + 19f), Painter.Circle(c, c, BodyRadius)),
            Painter.Radial(new Color(1, 1, 1, 0.8f), new Color(1, 1, 1, 0f), c, c, BodyRadius + 20f), Full(p), 8f);
        // The crisp rim runs from 76 to 85 pixels. The body's outline ends at 79, so about 6
        // pixels of it show around a toy drawn on top.
        p.Fill(Painter.Subtract(Painter.Circle(c, c, BodyRadius + 11f), Painter.Circle(c, c, BodyRadius + 2f)), new Color(1, 1, 1, 0.95f), Full(p), 1.5f);
        return p;
    }

    // ---------------------------------------------------------------- head features

    /// <summary>The head feature drawn behind the body (ears, horns, antennae, a sprout); none for a feature in front.</summary>
    public static Painter? PaintBack(ToyLook look) => look.FeatureInFront ? null : PaintFeature(look);

    /// <summary>The head feature drawn over the body (hair, hats, a crown, a bow); none for a feature behind.</summary>
    public static Painter? PaintFront(ToyLook look) => look.FeatureInFront ? PaintFeature(look) : null;

    /// <summary>
    /// PaintBack and PaintFront both end here, and for a given look just one of them does; the
    /// other returns null and ToyAtlas adds no sprite for it. A feature without a case gives back a
    /// picture with nothing painted on it.
    /// </summary>
    private static Painter PaintFeature(ToyLook look)
    {
        var p = new Painter(FeatureWidth, FeatureHeight);
        const float bx = FeatureBodyX, by = FeatureBodyY, r = BodyRadius;
        // The head's highest point, y = 65. Features that sit on the crown of the head are placed
        // relative to it.
        const float top = by - r;
        var tilt = look.Tilt;
        // Turns about the body's centre and not the feature's own, so a tilted hat slides along
        // the head and stays seated on it. Paints are built from untilted coordinates, so
        // gradients do not turn with the shape.
        Painter.Shape T(Painter.Shape s) => Rotate(s, tilt, bx, by);
        // Gives a point by its angle from the top of the head, positive to the right, and its
        // distance from the body's centre. Since y grows downward, straight up is -90 degrees: 0
        // gives (bx, by - radius) and 90 gives (bx + radius, by).
        Vector2 OnHead(float fromTopDeg, float radius)
        {
            var a = (-90f + fromTopDeg) * Mathf.Deg2Rad;
            return new Vector2(bx + MathF.Cos(a) * radius, by + MathF.Sin(a) * radius);
        }
        var bodyPaint = Shiny(look.Light, look.Body, look.Shade, bx - r * 0.3f, top + 6f, r * 0.9f);
        var dark = Color.Lerp(look.Outline, Ink, 0.3f);

        switch (look.Feature)
        {
            case ToyLook.HeadFeature.CatEars:
                // The side mirrors the ear. On the right the base corners are at 18 and 62
                // degrees, 66 pixels out and so inside the 74 pixel body, while the tip at 40
                // degrees stands 36 pixels beyond it; the sunken base leaves no gap between ear
                // and head.
                foreach (var side in new[] { -1f, 1f })
                {
                    var tip = OnHead(side * 40f, r + 36f);
                    var b0 = OnHead(side * 40f - 22f, r - 8f);
                    var b1 = OnHead(side * 40f + 22f, r - 8f);
                    var ear = T(Painter.Offset(Painter.Polygon(b0, tip, b1), 4f));
                    Outlined(p, ear, bodyPaint, look.Outline, 5f);
                    var mid = (b0 + b1) / 2f;
                    // A smaller triangle inside the ear: from the middle of the base it goes 55%
                    // of the way to each corner and 72% of the way to the tip.
                    var inner = T(Painter.Offset(Painter.Polygon(Vector2.Lerp(mid, b0, 0.55f), Vector2.Lerp(mid, tip, 0.72f), Vector2.Lerp(mid, b1, 0.55f)), 3f));
                    p.Fill(inner, Pink, Full(p));
                }
                break;
            case ToyLook.HeadFeature.BearEars:
                foreach (var side in new[] { -1f, 1f })
                {
                    var at = OnHead(side * 44f, r + 4f);
                    Outlined(p, T(Painter.Circle(at.X, at.Y, 23f)), bodyPaint, look.Outline, 5f);
                    p.Fill(T(Painter.Circle(at.X, at.Y + 2f, 12f)), Color.Lerp(look.Shade, Pink, 0.4f), Full(p));
                }
                break;
            case ToyLook.HeadFeature.BunnyEars:
                foreach (var side in new[] { -1f, 1f })
                {
                    var cx = bx + side * 27f; var cy = top - 26f;
                    // The ear turns about a point 36 pixels below its centre, near its foot, so
                    // the foot stays on the head while the tip swings. The pink inner ellipse has
                    // to use the same turning point to stay inside the ear.
                    var ear = T(Rotate(Painter.Ellipse(cx, cy, 16f, 42f), side * 12f, cx, cy + 36f));
                    Outlined(p, ear, bodyPaint, look.Outline, 5f);
                    p.Fill(T(Rotate(Painter.Ellipse(cx, cy + 4f, 8f, 30f), side * 12f, cx, cy + 36f)), Pink, Full(p));
                }
                break;
            case ToyLook.HeadFeature.Horns:
                foreach (var side in new[] { -1f, 1f })
                {
                    var b0 = OnHead(side * 30f - 12f, r - 6f);
                    var b1 = OnHead(side * 30f + 12f, r - 6f);
                    // The tip is at 44 degrees while the base is centred on 30, which makes the
                    // horns lean outward.
                    var tip = OnHead(side * 44f, r + 34f);
                    var horn = T(Painter.Offset(Painter.Polygon(b0, tip, b1), 3f));
                    Outlined(p, horn, Painter.Vertical(Color.Hex("#FFF8E6"), Color.Hex("#E9D3A6"), top - 30f, top + 10f), dark, 4.5f);
                }
                break;
            case ToyLook.HeadFeature.UnicornHorn:
            {
                var horn = T(Painter.Offset(Painter.Polygon(new Vector2(bx - 15f, top + 10f), new Vector2(bx, top - 50f), new Vector2(bx + 15f, top + 10f)), 3f));
                Outlined(p, horn, Painter.Vertical(Color.Hex("#FFF2A8"), Color.Hex("#FFB938"), top - 50f, top + 10f), dark, 4.5f);
                for (var i = 0; i < 3; i++)
                {
                    var y = top - 6f - i * 13f;
                    p.Fill(T(Painter.Intersect(horn, Painter.Capsule(new Vector2(bx - 16f, y + 6f), new Vector2(bx + 16f, y - 4f), 3f))), new Color(0.85f, 0.55f, 0.1f, 0.7f), Full(p));
                }
                break;
            }
            case ToyLook.HeadFeature.Antennae:
                foreach (var side in new[] { -1f, 1f })
                {
                    var from = new Vector2(bx + side * 16f, top + 8f);
                    var to = new Vector2(bx + side * 36f, top - 34f);
                    Outlined(p, T(Painter.Capsule(from, to, 6f)), look.Outline, look.Outline, 0.5f);
                    // Painted after the stalk so that the ball covers its end. The highlight is up
                    // and to the left on both balls, not mirrored, so the light comes from one
                    // side.
                    Outlined(p, T(Painter.Circle(to.X, to.Y, 11f)), Shiny(Color.Lerp(look.Accent, Color.White, 0.5f), look.Accent, Color.Lerp(look.Accent, Ink, 0.3f), to.X - 4f, to.Y - 4f, 12f), dark, 4f);
                }
                break;
            case ToyLook.HeadFeature.Sprout:
            {
                var green = Color.Hex("#43C465");
                var leafDark = Color.Hex("#1E7A3A");
                Outlined(p, T(Painter.Capsule(new Vector2(bx, top + 8f), new Vector2(bx + 3f, top - 20f), 6f)), leafDark, leafDark, 0.5f);
                Outlined(p, T(Rotate(Painter.Ellipse(bx - 18f, top - 26f, 20f, 10f), 25f, bx - 18f, top - 26f)),
                    Painter.Vertical(Color.Hex("#8BEA7F"), green, top - 36f, top - 16f), leafDark, 4f);
                Outlined(p, T(Rotate(Painter.Ellipse(bx + 22f, top - 30f, 20f, 10f), -30f, bx + 22f, top - 30f)),
                    Painter.Vertical(Color.Hex("#8BEA7F"), green, top - 40f, top - 20f), leafDark, 4f);
                break;
            }
            case ToyLook.HeadFeature.HairTuft:
            {
                // The tufts are joined into one shape before outlining, so the outline runs around
                // the whole clump and not around each ball.
                var hair = Painter.Union(Painter.Union(Painter.Circle(bx - 14f, top + 6f, 17f), Painter.Circle(bx + 6f, top - 2f, 19f)),
                    Painter.Union(Painter.Circle(bx + 24f, top + 8f, 13f), Painter.Circle(bx - 30f, top + 14f, 10f)));
                // The removed disc is about 7 pixels off centre with a radius of 8, so it breaks
                // through the edge of the 12 pixel disc and leaves an open hook, not a ring.
                var curl = Painter.Subtract(Painter.Circle(bx + 10f, top - 22f, 12f), Painter.Circle(bx + 16f, top - 18f, 8f));
                var shape = T(Painter.Union(hair, curl));
                Outlined(p, shape, Shiny(Color.Lerp(look.Accent, Color.White, 0.35f), look.Accent, Color.Lerp(look.Accent, Ink, 0.35f), bx - 8f, top - 8f, 36f), dark, 4.5f);
                break;
            }
            case ToyLook.HeadFeature.TopHat:
            {
                var hatColor = Color.Hex("#3B3560");
                var crown = Painter.RoundedRect(bx - 31f, top - 54f, 62f, 56f, 7f);
                // The brim starts at y = 61 and the crown ends at 67; the overlap lets the union
                // form one silhouette with a single outline.
                var brim = Painter.RoundedRect(bx - 50f, top - 4f, 100f, 14f, 7f);
                var hat = T(Painter.Union(crown, brim));
                Outlined(p, hat, Painter.Vertical(Color.Hex("#5B5490"), hatColor, top - 54f, top + 10f), Ink, 4.5f);
                // The ribbon is drawn wider than the crown and cut to it, so it ends exactly at
                // the crown's sides. It stops at y = 60, just above the brim.
                p.Fill(T(Painter.Intersect(crown, Painter.RoundedRect(bx - 40f, top - 16f, 80f, 11f, 2f))), look.Accent, Full(p));
                p.Fill(T(Painter.RoundedRect(bx - 24f, top - 48f, 8f, 30f, 4f)), new Color(1, 1, 1, 0.22f), Full(p), 2f);
                break;
            }
            case ToyLook.HeadFeature.Beanie:
            {
                var capLine = by - r * 0.4f;
                // The radius r + 5 equals that of the body's outline, so the dome covers the
                // outline above the cap line; the band, at r + 8, stands out a little further.
                var dome = Painter.Intersect(Painter.Circle(bx, by, r + 5f), Above(capLine));
                var band = Painter.Intersect(Painter.Circle(bx, by, r + 8f), Painter.HorizontalBand(capLine + 6f, 9f));
                var pom = Painter.Circle(bx, top - 12f, 14f);
                var beanie = T(Painter.Union(Painter.Union(dome, band), pom));
                var knit = look.Accent;
                Outlined(p, beanie, Shiny(Color.Lerp(knit, Color.White, 0.35f), knit, Color.Lerp(knit, Ink, 0.3f), bx - 20f, top + 6f, 70f), dark, 4.5f);
                // Seven ribs, 15 pixels apart from bx - 45 to bx + 45, each cut to the band so
                // that none runs into the dome or the face.
                for (var i = -3; i <= 3; i++)
                    p.Fill(T(Painter.Intersect(band, Painter.Capsule(new Vector2(bx + i * 15f, capLine - 4f), new Vector2(bx + i * 15f, capLine + 16f), 3f))),
                        Color.Lerp(knit, Ink, 0.25f).WithAlpha(0.6f), Full(p));
                p.Fill(T(Painter.Circle(bx - 4f, top - 16f, 5f)), new Color(1, 1, 1, 0.45f), Full(p), 2f);
                break;
            }
            case ToyLook.HeadFeature.Cap:
            {
                var capLine = by - r * 0.45f;
                var dome = Painter.Intersect(Painter.Circle(bx, by + 4f, r + 3f), Above(capLine));
                // The ellipse is cut 5 pixels above the cap line, which gives the visor a flat
                // upper edge. It is centred 44 pixels to the right, so the cap points that way.
                var visor = Painter.Intersect(Painter.Ellipse(bx + 44f, capLine, 46f, 12f), Below(capLine - 5f));
                var cap = T(Painter.Union(dome, visor));
                Outlined(p, cap, Shiny(Color.Lerp(look.Accent, Color.White, 0.35f), look.Accent, Color.Lerp(look.Accent, Ink, 0.3f), bx - 16f, top + 8f, 70f), dark, 4.5f);
                p.Fill(T(Painter.Circle(bx, top + 3f, 6f)), Color.Lerp(look.Accent, Ink, 0.35f), Full(p));
                p.Fill(T(Painter.Capsule(new Vector2(bx - 30f, capLine - 14f), new Vector2(bx - 8f, top + 10f), 5f)), new Color(1, 1, 1, 0.3f), Full(p), 2f);
                break;
            }
            case ToyLook.HeadFeature.Crown:
            {
                var gold = Painter.Vertical(Color.Hex("#FFF0A0"), Color.Hex("#F2A91E"), top - 34f, top + 12f);
                var crown = T(Painter.Offset(Painter.Polygon(
                    new Vector2(bx - 36f, top + 12f), new Vector2(bx - 40f, top - 26f), new Vector2(bx - 20f, top - 8f),
                    new Vector2(bx, top - 34f), new Vector2(bx + 20f, top - 8f), new Vector2(bx + 40f, top - 26f),
                    new Vector2(bx + 36f, top + 12f)), 2.5f));
                Outlined(p, crown, gold, Color.Hex("#8A5A10"), 4.5f);
                p.Fill(T(Painter.Circle(bx, top - 2f, 6f)), Color.Hex("#F04E58"), Full(p));
                p.Fill(T(Painter.Circle(bx - 22f, top + 2f, 4.5f)), Color.Hex("#3E8DF3"), Full(p));
                p.Fill(T(Painter.Circle(bx + 22f, top + 2f, 4.5f)), Color.Hex("#43C465"), Full(p));
                break;
            }
            case ToyLook.HeadFeature.Bow:
            {
                var kx = bx + 34f; var ky = top + 14f;
                var left = Painter.Offset(Painter.Polygon(new Vector2(kx, ky), new Vector2(kx - 32f, ky - 20f), new Vector2(kx - 30f, ky + 18f)), 5f);
                var right = Painter.Offset(Painter.Polygon(new Vector2(kx, ky), new Vector2(kx + 32f, ky - 22f), new Vector2(kx + 28f, ky + 16f)), 5f);
                // The bow is first turned 18 degrees about its knot and then, through T, by the
                // look's tilt about the body's centre.
                var bow = T(Rotate(Painter.Union(Painter.Union(left, right), Painter.Circle(kx, ky, 10f)), 18f, kx, ky));
                var ribbon = look.Accent;
                Outlined(p, bow, Shiny(Color.Lerp(ribbon, Color.White, 0.4f), ribbon, Color.Lerp(ribbon, Ink, 0.3f), kx - 10f, ky - 10f, 36f), dark, 4.5f);
                p.Fill(T(Rotate(Painter.Circle(kx, ky, 9f), 18f, kx, ky)), Color.Lerp(ribbon, Ink, 0.2f), Full(p));
                break;
            }
        }
        return p;
    }

    // ---------------------------------------------------------------- eyes

    /// <summary>A pair of eyes with the mouth that goes with them, in one style of a family.</summary>
    public static Painter PaintEyes(EyeFamily family, ToyEyes style)
    {
        var p = new Painter(EyesWidth, EyesHeight);
        const float ey = 34f, mx = 60f, my = 62f;
        var xs = new[] { 60f - 27f, 60f + 27f };
        switch (style)
        {
            case ToyEyes.Idle:
                foreach (var ex in xs) OpenEye(p, family, ex, ey, 0f, 1.5f, 1f);
                // Arc angles run clockwise from the right because y grows downward, so 25 to 155
                // is the lower part of the circle and gives a smile. The eyes of the Match style
                // use 200 to 340, the upper part, and look closed and arched.
                p.Fill(Painter.Arc(mx, my - 9f, 10f, 25f, 155f, 4.5f), Ink, Full(p));
                break;
            case ToyEyes.Match:
                foreach (var ex in xs) p.Fill(Painter.Arc(ex, ey + 5f, family == EyeFamily.Big ? 13f : 11f, 200f, 340f, 5.5f), Ink, Full(p));
                // An open smile: the lower half of a disc, with a tongue.
                var mouth = Painter.Intersect(Painter.Circle(mx, my - 7f, 14f), Below(my - 7f));
                p.Fill(Painter.Offset(mouth, 1f), Ink, Full(p));
                // The tongue's disc spans y 61 to 79 but the mouth ends at 69, so only its top
                // shows once it is cut to the mouth.
                p.Fill(Painter.Intersect(mouth, Painter.Circle(mx, my + 8f, 9f)), Color.Hex("#FF6F91"), Full(p));
                break;
            case ToyEyes.Worried:
                foreach (var ex in xs) OpenEye(p, family, ex, ey + 2f, -4f, 0f, 0.7f);
                // The brow's outer end is at y = 18 and its inner end at 9, so it rises toward the
                // middle; the right brow is the mirror image.
                p.Fill(Painter.Capsule(new Vector2(xs[0] - 13f, 18f), new Vector2(xs[0] + 9f, 9f), 4.5f), Ink, Full(p));
                p.Fill(Painter.Capsule(new Vector2(xs[1] + 13f, 18f), new Vector2(xs[1] - 9f, 9f), 4.5f), Ink, Full(p));
                p.Fill(Painter.Ellipse(mx, my + 1f, 6f, 7f), Ink, Full(p));
                p.Fill(Painter.Ellipse(mx, my + 3f, 3.5f, 3.5f), Color.Hex("#FF6F91"), Full(p));
                break;
            case ToyEyes.Dead:
                // The crosses ignore the family, so this style looks the same for each of them.
                foreach (var ex in xs)
                {
                    p.Fill(Painter.Capsule(new Vector2(ex - 10f, ey - 10f), new Vector2(ex + 10f, ey + 10f), 5.5f), Ink, Full(p));
                    p.Fill(Painter.Capsule(new Vector2(ex + 10f, ey - 10f), new Vector2(ex - 10f, ey + 10f), 5.5f), Ink, Full(p));
                }
                p.Fill(Painter.Capsule(new Vector2(mx - 10f, my + 2f), new Vector2(mx + 10f, my + 2f), 4.5f), Ink, Full(p));
                p.Fill(Painter.Ellipse(mx + 5f, my + 7f, 4f, 5f), Color.Hex("#FF6F91"), Full(p));
                break;
            default:
                // ToyAtlas paints each ToyEyes value, so a new style without a case here stops the
                // whole atlas from being painted.
                throw new ArgumentException("Unkown toy eye style", nameof(style));
        }
        return p;
    }

    /// <summary>
    /// The vertical gaze offset comes before the horizontal one: Idle passes 0, 1.5 and looks
    /// slightly right, Worried passes -4, 0 and looks up. The pupil scale shrinks the dark part
    /// only; the glints keep their size.
    /// </summary>
    private static void OpenEye(Painter p, EyeFamily family, float ex, float ey, float lookY, float lookX, float pupilScale)
    {
        switch (family)
        {
            case EyeFamily.Bead:
                // This eye has no white, so the whole ellipse is the pupil and moves by half the
                // gaze. The fixed 1.5 is not scaled: at 0.7 the half width is 5.6 + 1.5 = 7.1,
                // against 9.5 at full scale.
                p.Fill(Painter.Ellipse(ex + lookX * 0.5f, ey + lookY * 0.5f, 8f * pupilScale + 1.5f, 10.5f * pupilScale + 1.5f), Ink, Full(p));
                p.Fill(Painter.Circle(ex - 2.5f + lookX * 0.5f, ey - 3.5f + lookY * 0.5f, 3f), Color.White, Full(p));
                break;
            case EyeFamily.Big:
                p.Fill(Painter.Ellipse(ex, ey, 19.5f, 22.5f), Ink, Full(p));
                p.Fill(Painter.Ellipse(ex, ey, 16.5f, 19.5f), Color.White, Full(p));
                // Pupil and glints share the gaze offset and so move together, while the rim and
                // the white stay in place.
                p.Fill(Painter.Circle(ex + lookX, ey + 2f + lookY, 11f * pupilScale), Ink, Full(p));
                p.Fill(Painter.Circle(ex + lookX - 4f, ey - 3f + lookY, 4.5f), Color.White, Full(p));
                p.Fill(Painter.Circle(ex + lookX + 4f, ey + 6f + lookY, 2f), Color.White, Full(p));
                break;
            default:
                p.Fill(Painter.Circle(ex, ey, 16.5f), Ink, Full(p));
                p.Fill(Painter.Circle(ex, ey, 13.5f), Color.White, Full(p));
                p.Fill(Painter.Circle(ex + lookX, ey + 1.5f + lookY, 8.5f * pupilScale), Ink, Full(p));
                p.Fill(Painter.Circle(ex + lookX - 3f, ey - 2.5f + lookY, 3.2f), Color.White, Full(p));
                break;
        }
    }

    // ---------------------------------------------------------------- bombs and effects

    /// <summary>A round bomb with its fuse and spark; every type but <see cref="Powerup.BombType.Normal"/> wears a badge.</summary>
    public static Painter PaintBomb(Powerup.BombType type)
    {
        var p = new Painter(BodySize, BodySize);
        const float c = BodySize / 2f;
        const float r = BodyRadius - 6f;
        // The bomb sits 6 pixels below the picture's centre, which leaves more room above for cap
        // and fuse. ToyAtlas repeats this 6 in the bomb's pivot, so both must change together or
        // the bomb is drawn off its position.
        var cy = c + 6f;
        var body = Painter.Circle(c, cy, r);
        var capAngle = -50f;
        var capCentre = new Vector2(c + MathF.Cos(capAngle * Mathf.Deg2Rad) * (r - 2f), cy + MathF.Sin(capAngle * Mathf.Deg2Rad) * (r - 2f));
        // A cap at the top, -90 degrees, would need no turn, so one at -50 is turned by 40 to face
        // straight outward.
        var cap = Rotate(Painter.RoundedRect(capCentre.X - 15f, capCentre.Y - 11f, 30f, 22f, 5f), capAngle + 90f, capCentre.X, capCentre.Y);
        // The fuse: an arc from the cap up and over.
        var fuseStart = capCentre + new Vector2(6f, -8f);
        var fuse = Painter.Arc(fuseStart.X + 16f, fuseStart.Y, 16f, 180f, 290f, 7f);
        // The end of the arc, worked out from the same centre, radius and 290 degrees as the fuse;
        // change them together or the spark leaves the fuse. It comes to about (158, 20), so the
        // spark's 17 pixel points reach x = 175 in a picture 176 wide.
        var fuseEnd = new Vector2(fuseStart.X + 16f + MathF.Cos(290f * Mathf.Deg2Rad) * 16f, fuseStart.Y + MathF.Sin(290f * Mathf.Deg2Rad) * 16f);

        p.Fill(Painter.Offset(Painter.Union(body, cap), 5f), Color.Hex("#15122B"), Full(p), 1.4f);
        p.Fill(Painter.Offset(fuse, 3f), Color.Hex("#15122B"), Full(p), 1.3f);
        // Painted before the body and the cap so that the cap covers the foot of the fuse.
        p.Fill(fuse, Color.Hex("#C7873F"), Full(p));
        p.Fill(body, Shiny(Color.Hex("#6E69A8"), Color.Hex("#3A3668"), Color.Hex("#1D1A38"), c - r * 0.35f, cy - r * 0.4f, r * 1.15f), Full(p));
        p.Fill(cap, Painter.Vertical(Color.Hex("#C9C5DD"), Color.Hex("#7C7898"), capCentre.Y - 12f, capCentre.Y + 12f), Full(p));
        p.Fill(Rotate(Painter.Ellipse(c - r * 0.4f, cy - r * 0.5f, r * 0.26f, r * 0.13f), -35f, c - r * 0.4f, cy - r * 0.5f), new Color(1, 1, 1, 0.45f), Full(p), 3f);
        // The spark.
        p.Fill(Painter.Star(fuseEnd.X, fuseEnd.Y, 17f, 7f, 8, -90f), Painter.Radial(Color.Hex("#FFF7C2"), Color.Hex("#FF9A2E"), fuseEnd.X, fuseEnd.Y, 17f), Full(p), 1.2f);

        // A type without a colour here, such as Normal, gets neither band nor badge.
        Color? badge = type switch
        {
            Powerup.BombType.Time => Palette.Blue,
            Powerup.BombType.Score => Color.Hex("#B05CE8"),
            Powerup.BombType.Money => Color.Hex("#F5A623"),
            _ => null,
        };
        if (badge is { } b)
        {
            // A band of the type's colour around the bomb and a badge with its sign.
            p.Fill(Painter.Intersect(body, Painter.HorizontalBand(cy + r * 0.12f, r * 0.13f)), b.WithAlpha(0.85f), Full(p), 1.2f);
            // The badge's centre is about 53 pixels from the bomb's; with its radius of 27 it
            // reaches past the 68 pixel body and overlaps the edge.
            var bx = c + r * 0.55f; var by = cy + r * 0.55f;
            p.Fill(Painter.Circle(bx, by, 27f), Color.Hex("#15122B"), Full(p), 1.3f);
            p.Fill(Painter.Circle(bx, by, 23f), Painter.Radial(Palette.Shade(b, 0.45f), b, bx - 6f, by - 6f, 26f), Full(p));
            // Each type given a colour above needs a case here as well, or its badge stays without
            // a sign.
            switch (type)
            {
                case Powerup.BombType.Time:
                    p.Fill(Painter.Circle(bx, by, 14f), Color.White, Full(p));
                    p.Fill(Painter.Capsule(new Vector2(bx, by), new Vector2(bx, by - 9f), 3.5f), Ink, Full(p));
                    p.Fill(Painter.Capsule(new Vector2(bx, by), new Vector2(bx + 7f, by + 3f), 3.5f), Ink, Full(p));
                    break;
                case Powerup.BombType.Score:
                    p.Fill(Painter.Star(bx, by + 1f, 15f, 6.5f, 5), Color.White, Full(p));
                    break;
                case Powerup.BombType.Money:
                    p.Fill(Painter.Circle(bx, by, 14f), Color.Hex("#FFE27A"), Full(p));
                    p.Stroke(Painter.Circle(bx, by, 10f), Color.Hex("#D98A12"), 3f, Full(p));
                    p.Fill(Painter.Star(bx, by, 6.5f, 3f, 5), Color.Hex("#D98A12"), Full(p));
                    break;
            }
        }
        return p;
    }

    /// <summary>A soft white ring: the burst's shock wave (tinted when drawn).</summary>
    public static Painter PaintRing(int size)
    {
        var p = new Painter(size, size);
        var c = size / 2f;
        // The edges are fixed distances from the border, so the ring stays 12 pixels wide at any
        // size: 128 gives radii 48 to 60. The hole shrinks to nothing at a size of 32.
        p.Fill(Painter.Subtract(Painter.Circle(c, c, c - 4f), Painter.Circle(c, c, c - 16f)), Color.White, Full(p), 3f);
        return p;
    }

    /// <summary>A four-pointed sparkle.</summary>
    public static Painter PaintSparkle(int size)
    {
        var p = new Painter(size, size);
        var c = size / 2f;
        // The inner radius scales with the size but the 2 pixel margin does not: at 40 the points
        // reach 18 pixels and the waist is 5.6, which makes the arms thin.
        p.Fill(Painter.Star(c, c, c - 2f, c * 0.28f, 4, -90f), Painter.Radial(Color.White, new Color(1, 1, 1, 0.85f), c, c, c), Full(p), 1.2f);
        return p;
    }

    /// <summary>A confetti chip (tinted when drawn).</summary>
    public static Painter PaintConfetti()
    {
        var p = new Painter(24, 16);
        p.Fill(Painter.RoundedRect(2, 2, 20, 12, 3), Color.White, Full(p));
        return p;
    }

    /// <summary>A soft ground shadow under a character figure.</summary>
    public static Painter PaintShadow()
    {
        var p = new Painter(160, 48);
        // The ellipse's centre is written out as half of the 160 by 48 picture, so it must be
        // changed along with that size.
        p.Fill(Painter.Ellipse(80, 24, 66, 15), new Color(0.1f, 0.05f, 0.25f, 0.35f), Full(p), 10f);
        return p;
    }
}

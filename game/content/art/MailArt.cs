/*
 * Paints the mailbox pictures in code and hands them out in two ways. Build draws the polaroids,
 * the ticket, the hat and the square frame into one atlas under Path, and Sprite later finds them
 * by name through Resources, so the atlas must be registered there before Sprite is called. Cover
 * and Brush bypass the atlas: each makes its texture on first use and keeps it in a static field
 * that ResetForNewProcess clears.
 */
using System.Numerics;
using Rattlejar.Economy;

namespace Rattlejar.Content.Art;

/// <summary>
/// The mailbox's pictures ("Atlases/Mail"): a polaroid per currency (a white print whose photo is the currency's
/// colour with a burst of light, the currency's own icon is laid over it), the daily scratch ticket, Bosun's captain's
/// hat, the scratch square's frame; and, kept in memory because the scratch covers read their pixels, the silver
/// cover picture and the soft round brush.
/// </summary>
public static class MailArt
{
    public const string Path = "Atlases/Mail";
    public const string ScratchIcon = "icon_scratch", BosunIcon = "icon_bosun", SquareFrame = "square_frame";

    public static string PolaroidName(CurrencyType type) => "polaroid_" + type.ToString().ToLowerInvariant();

    /// <summary>
    /// Build paints one polaroid for each entry here. PolaroidName accepts other currencies too,
    /// but Sprite then throws because the atlas holds no such picture.
    /// </summary>
    public static readonly CurrencyType[] PolaroidCurrencies =
    {
        CurrencyType.Coins, CurrencyType.Lives, CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers,
    };

    /// <summary>
    /// Flowers has no arm of its own and takes the green default, as would a currency added to the
    /// list without a colour here.
    /// </summary>
    public static Color PhotoColor(CurrencyType type) => type switch
    {
        CurrencyType.Coins => Palette.Gold,
        CurrencyType.Lives => Palette.Pink,
        CurrencyType.Gems => Palette.Blue,
        CurrencyType.Socks => Color.Hex("#A45EE5"),
        CurrencyType.Apples => Palette.Red,
        CurrencyType.Donuts => Palette.Orange,
        _ => Palette.Green,
    };

    public static SpriteAtlas Build()
    {
        var b = new AtlasBuilder(1024);
        foreach (var c in PolaroidCurrencies) b.Add(PolaroidName(c), Polaroid(PhotoColor(c)));
        b.Add(ScratchIcon, Ticket());
        b.Add(BosunIcon, Hat());
        // The frame's corners end 24 pixels in (inset 4 plus radius 20), so a 28 pixel border
        // keeps them whole and leaves the middle 40 of 96 to stretch.
        b.Add(SquareFrame, Frame(), border: new Vector4(28, 28, 28, 28));
        return SpriteAtlas.From(Path, b);
    }

    /// <summary>
    /// Fails loudly instead of returning null: InvalidOperationException when the atlas can't be
    /// loaded, ArgumentException when it lacks the name.
    /// </summary>
    public static Sprite Sprite(string name) =>
        (Resources.Load<SpriteAtlas>(Path) ?? throw new InvalidOperationException("The mail atlas is not registered")).GetSprite(name)
        ?? throw new ArgumentException("The mail atlas has no sprite " + name, nameof(name));

    private static Painter Polaroid(Color photo)
    {
        const int w = 220, h = 256;
        var p = new Painter(w, h);
        var all = new Rect(0, 0, w, h);
        var card = Painter.RoundedRect(10, 8, 200, 236, 14);
        p.Fill(Painter.Translate(card, 0, 6), Palette.Shadow, all, 6);
        p.Fill(card, Painter.Vertical(Color.White, Palette.Cream, 8, 244), all);
        var shot = Painter.RoundedRect(26, 24, 168, 160, 8);
        p.Fill(shot, Painter.Radial(Palette.Shade(photo, 0.45f), Palette.Shade(photo, -0.15f), 110, 104, 120), all);
        for (var i = 0; i < 12; i++)
        {
            // Each ray is a thin triangle with its tip at the photo's centre, turned in 30 degree
            // steps. It reaches 94 pixels up while the photo's top is only 80 away, so the
            // intersection below keeps it off the white border.
            var ray = Painter.Rotate(Painter.Polygon(new(110, 104), new(104, 10), new(116, 10)), i * 30f, 110, 104);
            p.Fill(Painter.Intersect(ray, shot), new Color(1, 1, 1, 0.16f), all);
        }
        p.Stroke(shot, Palette.Shade(photo, -0.35f).WithAlpha(0.5f), 3, all);
        return p;
    }

    private static Painter Ticket()
    {
        const int s = 160;
        var p = new Painter(s, s);
        var all = new Rect(0, 0, s, s);
        // The two bites are centred on the body's side edges (x 14 and 14 + 132) at its mid height
        // (34 + 46), so they must move with the rectangle.
        var body = Painter.Subtract(Painter.RoundedRect(14, 34, 132, 92, 14), Painter.Union(Painter.Circle(14, 80, 14), Painter.Circle(146, 80, 14)));
        p.Fill(Painter.Translate(body, 0, 5), Palette.Shadow, all, 4);
        p.Fill(body, Painter.Vertical(Palette.Gold, Palette.Orange, 34, 126), all);
        var silver = Painter.RoundedRect(40, 50, 80, 60, 10);
        p.Fill(silver, Painter.Vertical(Color.Hex("#F4F5FA"), Color.Hex("#A9ADC0"), 50, 110), all);
        p.Fill(Painter.Star(80, 80, 20, 8, 5), Palette.Pink, all);
        p.Stroke(body, Palette.Shade(Palette.Orange, -0.35f), 3, all);
        return p;
    }

    private static Painter Hat()
    {
        const int s = 160;
        var p = new Painter(s, s);
        var all = new Rect(0, 0, s, s);
        var brim = Painter.Ellipse(80, 112, 66, 20);
        var crown = Painter.Union(Painter.Ellipse(80, 72, 52, 38), Painter.RoundedRect(30, 70, 100, 40, 12));
        var hat = Painter.Union(brim, crown);
        p.Fill(Painter.Translate(hat, 0, 5), Palette.Shadow, all, 4);
        p.Fill(hat, Painter.Vertical(Color.Hex("#2E3C7A"), Color.Hex("#1B2452"), 34, 132), all);
        p.Fill(Painter.RoundedRect(30, 92, 100, 14, 6), Palette.Gold, all);
        p.Fill(Painter.Ellipse(80, 70, 18, 16), Color.White, all);
        p.Fill(Painter.Union(Painter.Capsule(new(80, 60), new(80, 80), 5), Painter.Arc(80, 72, 11, 20, 160, 5)), Palette.Gold, all);
        p.Fill(Painter.Intersect(crown, Painter.Ellipse(64, 50, 34, 14)), new Color(1, 1, 1, 0.18f), all, 2);
        return p;
    }

    private static Painter Frame()
    {
        const int s = 96;
        var p = new Painter(s, s);
        var all = new Rect(0, 0, s, s);
        var r = Painter.RoundedRect(4, 4, 88, 88, 20);
        p.Fill(r, Painter.Vertical(Color.Hex("#FFF8E8"), Color.Hex("#FFE2B8"), 4, 92), all);
        p.Stroke(r, Palette.Orange, 5, all);
        return p;
    }

    private static Texture? _cover, _brush;

    [ProcessReset]
    private static void ResetForNewProcess() { _cover = null; _brush = null; }

    /// <summary>The silver cover of a square: brushed metal with sparkles and a question mark, kept in memory.</summary>
    public static Texture Cover()
    {
        // The field is null on the first call, so painting goes ahead; later calls return the same
        // texture, which callers therefore share.
        if (_cover.Exists()) return _cover!;
        const int s = 128;
        // The painter is disposed on return, so the texture has to be taken from it before then.
        using var p = new Painter(s, s);
        var all = new Rect(0, 0, s, s);
        p.Fill(Painter.Everywhere, Painter.Vertical(Color.Hex("#E9EBF3"), Color.Hex("#9FA4B8"), 0, s), all);
        for (var i = 0; i < 9; i++)
            p.Fill(Painter.HorizontalBand(8 + i * 14, 2), new Color(1, 1, 1, 0.22f), all);
        p.Fill(Painter.Star(30, 28, 9, 3, 4, 0), new Color(1, 1, 1, 0.9f), all);
        p.Fill(Painter.Star(100, 96, 7, 2.5f, 4, 0), new Color(1, 1, 1, 0.85f), all);
        // The arc ends at 420, which is 60 degrees past a full turn, near (72, 66). The stem
        // starts at (70, 66), so hook and stem join.
        var q = Painter.Union(Painter.Arc(64, 52, 16, 200, 420, 9), Painter.Capsule(new(70, 66), new(64, 76), 9));
        p.Fill(Painter.Translate(q, 0, 3), new Color(0.3f, 0.3f, 0.42f, 0.45f), all, 2);
        p.Fill(q, Color.White, all);
        p.Fill(Painter.Circle(64, 94, 6), Color.White, all);
        _cover = p.ToTexture("ScratchCover");
        return _cover;
    }

    /// <summary>The brush: a soft disc (alpha 1 in the middle, fading to 0 at the edge), kept in memory.</summary>
    public static Texture Brush()
    {
        if (_brush.Exists()) return _brush!;
        const int s = 32;
        var t = new Texture(s, s, "ScratchBrush");
        for (var y = 0; y < s; y++)
        for (var x = 0; x < s; x++)
        {
            // Distance from the pixel's centre to the disc's centre, as a fraction of the 16 pixel
            // radius.
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(s / 2f, s / 2f)) / (s / 2f);
            // Alpha stays 1 up to d = 0.65, then falls evenly to 0 at d = 1; the clamp handles the
            // corners, where d exceeds 1. Pixel (29, 16) has d of about 0.844, giving 0.445 and a
            // stored byte of 113.
            var a = Math.Clamp((1f - d) / 0.35f, 0f, 1f);
            var i = (y * s + x) * 4;
            // Colour is white even where alpha is 0, so only the alpha byte carries the brush's
            // shape.
            t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
            t.Pixels[i + 3] = (byte)(a * 255);
        }
        t.Apply();
        _brush = t;
        return t;
    }
}

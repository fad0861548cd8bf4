namespace Rattlejar.Content.Art;

/// <summary>
/// The connection preview's atlas ("Atlases/Preview"): the dot (a white disc with a soft shine, tinted when drawn by
/// the bomb the connection would leave) and its dark rim, and the label's sparkle. Painted on first load (or read from the atlas cache), kept for the run.
/// </summary>
public static class PreviewArt
{
    public const string Path = "Atlases/Preview";
    public const string Dot = "dot", DotRim = "dot_rim", Sparkle = "sparkle";

    /// <summary>World size of the dot's rim (its full picture), units.</summary>
    public const float DotSize = 0.62f;

    private const int DotPixels = 128;

    private static SpriteAtlas? _atlas;

    public static void RegisterProvider() => Resources.RegisterProvider(Path, p => p == Path ? Get() : null);

    public static SpriteAtlas Get()
    {
        if (_atlas.Exists()) return _atlas!;
        _atlas = AtlasCache.GetOrBuild(Path, "preview-v1", Paint);
        return _atlas;
    }

    private static AtlasBuilder Paint()
    {
        var b = new AtlasBuilder(512);
        var ppu = DotPixels / DotSize;
        b.Add(Dot, PaintDot(), pixelsPerUnit: ppu);
        b.Add(DotRim, PaintRim(), pixelsPerUnit: ppu);
        b.Add(Sparkle, ToyArt.PaintSparkle(40), pixelsPerUnit: 100f);
        return b;
    }

    public static Sprite? Sprite(string name) => Resources.Load<SpriteAtlas>(Path)?.GetSprite(name);

    private static Rect Full(Painter p) => new(0, 0, p.Width, p.Height);

    /// <summary>The tintable face: white in the middle shading to a light grey at the edge, with a shine at the upper left.</summary>
    private static Painter PaintDot()
    {
        var p = new Painter(DotPixels, DotPixels);
        var c = DotPixels / 2f;
        p.Fill(Painter.Circle(c, c, 44f), Painter.Radial(Color.White, new Color(0.8f, 0.8f, 0.84f, 1f), c - 10f, c - 12f, 60f), Full(p), 1.5f);
        p.Fill(Painter.Ellipse(c - 14f, c - 18f, 14f, 9f), new Color(1f, 1f, 1f, 0.9f), Full(p), 4f);
        return p;
    }

    /// <summary>The rim behind the face: the ink colour, a little larger, with a soft drop below.</summary>
    private static Painter PaintRim()
    {
        var p = new Painter(DotPixels, DotPixels);
        var c = DotPixels / 2f;
        p.Fill(Painter.Circle(c, c + 4f, 56f), new Color(0.12f, 0.05f, 0.25f, 0.35f), Full(p), 6f);
        p.Fill(Painter.Circle(c, c, 54f), Palette.Ink, Full(p), 1.5f);
        return p;
    }
}

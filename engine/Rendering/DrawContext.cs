using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>One vertex of drawn geometry: screen position in pixels (origin bottom-left), texture coordinate
/// (0..1, origin top-left of the texture) and colour (straight alpha).</summary>
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public DrawVertex(Vector2 position, Vector2 uv, Color color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>
/// Where the render passes draw. The desktop renderer batches what it is given into as few GPU draws as texture and
/// clip changes allow; the headless recorder counts what would be drawn. Coordinates are screen pixels, y up.
/// </summary>
public interface IDrawContext
{
    /// <summary>A textured quad given by its corners in order bottom-left, top-left, top-right, bottom-right.
    /// A null texture draws flat colour.</summary>
    void DrawQuad(Texture? texture, in DrawVertex bl, in DrawVertex tl, in DrawVertex tr, in DrawVertex br);

    /// <summary>Indexed triangles (three indices each).</summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices);

    /// <summary>Text with its top-left corner at <paramref name="topLeft"/>, rotated about that point by
    /// <paramref name="rotationDegrees"/> (counter-clockwise).</summary>
    void DrawText(Font font, string text, float pixelSize, Vector2 topLeft, Color color, float rotationDegrees = 0f);

    /// <summary>Text drawn at <paramref name="pixelSize"/> with its glyphs rasterised at <paramref name="rasterSize"/>
    /// and scaled to it (text under an animated scale, see <see cref="Font.ScaledRasterSize"/>). Contexts without a
    /// glyph cache of their own draw it as plain text (this default).</summary>
    void DrawText(Font font, string text, float pixelSize, float rasterSize, Vector2 topLeft, Color color, float rotationDegrees) =>
        DrawText(font, text, pixelSize, topLeft, color, rotationDegrees);

    /// <summary>Clips later drawing to a screen rect; null lifts the clip.</summary>
    void SetClip(Rect? screenRect);

    /// <summary>
    /// Starts keeping, in <paramref name="memo"/>, what the texts drawn from now until <see cref="EndTextMemo"/> come
    /// to, so that drawing them again exactly as they are now (the same calls with the same arguments, which the
    /// caller vouches for) is <see cref="ReplayText"/>. Without <paramref name="keep"/> the texts are passing ones
    /// (their drawing has changed frame after frame: a label moving, fading or counting): the context neither looks
    /// them up nor keeps them, and the memo holds nothing. Contexts without a glyph cache keep nothing (this default).
    /// </summary>
    void BeginTextMemo(TextDrawMemo memo, bool keep) { }

    /// <summary>Ends what <see cref="BeginTextMemo"/> started; the memo holds only when <paramref name="complete"/>
    /// (every call it covers was made).</summary>
    void EndTextMemo(TextDrawMemo memo, bool complete) { }

    /// <summary>Draws again what <paramref name="memo"/> kept, as the same calls would draw it now (true); false,
    /// nothing drawn, when the context can't (it kept nothing, or what it kept no longer holds): the caller then
    /// makes the calls.</summary>
    bool ReplayText(TextDrawMemo memo) => false;

    /// <summary>
    /// The outline under a text: its glyphs grown by <paramref name="outlinePx"/> screen pixels, flat in
    /// <paramref name="color"/> (each glyph keeps its coverage), placed as <see cref="DrawText(Font, string, float, float, Vector2, Color, float)"/>
    /// places the face. The window bakes it into one glyph per character; this default draws the text again at eight
    /// offsets around its place, turned with it.
    /// </summary>
    void DrawTextOutline(Font font, string text, float pixelSize, float rasterSize, Vector2 topLeft, float outlinePx, Color color, float rotationDegrees)
    {
        for (var k = 0; k < OutlineGlyphs.Directions.Length; k++)
        {
            var d = Mathf.Rotate(OutlineGlyphs.Directions[k] * outlinePx, rotationDegrees);
            if (rasterSize == pixelSize) DrawText(font, text, pixelSize, topLeft + d, color, rotationDegrees);
            else DrawText(font, text, pixelSize, rasterSize, topLeft + d, color, rotationDegrees);
        }
    }

    /// <summary>The outline of one glyph mapped onto a free quad (see <see cref="DrawGlyph"/> and
    /// <see cref="DrawTextOutline"/>); this default draws the glyph at eight offsets, in the quad's own frame.</summary>
    void DrawGlyphOutline(Font font, string glyph, float pixelSize, float outlinePx, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color color)
    {
        var ux = tr - tl;
        var uy = tl - bl;
        var lx = ux.Length();
        var ly = uy.Length();
        ux = lx > 1e-6f ? ux / lx : Vector2.UnitX;
        uy = ly > 1e-6f ? uy / ly : Vector2.UnitY;
        for (var k = 0; k < OutlineGlyphs.Directions.Length; k++)
        {
            var dir = OutlineGlyphs.Directions[k] * outlinePx;
            var d = ux * dir.X + uy * dir.Y;
            DrawGlyph(font, glyph, pixelSize, bl + d, tl + d, tr + d, br + d, color);
        }
    }

    /// <summary>
    /// One glyph of text mapped onto a free quad (corners bottom-left, top-left, top-right, bottom-right in screen
    /// pixels): the corners are where the glyph's ink box goes, so text effects can move, turn and scale single
    /// characters. <paramref name="pixelSize"/> is the size the glyph is rasterised at. Contexts that can't map a glyph
    /// onto a quad draw it as text turned and scaled with the quad's top edge (this default).
    /// </summary>
    void DrawGlyph(Font font, string glyph, float pixelSize, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color color)
    {
        var ink = font.InkBox(glyph, pixelSize);
        var top = tr - tl;
        var width = top.Length();
        if (width <= 1e-4f || pixelSize <= 0f) return;
        var scale = ink.width > 0f ? width / ink.width : 1f;
        var rot = MathF.Atan2(top.Y, top.X) * Mathf.Rad2Deg;
        // Text is placed by the top-left of its line box; the ink box starts at (ink.x, ink.y) below and right of it.
        var topLeft = tl - Mathf.Rotate(new Vector2(ink.x * scale, -ink.y * scale), rot);
        DrawText(font, glyph, pixelSize * scale, topLeft, color, rot);
    }
}

/// <summary>
/// What a draw context kept of one label's text calls in a frame (see <see cref="IDrawContext.BeginTextMemo"/>): up to
/// <see cref="Capacity"/> places in the context's own glyph cache, each with the stamp that place had, so that the
/// context can tell whether they still hold. Made with its label (the context writes into it, never allocates).
/// </summary>
public sealed class TextDrawMemo
{
    /// <summary>Text calls one memo covers (a label's shadow, outline and face, for a few runs); more: not kept.</summary>
    public const int Capacity = 12;

    [System.Runtime.CompilerServices.InlineArray(Capacity)]
    internal struct Places { private int _first; }

    /// <summary>The context that kept it (null: nothing kept).</summary>
    internal object? Context;
    /// <summary>A value of the context's own the memo holds only under (the window: its view height).</summary>
    internal int ContextStamp;
    internal int Count;
    internal Places Slots;
    internal Places Stamps;
}

/// <summary>A draw context that draws nothing and counts what would be drawn (tests and benchmarks).</summary>
public sealed class RecordingDrawContext : IDrawContext
{
    private Texture? _lastTexture;
    private bool _any;
    private Rect? _clip;

    public int Quads { get; private set; }
    public int Triangles { get; private set; }
    public int Texts { get; private set; }

    /// <summary>Single glyphs drawn onto quads (text whose characters an effect moves).</summary>
    public int Glyphs { get; private set; }

    /// <summary>Outlines drawn in one piece (a text's, or a single glyph's).</summary>
    public int Outlines { get; private set; }

    /// <summary>Quads the glyphs drawn take: one per character with ink in each text, outline and single glyph.</summary>
    public int GlyphQuads { get; private set; }

    /// <summary>GPU batches the desktop batcher would need: a new one at each texture or clip change.</summary>
    public int Batches { get; private set; }

    public readonly List<string> TextsDrawn = new();
    public bool KeepTexts { get; set; }

    public void Clear() { Quads = Triangles = Texts = Glyphs = Outlines = GlyphQuads = Batches = 0; _lastTexture = null; _any = false; _clip = null; TextsDrawn.Clear(); }

    private void Use(Texture? t)
    {
        if (!_any || t != _lastTexture) { Batches++; _lastTexture = t; _any = true; }
    }

    public void DrawQuad(Texture? texture, in DrawVertex bl, in DrawVertex tl, in DrawVertex tr, in DrawVertex br) { Use(texture); Quads++; }
    public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices) { Use(texture); Triangles += indices.Length / 3; }

    public void DrawText(Font font, string text, float pixelSize, Vector2 topLeft, Color color, float rotationDegrees = 0f)
    {
        // Glyphs share the font's atlas: a change from sprites to text is one batch change.
        if (_lastTexture is not null || !_any) { Batches++; _any = true; _lastTexture = null; }
        Texts++;
        GlyphQuads += Inked(text);
        if (KeepTexts) TextsDrawn.Add(text);
    }

    public void DrawTextOutline(Font font, string text, float pixelSize, float rasterSize, Vector2 topLeft, float outlinePx, Color color, float rotationDegrees)
    {
        if (_lastTexture is not null || !_any) { Batches++; _any = true; _lastTexture = null; }
        Outlines++;
        GlyphQuads += Inked(text);
    }

    public void DrawGlyphOutline(Font font, string glyph, float pixelSize, float outlinePx, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color color)
    {
        if (_lastTexture is not null || !_any) { Batches++; _any = true; _lastTexture = null; }
        Outlines++;
        GlyphQuads++;
    }

    /// <summary>Characters of a text that draw a quad (not spaces or line breaks; a surrogate pair counts once).</summary>
    private static int Inked(string text)
    {
        var n = 0;
        for (var i = 0; i < text.Length; i++)
            if (!char.IsWhiteSpace(text[i]) && !char.IsLowSurrogate(text[i])) n++;
        return n;
    }

    public void DrawGlyph(Font font, string glyph, float pixelSize, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color color)
    {
        if (_lastTexture is not null || !_any) { Batches++; _any = true; _lastTexture = null; }
        Glyphs++;
        GlyphQuads++;
    }

    public void SetClip(Rect? screenRect)
    {
        if (_clip == screenRect) return;
        _clip = screenRect;
        _any = false;
    }
}

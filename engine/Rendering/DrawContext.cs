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

    /// <summary>Clips later drawing to a screen rect; null lifts the clip.</summary>
    void SetClip(Rect? screenRect);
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

    /// <summary>GPU batches the desktop batcher would need: a new one at each texture or clip change.</summary>
    public int Batches { get; private set; }

    public readonly List<string> TextsDrawn = new();
    public bool KeepTexts { get; set; }

    public void Clear() { Quads = Triangles = Texts = Batches = 0; _lastTexture = null; _any = false; _clip = null; TextsDrawn.Clear(); }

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
        if (KeepTexts) TextsDrawn.Add(text);
    }

    public void SetClip(Rect? screenRect)
    {
        if (_clip == screenRect) return;
        _clip = screenRect;
        _any = false;
    }
}

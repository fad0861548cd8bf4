namespace Rattlejar.Engine;

/// <summary>One glyph of a shaped line (pixels; y grows downwards from the line's top).</summary>
internal struct ShapedGlyph
{
    public int Codepoint;
    public float Pen;
    public float Advance;
    public float InkX, InkY, InkWidth, InkHeight;
}

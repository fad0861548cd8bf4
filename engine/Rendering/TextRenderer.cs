namespace Rattlejar.Engine;

public enum TextAlignment { Left = 0, Center = 1, Right = 2 }

/// <summary>Text drawn in the world at its object's pose (its anchor point is the pose's position).</summary>
public sealed class TextRenderer : Renderer, ITextTarget
{
    public TextRenderer() : base(RendererKind.Text) { }

    public string Text { get; set; } = "";

    /// <summary>Texts of this renderer's own, one per length, written over in place.</summary>
    private TextBuffers _buffers;

    /// <summary>Longest text <see cref="SetText"/> writes in place (longer ones are made as strings).</summary>
    public const int MaxBufferedLength = 32;

    /// <summary>
    /// Shows <paramref name="chars"/> without making a string for it: the renderer writes them over a text of its own
    /// of that length (made the first time the length is met, or ahead by <see cref="ReserveText"/>). The world pass
    /// reads the characters each frame and its recorded runs compare texts by their contents, so a text written over
    /// in place draws anew. The same characters as shown change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Text.AsSpan())) return;
        if (chars.Length == 0 || chars.Length > MaxBufferedLength) { Text = chars.ToString(); return; }
        Text = _buffers.Write(chars, MaxBufferedLength);
    }

    /// <summary>Makes the texts <see cref="SetText"/> writes over for every length up to <paramref name="maxLength"/>
    /// (capped at <see cref="MaxBufferedLength"/>), so the first texts of those lengths make nothing.</summary>
    public void ReserveText(int maxLength) => _buffers.Reserve(maxLength, MaxBufferedLength);

    /// <summary>Line height in world units.</summary>
    public float FontSize { get; set; } = 1f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>Outline colour and width in world units (0: none).</summary>
    public Color OutlineColor { get; set; } = Color.Black;
    public float OutlineWidth { get; set; }
}

namespace Rattlejar.Engine;

public enum TextAlignment { Left = 0, Center = 1, Right = 2 }

/// <summary>Text drawn in the world at its object's pose (its anchor point is the pose's position).</summary>
public sealed class TextRenderer : Renderer, ITextTarget
{
    public string Text { get; set; } = "";

    /// <summary>Line height in world units.</summary>
    public float FontSize { get; set; } = 1f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>Outline colour and width in world units (0: none).</summary>
    public Color OutlineColor { get; set; } = Color.Black;
    public float OutlineWidth { get; set; }
}

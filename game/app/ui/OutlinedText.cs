namespace Rattlejar.App.UI;

/// <summary>A text that mirrors another (an outline or shadow layer under a face): each frame the copy takes the
/// source's alignment, spacing, size, text, colour and wrapping, each only when it differs.</summary>
public sealed class OutlinedText : Component
{
    public UIText? text;
    public UIText? innerText;

    protected override void Update()
    {
        if (text is null || innerText is null) return;
        if (innerText.Alignment != text.Alignment) innerText.Alignment = text.Alignment;
        if (innerText.LineSpacing != text.LineSpacing) innerText.LineSpacing = text.LineSpacing;
        if (innerText.CharacterSpacing != text.CharacterSpacing) innerText.CharacterSpacing = text.CharacterSpacing;
        if (innerText.FontSize != text.FontSize) innerText.FontSize = text.FontSize;
        if (!string.Equals(innerText.Text, text.Text, StringComparison.Ordinal)) innerText.Text = text.Text;
        if (innerText.Color != text.Color) innerText.Color = text.Color;
        if (innerText.WordWrap != text.WordWrap) innerText.WordWrap = text.WordWrap;
    }
}

namespace Rattlejar.App.UI;

/// <summary>A text that mirrors another (an outline or shadow layer under a face): each frame the copy takes the
/// source's alignment, spacing, size, text, colour and wrapping, each only when it differs. The text's characters are
/// copied into the copy's own (a source showing a number writes its characters over in place, so its text is never
/// kept by reference).</summary>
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
        if (!innerText.Text.AsSpan().SequenceEqual(text.Text)) innerText.SetText(text.Text);
        if (innerText.Color != text.Color) innerText.Color = text.Color;
        if (innerText.WordWrap != text.WordWrap) innerText.WordWrap = text.WordWrap;
    }
}

/*
 * Exposes a text's colour to the base flasher through one overridden property.
 */
namespace Rattlejar.App.UI;

/// <summary>A colour flasher of a text's colour.</summary>
public sealed class TextFlasher : Flasher
{
    public UIText? text;

    public override Color ObjectColor
    {
        // The text is kept once found; without one, reads give white and writes do nothing.
        get => (text ??= GetComponent<UIText>())?.Color ?? Color.White;
        set
        {
            if ((text ??= GetComponent<UIText>()) is { } t) t.Color = value;
        }
    }
}

using System.Globalization;

namespace Rattlejar.App.UI;

/// <summary>Puts group separators into the whole number that a text shows, once, when the component starts.</summary>
public class NumberFormatter : Component
{
    public UIText? text;

    protected override void Start() => FormatNumber();

    private void FormatNumber()
    {
        var t = text ??= GetComponent<UIText>();
        if (t is null) return;
        if (int.TryParse(t.Text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var number))
            t.Text = DisplayUtils.FormatBigNumber(number);
        else
            Log.Warning("Tried to format numeric text that doesn't show an integer");
    }
}

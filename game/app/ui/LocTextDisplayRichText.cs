namespace Rattlejar.App.UI;

/// <summary>A <see cref="LocTextDisplay"/> drawn by a UI text (set by the template; the one on this object when not).</summary>
public class LocTextDisplayRichText : LocTextDisplay
{
    public UIText? text;

    private UIText? Target
    {
        get
        {
            if (!text.Exists()) text = GetComponent<UIText>();
            return text;
        }
    }

    public override string GetDisplayText() => Target?.Text ?? "";

    public override void SetDisplayText(string value)
    {
        var t = Target;
        if (t is null)
        {
            Log.Error($"LocTextDisplayRichText on '{Name}' has no text to show \"{value}\"");
            return;
        }
        t.Text = value;
    }
}

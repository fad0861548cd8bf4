namespace Rattlejar.App.UI;

/// <summary>A <see cref="LocTextDisplay"/> drawn by a world-space text (set by the template; the one on this object when not).</summary>
public class LocTextDisplayWorldText : LocTextDisplay
{
    public TextRenderer? text;

    private TextRenderer? Target
    {
        get
        {
            if (!text.Exists()) text = GetComponent<TextRenderer>();
            return text;
        }
    }

    public override string GetDisplayText() => Target?.Text ?? "";

    public override void SetDisplayText(string value)
    {
        var t = Target;
        if (t is null)
        {
            Log.Error($"LocTextDisplayWorldText on '{Name}' has no text to show \"{value}\"");
            return;
        }
        t.Text = value;
    }
}

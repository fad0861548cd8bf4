namespace Rattlejar.App.UI;

/// <summary>A meter of "a / b" in short numbers (a capped at b) with a fill image at a / b; "0 / 0" and empty without
/// a maximum.</summary>
public class ProgressMeter : Component
{
    public UIText? progressText;
    public Image? fill;
    public int progress;
    public int maxValue;

    public void SetMax(int maxValue)
    {
        this.maxValue = maxValue;
        Redraw();
    }

    public void SetProgress(int progress)
    {
        this.progress = progress;
        Redraw();
    }

    private void Redraw()
    {
        string text;
        float amount;
        if (maxValue <= 0)
        {
            text = "0 / 0";
            amount = 0f;
        }
        else
        {
            text = DisplayUtils.GetShortNumberString(Math.Min(progress, maxValue)) + " / " + DisplayUtils.GetShortNumberString(maxValue);
            amount = progress / (float)maxValue;
        }
        if (progressText is not null) progressText.Text = text;
        if (fill is not null) fill.FillAmount = amount;
    }
}

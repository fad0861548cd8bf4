using Rattlejar.App.Save;

namespace Rattlejar.App.UI;

/// <summary>Colours an image with the player's chosen background colour (or its companion colour), following changes
/// while enabled; with <see cref="keepAlpha"/> the image keeps the alpha it had when enabled.</summary>
public sealed class BGImage : Component
{
    public Image? img;
    public bool keepAlpha;
    public bool useOtherBGColour;
    private float alpha = 1f;
    private Action<int>? _handler;

    protected override void OnEnable()
    {
        img ??= GetComponent<Image>();
        alpha = img?.Color.a ?? 1f;
        SetColour(GameSettings.BGColourIdx);
        GameSettings.OnBGColourChanged += _handler ??= SetColour;
    }

    protected override void OnDisable()
    {
        if (_handler is not null) GameSettings.OnBGColourChanged -= _handler;
    }

    public void SetColour(int colourIdx)
    {
        var data = DisplayData.Instance;
        var c = useOtherBGColour ? data.bgOtherColours[colourIdx] : data.bgColours[colourIdx];
        Log.Info("Setting bg colour " + c);
        if (img is not null) img.Color = keepAlpha ? c.WithAlpha(alpha) : c;
    }
}

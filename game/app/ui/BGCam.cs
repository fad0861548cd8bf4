using Rattlejar.App.Save;

namespace Rattlejar.App.UI;

/// <summary>Colours a camera's background with the player's chosen background colour, following changes while enabled.</summary>
public sealed class BGCam : Component
{
    public Camera? cam;
    private Action<int>? _handler;

    protected override void OnEnable()
    {
        cam ??= GetComponent<Camera>();
        SetColour(GameSettings.BGColourIdx);
        GameSettings.OnBGColourChanged += _handler ??= SetColour;
    }

    protected override void OnDisable()
    {
        if (_handler is not null) GameSettings.OnBGColourChanged -= _handler;
    }

    /// <summary>The background from palette entry <paramref name="colourIdx"/> (outside the palette raises).</summary>
    public void SetColour(int colourIdx)
    {
        var c = DisplayData.GetBGColourFromIdx(colourIdx);
        if (cam is not null) cam.BackgroundColor = c;
    }
}

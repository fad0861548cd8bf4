namespace Rattlejar.App.Media;

/// <summary>The click sound of a button: <see cref="overrideSfx"/> when set, else "buttonPress", played at once.</summary>
public sealed class ButtonClicker : ButtonBehaviour
{
    public const string BUTTON_CLICK_SFX = "buttonPress";

    /// <summary>A sound name of the sound table to play instead (empty: the usual click).</summary>
    public string overrideSfx = "";

    protected override void OnButtonClicked() =>
        SFXController.PlaySfx(string.IsNullOrEmpty(overrideSfx) ? BUTTON_CLICK_SFX : overrideSfx, 0f);
}

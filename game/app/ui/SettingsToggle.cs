using Rattlejar.Toolshed;

namespace Rattlejar.App.UI;

/// <summary>
/// An on/off button of the settings popup: a click flips <see cref="IsOn"/>; writing it shows <see cref="onObject"/>
/// or <see cref="offObject"/> (the other hidden) and raises <see cref="Toggled"/> with the new state.
/// </summary>
public sealed class SettingsToggle : ButtonBehaviour
{
    /// <summary>Alpha of a toggle that takes no clicks.</summary>
    public const float DISABLED_ALPHA = 0.25f;

    public GameObject? onObject;
    public GameObject? offObject;
    public CanvasGroup? _canvasGroup;
    private bool _isOn;

    /// <summary>Raised each time <see cref="IsOn"/> is written, with the value written.</summary>
    public event Action<bool>? Toggled;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            onObject?.SetActive(value);
            offObject?.SetActive(!value);
            Toggled?.Invoke(value);
        }
    }

    /// <summary>Makes the toggle take clicks or not; a toggle that takes none is dimmed.</summary>
    public void SetEnabled(bool enabled)
    {
        if (Button is { } b) b.Interactable = enabled;
        if (_canvasGroup is not null) _canvasGroup.Alpha = enabled ? 1f : DISABLED_ALPHA;
    }

    protected override void OnButtonClicked() => IsOn = !IsOn;
}

using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.App.Shell;

namespace Rattlejar.App.UI;

/// <summary>
/// The hub's settings popup: switches for music, sound effects, notifications and vibration (each acts at once and
/// is stored as its own setting), the background colour, the recovery id, the version, the language button, replaying
/// the tutorial and restoring purchases (offered once the game has a store). Every opening reads the settings afresh;
/// the back key closes it.
/// </summary>
public sealed class SettingsPopup : Component
{
    public SettingsToggle? musicToggle, sfxToggle, notifToggle, hapticsToggle;
    public UIText? recoveryNumber, versionText;
    public Button? restorePurchasesButton;

    /// <summary>One toggle per background colour, in colour-index order.</summary>
    public Toggle[] bgColourToggles = Array.Empty<Toggle>();

    public AnimateInOut? screen;

    /// <summary>Restores purchases; none until the game has a store (the button then hides).</summary>
    public static Func<Task>? RestorePurchasesAsync;

    [ProcessReset]
    private static void ResetStatics() => RestorePurchasesAsync = null;

    private bool _subscribed;
    private BackButtonHandler.HandleBackDelegate? _backHandler;
    private readonly List<Action<bool>> _bgListeners = new();

    protected override void OnEnable()
    {
        restorePurchasesButton?.GameObject.SetActive(RestorePurchasesAsync is not null);
        if (musicToggle is not null) musicToggle.IsOn = GameSettings.Music;
        if (sfxToggle is not null) sfxToggle.IsOn = GameSettings.Sfx;
        if (notifToggle is not null) notifToggle.IsOn = GameSettings.Notifs;
        if (hapticsToggle is not null)
        {
            if (HapticsAvailable)
            {
                hapticsToggle.IsOn = GameSettings.Haptics;
                hapticsToggle.SetEnabled(true);
            }
            else
            {
                hapticsToggle.IsOn = false;
                hapticsToggle.SetEnabled(false);
            }
        }
        if (recoveryNumber is not null) recoveryNumber.Text = FormatRecoveryId(GameSettings.RecoveryID);
        var idx = GameSettings.BGColourIdx;
        if (idx >= 0 && idx < bgColourToggles.Length) bgColourToggles[idx]?.SetIsOnWithoutNotify(true);
        if (versionText is not null) versionText.Text = BuildMetadata.FormattedVersionString;
        BackButtonHandler.AddHandler(_backHandler ??= TryHandleBackButton);
        if (!_subscribed) Subscribe();
    }

    protected override void OnDisable()
    {
        if (_backHandler is not null) BackButtonHandler.RemoveHandler(_backHandler);
    }

    /// <summary>Once, after the first opening: each switch writes its setting from then on.</summary>
    private void Subscribe()
    {
        _subscribed = true;
        if (sfxToggle is not null) sfxToggle.Toggled += OnSFXToggled;
        if (musicToggle is not null) musicToggle.Toggled += OnMusicToggled;
        if (notifToggle is not null) notifToggle.Toggled += OnNotifsToggled;
        if (hapticsToggle is not null) hapticsToggle.Toggled += OnHapticsToggled;
        for (var i = 0; i < bgColourToggles.Length; i++)
        {
            var t = bgColourToggles[i];
            if (t is null) continue;
            Action<bool> listener = _ => OnBGColourToggled(t);
            _bgListeners.Add(listener);
            t.OnValueChanged.AddListener(listener);
        }
    }

    /// <summary>The id in four groups of four characters joined by "-" (shorter ids: the groups they fill).</summary>
    public static string FormatRecoveryId(string id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        var parts = new List<string>(4);
        for (var i = 0; i < id.Length && parts.Count < 4; i += 4) parts.Add(id.Substring(i, Math.Min(4, id.Length - i)));
        return string.Join("-", parts);
    }

    public void OnSFXToggled(bool isOn) => GameSettings.Sfx = isOn;
    public void OnMusicToggled(bool isOn) => GameSettings.Music = isOn;
    public void OnNotifsToggled(bool isOn) => GameSettings.Notifs = isOn;
    /// <summary>Writes the haptics setting; where the device can't vibrate the switch only shows off and the stored
    /// choice is kept for a device that can.</summary>
    public void OnHapticsToggled(bool isOn)
    {
        if (HapticsAvailable) GameSettings.Haptics = isOn;
    }

    /// <summary>Vibration can be felt: the game offers it and the device has a vibrator (the desktop has none).</summary>
    public static bool HapticsAvailable => Haptics.AreHapticsAvailable() && Platform.Device.ApiLevel > 0;

    /// <summary>A colour toggle switched on stores its index (which recolours the background); one switched off
    /// stores nothing.</summary>
    public void OnBGColourToggled(Toggle toggle)
    {
        if (toggle is null || !toggle.IsOn) return;
        var idx = Array.IndexOf(bgColourToggles, toggle);
        if (idx >= 0) GameSettings.BGColourIdx = idx;
    }

    /// <summary>Replays the tutorial round.</summary>
    public void ReplayTutorial()
    {
        var app = AppManager.Instance;
        if (app is null) { Log.Error("There is no app manager to start the tutorial"); return; }
        app.LoadGameTutorialFromHub();
    }

    /// <summary>Restores purchases; the button takes no clicks while the store works.</summary>
    public async void RestorePurchases()
    {
        var restore = RestorePurchasesAsync;
        if (restore is null) return;
        if (restorePurchasesButton is not null) restorePurchasesButton.Interactable = false;
        try { await restore(); }
        catch (Exception e) { Log.Exception(e); }
        finally
        {
            if (restorePurchasesButton.Exists()) restorePurchasesButton!.Interactable = true;
        }
    }

    public bool TryHandleBackButton()
    {
        screen?.AnimateOut();
        return true;
    }

    /// <summary>The close button.</summary>
    public void Close() => screen?.AnimateOut();
}

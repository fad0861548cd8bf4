/*
 * Opens the settings popup from the hub's couch screen and checks each control against both the
 * popup and the stored preference. OpenSettings starts the host and taps the settings button;
 * Reopen closes the popup with the back key and shows it again, so that its controls have to be
 * read back from GameSettings. Preferences, GameSettings and the platform device are static, so
 * anything the popup reads while opening must be set up through OpenSettings' callback.
 */
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Engine;
using Rattlejar.Tests.App.Shell;

namespace Rattlejar.Tests.App.Hub;

/// <summary>The settings popup opened from the hub's settings button: each switch acts at once, is stored, and reads
/// back after the stored values are read from disk again; vibration where the device has none; the colour toggles;
/// the recovery id; the back key.</summary>
public sealed class SettingsPopupTests
{
    private static HubScreens Screens => HubManager.Instance!.screens!;

    /// <summary>
    /// The callback runs after the hub is up but before the tap, so the popup sees its changes on
    /// first opening. The caller takes over the host and must dispose it.
    /// </summary>
    private static (AppHost a, SettingsPopup popup) OpenSettings(Action? beforeOpen = null)
    {
        var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        beforeOpen?.Invoke();
        a.Tap(Screens.couchScreen!.Transform.Find(HubScene.SETTINGS_BUTTON)!.GameObject.RectTransform!);
        var view = Screens.settingsPopup!.AnimateInstance!;
        Assert.True(a.Host.StepUntil(() => view.IsAnimatedIn, 120));
        return (a, view.GetComponent<SettingsPopup>()!);
    }

    /// <summary>
    /// Needs the popup open on entry. It waits until the popup is inactive before showing it again,
    /// otherwise the second wait could pass on the old showing.
    /// </summary>
    private static void Reopen(AppHost a, SettingsPopup popup)
    {
        a.Host.PressBack();
        a.Host.Step();
        Assert.True(a.Host.StepUntil(() => !popup.GameObject.ActiveSelf, 120));
        Screens.ShowSettingsScreen();
        Assert.True(a.Host.StepUntil(() => popup.screen!.IsAnimatedIn, 120));
    }

    public static TheoryData<string, string> Switches => new()
    {
        { "music", GameSettings.MUSIC_KEY },
        { "sfx", GameSettings.SFX_KEY },
        { "notifs", GameSettings.NOTIFS_KEY },
        { "haptics", GameSettings.HAPTICS_KEY },
    };

    /// <summary>
    /// The last arm takes "haptics" and any other name, so a new entry in Switches needs its own
    /// arm or it would test the haptics toggle.
    /// </summary>
    private static SettingsToggle Toggle(SettingsPopup p, string which) => which switch
    {
        "music" => p.musicToggle!,
        "sfx" => p.sfxToggle!,
        "notifs" => p.notifToggle!,
        _ => p.hapticsToggle!,
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_acts_at_once_is_stored_and_reads_back_from_disk_after_reopening(string which, string key)
    {
        var (a, popup) = OpenSettings();
        // A tuple can't be deconstructed into a using declaration, so this second variable is what
        // disposes the host at the end of the test.
        using var _ = a;
        var heard = new List<(string, bool)>();
        // Subscribed after the popup has opened, so the list holds only what the tap causes.
        GameSettings.MusicToggled += on => heard.Add(("music", on));
        GameSettings.SfxToggled += on => heard.Add(("sfx", on));
        var toggle = Toggle(popup, which);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.onObject!.ActiveSelf && !toggle.offObject!.ActiveSelf);

        a.Tap(toggle.GameObject.RectTransform!);
        Assert.False(toggle.IsOn);
        Assert.True(!toggle.onObject.ActiveSelf && toggle.offObject.ActiveSelf);
        // The default of 1 is the opposite of the expected value, so a 0 can only come from a
        // stored setting, not from a missing key.
        Assert.Equal(0, Preferences.GetInt(key, 1));
        // The music and sound players hear of it at once, through the settings' events.
        if (which is "music" or "sfx") Assert.Equal([(which, false)], heard);
        else Assert.Empty(heard);

        // From disk, as the next start reads it, and shown off when the popup opens again.
        Preferences.Reset();
        Assert.Equal(0, Preferences.GetInt(key, 1));
        Reopen(a, popup);
        Assert.False(Toggle(popup, which).IsOn);
    }

    [Fact]
    public void Where_the_device_cannot_vibrate_the_switch_shows_off_dimmed_and_leaves_the_stored_choice_alone()
    {
        // A Level of 0 stands for a device without vibration and must be set before the popup
        // opens, when the toggle takes its look from it.
        var (a, popup) = OpenSettings(() => ((FakeDevice)Platform.Device).Level = 0);
        using var _ = a;
        var haptics = popup.hapticsToggle!;
        Assert.False(haptics.IsOn);
        Assert.False(haptics.Button!.Interactable);
        Assert.Equal(SettingsToggle.DISABLED_ALPHA, haptics._canvasGroup!.Alpha);
        // The button is not interactable, so the tap must change neither the toggle nor the stored
        // choice.
        a.Tap(haptics.GameObject.RectTransform!);
        Assert.False(haptics.IsOn);
        Reopen(a, popup);
        Assert.True(GameSettings.Haptics); // the player's choice waits for a device that can vibrate
    }

    [Fact]
    public void The_third_colour_stores_index_two_once_and_the_recovery_id_shows_in_groups_of_four()
    {
        // Sixteen characters make four full groups joined by three dashes. The id is stored before
        // opening so the popup shows it and not another one.
        var (a, popup) = OpenSettings(() => Preferences.SetString(GameSettings.RECOVERYID_KEY, "abcdfghjkmnpqrtv"));
        using var _ = a;
        Assert.Equal("abcd-fghj-kmnp-qrtv", popup.recoveryNumber!.Text);
        Assert.True(popup.bgColourToggles[0].IsOn);
        var changes = new List<int>();
        GameSettings.OnBGColourChanged += changes.Add;
        a.Tap(popup.bgColourToggles[2].GameObject.RectTransform!);
        // Tapping the third toggle also turns the first one off, so two toggles change but only
        // one event, carrying index 2, may be raised.
        Assert.Equal([2], changes); // the first toggle going off stores nothing
        Assert.Equal(2, GameSettings.BGColourIdx);
        // After reopening, the toggles have to match the stored index, so the third is on and the
        // first is off.
        Reopen(a, popup);
        Assert.True(popup.bgColourToggles[2].IsOn);
        Assert.False(popup.bgColourToggles[0].IsOn);
        Assert.Equal(Rattlejar.App.Shell.BuildMetadata.FormattedVersionString, popup.versionText!.Text);
    }

    [Fact]
    public void The_back_key_closes_the_settings_before_the_hub_sees_it()
    {
        var (a, popup) = OpenSettings();
        using var _ = a;
        a.Host.PressBack();
        a.Host.Step();
        Assert.True(a.Host.StepUntil(() => !popup.GameObject.ActiveSelf, 120));
        // The quit question is only instantiated when it is shown, so null means the back key was
        // used up by the settings popup and didn't reach the hub.
        Assert.Null(Screens.quitQuestionPopup!.AnimateInstance);
        Assert.False(popup.restorePurchasesButton!.GameObject.ActiveSelf); // no store in the game yet
    }

    /// <summary>
    /// Groups are cut from the left and a dash goes only between groups: ten characters give 4, 4
    /// and 2, while four or none give no dash at all.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("abcd", "abcd")]
    [InlineData("abcdefgh", "abcd-efgh")]
    [InlineData("abcdefghij", "abcd-efgh-ij")]
    public void Recovery_ids_of_other_lengths_show_the_groups_they_fill(string id, string shown) =>
        Assert.Equal(shown, SettingsPopup.FormatRecoveryId(id));
}

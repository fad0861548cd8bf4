/*
 * Builds a private copy of the game's content with French added, then drives the real language
 * popup through an AppHost reading that copy. The constructor must finish patching before the test
 * makes its host, because the host is given the folder as its content root. The test then follows
 * one path: hub, settings popup, language popup, a tap on French, and a close and reopen. Texts,
 * toggles, the coin count and the stored preference are read through static managers such as
 * HubManager and Localization, which the running host fills.
 */
using Rattlejar.App.Hub;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Tests.App.Shell;

namespace Rattlejar.Tests.App.Hub;

/// <summary>
/// The language popup and its button over the game's content with a second language added for the test (French, a
/// few terms; the rest falls back to English): one row per language, made once; picking one relocalises every
/// visible text at once, numbers follow its culture, and the button shows the new language's own name.
/// </summary>
public sealed class LanguagePopupTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so runs going on at the same time don't
    /// patch or delete each other's content.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "rattlejar-lang-" + Guid.NewGuid().ToString("N"));

    public LanguagePopupTests()
    {
        // The patches below go into the copy; written to the build output, they would leak French
        // into other tests that read the same content.
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content"), _content);
        var loc = Path.Combine(_content, "Localization");
        File.WriteAllText(Path.Combine(loc, "Languages.json"),
            """[{"name":"English","code":"en","culture":"en-US"},{"name":"French","code":"fr","culture":"fr-FR"}]""");
        File.WriteAllText(Path.Combine(loc, "fr.json"),
            """{"HUB/PLAY":"JOUER","SETTINGS/TITLE":"Réglages","SETTINGS/MUSIC":"Musique","LANGUAGE/TITLE":"Langue","HUB/SETTINGS":"Réglages"}""");
        var display = Path.Combine(_content, "StaticDataAssets", "DisplayData.json");
        var text = File.ReadAllText(display);
        const string english = """{"languageId": "English", "nativeName": "English"}""";
        // Replace returns the text unchanged when it finds no match, so this check makes a
        // reformatted DisplayData.json fail here and not later as a missing French row.
        Assert.Contains(english, text);
        // Puts the French entry straight after the English one inside the same JSON array, so both
        // keep their own nativeName.
        File.WriteAllText(display, text.Replace(english, english + """, {"languageId": "French", "nativeName": "Français"}"""));
    }

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; that leaves a stray temp
        // folder but doesn't fail the test. Other exceptions still surface.
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }

    /// <summary>
    /// Recurses into each subfolder, creating the target before copying into it, since File.Copy
    /// doesn't make directories.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)));
    }

    private static HubScreens Screens => HubManager.Instance!.screens!;

    private static string Label(Transform button) => button.Find("Label")!.GetComponent<UIText>()!.Text;

    [Fact]
    public void Picking_a_language_relocalises_every_shown_text_and_the_popup_is_made_once_with_one_row_per_language()
    {
        // Disposed at the end of the test method, before xUnit calls Dispose on the class, so the
        // host is gone when its content folder is deleted.
        using var a = new AppHost(termsAccepted: true, tutorialDone: true, contentRoot: _content);
        a.ToHub();
        Assert.Equal("English", Localization.CurrentLanguage);
        // Found once and kept: the same label is read again after the switch, which shows that the
        // existing text changed and was not rebuilt.
        var play = Screens.couchScreen!.Transform.Find(HubScene.PLAY_BUTTON)!;
        Assert.Equal("PLAY", Label(play));
        a.Tap(Screens.couchScreen.Transform.Find(HubScene.SETTINGS_BUTTON)!.GameObject.RectTransform!);
        var settings = Screens.settingsPopup!.AnimateInstance!;
        Assert.True(a.Host.StepUntil(() => settings.IsAnimatedIn, 120));
        var button = settings.Transform.Find(SettingsTemplates.LANGUAGE_BUTTON)!;
        Assert.Equal("English", button.GetComponent<LanguageSelectionButton>()!.languageText!.Text);

        a.Tap(button.GameObject.RectTransform!);
        var popup = LanguageSelectPopup.instance!;
        Assert.True(a.Host.StepUntil(() => popup.animator!.IsAnimatedIn, 120));
        Assert.Same(AppManager.InitScene, popup.GameObject.Scene); // outlives the hub
        Assert.Equal(["English", "French"], popup.Options.Select(o => o.Language));
        Assert.Equal(["English", "Français"], popup.Options.Select(o => o.langText!.Text));
        Assert.Equal([true, false], popup.Options.Select(o => o.toggle!.IsOn));
        Assert.True(a.Log.Has(LogLevel.Info, "English True") && a.Log.Has(LogLevel.Info, "French False"));

        a.Tap(popup.Options[1].GameObject.RectTransform!);
        Assert.Equal("French", Localization.CurrentLanguage);
        Assert.Equal("JOUER", Label(play)); // behind the popups, but shown
        Assert.Equal("Réglages", settings.Transform.Find("Panel/Ribbon/Title")!.GetComponent<UIText>()!.Text);
        Assert.Equal("Musique", settings.Transform.Find("Panel/Music/Label")!.GetComponent<UIText>()!.Text);
        Assert.Equal("Langue", popup.Transform.Find("Panel/Ribbon/Title")!.GetComponent<UIText>()!.Text);
        Assert.Equal("Français", button.GetComponent<LanguageSelectionButton>()!.languageText!.Text);
        // The culture decides the grouping: 1234 under "N0" is "1,234" in en-US but is split by a
        // space character in fr-FR. The expected text is formatted from the live balance, so the
        // test doesn't depend on the starting coins.
        Assert.Equal(Rattlejar.Economy.CurrencyController.GetCurrencyAmount(Rattlejar.Economy.CurrencyType.Coins).ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("fr-FR")), FindCoins().Text); // numbers follow the language
        Assert.Equal([false, true], popup.Options.Select(o => o.toggle!.IsOn));
        Assert.Equal("French", Preferences.GetString(Localization.LanguagePrefsKey));

        // Closed and shown again: the same popup, its rows not built again.
        LanguageSelectPopup.Close();
        Assert.True(a.Host.StepUntil(() => !popup.GameObject.ActiveSelf, 120));
        LanguageSelectPopup.Show();
        Assert.Same(popup, LanguageSelectPopup.instance);
        Assert.Equal(2, popup.Options.Count);
        // Counts the row components in the hierarchy, hidden ones included, since a duplicate row
        // could exist without being in Options.
        Assert.Equal(2, popup.GetComponentsInChildren<LanguageOption>(includeInactive: true).Count());
    }

    private static UIText FindCoins()
    {
        var canvas = GameObject.Find("HubCanvas")!.Transform;
        return canvas.Find(HubScene.TOP_BAR + "/Currencies/Coins/Count")!.GetComponent<UIText>()!;
    }
}

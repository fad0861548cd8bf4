/*
 * Runs Localization and the Localize component on a small content folder that the constructor
 * writes for each test, with a language list and one term file per language. A test first makes a
 * HeadlessHost over that folder, then in most cases calls Localization.Initialize before choosing
 * a language or translating. The term files differ on purpose: German lacks ONLY/EN, so fallback
 * can be seen. A language change can also switch the culture, so the old cultures are kept at
 * construction and put back in Dispose. RtlFix is tested by itself at the end.
 */
using System.Globalization;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Data;

public sealed class LocalizationTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "rattlejar-tests", "loc-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor and the test, so both cultures are taken
    /// before a language switch can change them.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo? _defaultCulture = CultureInfo.DefaultThreadCurrentCulture;
    private HeadlessHost? _host;

    public LocalizationTests()
    {
        var dir = Path.Combine(_content, "Localization");
        Directory.CreateDirectory(dir);
        // The name is what SetLanguage takes, the code names the term file, and the culture sets
        // the number format.
        File.WriteAllText(Path.Combine(dir, "Languages.json"),
            "[{\"name\":\"English\",\"code\":\"en\",\"culture\":\"en-GB\",\"rightToLeft\":false}," +
            "{\"name\":\"German\",\"code\":\"de\",\"culture\":\"de-DE\",\"rightToLeft\":false}," +
            "{\"name\":\"Arabic\",\"code\":\"ar\",\"culture\":\"ar-SA\",\"rightToLeft\":true}]");
        File.WriteAllText(Path.Combine(dir, "en.json"),
            "{\"DAILY/TIME_LEFT\":\"{DAYS}d {HOURS}h left\",\"HUB/PLAY\":\"Play\",\"ONLY/EN\":\"English only\"}");
        File.WriteAllText(Path.Combine(dir, "de.json"), "{\"DAILY/TIME_LEFT\":\"Noch {DAYS} T {HOURS} Std\",\"HUB/PLAY\":\"Spielen\"}");
        File.WriteAllText(Path.Combine(dir, "ar.json"), "{\"HUB/PLAY\":\"\u0627\u0644\u0639\u0628\"}");
    }

    /// <summary>
    /// The host is also kept in the field, so Dispose ends it even if a test doesn't. Tests that
    /// hold it in a using dispose it twice, so a second Dispose must do no harm.
    /// </summary>
    private HeadlessHost Host() => _host = new HeadlessHost(new HostOptions { ContentRoot = _content });

    public void Dispose()
    {
        _host?.Dispose();
        CultureInfo.CurrentCulture = _culture;
        // Switching the language also sets the default culture of new threads; later tests run on such threads.
        CultureInfo.DefaultThreadCurrentCulture = _defaultCulture;
        // A folder that can't be deleted, for instance because a file in it is still open, is left
        // behind rather than failing the test.
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("English", "HUB/PLAY", "Play")]
    [InlineData("German", "HUB/PLAY", "Spielen")]
    [InlineData("German", "ONLY/EN", "English only")]    // missing in German: English
    [InlineData("German", "NOT/THERE", "NOT/THERE")]     // missing everywhere: the key
    public void Translations_fall_back_to_english_then_to_the_key(string language, string term, string expected)
    {
        using var h = Host();
        Localization.Initialize();
        Localization.SetLanguage(language);
        Assert.Equal(expected, Localization.Translate(term));
    }

    [Fact]
    public void Feature_files_add_terms_in_name_order_and_a_broken_one_loses_only_itself()
    {
        // Extra files for a language go in a folder named by its code, beside en.json. b-shop is
        // written before a-mail, so the order of creation isn't the order of names. HUB/PLAY goes
        // from "Play" in en.json to "Start" and then "Go".
        var en = Path.Combine(_content, "Localization", "en");
        Directory.CreateDirectory(en);
        File.WriteAllText(Path.Combine(en, "b-shop.json"), "{\"SHOP/TITLE\":\"Shop\",\"HUB/PLAY\":\"Go\"}");
        File.WriteAllText(Path.Combine(en, "a-mail.json"), "{\"MAIL/TITLE\":\"Mail\",\"HUB/PLAY\":\"Start\"}");
        File.WriteAllText(Path.Combine(en, "c-broken.json"), "{\"BROKEN/ONE\":");
        using var h = Host();
        // The capture must be open before the terms are loaded, or the error about the broken file
        // would be missed.
        using var log = Log.Capture();
        Localization.Initialize();
        Localization.SetLanguage("English");
        Assert.Equal("Shop", Localization.Translate("SHOP/TITLE"));
        Assert.Equal("Mail", Localization.Translate("MAIL/TITLE"));
        Assert.Equal("Go", Localization.Translate("HUB/PLAY"));          // the later file wins
        Assert.Equal("English only", Localization.Translate("ONLY/EN")); // the main file is kept
        // The broken file gives no terms, so this one falls through to its key.
        Assert.Equal("BROKEN/ONE", Localization.Translate("BROKEN/ONE"));
        Assert.True(log.HasContaining(LogLevel.Error, "c-broken.json"));
    }

    [Fact]
    public void Named_parameters_are_filled_and_unknown_ones_kept()
    {
        using var h = Host();
        Localization.Initialize();
        // A null from the callback means the parameter is unknown, and its placeholder stays in
        // the text, braces included. ParametersOf passes over {not a param}, a brace pair with
        // spaces inside.
        var text = Localization.Translate("DAILY/TIME_LEFT", p => p == "DAYS" ? "3" : null);
        Assert.Equal("3d {HOURS}h left", text);
        Assert.Equal(new[] { "DAYS", "HOURS" }, Localization.ParametersOf("{DAYS}d {HOURS}h {not a param}"));
    }

    [Fact]
    public void Choice_is_saved_raises_the_event_and_switches_the_culture_when_asked()
    {
        using var h = Host();
        Localization.ChangesCulture = true;
        Localization.Initialize();
        var heard = new List<string>();
        Localization.LanguageChanged += heard.Add;

        Assert.True(Localization.SetLanguage("German"));
        // A name that isn't in the list returns false, raises no event and leaves "German" as the
        // saved choice.
        Assert.False(Localization.SetLanguage("Klingon"));

        Assert.Equal(new[] { "German" }, heard);
        Assert.Equal("German", Preferences.GetString(Localization.LanguagePrefsKey));
        // ToString is given no culture, so the dots between the groups come from the current
        // culture, which the switch set to de-DE.
        Assert.Equal("1.234.567", 1234567.ToString("N0"));
    }

    [Fact]
    public void A_saved_language_is_picked_again_at_the_next_start()
    {
        // The saved choice lives in the data folder, so both hosts get the same one. The first is
        // disposed before the second starts, and the second before the finally block deletes the
        // folder.
        var data = Path.Combine(Path.GetTempPath(), "rj-keep-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new HeadlessHost(new HostOptions { ContentRoot = _content, DataFolder = data }))
            {
                Localization.Initialize();
                Localization.SetLanguage("German");
            }
            using var next = new HeadlessHost(new HostOptions { ContentRoot = _content, DataFolder = data });
            Localization.Initialize();
            Assert.Equal("German", Localization.CurrentLanguage);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// Case is ignored, and a code with a region falls back to its language, so "de-AT" finds
    /// German. The list is searched without a call to Initialize, so the lookup can't depend on
    /// one.
    /// </summary>
    [Theory]
    [InlineData("en", "English")]
    [InlineData("DE", "German")]
    [InlineData("de-AT", "German")]
    [InlineData("fr", null)]
    public void Languages_are_found_by_code(string code, string? name)
    {
        using var h = Host();
        Assert.Equal(name, Localization.FindLanguageByCode(code)?.name);
    }

    [Fact]
    public void Run_time_translations_override_the_loaded_ones()
    {
        using var h = Host();
        Localization.Initialize();
        // The term is in none of the files, so without this call Translate would give back the
        // key.
        Localization.SetTranslation("MAIL/SERVER/SUBJECT", "English", "Hello!");
        Assert.Equal("Hello!", Localization.Translate("MAIL/SERVER/SUBJECT"));
    }

    private sealed class Label : Component, ITextTarget
    {
        public string Text { get; set; } = "";
    }

    private sealed class Level : Component, ILocalizationParamsProvider
    {
        public string Days = "5";
        /// <summary>
        /// Null for other names leaves their placeholders to other providers or in the text. "07"
        /// is a string, so its leading zero is kept.
        /// </summary>
        public string? GetParameterValue(string param) => param == "DAYS" ? Days : param == "HOURS" ? "07" : null;
    }

    [Fact]
    public void The_localiser_writes_its_target_asks_its_providers_and_follows_language_changes_only_while_on()
    {
        using var h = Host();
        Localization.Initialize();
        var go = new GameObject("label");
        var label = go.AddComponent<Label>();
        go.AddComponent<Level>();
        var loc = go.AddComponent<Localize>();
        loc.Term = "DAILY/TIME_LEFT";
        loc.OnLocalize();
        Assert.Equal("5d 07h left", label.Text);

        // No call to OnLocalize follows: the component hears the change itself and asks its
        // provider again for the German text.
        Localization.SetLanguage("German");
        Assert.Equal("Noch 5 T 07 Std", label.Text);

        // While off, the component leaves the custom text alone when the language changes. A
        // forced call writes all the same and returns true, now in English.
        loc.IsOn = false;
        label.Text = "custom";
        Localization.SetLanguage("English");
        Assert.Equal("custom", label.Text);
        Assert.True(loc.OnLocalize(force: true));
        Assert.Equal("5d 07h left", label.Text);
    }

    [Fact]
    public void A_pooled_label_localised_again_at_each_enable_allocates_nothing()
    {
        using var h = Host();
        Localization.Initialize();
        var go = new GameObject("count");
        var label = go.AddComponent<Label>();
        var loc = go.AddComponent<Localize>();
        loc.Term = "HUB/PLAY";
        // One round goes before the measurement, so that costs of the first run, such as JIT
        // compilation, aren't counted.
        go.SetActive(false);
        go.SetActive(true);
        // The counter covers this thread alone, so work on other threads can't disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            go.SetActive(false);
            go.SetActive(true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Play", label.Text);

        // Positive control: a term with parameters builds its text each time.
        go.AddComponent<Level>();
        // Level was added after the last enable, yet the text below has its values, so providers
        // can't be looked up only when the label is enabled.
        loc.Term = "DAILY/TIME_LEFT";
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) loc.OnLocalize();
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before > 0);
        Assert.Equal("5d 07h left", label.Text);
    }

    /// <summary>
    /// Alef doesn't join to the letter after it, which is why lam takes its initial form. Reversing
    /// character by character would turn 12 into 21, so the digits move to the front as one group.
    /// </summary>
    [Fact]
    public void Arabic_is_joined_into_presentation_forms_and_reversed_keeping_digits_in_order()
    {
        // "الب" + " 12": alef (isolated), lam (initial), beh (final) -> reversed.
        var fixedText = RtlFix.Fix("\u0627\u0644\u0628 12");
        Assert.Equal("12 \uFE90\uFEDF\uFE8D", fixedText);
        // Lam-alef becomes one ligature.
        Assert.Equal("\uFEFB", RtlFix.Shape("\u0644\u0627"));
        // Text without right-to-left letters is untouched.
        Assert.Equal("Play 123", RtlFix.Fix("Play 123"));
    }
}


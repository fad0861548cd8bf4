/*
 * Checks which fallback fonts hang on the two base faces as the language changes.
 * FontLibrary.FontFilesOverride stands in for the system's list of fonts: System fills it with
 * copied files, and Loader then adds the component, gives it its fonts and name lists and steps
 * one frame so that it starts. System has to come before Loader, because the start already
 * searches for the final fallback. Tests then change the language, through the static
 * UpdateFontsForLanguages or the localisation service, and read the outcome as a string of names
 * from Table and a count of log lines from Loads.
 */
using Rattlejar.App.Media;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.Media;

/// <summary>
/// The fallback rules per language over a fake list of system fonts: copies of the DejaVu faces under the names the
/// loader searches for ("SF-Pro" for Cyrillic, "NotoSansCJK-Regular" for Chinese, "NotoSerif-Bold" as the final
/// fallback) and the game's own Japanese and Korean fonts; there is no Arabic font.
/// </summary>
public sealed class FallbackFontLoaderTests : IDisposable
{
    private const string Dejavu = "/usr/share/fonts/truetype/dejavu/";
    private const string Final = "NotoSerif-Bold";
    private readonly GameHost _game;
    private readonly string _fonts;

    public FallbackFontLoaderTests() : this(null) { }

    private FallbackFontLoaderTests(string? contentRoot)
    {
        _game = new GameHost(contentRoot);
        _fonts = Path.Combine(Application.PersistentDataPath, "fonts");
    }

    public void Dispose() => _game.Dispose();

    private LogCapture Log => _game.Log;

    /// <summary>Copies a DejaVu face under <paramref name="relative"/> in the fake font folder.</summary>
    private string Copy(string relative, string face = "DejaVuSans.ttf")
    {
        var path = Path.Combine(_fonts, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(Dejavu + face, path, overwrite: true);
        return path;
    }

    /// <summary>The fake system: the usual fonts unless told otherwise.</summary>
    private void System(bool cyrillic = true, bool final = true, bool chinese = true)
    {
        // Ubuntu-R heads the list yet appears in no expected table: a font has to match a name,
        // and being first isn't enough.
        var files = new List<string> { Copy("misc/Ubuntu-R.ttf") };
        if (chinese) files.Add(Copy("cjk/NotoSansCJK-Regular.ttf"));
        files.Add(Copy("game/GameJapanese.ttf"));
        files.Add(Copy("game/GameKorean.ttf"));
        if (final) files.Add(Copy("final/" + Final + ".ttf", "DejaVuSans-Bold.ttf"));
        if (cyrillic) files.Add(Copy("latin/SF-Pro.ttf"));
        FontLibrary.FontFilesOverride = files;
    }

    /// <summary>A loader with fresh base faces of its own, started (its first frame run).</summary>
    private FallbackFontLoader Loader()
    {
        // The fields are set after AddComponent but before the step, since the first frame runs
        // the start, which needs them. The base faces are made anew because the loader changes
        // their Fallbacks, and a shared face would carry fonts from one test to the next.
        var loader = new GameObject("Fonts").AddComponent<FallbackFontLoader>();
        loader.baseFont = FontLibrary.FromFiles("Base", new[] { Dejavu + "DejaVuSerif.ttf" });
        loader.baseBoldFont = FontLibrary.FromFiles("BaseBold", new[] { Dejavu + "DejaVuSerif-Bold.ttf" });
        loader.japaneseFallbackNames = new[] { "GameJapanese" };
        loader.koreanFallbackNames = new[] { "GameKorean" };
        loader.arabicFallbackNames = new[] { "GameArabic" };
        _game.Step();
        return loader;
    }

    /// <summary>
    /// Gives the fallback names in order, joined by commas, or an empty string when there are none;
    /// it also fails the test if the two base faces differ.
    /// </summary>
    private static string Table(FallbackFontLoader l)
    {
        var regular = string.Join(",", l.baseFont!.Fallbacks.Select(f => f.Name));
        Assert.Equal(regular, string.Join(",", l.baseBoldFont!.Fallbacks.Select(f => f.Name))); // the bold face follows
        return regular;
    }

    /// <summary>
    /// Compares whole lines, so SF-Pro isn't counted for a longer name that starts the same.
    /// </summary>
    private int Loads(string name) => Log.Lines(LogLevel.Info).Count(l => l == "Loaded fallback font: " + name);

    [Fact]
    public void Starting_appends_the_final_fallback_and_leaves_a_language_without_rules_alone()
    {
        System();
        var l = Loader();
        Assert.Equal(Final, Table(l));
        Assert.Equal(Final, l.finalFallbackFont!.Name);
        Assert.Null(l.curLanguageFont);
        Assert.Equal(1, Loads(Final));
        Assert.Empty(Log.Lines(LogLevel.Exception));
    }

    /// <summary>
    /// The table keeps one language font ahead of the final fallback. A language that takes the
    /// same font, or has no rule, leaves it in place with no new load: Russian&gt;Turkish loads
    /// SF-Pro once. Russian&gt;Chinese (Traditional)&gt;Russian takes SF-Pro out and loads it
    /// again, hence SF-Pro:2, while the game's own Japanese font comes back after Korean with its
    /// count still 1.
    /// </summary>
    [Theory]
    // languages chosen in turn -> the fallback table, and how often each font file was loaded ("name:count")
    [InlineData("Russian", "SF-Pro," + Final, "SF-Pro:1")]
    [InlineData("Russian>Turkish", "SF-Pro," + Final, "SF-Pro:1")]
    [InlineData("Russian>Japanese", "GameJapanese," + Final, "SF-Pro:1,GameJapanese:1")]
    [InlineData("Japanese>English", "GameJapanese," + Final, "GameJapanese:1")]
    [InlineData("Japanese>Japanese", "GameJapanese," + Final, "GameJapanese:1")]
    [InlineData("Japanese>Korean>Japanese", "GameJapanese," + Final, "GameJapanese:1,GameKorean:1")]
    [InlineData("Russian>English>French", "SF-Pro," + Final, "SF-Pro:1")]
    [InlineData("Chinese (Simplified)>Chinese (Traditional)", "NotoSansCJK-Regular," + Final, "NotoSansCJK-Regular:1")]
    [InlineData("Russian>Chinese (Traditional)>Russian", "SF-Pro," + Final, "SF-Pro:2,NotoSansCJK-Regular:1")]
    [InlineData("Korean>Chinese (Simplified)", "NotoSansCJK-Regular," + Final, "GameKorean:1,NotoSansCJK-Regular:1")]
    [InlineData("Russian>", "SF-Pro," + Final, "SF-Pro:1")]
    public void Each_language_puts_its_font_at_the_head_of_the_table(string languages, string table, string loads)
    {
        System();
        var l = Loader();
        // Split turns "Russian>" into "Russian" and an empty string, so an empty language is
        // passed too and must change nothing.
        foreach (var language in languages.Split('>')) FallbackFontLoader.UpdateFontsForLanguages(language);
        Assert.Equal(table, Table(l));
        foreach (var pair in loads.Split(','))
        {
            var (name, count) = (pair.Split(':')[0], int.Parse(pair.Split(':')[1]));
            Assert.Equal((name, count), (name, Loads(name)));
        }
        Assert.Empty(Log.Lines(LogLevel.Exception));
    }

    [Fact]
    public void The_games_own_font_logs_its_loading_and_a_language_without_a_font_logs_a_type_load_error()
    {
        System(cyrillic: false, final: false); // (the final fallback's name is on the Cyrillic list too)
        var l = Loader();
        FallbackFontLoader.UpdateFontsForLanguages("Japanese");
        Assert.True(Log.Has(LogLevel.Info, "Loading fallback font from assets: GameJapanese"));
        Assert.Equal("GameJapanese", Table(l));

        FallbackFontLoader.UpdateFontsForLanguages("Arabic"); // the game's Arabic font is nowhere
        Assert.True(Log.Has(LogLevel.Exception, "TypeLoadException: Couldn't load required falback font for language: Arabic"));
        Assert.Equal("", Table(l)); // the Japanese font went before the search
        Assert.Null(l.curLanguageFont);

        // A failed search leaves the loader usable: the next language with a font fills the empty
        // table.
        FallbackFontLoader.UpdateFontsForLanguages("Chinese (Simplified)");
        Assert.Equal("NotoSansCJK-Regular", Table(l));
        FallbackFontLoader.UpdateFontsForLanguages("Russian"); // no Cyrillic font
        Assert.True(Log.Has(LogLevel.Exception, "TypeLoadException: Couldn't load required falback font for language: Russian"));
        Assert.Equal("", Table(l));
    }

    [Fact]
    public void Without_a_final_fallback_the_error_is_logged_and_the_language_rules_still_work()
    {
        System(final: false);
        var l = Loader();
        Assert.True(Log.Has(LogLevel.Exception, "TypeLoadException: Couldn't load fallback font"));
        Assert.Equal("", Table(l));
        Assert.Null(l.finalFallbackFont);
        FallbackFontLoader.UpdateFontsForLanguages("Turkish");
        Assert.Equal("SF-Pro", Table(l));
    }

    [Fact]
    public void Disabling_takes_both_fonts_out_and_enabling_brings_back_neither_but_the_next_language_change_adds_one()
    {
        System();
        var l = Loader();
        FallbackFontLoader.UpdateFontsForLanguages("Russian");
        l.GameObject.SetActive(false);
        Assert.Equal("", Table(l));
        Assert.Null(l.curLanguageFont);
        Assert.Null(l.finalFallbackFont);
        l.GameObject.SetActive(true);
        // Two frames give the enabled loader time to add something, and it must not. The language
        // change below then adds SF-Pro alone, without the final fallback.
        _game.Step(2);
        Assert.Equal("", Table(l));
        FallbackFontLoader.UpdateFontsForLanguages("Turkish");
        Assert.Equal("SF-Pro", Table(l));
    }

    [Fact]
    public void A_font_is_the_first_listed_file_whose_path_holds_the_exact_name_and_unreadable_files_are_passed_over()
    {
        // The broken file comes first and its path holds SF-Pro, so the search tries it, logs a
        // warning and goes on to the next match.
        var broken = Path.Combine(_fonts, "a", "SF-Pro-Broken.ttf");
        Directory.CreateDirectory(Path.GetDirectoryName(broken)!);
        File.WriteAllText(broken, "not a font");
        var first = Copy("b/SF-Pro-Display.ttf");
        var second = Copy("c/SF-Pro.ttf", "DejaVuSans-Bold.ttf");
        FontLibrary.FontFilesOverride = new[] { broken, first, second };

        var font = FallbackFontLoader.TryLoadFont("SF-Pro");
        Assert.NotNull(font);
        // The font takes the name it was searched by, not the name of its file.
        Assert.Equal("SF-Pro", font!.Name);
        Assert.Equal([first], font.Files);
        Assert.Contains(Log.Lines(LogLevel.Warning), w => w.StartsWith("Couldn't read the font file " + broken, StringComparison.Ordinal));
        // "SF-Pro.ttf" is no part of "SF-Pro-Display.ttf", so this search passes the first file
        // and finds the second.
        Assert.Equal([second], FallbackFontLoader.TryLoadFont("SF-Pro.ttf")!.Files);
        Assert.Null(FallbackFontLoader.TryLoadFont("sf-pro")); // case counts
        Assert.Null(FallbackFontLoader.TryLoadFont(""));
        Assert.Null(FallbackFontLoader.TryLoadFont("Arial"));
    }

    [Fact]
    public void The_loader_follows_the_localisation_services_language_changes()
    {
        var content = Path.Combine(Path.GetTempPath(), "rattlejar-tests", "fonts-content-" + Guid.NewGuid().ToString("N"));
        var dir = Path.Combine(content, "Localization");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Languages.json"),
            """[{"name":"English","code":"en","culture":"en-US"},{"name":"Russian","code":"ru","culture":"ru-RU"}]""");
        File.WriteAllText(Path.Combine(dir, "en.json"), "{}");
        File.WriteAllText(Path.Combine(dir, "ru.json"), "{}");
        try
        {
            // This second instance brings its own host on the content folder above. It is disposed
            // at the end of the try block, before finally deletes that folder.
            using var t = new FallbackFontLoaderTests(content);
            t.System();
            Localization.Initialize();
            // Russian is set before the loader exists, so the loader has to take up the current
            // language when it starts, not just wait for a change.
            Localization.SetLanguage("Russian");
            var l = t.Loader(); // starts on Russian
            Assert.Equal("SF-Pro," + Final, Table(l));
            Localization.SetLanguage("English");
            Assert.Equal("SF-Pro," + Final, Table(l)); // no rule for English: the font stays
            // Clears the earlier load of SF-Pro from the log, so the count below covers just the
            // return to Russian, which finds the font still in place.
            t.Log.Clear();
            Localization.SetLanguage("Russian");
            Assert.Equal(0, t.Loads("SF-Pro"));
        }
        finally { Directory.Delete(content, true); }
    }
}

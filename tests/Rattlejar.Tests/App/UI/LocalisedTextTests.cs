/*
 * Checks how a label made from a term fills its {NAME} placeholders, follows language changes and
 * gives way to text written straight into it, and how a term passes through JSON. The constructor
 * writes a small two-language content folder and Dispose removes it. A test that shows a label
 * calls Start first, which opens the host on that folder and selects English, and then Text to
 * make the label. Language is chosen through static calls, so a switch reaches labels already on
 * the canvas without touching them.
 */
using System.Globalization;
using System.Numerics;
using Rattlejar.App.UI;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.UI;

/// <summary>Texts that show terms with parameters, over a content folder of two languages made for the test.</summary>
public sealed class LocalisedTextTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every case a folder of its
    /// own.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "rattlejar-loc-" + Guid.NewGuid().ToString("N"));

    public LocalisedTextTests()
    {
        var dir = Directory.CreateDirectory(Path.Combine(_content, "Localization")).FullName;
        File.WriteAllText(Path.Combine(dir, "Languages.json"),
            """[{"name":"English","code":"en","culture":"en-US"},{"name":"French","code":"fr","culture":"fr-FR"}]""");
        File.WriteAllText(Path.Combine(dir, "en.json"),
            """{"SHOP/TITLE":"Shop","EVENT/STAGE":"Stage {LEVEL} of {TOTAL}","DAILY/TIME_LEFT":"{DAYS}d {HOURS}:{MINUTES}"}""");
        // French has no DAILY/TIME_LEFT, so tests of that term have to stay in English.
        File.WriteAllText(Path.Combine(dir, "fr.json"), """{"SHOP/TITLE":"Boutique","EVENT/STAGE":"Étape {LEVEL} sur {TOTAL}"}""");
    }

    public void Dispose()
    {
        // A folder that cannot be deleted for an I/O reason is left behind rather than failing a
        // test whose checks passed.
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }

    private GameHost Start()
    {
        var game = new GameHost(_content);
        Localization.Initialize();
        // The language is picked by name so that the expected strings do not hang on whichever one
        // Initialize starts with. The caller disposes the returned host.
        Localization.SetLanguage("English");
        return game;
    }

    private static LocTextDisplayRichText Text(string term) =>
        UiKit.LocText(GameHost.MakeCanvas().Transform, "Text", term, Vector2.Zero, new Vector2(600, 100), 40f, Color.White);

    [Fact]
    public void Parameters_set_without_relocalising_show_at_the_next_localisation_and_keep_one_entry_per_key()
    {
        using var game = Start();
        var t = Text("EVENT/STAGE");
        Assert.Equal("Stage {LEVEL} of {TOTAL}", t.Text); // no values yet: left as written

        t.SetParameterValue("LEVEL", 2, false);
        Assert.Equal("Stage {LEVEL} of {TOTAL}", t.Text);
        // The second LEVEL overwrites the 2 already stored. Only the call passing true rewrites
        // the text, and it uses both stored values, giving "Stage 3 of 10".
        t.SetParameterValue("LEVEL", 3, false);
        t.SetParameterValue("TOTAL", 10, true);
        Assert.Equal("Stage 3 of 10", t.Text);
        Assert.Equal(new[] { "LEVEL:3", "TOTAL:10" }, t.Parameters.Select(p => p.key + ":" + p.value));

        Assert.Equal("3", t.GetParameterValue("LEVEL"));
        Assert.Null(t.GetParameterValue("level")); // keys compare exactly
        Assert.Null(t.GetParameterValue("CHANCE"));

        // No parameter is set again here: the label fills the French pattern from the values it
        // kept.
        Localization.SetLanguage("French");
        Assert.Equal("Étape 3 sur 10", t.Text);
    }

    [Fact]
    public void A_written_text_survives_a_language_change_and_an_empty_term_switches_the_previous_one_back_on()
    {
        using var game = Start();
        var t = Text("SHOP/TITLE");
        Assert.Equal("Shop", t.Text);
        Assert.Equal("SHOP/TITLE", t.LocTerm);

        t.Text = "Sale!";
        Localization.SetLanguage("French");
        Assert.Equal("Sale!", t.Text);

        // An empty term does not blank the label. It drops the written "Sale!" and returns to
        // SHOP/TITLE, read in the language now in force, hence "Boutique".
        t.LocTerm = "";
        Assert.Equal("Boutique", t.Text);
        Assert.Equal("SHOP/TITLE", t.LocTerm);

        t.LocTerm = "EVENT/STAGE";
        t.SetParameterValue("LEVEL", "1", false);
        t.SetParameterValue("TOTAL", "4", true);
        Localization.SetLanguage("English");
        Assert.Equal("Stage 1 of 4", t.Text);
    }

    [Fact]
    public void Whole_number_parameters_are_written_plainly_whatever_the_culture()
    {
        using var game = Start();
        // French formatting would group the digits of 1234567, so a value written with the current
        // culture would show here. The game language stays English, which keeps the pattern the
        // same.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        var t = Text("EVENT/STAGE");
        t.SetParameterValue("LEVEL", -1234567, false);
        t.SetParameterValue("TOTAL", 12345, true);
        Assert.Equal("Stage -1234567 of 12345", t.Text);
    }

    [Theory]
    [InlineData(1, 3, 5, "1d 03:05")]
    [InlineData(0, 0, 59, "0d 00:59")]
    [InlineData(12, 23, 0, "12d 23:00")]
    public void A_countdown_sets_days_hours_and_minutes(int days, int hours, int minutes, string shown)
    {
        using var game = Start();
        var t = Text("DAILY/TIME_LEFT");
        // The 42 seconds are dropped, not rounded: 59 minutes 42 seconds shows as 00:59. Hours and
        // minutes are padded to two digits, days are not.
        DisplayUtils.SetParamsForTimeSpan(t, new TimeSpan(days, hours, minutes, 42));
        Assert.Equal(shown, t.Text);
        Assert.Equal(new[] { "DAYS", "HOURS", "MINUTES" }, t.Parameters.Select(p => p.key));
    }

    [Fact]
    public void A_term_is_saved_under_its_field_name()
    {
        var term = new LocTerm("DAILY/TIME_LEFT");
        Assert.Equal("""{"_term":"DAILY/TIME_LEFT"}""", JsonContract.ToJson(term));
        Assert.Equal("MAIL_CONTENT/SERVER/SUBJECT", JsonContract.FromJson<LocTerm>("""{"_term":"MAIL_CONTENT/SERVER/SUBJECT"}""")!.Term);
        // JSON without the field yields an empty term, not null.
        Assert.Equal("", JsonContract.FromJson<LocTerm>("{}")!.Term);
        term.SetTerm("SHOP/TITLE");
        Assert.Equal("SHOP/TITLE", term.Term);
    }
}

/*
 * Checks the lookup tables behind the interface, in two ways. Most lookup tests first swap the
 * loaded table's contents for a small fixture with duplicates and gaps, then run deferred lookups
 * against it, so the expected values don't depend on shipped data. The other tests read or alter
 * the tables as loaded, including a full cross-check against enums, atlases, translations and the
 * toy catalogue. The tables are reached through shared instances, so each test makes its own game
 * host before it reads or changes them.
 */
using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Art;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.UI;

/// <summary>The display tables: their lookups and errors, the currency name terms, the languages' own names, the
/// background palette and the settings' tie to it, the crossover titles, and the tables as shipped.</summary>
public class DisplayDataTests
{
    private const string ArabicName = "العربية";

    private static readonly Color Red = Color.Hex("#FF0000"), Green = Color.Hex("#00FF00"), Blue = Color.Hex("#0000FF");

    /// <summary>The loaded table with its contents replaced by a small one with repeated and missing entries.</summary>
    private static void UseFixtureTable()
    {
        // The local builders fill in just the fields the tests read; icons are left unset.
        static DisplayData.CurrencyDisplayInfo Currency(CurrencyType type, string singular, string plural) =>
            new() { type = type, singularTerm = new LocTerm(singular), pluralTerm = new LocTerm(plural) };
        static DisplayData.RankDisplayInfo Rank(ToyRank rank, Color color) => new() { rank = rank, rankColor = color };
        static DisplayData.LanguageDisplayInfo Language(string id, string name) => new() { languageId = id, nativeName = name };

        var d = DisplayData.Instance;
        // Gems appears twice with different terms to show which record wins; Lives and Socks are
        // absent so that asking for them fails.
        d.currencyInfo = new[] { Currency(CurrencyType.Gems, "GEM_FIRST", "GEMS_FIRST"), Currency(CurrencyType.Coins, "COIN", "COINS"), Currency(CurrencyType.Gems, "GEM_SECOND", "GEMS_SECOND") };
        // C is listed twice with different colours, and ranks B and S are left out for the failure
        // cases.
        d.rankDisplayInfos = new[] { Rank(ToyRank.C, Red), Rank(ToyRank.A, Blue), Rank(ToyRank.C, Green) };
        d.languageDisplayInfos = new[] { Language("English", "English"), Language("Arabic", ArabicName), Language("French", "Français"), Language("Arabic", "second") };
        // Two colours each, so index 1 is the last valid one and index 2 is the first that fails.
        d.bgColours = new[] { Red, Green };
        d.bgOtherColours = new[] { Blue, Red };
    }

    /// <summary>
    /// Each row holds a name for the failure text, a deferred lookup, the exact error type and the
    /// message, or null where the message isn't checked. The lookups are delegates because they
    /// must run after the fixture is in place.
    /// </summary>
    public static TheoryData<string, Func<object>, Type, string?> Failures => new()
    {
        { "currency none", () => DisplayData.GetCurrencyDisplayInfo(CurrencyType.None), typeof(ArgumentException), "No display info for currency type" },
        { "currency not in the table", () => DisplayData.GetCurrencyDisplayInfo(CurrencyType.Lives), typeof(ArgumentException), "No display info for currency type" },
        { "term of a currency not in the table", () => DisplayData.GetCurrencyTerm(CurrencyType.Socks, 2), typeof(ArgumentException), "No display info for currency type" },
        { "rank B", () => DisplayData.GetRankDisplayInfo(ToyRank.B), typeof(ArgumentException), "No display info for rank" },
        { "rank S", () => DisplayData.GetRankDisplayInfo(ToyRank.S), typeof(ArgumentException), "No display info for rank" },
        { "unknown language", () => DisplayData.GetNativeNameForLanguage("Klingon"), typeof(ArgumentException), "No display info for language: Klingon" },
        { "language ids are exact", () => DisplayData.GetNativeNameForLanguage("english"), typeof(ArgumentException), "No display info for language: english" },
        { "empty language id", () => DisplayData.GetNativeNameForLanguage(""), typeof(ArgumentException), "No display info for language: " },
        { "colour one past the end", () => DisplayData.GetBGColourFromIdx(2), typeof(IndexOutOfRangeException), null },
        { "negative colour", () => DisplayData.GetBGColourFromIdx(-1), typeof(IndexOutOfRangeException), null },
        { "companion colour one past the end", () => DisplayData.GetOtherBGColourFromIdx(2), typeof(IndexOutOfRangeException), null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_table_without_the_asked_entry_raises_with_its_message(string name, Func<object> lookup, Type error, string? message)
    {
        using var game = new GameHost();
        UseFixtureTable();
        var e = Record.Exception(lookup);
        // Compares the exact type, so a subclass such as ArgumentOutOfRangeException would not
        // pass for ArgumentException.
        Assert.True(e is not null && e.GetType() == error, $"{name}: {e?.GetType().Name ?? "no error"}");
        if (message is not null) Assert.Equal(message, e!.Message);
    }

    /// <summary>
    /// Rows of name, deferred lookup and expected value. Where the fixture repeats a key, the
    /// expected value comes from the earlier record: C gives red, not the green of the later entry.
    /// </summary>
    public static TheoryData<string, Func<object>, object> Finds => new()
    {
        { "the first of two currency records", () => DisplayData.GetCurrencyDisplayInfo(CurrencyType.Gems).singularTerm.Term, "GEM_FIRST" },
        { "the first of two rank records", () => DisplayData.GetRankDisplayInfo(ToyRank.C).rankColor, Red },
        { "another rank", () => DisplayData.GetRankDisplayInfo(ToyRank.A).rankColor, Blue },
        { "a left-to-right name as written", () => DisplayData.GetNativeNameForLanguage("French"), "Français" },
        { "Arabic, right-to-left fixed, from the first record", () => DisplayData.GetNativeNameForLanguage("Arabic"), Localization.FixRtl(ArabicName) },
        { "the last colour", () => DisplayData.GetBGColourFromIdx(1), Green },
        { "the last companion colour", () => DisplayData.GetOtherBGColourFromIdx(1), Red },
    };

    [Theory]
    [MemberData(nameof(Finds))]
    public void Lookups_take_the_first_matching_record(string name, Func<object> lookup, object expected)
    {
        using var game = new GameHost();
        UseFixtureTable();
        // Equals is called on the boxed expected value, so strings and colours are compared by
        // content.
        Assert.True(expected.Equals(lookup()), name);
    }

    [Fact]
    public void The_arabic_name_is_made_drawable_and_differs_from_the_stored_text()
    {
        using var game = new GameHost();
        UseFixtureTable();
        var shown = DisplayData.GetNativeNameForLanguage("Arabic");
        Assert.NotEqual(ArabicName, shown);
        // Joined into presentation forms and laid out for a left-to-right renderer.
        Assert.All(shown, c => Assert.InRange(c, '\uFE70', '\uFEFF'));
        // Equal length means each stored letter became one drawn form, with none merged or
        // dropped.
        Assert.Equal(ArabicName.Length, shown.Length);
    }

    /// <summary>
    /// The singular covers zero and negative amounts as well: the switch to the plural lies between
    /// 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(-3, "CURRENCY/COIN", "Coin")]
    [InlineData(0, "CURRENCY/COIN", "Coin")]
    [InlineData(1, "CURRENCY/COIN", "Coin")]
    [InlineData(2, "CURRENCY/COINS", "Coins")]
    [InlineData(5000, "CURRENCY/COINS", "Coins")]
    public void Only_more_than_one_takes_the_plural_term(int quantity, string term, string english)
    {
        using var game = new GameHost();
        // Reads the loaded table, not the fixture, so the term keys must also have English text.
        var got = DisplayData.GetCurrencyTerm(CurrencyType.Coins, quantity);
        Assert.Equal(term, got.Term);
        Assert.Equal(english, Localization.GetTranslation(got.Term, "English"));
    }

    [Fact]
    public void Start_up_ties_the_background_setting_to_the_palette()
    {
        using var game = new GameHost();
        var count = DisplayData.Instance.bgColours.Length;
        // An index equal to the palette's length is one past its last entry, the smallest value
        // that is too large.
        Preferences.SetInt(GameSettings.BG_COLOUR_IDX_KEY, count);
        Assert.Equal(count, GameSettings.BGColourIdx);          // not tied yet: the palette is unknown to the settings

        // Runs the start-up hooks of this phase by hand; from here on the setting knows how many
        // colours exist.
        LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.BeforeSceneLoad);
        // Pairs of stored and read index. Anything outside 0 to count - 1 reads as 0, including
        // negatives, so the value can be used to index the palette directly, as the last assertion
        // in the loop does.
        foreach (var (stored, reads) in new[] { (0, 0), (count - 1, count - 1), (count, 0), (99, 0), (-4, 0) })
        {
            Preferences.SetInt(GameSettings.BG_COLOUR_IDX_KEY, stored);
            Assert.True(reads == GameSettings.BGColourIdx, $"stored {stored}");
            Assert.Equal(DisplayData.Instance.bgColours[reads], DisplayData.GetBGColourFromIdx(GameSettings.BGColourIdx));
        }
        // The tie reads the table each time, so it follows a changed table.
        DisplayData.Instance.bgColours = DisplayData.Instance.bgColours[..2];
        // With the table cut to two entries, index 2 is now out of range and reads as 0.
        Preferences.SetInt(GameSettings.BG_COLOUR_IDX_KEY, 2);
        Assert.Equal(0, GameSettings.BGColourIdx);
    }

    [Fact]
    public void A_missing_title_logs_and_gives_a_fresh_empty_record()
    {
        using var game = new GameHost();
        var data = VantorGameData.Instance;
        // Takes one title out of the table so that a lookup of a real enum value misses.
        data.gameInfos = data.gameInfos.Where(g => g.game != VantorGame.Orbitwatch).ToArray();

        var info = VantorGameData.GetInfoForGame(VantorGame.Orbitwatch);
        Assert.True(game.Log.Has(LogLevel.Error, "No info found for game: Orbitwatch"));
        // The fallback record doesn't echo the title asked for: its game field reads Plumtoe, so
        // callers can't use that field to recognise a miss. Null and empty logo paths are treated
        // alike here.
        Assert.Equal(("", VantorGame.Plumtoe, "", "", 0),
            (info.name, info.game, info.logo.atlasResourcesPath ?? "", info.logo.spriteName ?? "", info.toyIds.Length));
        // Writing to the fallback must not leak into the next miss or into the table, which is why
        // a new record is needed each time.
        info.name = "changed by a caller";
        Assert.Equal("", VantorGameData.GetInfoForGame(VantorGame.Orbitwatch).name);
        Assert.DoesNotContain(info, VantorGameData.Games);

        // A number outside the enum is handled like a missing title, and prints as its digits in
        // the log.
        VantorGameData.GetInfoForGame((VantorGame)77);
        Assert.True(game.Log.Has(LogLevel.Error, "No info found for game: 77"));

        // Repeated titles: the first record wins.
        var first = new VantorGameInfo { name = "First", game = VantorGame.Lumira };
        data.gameInfos = new[] { first, new VantorGameInfo { name = "Second", game = VantorGame.Lumira } };
        Assert.Same(first, VantorGameData.GetInfoForGame(VantorGame.Lumira));
        // Duplicates are skipped by the lookup but stay in the list.
        Assert.Equal(2, VantorGameData.Games.Count);
    }

    /// <summary>
    /// Follows a sprite reference to the actual sprite; a missing atlas gives null instead of an
    /// exception, so callers can assert on it.
    /// </summary>
    private static Sprite? Resolve(ResourcesSprite s) => Resources.Load<SpriteAtlas>(s.atlasResourcesPath)?.GetSprite(s.spriteName);

    [Fact]
    public void The_shipped_tables_cover_every_currency_rank_language_and_title()
    {
        using var game = new GameHost();
        foreach (var type in Enum.GetValues<CurrencyType>().Where(t => t != CurrencyType.None))
        {
            var info = DisplayData.GetCurrencyDisplayInfo(type);
            Assert.True(Resolve(info.iconSprite) is not null && Resolve(info.iconSpriteSm) is not null, $"{type} icon {info.iconSprite}");
            Assert.Equal(UiAtlas.Path, info.iconSprite.atlasResourcesPath);
            // Identical keys would make one coin and many coins read the same.
            Assert.NotEqual(info.singularTerm.Term, info.pluralTerm.Term);
            foreach (var term in new[] { info.singularTerm.Term, info.pluralTerm.Term })
                Assert.True(Localization.GetTranslation(term, "English") is { Length: > 0 }, $"{type}: no English text for {term}");
        }
        // The minus one leaves out None, which has no record. Counting distinct types also catches
        // a record whose type is None, since the loop above would not see it.
        Assert.Equal(Enum.GetValues<CurrencyType>().Length - 1, DisplayData.Instance.currencyInfo.Select(c => c.type).Distinct().Count());
        Assert.Equal(UiAtlas.Heart, DisplayData.GetCurrencyDisplayInfo(CurrencyType.Lives).iconSprite.spriteName);

        foreach (var rank in Enum.GetValues<ToyRank>())
        {
            var info = DisplayData.GetRankDisplayInfo(rank);
            // Compares by identity: the table must lead to the very sprite the rank atlas names
            // for this rank.
            Assert.Same(Resources.Load<SpriteAtlas>(RankAtlas.Path)!.GetSprite(RankAtlas.SpriteName(rank)), Resolve(info.iconSprite));
            Assert.Equal(RankAtlas.ColorOf(rank).ToHex(), info.rankColor.ToHex());
        }

        foreach (var language in Localization.AllLanguages)
            Assert.False(string.IsNullOrEmpty(DisplayData.GetNativeNameForLanguage(language.name)), language.name);

        var d = DisplayData.Instance;
        Assert.True(d.bgColours.Length >= 4, "too few background colours");
        // Both palettes are read with the same index, so the companion list must be at least as
        // long or a valid setting could run off its end.
        Assert.True(d.bgOtherColours.Length >= d.bgColours.Length, "a background colour without its companion");
        Assert.Equal(d.bgColours.Length, d.bgColours.Select(c => c.ToHex()).Distinct().Count());
        // Full alpha throughout: these colours fill the area behind everything else.
        Assert.All(d.bgColours.Concat(d.bgOtherColours), c => Assert.Equal(1f, c.a));

        var logos = Resources.Load<SpriteAtlas>(GameLogoAtlas.Path)!;
        foreach (var title in Enum.GetValues<VantorGame>())
        {
            // The lookup would hide a duplicate by taking the first, so uniqueness is checked on
            // the list itself.
            Assert.Single(VantorGameData.Games, g => g.game == title);
            var info = VantorGameData.GetInfoForGame(title);
            Assert.False(string.IsNullOrWhiteSpace(info.name), title.ToString());
            Assert.Same(logos.GetSprite(GameLogoAtlas.SpriteName(title)), Resolve(info.logo));
            // Needed beside the identity check, which two nulls would pass.
            Assert.NotNull(Resolve(info.logo));
            var fromCatalogue = ToyData.Instance.toys.Where(t => t.game == title).Select(t => t.id);
            // Both sides are sorted first, so the order of ids is free but a missing, extra or
            // repeated id fails.
            Assert.Equal(fromCatalogue.OrderBy(x => x, StringComparer.Ordinal), info.toyIds.OrderBy(x => x, StringComparer.Ordinal));
        }
        Assert.Equal(VantorGameData.Games.Count, VantorGameData.Games.Select(g => g.name).Distinct().Count());
        // A failed title lookup logs instead of throwing, so an empty error log is part of the
        // proof.
        Assert.Empty(game.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_logo_loads_through_its_counted_atlas_and_is_freed_with_the_last_user()
    {
        using var game = new GameHost();
        var logo = VantorGameData.GetInfoForGame(VantorGame.Neonrun).logo;
        var load = logo.LoadAsync();
        var sprite = game.Await(load, 60);
        Assert.NotNull(sprite);
        Assert.True(AtlasLibrary.IsLoaded(GameLogoAtlas.Path));
        // One unload balances the one load above; with no other user left, the atlas itself goes.
        logo.Unload();
        Assert.False(AtlasLibrary.IsLoaded(GameLogoAtlas.Path));
    }
}

/*
 * Checks how the whole player record is loaded, repaired and saved through
 * PlayerProgressController. The stored form is a JSON object with two parallel lists, stateKeys
 * and stateData, where each data entry is itself a JSON text for one feature. Most tests store a
 * record, load it, then compare the log, the live feature states and the text of the next save
 * with known records from SaveRecords. Damage to the record as a whole resets all features, while
 * damage inside one slot resets just that feature. The log level and message tell which of these
 * paths was taken, so the tests check them as closely as the data.
 */
using System.Text.Json.Nodes;
using Rattlejar.App.Save;
using Rattlejar.Engine;
using static Rattlejar.Tests.App.Save.SaveRecords;

namespace Rattlejar.Tests.App.Save;

public sealed class PlayerProgressTests : IDisposable
{
    private readonly SaveHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// This property hides the engine's Log type inside the class, which is why the debug switch
    /// below is reached as Engine.Log.
    /// </summary>
    private LogCapture Log => _h.Log;

    private static string Missing(string key) => "No data found for key " + key + ". Resetting";

    /// <summary>The stored record after one more save.</summary>
    private static string SavedAgain()
    {
        // The save overwrites the stored text, so a test that checks what was stored earlier must
        // do so before calling this.
        PlayerProgressController.SavePlayerProgress();
        return SaveHost.Stored;
    }

    [Fact]
    public void A_new_player_gets_every_starting_record_saved_at_once_in_the_fixed_order()
    {
        PlayerProgressController.LoadPlayerProgress();

        // No save has been asked for here: the load itself stores the starting record.
        Assert.Equal(NewPlayer, SaveHost.Stored);
        Assert.True(Log.Has(LogLevel.Info, "Resetting player data"));
        // The whole list is compared, so this fixes one warning for each key, their order, and
        // that there are no others.
        Assert.Equal(Keys.Select(Missing), Log.Lines(LogLevel.Warning));
        Assert.Equal(0, Log.Count(LogLevel.Exception));
        Assert.Equal(Keys, PlayerProgress.SaverKeys);

        // The next start reads it back without resetting anything, and writes the same text again.
        _h.Restart();
        PlayerProgressController.LoadPlayerProgress();
        Assert.Equal(0, Log.Count(LogLevel.Warning));
        Assert.Equal(NewPlayer, SavedAgain());
    }

    [Fact]
    public void A_populated_record_reads_back_to_the_same_states_and_writes_the_same_text()
    {
        SaveHost.Store(Record(PopulatedNullable()));
        PlayerProgressController.LoadPlayerProgress();

        Assert.Equal(0, Log.Count(LogLevel.Warning) + Log.Count(LogLevel.Exception));
        Assert.Equal((5120, 289, 8800, 23, 412), (PlayerScores.ScoreState.weeklyHighScore, PlayerScores.ScoreState.weekHighscoreSet,
            PlayerScores.ScoreState.allTimeHighScore, PlayerScores.ScoreState.allTimeBiggestMatch, PlayerScores.ScoreState.totalPlays));
        Assert.True(PlayerEvents.HasDoneEvent("TOS_Accepted"));
        // At info level a load line gives just the summary of a feature's text, so the expected
        // line is built from the same summary.
        foreach (var (key, data) in PopulatedPairs)
            Assert.True(Log.Has(LogLevel.Info, "Loading save data '" + key + "': " + SaveLogText.Summary(data)), key);

        // Quotes and backslashes inside a feature's text come back unchanged; the stored form escapes them as \" and \\.
        Assert.Equal(Populated, SavedAgain());
        Assert.Equal(PopulatedPairs.ToDictionary(p => p.key, p => p.data), CurrentTexts());
    }

    [Fact]
    public void Changes_through_the_features_reach_the_stored_record_at_the_next_save()
    {
        SaveHost.Store(Populated);
        PlayerProgressController.LoadPlayerProgress();
        // 6000 beats the weekly 5120 but not the all-time 8800. The host's clock stands in week
        // 290, so the week moves on from 289, and plays go from 412 to 413.
        PlayerScores.SubmitScore(6000);
        PlayerScores.SubmitMatch(30);
        // Moves the clocks from 12:00:00 and 1000 to 12:01:30 and 1090, the stamp expected on the
        // new event.
        _h.Pass(TimeSpan.FromSeconds(90));
        PlayerEvents.DoEvent("HasSeenDailyInfo");

        Assert.Equal(Populated, SaveHost.Stored); // nothing saved by itself
        var expected = Populated
            .Replace("""{\"weeklyHighScore\":5120,\"weekHighscoreSet\":289,\"allTimeHighScore\":8800,\"allTimeBiggestMatch\":23,\"totalPlays\":412}""",
                     """{\"weeklyHighScore\":6000,\"weekHighscoreSet\":290,\"allTimeHighScore\":8800,\"allTimeBiggestMatch\":30,\"totalPlays\":413}""")
            .Replace("""\"_secondsSinceBoot\":5312}}]}""",
                     """\"_secondsSinceBoot\":5312}},{\"key\":\"HasSeenDailyInfo\",\"time\":{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T12:01:30.0000000Z\"},\"_secondsSinceBoot\":1090}}]}""");
        // Replace returns the text unchanged when it finds nothing, so this catches search texts
        // that no longer match the record.
        Assert.NotEqual(Populated, expected);
        Assert.Equal(expected, SavedAgain());
    }

    [Fact]
    public void The_save_and_load_lines_give_size_and_hash_and_the_whole_text_only_at_debug_level()
    {
        SaveHost.Store(Populated);
        PlayerProgressController.LoadPlayerProgress();
        // Drops the lines of the load, so that what follows sees the lines of the save alone.
        Log.Clear();
        PlayerProgressController.SavePlayerProgress();

        // Logged in cyan: the colour tag wraps the whole line.
        var line = Assert.Single(Log.Entries, e => e.Message.Contains("Player Data Saved: ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.Level);
        // The length is written with comma groups whatever the machine's culture, so 12345 would
        // appear as 12,345.
        Assert.Matches("^<color=\"#00FFFF\">Player Data Saved: " + Populated.Length.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) +
                       " characters, hash [0-9a-f]{8}</color>$", line.Message);
        // Looks for pieces of escaped JSON in all entries, so a feature's text can't slip into
        // another line at this level.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("lifeState\\\"", StringComparison.Ordinal) || e.Message.Contains("{\\\"", StringComparison.Ordinal));

        // The hash tells records apart and is the same for the same text in every run (a golden value).
        Assert.Equal("0 characters, hash 811c9dc5", SaveLogText.Summary(""));
        Assert.Equal("2 characters, hash 977eb84b", SaveLogText.Summary("{}"));
        // 412 and 413 have the same length, so the summaries can differ only in the hash.
        Assert.NotEqual(SaveLogText.Summary(Populated), SaveLogText.Summary(Populated.Replace("412", "413")));

        // The switch is static and would carry over into other tests, so the finally block turns
        // it off even when an assertion fails.
        Engine.Log.DebugEnabled = true;
        try
        {
            Log.Clear();
            PlayerProgressController.SavePlayerProgress();
            Assert.True(Log.Has(LogLevel.Debug, "Player Data Saved: " + Populated));
            _h.Restart();
            PlayerProgressController.LoadPlayerProgress();
            Assert.True(Log.Has(LogLevel.Debug, "Loading save data 'scoreState': " + PopulatedPairs[1].data));
        }
        finally { Engine.Log.DebugEnabled = false; }
    }

    /// <summary>
    /// The rows fail in different ways: no JSON at all, a cut text, a list or a string as the root,
    /// and an object whose stateKeys isn't a list.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"stateKeys\":[\"scoreState\"")]
    [InlineData("[\"scoreState\"]")]
    [InlineData("{\"stateKeys\":\"scoreState\",\"stateData\":[]}")]
    [InlineData("\"player\"")]
    public void An_unreadable_record_resets_every_feature_and_saves_the_fresh_one(string stored)
    {
        SaveHost.Store(stored);
        PlayerProgressController.LoadPlayerProgress();

        Assert.True(Log.Has(LogLevel.Warning, "Failed to load player data from disk"));
        // One exception for the record as a whole, not one for each feature.
        Assert.Equal(1, Log.Count(LogLevel.Exception));
        Assert.True(Log.Has(LogLevel.Info, "Resetting player data"));
        // The damaged text has already been replaced, without a further save.
        Assert.Equal(NewPlayer, SaveHost.Stored);
    }

    [Theory]
    [InlineData("5")]
    [InlineData("{\"lifeProgress\":1}")]
    [InlineData("[\"x\"]")]
    [InlineData("true")]
    public void A_slot_that_is_not_a_text_resets_only_its_feature(string slot)
    {
        // Swaps the quoted text of scoreState, the second pair, for a bare JSON value. The record
        // around it still parses, so just this slot is bad.
        var record = Populated.Replace(Q(PopulatedPairs[1].data), slot, StringComparison.Ordinal);
        // Guards the replacement: if Q escaped the text differently from the record, nothing would
        // be found and the test would load an undamaged record.
        Assert.NotEqual(Populated, record);
        SaveHost.Store(record);
        PlayerProgressController.LoadPlayerProgress();

        Assert.False(Log.Has(LogLevel.Warning, "Failed to load player data from disk"));
        Assert.True(Log.HasContaining(LogLevel.Exception, "Invalid data string"));
        Assert.Equal(0, PlayerScores.ScoreState.totalPlays);
        var kept = PopulatedPairs.Where(p => p.key != "scoreState").ToDictionary(p => p.key, p => p.data);
        Assert.Equal(kept, CurrentTexts().Where(p => p.Key != "scoreState").ToDictionary(p => p.Key, p => p.Value));
    }

    /// <summary>A feature text as the stored record holds it: a JSON string.</summary>
    private static string Q(string text) => System.Text.Json.JsonSerializer.Serialize(text, Engine.JsonContract.Options);

    [Fact]
    public void A_stored_json_null_resets_every_feature_without_a_load_failure()
    {
        // The text null is valid JSON, so reading succeeds and gives no record. Each feature then
        // takes the missing key path.
        SaveHost.Store("null");
        PlayerProgressController.LoadPlayerProgress();

        Assert.False(Log.Has(LogLevel.Warning, "Failed to load player data from disk"));
        Assert.Equal(Keys.Select(Missing), Log.Lines(LogLevel.Warning));
        Assert.Equal(NewPlayer, SaveHost.Stored);
    }

    [Fact]
    public void Lists_of_unequal_length_reset_all_fifteen_features_and_the_fresh_record_waits_for_the_next_save()
    {
        // Adds a key with null data, then cuts that null out of stateData, which leaves stateKeys
        // one entry longer.
        var stored = Record(PopulatedNullable().Append(("extraKey", null))).Replace(",null]", "]");
        SaveHost.Store(stored);
        PlayerProgressController.LoadPlayerProgress();

        var e = Assert.Single(Log.Entries, x => x.Level == LogLevel.Exception);
        var ex = Assert.IsType<PlayerProgressException>(e.Exception);
        // SavedText is empty here, unlike the exception for a single feature, which carries that
        // feature's text.
        Assert.Equal(("Invalid save data. Clearing", ""), (ex.Message, ex.SavedText));
        Assert.Equal(Keys.Select(Missing), Log.Lines(LogLevel.Warning));
        Assert.Equal(0, PlayerScores.ScoreState.totalPlays);
        // An unreadable record is overwritten during the load, but this one stays in storage until
        // the next save.
        Assert.Equal(stored, SaveHost.Stored);
        Assert.Equal(NewPlayer, SavedAgain());
    }

    [Fact]
    public void A_missing_key_resets_that_feature_alone()
    {
        // Leaves out the key together with its text, so the lists stay equal in length and the
        // record isn't cleared as a whole.
        SaveHost.Store(Record(PopulatedNullable().Where(p => p.key != "scoreState")));
        PlayerProgressController.LoadPlayerProgress();

        Assert.Equal(new[] { Missing("scoreState") }, Log.Lines(LogLevel.Warning));
        Assert.Equal(0, PlayerScores.ScoreState.totalPlays);
        Assert.True(PlayerEvents.HasDoneEvent("TOS_Accepted"));
        var texts = CurrentTexts();
        foreach (var (key, data) in PopulatedPairs.Where(p => p.key != "scoreState")) Assert.Equal(data, texts[key]);
    }

    [Fact]
    public void Keys_in_another_order_an_unknown_key_and_a_duplicate_load_and_the_next_save_writes_the_fixed_form()
    {
        // Lookup must go by key and not by position, since the list is reversed and an unknown key
        // is put in the middle.
        var pairs = PopulatedNullable().Reverse().ToList();
        pairs.Insert(3, ("retiredFeature", "{\"old\":1}"));
        // A second "scoreState" after the first one in the list: the first one is read.
        pairs.Add(("scoreState", "{\"weeklyHighScore\":1,\"weekHighscoreSet\":1,\"allTimeHighScore\":1,\"allTimeBiggestMatch\":1,\"totalPlays\":1}"));
        SaveHost.Store(Record(pairs));
        PlayerProgressController.LoadPlayerProgress();

        Assert.Equal(0, Log.Count(LogLevel.Warning) + Log.Count(LogLevel.Exception));
        // 412 comes from the first scoreState; the later duplicate would have given 1.
        Assert.Equal(412, PlayerScores.ScoreState.totalPlays);
        // The save writes the known keys in their own order, so the unknown key and the duplicate
        // are gone.
        Assert.Equal(Populated, SavedAgain());
    }

    [Fact]
    public void A_record_with_only_one_list_or_other_keys_reads_the_missing_list_as_empty()
    {
        // stateKeys is absent and counts as empty, so 0 keys stand against 1 text. The extra
        // version key is ignored.
        SaveHost.Store("{\"stateData\":[\"{}\"],\"version\":3}");
        PlayerProgressController.LoadPlayerProgress();

        // One list empty and one not: unequal, so everything resets.
        Assert.True(Log.HasContaining(LogLevel.Exception, "Invalid save data. Clearing"));

        _h.Restart();
        // With both lists absent the lengths are equal, 0 and 0, so there is no exception and each
        // feature is reset as missing.
        SaveHost.Store("{\"version\":3}");
        PlayerProgressController.LoadPlayerProgress();
        Assert.Equal(0, Log.Count(LogLevel.Exception));
        Assert.Equal(Keys.Select(Missing), Log.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Texts that fail while being read, through bad syntax, a wrong type, an empty text or null.
    /// They are logged as exceptions, unlike the InvalidFeatureRecords rows, which read but break a
    /// rule on their values.
    /// </summary>
    public static TheoryData<string, string?> UnreadableFeatureTexts => new()
    {
        { "scoreState", "null" },
        { "scoreState", "{" },
        { "scoreState", "[1]" },
        { "scoreState", "{\"totalPlays\":\"many\"}" },
        { "scoreState", null },
        { "eventsRecord", "{\"events\":[{\"key\":\"TOS_Accepted\",\"time\":5}]}" },
        { "mailbox", "null" },
        { "mailbox", "{" },
        { "mailbox", "[]" },
        { "mailbox", "7" },
        { "mailbox", "" },
        { "lifeState", "{" },
        { "lifeState", "{\"lifeProgress\":\"lots\"}" },
        { "inventory", "[]" },
        { "inventory", "{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":\"many\"}]}" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFeatureTexts))]
    public void A_feature_text_that_does_not_read_resets_that_feature_alone_with_the_text_in_the_exception(string key, string? text)
    {
        SaveHost.Store(Record(PopulatedWith(key, text)));
        PlayerProgressController.LoadPlayerProgress();

        var e = Assert.Single(Log.Entries, x => x.Level == LogLevel.Exception);
        var ex = Assert.IsType<PlayerProgressException>(e.Exception);
        Assert.Equal("Invalid data string", ex.Message);
        // The exception keeps the text exactly as stored, also when that is null or empty.
        Assert.Equal(text, ex.SavedText);
        Assert.NotNull(ex.InnerException);
        // No warning: this sets the unreadable text apart from a missing key or a failed
        // validation, which both warn.
        Assert.Equal(0, Log.Count(LogLevel.Warning));

        var texts = CurrentTexts();
        foreach (var (k, d) in PopulatedPairs)
            if (k != key) Assert.Equal(d, texts[k]);
        Assert.Equal(StartingText(key), texts[key]);
    }

    /// <summary>
    /// These texts are readable JSON of the right shape, but hold a negative number or lack
    /// something the feature needs.
    /// </summary>
    public static TheoryData<string, string> InvalidFeatureRecords => new()
    {
        { "scoreState", "{\"weeklyHighScore\":5120,\"weekHighscoreSet\":289,\"allTimeHighScore\":8800,\"allTimeBiggestMatch\":23,\"totalPlays\":-1}" },
        { "scoreState", "{\"weeklyHighScore\":-5}" },
        { "eventsRecord", "{\"events\":null}" },
        { "lifeState", "{\"lifeProgress\":-1,\"haveInfiniteLives\":false,\"timeStamp\":{\"_deviceTimestamp\":{\"timeString\":\"2026-11-30T08:15:00.0000000Z\"},\"_secondsSinceBoot\":420}}" },
        { "lifeState", "{\"lifeProgress\":2}" },
        { "inventory", "{}" },
    };

    [Theory]
    [MemberData(nameof(InvalidFeatureRecords))]
    public void A_feature_record_that_fails_validation_resets_that_feature_alone(string key, string text)
    {
        SaveHost.Store(Record(PopulatedWith(key, text)));
        PlayerProgressController.LoadPlayerProgress();

        // A failed validation gives one warning and no exception, and the message doesn't name the
        // feature.
        Assert.Equal(new[] { "Invalid save data. Resetting" }, Log.Lines(LogLevel.Warning));
        Assert.Equal(0, Log.Count(LogLevel.Exception));
        var texts = CurrentTexts();
        foreach (var (k, d) in PopulatedPairs)
            if (k != key) Assert.Equal(d, texts[k]);
        Assert.Equal(StartingText(key), texts[key]);
    }

    /// <summary>The text a feature's slot holds in a new player's record.</summary>
    private static string StartingText(string key)
    {
        var record = JsonNode.Parse(NewPlayer)!;
        // The lists are parallel, so the position of the key in stateKeys is also the position of
        // its text in stateData. An unknown key gives -1 and makes the next line throw.
        var i = record["stateKeys"]!.AsArray().Select(k => k!.GetValue<string>()).ToList().IndexOf(key);
        return record["stateData"]![i]!.GetValue<string>();
    }

    [Fact]
    public void Rolled_and_stamped_starting_records_keep_the_values_of_their_reset_across_saves()
    {
        PlayerProgressController.LoadPlayerProgress();
        // Starting records hold time stamps. If a save built them anew, they would be two hours
        // later than in NewPlayer.
        _h.Pass(TimeSpan.FromHours(2));
        Assert.Equal(NewPlayer, SavedAgain());
    }

    [Fact]
    public void Saving_before_the_record_is_loaded_writes_nothing()
    {
        SaveHost.Store(Populated);
        // Changes the live scores before any load. A save at this point would replace the player's
        // record with nearly empty data, so it has to be refused.
        PlayerScores.SubmitScore(10);

        PlayerProgressController.SavePlayerProgress();

        Assert.Equal(Populated, SaveHost.Stored);
        Assert.True(Log.Has(LogLevel.Warning, "Player data not loaded yet; nothing saved"));
    }

    [Fact]
    public void The_start_up_hook_forgets_the_live_record()
    {
        PlayerProgressController.LoadPlayerProgress();
        // Makes sure there is a live record first, so the null below is the work of the hook.
        Assert.NotNull(PlayerProgressController.Current);
        LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.SubsystemRegistration);
        Assert.Null(PlayerProgressController.Current);
    }

    [Fact]
    public void Resetting_the_record_leaves_the_settings_alone()
    {
        GameSettings.Music = false;
        GameSettings.BGColourIdx = 3;
        // The first read creates and stores the id, so there is one to lose before the damaged
        // record is loaded.
        var id = GameSettings.RecoveryID;
        SaveHost.Store("garbage");

        PlayerProgressController.LoadPlayerProgress();

        Assert.Equal(NewPlayer, SaveHost.Stored);
        Assert.Equal((false, 3, id), (GameSettings.Music, GameSettings.BGColourIdx, GameSettings.RecoveryID));
    }
}

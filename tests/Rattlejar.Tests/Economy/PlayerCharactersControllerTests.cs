/*
 * Checks the roster of owned characters: the experience curve, levelling, unlocking, choosing the
 * current character, and saving. The roster is shared static state behind
 * PlayerCharactersController, and tests that need a known start reset or load it through
 * ProgressSaver. Most results are compared as the saved JSON text, which covers order, levels and
 * experience at once. Misuse and bad saved data do not throw to the caller; they show up in the
 * captured log, so the log counts are part of what is checked.
 */
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Tests.App.Save;
using static Rattlejar.Economy.PlayerCharactersController;

namespace Rattlejar.Tests.Economy;

public sealed class PlayerCharactersControllerTests : IDisposable
{
    private readonly SaveHost _h = new();

    public void Dispose() => _h.Dispose();

    private LogCapture Log => _h.Log;

    /// <summary>
    /// A new saver on each call works because the roster is held by the controller, not by the
    /// saver.
    /// </summary>
    private static string SavedRoster() => new ProgressSaver().GetData();

    private static void LoadRoster(string text) => new ProgressSaver().LoadData(text);

    /// <summary>
    /// The need is 128 times 2 to the power of the level index: index 10 gives 128 * 1024 = 131072
    /// and index 23 gives 2^30 = 1073741824. Index 24 would give 2^31, one more than an int can
    /// hold, so from there on the need stays at int.MaxValue instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(0, 128)]
    [InlineData(1, 256)]
    [InlineData(2, 512)]
    [InlineData(3, 1024)]
    [InlineData(10, 131072)]
    [InlineData(23, 1073741824)]
    [InlineData(24, int.MaxValue)]
    [InlineData(40, int.MaxValue)]
    public void The_experience_curve_doubles_per_level_and_saturates(int levelIdx, int need) =>
        Assert.Equal(need, ToyXPData.GetXPRequiredForNextLevel(levelIdx));

    [Fact]
    public void A_new_player_owns_and_plays_the_first_character_at_level_one()
    {
        PlayerProgressController.LoadPlayerProgress();
        Assert.Equal("{\"currentToy\":\"Neonrun_Barton\",\"toys\":[{\"toy\":\"Neonrun_Barton\",\"levelIdx\":0,\"xpEarnedInLevel\":0}]}", SavedRoster());
        Assert.Equal(START_TOY, CurrentPlayerCharacter);
        Assert.True(IsToyUnlocked(START_TOY));
        Assert.Equal(0, GetOwnedToyLevel(START_TOY));
        // A character that is not owned reads as level -1, which keeps it apart from an owned one
        // at index 0.
        Assert.Equal(-1, GetOwnedToyLevel("Grave_Vurt"));
        Assert.Equal(START_TOY, Rattlejar.Round.RoundData.CurrentPlayerCharacter());
        // The round reads the roster: the owned level rolls the passive power.
        Assert.Equal(0, Rattlejar.Round.RoundServices.GetOwnedToyLevel(START_TOY));
        Assert.Equal(-1, Rattlejar.Round.RoundServices.GetOwnedToyLevel("Grave_Vurt"));
    }

    [Fact]
    public void Experience_gathers_until_a_level_up_takes_the_need_and_carries_the_rest()
    {
        new ProgressSaver().Reset();
        // This is the live entry and not a copy, so the later calls show through it and writing to
        // its fields sets up the second half.
        var p = CharactersState.GetProgressForToy(START_TOY)!;
        // The return value tells whether a level-up is now possible: 100 is short of the 128
        // needed, and 150 is enough.
        Assert.False(AddXPToToy(START_TOY, 100));
        Assert.True(AddXPToToy(START_TOY, 50));
        Assert.Equal((0, 150), (p.levelIdx, p.xpEarnedInLevel));   // no level until the level-up
        LevelUpToy(START_TOY);
        // 150 - 128 leaves 22, which counts towards the 256 that index 1 needs.
        Assert.Equal((1, 22), (p.levelIdx, p.xpEarnedInLevel));
        Assert.False(p.CanLevelUp);
        Assert.Equal(22f / 256f, p.NormalizedLevelProgress);

        // 400 at level 1 (index 0): one level per call, the rest still enough for the next.
        p.levelIdx = 0;
        p.xpEarnedInLevel = 400;
        LevelUpToy(START_TOY);
        // 400 - 128 = 272, which already covers the next need of 256, yet the index rises by only
        // one; a caller who wants more levels must call again.
        Assert.Equal((1, 272), (p.levelIdx, p.xpEarnedInLevel));
        Assert.True(p.CanLevelUp);
        // 272 / 256 would be above 1, so the progress is capped at a full bar.
        Assert.Equal(1f, p.NormalizedLevelProgress);
        Assert.Equal(0, Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void Misuse_is_logged_and_changes_nothing()
    {
        new ProgressSaver().Reset();
        var p = CharactersState.GetProgressForToy(START_TOY)!;
        // One point short of the 128 needed, to test the exact edge of the level-up.
        p.xpEarnedInLevel = 127;
        var before = SavedRoster();

        LevelUpToy(START_TOY);                  // 127 of 128
        LevelUpToy("Grave_Vurt");               // not owned
        Assert.False(AddXPToToy("Grave_Vurt", 50));
        UnlockToy(START_TOY);                   // owned already
        UnlockToy("Nobody_AtAll");              // not in the catalogue
        UnlockToy("");

        Assert.Equal(before, SavedRoster());
        // The entries are compared in the order of the calls above. Text from the first " (" on is
        // cut off, so only the fixed part of each message counts.
        Assert.Equal(new[]
        {
            "Tried to level up toy that isn't ready", "Tried to level up toy that isn't ready", "Tried to add xp to locked toy",
            "Tried to unlock already unlocked toy",
        }, Log.Entries.Where(e => e.Level == LogLevel.Exception).Take(4).Select(e => e.Exception!.Message.Split(" (")[0]));
        // Six wrong calls give six logged exceptions and none reaches the caller, which is why the
        // test can make them in a row.
        Assert.Equal(6, Log.Count(LogLevel.Exception));
        // The last two are the unknown id and the empty one; both are refused by the catalogue
        // check.
        Assert.All(Log.Entries.Where(e => e.Level == LogLevel.Exception).Skip(4), e => Assert.StartsWith("Tried to unlock a toy that is not in the catalogue", e.Exception!.Message));
    }

    [Fact]
    public void Unlocking_appends_in_order_and_writing_the_current_character_always_raises_the_change()
    {
        new ProgressSaver().Reset();
        var seen = new List<string>();
        void Seen(string id) => seen.Add(id);
        // The event is static and outlives the test, so the handler is taken off in the finally
        // block; otherwise it would still be called during later tests.
        PlayerCharacterChanged += Seen;
        try
        {
            UnlockToy("Grave_Vurt");
            UnlockToy("Plumtoe_Plum");
            CurrentPlayerCharacter = "Grave_Vurt";
            // Writing the same id again still raises the event, so listeners must cope with a
            // change that changes nothing. The two unlocks before it raise none.
            CurrentPlayerCharacter = "Grave_Vurt";
        }
        finally { PlayerCharacterChanged -= Seen; }
        Assert.Equal(new[] { "Grave_Vurt", "Grave_Vurt" }, seen);
        Assert.Equal("{\"currentToy\":\"Grave_Vurt\",\"toys\":[{\"toy\":\"Neonrun_Barton\",\"levelIdx\":0,\"xpEarnedInLevel\":0}," +
                     "{\"toy\":\"Grave_Vurt\",\"levelIdx\":0,\"xpEarnedInLevel\":0},{\"toy\":\"Plumtoe_Plum\",\"levelIdx\":0,\"xpEarnedInLevel\":0}]}", SavedRoster());
    }

    /// <summary>
    /// Each case holds the stored text, the text expected after loading and the number of warnings.
    /// In the last case the six warnings are one each for the unknown id, the null entry, the empty
    /// id, the missing id, the negative experience set to 0 and the second Grave_Vurt. Where
    /// nothing is owned, both the roster and the current character are replaced, with two warnings.
    /// </summary>
    public static TheoryData<string, string, int> Repairs => new()
    {
        // A sound record loads as it is.
        { "{\"currentToy\":\"Grave_Vurt\",\"toys\":[{\"toy\":\"Neonrun_Barton\",\"levelIdx\":2,\"xpEarnedInLevel\":40},{\"toy\":\"Grave_Vurt\",\"levelIdx\":0,\"xpEarnedInLevel\":3}]}",
          "{\"currentToy\":\"Grave_Vurt\",\"toys\":[{\"toy\":\"Neonrun_Barton\",\"levelIdx\":2,\"xpEarnedInLevel\":40},{\"toy\":\"Grave_Vurt\",\"levelIdx\":0,\"xpEarnedInLevel\":3}]}", 0 },
        // No current character: the first owned one plays; the characters are kept.
        { "{\"currentToy\":\"\",\"toys\":[{\"toy\":\"Grave_Vurt\",\"levelIdx\":4,\"xpEarnedInLevel\":9}]}",
          "{\"currentToy\":\"Grave_Vurt\",\"toys\":[{\"toy\":\"Grave_Vurt\",\"levelIdx\":4,\"xpEarnedInLevel\":9}]}", 1 },
        { "{\"toys\":[{\"toy\":\"Grave_Vurt\",\"levelIdx\":4,\"xpEarnedInLevel\":9}],\"currentToy\":null}",
          "{\"currentToy\":\"Grave_Vurt\",\"toys\":[{\"toy\":\"Grave_Vurt\",\"levelIdx\":4,\"xpEarnedInLevel\":9}]}", 1 },
        // A current character not owned falls back to an owned one.
        { "{\"currentToy\":\"Plumtoe_Plum\",\"toys\":[{\"toy\":\"Grave_Vurt\",\"levelIdx\":1,\"xpEarnedInLevel\":0},{\"toy\":\"Neonrun_Barton\",\"levelIdx\":0,\"xpEarnedInLevel\":0}]}",
          "{\"currentToy\":\"Grave_Vurt\",\"toys\":[{\"toy\":\"Grave_Vurt\",\"levelIdx\":1,\"xpEarnedInLevel\":0},{\"toy\":\"Neonrun_Barton\",\"levelIdx\":0,\"xpEarnedInLevel\":0}]}", 1 },
        // Nothing owned: the starting character, owned and playing.
        { "{\"currentToy\":\"Grave_Vurt\",\"toys\":[]}",
          "{\"currentToy\":\"Neonrun_Barton\",\"toys\":[{\"toy\":\"Neonrun_Barton\",\"levelIdx\":0,\"xpEarnedInLevel\":0}]}", 2 },
        { "{\"currentToy\":\"Grave_Vurt\"}",
          "{\"currentToy\":\"Neonrun_Barton\",\"toys\":[{\"toy\":\"Neonrun_Barton\",\"levelIdx\":0,\"xpEarnedInLevel\":0}]}", 2 },
        // Unknown, empty, missing and repeated entries go; the first of an id is kept; negatives read as 0.
        { "{\"currentToy\":\"Grave_Vurt\",\"toys\":[{\"toy\":\"Gone_Toy\",\"levelIdx\":9,\"xpEarnedInLevel\":9},null,{\"toy\":\"\"},{\"levelIdx\":3}," +
          "{\"toy\":\"Grave_Vurt\",\"levelIdx\":2,\"xpEarnedInLevel\":-5},{\"toy\":\"Grave_Vurt\",\"levelIdx\":7,\"xpEarnedInLevel\":7}]}",
          "{\"currentToy\":\"Grave_Vurt\",\"toys\":[{\"toy\":\"Grave_Vurt\",\"levelIdx\":2,\"xpEarnedInLevel\":0}]}", 6 },
    };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void A_loaded_roster_is_mended_not_wiped(string stored, string loaded, int warnings)
    {
        LoadRoster(stored);
        // Saving right after the load shows the mended roster, so the repair would reach the next
        // save and not be needed again.
        Assert.Equal(loaded, SavedRoster());
        Assert.Equal(warnings, Log.Count(LogLevel.Warning));
        // The wholesale reset has its own warning; its absence shows that the entries were mended
        // one by one and the player's levels were kept.
        Assert.DoesNotContain("Invalid save data. Resetting", Log.Lines(LogLevel.Warning));
        Assert.Equal(0, Log.Count(LogLevel.Exception));
    }

    /// <summary>
    /// Mending needs a record that can be read. One field of the wrong type, such as a level given
    /// as text, makes the whole record unreadable, and the starting roster takes its place.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"toys\":[{\"toy\":\"Grave_Vurt\",\"levelIdx\":\"high\"}]}")]
    public void An_unreadable_roster_gives_the_starting_roster(string stored)
    {
        LoadRoster(stored);
        Assert.Equal("{\"currentToy\":\"Neonrun_Barton\",\"toys\":[{\"toy\":\"Neonrun_Barton\",\"levelIdx\":0,\"xpEarnedInLevel\":0}]}", SavedRoster());
        var e = Assert.Single(Log.Entries, x => x.Level == LogLevel.Exception);
        Assert.Equal("Invalid data string", e.Exception!.Message);
    }

    [Fact]
    public void The_roster_survives_a_save_and_a_new_process()
    {
        PlayerProgressController.LoadPlayerProgress();
        UnlockToy("Grave_Vurt");
        // 300 points less the 128 for the first level leave 172 at index 1, the numbers checked
        // after the restart.
        AddXPToToy("Grave_Vurt", 300);
        LevelUpToy("Grave_Vurt");
        CurrentPlayerCharacter = "Grave_Vurt";
        PlayerProgressController.SavePlayerProgress();

        _h.Restart();
        // Before a load the current character falls back to the starting id although the roster is
        // empty, so a current character need not be an owned one at this point.
        Assert.Equal(START_TOY, CurrentPlayerCharacter);   // a new process: nothing loaded yet
        Assert.False(IsToyUnlocked(START_TOY));
        PlayerProgressController.LoadPlayerProgress();
        Assert.Equal("Grave_Vurt", CurrentPlayerCharacter);
        Assert.Equal(1, GetOwnedToyLevel("Grave_Vurt"));
        Assert.Equal(172, CharactersState.GetProgressForToy("Grave_Vurt")!.xpEarnedInLevel);
    }
}

/*
 * Checks the weekend map event: how it is generated and cached, how levels are won, lost and
 * claimed, and how progress is saved. The event lives in the "cachedEvent" preference while the
 * player's record lives in the progress save, and several tests check that one can change without
 * the other. A level result is first recorded by completing or failing, then applied by
 * incrementing or resetting, and the boss is level index 4. Time comes from the host's fake
 * device: SetClock moves only the UTC clock, while Pass moves the boot clock along with it.
 */
using System.Text.Json.Nodes;
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Round;
using Rattlejar.Tests.App.Save;
using static Rattlejar.LiveOps.EventControl;
using static Rattlejar.LiveOps.EventControl.EventProgressRecord;

namespace Rattlejar.Tests.LiveOps;

public sealed class EventControlTests : IDisposable
{
    private readonly SaveHost _h = new();
    /// <summary>
    /// Preference writes since the hook was set or the count last zeroed; it shows that repeated
    /// asks do not write again.
    /// </summary>
    private int _prefWrites;

    /// <summary>
    /// The hook runs on each preference write and only counts here, failing nothing. The host field
    /// is initialised before this body, so writes made while building it are not included.
    /// </summary>
    public EventControlTests() => Preferences.FaultAfterTempWrite = _ => _prefWrites++;

    public void Dispose() => _h.Dispose();

    private LogCapture Log => _h.Log;

    private static DateTime Utc(int y, int mo, int d, int h = 0, int mi = 0) => new(y, mo, d, h, mi, 0, DateTimeKind.Utc);

    /// <summary>Sets the device's UTC clock (the boot clock stays: a change of the device's clock).</summary>
    private void SetClock(DateTime utc) => _h.Device.Now = utc;

    /// <summary>
    /// The default tells a key that was never written from the empty text left when an event is
    /// dropped.
    /// </summary>
    private static string Cached => Preferences.GetString("cachedEvent", "<absent>");

    /// <summary>
    /// Refused calls do not throw; they log an InvalidOperationException. The whole message is
    /// matched, so a refusal for another reason does not pass.
    /// </summary>
    private static bool Refused(LogCapture log, string message) =>
        log.Entries.Any(e => e.Level == LogLevel.Exception && e.Exception is InvalidOperationException && e.Exception.Message == message);

    /// <summary>Saturday 10:00 UTC, the event generated and started at level 0.</summary>
    private EventInfo StartSaturdayEvent()
    {
        // The host starts on a Tuesday, when no event can be made, so the clock has to reach the
        // weekend first.
        SetClock(Utc(2026, 12, 5, 10));
        // Starting also generates and caches the event when there is none yet, so no earlier ask
        // is needed.
        Assert.True(StartCurrentEvent());
        return Progress.lastPlayedEventInfo;
    }

    // ---- Calendar ----

    [Fact]
    public void Saturday_morning_makes_this_week_s_event_from_monday_with_a_day_and_a_half_left()
    {
        SetClock(Utc(2026, 12, 5, 10));

        Assert.True(TryGetCurrentActiveEvent(out var e));

        // The start is set back to Monday 00:00, although the event is first made on Saturday.
        Assert.Equal(Utc(2026, 11, 30), e!.StartTime.DeviceTimestamp);
        Assert.Equal(TimeSpan.FromHours(5 * 24 + 10), e.ElapsedTime);
        // The event lasts 7 days, or 168 hours; 130 have passed by Saturday 10:00, which leaves
        // 38.
        Assert.Equal(TimeSpan.FromHours(38), e.Duration - e.ElapsedTime);
        Assert.Equal("plum_harvest", e.EventName); // day 334 of 2026, three rows
        Assert.True(Guid.TryParseExact(e.ID, "D", out _));
        Assert.True(Log.Has(LogLevel.Info, "Generating new event data: plum_harvest"));

        var stored = JsonNode.Parse(Cached)!.AsObject();
        Assert.Equal(new[] { "id", "_eventName", "startTime", "duration" }, stored.Select(p => p.Key));
        // The boot value is the boot clock less the elapsed time: 1000 - 130 * 3600 = -467000. It
        // is negative because the event began before the device's boot. The duration is 604800
        // seconds in ticks.
        Assert.Equal(Cached, "{\"id\":\"" + e.ID + "\",\"_eventName\":\"plum_harvest\",\"startTime\":{\"_deviceTimestamp\":{\"timeString\":\"2026-11-30T00:00:00.0000000Z\"}," +
                             "\"_secondsSinceBoot\":-467000},\"duration\":{\"_spanTicks\":6048000000000}}");
        Assert.Equal(1, _prefWrites);

        // The same instance on every later ask, with no further write.
        for (var i = 0; i < 50; i++) Assert.True(TryGetCurrentActiveEvent(out var again) && again == e);
        Assert.Equal(1, _prefWrites);
    }

    [Fact]
    public void The_event_lasts_through_sunday_night_and_is_dropped_at_monday_midnight()
    {
        SetClock(Utc(2026, 12, 6, 23, 59));
        Assert.True(TryGetCurrentActiveEvent(out var e));
        Assert.Equal(Utc(2026, 11, 30), e!.StartTime.DeviceTimestamp);

        // Reaches 23:59:59, the last whole second in which the event is still active.
        _h.Pass(TimeSpan.FromSeconds(59));
        Assert.True(TryGetCurrentActiveEvent(out _));
        _h.Pass(TimeSpan.FromSeconds(1)); // Monday 00:00
        // The event has ended at exactly midnight, with no extra tick as for the daily.
        Assert.True(e.HasEnded);
        Assert.False(TryGetCurrentActiveEvent(out var none));
        Assert.Null(none);
        Assert.Equal("", Cached);
        // One write stored the event and one emptied the cache when it was dropped.
        Assert.Equal(2, _prefWrites);
    }

    [Fact]
    public void Weekdays_make_no_event_and_write_nothing()
    {
        // The 30 stands for 30 November, the Monday of the week; the other numbers are days of
        // December.
        foreach (var day in new[] { 30, 1, 2, 3, 4 }) // Monday to Friday
        {
            SetClock(day == 30 ? Utc(2026, 11, 30, 12) : Utc(2026, 12, day, 12));
            Assert.False(CanGenerateMapEvent);
            // Asking many times shows that the check for an event can run often on a weekday
            // without touching the preferences.
            for (var i = 0; i < 100; i++) Assert.False(TryGetCurrentActiveEvent(out _));
            // From each weekday the next start is the coming Saturday at 00:00.
            Assert.Equal(Utc(2026, 12, 5), NextMapMissionStartTime);
        }
        Assert.Equal(0, _prefWrites);
        Assert.Equal("<absent>", Cached);
        SetClock(Utc(2026, 12, 6, 9, 30));
        // At the weekend an event can be had at once, so the start time is the present moment.
        Assert.Equal(Utc(2026, 12, 6, 9, 30), NextMapMissionStartTime);
    }

    [Fact]
    public void An_event_appears_at_saturday_midnight()
    {
        SetClock(Utc(2026, 12, 4, 23, 59) + TimeSpan.FromSeconds(59));
        Assert.False(TryGetCurrentActiveEvent(out _));
        _h.Pass(TimeSpan.FromSeconds(1));
        Assert.True(TryGetCurrentActiveEvent(out var e));
        // Five of the seven days lie before Saturday, so a new event never shows more than two
        // days left.
        Assert.Equal(TimeSpan.FromDays(2), e!.Duration - e.ElapsedTime);
    }

    [Fact]
    public void A_beaten_boss_stays_claimable_after_its_weekend_is_over()
    {
        var e = StartSaturdayEvent();
        // Skips straight to the boss by setting the count, so the next completed level is the last
        // one.
        Progress.lastPlayedEventProgress.numCompletedLevels = 4;
        CompleteCurrentEventMission();
        _h.Pass(TimeSpan.FromDays(2)); // Monday 10:00: the event is dropped
        Assert.False(TryGetCurrentActiveEvent(out _));
        // This needs an active event, and there is none on Monday. The claim below works from the
        // player's record, which keeps the event's info.
        Assert.False(HaveStartedCurrentEvent);

        Assert.True(CanClaimCurrentEvent);
        Assert.True(TryClaimCurrentEventReward(out var reward));
        Assert.Equal(e.Data!.rewardedToyOnComplete, reward.toyId);
    }

    [Fact]
    public void The_next_weekend_starts_a_new_instance_over_unfinished_progress()
    {
        var first = StartSaturdayEvent();
        CompleteCurrentEventMission();
        IncrementCurrentEventProgress();
        // Moves to the next Saturday at 10:00: the old event has ended and a new one can be
        // generated in the same ask.
        _h.Pass(TimeSpan.FromDays(7));
        Assert.True(TryGetCurrentActiveEvent(out var next));
        Assert.NotEqual(first.ID, next!.ID);
        // The record still carries the first event's id, so the new event does not count as
        // started.
        Assert.False(HaveStartedCurrentEvent);
        Assert.Equal(1, GetCurrentEventProgress()); // kept until the map restarts it

        // Closes the old record first, which keeps the warning about an uncompleted previous event
        // out of the log.
        CompleteLastPlayedEvent();
        Assert.True(StartCurrentEvent());
        // Starting writes a fresh record under the new id, so the one level won last week does not
        // carry over.
        Assert.Equal((next.ID, 0, LevelCompletedState.None),
            (Progress.lastPlayedEventProgress.eventId, Progress.lastPlayedEventProgress.numCompletedLevels, Progress.lastPlayedEventProgress.levelCompletedState));
        Assert.False(Refused(Log, "Started a new event before completing the previous"));
    }

    /// <summary>
    /// The Monday's day of the year modulo 3 is the row index. In the New Year case 362 % 3 = 2
    /// gives star_watch, while Sunday's own day 3 would give index 0, so the case proves that the
    /// Monday is used.
    /// </summary>
    public static TheoryData<DateTime, string> Rotations => new()
    {
        { Utc(2024, 1, 13, 12), "star_watch" },   // Monday the 8th: 8 mod 3 = 2
        { Utc(2024, 1, 20, 12), "graveyard_bash" }, // the 15th: 0
        { Utc(2024, 1, 28, 12), "plum_harvest" },   // the 22nd: 1
        { Utc(2027, 1, 3, 12), "star_watch" },    // a weekend across New Year: Monday 28 December, day 362
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Weeks_rotate_through_the_rows_by_their_monday(DateTime now, string row)
    {
        SetClock(now);
        var e = EventData.GenerateNewEvent("");
        Assert.Equal(row, e.EventName);
        Assert.Equal(DayOfWeek.Monday, e.StartTime.DeviceTimestamp.DayOfWeek);
        // A known name overrides the rotation; an unknown one falls back to the week's row, the
        // same as an empty name.
        Assert.Equal("graveyard_bash", EventData.GenerateNewEvent("graveyard_bash").EventName);
        Assert.Equal(row, EventData.GenerateNewEvent("no such event").EventName);
    }

    [Fact]
    public void Setting_the_device_clock_ahead_or_back_does_not_end_a_running_event()
    {
        var e = StartSaturdayEvent();
        SetClock(Utc(2026, 12, 9, 12)); // Wednesday by the device's clock; the boot clock says no time passed
        // Making a new event goes by the device's date, unlike the running one, whose age goes by
        // the boot clock.
        Assert.False(CanGenerateMapEvent);
        Assert.True(TryGetCurrentActiveEvent(out var still));
        Assert.Same(e, still);
        Assert.True(HaveStartedCurrentEvent);

        SetClock(Utc(2026, 11, 20, 12)); // set back before the event's week
        Assert.True(TryGetCurrentActiveEvent(out still));
        Assert.Same(e, still);

        // Puts the UTC clock back in step, so that passing 38 hours brings both clocks to the end
        // together.
        SetClock(Utc(2026, 12, 5, 10));
        _h.Pass(TimeSpan.FromHours(38)); // the real end: Monday 00:00 by the boot clock, a weekday by the device
        Assert.False(TryGetCurrentActiveEvent(out _));
        Assert.False(HaveStartedCurrentEvent);
        // Only the active event is gone. Clearing the record here would lose a win that has not
        // been claimed yet.
        Assert.True(Progress.haveStartedEvent); // the progress record stays as it was
    }

    // ---- Cache ----

    [Theory]
    [InlineData("garbage")]
    [InlineData("{\"id\":\"\",\"_eventName\":\"plum_harvest\"}")]
    [InlineData("{\"id\":\"x\",\"_eventName\":\"no such row\"}")]
    [InlineData("[]")]
    public void A_bad_cached_text_is_logged_once_and_taken_for_no_event(string text)
    {
        // This write is counted by the hook too, so the count is zeroed right after it.
        Preferences.SetString("cachedEvent", text);
        _prefWrites = 0;
        _h.Restart();
        // Set again so that counting does not depend on the hook surviving the restart.
        Preferences.FaultAfterTempWrite = _ => _prefWrites++;

        // The bad text must be read once and then forgotten, or each of these asks would log the
        // same exception again.
        for (var i = 0; i < 600; i++) Assert.False(TryGetCurrentActiveEvent(out _));

        var logged = Assert.Single(Log.Entries, x => x.Level == LogLevel.Exception);
        Assert.Equal("Failed to parse cached event from disk", logged.Exception!.Message);
        // The cause is kept as the inner exception, also for text that is valid JSON but has an
        // empty id or an unknown row.
        Assert.NotNull(logged.Exception.InnerException);
        Assert.Equal("", Cached); // dropped once: weekday
        Assert.Equal(1, _prefWrites);
    }

    [Fact]
    public void The_event_and_its_progress_survive_a_restart()
    {
        // Loaded before the event starts, so that the later save writes the record made in this
        // session.
        PlayerProgressController.LoadPlayerProgress();
        var e = StartSaturdayEvent();
        CompleteCurrentEventMission();
        // Saves only the player's record; the event itself was already written to the preferences
        // when it was generated.
        PlayerProgressController.SavePlayerProgress();

        _h.Restart();
        PlayerProgressController.LoadPlayerProgress();
        Assert.True(TryGetCurrentActiveEvent(out var again));
        Assert.Equal(e.ID, again!.ID);
        // Needs both halves back: the cached event and a started record with the same id.
        Assert.True(HaveStartedCurrentEvent);
        Assert.Equal(LevelCompletedState.Won, Progress.lastPlayedEventProgress.levelCompletedState);
        Assert.Equal(0, Log.Count(LogLevel.Exception) + Log.Count(LogLevel.Warning));
    }

    // ---- Levels ----

    [Fact]
    public void Starting_without_an_event_is_refused_with_a_clear_message()
    {
        // The host's date is a Tuesday, so there is no event to start.
        Assert.False(StartCurrentEvent());
        Assert.True(Refused(Log, "Tried to start an event but none currently running"));
        Assert.False(Progress.haveStartedEvent);
    }

    [Fact]
    public void Four_won_levels_and_the_boss_make_the_event_claimable_once_and_award_its_character()
    {
        var e = StartSaturdayEvent();
        Assert.Equal((true, 0, true), (Progress.haveStartedEvent, GetCurrentEventProgress(), HaveStartedCurrentEvent));
        Assert.Equal((e.ID, 0), (PlayedEventId, NumCompletedLevels));
        // The cache and the record share one object right after the start.
        Assert.Same(CachedActiveEvent, Progress.lastPlayedEventInfo);
        for (var level = 0; level < 4; level++)
        {
            CompleteCurrentEventMission();
            // A won level before the boss does not open the claim, whatever its state.
            Assert.False(CanClaimCurrentEvent);
            IncrementCurrentEventProgress();
        }
        Assert.Equal((4, 4), (GetCurrentEventProgress(), NumCompletedLevels));
        // The boss is won but not incremented: the claim wants a count of 4 with the state Won,
        // and a fifth increment would close it.
        CompleteCurrentEventMission();
        Assert.True(CanClaimCurrentEvent);

        Assert.False(PlayerCharactersController.IsToyUnlocked("SawChamber_Spark"));
        Assert.True(TryClaimCurrentEventReward(out var reward));
        Assert.Equal(("SawChamber_Spark", true), reward);
        Assert.True(PlayerCharactersController.IsToyUnlocked("SawChamber_Spark"));
        Assert.True(Progress.lastPlayedEventProgress.hasClaimedReward);
        // Claiming leaves the level state alone, so hasClaimedReward is what stops the second
        // claim below.
        Assert.Equal(LevelCompletedState.Won, Progress.lastPlayedEventProgress.levelCompletedState);

        Assert.False(TryClaimCurrentEventReward(out reward));
        Assert.Equal(("", false), reward);
        Assert.True(Refused(Log, "Tried to claim event but haven't completed all levels yet"));
        Assert.Same(e, Progress.lastPlayedEventInfo);
    }

    [Fact]
    public void Claiming_an_owned_character_gives_it_experience_instead()
    {
        StartSaturdayEvent();
        Progress.lastPlayedEventProgress.numCompletedLevels = 4;
        CompleteCurrentEventMission();
        // Unlocked before the claim, so the second part of the reward, true for a new character,
        // comes back false.
        PlayerCharactersController.UnlockToy("SawChamber_Spark");
        var owned = PlayerCharactersController.CharactersState.GetProgressForToy("SawChamber_Spark")!;
        Assert.True(TryClaimCurrentEventReward(out var reward));
        Assert.Equal(("SawChamber_Spark", false), reward);
        // The character stays at level index 0 and gains 100 experience.
        Assert.Equal((0, 100), (owned.levelIdx, owned.xpEarnedInLevel));
        Assert.Equal(0, Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void A_loss_at_any_level_sends_the_player_back_to_the_first()
    {
        StartSaturdayEvent();
        Progress.lastPlayedEventProgress.numCompletedLevels = 3;
        FailCurrentEventMission();
        Assert.Equal(LevelCompletedState.Lost, Progress.lastPlayedEventProgress.levelCompletedState);
        // Failing only marks the loss; it is the reset that takes the count from 3 to 0 and clears
        // the state for a new try.
        ResetCurrentEventProgress();
        Assert.Equal((0, LevelCompletedState.None), (GetCurrentEventProgress(), Progress.lastPlayedEventProgress.levelCompletedState));
    }

    /// <summary>
    /// Only a count of exactly 4 with the state Won is claimable. At 3 the win was an ordinary
    /// level, and 5 is beyond the boss.
    /// </summary>
    public static TheoryData<int, LevelCompletedState, bool> Claimables => new()
    {
        { 4, LevelCompletedState.None, false },
        { 4, LevelCompletedState.Lost, false },
        { 4, LevelCompletedState.Won, true },
        { 3, LevelCompletedState.Won, false },
        { 5, LevelCompletedState.Won, false },
    };

    [Theory]
    [MemberData(nameof(Claimables))]
    public void Only_a_beaten_boss_not_yet_rewarded_can_be_claimed(int levels, LevelCompletedState state, bool claimable)
    {
        StartSaturdayEvent();
        Progress.lastPlayedEventProgress.numCompletedLevels = levels;
        Progress.lastPlayedEventProgress.levelCompletedState = state;
        Assert.Equal(claimable, CanClaimCurrentEvent);
        // Closing the record ends the claim without giving the reward.
        CompleteLastPlayedEvent();
        Assert.False(CanClaimCurrentEvent);
    }

    /// <summary>(operation, started, levels, state, refusal or null).</summary>
    public static TheoryData<string, bool, int, LevelCompletedState, string?> Results => new()
    {
        { "complete", false, 0, LevelCompletedState.None, "Tried to complete event level but none currently running" },
        { "complete", true, 5, LevelCompletedState.None, "Tried to complete event level but have already completed all the levels" },
        { "complete", true, 2, LevelCompletedState.Won, "Tried to complete event level but have just completed a level. Progress must be reset or incremented first" },
        { "complete", true, 2, LevelCompletedState.None, null },
        { "fail", false, 0, LevelCompletedState.None, "Tried to fail event level but none currently running" },
        { "fail", true, 6, LevelCompletedState.Lost, "Tried to fail event level but have already completed all the levels" },
        { "fail", true, 1, LevelCompletedState.Lost, "Tried to fail event level but have just completed a level. Progress must be reset or incremented first" },
        { "fail", true, 4, LevelCompletedState.None, null },
        { "increment", false, 0, LevelCompletedState.Won, "Tried to increment event but none currently running" },
        { "increment", true, 5, LevelCompletedState.Won, "Tried to increment event but have already completed all the levels" },
        { "increment", true, 1, LevelCompletedState.Lost, "Tried to increment event level but had not just completed a level" },
        { "increment", true, 1, LevelCompletedState.Won, null },
        { "reset", false, 0, LevelCompletedState.Lost, "Tried to reset event but none currently running" },
        { "reset", true, 5, LevelCompletedState.Lost, "Tried to reset event but have already completed all the levels" },
        { "reset", true, 1, LevelCompletedState.Won, "Tried to reset event level but had not just failed a level" },
        { "reset", true, 3, LevelCompletedState.Lost, null },
    };

    /// <summary>
    /// Completing and failing need the state None, incrementing needs Won, and resetting needs
    /// Lost. The level range is checked before the state: failing at 6 with the state Lost is
    /// refused for the levels.
    /// </summary>
    [Theory]
    [MemberData(nameof(Results))]
    public void Level_results_apply_only_in_their_state(string op, bool started, int levels, LevelCompletedState state, string? refusal)
    {
        StartSaturdayEvent();
        Progress.haveStartedEvent = started;
        // The record is held by reference and read again after the call, so the operation must
        // change this object in place.
        var record = Progress.lastPlayedEventProgress;
        record.numCompletedLevels = levels;
        record.levelCompletedState = state;
        // Drops what the setup logged, so an exception found below comes from the operation.
        Log.Clear();

        Action act = op switch
        {
            "complete" => CompleteCurrentEventMission,
            "fail" => FailCurrentEventMission,
            "increment" => IncrementCurrentEventProgress,
            _ => ResetCurrentEventProgress,
        };
        act();

        if (refusal is not null)
        {
            Assert.True(Refused(Log, refusal), refusal);
            // A refused call must leave both values as they were.
            Assert.Equal((levels, state), (record.numCompletedLevels, record.levelCompletedState));
            return;
        }
        Assert.Equal(0, Log.Count(LogLevel.Exception));
        var expected = op switch
        {
            "complete" => (levels, LevelCompletedState.Won),
            "fail" => (levels, LevelCompletedState.Lost),
            "increment" => (levels + 1, LevelCompletedState.None),
            _ => (0, LevelCompletedState.None),
        };
        Assert.Equal(expected, (record.numCompletedLevels, record.levelCompletedState));
    }

    [Fact]
    public void Level_goals_and_event_rounds_come_from_the_event_s_row()
    {
        var e = StartSaturdayEvent();
        var row = e.Data!;
        // Indexes 0 to 3 are the ordinary levels and 4 is the boss; 5 and -1 on either side throw.
        Assert.Equal(new[] { row.level1, row.level2, row.level3, row.level4, row.boss },
            Enumerable.Range(0, 5).Select(e.GetLevelGoal));
        Assert.StartsWith("Invalid level idx", Assert.Throws<ArgumentOutOfRangeException>(() => e.GetLevelGoal(5)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => e.GetLevelGoal(-1));

        var level = RoundData.CreateEventLevel(e, 2, false, "Grave_Vurt");
        // The level index counts from 0, so 2 takes the goal of level3. A round that is not the
        // boss has an empty boss toy.
        Assert.Equal((RoundData.RoundType.Event, e.ID, 2, row.level3, ""), (level.roundType, level.eventId, level.eventLevel, level.eventLevelRequirements, level.bossToyId));
        var boss = RoundData.CreateEventLevel(e, 4, true, "");
        Assert.Equal((RoundData.RoundType.Boss, row.boss, row.bossToyId, row.rewardedToyOnComplete),
            (boss.roundType, boss.eventLevelRequirements, boss.bossToyId, boss.bossRewardedToy));
        // The boss has to be among the round's toys as well as named in its own field.
        Assert.Contains(row.bossToyId, boss.toys);

        var round = new GameRound(level, false);
        // An event round takes its mission from MissionControl and does not make a separate one,
        // so progress counts on the shared object.
        Assert.Same(MissionControl.CurrentEventLevelMission, round.Mission);
        Assert.Equal(row.level3, round.Mission!.target);
    }

    [Fact]
    public void Every_event_row_names_characters_of_the_catalogue_and_reachable_goals()
    {
        Assert.NotEmpty(EventData.Instance.events);
        // Guards the data: a misspelt toy id or a goal of zero in a new row fails here, with the
        // toy id as the message.
        foreach (var row in EventData.Instance.events)
        {
            Assert.True(ToyData.IsValidToyId(row.bossToyId), row.bossToyId);
            Assert.True(ToyData.IsValidToyId(row.rewardedToyOnComplete), row.rewardedToyOnComplete);
            foreach (var goal in new[] { row.level1, row.level2, row.level3, row.level4 }) Assert.True(goal.quantity > 0);
            Assert.Equal(Mission.GoalType.BossHP, row.boss.goal);
        }
    }

    // ---- Saved form ----

    [Fact]
    public void Started_progress_round_trips_as_its_golden_text()
    {
        // The enum is saved as a number, with 2 for Lost. The text has no hasClaimedReward, and
        // writing the record back must not add one.
        const string golden =
            """{"haveStartedEvent":true,"lastPlayedEventInfo":{"id":"0f8fad5b-d9cb-469f-a165-70867728950e","_eventName":"star_watch","startTime":{"_deviceTimestamp":{"timeString":"2026-11-30T00:00:00.0000000Z"},"_secondsSinceBoot":-467000},"duration":{"_spanTicks":6048000000000}},"lastPlayedEventProgress":{"eventId":"0f8fad5b-d9cb-469f-a165-70867728950e","numCompletedLevels":3,"levelCompletedState":2}}""";
        var saver = new ProgressSaver();
        saver.LoadData(golden);
        Assert.Equal(golden, saver.GetData());
        Assert.Equal((true, 3, LevelCompletedState.Lost), (Progress.haveStartedEvent, Progress.lastPlayedEventProgress.numCompletedLevels, Progress.lastPlayedEventProgress.levelCompletedState));
        Assert.Equal(0, Log.Count(LogLevel.Warning) + Log.Count(LogLevel.Exception));
    }

    /// <summary>
    /// The cases are a level count above and below the range, a record whose id differs from its
    /// event's, an empty record id, and an event row that does not exist.
    /// </summary>
    public static TheoryData<string> BadProgress => new()
    {
        Progressed("0f8fad5b-d9cb-469f-a165-70867728950e", 6),
        Progressed("0f8fad5b-d9cb-469f-a165-70867728950e", -1),
        Progressed("another-id", 2),
        Progressed("", 2),
        """{"haveStartedEvent":true,"lastPlayedEventInfo":{"id":"a","_eventName":"no such row"},"lastPlayedEventProgress":{"eventId":"a"}}""",
    };

    /// <summary>
    /// Builds the text for a valid star_watch event, so only the record's id or count can make it
    /// bad. The quote before the id is added separately because a one-line raw string cannot end in
    /// a quote.
    /// </summary>
    private static string Progressed(string recordId, int levels) =>
        """{"haveStartedEvent":true,"lastPlayedEventInfo":{"id":"0f8fad5b-d9cb-469f-a165-70867728950e","_eventName":"star_watch","startTime":{"_deviceTimestamp":{"timeString":"2026-11-30T00:00:00.0000000Z"},"_secondsSinceBoot":0},"duration":{"_spanTicks":6048000000000}},"lastPlayedEventProgress":{"eventId":""" +
        "\"" + recordId + "\",\"numCompletedLevels\":" + levels + ",\"levelCompletedState\":0}}";

    [Theory]
    [MemberData(nameof(BadProgress))]
    public void Bad_saved_progress_loads_as_not_started_and_leaves_the_event_cache_alone(string text)
    {
        SetClock(Utc(2026, 12, 5, 10));
        Assert.True(TryGetCurrentActiveEvent(out var e));
        // Taken after the event has been generated and stored, so later writes can only come from
        // loading the progress.
        var writes = _prefWrites;

        new ProgressSaver().LoadData(text);

        Assert.True(Log.Has(LogLevel.Warning, "Invalid save data. Resetting"));
        Assert.False(Progress.haveStartedEvent);
        // The whole progress goes back to its default, including the event info, and not just the
        // bad field.
        Assert.Equal("", Progress.lastPlayedEventInfo.ID);
        // The same instance is still active, as resetting the progress does not reach the cached
        // event.
        Assert.True(TryGetCurrentActiveEvent(out var same) && same == e);
        Assert.Equal(writes, _prefWrites);
    }
}

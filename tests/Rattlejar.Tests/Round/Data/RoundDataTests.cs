/*
 * Checks the round definitions (tutorial, random, event and boss), the toy picking behind them,
 * and the score, clock, currency and mission that GameRound keeps while a round runs. The first
 * half builds RoundData and inspects its five toy slots; the second half feeds GameRound directly,
 * without playing frames. Tests that look up toys, credit currency or read missions open a
 * RoundHost with loadGame: false first, while the pure data and score checks run without one. Slot
 * 0 holds the player's toy and slot 1 the boss in a boss round, an order the assertions rely on.
 */
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

public sealed class RoundDataTests
{
    [Fact]
    public void A_new_definition_is_empty_and_the_tutorial_is_fixed()
    {
        var empty = new RoundData();
        Assert.Equal(("", 0, 0f, RoundData.RoundType.Plain, "", 0, "", ""),
            (empty.playerToyId, empty.playerToyReq, empty.time, empty.roundType, empty.eventId, empty.eventLevel, empty.bossToyId, empty.bossRewardedToy));
        Assert.Equal(new[] { "", "", "", "", "" }, empty.toys);

        // FtueRound builds a new definition on each read, so two reads give two objects with equal
        // content.
        var a = RoundData.FtueRound;
        var b = RoundData.FtueRound;
        Assert.NotSame(a, b);
        Assert.Equal(new[] { "Neonrun_Barton", "Plumtoe_Plum", "Cryptshot_AmberShell", "Grave_Vurt", "Duskfang_Kenmo" }, a.toys);
        Assert.Equal(("Neonrun_Barton", 18, 100f, RoundData.RoundType.Plain), (a.playerToyId, a.playerToyReq, a.time, a.roundType));
        // Writing into one copy proves that its array is separate too: with a shared array the
        // NotSame check would still pass, yet this edit would show up in the next read.
        a.toys[0] = "changed";
        Assert.Equal("Neonrun_Barton", RoundData.FtueRound.toys[0]);
    }

    [Theory]
    [InlineData(RoundData.RoundType.Plain, false)]
    [InlineData(RoundData.RoundType.Event, true)]
    [InlineData(RoundData.RoundType.Boss, true)]
    [InlineData(RoundData.RoundType.Daily, false)]
    public void Event_rounds_are_the_event_and_boss_types(RoundData.RoundType type, bool isEvent) =>
        Assert.Equal(isEvent, new RoundData { roundType = type }.IsEventRound);

    [Fact]
    public void A_random_round_holds_the_player_and_one_toy_of_each_other_colour_from_new_titles_where_it_can()
    {
        using var host = new RoundHost(loadGame: false);
        // Each seed fixes the picks, so a failure comes back with the same seed.
        for (var seed = 0; seed < 25; seed++)
        {
            GameRandom.InitState(seed);
            var round = RoundData.CreateRandomRound("Deepshaft_ShaftoLevitate");
            Assert.Equal(("Deepshaft_ShaftoLevitate", 18, 60f, RoundData.RoundType.Plain), (round.playerToyId, round.playerToyReq, round.time, round.roundType));
            Assert.Equal("Deepshaft_ShaftoLevitate", round.toys[0]);
            var infos = round.toys.Select(id => ToyData.GetToyInfo(id)!).ToList();
            // Five distinct colours and five distinct games over five slots mean that no two toys
            // share either.
            Assert.Equal(5, infos.Select(i => i.color).Distinct().Count());
            Assert.Equal(5, infos.Select(i => i.game).Distinct().Count());
            // Slot 0 is skipped because the player's own toy is given, not picked, so the
            // availability flag is required of the other four.
            Assert.All(infos.Skip(1), i => Assert.True(i.availableAsGameToy));
        }
        // Empty: the current character (a new roster's first one until the roster exists).
        Assert.Equal("Neonrun_Barton", RoundData.CreateRandomRound("").playerToyId);
    }

    [Fact]
    public void A_boss_round_puts_the_boss_in_slot_one_and_fills_three_more_colours()
    {
        using var host = new RoundHost(loadGame: false);
        var goal = new Mission.Target(Mission.GoalType.BossHP, 40);
        var boss = RoundData.CreateEventLevel("weekend-1", goal, 4, true, "Plumtoe_Plum", "SawChamber_Spark", "Templates/Boss/Plum", "Neonrun_Barton");
        Assert.Equal((RoundData.RoundType.Boss, "weekend-1", 4, "Plumtoe_Plum", "SawChamber_Spark"), (boss.roundType, boss.eventId, boss.eventLevel, boss.bossToyId, boss.bossRewardedToy));
        Assert.Equal(("Neonrun_Barton", "Plumtoe_Plum"), (boss.toys[0], boss.toys[1]));
        // Player and boss differ in colour here: 1 + 1 + 3 picked colours make 5.
        Assert.Equal(5, boss.toys.Select(id => ToyData.GetToyInfo(id)!.color).Distinct().Count());

        // A boss of the player's own colour leaves four other colours; picking stops at slot 4.
        var sameColour = RoundData.CreateEventLevel("weekend-1", goal, 4, true, "Quorin_Drip", "", "", "Neonrun_Barton");
        Assert.Equal("Quorin_Drip", sameColour.toys[1]);
        Assert.All(sameColour.toys, id => Assert.True(ToyData.IsValidToyId(id)));
        // Player and boss count as one colour, and slots 2 to 4 add three more: 1 + 3 = 4.
        Assert.Equal(4, sameColour.toys.Select(id => ToyData.GetToyInfo(id)!.color).Distinct().Count());

        // With the boss flag off the boss arguments are dropped: the round becomes an event level
        // and both boss ids stay empty.
        var level = RoundData.CreateEventLevel("weekend-1", new Mission.Target(Mission.GoalType.Bombs, 3), 1, false, "Plumtoe_Plum", "x", "y", "");
        Assert.Equal((RoundData.RoundType.Event, "", ""), (level.roundType, level.bossToyId, level.bossRewardedToy));
    }

    [Fact]
    public void A_missing_player_is_logged_and_still_yields_five_slots()
    {
        using var host = new RoundHost(loadGame: false);
        // The unknown id keeps slot 0 and is reported in the log; the other four slots must still
        // hold known toys.
        var toys = ToyPicker.GetRattlerToys("Nope_Nobody", "");
        Assert.Equal(5, toys.Count);
        Assert.Equal("Nope_Nobody", toys[0]);
        Assert.All(toys.Skip(1), id => Assert.True(ToyData.IsValidToyId(id)));
        Assert.True(host.Log.Has(LogLevel.Error, "No info found for toy: Nope_Nobody"));
    }

    /// <summary>
    /// The first three toys give 100 each and each further one 25 more than the one before: four
    /// give 300 + 125 = 425, five give 425 + 150 = 575. Sizes of zero or less give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(1, 100)]
    [InlineData(2, 200)]
    [InlineData(3, 300)]
    [InlineData(4, 425)]
    [InlineData(5, 575)]
    [InlineData(6, 750)]
    [InlineData(7, 950)]
    [InlineData(8, 1175)]
    [InlineData(10, 1700)]
    [InlineData(12, 2325)]
    [InlineData(15, 3450)]
    [InlineData(19, 5300)]
    [InlineData(20, 5825)]
    public void Connections_score_by_the_table(int toys, int score) =>
        Assert.Equal(score, GameRound.GetScoreEarnedForConnectionOfSize(toys));

    [Fact]
    public void Fever_doubles_regular_score_as_bonus_and_the_lock_in_moves_the_bonus()
    {
        var round = new GameRound(RoundData.FtueRound, false);
        // The index counts from zero, so the fourth toy (index 3) is the first worth more than
        // 100. The seven values add up to 950, the table's score for a connection of seven.
        Assert.Equal(new[] { 100, 100, 100, 125, 150, 175, 200 }, Enumerable.Range(0, 7).Select(GameRound.GetScoreForClearedToy));
        round.StartFeverMode();
        round.AddScore(300, false);
        Assert.Equal((300, 300), (round.Score, round.CurBonusScore));
        // Score flagged as bonus goes to the bonus alone and is doubled by the fever: 300 + 2 x
        // 300 = 900.
        round.AddScore(300, true);
        Assert.Equal((300, 900), (round.Score, round.CurBonusScore));
        round.EndFeverMode();
        // With the fever over, index 3 adds its plain 125 to the score and leaves the bonus alone.
        round.ScoreClearedToy(3, false);
        Assert.Equal((425, 900), (round.Score, round.CurBonusScore));
        // Moves the bonus into the score, 425 + 900 = 1325, and empties it, so the second call
        // adds nothing.
        round.LockInBonusScore();
        Assert.Equal((1325, 0), (round.Score, round.CurBonusScore));
        round.LockInBonusScore();
        Assert.Equal(1325, round.Score);
        round.AddScore(75);
        Assert.Equal((1400, 0), (round.Score, round.CurBonusScore));
    }

    [Fact]
    public void Time_added_raises_the_remaining_time_and_currencies_add_up()
    {
        using var host = new RoundHost(loadGame: false);
        var credited = new List<(CurrencyType, int)>();
        // Records each credit as it is passed on, to compare with the totals the round keeps by
        // type.
        RoundServices.AddCurrencyNoAnalytics = (t, q) => credited.Add((t, q));
        var round = new GameRound(new RoundData { time = 60 }, false);
        // Leaves 0.5 s on the clock, so adding 2 s gives 2.5 s.
        round.Tick(59.5f);
        round.AddTime(2f);
        Assert.Equal(2.5f, round.RemainingTime, 4);
        // Adding time to an untouched clock goes past the round's length, 60 + 2 = 62: there is no
        // cap.
        var early = new GameRound(new RoundData { time = 60 }, false);
        early.AddTime(2f);
        Assert.Equal(62f, early.RemainingTime, 4);

        Assert.Empty(round.CurrenciesEarned);
        round.AddCurrency(CurrencyType.Coins, 1);
        round.AddCurrency(CurrencyType.Coins, 25);
        round.AddCurrency(CurrencyType.Gems, 1);
        Assert.Equal(2, round.CurrenciesEarned.Count);
        Assert.Equal(26, round.CurrenciesEarned[CurrencyType.Coins]);
        // Credits go out one per call and in call order, while the round's own total merges the
        // coins into 26.
        Assert.Equal(new[] { (CurrencyType.Coins, 1), (CurrencyType.Coins, 25), (CurrencyType.Gems, 1) }, credited);
    }

    [Fact]
    public void An_event_round_tracks_its_level_goal_and_a_plain_round_tracks_none_without_missions()
    {
        using var host = new RoundHost(loadGame: false);
        var ev = new RoundData { roundType = RoundData.RoundType.Event, eventLevelRequirements = new Mission.Target(Mission.GoalType.ToyCleared, 50) };
        var round = new GameRound(ev, false);
        Assert.NotNull(round.Mission);
        Assert.Equal((Mission.GoalType.ToyCleared, 50, 0), (round.Mission!.target.goal, round.Mission.target.quantity, round.Mission.ProgressQuantity));
        // The round's mission is the same object that MissionControl hands out, so progress made
        // through either is seen by both.
        Assert.Same(round.Mission, MissionControl.CurrentEventLevelMission);
        Assert.Null(new GameRound(new RoundData(), false).Mission);
    }
}

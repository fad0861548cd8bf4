/*
 * Checks the daily challenge from creation to claim: the star toy picked by date, the best score
 * and its rank, the payout once the day is over, and the saved form. Each test starts from the
 * constructor's empty wallet and fresh progress on the host's fake clock, then moves Device.Now by
 * hand to cross midnight. Scores go in through RecordNewGameScore, which changes CurrentState, and
 * ClaimDaily pays and puts the current day's daily in place. The toy catalogue, inventory and
 * progress are static state, so a test that alters the catalogue has to restore it.
 */
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Round;
using Rattlejar.Tests.App.Save;
using Rattlejar.Tests.Economy;
using static Rattlejar.LiveOps.DailyControl;
using Design = Rattlejar.Engine.RecordingAnalytics.Design;

namespace Rattlejar.Tests.LiveOps;

public sealed class DailyControlTests : IDisposable
{
    private readonly WalletHost _h = new();

    public DailyControlTests()
    {
        // The payout test compares whole balances with the reward, so nothing may be held
        // beforehand.
        WalletHost.EmptyWallet();
        // Resetting creates a daily for the host's date, 1 December 2026, so each test begins with
        // an unplayed one.
        new ProgressSaver().Reset();
        // Comes last so that the log lines, change events and analytics of the setup are not
        // counted by the tests.
        _h.ClearRecords();
    }

    public void Dispose() => _h.Dispose();

    private LogCapture Log => _h.Log;
    private FakeDevice Device => _h.Device;

    private static DateTime Utc(int y, int mo, int d, int h = 0, int mi = 0) => new(y, mo, d, h, mi, 0, DateTimeKind.Utc);

    /// <summary>The catalogue's prize-machine characters in catalogue order.</summary>
    private static List<string> Candidates() => ToyData.Instance.toys.Where(t => t.availableInGacha).Select(t => t.id).ToList();

    [Fact]
    public void A_new_daily_is_today_s_with_the_date_s_star_and_the_two_targets()
    {
        var daily = CurrentActiveDaily;
        Assert.Equal(Utc(2026, 12, 1), daily.forDate.Time);
        // 1 December is day 335 of 2026, and that number modulo the candidate count is the index
        // into the catalogue order.
        Assert.Equal(Candidates()[335 % Candidates().Count], daily.starToy);
        Assert.Equal(new[] { 100_000, 200_000 }, daily.rankTargets);
        Assert.True(daily.IsValid);
        Assert.False(HasPlayedCurrentDaily);

        // The constructor cleared the log, so a second reset is needed to see the creation
        // message.
        new ProgressSaver().Reset();
        Assert.True(Log.Has(LogLevel.Info, "Creating new daily for: 2026-12-01T00:00:00.0000000Z"));
    }

    [Fact]
    public void The_star_is_picked_by_day_of_year_among_the_candidates()
    {
        var seven = ToyData.Instance.toys.Take(7).ToArray();
        var saved = ToyData.Instance.toys;
        try
        {
            // The first seven entries keep their own flag and the rest are copied with it off,
            // leaving seven candidates: day 40 gives 40 % 7 = 5 and day 1 gives index 1.
            ToyData.Instance.toys = seven.Concat(saved.Skip(7).Select(t => Copy(t, gacha: false))).ToArray();
            Assert.Equal(seven[5].id, DailyEventInfo.StarForDate(new DateTime(2027, 2, 9))); // day 40
            Assert.Equal(seven[1].id, DailyEventInfo.StarForDate(new DateTime(2027, 1, 1))); // day 1
            // With no candidate left there is no star to pick, and the call throws instead of
            // returning an empty id.
            ToyData.Instance.toys = saved.Select(t => Copy(t, gacha: false)).ToArray();
            Assert.Throws<InvalidOperationException>(() => DailyEventInfo.StarForDate(new DateTime(2027, 1, 1)));
        }
        finally { ToyData.Instance.toys = saved; }
    }

    /// <summary>
    /// Makes a new entry because the catalogue's objects are shared: the finally block puts back
    /// only the array, so a flag changed in place would leak into other tests.
    /// </summary>
    private static ToyInfo Copy(ToyInfo t, bool gacha) => new() { id = t.id, color = t.color, availableInGacha = gacha, availableAsGameToy = t.availableAsGameToy };

    /// <summary>
    /// Scores on both sides of each target show that reaching a target exactly earns its rank. A
    /// currency of None in the last row means that the paid type varies and is checked against a
    /// list.
    /// </summary>
    public static TheoryData<int, DailyRank, CurrencyType, int> Ranks => new()
    {
        { 1, DailyRank.None, CurrencyType.Coins, 500 },
        { 99_999, DailyRank.None, CurrencyType.Coins, 500 },
        { 100_000, DailyRank.Bronze, CurrencyType.Coins, 1000 },
        { 199_999, DailyRank.Bronze, CurrencyType.Coins, 1000 },
        { 200_000, DailyRank.Silver, CurrencyType.None, 100 },
    };

    [Theory]
    [MemberData(nameof(Ranks))]
    public void The_best_score_ranks_against_the_targets_and_is_paid_by_rank_after_the_day(int score, DailyRank rank, CurrencyType currency, int amount)
    {
        Device.Now = Utc(2026, 12, 1, 18, 30);
        Assert.True(RecordNewGameScore(score));
        Assert.Equal((rank, score), CurrentRank);
        Assert.False(CanClaimDaily);

        // The daily stays claimable however late: the score was made on the 1st, and the claim on
        // the 4th still pays for that day.
        Device.Now = Utc(2026, 12, 4, 10); // claimed three days later
        Assert.True(CanClaimDaily);
        var reward = ClaimDaily()!.Value;

        Assert.Equal(("DAILY/REWARD_TITLE", RewardBox.RewardTier.DailyReward), (reward.titleTerm, reward.rewardTier));
        var paid = Assert.Single(reward.rewards);
        if (currency != CurrencyType.None) Assert.Equal(currency, paid.type);
        else Assert.Contains(paid.type, new[] { CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers });
        Assert.Equal(amount, paid.quantity);
        // The balance equals the reward only because the wallet started empty.
        Assert.Equal(amount, CurrencyController.GetCurrencyAmount(paid.type));
        var resource = Assert.Single(_h.Analytics.Resources);
        Assert.Equal(("Mission", "dailyreward_" + rank), (resource.ItemType, resource.ItemId));
        // The event's value is the number of whole days from the daily's date to the claim, here 1
        // to 4 December.
        Assert.Equal(new Design("dailyClaim", 3), Assert.Single(_h.Analytics.Events.OfType<Design>()));

        // Today's daily follows, unplayed.
        Assert.Equal(Utc(2026, 12, 4), CurrentActiveDaily.forDate.Time);
        Assert.Equal(0, CurrentState.maxScore);
        Assert.False(CanClaimDaily);
    }

    [Fact]
    public void Only_a_better_positive_score_is_a_new_best_and_the_first_one_starts_the_daily_for_missions()
    {
        // The target of 5 leaves room for the count to go past 1 if later scores were also counted
        // as starts.
        MissionControl.State = new MissionControl.MissionState
        {
            haveCurrentActiveMission = true,
            currentActiveMission = new Mission(new Mission.Target(Mission.GoalType.DailyStarted, 5), CurrencyQuantity.None),
        };
        Assert.False(RecordNewGameScore(0));
        Assert.False(HasPlayedCurrentDaily);
        Assert.True(RecordNewGameScore(4000));
        Assert.False(RecordNewGameScore(4000));
        Assert.False(RecordNewGameScore(3000));
        Assert.True(RecordNewGameScore(4500));
        Assert.Equal(4500, CurrentState.maxScore);
        // Two scores were new bests, 4000 and 4500, but only the first one moved the daily from
        // unplayed to played.
        Assert.Equal(1, MissionControl.CurrentActiveMission!.ProgressQuantity);
    }

    [Fact]
    public void A_daily_ends_one_tick_after_midnight_and_shows_its_time_left()
    {
        Device.Now = Utc(2026, 12, 1, 18, 30);
        var daily = CurrentActiveDaily;
        Log.Clear();
        // From 18:30 to midnight is 5.5 hours, or 330 minutes. Reading the property also logs the
        // three lines checked next, which is why the log is cleared before it.
        Assert.Equal(TimeSpan.FromMinutes(330), daily.RemainingTime);
        Assert.Equal(new[] { "Start: 2026-12-01T00:00:00.0000000Z", "End: 2026-12-02T00:00:00.0000000Z", "Now: 2026-12-01T18:30:00.0000000Z" },
            Log.Lines(LogLevel.Info));

        // The end itself still belongs to the day, since HasEnded needs a time strictly later than
        // midnight.
        Device.Now = Utc(2026, 12, 2);
        Assert.False(daily.HasEnded);
        Device.Now = Utc(2026, 12, 2).AddTicks(1);
        Assert.True(daily.HasEnded);
    }

    [Fact]
    public void An_unplayed_daily_rolls_over_on_the_next_read_without_saving_and_a_played_one_waits_for_its_claim()
    {
        PlayerProgressController.LoadPlayerProgress();
        // Keeps the stored text from before the rollover, to compare after the reads below have
        // replaced the daily in memory.
        var stored = SaveHost.Stored;
        Device.Now = Utc(2026, 12, 3, 9);

        Assert.False(HasPlayedCurrentDaily);
        Assert.Equal(Utc(2026, 12, 3), CurrentActiveDaily.forDate.Time);
        Assert.Equal(stored, SaveHost.Stored); // reads never save; the next save keeps the new daily

        // Once a score is recorded the daily is held for its claim, so three days later it is
        // still the one for 3 December.
        Assert.True(RecordNewGameScore(1200));
        Device.Now = Utc(2026, 12, 6, 9);
        Assert.Equal(Utc(2026, 12, 3), CurrentActiveDaily.forDate.Time);
        Assert.True(CanClaimDaily);
    }

    [Fact]
    public void Claiming_before_the_day_is_over_or_unplayed_changes_nothing()
    {
        // This claim fails on both counts, unplayed and too early; the next one has a score and is
        // only too early.
        Assert.Null(ClaimDaily());
        Assert.True(Log.Has(LogLevel.Error, "Tried to claim daily reward before day is over"));
        RecordNewGameScore(10);
        Assert.Null(ClaimDaily());
        // One minute into the next day the score of 10 is claimable, as even a result without a
        // rank is paid.
        Device.Now = Utc(2026, 12, 2, 0, 1);
        Assert.NotNull(ClaimDaily());
        Assert.Null(ClaimDaily()); // the new daily is unplayed
        Assert.Single(_h.Analytics.Events.OfType<Design>());
    }

    [Fact]
    public void A_daily_round_plays_the_star_for_sixty_seconds()
    {
        var round = GetDailyRound();
        Assert.Equal((RoundData.RoundType.Daily, CurrentActiveDaily.starToy, 18, 60f),
            (round.roundType, round.playerToyId, round.playerToyReq, round.time));
        // The round has five different toys with the star in first place.
        Assert.Equal(5, round.toys.Distinct().Count());
        Assert.Equal(CurrentActiveDaily.starToy, round.toys[0]);
    }

    // ---- Saved form ----

    [Fact]
    public void The_saved_daily_round_trips_as_its_golden_text()
    {
        // Compared as exact text, so a change in property order, date format or number form breaks
        // this test and the reading of existing saves with it.
        const string golden = """{"activeDaily":{"forDate":{"timeString":"2026-11-30T00:00:00.0000000Z"},"starToy":"Plumtoe_Plum","rankTargets":[100000,200000]},"maxScore":123456}""";
        var saver = new ProgressSaver();
        saver.LoadData(golden);
        Assert.Equal(golden, saver.GetData());
        Assert.Equal((DailyRank.Bronze, 123456), CurrentRank);
        // The stored day is 30 November and the clock says 1 December, so the played daily is
        // already over.
        Assert.True(CanClaimDaily);
        Assert.Equal(0, Log.Count(LogLevel.Warning) + Log.Count(LogLevel.Exception) + Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The cases are an unreadable date, an unknown star, too few targets, null targets, and a
    /// daily that is missing or null.
    /// </summary>
    [Theory]
    [InlineData("""{"activeDaily":{"forDate":{"timeString":"not a date"},"starToy":"Plumtoe_Plum","rankTargets":[1,2]},"maxScore":5000}""")]
    [InlineData("""{"activeDaily":{"forDate":{"timeString":"2026-11-30T00:00:00.0000000Z"},"starToy":"Gone_Toy","rankTargets":[1,2]},"maxScore":5000}""")]
    [InlineData("""{"activeDaily":{"forDate":{"timeString":"2026-11-30T00:00:00.0000000Z"},"starToy":"Plumtoe_Plum","rankTargets":[1]},"maxScore":5000}""")]
    [InlineData("""{"activeDaily":{"forDate":{"timeString":"2026-11-30T00:00:00.0000000Z"},"starToy":"Plumtoe_Plum","rankTargets":null},"maxScore":5000}""")]
    [InlineData("""{"maxScore":5000}""")]
    [InlineData("""{"activeDaily":null,"maxScore":5000}""")]
    public void An_invalid_stored_daily_is_replaced_by_today_s_and_its_best_is_lost(string text)
    {
        new ProgressSaver().LoadData(text);
        // The daily is replaced quietly, without a warning or a logged exception.
        Assert.Equal(0, Log.Count(LogLevel.Warning) + Log.Count(LogLevel.Exception));
        Assert.Equal(Utc(2026, 12, 1), CurrentState.activeDaily.forDate.Time);
        Assert.True(CurrentState.activeDaily.IsValid);
        // The 5000 was scored against the daily that was dropped, so it must not count as a score
        // for the new one.
        Assert.Equal(0, CurrentState.maxScore);
    }
}

/*
 * Tests the timed gift schedule: how long each gift waits, what a claim pays and reports, and how
 * progress is saved. A test replaces the schedule with Schedule, moves the clock with Pass, then
 * asks TimedRewardController whether a gift is due and claims it. The schedule and RewardState are
 * both static, so the constructor resets the state and each test sets its own gifts before it
 * relies on them. Waits are measured from the last claim, or from the creation of the state for a
 * new player.
 */
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Tests.App.Save;
using static Rattlejar.Economy.TimedRewardController;
using Design = Rattlejar.Engine.RecordingAnalytics.Design;
using Resource = Rattlejar.Engine.RecordingAnalytics.Resource;

namespace Rattlejar.Tests.Economy;

public sealed class TimedRewardTests : IDisposable
{
    private readonly WalletHost _h = new();

    public TimedRewardTests()
    {
        WalletHost.EmptyWallet();
        // Must come after the host is built, since the new state takes its starting time from the
        // host's clock.
        RewardState = TimedRewardController.State.CreateNew(); // a new player, now
        _h.ClearRecords();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Builds a gift of a fixed box tier; only the wait, the title and the items vary between
    /// tests.
    /// </summary>
    private static TimedRewardData.Reward Gift(int days, string term, params (CurrencyType, int)[] items) => new()
    {
        numDaysWaitRequired = days,
        titleTerm = new LocTerm(term),
        tier = RewardBox.RewardTier.SmallBox,
        items = items.Select(i => new CurrencyQuantity(i.Item1, i.Item2)).ToArray(),
    };

    /// <summary>
    /// Replaces the list on the shared data instance, so calling it again in the middle of a test
    /// swaps the schedule at once.
    /// </summary>
    private static void Schedule(params TimedRewardData.Reward[] gifts) => TimedRewardData.Instance.timedRewards = gifts;

    private void Pass(double hours) => _h.Save.Pass(TimeSpan.FromHours(hours));

    [Fact]
    public void The_schedule_runs_through_its_gifts_from_each_claim_and_then_repeats_the_last()
    {
        Schedule(Gift(1, "T/A", (CurrencyType.Coins, 10)), Gift(1, "T/B", (CurrencyType.Coins, 20)), Gift(2, "T/C", (CurrencyType.Gems, 3)));
        var claimed = new List<string>();

        // 23.9 hours falls just short of the one-day wait, and the further 0.1 reaches it exactly,
        // so the boundary itself counts as due.
        Pass(23.9);
        Assert.False(CanClaimNextReward());
        Pass(0.1);
        Assert.True(CanClaimNextReward());
        claimed.Add(ClaimNextReward()!.Value.titleTerm.Term);

        Pass(24 + 30); // claimed 30 hours late: the next wait counts from the claim
        claimed.Add(ClaimNextReward()!.Value.titleTerm.Term);
        // Had the wait run from the due time, the 30 late hours would already cover this gift.
        // Counting from the claim, 23 hours is still too early.
        Pass(23);
        Assert.False(CanClaimNextReward());
        Pass(1);
        claimed.Add(ClaimNextReward()!.Value.titleTerm.Term);
        // The list has run out, so the last gift comes round again with its own two-day wait: 47
        // hours is refused and 48 accepted.
        for (var i = 0; i < 2; i++)
        {
            Pass(47);
            Assert.False(CanClaimNextReward());
            Pass(1);
            Assert.True(CanClaimNextReward());
            claimed.Add(ClaimNextReward()!.Value.titleTerm.Term);
        }

        Assert.Equal(new[] { "T/A", "T/B", "T/C", "T/C", "T/C" }, claimed);
        Assert.Equal(5, RewardState.numClaimedRewards);
        // T/A and T/B pay 10 + 20 coins, and T/C pays 3 gems on each of its three claims.
        Assert.Equal(30, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
        Assert.Equal(9, CurrencyController.GetCurrencyAmount(CurrencyType.Gems));
    }

    /// <summary>
    /// 12 of 48 hours is a quarter, with 36 left. A wait of zero days reads as full progress
    /// without dividing by zero. 30 hours against 24 keeps progress at 1, while the time left goes
    /// on down to -6.
    /// </summary>
    [Theory]
    [InlineData(2, 12.0, 0.25f, 36.0)]
    [InlineData(0, 0.0, 1f, 0.0)]
    [InlineData(1, 30.0, 1f, -6.0)]
    public void Progress_and_time_left_follow_the_wait(int days, double hoursPassed, float progress, double hoursLeft)
    {
        Schedule(Gift(days, "T/A", (CurrencyType.Coins, 1)));
        Pass(hoursPassed);
        Assert.Equal(progress, ProgressToNextReward, 4);
        Assert.Equal(hoursLeft, TimeToNextReward.TotalHours, 6);
        Assert.Equal(hoursLeft <= 0, CanClaimNextReward());
    }

    [Fact]
    public void A_claim_credits_every_item_in_order_with_its_source_id_and_reports_the_gift()
    {
        Schedule(Gift(2, "TIMED/DAY_2", (CurrencyType.Coins, 100), (CurrencyType.Gems, 5)));
        Pass(48);
        ClaimNextReward();
        // The number in the source id is the gift's wait in days, and the items are credited in
        // the order they are listed.
        Assert.Equal(new[]
        {
            new Resource(ResourceFlow.Source, "coins", 100, "LoginReward", "2_dayReward"),
            new Resource(ResourceFlow.Source, "gems", 5, "LoginReward", "2_dayReward"),
        }, _h.Analytics.Resources);
        Assert.Contains(new Design("timedRewardClaim:TIMED/DAY_2", 0f), _h.Analytics.Events);
        // The single gift repeats, so straight after the claim a full two days remain.
        Assert.Equal(0.0, TimeToNextReward.TotalDays - 2, 6); // the next wait starts now
    }

    [Fact]
    public void An_empty_schedule_or_a_gift_that_cannot_be_paid_in_full_claims_nothing()
    {
        Schedule();
        // However long the wait, an empty schedule offers nothing, and its progress is 0 and not
        // 1.
        Pass(1000);
        Assert.False(CanClaimNextReward());
        Assert.Equal(0f, ProgressToNextReward);
        Assert.Null(ClaimNextReward());

        // The zero wait makes the gift due at once, so the refusal can only come from its items.
        // The gems have a quantity of 0, which cannot be paid.
        Schedule(Gift(0, "T/BAD", (CurrencyType.Coins, 50), (CurrencyType.Gems, 0)));
        Assert.True(CanClaimNextReward());
        Assert.Null(ClaimNextReward());
        Assert.Equal(0, CurrencyController.GetCurrencyAmount(CurrencyType.Coins)); // not even the good item
        // A refused claim does not move the schedule on, so the same gift is still next.
        Assert.Equal(0, RewardState.numClaimedRewards);
        Assert.Empty(_h.Analytics.Events);
        Assert.Equal(2, _h.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_record_is_saved_under_its_key_and_a_bad_one_starts_the_schedule_again()
    {
        Schedule(Gift(1, "T/A", (CurrencyType.Coins, 10)));
        Pass(24);
        ClaimNextReward();
        // Both clocks are saved with the claim. The seconds since boot are the day that passed,
        // 86400, on top of 1000 at the start of the test.
        Assert.Equal(
            """{"lastRewardClaimed":{"_deviceTimestamp":{"timeString":"2026-12-02T12:00:00.0000000Z"},"_secondsSinceBoot":87400},"numClaimedRewards":1}""",
            new ProgressSaver().GetData());

        // A sound record is loaded first, so the reset below has a count of 3 to clear.
        new ProgressSaver().LoadData("""{"lastRewardClaimed":{"_deviceTimestamp":{"timeString":"2026-11-29T10:00:00.0000000Z"},"_secondsSinceBoot":100},"numClaimedRewards":3}""");
        Assert.Equal(3, RewardState.numClaimedRewards);

        // Only the count differs from the record above, so the negative number is what gets it
        // rejected. The time in it is dropped as well, and the first wait starts over from now.
        new ProgressSaver().LoadData("""{"lastRewardClaimed":{"_deviceTimestamp":{"timeString":"2026-11-29T10:00:00.0000000Z"},"_secondsSinceBoot":100},"numClaimedRewards":-1}""");
        Assert.True(_h.Log.Has(LogLevel.Warning, "Invalid save data. Resetting"));
        Assert.Equal(0, RewardState.numClaimedRewards);
        Assert.Equal(TrustedTime.TimeStamp.Now, RewardState.lastRewardClaimed);
    }
}

/*
 * Plays both sides of a rewarded-ad show: a test starts one through AdNetwork, then sends the
 * service's callbacks by hand to the listener that the recording ads platform holds. The returned
 * task, the log, the analytics events and the wallet then tell how the show ended. All of these
 * are reached through static members, so the constructor empties the wallet and initialises the
 * rewarder before each test. Time moves only when a test passes it and then steps the host.
 * Rewards are tested through whole shows and also by calling the rewarder directly.
 */
using Rattlejar.App.Save;
using Rattlejar.Tests.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Toolshed;
using static Rattlejar.Economy.AdNetwork;
using Ad = Rattlejar.Engine.RecordingAnalytics.Ad;

namespace Rattlejar.Tests.Economy;

public sealed class AdNetworkTests : IDisposable
{
    private readonly WalletHost _h = new();

    public AdNetworkTests()
    {
        PlayerProgressController.LoadPlayerProgress();
        WalletHost.EmptyWallet();
        AdRewarder.Initialise();
        // Cleared last, so that nothing recorded during set-up reaches tests that compare whole
        // lists, such as the one expecting no changes at all.
        _h.ClearRecords();
    }

    public void Dispose() => _h.Dispose();

    private static RecordingAds Ads => (RecordingAds)Platform.Ads;
    /// <summary>
    /// Read from the platform at each use, so a callback goes to whichever listener is registered
    /// at that moment.
    /// </summary>
    private IAdListener Service => Ads.Listener!;

    /// <summary>The service's side of one show, as a script: "open", "reward", "close", "fail".</summary>
    private void Play(string steps, string placement, string rewardName, int amount)
    {
        // An empty script plays nothing. Steps aren't trimmed, so a space after a comma makes the
        // step unknown.
        foreach (var step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "open": Service.OnAdOpened(); break;
                case "reward": Service.OnAdRewarded(rewardName, amount, placement); break;
                case "close": Service.OnAdClosed(); break;
                case "fail": Service.OnAdShowFailed("No fill"); break;
                // A misspelt step stops the test instead of being skipped, which could let a wrong
                // script pass.
                default: throw new ArgumentException(step);
            }
        }
    }

    /// <summary>
    /// Whether the show counts as rewarded is settled when it ends, while payment follows each
    /// reward report. In "open,close,reward" the task has already finished with false when the
    /// reward comes, yet 5 gems are still paid.
    /// </summary>
    [Theory]
    [InlineData("open,reward,close", true, "", 5)]
    [InlineData("open,close", false, "", 0)]
    [InlineData("open,close,reward", false, "", 5)] // a late reward still pays the named currency
    [InlineData("fail", false, "No fill", 0)]
    [InlineData("open,reward,fail", true, "No fill", 5)]
    public void The_result_follows_the_order_of_the_services_reports(string steps, bool didReward, string error, int gemsPaid)
    {
        var task = ShowRewardedVideoAsync(AdRewarder.LEVEL_COMPLETE_PLACEMENT);
        // Starting the show must not finish the task; only the service's reports do that.
        Assert.False(task.IsCompleted);
        Assert.Equal(new[] { "Level_Complete" }, Ads.Shown);
        Assert.Equal("Level_Complete", CurrentPlacement);

        Play(steps, "Level_Complete", "gems", 5);

        Assert.True(task.IsCompleted);
        Assert.Equal(new RewardedAdResult(didReward, error), task.Result);
        Assert.False(IsShowing);
        Assert.Equal("", CurrentPlacement);
        Assert.Equal(gemsPaid, CurrencyController.GetCurrencyAmount(CurrencyType.Gems));
        if (gemsPaid > 0)
            Assert.Contains(new RecordingAnalytics.Resource(ResourceFlow.Source, "gems", 5, "Ads", "Level_Complete"), _h.Analytics.Resources);
        Assert.Equal(0, _h.Log.Count(LogLevel.Exception));
        // One show event when the video opened (timed), an award event per reward, a failure event per failure.
        var ads = _h.Analytics.Events.OfType<Ad>().ToList();
        // The script doubles as the expected count, which works because no row repeats a step:
        // "open,reward,fail" expects one event of each kind, "fail" only the failure.
        Assert.Equal(steps.Contains("open") ? 1 : 0, ads.Count(a => a.Action == AdEventAction.Show));
        Assert.Equal(steps.Contains("reward") ? 1 : 0, ads.Count(a => a.Action == AdEventAction.RewardReceived));
        Assert.Equal(steps.Contains("fail") ? 1 : 0, ads.Count(a => a.Action == AdEventAction.FailedShow));
    }

    [Fact]
    public void A_show_while_one_is_pending_is_refused_at_once_and_the_pending_one_goes_on()
    {
        var first = ShowRewardedVideoAsync("Level_Complete");
        var second = ShowRewardedVideoAsync("Level_Complete");

        // The refusal is ready without any callback. The platform has still been asked for one
        // show only, and the refusal is logged as an exception.
        Assert.True(second.IsCompleted);
        Assert.Equal(new RewardedAdResult(false, ALREADY_SHOWING_ERROR), second.Result);
        Assert.Single(Ads.Shown);
        Assert.Equal(1, _h.Log.Count(LogLevel.Exception));

        Play("open,reward,close", "Level_Complete", "coins", 3);
        // The refused call didn't disturb the first show, which still gets its own reward and
        // close.
        Assert.Equal(new RewardedAdResult(true, ""), first.Result);

        // A close that arrives with nothing pending changes nothing.
        _h.Log.Clear();
        Service.OnAdClosed();
        Assert.Contains(_h.Log.Entries, e => e.Message.Contains("Rewarded video completed multiple times"));
    }

    [Fact]
    public void A_show_that_never_reports_times_out_on_running_time_and_a_resume_starts_the_count_again()
    {
        // Read from the settings so that the steps below stay relative to whatever limit is
        // configured.
        var timeout = AdSettings.Instance.showTimeoutSeconds;
        var task = ShowRewardedVideoAsync("Level_Complete");
        Service.OnAdOpened();

        _h.Save.Pass(TimeSpan.FromSeconds(timeout - 10));
        // Passing time only moves the clock; the host is stepped afterwards so that a frame runs
        // before the task is checked.
        _h.Save.Host.Step();
        NotifyPause(true);
        _h.Save.Pass(TimeSpan.FromSeconds(timeout * 3)); // time in the background doesn't count
        _h.Save.Host.Step();
        Assert.False(task.IsCompleted);
        NotifyPause(false);
        // Shows a restart and not a mere suspension. With a limit of 60, for example, 50 seconds
        // ran before the pause and 59 run here: a continued count would stand at 109 and have
        // timed out.
        _h.Save.Pass(TimeSpan.FromSeconds(timeout - 1)); // the count started again at the resume
        _h.Save.Host.Step();
        Assert.False(task.IsCompleted);
        Assert.Equal(new[] { true, false }, Ads.Pauses);

        // Brings the time since the resume to half a second over the limit, so the show ends here.
        _h.Save.Pass(TimeSpan.FromSeconds(1.5));
        _h.Save.Host.Step();
        Assert.True(task.IsCompleted);
        Assert.Equal(new RewardedAdResult(false, TIMED_OUT_ERROR), task.Result);
        // On a timeout the platform is told to abandon the show, once.
        Assert.Equal(1, Ads.Abandoned);
        Assert.Contains(_h.Log.Entries, e => e.Message.Contains("never reported its end"));

        // The next show goes ahead.
        var next = ShowRewardedVideoAsync("Level_Complete");
        Assert.False(next.IsCompleted);
        Assert.Equal(2, Ads.Shown.Count);
    }

    /// <summary>
    /// The close event belongs only to shows that reported opening: "give-up" expects none,
    /// "open,give-up" expects one.
    /// </summary>
    [Theory]
    // how the show ends, the error, whether the close event is raised (the music comes back)
    [InlineData("give-up", GIVEN_UP_ERROR, false)]
    [InlineData("open,give-up", GIVEN_UP_ERROR, true)]
    [InlineData("open,timeout", TIMED_OUT_ERROR, true)]
    [InlineData("open,fail", "No fill", true)]
    [InlineData("fail", "No fill", false)]
    public void A_show_given_up_or_failed_ends_at_once_and_its_late_end_is_only_noted(string steps, string error, bool closeRaised)
    {
        var closes = 0;
        void OnClosed() => closes++;
        // The event is static, so the handler is removed in the finally block; left behind, it
        // would go on being called in later tests.
        AdClosed += OnClosed;
        try
        {
            var task = ShowRewardedVideoAsync(AdRewarder.LAST_CHANCE_PLACEMENT);
            // Asking for the wrong placement must also leave the show pending, or the "give-up"
            // step below would no longer get true.
            Assert.False(GiveUpShow(AdRewarder.ADD_LIFE_PLACEMENT));   // another placement's show is not this one
            foreach (var step in steps.Split(','))
            {
                switch (step)
                {
                    case "open": Service.OnAdOpened(); break;
                    case "fail": Service.OnAdShowFailed("No fill"); break;
                    case "give-up": Assert.True(GiveUpShow(AdRewarder.LAST_CHANCE_PLACEMENT)); break;
                    case "timeout":
                        _h.Save.Pass(TimeSpan.FromSeconds(AdSettings.Instance.showTimeoutSeconds + 1));
                        _h.Save.Host.Step();
                        break;
                }
            }
            Assert.True(task.IsCompleted);
            Assert.Equal(new RewardedAdResult(false, error), task.Result);
            Assert.False(IsShowing);
            Assert.Equal(closeRaised ? 1 : 0, closes);
            // The conditional binds more loosely than ||, so either word in the script gives 1. A
            // failure reported by the service abandons nothing.
            Assert.Equal(steps.Contains("give-up") || steps.Contains("timeout") ? 1 : 0, Ads.Abandoned);
            Assert.False(GiveUpShow(AdRewarder.LAST_CHANCE_PLACEMENT));   // nothing pending any more

            // The service's late end: after a give-up it is expected and only noted; otherwise it is a fault.
            Service.OnAdRewarded("continue", 1, AdRewarder.LAST_CHANCE_PLACEMENT);
            Service.OnAdClosed();
            var given = steps.Contains("give-up") || steps.Contains("timeout");
            // In the "open,fail" and "fail" rows the late close is the one exception logged; the
            // late reward adds none.
            Assert.Equal(given ? 0 : 1, _h.Log.Count(LogLevel.Exception));
            Assert.Equal(given, _h.Log.Has(LogLevel.Warning, "Rewarded video reported its end after it was given up (closed); nothing waits for it"));
            // A second late end is a fault again: only the one end of the show given up is expected.
            _h.Log.Clear();
            // The allowance for a late end is used up by the first one, so from here the given-up
            // rows behave like the failed ones.
            Service.OnAdClosed();
            Assert.Equal(1, _h.Log.Count(LogLevel.Exception));
            Assert.Equal(0, CurrencyController.GetCurrencyAmount(CurrencyType.Coins) + CurrencyController.GetCurrencyAmount(CurrencyType.Gems));

            // The next show goes ahead.
            Assert.False(ShowRewardedVideoAsync(AdRewarder.LAST_CHANCE_PLACEMENT).IsCompleted);
        }
        finally { AdClosed -= OnClosed; }
    }

    [Fact]
    public void A_capped_placement_cannot_be_shown_while_a_video_is_ready()
    {
        // A cap holds for one placement and leaves general availability true. Switching
        // availability off below then blocks the uncapped placement as well.
        Ads.Capped.Add("add_life");
        Assert.True(IsRewardedVideoAvailable);
        Assert.False(CanShowRewardedPlacement("add_life"));
        Assert.True(CanShowRewardedPlacement("Level_Complete"));
        Ads.Available = false;
        Assert.False(CanShowRewardedPlacement("Level_Complete"));

        var seen = new List<bool>();
        RewardedVideoAvailabilityChanged += seen.Add;
        Service.OnAdAvailabilityChanged(true);
        Assert.Equal(new[] { true }, seen);
    }

    [Theory]
    [InlineData("add_life", "lives", 1)]
    [InlineData("last_chance", "coins", 50)]
    [InlineData("scratchcard", "gems", 2)]
    public void Placements_whose_screens_grant_their_own_reward_pay_nothing_through_the_rewarder(string placement, string rewardName, int amount)
    {
        // Lives are compared with their starting figure, the other balances with zero.
        var lives = CurrencyController.GetCurrencyAmount(CurrencyType.Lives);
        var task = ShowRewardedVideoAsync(placement);
        Play("open,reward,close", placement, rewardName, amount);

        Assert.Equal(new RewardedAdResult(true, ""), task.Result); // the screen grants from this
        Assert.Equal(lives, CurrencyController.GetCurrencyAmount(CurrencyType.Lives));
        Assert.Equal(0, CurrencyController.GetCurrencyAmount(CurrencyType.Coins) + CurrencyController.GetCurrencyAmount(CurrencyType.Gems));
        Assert.Empty(_h.Analytics.Resources);
    }

    [Theory]
    [InlineData("bananas", 5, "No generic handler for rewarded ad: Level_Complete")]
    [InlineData("gems", 0, "Refused an ad reward of 0 gems for Level_Complete")]
    [InlineData("gems", -3, "Refused an ad reward of -3 gems for Level_Complete")]
    public void A_reward_that_names_no_currency_or_no_positive_amount_pays_nothing(string rewardName, int amount, string line)
    {
        // The save text is compared before and after, so a refused reward must not alter what is
        // stored either.
        var stored = SaveHost.Stored;
        AdRewarder.HandleRewarded(new RewardedAdInfo(rewardName, amount, "Level_Complete"));
        Assert.Contains(_h.Log.Entries, e => e.Message.Contains(line));
        Assert.Empty(_h.Changes);
        Assert.Equal(stored, SaveHost.Stored);
    }

    [Fact]
    public void A_currency_reward_is_credited_saved_and_a_handler_is_registered_once()
    {
        AdRewarder.HandleRewarded(new RewardedAdInfo("coins", 40, "Level_Complete"));
        Assert.Equal(40, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
        // The backslashes are part of the stored text: the inventory is JSON kept as a string
        // inside the save's own JSON, so its quotes are escaped.
        Assert.Contains("\\\"coins\\\",\\\"quantity\\\":40", SaveHost.Stored);

        // The second handler throws when run. The call to HandleRewarded below would therefore
        // fail if it had replaced the first.
        AdRewarder.AddAdRewardHandler("add_life", _ => throw new InvalidOperationException("replaced"));
        Assert.Contains(_h.Log.Entries, e => e.Message.Contains("Already added handler for ad type: add_life"));
        AdRewarder.HandleRewarded(new RewardedAdInfo("lives", 1, "add_life")); // the first handler stays
        AdRewarder.ClearAdRewardHandler("add_life");
        Assert.False(AdRewarder.HasHandler("add_life"));

        // Start-up again: subscribed once, handlers as at start.
        AdRewarder.Initialise();
        _h.Changes.Clear();
        var task = ShowRewardedVideoAsync("Level_Complete");
        Play("open,reward,close", "Level_Complete", "coins", 10);
        // 40 from before plus 10 gives 50, in a single change. Had the second Initialise
        // subscribed again, the reward would be paid twice and a second entry would follow.
        Assert.Equal(new[] { (CurrencyType.Coins, 50, 10) }, _h.Changes);
        // The handler cleared above is back, so Initialise registers it anew.
        Assert.True(AdRewarder.HasHandler("add_life"));
    }
}

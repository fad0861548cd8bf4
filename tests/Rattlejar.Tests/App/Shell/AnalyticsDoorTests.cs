/*
 * Calls the static Analytics methods on a running game host and compares the entries that reach
 * the recording service. For ads, a start call tracks one placement, host steps advance the time
 * and deliver pauses, and the matching complete call sends a Show entry with the time spent
 * unpaused. Ad calls out of order are logged as exceptions and send nothing, whereas a currency
 * without a name throws to the caller. The tracking is static state, so each test starts with a
 * new GameHost, which resets it.
 */
using Rattlejar.App.Shell;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;
using Rattlejar.Toolshed;
using Ad = Rattlejar.Engine.RecordingAnalytics.Ad;
using Source = Rattlejar.Economy.CurrencyController.CurrencySource;

namespace Rattlejar.Tests.App.Shell;

/// <summary>The game's analytics door: what it sends for each call, and the rewarded-ad timer across pauses.</summary>
public sealed class AnalyticsDoorTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows the service that is current after another host has been
    /// created.
    /// </summary>
    private static RecordingAnalytics Sent => (RecordingAnalytics)Platform.Analytics;
    private HeadlessHost Host => _game.Host;
    private LogCapture Log => _game.Log;

    /// <summary>
    /// The host delivers a pause change on the next step, so that frame can add a little to the
    /// measured time; the ranges below allow 0.05 s for it.
    /// </summary>
    private void Pause(bool paused)
    {
        Host.SetPause(paused);
        Host.Step();
    }

    /// <summary>
    /// Fails unless exactly one ad entry was sent and it carries a duration; entries of other kinds
    /// are ignored.
    /// </summary>
    private static double ShownSeconds() => Assert.Single(Sent.Events.OfType<Ad>()).Duration!.Value.TotalSeconds;

    [Fact]
    public void Time_in_the_background_is_not_counted_in_the_shown_ads_duration()
    {
        Analytics.RewardedAdStart("add_life");
        Host.StepSeconds(5);
        Pause(true);
        Host.StepSeconds(30);
        Pause(false);
        Host.StepSeconds(2);
        // 37 s have passed since the start, of which the 30 s in the background must be left out.
        Analytics.RewardedAdComplete("testnet", "add_life");

        var ad = Assert.Single(Sent.Events.OfType<Ad>());
        Assert.Equal((AdEventAction.Show, "testnet", "add_life"), (ad.Action, ad.AdNetwork, ad.Placement));
        Assert.InRange(ad.Duration!.Value.TotalSeconds, 7.0, 7.05); // 5 s + 2 s, give or take the frame the pause came in
        Assert.Equal("", Analytics.currentlyShowingRewardedAd);
    }

    [Fact]
    public void A_pause_without_a_tracked_ad_and_a_resume_without_a_pause_change_nothing()
    {
        Pause(true);
        Pause(false);
        Analytics.RewardedAdStart("add_life");
        // With no pause to end, this must not subtract anything from the running time.
        Pause(false); // a resume while running
        Host.StepSeconds(1);
        Pause(true);
        Pause(true); // a second pause counts nothing twice
        Host.StepSeconds(10);
        Analytics.RewardedAdComplete("testnet", "add_life"); // closed while still in the background
        // Only the second before the pause counts; completing the ad while paused must not add the
        // ten seconds that no resume has closed.
        Assert.InRange(ShownSeconds(), 1.0, 1.05);
    }

    [Fact]
    public void Completing_another_placement_sends_nothing_and_keeps_tracking_the_first()
    {
        Analytics.RewardedAdStart("add_life");
        Host.StepSeconds(1);
        // The mismatch is logged, not thrown, so the caller goes on and the tracked ad stays as it
        // was.
        Analytics.RewardedAdComplete("testnet", "last_chance");
        Assert.True(Log.Has(LogLevel.Exception, "InvalidOperationException: Stopped tracking rewarded ad that wasn't the current ad"));
        Assert.Empty(Sent.Events);
        Assert.Equal("add_life", Analytics.currentlyShowingRewardedAd);

        Host.StepSeconds(1);
        Analytics.RewardedAdComplete("testnet", "add_life");
        // 1 s + 1 s: the timer kept running through the refused completion.
        Assert.InRange(ShownSeconds(), 2.0, 2.05);

        // Without clearing, the entry logged by the first mismatch would satisfy the next check.
        Log.Clear();
        Analytics.RewardedAdComplete("testnet", "add_life"); // nothing tracked any more
        Assert.True(Log.Has(LogLevel.Exception, "InvalidOperationException: Stopped tracking rewarded ad that wasn't the current ad"));
        Assert.Single(Sent.Events);
    }

    [Fact]
    public void Starting_a_second_ad_while_one_is_tracked_logs_and_does_not_restart_the_timer()
    {
        Analytics.RewardedAdStart("add_life");
        Host.StepSeconds(3);
        Analytics.RewardedAdStart("last_chance");
        Assert.True(Log.Has(LogLevel.Exception, "InvalidOperationException: Started tracking rewarded ad while another one is still being tracked"));
        Assert.Equal("add_life", Analytics.currentlyShowingRewardedAd);
        Host.StepSeconds(2);
        Analytics.RewardedAdComplete("testnet", "add_life");
        // 3 s + 2 s; a timer restarted by the second start would give about 2.
        Assert.InRange(ShownSeconds(), 5.0, 5.05);
    }

    [Fact]
    public void Rewards_and_failed_shows_go_out_at_once_and_leave_the_tracking_alone()
    {
        // An ad is tracked first, so that the last check can show that neither call ends or
        // replaces it. The failed show even names another placement, and both entries go out
        // without a duration.
        Analytics.RewardedAdStart("add_life");
        Analytics.RewardedAdAwarded("testnet", "add_life");
        Analytics.RewardedAdShowFailed("testnet", "gacha_bonus");
        Assert.Equal(new RecordingAnalytics.Entry[]
        {
            new Ad(AdEventAction.RewardReceived, "testnet", "add_life", null),
            new Ad(AdEventAction.FailedShow, "testnet", "gacha_bonus", null),
        }, Sent.Events);
        Assert.Equal("add_life", Analytics.currentlyShowingRewardedAd);
    }

    /// <summary>
    /// 4.999 becomes 499.9 and then 499, without rounding up. The negative price tells truncation
    /// from flooring: -123.9 gives -123, not -124. Prices are strings because an attribute can't
    /// hold a decimal.
    /// </summary>
    [Theory]
    [InlineData("0.99", 99)]
    [InlineData("4.999", 499)]
    [InlineData("19.99", 1999)]
    [InlineData("0", 0)]
    [InlineData("0.009", 0)]
    [InlineData("-1.239", -123)]
    public void A_purchase_goes_out_in_whole_cents_truncated_toward_zero(string price, int cents)
    {
        // The invariant culture keeps the dot a decimal point whatever the machine's regional
        // settings.
        Analytics.PurchaseEvent("EUR", decimal.Parse(price, System.Globalization.CultureInfo.InvariantCulture), "starter", "starter", "ShopScreen", "{r}", "sig");
        Assert.Equal(new RecordingAnalytics.Entry[] { new RecordingAnalytics.Purchase("EUR", cents, "starter", "starter", "ShopScreen", "{r}", "sig") }, Sent.Events);
    }

    [Fact]
    public void A_price_whose_cents_dont_fit_is_refused_with_an_error()
    {
        // 30,000,000 x 100 = 3,000,000,000 cents, above the int maximum of 2,147,483,647. The
        // whole event is dropped, not sent with a capped or wrapped amount.
        Analytics.PurchaseEvent("USD", 30_000_000m, "big", "big", "Shop", "", "");
        Assert.Empty(Sent.Events);
        Assert.True(Log.Has(LogLevel.Error, "Purchase price out of range for analytics: 30000000"));
    }

    [Fact]
    public void Currency_events_name_the_item_and_the_source_and_a_currency_without_a_name_raises_and_sends_nothing()
    {
        Analytics.ResourceEarned(CurrencyType.Gems, 5, Source.GameplayEarn, "EarnedInLevel");
        // The amount stays positive when spending; the Sink flow alone carries the direction.
        Analytics.ResourceSpent(CurrencyType.Lives, 1, Source.Shop, "buyLives");
        Analytics.Event("LevelCompleteWithScore", 5120);
        Assert.Equal(new RecordingAnalytics.Entry[]
        {
            new RecordingAnalytics.Resource(ResourceFlow.Source, "gems", 5, "GameplayEarn", "EarnedInLevel"),
            new RecordingAnalytics.Resource(ResourceFlow.Sink, "lives", 1, "Shop", "buyLives"),
            new RecordingAnalytics.Design("LevelCompleteWithScore", 5120),
        }, Sent.Events);

        // Emptied so that the check below sees only what the two refused calls might have sent.
        Sent.Clear();
        Assert.Throws<ArgumentException>(() => Analytics.ResourceEarned(CurrencyType.None, 5, Source.Mail, "x"));
        Assert.Throws<ArgumentException>(() => Analytics.ResourceSpent(CurrencyType.None, 5, Source.Mail, "x"));
        Assert.Empty(Sent.Events);

        // This call writes to the log only and never reaches the analytics service.
        Analytics.LogEvent("hello");
        Assert.True(Log.Has(LogLevel.Info, "[ANALYTICS] Event: hello"));
        Assert.Empty(Sent.Events);
    }

    [Fact]
    public void The_door_registers_its_pause_listener_once_on_first_use_in_each_run()
    {
        // Other listeners may already be registered, so the test counts from here and not from
        // zero.
        var before = AppLifecycleSubscriber.ListenerCount;
        Analytics.Event("a", 0);
        // An explicit Init after the first event must neither register nor initialise again.
        Analytics.Init();
        Analytics.RewardedAdAwarded("n", "p");
        Assert.Equal(before + 1, AppLifecycleSubscriber.ListenerCount);
        Assert.Equal(1, Sent.Initializations);

        // Creating a second host starts a new run while the first is still undisposed: the
        // listeners are gone until the first analytics call registers again.
        using var next = new GameHost();
        Assert.Equal(0, AppLifecycleSubscriber.ListenerCount);
        Analytics.RewardedAdStart("add_life"); // a new run: the listener again, the tracking fresh
        Assert.Equal(1, AppLifecycleSubscriber.ListenerCount);
        Assert.Equal("add_life", Analytics.currentlyShowingRewardedAd);
    }
}

using Rattlejar.Economy;

namespace Rattlejar.App.Shell;

/// <summary>
/// The game's one door to the analytics service of the platform (<see cref="Platform.Analytics"/>): design events
/// with a value, currency source and sink events, store purchase events and rewarded-ad events. One rewarded ad at a
/// time is tracked by its placement: a timer on the wall clock measures how long it was on screen and stands still
/// while the app is paused (it hears the pause through the lifecycle hub), so time in the background is not counted.
/// The door is set up on its first use, when it registers its pause listener. Main thread only.
/// </summary>
public static class Analytics
{
    /// <summary>Hears the app's pause and resume through the lifecycle hub and passes them to the ad timer.</summary>
    public sealed class LifecycleListener : IAppLifecycleListener
    {
        public void OnFrame() { }

        public void OnAppPause(bool isPaused) => Analytics.OnAppPause(isPaused);

        public void OnAppQuit() { }

        /// <summary>It hears no frames.</summary>
        public bool FrameIdle => true;
    }

    private static LifecycleListener? lifecycleListener;

    // The tracked ad's timer, in wall-clock seconds: the time counted before its last pause, and when it last started
    // running (while it runs).
    private static double _adSecondsCounted;
    private static double _adRunningSince;
    private static bool _adTimerRunning;

    /// <summary>The placement of the rewarded ad being tracked; "" when none is.</summary>
    public static string currentlyShowingRewardedAd { get; private set; } = "";

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        lifecycleListener = null;
        currentlyShowingRewardedAd = "";
        _adSecondsCounted = 0;
        _adRunningSince = 0;
        _adTimerRunning = false;
    }

    /// <summary>The first use in a run registers the pause listener with the lifecycle hub.</summary>
    private static void EnsureCreated()
    {
        if (lifecycleListener is not null) return;
        lifecycleListener = new LifecycleListener();
        AppLifecycleSubscriber.AddListener(lifecycleListener);
    }

    /// <summary>Starts the analytics service for this run.</summary>
    public static void Init()
    {
        EnsureCreated();
        Platform.Analytics.Initialize();
    }

    /// <summary>A design event with a value ("LevelCompleteWithScore", the score).</summary>
    public static void Event(string eventName, float eventValue)
    {
        EnsureCreated();
        Platform.Analytics.DesignEvent(eventName, eventValue);
    }

    /// <summary>A currency earned: the currency's item name, the amount, the source's name as item type and
    /// <paramref name="earnId"/> as item id. <see cref="CurrencyType.None"/> raises and sends nothing.</summary>
    public static void ResourceEarned(CurrencyType currency, int quantity, CurrencyController.CurrencySource source, string earnId)
    {
        EnsureCreated();
        Platform.Analytics.ResourceEvent(ResourceFlow.Source, CurrencyController.GetInventoryNameForCurrency(currency), quantity,
            CurrencyController.SourceName(source), earnId);
    }

    /// <summary>A currency spent, as <see cref="ResourceEarned"/> with the sink flow.</summary>
    public static void ResourceSpent(CurrencyType currency, int quantity, CurrencyController.CurrencySource source, string spendId)
    {
        EnsureCreated();
        Platform.Analytics.ResourceEvent(ResourceFlow.Sink, CurrencyController.GetInventoryNameForCurrency(currency), quantity,
            CurrencyController.SourceName(source), spendId);
    }

    /// <summary>
    /// A store purchase: <paramref name="currency"/> is the ISO currency code and the price goes out as whole cents
    /// (price × 100, truncated toward zero: 4.999 is 499). A price whose cents don't fit an int is refused with an
    /// error line and nothing is sent.
    /// </summary>
    public static void PurchaseEvent(string currency, decimal price, string itemType, string itemId, string cartType, string receipt, string signature)
    {
        EnsureCreated();
        var cents = decimal.Truncate(price * 100m);
        if (cents > int.MaxValue || cents < int.MinValue)
        {
            Log.Error("Purchase price out of range for analytics: " + price.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        Platform.Analytics.PurchaseEvent(currency, (int)cents, itemType, itemId, cartType, receipt, signature);
    }

    /// <summary>A rewarded ad opened: it is tracked and its timer starts, unless another ad is tracked already (then
    /// the exception is logged and the earlier ad stays tracked, its timer untouched).</summary>
    public static void RewardedAdStart(string placementId)
    {
        EnsureCreated();
        if (currentlyShowingRewardedAd.Length > 0)
        {
            Log.Exception(new InvalidOperationException("Started tracking rewarded ad while another one is still being tracked"));
            return;
        }
        currentlyShowingRewardedAd = placementId ?? "";
        _adSecondsCounted = 0;
        _adRunningSince = WallClock.Now;
        _adTimerRunning = true;
    }

    /// <summary>The tracked ad closed: its show event with the time it was on screen, and the tracking ends. A
    /// placement that is not the tracked one (or no tracked ad) logs the exception and sends nothing.</summary>
    public static void RewardedAdComplete(string adNetwork, string placementId)
    {
        EnsureCreated();
        if (currentlyShowingRewardedAd.Length == 0 || placementId != currentlyShowingRewardedAd)
        {
            Log.Exception(new InvalidOperationException("Stopped tracking rewarded ad that wasn't the current ad"));
            return;
        }
        var seconds = _adSecondsCounted + (_adTimerRunning ? WallClock.Now - _adRunningSince : 0);
        _adTimerRunning = false;
        _adSecondsCounted = 0;
        Platform.Analytics.AdEvent(AdEventAction.Show, adNetwork, placementId, TimeSpan.FromSeconds(Math.Max(0, seconds)));
        currentlyShowingRewardedAd = "";
    }

    /// <summary>The ad service granted a reward (the tracking is left alone).</summary>
    public static void RewardedAdAwarded(string adNetwork, string placementId)
    {
        EnsureCreated();
        Platform.Analytics.AdEvent(AdEventAction.RewardReceived, adNetwork, placementId, null);
    }

    /// <summary>An ad could not be shown (the tracking is left alone).</summary>
    public static void RewardedAdShowFailed(string adNetwork, string placementId)
    {
        EnsureCreated();
        Platform.Analytics.AdEvent(AdEventAction.FailedShow, adNetwork, placementId, null);
    }

    /// <summary>The app paused (the tracked ad's timer stops) or resumed (it runs on). Nothing without a tracked ad.</summary>
    public static void OnAppPause(bool isPaused)
    {
        EnsureCreated();
        if (currentlyShowingRewardedAd.Length == 0) return;
        if (isPaused)
        {
            if (!_adTimerRunning) return;
            _adSecondsCounted += WallClock.Now - _adRunningSince;
            _adTimerRunning = false;
        }
        else if (!_adTimerRunning)
        {
            _adRunningSince = WallClock.Now;
            _adTimerRunning = true;
        }
    }

    /// <summary>Logs "[ANALYTICS] Event: " and the text; sends nothing.</summary>
    public static void LogEvent(string analyticsEvent) => Log.Info("[ANALYTICS] Event: " + analyticsEvent);
}

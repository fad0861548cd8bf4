using Rattlejar.App.Shell;

namespace Rattlejar.Economy;

/// <summary>
/// The game's door to rewarded videos (<see cref="Platform.Ads"/>): it starts the ad service, answers whether a video
/// can be shown, shows one video at a time as an awaitable <see cref="RewardedAdResult"/>, turns the service's reports
/// into events and reports rewarded-ad analytics. A show that never reports its end is given up after
/// <see cref="AdSettings.showTimeoutSeconds"/> of running time (a resume starts that count again), so it never blocks
/// every later show; a screen the player leaves while its video shows nothing gives the show up at once
/// (<see cref="GiveUpShow"/>). An end the service reports after its show was given up is only noted. Where the
/// platform has no ad service the game's stand-in (<see cref="StandInAdService"/>) takes its place. Main thread only.
/// </summary>
public static class AdNetwork
{
    /// <summary>The network name sent with every rewarded-ad analytics event.</summary>
    public const string AD_NETWORK_ID = "rattlejar_house";

    public const string ALREADY_SHOWING_ERROR = "Already showing placement";
    public const string TIMED_OUT_ERROR = "Ad show timed out";
    public const string GIVEN_UP_ERROR = "Ad show given up";

    /// <summary>How one show ended: whether its reward arrived before it ended, and the error ("" when it closed
    /// normally).</summary>
    public readonly record struct RewardedAdResult(bool didReward, string error);

    /// <summary>A reward a watched video earned, as the service has it configured for the placement.</summary>
    public sealed record RewardedAdInfo(string RewardName, int RewardAmount, string PlacementName);

    public delegate void AdRewardedDelegate(RewardedAdInfo rewardInfo);

    // Each event starts with one empty handler, so raising it never meets an empty list.
    public static event AdRewardedDelegate AdRewarded = static _ => { };
    public static event Action AdOpened = static () => { };
    public static event Action AdClosed = static () => { };
    public static event Action<bool> RewardedVideoAvailabilityChanged = static _ => { };

    private static string currentlyShowingRewardedAdPlacement = "";
    private static bool wasCurrentlyShowingPlacementRewarded;
    private static TaskCompletionSource<RewardedAdResult>? showPlacementTask;

    private static IAdService? _service;
    private static Listener? _listener;

    // The pending show's timeout: running seconds counted before the last pause, and since when it runs.
    private static double _showSecondsCounted, _showRunningSince;
    private static bool _showClockRunning;

    // A show was given up (timed out or left by the player) and the service has not reported its end since: that late
    // end report is expected, not a fault.
    private static bool _lateEndExpected;

    // The pending show's video has opened (its end must raise AdClosed, however it ends).
    private static bool _showOpened;

    /// <summary>The placement being shown; "" when idle.</summary>
    public static string CurrentPlacement => currentlyShowingRewardedAdPlacement;

    /// <summary>A show is pending.</summary>
    public static bool IsShowing => showPlacementTask is not null;

    /// <summary>Whether the last show's reward arrived (kept after it ended until the next one starts).</summary>
    public static bool WasRewarded => wasCurrentlyShowingPlacementRewarded;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        AdRewarded = static _ => { };
        AdOpened = static () => { };
        AdClosed = static () => { };
        RewardedVideoAvailabilityChanged = static _ => { };
        currentlyShowingRewardedAdPlacement = "";
        wasCurrentlyShowingPlacementRewarded = false;
        showPlacementTask = null;
        _service = null;
        _listener = null;
        _showClockRunning = false;
        _showSecondsCounted = 0;
        _lateEndExpected = false;
        _showOpened = false;
    }

    /// <summary>Starts the ad service on first use (or when the platform's service was replaced).</summary>
    public static void EnsureStarted()
    {
        if (_service is not null && ReferenceEquals(_service, Platform.Ads)) return;
        if (_listener is null)
        {
            _listener = new Listener();
            AppLifecycleSubscriber.AddListener(_listener);
        }
        if (Platform.Ads is NoAdService && !Application.IsHeadless) Platform.Ads = new StandInAdService();
        _service = Platform.Ads;
        _service.Initialize(AdSettings.Instance.appKey, _listener);
    }

    /// <summary>A rewarded video is ready.</summary>
    public static bool IsRewardedVideoAvailable
    {
        get
        {
            EnsureStarted();
            return _service!.IsRewardedVideoAvailable;
        }
    }

    /// <summary>A video is ready and the service doesn't hold this placement back.</summary>
    public static bool CanShowRewardedPlacement(string placement)
    {
        EnsureStarted();
        return _service!.IsRewardedVideoAvailable && !_service.IsPlacementCapped(placement);
    }

    /// <summary>Shows one video for the placement and ends when it closes, fails or times out. While a show is
    /// pending another is refused at once with <see cref="ALREADY_SHOWING_ERROR"/>.</summary>
    public static Task<RewardedAdResult> ShowRewardedVideoAsync(string placement)
    {
        EnsureStarted();
        if (showPlacementTask is not null || currentlyShowingRewardedAdPlacement.Length > 0)
        {
            Log.Exception(new InvalidOperationException("Started tracking rewarded ad while another one is still being tracked"));
            return Task.FromResult(new RewardedAdResult(false, ALREADY_SHOWING_ERROR));
        }
        currentlyShowingRewardedAdPlacement = placement ?? "";
        wasCurrentlyShowingPlacementRewarded = false;
        _lateEndExpected = false;
        _showOpened = false;
        var source = new TaskCompletionSource<RewardedAdResult>();
        showPlacementTask = source;
        _showSecondsCounted = 0;
        _showRunningSince = WallClock.Now;
        _showClockRunning = !Application.IsPaused;
        try { _service!.ShowRewardedVideo(currentlyShowingRewardedAdPlacement); }
        catch (Exception e)
        {
            Log.Exception(e);
            if (ReferenceEquals(showPlacementTask, source)) HandleRewardedAdFailed(e.Message);
        }
        return source.Task;
    }

    /// <summary>Shows a video and ignores how it ends (its currency reward still reaches the rewarder).</summary>
    public static void ShowRewardedVideo(string placement) => _ = ShowRewardedVideoAsync(placement);

    /// <summary>The app paused (true) or resumed (false): passed to the service; the pending show's timeout stands
    /// still while paused and starts again on resume.</summary>
    public static void NotifyPause(bool isPaused)
    {
        EnsureStarted();
        _service!.OnPause(isPaused);
        if (showPlacementTask is null) return;
        if (isPaused) _showClockRunning = false;
        else
        {
            _showSecondsCounted = 0;
            _showRunningSince = WallClock.Now;
            _showClockRunning = true;
        }
    }

    /// <summary>Gives up a show that has reported nothing for too long.</summary>
    private static void CheckTimeout()
    {
        if (showPlacementTask is null || !_showClockRunning) return;
        var seconds = _showSecondsCounted + (WallClock.Now - _showRunningSince);
        if (seconds < AdSettings.Instance.showTimeoutSeconds) return;
        Log.Error("Rewarded video for " + currentlyShowingRewardedAdPlacement + " never reported its end; giving it up");
        Abandon(TIMED_OUT_ERROR);
    }

    /// <summary>
    /// Gives up the pending show of <paramref name="placement"/>: the screen that asked for it is being left (the
    /// player declined while the video showed nothing and reported nothing). The service is told to drop the show,
    /// and the awaited result ends at once without a reward it hasn't reported by now (error
    /// <see cref="GIVEN_UP_ERROR"/>). False, doing nothing, when no show of that placement is pending.
    /// </summary>
    public static bool GiveUpShow(string placement)
    {
        if (showPlacementTask is null || !string.Equals(currentlyShowingRewardedAdPlacement, placement, StringComparison.Ordinal)) return false;
        Log.Info("Rewarded video for " + placement + " given up: its screen was left");
        Abandon(GIVEN_UP_ERROR);
        return true;
    }

    private static void Abandon(string error)
    {
        try { _service?.AbandonShow(); }
        catch (Exception e) { Log.Exception(e); }
        if (showPlacementTask is null) return;
        HandleRewardedAdFailed(error);
        _lateEndExpected = true;
    }

    // ---------------------------------------------------------------- the service's reports

    /// <summary>A video earned its reward (whether or not a show is pending: a reward after the close still pays
    /// through the rewarder).</summary>
    public static void HandleMediationAdRewarded(string rewardName, int amount, string placementName) =>
        RewardWatchedAd(new RewardedAdInfo(rewardName ?? "", amount, placementName ?? ""));

    private static void RewardWatchedAd(RewardedAdInfo info)
    {
        wasCurrentlyShowingPlacementRewarded = true;
        Analytics.RewardedAdAwarded(AD_NETWORK_ID, info.PlacementName);
        AdRewarded(info);
    }

    public static void OnAdAvailabilityChanged(bool isAvailable) => RewardedVideoAvailabilityChanged(isAvailable);

    /// <summary>The show failed (or was given up). A video that had opened is gone too: <see cref="AdClosed"/> is
    /// raised after the awaiting screen resumes, so what faded out for it (the music) comes back.</summary>
    public static void HandleRewardedAdFailed(string error)
    {
        Analytics.RewardedAdShowFailed(AD_NETWORK_ID, currentlyShowingRewardedAdPlacement);
        var opened = _showOpened;
        CompleteRewardedVideo(string.IsNullOrEmpty(error) ? "Ad failed to show" : error);
        if (opened) AdClosed();
    }

    public static void HandleRewardedAdOpened()
    {
        Analytics.RewardedAdStart(currentlyShowingRewardedAdPlacement);
        if (showPlacementTask is not null) _showOpened = true;
        AdOpened();
    }

    /// <summary>The video closed: the awaiting screen resumes first, then <see cref="AdClosed"/> is raised.</summary>
    public static void HandleRewardedAdClosed()
    {
        CompleteRewardedVideo("");
        AdClosed();
    }

    private static void CompleteRewardedVideo(string error)
    {
        if (showPlacementTask is null)
        {
            if (_lateEndExpected)
            {
                _lateEndExpected = false;
                Log.Warning("Rewarded video reported its end after it was given up (" + (error.Length > 0 ? error : "closed") + "); nothing waits for it");
                return;
            }
            Log.Exception(new InvalidOperationException("Rewarded video completed multiple times"));
            return;
        }
        // The analytics timer runs only from the open report; a show that never opened has nothing to time.
        if (Analytics.currentlyShowingRewardedAd.Length > 0) Analytics.RewardedAdComplete(AD_NETWORK_ID, currentlyShowingRewardedAdPlacement);
        var source = showPlacementTask;
        showPlacementTask = null;
        _showOpened = false;
        currentlyShowingRewardedAdPlacement = "";
        _showClockRunning = false;
        source.SetResult(new RewardedAdResult(wasCurrentlyShowingPlacementRewarded, error));
    }

    /// <summary>Takes the ad service's reports and the app's frames (for the timeout).</summary>
    private sealed class Listener : IAdListener, IAppLifecycleListener
    {
        public void OnAdRewarded(string rewardName, int amount, string placementName) => HandleMediationAdRewarded(rewardName, amount, placementName);
        public void OnAdAvailabilityChanged(bool isAvailable) => AdNetwork.OnAdAvailabilityChanged(isAvailable);
        public void OnAdShowFailed(string error) => HandleRewardedAdFailed(error);
        public void OnAdOpened() => HandleRewardedAdOpened();
        public void OnAdClosed() => HandleRewardedAdClosed();

        public void OnFrame() => CheckTimeout();
        public void OnAppPause(bool isPaused) { }
        public void OnAppQuit() { }
    }
}

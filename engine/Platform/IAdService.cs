namespace Rattlejar.Engine;

/// <summary>
/// What a rewarded-video service reports back, each on the main thread: a video earned its reward (the reward's name
/// and amount as the service has them configured for the placement), the video availability changed, a show failed
/// (the service's text), a video opened, a video closed.
/// </summary>
public interface IAdListener
{
    void OnAdRewarded(string rewardName, int amount, string placementName);
    void OnAdAvailabilityChanged(bool isAvailable);
    void OnAdShowFailed(string error);
    void OnAdOpened();
    void OnAdClosed();
}

/// <summary>
/// A rewarded-video service: it loads videos, says whether one is ready, caps placements on its own rules, shows one
/// video for a placement and reports through its <see cref="IAdListener"/>. Started once with the app's key. Main
/// thread only.
/// </summary>
public interface IAdService
{
    /// <summary>Starts the service with the app's key; its reports go to <paramref name="listener"/> from then on.</summary>
    void Initialize(string appKey, IAdListener listener);

    /// <summary>A rewarded video is ready to show.</summary>
    bool IsRewardedVideoAvailable { get; }

    /// <summary>The service's capping or pacing holds this placement back for now.</summary>
    bool IsPlacementCapped(string placement);

    /// <summary>Shows a rewarded video for the placement; the outcome comes through the listener (opened, then
    /// rewarded and closed, or failed).</summary>
    void ShowRewardedVideo(string placement);

    /// <summary>Gives up a show that never reported its end (nothing when none is on).</summary>
    void AbandonShow();

    /// <summary>The app was paused (true) or resumed (false).</summary>
    void OnPause(bool isPaused);
}

/// <summary>The platform's answer where there is no ad service: no video is ever ready, and a show fails at once.</summary>
public sealed class NoAdService : IAdService
{
    private IAdListener? _listener;

    public void Initialize(string appKey, IAdListener listener) => _listener = listener;

    public bool IsRewardedVideoAvailable => false;

    public bool IsPlacementCapped(string placement) => false;

    public void ShowRewardedVideo(string placement) => _listener?.OnAdShowFailed("No ad service");

    public void AbandonShow() { }

    public void OnPause(bool isPaused) { }
}

using Rattlejar.Content.Views;

namespace Rattlejar.Economy;

/// <summary>
/// The desktop's own rewarded-video service, in place of an ad network: a "video" is a short full-window overlay the
/// game draws (<see cref="AdVideoOverlay"/>) that earns its reward when it has played to the end and closes with its
/// close button or the back key. What each placement pays, how many videos it may show per run and how long after
/// one it must wait come from <see cref="AdSettings"/>; after every video the next takes
/// <see cref="AdSettings.reloadSeconds"/> to be ready (availability goes off and on again). Times are wall-clock
/// seconds, so a video plays on over a round paused at 0 time scale. Main thread only.
/// </summary>
public sealed class StandInAdService : IAdService
{
    private readonly AdSettings _settings;
    private IAdListener? _listener;
    private AdVideoOverlay? _overlay;
    private string _placement = "";

    // Per placement: videos shown this run, and when the last one ended (wall clock).
    private readonly Dictionary<string, (int shows, double lastEnd)> _history = new(StringComparer.Ordinal);

    private double _readyAt;
    private bool _reportedAvailable = true;
    private bool _paused;

    public StandInAdService(AdSettings? settings = null) => _settings = settings ?? AdSettings.Instance;

    /// <summary>The overlay of the video on screen; none when no video shows.</summary>
    public AdVideoOverlay? Overlay => _overlay.Exists() ? _overlay : null;

    public void Initialize(string appKey, IAdListener listener)
    {
        _listener = listener;
        Log.Info("Stand-in ad service started");
    }

    public bool IsRewardedVideoAvailable
    {
        get
        {
            RefreshAvailability();
            return _reportedAvailable;
        }
    }

    public bool IsPlacementCapped(string placement)
    {
        var p = _settings.FindPlacement(placement);
        if (p is null) return true;
        if (!_history.TryGetValue(placement, out var h)) return false;
        if (p.maxShowsPerSession > 0 && h.shows >= p.maxShowsPerSession) return true;
        return WallClock.Now - h.lastEnd < p.minSecondsBetweenShows;
    }

    public void ShowRewardedVideo(string placement)
    {
        var p = _settings.FindPlacement(placement);
        if (p is null) { _listener?.OnAdShowFailed("No such placement: " + placement); return; }
        if (Overlay is not null) { _listener?.OnAdShowFailed("A video is already showing"); return; }
        if (!IsRewardedVideoAvailable) { _listener?.OnAdShowFailed("No video ready"); return; }
        if (IsPlacementCapped(placement)) { _listener?.OnAdShowFailed("Placement capped: " + placement); return; }

        _placement = placement;
        _history.TryGetValue(placement, out var h);
        _history[placement] = (h.shows + 1, h.lastEnd);
        _overlay = AdVideoOverlay.Create(Math.Max(0.5f, _settings.videoSeconds), OnVideoFinished, OnOverlayClosed);
        _overlay.Paused = _paused;
        _listener?.OnAdOpened();
    }

    public void AbandonShow()
    {
        if (Overlay is { } o)
        {
            o.Abandon();
            EngineObject.Destroy(o.GameObject);
        }
        _overlay = null;
        EndVideo();
    }

    public void OnPause(bool isPaused)
    {
        _paused = isPaused;
        if (Overlay is { } o) o.Paused = isPaused;
    }

    /// <summary>The video played to its end: its reward is reported (the overlay stays up until closed).</summary>
    private void OnVideoFinished()
    {
        var p = _settings.FindPlacement(_placement);
        if (p is not null) _listener?.OnAdRewarded(p.rewardName, p.rewardAmount, p.name);
    }

    private void OnOverlayClosed()
    {
        _overlay = null;
        EndVideo();
        _listener?.OnAdClosed();
    }

    /// <summary>After a video: pacing starts, and the next video takes its load time.</summary>
    private void EndVideo()
    {
        if (_history.TryGetValue(_placement, out var h)) _history[_placement] = (h.shows, WallClock.Now);
        _placement = "";
        _readyAt = WallClock.Now + Math.Max(0f, _settings.reloadSeconds);
        RefreshAvailability();
    }

    /// <summary>Works availability out from the settings and the load time, and reports a change.</summary>
    public void RefreshAvailability()
    {
        var available = _settings.videosAvailable && WallClock.Now >= _readyAt && Overlay is null;
        if (available == _reportedAvailable) return;
        _reportedAvailable = available;
        _listener?.OnAdAvailabilityChanged(available);
    }
}

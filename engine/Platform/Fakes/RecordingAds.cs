namespace Rattlejar.Engine;

/// <summary>
/// The ad service of the headless host: shows nothing by itself. Tests set what it answers (<see cref="Available"/>,
/// <see cref="Capped"/>), read what it was asked (<see cref="Shown"/>, <see cref="Pauses"/>, ...) and play the service's
/// side through <see cref="Listener"/>, in any order they like.
/// </summary>
public sealed class RecordingAds : IAdService
{
    public string? AppKey { get; private set; }

    /// <summary>Where the reports go (set by <see cref="Initialize"/>).</summary>
    public IAdListener? Listener { get; private set; }

    /// <summary>How many times the service was started.</summary>
    public int Initializations { get; private set; }

    public bool Available { get; set; } = true;

    /// <summary>The placements the service holds back.</summary>
    public HashSet<string> Capped { get; } = new(StringComparer.Ordinal);

    /// <summary>The placements asked to show, oldest first.</summary>
    public List<string> Shown { get; } = new();

    /// <summary>The pause flags passed on, oldest first.</summary>
    public List<bool> Pauses { get; } = new();

    public int Abandoned { get; private set; }

    public void Initialize(string appKey, IAdListener listener)
    {
        AppKey = appKey;
        Listener = listener;
        Initializations++;
    }

    public bool IsRewardedVideoAvailable => Available;

    public bool IsPlacementCapped(string placement) => Capped.Contains(placement);

    public void ShowRewardedVideo(string placement) => Shown.Add(placement);

    public void AbandonShow() => Abandoned++;

    public void OnPause(bool isPaused) => Pauses.Add(isPaused);
}

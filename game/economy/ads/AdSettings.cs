namespace Rattlejar.Economy;

/// <summary>
/// The rewarded-ad settings ("StaticDataAssets/AdSettings"): the ad service's app key, how long a show may go without
/// reporting its end, and, for the desktop's own stand-in service, how its videos behave and what each placement
/// pays and how often it may be shown.
/// </summary>
public sealed class AdSettings : StaticDataAsset<AdSettings>
{
    /// <summary>One placement as the ad service has it configured.</summary>
    [Serializable]
    public sealed class Placement
    {
        public string name = "";

        /// <summary>The reward a watched video earns: a currency's item name pays that currency through the rewarder;
        /// any other name is for the screen that showed the video.</summary>
        public string rewardName = "";
        public int rewardAmount = 1;

        /// <summary>Videos of this placement per run; 0 or less: no cap.</summary>
        public int maxShowsPerSession;

        /// <summary>Seconds after a video of this placement before the next one may show (pacing).</summary>
        public float minSecondsBetweenShows;
    }

    /// <summary>The ad service's key for this app.</summary>
    public string appKey = "";

    /// <summary>Wall-clock seconds, counted while the app runs, that a show may go without reporting its end; then
    /// it is given up as failed. A resume starts the count again.</summary>
    public float showTimeoutSeconds = 60f;

    /// <summary>The stand-in's video: its length, and the seconds it takes to have the next one ready.</summary>
    public float videoSeconds = 4f;
    public float reloadSeconds = 2f;

    /// <summary>Whether the stand-in has videos at all.</summary>
    public bool videosAvailable = true;

    public Placement[] placements = Array.Empty<Placement>();

    /// <summary>The first placement of that name; none when it is not configured.</summary>
    public Placement? FindPlacement(string name)
    {
        for (var i = 0; i < placements.Length; i++)
            if (placements[i] is not null && placements[i].name == name) return placements[i];
        return null;
    }
}

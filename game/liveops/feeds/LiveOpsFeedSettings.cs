namespace Rattlejar.LiveOps;

/// <summary>
/// The live-operations feeds' settings ("StaticDataAssets/LiveOpsFeedSettings"): the static content host that serves
/// the server letter and the merchandise offer (an "https:" address without a path, such as
/// "https://feeds.example.com"), and the limits every answer is checked against before it is cached. An empty host
/// turns both feeds off (said once per run and feed).
/// </summary>
public sealed class LiveOpsFeedSettings : StaticDataAsset<LiveOpsFeedSettings>
{
    public string contentHost = "";

    /// <summary>The largest feed document accepted, in bytes (both feeds are a few hundred bytes).</summary>
    public int maxFeedBytes = 64 * 1024;

    /// <summary>The largest reward a server letter may carry, of any currency but lives.</summary>
    public int maxRewardQuantity = 5000;

    /// <summary>The largest number of lives a server letter may carry.</summary>
    public int maxLivesReward = 10;

    /// <summary>The largest merchandise picture accepted, in bytes.</summary>
    public int maxImageBytes = 2 * 1024 * 1024;

    /// <summary>The feed's address: the host followed by <paramref name="path"/>; null when the host is not set.</summary>
    public static string? FeedUrl(string path)
    {
        var host = Instance.contentHost?.Trim() ?? "";
        return host.Length == 0 ? null : host.TrimEnd('/') + path;
    }
}

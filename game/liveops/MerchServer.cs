namespace Rattlejar.LiveOps;

/// <summary>
/// The merchandise feed: offers fetched from the static file host and cached for a day. The app's start-up begins
/// the fetch once. Until the feed is in the game there is nothing to fetch: the call only notes that it was asked.
/// Main thread only.
/// </summary>
public static class MerchServer
{
    /// <summary>Returns at once; begins fetching the merchandise feed in the background.</summary>
    public static void FetchServerMerch() => Log.Info("Merch: fetching the server merchandise");
}

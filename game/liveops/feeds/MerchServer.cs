using Rattlejar.App.Save;
using System.Text;
using Rattlejar.App.Media;

namespace Rattlejar.LiveOps;

/// <summary>
/// The merchandise feed: a list of offers ("/merch/testmerch.json" on the content host), each a picture address and
/// a web address, fetched over HTTPS at most once a day. One offer is chosen at random at each launch and after each
/// fetch; its picture goes through the image cache as "merch.png", and the list is committed (and stored under
/// "merchmail") only once that picture has loaded; a picture that can't be loaded deletes the list. Every address in
/// a list must be one the game may fetch or open ("https:"), or the list is ignored. Only the newest load may
/// commit or delete: a launch reload overtaken by a fresh fetch ends without effect, so the two never touch the one
/// picture file or the stored list in turn. The app's wake-up starts the fetch. Main thread only.
/// </summary>
public static class MerchServer
{
    public const string MERCH_CACHE_KEY = "merchmail";
    public const string MERCH_PATH = "/merch/testmerch.json";
    public const string MERCH_IMAGE_FILENAME = "merch.png";

    /// <summary>The feed's document: {"merchoptions": [{"imageurl","tapurl"}…]}.</summary>
    [Serializable]
    public sealed class ServerMerchResponse
    {
        [Serializable]
        public sealed class MerchOption
        {
            public string imageurl = "";
            public string tapurl = "";

            /// <summary>Both addresses are set, the picture's is one the game may fetch and the tap's one the browser
            /// may open (both "https:").</summary>
            public bool IsValid =>
                !string.IsNullOrEmpty(imageurl) && !string.IsNullOrEmpty(tapurl)
                && HttpGet.IsAllowedAddress(imageurl, out _) && BrowserAddress.TryValidate(tapurl, out _, out _);
        }

        public MerchOption[] merchoptions = Array.Empty<MerchOption>();

        /// <summary>At least one option, and every option valid.</summary>
        public bool IsValid
        {
            get
            {
                if (merchoptions is not { Length: > 0 }) return false;
                foreach (var o in merchoptions) if (o is null || !o.IsValid) return false;
                return true;
            }
        }

        public bool Equals(ServerMerchResponse? other)
        {
            if (other is null) return false;
            if (merchoptions is null || other.merchoptions is null) return merchoptions is null && other.merchoptions is null;
            if (merchoptions.Length != other.merchoptions.Length) return false;
            for (var i = 0; i < merchoptions.Length; i++)
                if (merchoptions[i]?.imageurl != other.merchoptions[i]?.imageurl || merchoptions[i]?.tapurl != other.merchoptions[i]?.tapurl) return false;
            return true;
        }
    }

    /// <summary>The cache record stored under "merchmail": {"merchUrls", "lastFetchTime"}.</summary>
    [Serializable]
    public sealed class SavedServerMerch
    {
        public ServerMerchResponse merchUrls = new();
        public SerializableDateTime lastFetchTime;

        public bool IsValid => lastFetchTime.IsValid && merchUrls is not null && merchUrls.IsValid;
    }

    private static SavedServerMerch? _cachedServerMerch;
    private static CachedSprite? _cachedSprite;
    private static int _merchIdx;
    private static bool _loaded;
    private static bool _saidOff;
    private static Task? _fetching;
    /// <summary>Counts the loads started; only the newest may commit or delete.</summary>
    private static int _loadGeneration;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        _cachedServerMerch = null;
        _cachedSprite = null;
        _merchIdx = 0;
        _loaded = false;
        _saidOff = false;
        _fetching = null;
        _loadGeneration = 0;
    }

    public static string? GET_SERVER_MERCH_URL => LiveOpsFeedSettings.FeedUrl(MERCH_PATH);

    /// <summary>A list is committed (its chosen picture has loaded).</summary>
    public static bool HaveMerch => _cachedServerMerch is not null;

    /// <summary>The chosen picture while a list is committed.</summary>
    public static Sprite? MerchSprite => HaveMerch ? _cachedSprite?.Sprite : null;

    /// <summary>The chosen offer's web address while a list is committed.</summary>
    public static string? MerchLink => _cachedServerMerch is { } m && _merchIdx >= 0 && _merchIdx < m.merchUrls.merchoptions.Length
        ? m.merchUrls.merchoptions[_merchIdx].tapurl
        : null;

    /// <summary>The committed list (tests and diagnostics).</summary>
    public static SavedServerMerch? CommittedList => _cachedServerMerch;

    /// <summary>The load started last, or null (tests wait on it).</summary>
    public static Task? CurrentLoad { get; private set; }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _cachedSprite = new CachedSprite(MERCH_IMAGE_FILENAME) { MaxDownloadBytes = Math.Max(1, LiveOpsFeedSettings.Instance.maxImageBytes) };
        try
        {
            var stored = Preferences.GetString(MERCH_CACHE_KEY);
            if (!string.IsNullOrEmpty(stored))
            {
                var record = JsonContract.FromJson<SavedServerMerch>(stored);
                if (record is not null && record.IsValid)
                {
                    UpdateMerchCache(record);
                    return;
                }
            }
        }
        catch (Exception e)
        {
            Log.Exception(new Exception("Failed to load server merch cache", e));
        }
        _cachedServerMerch = null;
        Preferences.DeleteKey(MERCH_CACHE_KEY);
    }

    /// <summary>
    /// Starts the fetch and returns its task at once (it never faults). Nothing is sent while a committed list is
    /// less than a day old (one ahead of the device clock counts as stale), while the host is not set, or while
    /// another fetch waits for its answer (its task is returned).
    /// </summary>
    public static Task FetchServerMerch()
    {
        EnsureLoaded();
        if (_fetching is { IsCompleted: false } running) return running;
        Log.Info("Should we get merch from server");
        if (_cachedServerMerch is { } committed)
        {
            var age = TrustedTime.GetTrustedNow() - committed.lastFetchTime.Time;
            if (age >= TimeSpan.Zero && age < TimeSpan.FromDays(1)) return Task.CompletedTask;
        }
        var url = GET_SERVER_MERCH_URL;
        if (url is null)
        {
            if (!_saidOff) Log.Info("Merchandise feed is off: no content host is set");
            _saidOff = true;
            return Task.CompletedTask;
        }
        return _fetching = Fetch(url);
    }

    private static async Task Fetch(string url)
    {
        Log.Info("Fetching merch from server");
        using var request = new HttpGet(url) { MaxBodyBytes = Math.Max(1, LiveOpsFeedSettings.Instance.maxFeedBytes) };
        var result = await request.SendAsync();
        if (!result.IsSuccess)
        {
            Log.Warning("Failed to fetch merch image from server: " + (result.Error.Length > 0 ? result.Error : result.Result.ToString()));
            return;
        }
        if (result.StatusCode == 204 || result.Body.Length == 0)
        {
            ClearServerMerch();
            return;
        }
        SavedServerMerch record;
        try
        {
            var body = Encoding.UTF8.GetString(result.Body);
            Log.Info("Received response from merch server: " + body);
            var response = JsonContract.FromJson<ServerMerchResponse>(body) ?? throw new FormatException("The answer holds no list");
            record = new SavedServerMerch { merchUrls = response, lastFetchTime = TrustedTime.GetTrustedNow() };
        }
        catch (Exception e)
        {
            Log.Exception(new FormatException("Error parsing server merch data", e));
            return;
        }
        UpdateMerchCache(record);
        if (CurrentLoad is { } load) await load;
    }

    /// <summary>Chooses an offer of a valid list and loads its picture (returns at once; a list that is not valid
    /// changes nothing). The list is committed and stored when the picture loads; otherwise it is deleted.</summary>
    public static void UpdateMerchCache(SavedServerMerch newMerch)
    {
        if (newMerch is null || !newMerch.IsValid)
        {
            if (newMerch is not null) Log.Warning("Merch list refused: it needs at least one offer, each with two https addresses");
            return;
        }
        _cachedSprite ??= new CachedSprite(MERCH_IMAGE_FILENAME) { MaxDownloadBytes = Math.Max(1, LiveOpsFeedSettings.Instance.maxImageBytes) };
        var index = GameRandom.Range(0, newMerch.merchUrls.merchoptions.Length);
        Log.Info("Fetching merch image from server. Option: " + index);
        CurrentLoad = LoadAndCommit(newMerch, index, ++_loadGeneration);
    }

    private static async Task LoadAndCommit(SavedServerMerch newMerch, int index, int generation)
    {
        var sprite = _cachedSprite!;
        sprite.SetUrl(newMerch.merchUrls.merchoptions[index].imageurl);
        Sprite? picture;
        try { picture = await sprite.GetSpriteAsync(); }
        catch (Exception e)
        {
            Log.Exception(e);
            picture = null;
        }
        if (generation != _loadGeneration) return; // a newer list took over the picture while this one loaded
        if (picture is null)
        {
            Log.Warning("Merch picture could not be loaded; the list is dropped");
            ClearServerMerch();
            return;
        }
        _cachedServerMerch = newMerch;
        _merchIdx = index;
        Preferences.SetString(MERCH_CACHE_KEY, JsonContract.ToJson(newMerch));
        Log.Info("Merch cache updated");
    }

    /// <summary>Drops the committed list and deletes "merchmail".</summary>
    public static void ClearServerMerch()
    {
        _cachedServerMerch = null;
        Preferences.DeleteKey(MERCH_CACHE_KEY);
    }
}

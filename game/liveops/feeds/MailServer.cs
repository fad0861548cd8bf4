using Rattlejar.App.Save;
using System.Text;

namespace Rattlejar.LiveOps;

/// <summary>
/// The server mail feed: one broadcast letter that the operators publish on the content host as
/// "/emails/testemail.json", fetched over HTTPS at most once a day, cached in the preferences key "servermail" and
/// installed as the translations of the two server terms in every language it has texts for. The mailbox offers the
/// cached letter at each check (<see cref="MailController.UpdateServerMail"/>). Every answer is checked (size, JSON,
/// id, texts, reward type and limits) before anything of it is installed or cached. Main thread only.
/// </summary>
public static class MailServer
{
    public const string SERVER_MAIL_CACHE_KEY = "servermail";
    public const string SERVER_MAIL_PATH = "/emails/testemail.json";
    public const string SERVER_MAIL_SUBJECT_LOC_TERM = "MAIL_CONTENT/SERVER/SUBJECT";
    public const string SERVER_MAIL_BODY_LOC_TERM = "MAIL_CONTENT/SERVER/BODY";

    /// <summary>The cache record, stored as JSON under "servermail": {"mail": the letter or null, "lastFetchTime"}.</summary>
    [Serializable]
    public sealed class SavedServerMail
    {
        public ServerMailResponse? mail;
        public SerializableDateTime lastFetchTime;

        /// <summary>The fetch time is set, and there is no letter or the letter may be shown.</summary>
        public bool IsValid => lastFetchTime.IsValid && (mail is null || mail.Refusal(LiveOpsFeedSettings.Instance) is null);
    }

    private static SavedServerMail? _cachedServerMail;
    private static bool _loaded;
    private static bool _saidOff;
    private static Task? _fetching;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        _cachedServerMail = null;
        _loaded = false;
        _saidOff = false;
        _fetching = null;
    }

    /// <summary>The feed's address; null while the content host is not set.</summary>
    public static string? GET_SERVER_MAIL_URL => LiveOpsFeedSettings.FeedUrl(SERVER_MAIL_PATH);

    /// <summary>The cache record, or null (for tests and diagnostics).</summary>
    public static SavedServerMail? Cache
    {
        get { EnsureLoaded(); return _cachedServerMail; }
    }

    /// <summary>The cached letter, or null when there is none.</summary>
    public static ServerMailResponse? GetServerMail()
    {
        EnsureLoaded();
        return _cachedServerMail?.mail;
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        try
        {
            var stored = Preferences.GetString(SERVER_MAIL_CACHE_KEY);
            if (string.IsNullOrEmpty(stored)) return;
            Log.Info("Server mail cache: " + stored);
            var record = JsonContract.FromJson<SavedServerMail>(stored);
            if (record is null || !record.IsValid) return;
            if (record.mail is not null) InstallTexts(record.mail);
            _cachedServerMail = record;
        }
        catch (Exception e)
        {
            _cachedServerMail = null;
            Log.Exception(new Exception("Failed to load server mail cache", e));
        }
    }

    /// <summary>
    /// Starts the fetch and returns its task at once (it never faults). Nothing is sent while the cache is less than
    /// a day old by the device clock (a fetch time ahead of the clock counts as stale), while the content host is not
    /// set, or while another fetch is waiting for its answer: that one's task is returned, so overlapping checks send
    /// one request.
    /// </summary>
    public static Task FetchServerMail()
    {
        EnsureLoaded();
        if (_fetching is { IsCompleted: false } running) return running;
        Log.Info("Should we get mail from server");
        if (_cachedServerMail is { } cache)
        {
            var age = TrustedTime.GetTrustedNow() - cache.lastFetchTime.Time;
            Log.Info("Since last server mail check: " + age);
            if (age >= TimeSpan.Zero && age < TimeSpan.FromDays(1)) return Task.CompletedTask;
        }
        var url = GET_SERVER_MAIL_URL;
        if (url is null)
        {
            if (!_saidOff) Log.Info("Server mail feed is off: no content host is set");
            _saidOff = true;
            return Task.CompletedTask;
        }
        return _fetching = Fetch(url);
    }

    private static async Task Fetch(string url)
    {
        Log.Info("Fetching mail from server");
        using var request = new HttpGet(url) { MaxBodyBytes = Math.Max(1, LiveOpsFeedSettings.Instance.maxFeedBytes) };
        var result = await request.SendAsync();
        if (!result.IsSuccess)
        {
            Log.Warning("Failed to fetch mail from server: " + (result.Error.Length > 0 ? result.Error : result.Result.ToString()));
            return;
        }
        if (result.StatusCode == 204 || result.Body.Length == 0)
        {
            ClearServerMail();
            return;
        }
        try
        {
            var body = Encoding.UTF8.GetString(result.Body);
            Log.Info("Received response from mail server: " + body);
            var response = JsonContract.FromJson<ServerMailResponse>(body) ?? throw new FormatException("The answer holds no letter");
            UpdateServerMail(response);
        }
        catch (Exception e)
        {
            Log.Exception(new FormatException("Error parsing server mail data", e));
        }
    }

    /// <summary>
    /// Checks the letter, installs its texts and caches it with the fetch time now. A letter that may not be shown
    /// throws (nothing installed or cached). A text entry in a language the game doesn't have is skipped with a
    /// warning: the others are installed and the letter cached, so it is not fetched again at every check.
    /// </summary>
    public static void UpdateServerMail(ServerMailResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (response.Refusal(LiveOpsFeedSettings.Instance) is { } why) throw new FormatException("Server letter refused: " + why);
        InstallTexts(response);
        Store(new SavedServerMail { mail = response, lastFetchTime = TrustedTime.GetTrustedNow() });
    }

    /// <summary>Caches "no letter" with the fetch time now; a server letter already in the box stays.</summary>
    public static void ClearServerMail() => Store(new SavedServerMail { mail = null, lastFetchTime = TrustedTime.GetTrustedNow() });

    private static void Store(SavedServerMail record)
    {
        _loaded = true;
        _cachedServerMail = record;
        Preferences.SetString(SERVER_MAIL_CACHE_KEY, JsonContract.ToJson(record));
    }

    /// <summary>Sets the two server terms' translations of each text entry's language (its code matched whole,
    /// ignoring case: "en" is not "en-GB"). Throws when the terms are missing from the localisation data.</summary>
    private static void InstallTexts(ServerMailResponse response)
    {
        Localization.Initialize();
        if (!Localization.HasTerm(SERVER_MAIL_SUBJECT_LOC_TERM) || !Localization.HasTerm(SERVER_MAIL_BODY_LOC_TERM))
            throw new InvalidOperationException("The server letter's terms are missing from the localisation data");
        foreach (var entry in response.text)
        {
            var language = LanguageOfCode(entry.lang);
            if (language is null)
            {
                Log.Warning("Server letter has texts for a language the game doesn't have: " + entry.lang);
                continue;
            }
            Localization.SetTranslation(SERVER_MAIL_SUBJECT_LOC_TERM, language.name, entry.subject ?? "");
            Localization.SetTranslation(SERVER_MAIL_BODY_LOC_TERM, language.name, entry.body ?? "");
        }
    }

    private static LanguageInfo? LanguageOfCode(string? code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        foreach (var l in Localization.AllLanguages)
            if (string.Equals(l.code, code, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }
}

/*
 * Drives the game's server mail fetch from request to mailbox: a test serves a document on the
 * loopback server, runs the fetch by stepping the host, then checks the stored preference, the
 * installed texts, the log and the count of requests. Stepping does not move the device clock, as
 * the exact times in the stored text show, so the one-day freshness rule can be tried at precise
 * ages. xUnit builds a new instance, and with it a new FeedHost, for each test case. Tests that
 * need a cold start call Restart, which keeps the preferences but returns the static state to its
 * start.
 */
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Testing;
using MailType = Rattlejar.LiveOps.MailController.InboxItem.MailType;

using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.LiveOps.Feeds;

/// <summary>The server mail feed against a local HTTP server serving fixture documents, counting its requests.</summary>
public sealed class MailServerTests : IDisposable
{
    private const string Path = MailServer.SERVER_MAIL_PATH;
    private readonly FeedHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Read straight from the preferences, so a comparison covers the text that would survive a
    /// restart and not the copy held in memory.
    /// </summary>
    private static string Stored => Preferences.GetString(MailServer.SERVER_MAIL_CACHE_KEY);
    private static string? Subject => Localization.GetTranslation(MailServer.SERVER_MAIL_SUBJECT_LOC_TERM, "English");
    /// <summary>
    /// What the subject term reads when no server letter has been installed in this run; seeing it
    /// again after Restart proves the installed texts live in memory only.
    /// </summary>
    private const string BuiltInSubject = "News from Rattlejar";

    private void Fetch() => _h.Await(MailServer.FetchServerMail());

    [Fact]
    public void A_letter_is_installed_cached_under_servermail_in_its_pinned_form_and_reaches_the_mailbox_at_the_next_check()
    {
        GameHost.UseMainThreadContext();
        _h.Serve(Path, 200, "mail-good.json");
        Fetch();

        Assert.Equal(1, _h.Server.Hits(Path));
        Assert.Equal("Spring is here", Subject);
        Assert.Equal("Enjoy {CURRENCY} on us!", Localization.GetTranslation(MailServer.SERVER_MAIL_BODY_LOC_TERM, "English"));
        // The whole text is compared, so a renamed field, a new field or a changed order fails
        // here; players' stored caches have this form. The reward type is stored as a number, and
        // the 0 here comes back as Coins in the mailbox letter below.
        Assert.Equal(
            "{\"mail\":{\"id\":\"spring-2027\",\"text\":[{\"lang\":\"en\",\"subject\":\"Spring is here\",\"body\":\"Enjoy {CURRENCY} on us!\"}],\"rewardType\":0,\"rewardQuantity\":50}," +
            "\"lastFetchTime\":{\"timeString\":\"2026-12-01T12:00:00.0000000Z\"}}", Stored);
        Assert.True(_h.Log.Has(LogLevel.Info, "Fetching mail from server"));

        MailController.CheckForNewMail();
        var letter = MailController.Mailbox.inboxItems.Single(i => i.Type == MailType.Server);
        Assert.Equal(("spring-2027", "MAIL_CONTENT/SERVER/SUBJECT", "MAIL_CONTENT/SERVER/BODY", true, CurrencyType.Coins, 50),
            (letter.mail.id, letter.mail.subjectLocTerm, letter.mail.bodyLocTerm, letter.mail.hasClaimableReward, letter.mail.rewardType, letter.mail.rewardQuantity));
        Assert.Equal(1, _h.Server.Hits(Path)); // the check within the day asked nothing

        // Claimed: the id is remembered and the cached letter is not offered again.
        MailController.Mailbox.Remove("spring-2027");
        MailController.CheckForNewMail();
        Assert.DoesNotContain(MailController.Mailbox.inboxItems, i => i.Type == MailType.Server);

        // A restart on the same day installs the cached texts again without a request.
        _h.Restart();
        // The order matters: the subject is read before GetServerMail because that call loads the
        // cache and installs its texts. Swapped, the built-in subject would already be gone.
        Assert.Equal(BuiltInSubject, Subject);
        Assert.Equal("spring-2027", MailServer.GetServerMail()!.id);
        Assert.Equal("Spring is here", Subject);
        Fetch();
        Assert.Equal(1, _h.Server.Hits(Path));
    }

    public static TheoryData<string, int, string?, string, string> Failures => new()
    {
        // case, status, fixture, what is logged (level: W warning, E exception), the text logged
        { "500", 500, "mail-good.json", "W", "Failed to fetch mail from server: HTTP 500" },
        { "404", 404, null, "W", "Failed to fetch mail from server: HTTP 404" },
        { "malformed JSON", 200, "mail-malformed.json", "E", "FormatException: Error parsing server mail data" },
        { "no id", 200, "mail-no-id.json", "E", "FormatException: Error parsing server mail data" },
        { "reward type unknown", 200, "mail-unknown-reward.json", "E", "FormatException: Error parsing server mail data" },
        { "reward of no currency", 200, "mail-none-reward.json", "E", "FormatException: Error parsing server mail data" },
        { "reward over the limit", 200, "mail-huge-reward.json", "E", "FormatException: Error parsing server mail data" },
        { "oversized body", 200, "oversized", "W", "Failed to fetch mail from server: " },
    };

    /// <summary>
    /// Each row first caches a good letter, lets it go stale and then gets a bad answer, so the
    /// test can tell "kept the old letter" from "had nothing to lose".
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_or_unreadable_or_refused_answer_changes_nothing_and_a_later_check_asks_again(string name, int status, string? fixture, string level, string logged)
    {
        GameHost.UseMainThreadContext();
        // An earlier letter, cached two days ago, stays as it was.
        _h.Serve(Path, 200, "mail-no-reward.json");
        Fetch();
        // Snapshot of letter and fetch time together; equality later shows that the failed fetch
        // did not move the time either.
        var before = Stored;
        // Two days is past the one-day limit, so the next Fetch must send a request; without this
        // step the bad answer would not be asked for.
        _h.Device.Advance(TimeSpan.FromDays(2));

        if (fixture == "oversized")
        {
            // The 4000 letters of the subject alone exceed this limit of 1024 bytes, while the
            // document is otherwise well formed, so size is the only ground for refusing it.
            LiveOpsFeedSettings.Instance.maxFeedBytes = 1024;
            _h.Server.Serve(Path, status, System.Text.Encoding.UTF8.GetBytes("{\"id\":\"big\",\"text\":[{\"lang\":\"en\",\"subject\":\"" + new string('x', 4000) + "\",\"body\":\"\"}]}"));
        }
        else _h.Serve(Path, status, fixture);
        // Drops the lines of the first fetch so that only the failing one can satisfy the log
        // check.
        _h.Log.Clear();
        Fetch();

        Assert.Equal(2, _h.Server.Hits(Path));
        if (level == "W") Assert.True(_h.Log.HasContaining(LogLevel.Warning, logged), name + ": " + string.Join("\n", _h.Log.Lines(LogLevel.Warning)));
        else Assert.True(_h.Log.Has(LogLevel.Exception, logged), name);
        Assert.Equal(before, Stored);
        Assert.Equal("news-1", MailServer.GetServerMail()!.id);
        Assert.Equal("Hello", Subject); // nothing of the refused letter was installed

        // The stored fetch time is still two days old, so a failure does not buy a day of silence:
        // request three goes out at once.
        Fetch();
        Assert.Equal(3, _h.Server.Hits(Path)); // still over a day old: the next check asks again
    }

    [Theory]
    [InlineData(204, "mail-good.json")]
    [InlineData(200, null)]
    public void No_content_or_an_empty_body_caches_no_letter_for_a_day_and_keeps_a_letter_already_in_the_box(int status, string? fixture)
    {
        GameHost.UseMainThreadContext();
        _h.Serve(Path, 200, "mail-no-reward.json");
        Fetch();
        MailController.CheckForNewMail();
        // Exactly 24 hours counts as stale, since the request count below reaches 2.
        _h.Device.Advance(TimeSpan.FromDays(1));
        _h.Serve(Path, status, fixture);
        Fetch();

        Assert.Null(MailServer.GetServerMail());
        // An empty answer is a successful one: it replaces the letter with null and stamps the new
        // time, 12:00 on the next day. A failed fetch, by contrast, leaves both alone.
        Assert.Equal("{\"mail\":null,\"lastFetchTime\":{\"timeString\":\"2026-12-02T12:00:00.0000000Z\"}}", Stored);
        Assert.Contains(MailController.Mailbox.inboxItems, i => i.mail.id == "news-1");
        // Tries the limit from both sides: at 23.9 hours the count stays 2, and with the last 0.1
        // the age is 24 hours and the count becomes 3.
        _h.Device.Advance(TimeSpan.FromHours(23.9));
        Fetch();
        Assert.Equal(2, _h.Server.Hits(Path));
        _h.Device.Advance(TimeSpan.FromHours(0.1));
        Fetch();
        Assert.Equal(3, _h.Server.Hits(Path));
    }

    [Fact]
    public void A_text_in_a_language_the_game_lacks_is_skipped_and_the_letter_cached_so_checks_don_t_fetch_again()
    {
        GameHost.UseMainThreadContext();
        _h.Serve(Path, 200, "mail-wrong-language.json");
        Fetch();
        Assert.True(_h.Log.Has(LogLevel.Warning, "Server letter has texts for a language the game doesn't have: xx"));
        Assert.Equal("Good subject", Subject);
        Assert.Equal("multi", MailServer.GetServerMail()!.id);
        // Skipping one text does not make the letter a failure. It was cached with its fetch time,
        // so these two checks stay within the day and send nothing.
        Fetch();
        Fetch();
        Assert.Equal(1, _h.Server.Hits(Path));

        // A code is matched whole: "en-GB" is not English, and "EN" is.
        _h.Device.Advance(TimeSpan.FromDays(1));
        _h.Serve(Path, 200, "mail-partial-code.json");
        Fetch();
        Assert.Equal("Good subject", Subject);
        _h.Device.Advance(TimeSpan.FromDays(1));
        _h.Serve(Path, 200, "mail-no-reward.json");
        Fetch();
        Assert.Equal("Hello", Subject);
        // The item made from a letter without a reward must not offer a claim.
        Assert.False(MailServer.GetServerMail()!.CreateMailItem().hasClaimableReward);
    }

    [Fact]
    public void A_slow_answer_is_joined_by_a_second_check_and_one_request_is_sent()
    {
        GameHost.UseMainThreadContext();
        var gate = new TaskCompletionSource();
        var body = _h.Fixture("mail-good.json");
        // The response is held until the gate's task ends, which keeps the first fetch in flight
        // for as long as the test needs.
        _h.Server.Serve(Path, () => new LoopbackServer.Response { Body = body, Hold = gate.Task });
        var first = MailServer.FetchServerMail();
        // Waits until the request has reached the server; the second fetch then surely meets one
        // under way.
        _h.AwaitHits(Path, 1);
        var second = MailServer.FetchServerMail();
        MailController.CheckForNewMail();
        // Joining means getting the very same task back, so both callers end together. The mailbox
        // check above also runs during the wait and adds no request.
        Assert.Same(first, second);
        Assert.False(first.IsCompleted);

        gate.SetResult();
        _h.Await(first);
        Assert.Equal(1, _h.Server.Hits(Path));
        Assert.Equal("spring-2027", MailServer.GetServerMail()!.id);
    }

    [Fact]
    public void A_fetch_time_ahead_of_the_clock_counts_as_stale()
    {
        GameHost.UseMainThreadContext();
        _h.Serve(Path, 200, "mail-good.json");
        Fetch();
        // The stored fetch time is now two hours in the future, an age of -2 hours. A bare "less
        // than a day old" test would call that fresh, and would go on doing so until the clock
        // caught up.
        _h.Device.Now = _h.Device.Now.AddHours(-2); // the device clock was set back
        Fetch();
        Assert.Equal(2, _h.Server.Hits(Path));
    }

    /// <summary>
    /// The first two rows carry a time one hour before the host's clock, so only the faulty letter
    /// (empty id, no texts) can void them. The third has no letter and an empty time, and the last
    /// is cut off and cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("{\"mail\":{\"id\":\"\",\"text\":[{\"lang\":\"en\",\"subject\":\"S\",\"body\":\"B\"}]},\"lastFetchTime\":{\"timeString\":\"2026-12-01T11:00:00.0000000Z\"}}", false)]
    [InlineData("{\"mail\":{\"id\":\"a\",\"text\":[]},\"lastFetchTime\":{\"timeString\":\"2026-12-01T11:00:00.0000000Z\"}}", false)]
    [InlineData("{\"mail\":null,\"lastFetchTime\":{\"timeString\":\"\"}}", false)]
    [InlineData("{\"mail\":", true)]
    public void A_stored_cache_that_fails_its_check_or_can_t_be_read_is_no_cache_and_the_next_check_fetches(string stored, bool unreadable)
    {
        GameHost.UseMainThreadContext();
        Preferences.SetString(MailServer.SERVER_MAIL_CACHE_KEY, stored);
        // Clears the static state so that the planted string is read from the preferences as at a
        // launch.
        _h.Restart();
        _h.Serve(Path, 204, null);
        // This call does the loading, so it has to come before the log is checked for a load
        // failure.
        Assert.Null(MailServer.GetServerMail());
        // Only text that cannot be parsed logs an exception; a cache that parses but fails its
        // check is dropped without one.
        Assert.Equal(unreadable, _h.Log.HasContaining(LogLevel.Exception, "Failed to load server mail cache"));
        Fetch();
        Assert.Equal(1, _h.Server.Hits(Path));
    }

    [Fact]
    public void Without_a_content_host_the_feed_is_off_said_once_and_nothing_is_sent()
    {
        GameHost.UseMainThreadContext();
        LiveOpsFeedSettings.Instance.contentHost = "";
        _h.Serve(Path, 200, "mail-good.json");
        Fetch();
        Fetch();
        MailController.CheckForNewMail();
        Assert.Equal(0, _h.Server.Hits(Path));
        // Two fetches and a mailbox check ran, yet the line may appear once, so the notice must be
        // remembered between calls.
        Assert.Single(_h.Log.Lines(LogLevel.Info), l => l == "Server mail feed is off: no content host is set");
    }

    /// <summary>
    /// The last row is refused although FeedHost allows plain http, because that allowance covers
    /// the loopback address and no other host.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/emails")]
    [InlineData("http://example.com")]
    public void A_content_host_that_is_not_https_is_refused_without_a_request(string host)
    {
        GameHost.UseMainThreadContext();
        LiveOpsFeedSettings.Instance.contentHost = host;
        Fetch();
        Assert.True(_h.Log.HasContaining(LogLevel.Warning, "Failed to fetch mail from server: "));
        // A refused host leaves no cache at all, not even one with a null letter and a fetch time,
        // which would hold back later checks for a day.
        Assert.Null(MailServer.Cache);
    }
}

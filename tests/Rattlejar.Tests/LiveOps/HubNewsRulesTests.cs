/*
 * Checks when each news popup may show, by setting the static state its rule reads, such as lives,
 * owned toys, the daily score or the current event, and then asking the matching CanShow method.
 * Closing a popup is played by its Set...Shown method, which stamps the time and the toggle into a
 * shared record that later answers depend on. Time moves in two ways: Pass advances the device
 * clock and the boot clock together, while writing Device.Now moves the device clock alone. The
 * constructor resets the records, the lives and the round flag before each test.
 */
using System.Reflection;
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Round;
using Rattlejar.Tests.App.Save;
using static Rattlejar.LiveOps.HubNewsPopupController;

namespace Rattlejar.Tests.LiveOps;

/// <summary>The news popups' rules and record on the save tests' fake clock (Tuesday 2026-12-01 12:00 UTC).</summary>
public sealed class HubNewsRulesTests : IDisposable
{
    private readonly SaveHost _h = new();

    public HubNewsRulesTests()
    {
        // These records are static and would otherwise carry a stamp or a score from one test into
        // the next.
        new ProgressSaver().Reset();
        new DailyControl.ProgressSaver().Reset();
        PlayerLives.State = new PlayerLives.LifeState(PlayerLives.MAX_LIVES_TO_RECHARGE);
        SetEnteredRound(false);
    }

    public void Dispose()
    {
        // The round flag is static too; left true, it would let popups show in whatever test runs
        // next in the process.
        SetEnteredRound(false);
        _h.Dispose();
    }

    private static readonly DateTime Tuesday = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Four days after the host's start. On this day the event takes the news page, where a weekday
    /// has the daily.
    /// </summary>
    private static readonly DateTime Saturday = new(2026, 12, 5, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Whether a regular round has been started in this run (set by the round runner when one starts).</summary>
    internal static void SetEnteredRound(bool entered) =>
        typeof(GameManager).GetProperty(nameof(GameManager.HasEnteredRound))!.SetValue(null, entered);

    private void Pass(TimeSpan t) => _h.Pass(t);

    /// <summary>
    /// Clears the owned toys first, so that the count is exactly n as long as the toy data has that
    /// many gacha toys.
    /// </summary>
    private static void OwnCharacters(int n)
    {
        var ids = ToyData.Instance.toys.Where(t => t is { availableInGacha: true }).Select(t => t.id).Take(n).ToList();
        PlayerCharactersController.CharactersState.toys.Clear();
        foreach (var id in ids) PlayerCharactersController.UnlockToy(id);
    }

    [Fact]
    public void The_record_is_saved_under_its_key_in_the_pinned_form_and_missing_or_broken_records_read_as_never_shown()
    {
        SetNeedHeartsShown(true);
        Pass(TimeSpan.FromMinutes(30));
        SetRateUsPopupShown(false);
        // The form of a popup that was not shown: an empty time and boot second 0.
        const string never = "{\"lastShownTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"dontShowAgainFlag\":false}";
        // Half an hour shows in both clocks: the time goes from 12:00 to 12:30 and the boot
        // seconds from 1000 to 1000 + 1800 = 2800.
        var golden = "{\"needHeartsRecord\":{\"lastShownTime\":{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T12:00:00.0000000Z\"},\"_secondsSinceBoot\":1000},\"dontShowAgainFlag\":true}," +
                     "\"dailyRewardRecord\":" + never + ",\"eventNewsRecord\":" + never + ",\"dailyNewsRecord\":" + never +
                     ",\"rateUsRecord\":{\"lastShownTime\":{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T12:30:00.0000000Z\"},\"_secondsSinceBoot\":2800},\"dontShowAgainFlag\":false}}";
        Assert.Equal(golden, new ProgressSaver().GetData());
        Assert.Equal(golden, JsonContract.ToJson(JsonContract.FromJson<HubNewsRecord>(golden)));
        Assert.Contains("hubNewsState", PlayerProgress.SaverKeys);

        // A record missing from the text and one that is null must both come back as usable
        // objects; the lines below would throw on a null.
        new ProgressSaver().LoadData("{\"rateUsRecord\":{\"dontShowAgainFlag\":true},\"eventNewsRecord\":null}");
        Assert.True(HubNewsPopupController.Record.rateUsRecord.dontShowAgainFlag);
        Assert.False(HubNewsPopupController.Record.eventNewsRecord.lastShownTime.IsValid);
        Assert.False(HubNewsPopupController.Record.needHeartsRecord.lastShownTime.IsValid);

        // Valid JSON of the wrong shape is logged and replaced by a fresh record, so the rate-us
        // flag loaded just before is gone too.
        new ProgressSaver().LoadData("[1,2]");
        Assert.True(_h.Log.HasContaining(LogLevel.Exception, "Invalid data string"));
        Assert.Equal(JsonContract.ToJson(new HubNewsRecord()), new ProgressSaver().GetData());
    }

    [Fact]
    public void No_feature_slot_of_the_save_record_is_a_placeholder_any_more()
    {
        // The table of savers is private and static, so it is read by reflection; renaming the
        // field breaks this test at run time, not at compile time.
        var savers = (IEnumerable<KeyValuePair<string, IPlayerProgressSaver>>)typeof(PlayerProgress)
            .GetField("_savers", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        var placeholders = savers.Where(p => p.Value is PassThroughSaver).Select(p => p.Key).ToList();
        Assert.Empty(placeholders);
    }

    [Theory]
    [InlineData(true, 0, 0, true)]
    [InlineData(true, 23, 59, true)]
    [InlineData(true, 24, 0, false)]
    [InlineData(false, 0, 1, false)] // closed without the toggle: it may show at the very next entry
    public void A_daily_popup_closed_with_its_toggle_stays_away_for_a_rolling_24_hours_of_trusted_time(bool toggle, int hours, int minutes, bool suppressed)
    {
        // With a round entered and a single life the popup's other conditions hold, so the stored
        // record alone decides.
        SetEnteredRound(true);
        PlayerLives.State = new PlayerLives.LifeState(1);
        SetNeedHeartsShown(toggle);
        Pass(new TimeSpan(hours, minutes, 0));
        // Set again so that lives regained while the time passed cannot be what keeps the popup
        // away.
        PlayerLives.State = new PlayerLives.LifeState(1);

        Assert.Equal(suppressed, HubNewsPopupController.Record.needHeartsRecord.SuppressedToday);
        Assert.Equal(!suppressed, CanShowNeedHeartsPopup());
    }

    [Fact]
    public void The_day_is_measured_on_the_boot_clock_not_the_device_clock_so_setting_the_clock_ahead_does_not_lift_it()
    {
        SetDailyNewsPopupShown(true);
        // The boot clock stays where it was, so the trusted time passed is zero although the
        // device claims three days.
        _h.Device.Now += TimeSpan.FromDays(3); // the player moves the device's clock
        Assert.True(HubNewsPopupController.Record.dailyNewsRecord.SuppressedToday);
        Assert.False(CanShowDailyEventNewsPopup());
    }

    /// <summary>
    /// Lives are fractional and only whole ones count: 1.99 is one whole life and shows the popup,
    /// 2.0 is two and does not.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0, false)] // before any round of this run
    [InlineData(true, 1.99, true)]
    [InlineData(true, 2.0, false)]
    [InlineData(true, 0.0, true)]
    public void Need_hearts_shows_only_after_a_round_of_this_run_with_fewer_than_two_whole_lives(bool entered, double lives, bool shows)
    {
        SetEnteredRound(entered);
        PlayerLives.State = new PlayerLives.LifeState(lives);
        Assert.Equal(shows, CanShowNeedHeartsPopup());
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_daily_reward_nudge_needs_a_round_of_this_run_and_an_unread_daily_reward_letter(bool entered, bool letter, bool shows)
    {
        SetEnteredRound(entered);
        // Replaces the mailbox lookup, so the case needs no real letter.
        LiveOpsMail.HasUnreadDailyRewardLetter = () => letter;
        Assert.Equal(shows, CanShowDailyRewardPopup());
        // Expected in the row without a round as well, so the letter has to be looked up even when
        // the round rule alone would refuse.
        Assert.True(_h.Log.Has(LogLevel.Info, "Has uncliamed reward: " + (letter ? "True" : "False")));
    }

    [Theory]
    [InlineData(2, null, false, false)]
    [InlineData(3, null, false, true)]   // never stamped
    [InlineData(3, 6.9, false, false)]
    [InlineData(3, 7.0, false, true)]    // closed without the toggle: again after 7 days
    [InlineData(5, 30.0, true, false)]   // closed with the toggle: never again
    public void Rate_us_asks_owners_of_three_characters_again_after_seven_days_unless_told_never(int owned, double? daysAgo, bool toggle, bool shows)
    {
        OwnCharacters(owned);
        // Without a number of days the popup is not stamped at all, which tests the rule for a
        // first showing.
        if (daysAgo is { } d)
        {
            SetRateUsPopupShown(toggle);
            Pass(TimeSpan.FromDays(d));
        }
        Assert.Equal(shows, CanShowRateUsPopup());
    }

    /// <summary>Which of the event news and the daily news may show, by day and state; never both.</summary>
    [Theory]
    [InlineData("weekday", false, true)]
    [InlineData("saturday", true, false)]
    [InlineData("saturday-started", false, false)]  // the map is the content but its event is started: no event news, nor the daily's
    [InlineData("weekday-played", false, false)]
    [InlineData("saturday-claimable-daily", false, false)] // the daily's claim comes first (played, so no daily news)
    public void Event_news_and_daily_news_follow_the_missions_screen_s_page(string state, bool eventNews, bool dailyNews)
    {
        switch (state)
        {
            case "weekday": break;
            case "weekday-played": DailyControl.RecordNewGameScore(100); break;
            case "saturday": _h.Device.Now = Saturday; break;
            case "saturday-started":
                _h.Device.Now = Saturday;
                // Asserted because a start that failed would leave the plain Saturday case, and
                // the test would then be checking the wrong state.
                Assert.True(EventControl.StartCurrentEvent());
                break;
            case "saturday-claimable-daily":
                // Plays the daily on Friday and returns to Saturday. The reset comes after the
                // clock change so that the daily's state belongs to Friday, leaving a reward to
                // claim on the next day.
                _h.Device.Now = Saturday.AddDays(-1);
                new DailyControl.ProgressSaver().Reset();
                DailyControl.RecordNewGameScore(100);
                _h.Device.Now = Saturday;
                break;
        }
        Assert.Equal(eventNews, CanShowEventNewsPopup());
        Assert.Equal(dailyNews, CanShowDailyEventNewsPopup());
        // Both may be false, as three of the rows show, but both true would put two popups up for
        // one page.
        Assert.False(CanShowEventNewsPopup() && CanShowDailyEventNewsPopup());
    }
}

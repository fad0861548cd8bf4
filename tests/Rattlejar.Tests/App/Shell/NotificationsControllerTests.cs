/*
 * Pauses and resumes a running app and looks at what the recording notification service holds. A
 * test starts the app up to its home scene, sets the lives, the setting and the daily run's two
 * hooks, and only then pauses, because the schedule is worked out from the values of that moment.
 * Times come from the fake device's clock, so fire times can be compared as seconds from the
 * pause.
 */
using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.Economy;
using Rattlejar.Engine;

namespace Rattlejar.Tests.App.Shell;

/// <summary>The notification scheduler of the first scene, as the running app drives it: what going to the background
/// schedules and coming back cancels, by lives, daily run and the notifications setting.</summary>
public sealed class NotificationsControllerTests
{
    private const string LivesTitle = "Your hearts are full!";
    private const string DailyTitle = "A new daily run is here!";

    private static RecordingNotifications Notifs => (RecordingNotifications)Platform.Notifications;
    private static FakeDevice Device => (FakeDevice)Platform.Device;

    private static AppHost Start()
    {
        var a = new AppHost();
        a.ToHome();
        return a;
    }

    /// <summary>
    /// Steps one frame after the change, so that the app has handled it before the test looks.
    /// </summary>
    private static void Pause(AppHost a, bool paused)
    {
        a.Host.SetPause(paused);
        a.Host.Step();
    }

    /// <summary>
    /// The lives notice is due after (5 - lives) × 900 seconds: 3.5 lives give 1.5 × 900 = 1350 and
    /// 4.99 give 9. From 5 lives up, or with infinite lives, there is none. The daily notice needs
    /// a daily run already played and more than 60 seconds left, so 60 gives nothing and 61 gives
    /// one. With the setting off neither is scheduled.
    /// </summary>
    public static TheoryData<double, bool, bool, bool, double, string[]> Cases => new()
    {
        // lives, infinite, notifications setting, daily played, daily seconds left -> scheduled "title @ seconds from now"
        { 3, false, true, false, 0, new[] { LivesTitle + " @ 1800" } },
        { 3.5, false, true, false, 0, new[] { LivesTitle + " @ 1350" } },
        { 4.99, false, true, false, 0, new[] { LivesTitle + " @ 9" } },
        { 5, false, true, false, 0, new string[0] },
        { 7, false, true, false, 0, new string[0] },
        { 3, true, true, false, 0, new string[0] },
        { 3, false, false, false, 0, new string[0] },
        { 5, false, true, true, 5 * 3600, new[] { DailyTitle + " @ 18000" } },
        { 3, false, true, true, 5 * 3600, new[] { LivesTitle + " @ 1800", DailyTitle + " @ 18000" } },
        { 3, false, true, true, 30, new[] { LivesTitle + " @ 1800" } },
        { 3, false, true, true, 60, new[] { LivesTitle + " @ 1800" } },
        { 3, false, true, true, 61, new[] { LivesTitle + " @ 1800", DailyTitle + " @ 61" } },
        { 3, false, true, false, 5 * 3600, new[] { LivesTitle + " @ 1800" } },
        { 3, false, false, true, 5 * 3600, new string[0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Going_to_the_background_schedules_by_lives_daily_run_and_setting_and_coming_back_cancels_all(
        double lives, bool infinite, bool notifsOn, bool dailyPlayed, double dailySecondsLeft, string[] expected)
    {
        using var a = Start();
        PlayerLives.State = new PlayerLives.LifeState(lives) { haveInfiniteLives = infinite };
        GameSettings.Notifs = notifsOn;
        // Both hooks are static and stand in for the daily run's own answers; they must be set
        // before the pause that reads them.
        NotificationsController.HasPlayedCurrentDaily = () => dailyPlayed;
        NotificationsController.CurrentDailyRemainingTime = () => TimeSpan.FromSeconds(dailySecondsLeft);

        var now = Device.Now;
        Pause(a, true);
        // The order counts as well: the lives notice comes before the daily one. Rounding to whole
        // seconds hides tiny fractions from the life arithmetic.
        Assert.Equal(expected, Notifs.Scheduled.Select(n => n.Title + " @ " + Math.Round((n.FireTimeUtc - now).TotalSeconds)));
        Assert.All(Notifs.Scheduled, n => Assert.Equal(NotificationsController.NOTIF_CHANNEL_ID, n.ChannelId));

        Pause(a, false);
        Assert.Empty(Notifs.Scheduled);
        // One call after a pause and a return: the return cancels, the pause does not.
        Assert.Equal(1, Notifs.CancelAllCount);
    }

    [Fact]
    public void The_notifications_carry_the_current_languages_texts()
    {
        using var a = Start();
        // No lives and a played daily run with two hours left, so both notices are due and both
        // texts can be compared.
        PlayerLives.State = new PlayerLives.LifeState(0);
        NotificationsController.HasPlayedCurrentDaily = () => true;
        NotificationsController.CurrentDailyRemainingTime = () => TimeSpan.FromHours(2);
        Pause(a, true);
        Assert.Equal(
            [
                (LivesTitle, "All your lives are back. Come and rattle the jar!"),
                (DailyTitle, "A fresh daily run is waiting for you. Can you top the board?"),
            ],
            Notifs.Scheduled.Select(n => (n.Title, n.Body)));
    }

    [Fact]
    public void Coming_back_cancels_whatever_was_scheduled_even_with_the_setting_switched_off_meanwhile()
    {
        using var a = Start();
        PlayerLives.State = new PlayerLives.LifeState(1);
        Pause(a, true);
        Assert.Single(Notifs.Scheduled);
        GameSettings.Notifs = false;
        Pause(a, false);
        Assert.Empty(Notifs.Scheduled);

        Pause(a, true); // setting off: nothing new
        Assert.Empty(Notifs.Scheduled);
        Pause(a, false);
        // The second return cancels too, although nothing was scheduled; cancelling depends
        // neither on the setting nor on there being a notice.
        Assert.Equal(2, Notifs.CancelAllCount);
    }

    [Fact]
    public void Every_pause_schedules_afresh_from_the_lives_of_that_moment()
    {
        using var a = Start();
        PlayerLives.State = new PlayerLives.LifeState(4);
        Pause(a, true);
        Pause(a, false);
        Device.Advance(TimeSpan.FromMinutes(5));
        // The device's clock and the host's wall clock are moved by the same 300 seconds, so that
        // the two agree when the next pause works out the refill.
        a.Host.AdvanceWallClock(300);
        var now = Device.Now;
        Pause(a, true);
        var n = Assert.Single(Notifs.Scheduled);
        Assert.Equal(600, Math.Round((n.FireTimeUtc - now).TotalSeconds)); // 15 minutes for the fifth life, 5 gone
        // The history also keeps the cancelled notice of the first pause, while the schedule holds
        // just the new one.
        Assert.Equal(2, Notifs.History.Count);
    }

    [Fact]
    public void The_channel_is_registered_once_per_run_when_the_scheduler_wakes()
    {
        using var a = new AppHost();
        // No frame has been stepped yet, so the channel is registered while the host is being
        // built, ahead of any schedule that names it.
        Assert.Equal([new NotificationChannel("rj_notifs", "Rattlejar Notifications", "Generic notifications", NotificationImportance.Default)],
            Notifs.Registrations);
        a.ToHome();
        PlayerLives.State = new PlayerLives.LifeState(2);
        Pause(a, true);
        Pause(a, false);
        Pause(a, true);
        Assert.Single(Notifs.Registrations);
        Assert.Single(Notifs.Scheduled);
    }

    [Fact]
    public void By_default_the_daily_run_itself_says_whether_it_was_played_and_when_it_ends()
    {
        using var a = Start();
        // Full lives rule out the lives notice, so whatever is scheduled here comes from the daily
        // run.
        PlayerLives.State = new PlayerLives.LifeState(5);
        Pause(a, true);
        Assert.Empty(Notifs.Scheduled); // a new player's daily is unplayed
        Pause(a, false);

        // Recording a score is what marks the daily run as played; neither hook is replaced in
        // this test.
        Rattlejar.LiveOps.DailyControl.RecordNewGameScore(2500);
        Pause(a, true);
        var n = Assert.Single(Notifs.Scheduled);
        // The notice fires when the daily run ends, which is at midnight UTC.
        Assert.Equal((DailyTitle, new DateTime(2026, 12, 2, 0, 0, 0, DateTimeKind.Utc)), (n.Title, n.FireTimeUtc));
    }
}

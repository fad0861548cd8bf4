using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.LiveOps;

namespace Rattlejar.App.Shell;

/// <summary>
/// The local-notification scheduler, a scene singleton of the first scene kept for the whole run. Notifications
/// exist only while the app is in the background: when the app is paused and the player's notifications setting is
/// on, it schedules one for the moment all lives are back (only while lives are below the maximum) and, once the
/// current daily run has been played and more than a minute of it remains, one for the daily run's end; when the app
/// is resumed it cancels every scheduled notification, whatever the setting. Notifications go out on the channel
/// "rj_notifs", registered once per run before the first one is scheduled (when the scheduler wakes).
/// <para>The daily run is reached through <see cref="HasPlayedCurrentDaily"/> and <see cref="CurrentDailyRemainingTime"/>
/// (by default <see cref="DailyControl"/>; tests put their own answers there).</para>
/// Main thread only.
/// </summary>
public sealed class NotificationsController : StaticBehaviour<NotificationsController>
{
    public const string NOTIF_CHANNEL_ID = "rj_notifs";
    public const string NOTIF_CHANNEL_NAME = "Rattlejar Notifications";
    public const string NOTIF_CHANNEL_DESCRIPTION = "Generic notifications";

    /// <summary>A daily notification is scheduled only when more than this is left of the daily run.</summary>
    public static readonly TimeSpan MinDailyTimeLeft = TimeSpan.FromMinutes(1);

    public LocTerm livesFullNotifTitle = new();
    public LocTerm livesFullNotifBody = new();
    public LocTerm dailyReadyNotifTitle = new();
    public LocTerm dailyReadyNotifBody = new();

    /// <summary>Whether the current daily run has been played.</summary>
    public static Func<bool> HasPlayedCurrentDaily = DailyPlayed;

    /// <summary>How long the current daily run lasts from now.</summary>
    public static Func<TimeSpan> CurrentDailyRemainingTime = DailyTimeLeft;

    private static bool _channelRegistered;

    private static bool DailyPlayed() => DailyControl.HasPlayedCurrentDaily;
    private static TimeSpan DailyTimeLeft() => DailyControl.CurrentActiveDaily.RemainingTime;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        _channelRegistered = false;
        HasPlayedCurrentDaily = DailyPlayed;
        CurrentDailyRemainingTime = DailyTimeLeft;
    }

    protected override void OnWake()
    {
        base.OnWake();
        Init();
    }

    /// <summary>Registers the notification channel (once per run).</summary>
    public static void Init()
    {
        if (_channelRegistered) return;
        _channelRegistered = true;
        Platform.Notifications.RegisterChannel(new NotificationChannel(NOTIF_CHANNEL_ID, NOTIF_CHANNEL_NAME, NOTIF_CHANNEL_DESCRIPTION,
            NotificationImportance.Default));
    }

    /// <summary>A notification with <paramref name="title"/> and <paramref name="body"/> that fires
    /// <paramref name="inTime"/> from now, on the game's channel.</summary>
    public static void ScheduleNotif(TimeSpan inTime, string title, string body)
    {
        Init();
        Platform.Notifications.Schedule(NOTIF_CHANNEL_ID, title, body, Platform.Device.UtcNow + inTime);
    }

    /// <summary>Lives below the maximum: a notification for the moment they are all back. Full or infinite lives: none.</summary>
    public static void ScheduleFullLivesNotif()
    {
        if (PlayerLives.HaveMaxLives) return;
        if (Instance is not { } c) return;
        ScheduleNotif(PlayerLives.TimeToFullLives, Translate(c.livesFullNotifTitle), Translate(c.livesFullNotifBody));
    }

    /// <summary>The current daily run played with more than a minute left: a notification for its end. Else none.</summary>
    public static void ScheduleNewDailyNotif()
    {
        if (!HasPlayedCurrentDaily()) return;
        var remaining = CurrentDailyRemainingTime();
        if (remaining <= MinDailyTimeLeft) return;
        if (Instance is not { } c) return;
        ScheduleNotif(remaining, Translate(c.dailyReadyNotifTitle), Translate(c.dailyReadyNotifBody));
    }

    /// <summary>The current language's text of a term, right-to-left fixed where the language needs it.</summary>
    private static string Translate(LocTerm term) => Localization.Translate(term.Term);

    protected override void OnApplicationPause(bool isPaused)
    {
        if (Instance != this) return;
        if (isPaused)
        {
            if (!GameSettings.Notifs) return;
            ScheduleFullLivesNotif();
            ScheduleNewDailyNotif();
        }
        else Platform.Notifications.CancelAll();
    }
}

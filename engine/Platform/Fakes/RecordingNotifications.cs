namespace Rattlejar.Engine;

/// <summary>The notification service of the headless host: keeps the channels, the schedule and the cancellations
/// for tests to read. Like the real service it refuses a notification on a channel that was never registered.</summary>
public sealed class RecordingNotifications : INotificationService
{
    private int _nextId = 1;

    /// <summary>Every registration, oldest first (a channel registered twice stands twice).</summary>
    public List<NotificationChannel> Registrations { get; } = new();

    /// <summary>The notifications scheduled and not yet cancelled, oldest first.</summary>
    public List<ScheduledNotification> Scheduled { get; } = new();

    /// <summary>Every notification ever scheduled, cancelled or not.</summary>
    public List<ScheduledNotification> History { get; } = new();

    public int CancelAllCount { get; private set; }

    public void RegisterChannel(NotificationChannel channel) => Registrations.Add(channel);

    public int Schedule(string channelId, string title, string body, DateTime fireTime)
    {
        if (!Registrations.Exists(c => c.Id == channelId))
        {
            Log.Warning("Notification refused: the channel " + channelId + " is not registered");
            return -1;
        }
        var n = new ScheduledNotification(_nextId++, channelId, title, body, DesktopNotifications.ToUtc(fireTime));
        Scheduled.Add(n);
        History.Add(n);
        return n.Id;
    }

    public void CancelAll()
    {
        CancelAllCount++;
        Scheduled.Clear();
    }
}

namespace Rattlejar.Engine;

/// <summary>
/// Local notifications: channels, notifications scheduled for a moment, and cancelling them all. Every call is
/// fire-and-forget and never throws; refusals are logged. Main thread only.
/// </summary>
public interface INotificationService
{
    /// <summary>Registers a channel (or updates the one with the same id). Notifications need their channel.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>
    /// Schedules a notification with <paramref name="title"/> and <paramref name="body"/> on the registered channel
    /// <paramref name="channelId"/>, to fire at <paramref name="fireTime"/> (a local time is taken as the moment it
    /// names). Gives the notification's id, or −1 when it was refused (an unknown channel).
    /// </summary>
    int Schedule(string channelId, string title, string body, DateTime fireTime);

    /// <summary>Removes every scheduled notification of the app.</summary>
    void CancelAll();
}

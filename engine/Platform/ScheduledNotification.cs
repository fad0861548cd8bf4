namespace Rattlejar.Engine;

/// <summary>A notification waiting to fire: its id (given by the service), channel, title, text and the moment it
/// fires (UTC).</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, string Title, string Body, DateTime FireTimeUtc);

namespace Rattlejar.Engine;

/// <summary>A channel notifications are posted on: its id, the name and description the player sees in the
/// device's settings, and its importance.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

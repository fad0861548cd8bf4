namespace Rattlejar.Engine;

/// <summary>How strongly a notification channel's notifications interrupt the player.</summary>
public enum NotificationImportance
{
    /// <summary>Shown quietly, without sound.</summary>
    Low = 0,

    /// <summary>Shown with the device's usual sound.</summary>
    Default = 1,

    /// <summary>Shown with sound and on top of other apps.</summary>
    High = 2,
}

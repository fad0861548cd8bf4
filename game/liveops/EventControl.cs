namespace Rattlejar.LiveOps;

/// <summary>
/// The weekend map event as the round sees it: the result of the level being played. The event itself is not in the
/// game yet, so there is no level to mark and these do nothing.
/// </summary>
public static class EventControl
{
    /// <summary>The id of the weekend event whose progress is held ("" while none is played).</summary>
    public static string PlayedEventId => "";

    /// <summary>How many levels of that event are completed.</summary>
    public static int NumCompletedLevels => 0;

    /// <summary>Marks the current level of the weekend event won (does not save).</summary>
    public static void CompleteCurrentEventMission() { }

    /// <summary>Marks the current level lost (does not save).</summary>
    public static void FailCurrentEventMission() { }
}

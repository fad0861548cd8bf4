using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>
/// The way into a level of the weekend event, for the screens that play one (the event map): the level the player is
/// on (the number of levels completed), built from the event's data as a round (the fifth, index 4, is the boss round
/// with the event's boss, its reward character and its figure), and started from the hub like any round (a life is
/// spent; without one the hub shows the lives popup).
/// </summary>
public static class EventLevels
{
    /// <summary>The round of level <paramref name="levelIdx"/> (0 to 4) of the event, for the current character.</summary>
    public static RoundData RoundForLevel(EventInfo eventInfo, int levelIdx) =>
        RoundData.CreateEventLevel(eventInfo, levelIdx, levelIdx == EventControl.NUM_LEVELS_PER_EVENT - 1, "");

    /// <summary>
    /// Starts the level the player is on of the current event from the hub. The current event is started first when
    /// none is (or another one is; its progress restarts), and saved. False, with a log line, when no event runs, all
    /// its levels are done or a level result waits to be applied by the map; false also when the hub refuses the
    /// start (no life).
    /// </summary>
    public static bool TryPlayCurrentLevel()
    {
        if (!EventControl.TryGetCurrentActiveEvent(out var current) || current is null)
        {
            Log.Warning("No weekend event is running: no event level to play");
            return false;
        }
        if (!EventControl.HaveStartedCurrentEvent)
        {
            if (EventControl.HaveStartedEvent) EventControl.CompleteLastPlayedEvent();
            if (!EventControl.StartCurrentEvent()) return false;
            PlayerProgressController.SavePlayerProgress();
        }
        var record = EventControl.Progress.lastPlayedEventProgress;
        if (record.levelCompletedState != EventControl.EventProgressRecord.LevelCompletedState.None)
        {
            Log.Warning("The last event level's result is not applied yet: " + record.levelCompletedState);
            return false;
        }
        var level = record.numCompletedLevels;
        if (level >= EventControl.NUM_LEVELS_PER_EVENT)
        {
            Log.Warning("Every level of the event is done");
            return false;
        }
        var hub = HubManager.Instance;
        if (hub is null)
        {
            Log.Error("An event level is started from the hub");
            return false;
        }
        return hub.TryStartGame(RoundForLevel(EventControl.Progress.lastPlayedEventInfo, level));
    }
}

using Rattlejar.App.Save;

namespace Rattlejar.LiveOps;

/// <summary>
/// One weekend's instance of an event row: a new id each time one is generated (so two weekends of the same row are
/// told apart), the row's name, its start (Monday 00:00 UTC of its week, as a trusted stamp) and its length (seven
/// days). As JSON {"id","_eventName","startTime":{"_deviceTimestamp":{"timeString"},"_secondsSinceBoot"},"duration":{"_spanTicks"}}.
/// </summary>
[Serializable]
public sealed class EventInfo
{
    /// <summary>How long every event runs from its start.</summary>
    public static readonly TimeSpan EventLength = TimeSpan.FromDays(7);

    [SerializeField] private string id = "";
    private string _eventName = "";
    [SerializeField] private TrustedTime.TimeStamp startTime;
    [SerializeField] private SerializableTimeSpan duration;

    /// <summary>An empty instance: no id, no name, an unset start and no length.</summary>
    public EventInfo() { }

    public EventInfo(string id, string eventName, TrustedTime.TimeStamp startTime, TimeSpan duration)
    {
        this.id = id ?? "";
        _eventName = eventName ?? "";
        this.startTime = startTime;
        this.duration = duration;
    }

    public string ID => id;
    public string EventName => _eventName;
    public TrustedTime.TimeStamp StartTime => startTime;
    public TimeSpan Duration => duration.Time;

    /// <summary>Trusted time since the start (its trusted flag is not looked at).</summary>
    public TimeSpan ElapsedTime => TrustedTime.GetMinimumElapsedTimeSince(startTime).elapsed;

    public bool HasEnded => ElapsedTime >= Duration;

    /// <summary>The event's row, or none when the table has no row of its name.</summary>
    public EventData.Data? Data => EventData.TryGetEvent(_eventName, out var row) ? row : null;

    /// <summary>An id, a name, and a row of that name.</summary>
    public bool IsValid => !string.IsNullOrEmpty(id) && !string.IsNullOrEmpty(_eventName) && EventData.TryGetEvent(_eventName, out _);

    /// <summary>The goal of level 0 to 3, or of the boss level 4; any other index throws.</summary>
    public Mission.Target GetLevelGoal(int levelIdx)
    {
        if (levelIdx is < 0 or >= EventControl.NUM_LEVELS_PER_EVENT)
            throw new ArgumentOutOfRangeException(nameof(levelIdx), levelIdx, "Invalid level idx");
        var row = Data ?? throw new InvalidOperationException("No event data for " + _eventName);
        return levelIdx switch
        {
            0 => row.level1,
            1 => row.level2,
            2 => row.level3,
            3 => row.level4,
            _ => row.boss,
        };
    }

    public override string ToString() => _eventName + " " + id;
}

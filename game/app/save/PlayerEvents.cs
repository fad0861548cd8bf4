using Rattlejar.Engine;

namespace Rattlejar.App.Save;

/// <summary>
/// A log of one-shot player events by key ("TOS_Accepted", "HasSeenEventInfo", "HasSeenDailyInfo", ...), each with
/// the trusted moment it happened, oldest first. The log only grows. Logging an event does not save; it reaches
/// storage with the next save of the record.
/// </summary>
public static class PlayerEvents
{
    private static EventRecord _record = new();

    [ProcessReset]
    private static void ResetStatics() => _record = new EventRecord();

    /// <summary>True when an event with <paramref name="eventKey"/> was ever logged.</summary>
    public static bool HasDoneEvent(string eventKey)
    {
        foreach (var e in _record.events)
            if (string.Equals(e.key, eventKey, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// True when the most recent event with <paramref name="eventKey"/> lies no more than
    /// <paramref name="minElapsedTime"/> in the past (by <see cref="TrustedTime.GetMinimumElapsedTimeSince"/>,
    /// trusted or not); false when it was never logged.
    /// </summary>
    public static bool HasDoneEventWtihinTime(string eventKey, TimeSpan minElapsedTime)
    {
        var events = _record.events;
        for (var i = events.Count - 1; i >= 0; i--)
        {
            if (!string.Equals(events[i].key, eventKey, StringComparison.Ordinal)) continue;
            var (elapsed, _) = TrustedTime.GetMinimumElapsedTimeSince(events[i].time);
            return elapsed <= minElapsedTime;
        }
        return false;
    }

    /// <summary>Logs <paramref name="eventKey"/> now (an entry equal in key and stamp to one already logged is not added twice).</summary>
    public static void DoEvent(string eventKey)
    {
        var e = new EventRecord.Event(eventKey);
        _record.events.TryAddUnique(e);
    }

    /// <summary>Installs <paramref name="record"/> as the live log (none gives an empty one).</summary>
    public static void LoadRecord(EventRecord? record) => _record = record ?? new EventRecord();

    /// <summary>Empties the log.</summary>
    public static void Reset() => _record = new EventRecord();

    /// <summary>The live log.</summary>
    public static EventRecord GetRecord() => _record;

    /// <summary>The saved log, as JSON {"events":[{"key":…,"time":{stamp}}, …]}.</summary>
    [Serializable]
    public sealed class EventRecord : IPlayerProgressState
    {
        /// <summary>The events in the order they were logged, oldest first.</summary>
        public List<Event> events = new();

        public bool TryValidate() => events is not null;

        /// <summary>One logged event: its key and the moment.</summary>
        [Serializable]
        public struct Event : IEquatable<Event>
        {
            public string key;
            public TrustedTime.TimeStamp time;

            /// <summary>An event of <paramref name="key"/> stamped now.</summary>
            public Event(string key)
            {
                this.key = key;
                time = TrustedTime.TimeStamp.Now;
            }

            public readonly bool Equals(Event other) => string.Equals(key, other.key, StringComparison.Ordinal) && time.Equals(other.time);
            public override readonly bool Equals(object? obj) => obj is Event other && Equals(other);
            public override readonly int GetHashCode() => HashCode.Combine(key, time);
        }
    }

    /// <summary>The saver of "eventsRecord".</summary>
    public sealed class ProgressSaver : PlayerProgressSaver<EventRecord>
    {
        public override void Reset() => PlayerEvents.Reset();
        protected override void LoadState(EventRecord state) => _record = state;
        protected override EventRecord GetState() => _record;
    }
}

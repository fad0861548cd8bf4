using Rattlejar.App.Save;
using Rattlejar.Economy;

namespace Rattlejar.LiveOps;

/// <summary>
/// The weekend map event: on Saturdays and Sundays (device UTC date) an event of five levels runs, each level one
/// round with a goal, the fifth a boss round. Winning a level moves the player on, losing or quitting one sends them
/// back to the first; beating the boss awards the event's character (unlocked, or 100 experience when owned). An
/// event runs until Monday 00:00 UTC after its weekend, measured as trusted time from its start.
/// <para>Two things are kept: the current event (<see cref="CachedActiveEvent"/>, preferences key "cachedEvent",
/// outside the save record) and the progress through the last event started (<see cref="Progress"/>, saved under
/// "eventProgress"). Only writing the current event stores anything; no operation here saves the record — every
/// caller saves right after its changes.</para>
/// <para><see cref="TryGetCurrentActiveEvent"/> is asked every frame by the hub's missions button: it reads the key
/// once per run (an absent event is remembered too) and writes it only when its text changes.</para>
/// Main thread only.
/// </summary>
public static class EventControl
{
    public const int NUM_LEVELS_PER_EVENT = 5;
    private const string CACHED_ACTIVE_EVENT_KEY = "cachedEvent";

    /// <summary>Experience given instead when the player already owns the event's character.</summary>
    public const int OWNED_REWARD_XP = 100;

    /// <summary>The progress through one event: its id, the levels completed (0 to 5) and the last level's unapplied result.</summary>
    [Serializable]
    public sealed class EventProgressRecord
    {
        /// <summary>The result of the level played last that the map has not yet applied.</summary>
        public enum LevelCompletedState
        {
            None = 0,
            Won = 1,
            Lost = 2,
        }

        public string eventId = "";
        public int numCompletedLevels;
        public LevelCompletedState levelCompletedState;

        public EventProgressRecord() { }

        public EventProgressRecord(string eventId) => this.eventId = eventId ?? "";

        /// <summary>All five levels are done: the reward was claimed.</summary>
        public bool hasClaimedReward => numCompletedLevels == NUM_LEVELS_PER_EVENT;

        public void ResetProgress()
        {
            numCompletedLevels = 0;
            levelCompletedState = LevelCompletedState.None;
        }

        public void EventLevelCompleted() => levelCompletedState = LevelCompletedState.Won;

        public void IncrementProgress()
        {
            numCompletedLevels++;
            levelCompletedState = LevelCompletedState.None;
        }

        public void EventLevelFailed() => levelCompletedState = LevelCompletedState.Lost;

        public bool IsValid() => !string.IsNullOrEmpty(eventId) && numCompletedLevels is >= 0 and <= NUM_LEVELS_PER_EVENT;
    }

    /// <summary>The saved progress: {"haveStartedEvent","lastPlayedEventInfo","lastPlayedEventProgress"}.</summary>
    [Serializable]
    public sealed class ProgressState : IPlayerProgressState
    {
        public bool haveStartedEvent;

        /// <summary>The event started last; after a start, the very object held as the current event.</summary>
        public EventInfo lastPlayedEventInfo = new();

        public EventProgressRecord lastPlayedEventProgress = new();

        /// <summary>
        /// Accepts a state that has started nothing; a started one only with a valid event, a record of that event's
        /// id and a level count within 0..5.
        /// </summary>
        public bool TryValidate()
        {
            lastPlayedEventInfo ??= new EventInfo();
            lastPlayedEventProgress ??= new EventProgressRecord();
            if (!haveStartedEvent) return true;
            return lastPlayedEventInfo.IsValid
                   && !string.IsNullOrEmpty(lastPlayedEventProgress.eventId)
                   && lastPlayedEventProgress.eventId == lastPlayedEventInfo.ID
                   && lastPlayedEventProgress.numCompletedLevels is >= 0 and <= NUM_LEVELS_PER_EVENT;
        }
    }

    /// <summary>The saver of "eventProgress"; the event cache is left alone by its resets.</summary>
    public sealed class ProgressSaver : PlayerProgressSaver<ProgressState>
    {
        public override void Reset() => Progress = new ProgressState();
        protected override void LoadState(ProgressState state) => Progress = state;
        protected override ProgressState GetState() => Progress;
    }

    private static ProgressState _progress = new();

    /// <summary>The progress through the last event started; a new state until the save record loads one.</summary>
    public static ProgressState Progress
    {
        get => _progress;
        set => _progress = value ?? new ProgressState();
    }

    private static EventInfo? _cachedActiveEvent;

    /// <summary>"cachedEvent" has been read this run (so an absent or unreadable event is not read again every frame).</summary>
    private static bool _cacheLoaded;

    /// <summary>The text "cachedEvent" holds as far as this run knows (read or last written); null before the read.</summary>
    private static string? _storedText;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        _progress = new ProgressState();
        _cachedActiveEvent = null;
        _cacheLoaded = false;
        _storedText = null;
    }

    /// <summary>
    /// The current event as last made or read: "cachedEvent" is read once per run. An empty text is no event; a text
    /// that doesn't read as an event of a known row is logged ("Failed to parse cached event from disk") and taken for
    /// none, and the key keeps its text until the next write. Writing sets the event (or none) and stores its JSON
    /// under the key at once when the stored text differs.
    /// </summary>
    public static EventInfo? CachedActiveEvent
    {
        get
        {
            if (!_cacheLoaded) LoadCache();
            return _cachedActiveEvent;
        }
        set
        {
            if (!_cacheLoaded) LoadCache();
            _cachedActiveEvent = value;
            var text = value is null ? "" : JsonContract.ToJson(value);
            if (string.Equals(text, _storedText, StringComparison.Ordinal)) return;
            Preferences.SetString(CACHED_ACTIVE_EVENT_KEY, text);
            _storedText = text;
        }
    }

    private static void LoadCache()
    {
        _cacheLoaded = true;
        _cachedActiveEvent = null;
        var text = Preferences.GetString(CACHED_ACTIVE_EVENT_KEY, "");
        _storedText = text;
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            var info = JsonContract.FromJson<EventInfo>(text);
            if (info is null || string.IsNullOrEmpty(info.ID) || string.IsNullOrEmpty(info.EventName) || !EventData.TryGetEvent(info.EventName, out _))
                throw new InvalidProgramException("Bad saved event data");
            _cachedActiveEvent = info;
        }
        catch (Exception e)
        {
            Log.Exception(new InvalidOperationException("Failed to parse cached event from disk", e));
        }
    }

    /// <summary>
    /// The current event, made or dropped as the calendar requires: with none cached, or the cached one ended, a new
    /// one is generated on a Saturday or Sunday and none is kept on other days.
    /// </summary>
    public static bool TryGetCurrentActiveEvent(out EventInfo? eventInfo)
    {
        var current = CachedActiveEvent;
        if (current is null || current.HasEnded)
        {
            current = CanGenerateMapEvent ? EventData.GenerateNewEvent("") : null;
            CachedActiveEvent = current;
        }
        eventInfo = current;
        return current is not null;
    }

    /// <summary>The device's UTC date is a Saturday or a Sunday.</summary>
    public static bool CanGenerateMapEvent
    {
        get
        {
            var day = TrustedTime.GetTrustedNow().DayOfWeek;
            return day is DayOfWeek.Saturday or DayOfWeek.Sunday;
        }
    }

    /// <summary>UTC now on a weekend, else the coming Saturday 00:00 UTC.</summary>
    public static DateTime NextMapMissionStartTime
    {
        get
        {
            var now = TrustedTime.GetTrustedNow();
            if (now.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday) return now;
            var days = ((int)DayOfWeek.Saturday - (int)now.DayOfWeek + 7) % 7;
            return DateTime.SpecifyKind(now.Date, DateTimeKind.Utc).AddDays(days);
        }
    }

    /// <summary>
    /// Starts progress on the current event at level 0 (an event already started is logged and replaced). When no event
    /// is running the start is refused with a clear error line and false, and nothing changes.
    /// </summary>
    public static bool StartCurrentEvent()
    {
        if (_progress.haveStartedEvent)
            Log.Exception(new InvalidOperationException("Started a new event before completing the previous"));
        if (!TryGetCurrentActiveEvent(out var current) || current is null)
        {
            Log.Exception(new InvalidOperationException("Tried to start an event but none currently running"));
            return false;
        }
        _progress.haveStartedEvent = true;
        _progress.lastPlayedEventInfo = current;
        _progress.lastPlayedEventProgress = new EventProgressRecord(current.ID);
        return true;
    }

    /// <summary>The started event is set aside; its progress stays as it was.</summary>
    public static void CompleteLastPlayedEvent() => _progress.haveStartedEvent = false;

    /// <summary>An event is started, one is current (none is generated by this query) and they are the same instance id.</summary>
    public static bool HaveStartedCurrentEvent
    {
        get
        {
            if (!_progress.haveStartedEvent) return false;
            var current = CachedActiveEvent;
            return current is not null && current.ID == _progress.lastPlayedEventInfo.ID;
        }
    }

    /// <summary>The id of the event whose progress is held ("" while none has been started), which the end of an
    /// event round checks its round against.</summary>
    public static string PlayedEventId => _progress.lastPlayedEventInfo.ID;

    /// <summary>How many levels of that event are completed (the level index an event round must have).</summary>
    public static int NumCompletedLevels => _progress.lastPlayedEventProgress.numCompletedLevels;

    /// <summary>Levels completed of the started event; 0 when none is started.</summary>
    public static int GetCurrentEventProgress() =>
        _progress.haveStartedEvent ? _progress.lastPlayedEventProgress.numCompletedLevels : 0;

    /// <summary>Started, not yet claimed, four levels done and the boss just beaten.</summary>
    public static bool CanClaimCurrentEvent
    {
        get
        {
            if (!_progress.haveStartedEvent) return false;
            var record = _progress.lastPlayedEventProgress;
            return !record.hasClaimedReward && record.numCompletedLevels == NUM_LEVELS_PER_EVENT - 1
                   && record.levelCompletedState == EventProgressRecord.LevelCompletedState.Won;
        }
    }

    /// <summary>The level just played was won (state None → Won). Refused, logged, when it doesn't apply. Does not save.</summary>
    public static void CompleteCurrentEventMission()
    {
        if (!CheckResult(EventProgressRecord.LevelCompletedState.None,
                "Tried to complete event level but none currently running",
                "Tried to complete event level but have already completed all the levels",
                "Tried to complete event level but have just completed a level. Progress must be reset or incremented first")) return;
        _progress.lastPlayedEventProgress.EventLevelCompleted();
    }

    /// <summary>The level just played was lost or quit (state None → Lost). Refused, logged, when it doesn't apply. Does not save.</summary>
    public static void FailCurrentEventMission()
    {
        if (!CheckResult(EventProgressRecord.LevelCompletedState.None,
                "Tried to fail event level but none currently running",
                "Tried to fail event level but have already completed all the levels",
                "Tried to fail event level but have just completed a level. Progress must be reset or incremented first")) return;
        _progress.lastPlayedEventProgress.EventLevelFailed();
    }

    /// <summary>The map applies a win (state Won → one more level, None). Refused, logged, when it doesn't apply. Does not save.</summary>
    public static void IncrementCurrentEventProgress()
    {
        if (!CheckResult(EventProgressRecord.LevelCompletedState.Won,
                "Tried to increment event but none currently running",
                "Tried to increment event but have already completed all the levels",
                "Tried to increment event level but had not just completed a level")) return;
        _progress.lastPlayedEventProgress.IncrementProgress();
    }

    /// <summary>The map applies a loss (state Lost → level 0, None). Refused, logged, when it doesn't apply. Does not save.</summary>
    public static void ResetCurrentEventProgress()
    {
        if (!CheckResult(EventProgressRecord.LevelCompletedState.Lost,
                "Tried to reset event but none currently running",
                "Tried to reset event but have already completed all the levels",
                "Tried to reset event level but had not just failed a level")) return;
        _progress.lastPlayedEventProgress.ResetProgress();
    }

    /// <summary>The checks of the four result operations, in order: started, not all levels done, the required state.</summary>
    private static bool CheckResult(EventProgressRecord.LevelCompletedState required, string noneStarted, string allDone, string wrongState)
    {
        string? refusal = null;
        if (!_progress.haveStartedEvent) refusal = noneStarted;
        else if (_progress.lastPlayedEventProgress.numCompletedLevels >= NUM_LEVELS_PER_EVENT) refusal = allDone;
        else if (_progress.lastPlayedEventProgress.levelCompletedState != required) refusal = wrongState;
        if (refusal is null) return true;
        Log.Exception(new InvalidOperationException(refusal));
        return false;
    }

    /// <summary>
    /// Awards the started event's character once the boss is beaten: the event counts as claimed (five levels) and the
    /// character of the started event's row is unlocked, or gains <see cref="OWNED_REWARD_XP"/> when owned. Without a
    /// started event, or before it can be claimed, the attempt is logged and false returned. Does not save.
    /// </summary>
    public static bool TryClaimCurrentEventReward(out (string toyId, bool isNewUnlock) reward)
    {
        reward = ("", false);
        if (!_progress.haveStartedEvent)
        {
            Log.Exception(new InvalidOperationException("Tried to claim event but aren't currently playing one"));
            return false;
        }
        if (!CanClaimCurrentEvent)
        {
            Log.Exception(new InvalidOperationException("Tried to claim event but haven't completed all levels yet"));
            return false;
        }
        _progress.lastPlayedEventProgress.numCompletedLevels = NUM_LEVELS_PER_EVENT;
        var toy = _progress.lastPlayedEventInfo.Data?.rewardedToyOnComplete ?? "";
        if (string.IsNullOrEmpty(toy))
        {
            Log.Error("The started event has no character to award: " + _progress.lastPlayedEventInfo);
            return true;
        }
        if (PlayerCharactersController.IsToyUnlocked(toy))
        {
            PlayerCharactersController.AddXPToToy(toy, OWNED_REWARD_XP);
            reward = (toy, false);
        }
        else
        {
            PlayerCharactersController.UnlockToy(toy);
            reward = (toy, true);
        }
        return true;
    }
}

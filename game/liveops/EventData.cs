using System.Globalization;
using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.Economy;

namespace Rattlejar.LiveOps;

/// <summary>
/// The weekend events ("StaticDataAssets/EventData"), read-only: one row per event in editor order. Weeks rotate
/// through the rows by the day of year of their Monday, so the order matters; the table needs at least one row.
/// </summary>
public sealed class EventData : StaticDataAsset<EventData>
{
    /// <summary>One weekend event: its name (the row's key), looks, boss and rewarded character, and its five goals.</summary>
    [Serializable]
    public sealed class Data
    {
        public string eventName = "";

        /// <summary>The frame colour of the event's news popup.</summary>
        public Color eventColor = Color.White;

        public ResourcesSprite newsPopupSprite;

        /// <summary>Toy id of the boss level's boss character.</summary>
        public string bossToyId = "";

        /// <summary>Toy id of the character awarded when the event is claimed.</summary>
        public string rewardedToyOnComplete = "";

        /// <summary>The hub's missions button while the map is offered.</summary>
        public ResourcesSprite missionButtonSprite;

        /// <summary>The map board the map screen instantiates.</summary>
        public ResourcesTemplate mapBackgroundTemplate = new();

        /// <summary>The boss figure of the boss round and the map's claim.</summary>
        public ResourcesTemplate inGameBossTemplate = new();

        /// <summary>The goals of levels 0 to 3.</summary>
        public Mission.Target level1, level2, level3, level4;

        /// <summary>The goal of level 4, the boss level.</summary>
        public Mission.Target boss;

        /// <summary>Editor data that no rule reads.</summary>
        public CurrencyQuantity reward;
    }

    public Data[] events = Array.Empty<Data>();

    /// <summary>The first row of that exact name (case-sensitive); false and none when there is none.</summary>
    public static bool TryGetEvent(string eventName, out Data? row)
    {
        var rows = Instance.events;
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i] is not null && string.Equals(rows[i].eventName, eventName, StringComparison.Ordinal))
            {
                row = rows[i];
                return true;
            }
        }
        row = null;
        return false;
    }

    /// <summary>
    /// A new instance of this week's event: start Monday 00:00 UTC of the Monday-to-Sunday week holding now, seven days
    /// long, the row at (day of year of that Monday) mod (row count), or the row named by
    /// <paramref name="overrideEventName"/> when there is one. A table without rows throws.
    /// </summary>
    public static EventInfo GenerateNewEvent(string overrideEventName)
    {
        var rows = Instance.events;
        if (rows.Length == 0) throw new InvalidOperationException("There are no weekend events to run");
        var now = TrustedTime.GetTrustedNow();
        var start = WeekStart(now);
        var row = rows[start.DayOfYear % rows.Length];
        if (!string.IsNullOrEmpty(overrideEventName) && TryGetEvent(overrideEventName, out var named)) row = named!;
        Log.Info("Generating new event data: " + row.eventName);
        return new EventInfo(Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture), row.eventName,
            TrustedTime.TimeStamp.GetTimeStamp(start), EventInfo.EventLength);
    }

    /// <summary>Monday 00:00 UTC of the Monday-to-Sunday week that holds <paramref name="utcNow"/>.</summary>
    internal static DateTime WeekStart(DateTime utcNow)
    {
        var utc = utcNow.Kind == DateTimeKind.Utc ? utcNow : utcNow.ToUniversalTime();
        var daysSinceMonday = ((int)utc.DayOfWeek + 6) % 7;
        return DateTime.SpecifyKind(utc.Date, DateTimeKind.Utc).AddDays(-daysSinceMonday);
    }
}

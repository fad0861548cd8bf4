using Rattlejar.App.Save;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>
/// One daily run: its UTC date (00:00 of its day), its star character (chosen by the date among the characters the
/// prize machine can award) and the two score targets of its ranks, Bronze and Silver. As JSON
/// {"forDate":{"timeString"},"starToy","rankTargets":[bronze, silver]}.
/// </summary>
[Serializable]
public sealed class DailyEventInfo
{
    public const int BRONZE_TARGET = 100_000, SILVER_TARGET = 200_000;

    /// <summary>00:00 UTC of the daily's day.</summary>
    public SerializableDateTime forDate;

    /// <summary>Toy id of the star character.</summary>
    public string starToy = "";

    /// <summary>Exactly two scores: the Bronze and the Silver target.</summary>
    public int[] rankTargets = new int[2];

    /// <summary>
    /// The daily of today's UTC date: the star is the prize-machine character at (day of year) mod (their number), in
    /// catalogue order. A catalogue without such a character throws.
    /// </summary>
    public static DailyEventInfo CreateEvent()
    {
        var now = TrustedTime.GetTrustedNow();
        var date = DateTime.SpecifyKind((now.Kind == DateTimeKind.Utc ? now : now.ToUniversalTime()).Date, DateTimeKind.Utc);
        return new DailyEventInfo
        {
            forDate = new SerializableDateTime(date),
            starToy = StarForDate(date),
            rankTargets = new[] { BRONZE_TARGET, SILVER_TARGET },
        };
    }

    /// <summary>The star character of a date (day of year counted from 1 on 1 January).</summary>
    internal static string StarForDate(DateTime date)
    {
        var toys = ToyData.Instance.toys;
        var count = 0;
        for (var i = 0; i < toys.Length; i++)
            if (toys[i] is { availableInGacha: true }) count++;
        if (count == 0) throw new InvalidOperationException("No character of the catalogue can star in a daily run");
        var pick = date.DayOfYear % count;
        for (var i = 0; i < toys.Length; i++)
        {
            if (toys[i] is not { availableInGacha: true }) continue;
            if (pick-- == 0) return toys[i].id;
        }
        throw new InvalidOperationException("unreachable");
    }

    /// <summary>The daily's date in UTC.</summary>
    public DateTime StartTime => ToUtc(forDate.Time);

    /// <summary>The daily's date in UTC plus one day.</summary>
    public DateTime EndTime => StartTime.AddDays(1);

    /// <summary>The end is strictly earlier than the device's UTC now (at exactly 24 hours it has not ended).</summary>
    public bool HasEnded => EndTime < TrustedTime.GetTrustedNow();

    /// <summary>Time until the end (negative after it); each read logs the start, the end and now.</summary>
    public TimeSpan RemainingTime
    {
        get
        {
            var now = TrustedTime.GetTrustedNow();
            var end = EndTime;
            Log.Info("Start: " + forDate);
            Log.Info("End: " + SerializableDateTime.Format(end));
            Log.Info("Now: " + SerializableDateTime.Format(now));
            return end - now;
        }
    }

    /// <summary>A parsed date, a star the catalogue has, and exactly two targets.</summary>
    public bool IsValid => forDate.IsValid && ToyData.IsValidToyId(starToy ?? "") && rankTargets is { Length: 2 };

    /// <summary>Below the first target None, below the second Bronze, else Silver.</summary>
    public DailyControl.DailyRank GetRankForScore(int score)
    {
        if (score < rankTargets[0]) return DailyControl.DailyRank.None;
        if (score < rankTargets[1]) return DailyControl.DailyRank.Bronze;
        return DailyControl.DailyRank.Silver;
    }

    private static DateTime ToUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    public override string ToString() => forDate + " " + starToy;
}

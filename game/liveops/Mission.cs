using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Economy;

namespace Rattlejar.LiveOps;

/// <summary>
/// A goal with a target count and the progress made towards it: the task mission (with a currency reward), the
/// Bosun mission of the mascot's letters, or the level mission of a weekend-event round. <see cref="MissionControl"/>
/// holds them and its hooks advance them; the round reads the one it tracks (its goal meter, a boss's hit points, an
/// event level's result) by reference. As JSON {"target":{"goal","quantity"},"hasExpiration","startTime" (a trusted
/// stamp),"length":{"_spanTicks"},"missionType","reward":{"type","quantity"},"_progressQuantity"}.
/// </summary>
[Serializable]
public sealed class Mission
{
    /// <summary>The thirty goal types (stored as integers).</summary>
    public enum GoalType
    {
        TotalScore = 0, Bombs = 1, Fevers = 2, BossHP = 3, RoundsPlayed = 4, SpecialsFired = 5, CoinsEarned = 6,
        DonutsEarned = 7, GemsEarned = 8, ApplesEarned = 9, FlowersEarned = 10, SocksEarned = 11, LastChancesUsed = 12,
        DailyStarted = 13, BigChainCleared = 14, MatchMade = 15, PlayHuman = 16, BombWithBomb = 17, LastMinuteFever = 18,
        PlayNotHuman = 19, FinalBonusTriggered = 20, SpecialDuringFinalBonus = 21, LevelUp = 22, ToyCleared = 23,
        MedChainCleared = 24, PlayBlue = 25, PlayRed = 26, PlayYellow = 27, PlayWhite = 28, PlayFlesh = 29,
    }

    /// <summary>A goal and its target count (also the form of an event level's goal).</summary>
    [Serializable]
    public struct Target : IEquatable<Target>
    {
        public GoalType goal;
        public int quantity;

        public Target(GoalType goal, int quantity)
        {
            this.goal = goal;
            this.quantity = quantity;
        }

        public readonly bool Equals(Target other) => goal == other.goal && quantity == other.quantity;
        public override readonly bool Equals(object? obj) => obj is Target other && Equals(other);
        public override readonly int GetHashCode() => HashCode.Combine(goal, quantity);
        public static bool operator ==(Target a, Target b) => a.Equals(b);
        public static bool operator !=(Target a, Target b) => !a.Equals(b);
        public override readonly string ToString() => goal + " " + quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public Target target;

    /// <summary>The mission runs out <see cref="length"/> after <see cref="startTime"/>.</summary>
    public bool hasExpiration;

    public TrustedTime.TimeStamp startTime;
    public SerializableTimeSpan length;

    /// <summary>Recorded only by the constructor with an expiry; every mission the game makes keeps 0.</summary>
    public MissionControl.MissionType missionType;

    /// <summary>Paid when a task mission is claimed; none for the other kinds.</summary>
    public CurrencyQuantity reward;

    /// <summary>Progress, kept within [0, target quantity] by <see cref="ProgressQuantity"/>.</summary>
    public int _progressQuantity;

    /// <summary>An empty mission: target {TotalScore, 0}, no expiry, unset stamps, reward {0, 0} (see <see cref="Null"/>).</summary>
    public Mission() { }

    /// <summary>A goal-only mission: no reward, no expiry, progress 0.</summary>
    public Mission(Target target) : this(target, CurrencyQuantity.None) { }

    /// <summary>A mission with a reward and no expiry, progress 0.</summary>
    public Mission(Target target, CurrencyQuantity reward)
    {
        this.target = target;
        this.reward = reward;
    }

    /// <summary>A mission that expires <paramref name="length"/> after <paramref name="startTime"/>; the type is recorded.</summary>
    public Mission(MissionControl.MissionType type, Target target, DateTime startTime, TimeSpan length, CurrencyQuantity reward)
    {
        missionType = type;
        this.target = target;
        hasExpiration = true;
        this.startTime = TrustedTime.TimeStamp.GetTimeStamp(startTime);
        this.length = length;
        this.reward = reward;
    }

    /// <summary>A new empty mission, standing for "no mission" inside the saved state; it is not valid.</summary>
    public static Mission Null => new();

    /// <summary>Progress; a write is clamped to [0, target quantity].</summary>
    public int ProgressQuantity
    {
        get => _progressQuantity;
        set => _progressQuantity = Math.Clamp(value, 0, Math.Max(0, target.quantity));
    }

    /// <summary>Progress over the target quantity (0 for a target of 0), for filling bars.</summary>
    public float NormalizedProgress => target.quantity == 0 ? 0f : _progressQuantity / (float)target.quantity;

    public bool IsComplete => _progressQuantity >= target.quantity;

    /// <summary>False without an expiry; otherwise whether the trusted time since the start has reached the length.</summary>
    public bool HasExpired => hasExpiration && TrustedTime.GetMinimumElapsedTimeSince(startTime).elapsed >= length.Time;

    /// <summary>A positive target, and with an expiry a set start and a length of more than zero.</summary>
    public bool IsValid => target.quantity > 0 && (!hasExpiration || (startTime.IsValid && length.Time.Ticks > 0));

    /// <summary>Progress becomes the target (a bought boss win).</summary>
    public void CompleteMission() => _progressQuantity = target.quantity;

    /// <summary>"progress/target", each in the short number form ("1k/1mil").</summary>
    public string ProgressText =>
        DisplayUtils.GetShortNumberString(_progressQuantity) + "/" + DisplayUtils.GetShortNumberString(target.quantity);

    public override string ToString() => target + " (" + _progressQuantity.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
}

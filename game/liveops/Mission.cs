namespace Rattlejar.LiveOps;

/// <summary>
/// A goal with a target count and the progress made towards it. The round reads the mission it tracks (its goal
/// meter, a boss's hit points, an event level's result); the missions feature keeps, saves and advances them.
/// This is the part of the record the round needs; expiry and rewards come with the missions feature.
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

    /// <summary>A goal and its target count.</summary>
    [Serializable]
    public struct Target
    {
        public GoalType goal;
        public int quantity;

        public Target(GoalType goal, int quantity)
        {
            this.goal = goal;
            this.quantity = quantity;
        }
    }

    public Target target;
    public bool hasExpiration;
    public int _progressQuantity;

    public Mission() { }

    /// <summary>A goal-only mission: no reward, no expiry, progress 0.</summary>
    public Mission(Target target) => this.target = target;

    /// <summary>Progress, kept within [0, target quantity].</summary>
    public int ProgressQuantity
    {
        get => _progressQuantity;
        set => _progressQuantity = Math.Clamp(value, 0, Math.Max(0, target.quantity));
    }

    public bool IsComplete => _progressQuantity >= target.quantity;

    public float NormalizedProgress => target.quantity == 0 ? 0f : _progressQuantity / (float)target.quantity;

    /// <summary>False for a mission without expiry (the only kind the round makes).</summary>
    public bool HasExpired => false;

    public void CompleteMission() => _progressQuantity = target.quantity;
}

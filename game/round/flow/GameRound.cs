using Rattlejar.Economy;
using Rattlejar.LiveOps;

namespace Rattlejar.Round;

/// <summary>
/// The live state of the round being played: its definition, the tutorial flag, the score and the pending bonus
/// score, the round clock used, fever, the currencies earned and the mission it tracks. It owns the scoring rule.
/// Made only by the round runner, one per round; never saved.
/// </summary>
public sealed class GameRound
{
    public const int BASE_SCORE_PER_MATCH = 100;
    public const int ADDITIONAL_SCORE_PER_LARGE_MATCH = 25;

    /// <summary>The definition.</summary>
    public RoundData RoundData;

    // Room for every currency from the start: the first pickup of a round, mid-play, grows nothing.
    // The comparer is named so it is made now, not by the first pickup's look-up.
    private readonly Dictionary<CurrencyType, int> _currenciesEarned = new(Enum.GetValues<CurrencyType>().Length, EqualityComparer<CurrencyType>.Default);

    public GameRound(RoundData roundData, bool isFtue)
    {
        RoundData = roundData ?? throw new ArgumentNullException(nameof(roundData));
        IsFTUERound = isFtue;
        CurrenciesEarned = _currenciesEarned;
        Mission = ChooseMission(roundData);
    }

    /// <summary>The scripted tutorial round.</summary>
    public bool IsFTUERound { get; }

    /// <summary>Score credited so far.</summary>
    public int Score { get; private set; }

    /// <summary>Bonus score collected and not yet locked into <see cref="Score"/>.</summary>
    public int CurBonusScore { get; private set; }

    /// <summary>Seconds of round clock used; lowered when time is added (so it can go below 0).</summary>
    public float ElapsedTime { get; set; }

    /// <summary>Currencies earned in this round; only those earned are listed.</summary>
    public IReadOnlyDictionary<CurrencyType, int> CurrenciesEarned { get; }

    /// <summary>The mission this round advances and shows, or none.</summary>
    public Mission? Mission { get; }

    public bool IsInFeverMode { get; private set; }

    /// <summary>Definition time minus elapsed: 0 or less once time is up, more than the definition's after time was added early.</summary>
    public float RemainingTime => RoundData.time - ElapsedTime;

    private static Mission? ChooseMission(RoundData round)
    {
        if (round.IsEventRound)
            return MissionControl.StartTrackingLevelMission(round.eventLevelRequirements);
        var bosun = MissionControl.BosunMission;
        if (bosun is not null && !bosun.IsComplete) return bosun;
        var task = MissionControl.CurrentActiveMission;
        if (task is not null && !task.HasExpired && !task.IsComplete) return task;
        return null;
    }

    /// <summary>Worth of the cleared toy at 0-based position <paramref name="matchIdx"/>: 100 for the first three, then 25 more per position.</summary>
    public static int GetScoreForClearedToy(int matchIdx) =>
        matchIdx < 3 ? BASE_SCORE_PER_MATCH : ADDITIONAL_SCORE_PER_LARGE_MATCH * matchIdx + 50;

    /// <summary>Sum of <see cref="GetScoreForClearedToy"/> over a connection's positions; 0 for none.</summary>
    public static int GetScoreEarnedForConnectionOfSize(int connectionSize)
    {
        var sum = 0;
        for (var i = 0; i < connectionSize; i++) sum += GetScoreForClearedToy(i);
        return sum;
    }

    /// <summary>Credits an amount by the crediting rule (bonus or score, doubled as bonus in fever) and returns it.</summary>
    public int AddScore(int addedScore, bool isBonusMatch)
    {
        if (isBonusMatch) CurBonusScore += addedScore;
        else
        {
            Score += addedScore;
            MissionControl.OnScoreEarned(addedScore);
        }
        if (IsInFeverMode) CurBonusScore += addedScore;
        return addedScore;
    }

    /// <summary>Adds straight to the score: no bonus, no fever doubling.</summary>
    public void AddScore(int scoreToAdd)
    {
        Score += scoreToAdd;
        MissionControl.OnScoreEarned(scoreToAdd);
    }

    public int ScoreClearedToy(int matchIdx, bool isBonusMatch) => AddScore(GetScoreForClearedToy(matchIdx), isBonusMatch);

    /// <summary>Moves the whole bonus into the score (reported to the missions, even when it is 0).</summary>
    public void LockInBonusScore()
    {
        Score += CurBonusScore;
        MissionControl.OnScoreEarned(CurBonusScore);
        CurBonusScore = 0;
    }

    public void StartFeverMode()
    {
        IsInFeverMode = false;
        MissionControl.OnFeverStart(this);
        IsInFeverMode = true;
    }

    public void EndFeverMode() => IsInFeverMode = false;

    public void Tick(float delta) => ElapsedTime += delta;

    /// <summary>Gives back seconds of round clock.</summary>
    public void AddTime(float time) => ElapsedTime -= time;

    /// <summary>Adds to this round's tally and credits the wallet at once (without an analytics event).</summary>
    public void AddCurrency(CurrencyType earnedType, int earnedQuantity)
    {
        _currenciesEarned.TryGetValue(earnedType, out var had);
        _currenciesEarned[earnedType] = had + earnedQuantity;
        RoundServices.AddCurrencyNoAnalytics(earnedType, earnedQuantity);
    }
}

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

    /// <summary>Seconds of round clock used; lowered when time is added (so it can go below 0). Setting it (added
    /// time, a last chance, a test or a scripted session moving the clock) wakes every part waiting on the clock
    /// (<see cref="WakeAtRemaining"/>), wherever the clock went.</summary>
    public float ElapsedTime
    {
        get => _elapsed;
        set
        {
            _elapsed = value;
            WakeAll();
        }
    }

    private float _elapsed;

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

    /// <summary>The clock runs on by <paramref name="delta"/> seconds; the parts waiting for a remaining time it
    /// reached wake.</summary>
    public void Tick(float delta)
    {
        _elapsed += delta;
        if (_alarms.Count > 0 && RemainingTime <= _nextAlarm) WakeDue();
    }

    // ---------------------------------------------------------------- waiting on the clock

    // The parts waiting on this round's clock: the remaining time each waits for and how it is woken. Few (the HUD's
    // clock and the player's character), so a list looked through whole.
    private readonly List<(float at, Action wake)> _alarms = new(4);
    private float _nextAlarm = float.NegativeInfinity;

    /// <summary>Has <paramref name="wake"/> called once, when the running clock first brings <see cref="RemainingTime"/>
    /// to <paramref name="remaining"/> or below, or at once when the clock is set (<see cref="ElapsedTime"/>) or this
    /// stops being the game's round; for a part that holds itself off the frame walk while the clock's reading makes
    /// no difference to it. A wake already waiting is moved to the new time. (A change of
    /// <see cref="RoundData"/>'s time in play is not watched.)</summary>
    public void WakeAtRemaining(float remaining, Action wake)
    {
        ArgumentNullException.ThrowIfNull(wake);
        var i = IndexOfAlarm(wake);
        if (i >= 0) _alarms[i] = (remaining, wake);
        else _alarms.Add((remaining, wake));
        NextAlarm();
    }

    /// <summary>Wakes every part waiting on this round's clock (the clock was set, or the round is over or replaced).</summary>
    public void WakeAll()
    {
        if (_alarms.Count == 0) return;
        WakeWhere(float.PositiveInfinity);
    }

    private void WakeDue() => WakeWhere(RemainingTime);

    /// <summary>Wakes (and forgets) every part waiting for a remaining time at or above <paramref name="remaining"/>
    /// (all of them for +∞); a part woken here may wait again at once.</summary>
    private void WakeWhere(float remaining)
    {
        for (var i = _alarms.Count - 1; i >= 0; i--)
        {
            if (i >= _alarms.Count) continue;
            var (at, wake) = _alarms[i];
            if (!(remaining == float.PositiveInfinity || remaining <= at)) continue;
            var last = _alarms.Count - 1;
            _alarms[i] = _alarms[last];
            _alarms.RemoveAt(last);
            NextAlarm();
            wake();
        }
        NextAlarm();
    }

    private int IndexOfAlarm(Action wake)
    {
        for (var i = 0; i < _alarms.Count; i++)
            if (ReferenceEquals(_alarms[i].wake, wake)) return i;
        return -1;
    }

    private void NextAlarm()
    {
        var next = float.NegativeInfinity;
        for (var i = 0; i < _alarms.Count; i++)
            if (_alarms[i].at > next) next = _alarms[i].at;
        _nextAlarm = next;
    }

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

using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.LiveOps;
using Rattlejar.Powers;

namespace Rattlejar.Round;

/// <summary>
/// The end of a round (<c>GameManager.endSequence</c>), one per game scene. At time-up it finishes a held connection,
/// shows the time-up banner, may offer one last chance (<see cref="LastChanceScreen"/>), plays the final bonus (every
/// bomb left goes off one by one, then a full special meter fires the character's special), records the round
/// (event result, scores, daily best, experience for the owned characters among its toys), saves once, lets the
/// board empty and shows the results. A boss's death ends the round its own way; only one of the two endings
/// records a round. The pause menu's exit quits to the hub without results. Every wait here is a wall-clock wait.
/// </summary>
public sealed class GameEndSequence : Component
{
    /// <summary>Experience given to every owned character among a finished round's toys.</summary>
    public const int XP_TO_REWARD = 50;

    /// <summary>Seconds of the waits of the sequences.</summary>
    public const float HELD_CONNECTION_WAIT = 0.8f, TIME_UP_WAIT = 0.7f, AFTER_SPECIAL_WAIT = 2f, BEFORE_OUTRO_WAIT = 1f,
        AFTER_OUTRO_WAIT = 0.5f, BOSS_RECORD_WAIT = 2f, BOSS_OUTRO_WAIT = 1f;

    /// <summary>Largest tilt, degrees, of the two banners.</summary>
    public float maxJaunt = 6f;

    public LastChanceScreen? lastChanceScreen;
    public GameObject? timeUpParent;
    public GameObject? finalBonusParent;
    public float delayBetweenFinalBombs = 1.2f;
    public FinalBonusItem[] lines = Array.Empty<FinalBonusItem>();
    public FinalBonusItem? finalBonusText;
    public GameResultsUI? resultsUI;
    public float timeBetweenTweens = 0.08f;
    public float holdTime = 0.9f;
    public bool hasShownLastChance;
    public int[] inOrderLineSeq = { 0, 1, 2, 3, 4 };
    public int[] fromCentreLineSeq = { 2, 1, 3, 0, 4 };

    /// <summary>The round's outro, which plays when its object is activated.</summary>
    public GameObject? outroDirector;

    /// <summary>Where the end of the round is.</summary>
    public enum Stage
    {
        /// <summary>The round is not over.</summary>
        None = 0,
        TimeUp = 1,
        LastChance = 2,
        FinalBonus = 3,
        /// <summary>The round has been recorded and saved.</summary>
        Recorded = 4,
        /// <summary>The result is shown (or the boss popup that leads to it).</summary>
        Results = 5,
        /// <summary>The pause menu's exit.</summary>
        Quit = 6,
    }

    public Stage CurrentStage { get; private set; }

    /// <summary>The boss-killed ending has started; the time-up ending then stops before it records.</summary>
    public bool IsBossKilledSequenceRunning { get; private set; }

    /// <summary>The summary of the recorded round, once recorded.</summary>
    public ScoreResultsScreen.GameScoreSummary? RecordedSummary { get; private set; }

    /// <summary>Wall-clock time at the last time-up (for measuring the way to the result).</summary>
    public double TimeUpAt { get; private set; } = -1;

    private readonly List<Powerup> _finalBombs = new(8);
    private TaskCompletionSource? _specialDone;

    /// <summary>The final bonus's special has finished once the special engine's phase is back to none.</summary>
    protected override void Update()
    {
        // Nothing waited for: passed by on the walk until the final special's wait begins.
        if (_specialDone is null) { HoldUpdate(); return; }
        var powers = Gm?.toyPowerups;
        if (powers is not null && powers.Phase != SpecialPowerupController.SpecialPhase.None) return;
        var done = _specialDone;
        _specialDone = null;
        done.TrySetResult();
    }

    protected override void OnEnable()
    {
        if (timeUpParent is not null) timeUpParent.Transform.LocalRotation = maxJaunt * (2f * GameRandom.Value - 1f);
        if (finalBonusParent is not null) finalBonusParent.Transform.LocalRotation = maxJaunt * (2f * GameRandom.Value - 1f);
    }

    private static GameManager? Gm => GameManager.Instance;

    // ---------------------------------------------------------------- time-up

    /// <summary>The round clock ran out (the round is already <see cref="GameManager.RoundPhase.GameOver"/>).</summary>
    public async void DoTimeUpSequence()
    {
        try
        {
            if (IsBossKilledSequenceRunning || CurrentStage >= Stage.Recorded)
            {
                Log.Warning("Time up after the round already ended; ignored");
                return;
            }
            Log.Info("Time up");
            CurrentStage = Stage.TimeUp;
            TimeUpAt = WallClock.Now;
            await FinishHeldConnectionAsync();
            timeUpParent?.SetActive(true);
            await TimeSpan.FromSeconds(TIME_UP_WAIT);
            if (!GameObject.IsAlive || IsBossKilledSequenceRunning) return;
            if (!TryShowLastChanceScreen()) DoCleanupBoardSequence();
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Reads whether a valid connection is held, ends the touch (a valid one completes) and waits 0.8 s after one.</summary>
    private async Task<bool> FinishHeldConnectionAsync()
    {
        var gm = Gm;
        var held = gm?.turnController?.IsTouchingMatchableGroup ?? false;
        gm?.input?.CancelTouch();
        if (held) await TimeSpan.FromSeconds(HELD_CONNECTION_WAIT);
        return held;
    }

    /// <summary>A taken last chance resumes play: the banner goes and the round's low-time looks start over.</summary>
    public void DoContinueFromTimeupSequence()
    {
        timeUpParent?.SetActive(false);
        CurrentStage = Stage.None;
        var gm = Gm;
        gm?.uiController?.stopwatch?.Reset();
        // Ten fresh seconds: the meter's character is not worried any more until the clock runs low again.
        gm?.uiController?.specialMeter?.playerToy?.SetWorried(false);
    }

    /// <summary>Offers the last chance when the round is close to its mission or to the weekly best; once per round.</summary>
    public bool TryShowLastChanceScreen()
    {
        if (hasShownLastChance) return false;
        var round = Gm?.CurrentRound;
        if (round is null || lastChanceScreen is null) return false;
        if (!ShouldOfferLastChance(round, PlayerScores.WeeklyHighScore, out var isForHighScore)) return false;
        hasShownLastChance = true;
        CurrentStage = Stage.LastChance;
        lastChanceScreen.ShowLastChance(isForHighScore);
        return true;
    }

    /// <summary>The last-chance rule: with a mission, one not complete and at least 0.9 done; without one, a score
    /// below the weekly best and at least 0.9 of it (a weekly best of 0 never offers).</summary>
    public static bool ShouldOfferLastChance(GameRound round, int weeklyBest, out bool isForHighScore)
    {
        isForHighScore = false;
        if (round.Mission is { } mission) return !mission.IsComplete && mission.NormalizedProgress >= 0.9f;
        isForHighScore = true;
        return weeklyBest > 0 && round.Score < weeklyBest && round.Score / (float)weeklyBest >= 0.9f;
    }

    // ---------------------------------------------------------------- final bonus and recording

    /// <summary>Bombs left on the board, or a full special meter.</summary>
    public bool HaveFinalBonus()
    {
        var gm = Gm;
        return (gm?.toyContainer?.HaveBomb ?? false) || (gm?.uiController?.specialMeter?.IsFull ?? false);
    }

    /// <summary>The final bonus, the recording of the round and the hand-over to the result.</summary>
    public async void DoCleanupBoardSequence()
    {
        try
        {
            var gm = Gm;
            var round = gm?.CurrentRound;
            if (gm is null || round is null || IsBossKilledSequenceRunning || CurrentStage >= Stage.FinalBonus) return;
            CurrentStage = Stage.FinalBonus;
            var meter = gm.uiController?.specialMeter;
            if (HaveFinalBonus())
            {
                meter?.playerToy?.ShowBigExcite();
                await AnimateFinalBonus();
                if (!GameObject.IsAlive) return;
                _finalBombs.Clear();
                if (gm.toyContainer is { } container) _finalBombs.AddRange(container.allBombs);
                var anyFired = false;
                for (var i = 0; i < _finalBombs.Count; i++)
                {
                    if (!_finalBombs[i].IsInPlay) continue;
                    _finalBombs[i].FirePowerup(0f);
                    anyFired = true;
                    await TimeSpan.FromSeconds(delayBetweenFinalBombs);
                    if (!GameObject.IsAlive) return;
                }
                _finalBombs.Clear();
                if (anyFired) await TimeSpan.FromSeconds(delayBetweenFinalBombs);
                if (!GameObject.IsAlive) return;
                var firedSpecial = false;
                if (meter is { IsFull: true })
                {
                    meter.ClearMeter();
                    meter.Enabled = false;
                    firedSpecial = true;
                    var powers = gm.toyPowerups;
                    powers?.DoPowerupAction(round.RoundData.playerToyId);
                    if (powers is not null && powers.Phase != SpecialPowerupController.SpecialPhase.None)
                    {
                        // Checked once a frame in Update, so the wait makes nothing per frame.
                        _specialDone = new TaskCompletionSource();
                        ReleaseUpdate();
                        await _specialDone.Task;
                        if (!GameObject.IsAlive) return;
                    }
                    await TimeSpan.FromSeconds(AFTER_SPECIAL_WAIT);
                    if (!GameObject.IsAlive) return;
                }
                MissionControl.OnFinalBonusTriggered(firedSpecial);
                if (IsBossKilledSequenceRunning || round.RoundData.roundType == RoundData.RoundType.Boss && round.Mission is { IsComplete: true })
                {
                    Log.Info("Boss died during final bonus. Aborting first end seq");
                    return;
                }
            }
            else meter?.playerToy?.SetDead();

            var summary = SaveLevelProgress(round);
            if (round.RoundData.roundType == RoundData.RoundType.Boss) gm.boss?.ShowBossWon();
            await TimeSpan.FromSeconds(BEFORE_OUTRO_WAIT);
            if (!GameObject.IsAlive) return;
            gm.toyContainer?.DisableCollision();
            outroDirector?.SetActive(true);
            await TimeSpan.FromSeconds(AFTER_OUTRO_WAIT);
            if (!GameObject.IsAlive) return;
            CurrentStage = Stage.Results;
            if (round.RoundData.roundType != RoundData.RoundType.Boss) resultsUI?.Show(summary);
            else
            {
                // Logged, but the failure popup still leads on to the result: the round must never stop here.
                if (round.Mission is { IsComplete: true }) Log.Exception(new InvalidProgramException("Somehow boss died after final bonus ended?"));
                gm.boss?.DoBossFailed(summary);
            }
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The final-bonus banner: the lines slide in, the text holds, all slide out; completes when it is hidden.</summary>
    public async Task AnimateFinalBonus()
    {
        if (finalBonusParent is null) return;
        finalBonusParent.SetActive(true);
        var m = GameRandom.Value;
        var d = GameRandom.Value;
        if (d < 0.5f)
            for (var i = 0; i < lines.Length; i++)
                lines[i].Transform.LocalScale = m < 0.5f && i % 2 == 1 ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        var order = GameRandom.Value < 0.5f ? inOrderLineSeq : fromCentreLineSeq;
        for (var i = 0; i < order.Length; i++)
        {
            if (order[i] < lines.Length) lines[order[i]].TweenIn();
            await TimeSpan.FromSeconds(timeBetweenTweens);
        }
        finalBonusText?.TweenIn();
        await TimeSpan.FromSeconds(holdTime);
        timeUpParent?.SetActive(false);
        finalBonusText?.TweenOut();
        for (var i = order.Length - 1; i >= 0; i--)
        {
            await TimeSpan.FromSeconds(timeBetweenTweens);
            if (order[i] < lines.Length) lines[order[i]].TweenOut();
        }
        await TimeSpan.FromSeconds(finalBonusText?.tweenTime ?? 0.25f);
        if (finalBonusParent.IsAlive) finalBonusParent.SetActive(false);
    }

    /// <summary>
    /// Records a finished round, once: analytics "LevelCompleteWithScore", the event result, the score by round type
    /// (the daily run's best with the character bonus), 50 experience to every owned character among the round's
    /// toys, and one save. A second call returns the first summary and records nothing.
    /// </summary>
    public ScoreResultsScreen.GameScoreSummary SaveLevelProgress(GameRound currentRound)
    {
        if (RecordedSummary is { } already)
        {
            Log.Warning("The round was already recorded");
            return already;
        }
        RoundServices.AnalyticsEvent("LevelCompleteWithScore", currentRound.Score);
        SaveEventProgress(currentRound, false);
        var data = currentRound.RoundData;
        ScoreResultsScreen.GameScoreSummary summary;
        switch (data.roundType)
        {
            case RoundData.RoundType.Plain:
            case RoundData.RoundType.Event:
                summary = ScoreResultsScreen.GameScoreSummary.RegularGame(currentRound, PlayerScores.SubmitScore(currentRound.Score));
                break;
            case RoundData.RoundType.Boss:
                summary = ScoreResultsScreen.GameScoreSummary.BossGame(currentRound, currentRound.Mission?.IsComplete ?? false);
                break;
            case RoundData.RoundType.Daily:
                var bonus = DailyCharacterBonus(data.playerToyId);
                var isBest = RoundServices.RecordDailyScore(currentRound.Score + bonus);
                PlayerScores.SubmitScore(currentRound.Score + bonus);
                summary = ScoreResultsScreen.GameScoreSummary.DailyGame(currentRound, isBest, bonus);
                break;
            default:
                throw new InvalidProgramException("Unknown game round type");
        }
        foreach (var id in data.toys)
            if (PlayerCharactersController.IsToyUnlocked(id)) PlayerCharactersController.AddXPToToy(id, XP_TO_REWARD);
        PlayerProgressController.SavePlayerProgress();
        RecordedSummary = summary;
        CurrentStage = Stage.Recorded;
        return summary;
    }

    /// <summary>The daily run's bonus for an owned character: 1000 + 500 per level index; 0 when not owned.</summary>
    public static int DailyCharacterBonus(string playerToyId)
    {
        var p = PlayerCharactersController.CharactersState.GetProgressForToy(playerToyId);
        return p is null ? 0 : 1000 + 500 * p.levelIdx;
    }

    /// <summary>Records the result of an event or boss level (other rounds: nothing), when the held event progress is
    /// for this round's event and level; otherwise logged, and the progress is left alone.</summary>
    public void SaveEventProgress(GameRound currentRound, bool forceLoseEvent)
    {
        var data = currentRound.RoundData;
        if (!data.IsEventRound) return;
        if (EventControl.PlayedEventId != data.eventId)
        {
            Log.Exception(new InvalidOperationException("Completed round for event that we're not playing??!!"));
            return;
        }
        if (EventControl.NumCompletedLevels != data.eventLevel)
        {
            Log.Exception(new InvalidOperationException("Completed level for event that isn't the current level?"));
            return;
        }
        if (forceLoseEvent || currentRound.Mission is not { IsComplete: true }) EventControl.FailCurrentEventMission();
        else EventControl.CompleteCurrentEventMission();
    }

    /// <summary>The boss offer's bought win: the mission completes and the round is recorded.</summary>
    public ScoreResultsScreen.GameScoreSummary FakeBeatLevel()
    {
        var round = Gm?.CurrentRound ?? throw new InvalidOperationException("No round to beat");
        round.Mission?.CompleteMission();
        return SaveLevelProgress(round);
    }

    // ---------------------------------------------------------------- boss

    /// <summary>The boss was beaten: the round is recorded here and the reward popup leads to the result.</summary>
    public async void DoBossKilledSequence()
    {
        try
        {
            if (IsBossKilledSequenceRunning || CurrentStage >= Stage.Recorded)
            {
                Log.Warning("Boss killed after the round already ended; ignored");
                return;
            }
            IsBossKilledSequenceRunning = true;
            var gm = Gm;
            var round = gm?.CurrentRound;
            if (gm is null || round is null) return;
            // Killed while the last chance was offered (a boss toy still in flight at time-up): the offer goes.
            lastChanceScreen?.Dismiss();
            gm.uiController?.specialMeter?.playerToy?.ShowBigExcite();
            gm.boss?.ShowDeadBoss();
            await FinishHeldConnectionAsync();
            var summary = SaveLevelProgress(round);
            await TimeSpan.FromSeconds(BOSS_RECORD_WAIT);
            if (!GameObject.IsAlive) return;
            gm.toyContainer?.DisableCollision();
            outroDirector?.SetActive(true);
            await TimeSpan.FromSeconds(BOSS_OUTRO_WAIT);
            if (!GameObject.IsAlive) return;
            CurrentStage = Stage.Results;
            gm.boss?.DoBossReward(summary);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>After a boss popup: the result, shown as it is after any other round.</summary>
    public void ContinueFromBossRewardPopup(ScoreResultsScreen.GameScoreSummary scoreSummary) => resultsUI?.Show(scoreSummary);

    // ---------------------------------------------------------------- quit

    /// <summary>
    /// Quit from the pause menu: analytics "LevelQuit", an event level counts as lost (when the held event progress is
    /// this level's), the pooled toys go and the round returns to the hub with what the round type shows there.
    /// Submits no score, gives no experience, saves nothing.
    /// </summary>
    public void QuitGame()
    {
        var round = Gm?.CurrentRound;
        RoundServices.AnalyticsEvent("LevelQuit", 0);
        var info = new GameManager.PostGameScreen();
        if (round is not null)
        {
            SaveEventProgress(round, true);
            switch (round.RoundData.roundType)
            {
                case RoundData.RoundType.Plain: break;
                case RoundData.RoundType.Event:
                case RoundData.RoundType.Boss: info.showEventMap = true; break;
                case RoundData.RoundType.Daily: info.showDaily = true; break;
                default: throw new InvalidProgramException("Unknown game round type");
            }
        }
        CurrentStage = Stage.Quit;
        ToySpawner.UnloadPools();
        RoundExits.ReturnToHubFromGame(info);
    }
}

using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;
using Rattlejar.Economy;

namespace Rattlejar.Round;

/// <summary>
/// The content of the results screen: the score tally (with the stars of a new best), the daily-run character bonus,
/// the currencies earned in the round, the playing character's face and level bar, the row of the round's other
/// characters with theirs, and the level-up popups of every character that can level up, one after the other. When
/// the whole flow is done (<see cref="HasCompletedScore"/>) Next is shown and allowed. Count-ups advance once a frame
/// by the frame delta in <see cref="Update"/>; the waits between steps are wall-clock waits.
/// </summary>
public sealed class ScoreResultsScreen : Component
{
    /// <summary>What the end of a round hands the results screen; copied by value.</summary>
    public struct GameScoreSummary
    {
        /// <summary>The finished round (read, not changed, after the summary is made).</summary>
        public GameRound round;
        /// <summary>A new weekly best (plain and event rounds) or daily best (daily rounds).</summary>
        public bool isHighScore;
        /// <summary>The screen tallies the score (never in a boss round).</summary>
        public bool showScore;
        /// <summary>The event level was won, or the boss killed.</summary>
        public bool didBeatEventLevel;
        /// <summary>The daily-run character bonus added to the score; 0 outside daily rounds.</summary>
        public int dailyCharBonusScore;

        public static GameScoreSummary RegularGame(GameRound round, bool isWeeklyHighscore) => new()
        {
            round = round,
            isHighScore = isWeeklyHighscore,
            showScore = true,
            didBeatEventLevel = round.RoundData.IsEventRound && round.Mission is { IsComplete: true },
        };

        public static GameScoreSummary BossGame(GameRound round, bool didKillBoss) => new()
        {
            round = round,
            didBeatEventLevel = didKillBoss,
        };

        public static GameScoreSummary DailyGame(GameRound round, bool isHighScore, int dailyCharBonusScore) => new()
        {
            round = round,
            isHighScore = isHighScore,
            showScore = true,
            dailyCharBonusScore = dailyCharBonusScore,
        };
    }

    /// <summary>A share sheet with a screen capture: none on the desktop, where the share step is left out.</summary>
    public interface IShareService
    {
        /// <summary>Starts writing a capture of the screen to the file.</summary>
        void CaptureScreenshot(string path);

        /// <summary>Opens the share sheet with the file; <paramref name="onComplete"/> hears whether it was shared and where.</summary>
        void Share(string path, string subject, string text, string link, Action<bool, string> onComplete);
    }

    /// <summary>The share service, or none (then no share button and no share step).</summary>
    public static IShareService? ShareService;

    public const string SHARE_FILE_NAME = "RattlejarScore.png";
    public const string SHARE_SUBJECT = "Rattlejar", SHARE_TEXT = "Rattlejar!";

    /// <summary>Wall-clock seconds the share step waits for the capture before it gives up.</summary>
    public const float SHARE_CAPTURE_TIMEOUT = 3f;

    public const string RESULT_FLOW_COMPLETE_ANIM_KEY = "complete";
    public const string LEVEL_COMPLETE_SFX = "level_complete", LEVEL_COMPLETE_HIGH_SCORE_SFX = "level_complete_high_score", NO_CONNECTION_SFX = "noConnection";

    /// <summary>Seconds between the steps of the flow.</summary>
    public const float CURRENCY_WAIT = 0.2f, CURRENCY_TALLY_TIME = 0.6f, BEFORE_XP_WAIT = 0.4f, XP_WAIT = 0.6f, BUMP_TIME = 0.4f;

    // ---------------------------------------------------------------- editor fields

    public UIText? scoreText;
    public GameEndDailyBonus? dailyBonusScore;
    public GameObject? regularScoreRoot;
    public ProgressMeter? bossScoreRoot;

    /// <summary>Where the boss figure of a lost boss round stands.</summary>
    public Transform? bossAnchor;

    /// <summary>The boss figure made for this result (a lost boss round), or none.</summary>
    public Powers.BigBossSprite? bossSprite;

    /// <summary>The sparkle of a new best, shown while it is tallied.</summary>
    public GameObject? stars;

    /// <summary>The playing character's face (its eyes show its reactions).</summary>
    public UIToyAnchor? playerToy;
    public ToyXPMeter? playerXP;
    public XPResults? otherToyXp;

    /// <summary>The list of the currencies the round earned.</summary>
    public ResultCurrencies? resultCurrencies;

    public GameObject? nextButton, shareButton;
    public LocTextDisplay? shareText;
    public LocTerm plainShareTerm = new(), highScoreShareTerm = new();
    public float scoreTallyTime = 1.4f;

    /// <summary>The link handed to the share sheet.</summary>
    public string shareLink = "https://rattlejar.example/play";

    // ---------------------------------------------------------------- state

    public GameScoreSummary scoreSummary;
    public GameResultsUI? resultsUI;
    public int displayedScore;

    public bool HasCompletedScore { get; private set; }
    public bool IsAnimatingOut { get; set; }

    /// <summary>The share step is running (Next and share hidden until it ends).</summary>
    public bool IsSharing { get; private set; }

    /// <summary>The characters of the round other than the player's and the boss's, in round order.</summary>
    public readonly List<string> OtherToys = new(4);

    /// <summary>The tally shows the score in this many even steps; their texts are made when it starts, so the
    /// count-up writes no new text while it runs.</summary>
    public const int TALLY_STEPS = 60;

    private readonly string[] _tallyTexts = new string[TALLY_STEPS + 1];
    private int _tallyStep = -1;
    private float _tally = -1f;
    private TaskCompletionSource? _tallyDone;
    private bool _started;

    protected override void Start()
    {
        _started = true;
        resultsUI ??= GetComponentInParent<GameResultsUI>();
    }

    /// <summary>Shows a finished round: the regular or the boss look, the currency rows at 0, the faces and bars as
    /// they stood before the round's experience. The root's intro then starts the tally.</summary>
    public void ShowForGame(GameScoreSummary summary)
    {
        GameObject.SetActive(true);
        if (!_started) resultsUI ??= GetComponentInParent<GameResultsUI>();
        HasCompletedScore = false;
        IsAnimatingOut = false;
        IsSharing = false;
        scoreSummary = summary;
        scoreText?.GameObject.SetActive(false);
        displayedScore = 0;
        nextButton?.SetActive(false);
        shareButton?.SetActive(false);

        var round = summary.round;
        var data = round.RoundData;
        var bossBeaten = data.roundType != RoundData.RoundType.Boss || summary.didBeatEventLevel;
        if (bossSprite.Exists()) Destroy(bossSprite!.GameObject);
        bossSprite = null;
        if (bossBeaten)
        {
            bossScoreRoot?.GameObject.SetActive(false);
            regularScoreRoot?.SetActive(true);
            RoundServices.PlaySfx(summary.isHighScore ? LEVEL_COMPLETE_HIGH_SCORE_SFX : LEVEL_COMPLETE_SFX);
        }
        else
        {
            bossScoreRoot?.GameObject.SetActive(true);
            regularScoreRoot?.SetActive(false);
            // The boss that got away stands over the result in its won look; the meter shows the health it kept.
            if (bossAnchor is not null)
            {
                bossSprite = Powers.BossBoss.MakeFigure(data.bossInGameTemplate, bossAnchor);
                bossSprite?.ShowWon();
            }
            if (bossScoreRoot is not null && round.Mission is { } m)
            {
                bossScoreRoot.SetMax(m.target.quantity);
                bossScoreRoot.SetProgress(m.target.quantity - m.ProgressQuantity);
            }
        }

        foreach (var (currency, quantity) in round.CurrenciesEarned)
            if (quantity != 0) Analytics.ResourceEarned(currency, quantity, CurrencyController.CurrencySource.GameplayEarn, "EarnedInLevel");
        resultCurrencies?.Show(round.CurrenciesEarned);

        if (shareText is not null) shareText.LocTerm = (summary.isHighScore ? highScoreShareTerm : plainShareTerm).Term;

        playerToy?.ShowToy(data.playerToyId);
        OtherToys.Clear();
        foreach (var id in data.toys)
            if (id != data.playerToyId && id != data.bossToyId) OtherToys.Add(id);
        otherToyXp?.Init(OtherToys);
        var progress = PlayerCharactersController.CharactersState.GetProgressForToy(data.playerToyId);
        if (progress is not null) playerXP?.ShowXPProgress(progress, GameEndSequence.XP_TO_REWARD);
        else playerXP?.ShowLocked();
    }

    /// <summary>The tally, the currencies and the experience, in that order; the flow ends with Next allowed.</summary>
    public async void DoScoreTally()
    {
        try
        {
            if (scoreSummary.showScore)
            {
                scoreText?.GameObject.SetActive(true);
                if (scoreSummary.isHighScore) stars?.SetActive(true);
                var total = scoreSummary.round.Score;
                for (var i = 0; i <= TALLY_STEPS; i++) _tallyTexts[i] = DisplayUtils.FormatBigNumber(TallyValue(total, i));
                ShowScore(0);
                _tallyStep = 0;
                _tally = 0f;
                _tallyDone = new TaskCompletionSource();
                await _tallyDone.Task;
                if (!GameObject.IsAlive) return;
                stars?.SetActive(false);
                SetPlayerState();
                if (scoreSummary.dailyCharBonusScore > 0) dailyBonusScore?.ShowDailyBonus(scoreSummary.dailyCharBonusScore);
            }
            for (var i = 0; i < (resultCurrencies?.Count ?? 0); i++)
            {
                await TimeSpan.FromSeconds(CURRENCY_WAIT);
                if (!GameObject.IsAlive) return;
                if (resultCurrencies is null || i >= resultCurrencies.Count) break;
                resultCurrencies.CountUp(i, CURRENCY_TALLY_TIME);
                var tr = resultCurrencies.MeterAt(i).Transform;
                Tweens.Kill(tr);
                tr.LocalScale = new Vector3(1.2f, 1.2f, 1f);
                Tweens.Scale(tr, Vector3.One, BUMP_TIME).SetEase(Easing.Ease.EaseOutCubic);
            }
            await TimeSpan.FromSeconds(BEFORE_XP_WAIT);
            if (!GameObject.IsAlive) return;
            await DoXPUpSequence();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Complete(); // never leave the player without Next
        }
    }

    /// <summary>The playing character's bar, then each other character's, with their level-ups one after the other.</summary>
    public async Task DoXPUpSequence()
    {
        var data = scoreSummary.round.RoundData;
        var progress = PlayerCharactersController.CharactersState.GetProgressForToy(data.playerToyId);
        if (progress is null)
        {
            playerToy?.SetEyes(ToyEyes.Worried);
            if (playerXP is not null) Tweens.ShakePosition(playerXP.Transform, 0.4f, new Vector3(15f, 0f, 0f));
            RoundServices.PlaySfx(NO_CONNECTION_SFX);
        }
        else
        {
            playerXP?.AnimateToActualProgress(progress);
            await TimeSpan.FromSeconds(XP_WAIT);
            if (!GameObject.IsAlive) return;
            // Enough experience for two levels or more: one popup per level, in turn.
            while (progress.CanLevelUp)
            {
                var level = progress.levelIdx;
                await LevelUpPopup.ShowAsync(data.playerToyId);
                if (!GameObject.IsAlive) return;
                playerXP?.AnimateToProgressFromZeroXP(progress);
                if (progress.levelIdx == level) break; // the level-up was refused (logged): no endless popups
            }
        }
        for (var i = 0; i < OtherToys.Count; i++)
        {
            var other = PlayerCharactersController.CharactersState.GetProgressForToy(OtherToys[i]);
            otherToyXp?.AnimateXpGain(i, other);
            await TimeSpan.FromSeconds(XP_WAIT);
            if (!GameObject.IsAlive) return;
            while (other is { CanLevelUp: true })
            {
                var level = other.levelIdx;
                await LevelUpPopup.ShowAsync(OtherToys[i]);
                if (!GameObject.IsAlive) return;
                otherToyXp?.AnimateToProgressFromZeroXP(i, other);
                if (other.levelIdx == level) break;
            }
        }
        Complete();
    }

    private void Complete()
    {
        HasCompletedScore = true;
        resultsUI?.OnResultFlowComplete();
        nextButton?.SetActive(true);
        shareButton?.SetActive(ShareService is not null);
    }

    /// <summary>After the tally: an event round's character cheers a won level and droops at a lost one; a plain or
    /// daily round's cheers a score of at least 0.8 of the weekly best.</summary>
    public void SetPlayerState()
    {
        var round = scoreSummary.round;
        switch (round.RoundData.roundType)
        {
            case RoundData.RoundType.Event:
                playerToy?.SetEyes(scoreSummary.didBeatEventLevel ? ToyEyes.Match : ToyEyes.Dead);
                break;
            case RoundData.RoundType.Plain:
            case RoundData.RoundType.Daily:
                if (round.Score >= 0.8f * PlayerScores.WeeklyHighScore) playerToy?.SetEyes(ToyEyes.Match);
                break;
        }
    }

    /// <summary>The score shown at a step of the tally: that fraction of the score, truncated.</summary>
    public static int TallyValue(int score, int step) => (int)((long)score * step / TALLY_STEPS);

    public void ShowScore(int score)
    {
        displayedScore = score;
        if (scoreText is not null) scoreText.Text = DisplayUtils.FormatBigNumber(score);
    }

    /// <summary>The daily bonus lands in the score: the score grows by it with a bump.</summary>
    public void AddBonusScore(int bonusAmount)
    {
        ShowScore(displayedScore + bonusAmount);
        if (scoreText is null) return;
        var tr = scoreText.Transform;
        Tweens.Kill(tr);
        tr.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        Tweens.Scale(tr, Vector3.One, BUMP_TIME).SetEase(Easing.Ease.EaseOutCubic);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_tally >= 0f)
        {
            var score = scoreSummary.round.Score;
            if (_tally >= 1f)
            {
                _tally = -1f;
                ShowScore(score);
                var done = _tallyDone;
                _tallyDone = null;
                done?.TrySetResult();
            }
            else
            {
                var step = Math.Clamp((int)(_tally * TALLY_STEPS), 0, TALLY_STEPS);
                if (step != _tallyStep)
                {
                    _tallyStep = step;
                    displayedScore = TallyValue(score, step);
                    if (scoreText is not null) scoreText.Text = _tallyTexts[step];
                }
                _tally += dt / MathF.Max(0.0001f, scoreTallyTime);
            }
        }
    }

    // ---------------------------------------------------------------- share

    /// <summary>The share button: a fresh capture of the screen to the share sheet. Ignored while going out, while a
    /// share runs, and without a share service. Next and share come back when it ends, whatever happens.</summary>
    public async void ShareResults()
    {
        var service = ShareService;
        if (IsAnimatingOut || IsSharing || service is null) return;
        IsSharing = true;
        nextButton?.SetActive(false);
        shareButton?.SetActive(false);
        try
        {
            var path = Path.Combine(Application.PersistentDataPath, SHARE_FILE_NAME);
            // An earlier capture must never go out as this one.
            if (File.Exists(path)) File.Delete(path);
            service.CaptureScreenshot(path);
            Log.Info("Screenshot captured. Saving to " + path + "...");
            var waited = 0.0;
            while (!File.Exists(path) && waited < SHARE_CAPTURE_TIMEOUT)
            {
                await TimeSpan.FromSeconds(0.05);
                waited += 0.05;
            }
            if (!File.Exists(path))
            {
                Log.Warning("The screenshot was not written; nothing shared");
                return;
            }
            Log.Info("...saved");
            Log.Info("Start share");
            service.Share(path, SHARE_SUBJECT, SHARE_TEXT, shareLink, OnShareComplete);
            Log.Info("End share");
        }
        catch (Exception e) { Log.Exception(e); }
        finally
        {
            IsSharing = false;
            if (GameObject.IsAlive && !IsAnimatingOut)
            {
                nextButton?.SetActive(true);
                shareButton?.SetActive(true);
            }
        }
    }

    public void OnShareComplete(bool shared, string shareTarget)
    {
        Log.Info("Share complete: " + (shared ? "Shared" : "NotShared") + ". " + shareTarget);
        RoundServices.AnalyticsEvent("EndOfLevelShare", shared ? 1 : 0);
    }
}

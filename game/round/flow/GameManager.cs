using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.LiveOps;
using Rattlejar.Powers;

namespace Rattlejar.Round;

/// <summary>
/// The round runner of the game scene: the one object through which every in-round component reaches the current
/// round, the board components and the round's clocks. It starts a round from a <see cref="RoundData"/>, plays the
/// intro, rolls and applies the playing character's passive power, moves the round through its phases, advances the
/// round clock once a frame, steps the 2D physics itself in the fixed step, pauses and resumes, runs fever and the
/// bonus-scoring spans, and hands the round on at time-up.
/// <para>Clocks. The round clock (the round's elapsed time) advances in every unpaused frame of play except in fever
/// and while a special fires; the game clock (<see cref="GameTime"/>) advances in every unpaused frame of play. The
/// tutorial round has no clock. The physics is stepped in every fixed step, in every phase, except while paused or
/// during a special's big-head intro. Pausing sets the engine's time scale to 0 until it resumes.</para>
/// </summary>
public sealed class GameManager : Component
{
    public enum RoundPhase
    {
        /// <summary>The intro is running.</summary>
        PreGame = 0,
        /// <summary>Play.</summary>
        InGame = 1,
        /// <summary>Time is up or the boss is beaten.</summary>
        GameOver = 2,
    }

    /// <summary>What the hub should show after a round, passed by value to the return to the hub.</summary>
    public struct PostGameScreen
    {
        public bool showEventMap;
        public bool showDaily;
        public bool showDailyHighscore;
    }

    public const string SIGNAL_INTRO_COMPLETE = "OnGameIntroComplete";
    public const string SIGNAL_SHOW_PASSIVE = "ShowPassive";
    public const string SIGNAL_READY_POP = "StartReadyPop";
    public const string SIGNAL_SHOW_READY = "ShowReady";
    /// <summary>The tutorial intro's end: the tutorial's script starts.</summary>
    public const string SIGNAL_FTUE_INTRO_FINISHED = "OnFtueIntroFinished";

    // ---------------------------------------------------------------- scene references

    public GameTurnController? turnController;
    public GameInputHandler? input;
    public ToyContainer? toyContainer;
    public ToySpawner? toySpawner;
    public ObjectClearer? objectClearer;
    public BossBoss? boss;
    public SpecialPowerupController? toyPowerups;

    /// <summary>Where toys fly when they charge the player's meter.</summary>
    public Transform? playerToyMeterTarget;

    /// <summary>The round's HUD: score, stopwatch, fever, bonus, special meter, pause button and menu.</summary>
    public GameUIController? uiController;

    /// <summary>The round's currency pickups.</summary>
    public Economy.CurrencyRewarder? currencyRewarder;

    /// <summary>The passive-power announcement.</summary>
    public PassiveIcon? passiveIcon;

    /// <summary>The shake of the game scene's camera (bombs and passive powers shake the view).</summary>
    public ScreenShake? screenShake;

    public IntroDirector? introDirector;
    public IntroTimeline regularIntro = new(), ftueIntro = new(), ftueToRegular = new(), regularWaitForPassive = new(), continueFromPassive = new();
    public GameIntroSequence? readyPrompt;
    public GameEndSequence? endSequence;
    public TutorialRound? tutorialController;

    // ---------------------------------------------------------------- state

    /// <summary>The active manager; none outside the game scene.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>A round has been started with <see cref="StartGame"/> since the app started; never cleared.</summary>
    public static bool HasEnteredRound { get; private set; }

    /// <summary>An instance exists and its round is in play.</summary>
    public static bool IsInGame => Instance.Exists() && Instance!.Phase == RoundPhase.InGame;

    public GameRound? CurrentRound
    {
        get => _currentRound;
        private set
        {
            // The parts waiting on the old round's clock look again at the new one (or at none).
            var old = _currentRound;
            _currentRound = value;
            if (old is not null && old != value) old.WakeAll();
        }
    }

    private GameRound? _currentRound;
    public RoundPhase Phase { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>The round's game clock, made when the manager becomes enabled.</summary>
    public Timer GameTime { get; private set; } = new();

    private int numActiveBonusScores;
    private PassivePower showPassivePower;
    private Func<bool>? _backHandler;

    public int NumActiveBonusScores => numActiveBonusScores;
    public PassivePower ShowPassivePower => showPassivePower;

    /// <summary>Fever is running: the fever meter is in fever (it starts and ends fever through this runner), or the
    /// round is in fever mode through <see cref="EnterFeverMode"/> directly.</summary>
    public bool IsFeverRunning => (uiController?.feverMeter?.IsInFever ?? false) || (CurrentRound?.IsInFeverMode ?? false);

    private SpecialMeter? SpecialMeter => uiController?.specialMeter;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        Instance = null;
        HasEnteredRound = false;
    }

    /// <summary>At app load, before the first scene: an existing manager drops its current round.</summary>
    [LoadHook(LoadPhase.SubsystemRegistration)]
    public static void DropCurrentRound()
    {
        if (Instance.Exists()) Instance!.CurrentRound = null;
    }

    protected override void Awake()
    {
        _backHandler = OnBackButtonPressed;
        if (introDirector is not null) introDirector.SignalRaised += OnIntroSignal;
    }

    protected override void OnEnable()
    {
        if (Instance.Exists() && Instance != this)
        {
            Log.Error("Tried to activate multiple game managaers");
            EngineObject.Destroy(GameObject);
            return;
        }
        GameTime = new Timer();
        RoundServices.AddBackHandler(_backHandler!);
        Physics2D.AutoSimulation = false;
        Instance = this;
    }

    protected override void OnDisable()
    {
        if (Instance != this)
        {
            Log.Warning("Deactivated non-current gamemanager");
            return;
        }
        RoundServices.RemoveBackHandler(_backHandler!);
        Physics2D.AutoSimulation = true;
        Instance = null;
    }

    // ---------------------------------------------------------------- starting and ending

    /// <summary>Starts a regular round. Refused, with an error line, while a round exists or when a toy of the round is not in the catalogue.</summary>
    public void StartGame(RoundData round)
    {
        if (CurrentRound is not null) { Log.Error("Can't start game while another is running"); return; }
        if (!CheckCatalogue(round)) return;
        CurrentRound = new GameRound(round, false);
        HasEnteredRound = true;
        Phase = RoundPhase.PreGame;
        MissionControl.OnRoundStarted(CurrentRound);
        if (round.roundType == RoundData.RoundType.Daily) RoundServices.AnalyticsEvent("dailyRoundStart", 0);
        SpecialMeter?.SetPlayerToy(round.playerToyId);
        RefreshScoreDisplay();

        var intro = regularIntro;
        showPassivePower = PassivePower.None;
        var info = ToyData.GetToyInfo(round.playerToyId);
        if (info is not null && info.passivePower != PassivePower.None)
        {
            var level = RoundServices.GetOwnedToyLevel(round.playerToyId);
            if (level >= 0 && GameRandom.Value < ToyPassivePowers.GetChanceForPowerActivate(level))
            {
                showPassivePower = info.passivePower;
                intro = regularWaitForPassive;
            }
        }
        PlayIntro(intro);

        if (round.roundType == RoundData.RoundType.Boss)
        {
            RoundServices.PlayMusicTrack("Boss");
            boss?.Init(CurrentRound);
            uiController?.HideScore();
            if (introDirector is not null) introDirector.Speed = 0f;
        }
        else
        {
            RoundServices.PlayMusicTrack("Game");
            if (CurrentRound.Mission is not null) uiController?.ShowMissionProgress(CurrentRound.Mission);
        }
        RefreshScoreDisplay();
    }

    /// <summary>Starts the tutorial round (no clock, no round start for the missions, no passive power).</summary>
    public void StartFtue()
    {
        if (CurrentRound is not null) { Log.Error("Can't start game while another is running"); return; }
        var round = RoundData.FtueRound;
        if (!CheckCatalogue(round)) return;
        CurrentRound = new GameRound(round, true);
        Phase = RoundPhase.PreGame;
        SpecialMeter?.SetPlayerToy(RoundData.FTUE_PLAYER_TOY);
        RefreshScoreDisplay();
        tutorialController?.StartTutorialRound();
        PlayIntro(ftueIntro);
    }

    /// <summary>Turns the finished tutorial into a regular round in the same scene.</summary>
    public void EndFtue()
    {
        toyContainer?.ClearBoard();
        uiController?.feverMeter?.Empty();
        if (CurrentRound is { IsInFeverMode: true }) ExitFeverMode();
        SpecialMeter?.ClearMeter();
        var round = RoundData.CreateRandomRound("");
        // The regular round's characters, painted before its toys come (the tutorial's atlas stays for its toys).
        Content.Art.ToyAtlas.UseOnly(Content.Art.ToyAtlas.ToysOf(round));
        CurrentRound = new GameRound(round, false);
        Phase = RoundPhase.PreGame;
        SpecialMeter?.SetPlayerToy(round.playerToyId);
        RefreshScoreDisplay();
        PlayIntro(ftueToRegular);
    }

    /// <summary>Unfreezes a boss round's intro once the boss offer is declined.</summary>
    public void StartGameFromBossIntro()
    {
        if (introDirector is not null) introDirector.Speed = 1f;
    }

    /// <summary>Signal of the intro: fills the rattler (the tutorial fills its own) and starts play.</summary>
    public void OnGameIntroComplete()
    {
        if (CurrentRound is { IsFTUERound: false }) toySpawner?.FillContainer();
        toySpawner?.WarmToyPools();
        RoundEffectPools.Warm(this);
        Content.Art.ToyAtlas.RoundStarted();
        Phase = RoundPhase.InGame;
    }

    /// <summary>Signal of the passive-power intro: applies the rolled power, then continues the intro.</summary>
    public async void ShowPassive()
    {
        try
        {
            await ApplyPassivePowerAtGameStartAsync(showPassivePower);
            PlayIntro(continueFromPassive);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Announces a passive power with the passive icon, shakes the view at the announcement's moment and
    /// applies the power then.</summary>
    public async Task ApplyPassivePowerAtGameStartAsync(PassivePower power)
    {
        if (passiveIcon is not null) await passiveIcon.ShowPassiveAsync(power);
        screenShake?.RandomShake();
        switch (power)
        {
            case PassivePower.None: break;
            case PassivePower.AddBomb: ReplaceRandomToyWithBomb(Powerup.BombType.Normal); break;
            case PassivePower.AddScoreBomb: ReplaceRandomToyWithBomb(Powerup.BombType.Score); break;
            case PassivePower.AddTimeBomb: ReplaceRandomToyWithBomb(Powerup.BombType.Time); break;
            case PassivePower.AddMoneyBomb: ReplaceRandomToyWithBomb(Powerup.BombType.Money); break;
            case PassivePower.Add25Special: SpecialMeter?.FillMeter(0.25f); break;
            case PassivePower.Add50Special: SpecialMeter?.FillMeter(0.5f); break;
            case PassivePower.Add75Special: SpecialMeter?.FillMeter(0.75f); break;
            default: Log.Exception(new ArgumentException("Unknown passive power", nameof(power))); break;
        }
    }

    /// <summary>A random toy bursts and a bomb of the type takes its place.</summary>
    public void ReplaceRandomToyWithBomb(Powerup.BombType bombType)
    {
        if (toyContainer is null || toySpawner is null) return;
        if (toyContainer.NumToys == 0) { Log.Error("No toy to replace with a bomb"); return; }
        var toy = toyContainer.AllToys.RandomElement();
        var position = toy.Transform.Position;
        toy.Delete(0f, true);
        toySpawner.SpawnBomb(bombType, position);
    }

    /// <summary>Every bomb when there is one; else the boss toy's biggest match in a boss round; else the biggest match of any toy.</summary>
    public void GetPossibleNextMoves(List<IRattlerObject> moves)
    {
        moves.Clear();
        if (toyContainer is null) return;
        if (toyContainer.HaveBomb)
        {
            foreach (var b in toyContainer.AllBombs) moves.Add(b);
            return;
        }
        var match = new List<Toy>();
        if (CurrentRound?.RoundData.roundType == RoundData.RoundType.Boss)
        {
            toyContainer.FindBiggestMatch(match, CurrentRound.RoundData.bossToyId);
            if (match.Count > 0) { moves.AddRange(match); return; }
        }
        toyContainer.FindBiggestMatch(match, "");
        moves.AddRange(match);
    }

    /// <summary>The round clock ran out.</summary>
    public void DoTimeUp()
    {
        Phase = RoundPhase.GameOver;
        endSequence?.DoTimeUpSequence();
    }

    /// <summary>The boss's hit points reached 0.</summary>
    public void EndGameKillBoss()
    {
        Phase = RoundPhase.GameOver;
        endSequence?.DoBossKilledSequence();
    }

    /// <summary>A taken last chance: ten more seconds of play.</summary>
    public void ContinueForLastChance()
    {
        // A boss killed while the offer showed has ended the round its own way: play never resumes after that.
        if (endSequence is { IsBossKilledSequenceRunning: true }) return;
        Phase = RoundPhase.InGame;
        if (CurrentRound is not null) CurrentRound.ElapsedTime -= 10f;
        endSequence?.DoContinueFromTimeupSequence();
        MissionControl.OnLastChanceUsed();
    }

    /// <summary>
    /// Retry from the pause menu: spends a life, saves and reloads the game scene with the same definition. Without a
    /// life (and without infinite lives) nothing of that happens: the need for a life is shown and false returned.
    /// A retry of the tutorial round plays the tutorial again from its first step; like entering the tutorial, it
    /// costs no life.
    /// </summary>
    public bool RestartGame()
    {
        if (CurrentRound is null) { Log.Error("No round to restart"); return false; }
        if (CurrentRound.IsFTUERound)
        {
            RoundServices.AnalyticsEvent("LevelRestart", 0);
            RoundExits.ReloadTutorial();
            return true;
        }
        if (!RoundServices.HaveLife())
        {
            Log.Warning("Can't retry the round without a life");
            RoundServices.ShowNeedMoreHearts();
            return false;
        }
        RoundServices.AnalyticsEvent("LevelRestart", 0);
        RoundServices.UseLife(1);
        PlayerProgressController.SavePlayerProgress();
        RoundExits.ReloadGame(CurrentRound.RoundData);
        return true;
    }

    /// <summary>Leaves the game scene for the hub (the end of a replayed tutorial).</summary>
    public void ExitGame(PostGameScreen postGameInfo)
    {
        ToySpawner.UnloadPools();
        RoundExits.ReturnToHubFromGame(postGameInfo);
    }

    // ---------------------------------------------------------------- score, fever and bonus

    /// <summary>Credits an amount by the crediting rule and refreshes the score display.</summary>
    public void ScoreExtra(int scoreToAdd, bool isBonus)
    {
        if (CurrentRound is null) return;
        CurrentRound.AddScore(scoreToAdd, isBonus);
        RefreshScoreDisplay();
        if (!isBonus) uiController?.BumpScore();
    }

    public void ScoreClearedToy(int matchIdx, bool isBonusMatch) => ScoreExtra(GameRound.GetScoreForClearedToy(matchIdx), isBonusMatch);

    public void StartBonusScoring()
    {
        numActiveBonusScores++;
        Log.Info(BonusLine("Added bonus score. Active: ", numActiveBonusScores));
    }

    // The bonus spans' log lines for small counts, made once each.
    private static readonly string[] AddedBonusLines = new string[16], RemovedBonusLines = new string[16];

    private static string BonusLine(string text, int active)
    {
        var lines = text[0] == 'A' ? AddedBonusLines : RemovedBonusLines;
        if ((uint)active >= (uint)lines.Length) return text + active;
        return lines[active] ??= text + active;
    }

    /// <summary>Closes a bonus span; closing the last one locks the bonus into the score.</summary>
    public void EndBonusScoring()
    {
        if (numActiveBonusScores <= 0)
        {
            Log.Exception(new InvalidProgramException("Ended too many bonus scoring rounds"));
            return;
        }
        numActiveBonusScores--;
        Log.Info(BonusLine("Removing bonus score. Active: ", numActiveBonusScores));
        if (numActiveBonusScores != 0) return;
        // The bonus display slams and locks the bonus in when it lands; without a HUD it lands at once.
        var display = uiController?.bonusScoreDisplay;
        if (display is not null) display.Slam();
        else OnLockInBonusScoreComplete();
    }

    /// <summary>The bonus display's slam has landed: the bonus goes into the score, which is shown and bumped.</summary>
    public void OnLockInBonusScoreComplete()
    {
        CurrentRound?.LockInBonusScore();
        RefreshScoreDisplay();
        uiController?.BumpScore();
    }

    public void EnterFeverMode()
    {
        Log.Info("Enter Fever");
        CurrentRound?.StartFeverMode();
        StartBonusScoring();
        uiController?.ShowFever();
        RoundServices.PlaySfx("enter_fever");
    }

    public void ExitFeverMode()
    {
        Log.Info("End Fever");
        CurrentRound?.EndFeverMode();
        uiController?.HideFever();
        EndBonusScoring();
    }

    /// <summary>Shows the round's score and pending bonus on the HUD.</summary>
    private void RefreshScoreDisplay()
    {
        if (CurrentRound is not null) uiController?.UpdateScoreDisplay(CurrentRound.Score, CurrentRound.CurBonusScore);
    }

    // ---------------------------------------------------------------- pause and input

    /// <summary>Pauses the round: a held connection is completed (three or more toys) or cancelled, and the time scale goes to 0.</summary>
    public void Pause()
    {
        IsPaused = true;
        input?.InterruptTouch();
        Time.TimeScale = 0f;
    }

    public void UnPause()
    {
        IsPaused = false;
        Time.TimeScale = 1f;
    }

    /// <summary>Pauses and opens the pause menu (the HUD's <see cref="GameUIController.ShowPause"/>: only in play and not paused).</summary>
    public void ShowPause()
    {
        if (uiController is not null) uiController.ShowPause();
        else if (IsInGame && !IsPaused) Pause();
    }

    /// <summary>The back key: in play and not paused it opens the pause menu. Always consumed.</summary>
    public bool OnBackButtonPressed()
    {
        if (Phase == RoundPhase.InGame && !IsPaused) ShowPause();
        return true;
    }

    protected override void OnApplicationPause(bool isPaused)
    {
        if (isPaused && Phase == RoundPhase.InGame && !IsPaused) ShowPause();
    }

    // ---------------------------------------------------------------- clocks

    protected override void Update() => Tick();

    /// <summary>Once a frame in play outside the tutorial: the game clock, then (outside fever and specials) the round clock.</summary>
    private void Tick()
    {
        if (!IsInGame || CurrentRound is null || CurrentRound.IsFTUERound) return;
        if (IsPaused) return;
        GameTime.Step(Time.DeltaTime);
        if (IsFeverRunning || (toyPowerups?.IsFiringPowerup ?? false)) return;
        CurrentRound.Tick(GameTime.DeltaTime);
        if (CurrentRound.RoundData.time - CurrentRound.ElapsedTime <= 0f) DoTimeUp();
    }

    protected override void FixedUpdate()
    {
        if (IsPaused || toyPowerups?.Phase == SpecialPowerupController.SpecialPhase.BigHead) return;
        Physics2D.Simulate(Time.FixedDeltaTime);
    }

    // ---------------------------------------------------------------- intro

    private void PlayIntro(IntroTimeline timeline)
    {
        if (introDirector is null)
        {
            // Without a director the intro is over at once.
            OnIntroSignal(SIGNAL_INTRO_COMPLETE);
            if (ReferenceEquals(timeline, ftueIntro)) OnIntroSignal(SIGNAL_FTUE_INTRO_FINISHED);
            return;
        }
        introDirector.Speed = 1f;
        introDirector.Play(timeline);
    }

    private void OnIntroSignal(string signal)
    {
        switch (signal)
        {
            case SIGNAL_INTRO_COMPLETE: OnGameIntroComplete(); break;
            case SIGNAL_SHOW_PASSIVE: ShowPassive(); break;
            case SIGNAL_READY_POP: readyPrompt?.StartReadyPop(); break;
            case SIGNAL_SHOW_READY: readyPrompt?.ShowReady(); break;
            case SIGNAL_FTUE_INTRO_FINISHED: tutorialController?.OnFtueIntroFinished(); break;
            default: Log.Warning("Unknown intro signal " + signal); break;
        }
    }

    /// <summary>Every toy of a round must be in the catalogue; one that is not refuses the round with an error.</summary>
    private static bool CheckCatalogue(RoundData round)
    {
        string? missing = null;
        void Check(string id)
        {
            if (ToyData.IsValidToyId(id)) return;
            missing = missing is null ? "\"" + id + "\"" : missing + ", \"" + id + "\"";
        }
        Check(round.playerToyId);
        if (round.toys is null || round.toys.Count == 0) missing = (missing is null ? "" : missing + ", ") + "no toys";
        else foreach (var t in round.toys) Check(t);
        if (round.roundType == RoundData.RoundType.Boss) Check(round.bossToyId);
        if (missing is null) return true;
        Log.Error("Can't start a round with toys that are not in the catalogue: " + missing);
        return false;
    }
}

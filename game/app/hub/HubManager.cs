using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.Round;
using MusicController = Rattlejar.App.Media.MusicController;

namespace Rattlejar.App.Hub;

/// <summary>
/// The hub scene's manager, reached as <see cref="Instance"/> while the hub is loaded. The scene flow hands it the hub
/// with <see cref="ShowHub"/>; it answers the hub's buttons and starts a round (<see cref="TryStartGame"/>). Its
/// navigator <see cref="screens"/> shows the screens and holds the popups.
/// </summary>
public sealed class HubManager : Component
{
    public const string LOSE_LIFE_SFX = "loseLife";

    /// <summary>Seconds of the heart animation after a life is spent, and the pause after it, before the round loads.</summary>
    public const float HEART_POP_SECONDS = 1f, AFTER_HEART_SECONDS = 0.4f;

    public HubScreens? screens;

    /// <summary>The hearts widget of the top bar.</summary>
    public LifeDisplay? lifeDisplay;

    /// <summary>The hub's currency slots, where reward effects of other screens land.</summary>
    public CurrencyRewardSlotController? currencyRewardDisplay;

    /// <summary>The news popups offered when the hub is entered.</summary>
    public LiveOps.HubNewsPopupDisplayer? newsPopups;

    /// <summary>The one hub manager; none outside the hub scene.</summary>
    public static HubManager? Instance { get; private set; }

    [ProcessReset]
    private static void ResetForNewProcess() => Instance = null;

    protected override void OnEnable()
    {
        if (Instance.Exists() && Instance != this)
        {
            Log.Error("Tried to activate multiple hub managaers");
            EngineObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        MusicController.Instance?.PlayTrack(MusicController.MusicTrack.Menu);
    }

    protected override void OnDisable()
    {
        if (Instance != this)
        {
            Log.Warning("Deactivated non-current hub manager");
            return;
        }
        Instance = null;
    }

    /// <summary>
    /// Shows the hub: the scene flow calls it once the hub scene is loaded, from the title screen with both flags
    /// false and back from a round with what the round asks for. The couch opens first; the missions screen goes on
    /// top of it when asked for (while the missions feature is not in the hub, the couch stays, with a warning).
    /// Otherwise the first Bosun letter has its turn (<see cref="ShowFirstBosunLetter"/>, at the next frame), else the news popups.
    /// </summary>
    public void ShowHub(bool showMissionsScreen, bool showDailyHighScore)
    {
        Log.Info($"Showing hub (missions screen {showMissionsScreen}, daily high score {showDailyHighScore})");
        if (screens is null) { Log.Error("The hub has no screens"); return; }
        screens.InitOnCouch();
        if (showMissionsScreen)
        {
            if (screens.HasScreen(HubScreens.ScreenIdx.Missions))
            {
                if (screens.missionScreenCard is LiveOps.MissionsScreensContainer missions) missions.doShowDailyHighScore = showDailyHighScore;
                screens.AddScreenToStack(HubScreens.ScreenIdx.Missions);
            }
            else Log.Warning("The missions screen is not in the hub yet; staying on the couch");
        }
        else if (FirstBosunLetterDue() is { } letter) _firstLetter = letter;
        else newsPopups?.OfferOnEntry(); // one news popup at a plain entry
    }

    /// <summary>The first Bosun letter to show at the next frame, once the hub's screens hold their back-key handler,
    /// so that the letter's and the machine's handlers are the newer ones (the entry comes in the frame the scene loads).</summary>
    private LiveOps.MailController.InboxItem? _firstLetter;

    protected override void Update()
    {
        if (_firstLetter is not { } letter) return;
        _firstLetter = null;
        ShowFirstBosunLetter(letter);
    }

    /// <summary>The first Bosun letter when it is unread and not yet marked seen; else null.</summary>
    private LiveOps.MailController.InboxItem? FirstBosunLetterDue()
    {
        if (screens is null || Rattlejar.Powers.FtueController.FtueState.hasSeenBosunMail) return null;
        if (!LiveOps.MailController.Mailbox.TryGetBosunMission(out var letter) || letter is null) return null;
        return letter.state == LiveOps.MailController.MailState.Unread ? letter : null;
    }

    /// <summary>
    /// The first plain entry while the first Bosun letter is unread and not yet marked seen: the prize machine opens
    /// on the coin machine for its forced pull and the letter shows over it; the flag is set (saved with the next
    /// save). The machine opens first so that the letter, on top, is offered the back key before the machine's forced
    /// mode swallows it.
    /// </summary>
    private void ShowFirstBosunLetter(LiveOps.MailController.InboxItem letter)
    {
        if (screens is null) return;
        ShowGachaScreen(GachaController.GachaType.Trash, forceFirstPull: true);
        screens.ShowLetterPopup(letter);
        Rattlejar.Powers.FtueController.MarkHasSeenBosunMail();
    }

    /// <summary>The couch's Play: a plain round of the current character, through the pre-game screen.</summary>
    public void OnPlayButtonPressed()
    {
        if (screens is null) return;
        screens.ShowBonusScreen(RoundData.CreateRandomRound(""));
    }

    /// <summary>The event map's Play: the pre-game screen for that round.</summary>
    public void ShowBonusScreen(RoundData round) => screens?.ShowBonusScreen(round);

    public void OnMissionsButtonPressed() => screens?.AddScreenToStack(HubScreens.ScreenIdx.Missions);
    public void OnCharSelectScreenPressed() => screens?.AddScreenToStack(HubScreens.ScreenIdx.CharSelect);
    /// <summary>The prize-machine screen, opened on the coin machine.</summary>
    public void ShowGachaScreen() => ShowGachaScreen(GachaController.GachaType.Trash);

    /// <summary>The prize-machine screen, opened on <paramref name="type"/>; <paramref name="forceFirstPull"/> is the
    /// first mission letter's forced pull (no way back until one pull is made, while one can be made).</summary>
    public void ShowGachaScreen(GachaController.GachaType type, bool forceFirstPull = false)
    {
        if (screens is null || !screens.HasScreen(HubScreens.ScreenIdx.Gacha) || screens.gachaScreen is null)
        {
            Log.Error("The hub has no prize machine");
            return;
        }
        var gacha = screens.gachaScreen.GetOrCreateInstance<GachaScreen>();
        if (gacha is not null)
        {
            gacha.currentType = type;
            gacha.forceNextShow = forceFirstPull;
        }
        screens.AddScreenToStack(HubScreens.ScreenIdx.Gacha);
    }

    public void OnSettingsButtonPressed() => screens?.ShowSettingsScreen();
    public void OnStatsButtonPressed() => screens?.ShowStatsScreen();
    public void OnMailButtonPressed() => screens?.ShowMailboxScreen();
    public void OnRefillLivesButtonPressed() => screens?.ShowLivesPopup();

    /// <summary>
    /// Starts a round when the player has a life: the start routine runs up to its first wait before this returns
    /// true. Without a life the hearts shake, the lives popup opens (once the store brings it) and false is returned.
    /// </summary>
    public bool TryStartGame(RoundData round)
    {
        if (!PlayerLives.HaveLife)
        {
            Log.Warning("No life to start a round");
            lifeDisplay?.ShowNeedMoreHearts();
            if (screens is not null && HubScreens.HasPopup(screens.livesPopup)) screens.livesPopup!.Show(false);
            return false;
        }
        DoStartGameRoutine(round);
        return true;
    }

    private async void DoStartGameRoutine(RoundData round)
    {
        try
        {
            screens?.RemoveBackButtonHandler();
            EventSystem.Enabled = false;
            PlayerLives.UseLife(1);
            RoundServices.PlaySfx(LOSE_LIFE_SFX);
            PlayerProgressController.SavePlayerProgress();
            screens?.HideAll();
            if (!PlayerLives.HaveInfiniteLives)
            {
                lifeDisplay?.ShowHeartPop();
                await TimeSpan.FromSeconds(HEART_POP_SECONDS);
                screens?.SetTopLevelInfo(HubScreens.TopInfoLevel.None);
                await TimeSpan.FromSeconds(AFTER_HEART_SECONDS);
            }
            EventSystem.Enabled = true;
            var app = AppManager.Instance ?? throw new InvalidOperationException("There is no app manager to load the game");
            app.LoadGameFromHub(round);
        }
        catch (Exception e)
        {
            EventSystem.Enabled = true;
            Log.Exception(e);
        }
    }
}

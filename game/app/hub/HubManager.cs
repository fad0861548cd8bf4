using System.Globalization;
using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.App.Hub;

/// <summary>
/// The hub scene's manager, reached as <see cref="Instance"/> while the hub is loaded. The scene flow hands it the hub
/// with <see cref="ShowHub"/>. The hub's screens and navigation are not in the game yet: for now the hub is its
/// first screen alone, the couch (<see cref="couchScreen"/>) with the player's character and a Play button that
/// starts a plain round of the current character, and a top bar that shows the lives (<see cref="livesText"/>).
/// </summary>
public sealed class HubManager : Component
{
    public const string LOSE_LIFE_SFX = "loseLife";

    /// <summary>Seconds of the heart animation after a life is spent, and the pause after it, before the round loads.</summary>
    public const float HEART_POP_SECONDS = 1f, AFTER_HEART_SECONDS = 0.4f;

    /// <summary>The couch screen: the hub's first screen.</summary>
    public AnimateInOut? couchScreen;

    /// <summary>The top bar's lives count and its heart, and the coins.</summary>
    public UIText? livesText;
    public Transform? livesHeart;
    public UIText? coinsText;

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
        ShowTopBar();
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
    /// false and back from a round with what the round asks for. The missions screen and the weekly high score are
    /// not in the hub yet, so the couch screen opens either way.
    /// </summary>
    public void ShowHub(bool showMissionsScreen, bool showDailyHighScore)
    {
        Log.Info($"Showing hub (missions screen {showMissionsScreen}, daily high score {showDailyHighScore})");
        ShowTopBar();
        couchScreen?.AnimateIn();
    }

    /// <summary>The couch screen's Play: a plain round of the current character.</summary>
    public void OnPlayButtonPressed()
    {
        if (couchScreen is { IsAnimatedIn: false }) return; // not while the screen comes or goes
        TryStartGame(RoundData.CreateRandomRound(""));
    }

    /// <summary>
    /// Starts a round when the player has a life: spends it, saves, hides the hub and asks the scene flow for the
    /// game. Without a life nothing happens and false is returned.
    /// </summary>
    public bool TryStartGame(RoundData round)
    {
        if (!PlayerLives.HaveLife)
        {
            Log.Warning("No life to start a round");
            if (livesHeart is not null) Tweens.PunchScale(livesHeart, new Vector3(0.25f, 0.25f, 0f), 0.4f);
            return false;
        }
        DoStartGameRoutine(round);
        return true;
    }

    private async void DoStartGameRoutine(RoundData round)
    {
        try
        {
            EventSystem.Enabled = false;
            PlayerLives.UseLife(1);
            SFXController.PlaySfx(LOSE_LIFE_SFX, 0f);
            PlayerProgressController.SavePlayerProgress();
            couchScreen?.AnimateOut();
            if (!PlayerLives.HaveInfiniteLives)
            {
                ShowTopBar();
                if (livesHeart is not null) Tweens.PunchScale(livesHeart, new Vector3(0.35f, 0.35f, 0f), HEART_POP_SECONDS * 0.6f);
                await TimeSpan.FromSeconds(HEART_POP_SECONDS);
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

    private void ShowTopBar()
    {
        if (livesText is not null) livesText.Text = PlayerLives.HaveInfiniteLives ? "\u221E" : PlayerLives.NumLives.ToString(CultureInfo.CurrentCulture);
        if (coinsText is not null) coinsText.Text = DisplayUtils.FormatBigNumber(CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
    }
}

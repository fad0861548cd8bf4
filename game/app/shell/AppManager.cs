using Rattlejar.App.Hub;
using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.LiveOps;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The root of the first scene, Init, which stays loaded for the whole run. When it wakes it sets the app up (frame
/// rate, tween service), loads the save record and starts the mail and merchandise checks; when it first runs it
/// initialises analytics and localisation and loads the title screen. It owns every change of content scene: Home
/// (the title screen), Hub (the menus) and Game (one round) are loaded one at a time, additively on top of Init, and
/// each transition first unloads the current content scene (stopping every tween and destroying the object pools
/// registered under its name) and then loads the next. It also reacts to the app losing focus (UI input is off
/// until focus returns) and quitting (the save record is saved; pausing saves nothing).
/// <para>One transition runs at a time: a transition asked for while another runs is refused with an error line.
/// A transition that fails is logged and the game is left usable: input is on and a content scene is shown, the one
/// that was shown when the failure came before its unload, else the hub (the title screen when its first load
/// failed).</para>
/// Main thread only; transitions return at once and run as asynchronous flows.
/// </summary>
public sealed class AppManager : Component
{
    public const string INIT_SCENE_NAME = "Init";
    public const string HOME_SCENE_NAME = "Home";
    public const string HUB_SCENE_NAME = "Hub";
    public const string GAME_SCENE_NAME = RoundExits.GAME_SCENE_NAME;

    /// <summary>Seconds the loading screen stays up at least on the way from the title screen to the hub.</summary>
    public const float HUB_LOADING_SECONDS = 2f;

    /// <summary>Frames per second the app asks of the engine.</summary>
    public const int TARGET_FRAME_RATE = 60;

    private static readonly string[] ContentScenes = { HOME_SCENE_NAME, HUB_SCENE_NAME, GAME_SCENE_NAME };

    /// <summary>The camera of the first scene.</summary>
    public Camera? renderCam;

    /// <summary>The shake of the first scene's camera.</summary>
    public ScreenShake? screenShake;

    /// <summary>The content scenes by name.</summary>
    public string homeScene = HOME_SCENE_NAME, hubScene = HUB_SCENE_NAME, gameScene = GAME_SCENE_NAME;

    /// <summary>The loading screen of the first scene, shown once, between the title screen and the hub.</summary>
    public LoadingScreen? loadingScreen;

    /// <summary>The UI input was on when the app lost focus and was switched off for it (restored when focus returns).</summary>
    private bool disabledInput;

    private static ISceneLoader _loader = EngineSceneLoader.Instance;
    private string? _transition;
    private bool _unloadedForTransition;

    /// <summary>The one app manager of the run (never cleared).</summary>
    public static AppManager? Instance { get; private set; }

    /// <summary>The first scene; objects moved into it outlive content-scene changes.</summary>
    public static Scene? InitScene { get; private set; }

    /// <summary>The current content scene's name ("" until the first load starts); also the pool-group key of that
    /// scene's object pools. It keeps the old name while the scene unloads, until the next load begins.</summary>
    public static string CurSceneName { get; private set; } = "";

    /// <summary>An app-wide flag that nothing in the game reads or writes.</summary>
    public static bool InGame;

    /// <summary>How content scenes are loaded and unloaded (the engine's scene manager unless replaced).</summary>
    public static ISceneLoader SceneLoader
    {
        get => _loader;
        set => _loader = value ?? EngineSceneLoader.Instance;
    }

    /// <summary>The name of the transition that is running, or null.</summary>
    public string? CurrentTransition => _transition;

    public bool IsTransitioning => _transition is not null;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        Instance = null;
        InitScene = null;
        CurSceneName = "";
        InGame = false;
        _loader = EngineSceneLoader.Instance;
    }

    // ---------------------------------------------------------------- start-up

    protected override void Awake()
    {
        if (Instance.Exists())
        {
            Log.Warning("A second app manager woke; it removes itself and leaves the first in charge");
            EngineObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        InitScene = GameObject.Scene;
        Time.TargetFrameRate = TARGET_FRAME_RATE;
        Tweens.DropTweensOfDestroyedTargets = true;
        Tweens.KillAllOnSceneLoad = true;
        PlayerProgressController.LoadPlayerProgress();
        MailController.CheckForNewMail();
        MerchServer.FetchServerMerch();
        TakeOverRoundHooks();
    }

    protected override void Start()
    {
        if (Instance != this) return;
        Analytics.Init();
        if (!Localization.IsInitialized) Localization.Initialize();
        Localization.ChangesCulture = true;
        // The language chosen at initialisation gets its culture too, not only later choices.
        Localization.ApplyCulture();
        LoadHome();
    }

    /// <summary>The round's ways out and the features it asks for that the app has: retry and return through the
    /// scene flow, lives from the player's lives, earnings into the wallet, design events to analytics, vibration
    /// through the haptics, the back key through the back-button stack.</summary>
    private void TakeOverRoundHooks()
    {
        RoundExits.ReloadGame = ReloadGame;
        RoundExits.ReloadTutorial = ReloadGameTutorial;
        RoundExits.ReturnToHubFromGame = ReturnToHubFromGame;
        RoundServices.HaveLife = static () => PlayerLives.HaveLife;
        RoundServices.UseLife = PlayerLives.UseLife;
        RoundServices.AddCurrencyNoAnalytics = CurrencyController.AddCurrencyNoAnalytics;
        RoundServices.CanShowRewardedPlacement = AdNetwork.CanShowRewardedPlacement;
        RoundServices.ShowRewardedVideoAsync = static async placement => (await AdNetwork.ShowRewardedVideoAsync(placement)).didReward;
        RoundServices.GiveUpRewardedVideo = static placement => AdNetwork.GiveUpShow(placement);
        RoundServices.AnalyticsEvent = static (name, value) => Analytics.Event(name, value);
        RoundServices.PrepareImpact = static style => Haptics.PrepareImpact(Haptics.StyleFromName(style));
        RoundServices.DoImpact = static style => Haptics.DoImpact(Haptics.StyleFromName(style));
        RoundServices.UnprepareImpact = static style => Haptics.UnprepareImpact(Haptics.StyleFromName(style));
        RoundServices.AddBackHandler = static handler => BackButtonHandler.AddHandler(new BackButtonHandler.HandleBackDelegate(handler));
        RoundServices.RemoveBackHandler = static handler => BackButtonHandler.RemoveHandler(new BackButtonHandler.HandleBackDelegate(handler));
        SoundHooks.Install();
    }

    // ---------------------------------------------------------------- focus, pause, quit

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (Instance != this) return;
        if (!hasFocus)
        {
            if (!EventSystem.Enabled) return; // input already off (someone else's): nothing to give back later
            disabledInput = true;
            EventSystem.Enabled = false;
        }
        else if (disabledInput)
        {
            EventSystem.Enabled = true;
            disabledInput = false;
        }
    }

    /// <summary>Pausing saves nothing; the pause and the resume go to the ad service.</summary>
    protected override void OnApplicationPause(bool isPaused)
    {
        if (Instance != this) return;
        Rattlejar.Economy.AdNetwork.NotifyPause(isPaused);
    }

    protected override void OnApplicationQuit()
    {
        if (Instance != this) return;
        PlayerProgressController.SavePlayerProgress();
    }

    // ---------------------------------------------------------------- transitions

    /// <summary>The first content scene, the title screen; nothing is unloaded before it.</summary>
    public void LoadHome() => Begin(nameof(LoadHome), static m => m.LoadCurrentSceneAsync(HOME_SCENE_NAME));

    /// <summary>Play on the title screen once the tutorial is done: the hub, through the loading screen.</summary>
    public void LoadHubFromHome() => Begin(nameof(LoadHubFromHome), static m => m.LoadHubFromHomeAsync());

    /// <summary>Play on the title screen before the tutorial is done: the tutorial round.</summary>
    public void LoadGameTutorialFromHome() => Begin(nameof(LoadGameTutorialFromHome), static m => m.LoadGameAsync(null, false));

    /// <summary>A round from the hub, after a life has been spent.</summary>
    public void LoadGameFromHub(RoundData round)
    {
        if (round is null) { Log.Error("LoadGameFromHub needs a round"); return; }
        Begin(nameof(LoadGameFromHub), m => m.LoadGameAsync(round, true));
    }

    /// <summary>The tutorial round replayed from the hub.</summary>
    public void LoadGameTutorialFromHub() => Begin(nameof(LoadGameTutorialFromHub), static m => m.LoadGameAsync(null, false));

    /// <summary>A retry of the same round (the round has spent the life and saved).</summary>
    public void ReloadGame(RoundData round)
    {
        if (round is null) { Log.Error("ReloadGame needs a round"); return; }
        Begin(nameof(ReloadGame), m => m.LoadGameAsync(round, false));
    }

    /// <summary>A retry of the tutorial round: the game scene again, with the tutorial from its first step.</summary>
    public void ReloadGameTutorial() => Begin(nameof(ReloadGameTutorial), static m => m.LoadGameAsync(null, false));

    /// <summary>The end of a round: back to the hub, on the missions screen when the round asks for it.</summary>
    public void ReturnToHubFromGame(GameManager.PostGameScreen postGameInfo) =>
        Begin(nameof(ReturnToHubFromGame), m => m.ReturnToHubAsync(postGameInfo));

    private void Begin(string name, Func<AppManager, Task> flow)
    {
        if (_transition is not null)
        {
            Log.Error($"Can't start {name} while {_transition} is running");
            return;
        }
        _transition = name;
        _unloadedForTransition = false;
        Run(name, flow);
    }

    private async void Run(string name, Func<AppManager, Task> flow)
    {
        try
        {
            await flow(this);
        }
        catch (Exception e)
        {
            Log.Error(name + " failed");
            Log.Exception(e);
            try { await RecoverAsync(name); }
            catch (Exception again)
            {
                Log.Error("The scene flow could not recover from the failure of " + name);
                Log.Exception(again);
            }
        }
        finally
        {
            _transition = null;
        }
    }

    private async Task LoadHubFromHomeAsync()
    {
        await UnloadForTransitionAsync();
        var screen = loadingScreen;
        if (screen.Exists() && screen!.animator is { } animator) animator.AnimateIn(false, null);
        else Log.Warning("There is no loading screen to show");
        // The load and the wait run side by side; the flow goes on once both are over. (Each is awaited on the main
        // thread in turn: a combined task would hop through the thread pool and resume at an unforeseeable frame.)
        var load = LoadCurrentSceneAsync(HUB_SCENE_NAME);
        var delay = WallClock.Delay(TimeSpan.FromSeconds(HUB_LOADING_SECONDS));
        await load;
        await delay;
        HideLoadingScreen();
        Hub().ShowHub(false, false);
    }

    /// <summary>The game scene with a round (<paramref name="round"/>) or the tutorial (null).</summary>
    private async Task LoadGameAsync(RoundData? round, bool logLoaded)
    {
        await UnloadForTransitionAsync();
        // The round's scene gets an atlas of the characters it shows; the whole catalogue's goes with the unload below.
        Content.Art.ToyAtlas.UseOnly(Content.Art.ToyAtlas.ToysOf(round ?? RoundData.FtueRound));
        await LoadCurrentSceneAsync(GAME_SCENE_NAME);
        if (logLoaded) Log.Info("Game loaded");
        var gm = GameManager.Instance ?? throw new InvalidOperationException("The game scene has no round runner");
        if (round is null) gm.StartFtue();
        else gm.StartGame(round);
        if (gm.CurrentRound is null) throw new InvalidOperationException("The round did not start");
        await SceneLoader.UnloadUnusedAssets();
    }

    private async Task ReturnToHubAsync(GameManager.PostGameScreen info)
    {
        await UnloadForTransitionAsync();
        await LoadCurrentSceneAsync(HUB_SCENE_NAME);
        Hub().ShowHub(info.showDaily || info.showEventMap, info.showDailyHighscore);
    }

    private async Task UnloadForTransitionAsync()
    {
        await UnloadCurrentSceneAndDespawnAllAsync();
        _unloadedForTransition = true;
    }

    private static HubManager Hub() => HubManager.Instance ?? throw new InvalidOperationException("The hub scene has no hub manager");

    /// <summary>Makes <paramref name="sceneName"/> the current content scene: loads it additively and makes it active.
    /// A scene that did not load fails the step.</summary>
    public async Task LoadCurrentSceneAsync(string sceneName)
    {
        CurSceneName = sceneName;
        // Every scene but a round's may show any character.
        if (sceneName != GAME_SCENE_NAME) Content.Art.ToyAtlas.UseOnly(null);
        Log.Info("Loading: " + sceneName);
        await SceneLoader.LoadSceneAsync(sceneName);
        if (!SceneLoader.SetActiveScene(sceneName)) throw new InvalidOperationException($"Scene '{sceneName}' did not load");
        Log.Info("Scene loaded: " + CurSceneName);
    }

    /// <summary>Unloads the current content scene, if any: every tween stops where it stands, the object pools of the
    /// scene's pool group are destroyed, then the scene unloads.</summary>
    public async Task UnloadCurrentSceneAndDespawnAllAsync()
    {
        Log.Info("Unloading " + CurSceneName);
        if (!string.IsNullOrEmpty(CurSceneName))
        {
            Tweens.KillAll();
            ObjectPoolController.DestroyAllPoolsInGroup(CurSceneName);
            await SceneLoader.UnloadSceneAsync(CurSceneName);
        }
        Log.Info("Unload complete");
    }

    /// <summary>Sends the loading screen out; its object is destroyed once it has gone (or was interrupted).</summary>
    private void HideLoadingScreen()
    {
        var screen = loadingScreen;
        if (!screen.Exists() || screen!.animator is not { } animator || animator.state == AnimateInOut.State.Out) return;
        animator.AnimateOut(false, _ => { if (screen.Exists()) EngineObject.Destroy(screen.GameObject); });
    }

    /// <summary>
    /// After a failed transition: input on, the loading screen away, and one content scene shown: the current one
    /// when the failure came before it was unloaded, else the hub (the title screen when the very first load failed).
    /// Any other content scene left loaded is unloaded first.
    /// </summary>
    private async Task RecoverAsync(string failed)
    {
        if (!disabledInput) EventSystem.Enabled = true;
        var keep = !_unloadedForTransition && CurSceneName.Length > 0 && SceneLoader.IsLoaded(CurSceneName);
        var target = keep ? CurSceneName : failed == nameof(LoadHome) ? HOME_SCENE_NAME : HUB_SCENE_NAME;
        foreach (var name in ContentScenes)
        {
            if (name == target || !SceneLoader.IsLoaded(name)) continue;
            Tweens.KillAll();
            ObjectPoolController.DestroyAllPoolsInGroup(name);
            await SceneLoader.UnloadSceneAsync(name);
        }
        CurSceneName = target;
        if (!SceneLoader.IsLoaded(target)) await SceneLoader.LoadSceneAsync(target);
        if (!SceneLoader.SetActiveScene(target)) throw new InvalidOperationException($"Scene '{target}' did not load");
        HideLoadingScreen();
        if (!keep && target == HUB_SCENE_NAME) Hub().ShowHub(false, false);
        Log.Warning("The scene flow recovered: showing " + target);
    }
}

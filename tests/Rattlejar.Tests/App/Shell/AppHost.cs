using Rattlejar.App.Hub;
using Rattlejar.App.Shell;
using Rattlejar.Engine;
using Rattlejar.Tests.App.Save;

namespace Rattlejar.Tests.App.Shell;

/// <summary>
/// The game started as the window starts it, on the headless host: the first scene booted with the scene flow's
/// loader replaced by a <see cref="HeldSceneLoader"/>, a log capture, and shortcuts to reach each content scene.
/// A stored save record (<see cref="SaveWith"/>) is written before the boot.
/// </summary>
public sealed class AppHost : IDisposable
{
    public AppHost(bool termsAccepted = false, bool tutorialDone = false, bool hold = false, int seed = 12345, Action? beforeBoot = null,
        string? contentRoot = null)
    {
        var options = GameSetup.CreateOptions();
        options.Seed = seed;
        if (contentRoot is not null) options.ContentRoot = contentRoot;
        Host = new HeadlessHost(options);
        Log = Engine.Log.Capture();
        Loader = new HeldSceneLoader { Hold = hold };
        AppManager.SceneLoader = Loader;
        if (termsAccepted || tutorialDone) SaveWith(termsAccepted, tutorialDone);
        beforeBoot?.Invoke();
        Host.Boot(AppManager.INIT_SCENE_NAME);
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public HeldSceneLoader Loader { get; }
    public AppManager App => AppManager.Instance ?? throw new InvalidOperationException("No app manager");

    /// <summary>Stores a played player's save record, with the terms accepted or not and the tutorial completed or not.</summary>
    private static void SaveWith(bool termsAccepted, bool tutorialDone)
    {
        var pairs = SaveRecords.PopulatedPairs.Select(p => ((string?)p.key, (string?)(p.key switch
        {
            "eventsRecord" when !termsAccepted => "{\"events\":[]}",
            "ftueState" => "{\"hasCompletedGameTutorial\":" + (tutorialDone ? "true" : "false") + ",\"hasSeenBosunMail\":false}",
            _ => p.data,
        })));
        SaveHost.Store(SaveRecords.Record(pairs));
    }

    /// <summary>The content scenes loaded now, in load order.</summary>
    public static List<string> ContentScenes()
    {
        var names = new List<string>();
        for (var i = 0; i < SceneManager.SceneCount; i++)
        {
            var n = SceneManager.GetSceneAt(i).Name;
            if (n != AppManager.INIT_SCENE_NAME) names.Add(n);
        }
        return names;
    }

    /// <summary>Steps until no transition runs (and at least one frame).</summary>
    public void Settle(int maxFrames = 600)
    {
        Host.Step();
        Assert.True(Host.StepUntil(() => !App.IsTransitioning, maxFrames), "The transition " + App.CurrentTransition + " did not end");
    }

    /// <summary>The first frame: the title screen loads (the loader not holding).</summary>
    public void ToHome()
    {
        Settle();
        Assert.Equal([AppManager.HOME_SCENE_NAME], ContentScenes());
    }

    /// <summary>From the title screen to the hub, through the loading screen (until it has gone).</summary>
    public void ToHub()
    {
        ToHome();
        var loading = App.loadingScreen;
        App.LoadHubFromHome();
        Settle(400);
        Assert.True(Host.StepUntil(() => !loading.Exists(), 60), "The loading screen was not destroyed");
        Assert.Equal([AppManager.HUB_SCENE_NAME], ContentScenes());
        Assert.NotNull(HubManager.Instance);
    }

    /// <summary>The hub offers a news popup at its entry (after a round, for example the daily-reward letter's): closed
    /// by the back key, as a player would, when one is shown.</summary>
    public void CloseHubNews()
    {
        Host.Step(2);
        PassFirstBosunLetter();
        if (HubManager.Instance?.newsPopups?.LastShown?.AnimateInstance is not { } shown || !shown.GameObject.ActiveSelf) return;
        Assert.True(Host.StepUntil(() => shown.IsAnimatedIn, 120));
        Host.PressBack();
        Assert.True(Host.StepUntil(() => !shown.GameObject.ActiveSelf, 120), "The hub's news popup did not close with the back key");
    }

    /// <summary>
    /// A new save's first plain hub entry shows the first Bosun letter over the prize machine, which holds the way back
    /// until one pull: the letter closed by the back key, the pull made through the buy button, the capsule opened by a
    /// tap and closed by the back key, and the machine left by the back key. Nothing when the letter is not shown.
    /// </summary>
    public void PassFirstBosunLetter()
    {
        var hub = HubManager.Instance?.screens;
        if (hub?.letterPopup?.AnimateInstance is not { } letter || !letter.GameObject.ActiveSelf) return;
        Assert.True(Host.StepUntil(() => letter.IsAnimatedIn, 120));
        Host.PressBack();
        Assert.True(Host.StepUntil(() => !letter.GameObject.ActiveSelf, 120), "The first letter did not close with the back key");
        Assert.Equal(HubScreens.ScreenIdx.Gacha, hub.CurrentScreen);
        var machine = hub.gachaScreen!.GetOrCreateInstance<Rattlejar.Economy.GachaScreen>()!;
        Assert.True(Host.StepUntil(() => machine.screen!.IsAnimatedIn, 120));
        if (machine.doForceGacha && machine.CanMakePull())
        {
            var popup = hub.gachaRewardPopup!.GetOrCreateInstance<Rattlejar.Economy.GachaReward>()!;
            Tap(machine.Transform.Find(Rattlejar.Content.Views.CharacterTemplates.BUY_BUTTON)!.GameObject.RectTransform!);
            Assert.True(Host.StepUntil(() => popup.GameObject.ActiveSelf && popup.state == Rattlejar.Economy.GachaReward.State.Bump, 300), "The forced pull made no capsule");
            Tap(popup.Transform.Find(Rattlejar.Content.Views.CharacterTemplates.CAPSULE)!.GameObject.RectTransform!);
            Assert.True(Host.StepUntil(() => popup.hasFinishedReveal, 300));
            Host.PressBack();
            Assert.True(Host.StepUntil(() => !popup.GameObject.ActiveSelf, 120), "The capsule did not close with the back key");
        }
        Assert.True(machine.backButton!.ActiveSelf, "The prize machine holds the way back after its forced pull");
        Host.PressBack();
        Assert.True(Host.StepUntil(() => hub.CurrentScreen == HubScreens.ScreenIdx.Couch && hub.couchScreen!.animateInOut!.IsAnimatedIn, 120),
            "The prize machine did not go back to the couch");
    }

    /// <summary>Presses and releases at the centre of a UI rect; handled in the next frame, which is stepped.</summary>
    public void Tap(RectTransform rect)
    {
        Host.Tap(RectTransformUtility.ScreenCenter(rect));
        Host.Step();
    }

    /// <summary>From the hub to a round of <paramref name="round"/>.</summary>
    public void ToGame(Rattlejar.Round.RoundData round)
    {
        ToHub();
        App.LoadGameFromHub(round);
        Settle();
        Assert.Equal([AppManager.GAME_SCENE_NAME], ContentScenes());
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}

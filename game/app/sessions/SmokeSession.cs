using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Engine.Desktop;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The scripted window sessions CI runs. The window reads no mouse while a script runs: the script presses buttons
/// by injecting a press and a release at their centre on screen, as a finger would.
/// <list type="bullet">
/// <item><see cref="FirstPath"/> (a new save): the title screen ("home.png"), Play opens the terms popup
/// ("terms.png"), the box is ticked and Continue pressed, and the tutorial round is played through every step
/// (<see cref="SmokeTutorialSteps"/>, a screenshot of each step's prompt) until it turns into a regular round
/// ("game.png"), which records the tutorial as completed and saves; that round then ends through its results in
/// the hub ("first-hub.png"); quitting saves the accepted terms too.</item>
/// <item><see cref="ReturningPath"/> (the save the first path left): Play goes through the loading screen
/// ("loading.png") to the hub ("hub.png"), whose Play leads to the pre-game screen, whose Play starts a round.</item>
/// </list>
/// </summary>
public static class SmokeSession
{
    public const string FirstPath = "first", ReturningPath = "returning";

    /// <summary>Frames a wait may take before the session fails (20 seconds at 60 frames a second).</summary>
    private const int MaxWaitFrames = 1200;

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir, string path = FirstPath)
    {
        Directory.CreateDirectory(outDir);
        Log.Info("Smoke session: " + path + " path");
        foreach (var s in WaitFor("the window to settle", () => host.FramesDrawn >= SettleFrames)) yield return s;
        var steps = path switch
        {
            FirstPath => RunFirst(host, outDir),
            ReturningPath => RunReturning(host, outDir),
            _ => Failing("Unknown smoke path " + path),
        };
        while (steps.MoveNext()) yield return steps.Current;
        Log.Info($"Smoke session: {host.FramesDrawn} frames drawn, last frame {host.LastDrawCalls} draw calls");
    }

    private static IEnumerator<SmokeStep> Failing(string reason)
    {
        yield return SmokeStep.Fail(reason);
    }

    /// <summary>Frames the window draws before the first screenshot: a virtual display takes a moment to give the
    /// new window its full size, and until then part of a captured frame reads back black.</summary>
    private const int SettleFrames = 60;

    private static IEnumerator<SmokeStep> RunFirst(DesktopHost host, string outDir)
    {
        foreach (var s in WaitFor("the title screen", () => HomeShown() is not null)) yield return s;
        if (PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY)) yield return SmokeStep.Fail("The first path needs a new save");
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "home.png")) yield return s;

        foreach (var s in Press(HomeShown()!)) yield return s;
        TOSPopup? terms = null;
        foreach (var s in WaitFor("the terms popup", () => (terms = GameObject.FindObjectOfType<TOSPopup>()) is not null
                                                          && terms.GetComponent<AnimateInOut>()!.IsAnimatedIn)) yield return s;
        foreach (var s in Capture(host, outDir, "terms.png")) yield return s;

        foreach (var s in Press(terms!.acceptBox!.GameObject.RectTransform!)) yield return s;
        if (!terms.acceptBox.IsOn) yield return SmokeStep.Fail("Pressing the accept row did not tick the box");
        foreach (var s in Press(terms.continueGroup!.GameObject.RectTransform!)) yield return s;

        foreach (var s in WaitFor("the tutorial round", () =>
                     GameManager.IsInGame && GameManager.Instance!.CurrentRound is { IsFTUERound: true })) yield return s;
        var tutorial = SmokeTutorialSteps.Play(host, outDir);
        while (tutorial.MoveNext()) yield return tutorial.Current;

        foreach (var s in WaitFor("the regular round with a full rattler", () =>
                     GameManager.IsInGame && GameManager.Instance!.CurrentRound is { IsFTUERound: false }
                     && GameManager.Instance.toyContainer is { } c && c.NumToys >= c.TargetNumToys)) yield return s;
        foreach (var s in WaitSeconds(2.5)) yield return s; // the new toys settle into the pile
        foreach (var s in Capture(host, outDir, "game.png")) yield return s;
        if (!FtueController.FtueState.hasCompletedGameTutorial) yield return SmokeStep.Fail("The tutorial's end did not record it as completed");
        var toHub = SmokeTutorialSteps.RoundToHub(host, outDir);
        while (toHub.MoveNext()) yield return toHub.Current;
    }

    private static IEnumerator<SmokeStep> RunReturning(DesktopHost host, string outDir)
    {
        foreach (var s in WaitFor("the title screen", () => HomeShown() is not null)) yield return s;
        if (!PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY) || !FtueController.FtueState.hasCompletedGameTutorial)
            yield return SmokeStep.Fail("The returning path needs the save of the first path (terms accepted, tutorial completed)");
        foreach (var s in WaitSeconds(0.2)) yield return s;

        foreach (var s in Press(HomeShown()!)) yield return s;
        var screen = AppManager.Instance!.loadingScreen;
        foreach (var s in WaitFor("the loading screen", () => screen.Exists() && screen!.animator!.IsAnimatedIn)) yield return s;
        // Between two pops of the label, once its letters have all grown.
        foreach (var s in WaitSeconds(0.75)) yield return s;
        foreach (var s in WaitFor("the loading label to pop in", () => screen.Exists() && screen!.loadingText is { IsRevealing: false })) yield return s;
        foreach (var s in Capture(host, outDir, "loading.png")) yield return s;

        foreach (var s in WaitFor("the hub", () => !screen.Exists() && SmokeKit.HubEntered())) yield return s;
        foreach (var s in SmokeKit.CloseHubNews(host)) yield return s;
        foreach (var s in WaitSeconds(0.4)) yield return s;
        foreach (var s in Capture(host, outDir, "hub.png")) yield return s;

        var play = HubManager.Instance!.screens!.couchScreen!.Transform.Find(HubScene.PLAY_BUTTON)?.GameObject.RectTransform;
        if (play is null) { yield return SmokeStep.Fail("The hub has no Play button"); yield break; }
        foreach (var s in Press(play)) yield return s;
        // The couch's Play leads to the pre-game screen, whose Play starts the round.
        var pregame = HubManager.Instance!.screens!.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        foreach (var s in WaitFor("the pre-game screen", () => pregame.screen!.IsAnimatedIn)) yield return s;
        var start = pregame.Transform.Find(HubTemplates.PLAY_BUTTON)?.GameObject.RectTransform;
        if (start is null) { yield return SmokeStep.Fail("The pre-game screen has no Play button"); yield break; }
        foreach (var s in Press(start)) yield return s;
        foreach (var s in WaitFor("a round from the hub", () => GameManager.IsInGame && GameManager.Instance!.CurrentRound is { IsFTUERound: false }))
            yield return s;
    }

    /// <summary>The title screen's Play button once the title screen is the active scene and idle.</summary>
    private static RectTransform? HomeShown()
    {
        if (SceneManager.ActiveScene?.Name != AppManager.HOME_SCENE_NAME || AppManager.Instance is not { IsTransitioning: false }) return null;
        return GameObject.Find(HomeScene.PLAY_BUTTON)?.RectTransform;
    }

    private static IEnumerable<SmokeStep> WaitFor(string what, Func<bool> condition) => SmokeKit.WaitFor(what, condition, MaxWaitFrames);

    private static IEnumerable<SmokeStep> WaitSeconds(double seconds) => SmokeKit.WaitSeconds(seconds);

    private static IEnumerable<SmokeStep> Press(RectTransform rect) => SmokeKit.QueuedPress(rect);

    private static IEnumerable<SmokeStep> Capture(DesktopHost host, string outDir, string file) => SmokeKit.Capture(host, outDir, file, 0);
}

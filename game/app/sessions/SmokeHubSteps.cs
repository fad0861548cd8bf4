using static Rattlejar.App.Shell.SmokeKit;
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Engine.Desktop;
using Rattlejar.Powers;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the hub. It reads the window's own input: every press is a press and release put on the
/// window's event stream back to back (as a touchpad tap sends them), and every back is Escape pressed and released
/// the same way, so each step also proves that such pairs reach the game.
/// <list type="bullet">
/// <item><see cref="FirstPart"/> (a new save): the title screen leads to the hub ("couch.png"); Play opens the
/// pre-game screen ("pregame.png") and Escape goes back to the couch; the stats popup ("stats.png") and Escape; the
/// settings popup with music and sound effects switched off ("settings.png"); the language popup from it
/// ("language.png"), its current language picked, closed, Escape out of the settings; Escape at the couch asks
/// whether to leave ("quit.png"), and Escape again stays. The session ends by closing the window.</item>
/// <item><see cref="SecondPart"/> (the save the first part left): the settings still have music and sound effects
/// off ("settings-restart.png"); they are switched back on; Escape to the couch, Escape to the question, and Leave
/// quits the game.</item>
/// </list>
/// </summary>
public static class SmokeHubSteps
{
    public const string FirstPart = "first", SecondPart = "second";

    private const int MaxWaitFrames = 1200;

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir, string part)
    {
        Directory.CreateDirectory(outDir);
        host.ScriptReadsWindowInput = true;
        Log.Info("Smoke hub: " + part + " part");
        foreach (var s in WaitFor("the window to settle", () => host.FramesDrawn >= 60)) yield return s;
        foreach (var s in WaitFor("the title screen", () => AppManager.Instance is { IsTransitioning: false } && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME))
            yield return s;
        if (!PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY)) PlayerEvents.DoEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY);
        if (!FtueController.FtueState.hasCompletedGameTutorial) FtueController.MarkGameTutorialCompleted();
        PlayerProgressController.SavePlayerProgress();
        AppManager.Instance!.LoadHubFromHome();
        foreach (var s in WaitFor("the hub", SmokeKit.HubEntered)) yield return s;
        foreach (var s in SmokeKit.CloseHubNews(host, outDir)) yield return s;
        foreach (var s in WaitSeconds(0.4)) yield return s;

        var steps = part == SecondPart ? RunSecond(host, outDir) : RunFirst(host, outDir);
        while (steps.MoveNext()) yield return steps.Current;
    }

    private static HubScreens Screens => HubManager.Instance!.screens!;

    private static bool CouchShown() =>
        HubManager.Instance is { screens: { } s } && s.CurrentScreen == HubScreens.ScreenIdx.Couch && s.couchScreen!.animateInOut!.IsAnimatedIn
        && !AppManager.Instance!.IsTransitioning && !AppManager.Instance.loadingScreen.Exists();

    private static IEnumerator<SmokeStep> RunFirst(DesktopHost host, string outDir)
    {
        foreach (var s in Capture(host, outDir, "couch.png")) yield return s;

        // Play: the pre-game screen, and Escape back.
        foreach (var s in Press(host, Screens.couchScreen!.Transform.Find(HubScene.PLAY_BUTTON))) yield return s;
        var pregame = Screens.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        foreach (var s in WaitFor("the pre-game screen", () => pregame.screen!.IsAnimatedIn)) yield return s;
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "pregame.png")) yield return s;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the couch after Escape", () => CouchShown() && !pregame.GameObject.ActiveSelf)) yield return s;
        if (Screens.ScreenHistory.Count != 1 || Screens.CurrentTopLevel != HubScreens.TopInfoLevel.Full)
            yield return SmokeStep.Fail("Back from the pre-game screen did not leave the couch alone with the full top bar");
        Log.Info("Smoke hub: back from the pre-game screen");

        // Stats, and Escape.
        foreach (var s in Press(host, Screens.couchScreen.Transform.Find(HubScene.STATS_BUTTON))) yield return s;
        var stats = Screens.statsPopupAnchor!.AnimateInstance;
        foreach (var s in WaitFor("the stats popup", () => (stats = Screens.statsPopupAnchor!.AnimateInstance) is { IsAnimatedIn: true })) yield return s;
        foreach (var s in Capture(host, outDir, "stats.png")) yield return s;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the stats popup to close", () => !stats!.GameObject.ActiveSelf)) yield return s;

        // Settings: music and sound effects off.
        foreach (var s in Press(host, Screens.couchScreen.Transform.Find(HubScene.SETTINGS_BUTTON))) yield return s;
        AnimateInOut? settings = null;
        foreach (var s in WaitFor("the settings popup", () => (settings = Screens.settingsPopup!.AnimateInstance) is { IsAnimatedIn: true })) yield return s;
        var popup = settings!.GetComponent<SettingsPopup>()!;
        foreach (var s in Press(host, popup.musicToggle!.Transform)) yield return s;
        foreach (var s in Press(host, popup.sfxToggle!.Transform)) yield return s;
        if (GameSettings.Music || GameSettings.Sfx) yield return SmokeStep.Fail("The music and sound switches did not switch off");
        foreach (var s in Capture(host, outDir, "settings.png")) yield return s;
        Log.Info("Smoke hub: music and sound effects switched off");

        // The language popup, its current language picked again, closed.
        foreach (var s in Press(host, settings.Transform.Find(SettingsTemplates.LANGUAGE_BUTTON))) yield return s;
        foreach (var s in WaitFor("the language popup", () => LanguageSelectPopup.instance is { animator.IsAnimatedIn: true })) yield return s;
        var language = LanguageSelectPopup.instance!;
        foreach (var s in Capture(host, outDir, "language.png")) yield return s;
        var current = language.Options.Find(o => o.Language == Localization.CurrentLanguage);
        if (current is null) { yield return SmokeStep.Fail("The language popup has no row for the current language"); yield break; }
        foreach (var s in Press(host, current.Transform)) yield return s;
        Log.Info($"Smoke hub: language rows {language.Options.Count}, current {Localization.CurrentLanguage}");
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the language popup to close", () => !language.GameObject.ActiveSelf)) yield return s;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the settings popup to close", () => !settings.GameObject.ActiveSelf)) yield return s;

        // Escape at the couch asks; Escape again stays.
        foreach (var s in Escape()) yield return s;
        AnimateInOut? quit = null;
        foreach (var s in WaitFor("the question whether to leave", () => (quit = Screens.quitQuestionPopup!.AnimateInstance) is { IsAnimatedIn: true })) yield return s;
        foreach (var s in Capture(host, outDir, "quit.png")) yield return s;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the question to close", () => !quit!.GameObject.ActiveSelf)) yield return s;
        if (!CouchShown()) yield return SmokeStep.Fail("Staying did not leave the couch shown");
        Log.Info("Smoke hub: first part done");
    }

    private static IEnumerator<SmokeStep> RunSecond(DesktopHost host, string outDir)
    {
        if (GameSettings.Music || GameSettings.Sfx) yield return SmokeStep.Fail("Music and sound effects were not still off after the restart");
        foreach (var s in Press(host, Screens.couchScreen!.Transform.Find(HubScene.SETTINGS_BUTTON))) yield return s;
        AnimateInOut? settings = null;
        foreach (var s in WaitFor("the settings popup", () => (settings = Screens.settingsPopup!.AnimateInstance) is { IsAnimatedIn: true })) yield return s;
        var popup = settings!.GetComponent<SettingsPopup>()!;
        if (popup.musicToggle!.IsOn || popup.sfxToggle!.IsOn) yield return SmokeStep.Fail("The settings popup shows music or sound on after the restart");
        foreach (var s in Capture(host, outDir, "settings-restart.png")) yield return s;
        Log.Info("Smoke hub: settings still off after the restart");
        foreach (var s in Press(host, popup.musicToggle.Transform)) yield return s;
        foreach (var s in Press(host, popup.sfxToggle!.Transform)) yield return s;
        if (!GameSettings.Music || !GameSettings.Sfx) yield return SmokeStep.Fail("The switches did not switch back on");
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the settings popup to close", () => !settings.GameObject.ActiveSelf)) yield return s;
        foreach (var s in Escape()) yield return s;
        AnimateInOut? quit = null;
        foreach (var s in WaitFor("the question whether to leave", () => (quit = Screens.quitQuestionPopup!.AnimateInstance) is { IsAnimatedIn: true })) yield return s;
        Log.Info("Smoke hub: leaving the game");
        foreach (var s in Press(host, quit!.Transform.Find(HubTemplates.LEAVE_BUTTON))) yield return s;
        // Leaving closes the window; the session never gets this far.
        foreach (var s in WaitSeconds(5)) yield return s;
        yield return SmokeStep.Fail("Leave did not quit the game");
    }

    /// <summary>A press and release at the centre of a rect, put on the window's event stream together.</summary>

    private static IEnumerable<SmokeStep> WaitFor(string what, Func<bool> condition) => SmokeKit.WaitFor(what, condition, MaxWaitFrames);
}

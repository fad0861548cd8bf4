using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Engine.Desktop;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session the quit-signal tests run: on a new save it accepts the terms as a player does (the accepted
/// terms are logged as an event and not saved by themselves), waits in the tutorial round that follows, captures it
/// ("signal.png"), prints "Signal session: ready" and then plays on until the process is told to end. Ending it by a
/// terminate or interrupt signal must save the accepted terms, as closing the window does.
/// </summary>
public static class SignalSessionSteps
{
    public const string ReadyLine = "Signal session: ready";

    private const int MaxWaitFrames = 1200;

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        RectTransform? play = null;
        for (var i = 0; i < MaxWaitFrames && (play = HomePlay()) is null; i++) yield return SmokeStep.Wait(1);
        if (play is null) { yield return SmokeStep.Fail("The title screen did not show"); yield break; }
        if (PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY)) { yield return SmokeStep.Fail("The signal session needs a new save"); yield break; }

        foreach (var s in Press(play)) yield return s;
        TOSPopup? terms = null;
        for (var i = 0; i < MaxWaitFrames && !((terms = GameObject.FindObjectOfType<TOSPopup>()) is not null && terms.GetComponent<AnimateInOut>()!.IsAnimatedIn); i++)
            yield return SmokeStep.Wait(1);
        if (terms?.acceptBox is null || terms.continueGroup is null) { yield return SmokeStep.Fail("The terms popup did not show"); yield break; }
        foreach (var s in Press(terms.acceptBox.GameObject.RectTransform!)) yield return s;
        foreach (var s in Press(terms.continueGroup.GameObject.RectTransform!)) yield return s;

        for (var i = 0; i < MaxWaitFrames && !InRound(); i++) yield return SmokeStep.Wait(1);
        if (!InRound()) { yield return SmokeStep.Fail("The tutorial round did not start"); yield break; }
        if (!PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY)) { yield return SmokeStep.Fail("The terms were not accepted"); yield break; }

        var saved = false;
        host.CaptureNextFrame(Path.Combine(outDir, "signal.png"), ok => saved = ok);
        yield return SmokeStep.Wait(3);
        if (!saved) { yield return SmokeStep.Fail("signal.png was not saved"); yield break; }
        Log.Info(ReadyLine);
        Console.Out.Flush();
        while (true) yield return SmokeStep.Wait(30);
    }

    private static bool InRound() => GameManager.IsInGame && GameManager.Instance!.CurrentRound is not null;

    private static RectTransform? HomePlay()
    {
        if (SceneManager.ActiveScene?.Name != AppManager.HOME_SCENE_NAME || AppManager.Instance is not { IsTransitioning: false }) return null;
        return GameObject.Find(HomeScene.PLAY_BUTTON)?.RectTransform;
    }

    private static IEnumerable<SmokeStep> Press(RectTransform rect)
    {
        var p = RectTransformUtility.ScreenCenter(rect);
        Input.QueuePointer(PointerAction.Down, p);
        yield return SmokeStep.Wait(3);
        Input.QueuePointer(PointerAction.Up, p);
        yield return SmokeStep.Wait(3);
    }
}

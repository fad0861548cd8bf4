using Rattlejar.App.Hub;
using Rattlejar.Engine.Desktop;

namespace Rattlejar.App.Shell;

/// <summary>
/// The steps the scripted window sessions are made of: a press and release at a control's centre and the Escape key,
/// both put on the window's event stream as a finger or a key would (so they go through the real input path); waits
/// for a condition or for some unscaled seconds; and a screenshot of the next drawn frame.
/// </summary>
public static class SmokeKit
{
    /// <summary>Presses and releases at the centre of <paramref name="target"/>'s rect on the window.</summary>
    public static IEnumerable<SmokeStep> Press(DesktopHost host, Transform? target)
    {
        if (target?.GameObject.RectTransform is not { } rect) { yield return SmokeStep.Fail("Nothing to press"); yield break; }
        var (x, y) = host.WindowPointOf(RectTransformUtility.ScreenCenter(rect));
        if (!WindowInputQueue.PushClick(x, y)) { yield return SmokeStep.Fail("The window's event stream can't be reached"); yield break; }
        yield return SmokeStep.Wait(3);
    }

    /// <summary>Escape pressed and released together on the window's event stream.</summary>
    public static IEnumerable<SmokeStep> Escape()
    {
        if (!WindowInputQueue.PushKeyPress(Key.Escape)) { yield return SmokeStep.Fail("The window's event stream can't be reached"); yield break; }
        yield return SmokeStep.Wait(3);
    }

    /// <summary>Waits until <paramref name="condition"/> holds, failing the session after <paramref name="maxFrames"/>.</summary>
    public static IEnumerable<SmokeStep> WaitFor(string what, Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) yield return SmokeStep.Wait(1);
        if (!condition()) yield return SmokeStep.Fail("Timed out waiting for " + what);
    }

    /// <summary>Waits for <paramref name="seconds"/> of unscaled time.</summary>
    public static IEnumerable<SmokeStep> WaitSeconds(double seconds)
    {
        var until = Time.UnscaledTime + seconds;
        while (Time.UnscaledTime < until) yield return SmokeStep.Wait(1);
    }

    /// <summary>A press and a release at the centre of <paramref name="rect"/>, a few frames apart, queued straight into
    /// the engine's input (for sessions that run before the window's event stream matters).</summary>
    public static IEnumerable<SmokeStep> QueuedPress(RectTransform rect)
    {
        var p = RectTransformUtility.ScreenCenter(rect);
        Input.QueuePointer(PointerAction.Down, p);
        yield return SmokeStep.Wait(3);
        Input.QueuePointer(PointerAction.Up, p);
        yield return SmokeStep.Wait(3);
    }

    /// <summary>Saves the next drawn frame as <paramref name="file"/> in <paramref name="outDir"/>, after
    /// <paramref name="settleSeconds"/> of unscaled time for what is animating in.</summary>
    public static IEnumerable<SmokeStep> Capture(DesktopHost host, string outDir, string file, double settleSeconds = 0.15)
    {
        foreach (var s in WaitSeconds(settleSeconds)) yield return s;
        bool? saved = null;
        host.CaptureNextFrame(Path.Combine(outDir, file), ok => saved = ok);
        for (var i = 0; i < 10 && saved is null; i++) yield return SmokeStep.Wait(1);
        if (saved != true) yield return SmokeStep.Fail(file + " was not saved");
    }

    /// <summary>
    /// The hub offers a news popup when it is entered on the couch: a session that came for something else closes it
    /// (as its close button does) and waits until it has gone. Nothing happens when no news was offered.
    /// </summary>
    public static IEnumerable<SmokeStep> CloseHubNews(DesktopHost host, string? captureDir = null)
    {
        yield return SmokeStep.Wait(5); // the news is offered at the hub's first frame
        foreach (var s in PassFirstBosunLetter(host, captureDir)) yield return s;
        var shown = HubManager.Instance?.newsPopups?.LastShown?.AnimateInstance;
        if (shown is null || !shown.GameObject.ActiveSelf) yield break;
        for (var i = 0; i < 120 && !shown.IsAnimatedIn; i++) yield return SmokeStep.Wait(1);
        if (shown.GetComponent<LiveOps.NewsPopup>() is { } news) news.Close();
        else if (shown.GetComponent<UI.RateUsPopup>() is { } rate) rate.Close();
        for (var i = 0; i < 120 && shown.GameObject.ActiveSelf; i++) yield return SmokeStep.Wait(1);
        if (shown.GameObject.ActiveSelf) yield return SmokeStep.Fail("The hub's news popup did not close");
    }

    /// <summary>The hub is entered and the scene flow done: on the couch, or on the prize machine under the first
    /// Bosun letter (a new save's first plain entry, which <see cref="CloseHubNews"/> passes).</summary>
    public static bool HubEntered() =>
        HubManager.Instance is { screens: { } s } && AppManager.Instance is { IsTransitioning: false } app && !app.loadingScreen.Exists()
        && (s.CurrentScreen == HubScreens.ScreenIdx.Couch && s.couchScreen!.animateInOut!.IsAnimatedIn
            || s.CurrentScreen == HubScreens.ScreenIdx.Gacha && s.letterPopup?.AnimateInstance is { GameObject.ActiveSelf: true });

    /// <summary>The character of the forced first pull made by <see cref="PassFirstBosunLetter"/>; null when none was made.</summary>
    public static string? ForcedPullToy { get; private set; }

    /// <summary>
    /// A new save's first plain hub entry shows the first Bosun letter over the prize machine, which holds the way back
    /// until one pull: the letter is closed with Escape, the pull made through the machine's buy button, the capsule
    /// opened and closed by its buttons, and the machine left by its back button, back on the couch. Nothing happens
    /// when the letter was not shown. With <paramref name="captureDir"/> the letter over the machine is saved there.
    /// </summary>
    public static IEnumerable<SmokeStep> PassFirstBosunLetter(DesktopHost host, string? captureDir = null)
    {
        ForcedPullToy = null;
        var hub = HubManager.Instance?.screens;
        var letter = hub?.letterPopup?.AnimateInstance;
        if (hub is null || letter is null || !letter.GameObject.ActiveSelf) yield break;
        foreach (var s in WaitFor("the first letter", () => letter.IsAnimatedIn, 300)) yield return s;
        if (captureDir is not null) foreach (var s in Capture(host, captureDir, "first-letter.png", 0.3)) yield return s;
        foreach (var s in EscapeOn(host)) yield return s;
        foreach (var s in WaitFor("the first letter to close on Escape", () => !letter.GameObject.ActiveSelf, 300)) yield return s;
        var machine = hub.gachaScreen?.GetOrCreateInstance<Economy.GachaScreen>();
        if (machine is null || hub.CurrentScreen != HubScreens.ScreenIdx.Gacha) { yield return SmokeStep.Fail("The prize machine did not open under the first letter"); yield break; }
        foreach (var s in WaitFor("the prize machine", () => machine.screen is null || machine.screen.IsAnimatedIn, 300)) yield return s;
        if (machine.doForceGacha && machine.CanMakePull())
        {
            var popup = hub.gachaRewardPopup!.GetOrCreateInstance<Economy.GachaReward>()!;
            foreach (var s in PressOn(host, machine.Transform.Find(Content.Views.CharacterTemplates.BUY_BUTTON))) yield return s;
            foreach (var s in WaitFor("the forced pull's capsule", () => popup.GameObject.ActiveSelf && popup.state == Economy.GachaReward.State.Bump, 600)) yield return s;
            foreach (var s in PressOn(host, popup.Transform.Find(Content.Views.CharacterTemplates.CAPSULE))) yield return s;
            foreach (var s in WaitFor("the forced pull's reveal", () => popup.hasFinishedReveal, 600)) yield return s;
            ForcedPullToy = popup.revealedToy;
            foreach (var s in PressOn(host, popup.Transform.Find(Content.Views.CharacterTemplates.REWARD_CLOSE))) yield return s;
            foreach (var s in WaitFor("the capsule to close", () => !popup.GameObject.ActiveSelf, 300)) yield return s;
        }
        foreach (var s in WaitFor("the machine's way back", () => machine.backButton is null || machine.backButton.ActiveSelf, 60)) yield return s;
        foreach (var s in PressOn(host, machine.Transform.Find(Content.Views.CharacterTemplates.BACK_BUTTON))) yield return s;
        foreach (var s in WaitFor("the couch after the first letter",
                     () => hub.CurrentScreen == HubScreens.ScreenIdx.Couch && hub.couchScreen?.animateInOut?.IsAnimatedIn != false, 300)) yield return s;
    }

    /// <summary>A press through the window's event stream when the session reads it, else queued into the engine's input.</summary>
    private static IEnumerable<SmokeStep> PressOn(DesktopHost host, Transform? target)
    {
        if (host.ScriptReadsWindowInput) return Press(host, target);
        if (target?.GameObject.RectTransform is not { } rect) return [SmokeStep.Fail("Nothing to press")];
        return QueuedPress(rect);
    }

    /// <summary>Escape through the window's event stream when the session reads it, else queued into the engine's input.</summary>
    private static IEnumerable<SmokeStep> EscapeOn(DesktopHost host)
    {
        if (host.ScriptReadsWindowInput) return Escape();
        return QueuedEscape();
    }

    private static IEnumerable<SmokeStep> QueuedEscape()
    {
        Input.QueueKeyDown(Key.Escape);
        yield return SmokeStep.Wait(2);
        Input.QueueKeyUp(Key.Escape);
        yield return SmokeStep.Wait(3);
    }
}

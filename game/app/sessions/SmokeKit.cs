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
    public static IEnumerable<SmokeStep> CloseHubNews()
    {
        yield return SmokeStep.Wait(5); // the news is offered at the hub's first frame
        var shown = HubManager.Instance?.newsPopups?.LastShown?.AnimateInstance;
        if (shown is null || !shown.GameObject.ActiveSelf) yield break;
        for (var i = 0; i < 120 && !shown.IsAnimatedIn; i++) yield return SmokeStep.Wait(1);
        if (shown.GetComponent<LiveOps.NewsPopup>() is { } news) news.Close();
        else if (shown.GetComponent<UI.RateUsPopup>() is { } rate) rate.Close();
        for (var i = 0; i < 120 && shown.GameObject.ActiveSelf; i++) yield return SmokeStep.Wait(1);
        if (shown.GameObject.ActiveSelf) yield return SmokeStep.Fail("The hub's news popup did not close");
    }
}

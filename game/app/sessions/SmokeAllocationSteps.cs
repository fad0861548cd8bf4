using Rattlejar.App.Hub;
using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the frame's managed allocation: whole frames (the update, the drawing through the graphics
/// card, the sound's top-up and the window's own loop) of each steady state, each measured over <see cref="Frames"/>
/// frames once it has warmed up, printed as "Smoke alloc: NAME BYTES bytes over N frames", with a screenshot of each
/// ("alloc-NAME.png"). The states, in order: the title at rest ("title"); the hub's couch with its animations
/// ("hub"); the settings popup open over it ("hub-popup"); a regular round's toys falling in ("falling"), its settled
/// board ("settled"), a connection held on it ("held"), the fan blowing once the clear has been refilled ("fan"), the
/// board drawn at a render scale that moves every frame ("scaled") and the pause menu open ("paused"). The round's
/// clock counts down under them all.
/// </summary>
public static class SmokeAllocationSteps
{
    /// <summary>The frames each state is measured over.</summary>
    public const int Frames = 150;

    /// <summary>The states measured, in the order they are printed.</summary>
    public static readonly string[] States = ["title", "hub", "hub-popup", "falling", "settled", "held", "fan", "scaled", "paused"];

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        for (var i = 0; i < 1200 && !TitleReady(); i++) yield return SmokeStep.Wait(1);
        if (!TitleReady()) { yield return SmokeStep.Fail("The title screen did not load"); yield break; }
        yield return SmokeStep.Wait(120);
        foreach (var s in Measure(host, outDir, "title")) yield return s;

        // The hub's couch, as a player who has played the tutorial and had the first letter meets it.
        if (!PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY)) PlayerEvents.DoEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY);
        if (!FtueController.FtueState.hasCompletedGameTutorial) FtueController.MarkGameTutorialCompleted();
        if (!FtueController.FtueState.hasSeenBosunMail) FtueController.MarkHasSeenBosunMail();
        AppManager.Instance!.LoadHubFromHome();
        foreach (var s in SmokeKit.WaitFor("the hub", SmokeKit.HubEntered, 1200)) yield return s;
        foreach (var s in SmokeKit.CloseHubNews(host)) yield return s;
        var hub = HubManager.Instance?.screens;
        if (hub?.couchScreen is null || hub.CurrentScreen != HubScreens.ScreenIdx.Couch) { yield return SmokeStep.Fail("The hub's couch is not shown"); yield break; }
        // Its characters' idle loops and the top bar's counts have all been drawn once, and the window's first texture
        // sweep (every 600 frames; the first to free a texture grows its lists, once) has run.
        yield return SmokeStep.Wait(180);
        // The news popup let its logos go as it closed: the next sweep frees their texture, and the graphics
        // library's first disposal grows its own lists once. Measure after that sweep.
        var sweptAt = (host.FramesDrawn / 600 + 1) * 600 + 2;
        while (host.FramesDrawn <= sweptAt) yield return SmokeStep.Wait(1);
        foreach (var s in Measure(host, outDir, "hub")) yield return s;

        // A popup at rest over the couch: the settings, as its button opens them.
        hub.ShowSettingsScreen();
        AnimateInOut? settings = null;
        foreach (var s in SmokeKit.WaitFor("the settings popup", () => (settings = hub.settingsPopup!.AnimateInstance) is { IsAnimatedIn: true }, 300)) yield return s;
        yield return SmokeStep.Wait(60);
        foreach (var s in Measure(host, outDir, "hub-popup")) yield return s;
        Input.QueueKeyDown(Key.Escape);
        yield return SmokeStep.Wait(2);
        Input.QueueKeyUp(Key.Escape);
        foreach (var s in SmokeKit.WaitFor("the settings popup to close", () => !settings!.GameObject.ActiveSelf, 300)) yield return s;

        AppManager.Instance.LoadGameFromHub(RoundData.CreateRandomRound(""));
        for (var i = 0; i < 900 && !(RoundIsFull() && GameManager.Instance!.CurrentRound is { IsFTUERound: false }); i++) yield return SmokeStep.Wait(1);
        var gm = GameManager.Instance;
        if (gm is null || !RoundIsFull()) { yield return SmokeStep.Fail("The regular round did not start with a full rattler"); yield break; }
        var container = gm.toyContainer!;
        // A long round, so the clock doesn't run out under the measurements.
        if (gm.CurrentRound is { } round) round.ElapsedTime = 0f;
        yield return SmokeStep.Wait(10);
        if (!container.allToys.Exists(t => t.RigidBody.IsAwake)) { yield return SmokeStep.Fail("The fill was not falling"); yield break; }
        foreach (var s in Measure(host, outDir, "falling")) yield return s;

        for (var i = 0; i < 900 && !AllAsleep(container); i++) yield return SmokeStep.Wait(1);
        // The clock is wound back once more, so a slow machine's long frames don't end the round under the rest.
        if (gm.CurrentRound is { } wound) wound.ElapsedTime = 0f;
        yield return SmokeStep.Wait(60);
        foreach (var s in Measure(host, outDir, "settled")) yield return s;

        var match = new List<Toy>();
        container.FindBiggestMatch(match, "");
        // A settled fill now and then has no three of a kind touching: the fan stirs it and it settles again.
        for (var stir = 0; stir < 4 && match.Count < GameTurnController.MinToysInClearGroup; stir++)
        {
            if (GameObject.FindObjectOfType<FanButton>() is not { } stirrer) break;
            stirrer.OnPointerDown(new PointerEventData());
            yield return SmokeStep.Wait(40);
            stirrer.OnPointerUp(new PointerEventData());
            for (var i = 0; i < 900 && (stirrer.IsFanOn || !AllAsleep(container)); i++) yield return SmokeStep.Wait(1);
            container.FindBiggestMatch(match, "");
        }
        if (match.Count < GameTurnController.MinToysInClearGroup || Camera.Main is not { } cam)
        {
            yield return SmokeStep.Fail("No connection of three on the settled rattler, stirred four times");
            yield break;
        }
        var screen = cam.WorldToScreenPoint(new System.Numerics.Vector3(match[0].Position, 0f));
        var at = new System.Numerics.Vector2(screen.X, screen.Y);
        Input.QueuePointer(PointerAction.Down, at);
        // The connection grows ring by ring; measured once it has reached its size.
        yield return SmokeStep.Wait(180);
        if (gm.turnController!.CurrentMatchCount < GameTurnController.MinToysInClearGroup) { yield return SmokeStep.Fail("The connection was not held"); yield break; }
        foreach (var s in Measure(host, outDir, "held")) yield return s;
        Input.QueuePointer(PointerAction.Up, at);
        // The clear and the refill that follows it.
        yield return SmokeStep.Wait(150);

        if (GameObject.FindObjectOfType<FanButton>() is not { } fan) { yield return SmokeStep.Fail("The regular round has no fan"); yield break; }
        fan.OnPointerDown(new PointerEventData());
        yield return SmokeStep.Wait(60);
        if (!fan.IsFanOn || AllAsleep(container)) { yield return SmokeStep.Fail("The fan did not start blowing the toys"); yield break; }
        foreach (var s in Measure(host, outDir, "fan")) yield return s;
        fan.OnPointerUp(new PointerEventData());
        for (var i = 0; i < 300 && fan.IsFanOn; i++) yield return SmokeStep.Wait(1);

        // The resolution scaler stepping the render scale every frame, as it does while the frame rate is out of its
        // range: the frame is drawn into a part of one kept target, and stretched.
        for (var i = 0; i < 10; i++) { ScalableBufferManager.ResizeBuffers(ScaledStep(i), ScaledStep(i)); yield return SmokeStep.Wait(1); }
        foreach (var s in Measure(host, outDir, "scaled", f => ScalableBufferManager.ResizeBuffers(ScaledStep(f), ScaledStep(f)))) yield return s;
        ScalableBufferManager.ResizeBuffers(1f, 1f);

        gm.uiController!.ShowPause();
        yield return SmokeStep.Wait(60);
        if (!gm.IsPaused) { yield return SmokeStep.Fail("The round did not pause"); yield break; }
        foreach (var s in Measure(host, outDir, "paused")) yield return s;
        gm.uiController.PauseMenuController?.OnContinueButtonPressed();
        yield return SmokeStep.Wait(2);
    }

    /// <summary>A render scale that moves every frame between 0.7 and 0.85.</summary>
    private static float ScaledStep(int frame) => 0.7f + frame % 4 * 0.05f;

    private static IEnumerable<SmokeStep> Measure(DesktopHost host, string outDir, string name, Action<int>? eachFrame = null)
    {
        // Glyphs asked for ahead (a round's labels, a number meeting a new outline size) are baked a few a frame as
        // the state begins: a one-off, not the state's own frames, so they are let finish first.
        var pending = Font.PendingPrewarms;
        for (var i = 0; i < 600 && Font.PendingPrewarms > 0; i++) yield return SmokeStep.Wait(1);
        if (pending > 0) Log.Info($"Smoke alloc: {name} waited for {pending} glyphs asked for ahead");
        // The scaled frames' off-screen buffer, held after the resolution scaler last dropped the scale, is let go
        // once the frame has stayed at full size for a while: a one-off as well, let pass before full-size states. On
        // a busy machine the resolution scaler may drop the scale again meanwhile (slow frames), which starts the
        // count anew: the wait allows a few such restarts (with one only, the buffer went inside the paused state's
        // frames now and then under the whole suite's load: 88 B).
        if (eachFrame is null && host.HoldsScaledTarget)
        {
            var held = 0;
            for (; held < 4 * (DesktopHost.ScaledTargetKeepFrames + 60) && host.HoldsScaledTarget; held++) yield return SmokeStep.Wait(1);
            Log.Info($"Smoke alloc: {name} waited {held} frames for the scaled buffer to go");
        }
        // The round's clock goes back to its start: on a busy machine the waits above can take most of a round, and
        // its last seconds' countdown (a one-off of its own) would fall into a later state's frames.
        if (GameManager.Instance is { CurrentRound: { } round }) round.ElapsedTime = MathF.Min(round.ElapsedTime, 0f);
        // A full-size state is measured at full size: the resolution scaler is held still over its frames. Under a
        // busy machine's slow frames it would drop the scale in the middle of them and make the scaled frames'
        // buffer anew (a one-off of ~0.5 KB per drop once the buffer was let go; the "scaled" state measures scaled
        // frames themselves).
        var scaler = eachFrame is null ? Camera.Main?.GameObject.GetComponent<ResScaler>() : null;
        var stilled = scaler is { Enabled: true };
        if (stilled) scaler!.Enabled = false;
        var before = GC.GetAllocatedBytesForCurrentThread();
        if (eachFrame is null) yield return SmokeStep.Wait(Frames);
        else
            for (var f = 0; f < Frames; f++)
            {
                eachFrame(f);
                yield return SmokeStep.Wait(1);
            }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (stilled) scaler!.Enabled = true;
        Log.Info($"Smoke alloc: {name} {bytes} bytes over {Frames} frames");
        if (host.HoldsScaledTarget) Log.Info($"Smoke alloc: {name} ends with the scaled buffer held");
        var saved = false;
        host.CaptureNextFrame(Path.Combine(outDir, "alloc-" + name + ".png"), ok => saved = ok);
        yield return SmokeStep.Wait(2);
        if (!saved) yield return SmokeStep.Fail("alloc-" + name + ".png was not saved");
    }

    private static bool AllAsleep(ToyContainer container) => container.allToys.TrueForAll(t => !t.RigidBody.IsAwake);

    private static bool TitleReady() =>
        AppManager.Instance.Exists() && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME && !AppManager.Instance!.IsTransitioning;

    private static bool RoundIsFull()
    {
        var gm = GameManager.Instance;
        return GameManager.IsInGame && gm?.toyContainer is { } c && c.NumToys >= c.TargetNumToys;
    }
}

using Rattlejar.Engine.Desktop;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the special power: from the title screen into a regular round of the player's character, it
/// charges the meter by clearing connections of the player's kind (topping it up if the board offers too few), saves
/// the full, glowing meter ("meter-full.png"), taps it, and saves the big-head intro ("bighead.png") and the special
/// sweeping the jar ("special.png") while checking that the round clock stands still; then it waits for the special
/// to end and the meter to drain back to filling ("drained.png").
/// </summary>
public static class SmokeSpecialSteps
{
    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        for (var i = 0; i < 600 && !(AppManager.Instance.Exists() && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME && !AppManager.Instance!.IsTransitioning); i++)
            yield return SmokeStep.Wait(1);
        if (!AppManager.Instance.Exists()) { yield return SmokeStep.Fail("The title screen did not load"); yield break; }
        // The regular round the tutorial leads into (the tutorial's own play is the first-path session's).
        AppManager.Instance!.LoadGameFromHub(RoundData.CreateRandomRound(""));
        for (var i = 0; i < 900 && !(RoundIsFull() && GameManager.Instance!.CurrentRound is { IsFTUERound: false }); i++) yield return SmokeStep.Wait(1);
        var gm = GameManager.Instance;
        if (gm is null || !RoundIsFull()) { yield return SmokeStep.Fail("The regular round did not start with a full rattler"); yield break; }
        var meter = gm.uiController?.specialMeter;
        var engine = gm.toyPowerups;
        var cam = Camera.Main;
        if (meter is null || engine is null || cam is null) { yield return SmokeStep.Fail("No special meter, engine or camera"); yield break; }

        // Charge the meter by play: connections of the player's kind, whose toys fly to the meter.
        var player = gm.CurrentRound!.RoundData.playerToyId;
        var match = new List<Toy>();
        for (var turn = 0; turn < 4 && meter.meterState != SpecialMeter.MeterState.Full; turn++)
        {
            var container = gm.toyContainer!;
            for (var i = 0; i < 45 && !container.allToys.TrueForAll(t => !t.RigidBody.IsAwake); i++) yield return SmokeStep.Wait(1);
            container.FindBiggestMatch(match, player);
            // Without a connection of the player's kind, clear the biggest other one: the refill brings new toys.
            if (match.Count < GameTurnController.MinToysInClearGroup) container.FindBiggestMatch(match, "");
            if (match.Count < GameTurnController.MinToysInClearGroup) break;
            var at = ScreenOf(cam, match[0].Position);
            Input.QueuePointer(PointerAction.Down, at);
            yield return SmokeStep.Wait(30);
            Input.QueuePointer(PointerAction.Up, at);
            yield return SmokeStep.Wait(50);
        }
        var byPlay = meter.CurCount;
        if (meter.meterState != SpecialMeter.MeterState.Full) meter.FillMeter(1f);
        yield return SmokeStep.Wait(30);
        if (meter.meterState != SpecialMeter.MeterState.Full) { yield return SmokeStep.Fail("The charged meter does not show full"); yield break; }
        // Capture with the tap prompt in its shown half of the flash.
        for (var i = 0; i < 60 && !meter.IsTapTextShown; i++) yield return SmokeStep.Wait(1);
        Log.Info($"Smoke special: meter full, glow shown {meter.filledSprites?.ActiveInHierarchy}, prompt '{meter.tapText?.GetComponent<TextRenderer>()?.Text}' shown {meter.IsTapTextShown}");
        var shots = Capture(host, outDir, "meter-full.png");
        while (shots.MoveNext()) yield return shots.Current;

        // Tap the meter's track.
        var tap = ScreenOf(cam, meter.Transform.Position.XY() + new System.Numerics.Vector2(3.3f, -0.15f));
        Input.QueuePointer(PointerAction.Down, tap);
        yield return SmokeStep.Wait(1);
        Input.QueuePointer(PointerAction.Up, tap);
        yield return SmokeStep.Wait(2);
        if (engine.Phase != SpecialPowerupController.SpecialPhase.BigHead) { yield return SmokeStep.Fail("The tap on the full meter did not fire: phase " + engine.Phase); yield break; }
        if (meter.meterState != SpecialMeter.MeterState.Draining) { yield return SmokeStep.Fail("The meter is not draining"); yield break; }
        var elapsed = gm.CurrentRound.ElapsedTime;
        // Just after the head's slam, with the sunburst opening behind it.
        yield return SmokeStep.Wait(22);
        shots = Capture(host, outDir, "bighead.png");
        while (shots.MoveNext()) yield return shots.Current;
        for (var i = 0; i < 120 && engine.Phase != SpecialPowerupController.SpecialPhase.Action; i++) yield return SmokeStep.Wait(1);
        // The special is made as the action starts, and put away once it has acted: on a loaded machine the frames
        // are long and it may have acted before the screenshot's moment, so it is found now.
        var special = engine.GetComponentInChildren<SpecialPowerupClearer>();
        yield return SmokeStep.Wait(34);
        var caught = 0;
        if (special is not null)
            foreach (var g in special.clearGroups) caught += g?.matchGroup.Count ?? 0;
        shots = Capture(host, outDir, "special.png");
        while (shots.MoveNext()) yield return shots.Current;
        if (special is null) { yield return SmokeStep.Fail("No special acts"); yield break; }
        if (gm.CurrentRound.ElapsedTime != elapsed) { yield return SmokeStep.Fail("The round clock ran while the special fired"); yield break; }

        for (var i = 0; i < 400 && (engine.IsFiringPowerup || meter.meterState == SpecialMeter.MeterState.Draining); i++) yield return SmokeStep.Wait(1);
        if (engine.IsFiringPowerup || meter.meterState != SpecialMeter.MeterState.Filling) { yield return SmokeStep.Fail("The special did not end or the meter did not drain"); yield break; }
        yield return SmokeStep.Wait(40);
        shots = Capture(host, outDir, "drained.png");
        while (shots.MoveNext()) yield return shots.Current;
        Log.Info($"Smoke special: charged {byPlay} by play, fired, caught {caught}, score {gm.CurrentRound.Score}");
    }

    private static System.Numerics.Vector2 ScreenOf(Camera cam, System.Numerics.Vector2 world)
    {
        var s = cam.WorldToScreenPoint(new System.Numerics.Vector3(world, 0f));
        return new System.Numerics.Vector2(s.X, s.Y);
    }

    private static IEnumerator<SmokeStep> Capture(DesktopHost host, string outDir, string name)
    {
        var saved = false;
        host.CaptureNextFrame(Path.Combine(outDir, name), ok => saved = ok);
        yield return SmokeStep.Wait(3);
        if (!saved) yield return SmokeStep.Fail(name + " was not saved");
    }

    private static bool RoundIsFull()
    {
        var gm = GameManager.Instance;
        return GameManager.IsInGame && gm?.toyContainer is { } c && c.NumToys >= c.TargetNumToys;
    }
}

using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of a round: it starts a regular round of the tutorial's character, holds a finger on the
/// biggest connection of the full rattler, saves a screenshot of the held connection ("connection.png"), releases it
/// and checks that its toys cleared and the rattler filled up again ("cleared.png"). Then it starts a fresh regular
/// round in the same scene (as the tutorial's end does) and shows its HUD: a held connection under the running clock ("hud.png"), fever with a bonus and a bomb going off
/// ("fever.png"), the last seconds ("lowtime.png") and the pause menu ("pause.png").
/// </summary>
public static class SmokeRoundSteps
{
    /// <summary>Starts a regular round from the title screen (the tutorial's own play is the first-path session's),
    /// then runs <see cref="HoldConnection"/>.</summary>
    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        for (var i = 0; i < 600 && !(AppManager.Instance.Exists() && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME && !AppManager.Instance!.IsTransitioning); i++)
            yield return SmokeStep.Wait(1);
        if (!AppManager.Instance.Exists()) { yield return SmokeStep.Fail("The title screen did not load"); yield break; }
        AppManager.Instance!.LoadGameFromHub(RoundData.FtueRound);
        var steps = HoldConnection(host, outDir);
        while (steps.MoveNext()) yield return steps.Current;
        var hud = ShowHud(host, outDir);
        while (hud.MoveNext()) yield return hud.Current;
    }

    /// <summary>A fresh regular round in the same scene; its HUD is captured in play, in fever, near time-up and paused.</summary>
    public static IEnumerator<SmokeStep> ShowHud(DesktopHost host, string outDir)
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.uiController is null) { yield return SmokeStep.Fail("No round HUD"); yield break; }
        gm.EndFtue();
        for (var i = 0; i < 900 && !RoundIsFull(); i++) yield return SmokeStep.Wait(1);
        if (!RoundIsFull()) { yield return SmokeStep.Fail("The regular round did not start with a full rattler"); yield break; }
        var ui = gm.uiController;
        var container = gm.toyContainer!;
        for (var i = 0; i < 300 && !container.allToys.TrueForAll(t => !t.RigidBody.IsAwake); i++) yield return SmokeStep.Wait(1);
        gm.ScoreExtra(12_350, false);
        yield return SmokeStep.Wait(45);

        var match = new List<Toy>();
        container.FindBiggestMatch(match, "");
        var at = System.Numerics.Vector2.Zero;
        if (match.Count > 0 && Camera.Main is { } cam)
        {
            var screen = cam.WorldToScreenPoint(new System.Numerics.Vector3(match[0].Position, 0f));
            at = new System.Numerics.Vector2(screen.X, screen.Y);
            Input.QueuePointer(PointerAction.Down, at);
            yield return SmokeStep.Wait(24);
        }
        var shots = Capture(host, outDir, "hud.png");
        while (shots.MoveNext()) yield return shots.Current;
        if (match.Count > 0) Input.QueuePointer(PointerAction.Up, at);

        // Fever with a bonus, and a bomb going off.
        ui.feverMeter!.FillCompletely();
        gm.ScoreExtra(2_450, true);
        var bomb = gm.toySpawner!.SpawnBomb(Powerup.BombType.Score, new System.Numerics.Vector3(container.Transform.Position.X + 1.5f, container.Transform.Position.Y - 1f, 0f));
        yield return SmokeStep.Wait(40);
        bomb?.FirePowerup(0f);
        yield return SmokeStep.Wait(9);
        shots = Capture(host, outDir, "fever.png");
        while (shots.MoveNext()) yield return shots.Current;

        // The last seconds: the clock warns.
        ui.feverMeter.EndFever();
        gm.CurrentRound!.ElapsedTime = gm.CurrentRound.RoundData.time - 4.98f;
        yield return SmokeStep.Wait(6);
        shots = Capture(host, outDir, "lowtime.png");
        while (shots.MoveNext()) yield return shots.Current;

        gm.CurrentRound.ElapsedTime = 0f;
        yield return SmokeStep.Wait(2);
        ui.ShowPause();
        yield return SmokeStep.Wait(40);
        shots = Capture(host, outDir, "pause.png");
        while (shots.MoveNext()) yield return shots.Current;
        if (!gm.IsPaused) { yield return SmokeStep.Fail("The pause button's menu did not pause the round"); yield break; }
        ui.PauseMenuController?.OnContinueButtonPressed();
        Log.Info($"Smoke round: HUD shown, score {gm.CurrentRound.Score}");
    }

    private static IEnumerator<SmokeStep> Capture(DesktopHost host, string outDir, string name)
    {
        var saved = false;
        host.CaptureNextFrame(Path.Combine(outDir, name), ok => saved = ok);
        yield return SmokeStep.Wait(3);
        if (!saved) yield return SmokeStep.Fail(name + " was not saved");
    }

    /// <summary>Once a round is running with a full rattler: press, hold 0.4 s, capture, release, wait for the clear.</summary>
    public static IEnumerator<SmokeStep> HoldConnection(DesktopHost host, string outDir)
    {
        for (var i = 0; i < 900 && !RoundIsFull(); i++) yield return SmokeStep.Wait(1);
        if (!RoundIsFull()) { yield return SmokeStep.Fail("The round did not start with a full rattler"); yield break; }
        var container = GameManager.Instance!.toyContainer!;
        // Let the fill land and settle a little.
        for (var i = 0; i < 600 && !container.allToys.TrueForAll(t => !t.RigidBody.IsAwake); i++) yield return SmokeStep.Wait(1);

        var match = new List<Toy>();
        container.FindBiggestMatch(match, "");
        if (match.Count < GameTurnController.MinToysInClearGroup)
        {
            yield return SmokeStep.Fail("No connection of three on the settled rattler");
            yield break;
        }
        var root = match[0];
        var cam = Camera.Main;
        if (cam is null) { yield return SmokeStep.Fail("No camera"); yield break; }
        var screen = cam.WorldToScreenPoint(new System.Numerics.Vector3(root.Position, 0f));
        var at = new System.Numerics.Vector2(screen.X, screen.Y);
        Input.QueuePointer(PointerAction.Down, at);
        yield return SmokeStep.Wait(24);

        var turns = GameManager.Instance!.turnController!;
        var held = turns.CurrentMatchCount;
        Log.Info($"Smoke round: holding a connection of {held} (region {match.Count})");
        var saved = false;
        host.CaptureNextFrame(Path.Combine(outDir, "connection.png"), ok => saved = ok);
        yield return SmokeStep.Wait(3);
        if (!saved) { yield return SmokeStep.Fail("connection.png was not saved"); yield break; }
        if (held < GameTurnController.MinToysInClearGroup) { yield return SmokeStep.Fail($"The held connection has {held} toys"); yield break; }

        Input.QueuePointer(PointerAction.Up, at);
        yield return SmokeStep.Wait(2);
        if (root.IsInPlay) { yield return SmokeStep.Fail("The released connection did not clear"); yield break; }
        for (var i = 0; i < 240 && container.NumToys < container.TargetNumToys; i++) yield return SmokeStep.Wait(1);
        if (container.NumToys < container.TargetNumToys) { yield return SmokeStep.Fail("The rattler did not fill up again"); yield break; }
        var cleared = false;
        host.CaptureNextFrame(Path.Combine(outDir, "cleared.png"), ok => cleared = ok);
        yield return SmokeStep.Wait(3);
        if (!cleared) yield return SmokeStep.Fail("cleared.png was not saved");
        Log.Info($"Smoke round: cleared {held}, score {GameManager.Instance?.CurrentRound?.Score}");
    }

    private static bool RoundIsFull()
    {
        var gm = GameManager.Instance;
        return GameManager.IsInGame && gm?.toyContainer is { } c && c.NumToys >= c.TargetNumToys;
    }
}

using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of a round: it starts the tutorial round, holds a finger on the biggest connection of the
/// full rattler, saves a screenshot of the held connection ("connection.png"), releases it and checks that its toys
/// cleared and the rattler filled up again.
/// </summary>
public static class SmokeRoundSteps
{
    /// <summary>Starts the tutorial round from the title screen (as Play does once the terms are accepted), then
    /// runs <see cref="HoldConnection"/>.</summary>
    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        for (var i = 0; i < 600 && !(AppManager.Instance.Exists() && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME && !AppManager.Instance!.IsTransitioning); i++)
            yield return SmokeStep.Wait(1);
        if (!AppManager.Instance.Exists()) { yield return SmokeStep.Fail("The title screen did not load"); yield break; }
        AppManager.Instance!.LoadGameTutorialFromHome();
        var steps = HoldConnection(host, outDir);
        while (steps.MoveNext()) yield return steps.Current;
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
        if (root.IsAlive) { yield return SmokeStep.Fail("The released connection did not clear"); yield break; }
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

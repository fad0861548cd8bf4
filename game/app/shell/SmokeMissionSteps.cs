/*
 * Drives the game through one daily round as an iterator: each wait is yielded as a step, so the
 * game can advance before the next check. Run goes from the title screen to a full, settled
 * rattler, then presses and releases on one toy through queued pointer input. Later stages rely on
 * earlier ones, since the mission must exist before the round loads and the toys must be found
 * before the press. Capture is a nested iterator whose steps Run passes on, and a failed check
 * yields a Fail step.
 */
using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;
using Rattlejar.LiveOps;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the missions in a round: with a Bosun letter's mission held, it starts today's daily run
/// (the star character plays) and shows the goal meter in the score's place ("mission-start.png"); then it clears a
/// connection and checks that the meter counted the cleared toys ("mission-progress.png").
/// </summary>
public static class SmokeMissionSteps
{
    /// <summary>The goal of the Bosun letter held for the session: cleared toys.</summary>
    private const Mission.GoalType SessionGoal = Mission.GoalType.ToyCleared;

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        for (var i = 0; i < 600 && !(AppManager.Instance.Exists() && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME && !AppManager.Instance!.IsTransitioning); i++)
            yield return SmokeStep.Wait(1);
        if (!AppManager.Instance.Exists()) { yield return SmokeStep.Fail("The title screen did not load"); yield break; }

        var targets = MissionData.Instance.mailMissionTargets;
        var letter = Array.FindIndex(targets, t => t.goal == SessionGoal);
        // FindIndex gives -1 when no target matches; index 0 is a valid letter.
        if (letter < 0) { yield return SmokeStep.Fail("No Bosun letter has a goal of cleared toys"); yield break; }
        // Made before the round is loaded, because the round is later required to hold this same
        // mission object.
        MissionControl.CreateCurrentBosunMission(letter);
        var mission = MissionControl.BosunMission!;
        var daily = DailyControl.GetDailyRound();
        AppManager.Instance!.LoadGameFromHub(daily);

        for (var i = 0; i < 900 && !RoundIsFull(); i++) yield return SmokeStep.Wait(1);
        if (!RoundIsFull()) { yield return SmokeStep.Fail("The daily round did not start with a full rattler"); yield break; }
        var gm = GameManager.Instance!;
        if (gm.CurrentRound!.Mission != mission) { yield return SmokeStep.Fail("The daily round does not track the Bosun mission"); yield break; }
        if (gm.CurrentRound.RoundData.playerToyId != DailyControl.CurrentActiveDaily.starToy) { yield return SmokeStep.Fail("The daily round is not the star's"); yield break; }
        var container = gm.toyContainer!;
        // Toy positions are read once for the press, so the bodies get up to 300 waits to fall
        // asleep first.
        for (var i = 0; i < 300 && !container.allToys.TrueForAll(t => !t.RigidBody.IsAwake); i++) yield return SmokeStep.Wait(1);
        var shots = Capture(host, outDir, "mission-start.png");
        while (shots.MoveNext()) yield return shots.Current;

        var match = new List<Toy>();
        container.FindBiggestMatch(match, "");
        if (match.Count < GameTurnController.MinToysInClearGroup || Camera.Main is not { } cam)
        {
            yield return SmokeStep.Fail("No connection of three on the settled rattler");
            yield break;
        }
        var screen = cam.WorldToScreenPoint(new System.Numerics.Vector3(match[0].Position, 0f));
        var at = new System.Numerics.Vector2(screen.X, screen.Y);
        Input.QueuePointer(PointerAction.Down, at);
        yield return SmokeStep.Wait(30);
        // Read while the finger is still down, as the release ends the hold; this count is what
        // the meter must reach.
        var held = gm.turnController!.CurrentMatchCount;
        Input.QueuePointer(PointerAction.Up, at);
        // Stops as soon as the meter reaches the held count: with 5 held, progress of 5 or 6
        // passes, while 4 fails after 180 waits.
        for (var i = 0; i < 180 && mission.ProgressQuantity < held; i++) yield return SmokeStep.Wait(1);
        if (mission.ProgressQuantity < held) { yield return SmokeStep.Fail($"The meter counted {mission.ProgressQuantity} of {held} cleared toys"); yield break; }
        yield return SmokeStep.Wait(10);
        shots = Capture(host, outDir, "mission-progress.png");
        while (shots.MoveNext()) yield return shots.Current;
        Log.Info($"Smoke missions: cleared {held}, mission at {mission.ProgressText}");
    }

    private static IEnumerator<SmokeStep> Capture(DesktopHost host, string outDir, string name)
    {
        var saved = false;
        // The callback sets the captured local, which is read only after the three waits.
        host.CaptureNextFrame(Path.Combine(outDir, name), ok => saved = ok);
        yield return SmokeStep.Wait(3);
        if (!saved) yield return SmokeStep.Fail(name + " was not saved");
    }

    /// <summary>
    /// A null manager or container fails the pattern and counts as not full; more toys than the
    /// target still counts as full.
    /// </summary>
    private static bool RoundIsFull() =>
        GameManager.IsInGame && GameManager.Instance?.toyContainer is { } c && c.NumToys >= c.TargetNumToys;
}

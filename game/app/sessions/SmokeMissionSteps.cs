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
        if (letter < 0) { yield return SmokeStep.Fail("No Bosun letter has a goal of cleared toys"); yield break; }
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
        for (var i = 0; i < 600 && !container.allToys.TrueForAll(t => !t.RigidBody.IsAwake); i++) yield return SmokeStep.Wait(1);
        var shots = Capture(host, outDir, "mission-start.png");
        while (shots.MoveNext()) yield return shots.Current;

        // Press the biggest connection and hold it until three have joined; a press that caught too few toys (the board
        // still moving) is let go and tried again on the board as it is then.
        var match = new List<Toy>();
        var held = 0;
        var depth = 0;
        for (var attempt = 0; attempt < 5 && held < GameTurnController.MinToysInClearGroup; attempt++)
        {
            match.Clear();
            container.FindBiggestMatch(match, "");
            if (match.Count < GameTurnController.MinToysInClearGroup || Camera.Main is not { } cam)
            {
                yield return SmokeStep.Wait(60);
                continue;
            }
            var screen = cam.WorldToScreenPoint(new System.Numerics.Vector3(match[0].Position, 0f));
            var at = new System.Numerics.Vector2(screen.X, screen.Y);
            Input.QueuePointer(PointerAction.Down, at);
            // Let go as soon as three have joined: a short connection, so its ripple is short too.
            for (var f = 0; f < 30 && gm.turnController!.CurrentMatchCount < GameTurnController.MinToysInClearGroup; f++)
                yield return SmokeStep.Wait(1);
            held = gm.turnController!.CurrentMatchCount;
            depth = gm.turnController.curClearGroup?.matchGroup.Depth ?? 0;
            Input.QueuePointer(PointerAction.Up, at);
            yield return SmokeStep.Wait(2);
        }
        if (held < GameTurnController.MinToysInClearGroup) { yield return SmokeStep.Fail("No connection of three could be held"); yield break; }
        // The clear ripples out from the pressed toy and the deepest ring clears last (3.1 s at depth 5, doubling with
        // each ring): wait for it, with a ring to spare for the frame between reading and letting go.
        var ripple = gm.objectClearer!.GetClearDelay(depth + 1) + 2f;
        for (var i = 0; i < (int)(ripple * 60f) && mission.ProgressQuantity < held; i++) yield return SmokeStep.Wait(1);
        if (mission.ProgressQuantity < held) { yield return SmokeStep.Fail($"The meter counted {mission.ProgressQuantity} of {held} cleared toys"); yield break; }
        yield return SmokeStep.Wait(10);
        shots = Capture(host, outDir, "mission-progress.png");
        while (shots.MoveNext()) yield return shots.Current;
        Log.Info($"Smoke missions: cleared {held}, mission at {mission.ProgressText}");
    }

    private static IEnumerator<SmokeStep> Capture(DesktopHost host, string outDir, string name)
    {
        var saved = false;
        host.CaptureNextFrame(Path.Combine(outDir, name), ok => saved = ok);
        yield return SmokeStep.Wait(3);
        if (!saved) yield return SmokeStep.Fail(name + " was not saved");
    }

    private static bool RoundIsFull() =>
        GameManager.IsInGame && GameManager.Instance?.toyContainer is { } c && c.NumToys >= c.TargetNumToys;
}

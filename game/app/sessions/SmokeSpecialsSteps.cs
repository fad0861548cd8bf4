using Rattlejar.Engine.Desktop;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the characters' specials: from the title screen into the tutorial and on into a regular
/// round, it fires each special of <see cref="Shots"/> once through the engine, as its character would (tapping the
/// arrow or balloon a special leaves, as a player would), saves a screenshot while it acts ("special-&lt;name&gt;.png"), checks that it cleared something and that the round clock stood
/// still, and waits for it to end and the rattler to fill again before the next.
/// </summary>
public static class SmokeSpecialsSteps
{
    /// <summary>Each special fired: the character whose special it is, the screenshot's name and the frames after
    /// the action starts at which it is taken.</summary>
    public static readonly (string character, string name, int frames)[] Shots =
    {
        ("Brawd_Hank", "smash", 54),
        ("Grave_Vurt", "cannon", 64),
        ("Courieron_Dot", "spawnbomb", 20),
        ("ColossArc_Frost", "arrows", 20),
        ("HoistUp_Sunny", "balloon", 40),
        ("Chumsquad_Mallow", "flamethrower", 80),
        ("GrimBlade_Scarla", "sword", 42),
    };

    /// <summary>Specials that leave a tap clearer for the player: the session taps it before the screenshot.</summary>
    private static bool LeavesATapClearer(string name) => name is "arrows" or "balloon";

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        for (var i = 0; i < 600 && !(AppManager.Instance.Exists() && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME && !AppManager.Instance!.IsTransitioning); i++)
            yield return SmokeStep.Wait(1);
        if (!AppManager.Instance.Exists()) { yield return SmokeStep.Fail("The title screen did not load"); yield break; }
        // A regular round (the tutorial's own play is the first-path session's).
        AppManager.Instance!.LoadGameFromHub(RoundData.CreateRandomRound(""));
        for (var i = 0; i < 900 && !(RoundIsFull() && GameManager.Instance!.CurrentRound is { IsFTUERound: false }); i++) yield return SmokeStep.Wait(1);
        var gm = GameManager.Instance;
        if (gm is null || !RoundIsFull()) { yield return SmokeStep.Fail("The regular round did not start with a full rattler"); yield break; }
        var engine = gm.toyPowerups;
        if (engine is null) { yield return SmokeStep.Fail("No special engine"); yield break; }

        foreach (var (character, name, frames) in Shots)
        {
            var container = gm.toyContainer!;
            for (var i = 0; i < 90 && !container.allToys.TrueForAll(t => !t.RigidBody.IsAwake); i++) yield return SmokeStep.Wait(1);
            var before = new List<Toy>(container.allToys);
            var elapsed = gm.CurrentRound!.ElapsedTime;
            if (engine.DoPowerupAction(character) <= 0f) { yield return SmokeStep.Fail("The special of " + character + " was refused"); yield break; }
            for (var i = 0; i < 120 && engine.Phase != SpecialPowerupController.SpecialPhase.Action; i++) yield return SmokeStep.Wait(1);
            var acting = engine.GetComponentInChildren<SpecialPowerup>();
            if (LeavesATapClearer(name))
            {
                // Tap the standing clearer as a player would, then capture it at work.
                yield return SmokeStep.Wait(40);
                var clearer = (Component?)GameObject.FindObjectsOfType<ColossArrow>().FirstOrDefault() ?? GameObject.FindObjectsOfType<ClearTouchingOnTap>().FirstOrDefault();
                if (clearer is null || Camera.Main is not { } cam) { yield return SmokeStep.Fail(name + " left nothing to tap"); yield break; }
                var at = cam.WorldToScreenPoint(new System.Numerics.Vector3(clearer.Transform.Position.XY(), 0f));
                Input.QueuePointer(PointerAction.Down, new System.Numerics.Vector2(at.X, at.Y));
                yield return SmokeStep.Wait(1);
                Input.QueuePointer(PointerAction.Up, new System.Numerics.Vector2(at.X, at.Y));
            }
            yield return SmokeStep.Wait(frames);
            var shots = Capture(host, outDir, "special-" + name + ".png");
            while (shots.MoveNext()) yield return shots.Current;
            if (acting is null && name != "spawnbomb") { yield return SmokeStep.Fail("No special of " + character + " acts"); yield break; }
            // A caught time bomb gives seconds back (the elapsed time drops); the clock must not have run on.
            if (engine.IsFiringPowerup && gm.CurrentRound.ElapsedTime > elapsed) { yield return SmokeStep.Fail("The round clock ran while " + name + " fired"); yield break; }
            // A special that keeps clearers standing ends by its life limit (its last clearer fires by itself).
            for (var i = 0; i < 900 && (engine.IsFiringPowerup || acting.Exists() && !acting!.IsOver); i++) yield return SmokeStep.Wait(1);
            if (engine.IsFiringPowerup || acting.Exists() && !acting!.IsOver) { yield return SmokeStep.Fail(name + " did not end"); yield break; }
            yield return SmokeStep.Wait(40);
            var cleared = before.FindAll(t => !t.IsInPlay).Count;
            if (cleared == 0) { yield return SmokeStep.Fail(name + " cleared nothing"); yield break; }
            Log.Info($"Smoke specials: {name} of {character} cleared {cleared}, score {gm.CurrentRound.Score}");
            for (var i = 0; i < 300 && !RoundIsFull(); i++) yield return SmokeStep.Wait(1);
        }
        Log.Info("Smoke specials: all fired");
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

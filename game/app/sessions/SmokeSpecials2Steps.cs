using Rattlejar.Content.Views;
using Rattlejar.Engine.Desktop;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the toy-changing, morsel, clock and meta specials: from the title screen into a regular
/// round whose five kinds are those of most of these specials, it fires each special of <see cref="Shots"/> once
/// through the engine as its character would, saves a screenshot while it acts ("special2-&lt;name&gt;.png"), checks
/// what it changed (toys gone or connecting as another kind, seconds on the clock, a friend's special called on) and
/// that the round clock stood still while the engine fired, and waits for it to end and the rattler to fill again.
/// A special whose kind is missing from the jar gets a handful of that kind dropped in first.
/// </summary>
public static class SmokeSpecials2Steps
{
    /// <summary>The round's five kinds (the first is the player's).</summary>
    public static readonly string[] RoundKinds =
        { ChangeSpecialViews.Munch, ChangeSpecialViews.Plum, ChangeSpecialViews.Ticka, ChangeSpecialViews.Goldie, ChangeSpecialViews.Shafto };

    /// <summary>Each special fired: the character, the screenshot's name, the frames after the action starts at which
    /// it is taken, and the kind that must be in the jar (empty: any board).</summary>
    public static readonly (string character, string name, int frames, string needs)[] Shots =
    {
        (ChangeSpecialViews.Plum, "swap", 48, ""),
        (ChangeSpecialViews.Osvaldo, "bananas", 30, ""),
        (ChangeSpecialViews.Pinch, "mask", 90, ""),
        (ChangeSpecialViews.Shafto, "cleargems", 40, ChangeSpecialViews.Shafto),
        (ChangeSpecialViews.Goldie, "clearcoins", 40, ChangeSpecialViews.Goldie),
        (ChangeSpecialViews.Munch, "morsel", 42, ChangeSpecialViews.Munch),
        (ChangeSpecialViews.Ticka, "clockticks", 44, ChangeSpecialViews.Ticka),
        (ChangeSpecialViews.Nova, "clocktoys", 50, ChangeSpecialViews.Nova),
        (ChangeSpecialViews.Abbot, "pardon", 32, ""),
    };

    /// <summary>Toys of a needed kind dropped in when the jar holds fewer than this.</summary>
    private const int MIN_OF_KIND = 5;

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        for (var i = 0; i < 600 && !(AppManager.Instance.Exists() && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME && !AppManager.Instance!.IsTransitioning); i++)
            yield return SmokeStep.Wait(1);
        if (!AppManager.Instance.Exists()) { yield return SmokeStep.Fail("The title screen did not load"); yield break; }
        var round = RoundData.CreateRandomRound(RoundKinds[0]);
        round.toys = new List<string>(RoundKinds);
        // A long clock: the session fires nine specials in one round.
        round.time = 600f;
        AppManager.Instance!.LoadGameFromHub(round);
        for (var i = 0; i < 900 && !RoundIsFull(); i++) yield return SmokeStep.Wait(1);
        var gm = GameManager.Instance;
        if (gm is null || !RoundIsFull()) { yield return SmokeStep.Fail("The round did not start with a full rattler"); yield break; }
        var engine = gm.toyPowerups;
        if (engine is null) { yield return SmokeStep.Fail("No special engine"); yield break; }

        foreach (var (character, name, frames, needs) in Shots)
        {
            var container = gm.toyContainer!;
            if (needs != "") DropIn(container, needs);
            for (var i = 0; i < 120 && !container.allToys.TrueForAll(t => !t.RigidBody.IsAwake); i++) yield return SmokeStep.Wait(1);
            var before = new List<Toy>(container.allToys);
            var elapsed = gm.CurrentRound!.ElapsedTime;
            if (engine.DoPowerupAction(character) <= 0f) { yield return SmokeStep.Fail("The special of " + character + " was refused"); yield break; }
            for (var i = 0; i < 120 && engine.Phase != SpecialPowerupController.SpecialPhase.Action; i++) yield return SmokeStep.Wait(1);
            var acting = engine.GetComponentInChildren<SpecialPowerup>();
            if (acting is null) { yield return SmokeStep.Fail("No special of " + character + " acts"); yield break; }
            // The meta special's friend, read while its face shows.
            var friend = (acting as PardonerSpecial)?.mysteryToy ?? "";
            yield return SmokeStep.Wait(frames);
            var shots = Capture(host, outDir, "special2-" + name + ".png");
            while (shots.MoveNext()) yield return shots.Current;
            if (engine.IsFiringPowerup && gm.CurrentRound.ElapsedTime > elapsed + 1e-3f) { yield return SmokeStep.Fail("The round clock ran while " + name + " fired"); yield break; }
            for (var i = 0; i < 900 && (engine.IsFiringPowerup || acting.Exists() && !acting.IsOver); i++) yield return SmokeStep.Wait(1);
            if (engine.IsFiringPowerup || acting.Exists() && !acting.IsOver) { yield return SmokeStep.Fail(name + " did not end"); yield break; }
            yield return SmokeStep.Wait(40);
            var changed = before.FindAll(t => !t.IsInPlay || t.OverrideMatchId != t.startId).Count;
            var seconds = elapsed - gm.CurrentRound.ElapsedTime;
            if (acting is PardonerSpecial pardon ? !pardon.HasFired || friend == "" : changed == 0) { yield return SmokeStep.Fail(name + " changed nothing"); yield break; }
            if (acting is AddSecundosToClock && seconds < 1f) { yield return SmokeStep.Fail(name + " added no time"); yield break; }
            Log.Info($"Smoke specials2: {name} of {character} changed {changed}, clock {seconds:+0.0;-0.0} s, score {gm.CurrentRound.Score}"
                     + (friend != "" ? ", called on " + friend : ""));
            // Friends that wait for a tap (a balloon, an arrow) end by their own life limit.
            for (var i = 0; i < 900 && engine.GetComponentInChildren<SpecialPowerup>() is not null; i++) yield return SmokeStep.Wait(1);
            for (var i = 0; i < 300 && !RoundIsFull(); i++) yield return SmokeStep.Wait(1);
        }
        Log.Info("Smoke specials2: all fired");
    }

    /// <summary>Swaps some toys of other kinds for toys of <paramref name="kind"/> dropped in from the top, so a
    /// special of that kind has something to act on.</summary>
    private static void DropIn(ToyContainer container, string kind)
    {
        var have = container.allToys.FindAll(t => t.OverrideMatchId == kind).Count;
        var spawner = GameManager.Instance?.toySpawner;
        if (have >= MIN_OF_KIND || spawner is null) return;
        var others = container.allToys.FindAll(t => t.OverrideMatchId != kind);
        for (var i = 0; i < MIN_OF_KIND + 1 - have && i < others.Count; i++)
        {
            others[i].Delete(0f, true);
            spawner.SpawnToy(kind);
        }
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

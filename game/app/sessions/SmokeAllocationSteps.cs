using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the frame's managed allocation: whole frames (the update, the drawing through the graphics
/// card, the sound's top-up and the window's own loop) of the title screen at rest, a regular round's settled board
/// and a connection held on it, each measured over <see cref="Frames"/> frames once it has settled, printed as
/// "Smoke alloc: NAME BYTES bytes over N frames", with a screenshot of each ("alloc-NAME.png").
/// </summary>
public static class SmokeAllocationSteps
{
    public const int Frames = 180;

    /// <summary>Frames each state runs before it is measured.</summary>
    public const int WarmFrames = 360;

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        for (var i = 0; i < 1200 && !TitleReady(); i++) yield return SmokeStep.Wait(1);
        if (!TitleReady()) { yield return SmokeStep.Fail("The title screen did not load"); yield break; }
        yield return SmokeStep.Wait(120);
        foreach (var s in Measure(host, outDir, "title")) yield return s;

        AppManager.Instance!.LoadGameFromHub(RoundData.CreateRandomRound(""));
        for (var i = 0; i < 900 && !(RoundIsFull() && GameManager.Instance!.CurrentRound is { IsFTUERound: false }); i++) yield return SmokeStep.Wait(1);
        var gm = GameManager.Instance;
        if (gm is null || !RoundIsFull()) { yield return SmokeStep.Fail("The regular round did not start with a full rattler"); yield break; }
        var container = gm.toyContainer!;
        for (var i = 0; i < 900 && !container.allToys.TrueForAll(t => !t.RigidBody.IsAwake); i++) yield return SmokeStep.Wait(1);
        // A long round, so the clock doesn't run out under the measurements.
        if (gm.CurrentRound is { } round) round.ElapsedTime = 0f;
        // Long enough for the stopwatch's pulse and the toys' idle looks to have been drawn at all their sizes once.
        yield return SmokeStep.Wait(WarmFrames);
        foreach (var s in Measure(host, outDir, "settled")) yield return s;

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
        // The connection grows ring by ring; measured once it has reached its size.
        yield return SmokeStep.Wait(WarmFrames);
        foreach (var s in Measure(host, outDir, "held")) yield return s;
        Input.QueuePointer(PointerAction.Up, at);
        yield return SmokeStep.Wait(2);
    }

    private static IEnumerable<SmokeStep> Measure(DesktopHost host, string outDir, string name)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        yield return SmokeStep.Wait(Frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Log.Info($"Smoke alloc: {name} {bytes} bytes over {Frames} frames");
        var saved = false;
        host.CaptureNextFrame(Path.Combine(outDir, "alloc-" + name + ".png"), ok => saved = ok);
        yield return SmokeStep.Wait(2);
        if (!saved) yield return SmokeStep.Fail("alloc-" + name + ".png was not saved");
    }

    private static bool TitleReady() =>
        AppManager.Instance.Exists() && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME && !AppManager.Instance!.IsTransitioning;

    private static bool RoundIsFull()
    {
        var gm = GameManager.Instance;
        return GameManager.IsInGame && gm?.toyContainer is { } c && c.NumToys >= c.TargetNumToys;
    }
}

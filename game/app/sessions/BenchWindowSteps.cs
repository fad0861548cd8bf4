using System.Diagnostics;
using System.Globalization;
using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window sessions the performance harness times (the bench's "startup" and "window" commands start the game with
/// "--bench-startup" or "--bench-window SECONDS" and read the lines printed here):
/// <list type="bullet">
/// <item>start-up: once the title screen is loaded and takes input, and that frame has been drawn, print
/// "bench_title_frame" and quit;</item>
/// <item>a round: from the title into the tutorial's round and on into a regular round; once its full rattler has settled,
/// for the given seconds a finger holds the biggest connection every other second; every frame's update and draw
/// CPU time, the managed bytes allocated and the working set at the end are printed as "name: value" lines.</item>
/// </list>
/// </summary>
public static class BenchWindowSteps
{
    public const string TitleFrameLine = "bench_title_frame";

    public static IEnumerator<SmokeStep> Startup(DesktopHost host)
    {
        for (var i = 0; i < 1200 && !TitleReady(); i++) yield return SmokeStep.Wait(1);
        if (!TitleReady()) { yield return SmokeStep.Fail("The title screen did not load"); yield break; }
        // The frame in which the title became ready has been drawn when the next update runs.
        yield return SmokeStep.Wait(1);
        Console.WriteLine(TitleFrameLine);
        Console.Out.Flush();
    }

    public static IEnumerator<SmokeStep> Round(DesktopHost host, int seconds)
    {
        for (var i = 0; i < 1200 && !TitleReady(); i++) yield return SmokeStep.Wait(1);
        if (!TitleReady()) { yield return SmokeStep.Fail("The title screen did not load"); yield break; }
        // The tutorial's round from the hub (its scripted first play is the first-path session's), then a regular one.
        AppManager.Instance!.LoadGameFromHub(RoundData.FtueRound);
        for (var i = 0; i < 900 && !RoundIsFull(); i++) yield return SmokeStep.Wait(1);
        var gm = GameManager.Instance;
        if (gm is null || !RoundIsFull()) { yield return SmokeStep.Fail("The tutorial's round did not start"); yield break; }
        gm.EndFtue();
        for (var i = 0; i < 900 && !RoundIsFull(); i++) yield return SmokeStep.Wait(1);
        if (!RoundIsFull()) { yield return SmokeStep.Fail("The regular round did not start with a full rattler"); yield break; }
        var container = gm.toyContainer!;
        for (var i = 0; i < 600 && !container.allToys.TrueForAll(t => !t.RigidBody.IsAwake); i++) yield return SmokeStep.Wait(1);
        // A long round, so the clock doesn't end it under the measurement.
        if (gm.CurrentRound is { } round) round.ElapsedTime = MathF.Min(round.ElapsedTime, 0f);

        var frames = Math.Max(seconds, 1) * 60;
        var cpu = new double[frames];
        var drawCalls = 0L;
        var timing = new FrameTiming[1];
        var match = new List<Toy>(32);
        var held = false;
        var at = System.Numerics.Vector2.Zero;
        yield return SmokeStep.Wait(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var allBefore = GC.GetTotalAllocatedBytes(false);
        var pauseBefore = GC.GetTotalPauseDuration();
        var gcsBefore = GC.CollectionCount(0);
        for (var f = 0; f < frames; f++)
        {
            // Every second: press the biggest connection, or let it go.
            if (f % 60 == 0)
            {
                if (held) { Input.QueuePointer(PointerAction.Up, at); held = false; }
                else if (f / 60 % 2 == 0)
                {
                    match.Clear();
                    container.FindBiggestMatch(match, "");
                    if (match.Count > 0 && Camera.Main is { } cam)
                    {
                        var screen = cam.WorldToScreenPoint(new System.Numerics.Vector3(match[0].Position, 0f));
                        at = new System.Numerics.Vector2(screen.X, screen.Y);
                        Input.QueuePointer(PointerAction.Down, at);
                        held = true;
                    }
                }
                // Keep the clock from running out.
                if (gm.CurrentRound is { } r && r.ElapsedTime > 30f) r.ElapsedTime = 0f;
            }
            yield return SmokeStep.Wait(1);
            FrameTimingManager.CaptureFrameTimings();
            cpu[f] = FrameTimingManager.GetLatestTimings(1, timing) == 1 ? timing[0].cpuFrameTime : 0.0;
            drawCalls += host.LastDrawCalls;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (held) Input.QueuePointer(PointerAction.Up, at);
        Array.Sort(cpu);
        var mean = 0.0;
        foreach (var c in cpu) mean += c;
        mean /= cpu.Length;
        Print("window_frames", frames);
        Print("window_cpu_mean_ms", mean);
        Print("window_cpu_p99_ms", cpu[Math.Min(cpu.Length - 1, (int)Math.Ceiling(cpu.Length * 0.99) - 1)]);
        Print("window_alloc_bytes_per_frame", bytes / (double)frames);
        Print("window_draw_calls_per_frame", drawCalls / (double)frames);
        using var self = Process.GetCurrentProcess();
        Print("working_set_mb", self.WorkingSet64 / (1024.0 * 1024.0));
        Console.Out.Flush();
        BenchMemoryReport.WriteIfAsked(host, (GC.GetTotalAllocatedBytes(false) - allBefore) / (double)frames,
            GC.CollectionCount(0) - gcsBefore, (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds);
    }

    private static void Print(string name, double value) =>
        Console.WriteLine(name + ": " + value.ToString("0.0000", CultureInfo.InvariantCulture));

    private static bool TitleReady() =>
        AppManager.Instance.Exists() && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME && !AppManager.Instance!.IsTransitioning;

    private static bool RoundIsFull()
    {
        var gm = GameManager.Instance;
        return GameManager.IsInGame && gm?.toyContainer is { } c && c.NumToys >= c.TargetNumToys;
    }
}

using Stopwatch = System.Diagnostics.Stopwatch;
using System.Diagnostics;
using Rattlejar.App.Shell;
using Rattlejar.Engine;
using Rattlejar.Round;
using static Rattlejar.Bench.BenchStats;

namespace Rattlejar.Bench;

/// <summary>
/// A held connection on a full, settled rattler on the headless host: the turn's growth step
/// (<see cref="GameTurnController.UpdateClearGroup"/>: the rattler's growth query, the preview refresh with its new
/// count label, and the leans of the other toys) timed on its own once a frame, the whole frame with the finger held
/// against the same board untouched, and the managed bytes a held frame allocates, its draw pass included.
/// </summary>
public static class ConnectionBench
{
    private const int Frames = 600;

    public static int Run()
    {
        Measure(1, out _);
        var update = new List<double>();
        var held = new List<double>();
        var idle = new List<double>();
        long heldBytes = 0;
        var sizes = new List<int>();
        for (var seed = 2; sizes.Count < 6 && seed < 200; seed++)
        {
            var r = Measure(seed, out var size);
            if (r is null) continue;
            update.AddRange(r.Value.update);
            held.AddRange(r.Value.held);
            idle.AddRange(r.Value.idle);
            heldBytes += r.Value.bytes;
            sizes.Add(size);
        }
        Print("boards", sizes.Count);
        Print("connection_size_mean", sizes.Count == 0 ? 0 : sizes.Average());
        Print("frames_measured", update.Count);
        Print("update_clear_group_mean_us", Mean(update) * 1000.0);
        Print("update_clear_group_p99_us", P99(update) * 1000.0);
        Print("held_frame_mean_ms", Mean(held));
        Print("held_frame_p99_ms", P99(held));
        Print("untouched_frame_mean_ms", Mean(idle));
        Print("held_alloc_bytes_per_frame", held.Count == 0 ? 0 : heldBytes / (double)held.Count);
        return 0;
    }

    private static (List<double> update, List<double> held, List<double> idle, long bytes)? Measure(int seed, out int size)
    {
        size = 0;
        var options = GameSetup.CreateOptions();
        options.Seed = seed;
        using var host = new HeadlessHost(options);
        LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.SubsystemRegistration);
        SceneManager.LoadSceneAsync(RoundExits.GAME_SCENE_NAME);
        var gm = GameManager.Instance!;
        var round = RoundData.FtueRound;
        round.time = 600f;
        gm.StartGame(round);
        host.StepUntil(() => GameManager.IsInGame);
        var container = gm.toyContainer!;
        host.Step(60);
        host.StepUntil(() => container.allToys.TrueForAll(t => !t.RigidBody.IsAwake), 1800);
        var match = new List<Toy>();
        container.FindBiggestMatch(match, "");
        if (match.Count < 5) return null;
        size = match.Count;

        var idle = TimeFrames(host, Frames, null, out _);
        host.PointerDownWorld(match[0].Position);
        host.Step(60);
        var turns = gm.turnController!;
        var root = (Toy)turns.curClearGroup!.matchGroup.root!.obj;
        var update = new List<double>(Frames);
        var sw = new Stopwatch();
        for (var i = 0; i < Frames; i++)
        {
            host.Step(1);
            sw.Restart();
            turns.EndToyBumps();
            turns.UpdateClearGroup(root);
            sw.Stop();
            update.Add(sw.Elapsed.TotalMilliseconds);
        }
        var held = TimeFrames(host, Frames, null, out var bytes);
        host.PointerUpWorld(match[0].Position);
        host.Step(120);
        return (update, held, idle, bytes);
    }

    private static readonly RecordingDrawContext Recorder = new();

    private static List<double> TimeFrames(HeadlessHost host, int frames, Action? extra, out long bytes)
    {
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step(1);
            extra?.Invoke();
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
            // The frame's draw pass counts towards the bytes, not the time.
            Recorder.Clear();
            RenderPipeline.Draw(Recorder);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return times;
    }
}

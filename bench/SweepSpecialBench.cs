using Stopwatch = System.Diagnostics.Stopwatch;
using Rattlejar.App.Shell;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using static Rattlejar.Bench.BenchStats;

namespace Rattlejar.Bench;

/// <summary>
/// A sweeping special on a full, settled rattler on the headless host: the frames of the cannon's action phase (its
/// shots moving through the jar, gathering and clearing) against the frames after the player clears a big connection
/// on the same board (the ripple, the refill and the toys falling: the round's own busiest frames without a special),
/// and against the same board's frames with nothing happening. Each seed's round first fires the special and clears a
/// connection six times each, so its pools, parked bodies and placeholders are warm; then, twice, a connection clear and a fire are
/// measured, each over its whole length (about two seconds). Managed bytes are counted over the same frames; the
/// warm-up fires' bytes are printed too, and the first fire's of each round (its pools only as play started them), and
/// the measured frames' time split by engine phase (fixed steps with physics and its trigger events, Update, the frame
/// systems with the special's animation events, ...), the sweep's beside the connection clear's.
/// </summary>
public static class SweepSpecialBench
{
    private const int IdleFrames = 300;
    private const int ClearFrames = 115;
    private const int Seeds = 6;
    private const int MeasuredPerSeed = 2;
    private const int WarmFires = 6;
    private const string Gunner = "Grave_Vurt";

    // Per-phase milliseconds summed over the measured frames of each side (indexed by FramePhase), and the frames.
    private static readonly double[] SweepPhases = new double[FrameProfile.PhaseCount];
    private static readonly double[] ClearPhases = new double[FrameProfile.PhaseCount];
    private static double[]? _phases;

    public static int Run()
    {
        FrameProfile.Enabled = true;
        var idle = new List<double>();
        var cleared = new List<double>();
        long clearedBytes = 0;
        var sweep = new List<double>();
        long bytes = 0;
        var fires = 0;
        var warmFrames = 0;
        long warmBytes = 0;
        long firstBytes = 0;
        for (var seed = 1; seed <= Seeds; seed++)
        {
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
            var engine = gm.toyPowerups!;
            Settle(host, container);
            // Warm-up: fires and clears until the pools' spare toys and the effects' pools have been through play.
            for (var w = 0; w < WarmFires; w++)
            {
                warmFrames += Fire(host, engine, out var wb).Count;
                warmBytes += wb;
                if (w == 0) firstBytes += wb;
                Settle(host, container);
                ClearBiggest(host, container, out _);
                Settle(host, container);
            }
            idle.AddRange(Time(host, IdleFrames, () => true, out _));
            for (var m = 0; m < MeasuredPerSeed; m++)
            {
                _phases = ClearPhases;
                var frames = ClearBiggest(host, container, out var cb);
                _phases = null;
                if (frames is not null)
                {
                    cleared.AddRange(frames);
                    clearedBytes += cb;
                }
                Settle(host, container);
                _phases = SweepPhases;
                sweep.AddRange(Fire(host, engine, out var b));
                _phases = null;
                bytes += b;
                fires++;
                Settle(host, container);
            }
        }
        Print("fires", fires);
        Print("sweep_frames", sweep.Count);
        Print("sweep_frame_mean_ms", Mean(sweep));
        Print("sweep_frame_median_ms", Median(sweep));
        Print("untouched_frame_mean_ms", Mean(idle));
        Print("sweep_to_untouched_ratio", Mean(idle) > 0 ? Mean(sweep) / Mean(idle) : 0);
        Print("connection_clear_frames", cleared.Count);
        Print("connection_clear_frame_mean_ms", Mean(cleared));
        Print("connection_clear_frame_median_ms", Median(cleared));
        Print("sweep_to_connection_clear_ratio", Mean(cleared) > 0 ? Mean(sweep) / Mean(cleared) : 0);
        Print("sweep_to_connection_clear_median_ratio", Median(cleared) > 0 ? Median(sweep) / Median(cleared) : 0);
        Print("connection_clear_alloc_bytes_per_frame", cleared.Count == 0 ? 0 : clearedBytes / (double)cleared.Count);
        Print("sweep_alloc_bytes_per_frame", sweep.Count == 0 ? 0 : bytes / (double)sweep.Count);
        Print("warmup_sweep_alloc_bytes_per_frame", warmFrames == 0 ? 0 : warmBytes / (double)warmFrames);
        Print("first_sweep_alloc_bytes_per_fire", firstBytes / (double)Seeds);
        // Where a frame's time goes, each engine phase's mean per frame (microseconds), a sweep's frames beside a
        // connection clear's.
        for (var p = FramePhase.Clocks; p <= FramePhase.EndOfFrame; p++)
        {
            var name = p.ToString().ToLowerInvariant();
            Print("sweep_phase_" + name + "_us", sweep.Count == 0 ? 0 : SweepPhases[(int)p] * 1000.0 / sweep.Count);
            Print("connection_clear_phase_" + name + "_us", cleared.Count == 0 ? 0 : ClearPhases[(int)p] * 1000.0 / cleared.Count);
        }
        return 0;
    }

    /// <summary>Fires the special and times its action phase, frame by frame, until it is gone.</summary>
    private static List<double> Fire(HeadlessHost host, SpecialPowerupController engine, out long bytes)
    {
        engine.DoPowerupAction(Gunner);
        host.StepUntil(() => engine.Phase == SpecialPowerupController.SpecialPhase.Action, 120);
        var frames = Time(host, 0, () => engine.GetComponentInChildren<SpecialPowerup>() is not null, out bytes);
        host.StepUntil(() => !engine.IsFiringPowerup && engine.GetComponentInChildren<SpecialPowerup>() is null, 1200);
        return frames;
    }

    /// <summary>The player clears the board's biggest connection; the frames after the release are timed.</summary>
    private static List<double>? ClearBiggest(HeadlessHost host, ToyContainer container, out long bytes)
    {
        bytes = 0;
        var match = new List<Toy>();
        container.FindBiggestMatch(match, "");
        if (match.Count < 3) return null;
        host.PointerDownWorld(match[0].Position);
        host.Step(40);
        host.PointerUpWorld(match[0].Position);
        return Time(host, ClearFrames, () => true, out bytes);
    }

    private static void Settle(HeadlessHost host, ToyContainer container)
    {
        host.Step(60);
        host.StepUntil(() => container.allToys.TrueForAll(t => !t.RigidBody.IsAwake), 1800);
    }

    private static List<double> Time(HeadlessHost host, int frames, Func<bool> goOn, out long bytes)
    {
        var times = new List<double>(512);
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; (frames == 0 || i < frames) && goOn() && i < 2000; i++)
        {
            FrameProfile.BeginFrame(FramePhase.Clocks);
            sw.Restart();
            host.Step(1);
            sw.Stop();
            FrameProfile.EndFrame();
            if (_phases is { } into)
            {
                var last = FrameProfile.LastFrame;
                for (var p = 0; p < into.Length; p++) into[p] += last[p];
            }
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return times;
    }

    private static void Print(string name, double value) => PrintCompact(name, value);
}

using Stopwatch = System.Diagnostics.Stopwatch;
using Rattlejar.App.Shell;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using static Rattlejar.Bench.BenchStats;

namespace Rattlejar.Bench;

/// <summary>
/// A sweeping special on a full, settled rattler on the headless host: the frames of the cannon's action phase (its
/// shots moving through the jar, gathering and clearing) against the same board's frames with nothing firing, and the
/// managed bytes per action frame once a first fire has warmed its pools (frames of a catch, which add a node to a
/// group, are counted too); beside them the frames after the player clears a big connection on the same board, the
/// round's own busiest frames.
/// </summary>
public static class SweepSpecialBench
{
    private const int IdleFrames = 300;
    private const string Gunner = "Grave_Vurt";

    public static int Run()
    {
        var idle = new List<double>();
        var cleared = new List<double>();
        long clearedBytes = 0;
        var sweep = new List<double>();
        long bytes = 0;
        var fires = 0;
        for (var seed = 1; seed <= 4; seed++)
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
            // A first fire warms the special's pools and bindings.
            Settle(host, container);
            engine.DoPowerupAction(Gunner);
            host.StepUntil(() => !engine.IsFiringPowerup && engine.GetComponentInChildren<SpecialPowerup>() is null, 1200);
            Settle(host, container);
            idle.AddRange(Time(host, IdleFrames, () => true, out _));
            // The anchor of a round in play: the frames after the player clears a big connection (its ripple, the
            // refill and the toys falling), as many as the special's action lasts.
            var match = new List<Toy>();
            container.FindBiggestMatch(match, "");
            if (match.Count >= 3)
            {
                host.PointerDownWorld(match[0].Position);
                host.Step(40);
                host.PointerUpWorld(match[0].Position);
                cleared.AddRange(Time(host, 115, () => true, out var cb));
                clearedBytes += cb;
                Settle(host, container);
            }
            engine.DoPowerupAction(Gunner);
            host.StepUntil(() => engine.Phase == SpecialPowerupController.SpecialPhase.Action, 120);
            sweep.AddRange(Time(host, 0, () => engine.GetComponentInChildren<SpecialPowerup>() is not null, out var b));
            bytes += b;
            fires++;
        }
        Print("fires", fires);
        Print("sweep_frames", sweep.Count);
        Print("sweep_frame_mean_ms", Mean(sweep));
        Print("untouched_frame_mean_ms", Mean(idle));
        Print("sweep_to_untouched_ratio", Mean(idle) > 0 ? Mean(sweep) / Mean(idle) : 0);
        Print("connection_clear_frame_mean_ms", Mean(cleared));
        Print("sweep_to_connection_clear_ratio", Mean(cleared) > 0 ? Mean(sweep) / Mean(cleared) : 0);
        Print("connection_clear_alloc_bytes_per_frame", cleared.Count == 0 ? 0 : clearedBytes / (double)cleared.Count);
        Print("sweep_alloc_bytes_per_frame", sweep.Count == 0 ? 0 : bytes / (double)sweep.Count);
        return 0;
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
            sw.Restart();
            host.Step(1);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return times;
    }

    private static void Print(string name, double value) => PrintCompact(name, value);
}

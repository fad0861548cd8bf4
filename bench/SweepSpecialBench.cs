using Stopwatch = System.Diagnostics.Stopwatch;
using Rattlejar.App.Shell;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using static Rattlejar.Bench.BenchStats;

namespace Rattlejar.Bench;

/// <summary>
/// A sweeping special on a full, settled rattler on the headless host: the frames of the cannon's action phase (its
/// shots moving through the jar, gathering and clearing) against the frames after the player clears the board's
/// biggest connection (the ripple, the refill and the toys falling: the round's own busiest frames without a special),
/// and against the same board's frames with nothing happening.
/// <para>Fair sides. Each seed's round is played twice, one round for each side, in turn (the side that goes first
/// alternates from seed to seed, so a change in the machine's load meets both alike). Both rounds are warmed the same
/// way (the special fired and a connection cleared six times each, so pools, parked bodies and placeholders are warm)
/// and the round is deterministic, so both sides start from the same board (checked: <c>same_board_pairs</c>). Then
/// one round fires the special and the other clears the connection, each timed over its whole length (about two
/// seconds). The toys each side clears are counted: the sweep clears more (its shots catch what they pass).</para>
/// <para>Figures: wall time per frame (mean, median) and the thread's processor time per frame (which a busy machine
/// disturbs less: time spent waiting for a core does not count), their ratios, and the run's own spread: every seed
/// is played in several passes, one after the other, each pass's ratio is printed (the same boards, measured again)
/// and the spread is the largest less the smallest. Managed bytes are counted over the same frames; the warm-up fires' bytes are printed too, and the first
/// fire's of each round (its pools only as play started them), the part of the measured bytes allocated in the
/// physics steps and queries (the world brought up to date with spawns and switched colliders included), and the measured frames' time split by engine phase
/// (fixed steps with physics and its trigger events, Update, the frame systems with the special's animation events,
/// ...), the sweep's beside the connection clear's. "sweep-special [seeds] [passes]" (default 12 and 3).</para>
/// </summary>
public static class SweepSpecialBench
{
    private const int IdleFrames = 120;
    private const int ClearFrames = 115;
    private const int DefaultSeeds = 12;
    private const int DefaultPasses = 3;
    private const int WarmFires = 6;
    private const string Gunner = "Grave_Vurt";

    /// <summary>One side's measured frames.</summary>
    private sealed class Side
    {
        public readonly List<double> Wall = new(4096);
        public readonly List<double> Cpu = new(4096);
        public readonly double[] Phases = new double[FrameProfile.PhaseCount];
        public long Bytes;
        /// <summary>Of <see cref="Bytes"/>, those allocated in the physics steps and queries.</summary>
        public long PhysicsBytes;
        public int Events;
        public int Toys;

        public void Add(Side from)
        {
            Wall.AddRange(from.Wall);
            Cpu.AddRange(from.Cpu);
            for (var p = 0; p < Phases.Length; p++) Phases[p] += from.Phases[p];
            Bytes += from.Bytes;
            PhysicsBytes += from.PhysicsBytes;
            Events += from.Events;
            Toys += from.Toys;
        }
    }

    private sealed class Warmth
    {
        public int Frames;
        public long Bytes;
        public long FirstBytes;
        public int Rounds;
    }

    public static int Run(string[] args)
    {
        var seeds = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : DefaultSeeds;
        var passes = args.Length > 1 && int.TryParse(args[1], out var m) && m > 0 ? m : DefaultPasses;
        FrameProfile.Enabled = true;
        var sweep = new Side();
        var cleared = new Side();
        var idle = new Side();
        var warmth = new Warmth();
        var passSweep = new Side[passes];
        var passClear = new Side[passes];
        for (var b = 0; b < passes; b++) { passSweep[b] = new Side(); passClear[b] = new Side(); }
        var sameBoards = 0;
        // A pair played first and not counted: the code the rounds run is compiled again, faster, after its first
        // calls, which would otherwise fall into the first pass alone.
        PlayRound(1, true, new Side(), new Side(), new Warmth());
        PlayRound(1, false, new Side(), new Side(), new Warmth());
        for (var pass = 0; pass < passes; pass++)
            for (var seed = 1; seed <= seeds; seed++)
            {
                // The side that goes first alternates from seed to seed, and the other way round in the next pass.
                var fireFirst = (seed + pass) % 2 == 1;
                double? firstBoard = null;
                var same = true;
                for (var turn = 0; turn < 2; turn++)
                {
                    var fire = fireFirst == (turn == 0);
                    var side = new Side();
                    var board = PlayRound(seed, fire, side, idle, warmth);
                    if (firstBoard is null) firstBoard = board;
                    else same = firstBoard.Value == board;
                    (fire ? passSweep : passClear)[pass].Add(side);
                }
                if (same) sameBoards++;
            }
        for (var b = 0; b < passes; b++)
        {
            sweep.Add(passSweep[b]);
            cleared.Add(passClear[b]);
        }

        Print("seeds", seeds);
        Print("passes", passes);
        Print("same_board_pairs", sameBoards);
        Print("fires", sweep.Events);
        Print("sweep_frames", sweep.Wall.Count);
        Print("sweep_toys_cleared_per_fire", sweep.Events == 0 ? 0 : sweep.Toys / (double)sweep.Events);
        Print("sweep_frame_mean_ms", Mean(sweep.Wall));
        Print("sweep_frame_median_ms", Median(sweep.Wall));
        Print("sweep_thread_cpu_mean_ms", Mean(sweep.Cpu));
        Print("untouched_frame_mean_ms", Mean(idle.Wall));
        Print("sweep_to_untouched_ratio", Mean(idle.Wall) > 0 ? Mean(sweep.Wall) / Mean(idle.Wall) : 0);
        Print("connection_clears", cleared.Events);
        Print("connection_clear_frames", cleared.Wall.Count);
        Print("connection_clear_toys_per_clear", cleared.Events == 0 ? 0 : cleared.Toys / (double)cleared.Events);
        Print("connection_clear_frame_mean_ms", Mean(cleared.Wall));
        Print("connection_clear_frame_median_ms", Median(cleared.Wall));
        Print("connection_clear_thread_cpu_mean_ms", Mean(cleared.Cpu));
        Print("sweep_to_connection_clear_ratio", Ratio(sweep.Wall, cleared.Wall, false));
        Print("sweep_to_connection_clear_median_ratio", Ratio(sweep.Wall, cleared.Wall, true));
        Print("sweep_to_connection_clear_thread_cpu_ratio", Ratio(sweep.Cpu, cleared.Cpu, false));
        // The run's own spread: each pass's ratio (the same boards, measured again a little later), and the largest
        // less the smallest.
        var ratios = new double[passes];
        var cpuRatios = new double[passes];
        for (var b = 0; b < passes; b++)
        {
            ratios[b] = Ratio(passSweep[b].Wall, passClear[b].Wall, false);
            cpuRatios[b] = Ratio(passSweep[b].Cpu, passClear[b].Cpu, false);
            Print("sweep_to_connection_clear_ratio_pass" + b, ratios[b]);
        }
        Print("sweep_to_connection_clear_ratio_spread", ratios.Max() - ratios.Min());
        for (var b = 0; b < passes; b++) Print("sweep_to_connection_clear_thread_cpu_ratio_pass" + b, cpuRatios[b]);
        Print("sweep_to_connection_clear_thread_cpu_ratio_spread", cpuRatios.Max() - cpuRatios.Min());
        Print("connection_clear_alloc_bytes_per_frame", cleared.Wall.Count == 0 ? 0 : cleared.Bytes / (double)cleared.Wall.Count);
        Print("sweep_alloc_bytes_per_frame", sweep.Wall.Count == 0 ? 0 : sweep.Bytes / (double)sweep.Wall.Count);
        Print("connection_clear_physics_alloc_bytes_per_frame", cleared.Wall.Count == 0 ? 0 : cleared.PhysicsBytes / (double)cleared.Wall.Count);
        Print("sweep_physics_alloc_bytes_per_frame", sweep.Wall.Count == 0 ? 0 : sweep.PhysicsBytes / (double)sweep.Wall.Count);
        Print("warmup_sweep_alloc_bytes_per_frame", warmth.Frames == 0 ? 0 : warmth.Bytes / (double)warmth.Frames);
        Print("first_sweep_alloc_bytes_per_fire", warmth.Rounds == 0 ? 0 : warmth.FirstBytes / (double)warmth.Rounds);
        // Where a frame's time goes, each engine phase's mean per frame (microseconds), a sweep's frames beside a
        // connection clear's.
        for (var p = FramePhase.Clocks; p <= FramePhase.EndOfFrame; p++)
        {
            var name = p.ToString().ToLowerInvariant();
            Print("sweep_phase_" + name + "_us", sweep.Wall.Count == 0 ? 0 : sweep.Phases[(int)p] * 1000.0 / sweep.Wall.Count);
            Print("connection_clear_phase_" + name + "_us", cleared.Wall.Count == 0 ? 0 : cleared.Phases[(int)p] * 1000.0 / cleared.Wall.Count);
        }
        return 0;
    }

    private static double Ratio(List<double> a, List<double> b, bool median)
    {
        if (a.Count == 0 || b.Count == 0) return 0;
        var under = median ? Median(b) : Mean(b);
        return under > 0 ? (median ? Median(a) : Mean(a)) / under : 0;
    }

    /// <summary>The seed's round, warmed and settled; then the special fires (or the biggest connection is cleared)
    /// and its frames go to <paramref name="into"/>. Returns a digest of the board the measured event started from.</summary>
    private static double PlayRound(int seed, bool fire, Side into, Side idle, Warmth warmth)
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
        var scratch = new Side();
        for (var w = 0; w < WarmFires; w++)
        {
            Fire(host, engine, scratch);
            warmth.Frames += scratch.Wall.Count;
            warmth.Bytes += scratch.Bytes;
            if (w == 0) warmth.FirstBytes += scratch.Bytes;
            Clear(scratch);
            Settle(host, container);
            ClearBiggest(host, container, scratch);
            Clear(scratch);
            Settle(host, container);
        }
        warmth.Rounds++;
        var board = Digest(container);
        Time(host, IdleFrames, () => true, idle, null);
        if (fire) Fire(host, engine, into);
        else ClearBiggest(host, container, into);
        return board;
    }

    private static void Clear(Side side)
    {
        side.Wall.Clear();
        side.Cpu.Clear();
        Array.Clear(side.Phases);
        side.Bytes = 0;
        side.PhysicsBytes = 0;
        side.Events = 0;
        side.Toys = 0;
    }

    /// <summary>Where every toy of the board lies, and what it is, as one number (equal boards, equal digests).</summary>
    private static double Digest(ToyContainer container)
    {
        var d = 0.0;
        for (var i = 0; i < container.allToys.Count; i++)
        {
            var t = container.allToys[i];
            d = d * 1.000001 + t.Position.X * 3.1 + t.Position.Y * 7.7 + t.Transform.Rotation * 0.01 + t.OverrideMatchId.Length;
        }
        return d;
    }

    /// <summary>Fires the special and times its action phase, frame by frame, until it is gone; the toys its volumes
    /// caught are counted as it completes.</summary>
    private static void Fire(HeadlessHost host, SpecialPowerupController engine, Side into)
    {
        engine.DoPowerupAction(Gunner);
        host.StepUntil(() => engine.Phase == SpecialPowerupController.SpecialPhase.Action, 120);
        var special = engine.GetComponentInChildren<SpecialPowerupClearer>();
        var caught = 0;
        Time(host, 0, () =>
        {
            if (special is not null && !special.hasMatched) caught = Caught(special);
            return engine.GetComponentInChildren<SpecialPowerup>() is not null;
        }, into, into.Phases);
        into.Events++;
        into.Toys += caught;
        host.StepUntil(() => !engine.IsFiringPowerup && engine.GetComponentInChildren<SpecialPowerup>() is null, 1200);
    }

    private static int Caught(SpecialPowerupClearer special)
    {
        var n = 0;
        for (var i = 0; i < special.clearGroups.Length; i++) n += special.clearGroups[i]?.matchGroup.Count ?? 0;
        return n;
    }

    /// <summary>The player clears the board's biggest connection; the frames after the release are timed.</summary>
    private static void ClearBiggest(HeadlessHost host, ToyContainer container, Side into)
    {
        var match = new List<Toy>();
        container.FindBiggestMatch(match, "");
        if (match.Count < 3) return;
        host.PointerDownWorld(match[0].Position);
        host.Step(40);
        host.PointerUpWorld(match[0].Position);
        Time(host, ClearFrames, () => true, into, into.Phases);
        into.Events++;
        into.Toys += match.Count;
    }

    private static void Settle(HeadlessHost host, ToyContainer container)
    {
        host.Step(60);
        host.StepUntil(() => container.allToys.TrueForAll(t => !t.RigidBody.IsAwake), 1800);
    }

    private static void Time(HeadlessHost host, int frames, Func<bool> goOn, Side into, double[]? phases)
    {
        var sw = new Stopwatch();
        Physics2D.CountAllocations = true;
        var physicsBefore = Physics2D.AllocatedBytes;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; (frames == 0 || i < frames) && goOn() && i < 2000; i++)
        {
            FrameProfile.BeginFrame(FramePhase.Clocks);
            sw.Restart();
            host.Step(1);
            sw.Stop();
            FrameProfile.EndFrame();
            if (phases is not null)
            {
                var last = FrameProfile.LastFrame;
                for (var p = 0; p < phases.Length; p++) phases[p] += last[p];
            }
            into.Wall.Add(sw.Elapsed.TotalMilliseconds);
            into.Cpu.Add(FrameProfile.LastFrameThreadMs);
        }
        into.Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        into.PhysicsBytes += Physics2D.AllocatedBytes - physicsBefore;
        Physics2D.CountAllocations = false;
    }

    private static void Print(string name, double value) => PrintCompact(name, value);
}

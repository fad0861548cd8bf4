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
/// <item>a round: from the title into the tutorial's round and on into a regular round; once its full rattler has settled
/// and the glyphs it asked for ahead are baked,
/// for the given seconds (at once, or in the stretches the bench asks for) a finger holds the biggest connection every
/// other second; every frame's update and draw CPU time and its phases, the quads and draw calls handed to the device,
/// the managed bytes allocated and the working set at the end are printed as "name: value" lines, and each frame
/// over 4 ms is listed with its phases.</item>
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

    /// <summary>Frames each measured stretch begins with uncounted: the first frame after a stretch in which the
    /// session stood still makes up the time it stood (capped), and the one that stood holds the wait itself.</summary>
    public const int SettleFrames = 10;

    public const string ReadyLine = "bench_ready";
    public const string SegmentDoneLine = "bench_segment_done";

    /// <summary>The round measured. Alone (<paramref name="driven"/> false) it measures the given seconds at once.
    /// Driven by the bench, which interleaves it with the bare window so both meet the machine's load alike: once
    /// the round is ready it prints <see cref="ReadyLine"/>, then reads commands on standard input, standing still
    /// (the whole game thread waits) between them: "run FRAMES" measures that many more frames (up to the given
    /// seconds' worth in all) and prints the stretch's quads per frame and <see cref="SegmentDoneLine"/>; "end", or
    /// the end of the input, prints the figures of every measured frame pooled.</summary>
    public static IEnumerator<SmokeStep> Round(DesktopHost host, int seconds, bool driven = false)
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
        // The glyphs the round asked for ahead at its start (its popping labels' sizes) are baked, a few a frame.
        var warming = 0;
        for (; warming < 3600 && Font.PendingPrewarms > 0; warming++) yield return SmokeStep.Wait(1);
        Print("window_prewarm_frames", warming);
        Print("window_prewarm_left", Font.PendingPrewarms);
        // A long round, so the clock doesn't end it under the measurement.
        if (gm.CurrentRound is { } round) round.ElapsedTime = MathF.Min(round.ElapsedTime, 0f);

        var m = new RoundMeasure(host, gm, container, Math.Max(seconds, 1) * 60);
        FrameProfile.Enabled = true;
        yield return SmokeStep.Wait(1);
        var allBefore = GC.GetTotalAllocatedBytes(false);
        var pauseBefore = GC.GetTotalPauseDuration();
        var gcsBefore = GC.CollectionCount(0);
        if (!driven)
        {
            var all = m.Run(m.Capacity, settle: false);
            while (all.MoveNext()) yield return all.Current;
        }
        else
        {
            Console.WriteLine(ReadyLine);
            Console.Out.Flush();
            while (true)
            {
                // Blocks the game thread on purpose: the round stands still while the other window is measured. The
                // time it stood is not the game's: its next frame is as long as a frame (the resolution scaler and the
                // fixed steps would otherwise take it for a frame of seconds).
                var command = Console.ReadLine();
                host.ResetElapsedTime();
                if (command is null || command.Trim() == "end") break;
                var parts = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2 || parts[0] != "run" || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
                {
                    yield return SmokeStep.Fail("Unknown bench command: " + command);
                    yield break;
                }
                // A window opened over the game takes the focus, and the round pauses without it: nothing to measure.
                if (!Application.IsFocused || Time.TimeScale == 0f)
                {
                    yield return SmokeStep.Fail("The round is paused (the window lost the focus?)");
                    yield break;
                }
                var quadsBefore = m.Quads;
                var framesBefore = m.Counted;
                var segment = m.Run(n, settle: true);
                while (segment.MoveNext()) yield return segment.Current;
                Print("segment_quads_per_frame", (m.Quads - quadsBefore) / (double)Math.Max(1, m.Counted - framesBefore));
                Console.WriteLine(SegmentDoneLine);
                Console.Out.Flush();
            }
        }
        m.Release();
        m.Report();
        var measured = Math.Max(1, m.Counted);
        BenchMemoryReport.WriteIfAsked(host, (GC.GetTotalAllocatedBytes(false) - allBefore) / (double)measured,
            GC.CollectionCount(0) - gcsBefore, (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds);
    }

    /// <summary>The measured frames of a round: CPU time, phases, draw calls, quads, collections and compiled methods
    /// of each, held in arrays sized up front so measuring allocates nothing.</summary>
    private sealed class RoundMeasure
    {
        private readonly DesktopHost _host;
        private readonly GameManager _gm;
        private readonly ToyContainer _container;
        private readonly double[] _cpu;
        private readonly double[] _thread;
        private readonly double[] _phases;
        private readonly int[] _gcs;
        private readonly long[] _jits;
        private readonly float[] _scale;
        private readonly float[] _dt;
        private readonly float[] _present;
        private readonly int[] _painted;
        private readonly FrameTiming[] _timing = new FrameTiming[1];
        private readonly List<Toy> _match = new(32);
        private bool _held;
        private System.Numerics.Vector2 _at;
        private int _played;

        public RoundMeasure(DesktopHost host, GameManager gm, ToyContainer container, int capacity)
        {
            _host = host;
            _gm = gm;
            _container = container;
            Capacity = capacity;
            _cpu = new double[capacity];
            _thread = new double[capacity];
            _phases = new double[capacity * FrameProfile.PhaseCount];
            _gcs = new int[capacity];
            _jits = new long[capacity];
            _scale = new float[capacity];
            _dt = new float[capacity];
            _present = new float[capacity];
            _painted = new int[capacity];
        }

        public int Capacity { get; }
        public int Counted { get; private set; }
        public long Quads { get; private set; }
        public long DrawCalls { get; private set; }
        public long Bytes { get; private set; }

        /// <summary>Frames drawn below full resolution (the resolution scaler lowers it after slow frames; the
        /// scaled frame is drawn off screen and stretched, which a software rasteriser makes the frame wait for).</summary>
        public int ScaledFrames { get; private set; }

        /// <summary>Plays <paramref name="frames"/> more frames (after <see cref="SettleFrames"/> uncounted ones when
        /// <paramref name="settle"/>), a finger holding the biggest connection every other second.</summary>
        public IEnumerator<SmokeStep> Run(int frames, bool settle)
        {
            for (var i = 0; settle && i < SettleFrames; i++)
            {
                Play();
                yield return SmokeStep.Wait(1);
            }
            var end = Math.Min(Capacity, Counted + frames);
            var gc = GC.CollectionCount(0);
            var jit = System.Runtime.JitInfo.GetCompiledMethodCount();
            var painted = OutlineGlyphs.Painted;
            var before = GC.GetAllocatedBytesForCurrentThread();
            while (Counted < end)
            {
                Play();
                yield return SmokeStep.Wait(1);
                var f = Counted++;
                FrameTimingManager.CaptureFrameTimings();
                _cpu[f] = FrameTimingManager.GetLatestTimings(1, _timing) == 1 ? _timing[0].cpuFrameTime : 0.0;
                _thread[f] = FrameProfile.LastFrameThreadMs;
                var phases = FrameProfile.LastFrame;
                for (var p = 0; p < phases.Length; p++) _phases[f * FrameProfile.PhaseCount + p] = phases[p];
                var gcNow = GC.CollectionCount(0);
                var jitNow = System.Runtime.JitInfo.GetCompiledMethodCount();
                _gcs[f] = gcNow - gc;
                _jits[f] = jitNow - jit;
                gc = gcNow;
                jit = jitNow;
                _scale[f] = ScalableBufferManager.WidthScaleFactor;
                _dt[f] = Time.UnscaledDeltaTime * 1000f;
                _present[f] = (float)_host.LastPresentMs;
                _painted[f] = OutlineGlyphs.Painted - painted;
                painted = OutlineGlyphs.Painted;
                DrawCalls += _host.LastDrawCalls;
                Quads += _host.LastQuads;
                if (ScalableBufferManager.WidthScaleFactor < 1f || ScalableBufferManager.HeightScaleFactor < 1f) ScaledFrames++;
            }
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        /// <summary>This frame's finger: every second press the biggest connection, or let it go.</summary>
        private void Play()
        {
            var f = _played++;
            if (f % 60 != 0) return;
            if (_held) { Input.QueuePointer(PointerAction.Up, _at); _held = false; }
            else if (f / 60 % 2 == 0)
            {
                _match.Clear();
                _container.FindBiggestMatch(_match, "");
                if (_match.Count > 0 && Camera.Main is { } cam)
                {
                    var screen = cam.WorldToScreenPoint(new System.Numerics.Vector3(_match[0].Position, 0f));
                    _at = new System.Numerics.Vector2(screen.X, screen.Y);
                    Input.QueuePointer(PointerAction.Down, _at);
                    _held = true;
                }
            }
            // Keep the clock from running out.
            if (_gm.CurrentRound is { } r && r.ElapsedTime > 30f) r.ElapsedTime = 0f;
        }

        public void Release()
        {
            if (_held) Input.QueuePointer(PointerAction.Up, _at);
            _held = false;
        }

        public void Report()
        {
            var n = Math.Max(1, Counted);
            var cpu = _cpu.AsSpan(0, Counted).ToArray();
            Array.Sort(cpu);
            var mean = 0.0;
            foreach (var c in cpu) mean += c;
            mean /= n;
            Print("window_frames", Counted);
            Print("window_cpu_mean_ms", mean);
            Print("window_cpu_p99_ms", cpu.Length == 0 ? 0 : cpu[Math.Min(cpu.Length - 1, (int)Math.Ceiling(cpu.Length * 0.99) - 1)]);
            var thread = 0.0;
            for (var f = 0; f < Counted; f++) thread += _thread[f];
            Print("window_thread_cpu_mean_ms", thread / n);
            // The buffer swap a frame: it waits for the rasteriser to finish the frame, so it shows what drawing
            // costs the graphics device (the CPU figures above leave it out).
            var present = 0.0;
            for (var f = 0; f < Counted; f++) present += _present[f];
            Print("window_present_mean_ms", present / n);
            Print("window_alloc_bytes_per_frame", Bytes / (double)n);
            Print("window_draw_calls_per_frame", DrawCalls / (double)n);
            Print("window_sprites_per_frame", Quads / (double)n);
            var slow = 0;
            var gcs = 0;
            for (var f = 0; f < Counted; f++) { if (_cpu[f] > SlowFrameMs) slow++; gcs += _gcs[f]; }
            Print("window_frames_over_4ms", slow);
            Print("window_scaled_frames", ScaledFrames);
            Print("window_gen0_collections", gcs);
            var glyphs = 0;
            for (var f = 0; f < Counted; f++) glyphs += _painted[f];
            Print("window_glyphs_painted", glyphs);
            var names = Enum.GetNames<FramePhase>();
            for (var p = 0; p < FrameProfile.PhaseCount; p++)
            {
                var sum = 0.0;
                for (var f = 0; f < Counted; f++) sum += _phases[f * FrameProfile.PhaseCount + p];
                Print("window_phase_" + names[p].ToLowerInvariant() + "_ms", sum / n);
            }
            // How many slow frames each phase led (the phase that took most of the frame), and a gap the phases
            // don't cover (the frame's length beyond their sum: a wait before the engine frame).
            var led = new int[FrameProfile.PhaseCount + 1];
            for (var f = 0; f < Counted; f++)
            {
                if (_cpu[f] <= SlowFrameMs) continue;
                var top = FrameProfile.PhaseCount;
                var most = 0.0;
                var sum = 0.0;
                for (var p = 0; p < FrameProfile.PhaseCount; p++)
                {
                    var v = _phases[f * FrameProfile.PhaseCount + p];
                    sum += v;
                    if (v > most) { most = v; top = p; }
                }
                if (_cpu[f] - sum > most) top = FrameProfile.PhaseCount;
                led[top]++;
            }
            for (var p = 0; p <= FrameProfile.PhaseCount; p++)
                Print("window_slow_frames_" + (p < FrameProfile.PhaseCount ? names[p].ToLowerInvariant() : "unprofiled"), led[p]);
            // The slow frames one by one, with what they spent where (not "name: value" lines).
            for (var f = 0; f < Counted; f++)
            {
                if (_cpu[f] <= SlowFrameMs) continue;
                var line = new System.Text.StringBuilder();
                line.Append(CultureInfo.InvariantCulture, $"slow frame {f} cpu={_cpu[f]:0.00} thread={_thread[f]:0.00} dt={_dt[f]:0.0} present={_present[f]:0.0} scale={_scale[f]:0.00} gc0={_gcs[f]} jit={_jits[f]} glyphs={_painted[f]}");
                for (var p = 0; p < FrameProfile.PhaseCount; p++)
                {
                    var v = _phases[f * FrameProfile.PhaseCount + p];
                    if (v >= 0.05) line.Append(CultureInfo.InvariantCulture, $" {names[p].ToLowerInvariant()}={v:0.00}");
                }
                Console.WriteLine(line.ToString());
            }
            using var self = Process.GetCurrentProcess();
            Print("working_set_mb", self.WorkingSet64 / (1024.0 * 1024.0));
            // The scaled frames' off-screen buffer, held after a recent drop of the scale (2 MB of the working set).
            Print("window_scaled_target_held", _host.HoldsScaledTarget ? 1 : 0);
            Console.Out.Flush();
        }
    }

    /// <summary>A frame slower than this is listed with its phases.</summary>
    private const double SlowFrameMs = 4.0;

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

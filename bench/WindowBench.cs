using System.Diagnostics;
using System.Globalization;
using System.Text;
using static Rattlejar.Bench.BenchStats;

namespace Rattlejar.Bench;

/// <summary>
/// The real game in a window against a bare MonoGame window (<see cref="BareWindow"/>), side by side in one run,
/// under the display in DISPLAY or an Xvfb of its own when there is none (software GL then, as in CI).
/// <list type="bullet">
/// <item>"startup": five paired cold starts, each a new process: from starting it to its first frame drawn (the bare
/// window) or to the first drawn frame of the title screen ready for input (the game, on a new save); medians and
/// their ratio.</item>
/// <item>"window": the game in a regular round with a connection held every other second, and the bare window drawing
/// as many quads a frame, and the old 60-sprite anchor, in stretches that take turns, each for the same number of
/// frames: update and draw CPU time per frame, managed bytes per frame, working sets, and where the game's frame
/// goes.</item>
/// </list>
/// </summary>
public static class WindowBench
{
    public const string FirstFrameLine = "bench_first_frame";

    private const int Starts = 5;
    private const int WindowSeconds = 20;

    public static int Startup()
    {
        using var display = Display.Ensure();
        var game = new List<double>();
        var bare = new List<double>();
        for (var i = 0; i < Starts; i++)
        {
            bare.Add(TimeToLine(display.Name, BenchCommand("bare-window", "--first-frame"), FirstFrameLine).ms);
            game.Add(TimeToLine(display.Name, GameCommand("--bench-startup"), "bench_title_frame").ms);
        }
        var g = Median(game);
        var b = Median(bare);
        Print("startup_runs", Starts);
        Print("startup_game_ms", g);
        Print("startup_bare_ms", b);
        Print("startup_ratio", g / b);
        return 0;
    }

    /// <summary>The window figures: the game in a round, the bare window drawing as many quads a frame as the game's
    /// round does, and the old anchor (60 sprites), each measured in stretches of <see cref="StretchFrames"/> that
    /// take turns (the order turning round each time), so a change in the machine's load meets all three alike; the
    /// one not measured stands still meanwhile. The first stretch is the game's.</summary>
    public static int Window()
    {
        using var display = Display.Ensure();
        const int stretches = WindowSeconds * 60 / StretchFrames;
        // The bare window opens first: a window opening takes the focus, and the game pauses its round when it loses it.
        using var bare = Driven.Start(display.Name, BenchCommand("bare-window", "--driven"));
        bare.WaitFor(BenchReadyLine, TimeSpan.FromMinutes(1));
        using var game = Driven.Start(display.Name, GameCommand("--bench-window", WindowSeconds.ToString(CultureInfo.InvariantCulture), "--bench-driven"));
        game.WaitFor(BenchReadyLine, TimeSpan.FromMinutes(3));
        var frames = StretchFrames.ToString(CultureInfo.InvariantCulture);
        // The bare window draws as many quads a frame as the game's latest stretch did (what a round frame draws swings
        // with what is shown: a held connection's dots, score pops, outlined labels, and grows as the round goes on; a
        // mean over all the stretches so far lagged behind it, ~18 % short over a session).
        var quads = 0;
        for (var k = 0; k < stretches; k++)
        {
            void Game()
            {
                game.Send("run " + frames);
                game.WaitFor(SegmentDoneLine, TimeSpan.FromMinutes(1));
                quads = Math.Max(1, (int)Math.Round(game.Get("segment_quads_per_frame")));
            }
            void Bare() { bare.Send($"run {frames} {quads}"); bare.WaitFor(SegmentDoneLine, TimeSpan.FromMinutes(1)); }
            void Old() { bare.Send($"run {frames} old"); bare.WaitFor(SegmentDoneLine, TimeSpan.FromMinutes(1)); }
            if (k % 2 == 0) { Game(); Bare(); Old(); }
            else { Old(); Bare(); Game(); }
        }
        game.Send("end");
        bare.Send("end");
        game.WaitForExit(TimeSpan.FromMinutes(1));
        bare.WaitForExit(TimeSpan.FromMinutes(1));
        var mean = game.Get("window_cpu_mean_ms");
        var bareMean = bare.Get("bare_cpu_mean_ms");
        var oldMean = bare.Get("bare60_cpu_mean_ms");
        var ws = game.Get("working_set_mb");
        var bareWs = bare.Get("bare_working_set_mb");
        Print("window_frames", game.Get("window_frames"));
        Print("window_sprites_per_frame", game.Get("window_sprites_per_frame"));
        Print("window_cpu_mean_ms", mean);
        Print("window_cpu_p99_ms", game.Get("window_cpu_p99_ms"));
        Print("window_thread_cpu_mean_ms", game.Get("window_thread_cpu_mean_ms"));
        Print("window_frames_over_4ms", game.Get("window_frames_over_4ms"));
        Print("window_scaled_frames", game.Get("window_scaled_frames"));
        Print("window_glyphs_painted", game.Get("window_glyphs_painted"));
        Print("window_prewarm_frames", game.Get("window_prewarm_frames"));
        Print("window_prewarm_left", game.Get("window_prewarm_left"));
        Print("bare_frames", bare.Get("bare_frames"));
        Print("bare_sprites_per_frame", bare.Get("bare_sprites_per_frame"));
        Print("bare_cpu_mean_ms", bareMean);
        Print("bare_cpu_p99_ms", bare.Get("bare_cpu_p99_ms"));
        Print("bare_thread_cpu_mean_ms", bare.Get("bare_thread_cpu_mean_ms"));
        Print("window_cpu_ratio", mean / bareMean);
        Print("bare60_sprites_per_frame", bare.Get("bare60_sprites_per_frame"));
        Print("bare60_cpu_mean_ms", oldMean);
        Print("bare60_cpu_p99_ms", bare.Get("bare60_cpu_p99_ms"));
        Print("window_cpu_ratio_bare60", mean / oldMean);
        // The main threads' own processor time a frame, without the waits and the time they stood ready while the
        // machine ran others (a figure the machine's load moves less).
        Print("window_thread_cpu_ratio", game.Get("window_thread_cpu_mean_ms") / bare.Get("bare_thread_cpu_mean_ms"));
        Print("window_alloc_bytes_per_frame", game.Get("window_alloc_bytes_per_frame"));
        Print("window_draw_calls_per_frame", game.Get("window_draw_calls_per_frame"));
        Print("window_present_mean_ms", game.Get("window_present_mean_ms"));
        Print("working_set_mb", ws);
        Print("bare_working_set_mb", bareWs);
        Print("working_set_ratio", ws / bareWs);
        Print("window_scaled_target_held", game.Get("window_scaled_target_held"));
        // Where the game's frame goes, and its slow frames one by one.
        foreach (var (name, value) in game.Lines)
            if (name.StartsWith("window_phase_", StringComparison.Ordinal) || name.StartsWith("window_slow_frames_", StringComparison.Ordinal)) Print(name, value);
        // The bare window's clear and hand-over of the same quads, beside the game's clear and submit phases.
        Print("bare_phase_clear_ms", bare.Get("bare_phase_clear_ms"));
        Print("bare_phase_submit_ms", bare.Get("bare_phase_submit_ms"));
        foreach (var line in game.Output)
            if (line.StartsWith("slow frame ", StringComparison.Ordinal) || line.StartsWith("PROBE", StringComparison.Ordinal)) Console.WriteLine(line);
        return 0;
    }

    /// <summary>Frames in each measured stretch.</summary>
    private const int StretchFrames = 120;

    private const string BenchReadyLine = "bench_ready";
    private const string SegmentDoneLine = "bench_segment_done";

    /// <summary>A process the bench drives through its standard input, reading its "name: value" lines as they come.</summary>
    private sealed class Driven : IDisposable
    {
        private readonly Process _process;
        private readonly string _data;
        private readonly string _command;
        private readonly System.Collections.Concurrent.BlockingCollection<string> _incoming = new();
        private readonly StringBuilder _errors = new();

        private Driven(Process process, string data, string command)
        {
            _process = process;
            _data = data;
            _command = command;
        }

        public Dictionary<string, double> Lines { get; } = new(StringComparer.Ordinal);
        public List<string> Output { get; } = new();

        public static Driven Start(string display, string[] command)
        {
            var data = Path.Combine(Path.GetTempPath(), "rattlejar-bench-" + Guid.NewGuid().ToString("N"));
            var psi = WindowBench.Start(display, command, data);
            psi.RedirectStandardInput = true;
            var p = new Process { StartInfo = psi };
            var d = new Driven(p, data, string.Join(' ', command));
            p.OutputDataReceived += (_, e) => { if (e.Data is null) d._incoming.CompleteAdding(); else d._incoming.Add(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (d._errors) d._errors.AppendLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return d;
        }

        public void Send(string command)
        {
            _process.StandardInput.WriteLine(command);
            _process.StandardInput.Flush();
        }

        /// <summary>Reads lines until <paramref name="marker"/>, keeping every "name: value" line (the newest wins).</summary>
        public void WaitFor(string marker, TimeSpan timeout)
        {
            var until = DateTime.UtcNow + timeout;
            while (true)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_incoming.TryTake(out var line, left))
                    throw new InvalidOperationException($"'{_command}' never printed {marker}:\n{string.Join('\n', Output)}\n{_errors}");
                if (line.Trim() == marker) return;
                Keep(line);
            }
        }

        public void WaitForExit(TimeSpan timeout)
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(timeout)) _process.Kill(true);
            _process.WaitForExit();
            while (_incoming.TryTake(out var line)) Keep(line);
            if (_process.ExitCode != 0) throw new InvalidOperationException($"'{_command}' failed ({_process.ExitCode}):\n{string.Join('\n', Output)}\n{_errors}");
        }

        public double Get(string name) =>
            Lines.TryGetValue(name, out var v) ? v : throw new InvalidOperationException($"'{_command}' printed no {name}:\n{string.Join('\n', Output)}");

        private void Keep(string line)
        {
            Output.Add(line);
            var colon = line.IndexOf(": ", StringComparison.Ordinal);
            if (colon <= 0 || line.IndexOf(' ') < colon) return;
            if (double.TryParse(line[(colon + 2)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) Lines[line[..colon]] = v;
        }

        public void Dispose()
        {
            try { if (!_process.HasExited) _process.Kill(true); } catch (InvalidOperationException) { }
            _process.Dispose();
            try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string[] BenchCommand(params string[] args) => new[] { typeof(WindowBench).Assembly.Location }.Concat(args).ToArray();

    private static string[] GameCommand(params string[] args)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Rattlejar.slnx"))) dir = dir.Parent;
        if (dir is null) throw new DirectoryNotFoundException("Repository root (Rattlejar.slnx) not found above " + AppContext.BaseDirectory);
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        var path = Path.Combine(dir.FullName, "game", "bin", config, "net10.0", "Rattlejar.dll");
        if (!File.Exists(path)) throw new FileNotFoundException("The game has not been built", path);
        return new[] { path }.Concat(args).ToArray();
    }

    private static ProcessStartInfo Start(string display, string[] command, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["XDG_DATA_HOME"] = dataDir;
        // The bare window is a plain MonoGame program: it runs with the runtime's default settings (profile-guided
        // tiering and the background collector on), not with the ones this bench process takes from the game.
        if (command.Length > 0 && command[0] == typeof(WindowBench).Assembly.Location)
        {
            psi.Environment["DOTNET_TieredPGO"] = "1";
            psi.Environment["DOTNET_gcConcurrent"] = "1";
        }
        return psi;
    }

    /// <summary>Starts the command (a new save each time) and times how long until it prints <paramref name="line"/>.</summary>
    private static (double ms, string output) TimeToLine(string display, string[] command, string line)
    {
        var data = Path.Combine(Path.GetTempPath(), "rattlejar-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
            var output = new System.Text.StringBuilder();
            var sw = Stopwatch.StartNew();
            using var p = new Process { StartInfo = Start(display, command, data) };
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (output) output.AppendLine(e.Data);
                if (e.Data.Trim() == line) seen.TrySetResult(sw.Elapsed.TotalMilliseconds);
            };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(TimeSpan.FromMinutes(2))) p.Kill(true);
            p.WaitForExit();
            if (!seen.Task.IsCompleted) throw new InvalidOperationException($"'{string.Join(' ', command)}' never printed {line}:\n{output}");
            return (seen.Task.Result, output.ToString());
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Runs the command to its end and reads its "name: value" lines.</summary>
    private static Dictionary<string, double> RunForLines(string display, string[] command)
    {
        var (_, output) = TimeToLineOrEnd(display, command);
        var lines = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var l in output.Split('\n'))
        {
            var colon = l.IndexOf(": ", StringComparison.Ordinal);
            if (colon <= 0 || l.Contains(' ', StringComparison.Ordinal) && l.IndexOf(' ') < colon) continue;
            if (double.TryParse(l[(colon + 2)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) lines[l[..colon]] = v;
        }
        return lines;
    }

    private static (int exit, string output) TimeToLineOrEnd(string display, string[] command)
    {
        var data = Path.Combine(Path.GetTempPath(), "rattlejar-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var p = Process.Start(Start(display, command, data))!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(4))) p.Kill(true);
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"'{string.Join(' ', command)}' failed ({p.ExitCode}):\n{stdout.Result}{stderr.Result}");
            return (p.ExitCode, stdout.Result);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The display to draw on: DISPLAY, or an Xvfb of our own, stopped on dispose.</summary>
    private sealed class Display : IDisposable
    {
        private readonly Process? _server;

        private Display(string name, Process? server)
        {
            Name = name;
            _server = server;
        }

        public string Name { get; }

        public static Display Ensure()
        {
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) return new Display(existing, null);
            var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists)
                       ?? throw new InvalidOperationException("No DISPLAY and no Xvfb on the PATH (install the package xvfb)");
            for (var n = 90 + Random.Shared.Next(100); n < 400; n += 7)
            {
                if (!XDisplayFree(n)) continue;
                var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                // An outside process: polling for its socket is the only way to know it is up.
                var sw = Stopwatch.StartNew();
                while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
                {
                    if (File.Exists($"/tmp/.X11-unix/X{n}")) return new Display($":{n}", p);
                    Thread.Sleep(50);
                }
                if (!p.HasExited) p.Kill();
            }
            throw new InvalidOperationException("Could not start Xvfb");
        }

        /// <summary>Whether display <paramref name="n"/> is free: no lock, or a lock left by a server that is gone (a
        /// killed server leaves its lock and socket behind, and on a shared machine those fill the range); the files of
        /// a gone server are removed, so the wait for the new server's socket sees only its own.</summary>
        private static bool XDisplayFree(int n)
        {
            string socket = $"/tmp/.X11-unix/X{n}", lockFile = $"/tmp/.X{n}-lock";
            if (File.Exists(lockFile))
            {
                try
                {
                    if (int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid)
                        && File.Exists($"/proc/{pid}/comm") && File.ReadAllText($"/proc/{pid}/comm").Trim() == "Xvfb") return false;
                    File.Delete(lockFile);
                }
                catch (IOException) { return false; }
                catch (UnauthorizedAccessException) { return false; }
            }
            try { if (File.Exists(socket)) File.Delete(socket); }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
            return true;
        }

        public void Dispose()
        {
            if (_server is null || _server.HasExited) return;
            _server.Kill();
            _server.WaitForExit(2000);
            _server.Dispose();
        }
    }
}

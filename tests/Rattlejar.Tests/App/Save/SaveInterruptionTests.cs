using System.Collections.Concurrent;
using System.Diagnostics;
using Rattlejar.App.Save;
using Rattlejar.Engine;
using Xunit.Abstractions;
using static Rattlejar.Tests.App.Save.SaveRecords;

namespace Rattlejar.Tests.App.Save;

/// <summary>A save cut short at any moment leaves a record that loads: the previous one or the new one.</summary>
public sealed class SaveInterruptionTests(ITestOutputHelper output)
{
    /// <summary>Stands for the process dying at the moment the store reaches its test seam.</summary>
    private sealed class ProcessDied : Exception { }

    [Theory]
    [InlineData(0.0)]     // died as the temporary file was made
    [InlineData(0.5)]     // ... half written
    [InlineData(1.0)]     // ... complete, just before it replaced the saved file
    public void A_save_cut_short_before_the_rename_leaves_the_previous_record(double keptFraction)
    {
        using var h = new SaveHost();
        Store(Populated);
        PlayerProgressController.LoadPlayerProgress();
        PlayerScores.SubmitScore(99_999);

        Preferences.FaultAfterTempWrite = tmp =>
        {
            var bytes = File.ReadAllBytes(tmp);
            File.WriteAllBytes(tmp, bytes[..(int)(bytes.Length * keptFraction)]);
            throw new ProcessDied();
        };
        Assert.Throws<ProcessDied>(PlayerProgressController.SavePlayerProgress);

        h.Restart();
        PlayerProgressController.LoadPlayerProgress();
        Assert.Equal(0, h.Log.Count(LogLevel.Warning) + h.Log.Count(LogLevel.Exception));
        Assert.Equal(Populated, Stored);
        Assert.Equal(412, PlayerScores.ScoreState.totalPlays);

        // The next save goes through and is what the next start reads.
        PlayerScores.SubmitScore(99_999);
        PlayerProgressController.SavePlayerProgress();
        h.Restart();
        PlayerProgressController.LoadPlayerProgress();
        Assert.Equal((413, 99_999), (PlayerScores.ScoreState.totalPlays, PlayerScores.ScoreState.allTimeHighScore));
        Assert.False(File.Exists(Preferences.FilePath + ".tmp"));
    }

    private static void Store(string record) => SaveHost.Store(record);
    private static string Stored => SaveHost.Stored;

    /// <summary>
    /// Kills a real child process that saves in a loop, a few hundred times at random moments, and loads the stored
    /// record after every kill. Several children run side by side, each on its own data folder, each continuing from
    /// the record the previous one left.
    /// </summary>
    [Fact]
    public void Killing_the_process_at_random_moments_of_saving_always_leaves_a_record_that_loads()
    {
        const int Kills = 300, MinKills = 100;
        var budget = TimeSpan.FromSeconds(45);             // a slow machine stops early, after at least MinKills
        var probe = ProbePath();
        var root = Path.Combine(Path.GetTempPath(), "rattlejar-savekill-" + Guid.NewGuid().ToString("N"));
        var lanes = Math.Clamp(Environment.ProcessorCount - 1, 2, 6);
        try
        {
            var folders = Enumerable.Range(0, lanes).Select(i => Path.Combine(root, "lane" + i)).ToArray();
            foreach (var f in folders)
            {
                using var seed = new SaveHost(f);
                PlayerProgressController.LoadPlayerProgress();
            }

            // Each lane: start the probe, wait until it saves, kill it after 5-40 ms, keep a copy of what it left.
            var snapshots = new ConcurrentQueue<(int lane, int n, string folder)>();
            var startFailures = new ConcurrentQueue<string>();
            var started = 0;
            var watch = Stopwatch.StartNew();
            Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
            {
                var random = new Random(7919 * (lane + 1));
                while (true)
                {
                    var n = Interlocked.Increment(ref started) - 1;
                    if (n >= Kills || (n >= MinKills && watch.Elapsed > budget)) return;
                    try { RunAndKill(probe, folders[lane], TimeSpan.FromMilliseconds(random.Next(5, 41))); }
                    catch (Exception e) { startFailures.Enqueue(e.Message); return; }
                    var copy = Path.Combine(root, "kill" + n.ToString("D3"));
                    Directory.CreateDirectory(copy);
                    foreach (var file in Directory.GetFiles(folders[lane])) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
                    snapshots.Enqueue((lane, n, copy));
                }
            });
            var killTime = watch.Elapsed;
            Assert.True(startFailures.IsEmpty, string.Join("\n", startFailures));
            Assert.True(snapshots.Count >= MinKills, $"only {snapshots.Count} kills");

            var lastPlays = new int[lanes];
            var midWrite = 0;
            foreach (var (lane, n, folder) in snapshots.OrderBy(s => s.n))
            {
                var prefs = Path.Combine(folder, Preferences.FileName);
                if (File.Exists(prefs + ".tmp")) midWrite++;
                using var h = new SaveHost(folder);
                PlayerProgressController.LoadPlayerProgress();

                var complaints = h.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToList();
                Assert.True(complaints.Count == 0, $"kill {n}: " + string.Join("; ", complaints));
                Assert.Equal(Keys, PlayerProgressController.Current!.stateKeys);
                Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
                var plays = PlayerScores.ScoreState.totalPlays;
                Assert.True(plays >= lastPlays[lane], $"kill {n}: the record went back from {lastPlays[lane]} to {plays} plays");
                lastPlays[lane] = plays;
            }

            output.WriteLine($"{snapshots.Count} kills in {lanes} lanes in {killTime.TotalSeconds:F1} s; {midWrite} left a temporary file behind; " +
                             $"saves reached per lane: {string.Join(", ", lastPlays)}");
            Assert.True(lastPlays.All(p => p > 0), "a lane never completed a save before its kills");
            Assert.True(midWrite > 0, "no kill landed while the store was writing");
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static void RunAndKill(string probe, string folder, TimeSpan delay)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(probe);
        psi.ArgumentList.Add(folder);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("The probe did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var ready = p.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(20)) || ready.Result != "ready")
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("The probe did not get ready: " + (ready.IsCompleted ? ready.Result : "timed out"));
        }
        Thread.Sleep(delay);                               // a real child process: real time
        if (p.HasExited) throw new InvalidOperationException("The probe stopped by itself with code " + p.ExitCode);
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
    }

    /// <summary>The built probe next to this test's build, in the same configuration.</summary>
    private static string ProbePath()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var dir = output;
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Rattlejar.slnx"))) dir = dir.Parent;
        if (dir is null) throw new DirectoryNotFoundException("Repository root (Rattlejar.slnx) not found above " + AppContext.BaseDirectory);
        var path = Path.Combine(dir.FullName, "tests", "SaveKillProbe", "bin", output.Parent!.Name, output.Name, "SaveKillProbe.dll");
        if (!File.Exists(path)) throw new FileNotFoundException("The save probe has not been built", path);
        return path;
    }
}

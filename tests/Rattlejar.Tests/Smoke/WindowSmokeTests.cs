using System.Diagnostics;

namespace Rattlejar.Tests.Smoke;

public class WindowSmokeTests
{
    /// <summary>
    /// Two runs of the game in a window, sharing one save: a new player's (title screen, terms popup, the tutorial
    /// played through every step, a screenshot of each prompt, into a regular round, its results and the hub), then a returning player's
    /// (title screen, loading screen, hub, a round from the hub). Every screenshot must exist and show a finished
    /// picture, not a blank frame.
    /// </summary>
    [SkippableFact]
    public void A_new_and_a_returning_player_reach_every_screen_in_the_window()
    {
        var outDir = Path.Combine(Path.GetTempPath(), "rattlejar-smoke-" + Guid.NewGuid().ToString("N"));
        var dataDir = Path.Combine(outDir, "data");
        var clock = Stopwatch.StartNew();

        // The tutorial is played in real time (fever shortened): about forty seconds of the first session, then the
        // first Bosun letter and the prize machine's forced pull, and a regular round to its results.
        var first = WindowSession.Run(TimeSpan.FromMinutes(3), outDir, dataDir, "--smoke-path", "first");
        Assert.True(first.ExitCode == 0, "The new player's session failed:\n" + first.Output);
        Assert.Contains("Smoke tutorial: played through every step into a regular round", first.Output);
        Assert.Contains("Smoke tutorial: the round after the tutorial ended through its results in the hub", first.Output);
        var returning = WindowSession.Run(TimeSpan.FromMinutes(1), outDir, dataDir, "--smoke-path", "returning");
        Assert.True(returning.ExitCode == 0, "The returning player's session failed:\n" + returning.Output);
        KeepArtifacts(outDir);

        var tutorialShots = Enumerable.Range(0, 11).Select(i => $"tutorial-{i:00}.png");
        foreach (var name in new[] { "home.png", "terms.png", "game.png", "first-hub.png", "loading.png", "hub.png" }.Concat(tutorialShots))
        {
            var shot = Path.Combine(outDir, name);
            Assert.True(File.Exists(shot), "No screenshot " + name + ":\n" + first.Output + returning.Output);
            // A blank frame has one colour; the sky, the generated art and the text give hundreds.
            Assert.True(WindowSession.DistinctColours(shot) > 200, name + " looks blank");
            Assert.True(WindowSession.BlackRows(shot) == 0, name + " has rows of pure black: part of the frame was not drawn");
        }
        Assert.True(clock.Elapsed < TimeSpan.FromMinutes(3), "The smoke sessions took " + clock.Elapsed);
    }

    /// <summary>Copies the screenshots to SMOKE_ARTIFACTS (set by CI) so they are kept with the run.</summary>
    private static void KeepArtifacts(string dir)
    {
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(target, Path.GetFileName(f)), true);
    }
}

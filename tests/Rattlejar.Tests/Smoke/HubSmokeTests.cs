namespace Rattlejar.Tests.Smoke;

public class HubSmokeTests
{
    /// <summary>
    /// The hub in the window, in two runs on one save: hub, pre-game screen and back with Escape, the stats popup, the
    /// settings with music and sound switched off, the language popup, the question whether to leave; then a restart
    /// in which the switches are still off, and Leave quits. Every press and Escape reaches the game as a press and
    /// release put on the window's event stream together.
    /// </summary>
    [SkippableFact]
    public void The_hub_walks_its_screens_and_popups_and_keeps_its_settings_across_a_restart()
    {
        var outDir = Path.Combine(Path.GetTempPath(), "rattlejar-hub-smoke-" + Guid.NewGuid().ToString("N"));
        var dataDir = Path.Combine(outDir, "data");
        var first = WindowSession.RunFlag(TimeSpan.FromMinutes(2), "--smoke-hub", outDir, dataDir, "--smoke-hub-part", "first");
        Assert.True(first.ExitCode == 0, "First hub session failed:\n" + first.Output);
        foreach (var line in new[] { "Smoke hub: back from the pre-game screen", "Smoke hub: music and sound effects switched off", "Smoke hub: first part done" })
            Assert.Contains(line, first.Output);

        var second = WindowSession.RunFlag(TimeSpan.FromMinutes(2), "--smoke-hub", outDir, dataDir, "--smoke-hub-part", "second");
        Assert.True(second.ExitCode == 0, "Second hub session failed:\n" + second.Output);
        Assert.Contains("Smoke hub: settings still off after the restart", second.Output);
        Assert.Contains("Leaving the game from the hub", second.Output);

        foreach (var name in new[] { "couch.png", "pregame.png", "stats.png", "settings.png", "language.png", "quit.png", "settings-restart.png" })
        {
            var shot = Path.Combine(outDir, name);
            Assert.True(File.Exists(shot), "No " + name + ":\n" + first.Output + second.Output);
            Assert.True(WindowSession.DistinctColours(shot) > 100, name + " looks blank");
            Assert.Equal(0, WindowSession.BlackRows(shot));
        }
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(outDir, "*.png")) File.Copy(f, Path.Combine(target, "hub-" + Path.GetFileName(f)), true);
    }
}

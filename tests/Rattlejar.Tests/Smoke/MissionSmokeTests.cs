/*
 * Lets the game play its scripted missions session and accepts it when the process exits with 0,
 * logs that the mission was cleared and leaves two screenshots that are not blank.
 */
namespace Rattlejar.Tests.Smoke;

public class MissionSmokeTests
{
    [SkippableFact]
    public void The_daily_run_in_the_window_shows_the_held_mission_s_meter_and_counts_a_connection()
    {
        var result = WindowSession.Run(TimeSpan.FromMinutes(2), "--smoke-missions");

        // The exit code comes first so that a failed session reports its whole output, not just a
        // missing line or picture.
        Assert.True(result.ExitCode == 0, "Missions smoke session failed:\n" + result.Output);
        Assert.Contains("Smoke missions: cleared", result.Output);
        foreach (var name in new[] { "mission-start.png", "mission-progress.png" })
        {
            var shot = Path.Combine(result.ScreenshotDir, name);
            Assert.True(File.Exists(shot), "No " + name + ":\n" + result.Output);
            Assert.True(WindowSession.DistinctColours(shot) > 100, name + " looks blank");
        }
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        // Copying is optional: without a target folder the test ends here, already passed.
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(result.ScreenshotDir, "*.png")) File.Copy(f, Path.Combine(target, "missions-" + Path.GetFileName(f)), true);
    }
}

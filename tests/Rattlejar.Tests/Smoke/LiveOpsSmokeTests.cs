/*
 * Runs the game's scripted live-ops session once and checks what it left behind: a zero exit code,
 * five log lines and twelve screenshots. The run gets a fresh temporary folder, so no earlier save
 * or picture can satisfy a check. Without a display or Xvfb the test skips, except under CI, where
 * it fails.
 */
namespace Rattlejar.Tests.Smoke;

public class LiveOpsSmokeTests
{
    [SkippableFact]
    public void On_a_set_clock_the_missions_button_leads_to_the_daily_run_on_a_weekday_and_to_the_map_on_a_saturday()
    {
        // A session over three minutes is killed and throws TimeoutException with its output, so
        // the checks below only see a game that ended by itself.
        var result = WindowSession.Run(TimeSpan.FromMinutes(3), "--smoke-liveops");

        Assert.True(result.ExitCode == 0, "Live-ops smoke session failed:\n" + result.Output);
        foreach (var line in new[]
                 {
                     "Smoke liveops: daily-run news shown at the hub's entry and closed with Escape", "Smoke liveops: weekday daily page shown",
                     "Smoke liveops: daily claimed", "Smoke liveops: level won from the map, the map shows stage 2", "Smoke liveops: done",
                 })
            Assert.Contains(line, result.Output);
        foreach (var name in new[]
                 {
                     "liveops-news-daily.png", "liveops-button-daily.png", "liveops-daily-info.png", "liveops-daily-intro.png",
                     "liveops-daily-claim.png", "liveops-daily-reward.png", "liveops-button-map.png", "liveops-news-event.png", "liveops-map-info.png",
                     "liveops-map.png", "liveops-pregame-event.png", "liveops-map-won.png",
                 })
        {
            var shot = Path.Combine(result.ScreenshotDir, name);
            Assert.True(File.Exists(shot), "No " + name + ":\n" + result.Output);
            Assert.True(WindowSession.DistinctColours(shot) > 100, name + " looks blank");
        }
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        // No prefix is added because the checked names already start with "liveops-"; a picture of
        // the same name from an earlier run is overwritten.
        foreach (var f in Directory.GetFiles(result.ScreenshotDir, "*.png")) File.Copy(f, Path.Combine(target, Path.GetFileName(f)), true);
    }
}

/*
 * Plays a round in a real window through WindowSession, then judges it from outside by the exit
 * code, the lines it printed and the screenshots it left.
 */
namespace Rattlejar.Tests.Smoke;

public class ConnectionSmokeTests
{
    [SkippableFact]
    public void A_round_in_the_window_holds_a_connection_clears_it_and_shows_its_HUD()
    {
        var result = WindowSession.Run(TimeSpan.FromMinutes(2), "--smoke-round");

        // The exit code comes first, so a crashed session is reported with its full output rather
        // than as a missing line or picture.
        Assert.True(result.ExitCode == 0, "Round smoke session failed:\n" + result.Output);
        Assert.Contains("Smoke round: cleared", result.Output);
        Assert.Contains("Smoke round: HUD shown", result.Output);
        foreach (var name in new[] { "connection.png", "cleared.png", "hud.png", "fever.png", "lowtime.png", "pause.png" })
        {
            var shot = Path.Combine(result.ScreenshotDir, name);
            Assert.True(File.Exists(shot), "No " + name + ":\n" + result.Output);
            // The board, its toys and the preview give hundreds of colours; a blank frame has one.
            Assert.True(WindowSession.DistinctColours(shot) > 100, name + " looks blank");
        }
        // Pictures are copied out only when SMOKE_ARTIFACTS is set; the "round-" prefix keeps them
        // apart from other sessions' files there.
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(result.ScreenshotDir, "*.png")) File.Copy(f, Path.Combine(target, "round-" + Path.GetFileName(f)), true);
    }
}

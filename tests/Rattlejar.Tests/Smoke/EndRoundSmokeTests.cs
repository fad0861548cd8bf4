/*
 * Plays one scripted end-of-round session of the built game in a window, then judges it from
 * outside by exit code, log lines and screenshots. The log checks only look for each text
 * somewhere in the output, so they do not prove the order of the steps.
 */
namespace Rattlejar.Tests.Smoke;

public class EndRoundSmokeTests
{
    [SkippableFact]
    public void A_round_in_the_window_ends_through_last_chance_final_bonus_and_results_into_the_next_round()
    {
        var result = WindowSession.Run(TimeSpan.FromMinutes(2), "--smoke-endround");

        Assert.True(result.ExitCode == 0, "End-of-round smoke session failed:\n" + result.Output);
        Assert.Contains("Smoke end round: last chance taken", result.Output);
        Assert.Contains("Smoke end round: time-up to results shown", result.Output);
        Assert.Contains("Smoke end round: the next round started", result.Output);
        foreach (var name in new[] { "timeup.png", "lastchance.png", "finalbonus.png", "levelup.png", "results.png" })
        {
            var shot = Path.Combine(result.ScreenshotDir, name);
            Assert.True(File.Exists(shot), "No " + name + ":\n" + result.Output);
            // A frame of one flat colour counts as 1, so a blank capture fails here although its
            // file exists.
            Assert.True(WindowSession.DistinctColours(shot) > 100, name + " looks blank");
        }
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        // The prefix turns results.png into endround-results.png, which keeps such general names
        // apart in a shared folder.
        foreach (var f in Directory.GetFiles(result.ScreenshotDir, "*.png")) File.Copy(f, Path.Combine(target, "endround-" + Path.GetFileName(f)), true);
    }
}

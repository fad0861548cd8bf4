/*
 * Runs one scripted session that fires a series of specials and checks each against the game's own
 * Shots table. The name in an entry links its log line to its screenshot, so a new entry there is
 * checked here without a change to this test.
 */
using Rattlejar.App.Shell;

namespace Rattlejar.Tests.Smoke;

public class Specials2SmokeTests
{
    [SkippableFact]
    public void In_the_window_each_toy_changing_morsel_clock_and_meta_special_fires_once_changes_the_jar_and_is_captured()
    {
        var result = WindowSession.Run(TimeSpan.FromMinutes(3), "--smoke-specials2");

        Assert.True(result.ExitCode == 0, "Specials smoke session failed:\n" + result.Output);
        Assert.Contains("Smoke specials2: all fired", result.Output);
        foreach (var (_, name, _, _) in SmokeSpecials2Steps.Shots)
        {
            // The " of" after the name stops it from matching a longer name that merely begins the
            // same way.
            Assert.Contains("Smoke specials2: " + name + " of", result.Output);
            var shot = Path.Combine(result.ScreenshotDir, "special2-" + name + ".png");
            Assert.True(File.Exists(shot), "No screenshot of " + name + ":\n" + result.Output);
            Assert.True(WindowSession.DistinctColours(shot) > 100, name + " looks blank");
        }
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        // Only the specials' own captures are copied, so special2-x.png arrives as
        // specials2-special2-x.png.
        foreach (var f in Directory.GetFiles(result.ScreenshotDir, "special2-*.png")) File.Copy(f, Path.Combine(target, "specials2-" + Path.GetFileName(f)), true);
    }
}

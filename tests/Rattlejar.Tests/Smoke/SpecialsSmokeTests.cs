/*
 * Drives the scripted session of the characters' specials and compares its log and pictures with
 * the Shots table that the game project itself supplies. Both sides must agree on the names: an
 * entry called x needs a log line with "x of" and a file special-x.png.
 */
using Rattlejar.App.Shell;

namespace Rattlejar.Tests.Smoke;

public class SpecialsSmokeTests
{
    [SkippableFact]
    public void In_the_window_each_characters_special_fires_once_clears_toys_and_is_captured()
    {
        var result = WindowSession.Run(TimeSpan.FromMinutes(2), "--smoke-specials");

        Assert.True(result.ExitCode == 0, "Specials smoke session failed:\n" + result.Output);
        // This closing line covers the run as a whole; the loop below then names the special that
        // is missing.
        Assert.Contains("Smoke specials: all fired", result.Output);
        foreach (var (_, name, _) in SmokeSpecialsSteps.Shots)
        {
            Assert.Contains("Smoke specials: " + name + " of", result.Output);
            var shot = Path.Combine(result.ScreenshotDir, "special-" + name + ".png");
            Assert.True(File.Exists(shot), "No screenshot of " + name + ":\n" + result.Output);
            Assert.True(WindowSession.DistinctColours(shot) > 100, name + " looks blank");
        }
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        // Does nothing when the folder already exists, so repeated runs can share it.
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(result.ScreenshotDir, "special-*.png")) File.Copy(f, Path.Combine(target, "specials-" + Path.GetFileName(f)), true);
    }
}

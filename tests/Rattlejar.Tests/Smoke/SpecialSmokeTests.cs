namespace Rattlejar.Tests.Smoke;

public class SpecialSmokeTests
{
    [SkippableFact]
    public void In_the_window_a_charged_meter_fires_the_special_with_its_big_head_and_drains()
    {
        var result = WindowSession.Run(TimeSpan.FromMinutes(2), "--smoke-special");

        Assert.True(result.ExitCode == 0, "Special smoke session failed:\n" + result.Output);
        Assert.Contains("Smoke special: charged", result.Output);
        foreach (var name in new[] { "meter-full.png", "bighead.png", "special.png", "drained.png" })
        {
            var shot = Path.Combine(result.ScreenshotDir, name);
            Assert.True(File.Exists(shot), "No " + name + ":\n" + result.Output);
            Assert.True(WindowSession.DistinctColours(shot) > 100, name + " looks blank");
        }
        // The session logs what it charged by play before it topped the meter up (for the record, not a condition:
        // a board may offer few connections of the player's kind).
        Console.WriteLine(result.Output.Split('\n').FirstOrDefault(l => l.Contains("Smoke special: charged")));
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(result.ScreenshotDir, "*.png")) File.Copy(f, Path.Combine(target, "special-" + Path.GetFileName(f)), true);
    }
}

using System.Text.RegularExpressions;

namespace Rattlejar.Tests.Smoke;

public class AllocationSmokeTests
{
    /// <summary>Whole window frames of the title at rest (its update, its drawing through the graphics card, the
    /// sound's top-up and the window's loop) allocate nothing; the round's settled board and held connection are
    /// measured and shown too.</summary>
    [SkippableFact]
    public void The_title_at_rest_allocates_nothing_per_window_frame()
    {
        var result = WindowSession.Run(TimeSpan.FromMinutes(2), "--smoke-alloc");

        Assert.True(result.ExitCode == 0, "Allocation smoke session failed:\n" + result.Output);
        var bytes = new Dictionary<string, long>();
        foreach (Match m in Regex.Matches(result.Output, @"Smoke alloc: (\w+) (\d+) bytes over (\d+) frames"))
            bytes[m.Groups[1].Value] = long.Parse(m.Groups[2].Value);
        Assert.True(bytes.ContainsKey("title") && bytes.ContainsKey("settled") && bytes.ContainsKey("held"), "Missing measurements:\n" + result.Output);
        Assert.True(bytes["title"] == 0, $"The title allocated {bytes["title"]} bytes over its frames:\n" + result.Output);
        foreach (var name in new[] { "alloc-title.png", "alloc-settled.png", "alloc-held.png" })
        {
            var shot = Path.Combine(result.ScreenshotDir, name);
            Assert.True(File.Exists(shot), "No " + name + ":\n" + result.Output);
            Assert.True(WindowSession.DistinctColours(shot) > 100, name + " looks blank");
        }
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(result.ScreenshotDir, "*.png")) File.Copy(f, Path.Combine(target, Path.GetFileName(f)), true);
    }
}

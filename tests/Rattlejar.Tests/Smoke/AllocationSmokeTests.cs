using System.Text.RegularExpressions;
using Rattlejar.App.Shell;

namespace Rattlejar.Tests.Smoke;

public class AllocationSmokeTests
{
    /// <summary>Whole window frames (the update, the drawing through the graphics card, the sound's top-up and the
    /// window's loop) allocate nothing in every steady state once it has warmed up: the title, the hub's couch, a popup
    /// over it, and a regular round's toys falling in, settled board, fan, held connection and pause menu, with the
    /// round's clock counting down under them.</summary>
    [SkippableFact]
    public void Every_steady_state_allocates_nothing_per_window_frame()
    {
        var result = WindowSession.Run(TimeSpan.FromMinutes(3), "--smoke-alloc");

        Assert.True(result.ExitCode == 0, "Allocation smoke session failed:\n" + result.Output);
        var bytes = new Dictionary<string, long>();
        foreach (Match m in Regex.Matches(result.Output, @"Smoke alloc: ([\w-]+) (\d+) bytes over (\d+) frames"))
            bytes[m.Groups[1].Value] = long.Parse(m.Groups[2].Value);
        foreach (var state in SmokeAllocationSteps.States)
        {
            Assert.True(bytes.ContainsKey(state), $"No measurement of {state}:\n" + result.Output);
            Assert.True(bytes[state] == 0, $"{state} allocated {bytes[state]} bytes over its frames:\n" + result.Output);
            var shot = Path.Combine(result.ScreenshotDir, "alloc-" + state + ".png");
            Assert.True(File.Exists(shot), "No alloc-" + state + ".png:\n" + result.Output);
            Assert.True(WindowSession.DistinctColours(shot) > 100, "alloc-" + state + ".png looks blank");
        }
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(result.ScreenshotDir, "*.png")) File.Copy(f, Path.Combine(target, Path.GetFileName(f)), true);
    }
}

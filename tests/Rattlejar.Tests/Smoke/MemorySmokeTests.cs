using System.Text.RegularExpressions;

namespace Rattlejar.Tests.Smoke;

/// <summary>The game in a real window keeps its glyph atlas on pages of one channel (a quarter of an RGBA page's
/// memory, which a software rasteriser holds in the process), and the title's text still draws.</summary>
public class MemorySmokeTests
{
    [SkippableFact]
    public void The_titles_text_draws_from_a_glyph_page_of_one_channel()
    {
        var result = WindowSession.Run(TimeSpan.FromMinutes(2), "--smoke-memory");

        Assert.True(result.ExitCode == 0, "Memory smoke session failed:\n" + result.Output);
        var m = Regex.Match(result.Output, @"Smoke memory: glyph pages one-channel (\d+) rgba (\d+)");
        Assert.True(m.Success, "No glyph page count:\n" + result.Output);
        Assert.True(int.Parse(m.Groups[1].Value) >= 1, "The title's text made no single-channel glyph page:\n" + result.Output);
        Assert.True(int.Parse(m.Groups[2].Value) == 0, "A glyph page was made in RGBA:\n" + result.Output);
        var shot = Path.Combine(result.ScreenshotDir, "memory-title.png");
        Assert.True(File.Exists(shot), "No memory-title.png:\n" + result.Output);
        Assert.True(WindowSession.DistinctColours(shot) > 100, "memory-title.png looks blank");
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        File.Copy(shot, Path.Combine(target, "memory-title.png"), true);
    }
}

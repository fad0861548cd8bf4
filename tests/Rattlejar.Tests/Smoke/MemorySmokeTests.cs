using System.Text.RegularExpressions;
using Rattlejar.Engine;

namespace Rattlejar.Tests.Smoke;

/// <summary>The game in a real window keeps its glyph atlas on pages of one channel (a quarter of an RGBA page's
/// memory, which a software rasteriser holds in the process) that start short and grow as glyphs come, and the title's
/// text still draws: from a page that has grown to its full height (its glyphs kept where they were) beside pages made
/// when it overflowed, exactly as before.</summary>
public class MemorySmokeTests
{
    [SkippableFact]
    public void The_titles_text_draws_from_glyph_pages_of_one_channel_that_grow_and_overflow()
    {
        var result = WindowSession.Run(TimeSpan.FromMinutes(2), "--smoke-memory");

        Assert.True(result.ExitCode == 0, "Memory smoke session failed:\n" + result.Output);
        var counts = Regex.Matches(result.Output, @"Smoke memory: glyph pages one-channel (\d+) rgba (\d+)");
        Assert.True(counts.Count == 2, "No glyph page counts before and after the pages grew:\n" + result.Output);
        var atTitle = int.Parse(counts[0].Groups[1].Value);
        Assert.True(atTitle >= 1, "The title's text made no single-channel glyph page:\n" + result.Output);
        Assert.True(int.Parse(counts[1].Groups[1].Value) > atTitle, "No page was made when a page overflowed:\n" + result.Output);
        Assert.True(counts[0].Groups[2].Value == "0" && counts[1].Groups[2].Value == "0", "A glyph page was made in RGBA:\n" + result.Output);

        var before = Regex.Match(result.Output, @"Smoke memory: pages rows ([\d ]+)");
        Assert.True(before.Success, "No page rows at the title:\n" + result.Output);
        Assert.All(before.Groups[1].Value.Trim().Split(' '), r => Assert.True(int.Parse(r) < 2048, "A page started at its full height:\n" + result.Output));
        var grown = Regex.Match(result.Output, @"Smoke memory: grown (\d+) times, pages rows ([\d ]+), kept rows (\w+)");
        Assert.True(grown.Success, "The pages did not grow:\n" + result.Output);
        Assert.True(int.Parse(grown.Groups[1].Value) > 0, "No page grew:\n" + result.Output);
        Assert.Contains("2048", grown.Groups[2].Value.Split(' '));
        Assert.True(grown.Groups[3].Value == "same", "Glyphs on a page changed as it grew:\n" + result.Output);

        var shot = Path.Combine(result.ScreenshotDir, "memory-title.png");
        var after = Path.Combine(result.ScreenshotDir, "memory-title-grown.png");
        Assert.True(File.Exists(shot) && File.Exists(after), "No memory-title.png or memory-title-grown.png:\n" + result.Output);
        Assert.True(WindowSession.DistinctColours(shot) > 100, "memory-title.png looks blank");
        // The logo's and the tagline's text (the top of the screen) and the version line (its foot) stand still; the
        // toys, bombs and the play button between them move.
        Assert.Equal(0, DifferingPixels(shot, after, 0, 230));
        Assert.Equal(0, DifferingPixels(shot, after, 830, 960));
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        File.Copy(shot, Path.Combine(target, "memory-title.png"), true);
        File.Copy(after, Path.Combine(target, "memory-title-grown.png"), true);
    }

    /// <summary>Pixels of rows [<paramref name="fromRow"/>, <paramref name="toRow"/>) that differ between two
    /// screenshots of the game's 540×960 window.</summary>
    private static int DifferingPixels(string a, string b, int fromRow, int toRow)
    {
        var x = Texture.Decode(File.ReadAllBytes(a)) ?? throw new InvalidDataException("Does not decode: " + a);
        var y = Texture.Decode(File.ReadAllBytes(b)) ?? throw new InvalidDataException("Does not decode: " + b);
        Assert.True(x.Width == y.Width && x.Height == y.Height, "The screenshots differ in size");
        Assert.True(x.Height >= toRow, "The screenshot is shorter than the window");
        var n = 0;
        for (var i = fromRow * x.Width * 4; i < toRow * x.Width * 4; i += 4)
            if (x.Pixels[i] != y.Pixels[i] || x.Pixels[i + 1] != y.Pixels[i + 1] || x.Pixels[i + 2] != y.Pixels[i + 2]) n++;
        return n;
    }
}

namespace Rattlejar.Tests.Smoke;

public class WindowSmokeTests
{
    [SkippableFact]
    public void Game_opens_a_window_and_draws_a_frame_that_is_not_blank()
    {
        var result = WindowSession.Run(TimeSpan.FromMinutes(2));

        Assert.True(result.ExitCode == 0, "Smoke session failed:\n" + result.Output);
        var shot = Path.Combine(result.ScreenshotDir, "init.png");
        Assert.True(File.Exists(shot), "No screenshot:\n" + result.Output);
        // A blank frame has one colour; the backdrop gradient and the title text give many.
        Assert.True(WindowSession.DistinctColours(shot) > 20, "Screenshot looks blank");
        KeepArtifacts(result.ScreenshotDir);
    }

    /// <summary>Copies the screenshots to SMOKE_ARTIFACTS (set by CI) so they are kept with the run.</summary>
    private static void KeepArtifacts(string dir)
    {
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(target, Path.GetFileName(f)), true);
    }
}

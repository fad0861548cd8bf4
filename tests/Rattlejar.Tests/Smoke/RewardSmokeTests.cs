namespace Rattlejar.Tests.Smoke;

public class RewardSmokeTests
{
    /// <summary>
    /// The rewards in the window: the timed-gift button's countdown closed with Escape, a due gift claimed, opened and
    /// collected into the hub's slots and closed with OK, then the pre-game bonus video of the desktop's stand-in ad
    /// service played to its end, closed with its button and paid.
    /// </summary>
    [SkippableFact]
    public void A_timed_gift_is_claimed_and_the_bonus_video_pays_in_the_window()
    {
        var outDir = Path.Combine(Path.GetTempPath(), "rattlejar-rewards-smoke-" + Guid.NewGuid().ToString("N"));
        var run = WindowSession.RunFlag(TimeSpan.FromMinutes(2), "--smoke-rewards", outDir, Path.Combine(outDir, "data"));
        Assert.True(run.ExitCode == 0, "Rewards session failed:\n" + run.Output);
        foreach (var line in new[] { "Smoke rewards: countdown closed with Escape", "Smoke rewards: gift claimed and collected", "Smoke rewards: bonus video watched and paid", "Smoke rewards: done" })
            Assert.Contains(line, run.Output);

        foreach (var name in new[] { "rewards-countdown.png", "rewards-box.png", "rewards-open.png", "rewards-flying.png", "rewards-ad.png", "rewards-ad-done.png", "rewards-ad-paid.png" })
        {
            var shot = Path.Combine(outDir, name);
            Assert.True(File.Exists(shot), "No " + name + ":\n" + run.Output);
            Assert.True(WindowSession.DistinctColours(shot) > 100, name + " looks blank");
            Assert.Equal(0, WindowSession.BlackRows(shot));
        }
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(outDir, "*.png")) File.Copy(f, Path.Combine(target, Path.GetFileName(f)), true);
    }
}

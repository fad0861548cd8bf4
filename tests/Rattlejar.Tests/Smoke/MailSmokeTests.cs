namespace Rattlejar.Tests.Smoke;

public class MailSmokeTests
{
    /// <summary>
    /// The mailbox in the window: the badge, the mailbox with a letter of each kind, a random letter read and claimed,
    /// Bosun's letter claimed, the daily scratch card rubbed under the pointer, uncovered and claimed, and Escape out.
    /// </summary>
    [SkippableFact]
    public void The_mailbox_shows_each_kind_of_letter_and_a_letter_is_claimed_and_a_scratch_card_scratched_in_the_window()
    {
        var outDir = Path.Combine(Path.GetTempPath(), "rattlejar-mail-smoke-" + Guid.NewGuid().ToString("N"));
        var run = WindowSession.RunFlag(TimeSpan.FromMinutes(2), "--smoke-mail", outDir, Path.Combine(outDir, "data"));
        Assert.True(run.ExitCode == 0, "Mail session failed:\n" + run.Output);
        foreach (var line in new[] { "Smoke mail: mailbox with 4 letters", "Smoke mail: random letter read and claimed", "Smoke mail: Bosun letter claimed, the next one came", "Smoke mail: free card claimed", "Smoke mail: done" })
            Assert.Contains(line, run.Output);

        foreach (var name in new[] { "mail-hub.png", "mail-box.png", "mail-letter.png", "mail-bosun.png", "mail-scratch.png", "mail-scratching.png", "mail-scratched.png", "mail-ad-offer.png" })
        {
            var shot = Path.Combine(outDir, name);
            Assert.True(File.Exists(shot), "No " + name + ":\n" + run.Output);
            Assert.True(WindowSession.DistinctColours(shot) > 100, name + " looks blank");
        }
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(outDir, "*.png")) File.Copy(f, Path.Combine(target, Path.GetFileName(f)), true);
    }
}

namespace Rattlejar.Tests.Smoke;

public class CharacterSmokeTests
{
    /// <summary>
    /// The prize machine and character selection in the window: a pull from each machine with its capsule, the card of a
    /// new character and of a duplicate, the odds, a character chosen from the card, character selection sorted by
    /// rank, another character chosen there, and a round that plays it.
    /// </summary>
    [SkippableFact]
    public void Pulls_reveal_new_and_duplicate_characters_and_the_chosen_one_plays_the_next_round()
    {
        var outDir = Path.Combine(Path.GetTempPath(), "rattlejar-characters-smoke-" + Guid.NewGuid().ToString("N"));
        var dataDir = Path.Combine(outDir, "data");
        var run = WindowSession.RunFlag(TimeSpan.FromMinutes(3), "--smoke-characters", outDir, dataDir);
        Assert.True(run.ExitCode == 0, "Character session failed:\n" + run.Output);
        foreach (var line in new[] { "Smoke characters: new character", "Smoke characters: duplicate", "from the premium card", "in character selection", "Smoke characters: the round plays" })
            Assert.Contains(line, run.Output);
        foreach (var name in new[] { "characters-couch.png", "machine-trash.png", "capsule.png", "reveal-new.png", "reveal-dupe.png", "machine-premium.png",
                     "odds.png", "charselect.png", "sort.png", "charselect-rank.png", "charselect-chosen.png", "characters-round.png" })
        {
            var shot = Path.Combine(outDir, name);
            Assert.True(File.Exists(shot), "No " + name + ":\n" + run.Output);
            Assert.True(WindowSession.DistinctColours(shot) > 100, name + " looks blank");
            Assert.Equal(0, WindowSession.BlackRows(shot));
        }
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(outDir, "*.png")) File.Copy(f, Path.Combine(target, "characters-" + Path.GetFileName(f)), true);
    }
}

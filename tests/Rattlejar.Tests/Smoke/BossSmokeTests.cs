namespace Rattlejar.Tests.Smoke;

public class BossSmokeTests
{
    /// <summary>
    /// Boss rounds in the window, each from the hub through the weekend event's level: the offer, a fight won by
    /// connections of the boss's toys (the boss fires its special on the way) with the reward popup's capsule and
    /// reveal, a round declined with Escape and lost at time-up with the failure popup, and a win bought through the
    /// test store. Each popup leads on to the results and the hub.
    /// </summary>
    [SkippableFact]
    public void Boss_rounds_are_fought_won_lost_and_bought_and_each_ends_in_its_popup_and_the_results()
    {
        var outDir = Path.Combine(Path.GetTempPath(), "rattlejar-boss-smoke-" + Guid.NewGuid().ToString("N"));
        var run = WindowSession.RunFlag(TimeSpan.FromMinutes(3), "--smoke-boss", outDir, Path.Combine(outDir, "data"));
        Assert.True(run.ExitCode == 0, "Boss session failed:\n" + run.Output);
        foreach (var line in new[] { "Smoke boss: the offer of Plumtoe_PlumBoss", "Smoke boss: the boss fired its special", "Smoke boss: the boss died",
                     "Smoke boss: won SawChamber_Spark and plays as it", "Smoke boss: the boss survived", "Smoke boss: bought the win for", "Smoke boss: done" })
            Assert.Contains(line, run.Output);
        foreach (var name in new[] { "boss-offer.png", "boss-fire.png", "boss-reward.png", "boss-reveal.png", "boss-win-results.png", "boss-lose.png", "boss-lose-results.png", "boss-bought.png" })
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

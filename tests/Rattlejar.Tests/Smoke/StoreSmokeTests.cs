namespace Rattlejar.Tests.Smoke;

public class StoreSmokeTests
{
    /// <summary>
    /// The store in the window on a new save: out of lives the lives popup opens from Play, a watched video gives two lives, its offer is bought with
    /// a premium currency, its Shop button opens the shop, a pack goes through the test store's confirmation, gems are
    /// traded for coins, the spending limit opens, and Escape walks back to the couch.
    /// </summary>
    [SkippableFact]
    public void The_store_sells_lives_packs_and_coins_and_every_screen_has_a_way_out()
    {
        var outDir = Path.Combine(Path.GetTempPath(), "rattlejar-store-smoke-" + Guid.NewGuid().ToString("N"));
        var run = WindowSession.RunFlag(TimeSpan.FromMinutes(2), "--smoke-store", outDir, Path.Combine(outDir, "data"));
        Assert.True(run.ExitCode == 0, "Store session failed:\n" + run.Output);
        foreach (var line in new[] { "Smoke store: watched an ad for 2 lives", "Smoke store: bought", "Smoke store: bought the heart refill through the test store", "Smoke store: traded 3 gems for 30 coins", "Smoke store: the gem bar stands at", "Smoke store: done" })
            Assert.Contains(line, run.Output);
        foreach (var name in new[] { "lives.png", "lives-ad.png", "lives-bought.png", "shop-deals.png", "confirm.png", "shop-coins.png", "limit.png" })
        {
            var shot = Path.Combine(outDir, name);
            Assert.True(File.Exists(shot), "No " + name + ":\n" + run.Output);
            Assert.True(WindowSession.DistinctColours(shot) > 100, name + " looks blank");
            Assert.Equal(0, WindowSession.BlackRows(shot));
        }
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (string.IsNullOrEmpty(target)) return;
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(outDir, "*.png")) File.Copy(f, Path.Combine(target, "store-" + Path.GetFileName(f)), true);
    }
}

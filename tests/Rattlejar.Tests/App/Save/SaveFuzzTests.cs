/*
 * Passes the populated record and a fixed seed to SaveFuzz.Run on one SaveHost, then checks the
 * tallies it returns: no failures, and enough damage for that result to mean something.
 */
using Rattlejar.App.Save;
using Xunit.Abstractions;

namespace Rattlejar.Tests.App.Save;

/// <summary>Three thousand seeded damaged records (see <see cref="SaveFuzz"/>); the bench's "save-fuzz" runs more.</summary>
public sealed class SaveFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void Damaged_records_load_reset_only_their_feature_and_the_next_save_is_valid()
    {
        using var h = new SaveHost();
        var report = SaveFuzz.Run(h, SaveRecords.Populated, seed: 20261227, count: 3000);

        // Written ahead of the asserts, so the tallies are still in the output when one of them
        // fails.
        output.WriteLine($"{report.Cases} cases: {report.Crashes} crashes, {report.FullResets} full resets, {report.FeatureResets} feature resets, " +
                         $"{report.FeaturesKept} untouched features kept, {report.LostFeatures} lost, {report.OutOfRange} out of range, {report.BadNextSaves} bad next saves");
        Assert.True(report.Failed == 0, string.Join("\n", report.Failures));
        // These floors keep zero failures from passing on a run that barely damaged anything.
        Assert.All(report.ByDamage, n => Assert.True(n > 200));
        Assert.True(report.FeatureResets > 1000 && report.FeaturesKept > 10_000, "the damage did not reach the features");
    }
}

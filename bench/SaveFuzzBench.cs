using System.Diagnostics;
using System.Globalization;
using Rattlejar.Tests.App.Save;

namespace Rattlejar.Bench;

/// <summary>
/// "save-fuzz [N] [SEED]": N damaged save records (default 50,000) from the test suite's seeded generator, each
/// loaded on a fresh start, checked, saved and loaded again. Prints the counts; exits 1 when any case failed.
/// Anchor: the same number of loads and saves of the undamaged record, in the same run.
/// </summary>
public static class SaveFuzzBench
{
    public static int Run(string[] args)
    {
        var count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 50_000;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20261227;
        using var h = new SaveHost();

        var watch = Stopwatch.StartNew();
        var report = SaveFuzz.Run(h, SaveRecords.Populated, seed, count);
        var fuzzSeconds = watch.Elapsed.TotalSeconds;

        // The anchor: the undamaged record through the same steps (store, start, load, save, start, load).
        var anchorCases = Math.Min(count, 5_000);
        watch.Restart();
        for (var i = 0; i < anchorCases; i++)
        {
            h.Restart();
            SaveHost.Store(SaveRecords.Populated);
            h.Restart();
            Rattlejar.App.Save.PlayerProgressController.LoadPlayerProgress();
            Rattlejar.App.Save.PlayerProgressController.SavePlayerProgress();
            h.Restart();
            Rattlejar.App.Save.PlayerProgressController.LoadPlayerProgress();
        }
        var anchorSeconds = watch.Elapsed.TotalSeconds;

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"fuzz_seed: {seed}");
        Console.WriteLine($"fuzz_cases: {report.Cases}");
        foreach (var d in Enum.GetValues<SaveFuzz.Damage>()) Console.WriteLine($"fuzz_cases_{d}: {report.ByDamage[(int)d]}");
        Console.WriteLine($"fuzz_crashes: {report.Crashes}");
        Console.WriteLine($"fuzz_full_resets: {report.FullResets}");
        Console.WriteLine($"fuzz_feature_resets: {report.FeatureResets}");
        Console.WriteLine($"fuzz_untouched_features_kept: {report.FeaturesKept}");
        Console.WriteLine($"fuzz_untouched_features_lost: {report.LostFeatures}");
        Console.WriteLine($"fuzz_out_of_range: {report.OutOfRange}");
        Console.WriteLine($"fuzz_bad_next_saves: {report.BadNextSaves}");
        Console.WriteLine(string.Create(inv, $"fuzz_ms_per_case: {fuzzSeconds * 1000 / Math.Max(1, report.Cases):F3}"));
        Console.WriteLine(string.Create(inv, $"anchor_ms_per_clean_case: {anchorSeconds * 1000 / Math.Max(1, anchorCases):F3}"));
        foreach (var f in report.Failures) Console.WriteLine("failure: " + f);
        return report.Failed == 0 ? 0 : 1;
    }
}

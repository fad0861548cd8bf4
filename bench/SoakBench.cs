using System.Diagnostics;
using System.Globalization;
using Rattlejar.Tests.Soak;

namespace Rattlejar.Bench;

/// <summary>
/// "soak [N] [SEED] [timeup|pause-exit|last-chance]": the soak bot plays N whole rounds (default 100) through the real
/// flow on the headless host and prints what it met. "timeup" (the default) plays every round until its clock runs out
/// and follows the end of the round back to the hub by input; "pause-exit" leaves each round by the pause menu's Exit a
/// few seconds before the end; "last-chance" ends each round with the last chance on offer and presses its video,
/// which the ad door answers in turn (completes, skipped, fails, never reports, reports after the give-up).
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1234;
        var ending = args.Length > 2 ? args[2] switch
        {
            "pause-exit" => SoakBot.Ending.PauseExit,
            "last-chance" => SoakBot.Ending.LastChanceVideo,
            _ => SoakBot.Ending.TimeUp,
        } : SoakBot.Ending.TimeUp;
        var watch = Stopwatch.StartNew();
        var report = SoakBot.Run(rounds, seed, ending, line => Console.Error.WriteLine(line));
        var seconds = watch.Elapsed.TotalSeconds;

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"soak_ending: {ending switch { SoakBot.Ending.PauseExit => "pause-exit", SoakBot.Ending.LastChanceVideo => "last-chance", _ => "timeup" }}");
        Console.WriteLine($"soak_rounds: {report.Rounds}");
        foreach (var (type, n) in report.RoundsByType.OrderBy(p => p.Key)) Console.WriteLine($"soak_rounds_{type.ToString().ToLowerInvariant()}: {n}");
        Console.WriteLine($"soak_exceptions: {report.Exceptions + report.ErrorsLogged}");
        Console.WriteLine($"soak_exceptions_thrown_or_logged: {report.Exceptions}");
        Console.WriteLine($"soak_errors_logged: {report.ErrorsLogged}");
        Console.WriteLine($"soak_stuck_rounds: {report.StuckRounds}");
        Console.WriteLine($"soak_live_objects_first: {report.LiveObjectsFirst}");
        Console.WriteLine($"soak_live_objects_last: {report.LiveObjectsLast}");
        Console.WriteLine(string.Create(inv, $"soak_heap_growth_pct: {report.HeapGrowthPercent:F2}"));
        Console.WriteLine($"soak_heap_bytes_round10: {report.HeapAtRound10}");
        Console.WriteLine($"soak_heap_bytes_last: {report.HeapLast}");
        Console.WriteLine($"soak_save_chars_first: {report.SaveCharsFirst}");
        Console.WriteLine($"soak_save_chars_last: {report.SaveCharsLast}");
        Console.WriteLine($"soak_presses: {report.Presses}");
        Console.WriteLine($"soak_bomb_taps: {report.BombTaps}");
        Console.WriteLine($"soak_special_taps: {report.SpecialTaps}");
        Console.WriteLine($"soak_fan_presses: {report.FanPresses}");
        Console.WriteLine($"soak_pauses: {report.Pauses}");
        Console.WriteLine($"soak_waits_for_lives: {report.WaitsForLives}");
        Console.WriteLine($"soak_last_chances: {report.LastChances}");
        Console.WriteLine($"soak_last_chance_videos: {report.LastChanceVideos}");
        Console.WriteLine($"soak_frames: {report.Frames}");
        Console.WriteLine(string.Create(inv, $"soak_wall_seconds: {seconds:F1}"));
        Console.WriteLine(string.Create(inv, $"soak_ms_per_frame: {seconds * 1000 / Math.Max(1, report.Frames):F3}"));
        Console.WriteLine($"soak_growing_roots: {report.GrowingRoots.Count}");
        Console.WriteLine($"soak_rounds_with_new_roots: {report.RoundsWithNewRoots}");
        foreach (var c in report.LiveObjectChanges) Console.WriteLine("hub objects changed: " + c);
        foreach (var g in report.GrowingRoots) Console.WriteLine("growing: " + g);
        foreach (var p in report.Problems) Console.WriteLine("problem: " + p);
        return report.Exceptions + report.ErrorsLogged + report.StuckRounds + report.GrowingRoots.Count == 0 && report.Rounds == rounds ? 0 : 1;
    }
}

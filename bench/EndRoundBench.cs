using Stopwatch = System.Diagnostics.Stopwatch;
using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.Engine;
using Rattlejar.Round;
using static Rattlejar.Bench.BenchStats;

namespace Rattlejar.Bench;

/// <summary>
/// The end of a plain round on the headless host (no last chance, no final bonus, a new player's roster): the game
/// clock from time-up to the results screen fully in and to Next allowed, with the sum of the fixed waits of the way there as
/// its anchor; and the cost of a frame of the results screen (during the tally and once complete) beside a frame of
/// the same round in play, with the bytes each allocates.
/// </summary>
public static class EndRoundBench
{
    private const int Frames = 300;

    public static int Run()
    {
        var shown = new List<double>();
        var next = new List<double>();
        var play = new List<double>();
        var tally = new List<double>();
        var done = new List<double>();
        long playBytes = 0, tallyBytes = 0, doneBytes = 0;
        for (var seed = 1; seed <= 5; seed++)
        {
            var options = GameSetup.CreateOptions();
            options.Seed = seed;
            using var host = new HeadlessHost(options);
            LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.SubsystemRegistration);
            PlayerProgressController.LoadPlayerProgress();
            RoundExits.ReturnToHubFromGame = _ => { };
            SceneManager.LoadSceneAsync(RoundExits.GAME_SCENE_NAME);
            var gm = GameManager.Instance!;
            gm.StartGame(RoundData.FtueRound);
            host.StepUntil(() => GameManager.IsInGame);
            var container = gm.toyContainer!;
            host.Step(60);
            host.StepUntil(() => container.allToys.TrueForAll(t => !t.RigidBody.IsAwake), 1800);
            gm.ScoreExtra(4200, false);
            host.Step(60);
            play.AddRange(TimeFrames(host, Frames, out var b));
            playBytes += b;

            var end = gm.endSequence!;
            var results = end.resultsUI!.scoreResultsScreen!;
            gm.CurrentRound!.ElapsedTime = gm.CurrentRound.RoundData.time - 1.2f;
            host.StepUntil(() => gm.Phase == GameManager.RoundPhase.GameOver, 120);
            var timeUp = WallClock.Now;
            host.StepUntil(() => end.resultsUI.animator!.IsAnimatedIn, 600);
            shown.Add(WallClock.Now - timeUp);
            host.Step(2);
            tally.AddRange(TimeFrames(host, 60, out b));
            tallyBytes += b;
            host.StepUntil(() => results.HasCompletedScore, 1200);
            next.Add(WallClock.Now - timeUp);
            host.Step(30);
            done.AddRange(TimeFrames(host, Frames, out b));
            doneBytes += b;
        }
        // The waits the rules fix: time-up banner, outro, the screen's intro; then the tally, the pause before the
        // bars, and one bar wait for the player and each of the four other kinds.
        var toShown = GameEndSequence.TIME_UP_WAIT + GameEndSequence.BEFORE_OUTRO_WAIT + GameEndSequence.AFTER_OUTRO_WAIT
                      + Content.Animation.ShowHideAnimations.POP_IN_TIME;
        var toNext = toShown + 1.4 + ScoreResultsScreen.BEFORE_XP_WAIT + 5 * ScoreResultsScreen.XP_WAIT;
        Print("rounds", shown.Count);
        Print("time_up_to_results_in_s", shown.Average());
        Print("fixed_waits_to_results_in_s", toShown);
        Print("time_up_to_next_allowed_s", next.Average());
        Print("fixed_waits_to_next_allowed_s", toNext);
        Print("round_frame_mean_ms", play.Average());
        Print("results_tally_frame_mean_ms", tally.Average());
        Print("results_complete_frame_mean_ms", done.Average());
        Print("round_alloc_bytes_per_frame", playBytes / (double)play.Count);
        Print("results_tally_alloc_bytes_per_frame", tallyBytes / (double)tally.Count);
        Print("results_complete_alloc_bytes_per_frame", doneBytes / (double)done.Count);
        return 0;
    }

    private static List<double> TimeFrames(HeadlessHost host, int frames, out long bytes)
    {
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step(1);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return times;
    }
}

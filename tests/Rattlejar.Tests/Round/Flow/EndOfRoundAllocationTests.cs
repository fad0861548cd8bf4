using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>The end of a round allocates nothing per frame once each of its screens is shown: the time-up banner,
/// the last-chance offer, the results while the score is tallied and once complete, and a level-up popup.</summary>
public sealed class EndOfRoundAllocationTests
{
    private static long Measure(Action frame, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_end_sequence_and_the_results_allocate_nothing_per_frame_and_the_probe_sees_an_allocation()
    {
        using var rh = new RoundHost();
        PlayerProgressController.LoadPlayerProgress();
        RoundExits.ReturnToHubFromGame = _ => { };
        PlayerScores.ScoreState.SetWeeklyHighScore(1000, PlayerScores.CurrentScoreWeek);
        CharactersState().GetProgressForToy(PlayerCharactersController.START_TOY)!.xpEarnedInLevel = 100;
        rh.StartRoundPlaying();
        Assert.True(rh.SettleBoard());
        var gm = rh.Gm;
        var end = gm.endSequence!;
        gm.ScoreExtra(950, false);
        // The last 1.2 s run out on the clock, so the stopwatch's last warning flash (0.5 s) is over by time-up.
        gm.CurrentRound!.ElapsedTime = gm.CurrentRound.RoundData.time - 1.2f;
        Assert.True(rh.Host.StepUntil(() => end.timeUpParent!.ActiveSelf, 120));
        rh.Host.Step(3);
        var step = () => rh.Host.Step(1);
        Assert.Equal(0, Measure(step, 30));   // the banner holds (0.7 s)

        var offer = end.lastChanceScreen!;
        Assert.True(rh.Host.StepUntil(() => offer.animator!.IsAnimatedIn, 120));
        rh.Host.Step(60);   // past the end of the stopwatch's time-up shake (1.6 s after time-up)
        Assert.Equal(0, Measure(step, 300));   // the offer waits for the player
        offer.OnNoThanksButtonPressed();

        var results = end.resultsUI!.scoreResultsScreen!;
        Assert.True(rh.Host.StepUntil(() => end.resultsUI.animator!.IsAnimatedIn, 600));
        rh.Host.Step(3);
        Assert.Equal(0, Measure(step, 60));   // the score tally (1.4 s)

        Assert.True(rh.Host.StepUntil(() => LevelUpPopup.Instance is { } p && p.animator!.IsAnimatedIn, 600));
        rh.Host.Step(45);   // its bar has filled
        Assert.Equal(0, Measure(step, 200));   // the level-up popup waits for its close
        LevelUpPopup.Instance!.OnCloseButtonPressed();

        Assert.True(rh.Host.StepUntil(() => results.HasCompletedScore, 900));
        rh.Host.Step(60);
        Assert.Equal(0, Measure(step, 300));   // the complete result waits for Next

        var control = Measure(() =>
        {
            rh.Host.Step(1);
            GC.KeepAlive(new int[4]);
        }, 10);
        Assert.True(control >= 10 * 32, "the probe does not see allocations");
    }

    private static PlayerCharactersController.State CharactersState() => PlayerCharactersController.CharactersState;
}

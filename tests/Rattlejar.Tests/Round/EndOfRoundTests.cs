using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Round;
using static Rattlejar.Economy.PlayerCharactersController;

namespace Rattlejar.Tests.Round;

/// <summary>The end of a timed round on the virtual clock: time-up, the last chance, the final bonus, the recording
/// and the results screen with its experience and level-ups, up to the return to the hub.</summary>
public sealed class EndOfRoundTests : IDisposable
{
    private readonly RoundHost _rh;
    private readonly List<GameManager.PostGameScreen> _returns = new();

    public EndOfRoundTests()
    {
        _rh = new RoundHost();
        PlayerProgressController.LoadPlayerProgress();   // a new player: owns Neonrun_Barton
        RoundExits.ReturnToHubFromGame = _returns.Add;
    }

    public void Dispose() => _rh.Dispose();

    private GameManager Gm => _rh.Gm;
    private GameEndSequence End => Gm.endSequence!;
    private ScoreResultsScreen Results => End.resultsUI!.scoreResultsScreen!;

    /// <summary>Plays a plain round of the tutorial's kinds and runs its clock out.</summary>
    private void PlayToTimeUp(int score = 1200)
    {
        _rh.StartRoundPlaying();
        Gm.ScoreExtra(score, false);
        Gm.CurrentRound!.ElapsedTime = Gm.CurrentRound.RoundData.time - 0.02f;
        Assert.True(_rh.Host.StepUntil(() => Gm.Phase == GameManager.RoundPhase.GameOver, 10));
    }

    private bool StepUntilResultsComplete(int frames = 1200) => _rh.Host.StepUntil(() => Results.HasCompletedScore, frames);

    private void CloseLevelUps()
    {
        while (LevelUpPopup.QueuedCount > 0)
        {
            Assert.True(_rh.Host.StepUntil(() => LevelUpPopup.Instance is { } p && p.animator!.IsAnimatedIn, 300));
            LevelUpPopup.Instance!.OnCloseButtonPressed();
            _rh.Host.Step(30);
        }
    }

    [Fact]
    public void A_plain_round_runs_from_time_up_to_the_results_and_back_to_the_hub()
    {
        PlayToTimeUp(1200);
        var timeUp = WallClock.Now;
        Assert.True(_rh.Host.StepUntil(() => End.timeUpParent!.ActiveSelf, 5));
        Assert.True(StepUntilResultsComplete());
        var toResults = WallClock.Now - timeUp;
        _rh.Log.Clear();

        var summary = End.RecordedSummary!.Value;
        Assert.True(summary.isHighScore);   // the first score of the week
        Assert.True(summary.showScore);
        Assert.Equal(1200, Results.displayedScore);
        Assert.Equal(1200, PlayerScores.WeeklyHighScore);
        Assert.Equal(50, CharactersState.GetProgressForToy(START_TOY)!.xpEarnedInLevel);
        Assert.True(Results.nextButton!.ActiveSelf);
        Assert.InRange(toResults, 4.0, 8.0);

        End.resultsUI!.Close();
        Assert.True(_rh.Host.StepUntil(() => _returns.Count > 0, 120));
        Assert.Equal(default, Assert.Single(_returns));
    }
}

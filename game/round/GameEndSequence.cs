namespace Rattlejar.Round;

/// <summary>
/// The end of a round (<c>GameManager.endSequence</c>). This holds the quit from the pause menu; the time-up
/// sequence (time-up banner, last chance, final bonus, recording and results) and the boss endings come with the
/// end-of-round work: until then time-up leaves the round over, with every toy showing dead eyes.
/// </summary>
public sealed class GameEndSequence : Component
{
    /// <summary>The round clock ran out (the round is already <see cref="GameManager.RoundPhase.GameOver"/>).</summary>
    public void DoTimeUpSequence()
    {
        Log.Info("Time up");
        // A valid held connection still counts; anything smaller is dropped.
        GameManager.Instance?.input?.CancelTouch();
    }

    /// <summary>The boss was beaten.</summary>
    public void DoBossKilledSequence()
    {
        Log.Info("Boss killed");
        GameManager.Instance?.input?.CancelTouch();
    }

    /// <summary>A last chance was taken: the time-up banner goes and the clock display is armed again.</summary>
    public void DoContinueFromTimeupSequence() => GameManager.Instance?.uiController?.stopwatch?.Reset();

    /// <summary>
    /// Quit from the pause menu: analytics "LevelQuit", an event level counts as lost, the pooled toys go and the
    /// round returns to the hub with what the round type shows there. Submits no score, gives no experience, saves nothing.
    /// </summary>
    public void QuitGame()
    {
        var round = GameManager.Instance?.CurrentRound;
        RoundServices.AnalyticsEvent("LevelQuit", 0);
        var info = new GameManager.PostGameScreen();
        if (round is not null)
        {
            switch (round.RoundData.roundType)
            {
                case RoundData.RoundType.Plain: break;
                case RoundData.RoundType.Event:
                case RoundData.RoundType.Boss:
                    LiveOps.EventControl.FailCurrentEventMission();
                    info.showEventMap = true;
                    break;
                case RoundData.RoundType.Daily: info.showDaily = true; break;
                default: throw new InvalidProgramException("Unknown game round type");
            }
        }
        ToySpawner.UnloadPools();
        RoundExits.ReturnToHubFromGame(info);
    }
}

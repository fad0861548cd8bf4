using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// The boss-round controller of the game scene (<c>GameManager.boss</c>). Boss rounds are not in the game yet:
/// <see cref="Init"/> only notes the round, and the boss's health meter is where boss toys would fly.
/// </summary>
public sealed class BossBoss : Component
{
    /// <summary>The boss's health meter; cleared boss toys fly to its world position.</summary>
    public Transform? bossHealthMeter;

    /// <summary>At the start of a boss round: hit points, boss figure and the buy-the-win offer (to come).</summary>
    public void Init(GameRound round) => Log.Info("Boss round for " + round.RoundData.bossToyId);

    /// <summary>Arrival of a boss toy that flew to the boss (to come).</summary>
    public void AddClearedBossToy() { }

    /// <summary>The boss survived the round (its figure's won look, to come).</summary>
    public void ShowBossWon() { }

    /// <summary>The boss died (its figure's death, to come).</summary>
    public void ShowDeadBoss() { }

    /// <summary>A boss round lost: the failure popup (to come), then the result.</summary>
    public void DoBossFailed(ScoreResultsScreen.GameScoreSummary scoreSummary) =>
        GameManager.Instance?.endSequence?.ContinueFromBossRewardPopup(scoreSummary);

    /// <summary>A boss beaten: the event reward and its popup (to come), then the result.</summary>
    public void DoBossReward(ScoreResultsScreen.GameScoreSummary scoreSummary) =>
        GameManager.Instance?.endSequence?.ContinueFromBossRewardPopup(scoreSummary);
}

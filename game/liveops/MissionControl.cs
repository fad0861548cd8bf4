using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>
/// The missions' progress hooks that gameplay calls, and the missions a round may track. Until the missions feature
/// is built the hooks count nothing and there is no task or Bosun mission; an event or boss round still gets the
/// goal-only level mission it asks for. Main thread only; nothing here saves.
/// </summary>
public static class MissionControl
{
    /// <summary>The current task mission, or none.</summary>
    public static Mission? CurrentActiveMission => null;

    /// <summary>The current mission of the mascot's letters, or none.</summary>
    public static Mission? BosunMission => null;

    /// <summary>The mission of the event level or boss round being played, or none.</summary>
    public static Mission? CurrentEventLevelMission { get; set; }

    /// <summary>Makes a goal-only mission (no reward, no expiry, progress 0), stores it as the level mission and returns it.</summary>
    public static Mission StartTrackingLevelMission(Mission.GoalType goal, int quantity)
    {
        var mission = new Mission(new Mission.Target(goal, quantity));
        CurrentEventLevelMission = mission;
        return mission;
    }

    /// <summary>A regular round started (not the tutorial).</summary>
    public static void OnRoundStarted(GameRound round) { }

    /// <summary>An amount was credited to the score (a bonus lock-in included).</summary>
    public static void OnScoreEarned(int scoreAdded) { }

    /// <summary>Fever started.</summary>
    public static void OnFeverStart() { }

    /// <summary>One toy was cleared by a match.</summary>
    public static void OnToyCleared() { }

    /// <summary>A player connection of <paramref name="matchSize"/> nodes was completed (after its completion finished).</summary>
    public static void OnMatchMade(int matchSize) { }

    /// <summary>A bomb went off; <paramref name="numOtherBombsTriggered"/> more bombs were set off by its blast.</summary>
    public static void OnBombExplode(int numOtherBombsTriggered) { }

    /// <summary>A last chance was taken.</summary>
    public static void OnLastChanceUsed() { }

    /// <summary>The player fired the character's special from the meter.</summary>
    public static void OnSpecialFired() { }

    /// <summary>The final bonus of a round played (bombs left on the board, or a full special meter);
    /// <paramref name="isFiringSpecial"/>: the special fired in it.</summary>
    public static void OnFinalBonusTriggered(bool isFiringSpecial) { }

    /// <summary>Progress towards every held mission of the goal (a character's level-up counts here).</summary>
    public static void AddMissionProgress(Mission.GoalType goal, int amount) { }

    [ProcessReset]
    private static void ResetForNewProcess() => CurrentEventLevelMission = null;

    /// <summary>
    /// The wallet credited <paramref name="amount"/> (above 0) of <paramref name="currency"/>, through either of its credit
    /// operations, in a round or outside one. Debits don't come here.
    /// </summary>
    public static void OnCurrencyEarned(Rattlejar.Economy.CurrencyType currency, int amount)
    {
    }
}

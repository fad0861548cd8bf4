using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>
/// The missions and their progress hooks. Three missions can be held at once: the task mission (a random goal with
/// a currency reward, a new one no sooner than a day after the last claim), the Bosun mission of the mascot's letter
/// chain, and the level mission of the weekend-event round being played (never saved). Gameplay and the economy call
/// the hooks whenever something countable happens, and every held mission whose goal matches advances, inside a round
/// or outside one, whichever mission the round tracks.
/// <para>The task and Bosun missions are saved under "missions" (<see cref="ProgressSaver"/>). Nothing here saves:
/// callers save the record when they need to. Main thread only.</para>
/// </summary>
public static class MissionControl
{
    /// <summary>The kind of a mission, recorded only by a mission made with an expiry.</summary>
    public enum MissionType
    {
        TaskCard = 0,
        BosunMail = 1,
        LevelMission = 2,
    }

    /// <summary>How long after the last claim a new task mission may be drawn (strictly more than this).</summary>
    public static readonly TimeSpan TaskCooldown = TimeSpan.FromDays(1);

    /// <summary>
    /// How long ago a repaired or new claim stamp is set: one second more than the cooldown, so that the first task is
    /// due at once (a stamp exactly one day old would still be inside the cooldown for its first second).
    /// </summary>
    internal static readonly TimeSpan RepairedClaimAge = TaskCooldown + TimeSpan.FromSeconds(1);

    /// <summary>The saved state: {"haveCurrentActiveMission","lastMissionCompleteAt","currentActiveMission","haveBosunMission","bosunMission"}.</summary>
    [Serializable]
    public sealed class MissionState : IPlayerProgressState
    {
        /// <summary>A task mission is held.</summary>
        public bool haveCurrentActiveMission;

        /// <summary>When the last task mission was claimed.</summary>
        public TrustedTime.TimeStamp lastMissionCompleteAt;

        /// <summary>The task mission (<see cref="Mission.Null"/> when none).</summary>
        public Mission currentActiveMission = Mission.Null;

        public bool haveBosunMission;

        /// <summary>The Bosun mission (<see cref="Mission.Null"/> when none).</summary>
        public Mission bosunMission = Mission.Null;

        /// <summary>
        /// Repairs and accepts: an invalid task or Bosun mission is dropped, and a claim stamp that is unset or measures
        /// as in the future (a reboot, a device clock set ahead) is moved back so that a task is due at once.
        /// </summary>
        public bool TryValidate()
        {
            currentActiveMission ??= Mission.Null;
            bosunMission ??= Mission.Null;
            if (haveCurrentActiveMission && !currentActiveMission.IsValid)
            {
                haveCurrentActiveMission = false;
                currentActiveMission = Mission.Null;
            }
            if (!lastMissionCompleteAt.IsValid || TrustedTime.GetMinimumElapsedTimeSince(lastMissionCompleteAt).elapsed < TimeSpan.Zero)
                lastMissionCompleteAt = RepairedClaimStamp();
            if (haveBosunMission && !bosunMission.IsValid)
            {
                haveBosunMission = false;
                bosunMission = Mission.Null;
            }
            return true;
        }
    }

    /// <summary>The saver of "missions".</summary>
    public sealed class ProgressSaver : PlayerProgressSaver<MissionState>
    {
        /// <summary>A new state whose claim stamp lies just over a day back, so a new player's first task is due at once.</summary>
        public override void Reset() => _state = new MissionState { lastMissionCompleteAt = RepairedClaimStamp() };

        protected override void LoadState(MissionState state) => _state = state;

        protected override MissionState GetState() => _state;
    }

    private static MissionState _state = new();

    /// <summary>The saved state; a new state until the save record loads one.</summary>
    public static MissionState State
    {
        get => _state;
        set => _state = value ?? new MissionState();
    }

    /// <summary>The task mission, or none.</summary>
    public static Mission? CurrentActiveMission => _state.haveCurrentActiveMission ? _state.currentActiveMission : null;

    /// <summary>The mission of the mascot's current letter, or none.</summary>
    public static Mission? BosunMission => _state.haveBosunMission ? _state.bosunMission : null;

    /// <summary>The mission of the event level or boss round being played, or none before the first.</summary>
    public static Mission? CurrentEventLevelMission { get; set; }

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        _state = new MissionState();
        CurrentEventLevelMission = null;
    }

    private static TrustedTime.TimeStamp RepairedClaimStamp() =>
        TrustedTime.TimeStamp.GetTimeStamp(TrustedTime.GetTrustedNow() - RepairedClaimAge);

    // ----- Task mission -----

    /// <summary>
    /// The pre-game screen opens: with neither a task nor a Bosun mission held and more than a day since the last claim
    /// (an unset stamp measures as the time since boot), draws a new task mission. Does not save.
    /// </summary>
    public static void RefreshMissionsIfNeeded()
    {
        if (_state.haveCurrentActiveMission || _state.haveBosunMission) return;
        var (elapsed, _) = TrustedTime.GetMinimumElapsedTimeSince(_state.lastMissionCompleteAt);
        if (elapsed > TaskCooldown) GenerateTaskMissions();
    }

    /// <summary>
    /// Draws a task mission and makes it current: a row of the table, its target, and a reward of a random currency
    /// (lives 2–4; coins 100, 250 or 500; a premium currency 5, 10 or 20). An empty table throws. Does not save.
    /// </summary>
    public static void GenerateTaskMissions()
    {
        var row = MissionData.Instance.taskMissionTargets.RandomElement();
        var target = MissionData.GenerateTargetForGoal(row);
        var currency = CurrencyController.GetRandomPremiumCurrencyOrCoinsOrLives();
        int amount;
        if (currency == CurrencyType.Lives) amount = GameRandom.Range(2, 5);
        else if (currency == CurrencyType.Coins) amount = CoinRewards[GameRandom.Range(0, CoinRewards.Length)];
        else amount = PremiumRewards[GameRandom.Range(0, PremiumRewards.Length)];
        _state.currentActiveMission = new Mission(target, new CurrencyQuantity(currency, amount));
        _state.haveCurrentActiveMission = true;
    }

    private static readonly int[] CoinRewards = { 100, 250, 500 };
    private static readonly int[] PremiumRewards = { 5, 10, 20 };

    /// <summary>
    /// Pays the task mission's reward (source Mission, "randomtask"), clears it and stamps the claim; gives the reward
    /// to present. Only a complete task can be claimed: without a task, or with one not yet complete, the attempt is
    /// logged, nothing changes and none is returned. Does not save.
    /// </summary>
    public static RewardBox.RewardInfo? ClaimCurrentActiveMission()
    {
        if (!_state.haveCurrentActiveMission)
        {
            Log.Exception(new InvalidProgramException("Tried to claim mission that isn't current"));
            return null;
        }
        var task = _state.currentActiveMission;
        if (!task.IsComplete)
        {
            Log.Exception(new InvalidOperationException("Can't claim mission when it isn't finished"));
            return null;
        }
        var rewards = new[] { task.reward };
        // Cleared before paying, so the payment's own currency hook can't advance the task being claimed.
        _state.currentActiveMission = Mission.Null;
        _state.haveCurrentActiveMission = false;
        _state.lastMissionCompleteAt = TrustedTime.TimeStamp.Now;
        foreach (var reward in rewards)
            if (reward.quantity > 0 && reward.type != CurrencyType.None)
                CurrencyController.AddCurrency(reward.type, reward.quantity, CurrencyController.CurrencySource.Mission, "randomtask");
        return new RewardBox.RewardInfo("REWARD_MISSION_COMPLETE", RewardBox.RewardTier.SmallBox, rewards);
    }

    // ----- Bosun mission -----

    /// <summary>
    /// The mailbox issues the Bosun letter at chain index <paramref name="missionIdx"/>: its target becomes the Bosun
    /// mission (replacing a held one). An index the chain has no target for changes nothing. Does not save.
    /// </summary>
    public static void CreateCurrentBosunMission(int missionIdx)
    {
        var targets = MissionData.Instance.mailMissionTargets;
        if (missionIdx < 0 || missionIdx >= targets.Length) return;
        _state.bosunMission = new Mission(targets[missionIdx], CurrencyQuantity.None);
        _state.haveBosunMission = true;
    }

    /// <summary>
    /// Claims the complete Bosun mission: its letter leaves the mailbox and the mission is cleared. Without one, or
    /// before it is complete, the attempt is logged and nothing changes. Does not save.
    /// </summary>
    public static void ClaimCurrentBosunMission()
    {
        if (!_state.haveBosunMission)
        {
            Log.Exception(new InvalidOperationException("Can't claim bosun mission when we don't have one"));
            return;
        }
        if (_state.bosunMission.ProgressQuantity < _state.bosunMission.target.quantity)
        {
            Log.Exception(new InvalidOperationException("Can't claim bosun mission when it isn't finished"));
            return;
        }
        MailController.MarkBosunMissionComplete();
        _state.haveBosunMission = false;
        _state.bosunMission = Mission.Null;
    }

    // ----- Level mission -----

    /// <summary>An event or boss round is made: a new goal-only mission of the level's goal becomes the level mission.</summary>
    public static Mission StartTrackingLevelMission(Mission.Target levelTarget)
    {
        var mission = new Mission(levelTarget);
        CurrentEventLevelMission = mission;
        return mission;
    }

    /// <summary><see cref="StartTrackingLevelMission(Mission.Target)"/> of a goal and quantity.</summary>
    public static Mission StartTrackingLevelMission(Mission.GoalType goal, int quantity) =>
        StartTrackingLevelMission(new Mission.Target(goal, quantity));

    // ----- Progress -----

    /// <summary>Adds to every held mission of the goal (task, Bosun, level), each kept within [0, its target].</summary>
    public static void AddMissionProgress(Mission.GoalType goalType, int progressToAdd)
    {
        if (_state.haveCurrentActiveMission) Advance(_state.currentActiveMission, goalType, progressToAdd);
        if (_state.haveBosunMission) Advance(_state.bosunMission, goalType, progressToAdd);
        if (CurrentEventLevelMission is { } level) Advance(level, goalType, progressToAdd);
    }

    /// <summary>Takes from every held mission of the goal, each kept within [0, its target].</summary>
    public static void RemoveMissionProgress(Mission.GoalType goalType, int progressToRemove) =>
        AddMissionProgress(goalType, progressToRemove == int.MinValue ? int.MaxValue : -progressToRemove);

    private static void Advance(Mission? mission, Mission.GoalType goal, int delta)
    {
        if (mission is null || mission.target.goal != goal) return;
        // Summed wide, so a huge score can't wrap a nearly complete mission back below zero.
        var sum = (long)mission.ProgressQuantity + delta;
        mission.ProgressQuantity = (int)Math.Clamp(sum, 0L, int.MaxValue);
    }

    // ----- Hooks -----

    /// <summary>
    /// A round started (not the tutorial): a round played, the player character played as a human or not, and its
    /// colour played. A character the catalogue lacks counts only the round; a colour outside the five is logged.
    /// </summary>
    public static void OnRoundStarted(GameRound round)
    {
        ArgumentNullException.ThrowIfNull(round);
        AddMissionProgress(Mission.GoalType.RoundsPlayed, 1);
        var info = ToyData.GetToyInfo(round.RoundData.playerToyId);
        if (info is null) return;
        AddMissionProgress(info.isHuman ? Mission.GoalType.PlayHuman : Mission.GoalType.PlayNotHuman, 1);
        switch (info.color)
        {
            case ToyColor.White: AddMissionProgress(Mission.GoalType.PlayWhite, 1); break;
            case ToyColor.Flesh: AddMissionProgress(Mission.GoalType.PlayFlesh, 1); break;
            case ToyColor.Red: AddMissionProgress(Mission.GoalType.PlayRed, 1); break;
            case ToyColor.Blue: AddMissionProgress(Mission.GoalType.PlayBlue, 1); break;
            case ToyColor.Yellow: AddMissionProgress(Mission.GoalType.PlayYellow, 1); break;
            default: Log.Exception(new ArgumentException("No mission for player colour")); break;
        }
    }

    /// <summary>An amount was credited to the round's score (a bonus lock-in included).</summary>
    public static void OnScoreEarned(int scoreAdded) => AddMissionProgress(Mission.GoalType.TotalScore, scoreAdded);

    /// <summary>A player's connection of three or more toys finished clearing: 10 or more is a medium chain, 15 or more a big one.</summary>
    public static void OnMatchMade(int matchSize)
    {
        AddMissionProgress(Mission.GoalType.MatchMade, 1);
        if (matchSize >= 10) AddMissionProgress(Mission.GoalType.MedChainCleared, 1);
        if (matchSize >= 15) AddMissionProgress(Mission.GoalType.BigChainCleared, 1);
    }

    /// <summary>One toy was cleared, by a connection, a bomb or a special.</summary>
    public static void OnToyCleared() => AddMissionProgress(Mission.GoalType.ToyCleared, 1);

    /// <summary>A bomb went off; <paramref name="numOtherBombsTriggered"/> more bombs were set off by its blast.</summary>
    public static void OnBombExplode(int numOtherBombsTriggered)
    {
        AddMissionProgress(Mission.GoalType.Bombs, 1);
        if (numOtherBombsTriggered > 0) AddMissionProgress(Mission.GoalType.BombWithBomb, numOtherBombsTriggered);
    }

    /// <summary>The player fired the character's special from the full meter.</summary>
    public static void OnSpecialFired() => AddMissionProgress(Mission.GoalType.SpecialsFired, 1);

    /// <summary>Fever started in the current round (the round runner's).</summary>
    public static void OnFeverStart() => OnFeverStart(GameManager.Instance?.CurrentRound);

    /// <summary>Fever started in <paramref name="round"/>: with under 5 seconds left it is also a last-minute fever.</summary>
    public static void OnFeverStart(GameRound? round)
    {
        AddMissionProgress(Mission.GoalType.Fevers, 1);
        if (round is not null && round.RemainingTime < 5.0f) AddMissionProgress(Mission.GoalType.LastMinuteFever, 1);
    }

    /// <summary>The player took the last-chance continue.</summary>
    public static void OnLastChanceUsed() => AddMissionProgress(Mission.GoalType.LastChancesUsed, 1);

    /// <summary>The end-of-round final bonus ran; <paramref name="isFiringSpecial"/> when it fired the full special.</summary>
    public static void OnFinalBonusTriggered(bool isFiringSpecial)
    {
        AddMissionProgress(Mission.GoalType.FinalBonusTriggered, 1);
        if (isFiringSpecial) AddMissionProgress(Mission.GoalType.SpecialDuringFinalBonus, 1);
    }

    /// <summary>The first positive score was recorded for a daily run.</summary>
    public static void OnDailyStarted() => AddMissionProgress(Mission.GoalType.DailyStarted, 1);

    /// <summary>
    /// The wallet credited <paramref name="quantity"/> of <paramref name="currency"/>, through either of its credit
    /// operations, in a round or outside one. Lives and <see cref="CurrencyType.None"/> count for nothing.
    /// </summary>
    public static void OnCurrencyEarned(CurrencyType currency, int quantity)
    {
        switch (currency)
        {
            case CurrencyType.Coins: AddMissionProgress(Mission.GoalType.CoinsEarned, quantity); break;
            case CurrencyType.Gems: AddMissionProgress(Mission.GoalType.GemsEarned, quantity); break;
            case CurrencyType.Socks: AddMissionProgress(Mission.GoalType.SocksEarned, quantity); break;
            case CurrencyType.Apples: AddMissionProgress(Mission.GoalType.ApplesEarned, quantity); break;
            case CurrencyType.Donuts: AddMissionProgress(Mission.GoalType.DonutsEarned, quantity); break;
            case CurrencyType.Flowers: AddMissionProgress(Mission.GoalType.FlowersEarned, quantity); break;
        }
    }

    /// <summary>A boss toy reached the boss: one hit point off.</summary>
    public static void OnBossToyCleared() => AddMissionProgress(Mission.GoalType.BossHP, 1);

    /// <summary>The boss regained one hit point.</summary>
    public static void OnBossHealed() => RemoveMissionProgress(Mission.GoalType.BossHP, 1);

    /// <summary>
    /// A character gained a level. The level is counted once, by the roster's level-up itself
    /// (<c>AddMissionProgress(LevelUp, 1)</c>), so this announcement adds nothing of its own.
    /// </summary>
    public static void OnCharacterLevelUp() { }
}

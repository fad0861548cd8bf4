/*
 * Drives MissionControl through its gameplay hooks, claims, refreshes and saved text, and checks
 * the missions it holds. Its state is static, so a test first replaces MissionControl.State, or
 * loads one through a ProgressSaver or the player's progress, and then reads the missions back
 * from the controller to watch the instances that the hooks change. HookTable supplies hook names
 * that Fire turns into calls, while Record and MissionText build stored texts for the repair
 * cases. WalletHost supplies the wallet, the log, the analytics records and a clock that tests
 * move forward with Save.Pass.
 */
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Round;
using Rattlejar.Tests.App.Save;
using Rattlejar.Tests.Economy;
using Rattlejar.Toolshed;
using static Rattlejar.LiveOps.Mission;

namespace Rattlejar.Tests.LiveOps;

public sealed class MissionControlTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own host.
    /// Field initialisers run before the constructor body, which means the host exists by the time
    /// the wallet is emptied.
    /// </summary>
    private readonly WalletHost _h = new();

    public MissionControlTests() => WalletHost.EmptyWallet();

    public void Dispose() => _h.Dispose();

    private LogCapture Log => _h.Log;

    /// <summary>Holds a task, a Bosun and a level mission, all of <paramref name="goal"/>, with a large target each.</summary>
    private static (Mission task, Mission bosun, Mission level) HoldAllThree(GoalType goal, int target = 1_000_000)
    {
        // Replacing the whole state drops progress left by an earlier call, so a test can call
        // this twice with different goals. Only the task carries a reward; the Bosun mission has
        // none.
        MissionControl.State = new MissionControl.MissionState
        {
            haveCurrentActiveMission = true,
            currentActiveMission = new Mission(new Target(goal, target), new CurrencyQuantity(CurrencyType.Gems, 5)),
            haveBosunMission = true,
            bosunMission = new Mission(new Target(goal, target), CurrencyQuantity.None),
        };
        // The level mission isn't part of the state assigned above; it is started separately and
        // returned by the call. The default target of 1,000,000 is far above what any row of
        // HookTable adds, so the cap can't hide a wrong amount.
        var level = MissionControl.StartTrackingLevelMission(new Target(goal, target));
        return (MissionControl.CurrentActiveMission!, MissionControl.BosunMission!, level);
    }

    /// <summary>
    /// The length of 60 seconds is what the fever cases count from: an elapsed time of 55 leaves
    /// 5.0 seconds, and 55.1 leaves 4.9.
    /// </summary>
    private static RoundData RoundOf(string player) => new() { playerToyId = player, time = 60f };

    // ---- Hooks ----

    /// <summary>Each hook, with what it adds to which goal. Every held mission of that goal advances.</summary>
    public static TheoryData<string, GoalType, int> HookTable => new()
    {
        { "score 1234", GoalType.TotalScore, 1234 },
        { "match 9", GoalType.MatchMade, 1 },
        { "match 9", GoalType.MedChainCleared, 0 },
        { "match 10", GoalType.MedChainCleared, 1 },
        { "match 14", GoalType.BigChainCleared, 0 },
        { "match 15", GoalType.MedChainCleared, 1 },
        { "match 15", GoalType.BigChainCleared, 1 },
        { "toy cleared", GoalType.ToyCleared, 1 },
        { "bomb 0", GoalType.Bombs, 1 },
        { "bomb 0", GoalType.BombWithBomb, 0 },
        { "bomb 2", GoalType.Bombs, 1 },
        { "bomb 2", GoalType.BombWithBomb, 2 },
        { "special", GoalType.SpecialsFired, 1 },
        { "fever 5.0 left", GoalType.Fevers, 1 },
        { "fever 5.0 left", GoalType.LastMinuteFever, 0 },
        { "fever 4.9 left", GoalType.LastMinuteFever, 1 },
        { "last chance", GoalType.LastChancesUsed, 1 },
        { "final bonus", GoalType.FinalBonusTriggered, 1 },
        { "final bonus", GoalType.SpecialDuringFinalBonus, 0 },
        { "final bonus with special", GoalType.SpecialDuringFinalBonus, 1 },
        { "daily started", GoalType.DailyStarted, 1 },
        { "250 coins", GoalType.CoinsEarned, 250 },
        { "7 gems", GoalType.GemsEarned, 7 },
        { "7 socks", GoalType.SocksEarned, 7 },
        { "7 apples", GoalType.ApplesEarned, 7 },
        { "7 donuts", GoalType.DonutsEarned, 7 },
        { "7 flowers", GoalType.FlowersEarned, 7 },
        { "3 lives", GoalType.CoinsEarned, 0 },
        { "boss toy", GoalType.BossHP, 1 },
        { "level up", GoalType.LevelUp, 0 },
        { "round Neonrun_Barton", GoalType.RoundsPlayed, 1 },
        { "round Neonrun_Barton", GoalType.PlayHuman, 1 },
        { "round Neonrun_Barton", GoalType.PlayNotHuman, 0 },
        { "round Neonrun_Barton", GoalType.PlayBlue, 1 },
        { "round Neonrun_Barton", GoalType.PlayRed, 0 },
        { "round Grave_Vurt", GoalType.PlayNotHuman, 1 },
        { "round Grave_Vurt", GoalType.PlayWhite, 1 },
        { "round Duskfang_Kenmo", GoalType.PlayFlesh, 1 },
        { "round Plumtoe_Plum", GoalType.PlayRed, 1 },
        { "round Cryptshot_AmberShell", GoalType.PlayYellow, 1 },
    };

    /// <summary>
    /// Turns a row name from HookTable into the call it stands for. A new row needs a case here
    /// unless it starts with "round "; an unknown name throws, so a misspelt row fails instead of
    /// passing with an expected 0.
    /// </summary>
    private static void Fire(string hook)
    {
        switch (hook)
        {
            case "score 1234": MissionControl.OnScoreEarned(1234); break;
            case "match 9": MissionControl.OnMatchMade(9); break;
            case "match 10": MissionControl.OnMatchMade(10); break;
            case "match 14": MissionControl.OnMatchMade(14); break;
            case "match 15": MissionControl.OnMatchMade(15); break;
            case "toy cleared": MissionControl.OnToyCleared(); break;
            case "bomb 0": MissionControl.OnBombExplode(0); break;
            case "bomb 2": MissionControl.OnBombExplode(2); break;
            case "special": MissionControl.OnSpecialFired(); break;
            // With exactly 5.0 seconds left the fever is not a last-minute one, while 4.9 in the
            // next case is, so the limit itself is excluded.
            case "fever 5.0 left": MissionControl.OnFeverStart(new GameRound(RoundOf("Grave_Vurt"), false) { ElapsedTime = 55f }); break;
            case "fever 4.9 left": MissionControl.OnFeverStart(new GameRound(RoundOf("Grave_Vurt"), false) { ElapsedTime = 55.1f }); break;
            case "last chance": MissionControl.OnLastChanceUsed(); break;
            case "final bonus": MissionControl.OnFinalBonusTriggered(false); break;
            case "final bonus with special": MissionControl.OnFinalBonusTriggered(true); break;
            case "daily started": MissionControl.OnDailyStarted(); break;
            // The currency cases go through the wallet and call no mission hook themselves, which
            // shows that a grant reaches the missions on its own, with or without analytics.
            case "250 coins": CurrencyController.AddCurrency(CurrencyType.Coins, 250, CurrencyController.CurrencySource.Shop, "test"); break;
            case "7 gems": CurrencyController.AddCurrencyNoAnalytics(CurrencyType.Gems, 7); break;
            case "7 socks": CurrencyController.AddCurrencyNoAnalytics(CurrencyType.Socks, 7); break;
            case "7 apples": CurrencyController.AddCurrencyNoAnalytics(CurrencyType.Apples, 7); break;
            case "7 donuts": CurrencyController.AddCurrencyNoAnalytics(CurrencyType.Donuts, 7); break;
            case "7 flowers": CurrencyController.AddCurrencyNoAnalytics(CurrencyType.Flowers, 7); break;
            case "3 lives": CurrencyController.AddCurrency(CurrencyType.Lives, 3, CurrencyController.CurrencySource.Mail, "m"); break;
            case "boss toy": MissionControl.OnBossToyCleared(); break;
            // HookTable expects 0 from this call: the announcement alone adds no progress. The
            // level-up test below shows where the count comes from.
            case "level up": MissionControl.OnCharacterLevelUp(); break;
            default:
                if (hook.StartsWith("round ", StringComparison.Ordinal))
                {
                    // The rest of the name after "round " is the player's toy id. One such call
                    // can advance several goals, for example rounds played, human or not human,
                    // and the toy's colour, which is why a toy appears in several rows.
                    MissionControl.OnRoundStarted(new GameRound(RoundOf(hook["round ".Length..]), false));
                    break;
                }
                throw new ArgumentException(hook);
        }
    }

    /// <summary>
    /// All three missions share the row's goal, so one expected number serves for each. Rows that
    /// expect 0 pin the near misses, such as a match of 9 for the medium chain or 14 for the big
    /// one.
    /// </summary>
    [Theory]
    [MemberData(nameof(HookTable))]
    public void Each_hook_advances_every_held_mission_of_its_goal_alike(string hook, GoalType goal, int added)
    {
        var (task, bosun, level) = HoldAllThree(goal);

        Fire(hook);

        Assert.Equal((added, added, added), (task.ProgressQuantity, bosun.ProgressQuantity, level.ProgressQuantity));
    }

    [Fact]
    public void A_character_s_level_up_counts_once()
    {
        // A target of 10 leaves room above 1, so counting the same level twice would show up as 2
        // and not be cut off by the cap.
        var (task, bosun, level) = HoldAllThree(GoalType.LevelUp, 10);
        PlayerCharactersController.UnlockToy("Grave_Vurt");
        // Exactly the XP needed at level 0 is enough for the call to return true. The count of 1
        // then has to come from the wallet-side level up, since OnCharacterLevelUp adds nothing.
        Assert.True(PlayerCharactersController.AddXPToToy("Grave_Vurt", ToyXPData.GetXPRequiredForNextLevel(0)));
        PlayerCharactersController.LevelUpToy("Grave_Vurt");
        MissionControl.OnCharacterLevelUp(); // the announcement of the same level adds nothing more
        Assert.Equal((1, 1, 1), (task.ProgressQuantity, bosun.ProgressQuantity, level.ProgressQuantity));
    }

    [Fact]
    public void A_hook_leaves_missions_of_other_goals_alone_and_needs_no_round()
    {
        var (task, bosun, level) = HoldAllThree(GoalType.Bombs);
        MissionControl.OnScoreEarned(500);
        MissionControl.OnFeverStart(); // no round runner: a fever, never a last-minute one
        Assert.Equal((0, 0, 0), (task.ProgressQuantity, bosun.ProgressQuantity, level.ProgressQuantity));
    }

    [Fact]
    public void Progress_stops_at_the_target_and_boss_healing_stops_at_zero()
    {
        // With a target of 3, a heal at 0 stays at 0, and five cleared toys stop at 3 instead of
        // reaching 5.
        var (task, _, level) = HoldAllThree(GoalType.BossHP, 3);
        MissionControl.OnBossHealed();
        Assert.Equal(0, level.ProgressQuantity);
        for (var i = 0; i < 5; i++) MissionControl.OnBossToyCleared();
        Assert.Equal(3, level.ProgressQuantity);
        Assert.True(level.IsComplete);
        // A heal also works on a full mission: 3 becomes 2 and the mission is no longer complete.
        // Completion therefore follows the current progress and is not remembered once reached.
        MissionControl.OnBossHealed();
        Assert.Equal(2, task.ProgressQuantity);
        Assert.False(level.IsComplete);

        // A score near the largest int doesn't wrap a nearly complete mission.
        var (score, _, _) = HoldAllThree(GoalType.TotalScore, int.MaxValue);
        // Starts one below the target. Adding int.MaxValue to int.MaxValue - 1 in plain 32-bit
        // arithmetic would wrap to -3, so the sum has to be limited before or without overflowing.
        MissionControl.AddMissionProgress(GoalType.TotalScore, int.MaxValue - 1);
        MissionControl.OnScoreEarned(int.MaxValue);
        Assert.Equal(int.MaxValue, score.ProgressQuantity);
    }

    [Fact]
    public void A_player_colour_outside_the_five_counts_the_round_and_logs()
    {
        var (task, _, _) = HoldAllThree(GoalType.RoundsPlayed);
        // The toy info is a shared object that the round looks up again by id, so changing its
        // colour here changes what OnRoundStarted sees. The original colour is put back in the
        // finally block even if the call throws, or later tests would read colour 9.
        var info = ToyData.GetToyInfo("Grave_Vurt")!;
        var colour = info.color;
        try
        {
            info.color = (ToyColor)9;
            MissionControl.OnRoundStarted(new GameRound(RoundOf("Grave_Vurt"), false));
        }
        finally { info.color = colour; }
        // The round is counted although the colour has no goal: the exception goes to the log and
        // does not reach the caller.
        Assert.Equal(1, task.ProgressQuantity);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Exception && e.Exception is ArgumentException { Message: "No mission for player colour" });
    }

    // ---- Rounds pick their mission ----

    [Fact]
    public void A_round_tracks_the_level_goal_then_an_unfinished_bosun_then_a_live_unfinished_task()
    {
        // The Bosun mission and the task share a goal and target, so only the identity checks
        // below can tell which one a round picked. The level mission is ignored because the event
        // round starts its own.
        var (task, bosun, _) = HoldAllThree(GoalType.MatchMade, 10);
        var eventRound = RoundOf("Grave_Vurt");
        eventRound.roundType = RoundData.RoundType.Event;
        // The requirement differs from the held missions in goal and quantity, so the tracked
        // mission can only have been made from it, with progress starting at 0.
        eventRound.eventLevelRequirements = new Target(GoalType.Bombs, 4);
        var tracked = new GameRound(eventRound, false).Mission!;
        Assert.Same(MissionControl.CurrentEventLevelMission, tracked);
        Assert.Equal((new Target(GoalType.Bombs, 4), 0), (tracked.target, tracked.ProgressQuantity));

        // An ordinary round has no level goal and falls through to the Bosun mission. Completing
        // that one hands the next round to the task, and completing the task leaves the round with
        // no mission at all.
        Assert.Same(bosun, new GameRound(RoundOf("Grave_Vurt"), false).Mission);
        bosun.CompleteMission();
        Assert.Same(task, new GameRound(RoundOf("Grave_Vurt"), false).Mission);
        task.CompleteMission();
        Assert.Null(new GameRound(RoundOf("Grave_Vurt"), false).Mission);
    }

    [Fact]
    public void A_task_that_expired_is_not_tracked()
    {
        // No Bosun mission is held here, as an unfinished one would be picked before the task and
        // hide whether the expiry matters.
        MissionControl.State = new MissionControl.MissionState
        {
            haveCurrentActiveMission = true,
            currentActiveMission = new Mission(MissionControl.MissionType.TaskCard, new Target(GoalType.Bombs, 5),
                TrustedTime.GetTrustedNow(), TimeSpan.FromHours(1), new CurrencyQuantity(CurrencyType.Coins, 100)),
        };
        var task = MissionControl.CurrentActiveMission!;
        Assert.Equal((true, MissionControl.MissionType.TaskCard, false), (task.hasExpiration, task.missionType, task.HasExpired));
        Assert.Same(task, new GameRound(RoundOf("Grave_Vurt"), false).Mission);
        // The task lasts one hour. After 59 minutes it is still live; one more minute brings the
        // clock to exactly 60, and that already counts as expired.
        _h.Save.Pass(TimeSpan.FromMinutes(59));
        Assert.False(task.HasExpired);
        _h.Save.Pass(TimeSpan.FromMinutes(1));
        Assert.True(task.HasExpired);
        Assert.Null(new GameRound(RoundOf("Grave_Vurt"), false).Mission);
    }

    // ---- Task generation and claims ----

    public static TheoryData<int, int> Roundings => new()
    {
        { 999, 999 }, { 1_000, 1_000 }, { 1_001, 1_000 }, { 1_500, 2_000 }, { 2_500, 2_000 }, { 3_500, 4_000 },
        { 1_000_000, 1_000_000 }, { 1_499_999, 1_000_000 }, { 2_500_000, 2_000_000 }, { 0, 1 }, { -20, 1 }, { 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Roundings))]
    public void Generated_quantities_round_halves_to_even_and_are_never_below_one(int drawn, int expected)
    {
        // Equal minimum and maximum leave the draw a single possible value, so only the rounding
        // shows. Below 1,000 nothing is rounded; from there it goes to whole thousands, and from
        // 1,000,000 to whole millions. Halves go to the even neighbour: 1,500 is 1.5 thousand and
        // gives 2,000, and 2,500 is 2.5 thousand and also gives 2,000. Zero and negative draws
        // become 1.
        var row = new MissionData.TargetGenInfo { goalType = GoalType.TotalScore, minTargetQuantity = drawn, maxTargetQuantity = drawn };
        Assert.Equal(new Target(GoalType.TotalScore, expected), MissionData.GenerateTargetForGoal(row));
    }

    [Fact]
    public void Generated_tasks_come_from_the_table_with_the_rewards_of_their_currency()
    {
        var rows = MissionData.Instance.taskMissionTargets;
        Assert.NotEmpty(rows);
        // A fixed seed makes the 400 draws the same on each run, so the check that every currency
        // turned up can't fail by chance.
        GameRandom.InitState(7);
        var seen = new HashSet<CurrencyType>();
        for (var i = 0; i < 400; i++)
        {
            // Each pass starts from an empty state, so the task read back is the one just
            // generated.
            MissionControl.State = new MissionControl.MissionState();
            MissionControl.GenerateTaskMissions();
            var task = MissionControl.CurrentActiveMission!;
            Assert.True(task.IsValid);
            Assert.Equal((false, 0), (task.hasExpiration, task.ProgressQuantity));
            // Assert.Single also proves that the table has exactly one row for the drawn goal; a
            // second row with the same goal would fail here.
            var row = Assert.Single(rows, r => r.goalType == task.target.goal);
            // Rounding to thousands moves a quantity by at most 500, for example 1,500 up to 2,000
            // or 2,500 down to 2,000, so the row's range is widened by that much. Rows that reach
            // into the millions would need a wider margin.
            Assert.InRange(task.target.quantity, Math.Max(1, row.minTargetQuantity - 500), row.maxTargetQuantity + 500);
            seen.Add(task.reward.type);
            var allowed = task.reward.type switch
            {
                CurrencyType.Lives => new[] { 2, 3, 4 },
                CurrencyType.Coins => new[] { 100, 250, 500 },
                _ => new[] { 5, 10, 20 },
            };
            Assert.Contains(task.reward.quantity, allowed);
        }
        // Lives, Coins and the five premium currencies make seven. A new reward currency would
        // change this count and fall into the last branch of the switch above.
        Assert.Equal(7, seen.Count);
        Assert.DoesNotContain(CurrencyType.None, seen);
    }

    [Fact]
    public void Every_goal_has_its_texts_and_every_table_goal_is_shown()
    {
        // Walks the enum itself, so a goal added without a data entry or without either text fails
        // here.
        foreach (var goal in Enum.GetValues<GoalType>())
        {
            var data = MissionData.GetDataForGoalType(goal);
            Assert.False(string.IsNullOrEmpty(data.goalMeterTerm.Term));
            Assert.False(string.IsNullOrEmpty(data.targetDescTerm.Term));
        }
        Assert.All(MissionData.Instance.mailMissionTargets, t => Assert.True(t.quantity > 0));
        // Task indexes count from zero: index 1 is the second task's colour, and 3 is already out
        // of range.
        Assert.Equal(MissionData.Instance.task2Color, MissionData.GetColorForTaskIdx(1));
        // Only the start of the message is compared, because .NET appends the parameter name to
        // the message of an argument exception that was given one.
        Assert.StartsWith("Unknown task idx", Assert.Throws<ArgumentOutOfRangeException>(() => MissionData.GetColorForTaskIdx(3)).Message);
        Assert.StartsWith("No data found for mission type", Assert.Throws<ArgumentException>(() => MissionData.GetDataForGoalType((GoalType)99)).Message);
    }

    [Fact]
    public void A_task_is_drawn_only_more_than_a_day_after_the_last_claim_and_never_beside_a_bosun_mission()
    {
        // The claim is stamped as now and exactly one day passes. No task is drawn yet, so the
        // wait has to be longer than a day, not equal to it.
        MissionControl.State = new MissionControl.MissionState { lastMissionCompleteAt = TrustedTime.TimeStamp.Now };
        _h.Save.Pass(TimeSpan.FromDays(1));
        MissionControl.RefreshMissionsIfNeeded();
        Assert.Null(MissionControl.CurrentActiveMission);

        // One more second ends the wait, which leaves the Bosun mission as the only thing that can
        // hold the task back.
        MissionControl.CreateCurrentBosunMission(0);
        _h.Save.Pass(TimeSpan.FromSeconds(1));
        MissionControl.RefreshMissionsIfNeeded();
        Assert.Null(MissionControl.CurrentActiveMission);

        // Clearing the flag is enough to give up the Bosun mission, although its object stays in
        // the state. With no further time passed, the same refresh now draws a task.
        MissionControl.State.haveBosunMission = false;
        MissionControl.RefreshMissionsIfNeeded();
        var task = MissionControl.CurrentActiveMission;
        Assert.NotNull(task);
        MissionControl.RefreshMissionsIfNeeded(); // held: kept
        Assert.Same(task, MissionControl.CurrentActiveMission);
    }

    [Fact]
    public void Claiming_a_complete_task_pays_it_through_the_wallet_and_starts_the_cooldown()
    {
        // All three missions count coins and the reward is paid in coins, so the claim itself
        // feeds the missions that remain.
        var (task, bosun, _) = HoldAllThree(GoalType.CoinsEarned, 100);
        task.reward = new CurrencyQuantity(CurrencyType.Coins, 250);
        task.CompleteMission();
        // Drops the records made so far, so the single analytics entry checked below can only be
        // the payment.
        _h.ClearRecords();

        var reward = MissionControl.ClaimCurrentActiveMission();

        Assert.NotNull(reward);
        Assert.Equal("REWARD_MISSION_COMPLETE", reward.Value.titleTerm);
        Assert.Equal(RewardBox.RewardTier.SmallBox, reward.Value.rewardTier);
        Assert.Equal(new[] { new CurrencyQuantity(CurrencyType.Coins, 250) }, reward.Value.rewards);
        Assert.Equal(250, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
        var paid = Assert.Single(_h.Analytics.Resources);
        Assert.Equal(("coins", 250, "Mission", "randomtask"), (paid.Currency, paid.Amount, paid.ItemType, paid.ItemId));
        Assert.Null(MissionControl.CurrentActiveMission);
        // The claim clears the stored mission as well as the flag, so a finished task is not
        // written into the save.
        Assert.False(MissionControl.State.currentActiveMission.IsValid);
        Assert.Equal(TrustedTime.TimeStamp.Now, MissionControl.State.lastMissionCompleteAt);
        // The 250 coins paid would overshoot the Bosun mission's target of 100, so its progress
        // stops there.
        Assert.Equal(100, bosun.ProgressQuantity); // the payment counts for the other missions like any grant

        MissionControl.RefreshMissionsIfNeeded();
        // A drawn task needs both conditions: no Bosun mission held and more than a day since the
        // claim, hence the extra second.
        MissionControl.State.haveBosunMission = false;
        _h.Save.Pass(TimeSpan.FromDays(1) + TimeSpan.FromSeconds(1));
        MissionControl.RefreshMissionsIfNeeded();
        Assert.NotNull(MissionControl.CurrentActiveMission);
    }

    [Fact]
    public void Claiming_without_a_task_or_before_it_is_complete_is_refused_with_nothing_paid()
    {
        // A refused claim returns null and logs its exception without throwing, so callers have to
        // check the result.
        MissionControl.State = new MissionControl.MissionState();
        Assert.Null(MissionControl.ClaimCurrentActiveMission());
        Assert.Contains(Log.Entries, e => e.Exception is InvalidProgramException { Message: "Tried to claim mission that isn't current" });

        var (task, _, _) = HoldAllThree(GoalType.Bombs, 5);
        // One short of the target of 5, the closest a mission can be without being complete.
        task.ProgressQuantity = 4;
        // Kept to show that a refused claim doesn't restart the wait for the next task. The task
        // stays held and its gems are not paid.
        var stamp = MissionControl.State.lastMissionCompleteAt;
        Assert.Null(MissionControl.ClaimCurrentActiveMission());
        Assert.Contains(Log.Entries, e => e.Exception is InvalidOperationException { Message: "Can't claim mission when it isn't finished" });
        Assert.Same(task, MissionControl.CurrentActiveMission);
        Assert.Equal(stamp, MissionControl.State.lastMissionCompleteAt);
        Assert.Equal(0, CurrencyController.GetCurrencyAmount(CurrencyType.Gems));
    }

    // ---- Bosun chain ----

    [Fact]
    public void The_bosun_chain_takes_each_letter_s_target_and_claims_only_when_complete()
    {
        MissionControl.State = new MissionControl.MissionState();
        var targets = MissionData.Instance.mailMissionTargets;

        // Unlike the task's claim, this one gives no result to check, so a refusal is seen only in
        // the log and in the mission still being held.
        MissionControl.ClaimCurrentBosunMission();
        Assert.Contains(Log.Entries, e => e.Exception is InvalidOperationException { Message: "Can't claim bosun mission when we don't have one" });

        MissionControl.CreateCurrentBosunMission(0);
        var first = MissionControl.BosunMission!;
        Assert.Equal((targets[0], CurrencyQuantity.None, 0), (first.target, first.reward, first.ProgressQuantity));
        // Progress made on the first letter's mission must not carry over when the second letter's
        // mission replaces it.
        first.ProgressQuantity = first.target.quantity - 1;
        MissionControl.ClaimCurrentBosunMission();
        Assert.Contains(Log.Entries, e => e.Exception is InvalidOperationException { Message: "Can't claim bosun mission when it isn't finished" });
        Assert.Same(first, MissionControl.BosunMission);

        MissionControl.CreateCurrentBosunMission(1); // a new letter replaces the held mission
        Assert.Equal(targets[1], MissionControl.BosunMission!.target);
        MissionControl.BosunMission.CompleteMission();
        MissionControl.ClaimCurrentBosunMission();
        Assert.Null(MissionControl.BosunMission);
        Assert.True(Log.Has(LogLevel.Info, "Mail: Bosun mission complete"));

        // The valid indexes run from 0 to Length - 1. One past the end and -1 both create nothing,
        // and neither throws.
        MissionControl.CreateCurrentBosunMission(targets.Length);
        MissionControl.CreateCurrentBosunMission(-1);
        Assert.Null(MissionControl.BosunMission);
    }

    // ---- Saved form ----

    private const string Unset = """{"_deviceTimestamp":{"timeString":""},"_secondsSinceBoot":0}""";

    [Fact]
    public void The_saved_state_round_trips_as_its_golden_text()
    {
        // Saved games store enums as numbers, so renumbering one changes the meaning of existing
        // saves: here CoinsEarned is 6, MatchMade 15 and Apples 5. The length of one hour is
        // 36,000,000,000 ticks of 100 nanoseconds. The clock stands at 1000 seconds since boot, so
        // a stamp one day earlier gets 1000 - 86,400 = -85,400.
        const string golden =
            """{"haveCurrentActiveMission":true,"lastMissionCompleteAt":{"_deviceTimestamp":{"timeString":"2026-11-30T12:00:00.0000000Z"},"_secondsSinceBoot":-85400}""" +
            ""","currentActiveMission":{"target":{"goal":6,"quantity":2000},"hasExpiration":true,"startTime":{"_deviceTimestamp":{"timeString":"2026-12-01T12:00:00.0000000Z"},"_secondsSinceBoot":1000},"length":{"_spanTicks":36000000000},"missionType":0,"reward":{"type":5,"quantity":10},"_progressQuantity":750}""" +
            ""","haveBosunMission":true,"bosunMission":{"target":{"goal":15,"quantity":25},"hasExpiration":false,"startTime":""" + Unset +
            ""","length":{"_spanTicks":0},"missionType":0,"reward":{"type":2,"quantity":0},"_progressQuantity":3}}""";
        var state = new MissionControl.MissionState
        {
            haveCurrentActiveMission = true,
            lastMissionCompleteAt = TrustedTime.TimeStamp.GetTimeStamp(TrustedTime.GetTrustedNow().AddDays(-1)),
            currentActiveMission = new Mission(MissionControl.MissionType.TaskCard, new Target(GoalType.CoinsEarned, 2000),
                TrustedTime.GetTrustedNow(), TimeSpan.FromHours(1), new CurrencyQuantity(CurrencyType.Apples, 10)) { ProgressQuantity = 750 },
            haveBosunMission = true,
            bosunMission = new Mission(new Target(GoalType.MatchMade, 25)) { ProgressQuantity = 3 },
        };
        // The comparison is on the exact text, so renaming, reordering or adding a saved field
        // fails here as well as a changed value.
        Assert.Equal(golden, JsonContract.ToJson(state));

        // Loading replaces the static state, and saving it again must give the same text with
        // nothing logged, which shows that a valid state passes through the repairs untouched.
        var saver = new MissionControl.ProgressSaver();
        saver.LoadData(golden);
        Assert.Equal(golden, saver.GetData());
        Assert.Equal(750, MissionControl.CurrentActiveMission!.ProgressQuantity);
        Assert.Equal(0, Log.Count(LogLevel.Warning) + Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void A_fresh_install_has_a_task_due_at_once()
    {
        // With no stored missions the last claim is set a day and one second back. A full day
        // alone would not do, because a task is drawn only after more than a day.
        PlayerProgressController.LoadPlayerProgress();
        Assert.Equal(TrustedTime.GetTrustedNow() - TimeSpan.FromDays(1) - TimeSpan.FromSeconds(1),
            MissionControl.State.lastMissionCompleteAt.DeviceTimestamp);

        MissionControl.RefreshMissionsIfNeeded();
        Assert.NotNull(MissionControl.CurrentActiveMission);
    }

    /// <summary>Stored mission texts that load repaired: (text, task kept, bosun kept, stamp repaired).</summary>
    public static TheoryData<string, string, bool, bool, bool> Repairs => new()
    {
        { "a task with target 0", Record(task: MissionText("{\"goal\":6,\"quantity\":0}")), false, true, false },
        { "an expiring task without a length", Record(task: MissionText("{\"goal\":6,\"quantity\":5}", expiring: true)), false, true, false },
        { "a bosun mission with a negative target", Record(bosun: MissionText("{\"goal\":15,\"quantity\":-3}")), true, false, false },
        { "an unset claim stamp", Record(stamp: Unset), true, true, true },
        { "a claim stamp in the future", Record(stamp: """{"_deviceTimestamp":{"timeString":"2026-12-03T12:00:00.0000000Z"},"_secondsSinceBoot":9999999}"""), true, true, true },
        { "no keys at all", "{}", false, false, true },
    };

    /// <summary>
    /// The length is zero in every text, so passing expiring as true gives exactly the broken case
    /// of a task that expires but has no duration.
    /// </summary>
    private static string MissionText(string target, bool expiring = false) =>
        "{\"target\":" + target + ",\"hasExpiration\":" + (expiring ? "true" : "false") + ",\"startTime\":" + Unset +
        ",\"length\":{\"_spanTicks\":0},\"missionType\":0,\"reward\":{\"type\":0,\"quantity\":100},\"_progressQuantity\":0}";

    /// <summary>
    /// Lies 28 hours before the test clock's start, so it is a plausible past claim that needs no
    /// repair. The repair test repeats this moment as a DateTime, and the two have to change
    /// together.
    /// </summary>
    private const string ValidStamp = """{"_deviceTimestamp":{"timeString":"2026-11-30T08:00:00.0000000Z"},"_secondsSinceBoot":500}""";
    /// <summary>
    /// Repairs is a property and is evaluated only when xUnit asks for the rows, after this field
    /// has been set. As a static field declared above this one it would run first and read null
    /// here.
    /// </summary>
    private static readonly string ValidMission = MissionText("{\"goal\":6,\"quantity\":5}");

    /// <summary>
    /// Any part left out is filled with a valid one, so each case breaks a single thing. Both flags
    /// are true in the text, so a mission missing after the load was dropped by the repair.
    /// </summary>
    private static string Record(string? task = null, string? bosun = null, string stamp = ValidStamp) =>
        "{\"haveCurrentActiveMission\":true,\"lastMissionCompleteAt\":" + stamp + ",\"currentActiveMission\":" + (task ?? ValidMission) +
        ",\"haveBosunMission\":true,\"bosunMission\":" + (bosun ?? ValidMission) + "}";

    [Theory]
    [MemberData(nameof(Repairs))]
    public void A_loaded_state_is_repaired_not_reset(string what, string text, bool taskKept, bool bosunKept, bool stampRepaired)
    {
        var saver = new MissionControl.ProgressSaver();
        saver.LoadData(text);

        // Repairs are silent, so the log must hold neither a warning nor an exception. The case's
        // description is passed along only to name the failing row.
        Assert.True(0 == Log.Count(LogLevel.Warning) + Log.Count(LogLevel.Exception), what);
        Assert.Equal(taskKept, MissionControl.CurrentActiveMission is not null);
        Assert.Equal(bosunKept, MissionControl.BosunMission is not null);
        // A dropped task is also blanked in the state, so the bad target can't return with the
        // next save.
        if (!taskKept) Assert.False(MissionControl.State.currentActiveMission.IsValid);
        // An unset or future stamp is replaced by the fresh-install value, a day and a second
        // before now, which makes a task due at once. A stamp that was fine has to come through
        // unchanged, even when a mission beside it was dropped.
        var expectedStamp = stampRepaired ? TrustedTime.GetTrustedNow() - TimeSpan.FromDays(1) - TimeSpan.FromSeconds(1) : new DateTime(2026, 11, 30, 8, 0, 0, DateTimeKind.Utc);
        Assert.Equal(expectedStamp, MissionControl.State.lastMissionCompleteAt.DeviceTimestamp);
    }

    [Fact]
    public void The_mission_s_texts_and_fill_follow_its_progress()
    {
        // 1,234 of 1,000,000 is shortened to "1k/1mil" in the text, while the fill keeps the exact
        // share of 0.001234.
        var m = new Mission(new Target(GoalType.TotalScore, 1_000_000)) { ProgressQuantity = 1_234 };
        Assert.Equal("1k/1mil", m.ProgressText);
        Assert.Equal(0.001234f, m.NormalizedProgress, 6);
        // An empty mission gives a fill of 0, not the NaN that dividing zero by zero would give as
        // a float.
        Assert.Equal(0f, new Mission().NormalizedProgress);
        // The setter keeps progress from going below zero, so a negative value is stored as 0.
        m.ProgressQuantity = -5;
        Assert.Equal(0, m.ProgressQuantity);
        Assert.False(Mission.Null.IsValid);
        Assert.Equal(CurrencyQuantity.None, new Mission(new Target(GoalType.Bombs, 2)).reward);
    }
}

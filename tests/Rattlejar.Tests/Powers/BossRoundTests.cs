/*
 * Plays a boss round through its offer, its fight and its endings, and checks what is fired,
 * recorded and shown at each point. BossRound sets up the event and starts the round on the offer;
 * Fight declines it, Hit lands boss toys, and moving ElapsedTime to the round's length brings on
 * time-up without waiting for it. The ending tests land the killing hit at different stages of the
 * end sequence, where a win must be recorded once and must displace the ending already under way.
 * Expected hit points come from the event's default of 35 unless a test passes its own maximum.
 */
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Tests.Powers;

public class BossRoundTests
{
    // ---------------------------------------------------------------- thresholds and bands

    public static TheoryData<int, int[]> Thresholds => new()
    {
        { 100, new[] { 10, 35, 50, 80 } },
        { 3, new[] { 0, 1, 1, 2 } },
        { 35, new[] { 3, 12, 17, 28 } },
        { 1, new[] { 0, 0, 0, 0 } },
        { 0, new[] { 0, 0, 0, 0 } },
    };

    /// <summary>
    /// The limits are 10, 35, 50 and 80 percent, in rising order. For 35 hit points they give 3.5,
    /// 12.25, 17.5 and 28, cut to 3, 12, 17 and 28; for 3 they give 0, 1, 1 and 2, so small maxima
    /// produce equal or zero thresholds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Thresholds))]
    public void The_fire_thresholds_are_the_limits_of_the_maximum_truncated(int maxHP, int[] expected) =>
        Assert.Equal(expected, BossBoss.FireThresholdsFor(maxHP));

    /// <summary>Each case: the boss's maximum, then steps ("h" a hit outside a special, "s" a hit during one, "+" a
    /// heal), and the hit points at which the boss fired, in order.</summary>
    public static TheoryData<string, int, string, int[]> Bands => new()
    {
        { "100: each threshold fires once, nothing between, 0 kills", 100, "h20 h1 h28 h1 h15 h25 h10", new[] { 80, 50, 35, 10 } },
        { "3: fires at 2 and at 1, dies at 0", 3, "h1 h1 h1", new[] { 2, 1 } },
        { "a drop during a special fires once after it and spends the bands passed", 100, "s60 h1 h1 h3", new[] { 39, 35 } },
        { "a heal back above a fired band doesn't give it back", 100, "h21 +6 h5 h1", new[] { 80 } },
        { "a fall across three bands during a special fires once, then only at the next band", 100, "s66 h1 h22 h1", new[] { 33, 10 } },
    };

    /// <summary>
    /// Take "s60 h1 h1 h3" from 100: the 60 hits during a special pass 80 and 50 without firing,
    /// the next hit fires once at 39 and spends both bands, 38 is silent, and the last three hits
    /// reach 35 and fire there. In "h21 +6 h5 h1" the boss fires at 80, climbs from 79 to 85 and
    /// passes 80 again in silence.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bands))]
    public void The_boss_fires_at_most_once_per_arrival_and_once_per_band(string name, int maxHP, string steps, int[] firedAt)
    {
        // The name only labels the case in the test run; the discard marks it as deliberately
        // unused.
        _ = name;
        using var b = new BossRound(maxHP);
        b.Fight();
        var fired = new List<int>();
        foreach (var step in steps.Split(' '))
        {
            // The first character picks the action and the rest is how often to repeat it, so
            // "h20" is twenty hits.
            var n = int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
            // One hit or heal at a time, so that a fire is noted with the exact hit points at
            // which it happened.
            for (var i = 0; i < n; i++)
            {
                var before = b.Boss.NumBossFires;
                if (step[0] == '+') b.Boss.IncrementHP();
                else b.Hit(1, duringSpecial: step[0] == 's');
                if (b.Boss.NumBossFires > before) fired.Add(b.Boss.CurrentHP);
            }
        }
        Assert.Equal(firedAt, fired);
        // The engine's own count must agree, so each fire the boss counted also reached the
        // engine.
        Assert.Equal(firedAt.Length, b.Engine.NumFires);
    }

    [Fact]
    public void Hit_points_are_the_mission_and_the_health_bar_follows_hits_and_heals()
    {
        using var b = new BossRound();
        Assert.Equal((35, 35), (b.Boss.MaxHP, b.Boss.CurrentHP));
        Assert.Equal((35, 35), (b.Boss.bossHealthMeter!.maxValue, b.Boss.bossHealthMeter.progress));
        b.Fight();
        b.Hit(5);
        Assert.Equal(30, b.Boss.CurrentHP);
        // Damage is stored as mission progress: 35 less 5 gives the 30 above.
        Assert.Equal(5, b.Gm.CurrentRound!.Mission!.ProgressQuantity);
        b.Boss.IncrementHP();
        Assert.Equal((31, 31), (b.Boss.CurrentHP, b.Boss.bossHealthMeter.progress));
        // Either sign of the hit reaction will do, since the animator may still hold the flag or
        // may already have entered the state.
        Assert.True(b.Boss.bossSprite!.animator!.GetBool(BigBossSprite.MATCH_BOSS_ANIM_KEY) || b.Boss.bossSprite.animator.IsInState("Hit"));
    }

    // ---------------------------------------------------------------- the offer

    [Fact]
    public void The_offer_freezes_the_round_until_it_is_declined_and_then_the_boss_takes_its_place()
    {
        using var b = new BossRound();
        Assert.True(b.Boss.IsOfferLive);
        Assert.True(b.Store.Listener is not null);
        // Three seconds is long enough for toys or the intro to move if the offer didn't hold
        // them.
        b.Host.StepSeconds(3f);
        Assert.Equal(GameManager.RoundPhase.PreGame, b.Gm.Phase);
        Assert.Equal(0, b.Rh.Container.NumToys);
        Assert.Equal(0f, b.Gm.introDirector!.Speed);
        Assert.Equal(BossBoss.BOSS_OFFER_STORE_AREA, StoreController.CurrentStoreArea);

        b.Boss.EndIntroAndReturnToGame();
        // Play waits for the offer to have gone.
        Assert.False(b.Boss.IsOfferLive);
        // Declining doesn't restart the intro at once: the director stays stopped until the offer
        // has animated out.
        Assert.Equal(0f, b.Gm.introDirector.Speed);
        // The offer counts as gone either in its Out state or once its object has been switched
        // off.
        Assert.True(b.Host.StepUntil(() => b.Boss.bossOfferUI!.state == Rattlejar.App.UI.AnimateInOut.State.Out || !b.Boss.bossOfferUI.GameObject.ActiveSelf, 120));
        Assert.True(b.Host.StepUntil(() => GameManager.IsInGame, 900));
        Assert.Equal(Rattlejar.Content.Views.BossViews.FIGURE_FIGHT_ORDER, b.Boss.bossAnchor!.GetComponent<Canvas>()!.SortingOrder);
        Assert.False(b.Boss.bossSprite!.animator!.GetBool(BigBossSprite.BOSS_OFFER_ANIM_KEY));
        Assert.False(b.Boss.bossSprite.animator.GetBool(BigBossSprite.BOSS_REWARD_ANIM_KEY));
    }

    [Fact]
    public void Escape_on_the_offer_declines_it()
    {
        using var b = new BossRound();
        // The key is pressed only when the offer is fully in.
        Assert.True(b.Host.StepUntil(() => b.Boss.bossOfferUI!.IsAnimatedIn, 120));
        Rattlejar.App.UI.BackButtonHandler.HandleBackButtonPressed();
        b.Host.Step(1);
        Assert.True(b.Boss.HasChosenOffer);
        Assert.True(b.Host.StepUntil(() => GameManager.IsInGame, 900));
    }

    [Fact]
    public void Buying_the_win_records_the_level_won_without_play_claims_the_reward_and_a_second_delivery_stays_pending()
    {
        using var b = new BossRound();
        // The purchase stays open until the store delivers or fails it, so the task is held here
        // and its result is read after Deliver.
        var result = StoreController.DoPurchaseAsync(BossBoss.BEAT_BOSS_PRODUCT_ID);
        Assert.Equal(PurchaseProcessingResult.Complete, b.Store.Deliver(BossBoss.BEAT_BOSS_PRODUCT_ID));
        Assert.True(result.IsCompleted && !result.Result.DidPurchaseFail);
        var round = b.Gm.CurrentRound!;
        Assert.True(round.Mission!.IsComplete);
        // The win is already in the summary before any popup, so the level doesn't depend on the
        // player closing one.
        Assert.True(b.End.RecordedSummary!.Value.didBeatEventLevel);
        Assert.False(b.Boss.IsOfferLive);
        // The figure may already have left the boss; if it is still there, it must wear its reward
        // look.
        Assert.True(b.Boss.bossSprite is null || b.Boss.bossSprite.animator!.GetBool(BigBossSprite.BOSS_REWARD_ANIM_KEY));
        Assert.True(b.StepUntilPopup());
        Assert.Equal(Reward(b), BossReward.Instance!.revealedToy);
        Assert.True(PlayerCharactersController.IsToyUnlocked(BossRound.Reward));
        Assert.Equal(EventControl.NUM_LEVELS_PER_EVENT, EventControl.Progress.lastPlayedEventProgress.numCompletedLevels);
        Assert.Single(PurchaseRecordController.All);

        // Late: a second purchase of the product, and the first one delivered again.
        Assert.Equal(PurchaseProcessingResult.Pending, b.Store.Deliver(BossBoss.BEAT_BOSS_PRODUCT_ID));
        Assert.Equal(PurchaseProcessingResult.Complete, b.Store.Deliver(BossBoss.BEAT_BOSS_PRODUCT_ID, "tx-1"));
        Assert.Single(PurchaseRecordController.All);
        Assert.True(b.Log.Has(LogLevel.Warning, "Boss killed after") == false);

        b.Host.StepSeconds(4f);
        // The round never entered play: its phase is still the one before the game and its clock
        // stands at zero.
        Assert.Equal(GameManager.RoundPhase.PreGame, b.Gm.Phase);
        Assert.Equal(0f, round.ElapsedTime);
        BossReward.Instance!.Close();
        Assert.True(b.Host.StepUntil(() => b.End.resultsUI!.GameObject.ActiveSelf, 300));
    }

    [Fact]
    public void A_purchase_delivered_after_the_offer_was_declined_stays_pending_and_changes_nothing()
    {
        using var b = new BossRound();
        b.Fight();
        b.Hit(3);
        // Declining ends the offer's claim on this product, so a late delivery must neither kill
        // the boss nor be recorded. The hit points stay at 35 less 3, and the store keeps the
        // purchase pending.
        Assert.Equal(PurchaseProcessingResult.Pending, b.Store.Deliver(BossBoss.BEAT_BOSS_PRODUCT_ID));
        Assert.Equal(32, b.Boss.CurrentHP);
        Assert.Null(b.End.RecordedSummary);
        Assert.Empty(PurchaseRecordController.All);
        Assert.Single(b.Store.PendingPurchases);
        Assert.True(GameManager.IsInGame);
        Assert.False(BossReward.IsShowing);
    }

    [Fact]
    public void A_failed_purchase_leaves_the_offer_up()
    {
        using var b = new BossRound();
        var result = StoreController.DoPurchaseAsync(BossBoss.BEAT_BOSS_PRODUCT_ID);
        b.Store.Fail(BossBoss.BEAT_BOSS_PRODUCT_ID, PurchaseFailureReason.UserCancelled);
        Assert.True(result.Result.DidPurchaseFail);
        Assert.True(b.Boss.IsOfferLive);
        // After the failure the offer can still be declined in the usual way and leads into play.
        b.Boss.EndIntroAndReturnToGame();
        Assert.True(b.Host.StepUntil(() => GameManager.IsInGame, 900));
    }

    [Fact]
    public void Leaving_the_scene_during_the_offer_unregisters_its_handler()
    {
        using var b = new BossRound();
        // Destruction is given a frame to run its teardown. After that no handler may take the
        // product, and the store area must be back at its default.
        EngineObject.Destroy(b.Boss.GameObject);
        b.Host.Step(1);
        Assert.Equal(PurchaseProcessingResult.Pending, b.Store.Deliver(BossBoss.BEAT_BOSS_PRODUCT_ID));
        Assert.Equal(StoreController.DEFAULT_STORE_AREA, StoreController.CurrentStoreArea);
    }

    /// <summary>
    /// Ignores its argument and returns the reward of the fixture's default event.
    /// </summary>
    private static string Reward(BossRound _) => BossRound.Reward;

    // ---------------------------------------------------------------- the kill at the edges

    [Fact]
    public void Two_boss_toys_landing_at_zero_kill_once_and_the_win_leads_through_the_reward_popup_to_the_results()
    {
        using var b = new BossRound(maxHP: 3);
        b.Fight();
        b.Hit(3);
        Assert.True(b.Boss.hasDied);
        Assert.Equal(GameManager.RoundPhase.GameOver, b.Gm.Phase);
        // These land on a boss that is already dead. They must be dropped before the late-kill
        // check, which is why its warning must not appear.
        b.Hit(2);
        Assert.False(b.Log.Has(LogLevel.Warning, "Boss killed after the round already ended; ignored"));
        Assert.True(b.Boss.bossSprite!.animator!.GetBool(BigBossSprite.DEAD_BOSS_ANIM_KEY));
        Assert.True(b.Boss.deathEffectsRoot!.ActiveSelf);
        Assert.True(b.StepUntilPopup());
        // The burst runs only between the death and the popup, so it must be hidden again by now.
        Assert.False(b.Boss.deathEffectsRoot.ActiveSelf);
        Assert.True(b.End.RecordedSummary!.Value.didBeatEventLevel);
        Assert.Equal(BossRound.Reward, BossReward.Instance!.revealedToy);
        Assert.False(BossReward.Instance.isDupe);
        // OK starts the capsule's reveal, and Select counts only after it, so the test waits for
        // the reveal to finish before choosing the character.
        BossReward.Instance.OnOKButtonPressed();
        Assert.True(b.Host.StepUntil(() => BossReward.Instance.hasFinishedReveal, 600));
        BossReward.Instance.OnSelectButtonPressed();
        Assert.True(b.Host.StepUntil(() => b.End.resultsUI!.GameObject.ActiveSelf, 300));
        Assert.Equal(BossRound.Reward, PlayerCharactersController.CurrentPlayerCharacter);
        // A beaten boss stays with its popup: the result shows no figure.
        Assert.Null(b.End.resultsUI!.scoreResultsScreen!.bossSprite);
        Assert.Equal(0, b.End.resultsUI.scoreResultsScreen.bossAnchor!.ChildCount);
    }

    [Fact]
    public void A_kill_right_after_time_up_ends_the_round_once_through_the_boss_ending()
    {
        using var b = new BossRound(maxHP: 10);
        b.Fight();
        b.Hit(4);
        // Moving the clock to the round's full length ends it on the next frames without stepping
        // through the whole round.
        b.Gm.CurrentRound!.ElapsedTime = b.Round.time;
        b.Host.Step(2);
        Assert.Equal(GameEndSequence.Stage.TimeUp, b.End.CurrentStage);
        // Four hits before time-up and six after it make the ten needed, so the kill lands while
        // the time-up stage is running.
        b.Hit(6);
        Assert.True(b.StepUntilPopup());
        // The extra seconds give the interrupted time-up ending room to show its last chance or
        // record a second result, neither of which may happen.
        b.Host.StepSeconds(3f);
        Assert.True(b.End.RecordedSummary!.Value.didBeatEventLevel);
        Assert.False(b.End.lastChanceScreen!.GameObject.ActiveSelf);
        Assert.False(b.Log.Has(LogLevel.Warning, "The round was already recorded"));
        Assert.Equal(EventControl.EventProgressRecord.LevelCompletedState.Won, EventControl.Progress.lastPlayedEventProgress.levelCompletedState);
    }

    [Fact]
    public void A_kill_while_the_last_chance_shows_takes_the_offer_away_and_its_continue_never_resumes_play()
    {
        using var b = new BossRound(maxHP: 10);
        b.Fight();
        // Nine of ten hits leave one hit point, so a single late toy decides the round.
        b.Hit(9);
        b.Gm.CurrentRound!.ElapsedTime = b.Round.time;
        Assert.True(b.Host.StepUntil(() => b.End.CurrentStage == GameEndSequence.Stage.LastChance, 300));
        Assert.True(b.End.lastChanceScreen!.GameObject.ActiveSelf);
        b.Hit(1);
        Assert.False(b.End.lastChanceScreen.GameObject.ActiveSelf);
        // Calls the continue's completion directly, as if its animation had been running when the
        // boss died. The phase must stay GameOver, or play would resume on a finished round.
        b.End.lastChanceScreen.OnContinueAnimComplete();
        Assert.Equal(GameManager.RoundPhase.GameOver, b.Gm.Phase);
        Assert.True(b.StepUntilPopup());
        Assert.True(b.End.RecordedSummary!.Value.didBeatEventLevel);
    }

    [Fact]
    public void A_kill_during_the_final_bonus_takes_over_and_records_once()
    {
        using var b = new BossRound(maxHP: 10);
        b.Fight();
        b.Hit(2);
        // A full special meter gives the ending a final bonus to play, which is the stage this
        // kill has to interrupt.
        b.Gm.uiController!.specialMeter!.FillMeter(1f);
        b.Gm.CurrentRound!.ElapsedTime = b.Round.time;
        Assert.True(b.Host.StepUntil(() => b.End.finalBonusParent!.ActiveSelf, 300));
        b.Hit(8);
        Assert.True(b.StepUntilPopup());
        b.Host.StepSeconds(6f);
        // The abort must be logged exactly once; the six seconds before it give the old ending
        // time to come back if it could.
        Assert.Equal(1, b.Log.Lines(LogLevel.Info).Count(l => l == "Boss died during final bonus. Aborting first end seq"));
        Assert.True(b.End.RecordedSummary!.Value.didBeatEventLevel);
        Assert.False(b.Log.Has(LogLevel.Warning, "The round was already recorded"));
    }

    [Fact]
    public void A_boss_toy_landing_after_a_recorded_loss_does_not_count_and_the_failure_popup_leads_to_the_results()
    {
        using var b = new BossRound(maxHP: 10);
        b.Fight();
        b.Hit(2);
        b.Gm.CurrentRound!.ElapsedTime = b.Round.time;
        // Stages are compared by their order, so any stage from Recorded onwards will do.
        Assert.True(b.Host.StepUntil(() => b.End.CurrentStage >= GameEndSequence.Stage.Recorded, 600));
        // Eight hits would kill a boss with eight hit points left, but the loss is already
        // recorded and none of them may count.
        b.Hit(8);
        Assert.False(b.Boss.hasDied);
        Assert.Equal(8, b.Boss.CurrentHP);
        Assert.True(b.StepUntilPopup());
        Assert.False(BossReward.Instance!.isShowingReward);
        // The boss no longer holds its figure once the popup is up; the results screen gets one of
        // its own below.
        Assert.True(b.Boss.bossSprite is null);
        BossReward.Instance.OnOKButtonPressed();
        Assert.True(b.Host.StepUntil(() => b.End.resultsUI!.GameObject.ActiveSelf, 300));
        Assert.False(b.End.RecordedSummary!.Value.didBeatEventLevel);
        Assert.False(b.Log.Has(LogLevel.Error, "Somehow boss died after final bonus ended?"));
        // The boss that got away stands over the result, in its won look, above the health it kept.
        var results = b.End.resultsUI!.scoreResultsScreen!;
        var figure = results.bossSprite;
        Assert.NotNull(figure);
        Assert.Same(results.bossAnchor, figure!.Transform.Parent);
        Assert.True(figure.animator!.GetBool(BigBossSprite.BOSS_WON_ANIM_KEY));
        Assert.Equal(1, results.bossAnchor!.ChildCount);
        Assert.Equal("8 / 10", results.bossScoreRoot!.progressText!.Text);
        Assert.Equal(EventControl.EventProgressRecord.LevelCompletedState.Lost, EventControl.Progress.lastPlayedEventProgress.levelCompletedState);
    }

    [Fact]
    public void Healing_after_the_death_does_nothing_and_low_time_sets_the_worried_look_for_good()
    {
        using var b = new BossRound(maxHP: 4);
        b.Fight();
        var round = b.Gm.CurrentRound!;
        // Leaves 4.9 seconds on the clock, inside the range that triggers the worried look.
        round.ElapsedTime = b.Round.time - 4.9f;
        b.Host.Step(1);
        Assert.True(b.Boss.bossSprite!.animator!.GetBool(BigBossSprite.LOW_TIME_BOSS_ANIM_KEY));
        // Winding the clock back gives the boss plenty of time again, yet the look must remain.
        round.ElapsedTime = 0f;
        b.Host.Step(2);
        Assert.True(b.Boss.bossSprite.animator.GetBool(BigBossSprite.LOW_TIME_BOSS_ANIM_KEY));
        b.Hit(4);
        Assert.True(b.Boss.hasDied);
        // A heal toy can arrive after the kill; it must not lift a dead boss above zero.
        b.Boss.IncrementHP();
        Assert.Equal(0, b.Boss.CurrentHP);
    }

    // ---------------------------------------------------------------- reachable from the event

    [Fact]
    public void The_event_level_four_is_the_boss_round_with_the_events_boss_figure_and_reward()
    {
        // The round is built but not started, so its data can be checked before the scene takes it
        // up.
        using var b = new BossRound(start: false);
        Assert.Equal(RoundData.RoundType.Boss, b.Round.roundType);
        Assert.Equal((BossRound.BossToy, BossRound.Reward), (b.Round.bossToyId, b.Round.bossRewardedToy));
        Assert.Contains(BossRound.BossToy, b.Round.toys);
        Assert.NotNull(Templates.Find(b.Round.bossInGameTemplate));
        b.Gm.StartGame(b.Round);
        Assert.NotNull(b.Boss.bossSprite);
        Assert.Equal(BossRound.BossToy, b.Boss.bossSprite!.bossToyId);
        // The rest covers each event in the data: its boss needs a special and a figure template
        // that can be found, and must not be obtainable or playable as an ordinary character. The
        // event's name goes into the messages because one loop checks them all.
        foreach (var row in EventData.Instance.events)
        {
            var boss = ToyData.GetToyInfo(row.bossToyId);
            Assert.NotNull(boss);
            Assert.True(SpecialTemplates.TryGet(boss!.powerupTemplate, out _, out _), row.eventName + "'s boss has no special");
            Assert.False(boss.availableInGacha || boss.showOnCharSelect || boss.availableAsGameToy, row.eventName + "'s boss is a character to own");
            Assert.NotNull(Templates.Find(row.inGameBossTemplate.resourcesPath));
        }
    }
}

using static Rattlejar.App.Shell.SmokeKit;
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine.Desktop;
using Rattlejar.LiveOps;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the boss rounds, on a new save with a weekend event at its boss level, each round started
/// from the hub through <see cref="EventLevels.TryPlayCurrentLevel"/>. The fight: the offer ("boss-offer.png"), Fight,
/// connections held and released on the board (the boss's toys where three lie together) until the boss fires its
/// special ("boss-fire.png"), then the boss toys left cleared as a special clears them until it dies; the reward popup ("boss-reward.png") opens the capsule on the event's character ("boss-reveal.png"),
/// Select, and the results. The loss: the offer declined with Escape, the round clock run out, the failure popup
/// ("boss-lose.png"), OK, the results. The bought win: Win now through the test store's confirmation, the reward popup
/// without play ("boss-bought.png").
/// </summary>
public static class SmokeBossSteps
{
    private const int MaxWaitFrames = 1500;

    /// <summary>Turns of the won fight played as connections through the board.</summary>
    private const int ConnectionTurns = 8;

    // Turns the won fight may take: a turn clears the boss toys on the board, or makes a connection that brings new
    // ones; how many land per turn depends on the spawns, and a fight of 35 HP has taken over a hundred.
    private const int MaxFightTurns = 240;

    private static int _connections;

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        host.ScriptReadsWindowInput = true;
        StandInStoreSettings.Outcome = StandInPurchaseOutcome.Approve;
        foreach (var s in WaitFor("the window to settle", () => host.FramesDrawn >= 60, MaxWaitFrames)) yield return s;
        foreach (var s in WaitFor("the title screen", () => AppManager.Instance is { IsTransitioning: false } && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME, MaxWaitFrames))
            yield return s;
        if (!PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY)) PlayerEvents.DoEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY);
        if (!FtueController.FtueState.hasCompletedGameTutorial) FtueController.MarkGameTutorialCompleted();
        PlayerLives.GiveInfiniteLives();
        PlayerProgressController.SavePlayerProgress();
        AppManager.Instance!.LoadHubFromHome();
        foreach (var s in WaitFor("the couch", () => HubManager.Instance is not null && AppManager.Instance is { IsTransitioning: false }, MaxWaitFrames)) yield return s;
        foreach (var s in WaitFor("the store to start", () => StoreController.IsInitialised, MaxWaitFrames)) yield return s;

        // ---------------------------------------------------------------- the fight, won
        foreach (var s in StartBossLevel("plum_harvest")) yield return s;
        var boss = GameManager.Instance!.boss!;
        foreach (var s in Capture(host, outDir, "boss-offer.png", 0.3)) yield return s;
        foreach (var s in Press(host, boss.Transform.Find(BossViews.FIGHT_BUTTON))) yield return s;
        foreach (var s in WaitFor("play to start", () => GameManager.IsInGame && RoundIsFull(), MaxWaitFrames)) yield return s;
        var firedShot = false;
        for (var turn = 0; turn < MaxFightTurns && !boss.hasDied && GameManager.IsInGame; turn++)
        {
            // The fight is about its connections and hits, not the clock: a loaded machine's slow frames don't end it.
            if (GameManager.Instance?.CurrentRound is { } fought && fought.RoundData.time - fought.ElapsedTime < 20f) fought.ElapsedTime = 0f;
            // Connections through the board first; after those, the boss toys on the board are cleared as a special
            // clears them (the board may not hold three boss toys together), so the fight ends within the clock;
            // with none on the board a connection of any kind makes room for new ones.
            if (turn >= ConnectionTurns && BossToysInPlay() > 0) foreach (var s in ClearBossToys()) yield return s;
            else foreach (var s in PlayBossConnection(boss)) yield return s;
            if (!firedShot && boss.NumBossFires > 0)
            {
                foreach (var s in WaitFor("the boss's special", () => GameManager.Instance?.toyPowerups?.Phase == SpecialPowerupController.SpecialPhase.Action, 240)) yield return s;
                foreach (var s in Capture(host, outDir, "boss-fire.png", 0.4)) yield return s;
                firedShot = true;
                Log.Info("Smoke boss: the boss fired its special at " + boss.CurrentHP + " HP");
            }
        }
        if (!boss.hasDied)
        {
            var gm = GameManager.Instance;
            yield return SmokeStep.Fail($"The boss did not die: {boss.CurrentHP} HP left, phase {gm?.Phase}, {gm?.CurrentRound?.RemainingTime:0.0} s left");
            yield break;
        }
        Log.Info("Smoke boss: " + _connections + " connections of boss toys by the board");
        if (!firedShot) { yield return SmokeStep.Fail("The boss never fired its special"); yield break; }
        Log.Info("Smoke boss: the boss died with " + GameManager.Instance!.CurrentRound!.RemainingTime.ToString("0.0") + " s left");
        foreach (var s in WaitFor("the reward popup", () => BossReward.IsShowing && BossReward.Instance!.state == BossReward.State.Intro, MaxWaitFrames)) yield return s;
        var popup = BossReward.Instance!;
        foreach (var s in Capture(host, outDir, "boss-reward.png", 0.6)) yield return s;
        foreach (var s in Press(host, popup.Transform.Find(BossRewardTemplate.OK_BUTTON))) yield return s;
        foreach (var s in WaitFor("the reveal", () => popup.hasFinishedReveal, MaxWaitFrames)) yield return s;
        foreach (var s in Capture(host, outDir, "boss-reveal.png", 0.3)) yield return s;
        var reward = popup.revealedToy;
        foreach (var s in Press(host, popup.Transform.Find(BossRewardTemplate.SELECT_BUTTON))) yield return s;
        foreach (var s in WaitFor("the popup to close", () => !BossReward.IsShowing, MaxWaitFrames)) yield return s;
        if (PlayerCharactersController.CurrentPlayerCharacter != reward) { yield return SmokeStep.Fail("Select did not choose " + reward); yield break; }
        Log.Info("Smoke boss: won " + reward + " and plays as it");
        foreach (var s in Results(host, outDir, "boss-win-results.png")) yield return s;

        // ---------------------------------------------------------------- declined with Escape, lost at time-up
        foreach (var s in StartBossLevel("graveyard_bash")) yield return s;
        boss = GameManager.Instance!.boss!;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("play to start", () => GameManager.IsInGame && RoundIsFull(), MaxWaitFrames)) yield return s;
        for (var turn = 0; turn < 2; turn++) foreach (var s in PlayBossConnection(boss)) yield return s;
        foreach (var s in WaitFor("the boss's special to end", () => !(GameManager.Instance?.toyPowerups?.IsFiringPowerup ?? true), MaxWaitFrames)) yield return s;
        var round = GameManager.Instance!.CurrentRound!;
        round.ElapsedTime = round.RoundData.time - 0.5f;
        // The final bonus plays first (bombs left on the board, a full meter).
        foreach (var s in WaitFor("the failure popup", () => BossReward.IsShowing && BossReward.Instance!.state == BossReward.State.Intro, 4 * MaxWaitFrames)) yield return s;
        if (boss.hasDied) { yield return SmokeStep.Fail("The boss of the lost round died"); yield break; }
        popup = BossReward.Instance!;
        foreach (var s in Capture(host, outDir, "boss-lose.png", 0.6)) yield return s;
        Log.Info("Smoke boss: the boss survived with " + boss.CurrentHP + " HP");
        foreach (var s in Press(host, popup.Transform.Find(BossRewardTemplate.OK_BUTTON))) yield return s;
        foreach (var s in WaitFor("the popup to close", () => !BossReward.IsShowing, MaxWaitFrames)) yield return s;
        foreach (var s in Results(host, outDir, "boss-lose-results.png")) yield return s;

        // ---------------------------------------------------------------- the win bought on the offer
        foreach (var s in StartBossLevel("star_watch")) yield return s;
        boss = GameManager.Instance!.boss!;
        foreach (var s in Press(host, boss.Transform.Find(BossViews.BUY_BUTTON))) yield return s;
        foreach (var s in WaitFor("the test store's confirmation", () => StandInPurchasePopup.Instance is { animator.IsAnimatedIn: true }, MaxWaitFrames)) yield return s;
        foreach (var s in Press(host, StandInPurchasePopup.Instance!.Transform.Find(ShopTemplates.PANEL + "/BuyButton"))) yield return s;
        foreach (var s in WaitFor("the reward popup", () => BossReward.IsShowing && BossReward.Instance!.state == BossReward.State.Intro, MaxWaitFrames)) yield return s;
        if (GameManager.Instance!.Phase != GameManager.RoundPhase.PreGame) { yield return SmokeStep.Fail("The bought round was played"); yield break; }
        foreach (var s in Capture(host, outDir, "boss-bought.png", 0.6)) yield return s;
        Log.Info("Smoke boss: bought the win for " + BossReward.Instance!.revealedToy);
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the reveal", () => BossReward.Instance!.hasFinishedReveal, MaxWaitFrames)) yield return s;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the popup to close", () => !BossReward.IsShowing, MaxWaitFrames)) yield return s;
        foreach (var s in Results(host, outDir, null)) yield return s;
        Log.Info("Smoke boss: done");
    }

    /// <summary>A weekend event of the row at its boss level, and its level played from the hub.</summary>
    private static IEnumerable<SmokeStep> StartBossLevel(string eventName)
    {
        EventControl.CachedActiveEvent = EventData.GenerateNewEvent(eventName);
        if (EventControl.HaveStartedEvent) EventControl.CompleteLastPlayedEvent();
        EventControl.StartCurrentEvent();
        EventControl.Progress.lastPlayedEventProgress.numCompletedLevels = EventControl.NUM_LEVELS_PER_EVENT - 1;
        PlayerProgressController.SavePlayerProgress();
        if (!EventLevels.TryPlayCurrentLevel()) { yield return SmokeStep.Fail("The boss level of " + eventName + " did not start"); yield break; }
        foreach (var s in WaitFor("the boss offer", () => GameManager.Instance?.boss is { IsOfferLive: true, bossOfferUI.IsAnimatedIn: true }, MaxWaitFrames)) yield return s;
        var gm = GameManager.Instance!;
        if (gm.CurrentRound!.RoundData.roundType != RoundData.RoundType.Boss) { yield return SmokeStep.Fail("The event's level is not a boss round"); yield break; }
        Log.Info($"Smoke boss: the offer of {gm.CurrentRound.RoundData.bossToyId} ({gm.boss!.MaxHP} HP)");
    }

    /// <summary>Holds a connection of the boss's toys (any kind when it has none of three) and releases it, then
    /// waits for the hits to land and the jar to fill.</summary>
    private static IEnumerable<SmokeStep> PlayBossConnection(BossBoss boss)
    {
        var gm = GameManager.Instance!;
        var container = gm.toyContainer!;
        for (var i = 0; i < 12 && !container.allToys.TrueForAll(t => !t.RigidBody.IsAwake); i++) yield return SmokeStep.Wait(1);
        if (!GameManager.IsInGame) yield break;
        var match = new List<Toy>();
        container.FindBiggestMatch(match, gm.CurrentRound!.RoundData.bossToyId);
        if (match.Count >= GameTurnController.MinToysInClearGroup) _connections++;
        else container.FindBiggestMatch(match, "");
        if (match.Count < GameTurnController.MinToysInClearGroup || Camera.Main is not { } cam) { yield return SmokeStep.Wait(20); yield break; }
        var screen = cam.WorldToScreenPoint(new System.Numerics.Vector3(match[0].Position, 0f));
        var at = new System.Numerics.Vector2(screen.X, screen.Y);
        Input.QueuePointer(PointerAction.Down, at);
        yield return SmokeStep.Wait(20);
        Input.QueuePointer(PointerAction.Up, at);
        // The hits land as the cleared toys reach the boss.
        foreach (var s in WaitSeconds(0.6)) yield return s;
    }

    private static int BossToysInPlay()
    {
        var gm = GameManager.Instance!;
        var bossId = gm.CurrentRound!.RoundData.bossToyId;
        return gm.toyContainer!.allToys.FindAll(t => t.IsInPlay && t.OverrideMatchId == bossId).Count;
    }

    /// <summary>Every boss toy in play is match-cleared (as a special clears toys: each flies to the boss), then the
    /// rattler is refilled.</summary>
    private static IEnumerable<SmokeStep> ClearBossToys()
    {
        var gm = GameManager.Instance!;
        var container = gm.toyContainer!;
        var bossId = gm.CurrentRound!.RoundData.bossToyId;
        var targets = container.allToys.FindAll(t => t.IsInPlay && t.OverrideMatchId == bossId);
        foreach (var t in targets) t.MatchClear(0f, true, false, System.Numerics.Vector2.Zero);
        foreach (var s in WaitSeconds(0.8)) yield return s;
        if (GameManager.IsInGame) gm.toySpawner?.FillContainer();
        foreach (var s in WaitSeconds(0.4)) yield return s;
    }

    /// <summary>The results screen after a boss popup (a level-up popup on it closed), captured when named, and
    /// Next back to the hub.</summary>
    private static IEnumerable<SmokeStep> Results(DesktopHost host, string outDir, string? shot)
    {
        var ui = GameManager.Instance?.endSequence?.resultsUI;
        var results = ui?.scoreResultsScreen;
        if (ui is null || results is null) { yield return SmokeStep.Fail("No results screen"); yield break; }
        foreach (var s in WaitFor("the results", () => ui.animator!.IsAnimatedIn, MaxWaitFrames)) yield return s;
        for (var i = 0; i < MaxWaitFrames && !results.HasCompletedScore; i++)
        {
            if (LevelUpPopup.Instance is { } up && up.animator!.IsAnimatedIn)
                foreach (var s in Press(host, up.Transform.Find(EndRoundTemplates.LEVEL_UP_CLOSE))) yield return s;
            yield return SmokeStep.Wait(1);
        }
        if (!results.HasCompletedScore) { yield return SmokeStep.Fail("The results did not complete"); yield break; }
        if (shot is not null) foreach (var s in Capture(host, outDir, shot, 0.4)) yield return s;
        foreach (var s in Press(host, results.nextButton!.Transform)) yield return s;
        foreach (var s in WaitFor("the hub again", () => HubManager.Instance is not null && AppManager.Instance is { IsTransitioning: false } && AppManager.CurSceneName != RoundExits.GAME_SCENE_NAME, MaxWaitFrames))
            yield return s;
    }

    private static bool RoundIsFull()
    {
        var gm = GameManager.Instance;
        return gm?.toyContainer is { } c && c.NumToys >= c.TargetNumToys;
    }
}

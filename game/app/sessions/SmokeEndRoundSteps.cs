using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine.Desktop;
using Rattlejar.Powers;
using Rattlejar.LiveOps;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of a round's end: from the hub a regular round is played to time-up ("timeup.png") with a
/// score just under the weekly best, so the last chance is offered ("lastchance.png"); it is bought, play resumes for
/// ten seconds and runs out again, the final bonus sets off the bomb left on the board ("finalbonus.png"), the
/// playing character levels up on the results ("levelup.png"), the results complete ("results.png"), Next returns to
/// the hub and its Play starts the next round. The time from the last time-up to the results being shown and to Next
/// being allowed is logged.
/// </summary>
public static class SmokeEndRoundSteps
{
    private const int MaxWaitFrames = 1500;

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        foreach (var s in WaitFor("the title screen", () => AppManager.Instance.Exists() && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME
                                                            && !AppManager.Instance!.IsTransitioning && host.FramesDrawn >= 60)) yield return s;
        // A returning player: the tutorial done, a weekly best to chase, and the first character close to a level.
        FtueController.MarkGameTutorialCompleted();
        PlayerScores.ScoreState.SetWeeklyHighScore(10_000, PlayerScores.CurrentScoreWeek);
        var own = PlayerCharactersController.CharactersState.GetProgressForToy(PlayerCharactersController.START_TOY);
        if (own is null) { yield return SmokeStep.Fail("A new save owns no starting character"); yield break; }
        own.xpEarnedInLevel = 100;
        // No mission due (a task claimed a moment ago), so the round chases the weekly best rather than a goal.
        MissionControl.State.lastMissionCompleteAt = TrustedTime.TimeStamp.Now;
        // Nor a Bosun task: this player has finished the mascot's letter chain.
        var chain = MailData.BosunMissionsMailData;
        if (chain.Count > 0)
        {
            MailController.MarkBosunMissionComplete();
            MailController.Mailbox.lastBosunMailId = chain[chain.Count - 1].uuid;
            MailController.Mailbox.lastBosunMailIdx = chain.Count - 1;
        }
        MissionControl.State.haveBosunMission = false;
        MissionControl.State.bosunMission = Mission.Null;
        AppManager.Instance!.LoadHubFromHome();

        foreach (var s in PlayFromHub(host, "the hub")) yield return s;
        var gm = GameManager.Instance!;
        var round = gm.CurrentRound!;
        // A second owned character among the round's toys fills its bar too.
        var other = round.RoundData.toys.Find(t => t != round.RoundData.playerToyId);
        if (other is not null && !PlayerCharactersController.IsToyUnlocked(other)) PlayerCharactersController.UnlockToy(other);
        foreach (var s in WaitFor("a full rattler", () => gm.toyContainer is { } c && c.NumToys >= c.TargetNumToys)) yield return s;
        foreach (var s in WaitSeconds(1.5)) yield return s;
        gm.ScoreExtra(9_400, false);
        var container = gm.toyContainer!;
        gm.toySpawner!.SpawnBomb(Powerup.BombType.Score, new Vector3(container.Transform.Position.X - 1.2f, container.Transform.Position.Y - 1.5f, 0f));
        foreach (var s in WaitSeconds(0.8)) yield return s;

        // Time-up and the offer.
        gm.CurrentRound!.ElapsedTime = gm.CurrentRound.RoundData.time - 0.05f;
        var end = gm.endSequence!;
        foreach (var s in WaitFor("the time-up banner", () => end.timeUpParent!.ActiveSelf)) yield return s;
        foreach (var s in WaitSeconds(0.35)) yield return s;
        foreach (var s in Capture(host, outDir, "timeup.png")) yield return s;
        var offer = end.lastChanceScreen!;
        foreach (var s in WaitFor("the last chance", () => offer.animator!.IsAnimatedIn)) yield return s;
        foreach (var s in Capture(host, outDir, "lastchance.png")) yield return s;
        foreach (var s in Press(offer.Transform.Find(EndRoundTemplates.CONTINUE_BUTTON)!.GameObject.RectTransform!)) yield return s;
        foreach (var s in WaitFor("play to resume", () => GameManager.IsInGame)) yield return s;
        Log.Info($"Smoke end round: last chance taken, {gm.CurrentRound.RemainingTime:0.0} s left");
        foreach (var s in WaitSeconds(1.0)) yield return s;

        // The second time-up: no offer, the final bonus, the results.
        gm.CurrentRound.ElapsedTime = gm.CurrentRound.RoundData.time - 0.05f;
        foreach (var s in WaitFor("the second time-up", () => gm.Phase == GameManager.RoundPhase.GameOver)) yield return s;
        var timeUp = Time.UnscaledTime;
        foreach (var s in WaitFor("the final bonus", () => end.finalBonusParent!.ActiveSelf)) yield return s;
        foreach (var s in WaitSeconds(0.75)) yield return s;
        foreach (var s in Capture(host, outDir, "finalbonus.png")) yield return s;

        var ui = end.resultsUI!;
        var results = ui.scoreResultsScreen!;
        foreach (var s in WaitFor("the results", () => ui.animator!.IsAnimatedIn)) yield return s;
        var shownAfter = Time.UnscaledTime - timeUp;
        foreach (var s in WaitFor("the level-up popup", () => LevelUpPopup.Instance is { } p && p.animator!.IsAnimatedIn)) yield return s;
        var popupAt = Time.UnscaledTime;
        foreach (var s in WaitSeconds(0.7)) yield return s; // the bar fills at the new level
        foreach (var s in Capture(host, outDir, "levelup.png")) yield return s;
        var popup = LevelUpPopup.Instance!;
        foreach (var s in Press(popup.Transform.Find(EndRoundTemplates.LEVEL_UP_CLOSE)!.GameObject.RectTransform!)) yield return s;
        var popupOpen = Time.UnscaledTime - popupAt;
        foreach (var s in WaitFor("the results to complete", () => results.HasCompletedScore)) yield return s;
        var interactiveAfter = Time.UnscaledTime - timeUp - popupOpen;
        Log.Info($"Smoke end round: time-up to results shown {shownAfter:0.00} s, to Next allowed {interactiveAfter:0.00} s (level-up popup time left out)");
        foreach (var s in WaitSeconds(0.6)) yield return s;
        foreach (var s in Capture(host, outDir, "results.png")) yield return s;
        var level = PlayerCharactersController.GetOwnedToyLevel(PlayerCharactersController.START_TOY);
        if (level != 1) { yield return SmokeStep.Fail("The starting character is at level index " + level + " after its level-up"); yield break; }

        foreach (var s in Press(results.nextButton!.RectTransform!)) yield return s;
        foreach (var s in PlayFromHub(host, "the hub after the round")) yield return s;
        Log.Info("Smoke end round: the next round started");
    }

    /// <summary>Waits for the hub's couch, presses its Play, then the pre-game screen's Play, and waits for the round.</summary>
    private static IEnumerable<SmokeStep> PlayFromHub(DesktopHost host, string what)
    {
        foreach (var s in WaitFor(what, SmokeKit.HubEntered)) yield return s;
        foreach (var s in SmokeKit.CloseHubNews(host)) yield return s;
        foreach (var s in WaitSeconds(0.3)) yield return s;
        var play = HubManager.Instance!.screens!.couchScreen!.Transform.Find(HubScene.PLAY_BUTTON)?.GameObject.RectTransform;
        if (play is null) { yield return SmokeStep.Fail("The hub has no Play button"); yield break; }
        foreach (var s in Press(play)) yield return s;
        var pregame = HubManager.Instance!.screens!.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        foreach (var s in WaitFor("the pre-game screen", () => pregame.screen!.IsAnimatedIn)) yield return s;
        var start = pregame.Transform.Find(HubTemplates.PLAY_BUTTON)?.GameObject.RectTransform;
        if (start is null) { yield return SmokeStep.Fail("The pre-game screen has no Play button"); yield break; }
        foreach (var s in Press(start)) yield return s;
        foreach (var s in WaitFor("a round from the hub", () => GameManager.IsInGame && GameManager.Instance!.CurrentRound is { IsFTUERound: false })) yield return s;
    }

    private static IEnumerable<SmokeStep> WaitFor(string what, Func<bool> condition) => SmokeKit.WaitFor(what, condition, MaxWaitFrames);

    private static IEnumerable<SmokeStep> WaitSeconds(double seconds) => SmokeKit.WaitSeconds(seconds);

    private static IEnumerable<SmokeStep> Press(RectTransform rect) => SmokeKit.QueuedPress(rect);

    private static IEnumerable<SmokeStep> Capture(DesktopHost host, string outDir, string file) => SmokeKit.Capture(host, outDir, file, 0);
}

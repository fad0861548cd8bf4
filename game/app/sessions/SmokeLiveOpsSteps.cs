using static Rattlejar.App.Shell.SmokeKit;
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine.Desktop;
using Rattlejar.LiveOps;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the missions screen, on a clock the session sets (the device's UTC clock moved to a chosen
/// moment; the boot clock is left alone). On a Wednesday the hub's entry offers today's daily-run news
/// ("liveops-news-daily.png", closed with Escape), the missions button wears the daily look ("liveops-button-daily.png")
/// and opens the daily page with its explanation ("liveops-daily-info.png", Escape) on the intro view
/// ("liveops-daily-intro.png"). With a best of 250,000 and the next day come, the page shows the claim view
/// ("liveops-daily-claim.png"); Claim pays and shows the reward ("liveops-daily-reward.png"), and the page comes back
/// with the new day's intro. On the Saturday the button wears the map look ("liveops-button-map.png"), the hub's news
/// is the weekend map's ("liveops-news-event.png", Escape), the map opens
/// with its explanation ("liveops-map-info.png", Escape) on stage 1 ("liveops-map.png"); Play leads to the pre-game
/// screen with the level's goal ("liveops-pregame-event.png") and a round of that level, which is won; back in the hub
/// the map walks the character up to stage 2 ("liveops-map-won.png"). Presses and Escape go through the window's
/// own event stream.
/// </summary>
public static class SmokeLiveOpsSteps
{
    private const int MaxWaitFrames = 1200;

    public static readonly DateTime Wednesday = new(2026, 12, 2, 12, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime Saturday = new(2026, 12, 5, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The device with its UTC clock moved by a set amount (the session's settable clock).</summary>
    private sealed class SessionClock : IDeviceService
    {
        private readonly IDeviceService _device;
        private TimeSpan _shift;

        public SessionClock(IDeviceService device) => _device = device;

        /// <summary>From now on the clock reads <paramref name="utc"/> and runs on from there.</summary>
        public void Set(DateTime utc) => _shift = utc - _device.UtcNow;

        public long? SecondsSinceBoot() => _device.SecondsSinceBoot();
        public DateTime UtcNow => _device.UtcNow + _shift;
        public string SystemVersion => _device.SystemVersion;
        public int ApiLevel => _device.ApiLevel;
        public void Vibrate(float strength, TimeSpan duration) => _device.Vibrate(strength, duration);
        public void VibratePredefined(PredefinedVibration effect) => _device.VibratePredefined(effect);
        public void MoveToBackground() => _device.MoveToBackground();
    }

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        host.ScriptReadsWindowInput = true;
        var clock = new SessionClock(Platform.Device);
        Platform.Device = clock;
        clock.Set(Wednesday);
        foreach (var s in WaitFor("the window to settle", () => host.FramesDrawn >= 60)) yield return s;
        foreach (var s in WaitFor("the title screen", () => AppManager.Instance is { IsTransitioning: false } && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME))
            yield return s;
        if (!PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY)) PlayerEvents.DoEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY);
        if (!FtueController.FtueState.hasCompletedGameTutorial) FtueController.MarkGameTutorialCompleted();
        // A returning player, who met the first Bosun letter at an earlier entry (the tutorial and hub sessions walk
        // that entry), so this entry offers the news.
        FtueController.MarkHasSeenBosunMail();
        new DailyControl.ProgressSaver().Reset(); // today's (Wednesday's) daily, unplayed
        MissionControl.State.lastMissionCompleteAt = TrustedTime.TimeStamp.Now; // no task due: the bubble shows the event's goal
        PlayerProgressController.SavePlayerProgress();
        AppManager.Instance!.LoadHubFromHome();

        // The hub's entry: today's daily-run news.
        DailyEventNewsPopup? news = null;
        foreach (var s in WaitFor("the daily-run news", () => (news = GameObject.FindObjectOfType<DailyEventNewsPopup>()) is { } p && p.anim!.IsAnimatedIn
                                                             && !AppManager.Instance!.IsTransitioning && !AppManager.Instance.loadingScreen.Exists())) yield return s;
        foreach (var s in WaitSeconds(0.4)) yield return s;
        foreach (var s in Capture(host, outDir, "liveops-news-daily.png")) yield return s;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the news to close", () => !news!.GameObject.ActiveSelf)) yield return s;
        if (!HubNewsPopupController.Record.dailyNewsRecord.lastShownTime.IsValid) { yield return SmokeStep.Fail("Closing the news did not stamp its record"); yield break; }
        Log.Info("Smoke liveops: daily-run news shown at the hub's entry and closed with Escape");

        // Wednesday: the daily look and the daily page.
        foreach (var s in WaitFor("the couch", CouchShown)) yield return s;
        var button = Screens.couchScreen!.Transform.Find(HubScene.MISSIONS_BUTTON)!.GameObject.GetComponent<MissionsButton>()!;
        if (button.isShowingMap || !button.dailyButton!.ActiveSelf) { yield return SmokeStep.Fail("On a weekday the missions button is not in its daily look"); yield break; }
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "liveops-button-daily.png")) yield return s;
        foreach (var s in Press(host, button.Transform)) yield return s;
        var missions = (MissionsScreensContainer)Screens.missionScreenCard!;
        DailyRunScreen? page = null;
        foreach (var s in WaitFor("the daily page", () => (page = missions.DailyPage) is { } p && p.anim!.IsAnimatedIn)) yield return s;
        if (page!.ShownView != 0) { yield return SmokeStep.Fail("An unplayed daily does not show its intro"); yield break; }
        var info = Screens.dailyInfoPopupAnchor!;
        foreach (var s in WaitFor("the daily's explanation", () => info.AnimateInstance is { IsAnimatedIn: true })) yield return s;
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "liveops-daily-info.png")) yield return s;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the explanation to close", () => !info.AnimateInstance!.GameObject.ActiveSelf)) yield return s;
        if (Screens.CurrentScreen != HubScreens.ScreenIdx.Missions) { yield return SmokeStep.Fail("Escape on the explanation also left the missions screen"); yield break; }
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "liveops-daily-intro.png")) yield return s;
        Log.Info("Smoke liveops: weekday daily page shown");

        // The day is over with a best of 250,000: the claim.
        DailyControl.RecordNewGameScore(250_000);
        PlayerProgressController.SavePlayerProgress();
        clock.Set(Wednesday.AddDays(1));
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the couch again", CouchShown)) yield return s;
        foreach (var s in Press(host, button.Transform)) yield return s;
        foreach (var s in WaitFor("the claim view", () => missions.DailyPage is { ShownView: 2 } p && p.anim!.IsAnimatedIn)) yield return s;
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "liveops-daily-claim.png")) yield return s;
        var before = TotalPremium();
        foreach (var s in Press(host, page.claimScreen!.Transform.Find("ClaimButton"))) yield return s;
        if (TotalPremium() != before + 100 || DailyControl.CanClaimDaily) { yield return SmokeStep.Fail("Claim did not pay the Silver reward"); yield break; }
        var rewards = Screens.rewardsScreen!.GetOrCreateInstance<PopupRewards>()!;
        foreach (var s in WaitFor("the reward popup", () => rewards.animator!.IsAnimatedIn)) yield return s;
        foreach (var s in WaitSeconds(0.6)) yield return s;
        foreach (var s in Capture(host, outDir, "liveops-daily-reward.png")) yield return s;
        var boxButton = rewards.Transform.Find("Panel/" + RewardPopupTemplates.BOX_BUTTON);
        foreach (var s in Press(host, boxButton)) yield return s;
        foreach (var s in WaitFor("the box to open", () => rewards.rewardBox!.state == RewardBox.State.Reveal)) yield return s;
        foreach (var s in Press(host, boxButton)) yield return s;
        foreach (var s in WaitFor("the reward to be collected", () => rewards.readyToClose)) yield return s;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the reward popup to close", () => !rewards.GameObject.ActiveSelf)) yield return s;
        foreach (var s in WaitFor("the new day's intro", () => missions.DailyPage is { ShownView: 0 } p && p.anim!.IsAnimatedIn)) yield return s;
        Log.Info("Smoke liveops: daily claimed");

        // Saturday: the map look and the map.
        clock.Set(Saturday);
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the couch on Saturday", CouchShown)) yield return s;
        if (!button.isShowingMap || !button.mapMissionsButton!.ActiveSelf) { yield return SmokeStep.Fail("On a Saturday the missions button is not in its map look"); yield break; }
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "liveops-button-map.png")) yield return s;
        // The weekend's news, as the next entry to the hub would offer it (the event is not started yet).
        if (HubManager.Instance!.newsPopups!.TryShowPopup()?.AnimateInstance is not { } eventNews || eventNews.GetComponent<MapEventNewsPopup>() is null)
        {
            yield return SmokeStep.Fail("On a Saturday the hub offers no weekend-map news");
            yield break;
        }
        foreach (var s in WaitFor("the weekend-map news", () => eventNews.IsAnimatedIn)) yield return s;
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "liveops-news-event.png")) yield return s;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the weekend-map news to close", () => !eventNews.GameObject.ActiveSelf)) yield return s;
        foreach (var s in Press(host, button.Transform)) yield return s;
        PopupEventMap? map = null;
        foreach (var s in WaitFor("the map", () => (map = missions.MapScreen) is { } m && m.GetComponent<AnimateInOut>()!.IsAnimatedIn)) yield return s;
        if (!EventControl.HaveStartedCurrentEvent) { yield return SmokeStep.Fail("Opening the map did not start the event"); yield break; }
        foreach (var s in WaitFor("the map's explanation", () => map!.infoPopup!.IsAnimatedIn)) yield return s;
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "liveops-map-info.png")) yield return s;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the explanation to close", () => !map!.infoPopup!.GameObject.ActiveSelf)) yield return s;
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "liveops-map.png")) yield return s;

        // A level played from the map, and won.
        foreach (var s in Press(host, map!.playButton!.Transform)) yield return s;
        var pregame = Screens.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        foreach (var s in WaitFor("the pre-game screen", () => pregame.screen!.IsAnimatedIn)) yield return s;
        if (pregame.roundToPlay is not { roundType: RoundData.RoundType.Event, eventLevel: 0 }) { yield return SmokeStep.Fail("The map's Play did not make the first level's round"); yield break; }
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "liveops-pregame-event.png")) yield return s;
        foreach (var s in Press(host, pregame.Transform.Find(HubTemplates.PLAY_BUTTON))) yield return s;
        foreach (var s in WaitFor("the event round", () => GameManager.IsInGame && GameManager.Instance!.CurrentRound is { RoundData.roundType: RoundData.RoundType.Event }
                                                          && GameManager.Instance.toyContainer is { } c && c.NumToys >= c.TargetNumToys)) yield return s;
        var gm = GameManager.Instance!;
        foreach (var s in WaitSeconds(1.0)) yield return s;
        gm.CurrentRound!.Mission?.CompleteMission(); // the level's goal reached
        gm.CurrentRound.ElapsedTime = gm.CurrentRound.RoundData.time - 0.05f;
        var end = gm.endSequence!;
        foreach (var s in WaitFor("the end of the round", () => gm.Phase == GameManager.RoundPhase.GameOver || end.lastChanceScreen!.animator!.IsAnimatedIn)) yield return s;
        if (end.lastChanceScreen!.animator!.IsAnimatedIn)
            foreach (var s in Press(host, end.lastChanceScreen.Transform.Find(EndRoundTemplates.NO_THANKS_BUTTON))) yield return s;
        var results = end.resultsUI!.scoreResultsScreen!;
        foreach (var s in WaitFor("the results", () => results.HasCompletedScore)) yield return s;
        foreach (var s in WaitSeconds(0.4)) yield return s;
        foreach (var s in Press(host, results.nextButton!.Transform)) yield return s;
        // (A new hub scene: its own missions screen.)
        foreach (var s in WaitFor("the map after the round", () => HubManager.Instance is { screens.CurrentScreen: HubScreens.ScreenIdx.Missions }
                                                                   && Screens.missionScreenCard is MissionsScreensContainer { MapScreen: { } m }
                                                                   && m.GetComponent<AnimateInOut>()!.IsAnimatedIn && !AppManager.Instance!.IsTransitioning)) yield return s;
        map = ((MissionsScreensContainer)Screens.missionScreenCard!).MapScreen!;
        foreach (var s in WaitFor("the walk up", () => map.playButton!.ActiveSelf)) yield return s;
        if (EventControl.GetCurrentEventProgress() != 1) { yield return SmokeStep.Fail("The won level did not move the map on"); yield break; }
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "liveops-map-won.png")) yield return s;
        Log.Info("Smoke liveops: level won from the map, the map shows stage 2");
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the couch at the end", CouchShown)) yield return s;
        Log.Info("Smoke liveops: done");
    }

    private static int TotalPremium()
    {
        var sum = 0;
        foreach (var t in new[] { CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers })
            sum += CurrencyController.GetCurrencyAmount(t);
        return sum;
    }

    private static HubScreens Screens => HubManager.Instance!.screens!;

    private static bool CouchShown() =>
        HubManager.Instance is { screens: { } s } && s.CurrentScreen == HubScreens.ScreenIdx.Couch && s.couchScreen!.animateInOut!.IsAnimatedIn
        && !AppManager.Instance!.IsTransitioning && !AppManager.Instance.loadingScreen.Exists();

    private static IEnumerable<SmokeStep> WaitFor(string what, Func<bool> condition) => SmokeKit.WaitFor(what, condition, MaxWaitFrames);
}

/*
 * Plays the two ways of earning a reward in the hub, the timed gift and the bonus video, and
 * checks the claim count and the coin balance behind them. Run prepares the player on the title
 * screen, restarts the gift's wait, loads the hub and passes on the steps of its helpers one by
 * one. The gift is first met while not due, then made due by moving its last claim into the past,
 * so both faces of the same popup are seen. The box is followed through its states Bump, Reveal
 * and Claim, and each press waits for the state it acts on. The video stage starts only once the
 * couch is back.
 */
using static Rattlejar.App.Shell.SmokeKit;
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine.Desktop;
using Rattlejar.Powers;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the rewards: in the hub, the timed-gift button before its gift is due opens the countdown
/// ("rewards-countdown.png", closed with Escape); with the gift made due it claims it: the box bounces
/// ("rewards-box.png"), a press opens it ("rewards-open.png"), a press collects and the amounts fly to the slots
/// ("rewards-flying.png"), and the OK button closes it. Then the pre-game screen's bonus button shows the desktop's
/// stand-in video ("rewards-ad.png"), which plays to its end ("rewards-ad-done.png") and is closed with its button;
/// its coins fly into the hub's slots ("rewards-ad-paid.png"). Every press and Escape goes through the window's own
/// event stream.
/// </summary>
public static class SmokeRewardSteps
{
    /// <summary>
    /// Upper bound, in frames, for each wait made through the local WaitFor; 1200 frames last 20
    /// seconds at 60 a second.
    /// </summary>
    private const int MaxWaitFrames = 1200;

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        // Switched on before the first press, since the whole session depends on it.
        host.ScriptReadsWindowInput = true;
        foreach (var s in WaitFor("the window to settle", () => host.FramesDrawn >= 60)) yield return s;
        foreach (var s in WaitFor("the title screen", () => AppManager.Instance is { IsTransitioning: false } && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME))
            yield return s;
        if (!PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY)) PlayerEvents.DoEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY);
        if (!FtueController.FtueState.hasCompletedGameTutorial) FtueController.MarkGameTutorialCompleted();
        // Without this, a gift already due in the player's progress would be claimed by the first
        // press, and the countdown would not show.
        TimedRewardController.RewardState = TimedRewardController.State.CreateNew(); // a fresh wait for the first gift
        PlayerProgressController.SavePlayerProgress();
        AppManager.Instance!.LoadHubFromHome();
        foreach (var s in WaitFor("the hub", SmokeKit.HubEntered)) yield return s;
        foreach (var s in SmokeKit.CloseHubNews(host)) yield return s;
        foreach (var s in WaitSeconds(0.4)) yield return s;

        // Inactive children are searched too, so a null result means that the couch has no such
        // button, not that it is hidden.
        var icon = Screens.couchScreen!.GetComponentInChildren<HubRewardIcon>(includeInactive: true);
        if (icon is null) { yield return SmokeStep.Fail("The couch has no timed-gift button"); yield break; }
        foreach (var s in Press(host, icon.Transform)) yield return s;
        PopupRewards? popup = null;
        // GetOrCreateInstance can make the popup itself, so having an instance proves nothing; the
        // finished animation is what shows that the press opened it. The instance is kept for the
        // gift stage.
        foreach (var s in WaitFor("the countdown", () => (popup = Screens.rewardsScreen!.GetOrCreateInstance<PopupRewards>()) is { } p && p.animator!.IsAnimatedIn))
            yield return s;
        foreach (var s in WaitSeconds(0.5)) yield return s;
        foreach (var s in Capture(host, outDir, "rewards-countdown.png")) yield return s;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the countdown to close", () => !popup!.GameObject.ActiveSelf)) yield return s;
        Log.Info("Smoke rewards: countdown closed with Escape");

        // The gift comes due: claimed from the button.
        var state = TimedRewardController.RewardState;
        // Puts the last claim three days before the trusted clock's present. The state is changed
        // in place and not assigned back, so this relies on RewardState handing out the live
        // object.
        state.lastRewardClaimed = TrustedTime.TimeStamp.GetTimeStamp(TrustedTime.GetTrustedNow() - TimeSpan.FromDays(3));
        // Has the button look at the changed state now, before it is pressed again.
        icon.CheckIcon();
        foreach (var s in WaitSeconds(0.5)) yield return s;
        var claims = state.numClaimedRewards;
        foreach (var s in Press(host, icon.Transform)) yield return s;
        // The claim counts at the press on the button, before the box is opened or its amounts
        // collected. It must count exactly once: from 2 claims, only 3 passes.
        if (TimedRewardController.RewardState.numClaimedRewards != claims + 1) { yield return SmokeStep.Fail("The due gift was not claimed"); yield break; }
        var box = popup!.rewardBox!;
        foreach (var s in WaitFor("the box to bounce", () => box.state == RewardBox.State.Bump && popup.animator!.IsAnimatedIn)) yield return s;
        foreach (var s in WaitSeconds(0.6)) yield return s;
        foreach (var s in Capture(host, outDir, "rewards-box.png")) yield return s;
        // The same button serves both presses: in Bump it opens the box, in Reveal it collects.
        // That is why the wait for Reveal stands between them; a second press sent too early would
        // not collect.
        var boxButton = popup.Transform.Find("Panel/" + RewardPopupTemplates.BOX_BUTTON);
        foreach (var s in Press(host, boxButton)) yield return s;
        foreach (var s in WaitFor("the box to open", () => box.state == RewardBox.State.Reveal)) yield return s;
        foreach (var s in WaitSeconds(0.5)) yield return s;
        foreach (var s in Capture(host, outDir, "rewards-open.png")) yield return s;
        foreach (var s in Press(host, boxButton)) yield return s;
        foreach (var s in WaitFor("the claim", () => box.state == RewardBox.State.Claim)) yield return s;
        // Kept short so that the picture catches the amounts still on their way to the slots.
        foreach (var s in WaitSeconds(0.12)) yield return s;
        foreach (var s in Capture(host, outDir, "rewards-flying.png")) yield return s;
        // The popup is closed only after the last amount has landed, so closing doesn't cut the
        // flights short.
        foreach (var s in WaitFor("the amounts to land", () => box.FlightsInAir == 0)) yield return s;
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Press(host, popup.closeButton)) yield return s;
        foreach (var s in WaitFor("the rewards popup to close", () => !popup.GameObject.ActiveSelf)) yield return s;
        Log.Info("Smoke rewards: gift claimed and collected");

        // The pre-game bonus video.
        foreach (var s in WaitFor("the couch again", CouchShown)) yield return s;
        foreach (var s in Press(host, Screens.couchScreen.Transform.Find(Content.Scenes.HubScene.PLAY_BUTTON))) yield return s;
        var pregame = Screens.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        foreach (var s in WaitFor("the pre-game screen", () => pregame.screen!.IsAnimatedIn)) yield return s;
        // Read before the video starts. The check after it asks only for more coins than this,
        // whatever the bonus is: from 200, 201 passes and 200 fails.
        var coins = CurrencyController.GetCurrencyAmount(CurrencyType.Coins);
        foreach (var s in Press(host, pregame.watchAdButton?.Transform)) yield return s;
        // The cast gives null for any other ad service, so the check below covers both a different
        // service and a video that did not open. It runs right after the press, with no wait of
        // its own.
        var service = Platform.Ads as StandInAdService;
        if (service?.Overlay is null) { yield return SmokeStep.Fail("No stand-in video showed"); yield break; }
        foreach (var s in WaitSeconds(1.0)) yield return s;
        foreach (var s in Capture(host, outDir, "rewards-ad.png")) yield return s;
        // The overlay is read afresh at each check, and a missing one doesn't match, so only a
        // video that is still up and has finished ends this wait.
        foreach (var s in WaitFor("the video to end", () => service.Overlay is { Finished: true })) yield return s;
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "rewards-ad-done.png")) yield return s;
        foreach (var s in Press(host, service.Overlay!.closeButton!.Transform)) yield return s;
        // Both the overlay and the ad network must be done before the balance is compared.
        foreach (var s in WaitFor("the video to close", () => service.Overlay is null && !AdNetwork.IsShowing)) yield return s;
        if (CurrencyController.GetCurrencyAmount(CurrencyType.Coins) <= coins) { yield return SmokeStep.Fail("The video paid nothing"); yield break; }
        foreach (var s in WaitSeconds(0.5)) yield return s;
        foreach (var s in Capture(host, outDir, "rewards-ad-paid.png")) yield return s;
        Log.Info("Smoke rewards: bonus video watched and paid");
        // Leaves the pre-game screen, which is still open under the video, so that the session
        // ends on the couch.
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the couch after the video", CouchShown)) yield return s;
        Log.Info("Smoke rewards: done");
    }

    /// <summary>
    /// Has no null check, so it is for use after the hub has loaded; CouchShown tests the manager
    /// itself instead.
    /// </summary>
    private static HubScreens Screens => HubManager.Instance!.screens!;

    /// <summary>
    /// Can be polled at any time, as a missing hub gives false. Being the current screen is not
    /// enough: the couch must have animated in, with transition and loading screen gone, before a
    /// press is sent to it.
    /// </summary>
    private static bool CouchShown() =>
        HubManager.Instance is { screens: { } s } && s.CurrentScreen == HubScreens.ScreenIdx.Couch && s.couchScreen!.animateInOut!.IsAnimatedIn
        && !AppManager.Instance!.IsTransitioning && !AppManager.Instance.loadingScreen.Exists();

    /// <summary>
    /// Adds the frame limit. The SmokeKit prefix is required, because this method hides the
    /// statically imported one of the same name.
    /// </summary>
    private static IEnumerable<SmokeStep> WaitFor(string what, Func<bool> condition) => SmokeKit.WaitFor(what, condition, MaxWaitFrames);
}

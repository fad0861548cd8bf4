/*
 * Follows one task object from the pre-game screen, where opening the screen draws it, through the
 * save made at the round's start and into the running round. The steps must keep this order: the
 * mission state is set before the screen opens, and the round is inspected only after the heart
 * animation has played out.
 */
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.LiveOps;
using Rattlejar.Round;
using Rattlejar.Tests.App.Save;
using Rattlejar.Tests.App.Shell;

namespace Rattlejar.Tests.LiveOps;

/// <summary>The pre-game screen draws the task that is due, and the round it starts tracks that task.</summary>
public sealed class PreGameMissionTests
{
    [Fact]
    public void Opening_the_pre_game_screen_draws_a_due_task_that_the_round_then_tracks_and_the_save_keeps()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        // No current task is held and the last completion lies two days back in trusted time, so a
        // new task is due when the screen opens.
        MissionControl.State = new MissionControl.MissionState
        {
            lastMissionCompleteAt = TrustedTime.TimeStamp.GetTimeStamp(TrustedTime.GetTrustedNow().AddDays(-2)),
        };

        var play = HubManager.Instance!.screens!.couchScreen!.Transform.Find(HubScene.PLAY_BUTTON)!.GameObject.RectTransform!;
        a.Tap(play);
        var pregame = HubManager.Instance.screens.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        Assert.True(a.Host.StepUntil(() => pregame.screen!.IsAnimatedIn, 120));
        var task = MissionControl.CurrentActiveMission;
        Assert.NotNull(task);
        Assert.True(pregame.progressBubble!.ActiveSelf);

        a.Tap(pregame.Transform.Find(HubTemplates.PLAY_BUTTON)!.GameObject.RectTransform!);
        Assert.Contains("\\\"haveCurrentActiveMission\\\":true", SaveHost.Stored); // saved with the round's start
        // The round loads only after the heart's pop and the pause behind it; the extra 0.1
        // seconds steps past the boundary.
        a.Host.StepSeconds(HubManager.HEART_POP_SECONDS + HubManager.AFTER_HEART_SECONDS + 0.1f);
        a.Settle();
        Assert.Same(task, GameManager.Instance!.CurrentRound!.Mission);
        Assert.Same(task, GameManager.Instance.uiController!.eventProgressUI!.Mission);
    }
}

/*
 * Checks how mission goals are drawn and claimed on the pre-game bubble, the task card and the
 * in-round meter. xUnit builds a new instance for each test, so the constructor loads the player's
 * progress, replaces the static mission state and builds a new bubble. A test then sets up a
 * mission, usually through MissionControl, hands it to a display with ShowForRound,
 * ShowMissionGoal, ShowMission or Show, and reads back texts, fills and active flags. Because
 * MissionControl is static, the test, the displays and the hooks work on the same mission objects.
 */
using System.Numerics;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Round;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.LiveOps;

/// <summary>The mission bubble of the pre-game screen, the task card and the in-round goal meter.</summary>
public sealed class MissionDisplayTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly Canvas _canvas = GameHost.MakeCanvas();
    private readonly MissionProgressBubble _bubble;
    /// <summary>
    /// Gets one entry each time the replaced mail hook opens a letter, so its count covers letters
    /// opened by a tap as well as by a claim.
    /// </summary>
    private readonly List<string> _letters = new();

    public MissionDisplayTests()
    {
        PlayerProgressController.LoadPlayerProgress();
        // Set after the load, so that this state is the one in force. A completion stamp of now
        // starts the wait for the next task, which leaves each test to supply its own mission.
        MissionControl.State = new MissionControl.MissionState { lastMissionCompleteAt = TrustedTime.TimeStamp.Now };
        _bubble = LiveOpsTemplates.BuildMissionBubble(_canvas.Transform, Vector2.Zero);
        // Records a letter rather than opening one. The return value matters: after a claim, true
        // keeps the bubble up with the next mission and false hides it.
        LiveOpsMail.TryShowBosunLetter = () =>
        {
            if (MissionControl.BosunMission is null) return false;
            _letters.Add(MissionControl.BosunMission.target.ToString());
            return true;
        };
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    private static Mission.Target BosunTarget(int idx) => MissionData.Instance.mailMissionTargets[idx];

    /// <summary>
    /// Reads the flag the bubble sets on the icon's state machine, so the claimable look can be
    /// checked without judging the animation itself.
    /// </summary>
    private bool Wiggles => ((IAnimatorStateMachine)_bubble.iconWiggler!).GetBool(MissionProgressBubble.WIGGLE_ANIM_KEY);

    [Fact]
    public void An_unfinished_bosun_mission_shows_its_progress_and_a_tap_opens_its_letter_a_finished_one_claims_and_moves_to_the_next()
    {
        MissionControl.CreateCurrentBosunMission(0);
        var bosun = MissionControl.BosunMission!;
        // One short of the target is the highest progress that still counts as unfinished, so the
        // tap below has to open the letter and not claim.
        bosun.ProgressQuantity = bosun.target.quantity - 1;
        Assert.True(_bubble.ShowForRound(RoundData.CreateRandomRound("")));
        Assert.True(_bubble.missionRoot!.ActiveSelf);
        Assert.False(_bubble.eventMapProgressRoot!.ActiveSelf);
        Assert.Equal(bosun.ProgressText, _bubble.progressText!.Text);
        Assert.Equal(bosun.NormalizedProgress, _bubble.progressFill!.FillAmount, 4);
        Assert.False(Wiggles);

        _bubble.Tap();
        Assert.Single(_letters);
        Assert.Same(bosun, MissionControl.BosunMission); // not claimed
        Assert.True(_bubble.GameObject.ActiveSelf);

        bosun.ProgressQuantity = bosun.target.quantity;
        // The progress changed after the bubble was shown, so the goal is handed over again to
        // refresh the wiggle before the tap.
        _bubble.ShowMissionGoal(bosun);
        Assert.True(Wiggles);
        _bubble.Tap();
        // The mailbox's check issues the chain's next letter with its mission: it opens and the bubble shows it.
        var next = MissionControl.BosunMission;
        Assert.NotNull(next);
        Assert.NotSame(bosun, next);
        // One letter came from the tap on the unfinished mission, the second from the claim, which
        // goes through the same hook.
        Assert.Equal(2, _letters.Count);
        Assert.True(_bubble.GameObject.ActiveSelf);
        Assert.Same(next, _bubble.showingMission);

        // A claim that leaves no further letter (the chain's end) hides the bubble.
        next!.CompleteMission();
        _bubble.ShowMissionGoal(next);
        LiveOpsMail.TryShowBosunLetter = static () => false;
        _bubble.Tap();
        Assert.False(_bubble.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_task_is_claimed_by_a_tap_once_complete_and_before_that_the_tap_does_nothing()
    {
        MissionControl.State.haveCurrentActiveMission = true;
        MissionControl.State.currentActiveMission = new Mission(new Mission.Target(Mission.GoalType.TotalScore, 1_000_000), new CurrencyQuantity(CurrencyType.Gems, 10));
        var task = MissionControl.CurrentActiveMission!;
        // 1234 of 1,000,000 is shortened on both sides to 1k/1mil; the remaining 234 is dropped.
        task.ProgressQuantity = 1234;
        Assert.True(_bubble.ShowForRound(RoundData.CreateRandomRound("")));
        Assert.Equal("1k/1mil", _bubble.progressText!.Text);
        // Taken before the first tap, so the same balance proves both that the early tap pays
        // nothing and that the claim pays exactly 10.
        var gems = CurrencyController.GetCurrencyAmount(CurrencyType.Gems);

        _bubble.Tap();
        Assert.Same(task, MissionControl.CurrentActiveMission);
        Assert.Equal(gems, CurrencyController.GetCurrencyAmount(CurrencyType.Gems));

        task.CompleteMission();
        _bubble.ShowMissionGoal(task);
        Assert.True(Wiggles);
        _bubble.Tap();
        Assert.Null(MissionControl.CurrentActiveMission);
        Assert.Equal(gems + 10, CurrencyController.GetCurrencyAmount(CurrencyType.Gems));
        Assert.False(_bubble.GameObject.ActiveSelf);
        // The stored text holds the mission state as JSON inside a JSON string, so its quotes
        // carry a backslash and the search text needs them escaped too.
        Assert.Contains("\\\"haveCurrentActiveMission\\\":false", Rattlejar.Tests.App.Save.SaveHost.Stored);

        // The claim starts the day's wait: the next pre-game screen shows nothing, a day later a new task.
        Assert.False(_bubble.ShowForRound(RoundData.CreateRandomRound("")));
        Assert.True(_game.Log.Has(LogLevel.Info, "No mission"));
    }

    [Fact]
    public void A_complete_task_still_shows_after_it_would_have_expired_but_an_expired_unfinished_one_does_not()
    {
        // Started two days ago with a length of one day, the task has been over for a day.
        // Unfinished it is refused; once completed, the same task with the same times is shown.
        var start = TrustedTime.GetTrustedNow().AddDays(-2);
        MissionControl.State.haveCurrentActiveMission = true;
        MissionControl.State.currentActiveMission = new Mission(MissionControl.MissionType.TaskCard, new Mission.Target(Mission.GoalType.Bombs, 5), start,
            TimeSpan.FromDays(1), new CurrencyQuantity(CurrencyType.Coins, 100));
        Assert.False(_bubble.ShowForRound(RoundData.CreateRandomRound("")));
        Assert.True(_game.Log.Has(LogLevel.Info, "False True"));
        MissionControl.CurrentActiveMission!.CompleteMission();
        // Switched on by hand so that the second call starts from an active bubble, whatever the
        // refusal did to it.
        _bubble.GameObject.SetActive(true);
        Assert.True(_bubble.ShowForRound(RoundData.CreateRandomRound("")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void An_event_level_shows_its_goal_one_tick_per_completed_level_and_the_boss(int level)
    {
        _game.Step();
        ((FakeDevice)Platform.Device).Now = new DateTime(2026, 12, 5, 10, 0, 0, DateTimeKind.Utc);
        // Needs a current event, which is why the clock was moved to a Saturday first.
        Assert.True(EventControl.StartCurrentEvent());
        var e = EventControl.Progress.lastPlayedEventInfo;
        MissionControl.CreateCurrentBosunMission(0); // held, but the event level's goal comes first
        // Index 4 is the last of the five levels and the one built as the boss round.
        var round = RoundData.CreateEventLevel(e, level, level == 4, "");
        Assert.True(_bubble.ShowForRound(round));
        Assert.True(_bubble.eventMapProgressRoot!.ActiveSelf);
        Assert.False(_bubble.missionRoot!.ActiveSelf);
        // Level indexes start at zero, so an index equals the number of levels already done: index
        // 2 lights two ticks.
        Assert.Equal(level, _bubble.mapProgressTicks.Count(t => t.ActiveSelf));
        Assert.Equal(e.Data!.bossToyId, _bubble.mapEventBoss!.currentToyId);
        var goal = e.GetLevelGoal(level);
        Assert.Equal(DisplayUtils.GetShortNumberString(goal.quantity), _bubble.mapEventGoalText!.GetParameterValue("QUANTITY"));
        _bubble.Tap(); // the event's goal is only shown
        Assert.NotNull(MissionControl.BosunMission);
    }

    [Theory]
    [InlineData(1234, 1_000_000, "1234/1000000", 0.001234f)]
    [InlineData(9, 10, "9/10", 0.9f)]
    [InlineData(15, 10, "10/10", 1f)] // a record holding more than the target
    public void The_task_card_shows_plain_numbers_and_the_slot_colour(int progress, int target, string text, float fill)
    {
        var card = Templates.Find(LiveOpsTemplates.TASK_CARD_PATH)!.Instantiate(_canvas.Transform).GetComponent<TaskMissionDisplay>()!;
        // Progress goes into the field, not through the property, so that 15 of 10 reaches the
        // card. The card has to cap it, giving 10/10 and a full bar.
        var m = new Mission(new Mission.Target(Mission.GoalType.ToyCleared, target), new CurrencyQuantity(CurrencyType.Coins, 250)) { _progressQuantity = progress };
        card.ShowMission(m, 1);
        Assert.Equal(text, card.progressText!.Text);
        // Compared to four decimals, so 0.001234 is checked as 0.0012.
        Assert.Equal(fill, card.progressFill!.FillAmount, 4);
        Assert.Equal("x250", card.rewardText!.Text);
        Assert.Equal(MissionData.GetColorForTaskIdx(1), card.progressFill.Color);
        Assert.Throws<ArgumentOutOfRangeException>(() => card.ShowMission(m, 3));
    }

    [Fact]
    public void The_goal_meter_reads_the_short_form_and_follows_the_hooks_every_frame()
    {
        var go = new GameObject("Meter", _canvas.Transform, rectTransform: true);
        var meter = go.AddComponent<GameEventProgressUI>();
        meter.progressText = new GameObject("Text", go.Transform, rectTransform: true).AddComponent<UIText>();
        // The returned mission is the one the score hook advances, so the meter follows the hook
        // through this shared object.
        var m = MissionControl.StartTrackingLevelMission(Mission.GoalType.TotalScore, 1_000_000);
        m.ProgressQuantity = 1234;
        meter.Show(m);
        Assert.Equal("1k/1mil", meter.progressText.Text);
        // 1234 plus 10,000 makes 11,234, shown as 11k. Show is not called again; the frame step
        // alone has to refresh the text.
        MissionControl.OnScoreEarned(10_000);
        _game.Step();
        Assert.Equal("11k/1mil", meter.progressText.Text);
    }
}

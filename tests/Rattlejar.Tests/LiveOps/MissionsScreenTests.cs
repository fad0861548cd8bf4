/*
 * Drives the hub's missions button and the screen behind it through a simulated clock, taps, the
 * back key and frame steps. Most tests follow one order: create the hub at a date, prepare the
 * daily and the event in static state, move the clock if that state should belong to an earlier
 * day, then call ToHub and open the screen. The order matters because the button decides between
 * map and daily when it is enabled. Results are read from the screens, from DailyControl and
 * EventControl, and from the stored save text, while many tests also require a log without
 * exceptions.
 */
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Round;
using Rattlejar.Tests.App.Save;
using static Rattlejar.LiveOps.EventControl.EventProgressRecord;

namespace Rattlejar.Tests.LiveOps;

/// <summary>The missions screen and button in the hub: which page and which look by date and state, the map's
/// results, Play and claim, the daily page's views and claim, and the way out of each.</summary>
public sealed class MissionsScreenTests
{
    /// <summary>Sets the weekend event's progress: started this weekend, <paramref name="completed"/> levels done and the last result.</summary>
    private static void EventAt(int completed, LevelCompletedState state)
    {
        // Starting comes first because it sets up the progress record that the next lines
        // overwrite. It needs a current event, so the clock must stand on the weekend when this is
        // called.
        Assert.True(EventControl.StartCurrentEvent());
        EventControl.Progress.lastPlayedEventProgress.numCompletedLevels = completed;
        // A Won state means a win that the map has not yet counted: with 2 completed levels and
        // Won, opening the map raises the count to 3.
        EventControl.Progress.lastPlayedEventProgress.levelCompletedState = state;
    }

    /// <summary>Today's daily with a best score (0: unplayed).</summary>
    private static void DailyPlayed(int best)
    {
        // The daily is made for the clock's present day. To get yesterday's unclaimed daily, call
        // this first and move the clock afterwards.
        new DailyControl.ProgressSaver().Reset();
        if (best > 0) DailyControl.RecordNewGameScore(best);
    }

    /// <summary>
    /// The last number is the daily page's view: 0 unplayed, 1 progress, 2 claim. Cases that expect
    /// the map carry -1, which is never compared.
    /// </summary>
    [Theory]
    [InlineData("weekday-unplayed", false, 0)]
    [InlineData("weekday-played", false, 1)]
    [InlineData("saturday-new", true, -1)]
    [InlineData("saturday-yesterday-unclaimed", false, 2)]
    [InlineData("sunday-claimed", false, 0)]
    [InlineData("monday-boss-unclaimed", true, -1)]
    public void The_button_s_look_and_the_screen_s_page_follow_the_map_or_daily_rule(string state, bool map, int dailyView)
    {
        // This is the time at which the state is prepared, not always the time at which the hub is
        // looked at: two of the cases below move the clock on afterwards.
        var clock = state switch
        {
            "saturday-new" => LiveOpsHub.Saturday,
            "saturday-yesterday-unclaimed" => LiveOpsHub.Saturday.AddDays(-1),
            "sunday-claimed" or "monday-boss-unclaimed" => LiveOpsHub.Sunday,
            _ => LiveOpsHub.Tuesday,
        };
        using var h = new LiveOpsHub(clock);
        switch (state)
        {
            case "weekday-unplayed": DailyPlayed(0); break;
            case "weekday-played": DailyPlayed(5000); break;
            case "saturday-new": DailyPlayed(0); break;
            // Played on Friday and viewed on Saturday. The unclaimed daily takes precedence over
            // the map, although the weekend's event is on.
            case "saturday-yesterday-unclaimed":
                DailyPlayed(120_000);
                h.Device.Now = LiveOpsHub.Saturday;
                break;
            // With all levels counted and no result pending, the map has nothing left to offer, so
            // the daily shows even though the event is still current.
            case "sunday-claimed":
                DailyPlayed(0);
                EventAt(EventControl.NUM_LEVELS_PER_EVENT, LevelCompletedState.None);
                break;
            // The boss is won but not yet counted, and the clock then passes the event's end. The
            // pending win alone has to keep the map reachable.
            case "monday-boss-unclaimed":
                DailyPlayed(0);
                EventAt(EventControl.NUM_LEVELS_PER_EVENT - 1, LevelCompletedState.Won);
                h.Device.Now = LiveOpsHub.Monday;
                break;
        }
        var claimed = new List<string>();
        // Completes at once, so the map need not wait for a popup to be closed, and notes which
        // toy was passed.
        PopupEventMap.ShowBossRewardAsync = (toy, _, _) => { claimed.Add(toy); return Task.CompletedTask; };
        // Comes after the state and the clock are set, because the button works out its look on
        // being enabled.
        h.ToHub();

        Assert.Equal(map, MissionsScreensContainer.CanShowEventMap());
        Assert.Equal(map, h.Button.isShowingMap);
        Assert.Equal(map, h.Button.mapMissionsButton!.ActiveSelf);
        Assert.Equal(!map, h.Button.dailyButton!.ActiveSelf);
        if (!map) Assert.Equal(DailyControl.CurrentActiveDaily.starToy, h.Button.dailyButtonToy!.currentToyId);

        h.Tap(h.Button.Transform);
        if (state == "monday-boss-unclaimed")
        {
            // The map claims the beaten boss's reward, although no event is current any more, and leaves.
            Assert.True(h.Host.StepUntil(() => claimed.Count == 1 && h.Screens.CurrentScreen == HubScreens.ScreenIdx.Couch, 240));
            // The unlock is checked here with the popup hook replaced, which shows that granting
            // the toy does not depend on the popup.
            Assert.True(PlayerCharactersController.IsToyUnlocked(EventControl.Progress.lastPlayedEventInfo.Data!.rewardedToyOnComplete));
            Assert.True(EventControl.Progress.lastPlayedEventProgress.hasClaimedReward);
            Assert.Contains("\\\"numCompletedLevels\\\":5", SaveHost.Stored);
            return;
        }
        Assert.Equal(map, h.Missions.ShowingMap);
        // The page may not exist in the first frames; the null-conditional reads then compare as
        // not true, and stepping goes on for up to 240 frames.
        Assert.True(h.Host.StepUntil(() => map ? h.Missions.MapScreen?.GetComponent<AnimateInOut>()!.IsAnimatedIn == true : h.Missions.DailyPage?.anim!.IsAnimatedIn == true, 240));
        if (map)
        {
            Assert.True(EventControl.HaveStartedCurrentEvent); // the first visit starts the event, and saves it
            Assert.Contains("\\\"haveStartedEvent\\\":true", SaveHost.Stored);
        }
        else Assert.Equal(dailyView, h.Missions.DailyPage!.ShownView);
        Assert.Equal(0, h.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void A_beaten_boss_claimed_on_the_map_shows_the_boss_reward_popup_and_its_close_leads_back_to_the_couch()
    {
        using var h = new LiveOpsHub(LiveOpsHub.Sunday);
        DailyPlayed(0);
        EventAt(EventControl.NUM_LEVELS_PER_EVENT - 1, LevelCompletedState.Won);
        // Moved after the win was set up, so the reward is claimed when the event is already over.
        h.Device.Now = LiveOpsHub.Monday;
        h.ToHub();

        h.Tap(h.Button.Transform);
        Assert.True(h.Host.StepUntil(() => BossReward.IsShowing, 240), "The map's claim did not show the boss reward popup");
        var popup = BossReward.Instance!;
        Assert.True(popup.isShowingReward);
        Assert.NotEqual(HubScreens.ScreenIdx.Couch, h.Screens.CurrentScreen); // the map waits for the popup

        // The back key takes OK's place (the capsule opens), then closes once the reveal has finished.
        h.Host.PressBack();
        // The second press has to wait for the reveal to finish, since only then does the back key
        // close the popup.
        Assert.True(h.Host.StepUntil(() => popup.hasFinishedReveal, 600));
        h.Host.PressBack();
        Assert.True(h.Host.StepUntil(() => !BossReward.IsShowing && h.Screens.CurrentScreen == HubScreens.ScreenIdx.Couch, 600));
        Assert.True(EventControl.Progress.lastPlayedEventProgress.hasClaimedReward);
        Assert.Equal(0, h.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void The_button_works_the_rule_out_on_enabling_and_at_the_next_utc_midnight_and_reads_its_answer_in_between()
    {
        using var h = new LiveOpsHub(new DateTime(2026, 12, 4, 23, 59, 0, DateTimeKind.Utc)); // Friday, a minute to midnight
        DailyPlayed(0);
        h.ToHub();
        var button = h.Button;
        Assert.False(button.isShowingMap);
        // Taken after the hub is up, so the evaluation made on enabling is already included and
        // only later ones show as a difference.
        var evaluations = button.Evaluations;
        var writes = 0;
        // This hook runs on a preferences write, so counting its calls reveals any save made while
        // the button merely sits there.
        Preferences.FaultAfterTempWrite = _ => writes++;
        h.Host.Step(300);
        Assert.Equal(evaluations, button.Evaluations); // nothing worked out, nothing written, frame after frame
        Assert.Equal(0, writes);

        h.Pass(TimeSpan.FromMinutes(2)); // Saturday 00:01: the weekend's event begins
        h.Host.Step(5);
        // Exactly one more: crossing midnight triggers a single evaluation, and the 60 frames that
        // follow add none.
        Assert.Equal(evaluations + 1, button.Evaluations);
        Assert.True(button.isShowingMap);
        Assert.True(button.mapMissionsButton!.ActiveSelf);
        h.Host.Step(60);
        Assert.Equal(evaluations + 1, button.Evaluations);
    }

    [Fact]
    public void A_won_level_walks_the_character_up_one_marker_and_a_lost_one_walks_it_back_to_the_first()
    {
        using var h = new LiveOpsHub(LiveOpsHub.Saturday);
        DailyPlayed(0);
        // Marks the explanation as seen, so that its popup does not open over the map during the
        // walk.
        PlayerEvents.DoEvent(PopupEventMap._HAS_SEEN_INFO_KEY);
        // Two levels are counted and the third is won but not yet applied, so the character starts
        // at marker index 2 and walks to index 3.
        EventAt(2, LevelCompletedState.Won);
        h.ToHub();
        h.OpenMissions();
        var map = h.Missions.MapScreen!;
        var board = map._mapTemplateInstance!;
        Assert.False(map.playButton!.ActiveSelf);
        Assert.Equal(EventLevelIndicator.EventLevelState.Current, board.levelIndicators[2].State);
        Assert.False(map.infoPopup!.GameObject.ActiveSelf); // seen before
        // The win is counted and stored before the walk has ended, so leaving during the animation
        // cannot lose it.
        Assert.Equal(3, EventControl.GetCurrentEventProgress()); // applied and saved at once
        Assert.Contains("\\\"numCompletedLevels\\\":3", SaveHost.Stored);
        // Long enough for the one-marker walk to end, after which Play returns and the stage text
        // moves on. Marker index 3 reads as stage 4, since the text counts from one.
        h.StepSeconds(0.85f);
        Assert.True(map.playButton.ActiveSelf);
        Assert.Equal("Stage 4 of 5", map.stageText!.Text);
        Assert.Equal(EventLevelIndicator.EventLevelState.Completed, board.levelIndicators[2].State);
        Assert.Equal(board.levelIndicators[3].Transform.LocalPosition, board.playerIcon!.Transform.LocalPosition);

        // The level at index 3 is lost: back on the map, a pause, then three steps down.
        EventControl.FailCurrentEventMission();
        h.Screens.Back();
        // Gives the screen time to leave before it is opened again, as the loss is played out on
        // the next visit.
        h.Host.Step(30);
        h.OpenMissions();
        map = h.Missions.MapScreen!;
        // The stored progress is already back at zero while the text still shows the old stage;
        // only the display lags behind.
        Assert.Equal(0, EventControl.GetCurrentEventProgress());
        Assert.Equal("Stage 4 of 5", map.stageText!.Text);
        // At 0.9 seconds the pause before the walk still holds, so the stage text must not have
        // changed.
        h.StepSeconds(0.9f);
        Assert.Equal("Stage 4 of 5", map.stageText.Text);
        Assert.False(map.playButton!.ActiveSelf);
        // Finishes the one-second pause, adds three steps of 0.2 seconds from index 3 down to 0,
        // and leaves 0.1 seconds to spare.
        h.StepSeconds(0.1f + 3 * 0.2f + 0.1f);
        Assert.Equal("Stage 1 of 5", map.stageText.Text);
        Assert.True(map.playButton.ActiveSelf);
        Assert.Equal(0, h.Log.Count(LogLevel.Exception));
    }

    [Theory]
    [InlineData(1, RoundData.RoundType.Event)]
    [InlineData(4, RoundData.RoundType.Boss)]
    public void Play_on_the_map_opens_the_pre_game_screen_for_the_next_level_with_its_goal(int level, RoundData.RoundType type)
    {
        using var h = new LiveOpsHub(LiveOpsHub.Saturday);
        DailyPlayed(0);
        PlayerEvents.DoEvent(PopupEventMap._HAS_SEEN_INFO_KEY);
        // With no result pending there is no walk to wait for, so Play can be tapped straight
        // after the map opens.
        EventAt(level, LevelCompletedState.None);
        h.ToHub();
        h.OpenMissions();
        h.Tap(h.Missions.MapScreen!.playButton!.Transform);

        Assert.Equal(HubScreens.ScreenIdx.BonusPregame, h.Screens.CurrentScreen);
        var pregame = h.Screens.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        var round = pregame.roundToPlay!;
        var e = EventControl.Progress.lastPlayedEventInfo;
        Assert.Equal(type, round.roundType);
        Assert.Equal(level, round.eventLevel);
        Assert.Equal(e.ID, round.eventId);
        // The round has to carry the goal of the very level the map offered; the bubble below
        // reads its ticks and boss from the same event.
        Assert.Equal(e.GetLevelGoal(level), round.eventLevelRequirements);
        if (type == RoundData.RoundType.Boss) Assert.Equal(e.Data!.bossToyId, round.bossToyId);
        var bubble = pregame.progressBubble!.GetComponent<MissionProgressBubble>()!;
        Assert.True(bubble.eventMapProgressRoot!.ActiveSelf);
        Assert.Equal(level, bubble.mapProgressTicks.Count(t => t.ActiveSelf));
        Assert.Equal(e.Data!.bossToyId, bubble.mapEventBoss!.currentToyId);

        // Back from the pre-game screen comes to the map again.
        h.Host.PressBack();
        h.Host.Step();
        Assert.Equal(HubScreens.ScreenIdx.Missions, h.Screens.CurrentScreen);
    }

    [Fact]
    public void The_map_leaves_once_when_the_event_ends_under_it_however_many_frames_follow()
    {
        using var h = new LiveOpsHub(new DateTime(2026, 12, 6, 23, 58, 0, DateTimeKind.Utc));
        DailyPlayed(0);
        PlayerEvents.DoEvent(PopupEventMap._HAS_SEEN_INFO_KEY);
        h.ToHub();
        // With the shop underneath, a map that left more than once would also take screens below
        // it off the history.
        h.Screens.AddScreenToStack(HubScreens.ScreenIdx.Shop); // a screen under the missions screen
        h.Screens.AddScreenToStack(HubScreens.ScreenIdx.Missions);
        Assert.True(h.Host.StepUntil(() => h.Missions.MapScreen?.GetComponent<AnimateInOut>()!.IsAnimatedIn == true, 240));
        var map = h.Missions.MapScreen!;
        // Starting two minutes before midnight, the time left is under ten minutes. The last digit
        // is left out because time runs on while the page animates in.
        Assert.StartsWith("Time left: 0d 00h 0", map.countdownText!.Text);

        // Goes past Sunday midnight, so the event ends while its map is open.
        h.Pass(TimeSpan.FromMinutes(3));
        // Many frames follow on purpose: the end stays true in each of them, yet it may be handled
        // just once.
        h.Host.Step(120);

        Assert.Equal(1, map.EndsHandled);
        // The missions screen is gone, the shop is kept and the couch is added once on top.
        Assert.Equal(new[] { HubScreens.ScreenIdx.Shop, HubScreens.ScreenIdx.Couch }, h.Screens.ScreenHistory);
    }

    [Fact]
    public void The_daily_page_counts_a_best_of_150000_up_in_a_second_and_a_fifth_with_the_bronze_word_and_raises_the_top_bar()
    {
        using var h = new LiveOpsHub();
        DailyPlayed(150_000);
        PlayerEvents.DoEvent(DailyRunScreen._HAS_SEEN_INFO_KEY);
        h.ToHub();
        h.Tap(h.Button.Transform);
        var page = h.Missions.DailyPage!;
        var view = page.progressScreen!;
        Assert.Equal(1, page.ShownView);
        Assert.True(page.isShowingTopBar);
        Assert.Equal(HubScreens.TopInfoLevel.Full, h.Screens.CurrentTopLevel);
        Assert.True(page.bottomButtons!.ActiveSelf);
        Assert.False(h.Screens.dailyInfoPopupAnchor!.AnimateInstance.Exists()); // seen before
        // Half of the 1.2 seconds, so the count should be near 75,000. The range allows for the
        // length of a frame.
        h.StepSeconds(0.6f);
        Assert.Equal(DailyControl.DailyRank.None, view.ShownRank);
        var halfway = int.Parse(view.scoreText!.Text.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(halfway, 70_000, 80_000);
        // Now at 0.8 seconds: 150,000 * 0.8 / 1.2 is 100,000, the point at which the bronze rank
        // appears.
        h.StepSeconds(0.2f);
        Assert.Equal(DailyControl.DailyRank.Bronze, view.ShownRank); // 100,000 passed
        Assert.Equal("Great!", view.rankText!.Text);
        // Brings the total to 1.3 seconds, just past the end of the count, so the exact score must
        // stand.
        h.StepSeconds(0.5f);
        Assert.False(view.IsCounting);
        Assert.Equal("150,000", view.scoreText.Text);

        // Leaving lowers the bar again; leaving while it counts stops the count without its last step.
        h.Host.PressBack();
        h.Host.Step();
        Assert.Equal(HubScreens.ScreenIdx.Couch, h.Screens.CurrentScreen);
        Assert.Equal(HubScreens.TopInfoLevel.Full, h.Screens.CurrentTopLevel); // the couch's own level
        Assert.Equal(2, h.Screens.TopInfoLevels.Count);
        h.Host.Step(60);
        h.Tap(h.Button.Transform);
        // A quarter of the way through the count. After leaving, 40 more frames run to show that
        // nothing writes the final score later.
        h.StepSeconds(0.3f);
        h.Host.PressBack();
        h.Host.Step(40);
        Assert.False(view.IsCounting);
        Assert.NotEqual("150,000", view.scoreText.Text);
    }

    /// <summary>
    /// A score of 4100 earns bronze only against the first case's lowered targets, which proves
    /// that the rank comes from the daily's own targets. The second case uses the standard ones.
    /// </summary>
    [Theory]
    [InlineData(4100, 3000, 6000, DailyControl.DailyRank.Bronze)]
    [InlineData(250_000, DailyEventInfo.BRONZE_TARGET, DailyEventInfo.SILVER_TARGET, DailyControl.DailyRank.Silver)]
    public void After_the_day_the_claim_view_pays_saves_shows_the_reward_and_the_page_returns_with_the_new_daily(int best, int bronze, int silver, DailyControl.DailyRank rank)
    {
        using var h = new LiveOpsHub();
        DailyPlayed(best);
        // Set after DailyPlayed, because its reset would replace the daily and these targets with
        // it.
        DailyControl.CurrentState.activeDaily.rankTargets = new[] { bronze, silver };
        PlayerEvents.DoEvent(DailyRunScreen._HAS_SEEN_INFO_KEY);
        // The next day makes the daily claimable; on its own day the page would show the progress
        // view.
        h.Device.Now = LiveOpsHub.Tuesday.AddDays(1);
        h.ToHub();
        h.Tap(h.Button.Transform);
        var page = h.Missions.DailyPage!;
        Assert.Equal(2, page.ShownView);
        Assert.False(page.bottomButtons!.ActiveSelf);
        Assert.Equal(rank, page.claimScreen!.finalRank!.ShownRank);
        // Formatted with the current culture, so the expected text follows the machine's digit
        // grouping.
        Assert.Equal(best.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), page.claimScreen.finalRank.playerScoreText!.Text);
        Assert.True(h.Host.StepUntil(() => page.anim!.IsAnimatedIn, 120));
        // A snapshot of the balances before the claim, so that the payout can be found by
        // comparison whichever currency it is in.
        var wallet = new[] { CurrencyType.Coins, CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers }
            .ToDictionary(t => t, CurrencyController.GetCurrencyAmount);

        h.Tap(page.claimScreen.Transform.Find("ClaimButton")!);

        // Single fails if no currency or more than one changed. Bronze must pay 1000 coins, while
        // for silver only the amount of 100 is fixed.
        var gained = wallet.Where(p => CurrencyController.GetCurrencyAmount(p.Key) != p.Value)
            .Select(p => (p.Key, CurrencyController.GetCurrencyAmount(p.Key) - p.Value)).Single();
        if (rank == DailyControl.DailyRank.Bronze) Assert.Equal((CurrencyType.Coins, 1000), gained);
        else Assert.Equal(100, gained.Item2);
        Assert.False(DailyControl.CanClaimDaily);
        // The save must already hold the new day's daily, so the old one cannot be claimed again
        // after a restart. The quotes are escaped because the state is JSON inside a JSON string.
        Assert.Contains("\\\"forDate\\\":{\\\"timeString\\\":\\\"2026-12-02T00:00:00.0000000Z\\\"}", SaveHost.Stored);
        var rewards = h.Screens.rewardsScreen!.GetOrCreateInstance<PopupRewards>()!;
        Assert.True(h.Host.StepUntil(() => rewards.animator!.IsAnimatedIn, 120));
        // The new daily has not been played, so behind the rewards popup the page is back at view
        // 0.
        Assert.Equal(0, h.Missions.DailyPage!.ShownView);
        Assert.Equal(0, h.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void A_claim_on_a_saturday_gives_way_to_the_map()
    {
        using var h = new LiveOpsHub(LiveOpsHub.Saturday.AddDays(-1));
        // Even a score as low as 50 leaves a daily to claim on the next day.
        DailyPlayed(50);
        PlayerEvents.DoEvent(DailyRunScreen._HAS_SEEN_INFO_KEY);
        PlayerEvents.DoEvent(PopupEventMap._HAS_SEEN_INFO_KEY);
        h.Device.Now = LiveOpsHub.Saturday;
        h.ToHub();
        h.OpenMissions();
        // Although the event is on, the open claim comes first; the tap below removes it and the
        // map takes over.
        Assert.Equal(false, h.Missions.ShowingMap);
        h.Tap(h.Missions.DailyPage!.claimScreen!.Transform.Find("ClaimButton")!);
        Assert.Equal(true, h.Missions.ShowingMap);
        // The switch is recorded at once but the pages still animate, so this waits until the map
        // is in and the daily page is switched off.
        Assert.True(h.Host.StepUntil(() => h.Missions.MapScreen?.GetComponent<AnimateInOut>()!.IsAnimatedIn == true && !h.Missions.DailyPage!.GameObject.ActiveSelf, 240));
    }

    [Fact]
    public void The_first_visits_show_each_explanation_once_and_the_back_key_closes_it_before_it_leaves_the_screen()
    {
        using var h = new LiveOpsHub(LiveOpsHub.Saturday);
        DailyPlayed(0);
        h.ToHub();
        h.OpenMissions();
        var map = h.Missions.MapScreen!;
        Assert.True(h.Host.StepUntil(() => map.infoPopup!.IsAnimatedIn, 120));
        // The explanation counts as seen as soon as it is shown, before anyone closes it.
        Assert.True(PlayerEvents.HasDoneEvent(PopupEventMap._HAS_SEEN_INFO_KEY));
        h.Host.PressBack();
        Assert.True(h.Host.StepUntil(() => !map.infoPopup!.GameObject.ActiveSelf, 120));
        // The first press was used up by the explanation, so the screen stays; the next press
        // leaves it.
        Assert.Equal(HubScreens.ScreenIdx.Missions, h.Screens.CurrentScreen);
        h.Host.PressBack();
        h.Host.Step();
        Assert.Equal(HubScreens.ScreenIdx.Couch, h.Screens.CurrentScreen);
        h.Host.Step(30);
        h.OpenMissions();
        Assert.False(h.Missions.MapScreen!.infoPopup!.GameObject.ActiveSelf);

    }

    [Fact]
    public void The_daily_s_explanation_shows_on_the_first_visit_and_from_its_button_and_the_back_key_closes_it()
    {
        using var h = new LiveOpsHub();
        DailyPlayed(0);
        h.ToHub();
        h.OpenMissions();
        var info = h.Screens.dailyInfoPopupAnchor!;
        // The popup hangs on an anchor of the hub, not on the page, and its instance may be null
        // until it is first shown.
        Assert.True(h.Host.StepUntil(() => info.AnimateInstance is { IsAnimatedIn: true }, 120));
        Assert.True(PlayerEvents.HasDoneEvent(DailyRunScreen._HAS_SEEN_INFO_KEY));
        h.Host.PressBack();
        Assert.True(h.Host.StepUntil(() => !info.AnimateInstance!.GameObject.ActiveSelf, 120));
        Assert.Equal(HubScreens.ScreenIdx.Missions, h.Screens.CurrentScreen);

        var page = h.Missions.DailyPage!;
        // The button opens the explanation although it is already marked as seen; that mark only
        // stops it from opening by itself.
        h.Tap(page.Transform.Find(LiveOpsTemplates.DAILY_INFO_BUTTON)!);
        Assert.True(h.Host.StepUntil(() => info.AnimateInstance!.IsAnimatedIn, 120));
        h.Tap(info.AnimateInstance!.Transform.Find(LiveOpsTemplates.INFO_CLOSE_BUTTON)!);
        Assert.True(h.Host.StepUntil(() => !info.AnimateInstance!.GameObject.ActiveSelf, 120));

        // Back on the page leaves for the couch; the next visit shows no explanation.
        h.Tap(page.Transform.Find(LiveOpsTemplates.DAILY_BACK_BUTTON)!);
        Assert.Equal(HubScreens.ScreenIdx.Couch, h.Screens.CurrentScreen);
        h.Host.Step(30);
        h.OpenMissions();
        // The instance made earlier still exists, so its active flag tells whether this visit
        // opened it again.
        Assert.False(info.AnimateInstance!.GameObject.ActiveSelf);
    }
}

/*
 * Drives the hub's news popups through a simulated hub, checking which one an entry offers and
 * what closing does. The offer tests set date, lives, letters and records first, since the choice
 * is made during `ToHub`; the closing tests then show a template straight from its anchor, so no
 * offering rule has to pass. Waits step the host until an animation ends or a step limit runs out.
 * News records, daily progress, lives and the entered-round flag are static, so tests reset the
 * ones they depend on before entering the hub and clear the flag in a `finally`.
 */
using Rattlejar.App.Hub;
using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Round;
using Rattlejar.Tests.App.Save;

namespace Rattlejar.Tests.LiveOps;

/// <summary>The news popup the hub offers at its entry, and how each news popup closes, stamps and saves.</summary>
public sealed class NewsPopupTests
{
    private const string LOGOS = "Atlases/GameLogos";

    /// <summary>
    /// The records are static, so a stamp or toggle left by an earlier test would otherwise
    /// suppress a popup here. Call it before `ToHub`, which is when the offer is made.
    /// </summary>
    private static void FreshNews() => new HubNewsPopupController.ProgressSaver().Reset();

    /// <summary>
    /// Takes the first `n` gacha toys and unlocks those still locked, so the player ends up owning
    /// at least `n` characters rather than `n` more than before.
    /// </summary>
    private static void OwnCharacters(int n)
    {
        var ids = ToyData.Instance.toys.Where(t => t is { availableInGacha: true }).Select(t => t.id).Take(n).ToList();
        foreach (var id in ids) if (!PlayerCharactersController.IsToyUnlocked(id)) PlayerCharactersController.UnlockToy(id);
    }

    /// <summary>
    /// Gives the runtime type of the popup on the last shown anchor, so a subclass of `NewsPopup`
    /// is reported as itself. `RateUsPopup` is looked up separately when no `NewsPopup` component
    /// is found. Null means no anchor was shown, it has no instance, or the instance carries
    /// neither component.
    /// </summary>
    private static Type? Shown()
    {
        var anchor = HubManager.Instance!.newsPopups!.LastShown;
        if (anchor?.AnimateInstance is not { } a) return null;
        return a.GetComponent<NewsPopup>()?.GetType() ?? a.GetComponent<RateUsPopup>()?.GetType();
    }

    /// <summary>Which popup an entry to the hub offers, by date, round, lives, letters, characters and records.</summary>
    [Theory]
    [InlineData("first-entry-no-lives-letter", typeof(DailyEventNewsPopup))] // before any round neither hearts nor the letter
    [InlineData("after-round-one-life", typeof(UnlimitedHeartsPopup))]
    [InlineData("after-round-one-life-and-letter", typeof(UnlimitedHeartsPopup))]
    [InlineData("after-round-letter", typeof(DailyRewardNewsPopup))]
    [InlineData("three-characters", typeof(RateUsPopup))]
    [InlineData("saturday", typeof(MapEventNewsPopup))]
    [InlineData("weekday-played", null)]
    [InlineData("daily-news-toggled-an-hour-ago", null)]
    public void The_hub_s_entry_offers_the_first_popup_whose_rule_passes(string state, Type? expected)
    {
        using var h = new LiveOpsHub(state == "saturday" ? LiveOpsHub.Saturday : LiveOpsHub.Tuesday);
        FreshNews();
        new DailyControl.ProgressSaver().Reset();
        // Starts from the recharge maximum so that the hearts rule stays out of the way; only the
        // cases about lives lower it.
        PlayerLives.State = new PlayerLives.LifeState(PlayerLives.MAX_LIVES_TO_RECHARGE);
        switch (state)
        {
            // Zero lives and an unread letter would favour hearts or the reward, but the
            // entered-round flag is not set, so the daily news is expected instead.
            case "first-entry-no-lives-letter":
                PlayerLives.State = new PlayerLives.LifeState(0);
                LiveOpsMail.HasUnreadDailyRewardLetter = static () => true;
                break;
            case "after-round-one-life":
                HubNewsRulesTests.SetEnteredRound(true);
                PlayerLives.State = new PlayerLives.LifeState(1);
                break;
            // Both the hearts and the letter rule could pass here; expecting the hearts popup pins
            // their order.
            case "after-round-one-life-and-letter":
                HubNewsRulesTests.SetEnteredRound(true);
                PlayerLives.State = new PlayerLives.LifeState(1);
                LiveOpsMail.HasUnreadDailyRewardLetter = static () => true;
                break;
            case "after-round-letter":
                HubNewsRulesTests.SetEnteredRound(true);
                LiveOpsMail.HasUnreadDailyRewardLetter = static () => true;
                break;
            case "three-characters": OwnCharacters(3); break;
            // A recorded score makes today's daily count as played, which takes away the daily
            // news; on a Tuesday with full lives nothing else is left to offer.
            case "weekday-played": DailyControl.RecordNewGameScore(10); break;
            case "daily-news-toggled-an-hour-ago":
                HubNewsPopupController.SetDailyNewsPopupShown(true);
                h.Pass(TimeSpan.FromHours(1));
                break;
        }
        try
        {
            h.ToHub(keepNews: true);
            h.Host.Step(30);
            Assert.Equal(expected, Shown());
            // The search text has to match the logged wording letter for letter, odd spelling
            // included; otherwise this absence check would pass without testing anything.
            if (expected == typeof(UnlimitedHeartsPopup)) Assert.False(h.Log.HasContaining(LogLevel.Info, "Has uncliamed reward")); // later rules not asked
            Assert.Equal(0, h.Log.Count(LogLevel.Exception));
        }
        finally
        {
            // Runs for each case, even those that never set the flag, because the flag is static
            // and would change what a later test is offered.
            HubNewsRulesTests.SetEnteredRound(false);
        }
    }

    [Fact]
    public void The_hub_offers_no_news_when_it_opens_on_the_missions_screen()
    {
        using var h = new LiveOpsHub();
        FreshNews();
        new DailyControl.ProgressSaver().Reset();
        h.ToHub();
        Assert.NotNull(HubManager.Instance!.newsPopups!.LastShown); // the entry from the title offers the daily's news
        h.App.App.LoadGameFromHub(DailyControl.GetDailyRound());
        h.App.Settle();
        h.App.App.ReturnToHubFromGame(new GameManager.PostGameScreen { showDaily = true });
        // The long settle and the extra steps give a popup ample time to appear, so the null below
        // means none was offered rather than none yet.
        h.App.Settle(400);
        h.Host.Step(30);
        Assert.Equal(HubScreens.ScreenIdx.Missions, h.Screens.CurrentScreen);
        Assert.Null(HubManager.Instance!.newsPopups!.LastShown);
    }

    /// <summary>Each news popup: the back key, its close button and (for two) its tap close it once, stamp its record with
    /// the toggle and save.</summary>
    [Theory]
    [InlineData("daily", "back", true)]
    [InlineData("daily", "close", false)]
    [InlineData("daily", "tap", false)]
    [InlineData("event", "back", true)]
    [InlineData("event", "tap", true)]
    [InlineData("hearts", "back", false)]
    [InlineData("reward", "back", true)]
    [InlineData("reward", "tap", false)]
    public void Every_news_popup_closes_with_the_back_key_and_its_buttons_stamping_its_record_and_saving(string which, string how, bool toggle)
    {
        // The event case needs a date on which an event runs; with none running, that popup closes
        // itself at its first frame.
        using var h = new LiveOpsHub(which == "event" ? LiveOpsHub.Saturday : LiveOpsHub.Tuesday);
        FreshNews();
        new DailyControl.ProgressSaver().Reset();
        var letters = 0;
        // Replaces the letter hook with a counter, so the reward tap can be checked without a real
        // letter.
        LiveOpsMail.TryShowDailyRewardLetter = () => { letters++; return true; };
        h.ToHub();
        var d = HubManager.Instance!.newsPopups!;
        // Pairs each template with the record its closing must stamp. The last arm serves
        // "reward".
        var (anchor, record) = which switch
        {
            "daily" => (d._dailyEventNewsPopupTemplate!, HubNewsPopupController.Record.dailyNewsRecord),
            "event" => (d._mapEventNewsPopupTemplate!, HubNewsPopupController.Record.eventNewsRecord),
            "hearts" => (d._needHeartsPopup!, HubNewsPopupController.Record.needHeartsRecord),
            _ => (d._dailyScratcherPopup!, HubNewsPopupController.Record.dailyRewardRecord),
        };
        var inOut = anchor.Show(false)!;
        Assert.True(h.Host.StepUntil(() => inOut.IsAnimatedIn, 120));
        var popup = inOut.GetComponent<NewsPopup>()!;
        if (toggle) h.Tap(popup.Transform.Find(NewsTemplates.TOGGLE)!);
        // Checked in the untoggled cases too, which proves that the toggle starts off.
        Assert.Equal(toggle, popup.doNotShowAgainToggle!.IsOn);
        var screenBefore = h.Screens.CurrentScreen;

        switch (how)
        {
            case "back": h.Host.PressBack(); h.Host.Step(); break;
            case "close": h.Tap(popup.Transform.Find(NewsTemplates.CLOSE_BUTTON)!); break;
            case "tap": h.Tap(popup.Transform.Find(NewsTemplates.TAP_BUTTON)!); break;
        }
        // With the popup still animating out, this press must neither raise `Closes` to 2 nor
        // reach the screen beneath, which the later screen comparison would reveal.
        h.Host.PressBack(); // a second press while it goes out: not a second close
        h.Host.Step();

        Assert.True(h.Host.StepUntil(() => !popup.GameObject.ActiveSelf, 120));
        Assert.Equal(1, popup.Closes);
        Assert.True(record.lastShownTime.IsValid);
        Assert.Equal(toggle, record.dontShowAgainFlag);
        // The C# escapes yield a backslash before each quote, because the record sits as a JSON
        // string inside the stored text. With the toggle on, the text sought is
        // \"dontShowAgainFlag\":true.
        Assert.Contains("\\\"dontShowAgainFlag\\\":" + (toggle ? "true" : "false"), SaveHost.Stored);
        // `or` belongs to the pattern, so this reads as a tap on either the daily or the event
        // popup. A reward tap falls through both branches and is checked by the letter count
        // instead.
        if (how == "tap" && which is "daily" or "event") Assert.Equal(HubScreens.ScreenIdx.Missions, h.Screens.CurrentScreen);
        else if (how == "back") Assert.Equal(screenBefore, h.Screens.CurrentScreen); // only the popup went
        if (which == "reward" && how == "tap") Assert.Equal(1, letters);
        Assert.Equal(0, h.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void The_daily_run_news_takes_one_logo_reference_when_it_opens_and_gives_it_back_exactly_once()
    {
        using var h = new LiveOpsHub();
        FreshNews();
        new DailyControl.ProgressSaver().Reset();
        h.ToHub();
        // Looks the entry up afresh at each call and counts a missing one as zero, so an atlas
        // that is not loaded compares like one without references.
        int Refs() => ResourcesSpriteManager.LoadedAtlases.TryGetValue(LOGOS, out var e) ? e.refCount : 0;
        // The hub may already hold references of its own, so later checks are relative to this
        // baseline.
        var before = Refs();
        var inOut = HubManager.Instance!.newsPopups!._dailyEventNewsPopupTemplate!.Show(false)!;
        Assert.True(h.Host.StepUntil(() => inOut.IsAnimatedIn, 120));
        var popup = inOut.GetComponent<DailyEventNewsPopup>()!;
        Assert.Equal(before + 1, Refs());
        Assert.Equal(DailyControl.CurrentActiveDaily.starToy, popup.toy!.currentToyId);
        Assert.Equal(ToyData.GetToyInfo(DailyControl.CurrentActiveDaily.starToy)!.displayName, popup.toyNameText!.Text);

        // Three close requests follow one opening. If each gave a reference back, the count would
        // end at `before` - 2 instead of `before`.
        popup.Close();
        popup.Close();
        h.Host.PressBack(); // while it goes out
        Assert.True(h.Host.StepUntil(() => !popup.GameObject.ActiveSelf, 120));
        h.Host.Step(5);
        Assert.Equal(before, Refs());

        // Opened again and tapped: its reference goes back; the daily page it opens takes one of its own.
        inOut = HubManager.Instance.newsPopups._dailyEventNewsPopupTemplate.Show(false)!;
        Assert.True(h.Host.StepUntil(() => inOut.IsAnimatedIn, 120));
        Assert.Equal(before + 1, Refs());
        // `popup` is still the component from the first showing, so this relies on the anchor
        // showing the same instance again.
        h.Tap(popup.Transform.Find(NewsTemplates.TAP_BUTTON)!);
        Assert.True(h.Host.StepUntil(() => !inOut.GameObject.ActiveSelf, 120));
        Assert.Equal(HubScreens.ScreenIdx.Missions, h.Screens.CurrentScreen);
        Assert.NotNull(h.Missions.DailyPage!.introScreen!._showingGame);
        // The popup's reference is returned and the daily page's intro takes one: `before` + 1 - 1
        // + 1.
        Assert.Equal(before + 1, Refs());
        h.Screens.Back();
        h.Host.Step(60);
        Assert.Equal(before, Refs()); // the page's intro let go of its own when it closed
    }

    [Fact]
    public void The_event_news_shows_the_time_left_when_it_opened_and_closes_at_once_stamped_when_no_event_runs()
    {
        using var h = new LiveOpsHub(LiveOpsHub.Saturday);
        FreshNews();
        h.ToHub();
        var anchor = HubManager.Instance!.newsPopups!._mapEventNewsPopupTemplate!;
        var inOut = anchor.Show(false)!;
        Assert.True(h.Host.StepUntil(() => inOut.IsAnimatedIn, 120));
        var popup = inOut.GetComponent<MapEventNewsPopup>()!;
        // The frames stepped while animating in may or may not cross a minute boundary. The
        // replacement turns "1d 12h 00m" into "1d 11h 59m", so both readings pass.
        Assert.Equal("Time left: 1d 11h 59m", popup.eventCountdownText!.Text.Replace("12h 00m", "11h 59m"));
        var shown = popup.eventCountdownText.Text;
        // Half an hour would visibly change a text that was refreshed, so equality shows that it
        // is written once on opening.
        h.Pass(TimeSpan.FromMinutes(30));
        h.Host.Step(10);
        Assert.Equal(shown, popup.eventCountdownText.Text); // it does not tick
        Assert.Equal(EventControl.CachedActiveEvent!.Data!.eventColor, popup.frameImage!.Color);
        popup.Close();
        Assert.True(h.Host.StepUntil(() => !inOut.GameObject.ActiveSelf, 120));

        // On Monday no event runs: opened anyway, it closes at its first frame and stamps its record.
        h.Device.Now = LiveOpsHub.Monday;
        h.Pass(TimeSpan.FromDays(2));
        // Clears the stamp left by the first close, so a valid time below can only come from the
        // popup closing itself.
        FreshNews();
        anchor.Show(false);
        Assert.True(h.Host.StepUntil(() => !inOut.GameObject.ActiveSelf, 120));
        Assert.True(HubNewsPopupController.Record.eventNewsRecord.lastShownTime.IsValid);
        // The instance is reused and its counter carries on: one close asked for by the test, one
        // made by the popup itself.
        Assert.Equal(2, popup.Closes);
    }

    [Fact]
    public void A_cancelled_purchase_in_the_unlimited_hearts_popup_closes_it_and_with_the_toggle_keeps_it_away_for_a_day()
    {
        using var h = new LiveOpsHub();
        FreshNews();
        var store = (FakePurchaseService)Platform.Purchases;
        store.Add(new PurchaseProduct(NewsTemplates.INFINITE_LIVES_PRODUCT, "$4.99", "Endless Hearts", "Play as much as you like", "USD", 4.99m,
            new[] { new PurchasePayout(PurchasePayoutType.Item, "infinitelives", 1) }));
        _ = StoreController.listener;
        // `StoreController` keeps its state between tests, so initialisation is completed only if
        // no earlier test has done it.
        if (!StoreController.IsInitialised) store.CompleteInitialisation();
        h.ToHub();
        var inOut = HubManager.Instance!.newsPopups!._needHeartsPopup!.Show(false)!;
        Assert.True(h.Host.StepUntil(() => inOut.IsAnimatedIn, 120));
        var popup = inOut.GetComponent<UnlimitedHeartsPopup>()!;
        // The toggle has to be on before the purchase fails, because the close that follows is
        // what writes it to the record.
        h.Tap(popup.Transform.Find(NewsTemplates.TOGGLE)!);
        h.Tap(popup.Transform.Find(NewsTemplates.BUY_BUTTON)!);
        Assert.Contains(NewsTemplates.INFINITE_LIVES_PRODUCT, store.Initiated);
        // Starting the purchase leaves the popup open; only the store's answer closes it.
        Assert.True(popup.GameObject.ActiveSelf);
        store.Fail(NewsTemplates.INFINITE_LIVES_PRODUCT, PurchaseFailureReason.UserCancelled);
        Assert.True(h.Host.StepUntil(() => !popup.GameObject.ActiveSelf, 120));
        Assert.False(PlayerLives.HaveInfiniteLives);

        HubNewsRulesTests.SetEnteredRound(true);
        try
        {
            // One life after a round is what makes this popup appear in the entry test, so a
            // refusal here comes from the toggled record.
            PlayerLives.State = new PlayerLives.LifeState(1);
            Assert.False(HubNewsPopupController.CanShowNeedHeartsPopup());
            h.Pass(TimeSpan.FromHours(24));
            // Sets one life again because lives may recharge over the day, which would make the
            // rule refuse for another reason.
            PlayerLives.State = new PlayerLives.LifeState(1);
            Assert.True(HubNewsPopupController.CanShowNeedHeartsPopup());
        }
        finally
        {
            HubNewsRulesTests.SetEnteredRound(false);
        }
    }
}

/*
 * Plays the hub's reward flow end to end on a running AppHost. A gift box moves through Intro,
 * Bump, Reveal and Claim, and claiming sends its amounts flying into the hub's currency slots. The
 * box only displays a reward: the currency has to be added before ShowReward, and the slots then
 * count up from the old balance to the new one. The timed-gift test covers the button that opens
 * the same popup, either on a countdown or on a claimed gift.
 */
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Tests.App.Shell;

namespace Rattlejar.Tests.App.Hub;

/// <summary>The hub's rewards popup and gift box, and the timed-gift button on the couch.</summary>
public sealed class RewardPopupTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it; the static lookups below only work
    /// once ToHub has brought the hub up.
    /// </summary>
    private static AppHost InHub()
    {
        var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        return a;
    }

    private static HubScreens Screens => HubManager.Instance!.screens!;
    /// <summary>
    /// Gets the popup or creates it on first use, so reading this property can itself instantiate
    /// the popup.
    /// </summary>
    private static PopupRewards Popup => Screens.rewardsScreen!.GetOrCreateInstance<PopupRewards>()!;
    private static RectTransform Find(Component root, string path) => root.Transform.Find(path)!.GameObject.RectTransform!;

    /// <summary>
    /// Waits up to 120 steps for one end of the animation: fully in when shown is true, inactive
    /// when it is false. The view's name goes into the failure message.
    /// </summary>
    private static void Settle(AppHost a, AnimateInOut view, bool shown) =>
        Assert.True(a.Host.StepUntil(() => shown ? view.IsAnimatedIn : !view.GameObject.ActiveSelf, 120), view.Name + " did not settle");

    private static RewardBox.RewardInfo Gift(params CurrencyQuantity[] q) => new("REWARDS/TITLE_GIFT", RewardBox.RewardTier.FancyGift, q);

    [Fact]
    public void A_gift_box_opens_then_flies_its_amounts_into_the_hubs_slots_and_only_then_may_close()
    {
        using var a = InHub();
        // Read before the 300 is added, because the slot must start from this older figure.
        var coins = CurrencyController.GetCurrencyAmount(CurrencyType.Coins);
        CurrencyController.AddCurrencyNoAnalytics(CurrencyType.Coins, 300);
        CurrencyController.AddCurrencyNoAnalytics(CurrencyType.Gems, 7);
        Screens.ShowReward(Gift(new(CurrencyType.Coins, 300), new(CurrencyType.Gems, 7)));
        var box = Popup.rewardBox!;
        Assert.Equal(RewardBox.State.Intro, box.state);
        Settle(a, Popup.animator!, true);
        Assert.True(a.Host.StepUntil(() => box.state == RewardBox.State.Bump, 120));
        Assert.True(box.fancyGiftSpritePreOpen!.ActiveSelf && !box.smallBoxSpritePreOpen!.ActiveSelf);
        Assert.False(Popup.closeButton!.GameObject.ActiveSelf);

        // The back key is taken but doesn't close it before the claim.
        a.Host.PressBack();
        a.Host.Step(3);
        Assert.True(Popup.GameObject.ActiveSelf);

        a.Tap(Find(Popup, "Panel/" + RewardPopupTemplates.BOX_BUTTON));
        Assert.Equal(RewardBox.State.Reveal, box.state);
        // Two quantities fill the first two meters and the third stays hidden.
        Assert.True(box.rewardMeters[0].GameObject.ActiveSelf && box.rewardMeters[1].GameObject.ActiveSelf && !box.rewardMeters[2].GameObject.ActiveSelf);
        // A second reveal is refused with a warning and leaves the box in Reveal, so the next tap
        // still claims.
        box.Reveal();
        Assert.True(a.Log.Has(LogLevel.Warning, "Tried to open reward box multiple times"));

        a.Tap(Find(Popup, "Panel/" + RewardPopupTemplates.BOX_BUTTON));
        Assert.Equal(RewardBox.State.Claim, box.state);
        Assert.True(Popup.readyToClose && Popup.closeButton.GameObject.ActiveSelf);
        var slots = HubManager.Instance!.currencyRewardDisplay!;
        var coinSlot = slots.CurrentSlots[0]!;
        // The balance already holds the extra 300, yet the slot starts at the old amount, so the
        // flight has something to add.
        Assert.Equal((CurrencyType.Coins, coins), (coinSlot.CurrencyType, coinSlot.showingAmount));
        // Each landing raises its slot, so the final amounts can only be compared once nothing is
        // left in the air.
        Assert.True(a.Host.StepUntil(() => box.FlightsInAir == 0, 120));
        Assert.Equal(coins + 300, coinSlot.showingAmount);
        Assert.Equal(CurrencyController.GetCurrencyAmount(CurrencyType.Gems), slots.CurrentSlots[1]!.showingAmount);

        a.Tap(Popup.closeButton);
        Settle(a, Popup.animator!, false);
        Assert.Equal(coins + 300, CurrencyController.GetCurrencyAmount(CurrencyType.Coins)); // shown, never paid again
    }

    [Fact]
    public void A_popup_closed_while_its_amounts_fly_lands_them_all()
    {
        using var a = InHub();
        CurrencyController.AddCurrencyNoAnalytics(CurrencyType.Socks, 40);
        Screens.ShowReward(Gift(new CurrencyQuantity(CurrencyType.Socks, 40)));
        var box = Popup.rewardBox!;
        // Allows 200 steps because the popup's own opening was not waited for first, so this
        // covers that as well as the box's intro.
        Assert.True(a.Host.StepUntil(() => box.state == RewardBox.State.Bump, 200));
        box.Reveal();
        box.Claim();
        Assert.Equal(1, box.FlightsInAir);
        // Switches the object off directly, skipping the closing animation, while the single
        // flight is still under way. The flight must be landed at once, or the slot would keep
        // showing less than the balance.
        Popup.GameObject.SetActive(false);
        Assert.Equal(0, box.FlightsInAir);
        var slot = HubManager.Instance!.currencyRewardDisplay!.CurrentSlots[0]!;
        Assert.Equal(CurrencyController.GetCurrencyAmount(CurrencyType.Socks), slot.showingAmount);
    }

    [Fact]
    public void The_gift_button_opens_the_countdown_before_its_gift_is_due_and_claims_it_after()
    {
        using var a = InHub();
        var icon = Screens.couchScreen!.GetComponentInChildren<HubRewardIcon>(includeInactive: true)!;
        var save = (FakeDevice)Platform.Device;
        Assert.False(icon.indicator!.ActiveSelf);
        var coins = CurrencyController.GetCurrencyAmount(CurrencyType.Coins);

        a.Tap(icon.GameObject.RectTransform!);
        Settle(a, Popup.animator!, true);
        Assert.True(Popup.timedRewardRoot!.ActiveSelf && Popup.readyToClose);
        // Opening the countdown pays nothing, since the gift is not yet due.
        Assert.Equal(coins, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
        a.Host.PressBack();
        Settle(a, Popup.animator!, false);

        // A day later the button notices by itself while shown, and a tap pays and saves before the box shows.
        save.Advance(TimeSpan.FromDays(1));
        // The device's clock and the host's wall clock are separate and are moved by the same day,
        // so that they agree.
        a.Host.AdvanceWallClock(TimeSpan.FromDays(1).TotalSeconds);
        // No tap or reopening happens here; the steps alone give the button time to notice that
        // the gift is due.
        a.Host.Step(70);
        Assert.True(icon.indicator.ActiveSelf && icon.Wiggling);
        var claims = TimedRewardController.RewardState.numClaimedRewards;
        // Taken before the tap, because claiming moves on to the next reward and its amount could
        // differ.
        var first = TimedRewardController.GetNextRewardInfo();
        a.Tap(icon.GameObject.RectTransform!);
        Assert.Equal(claims + 1, TimedRewardController.RewardState.numClaimedRewards);
        Assert.Equal(coins + first.items[0].quantity, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
        // The progress is JSON stored as a string inside other JSON, so its quotes are escaped.
        // With no earlier claims, the text looked for is \"numClaimedRewards\":1.
        Assert.Contains("\\\"numClaimedRewards\\\":" + (claims + 1), Preferences.GetString(PlayerProgressController.PLAYER_PROGRESS_KEY));
        Assert.Equal(RewardBox.State.Intro, Popup.rewardBox!.state);
        Assert.False(icon.indicator.ActiveSelf);
    }
}

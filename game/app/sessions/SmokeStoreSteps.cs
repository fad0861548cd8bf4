/*
 * Drives the real window through a whole store visit on a new save, checking balances and saving a
 * screenshot at most stops. Run is one long iterator that hands out each step as it is asked for,
 * so its parts depend on the state left by the parts before: lives are emptied first, then
 * refilled by a video, by currency and by a purchase. Nearly every press is followed by a wait on
 * game state before the next one. CouchShown and the local WaitFor serve those waits, and Screens
 * gives access to the hub's screens once the hub exists.
 */
using static Rattlejar.App.Shell.SmokeKit;
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine.Desktop;
using Rattlejar.Powers;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the store, on a new save, pressing through the window's own event stream: out of lives,
/// Play on the pre-game screen opens the lives popup ("lives.png"); the one-ad offer's video gives two lives
/// ("lives-ad.png"); enough of the offer's premium currency buys its lives ("lives-bought.png");
/// its Shop button opens the shop ("shop-deals.png"); the heart refill's price opens the test store's confirmation
/// ("confirm.png"), Buy refills the hearts; the coin tab trades 3 gems for 30 coins ("shop-coins.png"); the info
/// button opens the spending limit ("limit.png"); Escape closes it, Escape leaves the shop for the pre-game screen
/// and Escape again goes back to the couch.
/// </summary>
public static class SmokeStoreSteps
{
    /// <summary>
    /// The frame limit handed to every wait, 20 seconds at 60 frames a second.
    /// </summary>
    private const int MaxWaitFrames = 1200;

    /// <summary>
    /// Nothing here runs until the first MoveNext. The helpers return step sequences of their own,
    /// so each must be looped over and its steps yielded on; calling one without the loop would do
    /// nothing. A yielded Fail does not end this method by itself, only a yield break does.
    /// </summary>
    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        host.ScriptReadsWindowInput = true;
        // Set ahead of the purchase, because the later wait for the heart refill only ends once it
        // is recorded as bought.
        StandInStoreSettings.Outcome = StandInPurchaseOutcome.Approve;
        foreach (var s in WaitFor("the window to settle", () => host.FramesDrawn >= 60)) yield return s;
        // The pattern tolerates a null Instance, so this can be polled while the app is still
        // starting.
        foreach (var s in WaitFor("the title screen", () => AppManager.Instance is { IsTransitioning: false } && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME))
            yield return s;
        // Terms and tutorial are marked done only if they are not already, and before the hub
        // loads, so that neither stands between the title and the couch.
        if (!PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY)) PlayerEvents.DoEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY);
        if (!FtueController.FtueState.hasCompletedGameTutorial) FtueController.MarkGameTutorialCompleted();
        // Spends the full count, because the video check further down expects the total to equal
        // the ad's lives exactly.
        PlayerLives.UseLife(PlayerLives.NumLives);
        // These gems cover the later trade of 3 even when the lives offer is priced in another
        // currency.
        CurrencyController.AddCurrency(CurrencyType.Gems, 5, CurrencyController.CurrencySource.Shop, "smoke");
        PlayerProgressController.SavePlayerProgress();
        AppManager.Instance!.LoadHubFromHome();
        foreach (var s in WaitFor("the hub", SmokeKit.HubEntered)) yield return s;
        foreach (var s in SmokeKit.CloseHubNews(host)) yield return s;
        foreach (var s in WaitFor("the store to start", () => StoreController.IsInitialised)) yield return s;
        foreach (var s in WaitSeconds(0.4)) yield return s;

        // Out of lives: Play on the pre-game screen opens the lives popup.
        foreach (var s in Press(host, Screens.couchScreen!.Transform.Find(HubScene.PLAY_BUTTON))) yield return s;
        var pregame = Screens.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        foreach (var s in WaitFor("the pre-game screen", () => pregame.screen!.IsAnimatedIn)) yield return s;
        foreach (var s in Press(host, pregame.Transform.Find(HubTemplates.PLAY_BUTTON))) yield return s;
        AnimateInOut? lives = null;
        // The lambda assigns the captured variable on every poll, so it holds the popup once the
        // wait has succeeded.
        foreach (var s in WaitFor("the lives popup", () => (lives = Screens.livesPopup!.AnimateInstance) is { IsAnimatedIn: true })) yield return s;
        var popup = lives!.GetComponent<RefillLivesPopup>()!;
        foreach (var s in Capture(host, outDir, "lives.png")) yield return s;

        // The one-ad offer: a watched video gives two lives.
        foreach (var s in WaitFor("an add_life video", () => AdNetwork.CanShowRewardedPlacement(RefillLivesPopup.WATCH_AD_PLACEMENT_ID) && popup.watchAdButton!.Interactable))
            yield return s;
        foreach (var s in Press(host, popup.watchAdButton!.Transform)) yield return s;
        var ads = Platform.Ads as StandInAdService;
        // Covers both an ad service of another type and a video that did not open. It has to stop
        // here, since the following lines dereference the overlay.
        if (ads?.Overlay is null) { yield return SmokeStep.Fail("No stand-in video showed"); yield break; }
        foreach (var s in WaitFor("the video to end", () => ads.Overlay is { Finished: true })) yield return s;
        foreach (var s in Press(host, ads.Overlay!.closeButton!.Transform)) yield return s;
        // Both conditions matter: the overlay must be gone and the ad network must have finished
        // its own showing state.
        foreach (var s in WaitFor("the video to close", () => ads.Overlay is null && !AdNetwork.IsShowing)) yield return s;
        foreach (var s in WaitFor("the lives from the video", () => PlayerLives.NumLives == RefillLivesPopup.ONE_AD_LIVES)) yield return s;
        Log.Info("Smoke store: watched an ad for " + RefillLivesPopup.ONE_AD_LIVES + " lives");
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "lives-ad.png")) yield return s;
        var livesBefore = PlayerLives.NumLives;

        // Buy the offer with premium currency.
        var cost = RefillLivesPopup.CurrentState.lastPremiumCost;
        // Price and amount are read before the press, so the check compares against the offer as
        // it stood when bought, even if the popup's state moves on.
        var offered = RefillLivesPopup.CurrentState.lastNumLivesToBuy;
        CurrencyController.AddCurrency(cost.type, cost.quantity + 5, CurrencyController.CurrencySource.Shop, "smoke");
        foreach (var s in Press(host, popup.buyLivesWithPremiumButton!.Transform)) yield return s;
        // Checked without a wait, so the lives must be credited by the time the press has played
        // out. With 2 lives before and 3 offered, the total must be 5.
        if (PlayerLives.NumLives != livesBefore + offered) yield return SmokeStep.Fail($"The offer gave {PlayerLives.NumLives - livesBefore} lives, not {offered}");
        foreach (var s in Capture(host, outDir, "lives-bought.png")) yield return s;
        Log.Info($"Smoke store: bought {offered} lives for {cost}");

        // The shop from the popup.
        foreach (var s in Press(host, lives.Transform.Find(HubTemplates.PANEL + "/ShopButton"))) yield return s;
        ShopScreen? shop = null;
        // Also waits for the lives popup to go inactive, so that it no longer lies over the shop
        // for the capture and the next press.
        foreach (var s in WaitFor("the shop", () => (shop = Screens.shopScreen!.GetOrCreateInstance<ShopScreen>()) is { screen.IsAnimatedIn: true } && !lives.GameObject.ActiveSelf))
            yield return s;
        foreach (var s in Capture(host, outDir, "shop-deals.png")) yield return s;

        // A pack through the test store.
        var refill = shop!.GetComponentsInChildren<IAPButton>(true).First(b => b.productId == ShopTemplates.LIFE_REFILL);
        foreach (var s in Press(host, refill.Transform)) yield return s;
        foreach (var s in WaitFor("the test store's confirmation", () => StandInPurchasePopup.Instance is { animator.IsAnimatedIn: true })) yield return s;
        foreach (var s in Capture(host, outDir, "confirm.png")) yield return s;
        foreach (var s in Press(host, StandInPurchasePopup.Instance!.Transform.Find(ShopTemplates.PANEL + "/BuyButton"))) yield return s;
        // Not being in a purchase is also true before one starts, so the purchase record is needed
        // as well.
        foreach (var s in WaitFor("the purchase to complete", () => !refill.IsDoingPurchase && PurchaseRecordController.HasPurchased(ShopTemplates.LIFE_REFILL))) yield return s;
        if (PlayerLives.NumLives < PlayerLives.MAX_LIVES_TO_RECHARGE) yield return SmokeStep.Fail("The heart refill did not refill the hearts");
        foreach (var s in WaitFor("the confirmation to close", () => !StandInPurchasePopup.Instance!.GameObject.ActiveSelf)) yield return s;
        Log.Info("Smoke store: bought the heart refill through the test store");

        // Coins for gems.
        var coinTabButton = shop.Transform.Find(ShopTemplates.PANEL + "/CoinsTab");
        foreach (var s in Press(host, coinTabButton)) yield return s;
        // The search includes inactive children, so finding the tab does not show that it is open;
        // the wait after it does.
        var tab = shop.GetComponentInChildren<ShopCoinTab>(true)!;
        foreach (var s in WaitFor("the coin tab", () => tab.GameObject.ActiveInHierarchy)) yield return s;
        var gems = tab.sliders.First(x => x.currencyType == CurrencyType.Gems);
        // Sets the amount directly instead of dragging. At 10 coins a gem, 3 gems must bring
        // exactly 30.
        gems.slider!.Value = 3;
        var coinsBefore = CurrencyController.GetCurrencyAmount(CurrencyType.Coins);
        foreach (var s in Press(host, tab.Transform.Find("ExchangeButton"))) yield return s;
        if (CurrencyController.GetCurrencyAmount(CurrencyType.Coins) != coinsBefore + 30) yield return SmokeStep.Fail("The trade did not give 30 coins");
        // A press in the middle of the gem bar: the fill and handle move to the middle and the amount follows.
        foreach (var s in Press(host, gems.slider.Transform)) yield return s;
        // Accepts a position from about 0.4 to 0.6, which leaves room for whole gems: on a bar
        // from 0 to 7, a value of 3 stands at 0.43 and passes. The value must be at least 1, so an
        // empty bar fails, and the quantity must equal the value cut to a whole number.
        if (gems.slider.Value < 1f || Math.Abs(gems.slider.NormalizedValue - 0.5f) > 0.1f || gems.Quantity != (int)gems.slider.Value)
            yield return SmokeStep.Fail($"A press in the middle of the gem bar gave {gems.slider.Value} of {gems.slider.MaxValue} ({gems.Quantity})");
        Log.Info($"Smoke store: the gem bar stands at {gems.Quantity} of {gems.slider.MaxValue}");
        // Taken after the press on the bar, so the picture shows the middle amount and not the 3
        // gems traded.
        foreach (var s in Capture(host, outDir, "shop-coins.png")) yield return s;
        Log.Info("Smoke store: traded 3 gems for 30 coins");

        // The spending limit, and the ways out.
        foreach (var s in Press(host, shop.Transform.Find(ShopTemplates.PANEL + "/InfoButton"))) yield return s;
        foreach (var s in WaitFor("the spending limit", () => PurchaseLimitInfoPopup.Instance is { animator.IsAnimatedIn: true })) yield return s;
        foreach (var s in Capture(host, outDir, "limit.png")) yield return s;
        // Each Escape closes one layer, and the wait after it must end before the next is sent, or
        // two could land on the same layer.
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the spending limit to close", () => !PurchaseLimitInfoPopup.Instance!.GameObject.ActiveSelf)) yield return s;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the pre-game screen after Escape", () => !shop.GameObject.ActiveSelf && pregame.screen!.IsAnimatedIn)) yield return s;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the couch after Escape", () => CouchShown() && !pregame.GameObject.ActiveSelf)) yield return s;
        Log.Info("Smoke store: done");
        Application.Quit();
        // Keeps the script yielding after the quit request, so the session does not run out of
        // steps at once.
        foreach (var s in WaitSeconds(5)) yield return s;
    }

    /// <summary>
    /// Looked up afresh on each use and throws without a hub, so use it only after the wait for the
    /// hub.
    /// </summary>
    private static HubScreens Screens => HubManager.Instance!.screens!;

    /// <summary>
    /// The current screen index alone is not enough: the couch must have finished animating in,
    /// with no scene transition running and no loading screen left.
    /// </summary>
    private static bool CouchShown() =>
        HubManager.Instance is { screens: { } s } && s.CurrentScreen == HubScreens.ScreenIdx.Couch && s.couchScreen!.animateInOut!.IsAnimatedIn
        && !AppManager.Instance!.IsTransitioning && !AppManager.Instance.loadingScreen.Exists();

    /// <summary>
    /// Hides the statically imported method of the same name, so unqualified calls in this class
    /// come here and get the shared limit.
    /// </summary>
    private static IEnumerable<SmokeStep> WaitFor(string what, Func<bool> condition) => SmokeKit.WaitFor(what, condition, MaxWaitFrames);
}

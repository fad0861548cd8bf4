/*
 * Exercises the lives refill popup: buying lives with a premium currency, earning them with ads,
 * saving the offer, and the once-a-day free hearts button. MakePopup assembles a bare popup in
 * code, while the free hearts test instantiates the registered template. The offer sits in the
 * static RefillLivesPopup.CurrentState and ads go through the static delegates CanShowAd, ShowAd
 * and GiveUpAd, so tests set these before they act. Switching the popup's object on and off stands
 * for opening and closing it. Outcomes are read from the wallet, PlayerLives, the analytics
 * records and the stored save text.
 */
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Tests.App.Save;

namespace Rattlejar.Tests.Economy.Store;

public sealed class LivesPopupTests : IDisposable
{
    private readonly StoreHost _h = new();
    /// <summary>
    /// CanShowAd is static, so a delegate set by one test outlives it. This runs before each test
    /// and puts back "no ad"; the ad tests then set their own.
    /// </summary>
    public LivesPopupTests() => RefillLivesPopup.CanShowAd = _ => false;

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The button goes under the popup's root, so it is switched on and off along with it.
    /// </summary>
    private static BuyButton MakeBuyButton(GameObject parent)
    {
        var go = new GameObject("Buy");
        go.Transform.SetParent(parent.Transform);
        go.AddComponent<Button>();
        return go.AddComponent<BuyButton>();
    }

    private static Button MakeButton(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go.AddComponent<Button>();
    }

    /// <summary>
    /// The returned list gains one "shop" entry each time the buy button asks for the shop, in
    /// place of opening a real one.
    /// </summary>
    private (RefillLivesPopup popup, List<string> shopOpened) MakePopup()
    {
        var root = new GameObject("Popup");
        // The root stays inactive until the fields are set, so that what the popup does on
        // activation finds its buttons and tick in place.
        root.SetActive(false);
        var popup = root.AddComponent<RefillLivesPopup>();
        popup.buyLivesWithPremiumButton = MakeBuyButton(root);
        popup.buyLivesWithPremiumButton.source = CurrencyController.CurrencySource.Shop;
        popup.buyLivesWithPremiumButton.spendId = "RefillLives";
        var opened = new List<string>();
        popup.buyLivesWithPremiumButton.openShop = () => opened.Add("shop");
        popup.watchAdButton = MakeButton(root, "Ad");
        popup.watch2AdsButton = MakeButton(root, "Ad2");
        var tick = new GameObject("Tick");
        tick.Transform.SetParent(root.Transform);
        popup.watch2AdsFirstAdTick = tick.AddComponent<Image>();
        root.SetActive(true);
        return (popup, opened);
    }

    /// <summary>
    /// Writes the offer straight into the shared state, so the price is known instead of rolled.
    /// Call it before MakePopup, so that the popup opens with this offer.
    /// </summary>
    private static void Offer(int lives, CurrencyType type, int quantity)
    {
        RefillLivesPopup.CurrentState.lastNumLivesToBuy = lives;
        RefillLivesPopup.CurrentState.lastPremiumCost = new CurrencyQuantity(type, quantity);
    }

    /// <summary>
    /// The price is 35: 40 socks leave 5, exactly 35 leave 0 and still buy, and 34 fall one short,
    /// so nothing is spent and the shop opens.
    /// </summary>
    [Theory]
    [InlineData(40, true)]
    [InlineData(35, true)]
    [InlineData(34, false)]
    public void The_premium_offer_spends_and_adds_lives_or_opens_the_shop(int socks, bool buys)
    {
        Offer(3, CurrencyType.Socks, 35);
        WalletHost.SetBalance(CurrencyType.Socks, socks);
        var (popup, opened) = MakePopup();
        Assert.Equal("RefillLivesPopup", StoreController.CurrentStoreArea);
        // Drops what set-up recorded, so the purchase must be the single resource entry
        // afterwards.
        _h.Wallet.ClearRecords();

        popup.buyLivesWithPremiumButton!.Press();

        if (buys)
        {
            Assert.Equal(socks - 35, CurrencyController.GetCurrencyAmount(CurrencyType.Socks));
            Assert.Equal(3, PlayerLives.NumLives);
            var spend = Assert.Single(_h.Wallet.Analytics.Resources);
            Assert.Equal((ResourceFlow.Sink, 35, "RefillLives"), (spend.Flow, spend.Amount, spend.ItemId));
            // After a purchase the state must hold a valid offer and the button must carry that
            // offer's cost, or the next press would charge a price other than the one saved.
            Assert.True(RefillLivesPopup.CurrentState.TryValidate());
            Assert.Equal(RefillLivesPopup.CurrentState.lastPremiumCost, popup.buyLivesWithPremiumButton.Cost);
            Assert.Contains("refillLivesState", SaveHost.Stored);
            Assert.Empty(opened);
        }
        else
        {
            Assert.Equal(socks, CurrencyController.GetCurrencyAmount(CurrencyType.Socks));
            Assert.Equal(0, PlayerLives.NumLives);
            Assert.Equal(new[] { "shop" }, opened);
            Assert.Empty(_h.Wallet.Analytics.Resources);
        }
        // Closing hands the store area back, whether or not anything was bought.
        popup.GameObject.SetActive(false);
        Assert.Equal("default", StoreController.CurrentStoreArea);
    }

    [Fact]
    public void A_buy_button_without_a_cost_is_not_affordable()
    {
        var root = new GameObject("R");
        var b = MakeBuyButton(root);
        // With the way to the shop turned off, a press either buys or just reports the try. No
        // cost is set, and the 100 coins left untouched show that a missing cost isn't taken as a
        // price of zero.
        b.doGoToStoreWhenCantAfford = false;
        var bought = 0; var tried = 0;
        b.DidBuy += () => bought++;
        b.DidTryToBuy += () => tried++;
        WalletHost.SetBalance(CurrencyType.Coins, 100);
        b.Press();
        Assert.Equal((0, 1), (bought, tried));
        Assert.Equal(100, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
    }

    [Fact]
    public void The_ad_offers_follow_their_numbers()
    {
        RefillLivesPopup.CanShowAd = id => id == "add_life";
        // The lambda captures the variable and not its value, so changing reward later decides how
        // the next show ends. Its task is already complete, so the lives are in when WatchAds
        // returns.
        var reward = true;
        RefillLivesPopup.ShowAd = _ => Task.FromResult(reward);
        var (popup, _) = MakePopup();
        Assert.True(popup.watchAdButton!.Interactable);

        popup.WatchAds(watchTwo: false);
        Assert.Equal(RefillLivesPopup.ONE_AD_LIVES, PlayerLives.NumLives);
        // The first ad of the pair pays at once, bringing the total to 2, and the popup remembers
        // that the pair is half done.
        popup.WatchAds(watchTwo: true);
        Assert.Equal(2, PlayerLives.NumLives);
        Assert.True(popup.HaveWatchedFirstOfTwoAds);
        Assert.True(popup.watch2AdsFirstAdTick!.GameObject.ActiveSelf);
        // An unrewarded ad adds nothing and keeps the half-done pair, so the next rewarded one
        // completes it: the total goes to 3 and the mark is cleared.
        reward = false;
        popup.WatchAds(watchTwo: true);
        Assert.True(popup.HaveWatchedFirstOfTwoAds);
        Assert.Equal(2, PlayerLives.NumLives);
        reward = true;
        popup.WatchAds(watchTwo: true);
        Assert.Equal(3, PlayerLives.NumLives);
        Assert.False(popup.HaveWatchedFirstOfTwoAds);

        RefillLivesPopup.CanShowAd = _ => false;
        // Swapping the delegate tells the buttons nothing; they follow it when refreshed.
        popup.RefreshAdButtons();
        Assert.False(popup.watchAdButton.Interactable);
        Assert.False(popup.watch2AdsButton!.Interactable);
    }

    [Fact]
    public void Closing_the_popup_gives_up_only_a_video_it_still_awaits()
    {
        RefillLivesPopup.CanShowAd = _ => true;
        var givenUp = new List<string>();
        RefillLivesPopup.GiveUpAd = givenUp.Add;
        var (popup, _) = MakePopup();

        // Closed with no video pending: nothing is given up.
        popup.GameObject.SetActive(false);
        Assert.Empty(givenUp);
        popup.GameObject.SetActive(true);

        // A task left open acts as a video still playing: WatchAds returns while awaiting it, so
        // the popup is closed in mid-show.
        var show = new TaskCompletionSource<bool>();
        RefillLivesPopup.ShowAd = _ => show.Task;
        popup.WatchAds(watchTwo: false);
        popup.GameObject.SetActive(false);
        Assert.Equal(["add_life"], givenUp);

        // The given-up show ends without a reward: no lives, and a later close gives nothing up again.
        show.SetResult(false);
        Assert.Equal(0, PlayerLives.NumLives);
        // A second opening and closing shows that the popup no longer counts the ended video as
        // pending.
        popup.GameObject.SetActive(true);
        popup.GameObject.SetActive(false);
        Assert.Single(givenUp);
    }

    [Fact]
    public void The_offer_is_saved_and_an_invalid_one_is_rolled_again()
    {
        var saver = new RefillLivesPopup.ProgressSaver();
        // A valid offer must come back as the very same text, so field names and their order count
        // here too.
        saver.LoadData("""{"lastNumLivesToBuy":4,"lastPremiumCost":{"type":7,"quantity":44}}""");
        Assert.Equal("""{"lastNumLivesToBuy":4,"lastPremiumCost":{"type":7,"quantity":44}}""", saver.GetData());
        // Differs from the valid text in the number of lives alone, so the zero is what gets it
        // refused. The replacement is random, hence the ranges below, which include both ends.
        saver.LoadData("""{"lastNumLivesToBuy":0,"lastPremiumCost":{"type":7,"quantity":44}}""");
        Assert.Contains("Invalid save data. Resetting", _h.Wallet.Log.Lines(LogLevel.Warning));
        var s = RefillLivesPopup.CurrentState;
        Assert.InRange(s.lastNumLivesToBuy, 1, 5);
        Assert.InRange(s.lastPremiumCost.quantity, 20, 49);
        Assert.NotEqual(CurrencyType.None, s.lastPremiumCost.type);
    }

    [Fact]
    public void The_free_hearts_button_of_the_lives_popup_gives_one_to_three_hearts_once_a_day()
    {
        // Registration comes first, because Open finds the popup among the registered templates.
        Rattlejar.Content.Views.ShopTemplates.Register();
        // Makes a new popup on each call instead of reopening the last, so its button settles anew
        // whether to show and how many hearts to offer.
        GameObject Open()
        {
            var root = Templates.Find(Rattlejar.Content.Views.ShopTemplates.LIVES_POPUP_PATH)!.Instantiate();
            root.SetActive(true);
            return root;
        }
        BuyLivesWithEventButton FreeButton(GameObject root) =>
            root.Transform.Find(Rattlejar.Content.Views.ShopTemplates.PANEL + "/" + Rattlejar.Content.Views.ShopTemplates.FREE_LIVES_BUTTON)!.GameObject.GetComponent<BuyLivesWithEventButton>()!;

        // Never claimed: shown, offering 1 to 3 hearts, its text saying how many.
        var popup = Open();
        var free = FreeButton(popup);
        Assert.True(free.GameObject.ActiveInHierarchy);
        Assert.InRange(free.numLives, 1, 3);
        Assert.Equal("x" + free.numLives, free.quantityText!.Text);

        // The offer is random, so the gain is measured from the lives held before the click.
        var before = PlayerLives.NumLives;
        free.Button!.OnClick.Invoke();
        Assert.Equal(before + free.numLives, PlayerLives.NumLives);
        Assert.False(free.GameObject.ActiveSelf);
        Assert.True(PlayerEvents.HasDoneEvent(Rattlejar.Content.Views.ShopTemplates.FREE_LIVES_EVENT));
        // The claim reached storage with the lives.
        Assert.Contains(Rattlejar.Content.Views.ShopTemplates.FREE_LIVES_EVENT, SaveHost.Stored);

        // Opened again within the day: hidden. A day later: shown again.
        _h.Wallet.Save.Pass(TimeSpan.FromHours(23));
        Assert.False(FreeButton(Open()).GameObject.ActiveSelf);
        // 23 and 1.5 hours make 24.5 since the claim, just past a day.
        _h.Wallet.Save.Pass(TimeSpan.FromHours(1.5));
        var again = FreeButton(Open());
        Assert.True(again.GameObject.ActiveSelf);
        Assert.InRange(again.numLives, 1, 3);
    }
}

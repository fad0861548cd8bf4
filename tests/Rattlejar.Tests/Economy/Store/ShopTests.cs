/*
 * Drives the hub shop's screens, built from their templates, against the wallet and the fake
 * store. The coin tab tests set balances, move sliders and call DoExchange, then read back
 * balances, analytics and saved data. The others cover the deals tab, the price labels and the
 * purchase limit popup, whose animations need the host to be stepped. Balances must be set before
 * MakeShop, because the sliders take their ranges from the wallet when the tab comes up.
 */
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;

namespace Rattlejar.Tests.Economy.Store;

public sealed class ShopTests : IDisposable
{
    private readonly StoreHost _h = new();

    public void Dispose() => _h.Dispose();

    private static int Amount(CurrencyType t) => CurrencyController.GetCurrencyAmount(t);

    /// <summary>
    /// Instantiates the hub shop and switches on both the shop and its coin tab. The tab is looked
    /// up with inactive children included, since it may not be showing yet.
    /// </summary>
    private static (GameObject shop, ShopCoinTab tab) MakeShop()
    {
        var shop = Templates.Find(ShopTemplates.HUB_SHOP_PATH)!.Instantiate();
        var tab = shop.GetComponentInChildren<ShopCoinTab>(true)!;
        shop.SetActive(true);
        tab.GameObject.SetActive(true);
        return (shop, tab);
    }

    /// <summary>
    /// Returns the first slider of a currency, so a second one added for the same currency has to
    /// be held separately by the test.
    /// </summary>
    private static CoinTradeSlider Slider(ShopCoinTab tab, CurrencyType t) => tab.sliders.First(s => s.currencyType == t);

    [Fact]
    public void Gems_and_socks_trade_for_coins_debiting_first_then_crediting_and_saving()
    {
        WalletHost.SetBalance(CurrencyType.Gems, 5);
        WalletHost.SetBalance(CurrencyType.Socks, 2);
        var (_, tab) = MakeShop();
        // Nothing was put in the wallet for apples, so there is nothing to trade and the slider is
        // locked.
        Assert.False(Slider(tab, CurrencyType.Apples).slider!.Interactable);
        Slider(tab, CurrencyType.Gems).slider!.Value = 3;
        Slider(tab, CurrencyType.Socks).slider!.Value = 2;
        // Gems and socks are each worth ten coins here: 3 x 10 + 2 x 10 = 50.
        Assert.Equal("x50", tab.coinQuantityText!.Text);
        // Clearing here leaves only the exchange's own events to compare below.
        _h.Wallet.ClearRecords();

        tab.DoExchange();

        Assert.Equal((50, 2, 0), (Amount(CurrencyType.Coins), Amount(CurrencyType.Gems), Amount(CurrencyType.Socks)));
        var events = _h.Wallet.Analytics.Resources.ToList();
        // The order matters as much as the amounts: both sinks come before the source, so coins
        // are credited only after the payment has been taken.
        Assert.Equal(new[] { (ResourceFlow.Sink, 3), (ResourceFlow.Sink, 2), (ResourceFlow.Source, 50) }, events.Select(e => (e.Flow, e.Amount)));
        Assert.All(events, e => Assert.Equal("CoinTab", e.ItemId));
        Assert.Equal(0, Slider(tab, CurrencyType.Gems).Quantity);
        // After the trade the slider is back at zero and its range shrinks to the balance left, 5
        // - 3 = 2.
        Assert.Equal(2f, Slider(tab, CurrencyType.Gems).slider!.MaxValue);
        Assert.Equal("x0", tab.coinQuantityText.Text);
        // The quotes are escaped in storage because the wallet's JSON is held as a string inside
        // the outer save. Finding 50 coins there shows that the exchange saved without being asked
        // to.
        Assert.Contains("\\\"coins\\\",\\\"quantity\\\":50", Rattlejar.Tests.App.Save.SaveHost.Stored);
    }

    [Fact]
    public void A_balance_that_fell_short_or_an_empty_trade_changes_nothing()
    {
        WalletHost.SetBalance(CurrencyType.Gems, 5);
        var (_, tab) = MakeShop();
        Slider(tab, CurrencyType.Gems).slider!.Value = 4;
        // The balance drops under the quantity already chosen, 4 against 3. DoExchange has to
        // compare with the wallet as it is now, not with the range the slider had on opening.
        WalletHost.SetBalance(CurrencyType.Gems, 3);
        tab.DoExchange();
        Assert.Equal((0, 3), (Amount(CurrencyType.Coins), Amount(CurrencyType.Gems)));
        // With nothing chosen on any slider, a second exchange must be a plain no-op.
        Slider(tab, CurrencyType.Gems).SetQuantity(0);
        tab.DoExchange();
        Assert.Equal(0, Amount(CurrencyType.Coins));
    }

    [Fact]
    public void Two_sliders_of_one_currency_are_checked_against_their_total()
    {
        WalletHost.SetBalance(CurrencyType.Gems, 5);
        var (_, tab) = MakeShop();
        // This slider is made by hand and added to the tab's array, so its quantity is set
        // directly and not through a widget.
        var extra = new GameObject("Extra").AddComponent<CoinTradeSlider>();
        extra.currencyType = CurrencyType.Gems;
        tab.sliders = tab.sliders.Append(extra).ToArray();
        Slider(tab, CurrencyType.Gems).SetQuantity(3);
        // Each slider asks for 3 of the 5 gems and would pass alone, but together they ask for 6.
        // The whole trade is refused, with no part of it paid.
        extra.SetQuantity(3);
        tab.DoExchange();
        Assert.Equal((0, 5), (Amount(CurrencyType.Coins), Amount(CurrencyType.Gems)));
    }

    [Fact]
    public void Reopening_the_coin_tab_leaves_one_handler_per_slider()
    {
        WalletHost.SetBalance(CurrencyType.Gems, 5);
        var (_, tab) = MakeShop();
        // Handlers attached on opening must be detached on closing. Otherwise these three rounds
        // would stack them up, and one move of the slider would raise its event several times.
        for (var i = 0; i < 3; i++) { tab.GameObject.SetActive(false); tab.GameObject.SetActive(true); }
        var changes = 0;
        Slider(tab, CurrencyType.Gems).SliderValueChanged += (_, _) => changes++;
        Slider(tab, CurrencyType.Gems).slider!.Value = 2;
        Assert.Equal(1, changes);
        Assert.Equal("x20", tab.coinQuantityText!.Text);
    }

    [Fact]
    public void The_deals_tab_drops_the_new_player_deal_once_bought_and_the_shop_names_its_area()
    {
        var (shop, _) = MakeShop();
        Assert.Equal(ShopScreen.STORE_AREA, StoreController.CurrentStoreArea);
        var deals = shop.GetComponentInChildren<ShopDealsTab>(true)!;
        Assert.True(deals.newUserDealButton!.GameObject.ActiveSelf);
        _h.Service.Deliver(StoreHost.STARTER);
        // The tab is closed and reopened so that it looks at the purchase records again; the deal
        // button is checked only after that.
        deals.GameObject.SetActive(false);
        deals.GameObject.SetActive(true);
        Assert.False(deals.newUserDealButton.GameObject.ActiveSelf);
        // Hiding the shop gives up its store area, so later purchases are not credited to a screen
        // that is no longer open.
        shop.SetActive(false);
        Assert.Equal("default", StoreController.CurrentStoreArea);
    }

    [Fact]
    public void A_price_shows_as_soon_as_the_store_knows_it_and_the_limit_popup_shows_what_is_left()
    {
        var (shop, _) = MakeShop();
        var iap = shop.GetComponentsInChildren<IAPButton>(true).First(b => b.productId == StoreHost.REFILL);
        Assert.Equal("$0.99", iap.costText!.Text);
        // 499 + 1999 = 2498 cents spent, which leaves 45.01 of 69.99. The empty time strings do
        // not stop the records from counting.
        new PurchaseRecordController.RecordSaver().LoadData("""{"records":[{"purchaseId":"a","time":{"timeString":""},"usPriceCents":499},{"purchaseId":"b","time":{"timeString":""},"usPriceCents":1999}]}""");
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The popup formats the amount with the current culture, which could print a comma for the
        // decimal point. The old culture is put back in the finally block so other tests are not
        // affected.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            var root = Templates.Find(PurchaseLimitInfoPopup.RESOURCES_PATH)!.Instantiate();
            var popup = root.GetComponentInChildren<PurchaseLimitInfoPopup>(true)!;
            popup.GameObject.SetActive(true);
            Assert.Equal("US$45.01", popup.costText!.Text);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_limit_popup_shown_and_awaited_completes_when_it_closes_and_Escape_closes_it()
    {
        var host = _h.Wallet.Save.Host;
        var first = PurchaseLimitInfoPopup.ShowInfoAsync();
        // The show is animated, so the host is stepped until the popup is fully in; the task must
        // still be open at that point.
        Assert.True(host.StepUntil(() => PurchaseLimitInfoPopup.Instance is { animator.IsAnimatedIn: true }), "The popup never came up");
        Assert.False(first.IsCompleted);
        // A second show while it is up is refused at once and leaves it up.
        Assert.True(PurchaseLimitInfoPopup.ShowInfoAsync().IsCompletedSuccessfully);
        Assert.True(PurchaseLimitInfoPopup.Instance!.GameObject.ActiveSelf);

        PurchaseLimitInfoPopup.Instance.Close();
        // The awaited task ends some steps after Close, not inside the call.
        Assert.True(host.StepUntil(() => first.IsCompleted), "The awaited show never finished");
        Assert.True(first.IsCompletedSuccessfully);

        // Shown again: the same popup, and Escape closes it.
        var popup = PurchaseLimitInfoPopup.Instance;
        var second = PurchaseLimitInfoPopup.ShowInfoAsync();
        Assert.True(host.StepUntil(() => popup.animator!.IsAnimatedIn), "The popup did not come up again");
        // The closed popup is kept and reused, so a reference taken before the second show stays
        // valid.
        Assert.Same(popup, PurchaseLimitInfoPopup.Instance);
        host.PressBack();
        Assert.True(host.StepUntil(() => second.IsCompleted), "Escape did not close the popup");
    }
}

/*
 * Constructs the store's views: the lives popup, two variants of the shop, the spending-limit
 * popup and the purchase confirmation. Register ties each builder to its path, with BuildShop
 * serving both shop paths through a flag. The builders create the controls, store them in the
 * fields of popup, tab and button components, and attach the handlers; prices, names and amounts
 * are mostly created empty for those components to fill. ProductCard, TradeSlider, Plain and
 * CloseButton are the shared pieces. The shop comes back inactive, and the two popups with
 * canvases of their own return the canvas instead of the popup's root.
 */
using Rattlejar.App.UI;
using Rattlejar.Content.Animation;
using Rattlejar.Content.Art;
using Rattlejar.Economy;

namespace Rattlejar.Content.Views;

/// <summary>
/// The store's views: the lives popup, the hub's and the game scene's shop (deals, coin exchange, packs), the
/// spending-limit popup and the desktop test store's confirmation.
/// </summary>
public static class ShopTemplates
{
    public const string LIVES_POPUP_PATH = "Templates/Hub/PopupRefillLives", HUB_SHOP_PATH = "Templates/Shop/ShopScreen", GAME_SHOP_PATH = "Templates/Shop/ShopScreenGame";
    public const string PANEL = "Panel";
    /// <summary>The lives popup's free-hearts button and the player event that hides it for a day once used.</summary>
    public const string FREE_LIVES_BUTTON = "FreeLivesButton", FREE_LIVES_EVENT = "freeLivesClaimed";
    /// <summary>
    /// Both lie above the in-game shop's 300, so they can open over it, and the confirmation lies
    /// above the limit popup.
    /// </summary>
    public const int LIMIT_SORTING_ORDER = 400, CONFIRM_SORTING_ORDER = 450;

    /// <summary>
    /// ProductCard copies these into the price button's productId. They are identifiers and not
    /// shown text, so an altered one refers to a different product.
    /// </summary>
    public const string STARTER = "com.rattlejar.starter", LIFE_REFILL = "com.rattlejar.liferefill", INFINITE = "com.rattlejar.infinitelives",
        COINS_PACK = "com.rattlejar.coins_pack", GEMS_PACK = "com.rattlejar.gems_pack", TREAT_BOX = "com.rattlejar.treat_box";

    /// <summary>
    /// The order is the order of the sliders from top to bottom, and the length sets how many there
    /// are. The coin page has space for five; see the slider loop in BuildShop before adding one.
    /// </summary>
    public static readonly CurrencyType[] TradeCurrencies = { CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers };

    /// <summary>
    /// The two shops share one builder; the flag decides whether the result brings its own canvas
    /// and which screen component it gets.
    /// </summary>
    public static void Register()
    {
        Templates.Register(LIVES_POPUP_PATH, BuildLivesPopup);
        Templates.Register(HUB_SHOP_PATH, () => BuildShop(forGame: false));
        Templates.Register(GAME_SHOP_PATH, () => BuildShop(forGame: true));
        Templates.Register(PurchaseLimitInfoPopup.RESOURCES_PATH, BuildLimitPopup);
        Templates.Register(StandInPurchasePopup.RESOURCES_PATH, BuildConfirmPopup);
    }

    /// <summary>
    /// Creates a text with no content, for values that a component writes later; fixed wording goes
    /// through UiKit.LocText instead.
    /// </summary>
    private static UIText Plain(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, Color color, bool bold = true) =>
        UiKit.Text(parent, name, "", at, size, fontSize, color, bold);

    /// <summary>
    /// Works out the top right corner from the panel's size, so the size must be the one the panel
    /// was made with. For 880 by 1120 the centre is at (396, 516), which lets the button stick out
    /// 20 units past both edges.
    /// </summary>
    private static Button CloseButton(RectTransform panel, Vector2 size, Action onClick)
    {
        var close = UiKit.Button(panel, "CloseButton", UiAtlas.ButtonOrange, size * 0.5f - new Vector2(44f, 44f), new Vector2(128f, 128f), icon: UiAtlas.Close);
        close.OnClick.AddListener(onClick);
        return close;
    }

    /// <summary>The lives popup: the premium offer, the two ad offers, the shop and the close button.</summary>
    public static GameObject BuildLivesPopup()
    {
        var size = new Vector2(880f, 1120f);
        var (root, panel) = UiKit.PopupFrame("PopupRefillLives", PANEL, HubTemplates.POPUP_SORTING_ORDER, new Vector2(0f, 20f), size, "STORE/LIVES_TITLE", 560f, 66f);
        var popup = root.AddComponent<RefillLivesPopup>();
        var body = UiKit.LocText(panel, "Body", "STORE/LIVES_BODY", new Vector2(0f, 380f), new Vector2(760f, 100f), 42f, Palette.Ink);
        // The text box has a fixed width, so long translations must wrap to stay inside the panel.
        body.text!.WordWrap = true;

        // The premium offer: a big heart with the lives it gives, the price button beside it.
        var offer = UiKit.Image(panel, "Offer", UiAtlas.Card, new Vector2(0f, 180f), new Vector2(780f, 240f), Color.Hex("#EFE6FF"), 1.2f);
        // The card is only a background; without this it would take presses around the buy button.
        offer.RaycastTarget = false;
        UiKit.Image(offer.Transform, "Heart", UiAtlas.Heart, new Vector2(-250f, 0f), new Vector2(170f, 170f)).RaycastTarget = false;
        popup.numLivesText = Plain(offer.Transform, "Lives", new Vector2(-250f, -4f), new Vector2(170f, 100f), 64f, Color.White);
        var buy = UiKit.Button(offer.Transform, "BuyButton", UiAtlas.ButtonGreen, new Vector2(140f, 0f), new Vector2(360f, 170f), borderScale: 1.2f);
        var buyIcon = UiKit.Image(buy.Transform, "Icon", UiAtlas.Gem, new Vector2(-90f, 8f), new Vector2(100f, 100f));
        buyIcon.RaycastTarget = false;
        // Keeps the picture's proportions inside the square box, which matters if the button
        // component swaps in another currency's icon.
        buyIcon.PreserveAspect = true;
        var buyText = Plain(buy.Transform, "Amount", new Vector2(50f, 8f), new Vector2(180f, 110f), 72f, Color.White);
        var buyButton = buy.GameObject.AddComponent<BuyButton>();
        buyButton.icon = buyIcon;
        buyButton.text = buyText;
        // The spend id and the source travel with the button, so that a purchase made through it
        // can be told from other spending.
        buyButton.spendId = "RefillLives";
        buyButton.source = CurrencyController.CurrencySource.Shop;
        popup.buyLivesWithPremiumButton = buyButton;

        // The ad offers: one ad for two hearts; two ads for one heart, the first ad ticked off.
        var one = UiKit.Button(panel, "WatchAdButton", UiAtlas.ButtonBlue, new Vector2(-200f, -90f), new Vector2(340f, 200f), "STORE/ONE_AD", labelSize: 40f, borderScale: 1.2f);
        // The label that UiKit.Button makes is a child named "Label". It moves to the lower half,
        // leaving the upper half for the play icon and the amount at y = 40. If that child had
        // another name, Find would give null and this line would throw.
        one.Transform.Find("Label")!.LocalPosition = new Vector3(0f, -40f, 0f);
        UiKit.Image(one.Transform, "Play", UiAtlas.Play, new Vector2(-60f, 40f), new Vector2(70f, 70f)).RaycastTarget = false;
        // Built from the same constant the popup class exposes, so the number on the button
        // changes along with it.
        UiKit.Text(one.Transform, "Gives", "+" + RefillLivesPopup.ONE_AD_LIVES, new Vector2(40f, 40f), new Vector2(120f, 80f), 54f, Color.White, bold: true);
        // The flag tells the popup which offer was pressed: false for the single ad, true for the
        // pair.
        one.OnClick.AddListener(() => popup.WatchAds(false));
        popup.watchAdButton = one;
        var two = UiKit.Button(panel, "Watch2AdsButton", UiAtlas.ButtonBlue, new Vector2(200f, -90f), new Vector2(340f, 200f), "STORE/TWO_ADS", labelSize: 40f, borderScale: 1.2f);
        two.Transform.Find("Label")!.LocalPosition = new Vector3(0f, -40f, 0f);
        var first = UiKit.Image(two.Transform, "FirstAd", UiAtlas.Play, new Vector2(-100f, 40f), new Vector2(64f, 64f));
        first.RaycastTarget = false;
        var tick = UiKit.Image(first.Transform, "Tick", UiAtlas.Check, Vector2.Zero, new Vector2(60f, 60f), Palette.Green);
        tick.RaycastTarget = false;
        // Hidden at first because no ad has been watched yet. The popup keeps the tick, so it can
        // show it after the first of the two ads.
        tick.GameObject.SetActive(false);
        UiKit.Image(two.Transform, "SecondAd", UiAtlas.Play, new Vector2(-30f, 40f), new Vector2(64f, 64f)).RaycastTarget = false;
        UiKit.Text(two.Transform, "Gives", "+" + RefillLivesPopup.TWO_ADS_LIVES, new Vector2(70f, 40f), new Vector2(120f, 80f), 54f, Color.White, bold: true);
        two.OnClick.AddListener(() => popup.WatchAds(true));
        popup.watch2AdsButton = two;
        // The popup receives the first ad's icon and tick only; the second icon needs no reference
        // because it stays as it is.
        popup.watch2AdsFirstAdIcon = first;
        popup.watch2AdsFirstAdTick = tick;

        var shop = UiKit.Button(panel, "ShopButton", UiAtlas.ButtonPink, new Vector2(-200f, -360f), new Vector2(340f, 160f), "STORE/SHOP", labelSize: 60f, borderScale: 1.2f);

        // Free hearts once a day, beside the shop.
        var free = UiKit.Button(panel, FREE_LIVES_BUTTON, UiAtlas.ButtonGreen, new Vector2(200f, -360f), new Vector2(340f, 160f), "STORE/FREE_LIVES", labelSize: 40f, borderScale: 1.2f);
        free.Transform.Find("Label")!.LocalPosition = new Vector3(0f, -40f, 0f);
        UiKit.Image(free.Transform, "Heart", UiAtlas.Heart, new Vector2(-50f, 28f), new Vector2(70f, 70f)).RaycastTarget = false;
        var freeLives = free.GameObject.AddComponent<BuyLivesWithEventButton>();
        // The event name is what links this button to its once-a-day limit, so changing the
        // constant would make an earlier claim go unrecognised.
        freeLives.eventName = FREE_LIVES_EVENT;
        freeLives.quantityText = UiKit.Text(free.Transform, "Gives", "", new Vector2(40f, 28f), new Vector2(120f, 80f), 54f, Color.White, bold: true);
        // Both null checks make the press do nothing when there is no hub or it has no screens.
        // The lambda captures nothing, and it does not close this popup itself.
        shop.OnClick.AddListener(static () => App.Hub.HubManager.Instance?.screens?.ShowShopScreen());
        CloseButton(panel, size, popup.Close);
        popup.animator = UiKit.PopupAnimator(root, PANEL);
        return root;
    }

    /// <summary>A product card: title, description and a price button (an <see cref="IAPButton"/>).</summary>
    private static IAPButton ProductCard(Transform parent, string name, string productId, Vector2 at, string icon, Color tint)
    {
        // From left to right the 820 units hold the icon up to x = -250, the texts from -240 to
        // 160 and the price button from 185 to 395, so a wider text would run under the button.
        var card = UiKit.Image(parent, name, UiAtlas.Card, at, new Vector2(820f, 230f), tint, 1.2f);
        card.RaycastTarget = false;
        UiKit.Image(card.Transform, "Icon", icon, new Vector2(-320f, 0f), new Vector2(140f, 140f)).RaycastTarget = false;
        // Title, description and price all start empty and are handed to the purchase button,
        // which knows the product they belong to.
        var title = UiKit.Text(card.Transform, "Title", "", new Vector2(-40f, 50f), new Vector2(400f, 70f), 44f, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        var desc = UiKit.Text(card.Transform, "Desc", "", new Vector2(-40f, -30f), new Vector2(400f, 100f), 30f, Palette.Ink.WithAlpha(0.8f), false, TextAnchor.MiddleLeft);
        desc.WordWrap = true;
        var price = UiKit.Button(card.Transform, "Price", UiAtlas.ButtonGreen, new Vector2(290f, 0f), new Vector2(210f, 130f), borderScale: 1.1f);
        var priceText = UiKit.Text(price.Transform, "Text", "", new Vector2(0f, 6f), new Vector2(190f, 90f), 46f, Color.White, bold: true);
        // The component sits on the price button and not on the card, so a caller that wants the
        // card has to go to the parent, as the new-player badge does.
        var iap = price.GameObject.AddComponent<IAPButton>();
        iap.productId = productId;
        iap.costText = priceText;
        iap.nameText = title;
        iap.descText = desc;
        return iap;
    }

    private static CoinTradeSlider TradeSlider(Transform parent, int i, CurrencyType type)
    {
        // Rows go down by 120 and are 110 tall: i = 0 is at 170, i = 4 at 170 - 480 = -310.
        var row = UiKit.Rect(parent, "Slider" + type, new Vector2(0f, 170f - i * 120f), new Vector2(820f, 110f));
        // Left without a picture: the row component gets both the icon and the currency type, and
        // the picture depends on the type.
        var icon = UiKit.Image(row, "Icon", null, new Vector2(-360f, 0f), new Vector2(90f, 90f));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var bar = UiKit.Image(row, "Bar", UiAtlas.BarBack, new Vector2(0f, 0f), new Vector2(520f, 50f), null, 1f);
        var fillArea = UiKit.Rect(bar.Transform, "FillArea", Vector2.Zero, new Vector2(520f, 50f));
        // Stretches the area over the bar, which takes the place of the size passed above. The
        // slider measures its travel by this parent.
        fillArea.FillParent();
        var fill = UiKit.Image(fillArea, "Fill", UiAtlas.BarFill, Vector2.Zero, new Vector2(520f, 50f));
        fill.RaycastTarget = false;
        // Sliced, not filled: the slider stretches it from the start to the value, so both rounded ends stay whole.
        fill.RectTransform!.FillParent();
        var handleArea = UiKit.Rect(bar.Transform, "HandleArea", Vector2.Zero, new Vector2(520f, 50f));
        handleArea.FillParent();
        var handle = UiKit.Image(handleArea, "Handle", UiAtlas.Circle, Vector2.Zero, new Vector2(84f, 84f), Color.White);
        handle.RaycastTarget = false;
        // The slider stretches the handle over the bar's height: the handle stands out 17 units above and below.
        handle.RectTransform!.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        // With the anchors stretched vertically, the height here is added to the bar's: 50 + 34 =
        // 84, equal to the width, so the handle stays round.
        handle.RectTransform.SizeDelta = new Vector2(84f, 34f);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // Whole steps from 0 to 1 are only a starting range, matching the "x0" beside the bar; the
        // row component holds the slider and can widen it.
        slider.MinValue = 0f;
        slider.WholeNumbers = true;
        slider.MaxValue = 1f;
        var q = UiKit.Text(row, "Quantity", "x0", new Vector2(340f, 0f), new Vector2(140f, 80f), 44f, Palette.Ink, bold: true);
        var s = row.GameObject.AddComponent<CoinTradeSlider>();
        s.currencyType = type;
        s.icon = icon;
        s.slider = slider;
        s.quantityText = q;
        return s;
    }

    /// <summary>The shop: a tab row (deals, coins, packs), the pages, the spending-limit info and the close button.</summary>
    public static GameObject BuildShop(bool forGame)
    {
        var root = new GameObject(forGame ? "ShopScreenGame" : "ShopScreen", rectTransform: true);
        root.RectTransform!.FillParent();
        // The game variant needs a canvas with its own sorting order to come out above the round's
        // interface. Its backdrop is the first child, so it is drawn behind the panel, dims the
        // scene and catches presses that miss the panel.
        if (forGame)
        {
            var canvas = root.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = 300;
            UiKit.Stretch(root.Transform, "Backdrop").GameObject.AddComponent<Image>().Color = Palette.Ink.WithAlpha(0.62f);
        }
        // At zero alpha, activating the root shows nothing until the alpha is raised.
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        var size = new Vector2(940f, 1380f);
        var panel = UiKit.Rect(root.Transform, PANEL, new Vector2(0f, -60f), size);
        // Made before the frame so that it is drawn behind it, and shifted down 30 units to show
        // below the lower edge.
        UiKit.Image(panel, "Shadow", UiAtlas.PanelDark, new Vector2(0f, -30f), size + new Vector2(12f, 8f), new Color(0.08f, 0.02f, 0.2f, 0.3f), 1.5f).RaycastTarget = false;
        UiKit.Image(panel, "Frame", UiAtlas.Panel, Vector2.Zero, size, null, 1.5f);
        // Centred 8 units below the panel's top edge, at y = 690 - 8 = 682, so about half of the
        // ribbon rises above the frame.
        var ribbon = UiKit.Image(panel, "Ribbon", UiAtlas.ButtonPink, new Vector2(0f, size.Y * 0.5f - 8f), new Vector2(460f, 150f), null, 1.2f);
        ribbon.RaycastTarget = false;
        UiKit.LocText(ribbon.Transform, "Title", "STORE/SHOP_TITLE", new Vector2(0f, 8f), new Vector2(400f, 110f), 72f, Color.White, bold: true);

        var bar = panel.GameObject.AddComponent<TabBar>();
        // The names and the terms run in parallel: index i picks the page, its tab and its label.
        // A fourth tab would need an entry in both, larger arrays and higher loop bounds.
        var pages = new[] { "Deals", "Coins", "Stuff" };
        var terms = new[] { "STORE/TAB_DEALS", "STORE/TAB_COINS", "STORE/TAB_STUFF" };
        var tabs = new Tab[3];
        var contents = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            var page = UiKit.Rect(panel, pages[i] + "Page", new Vector2(0f, -80f), new Vector2(880f, 1060f));
            contents[i] = page.GameObject;
            // Tabs stand at x = -290, 0 and 290 and are 270 wide, which leaves 20 between them.
            // The index also chooses the colour.
            var b = UiKit.Button(panel, pages[i] + "Tab", i == 0 ? UiAtlas.ButtonOrange : i == 1 ? UiAtlas.ButtonGreen : UiAtlas.ButtonBlue,
                new Vector2(-290f + i * 290f, 530f), new Vector2(270f, 120f), terms[i], labelSize: 48f, borderScale: 1.1f);
            // Each tab knows its bar and its page, and the bar gets the full list after the loop,
            // so a pressed tab can reach the others.
            var tab = b.GameObject.AddComponent<Tab>();
            tab.bar = bar;
            tab.contents = page.GameObject;
            b.OnClick.AddListener(tab.OnTabClicked);
            tabs[i] = tab;
        }
        bar.tabs = tabs;

        // Deals: the new-player deal, the heart refill, endless hearts.
        var deals = contents[0].Transform;
        var starter = ProductCard(deals, "NewPlayerDeal", STARTER, new Vector2(0f, 330f), UiAtlas.Star, Color.Hex("#FFE9B8"));
        // The parent of the price button is the card itself. Hanging the badge there makes it
        // appear and vanish together with the card.
        UiKit.LocText(starter.Transform.Parent!, "Badge", "STORE/NEW_PLAYER", new Vector2(-40f, 135f), new Vector2(420f, 50f), 34f, Palette.Pink, bold: true);
        // Only the starter card is given to the tab, so that it can treat the new-player deal
        // separately; the two cards below work through their own buttons alone.
        var dealsTab = contents[0].AddComponent<ShopDealsTab>();
        dealsTab.newUserDealButton = starter;
        ProductCard(deals, "LifeRefill", LIFE_REFILL, new Vector2(0f, 60f), UiAtlas.Heart, Color.Hex("#FFE3EE"));
        ProductCard(deals, "InfiniteLives", INFINITE, new Vector2(0f, -210f), UiAtlas.Infinity, Color.Hex("#E3F0FF"));

        // Coins: one slider per premium currency, the coins they make and the trade button.
        var coins = contents[1].Transform;
        var intro = UiKit.LocText(coins, "Body", "STORE/TRADE_BODY", new Vector2(0f, 400f), new Vector2(800f, 90f), 40f, Palette.Ink);
        intro.text!.WordWrap = true;
        var sliders = new CoinTradeSlider[TradeCurrencies.Length];
        // The fifth slider ends at -310 - 55 = -365 and the total begins at -440 + 60 = -380, so
        // only 15 units remain. A sixth currency would land at -430, on top of the total.
        for (var i = 0; i < sliders.Length; i++) sliders[i] = TradeSlider(coins, i, TradeCurrencies[i]);
        var total = UiKit.Image(coins, "Total", UiAtlas.Pill, new Vector2(-180f, -440f), new Vector2(360f, 120f));
        total.RaycastTarget = false;
        UiKit.Image(total.Transform, "Coin", UiAtlas.Coin, new Vector2(-120f, 0f), new Vector2(100f, 100f)).RaycastTarget = false;
        var totalText = UiKit.Text(total.Transform, "Count", "x0", new Vector2(40f, 0f), new Vector2(240f, 100f), 56f, Color.White, bold: true);
        var coinTab = contents[1].AddComponent<ShopCoinTab>();
        // The tab gets the sliders in display order together with the total, so it can add up
        // their coins and carry out the trade.
        coinTab.sliders = sliders;
        coinTab.coinQuantityText = totalText;
        var trade = UiKit.Button(coins, "ExchangeButton", UiAtlas.ButtonGreen, new Vector2(210f, -440f), new Vector2(320f, 150f), "STORE/EXCHANGE", labelSize: 60f, borderScale: 1.2f);
        trade.OnClick.AddListener(coinTab.DoExchange);

        // Packs.
        var stuff = contents[2].Transform;
        // This page has no tab component of its own: each card carries its product id and acts
        // independently.
        ProductCard(stuff, "CoinsPack", COINS_PACK, new Vector2(0f, 330f), UiAtlas.Coin, Color.Hex("#FFF4C8"));
        ProductCard(stuff, "GemsPack", GEMS_PACK, new Vector2(0f, 60f), UiAtlas.Gem, Color.Hex("#E3F0FF"));
        ProductCard(stuff, "TreatBox", TREAT_BOX, new Vector2(0f, -210f), UiAtlas.Donut, Color.Hex("#FFE3EE"));

        // Starts at 1 so that the deals page stays visible while the coins and packs pages are
        // hidden, making deals the opening tab.
        for (var i = 1; i < 3; i++) contents[i].SetActive(false);

        // The bottom left corner moved 60 units inwards, at (-410, -630). Its listener is attached
        // in the branches below, because the screen component does not exist yet.
        var info = UiKit.Button(panel, "InfoButton", UiAtlas.ButtonBlue, new Vector2(-size.X * 0.5f + 60f, -size.Y * 0.5f + 60f), new Vector2(110f, 110f));
        UiKit.Text(info.Transform, "I", "i", new Vector2(0f, 6f), new Vector2(90f, 90f), 64f, Color.White, bold: true);

        var animator = root.AddComponent<Animator>();
        animator.Controller = ShowHideAnimations.Fade();
        // Unscaled time lets the fade play even while the game's time scale is zero, as it can be
        // when the shop opens over a paused round.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var inOut = root.AddComponent<AnimateInOut>();
        inOut.animator = animator;
        // Both branches do the same wiring, but on two different component types, so a change to
        // one usually belongs in the other too.
        if (forGame)
        {
            var shop = root.AddComponent<ShopScreenGame>();
            shop.screen = inOut;
            shop.tabs = bar;
            info.OnClick.AddListener(shop.ShowPurchaseLimitPopup);
            CloseButton(panel, size, shop.Close);
        }
        else
        {
            var shop = root.AddComponent<ShopScreen>();
            shop.screen = inOut;
            shop.tabs = bar;
            info.OnClick.AddListener(shop.ShowPurchaseLimitPopup);
            CloseButton(panel, size, shop.Close);
        }
        // Done last, after all parts are wired. The shop is handed out hidden and has to be
        // activated by the code that shows it.
        root.SetActive(false);
        return root;
    }

    /// <summary>The spending-limit popup on a canvas of its own (it outlives scenes).</summary>
    public static GameObject BuildLimitPopup()
    {
        var canvas = UiKit.RootCanvas("PurchaseLimitCanvas", LIMIT_SORTING_ORDER);
        var size = new Vector2(820f, 720f);
        var (root, panel) = UiKit.PopupFrame("PopupPurchaseLimitInfo", PANEL, LIMIT_SORTING_ORDER, new Vector2(0f, 20f), size, "STORE/LIMIT_TITLE", 560f, 62f);
        // False drops the old world position, so the frame takes its place relative to the canvas;
        // FillParent then stretches it over the whole canvas.
        root.Transform.SetParent(canvas.Transform, false);
        root.RectTransform!.FillParent();
        var popup = root.AddComponent<PurchaseLimitInfoPopup>();
        var body = UiKit.LocText(panel, "Body", "STORE/LIMIT_BODY", new Vector2(0f, 140f), new Vector2(720f, 160f), 42f, Palette.Ink);
        body.text!.WordWrap = true;
        // The popup keeps both pictures, so the gem and the sock are just what they show at the
        // start.
        popup.currencyL = UiKit.Image(panel, "CurrencyL", UiAtlas.Gem, new Vector2(-300f, -60f), new Vector2(110f, 110f));
        popup.currencyR = UiKit.Image(panel, "CurrencyR", UiAtlas.Sock, new Vector2(300f, -60f), new Vector2(110f, 110f));
        popup.costText = Plain(panel, "Cost", new Vector2(0f, -60f), new Vector2(440f, 120f), 80f, Palette.Ink);
        var ok = UiKit.Button(panel, "OkButton", UiAtlas.ButtonGreen, new Vector2(0f, -250f), new Vector2(360f, 150f), icon: UiAtlas.Check, borderScale: 1.2f);
        // OK and the corner button call the same Close, because the popup only informs and there
        // is nothing to choose.
        ok.OnClick.AddListener(popup.Close);
        CloseButton(panel, size, popup.Close);
        popup.animator = UiKit.PopupAnimator(root, PANEL);
        // The popup component is on a child, so code holding the result must search below it, and
        // destroying the result removes canvas and popup together.
        return canvas.GameObject;
    }

    /// <summary>The desktop test store's confirmation: the product, its price, "no money is charged", Buy and Cancel.</summary>
    public static GameObject BuildConfirmPopup()
    {
        var canvas = UiKit.RootCanvas("StandInStoreCanvas", CONFIRM_SORTING_ORDER);
        var size = new Vector2(840f, 820f);
        var (root, panel) = UiKit.PopupFrame("PopupStandInPurchase", PANEL, CONFIRM_SORTING_ORDER, new Vector2(0f, 20f), size, "STORE/CONFIRM_TITLE", 600f, 60f);
        // Same arrangement as the limit popup: the frame is moved under its own canvas and
        // stretched, and the canvas is what gets returned.
        root.Transform.SetParent(canvas.Transform, false);
        root.RectTransform!.FillParent();
        var popup = root.AddComponent<StandInPurchasePopup>();
        // Product and price are empty here, because they differ with each purchase and the popup
        // writes them.
        popup.titleText = Plain(panel, "Product", new Vector2(0f, 230f), new Vector2(740f, 90f), 56f, Palette.Ink);
        popup.priceText = Plain(panel, "Price", new Vector2(0f, 130f), new Vector2(740f, 90f), 64f, Palette.Pink);
        var body = UiKit.LocText(panel, "Body", "STORE/CONFIRM_BODY", new Vector2(0f, 10f), new Vector2(740f, 130f), 40f, Palette.Ink);
        body.text!.WordWrap = true;
        // The test store's switch: what Buy does (approve, fail, cancel, stay pending); a press moves to the next.
        var outcome = UiKit.Button(panel, "OutcomeButton", UiAtlas.ButtonBlue, new Vector2(0f, -100f), new Vector2(560f, 90f), borderScale: 0.9f);
        // The current outcome is shown on the button itself, so the text is kept for the popup to
        // rewrite after each press.
        popup.outcomeText = UiKit.Text(outcome.Transform, "Outcome", "", new Vector2(0f, 4f), new Vector2(520f, 70f), 34f, Color.White, bold: true);
        outcome.OnClick.AddListener(popup.OnOutcomePressed);
        var cancel = UiKit.Button(panel, "CancelButton", UiAtlas.ButtonGrey, new Vector2(-190f, -260f), new Vector2(330f, 150f), "STORE/CANCEL", labelSize: 56f, borderScale: 1.1f);
        cancel.OnClick.AddListener(popup.OnCancelPressed);
        var buy = UiKit.Button(panel, "BuyButton", UiAtlas.ButtonGreen, new Vector2(190f, -260f), new Vector2(330f, 150f), "STORE/BUY", labelSize: 56f, borderScale: 1.1f);
        buy.OnClick.AddListener(popup.OnBuyPressed);
        // The corner button counts as Cancel instead of merely closing, so leaving this way also
        // gives the purchase an answer.
        CloseButton(panel, size, popup.OnCancelPressed);
        popup.animator = UiKit.PopupAnimator(root, PANEL);
        return canvas.GameObject;
    }
}

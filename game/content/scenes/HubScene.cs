/*
 * Builds the hub's object tree in code. Build lays out the backdrop, the couch holder and one
 * canvas, collects the screen and popup anchors in a HubScreens component, and hands that to
 * HubManager, which the couch's buttons mostly call. Order matters in two ways: later siblings
 * under the canvas draw over earlier ones, and the fields of HubScreens must be filled before its
 * object is switched on. The button wiring comes last, because it reads those fields to decide
 * which buttons to show. The private helpers each build one branch and return the components that
 * Build has to store.
 */
using Rattlejar.App.Hub;
using Rattlejar.App.Media;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;
using Rattlejar.Content.Animation;
using Rattlejar.Content.Art;
using Rattlejar.Content.Views;
using Rattlejar.Economy;

namespace Rattlejar.Content.Scenes;

/// <summary>
/// The hub scene, seen through the first scene's camera: the round's backdrop, the couch (the player's character on
/// its pedestal, a world object shown with the couch screen), and one canvas holding the hub's screens, the top bar
/// (hearts on the left, coins on the right) above them and the popups' anchors above all. Screens of features that
/// are not in the game keep their anchors without a template, and their buttons stay hidden. Canvas units: 1080 × 1920.
/// </summary>
public static class HubScene
{
    public const string Name = AppManager.HUB_SCENE_NAME;
    public const string PLAY_TERM = "HUB/PLAY";

    /// <summary>Paths under the hub canvas.</summary>
    public const string COUCH_SCREEN = "CouchScreen", PLAY_BUTTON = "PlayButton", SETTINGS_BUTTON = "SettingsButton", STATS_BUTTON = "StatsButton",
        MISSIONS_BUTTON = "MissionsButton", CHARACTERS_BUTTON = "CharactersButton", MAIL_BUTTON = "MailButton", TOP_BAR = "TopBar",
        SHOP_BUTTON = "ShopButton", GACHA_BUTTON = "GachaButton";

    /// <summary>The template paths of the hub's own screens and popups.</summary>
    public const string BONUS_SCREEN_PATH = "Templates/Hub/BonusScreen", SETTINGS_POPUP_PATH = "Templates/Hub/PopupSettings",
        STATS_POPUP_PATH = "Templates/Hub/PopupStats", QUIT_POPUP_PATH = "Templates/Hub/PopupQuit", RATE_US_POPUP_PATH = "Templates/Hub/PopupRateUs";

    /// <summary>The top bar's rest height below the canvas top (canvas units).</summary>
    public const float TOP_BAR_Y = -110f;

    /// <summary>
    /// World units, unlike the canvas positions in this class. At 100 canvas units each, -1.9
    /// matches canvas y -190, which lies between the name ribbon (lower edge 380 - 80 = 300) and
    /// the Play button (upper edge -640 + 115 = -525).
    /// </summary>
    public static readonly Vector2 CharacterPosition = new(0f, -1.9f);
    public const float CharacterScale = 1.5f;

    public static void Build(Scene scene)
    {
        GameScene.BuildBackdrop();

        // The couch's place in the world; the couch screen makes the character's couch here.
        var couchPlace = new GameObject("Couch");
        couchPlace.Transform.Position = new Vector3(CharacterPosition, 0f);
        couchPlace.Transform.LocalScale = new Vector3(CharacterScale, CharacterScale, 1f);
        // Starts switched off, like the couch screen, which receives this transform as its
        // hubCouchAnchor. It is not a child of the canvas, so hiding the couch screen's own object
        // does not hide it.
        couchPlace.SetActive(false);

        var canvas = UiKit.RootCanvas("HubCanvas", 0);
        var root = canvas.Transform;
        // Made before the couch screen because the Play button's listener is bound to it there.
        // Its own fields stay unset until the end of Build, so nothing in between may count on
        // them.
        var hub = new GameObject("HubManager").AddComponent<HubManager>();

        // The first child of the canvas among these, so the other screens, the top bar and the
        // popups all draw over it.
        var couch = BuildCouchScreen(root, hub, couchPlace.Transform);

        var bonusAnchor = UiKit.Stretch(root, "BonusScreenAnchor").GameObject.AddComponent<ResourcesTemplateAnchor>();
        bonusAnchor.template = new ResourcesTemplate(BONUS_SCREEN_PATH);
        // The screens of other features: anchors without a template until those features are in the game.
        var charSelect = EmptyScreenAnchor(root, "CharSelectScreenAnchor");
        // The path is set at once, but it may lead to no asset. WireCouchButtons tests
        // template.Asset to tell the two cases apart and hides the button when it is null.
        charSelect.template = new ResourcesTemplate(CharacterTemplates.CHAR_SELECT_PATH);
        var gacha = EmptyScreenAnchor(root, "GachaScreenAnchor");
        gacha.template = new ResourcesTemplate(CharacterTemplates.GACHA_PATH);
        var shop = EmptyScreenAnchor(root, "ShopScreenAnchor");
        shop.template = new ResourcesTemplate(ShopTemplates.HUB_SHOP_PATH);
        // Unlike the neighbouring screens, this one is instantiated during the build instead of
        // through an anchor, so its template must be findable before Build runs.
        var missions = Templates.Find(LiveOpsTemplates.MISSIONS_SCREEN_PATH)!.Instantiate(root).GetComponent<LiveOps.MissionsScreensContainer>();

        var (topBar, lifeDisplay) = BuildTopBar(root);

        // Popups sit above the screens and the top bar.
        var popups = UiKit.Stretch(root, "Popups");
        var screensGo = new GameObject("HubScreens");
        screensGo.SetActive(false); // woken below, once its fields are set
        var screens = screensGo.AddComponent<HubScreens>();
        screens.topBarInfo = topBar;
        screens.couchScreen = couch;
        screens.bonusScreen = bonusAnchor;
        screens.charSelectScreen = charSelect;
        screens.gachaScreen = gacha;
        screens.shopScreen = shop;
        screens.missionScreenCard = missions;
        // Popups share one parent, so a later one draws over an earlier one: the letter, for
        // example, opens above the mailbox.
        screens.settingsPopup = PopupAnchor(popups, "SettingsPopupAnchor", SETTINGS_POPUP_PATH);
        screens.statsPopupAnchor = PopupAnchor(popups, "StatsPopupAnchor", STATS_POPUP_PATH);
        screens.quitQuestionPopup = PopupAnchor(popups, "QuitPopupAnchor", QUIT_POPUP_PATH);
        screens.livesPopup = PopupAnchor(popups, "LivesPopupAnchor", ShopTemplates.LIVES_POPUP_PATH);
        screens.mailboxScreen = PopupAnchor(popups, "MailboxAnchor", MailTemplates.MAILBOX_PATH);
        screens.letterPopup = PopupAnchor(popups, "LetterPopupAnchor", MailTemplates.LETTER_PATH);
        screens.dailyInfoPopupAnchor = PopupAnchor(popups, "DailyInfoPopupAnchor", LiveOpsTemplates.DAILY_INFO_POPUP_PATH);
        screens.gachaDropRatePopupAnchor = PopupAnchor(popups, "GachaDropRatePopupAnchor", CharacterTemplates.DROP_RATE_PATH);
        // These two fields hold plain template anchors, without the AnimateInOutAnchor that
        // PopupAnchor adds. Being children of Popups, they still draw above the top bar.
        screens.gachaRewardPopup = EmptyScreenAnchor(popups, "GachaRewardPopupAnchor");
        screens.gachaRewardPopup.template = new ResourcesTemplate(CharacterTemplates.GACHA_REWARD_PATH);
        screens.rewardsScreen = EmptyScreenAnchor(popups, "RewardsScreenAnchor");
        screens.rewardsScreen.template = new ResourcesTemplate(RewardPopupTemplates.PopupPath);
        // A new screen or popup field has to be assigned above this line, or the component may
        // wake without it.
        screensGo.SetActive(true);

        hub.screens = screens;
        hub.lifeDisplay = lifeDisplay;
        hub.newsPopups = NewsTemplates.BuildDisplayer(popups);
        // The reward slots sit under the top bar's currencies, above the screens.
        var slots = UiKit.Rect(root, "CurrencyRewardSlots", new Vector2(0f, -300f), new Vector2(10f, 10f), new Vector2(0.5f, 1f));
        // The slots are created after Popups and would cover them. Taking over the popups' index
        // pushes Popups one place up: with Popups at 7 and the slots at 8, the slots become 7 and
        // Popups 8.
        slots.SiblingIndex = popups.SiblingIndex;
        hub.currencyRewardDisplay = slots.GameObject.AddComponent<CurrencyRewardSlotController>();
        hub.currencyRewardDisplay.slotTemplate = Engine.Templates.Find(RewardTemplates.SlotPath);
        // The lambda looks at the popup anchor each time it is called, so the answer follows the
        // anchor's current state, not its state during the build.
        lifeDisplay.CanBuyLives = () => HubScreens.HasPopup(screens.livesPopup);
        // Must follow the field assignments above: a field still null here would make its button
        // look like one without a screen.
        WireCouchButtons(couch, hub, screens);
    }

    /// <summary>
    /// Returns the anchor with no template set; the caller assigns one.
    /// </summary>
    private static ResourcesTemplateAnchor EmptyScreenAnchor(Transform parent, string name) =>
        UiKit.Stretch(parent, name).GameObject.AddComponent<ResourcesTemplateAnchor>();

    /// <summary>
    /// Puts the template anchor and the in-out anchor on the same object and links them. With a
    /// null path the anchor is still returned, only without a template, so the field that holds it
    /// is not null.
    /// </summary>
    private static AnimateInOutAnchor PopupAnchor(Transform parent, string name, string? path)
    {
        var go = UiKit.Stretch(parent, name).GameObject;
        var t = go.AddComponent<ResourcesTemplateAnchor>();
        if (path is not null) t.template = new ResourcesTemplate(path);
        var a = go.AddComponent<AnimateInOutAnchor>();
        a.templateAnchor = t;
        return a;
    }

    /// <summary>
    /// Returns the finished screen switched off. Play gets its listener here because it depends on
    /// no other screen; the side buttons are created here but get their listeners and visibility in
    /// WireCouchButtons.
    /// </summary>
    private static HubCouchScreen BuildCouchScreen(Transform root, HubManager hub, Transform couchPlace)
    {
        var couch = UiKit.Stretch(root, COUCH_SCREEN).GameObject;
        // Fully transparent as well as inactive, so switching the object on does not show it by
        // itself; the alpha has to be raised too.
        couch.AddComponent<CanvasGroup>().Alpha = 0f;

        // The weekly best under the top bar.
        var best = UiKit.Image(couch.Transform, "WeeklyBest", UiAtlas.Card, new Vector2(0f, 600f), new Vector2(640f, 190f), Palette.Cream.WithAlpha(0.92f), 1.2f);
        // Decorative pictures are taken out of pointer hits so that they don't catch presses meant
        // for buttons.
        best.RaycastTarget = false;
        UiKit.LocText(best.Transform, "Label", HubTerms.WEEKLY_BEST, new Vector2(0f, 52f), new Vector2(560f, 60f), 40f, Palette.Ink, bold: true);
        var score = UiKit.Text(best.Transform, "Score", "0", new Vector2(0f, -6f), new Vector2(560f, 80f), 68f, Palette.Ink, bold: true);
        var countdown = UiKit.LocText(best.Transform, "Countdown", HubTerms.WEEK_RESETS, new Vector2(0f, -62f), new Vector2(560f, 50f), 32f, Palette.Ink.WithAlpha(0.7f));
        var hi = best.GameObject.AddComponent<HubHiScoreDisplay>();
        hi.scoreText = score;
        hi.countdownText = countdown;

        var ribbon = UiKit.Image(couch.Transform, "NameRibbon", UiAtlas.ButtonPink, new Vector2(0f, 380f), new Vector2(720f, 160f), null, 1.2f);
        ribbon.RaycastTarget = false;
        var name = UiKit.Text(ribbon.Transform, "Name", "", new Vector2(0f, 8f), new Vector2(660f, 120f), 64f, Color.White, bold: true);

        var play = UiKit.Button(couch.Transform, PLAY_BUTTON, UiAtlas.ButtonGreen, new Vector2(0f, -640f), new Vector2(640f, 230f), PLAY_TERM,
            labelSize: 104f, borderScale: 1.5f);
        // Grows for 0.7 s and shrinks back for 0.7 s, a 1.4 s pulse repeated without end. It
        // drives the button's own scale, so another scale effect on this transform would compete
        // with it.
        Tweens.Scale(play.Transform, new Vector3(1.05f, 1.05f, 1f), 0.7f).SetEase(Easing.Ease.EaseInOutSine).SetLoops(-1, TweenLoopType.Yoyo);
        play.OnClick.AddListener(hub.OnPlayButtonPressed);

        // Round buttons down the sides: the hub's popups on the left, other features' screens on the right.
        SideButton(couch.Transform, SETTINGS_BUTTON, UiAtlas.ButtonBlue, UiAtlas.Gear, new Vector2(-420f, 150f), HubTerms.SETTINGS);
        SideButton(couch.Transform, STATS_BUTTON, UiAtlas.ButtonOrange, UiAtlas.Star, new Vector2(-420f, -90f), HubTerms.STATS);
        SideButton(couch.Transform, SHOP_BUTTON, UiAtlas.ButtonGreen, UiAtlas.Coin, new Vector2(-420f, -570f), "STORE/SHOP");
        SideButton(couch.Transform, MISSIONS_BUTTON, UiAtlas.ButtonPink, UiAtlas.Check, new Vector2(420f, 150f), HubTerms.MISSIONS);
        SideButton(couch.Transform, CHARACTERS_BUTTON, UiAtlas.ButtonBlue, UiAtlas.Star, new Vector2(420f, -90f), HubTerms.CHARACTERS);
        SideButton(couch.Transform, MAIL_BUTTON, UiAtlas.ButtonOrange, UiAtlas.Mail, new Vector2(420f, -330f), HubTerms.MAIL);
        // Looks the button up by name, so it has to come after the SideButton call that makes it.
        MailTemplates.DressMailButton(couch.Transform.Find(MAIL_BUTTON)!.GameObject);
        MailTemplates.BuildMerchButton(couch.Transform, new Vector2(420f, -570f));
        GachaIconButton(couch.Transform);
        RewardPopupTemplates.BuildHubRewardIcon(couch.Transform, new Vector2(-420f, 390f));

        var animator = couch.AddComponent<Animator>();
        animator.Controller = ShowHideAnimations.Fade();
        // Unscaled time lets the fade run even when the game's time scale is zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var inOut = couch.AddComponent<AnimateInOut>();
        inOut.animator = animator;
        var screen = couch.AddComponent<HubCouchScreen>();
        screen.animateInOut = inOut;
        screen.hubCouchAnchor = couchPlace;
        screen.nameText = name;
        couch.SetActive(false); // opened by ShowHub
        return screen;
    }

    /// <summary>A round button with an icon and a small caption under it.</summary>
    private static void SideButton(Transform parent, string name, string sprite, string icon, Vector2 at, string captionTerm)
    {
        var b = UiKit.Button(parent, name, sprite, at, new Vector2(170f, 170f), icon: icon, borderScale: 1.1f);
        // The caption is a child of the button, so hiding the button hides it as well.
        UiKit.LocText(b.Transform, "Caption", captionTerm, new Vector2(0f, -118f), new Vector2(240f, 56f), 36f, Color.White, bold: true);
    }

    /// <summary>The coin machine's icon: a round button with a fill meter of the coins towards a pull and a mark
    /// that wiggles when a pull is affordable.</summary>
    private static void GachaIconButton(Transform parent)
    {
        var b = UiKit.Button(parent, GACHA_BUTTON, UiAtlas.ButtonPink, new Vector2(-420f, -330f), new Vector2(170f, 170f), borderScale: 1.1f);
        UiKit.LocText(b.Transform, "Caption", CharacterTemplates.T_HUB_GACHA, new Vector2(0f, -118f), new Vector2(240f, 56f), 36f, Color.White, bold: true);
        var icon = b.GameObject.AddComponent<HubGachaIcon>();
        icon.type = GachaController.GachaType.Trash;
        // Sibling order builds the picture up: dark disc, gold meter of the same size, coin, then
        // the mark in the corner.
        var back = UiKit.Image(b.Transform, "MeterBack", UiAtlas.Circle, new Vector2(0f, 8f), new Vector2(120f, 120f), Palette.Ink.WithAlpha(0.35f));
        back.RaycastTarget = false;
        var fill = UiKit.Image(b.Transform, "Meter", UiAtlas.Circle, new Vector2(0f, 8f), new Vector2(120f, 120f), Palette.Gold);
        // A filled image draws only the part given by its fill amount, so at 0.5 half of the gold
        // disc shows over the dark one.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.RaycastTarget = false;
        icon.meterFill = fill;
        var cur = UiKit.Image(b.Transform, "Currency", UiAtlas.Coin, new Vector2(0f, 8f), new Vector2(90f, 90f));
        cur.RaycastTarget = false;
        cur.PreserveAspect = true;
        icon.icon = cur;
        var mark = UiKit.Image(b.Transform, "Affordable", UiAtlas.Circle, new Vector2(60f, 60f), new Vector2(46f, 46f), Palette.Red);
        mark.RaycastTarget = false;
        icon.indicator = mark.GameObject;
        // The wiggler is on the coin picture, so the coin is what moves; the red mark is its
        // sibling and stays still.
        icon.wiggler = cur.GameObject.AddComponent<IconWiggler>();
    }

    private static void WireCouchButtons(HubCouchScreen couch, HubManager hub, HubScreens screens)
    {
        var t = couch.Transform;
        // Skips a path that isn't found, but a found object must have a Button. The listener is
        // added even to a hidden button, and calling this twice for one path would make a press
        // run both listeners.
        void Wire(string path, Action onClick, bool shown)
        {
            var b = t.Find(path)?.GameObject;
            if (b is null) return;
            b.GetComponent<Button>()!.OnClick.AddListener(onClick);
            b.SetActive(shown); // a screen not in the game yet keeps its button hidden
        }
        Wire(SETTINGS_BUTTON, hub.OnSettingsButtonPressed, HubScreens.HasPopup(screens.settingsPopup));
        Wire(STATS_BUTTON, hub.OnStatsButtonPressed, HubScreens.HasPopup(screens.statsPopupAnchor));
        // The type test is also false for null, so a missions object without the expected
        // component hides the button.
        Wire(MISSIONS_BUTTON, hub.OnMissionsButtonPressed, screens.missionScreenCard is HubScreens.IHubScreen);
        if (t.Find(MISSIONS_BUTTON)?.GameObject.GetComponent<Button>() is { } missionsButton) LiveOpsTemplates.DressMissionsButton(missionsButton);
        // (The navigator wakes after the scene is built, so the screens' presence is read from their anchors here.)
        Wire(CHARACTERS_BUTTON, hub.OnCharSelectScreenPressed, screens.charSelectScreen?.template.Asset is not null);
        Wire(MAIL_BUTTON, hub.OnMailButtonPressed, HubScreens.HasPopup(screens.mailboxScreen));
        Wire(SHOP_BUTTON, screens.ShowShopScreen, screens.HasScreen(HubScreens.ScreenIdx.Shop));
        // Only the visibility is set for this button. A missing anchor and a missing asset both
        // give null, and both hide it.
        t.Find(GACHA_BUTTON)?.GameObject.SetActive(screens.gachaScreen?.template.Asset is not null);
    }

    /// <summary>The top bar: the hearts widget on the left and the coins on the right, each a part the bar's
    /// animator fades with the current screen's level.</summary>
    private static (Animator, LifeDisplay) BuildTopBar(Transform root)
    {
        var bar = UiKit.Rect(root, TOP_BAR, Vector2.Zero, new Vector2(1080f, 1920f));
        bar.FillParent();

        // Hearts: five hearts on a pill, the countdown beside them.
        var heartsPart = UiKit.Rect(bar, "Hearts", new Vector2(-250f, TOP_BAR_Y), new Vector2(540f, 130f), new Vector2(0.5f, 1f));
        heartsPart.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        // The widget sits inside the part the bar's animator slides, so its own shake isn't overwritten.
        var hearts = UiKit.Rect(heartsPart, "Lives", Vector2.Zero, new Vector2(540f, 130f));
        var pill = UiKit.Image(hearts, "Pill", UiAtlas.Pill, Vector2.Zero, new Vector2(540f, 124f));
        pill.RaycastTarget = false;
        var display = hearts.GameObject.AddComponent<LifeDisplay>();
        var list = new List<LifeDisplay.Heart>();
        for (var i = 0; i < PlayerLives.MAX_LIVES_TO_RECHARGE; i++)
        {
            // Hearts are 66 apart: the first is at -212 and the fifth at -212 + 4 * 66 = 52. A
            // sixth would land at 118, inside the countdown's box (85 to 255), so a higher maximum
            // needs a new layout.
            var at = new Vector2(-212f + i * 66f, 2f);
            var empty = UiKit.Image(hearts, "HeartEmpty" + i, UiAtlas.Heart, at, new Vector2(70f, 70f), new Color(0.2f, 0.12f, 0.35f, 0.45f));
            empty.RaycastTarget = false;
            // Lies exactly over the empty heart and is 4 units larger, so it covers it while
            // shown; hiding it reveals the empty one.
            var full = UiKit.Image(hearts, "Heart" + i, UiAtlas.Heart, at, new Vector2(74f, 74f));
            full.RaycastTarget = false;
            list.Add(new LifeDisplay.Heart { emptyHeart = empty, fullHeart = full });
        }
        display.hearts = list.ToArray();
        var infinity = UiKit.Image(hearts, "Infinity", UiAtlas.Infinity, new Vector2(-80f, 2f), new Vector2(150f, 90f));
        infinity.RaycastTarget = false;
        infinity.GameObject.SetActive(false);
        display.infinityIcon = infinity;
        var countdown = UiKit.LocText(hearts, "Countdown", HubTerms.LIVES_FULL, new Vector2(170f, 2f), new Vector2(170f, 90f), 46f, Color.White, bold: true);
        display.countdownText = countdown;
        var buy = UiKit.Button(hearts, "BuyButton", UiAtlas.ButtonGreen, new Vector2(300f, 0f), new Vector2(96f, 96f), icon: UiAtlas.Plus);
        buy.GameObject.SetActive(false);
        // Finds the manager at the moment of the press, so BuildTopBar needs no reference to it.
        // With no manager the press does nothing.
        buy.OnClick.AddListener(static () => HubManager.Instance?.OnRefillLivesButtonPressed());
        display.buyButton = buy.GameObject;
        var popped = UiKit.Image(hearts, "PoppedHeart", UiAtlas.Heart, Vector2.Zero, new Vector2(74f, 74f));
        popped.RaycastTarget = false;
        popped.GameObject.SetActive(false);
        display.poppedHeart = popped.GameObject;

        // Currencies: the coins.
        var currencies = UiKit.Rect(bar, "Currencies", new Vector2(330f, TOP_BAR_Y), new Vector2(360f, 124f), new Vector2(0.5f, 1f));
        currencies.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var coins = UiKit.Image(currencies, "Coins", UiAtlas.Pill, Vector2.Zero, new Vector2(360f, 120f));
        coins.RaycastTarget = false;
        UiKit.Image(coins.Transform, "Coin", UiAtlas.Coin, new Vector2(-125f, 2f), new Vector2(116f, 116f)).RaycastTarget = false;
        var coinsText = UiKit.Text(coins.Transform, "Count", "", new Vector2(40f, 2f), new Vector2(240f, 100f), 60f, Color.White, bold: true);
        var coinCount = currencies.GameObject.AddComponent<TopBarCurrency>();
        coinCount.currency = CurrencyType.Coins;
        coinCount.countText = coinsText;

        var animator = bar.GameObject.AddComponent<Animator>();
        // The bar's height is passed in, so the animation and the layout above share one constant
        // and the parts don't jump when it plays.
        animator.Controller = TopBarAnimations.Controller("Currencies", "Hearts", TOP_BAR_Y);
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        return (animator, display);
    }
}

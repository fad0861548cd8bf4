/*
 * Builds the hub's news popups as object trees in code, along with the displayer that holds their
 * anchors. Register files a builder under each popup's path, and BuildDisplayer hands its anchors
 * only paths, so the path constant is the link between a popup and its anchor. Each builder starts
 * with Frame, which makes the shared parts and adds the popup's component, then adds its own
 * pictures and button, and sets the animator last. The class keeps no state of its own: the parts
 * a popup works with at run time are stored in its component's fields, which the builders must
 * therefore fill.
 */
using Rattlejar.App.Media;
using Rattlejar.App.UI;
using Rattlejar.Content.Art;
using Rattlejar.Content.Scenes;
using Rattlejar.Economy;
using Rattlejar.LiveOps;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The hub's news popups (unlimited hearts, the daily-reward letter, the weekend event, the daily run), each with a
/// don't-show-again row and a close button, and the hub component that offers one of them at each entry.
/// </summary>
public static class NewsTemplates
{
    /// <summary>
    /// Register and BuildDisplayer both use these keys, so a changed path stays in step on both
    /// sides as long as neither spells it out by hand.
    /// </summary>
    public const string NEED_HEARTS_PATH = "Templates/News/PopupUnlimitedHearts", DAILY_REWARD_PATH = "Templates/News/PopupDailyRewardNews",
        MAP_EVENT_PATH = "Templates/News/PopupMapEventNews", DAILY_EVENT_PATH = "Templates/News/PopupDailyEventNews";

    /// <summary>Paths inside the popups.</summary>
    public const string CLOSE_BUTTON = "Panel/CloseButton", TAP_BUTTON = "Panel/GoButton", TOGGLE = "Panel/DontShow", BUY_BUTTON = "Panel/Offer/Price";

    /// <summary>
    /// These are localization terms, not display text. Frame passes them to LocText and PopupFrame,
    /// and a term has to exist in the text tables to show as words.
    /// </summary>
    public const string T_HEARTS_TITLE = "NEWS/HEARTS_TITLE", T_HEARTS_BODY = "NEWS/HEARTS_BODY", T_REWARD_TITLE = "NEWS/REWARD_TITLE",
        T_REWARD_BODY = "NEWS/REWARD_BODY", T_REWARD_GO = "NEWS/REWARD_GO", T_EVENT_TITLE = "NEWS/EVENT_TITLE", T_EVENT_BODY = "NEWS/EVENT_BODY",
        T_DAILY_TITLE = "NEWS/DAILY_TITLE", T_DAILY_BODY = "NEWS/DAILY_BODY", T_GO = "NEWS/GO", T_DONT_SHOW = "NEWS/DONT_SHOW_TODAY";

    public const string INFINITE_LIVES_PRODUCT = "com.rattlejar.infinitelives";

    /// <summary>
    /// Passes the builder methods themselves rather than built objects, so a popup's tree comes
    /// from running its builder for the path.
    /// </summary>
    public static void Register()
    {
        Templates.Register(NEED_HEARTS_PATH, BuildNeedHearts);
        Templates.Register(DAILY_REWARD_PATH, BuildDailyReward);
        Templates.Register(MAP_EVENT_PATH, BuildMapEvent);
        Templates.Register(DAILY_EVENT_PATH, BuildDailyEvent);
    }

    /// <summary>The hub's news displayer with its five anchors under <paramref name="popups"/>.</summary>
    public static HubNewsPopupDisplayer BuildDisplayer(Transform popups)
    {
        var root = UiKit.Stretch(popups, "NewsPopups");
        var d = root.GameObject.AddComponent<HubNewsPopupDisplayer>();
        d._needHeartsPopup = Anchor(root, "NeedHeartsAnchor", NEED_HEARTS_PATH);
        d._dailyScratcherPopup = Anchor(root, "DailyRewardNewsAnchor", DAILY_REWARD_PATH);
        // This path belongs to HubScene and is not among those Register files above, so its
        // template has to be registered under HubScene's constant.
        d._rateUsPopup = Anchor(root, "RateUsAnchor", HubScene.RATE_US_POPUP_PATH);
        d._mapEventNewsPopupTemplate = Anchor(root, "MapEventNewsAnchor", MAP_EVENT_PATH);
        d._dailyEventNewsPopupTemplate = Anchor(root, "DailyEventNewsAnchor", DAILY_EVENT_PATH);
        return d;
    }

    /// <summary>
    /// Puts two components on one stretched object: the ResourcesTemplateAnchor knows which
    /// template to use, and the AnimateInOutAnchor reaches it through templateAnchor. Only the path
    /// is stored here, so making an anchor doesn't itself call a popup's builder.
    /// </summary>
    private static AnimateInOutAnchor Anchor(Transform parent, string name, string path)
    {
        var go = UiKit.Stretch(parent, name).GameObject;
        var t = go.AddComponent<ResourcesTemplateAnchor>();
        t.template = new ResourcesTemplate(path);
        var a = go.AddComponent<AnimateInOutAnchor>();
        a.templateAnchor = t;
        return a;
    }

    /// <summary>The frame, body text, don't-show-again row and close button every news popup has.</summary>
    private static (GameObject root, RectTransform panel, T popup) Frame<T>(string name, string title, string body, Vector2 size, float bodyY)
        where T : NewsPopup, new()
    {
        var (root, panel) = UiKit.PopupFrame(name, HubTemplates.PANEL, HubTemplates.POPUP_SORTING_ORDER, new Vector2(0f, 30f), size, title, 600f, 62f);
        // The component is added before the rest of the tree because the toggle and the close
        // button below are wired to it. The NewsPopup constraint on T is what makes
        // doNotShowAgainToggle and Close available here.
        var popup = root.AddComponent<T>();
        var text = UiKit.LocText(panel, "Body", body, new Vector2(0f, bodyY), new Vector2(740f, 200f), 46f, Palette.Ink, bold: true);
        text.text!.WordWrap = true;
        text.text.LineSpacing = 1.15f;

        // Positions count from the panel's centre, so the row sits 90 above the bottom edge
        // whatever the height: a panel 980 high gives -490 + 90 = -400. Builders must keep their
        // own content above the row's top, which is 50 higher, at -350 in that case.
        var row = UiKit.Image(panel, "DontShow", UiAtlas.Card, new Vector2(0f, -size.Y * 0.5f + 90f), new Vector2(600f, 100f), Color.Hex("#EFE6FF"));
        var box = UiKit.Image(row.Transform, "Box", UiAtlas.Card, new Vector2(-240f, 0f), new Vector2(74f, 74f), Palette.PanelEdge);
        // The box, its inside and the tick ignore raycasts so that a press on them reaches the
        // row, which carries the Toggle. That makes the whole row the press area, not just the
        // small box.
        box.RaycastTarget = false;
        UiKit.Image(box.Transform, "Inside", UiAtlas.Card, new Vector2(0f, 2f), new Vector2(58f, 58f), Color.White).RaycastTarget = false;
        var tick = UiKit.Image(box.Transform, "Tick", UiAtlas.Check, new Vector2(4f, 6f), new Vector2(72f, 72f), Palette.Green);
        tick.RaycastTarget = false;
        // Centred at 40 and 470 wide, the label starts at -195, just right of the box, whose right
        // edge is at -240 + 37 = -203.
        UiKit.LocText(row.Transform, "Label", T_DONT_SHOW, new Vector2(40f, 0f), new Vector2(470f, 80f), 38f, Palette.Ink, alignment: TextAnchor.MiddleLeft);
        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.Graphic = tick;
        // Starts unticked without raising the toggle's change event, so building the popup can't
        // be taken for a player's choice.
        toggle.SetIsOnWithoutNotify(false);
        popup.doNotShowAgainToggle = toggle;

        // Centred 44 in from the top right corner, the button hangs over it: half its width is 64,
        // so it reaches 20 past both edges. On an 860 by 980 panel its centre is at (386, 446).
        var close = UiKit.Button(panel, "CloseButton", UiAtlas.ButtonOrange, size * 0.5f - new Vector2(44f, 44f), new Vector2(128f, 128f), icon: UiAtlas.Close);
        close.OnClick.AddListener(popup.Close);
        return (root, panel, popup);
    }

    /// <summary>
    /// The object's name must stay the last part of TAP_BUTTON, which addresses this button from
    /// the popup's root.
    /// </summary>
    private static Button GoButton(RectTransform panel, string term, float y, Action onTap)
    {
        var go = UiKit.Button(panel, "GoButton", UiAtlas.ButtonGreen, new Vector2(0f, y), new Vector2(460f, 160f), term, labelSize: 64f, borderScale: 1.2f);
        go.OnClick.AddListener(onTap);
        return go;
    }

    /// <summary>
    /// This popup sells something, so in place of a go button it has an offer card whose price
    /// button starts a purchase. The names "Offer" and "Price" make up BUY_BUTTON and have to
    /// change together with it.
    /// </summary>
    public static GameObject BuildNeedHearts()
    {
        var size = new Vector2(860f, 980f);
        var (root, panel, popup) = Frame<UnlimitedHeartsPopup>("PopupUnlimitedHearts", T_HEARTS_TITLE, T_HEARTS_BODY, size, 250f);
        var heart = UiKit.Image(panel, "Heart", UiAtlas.Heart, new Vector2(0f, 60f), new Vector2(190f, 190f));
        heart.RaycastTarget = false;
        UiKit.Image(heart.Transform, "Infinity", UiAtlas.Infinity, new Vector2(0f, 0f), new Vector2(120f, 70f), Color.White).RaycastTarget = false;
        var offer = UiKit.Image(panel, "Offer", UiAtlas.Card, new Vector2(0f, -160f), new Vector2(760f, 180f), Color.Hex("#FFE3EE"), 1.2f);
        // The card is only a background; presses are meant for the price button inside it.
        offer.RaycastTarget = false;
        // Name, description and price start empty because their texts are handed to the IAPButton
        // below, which knows the product. The two left texts end at -120 + 230 = 110 and the price
        // button starts at 250 - 110 = 140, which leaves a gap of 30.
        var name = UiKit.Text(offer.Transform, "Name", "", new Vector2(-120f, 30f), new Vector2(460f, 60f), 42f, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        var desc = UiKit.Text(offer.Transform, "Desc", "", new Vector2(-120f, -30f), new Vector2(460f, 60f), 30f, Palette.Ink.WithAlpha(0.8f), false, TextAnchor.MiddleLeft);
        var price = UiKit.Button(offer.Transform, "Price", UiAtlas.ButtonGreen, new Vector2(250f, 0f), new Vector2(220f, 130f), borderScale: 1.1f);
        var priceText = UiKit.Text(price.Transform, "Text", "", new Vector2(0f, 6f), new Vector2(200f, 90f), 46f, Color.White, bold: true);
        // Sits on the same object as the price button's own Button, so that the purchase belongs
        // to that press.
        var iap = price.GameObject.AddComponent<IAPButton>();
        iap.productId = INFINITE_LIVES_PRODUCT;
        iap.costText = priceText;
        iap.nameText = name;
        iap.descText = desc;
        popup.buyButton = iap;
        popup.anim = UiKit.PopupAnimator(root, HubTemplates.PANEL);
        return root;
    }

    public static GameObject BuildDailyReward()
    {
        var size = new Vector2(860f, 900f);
        var (root, panel, popup) = Frame<DailyRewardNewsPopup>("PopupDailyRewardNews", T_REWARD_TITLE, T_REWARD_BODY, size, 220f);
        UiKit.Image(panel, "Mail", UiAtlas.Mail, new Vector2(0f, 20f), new Vector2(200f, 200f), Palette.Orange).RaycastTarget = false;
        // HandleTapped comes from the popup that Frame returned, so the button can only be wired
        // after Frame. At -180 and 160 high it ends at -260, which leaves 50 above the
        // don't-show-again row, whose top is at -310 on this 900 high panel.
        GoButton(panel, T_REWARD_GO, -180f, popup.HandleTapped);
        popup.anim = UiKit.PopupAnimator(root, HubTemplates.PANEL);
        return root;
    }

    public static GameObject BuildMapEvent()
    {
        var size = new Vector2(860f, 1000f);
        var (root, panel, popup) = Frame<MapEventNewsPopup>("PopupMapEventNews", T_EVENT_TITLE, T_EVENT_BODY, size, 270f);
        // The picture and the countdown are children of this band, so they move with it and their
        // positions count from its centre, not the panel's. The band and picture go into the
        // popup's fields, which lets the popup restyle them for an event.
        popup.frameImage = UiKit.Image(panel, "EventBand", UiAtlas.Card, new Vector2(0f, 40f), new Vector2(760f, 230f), Palette.Pink, 1.2f);
        popup.frameImage.RaycastTarget = false;
        popup.popupBGImage = UiKit.Image(popup.frameImage.Transform, "Picture", UiAtlas.Star, new Vector2(-250f, 0f), new Vector2(170f, 170f), Palette.Gold);
        popup.popupBGImage.RaycastTarget = false;
        // The term is the popup's own constant, so the text shown at first and the one the popup
        // uses for its countdown share one source. Wrapping is turned on because the text shares
        // the band with the picture and has only 480 of its 760 width.
        var countdown = UiKit.LocText(popup.frameImage.Transform, "Countdown", MapEventNewsPopup.TIME_LEFT_TERM, new Vector2(90f, 0f), new Vector2(480f, 160f), 44f, Color.White, bold: true);
        countdown.text!.WordWrap = true;
        popup.eventCountdownText = countdown;
        GoButton(panel, T_GO, -200f, popup.HandleTapped);
        popup.anim = UiKit.PopupAnimator(root, HubTemplates.PANEL);
        return root;
    }

    public static GameObject BuildDailyEvent()
    {
        // The tallest of these panels, as the toy, its name and a countdown are stacked between
        // the body text and the button.
        var size = new Vector2(860f, 1100f);
        var (root, panel, popup) = Frame<DailyEventNewsPopup>("PopupDailyEventNews", T_DAILY_TITLE, T_DAILY_BODY, size, 330f);
        var halo = UiKit.Image(panel, "Halo", UiAtlas.Glow, new Vector2(0f, 110f), new Vector2(330f, 330f), Palette.Gold.WithAlpha(0.55f));
        halo.RaycastTarget = false;
        // An empty 240 by 240 rectangle centred on the halo; the UIToyAnchor on it marks where the
        // toy goes, so no toy is picked at build time.
        popup.toy = UiKit.Rect(panel, "Toy", new Vector2(0f, 110f), new Vector2(240f, 240f)).GameObject.AddComponent<UIToyAnchor>();
        popup.rankImage = UiKit.Image(panel, "Rank", UiAtlas.Circle, new Vector2(-300f, 160f), new Vector2(96f, 96f));
        popup.rankImage.RaycastTarget = false;
        popup.specialIconImage = UiKit.Image(panel, "Special", UiAtlas.Star, new Vector2(300f, 160f), new Vector2(96f, 96f), Palette.Gold);
        popup.specialIconImage.RaycastTarget = false;
        // Starts with no sprite. PreserveAspect keeps a logo of another shape undistorted within
        // the 170 by 90 space.
        popup.logoImage = UiKit.Image(panel, "Logo", null, new Vector2(300f, 40f), new Vector2(170f, 90f), Color.White);
        popup.logoImage.RaycastTarget = false;
        popup.logoImage.PreserveAspect = true;
        popup.toyNameText = UiKit.Text(panel, "Name", "", new Vector2(0f, -60f), new Vector2(700f, 80f), 56f, Palette.Ink, bold: true);
        // Uses the map event popup's term, so a change to that text's wording or parameters
        // affects both popups.
        popup.eventCountdownText = UiKit.LocText(panel, "Countdown", MapEventNewsPopup.TIME_LEFT_TERM, new Vector2(0f, -140f), new Vector2(700f, 60f), 40f, Palette.PanelEdge, bold: true);
        GoButton(panel, T_GO, -290f, popup.HandleTapped);
        popup.anim = UiKit.PopupAnimator(root, HubTemplates.PANEL);
        return root;
    }
}

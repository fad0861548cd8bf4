/*
 * Builds two pieces of the hub's gift feature: the rewards popup and the button that announces the
 * next timed gift. BuildPopup makes its own canvas, then the box, three amount slots, a hint, a
 * countdown and a close button, and wires them to a RewardBox and a PopupRewards on the root.
 * BoxLooks supplies the closed and open art for three kinds of box. Much of the tree starts
 * hidden, with the looks, amounts and countdown inactive and the canvas group transparent, so the
 * components decide what is seen and when.
 */
using Rattlejar.App.UI;
using Rattlejar.Content.Art;
using Rattlejar.Economy;

namespace Rattlejar.Content.Views;

/// <summary>The rewards popup (a gift box over a dimmed hub, its amounts, the countdown view and the close button)
/// and the hub's timed-gift button.</summary>
public static class RewardPopupTemplates
{
    public const string PopupPath = "Templates/Hub/PopupRewards";
    /// <summary>
    /// These are plain object names, not paths from the root: the box button lies under Panel,
    /// while the close button is a direct child of the root.
    /// </summary>
    public const string BOX_BUTTON = "BoxButton", CLOSE_BUTTON = "CloseButton", REWARD_ICON = "TimedRewardButton";
    public const string TAP_TO_OPEN_TERM = "REWARDS/TAP_TO_OPEN", TAP_TO_COLLECT_TERM = "REWARDS/TAP_TO_COLLECT",
        NEXT_GIFT_TERM = "REWARDS/NEXT_GIFT_IN", CLOSE_TERM = "REWARDS/CLOSE", GIFT_TITLE_TERM = "REWARDS/TITLE_GIFT";

    public static void Register() => Engine.Templates.Register(PopupPath, BuildPopup);

    /// <summary>
    /// Parts come first and the components that refer to them after, with PopupRewards near the
    /// end, because the press handlers need it to exist.
    /// </summary>
    public static GameObject BuildPopup()
    {
        // Asking for a rect transform here is what makes the non-null RectTransform on the next
        // line valid.
        var root = new GameObject("PopupRewards", rectTransform: true);
        root.RectTransform!.FillParent();
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // OverrideSorting lets this nested canvas use an order of its own. Five above the hub's
        // popup order puts it in front of popups that use the plain value, such as the news
        // popups.
        canvas.SortingOrder = HubTemplates.POPUP_SORTING_ORDER + 5;
        // One group alpha covers the whole tree, so the popup starts invisible without each image
        // being changed.
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        var backdrop = UiKit.Stretch(root.Transform, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Color = Palette.Ink.WithAlpha(0.78f);

        var panel = UiKit.Rect(root.Transform, "Panel", Vector2.Zero, new Vector2(1080f, 1920f));
        var title = UiKit.LocText(panel, "Title", GIFT_TITLE_TERM, new Vector2(0f, 560f), new Vector2(980f, 160f), 84f, Color.White, bold: true);
        title.text!.ShadowOffset = new Vector2(0f, -6f);

        // The light and the box.
        var light = UiKit.Image(panel, "Light", UiAtlas.Glow, new Vector2(0f, 40f), new Vector2(900f, 900f));
        // The glow and the star are larger than the box button and lie around it, so they ignore
        // raycasts to keep their area from taking presses.
        light.RaycastTarget = false;
        var burst = UiKit.Image(panel, "StarBurst", UiAtlas.Star, new Vector2(0f, 40f), new Vector2(760f, 760f));
        burst.RaycastTarget = false;
        burst.PreserveAspect = true;
        var boxButton = UiKit.Rect(panel, BOX_BUTTON, new Vector2(0f, 0f), new Vector2(520f, 520f));
        var hit = boxButton.GameObject.AddComponent<Image>();
        // Fully transparent, yet it gives the Button a surface to be hit. At 520 across against
        // the art's 420, it accepts presses up to 50 outside the box on each side.
        hit.Color = Color.White.WithAlpha(0f);
        var press = boxButton.GameObject.AddComponent<Button>();
        // The art hangs on this child, so shaking it leaves the press area still.
        var shaker = UiKit.Rect(boxButton, "Shaker", Vector2.Zero, new Vector2(420f, 420f));

        var box = root.AddComponent<RewardBox>();
        box.boxShaker = shaker;
        box.lightQuad = light;
        box.starBurst = burst;
        (box.smallBoxSpritePreOpen, box.smallBoxSpritePostOpen) = BoxLooks(shaker, "Small", Palette.Orange, Palette.Pink);
        (box.fancyGiftSpritePreOpen, box.fancyGiftSpritePostOpen) = BoxLooks(shaker, "Fancy", Palette.Pink, Palette.Gold);
        (box.dailySpritePreOpen, box.dailySpritePostOpen) = BoxLooks(shaker, "Daily", Palette.Blue, Palette.Gold);

        // Three slots, centred by (i - 1) * 300: x is -300, 0 and 300. At 260 wide each, 40 is
        // left between neighbours. A fourth slot would land at 600, outside the panel's half width
        // of 540.
        var meters = new CurrencyMeter[3];
        for (var i = 0; i < meters.Length; i++)
        {
            var m = UiKit.Rect(panel, "Reward" + i, new Vector2((i - 1) * 300f, 330f), new Vector2(260f, 220f));
            var icon = UiKit.Image(m, "Icon", UiAtlas.Coin, new Vector2(0f, 30f), new Vector2(150f, 150f));
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
            var amount = UiKit.Text(m, "Amount", "0", new Vector2(0f, -80f), new Vector2(260f, 80f), 64f, Color.White, bold: true);
            amount.ShadowOffset = new Vector2(0f, -5f);
            var meter = m.GameObject.AddComponent<CurrencyMeter>();
            meter.iconImage = icon;
            meter.text = amount;
            // A composite format string: an amount of 25 reads x25.
            meter.quantityFormatString = "x{0}";
            // The coin and the 0 are only starting values, so the slot stays hidden until a reward
            // is put in it.
            m.GameObject.SetActive(false);
            meters[i] = meter;
        }
        box.rewardMeters = meters;
        var hint = UiKit.LocText(panel, "Hint", TAP_TO_OPEN_TERM, new Vector2(0f, -360f), new Vector2(900f, 90f), 54f, Color.White, bold: true);
        box.hintText = hint;
        // The box gets both terms along with the one hint text, so it can switch the wording
        // between opening and collecting without a second label.
        box.openHintTerm = TAP_TO_OPEN_TERM;
        box.collectHintTerm = TAP_TO_COLLECT_TERM;

        // Takes nearly the same place as the hint: this spans -440 to -320 and the hint -405 to
        // -315. The two would overlap if shown together, so this one starts inactive.
        var timedRoot = UiKit.Rect(panel, "TimedRewardRoot", new Vector2(0f, -380f), new Vector2(900f, 120f)).GameObject;
        var pill = UiKit.Image(timedRoot.Transform, "Pill", UiAtlas.Pill, Vector2.Zero, new Vector2(860f, 120f), Palette.Ink);
        pill.RaycastTarget = false;
        UiKit.Image(timedRoot.Transform, "Clock", UiAtlas.Clock, new Vector2(-360f, 0f), new Vector2(90f, 90f)).RaycastTarget = false;
        var countdown = UiKit.LocText(timedRoot.Transform, "Countdown", NEXT_GIFT_TERM, new Vector2(40f, 0f), new Vector2(720f, 100f), 48f, Color.White, bold: true);
        timedRoot.SetActive(false);

        var close = UiKit.Button(root.Transform, CLOSE_BUTTON, UiAtlas.ButtonGreen, Vector2.Zero, new Vector2(460f, 170f), CLOSE_TERM, labelSize: 70f, borderScale: 1.3f);
        var closeRect = close.GameObject.RectTransform!;
        // Anchored to the middle of the root's bottom edge, so the height below counts from that
        // edge on a screen of any size. Being outside the fixed 1080 by 1920 panel is what makes
        // this possible.
        closeRect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        // Replaces the zero position given at creation with PopupRewards' hidden height, so the
        // button begins out of the way. The anchors are set first because the same number would
        // mean another place with centred anchors.
        closeRect.AnchoredPosition = new Vector2(0f, PopupRewards.CLOSE_BUTTON_HIDDEN_Y);

        var popup = root.AddComponent<PopupRewards>();
        popup.titleText = title;
        // PopupRewards gets the button's rectangle, not the Button, since it needs to move it; the
        // press is wired separately below.
        popup.closeButton = closeRect;
        popup.rewardBox = box;
        popup.timedRewardRoot = timedRoot;
        popup.nextTimedRewardCountdown = countdown;
        press.OnClick.AddListener(popup.OnBoxPressed);
        close.OnClick.AddListener(popup.OnCloseButtonPressed);
        popup.animator = UiKit.PopupAnimator(root, "Panel");
        return root;
    }

    /// <summary>A box's closed and opened looks: a body with a ribbon, and the lid on it or tipped off.</summary>
    private static (GameObject closed, GameObject open) BoxLooks(Transform parent, string name, Color body, Color ribbon)
    {
        // Makes one look under the shaker, named by kind and state, such as SmallClosed or
        // FancyOpen. Shadow, body and ribbon are shared, so the box doesn't appear to jump when
        // one look replaces the other.
        GameObject Look(string suffix, bool open)
        {
            var look = UiKit.Rect(parent, name + suffix, Vector2.Zero, new Vector2(420f, 420f)).GameObject;
            UiKit.Image(look.Transform, "Shadow", UiAtlas.Card, new Vector2(0f, -170f), new Vector2(380f, 60f), Palette.Shadow, 1.2f).RaycastTarget = false;
            UiKit.Image(look.Transform, "Body", UiAtlas.Card, new Vector2(0f, -40f), new Vector2(340f, 260f), body, 1.3f).RaycastTarget = false;
            UiKit.Image(look.Transform, "Ribbon", UiAtlas.White, new Vector2(0f, -40f), new Vector2(60f, 260f), ribbon).RaycastTarget = false;
            if (open)
            {
                UiKit.Image(look.Transform, "Shine", UiAtlas.Glow, new Vector2(0f, 110f), new Vector2(360f, 260f), Palette.Gold.WithAlpha(0.85f)).RaycastTarget = false;
                // The same lid as the closed look, moved up and left and turned, and made after
                // the shine so that it lies over the glow.
                var lid = UiKit.Image(look.Transform, "Lid", UiAtlas.Card, new Vector2(-150f, 170f), new Vector2(380f, 90f), Palette.Shade(body, 0.15f), 1.3f);
                lid.RaycastTarget = false;
                lid.Transform.LocalRotation = 28f;
            }
            else
            {
                // The lid spans 55 to 145 and the body's top is at 90, so they overlap by 35 and
                // no gap shows. At 380 wide against 340, the lid juts out 20 on each side.
                UiKit.Image(look.Transform, "Lid", UiAtlas.Card, new Vector2(0f, 100f), new Vector2(380f, 90f), Palette.Shade(body, 0.15f), 1.3f).RaycastTarget = false;
                UiKit.Image(look.Transform, "LidRibbon", UiAtlas.White, new Vector2(0f, 100f), new Vector2(64f, 90f), ribbon).RaycastTarget = false;
                var bow = UiKit.Image(look.Transform, "Bow", UiAtlas.Heart, new Vector2(0f, 170f), new Vector2(130f, 110f), ribbon);
                bow.RaycastTarget = false;
                bow.PreserveAspect = true;
            }
            // Both looks start inactive, which makes six hidden looks on the shaker after three
            // calls. RewardBox has to turn on the one it wants.
            look.SetActive(false);
            return look;
        }
        return (Look("Closed", false), Look("Open", true));
    }

    /// <summary>The couch's timed-gift button: a gift on a round button, a ring filling towards the next gift, and a
    /// badge once it is due.</summary>
    public static HubRewardIcon BuildHubRewardIcon(Transform parent, Vector2 at)
    {
        var button = UiKit.Button(parent, REWARD_ICON, UiAtlas.ButtonPink, at, new Vector2(170f, 170f), borderScale: 1.1f);
        // Holds the gift's parts together so they can wiggle as one while the button, meter and
        // badge stay still.
        var wiggle = UiKit.Rect(button.Transform, "Wiggle", new Vector2(0f, 6f), new Vector2(120f, 120f));
        UiKit.Image(wiggle, "Gift", UiAtlas.Card, new Vector2(0f, -12f), new Vector2(96f, 74f), Palette.Orange, 0.5f).RaycastTarget = false;
        UiKit.Image(wiggle, "Ribbon", UiAtlas.White, new Vector2(0f, -12f), new Vector2(20f, 74f), Palette.Gold).RaycastTarget = false;
        UiKit.Image(wiggle, "Lid", UiAtlas.Card, new Vector2(0f, 30f), new Vector2(108f, 30f), Palette.Shade(Palette.Orange, 0.2f), 0.5f).RaycastTarget = false;

        // Sits below the button: the button ends at -85 and the meter starts at -95. It is handed
        // over as an object, so it can be shown or hidden with its back and fill.
        var meter = UiKit.Rect(button.Transform, "Meter", new Vector2(0f, -110f), new Vector2(150f, 30f)).GameObject;
        UiKit.Image(meter.Transform, "Back", UiAtlas.BarBack, Vector2.Zero, new Vector2(150f, 30f), null, 0.6f).RaycastTarget = false;
        var fill = UiKit.Image(meter.Transform, "Fill", UiAtlas.White, Vector2.Zero, new Vector2(138f, 18f), Palette.Green);
        fill.RaycastTarget = false;
        // A filled image is cut off by its fill fraction instead of being resized, so progress is
        // one number on a straight bar. At 138 by 18 inside 150 by 30, it leaves an edge of 6 all
        // round.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Hangs over the button's top right corner: 62 + 28 = 90, against the button's edge at 85.
        var indicator = UiKit.Image(button.Transform, "Indicator", UiAtlas.Circle, new Vector2(62f, 62f), new Vector2(56f, 56f), Palette.Red);
        indicator.RaycastTarget = false;
        UiKit.Text(indicator.Transform, "Mark", "!", Vector2.Zero, new Vector2(56f, 56f), 44f, Color.White, bold: true);

        var icon = button.GameObject.AddComponent<HubRewardIcon>();
        icon.fill = fill;
        icon.meter = meter;
        icon.indicator = indicator.GameObject;
        icon.wiggler = wiggle;
        return icon;
    }
}

/*
 * Builds the mail screens as object trees in code and hands each finished part to the component
 * that runs it. Register stores the mailbox, row and letter builders under path keys, and
 * BuildMailbox later looks the row up by its key to feed its pool. BuildLetterPopup puts two
 * alternative letters under one canvas; the scratch letter is nested further, with BuildCard
 * making each card and BuildSquare each square on it. DressMailButton and BuildMerchButton bypass
 * the templates and add straight to an object the caller passes in. The class holds no state
 * beyond its constants and the two reward arrays, so what a built view knows is what was assigned
 * to its components here.
 */
using Rattlejar.App.UI;
using Rattlejar.Content.Art;
using Rattlejar.Economy;
using Rattlejar.LiveOps;
using static Rattlejar.LiveOps.ScratchCard.DailyReward;

namespace Rattlejar.Content.Views;

/// <summary>
/// The mailbox's views: the mailbox popup with its rows, the letter popup (the plain letter and the daily scratch
/// letter with its two cards), and the hub's mail badge and merchandise button. Canvas units: 1080 × 1920.
/// </summary>
public static class MailTemplates
{
    /// <summary>
    /// Keys under which Register stores the builders. ROW_PATH is also read back in BuildMailbox,
    /// so the row must be registered under this same key.
    /// </summary>
    public const string MAILBOX_PATH = "Templates/Mail/PopupMailbox", ROW_PATH = "Templates/Mail/MailRow", LETTER_PATH = "Templates/Mail/PopupLetter";

    /// <summary>
    /// Name of the child that the popup animations move. It is given both to the object and to the
    /// animation, so the two have to stay equal.
    /// </summary>
    public const string PANEL = "Panel";
    /// <summary>
    /// The first two name the letters' root objects. The card paths are written out by hand and
    /// must match the names given in BuildScratchLetter: the scratch root, then PANEL, then
    /// "FreeCard" or "AdCard".
    /// </summary>
    public const string PLAIN = "PlainLetter", SCRATCH = "ScratchLetter", FREE_CARD = "ScratchLetter/Panel/FreeCard", AD_CARD = "ScratchLetter/Panel/AdCard";

    /// <summary>
    /// Localization keys. T_TITLE and T_BOSUN_GOAL also serve as starting terms for labels that are
    /// handed to a component, such as a row's subject or the task's description.
    /// </summary>
    public const string T_TITLE = "MAIL/TITLE", T_EMPTY = "MAIL/EMPTY", T_CLAIM = "MAIL/CLAIM", T_CLOSE = "MAIL/CLOSE", T_DAILY_TITLE = "MAIL/DAILY_TITLE",
        T_HINT = "MAIL/SCRATCH_HINT", T_AD_OFFER = "MAIL/AD_OFFER", T_WATCH = "MAIL/WATCH", T_LOCKED = "MAIL/AD_CARD_LOCKED", T_BOSUN_GOAL = "MAIL/BOSUN_GOAL", T_BOSUN_DONE = "MAIL/BOSUN_DONE",
        T_MERCH = "MAIL/MERCH";

    /// <summary>Draw slots: the mailbox above the hub's other popups, the letter above the mailbox.</summary>
    public const int MAILBOX_SORTING_ORDER = HubTemplates.POPUP_SORTING_ORDER + 4, LETTER_SORTING_ORDER = HubTemplates.POPUP_SORTING_ORDER + 6;

    /// <summary>What the free and the video card may hold (one of each lies under each square, shuffled).</summary>
    public static readonly ScratchCard.DailyReward[] FreeCardRewards =
    {
        new(RewardType.Coins, 50), new(RewardType.Coins, 100), new(RewardType.Lives, 1), new(RewardType.Premium, 2), new(RewardType.Coins, 25), new(RewardType.Premium, 1),
    };

    /// <summary>
    /// The video card's own pool, with larger amounts than the free card's. BuildCard receives this
    /// very array and not a copy, so code that changed an entry in place would change it here as
    /// well.
    /// </summary>
    public static readonly ScratchCard.DailyReward[] AdCardRewards =
    {
        new(RewardType.Coins, 150), new(RewardType.Premium, 3), new(RewardType.Lives, 2), new(RewardType.Coins, 250), new(RewardType.Premium, 5),
    };

    /// <summary>
    /// Has to run before any mail view is built, because BuildMailbox needs the row template and
    /// the row and letter need sprites from the mail atlas.
    /// </summary>
    public static void Register()
    {
        App.Media.AtlasLibrary.Register(MailArt.Path, MailArt.Build);
        // The mailbox is registered before the row it looks up, which works because only the
        // method is passed here; BuildMailbox must not run until ROW_PATH is registered too.
        Templates.Register(MAILBOX_PATH, BuildMailbox);
        Templates.Register(ROW_PATH, BuildRow);
        Templates.Register(LETTER_PATH, BuildLetterPopup);
    }

    // ---------------------------------------------------------------- mailbox

    public static GameObject BuildMailbox()
    {
        var size = new Vector2(920f, 1400f);
        // The root carries the screen component and the animator, while the visible contents go
        // under the panel, so the panel can move on its own.
        var (root, panel) = UiKit.PopupFrame("PopupMailbox", PANEL, MAILBOX_SORTING_ORDER, new Vector2(0f, 10f), size, T_TITLE, 520f, 66f);
        var screen = root.AddComponent<MailboxScreen>();

        var view = UiKit.Rect(panel, "Rows", new Vector2(0f, -40f), new Vector2(840f, 1120f));
        // The image is fully transparent but still takes raycasts, so a drag that starts in the
        // gap between two rows reaches the scroll view. The mask cuts off rows outside the view.
        var viewImage = view.GameObject.AddComponent<Image>();
        viewImage.Color = Color.White.WithAlpha(0f);
        view.GameObject.AddComponent<RectMask>();
        // Anchor and pivot are both at the top centre and the height starts at zero, so the list
        // grows downward from the top edge as rows are added. With a centred pivot, each new row
        // would shift the ones above it.
        var content = UiKit.Rect(view, "Content", Vector2.Zero, new Vector2(840f, 0f), new Vector2(0.5f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 18f;
        layout.Padding = new RectOffset(0, 0, 10, 10);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // Control and expansion are both off, so the rows keep the 800 × 170 size that BuildRow
        // gives them and the group only places them.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // Sets the content height to the sum of rows, spacing and padding. Five rows need 5 × 170
        // + 4 × 18 + 20 = 942 units and fit the 1120 high view; six need 1130, so the list starts
        // to scroll at the sixth.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        // The pool makes its rows from the registered template and puts them under the content,
        // where the layout group stacks them. The lookup is assumed to succeed, which is why
        // registration comes first.
        screen.itemList = new PooledObjectList<MailItemDisplay>(Templates.Find(ROW_PATH)!, content);

        var empty = UiKit.LocText(panel, "Empty", T_EMPTY, new Vector2(0f, 100f), new Vector2(700f, 200f), 48f, Palette.Ink.WithAlpha(0.7f));
        empty.text!.WordWrap = true;
        screen.emptyNote = empty.GameObject;

        // Half the panel size is its top right corner, so this places the button's centre at (416,
        // 656), 44 units in from both edges. It follows the corner if the size changes.
        var close = UiKit.Button(panel, "CloseButton", UiAtlas.ButtonOrange, size * 0.5f - new Vector2(44f, 44f), new Vector2(128f, 128f), icon: UiAtlas.Close);
        close.OnClick.AddListener(screen.Close);
        screen.screen = UiKit.PopupAnimator(root, PANEL);
        return root;
    }

    /// <summary>
    /// The row's root is at once the card picture and the button, so the whole card can be pressed.
    /// The pictures laid over it have raycasts turned off so that they don't take the press.
    /// </summary>
    public static GameObject BuildRow()
    {
        var row = new GameObject("MailRow", rectTransform: true);
        row.RectTransform!.SizeDelta = new Vector2(800f, 170f);
        var card = row.AddComponent<Image>();
        UiKit.Dress(card, UiAtlas.Card, Color.Hex("#FFF4DE"), 1.2f);
        var button = row.AddComponent<Button>();
        // The row doesn't go through UiKit.Button, so the button, its click component and the
        // pressed tint are added by hand.
        row.AddComponent<App.Media.ButtonClicker>();
        button.PressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        var display = row.AddComponent<MailItemDisplay>();
        button.OnClick.AddListener(display.ReadButtonPressed);

        UiKit.Image(row.Transform, "Envelope", UiAtlas.Circle, new Vector2(-320f, 0f), new Vector2(128f, 128f), Color.Hex("#FFE1A8")).RaycastTarget = false;
        // Starts without a sprite: MailItemDisplay gets the image together with the two special
        // sprites below. Keeping the aspect lets pictures of different shapes share the square.
        var icon = UiKit.Image(row.Transform, "Icon", null, new Vector2(-320f, 0f), new Vector2(104f, 104f));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        display.rewardIcon = icon;
        display.dailyScratchSprite = MailArt.Sprite(MailArt.ScratchIcon);
        display.bosunMissionSprite = MailArt.Sprite(MailArt.BosunIcon);

        // T_TITLE is only the starting term. The text spans x from -240 to 180, between the
        // envelope, which ends at -256, and the progress group, which starts at 200; a long
        // subject wraps instead of running into either.
        var subject = UiKit.LocText(row.Transform, "Subject", T_TITLE, new Vector2(-30f, 0f), new Vector2(420f, 140f), 40f, Palette.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        subject.text!.WordWrap = true;
        display.subjectText = subject;

        var progress = UiKit.Rect(row.Transform, "Progress", new Vector2(290f, 0f), new Vector2(180f, 120f));
        UiKit.Image(progress, "Back", UiAtlas.BarBack, new Vector2(0f, -20f), new Vector2(170f, 34f)).RaycastTarget = false;
        var fill = UiKit.Image(progress, "Fill", UiAtlas.BarFill, new Vector2(0f, -20f), new Vector2(166f, 30f), Palette.Green);
        // A filled image is cut off by its fill amount instead of being resized, so the bar's ends
        // keep their shape. It is 4 units smaller than its back each way, which leaves a rim of 2.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        display.missionProgressFill = fill;
        display.missionProgressText = HubTemplates.PlainDisplay(progress, "Text", new Vector2(0f, 26f), new Vector2(180f, 50f), 36f, Palette.Ink, bold: true);
        // The group is handed over as one object, so bar and count can be hidden together on rows
        // without a mission.
        display.missionProgressRoot = progress.GameObject;
        return row;
    }

    // ---------------------------------------------------------------- letter popup

    public static GameObject BuildLetterPopup()
    {
        var root = new GameObject("PopupLetter", rectTransform: true);
        root.RectTransform!.FillParent();
        var canvas = root.AddComponent<Canvas>();
        // Without the override, a canvas nested under another one would take its parent's order
        // and the slot set below would have no effect.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = LETTER_SORTING_ORDER;
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        // Covers the whole screen and keeps its raycasts, so while the letter is open, presses
        // beside it don't reach the mailbox underneath.
        var backdrop = UiKit.Stretch(root.Transform, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Color = Palette.Ink.WithAlpha(0.62f);
        // Created before the letters because both builders store a link back to it.
        var popup = root.AddComponent<LetterPopup>();

        // Both letters come back inactive and lie in the same place, so one has to be activated
        // before the popup shows anything but its backdrop.
        popup.plainLetter = BuildPlainLetter(root.Transform, popup);
        popup.scrachCardLetter = BuildScratchLetter(root.Transform, popup);

        var animator = root.AddComponent<Animator>();
        animator.Controller = Animation.ShowHideAnimations.Fade();
        // Runs on unscaled time so the fade still plays when the game's time scale is zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var inOut = root.AddComponent<AnimateInOut>();
        inOut.animator = animator;
        popup.screen = inOut;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// One layout serves the different kinds of plain mail. The task, its progress and the reward
    /// each have a root object of their own, which PlainLetterContents receives so that it can show
    /// or hide them separately.
    /// </summary>
    private static PlainLetterContents BuildPlainLetter(Transform parent, LetterPopup popup)
    {
        var size = new Vector2(900f, 1320f);
        var view = UiKit.Rect(parent, PLAIN, new Vector2(0f, 10f), size);
        var plain = view.GameObject.AddComponent<PlainLetterContents>();
        plain.letter = popup;
        UiKit.Image(view, "Shadow", UiAtlas.PanelDark, new Vector2(0f, -30f), size + new Vector2(12f, 8f), new Color(0.08f, 0.02f, 0.2f, 0.3f), 1.5f).RaycastTarget = false;
        UiKit.Image(view, "Paper", UiAtlas.Panel, Vector2.Zero, size, Palette.Cream, 1.5f);
        var ribbon = UiKit.Image(view, "Ribbon", UiAtlas.ButtonPink, new Vector2(0f, size.Y * 0.5f - 8f), new Vector2(720f, 150f), null, 1.2f);
        ribbon.RaycastTarget = false;
        var subject = UiKit.LocText(ribbon.Transform, "Subject", T_TITLE, new Vector2(0f, 8f), new Vector2(660f, 110f), 48f, Color.White, bold: true);
        subject.text!.WordWrap = true;
        plain.subjectText = subject;

        // The body in a scroll view.
        var bodyView = UiKit.Rect(view, "Body", new Vector2(0f, 330f), new Vector2(780f, 420f));
        bodyView.GameObject.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        bodyView.GameObject.AddComponent<RectMask>();
        // Hung from the view's top edge like the mailbox list, but without a layout group or
        // fitter, so its height stays at 420 unless code sets it.
        var bodyContent = UiKit.Rect(bodyView, "Content", Vector2.Zero, new Vector2(780f, 420f), new Vector2(0.5f, 1f));
        bodyContent.Pivot = new Vector2(0.5f, 1f);
        var body = UiKit.LocText(bodyContent, "Text", MailServer.SERVER_MAIL_BODY_LOC_TERM, new Vector2(0f, -210f), new Vector2(760f, 420f), 46f, Palette.Ink, alignment: TextAnchor.UpperCenter);
        body.text!.WordWrap = true;
        body.text.LineSpacing = 1.2f;
        plain.normalLetterText = body;
        var scroll = bodyView.GameObject.AddComponent<ScrollRect>();
        scroll.Content = bodyContent;
        scroll.Viewport = bodyView;
        scroll.Horizontal = false;
        plain.bodyTextScroller = scroll;

        // Bosun's task.
        var bosun = UiKit.Rect(view, "Bosun", new Vector2(0f, 20f), new Vector2(780f, 220f));
        UiKit.Image(bosun, "Card", UiAtlas.Card, Vector2.Zero, new Vector2(780f, 210f), Color.Hex("#E6EEFF"), 1.2f).RaycastTarget = false;
        UiKit.Image(bosun, "Hat", null, new Vector2(-300f, 0f), new Vector2(150f, 150f)).Sprite = MailArt.Sprite(MailArt.BosunIcon);
        var progress = UiKit.Rect(bosun, "Progress", new Vector2(70f, 0f), new Vector2(560f, 200f));
        plain.progressGoalText = UiKit.LocText(progress, "Goal", T_BOSUN_GOAL, new Vector2(0f, 62f), new Vector2(560f, 60f), 42f, Palette.Ink, bold: true);
        plain.progressDescText = UiKit.LocText(progress, "Desc", T_BOSUN_GOAL, new Vector2(0f, 8f), new Vector2(560f, 56f), 36f, Palette.Ink.WithAlpha(0.8f));
        UiKit.Image(progress, "Back", UiAtlas.BarBack, new Vector2(-60f, -56f), new Vector2(420f, 44f)).RaycastTarget = false;
        var fill = UiKit.Image(progress, "Fill", UiAtlas.BarFill, new Vector2(-60f, -56f), new Vector2(414f, 38f), Palette.Green);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        plain.progressFill = fill;
        plain.progressProgressText = HubTemplates.PlainDisplay(progress, "Count", new Vector2(215f, -56f), new Vector2(130f, 56f), 38f, Palette.Ink, bold: true);
        plain.progressRoot = progress.GameObject;
        // The note and the progress group share the centre (70, 0) and would overlap if both were
        // shown, so they stand for two states of the task: still counting, or done.
        plain.bosunDoneNote = UiKit.LocText(bosun, "Done", T_BOSUN_DONE, new Vector2(70f, 0f), new Vector2(560f, 90f), 52f, Palette.Ink, bold: true).GameObject;
        plain.bosunRoot = bosun.GameObject;

        // The reward on its polaroid.
        var reward = UiKit.Rect(view, "Reward", new Vector2(0f, -290f), new Vector2(420f, 300f));
        var polaroid = UiKit.Image(reward, "Polaroid", null, new Vector2(-60f, 0f), new Vector2(220f, 256f));
        polaroid.RaycastTarget = false;
        // The currency picture is a child of the polaroid and tilts with it. The quantity hangs on
        // the reward group instead and stays upright.
        polaroid.Transform.LocalRotation = -5f;
        plain.rewardIconImage = polaroid;
        var currency = UiKit.Image(polaroid.Transform, "Currency", null, new Vector2(0f, 24f), new Vector2(130f, 130f));
        currency.RaycastTarget = false;
        currency.PreserveAspect = true;
        plain.rewardCurrencyIcon = currency;
        plain.rewardQuantityText = HubTemplates.PlainDisplay(reward, "Quantity", new Vector2(140f, 0f), new Vector2(200f, 100f), 72f, Palette.Ink, bold: true);
        plain.rewardRoot = reward.GameObject;
        // One picture for each currency the letter can show. A new currency needs its own field in
        // PlainLetterContents and a line here.
        plain.rewardPolaroidCoins = MailArt.Sprite(MailArt.PolaroidName(CurrencyType.Coins));
        plain.rewardPolaroidLives = MailArt.Sprite(MailArt.PolaroidName(CurrencyType.Lives));
        plain.rewardPolaroidGems = MailArt.Sprite(MailArt.PolaroidName(CurrencyType.Gems));
        plain.rewardPolaroidSocks = MailArt.Sprite(MailArt.PolaroidName(CurrencyType.Socks));
        plain.rewardPolaroidApples = MailArt.Sprite(MailArt.PolaroidName(CurrencyType.Apples));
        plain.rewardPolaroidDonuts = MailArt.Sprite(MailArt.PolaroidName(CurrencyType.Donuts));
        plain.rewardPolaroidFlowers = MailArt.Sprite(MailArt.PolaroidName(CurrencyType.Flowers));

        // The buttons sit at x = 190 and -190 and are 340 wide, which leaves a gap of 40 between
        // them. They are handed over whole, with no listener attached here.
        plain.claimButton = UiKit.Button(view, "ClaimButton", UiAtlas.ButtonGreen, new Vector2(190f, -540f), new Vector2(340f, 150f), T_CLAIM, labelSize: 58f, borderScale: 1.1f);
        plain.closeButton = UiKit.Button(view, "CloseButton", UiAtlas.ButtonOrange, new Vector2(-190f, -540f), new Vector2(340f, 150f), T_CLOSE, labelSize: 58f, borderScale: 1.1f);
        view.GameObject.SetActive(false);
        return plain;
    }

    /// <summary>
    /// Unlike the plain letter, this one has its own canvas group and animator, so it can pop in
    /// and out inside the popup's fade.
    /// </summary>
    private static DailyScratchPopup BuildScratchLetter(Transform parent, LetterPopup popup)
    {
        var root = UiKit.Stretch(parent, SCRATCH);
        // Group alphas multiply down the tree, so the letter becomes visible only once both the
        // popup's fade and its own animation have raised theirs from zero.
        root.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var size = new Vector2(960f, 1600f);
        var panel = UiKit.Rect(root, PANEL, new Vector2(0f, 0f), size);
        UiKit.Image(panel, "Shadow", UiAtlas.PanelDark, new Vector2(0f, -30f), size + new Vector2(12f, 8f), new Color(0.08f, 0.02f, 0.2f, 0.3f), 1.5f).RaycastTarget = false;
        UiKit.Image(panel, "Frame", UiAtlas.Panel, Vector2.Zero, size, null, 1.5f);
        var ribbon = UiKit.Image(panel, "Ribbon", UiAtlas.ButtonPink, new Vector2(0f, size.Y * 0.5f - 8f), new Vector2(620f, 150f), null, 1.2f);
        ribbon.RaycastTarget = false;
        UiKit.LocText(ribbon.Transform, "Title", T_DAILY_TITLE, new Vector2(0f, 8f), new Vector2(560f, 110f), 64f, Color.White, bold: true);
        UiKit.LocText(panel, "Hint", T_HINT, new Vector2(0f, 620f), new Vector2(860f, 70f), 42f, Palette.Ink);

        var daily = root.GameObject.AddComponent<DailyScratchPopup>();
        daily.letter = popup;
        // The cards are 440 high and centred at 330 and -190, so the free one spans 550 to 110 and
        // the video one 30 to -410, with 80 units between them and room below for the video
        // controls.
        daily.freeScratchCard = BuildCard(panel, "FreeCard", new Vector2(0f, 330f), FreeCardRewards, Palette.Gold);
        daily.adScratchCard = BuildCard(panel, "AdCard", new Vector2(0f, -190f), AdCardRewards, Palette.Blue);

        // The cover over the video card until the video has paid: a press on it shakes the video button.
        var blocker = UiKit.Image(daily.adScratchCard.Transform, "Blocker", UiAtlas.Card, Vector2.Zero, new Vector2(880f, 440f), Palette.Ink.WithAlpha(0.55f), 1.2f);
        var remind = blocker.GameObject.AddComponent<Button>();
        remind.OnClick.AddListener(daily.OnWatchAdReminderButtonPressed);
        UiKit.Image(blocker.Transform, "Lock", UiAtlas.Lock, new Vector2(0f, 50f), new Vector2(120f, 120f)).RaycastTarget = false;
        UiKit.LocText(blocker.Transform, "Text", T_LOCKED, new Vector2(0f, -70f), new Vector2(760f, 70f), 44f, Color.White, bold: true);
        daily.adScratchBlocker = blocker.GameObject;

        // Holds just the offer text. The video button is a child of the panel, so hiding this
        // group leaves the button as it is. The text ends at x = 70 and the button begins at 90.
        var controls = UiKit.Rect(panel, "AdControls", new Vector2(0f, -560f), new Vector2(860f, 200f));
        UiKit.LocText(controls, "Offer", T_AD_OFFER, new Vector2(-170f, 0f), new Vector2(480f, 150f), 40f, Palette.Ink, bold: true).text!.WordWrap = true;
        daily.adScratchControls = controls.GameObject;
        var ad = UiKit.Button(panel, "AdButton", UiAtlas.ButtonGreen, new Vector2(250f, -560f), new Vector2(320f, 150f), T_WATCH, labelSize: 54f, borderScale: 1.1f);
        daily.adButton = ad;

        var close = UiKit.Button(panel, "CloseButton", UiAtlas.ButtonOrange, size * 0.5f - new Vector2(44f, 44f), new Vector2(128f, 128f), icon: UiAtlas.Close);
        // Closing goes through the daily letter and not straight to the popup, so the letter can
        // play its own exit.
        close.OnClick.AddListener(daily.Hide);

        var animator = root.GameObject.AddComponent<Animator>();
        // The animation finds the panel by name below this root, so the panel must stay a direct
        // child called PANEL.
        animator.Controller = Animation.ShowHideAnimations.Popup(PANEL);
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var inOut = root.GameObject.AddComponent<AnimateInOut>();
        inOut.animator = animator;
        daily.animator = inOut;
        root.GameObject.SetActive(false);
        return daily;
    }

    /// <summary>A card of three squares with its claim button.</summary>
    private static ScratchCard BuildCard(Transform parent, string name, Vector2 at, ScratchCard.DailyReward[] rewards, Color tint)
    {
        var rt = UiKit.Rect(parent, name, at, new Vector2(880f, 440f));
        UiKit.Image(rt, "Back", UiAtlas.Card, Vector2.Zero, new Vector2(880f, 440f), Palette.Shade(tint, 0.55f), 1.2f).RaycastTarget = false;
        // Added before the squares because each of them keeps a link to its card.
        var card = rt.GameObject.AddComponent<ScratchCard>();
        card.possibleRewards = rewards;
        var squares = new ScratchSquare[3];
        // Places the centres at x = -280, 0 and 280. Squares are 250 wide, so 30 units lie between
        // neighbours and the outer edges reach 405, inside the card's half width of 440.
        for (var i = 0; i < 3; i++) squares[i] = BuildSquare(rt, "Square" + i, new Vector2(-280f + 280f * i, 20f), card);
        card.squares = squares;
        var claim = UiKit.Button(rt, "ClaimButton", UiAtlas.ButtonGreen, new Vector2(0f, -170f), new Vector2(300f, 120f), T_CLAIM, labelSize: 52f, borderScale: 1.1f);
        claim.OnClick.AddListener(card.OnClaimButtonPressed);
        card.claimButton = claim.GameObject;
        // Starts hidden. The card receives the object itself and can reveal it when there is
        // something to claim.
        claim.GameObject.SetActive(false);
        return card;
    }

    /// <summary>
    /// Creation order is drawing order here: frame, reward, cover, then the scratching coin. The
    /// cover must come after the icon and quantity, or the reward would show before it is scratched
    /// free.
    /// </summary>
    private static ScratchSquare BuildSquare(Transform parent, string name, Vector2 at, ScratchCard card)
    {
        var rt = UiKit.Rect(parent, name, at, new Vector2(250f, 250f));
        var frame = rt.GameObject.AddComponent<Image>();
        frame.Sprite = MailArt.Sprite(MailArt.SquareFrame);
        frame.Type = ImageType.Sliced;
        var square = rt.GameObject.AddComponent<ScratchSquare>();
        square.card = card;
        var icon = UiKit.Image(rt, "RewardIcon", null, new Vector2(0f, 22f), new Vector2(130f, 130f));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        square.rewardIcon = icon;
        square.rewardQuantity = HubTemplates.PlainDisplay(rt, "Quantity", new Vector2(0f, -78f), new Vector2(230f, 64f), 50f, Palette.Ink, bold: true);

        // At 226 the cover is 24 smaller than the square, so 12 units of frame stay visible on
        // each side.
        var coverRect = UiKit.Rect(rt, "Cover", Vector2.Zero, new Vector2(226f, 226f));
        var cover = coverRect.GameObject.AddComponent<RawImage>();
        // Works on the raw image beside it, using the cover material and brush from MailArt.
        var effect = coverRect.GameObject.AddComponent<ScratchEffect>();
        effect.imageToScratch = cover;
        effect.scratchMat = MailArt.Cover();
        effect.scratchPattern = MailArt.Brush();
        effect.scratchPatternSizePixels = 56;

        var scratcher = UiKit.Image(rt, "Scratcher", UiAtlas.Coin, Vector2.Zero, new Vector2(84f, 84f));
        scratcher.RaycastTarget = false;
        // Two components share the coin: ScratchObject is tied to the scratch effect and
        // ScratchSweep to the cover's rectangle, so moving the coin over that area is what rubs
        // the cover away. Both need the same cover, or the coin would sweep one place and scratch
        // another.
        var obj = scratcher.GameObject.AddComponent<ScratchObject>();
        obj.scratchZone = effect;
        var sweep = scratcher.GameObject.AddComponent<ScratchSweep>();
        sweep.area = coverRect;
        square.scratchObject = obj;
        square.scratchObjAnimator = sweep;
        // The coin stays out of sight until the square activates it, and the square holds both of
        // its components to do so.
        scratcher.GameObject.SetActive(false);
        return square;
    }

    // ---------------------------------------------------------------- hub

    /// <summary>The mail button's badge: a red dot with the number of unread letters, and the button's checks.</summary>
    public static void DressMailButton(GameObject button)
    {
        var badge = UiKit.Image(button.Transform, "Badge", UiAtlas.Circle, new Vector2(62f, 62f), new Vector2(64f, 64f), Palette.Red);
        badge.RaycastTarget = false;
        // Sits on the button and not on the badge, so it keeps running while the badge is inactive
        // and can bring it back.
        var mail = button.AddComponent<MailButton>();
        mail.indicatorQuantityText = HubTemplates.PlainDisplay(badge.Transform, "Count", new Vector2(0f, 2f), new Vector2(60f, 56f), 38f, Color.White, bold: true);
        mail.indicatorRoot = badge.GameObject;
        badge.GameObject.SetActive(false);
    }

    /// <summary>The merchandise button: a round button that shows the offer's picture once one has loaded.</summary>
    public static void BuildMerchButton(Transform parent, Vector2 at)
    {
        var b = UiKit.Button(parent, "MerchButton", UiAtlas.ButtonPink, at, new Vector2(170f, 170f), borderScale: 1.1f);
        // The gold star is what shows until an offer's picture replaces it. Keeping the aspect
        // prevents a picture of another shape from being stretched to the square.
        var picture = UiKit.Image(b.Transform, "Picture", UiAtlas.Star, new Vector2(0f, 8f), new Vector2(110f, 110f), Palette.Gold);
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        // Centred 118 below the button's middle with a height of 56, so its top edge at -90 just
        // clears the button's lower edge at -85.
        UiKit.LocText(b.Transform, "Caption", T_MERCH, new Vector2(0f, -118f), new Vector2(240f, 56f), 36f, Color.White, bold: true);
        b.GameObject.AddComponent<MerchButton>().image = picture;
    }
}

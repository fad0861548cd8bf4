/*
 * Builds, in code, the object trees behind the character picking and prize machine windows.
 * Register ties each template path to a builder; a builder makes a root, adds the component that
 * runs the window, then creates the children and hands those the component must drive to its
 * fields, or ties a button's click to one of its methods. ScreenRoot, Backdrop, TitleRibbon and
 * XPBar make the pieces that several windows share. The selection screen looks its grid cell up by
 * path while it is being built, so the cell has to be registered by then. The class holds only
 * constants and two colours, and the builders leave names, ranks, rates and prices blank.
 */
using Rattlejar.App.UI;
using Rattlejar.Content.Animation;
using Rattlejar.Content.Art;
using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The templates of character selection and the prize machine: the selection screen with its grid cell and sort menu,
/// the machine screen with its two machines, the drop-rate popup and the capsule popup with the reveal card.
/// Terms: "Localization/en/characters.json".
/// </summary>
public static class CharacterTemplates
{
    /// <summary>
    /// These are the keys under which Register files the builders. CHAR_OPTION_PATH is also read
    /// back inside this class, by the selection screen's builder, so it has to stay the same in
    /// both places.
    /// </summary>
    public const string CHAR_SELECT_PATH = "Templates/Hub/CharSelectScreen", CHAR_OPTION_PATH = "Templates/Hub/CharSelectOption",
        GACHA_PATH = "Templates/Hub/GachaScreen", DROP_RATE_PATH = "Templates/Hub/PopupGachaDropRate", GACHA_REWARD_PATH = "Templates/Hub/PopupGachaReward";

    /// <summary>Paths inside the templates (the window smoke presses them).</summary>
    public const string BACK_BUTTON = "BackButton", SORT_BUTTON = "SortButton", SELECT_BUTTON = "Preview/SelectButton", GRID = "Grid",
        SORT_MENU = "SortMenu", BUY_BUTTON = "BuyButton", INFO_BUTTON = "InfoButton", NEXT_BUTTON = "NextMachine", PREV_BUTTON = "PrevMachine",
        CAPSULE = "Capsule/Body", REWARD_SELECT = "Buttons/SelectButton", REWARD_CLOSE = "Buttons/CloseButton";

    /// <summary>
    /// These are localization keys, not words to show: LocText receives them as terms, so a renamed
    /// key has to change in the localization data too. T_SPECIAL serves as the starting term of the
    /// special and the passive descriptions alike.
    /// </summary>
    public const string T_TITLE = "CHARSELECT/TITLE", T_LEVEL = "CHARSELECT/LEVEL", T_LEVEL_LONG = "CHARSELECT/LEVEL_LONG", T_SELECT = "CHARSELECT/SELECT",
        T_SELECTED = "CHARSELECT/SELECTED", T_GET = "CHARSELECT/GET", T_NOT_AVAILABLE = "CHARSELECT/NOT_AVAILABLE", T_SORT = "CHARSELECT/SORT",
        T_SORT_TITLE = "CHARSELECT/SORT_TITLE", T_SORT_OBTAINED = "CHARSELECT/SORT_OBTAINED", T_SORT_RANK = "CHARSELECT/SORT_RANK",
        T_SORT_GAME = "CHARSELECT/SORT_GAME", T_GACHA = "GACHA/TITLE", T_TRASH = "GACHA/TRASH", T_TRASH_DESC = "GACHA/TRASH_DESC",
        T_PREMIUM = "GACHA/PREMIUM", T_PREMIUM_DESC = "GACHA/PREMIUM_DESC", T_ODDS = "GACHA/ODDS", T_ODDS_TITLE = "GACHA/ODDS_TITLE",
        T_PRICE_CHANGE = "GACHA/PRICE_CHANGE", T_TAP = "GACHA/TAP", T_NEW = "GACHA/NEW", T_DUPE = "GACHA/DUPE", T_REWARD_SELECT = "GACHA/SELECT",
        T_REWARD_CLOSE = "GACHA/CLOSE", T_HUB_GACHA = "HUB/GACHA", T_SPECIAL = "CHARSELECT/SPECIAL";

    /// <summary>The machines' colours: the coin machine warm orange, the premium one violet.</summary>
    public static readonly Color TrashColor = Palette.Orange, PremiumColor = Color.Hex("#9B5DE5");

    /// <summary>
    /// Has to run before anything asks for one of these paths. It passes the builders themselves as
    /// delegates and builds no window in its own body.
    /// </summary>
    public static void Register()
    {
        // The cell goes first because BuildCharSelectScreen calls Templates.Find on this path.
        // With this order the lookup finds an entry whenever the screen comes to be built.
        Templates.Register(CHAR_OPTION_PATH, BuildCharOption);
        Templates.Register(CHAR_SELECT_PATH, BuildCharSelectScreen);
        Templates.Register(GACHA_PATH, BuildGachaScreen);
        Templates.Register(DROP_RATE_PATH, BuildDropRatePopup);
        Templates.Register(GACHA_REWARD_PATH, BuildGachaRewardPopup);
    }

    /// <summary>
    /// Makes the shared base of the selection and machine screens: a root that fills its parent,
    /// fades in and out, and hands its AnimateInOut back through the out parameter so the caller
    /// can store it in its own screen component. The root is returned still active; each caller
    /// switches it off after adding its children.
    /// </summary>
    private static GameObject ScreenRoot(string name, out AnimateInOut inOut)
    {
        var root = new GameObject(name, rectTransform: true);
        root.RectTransform!.FillParent();
        // Starts fully transparent, so the screen does not flash at full strength before the fade
        // has set its first value.
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        var animator = root.AddComponent<Animator>();
        animator.Controller = ShowHideAnimations.Fade();
        // Unscaled time lets the fade run even while the game's time scale is zero, as in a pause.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        inOut = root.AddComponent<AnimateInOut>();
        inOut.animator = animator;
        return root;
    }

    /// <summary>
    /// Unlike the decorative pictures here, the backdrop does not turn RaycastTarget off. The sort
    /// menu relies on that, since it puts a Button on its backdrop to close itself. The image is
    /// returned so a caller can recolour it or add to it.
    /// </summary>
    private static Image Backdrop(Transform parent)
    {
        var bg = UiKit.Stretch(parent, "Backdrop").GameObject.AddComponent<Image>();
        bg.Color = Palette.Ink.WithAlpha(0.55f);
        return bg;
    }

    /// <summary>
    /// The ribbon does not take raycasts, so it cannot swallow a press meant for something beneath
    /// it. Only the height varies between screens; callers line their back button up with the same
    /// y.
    /// </summary>
    private static void TitleRibbon(Transform parent, string term, float y)
    {
        var ribbon = UiKit.Image(parent, "Ribbon", UiAtlas.ButtonPink, new Vector2(0f, y), new Vector2(600f, 150f), null, 1.2f);
        ribbon.RaycastTarget = false;
        UiKit.LocText(ribbon.Transform, "Title", term, new Vector2(0f, 8f), new Vector2(540f, 110f), 66f, Color.White, bold: true);
    }

    /// <summary>
    /// Lays the meter out from its width, with the level at the left end and the bar filling the
    /// rest. For width 600 the root runs from -300 to 300, the back is 520 wide and centred on 40,
    /// so it runs from -220 to 300, and the level is centred on -260. The character preview uses
    /// 600 and the reveal card 700.
    /// </summary>
    private static ToyXPMeter XPBar(Transform parent, Vector2 at, float width)
    {
        var root = UiKit.Rect(parent, "XPBar", at, new Vector2(width, 80f));
        var bar = root.GameObject.AddComponent<ToyXPMeter>();
        bar.unlockedMeterColor = Palette.Green;
        bar.lockedMeterColor = Palette.Grey;
        UiKit.Image(root, "Back", UiAtlas.BarBack, new Vector2(40f, 0f), new Vector2(width - 80f, 44f), null, 0.8f).RaycastTarget = false;
        // The fill is 16 narrower than the back, which leaves a rim of 8 at each end: at width 600
        // it is 504 wide and runs from -212 to 292.
        var fill = UiKit.Image(root, "Fill", UiAtlas.White, new Vector2(40f, 0f), new Vector2(width - 96f, 30f));
        // With the Filled type the picture is cut off at a fraction of its width instead of being
        // resized, so progress can change without touching the layout.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        bar.fill = fill;
        bar.lvlText = UiKit.LocText(root, "Level", T_LEVEL, new Vector2(-width * 0.5f + 40f, 0f), new Vector2(110f, 60f), 34f, Palette.Ink, bold: true);
        // The lock has the same centre as the level text, so the two would cover each other if
        // both were visible. Both are left on here and handed to the meter.
        var lockImg = UiKit.Image(root, "Lock", UiAtlas.Lock, new Vector2(-width * 0.5f + 40f, 0f), new Vector2(60f, 60f), Palette.Ink);
        lockImg.RaycastTarget = false;
        bar.lockedImage = lockImg;
        return bar;
    }

    // ------------------------------------------------------------------ character selection

    /// <summary>One grid cell: the rank-tinted card, the face, the rank badge, the level and the playing mark.</summary>
    public static GameObject BuildCharOption()
    {
        // Has to agree with the CellSize of the grid in BuildCharSelectScreen, which is also 150
        // by 150. The badge and the check mark are placed by hand for this size: the badge, 50
        // wide and centred on 50, ends at 75, exactly the card's right edge.
        var size = new Vector2(150f, 150f);
        // The null parent makes the card picture itself the root of the cell, so the components
        // below and the background share one object.
        var bg = UiKit.Image(null!, "CharOption", UiAtlas.Card, Vector2.Zero, size, null, 0.9f);
        var go = bg.GameObject;
        go.AddComponent<Button>();
        go.AddComponent<App.Media.ButtonClicker>();
        var option = go.AddComponent<CharSelectOption>();
        option.bg = bg;
        // Both backgrounds are given to the cell up front, so it can swap the sprite of bg between
        // the light and the dark card without any lookup of its own.
        option.bgUnlocked = UiKit.Sprite(UiAtlas.Card);
        option.bgLocked = UiKit.Sprite(UiAtlas.PanelDark);
        option.toyAnchor = UiKit.Rect(go.Transform, "Face", new Vector2(0f, 8f), new Vector2(118f, 118f)).GameObject.AddComponent<UIToyAnchor>();
        // The badge has no sprite yet, because it depends on the character the cell will stand
        // for. PreserveAspect keeps whatever picture arrives from being stretched to the square.
        var rank = UiKit.Image(go.Transform, "Rank", null, new Vector2(50f, 50f), new Vector2(50f, 50f));
        rank.RaycastTarget = false;
        rank.PreserveAspect = true;
        option.rankIcon = rank;
        var level = UiKit.LocText(go.Transform, "Level", T_LEVEL, new Vector2(0f, -56f), new Vector2(140f, 40f), 28f, Color.White, bold: true);
        level.text!.OutlineWidth = 3f;
        option.levelText = level;
        // The field receives the mark's object, not its image, so the mark is shown or hidden by
        // switching the object on or off.
        var sel = UiKit.Image(go.Transform, "Selected", UiAtlas.Check, new Vector2(-50f, 50f), new Vector2(54f, 54f), Palette.Green);
        sel.RaycastTarget = false;
        option.selectedIcon = sel.GameObject;
        return go;
    }

    /// <summary>
    /// Builds from back to front: backdrop, title and top buttons, preview panel, grid, and the
    /// sort menu last so that it lies over the rest. The screen component is added early because
    /// the buttons' listeners and the sort menu need a reference to it. The preview covers y 100 to
    /// 740 and the grid -970 to 30, which leaves a gap of 70 between them.
    /// </summary>
    public static GameObject BuildCharSelectScreen()
    {
        var root = ScreenRoot("CharSelectScreen", out var inOut);
        Backdrop(root.Transform);
        var screen = root.AddComponent<CharSelectScreen>();
        screen.screen = inOut;
        // Found when the screen is built, not when it is shown. The grid gets no cells here; it is
        // left empty under the screen's charOptionGridRoot.
        screen.charOptionTemplate = Templates.Find(CHAR_OPTION_PATH);
        TitleRibbon(root.Transform, T_TITLE, 830f);
        var back = UiKit.Button(root.Transform, BACK_BUTTON, UiAtlas.ButtonOrange, new Vector2(-450f, 830f), new Vector2(130f, 130f), icon: UiAtlas.Back);
        back.OnClick.AddListener(screen.OnBackButtonPressed);
        var sort = UiKit.Button(root.Transform, SORT_BUTTON, UiAtlas.ButtonBlue, new Vector2(420f, 830f), new Vector2(200f, 120f), T_SORT, labelSize: 44f);
        sort.OnClick.AddListener(screen.OnSortButtonPressed);

        // The preview.
        var size = new Vector2(1020f, 640f);
        // The object names "Preview" and, further down, "SelectButton" together spell the
        // SELECT_BUTTON path, so renaming either breaks lookups through that constant.
        var panel = UiKit.Rect(root.Transform, "Preview", new Vector2(0f, 420f), size);
        UiKit.Image(panel, "Frame", UiAtlas.Panel, Vector2.Zero, size, null, 1.4f);
        var halo = UiKit.Image(panel, "Halo", UiAtlas.Glow, new Vector2(-300f, 70f), new Vector2(440f, 440f), Palette.Gold.WithAlpha(0.5f));
        halo.RaycastTarget = false;
        // The figure has the same centre as the halo, (-300, 70), and has to move with it. It
        // belongs to the screen's toyPreview, while the name, rank, logo and descriptions belong
        // to the CharSelectPreview on the panel.
        screen.toyPreview = UiKit.Rect(panel, "Figure", new Vector2(-300f, 70f), new Vector2(320f, 320f)).GameObject.AddComponent<UIToyAnchor>();
        var preview = panel.GameObject.AddComponent<CharSelectPreview>();
        screen.previewChar = preview;
        // A plain text and not a localized one: it starts empty and has no term, so the
        // character's name has to be written into it directly.
        preview.nameText = UiKit.Text(panel, "Name", "", new Vector2(150f, 240f), new Vector2(560f, 80f), 56f, Palette.Ink, bold: true);
        var rank = UiKit.Image(panel, "Rank", null, new Vector2(-95f, 240f), new Vector2(80f, 80f));
        rank.PreserveAspect = true;
        rank.RaycastTarget = false;
        preview.rankIcon = rank;
        var logo = UiKit.Image(panel, "Logo", null, new Vector2(400f, 140f), new Vector2(150f, 136f));
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        preview.gameLogoImage = logo;
        var special = UiKit.Image(panel, "SpecialIcon", null, new Vector2(-60f, 130f), new Vector2(90f, 90f));
        special.PreserveAspect = true;
        special.RaycastTarget = false;
        preview.specialIcon = special;
        // T_SPECIAL is only what the text starts with; the preview holds the LocText and can give
        // it another term. Word wrap is on because the box is just 290 wide.
        var specialText = UiKit.LocText(panel, "Special", T_SPECIAL, new Vector2(140f, 130f), new Vector2(290f, 120f), 30f, Palette.Ink, alignment: TextAnchor.MiddleLeft);
        specialText.text!.WordWrap = true;
        preview.specialDescText = specialText;
        // The icon and its description hang under one object, so the whole passive line can be
        // switched with a single call on passiveRoot.
        var passive = UiKit.Rect(panel, "Passive", new Vector2(160f, 10f), new Vector2(600f, 110f));
        preview.passiveRoot = passive.GameObject;
        var pIcon = UiKit.Image(passive, "Icon", null, new Vector2(-220f, 0f), new Vector2(86f, 86f));
        pIcon.PreserveAspect = true;
        pIcon.RaycastTarget = false;
        preview.passiveIcon = pIcon;
        var pText = UiKit.LocText(passive, "Desc", T_SPECIAL, new Vector2(50f, 0f), new Vector2(440f, 110f), 28f, Palette.Ink, alignment: TextAnchor.MiddleLeft);
        pText.text!.WordWrap = true;
        preview.passiveDescText = pText;
        preview.xpMeter = XPBar(panel, new Vector2(160f, -100f), 600f);

        // The select button, the "selected" pill, the machine button and the "not available" sign
        // all sit at y -240 and overlap. Each is active when built and each has a field of its own
        // on the screen, so the screen has to leave no more than one of them on at a time.
        var select = UiKit.Button(panel, "SelectButton", UiAtlas.ButtonGreen, new Vector2(0f, -240f), new Vector2(520f, 140f), T_SELECT, labelSize: 56f, borderScale: 1.2f);
        select.OnClick.AddListener(screen.SelectCurrentPreviewedCharacter);
        screen.selectButton = select.GameObject;
        var selected = UiKit.Image(panel, "SelectedText", UiAtlas.Pill, new Vector2(0f, -240f), new Vector2(520f, 120f), Palette.Green);
        selected.RaycastTarget = false;
        UiKit.LocText(selected.Transform, "Label", T_SELECTED, Vector2.Zero, new Vector2(480f, 100f), 50f, Color.White, bold: true);
        screen.selectedText = selected.GameObject;
        var gachaButton = UiKit.Button(panel, "GachaButton", UiAtlas.ButtonPink, new Vector2(-60f, -240f), new Vector2(600f, 140f), T_GET, labelSize: 44f, borderScale: 1.2f);
        // There are two GachaButton components on this panel. This one is the wide button with the
        // red mark for its indicator and no machine picture; the round one further down has the
        // picture and no indicator.
        var gb = gachaButton.GameObject.AddComponent<GachaButton>();
        var gbMark = UiKit.Image(gachaButton.Transform, "Affordable", UiAtlas.Circle, new Vector2(280f, 55f), new Vector2(44f, 44f), Palette.Red);
        gbMark.RaycastTarget = false;
        gb.indicator = gbMark.GameObject;
        screen.gachaButton = gb;
        var na = UiKit.Image(panel, "NotAvailable", UiAtlas.Pill, new Vector2(0f, -240f), new Vector2(600f, 120f), Palette.Grey);
        na.RaycastTarget = false;
        UiKit.LocText(na.Transform, "Label", T_NOT_AVAILABLE, Vector2.Zero, new Vector2(560f, 100f), 42f, Color.White, bold: true);
        screen.notAvailableSign = na.GameObject;
        // Starts at x 340, to the right of the wide machine button, which ends at 240. The two can
        // therefore be visible together, unlike the four that share the middle of the row.
        var icon = UiKit.Image(panel, "GachaIcon", UiAtlas.Circle, new Vector2(400f, -240f), new Vector2(120f, 120f), Color.White);
        icon.GameObject.AddComponent<Button>();
        var gi = icon.GameObject.AddComponent<GachaButton>();
        var giImg = UiKit.Image(icon.Transform, "Machine", UiAtlas.Circle, Vector2.Zero, new Vector2(90f, 90f));
        giImg.RaycastTarget = false;
        gi.gachaIcon = giImg;
        // The machines are told apart by atlas pictures here: the coin for the trash machine and
        // the star for the premium one.
        gi.trashGachaSprite = MachineSprite(false);
        gi.premiumGachaSprite = MachineSprite(true);
        gb.gachaIcon = null;
        screen.gachaIcon = gi;

        // The grid.
        var gridRoot = UiKit.Rect(root.Transform, GRID, new Vector2(0f, -470f), new Vector2(1020f, 1000f));
        var grid = gridRoot.GameObject.AddComponent<GridLayoutGroup>();
        // Six columns of 150 with five gaps of 14 take 970 of the 1020 width, which leaves 25 at
        // each side. The same sum applies to the height, so six rows fit into 1000. Changing the
        // cell size, spacing or column count means doing this sum again.
        grid.CellSize = new Vector2(150f, 150f);
        grid.Spacing = new Vector2(14f, 14f);
        grid.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        grid.ConstraintCount = 6;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        screen.charOptionGridRoot = gridRoot;

        // Built after the grid so that it covers it, and given the screen so the menu can reach
        // back to it.
        screen.sortMenu = BuildSortMenu(root.Transform, screen);
        // Switched off only once the whole tree is in place, so whoever opens the screen has to
        // switch it on.
        root.SetActive(false);
        return root;
    }

    /// <summary>The coin machine's and the premium machine's small picture (their tinted dome).</summary>
    private static Sprite MachineSprite(bool premium) => UiKit.Sprite(premium ? UiAtlas.Star : UiAtlas.Coin);

    /// <summary>
    /// Makes a popup inside the selection screen with its own backdrop and animation. It returns
    /// the menu component, not the object, because that is what the screen stores, and the object
    /// is already switched off by then.
    /// </summary>
    private static CharSelectSortMenu BuildSortMenu(Transform parent, CharSelectScreen screen)
    {
        var root = UiKit.Stretch(parent, SORT_MENU).GameObject;
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        var backdrop = Backdrop(root.Transform);
        var menu = root.AddComponent<CharSelectSortMenu>();
        menu.screen = screen;
        var size = new Vector2(700f, 640f);
        var panel = UiKit.Rect(root.Transform, "Panel", new Vector2(0f, 100f), size);
        UiKit.Image(panel, "Frame", UiAtlas.Panel, Vector2.Zero, size, null, 1.4f);
        UiKit.LocText(panel, "Title", T_SORT_TITLE, new Vector2(0f, 240f), new Vector2(600f, 90f), 56f, Palette.Ink, bold: true);
        var group = panel.GameObject.AddComponent<ToggleGroup>();
        Toggle Row(int i, string name, string term)
        {
            // Rows are 140 apart and 120 high, so there are 20 between them: rows 0, 1 and 2 lie
            // at y 110, -30 and -170. A fourth would be centred on -310 and run past the panel's
            // lower edge at -320.
            var bg = UiKit.Image(panel, name, UiAtlas.Card, new Vector2(0f, 110f - i * 140f), new Vector2(600f, 120f), Color.Hex("#EFE6FF"), 1.1f);
            var t = bg.GameObject.AddComponent<Toggle>();
            var mark = UiKit.Image(bg.Transform, "Mark", UiAtlas.Check, new Vector2(-240f, 0f), new Vector2(70f, 70f), Palette.Green);
            mark.RaycastTarget = false;
            // The toggle shows its Graphic only while it is on, so the check mark follows the
            // choice without further code.
            t.Graphic = mark;
            // Sharing one group makes the three rows exclusive: turning one on turns the others
            // off.
            t.Group = group;
            UiKit.LocText(bg.Transform, "Label", term, new Vector2(40f, 0f), new Vector2(440f, 100f), 46f, Palette.Ink, bold: true);
            return t;
        }
        menu.obstainedToggle = Row(0, "Obtained", T_SORT_OBTAINED);
        menu.rankToggle = Row(1, "Rank", T_SORT_RANK);
        menu.gameToggle = Row(2, "Game", T_SORT_GAME);
        // Half the panel's size is its upper right corner, and 40 is taken off each way: (350,
        // 320) becomes (310, 280). The button follows the corner if the size changes.
        var close = UiKit.Button(panel, "CloseButton", UiAtlas.ButtonOrange, size * 0.5f - new Vector2(40f, 40f), new Vector2(120f, 120f), icon: UiAtlas.Close);
        close.OnClick.AddListener(menu.Hide);
        var backdropButton = backdrop.GameObject.AddComponent<Button>();
        // A tap outside the panel closes the menu just as the close button does.
        backdropButton.OnClick.AddListener(menu.Hide);
        var animator = root.AddComponent<Animator>();
        // "Panel" is the name of the child that the popup animation moves, so it has to match the
        // name given to the rect above.
        animator.Controller = ShowHideAnimations.Popup("Panel");
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var inOut = root.AddComponent<AnimateInOut>();
        inOut.animator = animator;
        menu.animate = inOut;
        root.SetActive(false);
        return menu;
    }

    // ------------------------------------------------------------------ prize machine

    public static GameObject BuildGachaScreen()
    {
        var root = ScreenRoot("GachaScreen", out var inOut);
        Backdrop(root.Transform);
        var screen = root.AddComponent<GachaScreen>();
        screen.screen = inOut;
        TitleRibbon(root.Transform, T_GACHA, 640f);

        // A window one card wide. The slide beneath it holds both machines, and the mask cuts off
        // whatever lies outside.
        var view = UiKit.Rect(root.Transform, "Machines", new Vector2(0f, 0f), new Vector2(1080f, 1080f));
        var viewImage = view.GameObject.AddComponent<Image>();
        // The image cannot be seen but still takes raycasts, which gives the window a surface for
        // drags between the drawn parts of a machine.
        viewImage.Color = Color.White.WithAlpha(0f);
        view.GameObject.AddComponent<RectMask>();
        var slide = UiKit.Rect(view, "Slide", Vector2.Zero, new Vector2(1080f, 1080f), new Vector2(0f, 0.5f));
        // The slide is measured from its left edge, as are the cards in it, so positions along it
        // count from the window's left side.
        slide.Pivot = new Vector2(0f, 0.5f);
        // Both cards are placed at zero, so their spacing is not decided here. Their order is:
        // trash comes first and premium second, matching the two dots and the arrows' range of 0
        // to 1. A third machine would need a larger dots array, a longer loop and a higher limit
        // on the next arrow.
        MachineCard(slide, "TrashCard", T_TRASH, T_TRASH_DESC, TrashColor, UiAtlas.Coin);
        MachineCard(slide, "PremiumCard", T_PREMIUM, T_PREMIUM_DESC, PremiumColor, UiAtlas.Gem);
        var snap = view.GameObject.AddComponent<ScrollSnap>();
        snap.slideRoot = slide;
        snap.deactivateOffscreenCards = false;
        var dots = new GameObject[2];
        for (var i = 0; i < 2; i++)
        {
            // The faint disc stays visible under each dot, because only the bright one goes into
            // the indicators. The pair is centred: -30 for the first and 30 for the second.
            UiKit.Image(root.Transform, "DotBack" + i, UiAtlas.Circle, new Vector2(-30f + 60f * i, -520f), new Vector2(34f, 34f), Color.White.WithAlpha(0.4f)).RaycastTarget = false;
            var d = UiKit.Image(root.Transform, "Dot" + i, UiAtlas.Circle, new Vector2(-30f + 60f * i, -520f), new Vector2(34f, 34f), Color.White);
            d.RaycastTarget = false;
            dots[i] = d.GameObject;
        }
        snap.indicators = dots;
        screen.cardSlider = snap;
        var prev = UiKit.Button(root.Transform, PREV_BUTTON, UiAtlas.ButtonBlue, new Vector2(-450f, 0f), new Vector2(110f, 150f), icon: UiAtlas.Back);
        // The index is read when the button is pressed, not when it is built. The clamp makes the
        // arrow harmless at the end: on card 0 it asks for card 0 again, and the next arrow does
        // the same on card 1.
        prev.OnClick.AddListener(() => snap.ScrollToCard(Math.Max(0, snap.CurrentIdx - 1), null));
        var next = UiKit.Button(root.Transform, NEXT_BUTTON, UiAtlas.ButtonBlue, new Vector2(450f, 0f), new Vector2(110f, 150f), icon: UiAtlas.Back);
        // The atlas picture points back, so a scale of -1 in x mirrors it for the next arrow.
        next.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        next.OnClick.AddListener(() => snap.ScrollToCard(Math.Min(1, snap.CurrentIdx + 1), null));

        // Put together by hand instead of through UiKit.Button because its content is an icon
        // beside an amount and not a localized label. The click sound component therefore has to
        // be added explicitly. The coin is only the starting icon, and the amount starts empty.
        var buy = UiKit.Image(root.Transform, BUY_BUTTON, UiAtlas.ButtonGreen, new Vector2(-40f, -680f), new Vector2(520f, 170f), null, 1.4f);
        buy.GameObject.AddComponent<Button>();
        buy.GameObject.AddComponent<App.Media.ButtonClicker>();
        var buyer = buy.GameObject.AddComponent<GachaBuyButton>();
        var cur = UiKit.Image(buy.Transform, "Icon", UiAtlas.Coin, new Vector2(-170f, 8f), new Vector2(110f, 110f));
        cur.RaycastTarget = false;
        cur.PreserveAspect = true;
        buyer.currencyIcon = cur;
        buyer.amountText = UiKit.Text(buy.Transform, "Amount", "", new Vector2(50f, 8f), new Vector2(320f, 120f), 76f, Color.White, bold: true);
        buyer.amountText.OutlineWidth = 4f;
        screen.buyButton = buyer;
        var info = UiKit.Button(root.Transform, INFO_BUTTON, UiAtlas.ButtonBlue, new Vector2(340f, -680f), new Vector2(200f, 130f), T_ODDS, labelSize: 44f);
        info.OnClick.AddListener(screen.ShowInfo);
        screen.infoButton = info.GameObject;
        var back = UiKit.Button(root.Transform, BACK_BUTTON, UiAtlas.ButtonOrange, new Vector2(-450f, 640f), new Vector2(130f, 130f), icon: UiAtlas.Back);
        back.OnClick.AddListener(screen.OnBackButtonPressed);
        screen.backButton = back.GameObject;
        root.SetActive(false);
        return root;
    }

    /// <summary>One machine: a glass dome full of capsules on a coloured body with its coin slot, name and note.</summary>
    private static void MachineCard(Transform slide, string name, string titleTerm, string descTerm, Color color, string coinIcon)
    {
        // As wide as the window, so one card fills it exactly. The parts hang from the "Centre"
        // rect, whose own middle is their zero point.
        var card = UiKit.Rect(slide, name, Vector2.Zero, new Vector2(1080f, 1080f), new Vector2(0f, 0.5f));
        card.Pivot = new Vector2(0f, 0.5f);
        var c = UiKit.Rect(card, "Centre", Vector2.Zero, new Vector2(800f, 1000f));
        UiKit.Image(c, "Glow", UiAtlas.Glow, new Vector2(0f, 160f), new Vector2(820f, 820f), color.WithAlpha(0.45f)).RaycastTarget = false;
        UiKit.Image(c, "Dome", UiAtlas.Circle, new Vector2(0f, 170f), new Vector2(560f, 560f), Color.Hex("#DDF3FF").WithAlpha(0.85f)).RaycastTarget = false;
        // The seed depends only on the length of the name, so a machine gets the same mix of
        // capsule colours each time it is built: "TrashCard" gives 9 * 31 = 279 and "PremiumCard"
        // 11 * 31 = 341. Two names of equal length would draw the same sequence.
        var rng = new Random(name.Length * 31);
        var tints = new[] { Palette.Pink, Palette.Blue, Palette.Gold, Palette.Green, color, Palette.Red };
        for (var i = 0; i < 14; i++)
        {
            // Each ball turns 2.4 radians, about 137.5 degrees, from the one before, which
            // scatters neighbours instead of lining them up.
            var a = i * 2.4f;
            // The distance runs through 60, 110, 160 and 210 and starts again, so the balls fill
            // the dome instead of forming a ring. At 210 a ball of radius 55 reaches 265 sideways,
            // still inside the dome's radius of 280.
            var r = 60f + (i % 4) * 50f;
            // The heap is centred on y 120, lower than the dome's 170, and flattened to 0.8 of its
            // height. Ball 0 lands at (60, 120) and ball 1 at about (-81, 179).
            var at = new Vector2(MathF.Cos(a) * r, 120f + MathF.Sin(a) * r * 0.8f);
            UiKit.Image(c, "Ball" + i, UiAtlas.Circle, at, new Vector2(110f, 110f), tints[rng.Next(tints.Length)]).RaycastTarget = false;
        }
        UiKit.Image(c, "Shine", UiAtlas.Circle, new Vector2(-150f, 300f), new Vector2(110f, 70f), Color.White.WithAlpha(0.6f)).RaycastTarget = false;
        // Comes after the balls so that it hides the part of the heap below its upper edge at y
        // -50. The slot, coin, handle and knob follow because they lie on top of it.
        UiKit.Image(c, "Body", UiAtlas.Panel, new Vector2(0f, -240f), new Vector2(640f, 380f), color, 1.4f).RaycastTarget = false;
        UiKit.Image(c, "Slot", UiAtlas.PanelDark, new Vector2(180f, -200f), new Vector2(120f, 150f), null, 0.8f).RaycastTarget = false;
        UiKit.Image(c, "Coin", coinIcon, new Vector2(180f, -200f), new Vector2(90f, 90f)).RaycastTarget = false;
        UiKit.Image(c, "Handle", UiAtlas.Circle, new Vector2(-140f, -200f), new Vector2(150f, 150f), Color.White).RaycastTarget = false;
        UiKit.Image(c, "Knob", UiAtlas.Pill, new Vector2(-140f, -200f), new Vector2(120f, 40f), Palette.Shade(color, 0.3f)).RaycastTarget = false;
        var t = UiKit.LocText(c, "Name", titleTerm, new Vector2(0f, -350f), new Vector2(640f, 80f), 58f, Color.White, bold: true);
        t.text!.OutlineWidth = 4f;
        var d = UiKit.LocText(c, "Desc", descTerm, new Vector2(0f, -460f), new Vector2(760f, 80f), 38f, Color.White, bold: true);
        d.text!.WordWrap = true;
    }

    /// <summary>
    /// The popup frame comes from UiKit, and the builder fills its panel from top to bottom:
    /// capsule picture, four rates, price note.
    /// </summary>
    public static GameObject BuildDropRatePopup()
    {
        var size = new Vector2(820f, 980f);
        // The panel name given here is used again for PopupAnimator at the end, and the two have
        // to agree for the animation to find the panel.
        var (root, panel) = UiKit.PopupFrame("PopupGachaDropRate", HubTemplates.PANEL, HubTemplates.POPUP_SORTING_ORDER, new Vector2(0f, 20f), size, T_ODDS_TITLE, 520f, 62f);
        var popup = root.AddComponent<GachaDropratePopup>();
        var capsule = UiKit.Image(panel, "Capsule", UiAtlas.Circle, new Vector2(0f, 260f), new Vector2(200f, 200f));
        capsule.RaycastTarget = false;
        popup.capsuleImage = capsule;
        popup.trashCapsuleSprite = UiKit.Sprite(UiAtlas.Coin);
        popup.premiumCapsuleSprite = UiKit.Sprite(UiAtlas.Gem);
        UIText Row(int i, ToyRank rank)
        {
            // Rows are 120 apart and 104 high, at y 90, -30, -150 and -270. The last one ends at
            // -322, just above the note, whose box starts at -325, so a fifth row would need the
            // note moved.
            var card = UiKit.Image(panel, "Row" + rank, UiAtlas.Card, new Vector2(0f, 90f - i * 120f), new Vector2(620f, 104f), Color.Hex("#EFE6FF"), 1.1f);
            card.RaycastTarget = false;
            var badge = UiKit.Image(card.Transform, "Rank", null, new Vector2(-230f, 0f), new Vector2(84f, 84f));
            badge.RaycastTarget = false;
            badge.PreserveAspect = true;
            // The rank badge is fixed for the row and loaded at once, while the rate is returned
            // as an empty text for the popup to fill.
            DisplayData.GetRankDisplayInfo(rank).iconSprite.LoadIntoImage(badge);
            return UiKit.Text(card.Transform, "Rate", "", new Vector2(120f, 0f), new Vector2(300f, 90f), 56f, Palette.Ink, bold: true);
        }
        popup.sRate = Row(0, ToyRank.S);
        popup.aRate = Row(1, ToyRank.A);
        popup.bRate = Row(2, ToyRank.B);
        popup.cRate = Row(3, ToyRank.C);
        var note = UiKit.LocText(panel, "PriceChange", T_PRICE_CHANGE, new Vector2(0f, -380f), new Vector2(700f, 110f), 34f, Palette.Ink);
        note.text!.WordWrap = true;
        popup.pricechangeInfo = note.GameObject;
        var close = UiKit.Button(panel, "CloseButton", UiAtlas.ButtonOrange, size * 0.5f - new Vector2(44f, 44f), new Vector2(128f, 128f), icon: UiAtlas.Close);
        close.OnClick.AddListener(popup.Hide);
        popup.animator = UiKit.PopupAnimator(root, HubTemplates.PANEL);
        return root;
    }

    /// <summary>
    /// Builds the capsule, the tap hint, the reveal card and the buttons as separate groups, each
    /// handed to GachaReward by its root object so it can be shown in its turn. All of them are
    /// left active under a root that is switched off.
    /// </summary>
    public static GameObject BuildGachaRewardPopup()
    {
        var root = new GameObject("PopupGachaReward", rectTransform: true);
        root.RectTransform!.FillParent();
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // Five above the order used for the drop rate popup, so a capsule being opened lies over
        // popups at the common order.
        canvas.SortingOrder = HubTemplates.POPUP_SORTING_ORDER + 5;
        var group = root.AddComponent<CanvasGroup>();
        // Recolours the shared backdrop from 0.55 to 0.8 opacity, so the screen behind is darker
        // than under the other windows.
        Backdrop(root.Transform).Color = Palette.Ink.WithAlpha(0.8f);
        var popup = root.AddComponent<GachaReward>();
        popup.group = group;
        popup.openTrashSound = "bombSpawn";
        popup.openPremiumSound = "specialReady";
        popup.revealTrashSound = "reward";
        popup.revealPremmiumSound = "level_complete";

        // The capsule: a ball in the machine's colour; open, two halves and a flash.
        var capsuleRoot = UiKit.Rect(root.Transform, "Capsule", new Vector2(0f, 100f), new Vector2(600f, 600f));
        popup.capsuleRoot = capsuleRoot.GameObject;
        var body = UiKit.Rect(capsuleRoot, "Body", Vector2.Zero, new Vector2(420f, 420f));
        // The clear image gives the button a surface to be hit. The pictures inside have their
        // raycasts off, so a tap anywhere on the capsule reaches the body. "Capsule" and "Body"
        // also spell the CAPSULE path.
        body.GameObject.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        var tap = body.GameObject.AddComponent<Button>();
        tap.OnClick.AddListener(popup.OnCapsuleTapped);
        popup.capsule = body;
        var pre = UiKit.Image(body, "Closed", UiAtlas.Circle, Vector2.Zero, new Vector2(400f, 400f));
        pre.RaycastTarget = false;
        popup.preRevealCapsuleImage = pre;
        // The band and the shine are children of the closed picture, so they disappear with it if
        // its object is switched off.
        UiKit.Image(pre.Transform, "Band", UiAtlas.Pill, Vector2.Zero, new Vector2(404f, 60f), Color.White).RaycastTarget = false;
        UiKit.Image(pre.Transform, "Shine", UiAtlas.Circle, new Vector2(-100f, 110f), new Vector2(90f, 60f), Color.White.WithAlpha(0.7f)).RaycastTarget = false;
        var post = UiKit.Image(body, "Open", UiAtlas.Glow, Vector2.Zero, new Vector2(600f, 600f));
        post.RaycastTarget = false;
        popup.postRevealCapsuleImage = post;
        // Both machines get the same sprites, a circle when closed and a glow when open, so the
        // tints set below are what tells a trash capsule from a premium one.
        popup.preRevealTrashCapsule = UiKit.Sprite(UiAtlas.Circle);
        popup.preRevealPremiumCapsule = UiKit.Sprite(UiAtlas.Circle);
        popup.postRevealTrashCapsule = UiKit.Sprite(UiAtlas.Glow);
        popup.postRevealPremiumCapsule = UiKit.Sprite(UiAtlas.Glow);
        popup.trashTint = TrashColor;
        popup.premiumTint = PremiumColor;
        var hint = UiKit.LocText(root.Transform, "TapHint", T_TAP, new Vector2(0f, -260f), new Vector2(800f, 100f), 64f, Color.White, bold: true);
        hint.text!.OutlineWidth = 4f;
        popup.tapHint = hint.GameObject;

        // The reveal card.
        var cardRoot = BuildRevealCard(root.Transform, new Vector2(0f, 120f));
        // The card's object and its component go into separate fields: one to show or hide the
        // card, the other to fill it.
        popup.cardRoot = cardRoot.GameObject;
        popup.reward = cardRoot;

        // The names "Buttons", "SelectButton" and "CloseButton" make up the REWARD_SELECT and
        // REWARD_CLOSE paths and have to change together with them.
        var buttons = UiKit.Rect(root.Transform, "Buttons", new Vector2(0f, -650f), new Vector2(1000f, 200f));
        popup.buttonsRoot = buttons.GameObject;
        var sel = UiKit.Button(buttons, "SelectButton", UiAtlas.ButtonGreen, new Vector2(-220f, 0f), new Vector2(400f, 160f), T_REWARD_SELECT, labelSize: 56f, borderScale: 1.2f);
        sel.OnClick.AddListener(popup.OnSelectButtonPressed);
        var close = UiKit.Button(buttons, "CloseButton", UiAtlas.ButtonOrange, new Vector2(220f, 0f), new Vector2(400f, 160f), T_REWARD_CLOSE, labelSize: 56f, borderScale: 1.2f);
        close.OnClick.AddListener(popup.OnCloseButtonPressed);
        root.SetActive(false);
        return root;
    }

    /// <summary>The character reveal card (<see cref="CharacterReward"/>) on its own rect: the capsule popup's and
    /// the boss reward popup's.</summary>
    public static CharacterReward BuildRevealCard(Transform parent, Vector2 at)
    {
        // The parts below are placed by hand within this size, from -440 to 440 across and -590 to
        // 590 up, so a different size means moving them too.
        var size = new Vector2(880f, 1180f);
        var cardRoot = UiKit.Rect(parent, "Card", at, size);
        var reward = cardRoot.GameObject.AddComponent<CharacterReward>();
        var bg = UiKit.Image(cardRoot, "Bg", UiAtlas.Panel, Vector2.Zero, size, null, 1.5f);
        reward.bg = bg;
        var starGo = UiKit.Rect(cardRoot, "Star", new Vector2(0f, 220f), new Vector2(700f, 700f)).GameObject;
        var star = starGo.AddComponent<StarBurst>();
        star.radius = 350f;
        star.RaycastTarget = false;
        reward.bgStar = star;
        // A full turn in 12 seconds, 30 degrees a second, repeated without end. The linear ease
        // keeps the speed even where one turn joins the next, and unscaled time keeps the star
        // moving while the game is paused.
        Tweens.Rotate(starGo.Transform, 360f, 12f).SetLoops(-1).SetUnscaledTime().SetEase(Easing.Ease.Linear.ToTweenEase());
        reward.toySprite = UiKit.Rect(cardRoot, "Figure", new Vector2(0f, 220f), new Vector2(380f, 380f)).GameObject.AddComponent<UIToyAnchor>();
        // The "new" and the duplicate headings share one place and are both active when built, so
        // only one of them may stay on once the card is filled.
        var newText = UiKit.LocText(cardRoot, "New", T_NEW, new Vector2(0f, 520f), new Vector2(800f, 100f), 68f, Palette.Pink, bold: true);
        newText.text!.OutlineWidth = 4f;
        reward.newText = newText.GameObject;
        var dupe = UiKit.LocText(cardRoot, "Dupe", T_DUPE, new Vector2(0f, 520f), new Vector2(800f, 100f), 68f, Palette.Blue, bold: true);
        dupe.text!.OutlineWidth = 4f;
        reward.dupeText = dupe.GameObject;
        reward.nameText = UiKit.Text(cardRoot, "Name", "", new Vector2(40f, -40f), new Vector2(620f, 90f), 62f, Palette.Ink, bold: true);
        var rank = UiKit.Image(cardRoot, "Rank", null, new Vector2(-340f, -40f), new Vector2(100f, 100f));
        rank.PreserveAspect = true;
        rank.RaycastTarget = false;
        reward.rankIcon = rank;
        var logo = UiKit.Image(cardRoot, "Logo", null, new Vector2(340f, 440f), new Vector2(150f, 136f));
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        reward.gameLogo = logo;
        var special = UiKit.Rect(cardRoot, "SpecialInfo", new Vector2(0f, -230f), new Vector2(780f, 260f));
        reward.specialInfoRoot = special.GameObject;
        var sIcon = UiKit.Image(special, "Icon", null, new Vector2(-320f, 60f), new Vector2(100f, 100f));
        sIcon.PreserveAspect = true;
        sIcon.RaycastTarget = false;
        reward.specialIcon = sIcon;
        var sText = UiKit.LocText(special, "Special", T_SPECIAL, new Vector2(60f, 60f), new Vector2(620f, 120f), 34f, Palette.Ink, alignment: TextAnchor.MiddleLeft);
        sText.text!.WordWrap = true;
        reward.specialText = sText;
        // Lies inside SpecialInfo, so hiding specialInfoRoot hides the passive line too, while
        // passiveRoot hides that line alone.
        var passive = UiKit.Rect(special, "Passive", new Vector2(0f, -70f), new Vector2(780f, 110f));
        reward.passiveRoot = passive.GameObject;
        var pIcon = UiKit.Image(passive, "Icon", null, new Vector2(-320f, 0f), new Vector2(90f, 90f));
        pIcon.PreserveAspect = true;
        pIcon.RaycastTarget = false;
        reward.passiveIcon = pIcon;
        var pText = UiKit.LocText(passive, "Desc", T_SPECIAL, new Vector2(60f, 0f), new Vector2(620f, 110f), 32f, Palette.Ink, alignment: TextAnchor.MiddleLeft);
        pText.text!.WordWrap = true;
        reward.passiveUpgradeDesc = pText;
        // The bar covers y -240 to -160 and SpecialInfo -360 to -100, so they share space on the
        // card. The reward holds each in a field of its own and can show one without the other.
        var bar = XPBar(cardRoot, new Vector2(0f, -200f), 700f);
        bar.lvlText!.LocTerm = T_LEVEL;
        reward.xPMeter = bar;

        return reward;
    }
}

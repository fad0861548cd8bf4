/*
 * Builds the mission screens' object trees in code: a builder creates a root, hangs UiKit widgets
 * under it and stores the references that its view component works with. Register ties template
 * paths to builders, and the missions screen's two anchors carry such paths, so registration has
 * to come before the first anchor resolves. The mission bubble and the missions button's looks
 * have no path; their callers invoke the methods directly and get the component back. Text, scores
 * and pictures set here are starting values, and the view components decide later which of the
 * hidden parts to show. Child names matter as much as references, because the path constants reach
 * buttons by name.
 */
using Rattlejar.App.UI;
using Rattlejar.Content.Animation;
using Rattlejar.Content.Art;
using Rattlejar.Economy;
using Rattlejar.LiveOps;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The views of the missions screen: the screen itself (its two pages made on first show), the weekend map with its
/// default board of five markers and the event's explanation, the daily page with its intro, progress and claim
/// views, the daily's explanation popup, the pre-game screen's mission bubble and the couch's missions button looks.
/// </summary>
public static class LiveOpsTemplates
{
    /// <summary>
    /// These are the keys that Register binds to builders. The map and daily paths are also handed
    /// to the missions screen's anchors, so use the constants in both places rather than retyping
    /// the strings.
    /// </summary>
    public const string MISSIONS_SCREEN_PATH = "Templates/LiveOps/MissionsScreen", EVENT_MAP_PATH = "Templates/LiveOps/EventMap",
        DAILY_RUN_PATH = "Templates/LiveOps/DailyRun", DAILY_INFO_POPUP_PATH = "Templates/LiveOps/PopupDailyInfo",
        TASK_CARD_PATH = "Templates/LiveOps/TaskMissionCard";

    /// <summary>Paths inside the views (for the window session and the tests).</summary>
    public const string MAP_PLAY_BUTTON = "Map/PlayButton", MAP_INFO_BUTTON = "Map/InfoButton", MAP_BACK_BUTTON = "BackButton",
        MAP_INFO_PANEL = "InfoPanel", MAP_INFO_CLOSE = "InfoPanel/Panel/CloseButton",
        DAILY_PLAY_BUTTON = "BottomButtons/PlayButton", DAILY_BACK_BUTTON = "BackButton", DAILY_INFO_BUTTON = "BottomButtons/InfoButton",
        DAILY_CLAIM_BUTTON = "Claim/ClaimButton", INFO_CLOSE_BUTTON = "Panel/CloseButton";

    /// <summary>Terms of these views (English in Localization/en/liveops.json).</summary>
    public const string T_MAP_TITLE = "EVENT/TITLE", T_STAGE = "EVENT/STAGE", T_PLAY = "EVENT/PLAY", T_NO_EVENT = "EVENT/NO_EVENT",
        T_INFO_TITLE = "EVENT/INFO_TITLE", T_INFO_BODY = "EVENT/INFO_BODY", T_TIME_LEFT = "DAILY/TIME_LEFT",
        T_DAILY_TITLE = "DAILY/TITLE", T_DAILY_PLAY = "DAILY/PLAY", T_DAILY_CLAIM = "DAILY/CLAIM", T_DAILY_STAR = "DAILY/STAR",
        T_DAILY_BEST = "DAILY/BEST", T_DAILY_FINAL = "DAILY/FINAL", T_DAILY_GOOD = "DAILY/RANK_GOOD", T_DAILY_GREAT = "DAILY/RANK_GREAT",
        T_DAILY_AWESOME = "DAILY/RANK_AWESOME", T_DAILY_INFO_TITLE = "DAILY/INFO_TITLE", T_DAILY_INFO_BODY = "DAILY/INFO_BODY",
        T_DAILY_PREVIEW = "DAILY/PREVIEW",
        T_GOAL = "MISSIONS/GOAL", T_DAILY_SPECIAL = "DAILY/SPECIAL", T_DAILY_HOW = "DAILY/HOW";

    /// <summary>
    /// Five above the hub's popups, so an explanation opened while a hub popup is up is sorted in
    /// front of it. The map's info panel and the daily info popup share the value.
    /// </summary>
    public const int INFO_POPUP_SORTING_ORDER = HubTemplates.POPUP_SORTING_ORDER + 5;

    /// <summary>
    /// The common tint of the goal card, the daily special card, the mission bubble and the task
    /// card; a change here recolours all four.
    /// </summary>
    private static readonly Color Lilac = Color.Hex("#EFE6FF");

    /// <summary>
    /// Hands over the builder methods themselves, not finished objects, so nothing is built at this
    /// point. A new view needs its path constant and its line here, or a request for that path
    /// finds no builder from this class.
    /// </summary>
    public static void Register()
    {
        Templates.Register(MISSIONS_SCREEN_PATH, BuildMissionsScreen);
        Templates.Register(EVENT_MAP_PATH, BuildEventMap);
        // The board's key belongs to EventMapBoard instead of this class. The map view leaves an
        // empty root for a board, and this entry supplies the default one.
        Templates.Register(EventMapBoard.DEFAULT_TEMPLATE, BuildEventMapBoard);
        Templates.Register(DAILY_RUN_PATH, BuildDailyRun);
        Templates.Register(DAILY_INFO_POPUP_PATH, BuildDailyInfoPopup);
        Templates.Register(TASK_CARD_PATH, BuildTaskCard);
    }

    // ---------------------------------------------------------------- the missions screen

    /// <summary>The missions screen: an empty full-screen rect holding the two pages' anchors.</summary>
    public static GameObject BuildMissionsScreen()
    {
        // The pages are not built here. The two anchors hold their template paths, which keeps
        // this root cheap until a page is wanted.
        var root = new GameObject("MissionsScreen", rectTransform: true);
        root.RectTransform!.FillParent();
        var screen = root.AddComponent<MissionsScreensContainer>();
        screen.mapScreenAnchor = Anchor(root.Transform, "MapScreenAnchor", EVENT_MAP_PATH);
        screen.dailyRunScreenAnchor = Anchor(root.Transform, "DailyRunScreenAnchor", DAILY_RUN_PATH);
        // An empty stretched rect that starts hidden. It gives the container a real object for its
        // countdown screen although there is nothing to see in it.
        var wait = UiKit.Stretch(root.Transform, "Countdown").GameObject;
        wait.SetActive(false);
        screen.countdownScreen = wait;
        return root;
    }

    /// <summary>
    /// Puts two components on one stretched object: the template anchor knows which path to build,
    /// and the in/out anchor drives the showing through it. The second needs the reference to the
    /// first, hence the order. The caller receives the in/out anchor, the type that the container's
    /// fields take.
    /// </summary>
    private static AnimateInOutAnchor Anchor(Transform parent, string name, string path)
    {
        var go = UiKit.Stretch(parent, name).GameObject;
        var t = go.AddComponent<App.Media.ResourcesTemplateAnchor>();
        t.template = new App.Media.ResourcesTemplate(path);
        var a = go.AddComponent<AnimateInOutAnchor>();
        a.templateAnchor = t;
        return a;
    }

    /// <summary>A full-screen view root that fades in and out (hidden until shown).</summary>
    private static (GameObject root, AnimateInOut inOut) ScreenRoot(string name)
    {
        var root = new GameObject(name, rectTransform: true);
        root.RectTransform!.FillParent();
        // Starting at zero alpha keeps the view from flashing at full opacity in the frame before
        // its fade-in begins.
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        var animator = root.AddComponent<Animator>();
        animator.Controller = ShowHideAnimations.Fade();
        // Unscaled time lets the fade run to its end even when the game's time scale is zero, as
        // during a pause.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var inOut = root.AddComponent<AnimateInOut>();
        inOut.animator = animator;
        return (root, inOut);
    }

    /// <summary>
    /// Builds the framed panel that the map and the daily page share and returns its rect as the
    /// parent for their content. Positions inside it count from the panel's centre, with y upwards.
    /// Content added afterwards is drawn over the frame, since later siblings come on top.
    /// </summary>
    private static RectTransform Panel(Transform parent, string name, Vector2 at, Vector2 size, string titleTerm, float ribbonWidth = 600f)
    {
        var panel = UiKit.Rect(parent, name, at, size);
        // Added first so that it lies behind the frame. It is 12 by 8 units larger and sits 30
        // lower, which lets a dark edge show below. Its raycasts are off, as on the other
        // decorations, so that it takes no presses.
        UiKit.Image(panel, "Shadow", UiAtlas.PanelDark, new Vector2(0f, -30f), size + new Vector2(12f, 8f), new Color(0.08f, 0.02f, 0.2f, 0.3f), 1.5f).RaycastTarget = false;
        UiKit.Image(panel, "Frame", UiAtlas.Panel, Vector2.Zero, size, null, 1.5f).RaycastTarget = false;
        // The ribbon straddles the panel's top edge: with a height of 1300 its centre is at 650 -
        // 8 = 642, and being 150 tall it reaches from 567 to 717. The title is 60 narrower than
        // the ribbon, which leaves 30 free at either end.
        var ribbon = UiKit.Image(panel, "Ribbon", UiAtlas.ButtonPink, new Vector2(0f, size.Y * 0.5f - 8f), new Vector2(ribbonWidth, 150f), null, 1.2f);
        ribbon.RaycastTarget = false;
        UiKit.LocText(ribbon.Transform, "Title", titleTerm, new Vector2(0f, 8f), new Vector2(ribbonWidth - 60f, 110f), 66f, Color.White, bold: true);
        return panel;
    }

    // ---------------------------------------------------------------- the weekend map

    /// <summary>The weekend map: the time left, the board, the stage and goal card, Play and the info button; the
    /// error view; the event's explanation panel; a back button.</summary>
    public static GameObject BuildEventMap()
    {
        var (root, inOut) = ScreenRoot("EventMap");
        var map = root.AddComponent<PopupEventMap>();

        // Everything that belongs to a running event goes under this one rect, so the view can
        // hide it in a single step and show the error card instead. The name "Map" is also the
        // first part of MAP_PLAY_BUTTON and MAP_INFO_BUTTON.
        var mapRoot = UiKit.Stretch(root.Transform, "Map");
        var panel = Panel(mapRoot, "Panel", new Vector2(0f, 60f), new Vector2(960f, 1300f), T_MAP_TITLE);
        var countdown = UiKit.LocText(panel, "Countdown", T_TIME_LEFT, new Vector2(0f, 540f), new Vector2(800f, 60f), 40f, Palette.Ink, bold: true);
        map.countdownText = countdown;
        // Stays empty here; the view places a board template in it. Its 860 by 760 size equals the
        // default board's ground, so another board should be drawn for the same area.
        var boardRoot = UiKit.Rect(panel, "Board", new Vector2(0f, 120f), new Vector2(860f, 760f));
        map.mapTemplateRoot = boardRoot;

        var goalCard = UiKit.Image(panel, "Goal", UiAtlas.Card, new Vector2(0f, -390f), new Vector2(820f, 190f), Lilac, 1.2f);
        goalCard.RaycastTarget = false;
        map.stageText = UiKit.LocText(goalCard.Transform, "Stage", T_STAGE, new Vector2(0f, 45f), new Vector2(760f, 60f), 44f, Palette.PanelEdge, bold: true);
        var goal = UiKit.LocText(goalCard.Transform, "GoalText", T_GOAL, new Vector2(0f, -30f), new Vector2(760f, 80f), 50f, Palette.Ink, bold: true);
        map.stageGoalText = goal;

        // A child of the map root and not of the panel, because the name path is "Map/PlayButton".
        // Moving or renaming it breaks that lookup without a compile error.
        var play = UiKit.Button(mapRoot, "PlayButton", UiAtlas.ButtonGreen, new Vector2(0f, -720f), new Vector2(560f, 200f), T_PLAY, labelSize: 92f, borderScale: 1.5f);
        play.OnClick.AddListener(map.OnPlayButtonPressed);
        // An endless pulse: 0.7 seconds up to 1.05 and 0.7 back, so one beat takes 1.4 seconds.
        // The z scale stays at 1. Code that sets this button's scale would compete with the tween.
        Tweens.Scale(play.Transform, new Vector3(1.05f, 1.05f, 1f), 0.7f).SetEase(Easing.Ease.EaseInOutSine).SetLoops(-1, TweenLoopType.Yoyo);
        map.playButton = play.GameObject;
        var info = UiKit.Button(mapRoot, "InfoButton", UiAtlas.ButtonBlue, new Vector2(400f, -720f), new Vector2(150f, 150f), icon: UiAtlas.Star);
        info.OnClick.AddListener(map.OnInfoButtonPressed);
        map.mapRoot = mapRoot.GameObject;

        // A sibling of the map root, not a child, so it can be shown while the map root is hidden.
        // It starts inactive, which makes the map the default state.
        var noEvent = UiKit.Image(root.Transform, "NoEvent", UiAtlas.Card, new Vector2(0f, 0f), new Vector2(820f, 300f), Palette.Cream, 1.2f);
        UiKit.LocText(noEvent.Transform, "Text", T_NO_EVENT, Vector2.Zero, new Vector2(760f, 240f), 52f, Palette.Ink, bold: true).text!.WordWrap = true;
        noEvent.GameObject.SetActive(false);
        map.noEventRoot = noEvent.GameObject;

        // Sits directly on the view's root, outside both the map and the error card, so the player
        // can leave whichever of the two is showing.
        var back = UiKit.Button(root.Transform, "BackButton", UiAtlas.ButtonOrange, new Vector2(-430f, 780f), new Vector2(140f, 140f), icon: UiAtlas.Back);
        back.OnClick.AddListener(map.GoBack);

        // Made last, after the page's other children. The returned animator is what the view uses
        // to open the panel, while closing is wired inside the panel itself.
        map.infoPopup = InfoPanel(root.Transform, T_INFO_TITLE, T_INFO_BODY);
        root.SetActive(false);
        return root;
    }

    /// <summary>An explanation panel inside a view: a popup of its own that its close button and the back key close.</summary>
    private static AnimateInOut InfoPanel(Transform parent, string title, string body)
    {
        // The corner and bottom buttons below derive their places from this size, so resizing the
        // panel moves them along. The body text has its own fixed size and must be adjusted by
        // hand.
        var size = new Vector2(860f, 900f);
        var (root, panel) = UiKit.PopupFrame("InfoPanel", HubTemplates.PANEL, INFO_POPUP_SORTING_ORDER, new Vector2(0f, 30f), size, title, 560f, 62f);
        // The frame is created as a root of its own, so it has to be moved under the view. Passing
        // false keeps its local values instead of its world position, and FillParent then fits it
        // to the new parent.
        root.Transform.SetParent(parent, false);
        root.RectTransform!.FillParent();
        var text = UiKit.LocText(panel, "Body", body, new Vector2(0f, 40f), new Vector2(740f, 640f), 46f, Palette.Ink);
        text.text!.WordWrap = true;
        text.text.LineSpacing = 1.2f;
        var popup = root.AddComponent<Popup>();
        // Placed 44 in from the top right corner: 860 by 900 gives (430, 450) - (44, 44) = (386,
        // 406). At 128 across, the button hangs 20 over both edges.
        var close = UiKit.Button(panel, "CloseButton", UiAtlas.ButtonOrange, size * 0.5f - new Vector2(44f, 44f), new Vector2(128f, 128f), icon: UiAtlas.Close);
        close.OnClick.AddListener(popup.Hide);
        // A second way to close, with the same handler as the cross. Its centre lies 110 above the
        // bottom edge, at -450 + 110 = -340.
        var ok = UiKit.Button(panel, "OkButton", UiAtlas.ButtonGreen, new Vector2(0f, -size.Y * 0.5f + 110f), new Vector2(360f, 140f), icon: UiAtlas.Check);
        ok.OnClick.AddListener(popup.Hide);
        // The popup and the caller must hold the same animator: the view shows the panel through
        // the returned reference, and Hide on the buttons goes through the popup that owns it.
        popup.animator = UiKit.PopupAnimator(root, HubTemplates.PANEL);
        return popup.animator;
    }

    /// <summary>The default board: a winding path of five markers (the last, the boss, larger) and the player's face.</summary>
    public static GameObject BuildEventMapBoard()
    {
        var root = new GameObject("EventMapBoard", rectTransform: true);
        root.RectTransform!.FillParent();
        var board = root.AddComponent<EventMapBoard>();
        var ground = UiKit.Image(root.Transform, "Ground", UiAtlas.Card, Vector2.Zero, new Vector2(860f, 760f), Color.Hex("#DCCBFF"), 1.4f);
        ground.RaycastTarget = false;
        // Marker centres in level order, from bottom left to the top. The array's length sets the
        // number of markers and its last entry becomes the boss. The mission bubble sizes its
        // ticks by EventControl.NUM_LEVELS_PER_EVENT instead, so a change in the number of levels
        // has to be made in both places.
        var spots = new[] { new Vector2(-280f, -270f), new Vector2(120f, -210f), new Vector2(-170f, -10f), new Vector2(230f, 110f), new Vector2(-40f, 260f) };
        // The path: dots between the markers.
        for (var i = 0; i + 1 < spots.Length; i++)
            for (var k = 1; k < 5; k++)
            {
                // Four dots divide a gap into fifths, leaving out the ends where the markers
                // stand. Between the first two markers, k = 1 gives (-280 + 0.2 * 400, -270 + 0.2
                // * 60) = (-200, -258). Five markers have four gaps, so 16 dots. They are made
                // before the markers and therefore lie underneath them.
                var p = Vector2.Lerp(spots[i], spots[i + 1], k / 5f);
                UiKit.Image(root.Transform, "Path" + i + "_" + k, UiAtlas.Circle, p, new Vector2(26f, 26f), Color.White.WithAlpha(0.85f)).RaycastTarget = false;
            }
        // Both sprites are fetched once before the loop and shared by the markers.
        var unreached = UiKit.Sprite(UiAtlas.ButtonGrey);
        var reached = UiKit.Sprite(UiAtlas.ButtonPink);
        var markers = new EventLevelIndicator[spots.Length];
        for (var i = 0; i < spots.Length; i++)
        {
            // The last index is the boss, whatever the count. It gets a 190 marker with a star,
            // while the others get 150 and their number, which is the index plus one: 1 to 4 here.
            var boss = i == spots.Length - 1;
            var side = boss ? 190f : 150f;
            var marker = UiKit.Image(root.Transform, "Level" + i, UiAtlas.ButtonGrey, spots[i], new Vector2(side, side), null, 1.1f);
            marker.RaycastTarget = false;
            if (boss) UiKit.Image(marker.Transform, "Boss", UiAtlas.Star, new Vector2(0f, 8f), new Vector2(90f, 90f), Palette.Gold).RaycastTarget = false;
            else UiKit.Text(marker.Transform, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0f, 8f), new Vector2(side, side), 70f, Color.White, bold: true);
            // The tick's offset grows with the marker, so it stays near the upper right corner:
            // 52.5 for a side of 150 and 66.5 for the boss. It starts hidden until the level
            // counts as completed.
            var done = UiKit.Image(marker.Transform, "Done", UiAtlas.Check, new Vector2(side * 0.35f, side * 0.35f), new Vector2(80f, 80f), Palette.Green);
            done.RaycastTarget = false;
            done.GameObject.SetActive(false);
            var ind = marker.GameObject.AddComponent<EventLevelIndicator>();
            ind.baseImage = marker;
            ind.unreachedSprite = unreached;
            ind.reachedSprite = reached;
            ind.isCompletedGO = done.GameObject;
            markers[i] = ind;
        }
        // The array keeps the order of the spots, so an index into it is a zero-based level.
        // Sorting or skipping entries would light the wrong markers.
        board.levelIndicators = markers;
        // The walking face shares the markers' parent and stands on the marker of the current level.
        board.playerIcon = UiKit.Rect(root.Transform, "Player", spots[0], new Vector2(130f, 130f)).GameObject.AddComponent<UIToyAnchor>();
        return root;
    }

    // ---------------------------------------------------------------- the daily run

    /// <summary>The daily page: the three views in one panel, Play and the info button below, a back button.</summary>
    public static GameObject BuildDailyRun()
    {
        var (root, inOut) = ScreenRoot("DailyRun");
        var page = root.AddComponent<DailyRunScreen>();
        // The daily page holds its own fade animator, so the page itself can start its showing and
        // hiding.
        page.anim = inOut;
        var panel = Panel(root.Transform, "Panel", new Vector2(0f, 60f), new Vector2(960f, 1300f), T_DAILY_TITLE);

        // Intro
        var intro = UiKit.Rect(panel, "Intro", Vector2.Zero, new Vector2(960f, 1300f));
        var introView = intro.GameObject.AddComponent<DailyIntroScreen>();
        introView.countdownTimer = UiKit.LocText(intro, "Countdown", T_TIME_LEFT, new Vector2(0f, 540f), new Vector2(800f, 60f), 40f, Palette.Ink, bold: true);
        UiKit.LocText(intro, "StarLabel", T_DAILY_STAR, new Vector2(0f, 470f), new Vector2(800f, 60f), 42f, Palette.PanelEdge, bold: true);
        // The face comes back as an empty anchor; the view puts the character in it later. The
        // name, rank and logo below are likewise blanks to be filled.
        introView.toy = Face(intro, new Vector2(0f, 250f), 340f);
        introView.toyName = UiKit.Text(intro, "Name", "", new Vector2(0f, 40f), new Vector2(800f, 90f), 64f, Palette.Ink, bold: true);
        introView.rankImage = UiKit.Image(intro, "Rank", UiAtlas.Circle, new Vector2(-330f, 40f), new Vector2(100f, 100f));
        introView.rankImage.RaycastTarget = false;
        // Created without a sprite, since the logo depends on the day's content. Preserving the
        // aspect keeps logos of differing shapes undistorted within the 180 by 100 box.
        introView.gameLogoImage = UiKit.Image(intro, "Logo", null, new Vector2(330f, 40f), new Vector2(180f, 100f), Color.White);
        introView.gameLogoImage.RaycastTarget = false;
        introView.gameLogoImage.PreserveAspect = true;
        introView.toyXPMeter = EndRoundTemplates.XPMeter(intro, "XP", new Vector2(0f, -70f), 520f);
        var special = UiKit.Image(intro, "Special", UiAtlas.Card, new Vector2(0f, -290f), new Vector2(820f, 220f), Lilac, 1.2f);
        special.RaycastTarget = false;
        introView.specialIconImage = UiKit.Image(special.Transform, "Icon", UiAtlas.Star, new Vector2(-320f, 0f), new Vector2(130f, 130f), Palette.Gold);
        introView.specialIconImage.RaycastTarget = false;
        var desc = UiKit.LocText(special.Transform, "Desc", T_DAILY_SPECIAL, new Vector2(70f, 0f), new Vector2(600f, 190f), 38f, Palette.Ink, alignment: TextAnchor.MiddleLeft);
        desc.text!.WordWrap = true;
        introView.specialDescText = desc;
        introView.specialRoot = special.GameObject;
        var how = UiKit.LocText(intro, "How", T_DAILY_HOW, new Vector2(0f, -470f), new Vector2(780f, 110f), 40f, Palette.PanelEdge, bold: true);
        how.text!.WordWrap = true;
        // The three views occupy the same rect in the panel, so they would overlap if shown
        // together. They all start inactive, and the page picks one.
        intro.GameObject.SetActive(false);

        // Progress
        var progress = UiKit.Rect(panel, "Progress", Vector2.Zero, new Vector2(960f, 1300f));
        var progressView = progress.GameObject.AddComponent<DailyProgressScreen>();
        progressView.countdownTimer = UiKit.LocText(progress, "Countdown", T_TIME_LEFT, new Vector2(0f, 540f), new Vector2(800f, 60f), 40f, Palette.Ink, bold: true);
        progressView.toy = Face(progress, new Vector2(0f, 300f), 300f);
        progressView.toyXPMeter = EndRoundTemplates.XPMeter(progress, "XP", new Vector2(0f, 90f), 520f);
        UiKit.LocText(progress, "BestLabel", T_DAILY_BEST, new Vector2(0f, -40f), new Vector2(800f, 60f), 44f, Palette.PanelEdge, bold: true);
        progressView.scoreText = UiKit.Text(progress, "Score", "0", new Vector2(0f, -150f), new Vector2(800f, 140f), 120f, Palette.Ink, bold: true);
        // The good-rank text is just the starting label. The view holds the three rank terms set
        // below and can exchange it, which keeps the wording in the localization data.
        progressView.rankText = UiKit.LocText(progress, "Rank", T_DAILY_GOOD, new Vector2(0f, -320f), new Vector2(800f, 120f), 84f, Palette.Pink, bold: true);
        progressView.goodRankTerm = new LocTerm(T_DAILY_GOOD);
        progressView.greatRankTerm = new LocTerm(T_DAILY_GREAT);
        progressView.awesomeRankTerm = new LocTerm(T_DAILY_AWESOME);
        progress.GameObject.SetActive(false);

        // Claim
        var claim = UiKit.Rect(panel, "Claim", Vector2.Zero, new Vector2(960f, 1300f));
        var claimView = claim.GameObject.AddComponent<DailyClaimScreen>();
        claimView.toy = Face(claim, new Vector2(0f, 300f), 300f);
        claimView.toyXPMeter = EndRoundTemplates.XPMeter(claim, "XP", new Vector2(0f, 90f), 520f);
        UiKit.LocText(claim, "FinalLabel", T_DAILY_FINAL, new Vector2(0f, -40f), new Vector2(800f, 60f), 44f, Palette.PanelEdge, bold: true);
        claimView.finalRank = RankPlate(claim, new Vector2(0f, -190f));
        // Lands exactly where Play is. This parent is centred in a panel raised by 60, so -780
        // here equals -720 on the root, the height of the Play button. The two have the same size
        // too, so the bottom buttons must be hidden while the claim view is up.
        var claimButton = UiKit.Button(claim, "ClaimButton", UiAtlas.ButtonGreen, new Vector2(0f, -720f + -60f), new Vector2(560f, 200f), T_DAILY_CLAIM, labelSize: 88f, borderScale: 1.5f);
        // The press goes to the page and not to the claim view, because the page holds all three
        // views and the bottom buttons.
        claimButton.OnClick.AddListener(page.OnClaimButtonPressed);
        claim.GameObject.SetActive(false);

        page.introScreen = introView;
        page.progressScreen = progressView;
        page.claimScreen = claimView;

        // A full-size rect that groups Play, info and preview with its text, so that the page can
        // switch the whole row off through one object. The back button stays outside and remains
        // usable.
        var bottom = UiKit.Stretch(root.Transform, "BottomButtons");
        var play = UiKit.Button(bottom, "PlayButton", UiAtlas.ButtonGreen, new Vector2(0f, -720f), new Vector2(560f, 200f), T_DAILY_PLAY, labelSize: 92f, borderScale: 1.5f);
        play.OnClick.AddListener(page.OnPlayButtonPressed);
        Tweens.Scale(play.Transform, new Vector3(1.05f, 1.05f, 1f), 0.7f).SetEase(Easing.Ease.EaseInOutSine).SetLoops(-1, TweenLoopType.Yoyo);
        var info = UiKit.Button(bottom, "InfoButton", UiAtlas.ButtonBlue, new Vector2(400f, -720f), new Vector2(150f, 150f), icon: UiAtlas.Star);
        info.OnClick.AddListener(page.OnInfoButtonPressed);
        var preview = UiKit.Button(bottom, "PreviewButton", UiAtlas.ButtonOrange, new Vector2(-400f, -720f), new Vector2(150f, 150f), icon: UiAtlas.Clock);
        preview.OnClick.AddListener(page.TogglePreviewText);
        // Belongs to the button group, so it disappears along with the row. It starts hidden and
        // the preview button toggles it.
        var previewText = UiKit.Image(bottom, "PreviewText", UiAtlas.Card, new Vector2(-200f, -560f), new Vector2(560f, 130f), Palette.Cream, 1.2f);
        previewText.RaycastTarget = false;
        UiKit.LocText(previewText.Transform, "Text", T_DAILY_PREVIEW, Vector2.Zero, new Vector2(520f, 110f), 36f, Palette.Ink).text!.WordWrap = true;
        previewText.GameObject.SetActive(false);
        page.previewText = previewText.GameObject;
        page.bottomButtons = bottom.GameObject;

        var back = UiKit.Button(root.Transform, "BackButton", UiAtlas.ButtonOrange, new Vector2(-430f, 780f), new Vector2(140f, 140f), icon: UiAtlas.Back);
        back.OnClick.AddListener(page.OnBackButtonPressed);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes a toy anchor with a soft glow behind it. The halo is added first to be drawn below,
    /// and is 1.35 times the face: 459 across for a size of 340. It is a sibling and not a child,
    /// so hiding the anchor's object leaves the halo visible.
    /// </summary>
    private static UIToyAnchor Face(Transform parent, Vector2 at, float size)
    {
        var halo = UiKit.Image(parent, "Halo", UiAtlas.Glow, at, new Vector2(size * 1.35f, size * 1.35f), Palette.Gold.WithAlpha(0.55f));
        halo.RaycastTarget = false;
        return UiKit.Rect(parent, "Toy", at, new Vector2(size, size)).GameObject.AddComponent<UIToyAnchor>();
    }

    /// <summary>A rank plate: one picture tinted bronze, silver or plain, the score on it, a range text and a passed mark.</summary>
    private static DailyRankPlate RankPlate(Transform parent, Vector2 at)
    {
        var img = UiKit.Image(parent, "RankPlate", UiAtlas.Pill, at, new Vector2(700f, 200f), Color.White);
        img.RaycastTarget = false;
        var plate = img.GameObject.AddComponent<DailyRankPlate>();
        plate.plateImage = img;
        // The score and the range text occupy the same place on the plate, so one has to be hidden
        // when the other shows. The plate starts with the score visible and the range off.
        var scoreRoot = UiKit.Rect(img.Transform, "PlayerScore", Vector2.Zero, new Vector2(700f, 200f));
        plate.playerScoreRoot = scoreRoot.GameObject;
        plate.playerScoreText = UiKit.Text(scoreRoot, "Score", "0", new Vector2(0f, 4f), new Vector2(640f, 160f), 104f, Color.White, bold: true);
        plate.rankScoreRangeText = UiKit.Text(img.Transform, "Range", "", Vector2.Zero, new Vector2(640f, 120f), 56f, Color.White, bold: true);
        plate.rankScoreRangeText.GameObject.SetActive(false);
        var passed = UiKit.Image(img.Transform, "Passed", UiAtlas.Check, new Vector2(300f, 60f), new Vector2(90f, 90f), Palette.Green);
        passed.RaycastTarget = false;
        passed.GameObject.SetActive(false);
        plate.passedIndicatorObject = passed.GameObject;
        var pill = UiKit.Sprite(UiAtlas.Pill);
        // One entry per rank the plate can draw. They share a single sprite, so the colour alone
        // tells them apart; a further rank needs an entry here with its own colour.
        plate.rankSprites = new[]
        {
            new DailyRankPlate.RankImage { rank = DailyControl.DailyRank.None, plateSprite = pill, plateColor = Palette.PanelEdge },
            new DailyRankPlate.RankImage { rank = DailyControl.DailyRank.Bronze, plateSprite = pill, plateColor = Color.Hex("#C9824A") },
            new DailyRankPlate.RankImage { rank = DailyControl.DailyRank.Silver, plateSprite = pill, plateColor = Color.Hex("#9FB3C8") },
        };
        return plate;
    }

    /// <summary>The daily's explanation popup (the hub's daily-info anchor).</summary>
    public static GameObject BuildDailyInfoPopup()
    {
        // Same layout and sizes as the map's info panel, but this popup stays a root of its own.
        // The close button is therefore found at "Panel/CloseButton" from the root, without the
        // "InfoPanel" step.
        var size = new Vector2(860f, 900f);
        var (root, panel) = UiKit.PopupFrame("PopupDailyInfo", HubTemplates.PANEL, INFO_POPUP_SORTING_ORDER, new Vector2(0f, 30f), size, T_DAILY_INFO_TITLE, 560f, 62f);
        var text = UiKit.LocText(panel, "Body", T_DAILY_INFO_BODY, new Vector2(0f, 40f), new Vector2(740f, 640f), 46f, Palette.Ink);
        text.text!.WordWrap = true;
        text.text.LineSpacing = 1.2f;
        var popup = root.AddComponent<Popup>();
        var close = UiKit.Button(panel, "CloseButton", UiAtlas.ButtonOrange, size * 0.5f - new Vector2(44f, 44f), new Vector2(128f, 128f), icon: UiAtlas.Close);
        close.OnClick.AddListener(popup.Hide);
        var ok = UiKit.Button(panel, "OkButton", UiAtlas.ButtonGreen, new Vector2(0f, -size.Y * 0.5f + 110f), new Vector2(360f, 140f), icon: UiAtlas.Check);
        ok.OnClick.AddListener(popup.Hide);
        // The animator is bound to the panel by the name that was given to the frame above, so the
        // same HubTemplates.PANEL constant must be used in both calls.
        popup.animator = UiKit.PopupAnimator(root, HubTemplates.PANEL);
        return root;
    }

    // ---------------------------------------------------------------- mission views

    /// <summary>The pre-game screen's mission bubble: the mission part (icon, goal, bar, numbers) and the event part
    /// (five ticks, the boss's face, the level's goal). The whole bubble is the button.</summary>
    public static MissionProgressBubble BuildMissionBubble(Transform parent, Vector2 at)
    {
        // This image keeps its raycast target on, unlike the pictures inside it, because it is the
        // surface that the Button receives presses on.
        var img = UiKit.Image(parent, "MissionBubble", UiAtlas.Card, at, new Vector2(800f, 150f), Lilac, 1.2f);
        img.GameObject.AddComponent<Button>().PressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        img.GameObject.AddComponent<App.Media.ButtonClicker>();
        var bubble = img.GameObject.AddComponent<MissionProgressBubble>();

        // The mission part and the event part cover the same rect, so they are alternatives. Both
        // start inactive, as does the bubble itself, and showing one takes two steps: the bubble
        // and the part.
        var mission = UiKit.Rect(img.Transform, "Mission", Vector2.Zero, new Vector2(800f, 150f));
        var icon = UiKit.Image(mission, "Icon", UiAtlas.Check, new Vector2(-330f, 0f), new Vector2(100f, 100f), Palette.Green);
        icon.RaycastTarget = false;
        bubble.iconWiggler = icon.GameObject.AddComponent<IconWiggler>();
        bubble.missionGoalText = UiKit.LocText(mission, "Goal", T_GOAL, new Vector2(40f, 34f), new Vector2(620f, 60f), 40f, Palette.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        var track = UiKit.Image(mission, "Track", UiAtlas.BarBack, new Vector2(-10f, -32f), new Vector2(520f, 40f));
        track.RaycastTarget = false;
        // The fill is 510 by 30 in a 520 by 40 track, which leaves an even margin of 5. Progress
        // is shown by the filled share of the image and not by its width, so the size must stay
        // untouched.
        var fill = UiKit.Image(track.Transform, "Fill", UiAtlas.BarFill, Vector2.Zero, new Vector2(510f, 30f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        bubble.progressFill = fill;
        bubble.progressText = UiKit.Text(mission, "Progress", "", new Vector2(320f, -32f), new Vector2(160f, 50f), 36f, Palette.Ink, bold: true);
        mission.GameObject.SetActive(false);
        bubble.missionRoot = mission.GameObject;

        var ev = UiKit.Rect(img.Transform, "Event", Vector2.Zero, new Vector2(800f, 150f));
        bubble.mapEventBoss = UiKit.Rect(ev, "Boss", new Vector2(-330f, 0f), new Vector2(120f, 120f)).GameObject.AddComponent<UIToyAnchor>();
        bubble.mapEventGoalText = UiKit.LocText(ev, "Goal", T_GOAL, new Vector2(40f, 34f), new Vector2(620f, 60f), 40f, Palette.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        var ticks = new GameObject[EventControl.NUM_LEVELS_PER_EVENT];
        for (var i = 0; i < ticks.Length; i++)
        {
            // Slots run to the right from -150 in steps of 80: with five levels they stand at
            // -150, -70, 10, 90 and 170. The start is fixed, so the row is not recentred for other
            // counts, and an eighth slot would be centred at 410, past the bubble's half width of
            // 400.
            var x = -150f + i * 80f;
            UiKit.Image(ev, "Slot" + i, UiAtlas.Circle, new Vector2(x, -32f), new Vector2(54f, 54f), Palette.Grey).RaycastTarget = false;
            // The grey slot below stays visible to show how many levels there are. The tick over
            // it starts hidden, and its index in the array is the level's index.
            var tick = UiKit.Image(ev, "Tick" + i, UiAtlas.Check, new Vector2(x, -30f), new Vector2(56f, 56f), Palette.Green);
            tick.RaycastTarget = false;
            tick.GameObject.SetActive(false);
            ticks[i] = tick.GameObject;
        }
        bubble.mapProgressTicks = ticks;
        ev.GameObject.SetActive(false);
        bubble.eventMapProgressRoot = ev.GameObject;
        img.GameObject.SetActive(false);
        return bubble;
    }

    /// <summary>A task card: the goal, a bar in the slot's colour with the plain numbers, the reward's icon and amount.</summary>
    public static GameObject BuildTaskCard()
    {
        var root = new GameObject("TaskMissionCard", rectTransform: true);
        root.RectTransform!.SizeDelta = new Vector2(800f, 170f);
        var img = root.AddComponent<Image>();
        // The background image is on the root itself, so it is dressed in place instead of being
        // made as a child by UiKit.Image.
        UiKit.Dress(img, UiAtlas.Card, Lilac, 1.2f);
        img.RaycastTarget = false;
        var card = root.AddComponent<TaskMissionDisplay>();
        card.missionName = UiKit.LocText(root.Transform, "Goal", T_GOAL, new Vector2(-60f, 40f), new Vector2(620f, 60f), 40f, Palette.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        var track = UiKit.Image(root.Transform, "Track", UiAtlas.BarBack, new Vector2(-60f, -30f), new Vector2(600f, 44f));
        track.RaycastTarget = false;
        // Uses the White sprite and not the bubble's BarFill, so that the slot's colour can be
        // laid on it as a tint. The margin in the track is again 5 on every side.
        var fill = UiKit.Image(track.Transform, "Fill", UiAtlas.White, Vector2.Zero, new Vector2(590f, 34f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        card.progressFill = fill;
        // A child of the track added after the fill, so the numbers are drawn on top of the bar at
        // any progress.
        card.progressText = UiKit.Text(track.Transform, "Progress", "", Vector2.Zero, new Vector2(580f, 40f), 30f, Palette.Ink, bold: true);
        card.rewardIcon = UiKit.Image(root.Transform, "RewardIcon", UiAtlas.Coin, new Vector2(320f, 20f), new Vector2(90f, 90f));
        card.rewardIcon.RaycastTarget = false;
        card.rewardIcon.PreserveAspect = true;
        card.rewardText = UiKit.Text(root.Transform, "Reward", "", new Vector2(320f, -50f), new Vector2(140f, 50f), 36f, Palette.Ink, bold: true);
        return root;
    }

    // ---------------------------------------------------------------- the couch's missions button

    /// <summary>Gives the couch's missions button its looks: the map look (the event's picture), the daily look (the
    /// star character) and a wait look that no rule shows.</summary>
    public static MissionsButton DressMissionsButton(Button button)
    {
        // Works on a button that already exists and hides its plain icon, if it has one; without
        // an "Icon" child the call is skipped. Call this once per button, since another call would
        // add a second component and a second set of looks.
        var t = button.Transform;
        t.Find("Icon")?.GameObject.SetActive(false);
        var looks = button.GameObject.AddComponent<MissionsButton>();
        var map = UiKit.Rect(t, "MapLook", new Vector2(0f, 8f), new Vector2(130f, 130f));
        var mapIcon = UiKit.Image(map, "Picture", UiAtlas.Star, Vector2.Zero, new Vector2(110f, 110f), Palette.Gold);
        mapIcon.RaycastTarget = false;
        mapIcon.PreserveAspect = true;
        looks.mapEventButtonImage = mapIcon;
        looks.mapMissionsButton = map.GameObject;
        var daily = UiKit.Rect(t, "DailyLook", new Vector2(0f, 8f), new Vector2(130f, 130f));
        // The daily look has two ways to show itself, a flat picture and the character anchor. The
        // picture has no sprite yet, so it starts hidden to avoid a blank square over the star.
        var dailyIcon = UiKit.Image(daily, "Icon", null, Vector2.Zero, new Vector2(110f, 110f));
        dailyIcon.RaycastTarget = false;
        dailyIcon.PreserveAspect = true;
        dailyIcon.GameObject.SetActive(false);
        looks.dailyButtonImage = dailyIcon;
        looks.dailyButtonToy = UiKit.Rect(daily, "Star", Vector2.Zero, new Vector2(120f, 120f)).GameObject.AddComponent<UIToyAnchor>();
        looks.dailyButton = daily.GameObject;
        var wait = UiKit.Rect(t, "WaitLook", new Vector2(0f, 8f), new Vector2(130f, 130f));
        looks.waitCountdown = UiKit.Text(wait, "Countdown", "", Vector2.Zero, new Vector2(160f, 120f), 24f, Color.White, bold: true);
        looks.waitCountdown.WordWrap = true;
        wait.GameObject.SetActive(false);
        looks.waitButton = wait.GameObject;
        // All three looks start hidden, so the button shows none of them until the returned
        // component turns one on.
        map.GameObject.SetActive(false);
        daily.GameObject.SetActive(false);
        return looks;
    }
}

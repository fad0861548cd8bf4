/*
 * Assembles the hub's views in code and hands each builder to the template registry under the path
 * its view is looked up by. Register only passes the builders on. When run, a UI builder makes a
 * root object, adds the component that controls it, builds the children and stores those the
 * component needs in its fields. Buttons are bound to methods of that same component, so it has to
 * exist before they do. The class keeps no state between calls, and every build returns a new
 * tree. The couch also depends on another registered template, the animated toy.
 */
using Rattlejar.App.Hub;
using Rattlejar.App.UI;
using Rattlejar.Content.Animation;
using Rattlejar.Content.Art;
using Rattlejar.Content.Scenes;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The hub's own view templates: the default couch (a pedestal with the character's animated figure), the pre-game
/// screen, the stats popup and the question whether to leave the game.
/// </summary>
public static class HubTemplates
{
    /// <summary>
    /// PopupFrame and PopupAnimator are both given this name and have to agree on it; it is also
    /// the first step of the button paths below.
    /// </summary>
    public const string PANEL = "Panel";
    /// <summary>
    /// These paths are relative to the view's root and must match the object names given to
    /// UiKit.Button, which are mostly written there as literals; renaming one side alone makes a
    /// lookup by path miss. The back button hangs directly under the root, so its path has no panel
    /// prefix and doubles as its name.
    /// </summary>
    public const string PLAY_BUTTON = "Panel/PlayButton", BACK_BUTTON = "BackButton", AD_BUTTON = "Panel/AdButton", CHARACTER_BUTTON = "Panel/CharacterButton";
    /// <summary>
    /// Both popups name their close button the same under the panel, so one path serves the two of
    /// them.
    /// </summary>
    public const string LEAVE_BUTTON = "Panel/LeaveButton", STAY_BUTTON = "Panel/StayButton", CLOSE_BUTTON = "Panel/CloseButton";

    /// <summary>Draw slot of the hub's popups, above the screens.</summary>
    public const int POPUP_SORTING_ORDER = 100;

    /// <summary>
    /// The builders are passed as method groups and not called here, so this must run before a path
    /// is looked up, but the templates they use themselves are needed only when a builder runs.
    /// </summary>
    public static void Register()
    {
        Templates.Register(HubCouchScreen.DEFAULT_COUCH_TEMPLATE, BuildCouch);
        Templates.Register(HubScene.BONUS_SCREEN_PATH, BuildBonusScreen);
        Templates.Register(HubScene.STATS_POPUP_PATH, BuildStatsPopup);
        Templates.Register(HubScene.QUIT_POPUP_PATH, BuildQuitPopup);
    }

    /// <summary>A text display for plain texts only (numbers, names): no term, no localiser.</summary>
    internal static LocTextDisplayRichText PlainDisplay(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // The text starts empty and the display is added to the text's own object, then pointed at
        // it, so whoever receives the display can write a value without searching for the text.
        var text = UiKit.Text(parent, name, "", position, size, fontSize, color, bold, alignment);
        var display = text.GameObject.AddComponent<LocTextDisplayRichText>();
        display.text = text;
        return display;
    }

    /// <summary>The default couch: the pedestal and, standing on it, the animated figure (told its character by the
    /// couch screen).</summary>
    public static GameObject BuildCouch()
    {
        var pedestal = new GameObject("DefaultCouch");
        var pr = pedestal.AddComponent<SpriteRenderer>();
        pr.Sprite = BoardArt.Sprite(BoardArt.Pedestal);
        pr.SortingLayerName = "Foreground";
        // The toy template has to be registered by the time the couch is built: the null-forgiving
        // mark silences the compiler only, and a missing template would fail on this call.
        var figure = Templates.Find(RoundTemplates.AnimatedToyPath)!.Instantiate(pedestal.Transform);
        figure.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        return pedestal;
    }

    /// <summary>The pre-game screen: a panel with the playing character, the round's toys and the weekly best, the
    /// Play button under it, the bonus-ad and character buttons (hidden until their features are in the game) and
    /// a back button at the top left.</summary>
    public static GameObject BuildBonusScreen()
    {
        var root = new GameObject("BonusScreen", rectTransform: true);
        root.RectTransform!.FillParent();
        // The screen starts fully transparent, matching the fade controller attached at the end;
        // without that, it could show at full strength for a moment before the fade begins.
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        var screen = root.AddComponent<HubBonusScreen>();

        var size = new Vector2(900f, 1160f);
        var panel = UiKit.Rect(root.Transform, PANEL, new Vector2(0f, 60f), size);
        // The shadow and frame are decoration and take no raycasts, so they cannot catch a tap
        // meant for a button. The shadow comes first because later siblings are drawn over earlier
        // ones.
        UiKit.Image(panel, "Shadow", UiAtlas.PanelDark, new Vector2(0f, -30f), size + new Vector2(12f, 8f), new Color(0.08f, 0.02f, 0.2f, 0.3f), 1.5f).RaycastTarget = false;
        UiKit.Image(panel, "Frame", UiAtlas.Panel, Vector2.Zero, size, null, 1.5f).RaycastTarget = false;
        // Half the panel's height is 580, so the ribbon's centre sits at 572 and it straddles the
        // top edge.
        var ribbon = UiKit.Image(panel, "Ribbon", UiAtlas.ButtonPink, new Vector2(0f, size.Y * 0.5f - 8f), new Vector2(560f, 150f), null, 1.2f);
        ribbon.RaycastTarget = false;
        UiKit.LocText(ribbon.Transform, "Title", HubTerms.PREGAME_TITLE, new Vector2(0f, 8f), new Vector2(500f, 110f), 70f, Color.White, bold: true);

        var face = UiKit.Rect(panel, "PlayerToy", new Vector2(0f, 330f), new Vector2(300f, 300f));
        UiKit.Image(face, "Halo", UiAtlas.Glow, Vector2.Zero, new Vector2(420f, 420f), Palette.Gold.WithAlpha(0.55f)).RaycastTarget = false;
        // The anchor only marks where the character goes and is handed to the screen component,
        // which holds the reference from then on.
        var faceAnchor = UiKit.Rect(face, "Face", Vector2.Zero, new Vector2(270f, 270f)).GameObject.AddComponent<UIToyAnchor>();
        screen.playerToy = faceAnchor;

        UiKit.LocText(panel, "ToysLabel", HubTerms.PREGAME_TOYS, new Vector2(0f, 140f), new Vector2(760f, 60f), 42f, Palette.Ink, bold: true);
        var row = UiKit.Image(panel, "Toys", UiAtlas.Card, new Vector2(0f, 30f), new Vector2(800f, 180f), Color.Hex("#EFE6FF"), 1.2f);
        row.RaycastTarget = false;
        var toys = new UIToyAnchor[RoundData.NUM_TOY_FLAVOURS_PER_ROUND];
        // Spaces the anchors 150 apart around the row's centre, whatever their number: three would
        // stand at -150, 0 and 150, four at -225, -75, 75 and 225. Each is 130 wide, which leaves
        // a gap of 20. The row's card is 800 wide, so more than five would run past its edges.
        for (var i = 0; i < toys.Length; i++)
            toys[i] = UiKit.Rect(row.Transform, "Toy" + i, new Vector2((i - (toys.Length - 1) * 0.5f) * 150f, 0f), new Vector2(130f, 130f)).GameObject.AddComponent<UIToyAnchor>();
        screen.roundToys = toys;

        var best = UiKit.Rect(panel, "WeeklyBest", new Vector2(0f, -120f), new Vector2(760f, 150f));
        UiKit.LocText(best, "Label", HubTerms.WEEKLY_BEST, new Vector2(0f, 40f), new Vector2(700f, 56f), 40f, Palette.Ink.WithAlpha(0.8f), bold: true);
        var score = UiKit.Text(best, "Score", "0", new Vector2(0f, -20f), new Vector2(700f, 80f), 66f, Palette.Ink, bold: true);
        // The display component sits on the block that holds both label and number, and writes to
        // the number only; the "0" is what shows until it does.
        var hi = best.GameObject.AddComponent<HubHiScoreDisplay>();
        hi.scoreText = score;

        // The mission the round tracks (or the event level's goal); hidden while there is none.
        screen.progressBubble = LiveOpsTemplates.BuildMissionBubble(panel, new Vector2(0f, -285f)).GameObject;

        var ad = UiKit.Button(panel, "AdButton", UiAtlas.ButtonOrange, new Vector2(-250f, -440f), new Vector2(300f, 130f), HubTerms.PREGAME_AD, icon: UiAtlas.Play, labelSize: 44f);
        ad.OnClick.AddListener(screen.OnAdButtonPressed);
        // The listener is attached even though the button is hidden, so showing it later takes no
        // more than activating the object. The character button works the same way.
        ad.GameObject.SetActive(false);
        screen.watchAdButton = ad;
        var character = UiKit.Button(panel, "CharacterButton", UiAtlas.ButtonBlue, new Vector2(250f, -440f), new Vector2(300f, 130f), HubTerms.PREGAME_CHARACTER, labelSize: 44f);
        character.OnClick.AddListener(screen.OnCharSelectButtonPressed);
        character.GameObject.SetActive(false);
        // This field takes the button's game object, while watchAdButton above takes the Button
        // component itself.
        screen.charSelectButton = character.GameObject;

        // The centre is at -580 - 60 = -640 and the button is 210 high, so its top reaches -535
        // and overlaps the panel's lower edge at -580.
        var play = UiKit.Button(panel, "PlayButton", UiAtlas.ButtonGreen, new Vector2(0f, -size.Y * 0.5f - 60f), new Vector2(600f, 210f), HubTerms.PREGAME_PLAY,
            labelSize: 96f, borderScale: 1.5f);
        play.OnClick.AddListener(screen.OnPlayButtonPressed);
        // With -1 loops in yoyo mode the button swells to 1.05 and shrinks back endlessly, 0.7
        // seconds each way.
        Tweens.Scale(play.Transform, new Vector3(1.05f, 1.05f, 1f), 0.7f).SetEase(Easing.Ease.EaseInOutSine).SetLoops(-1, TweenLoopType.Yoyo);

        var back = UiKit.Button(root.Transform, BACK_BUTTON, UiAtlas.ButtonOrange, new Vector2(-430f, 700f), new Vector2(140f, 140f), icon: UiAtlas.Back);
        back.OnClick.AddListener(screen.OnBackButtonPressed);

        var animator = root.AddComponent<Animator>();
        animator.Controller = ShowHideAnimations.Fade();
        // Unscaled time keeps the fade running while the game's time scale is zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var inOut = root.AddComponent<AnimateInOut>();
        inOut.animator = animator;
        screen.screen = inOut;
        // The root is switched off last, once everything is wired, so the screen stays out of
        // sight until someone activates it.
        root.SetActive(false);
        return root;
    }

    /// <summary>The stats popup: four rows of a label and its number.</summary>
    public static GameObject BuildStatsPopup()
    {
        var size = new Vector2(880f, 980f);
        var (root, panel) = UiKit.PopupFrame("PopupStats", PANEL, POPUP_SORTING_ORDER, new Vector2(0f, 20f), size, HubTerms.STATS_TITLE, 560f, 66f);
        var popup = root.AddComponent<StatsPopup>();
        // Builds one row and returns only its number display, the one part the popup has to change
        // later. Rows are 170 apart and 150 high, so the four centres are at 250, 80, -90 and
        // -260, with gaps of 20.
        LocTextDisplay Row(int i, string term, string icon, Color tint)
        {
            var card = UiKit.Image(panel, "Row" + i, UiAtlas.Card, new Vector2(0f, 250f - i * 170f), new Vector2(760f, 150f), Color.Hex("#EFE6FF"), 1.2f);
            card.RaycastTarget = false;
            UiKit.Image(card.Transform, "Icon", icon, new Vector2(-310f, 0f), new Vector2(96f, 96f), tint).RaycastTarget = false;
            // The label box is 380 wide and ends at x 120, before the number's box begins at 140;
            // wrapping lets a long translation take a second line instead of running into the
            // number.
            UiKit.LocText(card.Transform, "Label", term, new Vector2(-70f, 0f), new Vector2(380f, 110f), 40f, Palette.Ink, alignment: TextAnchor.MiddleLeft).text!.WordWrap = true;
            var value = PlainDisplay(card.Transform, "Value", new Vector2(250f, 0f), new Vector2(220f, 110f), 56f, Palette.Ink, bold: true, alignment: TextAnchor.MiddleRight);
            return value;
        }
        popup.allTimeStat = Row(0, HubTerms.STATS_BEST, UiAtlas.Star, Palette.Gold);
        popup.biggestMatchStat = Row(1, HubTerms.STATS_MATCH, UiAtlas.Plus, Palette.Pink);
        popup.charactersGotStat = Row(2, HubTerms.STATS_CHARACTERS, UiAtlas.Heart, Color.White);
        popup.totalPlaysStat = Row(3, HubTerms.STATS_PLAYS, UiAtlas.Play, Palette.Green);
        // Placed from the panel's corner: half of 880 × 980 less 44 gives (396, 446). The button
        // is 128 wide, so it sticks out 20 beyond the panel on both sides.
        var close = UiKit.Button(panel, "CloseButton", UiAtlas.ButtonOrange, size * 0.5f - new Vector2(44f, 44f), new Vector2(128f, 128f), icon: UiAtlas.Close);
        close.OnClick.AddListener(popup.Close);
        popup.screen = UiKit.PopupAnimator(root, PANEL);
        return root;
    }

    /// <summary>The question whether to leave the game: Leave and Stay, and the close button.</summary>
    public static GameObject BuildQuitPopup()
    {
        var size = new Vector2(840f, 640f);
        // Ten slots above the stats popup, so the question is drawn over it if both are open.
        var (root, panel) = UiKit.PopupFrame("PopupQuit", PANEL, POPUP_SORTING_ORDER + 10, new Vector2(0f, 30f), size, HubTerms.QUIT_TITLE, 500f, 66f);
        var body = UiKit.LocText(panel, "Body", HubTerms.QUIT_BODY, new Vector2(0f, 70f), new Vector2(700f, 240f), 48f, Palette.Ink);
        body.text!.WordWrap = true;
        body.text.LineSpacing = 1.15f;
        var popup = root.AddComponent<QuitQuestionPopup>();
        var leave = UiKit.Button(panel, "LeaveButton", UiAtlas.ButtonGrey, new Vector2(-190f, -190f), new Vector2(330f, 150f), HubTerms.QUIT_LEAVE, labelSize: 56f, borderScale: 1.1f);
        leave.OnClick.AddListener(popup.OnLeavePressed);
        var stay = UiKit.Button(panel, "StayButton", UiAtlas.ButtonGreen, new Vector2(190f, -190f), new Vector2(330f, 150f), HubTerms.QUIT_STAY, labelSize: 56f, borderScale: 1.1f);
        stay.OnClick.AddListener(popup.OnStayPressed);
        var close = UiKit.Button(panel, "CloseButton", UiAtlas.ButtonOrange, size * 0.5f - new Vector2(44f, 44f), new Vector2(128f, 128f), icon: UiAtlas.Close);
        // Closing the question counts as staying: the cross calls the same handler as the Stay
        // button, so it can never leave the game.
        close.OnClick.AddListener(popup.OnStayPressed);
        popup.animator = UiKit.PopupAnimator(root, PANEL);
        return root;
    }
}

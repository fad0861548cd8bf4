/*
 * Builds in code the object trees shown at the end of a round, and the level-up popup, and fills
 * in the fields of the components that run them. Build makes one canvas and hands each finished
 * part to the GameEndSequence it is given, which then holds the references. The level-up popup
 * takes another path: Register files its builder under a resource path, and the builder returns a
 * complete canvas. Small helpers (Shout, Number, Face, XPMeter) give both paths the same
 * lettering, toy slots and level bars. Nothing here plays or times anything; the components
 * receive objects, distances and durations and act on them later.
 */
using Rattlejar.App.Media;
using Rattlejar.App.UI;
using Rattlejar.Content.Art;
using Rattlejar.Economy;
using Rattlejar.LiveOps;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The end of a round as the player sees it: the time-up banner, the final-bonus banner with its five sliding lines,
/// the last-chance offer and the results screen, on one canvas of the game scene above the HUD; and the level-up
/// popup ("Templates/LevelUp/PopupLevelUp", a canvas of its own that outlives the game scene). Canvas units:
/// 1080 × 1920.
/// </summary>
public static class EndRoundTemplates
{
    /// <summary>
    /// The _TERM constants are localisation keys passed to LocText, Button or LocTerm, not text to
    /// display. They are separate from the object names further down, so TIME_UP_TERM and TIME_UP
    /// can't be swapped.
    /// </summary>
    public const string TIME_UP_TERM = "GAME/TIME_UP", FINAL_BONUS_TERM = "GAME/FINAL_BONUS";
    public const string LAST_CHANCE_TITLE_TERM = "LAST_CHANCE/TITLE", LAST_CHANCE_HIGH_SCORE_TERM = "LAST_CHANCE/BUBBLE_HIGH_SCORE",
        LAST_CHANCE_EVENT_TERM = "LAST_CHANCE/BUBBLE_EVENT", NO_THANKS_TERM = "LAST_CHANCE/NO_THANKS", WATCH_TERM = "LAST_CHANCE/WATCH";
    public const string RESULTS_TITLE_TERM = "RESULTS/TITLE", NEXT_TERM = "RESULTS/NEXT", SHARE_TERM = "RESULTS/SHARE", LEVEL_TERM = "XP/LEVEL";
    public const string LEVEL_UP_TITLE_TERM = "LEVEL_UP/TITLE", LEVEL_UP_CLOSE_TERM = "LEVEL_UP/CLOSE";

    /// <summary>Draw slots: the end of the round over the HUD and its pause menu, the level-up popup over everything.</summary>
    public const int END_ROUND_SORTING_ORDER = 120, LEVEL_UP_SORTING_ORDER = 400;

    /// <summary>Paths under the end-of-round canvas.</summary>
    public const string TIME_UP = "TimeUp", FINAL_BONUS = "FinalBonus", LAST_CHANCE = "LastChance", RESULTS = "Results";
    public const string CONTINUE_BUTTON = "Panel/ContinueButton", AD_BUTTON = "Panel/AdButton", NO_THANKS_BUTTON = "Panel/NoThanksButton",
        NEXT_BUTTON = "Panel/NextButton", LEVEL_UP_CLOSE = "Panel/CloseButton";

    /// <summary>
    /// Passes the method itself and not a built object, so registration creates no canvas. It has
    /// to run before the popup is requested by its path.
    /// </summary>
    public static void Register() => Templates.Register(LevelUpPopup.RESOURCES_PATH, BuildLevelUpPopup);

    /// <summary>Builds the end-of-round canvas into the game scene and wires it to the round's end sequence.</summary>
    public static void Build(GameEndSequence seq)
    {
        // The two popups on this canvas pass their own orders to PopupFrame, counted from this
        // one: 120 + 10 = 130 for the last chance and 120 + 20 = 140 for the results. A new layer
        // should stay below 400, where the level-up popup sits.
        var canvas = UiKit.RootCanvas("EndRound", END_ROUND_SORTING_ORDER);
        var root = canvas.Transform;

        // The outro: the round behind the result dims while the board empties.
        var outro = UiKit.Stretch(root, "Outro").GameObject.AddComponent<Image>();
        // Ink at 35% opacity keeps the board visible through the dim. The image takes no raycasts,
        // so it does not swallow touches, and it is made before the banners and popups so that it
        // lies beneath them.
        outro.Color = Palette.Ink.WithAlpha(0.35f);
        outro.RaycastTarget = false;
        outro.GameObject.SetActive(false);
        // The sequence gets the inactive object and brings in the dim by activating it.
        seq.outroDirector = outro.GameObject;

        seq.timeUpParent = BuildTimeUp(root);
        // Unlike its neighbours this builder returns nothing: it has a parent, a line array, a
        // text and several timings to deliver, so it writes them to the sequence itself.
        BuildFinalBonus(root, seq);
        seq.lastChanceScreen = BuildLastChance(root);
        seq.resultsUI = BuildResults(root);
    }

    /// <summary>
    /// Makes the large banner lettering from a localised label. Outline and shadow are fractions of
    /// the font size, so they keep their proportions at any size: at 132 the outline is 9.24 and
    /// the shadow drops 11.88.
    /// </summary>
    private static UIText Shout(Transform parent, string name, string term, Vector2 position, Vector2 size, float fontSize, Color face, Color edge)
    {
        var display = UiKit.LocText(parent, name, term, position, size, fontSize, face, bold: true);
        var t = display.text!;
        t.OutlineColor = edge;
        t.OutlineWidth = fontSize * 0.07f;
        t.ShadowColor = new Color(0.08f, 0.02f, 0.2f, 0.45f);
        t.ShadowOffset = new Vector2(0f, -fontSize * 0.09f);
        // Without wrapping and with overflow allowed, a long translation stays on one line and
        // runs past its box instead of breaking in two or being cut.
        t.WordWrap = false;
        t.Overflow = TextOverflow.Overflow;
        return t;
    }

    /// <summary>
    /// Returns the banner inactive, so it stays unseen until its owner activates it. Glow, ribbon
    /// and label are created from back to front; changing that order would let the glow cover the
    /// ribbon.
    /// </summary>
    private static GameObject BuildTimeUp(Transform parent)
    {
        var banner = UiKit.Rect(parent, TIME_UP, new Vector2(0f, 260f), new Vector2(940f, 260f));
        // At 1200 units the glow is wider than the 1080 canvas, so its soft edge runs off both
        // sides.
        var glow = UiKit.Image(banner, "Glow", UiAtlas.Glow, Vector2.Zero, new Vector2(1200f, 520f), Palette.Gold.WithAlpha(0.6f));
        glow.RaycastTarget = false;
        var ribbon = UiKit.Image(banner, "Ribbon", UiAtlas.ButtonPink, Vector2.Zero, new Vector2(900f, 220f), null, 1.4f);
        ribbon.RaycastTarget = false;
        Shout(banner, "Label", TIME_UP_TERM, new Vector2(0f, 14f), new Vector2(880f, 200f), 132f, Color.White, Color.Hex("#7A1445"));
        banner.GameObject.SetActive(false);
        return banner.GameObject;
    }

    private static void BuildFinalBonus(Transform parent, GameEndSequence seq)
    {
        var banner = UiKit.Rect(parent, FINAL_BONUS, new Vector2(0f, 180f), new Vector2(1080f, 520f));
        var colours = new[] { UiAtlas.ButtonPink, UiAtlas.ButtonOrange, UiAtlas.ButtonGreen, UiAtlas.ButtonBlue, UiAtlas.ButtonPink };
        var lines = new FinalBonusItem[colours.Length];
        // The colour array sets the number of lines, so the loop and the lines array can't
        // disagree. The layout is fixed, though: a sixth colour would land at y = -300, outside
        // the banner's 520 height, which ends at -260.
        for (var i = 0; i < colours.Length; i++)
        {
            // Rows step down by 100 from 200, giving 200, 100, 0, -100 and -200, centred on the
            // banner. Each is 84 high, which leaves a gap of 16.
            var holder = UiKit.Rect(banner, "Line " + i, new Vector2(0f, 200f - i * 100f), new Vector2(1200f, 84f));
            // The holder keeps the row's place and only this child moves. Starting at -1400 with a
            // width of 1200, its right edge is at -800, well beyond the canvas edge at -540, so
            // nothing shows before the slide.
            var slide = UiKit.Rect(holder, "Slide", new Vector2(-1400f, 0f), new Vector2(1200f, 84f));
            UiKit.Image(slide, "Stripe", colours[i], Vector2.Zero, new Vector2(1200f, 84f), null, 0.8f).RaycastTarget = false;
            var item = holder.GameObject.AddComponent<FinalBonusItem>();
            item.tweener = slide;
            // Equals the starting offset above, so a slide of this length ends at x = 0. Change
            // the two together or the stripe stops off centre.
            item.slideDistance = 1400f;
            item.tweenTime = 0.25f;
            item.tweenEase = Easing.Ease.EaseOutCubic;
            lines[i] = item;
        }
        // Created after the stripes so that the lettering lies over them. It uses the same holder
        // and slide pair, with its right edge starting at -1400 + 500 = -900.
        var textHolder = UiKit.Rect(banner, "Text", Vector2.Zero, new Vector2(1000f, 220f));
        var textSlide = UiKit.Rect(textHolder, "Slide", new Vector2(-1400f, 0f), new Vector2(1000f, 220f));
        Shout(textSlide, "Label", FINAL_BONUS_TERM, new Vector2(0f, 8f), new Vector2(1000f, 220f), 150f, HudTemplates.FeverFace, HudTemplates.FeverEdge);
        var text = textHolder.GameObject.AddComponent<FinalBonusItem>();
        text.tweener = textSlide;
        text.slideDistance = 1400f;
        text.tweenTime = 0.3f;
        // This easing overshoots its end and settles back, so the text lands with a bounce, while
        // the stripes' cubic easing stops without one.
        text.tweenEase = Easing.Ease.EaseOutBack;
        banner.GameObject.SetActive(false);
        seq.finalBonusParent = banner.GameObject;
        seq.lines = lines;
        seq.finalBonusText = text;
        seq.timeBetweenTweens = 0.08f;
        seq.holdTime = 0.9f;
        seq.maxJaunt = 5f;
    }

    /// <summary>A level bar: the level above, the track and its fill, the lock over its left end.</summary>
    public static ToyXPMeter XPMeter(Transform parent, string name, Vector2 position, float width, float levelSize = 40f)
    {
        var rect = UiKit.Rect(parent, name, position, new Vector2(width, 100f));
        // Track and fill sit under a root of their own because that root is what the meter gets as
        // pulseRoot. The lock and the level text hang from the outer rect and so don't move with
        // it.
        var barRoot = UiKit.Rect(rect, "Bar", new Vector2(0f, -18f), new Vector2(width, 44f));
        UiKit.Image(barRoot, "Track", UiAtlas.BarBack, Vector2.Zero, new Vector2(width, 44f)).RaycastTarget = false;
        // Ten units smaller than the track both ways, which leaves a rim of 5 on every side: a 440
        // bar has a 430 × 34 fill inside a 440 × 44 track.
        var fill = UiKit.Image(barRoot, "Fill", UiAtlas.BarFill, Vector2.Zero, new Vector2(width - 10f, 34f));
        // A horizontally filled image shows part of its width according to its fill amount, so the
        // bar grows without its picture being squeezed.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        // Centred on the bar's left end, so half of its 70 units stick out. A 440 bar puts it at x
        // = -220, reaching to -255; leave 35 free units to the left when placing a meter.
        var lockImg = UiKit.Image(rect, "Lock", UiAtlas.Lock, new Vector2(-width * 0.5f, -14f), new Vector2(70f, 70f));
        lockImg.RaycastTarget = false;
        var level = UiKit.LocText(rect, "Level", LEVEL_TERM, new Vector2(0f, 30f), new Vector2(width, 50f), levelSize, Palette.Ink, bold: true);
        var meter = rect.GameObject.AddComponent<ToyXPMeter>();
        meter.fill = fill;
        meter.lvlText = level;
        meter.lockedImage = lockImg;
        meter.pulseRoot = barRoot;
        meter.lockedMeterColor = Color.Hex("#8A7FA8");
        meter.unlockedMeterColor = Color.White;
        return meter;
    }

    /// <summary>
    /// Makes an empty square with an anchor component. No picture is created here, so the slot
    /// stays blank until the anchor is given a character.
    /// </summary>
    private static UIToyAnchor Face(Transform parent, string name, Vector2 position, float size)
    {
        var rect = UiKit.Rect(parent, name, position, new Vector2(size, size));
        return rect.GameObject.AddComponent<UIToyAnchor>();
    }

    /// <summary>
    /// Builds both variants of the offer over the same area, high score visible and mission hidden,
    /// and gives the screen both roots. Only one should be active at a time or their figures
    /// overlap.
    /// </summary>
    private static LastChanceScreen BuildLastChance(Transform parent)
    {
        var size = new Vector2(860f, 1120f);
        var (root, panel) = UiKit.PopupFrame(LAST_CHANCE, "Panel", END_ROUND_SORTING_ORDER + 10, new Vector2(0f, 60f), size, LAST_CHANCE_TITLE_TERM, 600f, 80f);
        root.Transform.SetParent(parent, false);
        // Must follow SetParent, since the size to fill is that of the end-of-round canvas.
        root.RectTransform!.FillParent();
        var screen = root.AddComponent<LastChanceScreen>();

        var bubble = UiKit.Image(panel, "Bubble", UiAtlas.Card, new Vector2(0f, 330f), new Vector2(720f, 170f), null, 1.2f);
        bubble.RaycastTarget = false;
        // Starts with the high-score wording to match the variant that is visible at first. The
        // screen also gets both wordings as terms, so it can change the bubble along with the
        // variant.
        var bubbleText = UiKit.LocText(bubble.Transform, "Text", LAST_CHANCE_HIGH_SCORE_TERM, Vector2.Zero, new Vector2(660f, 140f), 46f, Palette.Ink, bold: true);
        bubbleText.text!.WordWrap = true;

        // The weekly-high-score variant: the score beside the best.
        var high = UiKit.Rect(panel, "HighScore", new Vector2(0f, 120f), new Vector2(760f, 200f));
        UiKit.LocText(high, "ScoreLabel", "LAST_CHANCE/YOUR_SCORE", new Vector2(-190f, 60f), new Vector2(340f, 60f), 44f, Palette.PanelEdge, bold: true);
        UiKit.LocText(high, "BestLabel", "LAST_CHANCE/BEST", new Vector2(190f, 60f), new Vector2(340f, 60f), 44f, Palette.PanelEdge, bold: true);
        var current = Number(high, "Score", new Vector2(-190f, -20f), new Vector2(340f, 100f), 80f);
        var best = Number(high, "Best", new Vector2(190f, -20f), new Vector2(340f, 100f), 80f);
        best.Color = Palette.Gold;

        // The mission variant: the score and the mission's meter.
        var ev = UiKit.Rect(panel, "Event", new Vector2(0f, 120f), new Vector2(760f, 200f));
        var evScore = Number(ev, "Score", new Vector2(0f, 50f), new Vector2(500f, 100f), 80f);
        var barBack = UiKit.Image(ev, "BarBack", UiAtlas.BarBack, new Vector2(0f, -50f), new Vector2(600f, 60f));
        barBack.RaycastTarget = false;
        // Smaller than its back by 12 each way, a rim of 6 on every side. The progress figure is
        // created after it so that the number lies over the bar.
        var barFill = UiKit.Image(ev, "BarFill", UiAtlas.BarFill, new Vector2(0f, -50f), new Vector2(588f, 48f));
        barFill.Type = ImageType.Filled;
        barFill.FillMethod = FillMethod.Horizontal;
        barFill.RaycastTarget = false;
        var progress = Number(ev, "Progress", new Vector2(0f, -48f), new Vector2(600f, 60f), 42f);
        var meter = ev.GameObject.AddComponent<GameEventProgressUI>();
        meter.progressText = progress;
        meter.fill = barFill;
        ev.GameObject.SetActive(false);

        var plus = UiKit.Rect(panel, "PlusTen", new Vector2(0f, -60f), new Vector2(600f, 110f));
        var watch = UiKit.Image(plus, "Stopwatch", null, new Vector2(-200f, 0f), new Vector2(110f, 110f));
        // If the atlas fails to load, the null-conditional call leaves the image without a sprite
        // instead of throwing, and the rest of the screen is still built.
        watch.Sprite = Resources.Load<SpriteAtlas>(HudArt.Path)?.GetSprite(HudArt.Stopwatch);
        watch.RaycastTarget = false;
        UiKit.LocText(plus, "Label", "LAST_CHANCE/PLUS_TEN", new Vector2(60f, 0f), new Vector2(420f, 90f), 56f, Palette.Ink, bold: true);

        // Made without a label term, because a coin icon and a price are placed inside it instead.
        var cont = UiKit.Button(panel, "ContinueButton", UiAtlas.ButtonGreen, new Vector2(-170f, -230f), new Vector2(400f, 170f), borderScale: 1.2f);
        var costIcon = UiKit.Image(cont.Transform, "Icon", UiAtlas.Coin, new Vector2(-95f, 8f), new Vector2(96f, 96f));
        costIcon.RaycastTarget = false;
        costIcon.PreserveAspect = true;
        var costText = Number(cont.Transform, "Cost", new Vector2(50f, 8f), new Vector2(220f, 110f), 70f);
        costText.Color = Color.White;
        costText.OutlineColor = Palette.Shade(Palette.Green, 0.45f);
        var ad = UiKit.Button(panel, "AdButton", UiAtlas.ButtonBlue, new Vector2(220f, -230f), new Vector2(300f, 170f), WATCH_TERM, labelSize: 58f, borderScale: 1.2f);
        var no = UiKit.Button(panel, "NoThanksButton", UiAtlas.ButtonGrey, new Vector2(0f, -420f), new Vector2(420f, 120f), NO_THANKS_TERM, labelSize: 48f, borderScale: 1.1f);
        // Sits on the button's own object. It shares the icon and the price text with the screen,
        // which gets the same two references below, so replacing either object means updating
        // both.
        var buy = cont.GameObject.AddComponent<BuyButton>();
        buy.icon = costIcon;
        buy.text = costText;
        screen.buyButton = buy;
        ad.OnClick.AddListener(screen.OnAdButtonPressed);
        no.OnClick.AddListener(screen.OnNoThanksButtonPressed);

        // The timelines play on a director outside the screen, so they run on while the screen fades out.
        var directorGo = new GameObject("LastChanceDirector", parent, rectTransform: true);
        screen.director = directorGo.AddComponent<IntroDirector>();
        screen.continueButton = cont;
        screen.costIcon = costIcon;
        screen.costText = costText;
        screen.adButton = ad;
        screen.highScoreRoot = high.GameObject;
        screen.currentScoreText = current;
        screen.highScoreText = best;
        screen.eventRoot = ev.GameObject;
        screen.eventScoreText = evScore;
        screen.eventProgressMeter = meter;
        screen.bosunBubbleText = bubbleText;
        screen.highScoreBosunBubbleText = new LocTerm(LAST_CHANCE_HIGH_SCORE_TERM);
        screen.eventBosunBubbleText = new LocTerm(LAST_CHANCE_EVENT_TERM);
        // The name must be the one given to PopupFrame above, as it tells the animator which child
        // to use.
        screen.animator = UiKit.PopupAnimator(root, "Panel");

        // The game scene's shop, above the offer.
        var shopGo = UiKit.Stretch(parent, "ShopScreenGameAnchor").GameObject;
        var shopTemplate = shopGo.AddComponent<ResourcesTemplateAnchor>();
        shopTemplate.template = new ResourcesTemplate(ShopTemplates.GAME_SHOP_PATH);
        var shopAnchor = shopGo.AddComponent<AnimateInOutAnchor>();
        shopAnchor.templateAnchor = shopTemplate;
        // The shop anchor hangs from the canvas and not from the last-chance root, so hiding the
        // offer does not hide the shop with it. The screen reaches it only through this field.
        screen.shopScreen = shopAnchor;
        return screen;
    }

    /// <summary>
    /// Makes a figure that starts empty, for its component to write into. It is not localised, and
    /// its outline is 5% of the font size, so 4 at size 80. Callers that want another colour set it
    /// afterwards.
    /// </summary>
    private static UIText Number(Transform parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var t = UiKit.Text(parent, name, "", position, size, fontSize, Palette.Ink, bold: true);
        t.OutlineColor = Color.White;
        t.OutlineWidth = fontSize * 0.05f;
        t.WordWrap = false;
        t.Overflow = TextOverflow.Overflow;
        return t;
    }

    /// <summary>
    /// Splits the results over two components: GameResultsUI on the popup's root handles closing,
    /// and ScoreResultsScreen on the content holds what is displayed. Each refers to the other, so
    /// the links are made at the end, once both exist.
    /// </summary>
    private static GameResultsUI BuildResults(Transform parent)
    {
        var size = new Vector2(980f, 1560f);
        var (root, panel) = UiKit.PopupFrame(RESULTS, "Panel", END_ROUND_SORTING_ORDER + 20, new Vector2(0f, 20f), size, RESULTS_TITLE_TERM, 620f, 80f);
        root.Transform.SetParent(parent, false);
        root.RectTransform!.FillParent();
        var ui = root.AddComponent<GameResultsUI>();
        var content = UiKit.Rect(panel, "Content", Vector2.Zero, size);
        var screen = content.GameObject.AddComponent<ScoreResultsScreen>();

        // The score and the sparkle of a new best.
        var stars = UiKit.Rect(content, "Stars", new Vector2(0f, 560f), new Vector2(700f, 200f));
        UiKit.Image(stars, "Glow", UiAtlas.Glow, Vector2.Zero, new Vector2(800f, 300f), Palette.Gold.WithAlpha(0.8f)).RaycastTarget = false;
        // Places one star on each side, at -300 and 300. Both have the same name, so a lookup by
        // name can't tell them apart.
        for (var i = 0; i < 2; i++)
            UiKit.Image(stars, "Star", UiAtlas.Star, new Vector2(i == 0 ? -300f : 300f, 10f), new Vector2(110f, 110f)).RaycastTarget = false;
        UiKit.LocText(stars, "NewBest", "RESULTS/NEW_BEST", new Vector2(0f, 95f), new Vector2(500f, 60f), 46f, Palette.Pink, bold: true);
        stars.GameObject.SetActive(false);
        var score = Number(content, "Score", new Vector2(0f, 550f), new Vector2(800f, 170f), 150f);

        var bonusRect = UiKit.Rect(content, "DailyBonus", new Vector2(300f, 430f), new Vector2(360f, 90f));
        var bonusText = Number(bonusRect, "Text", Vector2.Zero, new Vector2(360f, 90f), 64f);
        bonusText.Color = Palette.Gold;
        var daily = bonusRect.GameObject.AddComponent<GameEndDailyBonus>();
        // The link runs both ways: the bonus knows the screen here, and the screen gets the bonus
        // as dailyBonusScore below.
        daily.scoreResultsScreen = screen;
        daily.scoreText = bonusText;
        bonusRect.GameObject.SetActive(false);

        // The regular look (the earned currencies) and the boss look (the health the boss kept).
        var regular = UiKit.Rect(content, "Regular", new Vector2(0f, 40f), new Vector2(900f, 130f));
        var earned = regular.GameObject.AddComponent<ResultCurrencies>();
        earned.meterSpacing = 150f;
        // The currency row is given as a builder, since the number of currencies earned is not
        // known here. Each run makes a new row without a parent, so whoever calls it must place
        // it. Rows are 140 wide and the spacing is 150.
        earned.meterTemplate = new Template("Templates/Results/EarnedCurrency", () =>
        {
            var rowGo = new GameObject("Earned", rectTransform: true);
            var rowRect = rowGo.RectTransform!;
            rowRect.SizeDelta = new Vector2(140f, 130f);
            var icon = UiKit.Image(rowRect, "Icon", UiAtlas.Coin, new Vector2(0f, 22f), new Vector2(84f, 84f));
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
            var amount = Number(rowRect, "Amount", new Vector2(0f, -42f), new Vector2(150f, 56f), 44f);
            var meter = rowGo.AddComponent<CurrencyMeter>();
            meter.iconImage = icon;
            meter.text = amount;
            return rowGo;
        });
        // Takes the same place as the regular look, y = 40, and starts inactive so that the two
        // don't overlap. Whatever shows one has to hide the other.
        var boss = UiKit.Rect(content, "Boss", new Vector2(0f, 40f), new Vector2(700f, 130f));
        UiKit.LocText(boss, "Label", "RESULTS/BOSS_LEFT", new Vector2(0f, 40f), new Vector2(700f, 50f), 40f, Palette.PanelEdge, bold: true);
        UiKit.Image(boss, "Track", UiAtlas.BarBack, new Vector2(0f, -20f), new Vector2(600f, 56f)).RaycastTarget = false;
        var bossFill = UiKit.Image(boss, "Fill", UiAtlas.BarFill, new Vector2(0f, -20f), new Vector2(588f, 44f), Palette.Red);
        bossFill.Type = ImageType.Filled;
        bossFill.FillMethod = FillMethod.Horizontal;
        bossFill.RaycastTarget = false;
        var bossText = Number(boss, "Text", new Vector2(0f, -18f), new Vector2(600f, 56f), 38f);
        var bossMeter = boss.GameObject.AddComponent<ProgressMeter>();
        bossMeter.fill = bossFill;
        bossMeter.progressText = bossText;
        boss.GameObject.SetActive(false);
        // A lost boss round's figure stands where the score would be (a boss round tallies none), at 0.55 of its size.
        var bossAnchor = UiKit.Rect(content, "BossAnchor", new Vector2(0f, 565f), new Vector2(300f, 300f));
        // Scales the 300 unit slot down to 165 on screen. Only width and height shrink; depth
        // stays at 1.
        bossAnchor.LocalScale = new Vector3(0.55f, 0.55f, 1f);

        // The playing character and its bar.
        var playerCard = UiKit.Image(content, "PlayerCard", UiAtlas.Card, new Vector2(0f, 285f), new Vector2(860f, 300f), null, 1.2f);
        playerCard.RaycastTarget = false;
        var player = Face(playerCard.Transform, "PlayerToy", new Vector2(-260f, 0f), 250f);
        // With a width of 440 around x = 130 the bar starts at -90 and its lock reaches to -125,
        // which just clears the character's right edge at -135.
        var playerXp = XPMeter(playerCard.Transform, "PlayerXP", new Vector2(130f, 0f), 440f, 48f);

        // The round's other characters.
        var others = UiKit.Rect(content, "OtherToys", new Vector2(0f, -250f), new Vector2(900f, 320f));
        // Anchor and meter with the same index belong to the same character, so the arrays must
        // stay equal in length and order. The 4 in both arrays and in the loop change together.
        var anchors = new UIToyAnchor[4];
        var meters = new ToyXPMeter[4];
        for (var i = 0; i < 4; i++)
        {
            // Gives -330, -110, 110 and 330, centred on the row. A fifth slot would fall at 550,
            // beyond the canvas edge at 540, so more characters need a smaller step.
            var x = -330f + i * 220f;
            anchors[i] = Face(others, "Toy " + i, new Vector2(x, 50f), 170f);
            meters[i] = XPMeter(others, "XP " + i, new Vector2(x, -100f), 190f, 34f);
        }
        var xpResults = others.GameObject.AddComponent<XPResults>();
        xpResults.toyAnchors = anchors;
        xpResults.xpMeters = meters;

        var next = UiKit.Button(content, "NextButton", UiAtlas.ButtonGreen, new Vector2(0f, -600f), new Vector2(520f, 170f), NEXT_TERM, labelSize: 70f, borderScale: 1.2f);
        next.OnClick.AddListener(ui.Close);
        // Next starts hidden, and so do the share button and its text. The screen gets references
        // to them and must activate Next before the player can close the results with it.
        next.GameObject.SetActive(false);
        // Its left edge, 360 - 100 = 260, meets the right edge of Next exactly, so widening either
        // one makes them overlap.
        var share = UiKit.Button(content, "ShareButton", UiAtlas.ButtonBlue, new Vector2(360f, -600f), new Vector2(200f, 130f), SHARE_TERM, labelSize: 44f, borderScale: 1.1f);
        share.OnClick.AddListener(screen.ShareResults);
        share.GameObject.SetActive(false);
        var shareText = UiKit.LocText(content, "ShareText", "RESULTS/SHARE_PLAIN", new Vector2(360f, -700f), new Vector2(300f, 50f), 30f, Palette.PanelEdge);
        shareText.GameObject.SetActive(false);

        screen.scoreText = score;
        screen.dailyBonusScore = daily;
        screen.regularScoreRoot = regular.GameObject;
        // Takes the ProgressMeter and not the object, unlike the regular root above, so the boss's
        // health can be set through the same reference that shows or hides it.
        screen.bossScoreRoot = bossMeter;
        screen.bossAnchor = bossAnchor;
        screen.stars = stars.GameObject;
        screen.playerToy = player;
        screen.playerXP = playerXp;
        screen.otherToyXp = xpResults;
        screen.resultCurrencies = earned;
        screen.nextButton = next.GameObject;
        screen.shareButton = share.GameObject;
        screen.shareText = shareText;
        screen.plainShareTerm = new LocTerm("RESULTS/SHARE_PLAIN");
        screen.highScoreShareTerm = new LocTerm("RESULTS/SHARE_HIGH_SCORE");
        screen.resultsUI = ui;
        ui.scoreResultsScreen = screen;
        ui.animator = UiKit.PopupAnimator(root, "Panel");
        return ui;
    }

    /// <summary>The level-up popup on a canvas of its own: the character, its bar, a quip, its passive power's row and Close.</summary>
    public static GameObject BuildLevelUpPopup()
    {
        var canvas = UiKit.RootCanvas("LevelUpCanvas", LEVEL_UP_SORTING_ORDER);
        var size = new Vector2(820f, 1100f);
        var (root, panel) = UiKit.PopupFrame("PopupLevelUp", "Panel", LEVEL_UP_SORTING_ORDER, new Vector2(0f, 40f), size, LEVEL_UP_TITLE_TERM, 560f, 80f);
        root.Transform.SetParent(canvas.Transform, false);
        root.RectTransform!.FillParent();
        var popup = root.AddComponent<LevelUpPopup>();

        var confetti = UiKit.Rect(panel, "Confetti", new Vector2(0f, 230f), new Vector2(700f, 500f));
        UiKit.Image(confetti, "Glow", UiAtlas.Glow, Vector2.Zero, new Vector2(760f, 560f), Palette.Gold.WithAlpha(0.85f)).RaycastTarget = false;
        // Six stars need five steps, hence the division by 5f, which also avoids integer division.
        // The angle runs from -27° to 207° in steps of 46.8°: the first star is at about (267,
        // -66), the last mirrors it at (-267, -66), and the middle two are highest, near y = 194.
        // Change the count and the divisor together.
        for (var i = 0; i < 6; i++)
        {
            // Around the character's head, clear of the level bar below it.
            var a = (i / 5f) * MathF.PI * 1.3f - MathF.PI * 0.15f;
            UiKit.Image(confetti, "Star", UiAtlas.Star, new Vector2(MathF.Cos(a) * 300f, MathF.Sin(a) * 190f + 20f), new Vector2(80f, 80f)).RaycastTarget = false;
        }
        confetti.GameObject.SetActive(false);
        var face = Face(panel, "Toy", new Vector2(0f, 230f), 340f);
        var meter = XPMeter(panel, "XP", new Vector2(0f, -20f), 560f, 54f);
        var quip = UiKit.LocText(panel, "Quip", "LEVEL_UP/QUIP_1", new Vector2(0f, -140f), new Vector2(700f, 110f), 44f, Palette.Ink, bold: true);
        quip.text!.WordWrap = true;
        var passive = UiKit.Image(panel, "Passive", UiAtlas.Card, new Vector2(0f, -290f), new Vector2(700f, 150f), null, 1.2f);
        passive.RaycastTarget = false;
        // Created without a sprite, because the icon depends on which passive power is shown. The
        // description's term is likewise only an initial value, and the popup holds both
        // references so it can replace them.
        var passiveIcon = UiKit.Image(passive.Transform, "Icon", null, new Vector2(-280f, 0f), new Vector2(110f, 110f));
        passiveIcon.RaycastTarget = false;
        passiveIcon.PreserveAspect = true;
        var passiveDesc = UiKit.LocText(passive.Transform, "Desc", "PASSIVES/ADD_BOMB_ADDED", new Vector2(60f, 0f), new Vector2(540f, 130f), 36f, Palette.Ink);
        passiveDesc.text!.WordWrap = true;
        var close = UiKit.Button(panel, "CloseButton", UiAtlas.ButtonGreen, new Vector2(0f, -450f), new Vector2(460f, 160f), LEVEL_UP_CLOSE_TERM, labelSize: 66f, borderScale: 1.2f);
        close.OnClick.AddListener(popup.OnCloseButtonPressed);

        popup.snarkText = quip;
        popup.snarkTerms = new[] { "LEVEL_UP/QUIP_1", "LEVEL_UP/QUIP_2", "LEVEL_UP/QUIP_3" };
        popup.snarkTermsWithPassive = new[] { "LEVEL_UP/QUIP_PASSIVE_1", "LEVEL_UP/QUIP_PASSIVE_2" };
        popup.toy = face;
        popup.xPMeter = meter;
        popup.passiveRoot = passive.GameObject;
        popup.passiveIcon = passiveIcon;
        popup.passiveUpgradeDesc = passiveDesc;
        popup.confetti = confetti.GameObject;
        popup.animator = UiKit.PopupAnimator(root, "Panel");
        // Returns the canvas and not the popup's root, so the LevelUpPopup component is on a child
        // of the returned object. Destroying that object removes the whole popup.
        return canvas.GameObject;
    }
}

/*
 * Builds the HUD shown during a round, plus two effects that live in the world instead of on the
 * canvas, and registers their builders by path. BuildHud adds the controller to the canvas first,
 * then makes each part with its own component, and finally stores the parts in the controller's
 * fields, through which it reaches them. Hud, HudImage and Number are the shared helpers that give
 * the sprites and figures their look. The HUD atlas must be loadable, and the reward slot template
 * registered, before BuildHud runs.
 */
using Rattlejar.App.UI;
using Rattlejar.Content.Art;
using Rattlejar.Economy;
using Rattlejar.LiveOps;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The round HUD's templates: the HUD canvas ("Templates/Round/HUD": score panel, stopwatch, bonus counter, pause
/// button, fever meter and banner, the mission meter, the pause menu), the passive-power announcement and the bomb's
/// explosion. Canvas units: 1080 × 1920, the top elements anchored to the top of the screen, above the rattler.
/// </summary>
public static class HudTemplates
{
    /// <summary>
    /// These are the keys the builders are registered under; a lookup has to use exactly the same
    /// text.
    /// </summary>
    public const string HudPath = "Templates/Round/HUD";
    public const string PassiveIconPath = "Templates/Round/PassiveIcon";
    public const string BombExplodePath = "Templates/Effects/BombExplode";

    public const string PAUSE_TITLE_TERM = "PAUSE/TITLE", PAUSE_CONTINUE_TERM = "PAUSE/CONTINUE", PAUSE_RETRY_TERM = "PAUSE/RETRY", PAUSE_EXIT_TERM = "PAUSE/EXIT";
    public const string BOMB_TIME_TERM = "GAME/BOMB_TIME", BOMB_SCORE_TERM = "GAME/BOMB_SCORE", BOMB_MONEY_TERM = "GAME/BOMB_MONEY";

    /// <summary>Paths of the HUD's parts under its canvas.</summary>
    public const string SCORE_ROOT = "Top/ScoreRoot", STOPWATCH = "Top/Stopwatch", BONUS = "Top/BonusScore", PAUSE_BUTTON = "Top/PauseButton",
        FEVER_METER = "Fever/FeverMeter", FEVER_BANNER = "FeverBanner", PAUSE_MENU = "PauseMenu", EVENT_PROGRESS = "Top/MissionMeter";

    /// <summary>Draw slots: the HUD over the board, the pause menu above it.</summary>
    public const int HUD_SORTING_ORDER = 10, PAUSE_SORTING_ORDER = 100;

    /// <summary>
    /// The final bonus is shown in this gold, while the running bonus is white.
    /// </summary>
    public static readonly Color BonusGold = Color.Hex("#FFD84A");
    /// <summary>
    /// Face and outline of the banner's letters.
    /// </summary>
    public static readonly Color FeverFace = Color.Hex("#FFE14D");
    public static readonly Color FeverEdge = Color.Hex("#B3122E");

    /// <summary>
    /// Passes the builders on without calling them, so nothing is loaded from the atlas at this
    /// point.
    /// </summary>
    public static void Register()
    {
        Templates.Register(HudPath, BuildHud);
        Templates.Register(PassiveIconPath, BuildPassiveIcon);
        Templates.Register(BombExplodePath, BuildBombExplode);
    }

    /// <summary>
    /// A missing atlas and a missing sprite both end in the same exception, so a wrong name stops
    /// the build at once instead of leaving an empty image. When the message names a sprite that
    /// does exist, check that the atlas itself loads.
    /// </summary>
    private static Sprite Hud(string name) =>
        Resources.Load<SpriteAtlas>(HudArt.Path)?.GetSprite(name) ?? throw new ArgumentException("The HUD atlas has no sprite " + name, nameof(name));

    /// <summary>
    /// Sprites that have a border are sliced, so their corners keep their shape at any size; the
    /// others are simply stretched. Callers that need a filled bar set the type again afterwards,
    /// which overrides the slicing.
    /// </summary>
    private static Image HudImage(Transform parent, string name, string sprite, Vector2 position, Vector2 size, float borderScale = 1f)
    {
        var img = UiKit.Rect(parent, name, position, size).GameObject.AddComponent<Image>();
        img.Sprite = Hud(sprite);
        if (img.Sprite.HasBorder) img.Type = ImageType.Sliced;
        // The multiplier works inversely on border thickness, so a larger borderScale gives
        // thicker borders: 0.9 becomes about 1.11, which thins them a little.
        img.PixelsPerUnitMultiplier = 1f / borderScale;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A big number: bold, white, with a thick ink outline and a soft drop shadow.</summary>
    private static UIText Number(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color face, Color outline, float outlineWidth)
    {
        var t = UiKit.Text(parent, name, "", position, size, fontSize, face, bold: true);
        t.OutlineColor = outline;
        t.OutlineWidth = outlineWidth;
        t.ShadowColor = new Color(0.08f, 0.02f, 0.2f, 0.45f);
        // The shadow's drop follows the outline's width so that it still shows beneath it: an
        // outline of 5 drops the shadow by 7 units.
        t.ShadowOffset = new Vector2(0f, -outlineWidth * 1.4f);
        t.WordWrap = false;
        // With wrapping off and overflow on, a number too long for its box runs past the edges on
        // one line and is never cut.
        t.Overflow = TextOverflow.Overflow;
        return t;
    }

    /// <summary>The HUD canvas with its controller (the special meter is the scene's, set by the scene).</summary>
    public static GameObject BuildHud()
    {
        var canvas = UiKit.RootCanvas("GameHUD", HUD_SORTING_ORDER);
        var root = canvas.Transform;
        // Added before any part because the pause button binds to its ShowPause; its fields are
        // filled only at the end of the method.
        var ui = canvas.GameObject.AddComponent<GameUIController>();
        // Anchored to the middle of the screen's top edge, so the offsets are measured down from
        // there and the row keeps its place on taller screens. The fever row, banner and reward
        // slots use the same anchor.
        var top = UiKit.Rect(root, "Top", new Vector2(0f, -150f), new Vector2(1080f, 220f), new Vector2(0.5f, 1f));

        // The score, left.
        var scoreRoot = UiKit.Rect(top, "ScoreRoot", new Vector2(-318f, 0f), new Vector2(380f, 150f));
        HudImage(scoreRoot, "Panel", HudArt.ScorePanel, Vector2.Zero, new Vector2(380f, 150f));
        var star = UiKit.Image(scoreRoot, "Star", UiAtlas.Star, new Vector2(-140f, 8f), new Vector2(118f, 118f));
        star.RaycastTarget = false;
        var scoreText = Number(scoreRoot, "ScoreText", new Vector2(44f, 4f), new Vector2(280f, 120f), 76f, Color.White, Palette.Ink, 5f);
        // The counter sits on the text's own object, and the controller later receives both the
        // text and the counter.
        var scoreCounter = scoreText.GameObject.AddComponent<RollingNumberText>();
        scoreCounter.text = scoreText;

        // The mission meter, in the score's place when a round shows one.
        var missionRoot = UiKit.Rect(top, "MissionMeter", new Vector2(-318f, 0f), new Vector2(380f, 150f));
        HudImage(missionRoot, "Panel", HudArt.ScorePanel, Vector2.Zero, new Vector2(380f, 150f));
        var barBack = UiKit.Image(missionRoot, "BarBack", UiAtlas.BarBack, new Vector2(0f, 24f), new Vector2(300f, 44f));
        barBack.RaycastTarget = false;
        // Four units smaller than its background on every side, which leaves a rim visible. As a
        // horizontally filled image it is uncovered by its fill amount and keeps its full size.
        var barFill = UiKit.Image(missionRoot, "BarFill", UiAtlas.BarFill, new Vector2(0f, 24f), new Vector2(292f, 36f));
        barFill.Type = ImageType.Filled;
        barFill.FillMethod = FillMethod.Horizontal;
        barFill.RaycastTarget = false;
        var progress = Number(missionRoot, "Progress", new Vector2(0f, 26f), new Vector2(300f, 50f), 38f, Color.White, Palette.Ink, 3f);
        // The mission meter has a score text and counter of its own, because the ordinary ones
        // disappear with the score panel.
        var inEventScore = Number(missionRoot, "ScoreText", new Vector2(0f, -34f), new Vector2(300f, 64f), 52f, Color.White, Palette.Ink, 4f);
        var inEventCounter = inEventScore.GameObject.AddComponent<RollingNumberText>();
        inEventCounter.text = inEventScore;
        var goalName = UiKit.LocText(missionRoot, "GoalName", "MISSIONS/GOAL_TOTAL_SCORE", new Vector2(0f, 96f), new Vector2(420f, 44f), 34f, Color.White, bold: true);
        goalName.text!.OutlineColor = Palette.Ink;
        goalName.text.OutlineWidth = 3f;
        goalName.text.WordWrap = false;
        var mission = missionRoot.GameObject.AddComponent<GameEventProgressUI>();
        mission.goalNameText = goalName;
        mission.progressText = progress;
        mission.fill = barFill;
        missionRoot.GameObject.SetActive(false);

        // The stopwatch, centre: the warning glow, the face and the seconds scale together; the whole shakes at time-up.
        var watchRect = UiKit.Rect(top, "Stopwatch", new Vector2(0f, -14f), new Vector2(250f, 250f));
        // Shaking and pulsing get nested objects of their own, so neither overwrites the other's
        // transform or the stopwatch's place in the row.
        var shakeRoot = UiKit.Rect(watchRect, "Shake", Vector2.Zero, new Vector2(250f, 250f));
        var shaker = shakeRoot.GameObject.AddComponent<Shaker>();
        shaker.maxShakeMagnitude = 9f;
        shaker.shakeDirectionMultiplier = new Vector3(1f, 0.6f, 0f);
        // Off from the start, so the watch stands still until the shaker is enabled.
        shaker.Enabled = false;
        var pulseRoot = UiKit.Rect(shakeRoot, "Pulse", Vector2.Zero, new Vector2(250f, 250f));
        // Made before the face, so it is drawn behind it and, being larger, shows as a ring around
        // it; alpha zero keeps it invisible until the stopwatch component colours it.
        var flash = HudImage(pulseRoot, "Flash", HudArt.StopwatchFlash, new Vector2(0f, -6f), new Vector2(360f, 360f));
        flash.Color = Color.White.WithAlpha(0f);
        HudImage(pulseRoot, "Face", HudArt.Stopwatch, Vector2.Zero, new Vector2(250f, 250f));
        var timer = Number(pulseRoot, "Seconds", new Vector2(0f, -18f), new Vector2(170f, 120f), 92f, Palette.Ink, Color.White, 3f);
        // Cancels the drop shadow that Number adds, since these digits are dark with a light
        // outline.
        timer.ShadowColor = new Color(0f, 0f, 0f, 0f);
        var stopwatch = watchRect.GameObject.AddComponent<Stopwatch>();
        stopwatch.timerText = timer;
        stopwatch.warningFlasher = flash;
        stopwatch.pulseRoot = pulseRoot;
        stopwatch.timesUpShaker = shaker;
        stopwatch.normalColor = Palette.Ink;
        stopwatch.lowTimeColor = Color.Hex("#E8283C");

        // The bonus counter, right of the stopwatch (its panel shows while there is a bonus).
        var bonusRect = UiKit.Rect(top, "BonusScore", new Vector2(268f, 0f), new Vector2(250f, 120f));
        var bonusPanel = HudImage(bonusRect, "Panel", HudArt.BonusPanel, Vector2.Zero, new Vector2(250f, 120f));
        var bonusText = Number(bonusRect, "BonusText", new Vector2(0f, 4f), new Vector2(230f, 100f), 60f, Color.White, Color.Hex("#7A1445"), 5f);
        var bonus = bonusRect.GameObject.AddComponent<BonusScore>();
        bonus.scoreText = bonusText;
        // Only the panel is switched off; the text is its sibling and the component sits on their
        // parent, so both stay active.
        bonus.panel = bonusPanel.GameObject;
        bonus.inGameColor = Color.White;
        bonus.finalBonusColor = BonusGold;
        // Refers to the score text, so the score has to be built before the bonus counter.
        bonus.slamTarget = scoreText.Transform;
        bonusPanel.GameObject.SetActive(false);

        // The pause button, top right.
        var pauseImg = UiKit.Image(top, "PauseButton", UiAtlas.ButtonBlue, new Vector2(470f, 0f), new Vector2(112f, 112f), null, 0.8f);
        var pauseButton = pauseImg.GameObject.AddComponent<Button>();
        pauseButton.PressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        // The glyph takes no raycasts, so a tap on it reaches the button underneath.
        HudImage(pauseImg.Transform, "Glyph", HudArt.Pause, new Vector2(0f, 4f), new Vector2(76f, 76f));
        pauseButton.OnClick.AddListener(ui.ShowPause);

        // The fever meter under the top row: the flame, the track and its fill, a glow while fever runs.
        var feverRow = UiKit.Rect(root, "Fever", new Vector2(0f, -322f), new Vector2(1000f, 100f), new Vector2(0.5f, 1f));
        var meterRect = UiKit.Rect(feverRow, "FeverMeter", new Vector2(30f, 0f), new Vector2(860f, 74f));
        var glow = UiKit.Image(meterRect, "Glow", UiAtlas.Glow, Vector2.Zero, new Vector2(980f, 200f), Color.Hex("#FF8A3D").WithAlpha(0f));
        glow.RaycastTarget = false;
        HudImage(meterRect, "Track", HudArt.FeverTrack, Vector2.Zero, new Vector2(860f, 74f), 0.9f);
        var fill = HudImage(meterRect, "Fill", HudArt.FeverFill, Vector2.Zero, new Vector2(832f, 48f));
        // The fill sprite may have been set to sliced by HudImage, so the type is replaced here;
        // the amount of zero makes the meter start empty.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // A child of the row and not of the meter, made last so that it covers the left end of the
        // track: it reaches to x -376, while the track begins at -400.
        HudImage(feverRow, "Flame", HudArt.Flame, new Vector2(-438f, 8f), new Vector2(124f, 124f));
        var meter = meterRect.GameObject.AddComponent<FeverMeter>();
        meter.fillSprite = fill;
        meter.feverGlow = glow;

        // The fever banner over the rattler's mouth: letters that pop in one by one and wave.
        var banner = UiKit.Rect(root, "FeverBanner", new Vector2(0f, -470f), new Vector2(900f, 170f), new Vector2(0.5f, 1f));
        var bannerGlow = UiKit.Image(banner, "Glow", UiAtlas.Glow, Vector2.Zero, new Vector2(980f, 320f), Color.Hex("#FFB347").WithAlpha(0.7f));
        bannerGlow.RaycastTarget = false;
        const string word = "FEVER!";
        var letters = new Transform[word.Length];
        for (var i = 0; i < word.Length; i++)
        {
            // Centres the word on the banner: its six letters stand at -295, -177, -59, 59, 177
            // and 295.
            var x = (i - (word.Length - 1) * 0.5f) * 118f;
            // The object names are not unique, as both E's are called "Letter E"; use the array,
            // which keeps the reading order, and not a search by name.
            var l = Number(banner, "Letter " + word[i], new Vector2(x, 0f), new Vector2(140f, 170f), 150f, FeverFace, FeverEdge, 8f);
            l.Text = word[i].ToString();
            letters[i] = l.Transform;
        }
        var feverDisplay = banner.GameObject.AddComponent<FeverDisplay>();
        feverDisplay.toJaunt = letters;
        feverDisplay.perCharDelay = 0.06f;
        feverDisplay.animInTime = 0.35f;
        feverDisplay.animInEase = Easing.Ease.EaseOutBack;
        banner.GameObject.SetActive(false);

        // The reward slots: under the score panel, in the middle of the top.
        var slots = UiKit.Rect(root, "CurrencyRewardSlots", new Vector2(0f, -420f), new Vector2(10f, 10f), new Vector2(0.5f, 1f))
            .GameObject.AddComponent<CurrencyRewardSlotController>();
        // Looked up once, while the HUD is built, and stored as found; a slot template registered
        // later would not reach this controller.
        slots.slotTemplate = Engine.Templates.Find(RewardTemplates.SlotPath);

        var menu = BuildPauseMenu(root);

        ui.scoreText = scoreText;
        ui.scoreCounter = scoreCounter;
        ui.inEventScoreText = inEventScore;
        ui.inEventScoreCounter = inEventCounter;
        ui.feverMeter = meter;
        ui.stopwatch = stopwatch;
        ui.currencyRewardDisplay = slots;
        ui.feverDisplay = feverDisplay;
        ui.bonusScoreDisplay = bonus;
        ui.pauseButton = pauseImg.GameObject;
        // The controller gets the menu's animator, not the PauseMenu component, which handles the
        // buttons.
        ui.pauseMenu = menu.animator;
        ui.nonEventUIRoot = scoreRoot.GameObject;
        ui.eventProgressUI = mission;
        return canvas.GameObject;
    }

    /// <summary>The pause menu: Continue, Retry and Quit on a popup panel over a dimmed round.</summary>
    private static PauseMenu BuildPauseMenu(Transform parent)
    {
        var size = new Vector2(780f, 860f);
        var (root, panel) = UiKit.PopupFrame("PauseMenu", "Panel", PAUSE_SORTING_ORDER, new Vector2(0f, 40f), size, PAUSE_TITLE_TERM, 520f, 70f);
        // The menu is not a registered template but part of the HUD's tree. Passing false keeps
        // its local values when it moves under the canvas, and FillParent then stretches it over
        // the whole canvas.
        root.Transform.SetParent(parent, false);
        root.RectTransform!.FillParent();
        var menu = root.AddComponent<PauseMenu>();
        // The three buttons are 195 apart and 170 high, which leaves gaps of 25.
        var cont = UiKit.Button(panel, "ContinueButton", UiAtlas.ButtonGreen, new Vector2(0f, 150f), new Vector2(560f, 170f), PAUSE_CONTINUE_TERM, labelSize: 66f, borderScale: 1.2f);
        var retry = UiKit.Button(panel, "RetryButton", UiAtlas.ButtonBlue, new Vector2(0f, -45f), new Vector2(560f, 170f), PAUSE_RETRY_TERM, labelSize: 66f, borderScale: 1.2f);
        var exit = UiKit.Button(panel, "ExitButton", UiAtlas.ButtonOrange, new Vector2(0f, -240f), new Vector2(560f, 170f), PAUSE_EXIT_TERM, labelSize: 66f, borderScale: 1.2f);
        cont.OnClick.AddListener(menu.OnContinueButtonPressed);
        retry.OnClick.AddListener(menu.OnRetryButtonPressed);
        exit.OnClick.AddListener(menu.OnExitButtonPressed);
        menu.exitButton = exit;
        menu.animator = UiKit.PopupAnimator(root, "Panel");
        return menu;
    }

    /// <summary>The passive-power announcement: the power's icon over a warm halo, hidden until shown.</summary>
    public static GameObject BuildPassiveIcon()
    {
        var go = new GameObject("PassiveIcon");
        var halo = WorldKit.Sprite("Halo", go.Transform, ToyData.GetSprite(ToyAtlas.Glow), "Foreground", 60);
        halo.Color = Color.Hex("#FFE9A8").WithAlpha(0.85f);
        halo.Transform.LocalScale = new Vector3(2.4f, 2.4f, 1f);
        // One slot above the halo so that the icon is drawn over it. It has no sprite yet; the
        // PassiveIcon component holds the renderer that needs one before the object is shown.
        var icon = WorldKit.Sprite("Icon", go.Transform, null, "Foreground", 61);
        icon.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        var passive = go.AddComponent<PassiveIcon>();
        passive.icon = icon;
        go.SetActive(false);
        return go;
    }

    /// <summary>A bomb's explosion: a wide ring and a spray of sparkles, tinted by the bomb's type when it goes off.</summary>
    public static GameObject BuildBombExplode()
    {
        var go = RoundTemplates.BuildBurst("BombExplode", Color.White, false);
        // Scaling the root enlarges the whole burst, children included, so the shared burst serves
        // for the bomb as well.
        go.Transform.LocalScale = new Vector3(2.6f, 2.6f, 1f);
        // Relies on BuildBurst putting a ClearBurst on the root object itself; if that moved to a
        // child, the next line would fail on null.
        var burst = go.GetComponent<ClearBurst>()!;
        burst.lifetime = 0.55f;
        burst.spread = 1.3f;
        return go;
    }
}

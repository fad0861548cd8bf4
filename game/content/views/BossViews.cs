using Rattlejar.App.Media;
using Rattlejar.App.UI;
using Rattlejar.Content.Animation;
using Rattlejar.Content.Art;
using Rattlejar.Economy;
using Rattlejar.LiveOps;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The boss round's views: the boss figures of the weekend events (one template per event row, at the row's
/// <c>inGameBossTemplate</c> path: the boss character's own toy pictures drawn large, dressed in a crown and a cape of
/// the event's colour, driven by an animation state machine on the parameters of <see cref="BigBossSprite"/>), and the
/// game scene's boss object: its health bar in the score's place, the anchor the figure stands in, the death burst
/// and the offer panel (buy the win, or fight). Canvas units: 1080 × 1920, anchored to the top of the screen.
/// Terms: "Localization/en/boss.json".
/// </summary>
public static class BossViews
{
    public const string T_OFFER_TITLE = "BOSS/OFFER_TITLE", T_OFFER_TEXT = "BOSS/OFFER_TEXT", T_FIGHT = "BOSS/FIGHT", T_BUY_WIN = "BOSS/BUY_WIN",
        T_HEALTH = "BOSS/HEALTH";

    /// <summary>Paths inside the boss object (the window smoke presses them).</summary>
    public const string FIGHT_BUTTON = "Offer/Panel/FightButton", BUY_BUTTON = "Offer/Panel/BuyButton";

    /// <summary>Sorting of the boss's canvases: the health bar just above the HUD, the offer over everything of the
    /// round, the figure above the offer while it shows and among the HUD afterwards.</summary>
    public const int BOSS_CANVAS_ORDER = 12, OFFER_ORDER = 60, FIGURE_OFFER_ORDER = 65, FIGURE_FIGHT_ORDER = 13;

    /// <summary>The figure's box, canvas units.</summary>
    public static readonly Vector2 FigureSize = new(420f, 440f);

    /// <summary>Where the figure stands (anchored to the top middle of the screen) and how large, during the offer and the fight.</summary>
    public static readonly Vector2 OfferAt = new(0f, -700f), FightAt = new(-385f, -470f);
    public const float OfferScale = 1.15f, FightScale = 0.5f;

    public static void Register()
    {
        BossArt.RegisterProvider();
        foreach (var row in EventData.Instance.events)
        {
            var path = row?.inGameBossTemplate?.resourcesPath;
            if (row is null || string.IsNullOrEmpty(path) || string.IsNullOrEmpty(row.bossToyId)) continue;
            var bossToy = row.bossToyId;
            var colour = row.eventColor;
            Templates.Register(path, () => BuildFigure(bossToy, colour));
        }
        BossSpecialViews.Register();
        BossRewardTemplate.Register();
    }

    // ---------------------------------------------------------------- the figure

    /// <summary>A boss figure: interface parts under a root of <see cref="FigureSize"/> with its state machine.</summary>
    public static GameObject BuildFigure(string bossToyId, Color capeColour)
    {
        var info = ToyData.GetToyInfo(bossToyId);
        var root = new GameObject("BossFigure_" + bossToyId, rectTransform: true);
        root.RectTransform!.SizeDelta = FigureSize;
        var aura = UiKit.Rect(root.Transform, "Aura", new Vector2(0f, 10f), new Vector2(560f, 560f)).GameObject.AddComponent<Image>();
        aura.Sprite = BossArt.Sprite(BossArt.Aura);
        aura.Color = Color.Lerp(capeColour, Color.Hex("#FF6A3D"), 0.5f).WithAlpha(0f);
        aura.RaycastTarget = false;
        Part(root.Transform, "Shadow", BossArt.Shadow, new Vector2(0f, -196f), new Vector2(300f, 70f));
        var rig = UiKit.Rect(root.Transform, "Rig", Vector2.Zero, FigureSize);
        var cape = Part(rig, "Cape", BossArt.Cape, new Vector2(0f, -56f), new Vector2(340f, 290f));
        cape.Color = capeColour;
        var faceRect = UiKit.Rect(rig, "Face", new Vector2(0f, -20f), new Vector2(360f, 360f));
        Image? eyes = null;
        if (info is not null)
        {
            var faceGo = UIToyTemplates.BuildFace(info);
            faceGo.Transform.SetParent(faceRect, false);
            faceGo.RectTransform!.FillParent();
            eyes = faceGo.GetComponent<UIToy>()?.eyesImage;
        }
        Part(rig, "Brows", BossArt.Brows, new Vector2(0f, 30f), new Vector2(150f, 50f));
        var crown = Part(rig, "Crown", BossArt.Crown, new Vector2(-30f, 150f), new Vector2(170f, 113f));
        crown.Transform.LocalRotation = 12f;
        var sweat = Part(rig, "Sweat", BossArt.Sweat, new Vector2(128f, 70f), new Vector2(44f, 62f));
        sweat.GameObject.SetActive(false);
        var stars = UiKit.Rect(rig, "Stars", new Vector2(0f, 130f), new Vector2(260f, 80f));
        for (var i = 0; i < 3; i++)
        {
            var a = i * MathF.Tau / 3f;
            Part(stars, "Star" + i, BossArt.DizzyStar, new Vector2(MathF.Cos(a) * 110f, MathF.Sin(a) * 26f), new Vector2(52f, 52f));
        }
        stars.GameObject.SetActive(false);
        var flash = Part(root.Transform, "Flash", BossArt.Burst, Vector2.Zero, new Vector2(380f, 380f));
        flash.Color = Color.White.WithAlpha(0f);

        var sprite = root.AddComponent<BigBossSprite>();
        sprite.bossToyId = bossToyId;
        sprite.eyes = eyes;
        var animator = root.AddComponent<Animator>();
        // Handed from the round to the reward popup, the figure keeps its look (dead, won, bought) across the move.
        animator.KeepStateOnDisable = true;
        animator.Controller = FigureController();
        sprite.animator = animator;
        return root;
    }

    private static Image Part(Transform parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var img = UiKit.Rect(parent, name, at, size).GameObject.AddComponent<Image>();
        img.Sprite = BossArt.Sprite(sprite);
        img.RaycastTarget = false;
        return img;
    }

    private static AnimatorController? _figureController;

    /// <summary>The figure's state machine (shared by every figure: the parts have the same names). States: Offer
    /// (menacing sway), Idle (a bob), Hit (a squash with a flash), LowTime (sweating, jittery), Firing (the glow),
    /// Dead and Defeated (keeled over, dizzy), Won (laughing bounces).</summary>
    public static AnimatorController FigureController()
    {
        if (_figureController is not null) return _figureController;
        var c = new AnimatorController("BossFigure")
            .AddTrigger(BigBossSprite.MATCH_BOSS_ANIM_KEY)
            .AddBool(BigBossSprite.LOW_TIME_BOSS_ANIM_KEY)
            .AddBool(BigBossSprite.DEAD_BOSS_ANIM_KEY)
            .AddBool(BigBossSprite.BOSS_OFFER_ANIM_KEY, true)
            .AddBool(BigBossSprite.BOSS_REWARD_ANIM_KEY)
            .AddBool(BigBossSprite.BOSS_WON_ANIM_KEY)
            .AddBool(BigBossSprite.BOSS_FIRE_ANIM_KEY);
        var layer = c.BaseLayer;

        var offer = layer.AddState("Offer", Pose("Offer", 1.8f, true, ToyEyes.Idle, brows: true)
            .AddTrack("Rig", ClipProperty.LocalRotation, Smooth((0f, -5f), (0.9f, 5f), (1.8f, -5f)))
            .AddTrack("Rig", ClipProperty.LocalScaleXY, Smooth((0f, 1f), (0.45f, 1.05f), (0.9f, 1f), (1.35f, 1.05f), (1.8f, 1f)))
            .AddTrack("Aura", ClipProperty.ColorA, Smooth((0f, 0.25f), (0.9f, 0.5f), (1.8f, 0.25f))));
        var idle = layer.AddState("Idle", Pose("Idle", 1.4f, true, ToyEyes.Idle, brows: true)
            .AddTrack("Rig", ClipProperty.AnchoredPositionY, Smooth((0f, 0f), (0.7f, 12f), (1.4f, 0f)))
            .AddTrack("Rig", ClipProperty.LocalScaleY, Smooth((0f, 1f), (0.7f, 1.03f), (1.4f, 1f))));
        var hit = layer.AddState("Hit", Pose("Hit", 0.42f, false, ToyEyes.Worried, brows: false)
            .AddTrack("Rig", ClipProperty.LocalScaleX, Smooth((0f, 1f), (0.08f, 1.2f), (0.22f, 0.92f), (0.42f, 1f)))
            .AddTrack("Rig", ClipProperty.LocalScaleY, Smooth((0f, 1f), (0.08f, 0.8f), (0.22f, 1.08f), (0.42f, 1f)))
            .AddTrack("Rig", ClipProperty.LocalRotation, Smooth((0f, 0f), (0.1f, -9f), (0.42f, 0f)))
            .AddTrack("Flash", ClipProperty.ColorA, Smooth((0f, 0f), (0.05f, 0.85f), (0.3f, 0f))));
        var low = layer.AddState("LowTime", Pose("LowTime", 0.5f, true, ToyEyes.Worried, brows: true, sweat: true)
            .AddTrack("Rig", ClipProperty.LocalRotation, Smooth((0f, -3f), (0.25f, 3f), (0.5f, -3f)))
            .AddTrack("Rig/Sweat", ClipProperty.AnchoredPositionY, Smooth((0f, 76f), (0.5f, 56f))));
        var firing = layer.AddState("Firing", Pose("Firing", 0.6f, true, ToyEyes.Match, brows: true)
            .AddTrack("Aura", ClipProperty.ColorA, Smooth((0f, 0.7f), (0.3f, 1f), (0.6f, 0.7f)))
            .AddTrack("Aura", ClipProperty.LocalScaleXY, Smooth((0f, 0.9f), (0.3f, 1.15f), (0.6f, 0.9f)))
            .AddTrack("Rig", ClipProperty.LocalScaleXY, Smooth((0f, 1.08f), (0.3f, 1.12f), (0.6f, 1.08f))));
        AnimationClip Fallen(string name) => Pose(name, 0.9f, false, ToyEyes.Dead, brows: false, stars: true)
            .AddTrack("Rig", ClipProperty.LocalRotation, Smooth((0f, 0f), (0.15f, 8f), (0.6f, -24f), (0.9f, -20f)))
            .AddTrack("Rig", ClipProperty.AnchoredPositionY, Smooth((0f, 0f), (0.15f, 20f), (0.6f, -50f), (0.9f, -44f)))
            .AddTrack("Rig/Crown", ClipProperty.LocalRotation, Smooth((0f, 12f), (0.6f, 48f), (0.9f, 40f)))
            .AddTrack("Rig/Stars", ClipProperty.LocalRotation, Smooth((0f, 0f), (0.9f, 40f)))
            .AddTrack("Flash", ClipProperty.ColorA, Smooth((0f, 1f), (0.4f, 0f)));
        var dead = layer.AddState("Dead", Fallen("Dead"));
        var defeated = layer.AddState("Defeated", Fallen("Defeated"));
        var won = layer.AddState("Won", Pose("Won", 0.5f, true, ToyEyes.Match, brows: true)
            .AddTrack("Rig", ClipProperty.AnchoredPositionY, Smooth((0f, 0f), (0.25f, 36f), (0.5f, 0f)))
            .AddTrack("Rig", ClipProperty.LocalScaleXY, Smooth((0f, 1.04f), (0.25f, 1f), (0.5f, 1.04f))));
        layer.DefaultState = offer;

        // Ends first: a dead, bought or winning boss stays so.
        layer.AddAnyStateTransition(dead).WhenTrue(BigBossSprite.DEAD_BOSS_ANIM_KEY).Instant();
        layer.AddAnyStateTransition(defeated).WhenTrue(BigBossSprite.BOSS_REWARD_ANIM_KEY).WhenFalse(BigBossSprite.DEAD_BOSS_ANIM_KEY).Instant();
        layer.AddAnyStateTransition(won).WhenTrue(BigBossSprite.BOSS_WON_ANIM_KEY).WhenFalse(BigBossSprite.DEAD_BOSS_ANIM_KEY).Instant();
        offer.AddTransition(idle).WhenFalse(BigBossSprite.BOSS_OFFER_ANIM_KEY).WhenFalse(BigBossSprite.BOSS_REWARD_ANIM_KEY).Instant();
        foreach (var from in new[] { idle, low, hit })
            from.AddTransition(hit).WhenTrigger(BigBossSprite.MATCH_BOSS_ANIM_KEY).Instant();
        idle.AddTransition(firing).WhenTrue(BigBossSprite.BOSS_FIRE_ANIM_KEY).Instant();
        low.AddTransition(firing).WhenTrue(BigBossSprite.BOSS_FIRE_ANIM_KEY).Instant();
        firing.AddTransition(idle).WhenFalse(BigBossSprite.BOSS_FIRE_ANIM_KEY).Instant();
        idle.AddTransition(low).WhenTrue(BigBossSprite.LOW_TIME_BOSS_ANIM_KEY).Instant();
        hit.AddTransition(low).ExitAt(1f).WhenTrue(BigBossSprite.LOW_TIME_BOSS_ANIM_KEY).Instant();
        hit.AddTransition(idle).ExitAt(1f).Instant();
        return _figureController = c;
    }

    /// <summary>A clip that sets the parts every state decides: the eyes (by an event of the figure), the brows,
    /// the sweat drop and the dizzy stars.</summary>
    private static AnimationClip Pose(string name, float length, bool loop, ToyEyes eyes, bool brows, bool sweat = false, bool stars = false) =>
        new AnimationClip(name, length, loop)
            .AddTrack("Rig/Brows", ClipProperty.Active, AnimationCurve.Constant(brows ? 1f : 0f))
            .AddTrack("Rig/Sweat", ClipProperty.Active, AnimationCurve.Constant(sweat ? 1f : 0f))
            .AddTrack("Rig/Stars", ClipProperty.Active, AnimationCurve.Constant(stars ? 1f : 0f))
            .AddEvent(0f, nameof(BigBossSprite.ShowEyes), (int)eyes);

    private static AnimationCurve Smooth(params (float t, float v)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v, 0f, 0f));
        return c;
    }

    // ---------------------------------------------------------------- the game scene's boss object

    /// <summary>The boss object of the game scene, inactive until a boss round starts.</summary>
    public static BossBoss BuildInScene()
    {
        var canvas = UiKit.RootCanvas("Boss", BOSS_CANVAS_ORDER);
        var root = canvas.Transform;
        var boss = canvas.GameObject.AddComponent<BossBoss>();

        // The health bar, in the score's place at the top left.
        var health = UiKit.Rect(root, "Health", new Vector2(-318f, -150f), new Vector2(390f, 150f), new Vector2(0.5f, 1f));
        UiKit.Image(health, "Panel", UiAtlas.Panel, Vector2.Zero, new Vector2(390f, 150f), Color.Hex("#6B3FA0"), 1.3f).RaycastTarget = false;
        var name = UiKit.Text(health, "Name", "", new Vector2(20f, 40f), new Vector2(300f, 50f), 36f, Color.White, bold: true);
        name.OutlineColor = Palette.Ink;
        name.OutlineWidth = 3f;
        UiKit.Image(health, "Track", UiAtlas.BarBack, new Vector2(20f, -22f), new Vector2(300f, 52f)).RaycastTarget = false;
        var fill = UiKit.Image(health, "Fill", UiAtlas.BarFill, new Vector2(20f, -22f), new Vector2(290f, 42f), Palette.Red);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var text = UiKit.Text(health, "Text", "", new Vector2(20f, -20f), new Vector2(300f, 52f), 34f, Color.White, bold: true);
        text.OutlineColor = Palette.Ink;
        text.OutlineWidth = 3f;
        var heart = UiKit.Rect(health, "Heart", new Vector2(-160f, -14f), new Vector2(96f, 96f)).GameObject.AddComponent<Image>();
        heart.RaycastTarget = false;
        var meter = health.GameObject.AddComponent<ProgressMeter>();
        meter.fill = fill;
        meter.progressText = text;
        boss.bossHealthMeter = meter;
        boss.offerBossName = name;

        // The death burst where the figure fights: rays that swell and fade (the root turns it on for a moment).
        var death = UiKit.Rect(root, "DeathEffects", FightAt, new Vector2(420f, 420f), new Vector2(0.5f, 1f));
        var burst = UiKit.Rect(death, "Burst", Vector2.Zero, new Vector2(420f, 420f)).GameObject.AddComponent<Image>();
        burst.Color = Palette.Gold;
        burst.RaycastTarget = false;
        var deathClip = new AnimationClip("DeathBurst", 1.3f)
            .AddTrack("Burst", ClipProperty.LocalScaleXY, Smooth((0f, 0.3f), (0.5f, 1.5f), (1.3f, 1.9f)))
            .AddTrack("Burst", ClipProperty.LocalRotation, Smooth((0f, 0f), (1.3f, 60f)))
            .AddTrack("Burst", ClipProperty.ColorA, Smooth((0f, 1f), (0.6f, 0.9f), (1.3f, 0f)));
        var deathController = new AnimatorController("DeathBurst");
        deathController.BaseLayer.DefaultState = deathController.BaseLayer.AddState("Burst", deathClip);
        death.GameObject.AddComponent<Animator>().Controller = deathController;
        death.GameObject.SetActive(false);
        boss.deathEffectsRoot = death.GameObject;

        // The offer: over the frozen board, under the figure.
        var (offerRoot, panel) = UiKit.PopupFrame("Offer", "Panel", OFFER_ORDER, new Vector2(0f, -470f), new Vector2(920f, 620f), T_OFFER_TITLE, 620f, 66f);
        offerRoot.Transform.SetParent(root, false);
        var body = UiKit.LocText(panel, "Text", T_OFFER_TEXT, new Vector2(0f, 110f), new Vector2(800f, 170f), 46f, Palette.Ink, bold: true);
        body.text!.WordWrap = true;
        var fight = UiKit.Button(panel, "FightButton", UiAtlas.ButtonGreen, new Vector2(-210f, -130f), new Vector2(380f, 170f), T_FIGHT, labelSize: 60f, borderScale: 1.2f);
        fight.OnClick.AddListener(boss.EndIntroAndReturnToGame);
        var buy = UiKit.Button(panel, "BuyButton", UiAtlas.ButtonOrange, new Vector2(210f, -130f), new Vector2(380f, 170f), borderScale: 1.2f);
        UiKit.LocText(buy.Transform, "Label", T_BUY_WIN, new Vector2(0f, 30f), new Vector2(340f, 70f), 44f, Color.White, bold: true);
        var price = UiKit.Text(buy.Transform, "Price", IAPButton.UNKNOWN_PRICE, new Vector2(0f, -34f), new Vector2(340f, 60f), 40f, Color.White, bold: true);
        price.OutlineColor = Palette.Ink.WithAlpha(0.6f);
        price.OutlineWidth = 2f;
        var iap = buy.GameObject.AddComponent<IAPButton>();
        iap.productId = BossBoss.BEAT_BOSS_PRODUCT_ID;
        iap.costText = price;
        boss.bossBuyWinButton = iap;
        boss.bossOfferUI = UiKit.PopupAnimator(offerRoot, "Panel");
        boss.offerText = body;

        // The figure's anchor: its own canvas slot, so it can stand over the offer and then among the HUD.
        var anchor = UiKit.Rect(root, "BossAnchor", OfferAt, FigureSize, new Vector2(0.5f, 1f));
        var anchorCanvas = anchor.GameObject.AddComponent<Canvas>();
        anchorCanvas.OverrideSorting = true;
        anchorCanvas.SortingOrder = FIGURE_OFFER_ORDER;
        boss.bossAnchor = anchor;
        boss.offerAnchorPosition = new Vector3(OfferAt, 0f);
        boss.fightAnchorPosition = new Vector3(FightAt, 0f);
        boss.offerAnchorScale = OfferScale;
        boss.fightAnchorScale = FightScale;
        boss.inGameSortingIndex = FIGURE_FIGHT_ORDER;

        canvas.GameObject.SetActive(false);
        // Every round's scene holds these; the boss atlas is loaded when a boss round first shows them.
        AtlasSpriteOnShow.Attach(heart, BossArt.Path, BossArt.Heart);
        AtlasSpriteOnShow.Attach(burst, BossArt.Path, BossArt.Burst);
        return boss;
    }
}

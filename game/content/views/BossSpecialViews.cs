using Rattlejar.Content.Art;
using Rattlejar.Content.Scenes;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The boss specials' templates: "PlumBoss" (the boss's own toys are thrown at the player's meter, one charge each),
/// "HealBoss" (a ghostly wisp sweeps the jar in a wave and carries the boss toys it touches back to the boss) and
/// "InkBall" (ink balls rain from the top of the jar onto toys, which can't be joined until the ink wears off), with
/// the pooled ink ball and its splat. Art from <see cref="BossArt"/>. Each names the boss toy it acts on, read from
/// the catalogue entry that carries it.
/// </summary>
public static class BossSpecialViews
{
    public const string PlumPath = SpecialTemplates.PathPrefix + "PlumBoss";
    public const string HealPath = SpecialTemplates.PathPrefix + "HealBoss";
    public const string InkPath = SpecialTemplates.PathPrefix + "InkBall";
    public const string InkBallPath = "Templates/Boss/InkBall";
    public const string InkSplatPath = "Templates/Boss/InkSplat";

    /// <summary>Seconds each special holds the round.</summary>
    public const float PlumBlockTime = 1.6f, HealBlockTime = 2.2f, InkBlockTime = 1.8f;

    /// <summary>The heal sweep: its volume's radius (world units), its length and the wave it rides across the jar.</summary>
    public const float WispRadius = 1.35f, HealLength = 2.4f;

    /// <summary>The ink: balls thrown, the first at, the spacing, and the special's life.</summary>
    public const int InkBalls = 6;
    public const float FirstInk = 0.2f, InkSpacing = 0.22f, InkLife = 2.2f;

    public static void Register()
    {
        Templates.Register(InkSplatPath, BuildSplat);
        Templates.Register(InkBallPath, BuildInkBall);
        SpecialTemplates.Register(PlumPath, PlumBlockTime, BuildPlum);
        SpecialTemplates.Register(HealPath, HealBlockTime, BuildHeal);
        SpecialTemplates.Register(InkPath, InkBlockTime, BuildInk);
    }

    /// <summary>The id of the catalogue entry that carries the special at <paramref name="path"/> (its boss toy).</summary>
    private static string CarrierOf(string path)
    {
        foreach (var info in ToyData.Instance.toys)
            if (info is not null && info.powerupTemplate == path) return info.id;
        return "";
    }

    private static GameObject BuildPlum()
    {
        var root = new GameObject("PlumBoss");
        var special = root.AddComponent<PlumBossSpecial>();
        special.blockTime = PlumBlockTime;
        special.toyIdToSend = CarrierOf(PlumPath);
        special.delayBeforeSwaps = 0.3f;
        special.timeBetweenSwaps = 0.2f;
        special.throwSfx = "plum_throw";
        return root;
    }

    private static GameObject BuildHeal()
    {
        var root = new GameObject("HealBoss");
        root.Transform.LocalPosition = new Vector3(0f, GameScene.RattlerCentre.Y, 0f);
        var special = root.AddComponent<SpecialClearTouchedAndHealBoss>();
        special.blockTime = HealBlockTime;
        special.clearChance = 1f;
        special.toyToClear = CarrierOf(HealPath);

        var wisp = new GameObject("Wisp", root.Transform) { Layer = RoundLayers.Specials };
        wisp.Transform.LocalPosition = new Vector3(-7f, 0f, 0f);
        var body = wisp.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var circle = wisp.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = WispRadius;
        var volume = wisp.AddComponent<Trigger2D>();
        volume.layerMask = RoundLayers.Mask(RoundLayers.Toys);
        special.clearer = volume;
        var picture = WorldKit.Sprite("Picture", wisp.Transform, BossArt.Sprite(BossArt.Wisp), "Effects", 240);
        picture.Transform.LocalPosition = new Vector3(-0.4f, 0f, 0f);

        // Left to right in a wave through the jar, then back the other way lower down.
        var x = Keys((0f, -7f), (1.1f, 6.5f), (1.2f, 6.5f), (2.3f, -7f));
        var y = Keys((0f, 2.6f), (0.3f, 1.4f), (0.6f, 2.9f), (0.9f, 1.2f), (1.15f, 0.2f), (1.5f, -2.2f), (1.8f, -0.8f), (2.1f, -3.0f), (2.3f, -2.0f));
        var flip = new AnimationCurve(new Keyframe(0f, 1f, KeyInterpolation.Step), new Keyframe(1.15f, -1f, KeyInterpolation.Step));
        var clip = new AnimationClip("Sweep", HealLength)
            .AddTrack("Wisp", ClipProperty.LocalPositionX, x)
            .AddTrack("Wisp", ClipProperty.LocalPositionY, y)
            .AddTrack("Wisp/Picture", ClipProperty.LocalScaleX, flip)
            .AddTrack("Wisp/Picture", ClipProperty.ColorA, Keys((0f, 0f), (0.15f, 1f), (2.1f, 1f), (2.3f, 0f)))
            .AddEvent(0.05f, nameof(SpecialClearTouchedAndHealBoss.PlaySweep))
            .AddEvent(HealLength - 0.05f, nameof(SpecialClearTouchedAndHealBoss.OnClearCompleted));
        var controller = new AnimatorController("HealBoss");
        controller.BaseLayer.DefaultState = controller.BaseLayer.AddState("Sweep", clip);
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    private static GameObject BuildInk()
    {
        var root = new GameObject("InkBall");
        root.Transform.LocalPosition = new Vector3(0f, GameScene.RattlerCentre.Y, 0f);
        var special = root.AddComponent<InkBallFireSpecial>();
        special.blockTime = InkBlockTime;
        special.maxLifetime = InkLife;
        special.inkBallTemplate = Templates.Find(InkBallPath);
        special.fireSfx = "ink_throw";
        var start = new GameObject("FireStart", root.Transform);
        start.Transform.LocalPosition = new Vector3(0f, 6.4f, 0f);
        special.fireStart = start.Transform;
        // The launch point swings across the top of the jar, throwing a ball at each beat.
        var clip = new AnimationClip("Rain", InkLife)
            .AddTrack("FireStart", ClipProperty.LocalPositionX, Keys((0f, -3f), (InkLife * 0.5f, 3f), (InkLife, -3f)));
        for (var i = 0; i < InkBalls; i++) clip.AddEvent(FirstInk + i * InkSpacing, nameof(InkBallFireSpecial.FireInkBall));
        var controller = new AnimatorController("InkBall");
        controller.BaseLayer.DefaultState = controller.BaseLayer.AddState("Rain", clip);
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    private static GameObject BuildInkBall()
    {
        var go = new GameObject("InkBall");
        WorldKit.Sprite("Blot", go.Transform, BossArt.Sprite(BossArt.Ink), "Effects", 60);
        var ball = go.AddComponent<InkBall>();
        ball.lifetimeRange = new FloatRange(4f, 6f);
        ball.attractDamping = new Vector2(7f, 7f);
        ball.clearParticleTemplate = Templates.Find(InkSplatPath);
        return go;
    }

    private static GameObject BuildSplat()
    {
        var go = new GameObject("InkSplat");
        var sprite = WorldKit.Sprite("Sprite", go.Transform, BossArt.Sprite(BossArt.InkSplat), "Effects", 230);
        var flash = go.AddComponent<SmashFlash>();
        flash.lifeTime = 0.4f;
        flash.maxScale = 1.6f;
        flash.scaleEase = Easing.Ease.EaseOutQuad;
        flash.sprite = sprite;
        return go;
    }

    private static AnimationCurve Keys(params (float t, float v)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v));
        c.SmoothTangents();
        return c;
    }
}

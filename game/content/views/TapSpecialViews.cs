/*
 * Builds in code the tappable balloon and arrow and the specials that spawn or hold such pieces.
 * Register files the builders under their template paths; a builder assembles objects, colliders,
 * components and clips and returns the root. Both clearers share one pattern: a root with the tap
 * circle, a child trigger that watches for toys, and an animator whose fire clip calls back into
 * the root's component through timed events. The volley looks the arrow up by its path, while the
 * balloon special calls the balloon's builder directly, so a change to either clearer reaches its
 * special too.
 */
using Rattlejar.Content.Art;
using Rattlejar.Content.Scenes;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The tap clearers and the specials that put things on the board: the balloon ("TapBalloon": tap it and it bursts,
/// clearing what it touches) and the arrow ("ColossArrow": tap it and it flies across the jar, clearing what it
/// passes through where it lands); the specials that turn a toy into a bomb ("SpawnBomb", "SpawnScoreBomb"), keep an
/// arrow standing for the player ("ArrowVolley") and float a balloon over the jar ("Balloon"). Art from
/// <see cref="SweepArt"/>.
/// </summary>
public static class TapSpecialViews
{
    public const string BalloonClearerPath = SpecialTemplates.PathPrefix + "TapBalloon";
    public const string ArrowPath = SpecialTemplates.PathPrefix + "ColossArrow";
    public const string SpawnBombPath = SpecialTemplates.PathPrefix + "SpawnBomb";
    public const string SpawnScoreBombPath = SpecialTemplates.PathPrefix + "SpawnScoreBomb";
    public const string ArrowVolleyPath = SpecialTemplates.PathPrefix + "ArrowVolley";
    public const string BalloonPath = SpecialTemplates.PathPrefix + "Balloon";

    /// <summary>The balloon's tap radius and the radius it clears; the arrow's tap radius, tip radius and flight.</summary>
    public const float BalloonTapRadius = 1.2f, BalloonClearRadius = 2f, ArrowTapRadius = 1.2f, ArrowTipRadius = 0.9f;
    /// <summary>
    /// The fire clips use these as key and event times, so their order matters: ArrowLandTime must
    /// lie between 0.12 and ArrowEndTime, and BurstTime must stay above 0.35, when the pop reaches
    /// full size, or the completion event comes before the burst has played out.
    /// </summary>
    public const float ArrowFlight = 8.5f, ArrowLandTime = 0.5f, ArrowEndTime = 0.75f, BurstTime = 0.45f;

    /// <summary>Game seconds the arrow volley and the balloon last.</summary>
    public const float VolleyLifetime = 7f, BalloonLifetime = 8f;

    /// <summary>
    /// The specials' builders call Templates.Find for the arrow and the bomb, so those paths must
    /// be registered by the time such a builder runs. The arrow is registered here ahead of the
    /// volley; the bomb's path belongs to RoundTemplates.
    /// </summary>
    public static void Register()
    {
        Templates.Register(BalloonClearerPath, BuildBalloonClearer);
        Templates.Register(ArrowPath, BuildArrow);
        // The number given here is the same as the blockTime its builder sets: 1.2 for both bomb
        // specials, 1 for the volley and the balloon.
        SpecialTemplates.Register(SpawnBombPath, 1.2f, () => BuildSpawnBomb("SpawnBomb", Powerup.BombType.Normal, 0f));
        SpecialTemplates.Register(SpawnScoreBombPath, 1.2f, () => BuildSpawnBomb("SpawnScoreBomb", Powerup.BombType.Score, 2.5f));
        SpecialTemplates.Register(ArrowVolleyPath, 1f, BuildVolley);
        SpecialTemplates.Register(BalloonPath, 1f, BuildBalloonSpecial);
    }

    // ---------------------------------------------------------------- the balloon

    private static GameObject BuildBalloonClearer()
    {
        // The root holds the tap circle, the ring, the component and the animator, because clip
        // tracks with an empty path and clip events act on the animator's own object.
        var root = new GameObject("TapBalloon") { Layer = RoundLayers.Buttons };
        var art = WorldKit.Sprite("Art", root.Transform, SweepArt.Sprite(SweepArt.Balloon), "Effects", 250);
        var tap = root.AddComponent<CircleCollider2D>();
        tap.IsTrigger = true;
        tap.Radius = BalloonTapRadius;
        // The root's renderer ranks the tap over the rattler's press area.
        var ring = root.AddComponent<SpriteRenderer>();
        ring.Sprite = SweepArt.Sprite(SweepArt.TapRing);
        ring.SortingLayerName = "Effects";
        ring.SortingOrder = 249;
        ring.Color = new Color(1f, 1f, 1f, 0.5f);
        var pop = WorldKit.Sprite("Pop", root.Transform, SweepArt.Sprite(SweepArt.Pop), "Effects", 251);
        // The idle clip has no track for Pop, so this zero scale is what keeps the burst picture
        // hidden until the fire clip grows it.
        pop.Transform.LocalScale = Vector3.Zero;

        // A child of its own lets the clearing circle have another layer and a larger radius than
        // the tap: a press counts within 1.2 units, toys are gathered within 2. The kinematic body
        // takes part in trigger contacts without being moved by forces.
        var touch = new GameObject("Touch", root.Transform) { Layer = RoundLayers.Specials };
        var body = touch.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var circle = touch.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = BalloonClearRadius;
        var volume = touch.AddComponent<Trigger2D>();
        volume.layerMask = RoundLayers.Mask(RoundLayers.Toys);

        var clearer = root.AddComponent<ClearTouchingOnTap>();
        clearer.touchingTrigger = volume;
        clearer.spawnClip = "balloon_spawn";
        clearer.explodeClips = new[] { "balloon_pop" };

        // The first and last keys of a track are equal, so the loop closes without a jump. The
        // empty path is the root, so the ring's alpha swings between 0.35 and 0.7 and replaces the
        // 0.5 set above.
        var idle = new AnimationClip("BalloonIdle", 1.6f) { Loop = true }
            .AddTrack("Art", ClipProperty.LocalScaleX, Ease((0f, 1f), (0.8f, 1.05f), (1.6f, 1f)))
            .AddTrack("Art", ClipProperty.LocalScaleY, Ease((0f, 1f), (0.8f, 0.96f), (1.6f, 1f)))
            .AddTrack("", ClipProperty.ColorA, Ease((0f, 0.35f), (0.8f, 0.7f), (1.6f, 0.35f)));
        // The balloon swells to 1.3 and is gone at 0.14 while the pop grows to 1.5 and fades out
        // by 0.45. The clip runs 0.05 longer, to 0.5, so the completion event at 0.45 falls inside
        // it and not on its very end.
        var burst = new AnimationClip("BalloonBurst", BurstTime + 0.05f)
            .AddTrack("Art", ClipProperty.LocalScaleXY, Ease((0f, 1f), (0.08f, 1.3f), (0.14f, 0f)))
            .AddTrack("Pop", ClipProperty.LocalScaleXY, Ease((0f, 0f), (0.1f, 0.6f), (0.35f, 1.5f)))
            .AddTrack("Pop", ClipProperty.ColorA, Lin((0f, 1f), (0.2f, 1f), (BurstTime, 0f)))
            .AddTrack("", ClipProperty.ColorA, Lin((0f, 0.6f), (0.1f, 0f)))
            .AddEvent(BurstTime, nameof(ClearTouchingOnTap.OnClearCompleted));
        clearer.animator = Animate(root, "TapBalloon", idle, burst, ClearTouchingOnTap.CLEAR_KEY);
        return root;
    }

    // ---------------------------------------------------------------- the arrow

    private static GameObject BuildArrow()
    {
        var root = new GameObject("ColossArrow") { Layer = RoundLayers.Buttons };
        var tap = root.AddComponent<CircleCollider2D>();
        tap.IsTrigger = true;
        tap.Radius = ArrowTapRadius;
        var ring = root.AddComponent<SpriteRenderer>();
        ring.Sprite = SweepArt.Sprite(SweepArt.TapRing);
        ring.SortingLayerName = "Effects";
        ring.SortingOrder = 244;
        ring.Color = new Color(1f, 1f, 1f, 0.6f);

        // Flight is the part that moves; the root and its tap circle stay where the arrow was
        // placed. Picture and tip both hang under Flight, so the clearing trigger travels with the
        // picture.
        var flight = new GameObject("Flight", root.Transform);
        WorldKit.Sprite("Art", flight.Transform, SweepArt.Sprite(SweepArt.Arrow), "Effects", 246);
        var tip = new GameObject("Tip", flight.Transform) { Layer = RoundLayers.Specials };
        // Puts the clearing circle ahead of Flight's origin, along +x, the way the arrow flies. At
        // a root scale of 1 its centre ends at 8.5 + 1.2 = 9.7 units from the root.
        tip.Transform.LocalPosition = new Vector3(1.2f, 0f, 0f);
        var body = tip.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var circle = tip.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = ArrowTipRadius;
        var volume = tip.AddComponent<Trigger2D>();
        volume.layerMask = RoundLayers.Mask(RoundLayers.Toys);
        var touch = tip.AddComponent<ClearToysThatTouch>();
        touch.clearTrigger = volume;
        touch.clearChance = 1f;

        var arrow = root.AddComponent<ColossArrow>();
        arrow.clearer = touch;
        arrow.fireSfx = "arrow_fly";
        // This sways Flight, not the root, along x, and pulses the root's scale up to 1.08, which
        // carries over to the children.
        var stand = new AnimationClip("ArrowStand", 1.2f) { Loop = true }
            .AddTrack("Flight", ClipProperty.LocalPositionX, Ease((0f, 0f), (0.6f, -0.18f), (1.2f, 0f)))
            .AddTrack("", ClipProperty.LocalScaleXY, Ease((0f, 1f), (0.6f, 1.08f), (1.2f, 1f)));
        // The arrow draws back to -0.5 by 0.12, then shoots to 8.5 at 0.5, where DidLand is
        // called. The picture stays opaque until then and fades by 0.75, when CompleteClear is
        // called; the clip ends at 0.8, after both events.
        var fly = new AnimationClip("ArrowFly", ArrowEndTime + 0.05f)
            .AddTrack("Flight", ClipProperty.LocalPositionX, Ease((0f, 0f), (0.12f, -0.5f), (ArrowLandTime, ArrowFlight)))
            .AddTrack("Flight/Art", ClipProperty.ColorA, Lin((0f, 1f), (ArrowLandTime, 1f), (ArrowEndTime, 0f)))
            .AddTrack("", ClipProperty.ColorA, Lin((0f, 0.6f), (0.12f, 0f)))
            .AddEvent(ArrowLandTime, nameof(ColossArrow.DidLand))
            .AddEvent(ArrowEndTime, nameof(ColossArrow.CompleteClear));
        arrow.animator = Animate(root, "ColossArrow", stand, fly, ColossArrow.CLEAR_ANIM_KEY);
        return root;
    }

    // ---------------------------------------------------------------- the spawning specials

    private static GameObject BuildSpawnBomb(string name, Powerup.BombType type, float maxDist)
    {
        var root = new GameObject(name);
        var special = root.AddComponent<SpawnPowerupSpecial>();
        special.blockTime = 1.2f;
        // Looked up when the builder runs, not at registration, and shared by both bomb specials,
        // which differ only in name, bomb type and maxDistFromCentre.
        special.template = Templates.Find(RoundTemplates.BombPath);
        special.bombType = type;
        special.maxDistFromCentre = maxDist;
        return root;
    }

    /// <summary>
    /// Holds no arrow itself: the component is handed the arrow's template, so art, flight and
    /// timing all come from BuildArrow.
    /// </summary>
    private static GameObject BuildVolley()
    {
        var root = new GameObject("ArrowVolley");
        var special = root.AddComponent<SpecialSpawnTapClearers>();
        special.blockTime = 1f;
        special.maxLifetime = VolleyLifetime;
        special.minDistFromBorder = 1.4f;
        special.clearTemplate = Templates.Find(ArrowPath);
        return root;
    }

    /// <summary>
    /// Root and balloon are separate objects: the root sets the height and carries the special,
    /// while the child carries the tap, the clips and both oscillators. The balloon's clips have no
    /// position track, so they don't compete with the oscillators.
    /// </summary>
    private static GameObject BuildBalloonSpecial()
    {
        var root = new GameObject("Balloon");
        root.Transform.LocalPosition = new Vector3(0f, GameScene.RattlerCentre.Y, 0f);
        var balloon = BuildBalloonClearer();
        // Passing false keeps the balloon's local values, so its zero local position puts it right
        // on the root instead of leaving it at the world origin.
        balloon.Transform.SetParent(root.Transform, false);
        var x = balloon.AddComponent<OscillatePosition>();
        (x.axis, x.min, x.max, x.period) = (OscillatePosition.Axis.X, -2.2f, 2.2f, 3.3f);
        // The two periods differ, so the sideways and up-and-down swings drift out of step and the
        // balloon doesn't just run back and forth along one line.
        var y = balloon.AddComponent<OscillatePosition>();
        (y.axis, y.min, y.max, y.period) = (OscillatePosition.Axis.Y, -1.6f, 1.6f, 2.1f);
        var special = root.AddComponent<SpecialMakeBalloon>();
        special.blockTime = 1f;
        special.maxLifetime = BalloonLifetime;
        special.balloon = balloon.GetComponent<ClearTouchingOnTap>();
        special.xOscillator = x;
        special.yOscillator = y;
        return root;
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>An animator on <paramref name="root"/> that loops <paramref name="idle"/> and plays
    /// <paramref name="fire"/> once on <paramref name="trigger"/>.</summary>
    private static Animator Animate(GameObject root, string name, AnimationClip idle, AnimationClip fire, string trigger)
    {
        // The trigger name must be the key the component fires, which is why callers pass that
        // component's own constant.
        var controller = new AnimatorController(name).AddTrigger(trigger);
        var idleState = controller.BaseLayer.AddState("Idle", idle);
        var fireState = controller.BaseLayer.AddState("Fire", fire);
        controller.BaseLayer.DefaultState = idleState;
        // The only transition leads from Idle to Fire. Nothing leads back, so a fired piece
        // doesn't return to its idle loop and its end is left to the clip's events.
        idleState.AddTransition(fireState).When(trigger, AnimatorConditionMode.If);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Gives no tangents, leaving them to Keyframe's own default, whereas Ease sets both to zero.
    /// Keys are expected in rising time.
    /// </summary>
    private static AnimationCurve Lin(params (float t, float v)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v));
        return c;
    }

    /// <summary>
    /// Zero slope on both sides of a key makes the value start and stop gently and keeps it from
    /// overshooting. With keys (0, 1) and (0.8, 1.05) the value at 0.4 is halfway, 1.025.
    /// </summary>
    private static AnimationCurve Ease(params (float t, float v)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v, 0f, 0f));
        return c;
    }
}

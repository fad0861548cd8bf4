/*
 * Builds the object trees for two sweeping specials, a mallet smash and a cannon, plus the flash
 * that the smash shows. Register hands the builder methods to the template registries under fixed
 * paths. A builder assembles sprites, trigger volumes on the specials layer and a clearer
 * component, then turns the timing tables at the top into one animation clip. From there the clip
 * is in charge: its tracks move the volumes and art, and its events call the clearer's methods to
 * slam, fire, clear and finish. Changing a spot, shot or time in the tables therefore moves the
 * picture and the catch together.
 */
using Rattlejar.Content.Art;
using Rattlejar.Content.Scenes;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The sweeping specials' templates: the smash ("Smash": a candy mallet slams three spots of the jar, each slam
/// catching what lies under its ring, and the catch clears as one blast) with its pooled flash, and the cannon
/// ("VurtCannon": a cannon rolls in at the jar's lower left and fires two glowing shots across it, each gathering
/// its own connection). Art from <see cref="SweepArt"/>.
/// </summary>
public static class SweepSpecialViews
{
    public const string SmashPath = SpecialTemplates.PathPrefix + "Smash";
    /// <summary>
    /// Registered through Templates, without a block time, because the flash is only an effect that
    /// BuildSmash looks up, not a special that holds the round.
    /// </summary>
    public const string SmashFlashPath = SpecialTemplates.PathPrefix + "SmashFlash";
    public const string CannonPath = SpecialTemplates.PathPrefix + "VurtCannon";

    /// <summary>Seconds each special holds the round.</summary>
    public const float SmashBlockTime = 2f, CannonBlockTime = 2f;

    /// <summary>The smash: its area's radius (world units), the spots it slams (relative to the jar's centre) and
    /// when; the catch clears at <see cref="SmashClearTime"/>.</summary>
    public const float SmashRadius = 1.8f, SmashLength = 1.9f, SmashClearTime = 1.62f;
    /// <summary>
    /// Entries must stay in rising time order, since BuildSmash derives each lift from the slam
    /// before and takes the last entry as the final slam. Slams need at least 0.26 s between them,
    /// or the ring's keys fall out of order.
    /// </summary>
    public static readonly (float t, Vector2 at)[] SmashSpots =
    {
        (0.36f, new Vector2(-1.5f, -1.6f)), (0.86f, new Vector2(1.5f, -1.6f)), (1.36f, new Vector2(0f, 1.0f)),
    };

    /// <summary>The cannon: its place, the shots' radius, when each leaves and where it flies; the catch clears at
    /// <see cref="CannonClearTime"/> and the special ends at <see cref="CannonEndTime"/>.</summary>
    public static readonly Vector2 CannonAt = new(-4.6f, -3.6f), MuzzleAt = new(-3.4f, -2.9f);
    /// <summary>
    /// The times depend on each other: the second shot leaves at 0.95 and lands at 0.95 + 0.6 =
    /// 1.55, just before the clear at 1.6. A longer flight or a later shot needs a later clear.
    /// </summary>
    public const float ShotRadius = 1.15f, CannonLength = 2f, CannonClearTime = 1.6f, CannonEndTime = 1.9f, ShotFlight = 0.6f;
    /// <summary>
    /// Targets are relative to the jar's centre. An entry creates its own object, tracks and fire
    /// event in BuildCannon. Keep the times rising and more than 0.25 s apart, because the recoil
    /// of one shot ends 0.25 s after it leaves.
    /// </summary>
    public static readonly (float t, Vector2 to)[] Shots = { (0.4f, new Vector2(5.8f, -0.6f)), (0.95f, new Vector2(5.2f, 2.6f)) };

    /// <summary>
    /// The art provider goes first because the builders ask SweepArt for sprites, and the flash
    /// goes before the smash, whose builder finds it by path.
    /// </summary>
    public static void Register()
    {
        SweepArt.RegisterProvider();
        Templates.Register(SmashFlashPath, BuildFlash);
        SpecialTemplates.Register(SmashPath, SmashBlockTime, BuildSmash);
        SpecialTemplates.Register(CannonPath, CannonBlockTime, BuildCannon);
    }

    // ---------------------------------------------------------------- the smash

    private static GameObject BuildFlash()
    {
        var go = new GameObject("SmashFlash");
        var sprite = WorldKit.Sprite("Sprite", go.Transform, SweepArt.Sprite(SweepArt.SmashFlash), "Effects", 230);
        var flash = go.AddComponent<SmashFlash>();
        flash.lifeTime = 0.35f;
        flash.maxScale = 2.2f;
        flash.scaleEase = Easing.Ease.EaseOutQuad;
        flash.sprite = sprite;
        return go;
    }

    /// <summary>
    /// Builds the volume, ring and mallet first, then computes key lists from SmashSpots and plays
    /// them as a single clip on the root.
    /// </summary>
    private static GameObject BuildSmash()
    {
        var root = new GameObject("Smash");
        root.Transform.LocalPosition = new Vector3(0f, GameScene.RattlerCentre.Y, 0f);
        var special = root.AddComponent<SmashClaerPowerup>();
        special.blockTime = SmashBlockTime;
        special.clearChance = 1f;
        special.smashSfx = "special_smash";
        special.smashTemplate = Templates.Find(SmashFlashPath);

        var area = new GameObject("Area", root.Transform) { Layer = RoundLayers.Specials };
        area.Transform.LocalPosition = new Vector3(SmashSpots[0].at, 0f);
        var body = area.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var circle = area.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = SmashRadius;
        var volume = area.AddComponent<Trigger2D>();
        volume.layerMask = RoundLayers.Mask(RoundLayers.Toys);
        // The clearer component already exists when this volume is made, so the volume is assigned
        // by hand; BuildCannon instead creates its volumes before adding the component.
        special.clearer = volume;
        var ring = WorldKit.Sprite("Ring", area.Transform, SweepArt.Sprite(SweepArt.SmashRing), "Effects", 200);
        // The factor is 1.8 * 2 / 5 = 0.72. The ring's scale track below multiplies by the same
        // expression, so change both together or the ring will stop matching the volume.
        ring.Transform.LocalScale = new Vector3(SmashRadius * 2f / 5f, SmashRadius * 2f / 5f, 1f);
        ring.Color = new Color(1f, 1f, 1f, 0f);

        var mallet = WorldKit.Sprite("Mallet", root.Transform, SweepArt.Sprite(SweepArt.Mallet), "Effects", 240);
        mallet.Transform.LocalPosition = new Vector3(SmashSpots[0].at + new Vector2(0f, 5f), 0f);

        // The area jumps to each spot while the mallet is up; the mallet falls onto it, rests a beat and lifts.
        var areaX = new List<(float, float)>();
        var areaY = new List<(float, float)>();
        var malletX = new List<(float, float)>();
        var malletY = new List<(float, float)>();
        var malletRot = new List<(float, float)>();
        var ringA = new List<(float, float)> { (0f, 0f) };
        var ringS = new List<(float, float)>();
        var prev = 0f;
        for (var i = 0; i < SmashSpots.Length; i++)
        {
            var (t, at) = SmashSpots[i];
            // The lift starts 0.3 s before the slam, but not before the previous slam's keys are
            // over. Here the starts are 0.06, 0.56 and 1.06; the previous slam would only delay
            // them if slams were less than 0.44 s apart.
            var lift = MathF.Max(prev, t - 0.3f);
            areaX.Add((lift, at.X)); areaY.Add((lift, at.Y));
            // The raised pose is offset to the side and tilted, so the mallet swings in over 0.3 s
            // instead of dropping straight down.
            malletX.Add((lift, at.X + 0.9f)); malletY.Add((lift, at.Y + 3.2f)); malletRot.Add((lift, -28f));
            malletX.Add((t, at.X)); malletY.Add((t, at.Y)); malletRot.Add((t, 6f));
            // A small rebound of 0.25 units after the hit, which also straightens the mallet. X
            // has no key here, so it already drifts towards the next spot.
            malletY.Add((t + 0.08f, at.Y + 0.25f)); malletRot.Add((t + 0.08f, 0f));
            // The ring is invisible while the area jumps, shows as a warning 0.12 s into the lift,
            // is brightest at the slam and then dims.
            ringA.Add((lift + 0.02f, 0f)); ringA.Add((lift + 0.12f, 0.55f)); ringA.Add((t, 1f)); ringA.Add((t + 0.15f, 0.35f));
            ringS.Add((lift, 1.15f)); ringS.Add((t, 0.95f)); ringS.Add((t + 0.12f, 1.05f));
            // 0.14 s lies past the rebound (0.08) and the ring's scale key (0.12), and lift + 0.02
            // lies past the ring's dimming key (0.15), so keys stay in time order even when slams
            // are close.
            prev = t + 0.14f;
        }
        var last = SmashSpots[^1];
        // With no further slam to lift for, the mallet needs its own exit: it rises from 1.0 to
        // 6.0 by 1.71 s while its alpha track fades it out by 1.76 s.
        malletY.Add((last.t + 0.35f, last.at.Y + 5f));
        // The last ring lights up again at the moment of the clear and is gone at 1.82 s, inside
        // the 1.9 s clip.
        ringA.Add((SmashClearTime, 0.9f)); ringA.Add((SmashClearTime + 0.2f, 0f));
        // The area uses stepped curves because interpolated ones would drag the trigger volume
        // across the toys between two spots. The mallet's height uses Fall so that it speeds up
        // into the hit.
        var clip = new AnimationClip("Smash", SmashLength)
            .AddTrack("Area", ClipProperty.LocalPositionX, Step(areaX))
            .AddTrack("Area", ClipProperty.LocalPositionY, Step(areaY))
            .AddTrack("Area/Ring", ClipProperty.ColorA, Lin(ringA))
            .AddTrack("Area/Ring", ClipProperty.LocalScaleXY, Lin(Scaled(ringS, SmashRadius * 2f / 5f)))
            .AddTrack("Mallet", ClipProperty.LocalPositionX, Lin(malletX))
            .AddTrack("Mallet", ClipProperty.LocalPositionY, Fall(malletY))
            .AddTrack("Mallet", ClipProperty.LocalRotation, Lin(malletRot))
            .AddTrack("Mallet", ClipProperty.ColorA, Lin(new() { (0f, 0f), (0.1f, 1f), (last.t + 0.2f, 1f), (last.t + 0.4f, 0f) }))
            .AddEvent(SmashClearTime, nameof(SmashClaerPowerup.OnClearCompleted));
        // The event times come from the same table as the poses, so a slam fires exactly when the
        // mallet reaches its spot, at 0.36, 0.86 and 1.36 s.
        foreach (var (t, _) in SmashSpots) clip.AddEvent(t, nameof(SmashClaerPowerup.Smash));
        var controller = new AnimatorController("Smash");
        controller.BaseLayer.DefaultState = controller.BaseLayer.AddState("Slam", clip);
        // Track paths such as "Area/Ring" are child names below this object, and the events name
        // methods of the component on it. Renaming a child means changing its tracks too.
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    // ---------------------------------------------------------------- the cannon

    private static GameObject BuildCannon()
    {
        var root = new GameObject("VurtCannon");
        root.Transform.LocalPosition = new Vector3(0f, GameScene.RattlerCentre.Y, 0f);
        // The shots are the clearer's volumes: they are made before the component looks for them.
        var shots = new GameObject[Shots.Length];
        // The names "Shot0" and "Shot1" are built again in the track loop below and must match.
        for (var i = 0; i < Shots.Length; i++) shots[i] = Shot(root.Transform, "Shot" + i);

        var cannon = WorldKit.Sprite("Cannon", root.Transform, SweepArt.Sprite(SweepArt.Cannon), "Effects", 240);
        // Starts 3 units left of its firing place, the same x as the clip's first key, so there is
        // no jump when the animation takes over.
        cannon.Transform.LocalPosition = new Vector3(CannonAt.X - 3f, CannonAt.Y, 0f);
        cannon.Transform.LocalRotation = 24f;
        var muzzle = WorldKit.Sprite("Muzzle", root.Transform, SweepArt.Sprite(SweepArt.Muzzle), "Effects", 241);
        muzzle.Transform.LocalPosition = new Vector3(MuzzleAt, 0f);
        muzzle.Transform.LocalRotation = 24f;
        muzzle.Color = new Color(1f, 1f, 1f, 0f);

        var special = root.AddComponent<SpecialVurtCannon>();
        special.blockTime = CannonBlockTime;
        special.clearChance = 1f;
        special.fireSfx = "special_cannon";

        // The cannon is in place at 0.25 s, before the first shot at 0.4, and starts to leave at
        // 1.7, after the last one has landed at 1.55.
        var clip = new AnimationClip("Cannon", CannonLength)
            .AddTrack("Cannon", ClipProperty.LocalPositionX, Ease(new() { (0f, CannonAt.X - 3f), (0.25f, CannonAt.X), (CannonEndTime - 0.2f, CannonAt.X), (CannonLength, CannonAt.X - 3f) }))
            .AddTrack("Cannon", ClipProperty.ColorA, Lin(new() { (0f, 1f), (CannonEndTime - 0.1f, 1f), (CannonLength, 0f) }));
        // Both shots share the one muzzle and cannon, so their keys are collected in these lists
        // and added as single tracks after the loop. The keys at 0 set the resting state.
        var muzzleA = new List<(float, float)> { (0f, 0f) };
        var muzzleS = new List<(float, float)> { (0f, 0.6f) };
        var recoil = new List<(float, float)> { (0f, 24f) };
        for (var i = 0; i < Shots.Length; i++)
        {
            var (t, to) = Shots[i];
            var name = "Shot" + i;
            // Height of the middle key: 1.4 above the midpoint of muzzle and target. The first
            // shot gets (-0.6 - 2.9) / 2 + 1.4 = -0.35 and arcs over before dropping to -0.6; the
            // second gets 1.25 and keeps climbing to 2.6.
            var rise = (to.Y + MuzzleAt.Y) / 2f + 1.4f;
            // A shot is active only during its flight, so its volume and sparks are off while it
            // waits at the muzzle and after it lands.
            clip.AddTrack(name, ClipProperty.Active, Step(new() { (0f, 0f), (t, 1f), (t + ShotFlight, 0f) }))
                .AddTrack(name, ClipProperty.LocalPositionX, Lin(new() { (0f, MuzzleAt.X), (t, MuzzleAt.X), (t + ShotFlight, to.X) }))
                .AddTrack(name, ClipProperty.LocalPositionY, Ease(new() { (0f, MuzzleAt.Y), (t, MuzzleAt.Y), (t + ShotFlight * 0.55f, rise), (t + ShotFlight, to.Y) }))
                .AddEvent(t, nameof(SpecialVurtCannon.DoCannonFire));
            // The key just before the shot pins the flash at zero; without it the alpha would
            // creep up from the previous key.
            muzzleA.Add((t - 0.01f, 0f)); muzzleA.Add((t + 0.03f, 1f)); muzzleA.Add((t + 0.22f, 0f));
            muzzleS.Add((t - 0.01f, 0.6f)); muzzleS.Add((t + 0.18f, 1.3f));
            recoil.Add((t, 24f)); recoil.Add((t + 0.05f, 31f)); recoil.Add((t + 0.25f, 24f));
        }
        clip.AddTrack("Muzzle", ClipProperty.ColorA, Lin(muzzleA))
            .AddTrack("Muzzle", ClipProperty.LocalScaleXY, Lin(muzzleS))
            .AddTrack("Cannon", ClipProperty.LocalRotation, Lin(recoil))
            .AddEvent(CannonClearTime, nameof(SpecialPowerupClearer.CompleteMatches))
            .AddEvent(CannonEndTime, nameof(SpecialPowerupClearer.OnClearCompleted));
        var controller = new AnimatorController("VurtCannon");
        controller.BaseLayer.DefaultState = controller.BaseLayer.AddState("Fire", clip);
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    /// <summary>
    /// Makes one projectile: a kinematic body, moved by the clip and not by physics, with a trigger
    /// volume masked to toys, a ball and looping sparks.
    /// </summary>
    private static GameObject Shot(Transform parent, string name)
    {
        var shot = new GameObject(name, parent) { Layer = RoundLayers.Specials };
        shot.Transform.LocalPosition = new Vector3(MuzzleAt, 0f);
        var body = shot.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var circle = shot.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = ShotRadius;
        shot.AddComponent<Trigger2D>().layerMask = RoundLayers.Mask(RoundLayers.Toys);
        WorldKit.Sprite("Ball", shot.Transform, SweepArt.Sprite(SweepArt.CannonBall), "Effects", 235);
        var sparksGo = new GameObject("Sparks", shot.Transform);
        var sparks = sparksGo.AddComponent<ParticleSystem>();
        sparks.Loop = true;
        sparks.RateOverTime = 45f;
        sparks.StartLifetime = new MinMaxCurve(0.25f, 0.5f);
        sparks.StartSpeed = new MinMaxCurve(0.4f, 1.6f);
        sparks.StartSize = new MinMaxCurve(0.12f, 0.26f);
        sparks.StartColor = Color.Hex("#9BFFB8");
        sparks.Shape = ParticleShape.Circle(0.8f);
        sparks.MaxParticles = 40;
        var sparksRenderer = sparksGo.AddComponent<ParticleRenderer>();
        sparksRenderer.Sprite = SpecialArt.Sprite(SpecialArt.Star);
        sparksRenderer.SortingLayerName = "Effects";
        sparksRenderer.SortingOrder = 234;
        return shot;
    }

    // ---------------------------------------------------------------- curves

    private static List<(float, float)> Scaled(List<(float t, float v)> keys, float by)
    {
        // Returns a new list and leaves the times and the input untouched; only the values are
        // multiplied.
        var r = new List<(float, float)>(keys.Count);
        foreach (var (t, v) in keys) r.Add((t, v * by));
        return r;
    }

    private static AnimationCurve Lin(List<(float t, float v)> keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v));
        return c;
    }

    /// <summary>
    /// Zero slopes on both sides make the motion come to rest at each key, so a middle key, such as
    /// a shot's height, causes a brief levelling off.
    /// </summary>
    private static AnimationCurve Ease(List<(float t, float v)> keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v, 0f, 0f));
        return c;
    }

    /// <summary>Holds each key's value until the next key (a jump).</summary>
    private static AnimationCurve Step(List<(float t, float v)> keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v, KeyInterpolation.Step));
        return c;
    }

    /// <summary>Straight segments, except that each fall onto a lower key starts slow and lands fast.</summary>
    private static AnimationCurve Fall(List<(float t, float v)> keys)
    {
        var c = new AnimationCurve();
        for (var i = 0; i < keys.Count; i++)
        {
            var (t, v) = keys[i];
            var inSlope = 0f;
            // Arriving at twice the average speed after a flat start gives a quadratic fall.
            // Dropping 3.2 units in 0.3 s gives 2 * -3.2 / 0.3, about -21.3 units per second. The
            // minimum of 0.001 avoids dividing by zero when two keys share a time. Rises keep
            // slope 0 and are eased.
            if (i > 0 && keys[i - 1].v > v) inSlope = 2f * (v - keys[i - 1].v) / MathF.Max(1e-3f, t - keys[i - 1].t);
            c.AddKey(new Keyframe(t, v, inSlope, 0f));
        }
        return c;
    }
}

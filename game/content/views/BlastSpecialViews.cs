/*
 * Builds the object trees of two round specials and registers their builders by path. Register is
 * the way in and has to run before either path is looked up. The flame's clip only flickers its
 * picture and leaves the flame's position to the special component, while the sword's flight, its
 * slash picture and its hit events are all worked out from the Strikes table. Lin, Step and Ease
 * turn time and value pairs into curves and differ only in how one key leads to the next.
 */
using Rattlejar.Content.Art;
using Rattlejar.Content.Scenes;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The connect-and-blast specials' templates: the flamethrower ("Flamethrower": a flame hops across a dozen toys from
/// right to left, connecting them, and the connection clears as one) and the sword ("SwordSlash": a sword swoops
/// down on four spots of the jar, each strike blasting what lies around its tip). Art from <see cref="SweepArt"/>.
/// </summary>
public static class BlastSpecialViews
{
    public const string FlamethrowerPath = SpecialTemplates.PathPrefix + "Flamethrower";
    public const string SwordPath = SpecialTemplates.PathPrefix + "SwordSlash";

    /// <summary>The sword's strike radius, its strikes (time, spot relative to the jar's centre) and its life.</summary>
    public const float SwordRadius = 1.7f, SwordLength = 2.1f;
    /// <summary>
    /// BuildSword reads these in time order. Keep strikes more than 0.26 s apart, or the next
    /// slash's first key (t - 0.01) lands before the previous fade has ended (t + 0.25). The last
    /// one also needs its fade to finish before SwordLength: 1.5 + 0.25 = 1.75, against 2.1.
    /// </summary>
    public static readonly (float t, Vector2 at)[] Strikes =
    {
        (0.3f, new Vector2(-2f, 1.2f)), (0.7f, new Vector2(2f, 0.6f)), (1.1f, new Vector2(-1.4f, -2.2f)), (1.5f, new Vector2(1.5f, -2.4f)),
    };

    public static void Register()
    {
        // The 2f here is repeated as blockTime inside each builder, so change the two together.
        SpecialTemplates.Register(FlamethrowerPath, 2f, BuildFlamethrower);
        SpecialTemplates.Register(SwordPath, 2f, BuildSword);
    }

    private static GameObject BuildFlamethrower()
    {
        var root = new GameObject("Flamethrower");
        var special = root.AddComponent<SpecialFlamethrower>();
        special.blockTime = 2f;
        special.flameSfx = "special_flame";
        // An empty carrier: the special is given this transform, and the picture and embers follow
        // as its children.
        var flame = new GameObject("Flame", root.Transform);
        var art = WorldKit.Sprite("Art", flame.Transform, SweepArt.Sprite(SweepArt.Flame), "Effects", 245);
        art.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var embersGo = new GameObject("Embers", flame.Transform);
        var embers = embersGo.AddComponent<ParticleSystem>();
        embers.Loop = true;
        embers.RateOverTime = 50f;
        embers.StartLifetime = new MinMaxCurve(0.3f, 0.6f);
        embers.StartSpeed = new MinMaxCurve(1f, 2.5f);
        embers.StartSize = new MinMaxCurve(0.12f, 0.28f);
        embers.StartColor = Color.Hex("#FFB347");
        embers.Shape = ParticleShape.Cone(30f);
        embers.GravityModifier = -0.3f;
        // At 50 a second, living 0.6 s at most, about 30 embers are alive at once, so this cap
        // leaves headroom.
        embers.MaxParticles = 48;
        var embersRenderer = embersGo.AddComponent<ParticleRenderer>();
        embersRenderer.Sprite = SpecialArt.Sprite(SpecialArt.Star);
        embersRenderer.SortingLayerName = "Effects";
        embersRenderer.SortingOrder = 246;
        // Width shrinks to 0.9 as height grows to 1.12, and both return to 1 at 0.3 s so the loop
        // has no jump.
        var flicker = new AnimationClip("Flicker", 0.3f) { Loop = true }
            .AddTrack("Art", ClipProperty.LocalScaleX, Ease((0f, 1f), (0.15f, 0.9f), (0.3f, 1f)))
            .AddTrack("Art", ClipProperty.LocalScaleY, Ease((0f, 1f), (0.15f, 1.12f), (0.3f, 1f)));
        var controller = new AnimatorController("Flame");
        controller.BaseLayer.DefaultState = controller.BaseLayer.AddState("Flicker", flicker);
        // The animator sits on the flame, not the root, because the clip's "Art" path is relative
        // to it.
        flame.AddComponent<Animator>().Controller = controller;
        special.flame = flame.Transform;
        return root;
    }

    private static GameObject BuildSword()
    {
        var root = new GameObject("SwordSlash");
        // Puts the origin at the jar's centre, so the Strikes offsets serve directly as local
        // positions.
        root.Transform.LocalPosition = new Vector3(0f, GameScene.RattlerCentre.Y, 0f);
        var special = root.AddComponent<SwordClearerSpecial>();
        special.blockTime = 2f;
        special.maxLifetime = SwordLength;
        special.clearRadius = SwordRadius;
        special.hitSfx = "sword_slash";
        // The tip is the sword's pivot: the anchor is the sword's own object.
        var sword = WorldKit.Sprite("Sword", root.Transform, SweepArt.Sprite(SweepArt.Sword), "Effects", 246);
        special.swordHitAnchor = sword.Transform;
        var slash = WorldKit.Sprite("Slash", root.Transform, SweepArt.Sprite(SweepArt.Slash), "Effects", 244);
        // Starts transparent, like the first alpha key, so no slash shows before the first strike.
        slash.Color = new Color(1f, 1f, 1f, 0f);

        var clip = new AnimationClip("Slash", SwordLength);
        var sx = new List<(float, float)>();
        var sy = new List<(float, float)>();
        var rot = new List<(float, float)>();
        var lx = new List<(float, float)>();
        var ly = new List<(float, float)>();
        var la = new List<(float, float)> { (0f, 0f) };
        var ls = new List<(float, float)> { (0f, 0.6f) };
        var prevT = 0f;
        for (var i = 0; i < Strikes.Length; i++)
        {
            var (t, at) = Strikes[i];
            // Strikes left of centre are wound up from further left, the others from further
            // right.
            var side = at.X < 0f ? -1f : 1f;
            // Wound up above and to the side, then a swoop down onto the spot.
            var wind = MathF.Max(prevT + 0.02f, t - 0.22f);
            // The right-hand angles mirror the left-hand ones about the vertical: 180 - 20 = 160,
            // and 180 + 35 = 215 below.
            sx.Add((wind, at.X + side * 1.6f)); sy.Add((wind, at.Y + 2.2f)); rot.Add((wind, side < 0 ? 20f : 160f));
            sx.Add((t, at.X)); sy.Add((t, at.Y)); rot.Add((t, side < 0 ? -35f : 215f));
            // Moves the slash 0.01 s before the hit, while its alpha is still 0, so the jump
            // between spots is not seen.
            lx.Add((t - 0.01f, at.X)); ly.Add((t - 0.01f, at.Y));
            la.Add((t - 0.01f, 0f)); la.Add((t + 0.02f, 1f)); la.Add((t + 0.25f, 0f));
            ls.Add((t - 0.01f, 0.6f)); ls.Add((t + 0.2f, 1.3f));
            // Fires at the same time as the sword's key on the spot, so the hit anchor, which is
            // the sword itself, is at the strike's position.
            clip.AddEvent(t, nameof(SwordClearerSpecial.DoSwordHit));
            prevT = t + 0.05f;
        }
        var last = Strikes[^1];
        // After the last hit the sword flies off up and to the right, to (5.5, 2.6), while its
        // alpha fades over the final 0.25 s.
        sx.Add((SwordLength, last.at.X + 4f)); sy.Add((SwordLength, last.at.Y + 5f));
        clip.AddTrack("Sword", ClipProperty.LocalPositionX, Lin(sx))
            .AddTrack("Sword", ClipProperty.LocalPositionY, Lin(sy))
            .AddTrack("Sword", ClipProperty.LocalRotation, Lin(rot))
            .AddTrack("Sword", ClipProperty.ColorA, Lin(new() { (0f, 0f), (0.08f, 1f), (SwordLength - 0.25f, 1f), (SwordLength, 0f) }))
            .AddTrack("Slash", ClipProperty.LocalPositionX, Step(lx))
            .AddTrack("Slash", ClipProperty.LocalPositionY, Step(ly))
            .AddTrack("Slash", ClipProperty.ColorA, Lin(la))
            .AddTrack("Slash", ClipProperty.LocalScaleXY, Lin(ls));
        var controller = new AnimatorController("SwordSlash");
        controller.BaseLayer.DefaultState = controller.BaseLayer.AddState("Slash", clip);
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    /// <summary>
    /// Leaves the tangents to the two-argument Keyframe, unlike Ease, which sets them flat.
    /// </summary>
    private static AnimationCurve Lin(List<(float t, float v)> keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v));
        return c;
    }

    /// <summary>
    /// Holds each value until the next key, so the slash jumps between spots instead of sliding.
    /// </summary>
    private static AnimationCurve Step(List<(float t, float v)> keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v, KeyInterpolation.Step));
        return c;
    }

    /// <summary>
    /// Zero tangents on both sides make the value slow down into each key and speed up out of it.
    /// </summary>
    private static AnimationCurve Ease(params (float t, float v)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v, 0f, 0f));
        return c;
    }
}

/*
 * Builds the object trees a round is made of and puts a builder for each under a template path.
 * Register walks the toy catalogue and the colour kinds and hands Engine.Templates one delegate
 * per path. The builders assemble renderers, colliders and components in code and copy most of
 * their settings from RoundTuning. BuildToy and BuildBomb look up their effects by path, so those
 * effects have to be registered before a toy or bomb is built. Toys and bombs share one cached
 * physics material, the only state kept here.
 */
using Rattlejar.Content.Art;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The round's object templates: one board toy per catalogue character ("Templates/Toys/&lt;id&gt;"), the bomb, the
/// burst effects of each kind and the confetti, and the animated character view. Their settings come from the
/// catalogue and from <see cref="RoundTuning"/>.
/// </summary>
public static class RoundTemplates
{
    public const string BombPath = "Templates/Board/Bomb";
    public const string ConfettiPath = "Templates/Effects/ToyConfetti";
    public const string AnimatedToyPath = "Templates/Characters/AnimatedToy";

    /// <summary>
    /// Register and BuildToy both take the path from here, so a burst is looked up under the key it
    /// was stored under. The enum member's name is part of the path, so renaming a ToyColor member
    /// changes it.
    /// </summary>
    public static string ClearEffectPath(ToyColor color) => "Templates/Effects/ToyClear_" + color;

    /// <summary>
    /// Null until ToyMaterial is first read. Friction and bounciness are taken at that moment, so
    /// later tuning changes do not reach the material until this is null again.
    /// </summary>
    private static PhysicsMaterial2D? _toyMaterial;

    /// <summary>The material every toy and bomb shares.</summary>
    public static PhysicsMaterial2D ToyMaterial => _toyMaterial ??= new PhysicsMaterial2D("Toy", RoundTuning.Instance.toyFriction, RoundTuning.Instance.toyBounciness);

    /// <summary>
    /// Drops the material, so that the next toy or bomb built makes a new one from the tuning
    /// values current then.
    /// </summary>
    [ProcessReset]
    private static void ResetForNewProcess() => _toyMaterial = null;

    public static void Register()
    {
        foreach (var info in ToyData.Instance.toys)
        {
            // The gameToy path is the registration key, so an entry without one is skipped and the
            // rest of the catalogue still goes in.
            if (info is null || string.IsNullOrEmpty(info.gameToy)) continue;
            var entry = info;
            Engine.Templates.Register(entry.gameToy, () => BuildToy(entry));
        }
        Engine.Templates.Register(BombPath, BuildBomb);
        // Walks the enum itself, so a newly declared colour gets its burst path without a change
        // here, as long as ToyLook.BodyColor can give its colour.
        foreach (var color in Enum.GetValues<ToyColor>())
        {
            var c = color;
            Engine.Templates.Register(ClearEffectPath(c), () => BuildBurst("ToyClear_" + c, ToyLook.BodyColor(c), false));
        }
        Engine.Templates.Register(ConfettiPath, () => BuildBurst("ToyConfetti", Color.White, true));
        Engine.Templates.Register(AnimatedToyPath, BuildAnimatedToy);
    }

    /// <summary>
    /// The order decides what covers what within one sorting layer: higher numbers are drawn on
    /// top.
    /// </summary>
    private static SpriteRenderer Part(string name, Transform parent, Sprite? sprite, int order, string layer = "Board") =>
        WorldKit.Sprite(name, parent, sprite, layer, order);

    /// <summary>Pixels of the painted parts per template unit.</summary>
    private static float Ppu => ToyAtlas.PixelsPerUnit;

    /// <summary>A board toy: body, collider on its own child, the sprite child with its parts, the burst nudge.</summary>
    public static GameObject BuildToy(ToyInfo info)
    {
        var t = RoundTuning.Instance;
        var set = ToyAtlas.PartSet(info);
        var go = new GameObject("Toy_" + info.id) { Layer = RoundLayers.Toys };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = t.toyMass;
        rb.LinearDamping = t.toyLinearDamping;
        rb.AngularDamping = t.toyAngularDamping;
        rb.GravityScale = 1.5f;

        // Collider and picture are siblings under the body, so moving or scaling the sprite child
        // leaves the physical shape alone.
        var colliderGo = new GameObject("Collider", go.Transform) { Layer = RoundLayers.Toys };
        var circle = colliderGo.AddComponent<CircleCollider2D>();
        circle.Radius = t.toyColliderRadius;
        circle.SharedMaterial = ToyMaterial;

        var spriteGo = new GameObject("Sprite", go.Transform) { Layer = RoundLayers.Toys };
        var bumper = spriteGo.AddComponent<Bumper>();
        var glow = Part("Glow", spriteGo.Transform, ToyData.GetSprite(ToyAtlas.Glow), 0);
        // Just over halfway to white: a channel at 0.2 becomes 0.2 + 0.55 * 0.8 = 0.64.
        glow.Color = Color.Lerp(ToyLook.BodyColor(info.color), Color.White, 0.55f);
        glow.Enabled = false;
        var back = Part("Back", spriteGo.Transform, ToyData.GetSprite(ToyAtlas.BackSprite(set)), 1);
        var body = Part("Body", spriteGo.Transform, ToyData.GetSprite(ToyAtlas.BodySprite(set)), 2);
        var front = Part("Front", spriteGo.Transform, ToyData.GetSprite(ToyAtlas.FrontSprite(set)), 3);
        var eyes = Part("Eyes", spriteGo.Transform, ToyData.GetEyeSprite(info, ToyEyes.Idle), 4);
        // EyesRaise is in painted pixels, hence the division: 20 pixels at 100 per unit would lift
        // the eyes by 0.2.
        eyes.Transform.LocalPosition = new Vector3(0f, ToyArt.EyesRaise / Ppu, 0f);

        var exploder = go.AddComponent<ClearExplode>();
        exploder.radius = t.explodeRadius;
        exploder.maxOffset = t.explodeMaxOffset;
        exploder.bumpTime = t.explodeBumpTime;
        exploder.bumpEase = t.explodeBumpEase;
        // Bombs are built on the Toys layer too, so the mask covers them as well, while a toy
        // moved to ClearedToys falls outside it.
        exploder.affectLayers = RoundLayers.Mask(RoundLayers.Toys);

        var toy = go.AddComponent<Toy>();
        toy.startId = info.id;
        toy.spriteBumper = bumper;
        toy.eyeSprite = eyes;
        toy.connectedGlow = glow;
        // Listed from back to front, in the same sequence as their sorting orders 0 to 4.
        toy.bodySprites = new[] { glow, back, body, front, eyes };
        // Read back from the renderer, so the idle picture is the one the toy wears when built.
        toy.idleEyes = eyes.Sprite;
        toy.matchedEyes = ToyData.GetEyeSprite(info, ToyEyes.Match);
        toy.lowTimeEyes = ToyData.GetEyeSprite(info, ToyEyes.Worried);
        toy.deadEyes = ToyData.GetEyeSprite(info, ToyEyes.Dead);
        toy.minMatchEyeTime = t.minMatchEyeTime;
        toy.maxMatchEyeTime = t.maxMatchEyeTime;
        // The info's colour picks the burst, so toys of one colour share a template; the confetti
        // is the same for all colours.
        toy.clearEffectTemplate = Engine.Templates.Find(ClearEffectPath(info.color));
        toy.confettiClearEffectTemplate = Engine.Templates.Find(ConfettiPath);
        toy.inPlaySortingLayer = "Board";
        toy.clearedSortingLayer = "Effects";
        toy.inPlayPhysicsLayer = RoundLayers.Toys;
        toy.clearedPhysicsLayer = RoundLayers.ClearedToys;
        toy.maxPopForce = t.maxPopForce;
        toy.maxPopAngle = t.maxPopAngle;
        toy.RigidBody = rb;
        toy._exploder = exploder;
        return go;
    }

    /// <summary>A bomb: a round body a little smaller than a toy, its picture on the bumping sprite child.</summary>
    public static GameObject BuildBomb()
    {
        var t = RoundTuning.Instance;
        var go = new GameObject("Bomb") { Layer = RoundLayers.Toys };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = t.toyMass;
        rb.LinearDamping = t.toyLinearDamping;
        rb.AngularDamping = t.toyAngularDamping;
        rb.GravityScale = 1.5f;
        var colliderGo = new GameObject("Collider", go.Transform) { Layer = RoundLayers.Toys };
        var circle = colliderGo.AddComponent<CircleCollider2D>();
        // Mass, damping and gravity match a toy's; only the radius has a tuning value of its own.
        circle.Radius = t.bombColliderRadius;
        circle.SharedMaterial = ToyMaterial;
        var spriteGo = new GameObject("Sprite", go.Transform) { Layer = RoundLayers.Toys };
        var bumper = spriteGo.AddComponent<Bumper>();
        var picture = Part("Picture", spriteGo.Transform, ToyData.GetSprite(ToyAtlas.BombSprite(Powerup.BombType.Normal)), 2);
        var bomb = go.AddComponent<Powerup>();
        bomb.radius = t.bombRadius;
        bomb.sprite = picture;
        bomb.spriteBumper = bumper;
        // The picture starts as the normal bomb, and the same sprite is kept here so that it can
        // be put back after another type was shown.
        bomb.normalSprite = picture.Sprite;
        bomb.timeSprite = ToyData.GetSprite(ToyAtlas.BombSprite(Powerup.BombType.Time));
        bomb.scoreSprite = ToyData.GetSprite(ToyAtlas.BombSprite(Powerup.BombType.Score));
        bomb.moneySprite = ToyData.GetSprite(ToyAtlas.BombSprite(Powerup.BombType.Money));
        bomb.normalColor = Color.Hex("#FFB347");
        bomb.timeColor = Palette.Blue;
        bomb.scoreColor = Color.Hex("#B05CE8");
        bomb.moneyColor = Palette.Gold;
        bomb.timeClearMsgTerm = new App.UI.LocTerm(HudTemplates.BOMB_TIME_TERM);
        bomb.scoreClearMsgTerm = new App.UI.LocTerm(HudTemplates.BOMB_SCORE_TERM);
        bomb.moneyClearMsgTerm = new App.UI.LocTerm(HudTemplates.BOMB_MONEY_TERM);
        // This path belongs to HudTemplates and is not among those Register adds here, so it
        // depends on that class's registration.
        bomb.explodeEffectTemplate = Engine.Templates.Find(HudTemplates.BombExplodePath);
        return go;
    }

    /// <summary>A burst: a ring of the kind's colour and sparkles, or white ring and falling confetti of every kind's colour.</summary>
    public static GameObject BuildBurst(string name, Color tint, bool confetti)
    {
        var go = new GameObject(name);
        var ring = Part("Ring", go.Transform, ToyData.GetSprite(ToyAtlas.Ring), 0, "Effects");
        ring.Transform.LocalScale = new Vector3(0.35f, 0.35f, 1f);
        var count = confetti ? 10 : 6;
        var pieces = new SpriteRenderer[count];
        var kinds = Enum.GetValues<ToyColor>();
        for (var i = 0; i < count; i++)
        {
            pieces[i] = Part("Piece" + i, go.Transform, ToyData.GetSprite(confetti ? ToyAtlas.Confetti : ToyAtlas.Sparkle), 1, "Effects");
            // The remainder wraps round the kinds when there are fewer than ten: with four kinds,
            // piece 5 takes kind 1. Sparkles are tinted halfway to white instead.
            pieces[i].Color = confetti ? ToyLook.BodyColor(kinds[i % kinds.Length]) : Color.Lerp(tint, Color.White, 0.5f);
        }
        var burst = go.AddComponent<ClearBurst>();
        burst.ring = ring;
        burst.pieces = pieces;
        // Confetti ignores the tint argument: its ring is white whatever the caller passes.
        burst.tint = confetti ? Color.White : tint;
        burst.falls = confetti;
        burst.spread = confetti ? 1.6f : 1.1f;
        burst.lifetime = confetti ? 0.9f : 0.45f;
        return go;
    }

    /// <summary>The animated character view: feet at the origin, a shadow, and the posed parts above it.</summary>
    public static GameObject BuildAnimatedToy()
    {
        var r = RoundTuning.Instance.toyColliderRadius;
        var go = new GameObject("AnimatedToy");
        var shadow = Part("Shadow", go.Transform, ToyData.GetSprite(ToyAtlas.Shadow), 0, "Foreground");
        shadow.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        // Pose stays at the feet and Parts hangs one toy radius above it. Scaling or turning Pose
        // therefore happens around the feet, and a body of radius 0.5 centred on Parts just
        // touches the ground. The shadow is outside Pose, so it does not follow those movements.
        var pose = new GameObject("Pose", go.Transform);
        var parts = new GameObject("Parts", pose.Transform);
        parts.Transform.LocalPosition = new Vector3(0f, r, 0f);
        // The four parts start without pictures, because one template serves every character; the
        // rig gets the renderers so that they can be dressed later.
        var back = Part("Back", parts.Transform, null, 1, "Foreground");
        var body = Part("Body", parts.Transform, null, 2, "Foreground");
        var front = Part("Front", parts.Transform, null, 3, "Foreground");
        var eyes = Part("Eyes", parts.Transform, null, 4, "Foreground");
        eyes.Transform.LocalPosition = new Vector3(0f, ToyArt.EyesRaise / Ppu, 0f);
        var rig = go.AddComponent<ToyRig>();
        rig.pose = pose.Transform;
        rig.shadow = shadow;
        rig.back = back;
        rig.body = body;
        rig.front = front;
        rig.eyes = eyes;
        var view = go.AddComponent<AnimatedToy>();
        view.skeletonView = rig;
        view.meshRenderer = body;
        return go;
    }
}

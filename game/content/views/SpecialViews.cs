using Rattlejar.App.UI;
using Rattlejar.Content.Art;
using Rattlejar.Content.Scenes;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The specials' views: the special meter's track, fill, glow, tap prompt, stars and tap area beside the player's
/// figure; the big-head intro (a timeline: the band sweeps open, the head slides in and slams, the camera shakes,
/// the head flies off); and the specials' templates, starting with the sweeping clearer "NeonDash" of the starting
/// character. All art is the atlas of <see cref="SpecialArt"/>.
/// </summary>
public static class SpecialViews
{
    /// <summary>The starting character's special: two neon beams dash across the jar.</summary>
    public const string NeonDashPath = SpecialTemplates.PathPrefix + "NeonDash";

    /// <summary>Meter layout, in the meter object's local units: the track's centre and the tap prompt's place.</summary>
    public static readonly Vector2 TrackCentre = new(3.3f, -0.15f), TapTextPosition = new(3.3f, 0.62f);

    /// <summary>The intro's place in the view (world units), over the rattler's upper half.</summary>
    public static readonly Vector2 IntroPosition = new(0f, 1.8f);

    public const string TapTerm = "SPECIAL/TAP";

    /// <summary>Registers the specials' templates.</summary>
    public static void Register() => SpecialTemplates.Register(NeonDashPath, NeonDashBlockTime, BuildNeonDash);

    // ---------------------------------------------------------------- the meter

    /// <summary>Dresses the meter object: the track right of the figure, the fill, the full glow, the "TAP!" prompt,
    /// the stars of a charge, the figure's <see cref="PlayerToy"/> and the tap area (a trigger on the buttons layer).</summary>
    public static void BuildMeter(SpecialMeter meter, AnimatedToy figure)
    {
        var root = meter.Transform;
        var glow = new GameObject("FilledSprites", root);
        var figureGlow = WorldKit.Sprite("FigureGlow", glow.Transform, SpecialArt.Sprite(SpecialArt.FigureGlow), "Foreground", -1);
        figureGlow.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        figureGlow.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var trackGlow = WorldKit.Sprite("TrackGlow", glow.Transform, SpecialArt.Sprite(SpecialArt.MeterGlow), "Foreground", 5);
        trackGlow.Transform.LocalPosition = new Vector3(TrackCentre, 0f);
        var pulse = glow.AddComponent<MeterGlowPulse>();
        pulse.renderers = new[] { figureGlow, trackGlow };
        glow.SetActive(false);

        var track = WorldKit.Sprite("Track", root, SpecialArt.Sprite(SpecialArt.MeterTrack), "Foreground", 6);
        track.Transform.LocalPosition = new Vector3(TrackCentre, 0f);
        var fillGo = new GameObject("Fill", root);
        fillGo.Transform.LocalPosition = new Vector3(TrackCentre.X - SpecialArt.FillWidth / 2f / SpecialArt.PixelsPerUnit, TrackCentre.Y, 0f);
        WorldKit.Sprite("FillSprite", fillGo.Transform, SpecialArt.Sprite(SpecialArt.MeterFill), "Foreground", 7);
        fillGo.Transform.LocalScale = new Vector3(0f, 1f, 1f);

        var tapGo = new GameObject("TapText", root);
        tapGo.Transform.LocalPosition = new Vector3(TapTextPosition, 0f);
        var tap = tapGo.AddComponent<TextRenderer>();
        tap.FontSize = 0.62f;
        tap.Bold = true;
        tap.Color = Color.White;
        tap.OutlineColor = Color.Hex("#B0198F");
        tap.OutlineWidth = 0.08f;
        tap.SortingLayerName = "Foreground";
        tap.SortingOrder = 20;
        var localize = tapGo.AddComponent<Localize>();
        localize.Term = TapTerm;
        var display = tapGo.AddComponent<LocTextDisplayWorldText>();
        display.text = tap;
        display.localize = localize;
        tapGo.SetActive(false);

        var starsGo = new GameObject("Stars", figure.Transform);
        starsGo.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var stars = starsGo.AddComponent<ParticleSystem>();
        stars.Loop = false;
        stars.PlayOnEnable = false;
        stars.RateOverTime = 0f;
        stars.StartLifetime = new MinMaxCurve(0.4f, 0.75f);
        stars.StartSpeed = new MinMaxCurve(2f, 4f);
        stars.StartSize = new MinMaxCurve(0.22f, 0.38f);
        stars.StartRotation = new MinMaxCurve(0f, 360f);
        stars.AngularVelocity = new MinMaxCurve(-180f, 180f);
        stars.Shape = ParticleShape.Cone(40f);
        stars.GravityModifier = 0.6f;
        stars.MaxParticles = 48;
        var starsRenderer = starsGo.AddComponent<ParticleRenderer>();
        starsRenderer.Sprite = SpecialArt.Sprite(SpecialArt.Star);
        starsRenderer.SortingLayerName = "Foreground";
        starsRenderer.SortingOrder = 30;

        var player = figure.GameObject.AddComponent<PlayerToy>();
        player.toy = figure;
        player.stars = stars;
        player.numStars = 6;

        var press = meter.GameObject.AddComponent<BoxCollider2D>();
        press.IsTrigger = true;
        press.Size = new Vector2(6.3f, 1.9f);
        press.Offset = new Vector2(2.05f, 0.1f);
        meter.GameObject.Layer = RoundLayers.Buttons;

        meter.playerToy = player;
        meter.filledSprites = glow;
        meter.meterFill = fillGo.Transform;
        meter.maxMeterFillScale = 1f;
        meter.tapText = tapGo;
        meter.tapTextRenderer = tap;
        meter.tapFlashTime = 0.4f;
        meter.fillClips = new[] { "specialFill1", "specialFill2", "specialFill3", "specialFill4" };
    }

    // ---------------------------------------------------------------- the big-head intro

    /// <summary>Seconds of the intro's timeline, and the moment of the head's slam.</summary>
    public const float IntroLength = 1.1f, SlamTime = 0.26f;

    /// <summary>Builds the intro under the engine's object and hands it its timeline and head.</summary>
    public static void BuildIntro(SpecialPowerupController engine)
    {
        var intro = new GameObject("BigHeadIntro");
        intro.Transform.Position = new Vector3(IntroPosition, 0f);
        var band = WorldKit.Sprite("Band", intro.Transform, SpecialArt.Sprite(SpecialArt.Band), "Foreground", 400);
        band.Transform.LocalRotation = 8f;
        var burst = WorldKit.Sprite("Burst", intro.Transform, SpecialArt.Sprite(SpecialArt.Sunburst), "Foreground", 401);
        var head = WorldKit.Sprite("Head", intro.Transform, null, "Foreground", 402);

        var clip = new AnimationClip("BigHeadIntro", IntroLength)
            .AddTrack("Band", ClipProperty.LocalScaleX, Lin((0f, 0.2f), (0.14f, 1.05f), (0.24f, 1f), (0.86f, 1f), (1.05f, 1.1f)))
            .AddTrack("Band", ClipProperty.LocalScaleY, Ease((0f, 0f), (0.14f, 1.1f), (0.22f, 1f), (0.86f, 1f), (1.05f, 0f)))
            .AddTrack("Burst", ClipProperty.LocalScaleXY, Ease((0f, 0f), (SlamTime, 0f), (SlamTime + 0.12f, 1.25f), (0.6f, 1f), (0.95f, 1.05f), (1.1f, 0f)))
            .AddTrack("Burst", ClipProperty.LocalRotation, Lin((0f, 0f), (IntroLength, 50f)))
            .AddTrack("Head", ClipProperty.LocalPositionX, Ease((0f, -9f), (SlamTime, 0f), (0.84f, 0.3f), (1.05f, 10f)))
            .AddTrack("Head", ClipProperty.LocalPositionY, Ease((0f, -0.6f), (SlamTime, 0f), (0.84f, 0.15f), (1.05f, 0.9f)))
            .AddTrack("Head", ClipProperty.LocalRotation, Ease((0f, 24f), (SlamTime, -6f), (SlamTime + 0.14f, 3f), (0.5f, 0f), (0.84f, 0f), (1.05f, -18f)))
            .AddTrack("Head", ClipProperty.LocalScaleXY, Ease((0f, 0.8f), (SlamTime, 1.3f), (SlamTime + 0.1f, 0.95f), (0.5f, 1.02f), (0.84f, 1f), (1.05f, 0.9f)));
        var timeline = new Timeline("BigHeadIntro", IntroLength);
        timeline.AddAnimationTrack("Pose", intro).AddClip(0f, clip);
        timeline.AddSignalTrack("Slam", engine.GameObject).AddSignal(SlamTime, nameof(SpecialPowerupController.OnHeadSlam));
        var player = intro.AddComponent<TimelinePlayer>();
        player.Timeline = timeline;
        player.PlayOnEnable = true;
        intro.SetActive(false);

        engine.introAnimation = player;
        engine.bigHead = head;
        engine.bigHeadTime = 0.58f;
        engine.timeBetweenFinalPowerupClear = 0.1f;
    }

    // ---------------------------------------------------------------- the starting character's special

    /// <summary>Seconds the neon dash holds the round.</summary>
    public const float NeonDashBlockTime = 2f;

    /// <summary>Seconds of the dash: the lower beam runs left to right, the upper one right to left, then the catch
    /// clears (<c>TriggerMatches</c>) and the beams fade (<c>OnClearAnimComplete</c>).</summary>
    public const float DashLength = 1.9f, DashClearTime = 1.42f, DashEndTime = 1.85f;

    /// <summary>The beams' size (world units) and heights above the rattler's centre.</summary>
    public static readonly Vector2 BeamSize = new(1.1f, 1.3f);
    public const float LowerBeamY = -3.3f, UpperBeamY = -0.3f;

    private static GameObject BuildNeonDash()
    {
        var root = new GameObject("NeonDash");
        root.Transform.LocalPosition = new Vector3(0f, GameScene.RattlerCentre.Y, 0f);
        var special = root.AddComponent<SpecialPowerupClearer>();
        special.blockTime = NeonDashBlockTime;
        special.clearChance = 1f;
        special.sweepSfx = "special_sweep";

        var sweep = new GameObject("Sweep", root.Transform);
        sweep.AddComponent<SpecialClearerTrigger>();
        Beam(sweep.Transform, "BeamA", LowerBeamY, false);
        Beam(sweep.Transform, "BeamB", UpperBeamY, true);

        const float x = 7f;
        var clip = new AnimationClip("NeonDash", DashLength)
            .AddTrack("BeamA", ClipProperty.LocalPositionX, Ease((0f, -x), (0.1f, -x), (0.95f, x)))
            .AddTrack("BeamA/Glow", ClipProperty.ColorA, Lin((0f, 0f), (0.12f, 1f), (0.95f, 1f), (1.1f, 0f)))
            .AddTrack("BeamA/Trail", ClipProperty.LocalScaleX, Lin((0f, 0.2f), (0.4f, 1.4f), (0.95f, 1.6f), (1.1f, 0.2f)))
            .AddTrack("BeamB", ClipProperty.LocalPositionX, Ease((0f, x), (0.5f, x), (1.35f, -x)))
            .AddTrack("BeamB/Glow", ClipProperty.ColorA, Lin((0f, 0f), (0.5f, 0f), (0.6f, 1f), (1.35f, 1f), (1.5f, 0f)))
            .AddTrack("BeamB/Trail", ClipProperty.LocalScaleX, Lin((0f, 0.2f), (0.5f, 0.2f), (0.9f, 1.4f), (1.35f, 1.6f), (1.5f, 0.2f)))
            .AddEvent(DashClearTime, nameof(SpecialClearerTrigger.TriggerMatches))
            .AddEvent(DashEndTime, nameof(SpecialClearerTrigger.OnClearAnimComplete));
        var controller = new AnimatorController("NeonDash");
        controller.BaseLayer.DefaultState = controller.BaseLayer.AddState("Dash", clip);
        var animator = sweep.AddComponent<Animator>();
        animator.Controller = controller;
        return root;
    }

    private static void Beam(Transform parent, string name, float y, bool leftward)
    {
        var beam = new GameObject(name, parent) { Layer = RoundLayers.Specials };
        beam.Transform.LocalPosition = new Vector3(leftward ? 7f : -7f, y, 0f);
        beam.Transform.LocalRotation = leftward ? 8f : -8f;
        var body = beam.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var box = beam.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = BeamSize;
        var volume = beam.AddComponent<Trigger2D>();
        volume.layerMask = RoundLayers.Mask(RoundLayers.Toys);
        // The glow is a little taller than the volume: its halo spills over the toys it touches.
        var glow = WorldKit.Sprite("Glow", beam.Transform, SpecialArt.Sprite(SpecialArt.Beam), "Effects", 210);
        glow.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
        glow.Color = new Color(1f, 1f, 1f, 0f);
        var trail = WorldKit.Sprite("Trail", beam.Transform, SpecialArt.Sprite(SpecialArt.BeamTrail), "Effects", 205);
        trail.FlipX = leftward;
        trail.Transform.LocalScale = new Vector3(0.2f, 1f, 1f);
        // The trail's bright end sits on the beam (its pivot); flipped, the tail points the other way.
        var sparksGo = new GameObject("Sparks", beam.Transform);
        var sparks = sparksGo.AddComponent<ParticleSystem>();
        sparks.Loop = true;
        sparks.RateOverTime = 40f;
        sparks.StartLifetime = new MinMaxCurve(0.25f, 0.5f);
        sparks.StartSpeed = new MinMaxCurve(0.5f, 2f);
        sparks.StartSize = new MinMaxCurve(0.1f, 0.22f);
        sparks.StartColor = Color.Hex(leftward ? "#FF8BE8" : "#9BF8FF");
        sparks.Shape = ParticleShape.Circle(0.7f);
        sparks.MaxParticles = 40;
        var sparksRenderer = sparksGo.AddComponent<ParticleRenderer>();
        sparksRenderer.Sprite = SpecialArt.Sprite(SpecialArt.Star);
        sparksRenderer.SortingLayerName = "Effects";
        sparksRenderer.SortingOrder = 212;
    }

    // ---------------------------------------------------------------- curves

    /// <summary>Straight segments through the keys.</summary>
    private static AnimationCurve Lin(params (float t, float v)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v));
        return c;
    }

    /// <summary>Eased segments (flat at every key) through the keys.</summary>
    private static AnimationCurve Ease(params (float t, float v)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v, 0f, 0f));
        return c;
    }
}

using Rattlejar.App.UI;
using Rattlejar.App.Media;
using Rattlejar.Content.Art;
using Rattlejar.Content.Views;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Content.Scenes;

/// <summary>
/// The game scene: one round. A portrait camera (with its shake) frames the rattler with room above it for the round's
/// HUD and below it for the special meter (the player's figure) and the fan button; the round runner and its board
/// components; the HUD canvas and the passive power's announcement.
/// World units: the view is 11.25 wide and 20 tall; the rattler's centre is at <see cref="RattlerCentre"/>.
/// </summary>
public static class GameScene
{
    public const string Name = RoundExits.GAME_SCENE_NAME;

    /// <summary>Half the view's height: a 9:16 view 20 units tall, so the 10.6-unit jar fits its width with a margin.</summary>
    public const float ViewHalfHeight = 10f;

    public static readonly Vector2 RattlerCentre = new(0f, -0.6f);
    public static readonly Vector2 MeterPosition = new(-3.1f, -8.6f);
    public static readonly Vector2 FanButtonPosition = new(3.5f, -7.9f);

    public static void Build(Scene scene)
    {
        var t = RoundTuning.Instance;

        var camGo = new GameObject("Game Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = ViewHalfHeight;
        cam.BackgroundColor = Color.Hex("#B46DD0");
        camGo.Transform.LocalPosition = new Vector3(0, 0, -10);
        camGo.AddComponent<SceneCamera>();
        camGo.AddComponent<BGCam>().cam = cam;
        var shake = camGo.AddComponent<ScreenShake>();
        shake.maxRandom = t.screenShakeSize;
        shake.randomShakeLength = t.screenShakeTime;
        // Lowers the render resolution while the round's frame rate stays under 40, raises it again above 55.
        var scaler = camGo.AddComponent<ResScaler>();
        scaler.minResScale = 0.5f;
        scaler.scaleIncrement = 0.05f;
        scaler.targetFpsRange = new FloatRange(40f, 55f);

        BuildBackdrop();

        // The rattler.
        var rattler = new GameObject("Rattler");
        rattler.Transform.Position = new Vector3(RattlerCentre, 0f);
        var container = rattler.AddComponent<ToyContainer>();
        container.containerRadius = t.containerRadius;
        var shadow = Sprite("JarShadow", rattler.Transform, BoardArt.Sprite(BoardArt.JarShadow), "Default", -1);
        shadow.Transform.LocalPosition = new Vector3(0f, -t.containerRadius - BoardArt.WallThickness - 0.1f, 0f);
        Sprite("JarBack", rattler.Transform, BoardArt.Sprite(BoardArt.JarBack), "Default", 0);
        Sprite("JarFront", rattler.Transform, BoardArt.Sprite(BoardArt.JarFront), "Board", 32700);
        var wallMaterial = new PhysicsMaterial2D("Glass", t.wallFriction, t.wallBounciness);
        var wall = new GameObject("Wall", rattler.Transform) { Layer = RoundLayers.Rattler };
        var chain = wall.AddComponent<ChainCollider2D>();
        chain.Loop = false;
        chain.Points = WallPoints(t.containerRadius, t.openingHalfAngle, t.borderSegments);
        chain.SharedMaterial = wallMaterial;
        container.rattlerBorderCollider = chain;
        var (rampLeft, rampRight) = RampPoints(t.containerRadius, t.openingHalfAngle, t.rampLength, t.chuteHeight);
        var ramp = new GameObject("BounceRamp", rattler.Transform) { Layer = RoundLayers.Rattler };
        var rampEdge = ramp.AddComponent<EdgeCollider2D>();
        rampEdge.Points = rampLeft;
        rampEdge.SharedMaterial = wallMaterial;
        var rampRightEdge = ramp.AddComponent<EdgeCollider2D>();
        rampRightEdge.Points = rampRight;
        rampRightEdge.SharedMaterial = wallMaterial;
        container.bounceRampCollider = rampEdge;

        // The board's press area: the jar and its rim. It follows one finger and finds the toy under it.
        var boardInputGo = new GameObject("BoardInput", rattler.Transform) { Layer = RoundLayers.Buttons };
        var pressArea = boardInputGo.AddComponent<CircleCollider2D>();
        pressArea.Radius = t.containerRadius + BoardArt.WallThickness;
        pressArea.IsTrigger = true;
        var input = boardInputGo.AddComponent<GameInputHandler>();
        input.toyLayer = RoundLayers.Mask(RoundLayers.Toys);

        // The spawner, the fan.
        var spawnerGo = new GameObject("ToySpawner");
        spawnerGo.Transform.Position = new Vector3(RattlerCentre.X, RattlerCentre.Y + t.spawnHeight, 0f);
        var spawner = spawnerGo.AddComponent<ToySpawner>();
        spawner.maxXSpawnDist = t.maxXSpawnDist;
        spawner.minClearDist = t.minClearDist;
        spawner.toyLayer = RoundLayers.Mask(RoundLayers.Toys);
        spawner.toyScale = t.toyScale;
        spawner.bombTemplate = Engine.Templates.Find(RoundTemplates.BombPath);

        var fanGo = new GameObject("Fan") { Layer = RoundLayers.Fan };
        fanGo.Transform.Position = new Vector3(RattlerCentre, 0f);
        var fan = fanGo.AddComponent<FanEffector>();
        fan.maxForce = t.fanMaxForce;
        fan.radius = t.fanRadius;
        fan.bodyRadius = t.toyColliderRadius * t.toyScale;
        fan.container = container;
        fan.Enabled = false;

        var fanButtonGo = new GameObject("FanButton") { Layer = RoundLayers.Buttons };
        fanButtonGo.Transform.Position = new Vector3(FanButtonPosition, 0f);
        Sprite("Face", fanButtonGo.Transform, BoardArt.Sprite(BoardArt.FanButton), "Foreground", 10);
        var blades = Sprite("Blades", fanButtonGo.Transform, BoardArt.Sprite(BoardArt.FanBlades), "Foreground", 11);
        blades.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var press = fanButtonGo.AddComponent<CircleCollider2D>();
        press.Radius = 0.95f;
        press.IsTrigger = true;
        var fanButton = fanButtonGo.AddComponent<FanButton>();
        fanButton.fan = fan;
        fanButton.fanRotator = blades.Transform;
        fanButton.rotatorSpeed = -t.fanRotatorSpeed;
        fanButton.minFanTime = t.minFanTime;

        // The special meter with the player's figure.
        var meterGo = new GameObject("SpecialMeter");
        meterGo.Transform.Position = new Vector3(MeterPosition, 0f);
        Sprite("Pedestal", meterGo.Transform, BoardArt.Sprite(BoardArt.Pedestal), "Foreground", 0);
        var meter = meterGo.AddComponent<SpecialMeter>();
        var figureTemplate = Engine.Templates.Find(RoundTemplates.AnimatedToyPath)!;
        var figure = figureTemplate.Instantiate(meterGo.Transform);
        figure.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        figure.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        SpecialViews.BuildMeter(meter, figure.GetComponent<AnimatedToy>()!);
        var meterTarget = new GameObject("MeterTarget", meterGo.Transform);
        meterTarget.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);

        // The HUD over the board, and the passive power's announcement over the rattler.
        var hud = Engine.Templates.Find(HudTemplates.HudPath)!.Instantiate(null).GetComponent<GameUIController>()!;
        hud.specialMeter = meter;
        var passive = Engine.Templates.Find(HudTemplates.PassiveIconPath)!.Instantiate(null).GetComponent<PassiveIcon>()!;
        passive.Transform.Position = new Vector3(RattlerCentre.X, RattlerCentre.Y + 1.2f, 0f);
        passive.specialMeterTarget = meterTarget.Transform;

        var ready = BuildReadyPrompt(t);

        // The round runner and the board components it reaches.
        var roundGo = new GameObject("GameManager");
        var director = roundGo.AddComponent<IntroDirector>();
        var turns = roundGo.AddComponent<GameTurnController>();
        var clearer = roundGo.AddComponent<ObjectClearer>();
        clearer.previewConnectionTemplate = Engine.Templates.Find(PreviewTemplates.PreviewPath);
        var sounds = roundGo.AddComponent<ConnectionSounds>();
        sounds.creationClips = PreviewTemplates.CreationSounds;
        sounds.popClips = PreviewTemplates.PopSounds;
        clearer.connectionSounds = sounds;
        var powers = roundGo.AddComponent<SpecialPowerupController>();
        SpecialViews.BuildIntro(powers);
        var boss = BossViews.BuildInScene();
        var endSequence = roundGo.AddComponent<GameEndSequence>();
        EndRoundTemplates.Build(endSequence);
        var tutorialGo = new GameObject("Tutorial", roundGo.Transform);
        var tutorial = tutorialGo.AddComponent<TutorialRound>();
        tutorialGo.SetActive(false);

        var gm = roundGo.AddComponent<GameManager>();
        gm.turnController = turns;
        gm.input = input;
        gm.toyContainer = container;
        gm.toySpawner = spawner;
        gm.objectClearer = clearer;
        gm.boss = boss;
        gm.toyPowerups = powers;
        gm.playerToyMeterTarget = meterTarget.Transform;
        gm.uiController = hud;
        gm.currencyRewarder = RewardTemplates.AddRewarder(gm.GameObject);
        gm.passiveIcon = passive;
        gm.screenShake = shake;
        gm.introDirector = director;
        gm.readyPrompt = ready;
        gm.endSequence = endSequence;
        gm.tutorialController = tutorial;
        TutorialTemplates.Wire(tutorial, hud, fanButton, new Vector3(RattlerCentre.X, RattlerCentre.Y - t.containerRadius + 2f, 0f));
        gm.regularIntro = Intro("regularIntro", t, false);
        gm.ftueIntro = FtueIntro(t);
        gm.ftueToRegular = Intro("ftueToRegular", t, false);
        gm.regularWaitForPassive = Intro("regularWaitForPassive", t, true);
        gm.continueFromPassive = new IntroTimeline("continueFromPassive", t.continueFromPassiveLength);
    }

    private static IntroTimeline Intro(string name, RoundTuning t, bool withPassive)
    {
        var signals = new List<IntroTimeline.Signal>
        {
            new(0f, GameManager.SIGNAL_SHOW_READY),
            new(t.readyPopTime, GameManager.SIGNAL_READY_POP),
            new(t.introLength, GameManager.SIGNAL_INTRO_COMPLETE),
        };
        if (withPassive) signals.Add(new IntroTimeline.Signal(t.introLength + t.passiveDelay, GameManager.SIGNAL_SHOW_PASSIVE));
        return new IntroTimeline(name, signals[^1].time, signals.ToArray());
    }

    /// <summary>The tutorial's intro: as a round's, and at its end the tutorial's script starts.</summary>
    private static IntroTimeline FtueIntro(RoundTuning t)
    {
        var intro = Intro("ftueIntro", t, false);
        var signals = new List<IntroTimeline.Signal>(intro.signals) { new(t.introLength, GameManager.SIGNAL_FTUE_INTRO_FINISHED) };
        intro.signals = signals.ToArray();
        return intro;
    }

    /// <summary>The wall: an open chain around the bottom from one lip of the opening to the other (local points).</summary>
    public static Vector2[] WallPoints(float radius, float openingHalfAngle, int segmentsPerTurn)
    {
        var from = 90f + openingHalfAngle;
        var span = 360f - 2f * openingHalfAngle;
        var n = Math.Max(3, (int)MathF.Round(segmentsPerTurn * span / 360f));
        var pts = new Vector2[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var a = (from + span * i / n) * Mathf.Deg2Rad;
            pts[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        return pts;
    }

    /// <summary>
    /// The mouth of the jar, one line per side (local points): a guide rail rising straight up from each lip to
    /// <paramref name="chuteHeight"/>, then the lip, then a short stub pointing into the jar. New toys queue above the
    /// opening between the rails (hidden there, as outside the rattler) and drop in; none slides off a lip outward.
    /// </summary>
    public static (Vector2[] left, Vector2[] right) RampPoints(float radius, float openingHalfAngle, float length, float chuteHeight)
    {
        Vector2 Lip(float deg) => new(MathF.Cos(deg * Mathf.Deg2Rad) * radius, MathF.Sin(deg * Mathf.Deg2Rad) * radius);
        var left = Lip(90f + openingHalfAngle);
        var right = Lip(90f - openingHalfAngle);
        return (new[] { new Vector2(left.X, chuteHeight), left, left - Vector2.Normalize(left) * length },
                new[] { new Vector2(right.X, chuteHeight), right, right - Vector2.Normalize(right) * length });
    }

    private static SpriteRenderer Sprite(string name, Transform? parent, Sprite? sprite, string layer, int order) =>
        WorldKit.Sprite(name, parent, sprite, layer, order);

    /// <summary>The round's backdrop and its soft lights, framed for a 9:16 view about 20 units tall.</summary>
    internal static void BuildBackdrop()
    {
        var bg = Sprite("Backdrop", null, BoardArt.Sprite(BoardArt.Backdrop), "Background", 0);
        // 1.6 x 25.6 units, stretched over the 11.25 x 20 view with a margin.
        bg.Transform.LocalScale = new Vector3(9f, 0.9f, 1f);
        var bokeh = new (float x, float y, float s)[]
        {
            (-4.2f, 8.2f, 1.6f), (3.6f, 9.1f, 1.1f), (4.6f, 5.2f, 2.2f), (-4.8f, 3.4f, 1.2f),
            (-3.9f, -7.2f, 2.0f), (4.4f, -5.6f, 1.3f), (0.6f, 7.0f, 0.8f), (-1.5f, -9.3f, 1.0f),
        };
        foreach (var (x, y, s) in bokeh)
        {
            var b = Sprite("Bokeh", null, BoardArt.Sprite(BoardArt.Bokeh), "Background", 1);
            b.Transform.Position = new Vector3(x, y, 0f);
            b.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>"READY?" over the rattler: six letters on bodies that meet nothing, held until popped.</summary>
    private static GameIntroSequence BuildReadyPrompt(RoundTuning t)
    {
        var root = new GameObject("ReadyPrompt");
        root.Transform.Position = new Vector3(0f, RattlerCentre.Y + 1.2f, 0f);
        var seq = root.AddComponent<GameIntroSequence>();
        seq.maxPopAngle = t.readyMaxPopAngle;
        seq.minPopForce = t.readyMinPopForce;
        seq.maxPopForce = t.readyMaxPopForce;
        var letters = new[] { "R", "E", "A", "D", "Y", "?" };
        var bodies = new Rigidbody2D[letters.Length];
        for (var i = 0; i < letters.Length; i++)
        {
            var go = new GameObject("Letter " + letters[i], root.Transform) { Layer = RoundLayers.Letters };
            go.Transform.LocalPosition = new Vector3((i - 2.5f) * 1.3f, 0f, 0f);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.BodyType = RigidbodyType2D.Kinematic;
            var c = go.AddComponent<CircleCollider2D>();
            c.Radius = 0.5f;
            var text = go.AddComponent<TextRenderer>();
            text.Text = letters[i];
            text.FontSize = 1.6f;
            text.Bold = true;
            text.Color = Color.White;
            text.OutlineColor = Palette.Ink;
            text.OutlineWidth = 0.08f;
            text.SortingLayerName = "Foreground";
            text.SortingOrder = 50;
            bodies[i] = rb;
        }
        seq.r = bodies[0]; seq.e = bodies[1]; seq.a = bodies[2]; seq.d = bodies[3]; seq.y = bodies[4]; seq.q = bodies[5];
        root.SetActive(false);
        return seq;
    }
}

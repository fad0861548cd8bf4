/*
 * Builds the world-space templates that show a connection while it is being made: dots, lines, a
 * count with praise, and confetti. Register files the builders by path, and the builders find each
 * other's templates by the same paths: the preview takes the dot, line and count, and the dot
 * takes the confetti. The colours and sizes are set once as fields at the top and copied into the
 * components, so dots and lines stay in the same colours. Sorting orders decide the layering, with
 * lines under dots in the Effects layer and the count in Foreground.
 */
using Rattlejar.App.UI;
using Rattlejar.Content.Art;
using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The connection preview's templates: the preview itself with its praise-message table, the dot, the line, the
/// count label and the confetti a bomb-making connection throws. Dots and lines are coloured by the bomb the
/// connection would leave, in the bombs' own colours.
/// </summary>
public static class PreviewTemplates
{
    public const string PreviewPath = "Templates/Board/PreviewConnection";
    public const string NodePath = "Templates/Board/PreviewNode";
    public const string LinePath = "Templates/Board/PreviewLine";
    public const string CountPath = "Templates/Board/ConnectionCount";
    public const string ConfettiPath = "Templates/Effects/PreviewConfetti";

    /// <summary>Dot and line colours: a valid connection that leaves no bomb, one that can't clear, and one per bomb.</summary>
    public static readonly Color ValidColor = Color.White;
    /// <summary>
    /// The fourth number is alpha, so this grey-violet is also slightly see-through.
    /// </summary>
    public static readonly Color InvalidColor = new(0.6f, 0.56f, 0.7f, 0.8f);
    /// <summary>
    /// BuildNode and BuildLine both copy the four bomb colours, so a change here reaches the dots
    /// and the lines together.
    /// </summary>
    public static readonly Color NormalBombColor = Color.Hex("#FFB347");
    public static readonly Color ScoreBombColor = Color.Hex("#B05CE8");
    public static readonly Color TimeBombColor = Palette.Blue;
    public static readonly Color MoneyBombColor = Palette.Gold;

    /// <summary>Praise by connection size (terms in the English table).</summary>
    public static readonly (int threshold, string term)[] Messages =
    {
        (5, "GAME/CONNECTION_NICE"),
        (8, "GAME/CONNECTION_GREAT"),
        (11, "GAME/CONNECTION_AMAZING"),
        (15, "GAME/CONNECTION_INCREDIBLE"),
        (19, "GAME/CONNECTION_LEGENDARY"),
    };

    /// <summary>The growth sounds by ring and the clear pops by ring (sound names).</summary>
    public static readonly string[] CreationSounds = { "connect_1", "connect_2", "connect_3", "connect_4", "connect_5", "connect_6", "connect_7", "connect_8" };
    public static readonly string[] PopSounds = { "pop_1", "pop_2", "pop_3", "pop_4", "pop_5", "pop_6", "pop_7", "pop_8" };

    /// <summary>Seconds a dot takes to shrink away when its member clears.</summary>
    public const float DotLifeTime = 0.25f;

    /// <summary>World widths of a line and of its outline.</summary>
    public const float LineWidth = 0.17f, OutlineWidth = 0.3f;

    /// <summary>
    /// BuildPreview looks up the node, line and count paths, and BuildNode the confetti path. Those
    /// paths have to be registered by the time these builders run, so a new template that they use
    /// belongs in this list too.
    /// </summary>
    public static void Register()
    {
        Engine.Templates.Register(PreviewPath, BuildPreview);
        Engine.Templates.Register(NodePath, BuildNode);
        Engine.Templates.Register(LinePath, BuildLine);
        Engine.Templates.Register(CountPath, BuildCount);
        // Wrapped in a lambda because BuildBurst takes arguments, while a registered builder takes
        // none.
        Engine.Templates.Register(ConfettiPath, () => RoundTemplates.BuildBurst("PreviewConfetti", Color.White, true));
    }

    public static GameObject BuildPreview()
    {
        var go = new GameObject("PreviewConnection");
        var preview = go.AddComponent<PreviewConnection>();
        // Find hands over the template itself; no dot, line or label is placed in the scene by
        // this builder.
        preview.previewNode = Engine.Templates.Find(NodePath);
        preview.previewConnectionLine = Engine.Templates.Find(LinePath);
        preview.connectionCountTemplate = Engine.Templates.Find(CountPath);
        preview.lifeTime = DotLifeTime;
        // Copies the Messages table row by row into the component's own type, keeping its rising
        // order of 5, 8, 11, 15 and 19. The length comes from the table, so adding a praise there
        // needs no change here, but a new row should keep the order.
        preview.connectionMessageThresholds = new PreviewConnection.ConnectionMessageThreshold[Messages.Length];
        for (var i = 0; i < Messages.Length; i++)
            preview.connectionMessageThresholds[i] = new PreviewConnection.ConnectionMessageThreshold(Messages[i].threshold, Messages[i].term);
        return go;
    }

    /// <summary>
    /// Passes a missing sprite straight on, as WorldKit.Sprite accepts null.
    /// </summary>
    private static SpriteRenderer Part(string name, Transform parent, Sprite? sprite, string layer, int order) =>
        WorldKit.Sprite(name, parent, sprite, layer, order);

    public static GameObject BuildNode()
    {
        var go = new GameObject("PreviewNode");
        // The rim is drawn one step under the dot, so it shows only where it is larger.
        // PreviewNode gets just the dot as its mainSprite, which is why the rim's white is set
        // here.
        var rim = Part("Rim", go.Transform, PreviewArt.Sprite(PreviewArt.DotRim), "Effects", 30000);
        rim.Color = Color.White;
        var dot = Part("Dot", go.Transform, PreviewArt.Sprite(PreviewArt.Dot), "Effects", 30001);
        var currency = new GameObject("Currency", go.Transform);
        // Moves the currency spot up and to the right of the dot's centre, so what is put there
        // doesn't sit squarely over the dot.
        currency.Transform.LocalPosition = new Vector3(0.3f, 0.3f, 0f);
        var node = go.AddComponent<PreviewNode>();
        node.mainSprite = dot;
        node.currencyNode = currency.Transform;
        node.confettiTemplate = Engine.Templates.Find(ConfettiPath);
        node.validColor = ValidColor;
        node.invalidColor = InvalidColor;
        node.bombColor = NormalBombColor;
        node.timeBombColor = TimeBombColor;
        node.scoreBombColor = ScoreBombColor;
        node.moneyBombColor = MoneyBombColor;
        return go;
    }

    public static GameObject BuildLine()
    {
        var go = new GameObject("PreviewLine");
        // Makes one renderer as a child of the line object. It has two points, the ends of a
        // single straight link, whose positions are not set here. Start and end share one colour,
        // so there is no gradient.
        LineRenderer Line(string name, int order, Color color)
        {
            var child = new GameObject(name, go.Transform);
            var r = child.AddComponent<LineRenderer>();
            r.SortingLayerName = "Effects";
            r.SortingOrder = order;
            r.StartColor = r.EndColor = color;
            r.CapSegments = 8;
            r.PositionCount = 2;
            return r;
        }
        // The outline is the same line drawn wider and one step lower: widths of 0.3 and 0.17
        // leave 0.065 of ink on each side. Both orders lie below the dots' 30000, so the dots
        // cover the line ends.
        var outline = Line("Outline", 29990, Palette.Ink);
        var line = Line("Line", 29991, ValidColor);
        var l = go.AddComponent<PreviewLine>();
        l.line = line;
        l.outline = outline;
        // The widths go to PreviewLine rather than to the two renderers, so that component has to
        // apply them.
        l.lineWidth = LineWidth;
        l.outlineWidth = OutlineWidth;
        l.validColor = ValidColor;
        l.invalidColor = InvalidColor;
        l.bombColor = NormalBombColor;
        l.timeBombColor = TimeBombColor;
        l.scoreBombColor = ScoreBombColor;
        l.moneyBombColor = MoneyBombColor;
        return go;
    }

    public static GameObject BuildCount()
    {
        var go = new GameObject("ConnectionCount");
        var body = new GameObject("Body", go.Transform);
        // The parts hang on this body rather than on the root, so the root can stay at the
        // connection's point while the body is moved or scaled. Offsets add up: the count is 0.95
        // above the root, the sparkles 1.35 and the message 1.9.
        body.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        var countGo = new GameObject("Count", body.Transform);
        var count = countGo.AddComponent<TextRenderer>();
        count.Text = "0";
        count.FontSize = 1.25f;
        count.Bold = true;
        count.Color = Color.White;
        count.OutlineColor = Palette.Ink;
        count.OutlineWidth = 0.11f;
        count.SortingLayerName = "Foreground";
        // In the Foreground layer the sparkles are at 59, the count at 60 and the message at 61,
        // so the sparks never cover the text.
        count.SortingOrder = 60;

        var msgGo = new GameObject("Message", body.Transform);
        msgGo.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        var msg = msgGo.AddComponent<TextRenderer>();
        msg.FontSize = 0.75f;
        msg.Bold = true;
        msg.Color = Palette.Gold;
        msg.OutlineColor = Palette.Ink;
        msg.OutlineWidth = 0.07f;
        msg.SortingLayerName = "Foreground";
        msg.SortingOrder = 61;
        var localize = msgGo.AddComponent<Localize>();
        // The message shown until a clear chooses one (the smallest praise).
        localize.Term = Messages[0].term;
        // Joins the renderer that draws the words with the Localize that picks them, so that
        // praise can be set as a term.
        var display = msgGo.AddComponent<LocTextDisplayWorldText>();
        display.text = msg;
        display.localize = localize;
        // Hidden at first, since a connection may be too small for praise; the term is already set
        // by then.
        msgGo.SetActive(false);

        var sparksGo = new GameObject("Sparkles", body.Transform);
        sparksGo.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        var sparks = sparksGo.AddComponent<ParticleSystem>();
        // With no loop and a rate of zero, the burst of 14 at time 0 is the only source of sparks.
        // PlayOnEnable is off and the object starts inactive, so it has to be both activated and
        // played for sparks to appear.
        sparks.Loop = false;
        sparks.PlayOnEnable = false;
        sparks.Duration = 0.6f;
        sparks.RateOverTime = 0f;
        sparks.Bursts.Add(new ParticleBurst(0f, 14));
        sparks.StartLifetime = new MinMaxCurve(0.35f, 0.7f);
        sparks.StartSpeed = new MinMaxCurve(1.5f, 3.5f);
        sparks.StartSize = new MinMaxCurve(0.15f, 0.3f);
        sparks.StartColor = Palette.Gold;
        sparks.Shape = ParticleShape.Circle(0.4f);
        sparks.GravityModifier = 0.3f;
        var sparksRenderer = sparksGo.AddComponent<ParticleRenderer>();
        sparksRenderer.Sprite = PreviewArt.Sprite(PreviewArt.Sparkle);
        sparksRenderer.SortingLayerName = "Foreground";
        sparksRenderer.SortingOrder = 59;
        sparksGo.SetActive(false);

        // Added last because it only ties together parts made above: the label needs the count,
        // the message display, the sparks and the body.
        var label = go.AddComponent<ConnectionCount>();
        label.countText = count;
        label.msgText = display;
        label.goodParticles = sparks;
        label.body = body.Transform;
        return go;
    }
}

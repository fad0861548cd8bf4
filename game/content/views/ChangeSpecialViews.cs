using Rattlejar.Content.Art;
using Rattlejar.Content.Scenes;
using Rattlejar.Economy;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The templates of the specials that change toys, and of their props. Swappers turn random toys into their
/// character ("PlumSwap"; "OsvaldoSwap" tosses bananas as it starts), masks make random toys connect as their
/// character ("PinchMask", "ZipMask"), clear-alls sweep their character's kind off the board ("ShaftoGems" leaves gems
/// and random premium pickups, "GoldieCoins" pops them like a match and leaves coins), morsels burst their kind into
/// big creatures ("MunchMorsel", "HoneyMorsel"), clock specials turn their kind into seconds ("TickaClock" sends little
/// stopwatches, "NovaClock" the toys themselves), and the meta special shows a borrowed face and fires that
/// character's special ("PardonEven", "PardonOdd", the two halves of the catalogue). Art from <see cref="ChangeArt"/>.
/// </summary>
public static class ChangeSpecialViews
{
    private const string P = SpecialTemplates.PathPrefix;
    public const string PlumSwapPath = P + "PlumSwap", OsvaldoSwapPath = P + "OsvaldoSwap";
    public const string PinchMaskPath = P + "PinchMask", ZipMaskPath = P + "ZipMask";
    public const string ShaftoGemsPath = P + "ShaftoGems", GoldieCoinsPath = P + "GoldieCoins";
    public const string MunchMorselPath = P + "MunchMorsel", HoneyMorselPath = P + "HoneyMorsel";
    public const string TickaClockPath = P + "TickaClock", NovaClockPath = P + "NovaClock";
    public const string PardonEvenPath = P + "PardonEven", PardonOddPath = P + "PardonOdd";

    /// <summary>The props' templates (effects are pooled, the flying stopwatch is not).</summary>
    public const string PropsPrefix = "Templates/SpecialProps/";
    public const string PuffPath = PropsPrefix + "SwapPuff", GlintPath = PropsPrefix + "GemGlint", CrumbsPath = PropsPrefix + "MorselCrumbs";
    public const string ClockTickPath = PropsPrefix + "ClockTick", BananaPath = PropsPrefix + "Banana";

    public static string MaskPath(ToyColor color) => PropsPrefix + "Mask_" + color;

    /// <summary>The big creature a morsel of the character leaves.</summary>
    public static string BigMorselPath(string toyId) => "Templates/Toys/Big/" + toyId;

    /// <summary>How much larger than a board toy a morsel's big creature is.</summary>
    public const float BigMorselScale = 1.3f;

    /// <summary>The characters that carry these specials.</summary>
    public const string Plum = "Plumtoe_Plum", Osvaldo = "BuddyOsvaldo_Osvaldo", Pinch = "Chumsquad_Pinch", Zip = "Neonrun_Zip";
    public const string Shafto = "Deepshaft_ShaftoLevitate", Goldie = "WanderKin_Goldie", Munch = "Morsel_Munch", Honey = "Morsel_Honey";
    public const string Ticka = "Secundo_Ticka", Nova = "Orbitwatch_Nova", Abbot = "Pardoner_Abbot", Wisp = "Lumira_Wisp";

    /// <summary>Characters the meta special never calls on: the two that carry it.</summary>
    public static readonly string[] PardonBanned = { Abbot, Wisp };

    /// <summary>The meta special's face animation: the frame pops in, the borrowed power is called at
    /// <see cref="PardonFireTime"/>, and the frame is gone by <see cref="PardonLength"/>.</summary>
    public const float PardonFireTime = 0.9f, PardonLength = 1.3f;

    /// <summary>The interface canvas order of the borrowed face (above the round's HUD and the tutorial's prompt).</summary>
    public const int PARDON_SORTING_ORDER = 30;

    /// <summary>Bananas the Osvaldo swap tosses, by their place left and right of the jar's middle.</summary>
    public static readonly float[] BananaXs = { -2.6f, -1.6f, -0.6f, 0.6f, 1.6f, 2.6f };

    public static void Register()
    {
        ChangeArt.RegisterProvider();
        Templates.Register(PuffPath, () => Flash("SwapPuff", ChangeArt.Puff, 0.45f, 1.5f));
        Templates.Register(GlintPath, () => Flash("GemGlint", ChangeArt.Glint, 0.6f, 1.6f));
        Templates.Register(CrumbsPath, () => Flash("MorselCrumbs", ChangeArt.Crumbs, 0.4f, 1.9f));
        Templates.Register(ClockTickPath, BuildClockTick);
        Templates.Register(BananaPath, () => BuildBanana(0f));
        foreach (var c in Enum.GetValues<ToyColor>())
        {
            var color = c;
            Templates.Register(MaskPath(color), () => BuildMask(color));
        }
        foreach (var id in new[] { Munch, Honey })
        {
            var toyId = id;
            Templates.Register(BigMorselPath(toyId), () => BuildBigMorsel(toyId));
        }

        SpecialTemplates.Register(PlumSwapPath, 2f, () => BuildSwap("PlumSwap", Plum, 9, false));
        SpecialTemplates.Register(OsvaldoSwapPath, 2f, () => BuildSwap("OsvaldoSwap", Osvaldo, 8, true));
        SpecialTemplates.Register(PinchMaskPath, 2f, () => BuildMaskSpecial("PinchMask", Pinch, 9));
        SpecialTemplates.Register(ZipMaskPath, 2f, () => BuildMaskSpecial("ZipMask", Zip, 9));
        SpecialTemplates.Register(ShaftoGemsPath, 2f, () => BuildClearAll("ShaftoGems", Shafto, true, GlintPath,
            new[] { CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers }));
        SpecialTemplates.Register(GoldieCoinsPath, 2f, () => BuildClearAll("GoldieCoins", Goldie, false, PuffPath, new[] { CurrencyType.Coins }));
        SpecialTemplates.Register(MunchMorselPath, 2f, () => BuildMorsel("MunchMorsel", Munch));
        SpecialTemplates.Register(HoneyMorselPath, 2f, () => BuildMorsel("HoneyMorsel", Honey));
        SpecialTemplates.Register(TickaClockPath, 2f, () => BuildClock("TickaClock", Ticka, true));
        SpecialTemplates.Register(NovaClockPath, 2f, () => BuildClock("NovaClock", Nova, false));
        SpecialTemplates.Register(PardonEvenPath, 2f, () => BuildPardon("PardonEven", true));
        SpecialTemplates.Register(PardonOddPath, 2f, () => BuildPardon("PardonOdd", false));
    }

    private static Template Find(string path) => Templates.Find(path) ?? throw new InvalidOperationException("No template at " + path);

    private static Template ToyTemplate(string toyId) =>
        Find(ToyData.GetToyInfo(toyId)?.gameToy ?? throw new InvalidOperationException("No catalogue entry for " + toyId));

    // ---------------------------------------------------------------- props

    /// <summary>A pooled flash of a sprite: it turns, grows and fades over its life and goes back to its pool.</summary>
    private static GameObject Flash(string name, string sprite, float life, float maxScale)
    {
        var go = new GameObject(name);
        var renderer = WorldKit.Sprite("Sprite", go.Transform, ChangeArt.Sprite(sprite), "Effects", 232);
        var flash = go.AddComponent<SmashFlash>();
        flash.lifeTime = life;
        flash.maxScale = maxScale;
        flash.scaleEase = Easing.Ease.EaseOutQuad;
        flash.sprite = renderer;
        return go;
    }

    /// <summary>A mask in a kind's colour: on the toy's board layer, following its eyes.</summary>
    private static GameObject BuildMask(ToyColor color)
    {
        var go = new GameObject("Mask_" + color);
        var picture = go.AddComponent<SpriteRenderer>();
        picture.Sprite = ChangeArt.Sprite(ChangeArt.Mask(color));
        picture.SortingLayerName = "Board";
        var follower = go.AddComponent<MaskAccessory>();
        follower.picture = picture;
        return go;
    }

    /// <summary>The little stopwatch that flies to the clock, with its "+1"; it starts small and pops up.</summary>
    private static GameObject BuildClockTick()
    {
        var go = new GameObject("ClockTick");
        go.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        WorldKit.Sprite("Watch", go.Transform, ChangeArt.Sprite(ChangeArt.Tick), "Effects", 262);
        var plusGo = new GameObject("PlusOne", go.Transform);
        plusGo.Transform.LocalPosition = new Vector3(0.75f, 0.7f, 0f);
        var plus = plusGo.AddComponent<TextRenderer>();
        plus.Text = "+1";
        plus.FontSize = 0.7f;
        plus.Bold = true;
        plus.Color = Color.White;
        plus.OutlineColor = Color.Hex("#D8417F");
        plus.OutlineWidth = 0.09f;
        plus.SortingLayerName = "Effects";
        plus.SortingOrder = 263;
        return go;
    }

    /// <summary>A banana on a body that meets nothing, spinning a little, at a place left or right of its parent.</summary>
    private static GameObject BuildBanana(float x)
    {
        var go = new GameObject("Banana") { Layer = RoundLayers.ClearedToys };
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        go.Transform.LocalRotation = x * 25f;
        WorldKit.Sprite("Sprite", go.Transform, ChangeArt.Sprite(ChangeArt.Banana), "Effects", 250);
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = 0.6f;
        body.GravityScale = 1.2f;
        body.AngularVelocity = x <= 0f ? 240f : -240f;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = 0.4f;
        var banana = go.AddComponent<OsvaldoBanana>();
        banana.maxForce = 6f;
        banana.RigidBody = body;
        return go;
    }

    /// <summary>A big creature: the character's own board toy, its parts and body <see cref="BigMorselScale"/> times as
    /// large and heavier; it keeps its kind's own id.</summary>
    private static GameObject BuildBigMorsel(string toyId)
    {
        var info = ToyData.GetToyInfo(toyId) ?? throw new InvalidOperationException("No catalogue entry for " + toyId);
        var go = RoundTemplates.BuildToy(info);
        go.Name = "BigToy_" + toyId;
        var toy = go.GetComponent<Toy>()!;
        toy.RigidBody.Mass *= BigMorselScale * BigMorselScale;
        foreach (var circle in go.GetComponentsInChildren<CircleCollider2D>(true)) circle.Radius *= BigMorselScale;
        var sprite = toy.spriteBumper.Transform;
        for (var i = 0; i < sprite.ChildCount; i++)
        {
            var part = sprite.GetChild(i);
            part.LocalPosition *= BigMorselScale;
            part.LocalScale = new Vector3(BigMorselScale, BigMorselScale, 1f);
        }
        return go;
    }

    // ---------------------------------------------------------------- specials

    private static GameObject BuildSwap(string name, string toyId, int count, bool bananas)
    {
        var root = new GameObject(name);
        root.Transform.LocalPosition = new Vector3(0f, GameScene.RattlerCentre.Y, 0f);
        var special = root.AddComponent<SpecialPowerupSwapper>();
        special.blockTime = 2f;
        special.numToSwap = count;
        special.flavourToAvoid = toyId;
        special.delayBeforeSwaps = bananas ? 0.45f : 0.3f;
        special.timeBetweenSwaps = 0.14f;
        special.swapToToy = ToyTemplate(toyId);
        special.overrideMatchToToy = "";
        special.swapSounds = new[] { "special_swap_a", "special_swap_b" };
        special.swapEffect = Find(PuffPath);
        if (bananas)
        {
            var toss = new GameObject("Toss", root.Transform);
            toss.Transform.LocalPosition = new Vector3(0f, -2.4f, 0f);
            foreach (var x in BananaXs) BuildBanana(x).Transform.SetParent(toss.Transform, false);
            root.AddComponent<PlaySfxOnStart>().sfx = "banana_toss";
        }
        return root;
    }

    private static GameObject BuildMaskSpecial(string name, string toyId, int count)
    {
        var root = new GameObject(name);
        var special = root.AddComponent<SpecialPowerupAddKumoMask>();
        special.blockTime = 2f;
        special.numToSwap = count;
        special.delayBeforeSwaps = 0.3f;
        special.timeBetweenSwaps = 0.14f;
        special.overrideFlavour = toyId;
        special.maskTemplate = Find(MaskPath(ToyData.GetToyInfo(toyId)?.color ?? ToyColor.White));
        special.swapSounds = new[] { "special_mask" };
        return root;
    }

    private static GameObject BuildClearAll(string name, string toyId, bool delete, string effectPath, CurrencyType[] rewards)
    {
        var root = new GameObject(name);
        var special = root.AddComponent<SpecialClearAll>();
        special.blockTime = 2f;
        special.clearToysMatchingID = toyId;
        special.deleteClearedToys = delete;
        special.replaceWithTemplate = Find(effectPath);
        special.addRewardTypes = rewards;
        special.delayBeforeClears = 0.3f;
        special.timeBetweenClears = 0.12f;
        special.swapSounds = new[] { "special_clearall" };
        return root;
    }

    private static GameObject BuildMorsel(string name, string toyId)
    {
        var root = new GameObject(name);
        var special = root.AddComponent<MorselSpecial>();
        special.blockTime = 2f;
        special.idToSwap = toyId;
        special.bigMorselTemplate = Find(BigMorselPath(toyId));
        special.spawnedObjectMatchId = toyId;
        special.clearRadius = 1.9f;
        special.delayBeforeSwaps = 0.3f;
        special.timeBetweenSwaps = 0.32f;
        special.burstSfx = "morsel_chomp";
        special.burstEffect = Find(CrumbsPath);
        return root;
    }

    private static GameObject BuildClock(string name, string toyId, bool replace)
    {
        var root = new GameObject(name);
        var special = root.AddComponent<AddSecundosToClock>();
        special.blockTime = 2f;
        special.toyIdToAdd = toyId;
        special.delayBeforeSwaps = 0.3f;
        special.timeBetweenSwaps = 0.14f;
        special.replacementTemplate = replace ? Find(ClockTickPath) : null;
        special.sendSfx = "clock_send";
        special.tickSfx = "clock_tock";
        return root;
    }

    /// <summary>The meta special: the borrowed face in a golden frame with turning rays, over the top of the jar,
    /// in an interface canvas of its own; the animation pops it in, calls the borrowed power and lets it go.</summary>
    private static GameObject BuildPardon(string name, bool even)
    {
        var root = new GameObject(name);
        var special = root.AddComponent<PardonerSpecial>();
        special.blockTime = 2f;
        special.useEvenSpecials = even;
        special.bannedSpecials = new List<string>(PardonBanned);
        root.AddComponent<PlaySfxOnStart>().sfx = "pardoner_call";

        var canvas = UiKit.RootCanvas("PardonCanvas", PARDON_SORTING_ORDER, root.Transform);
        var frame = UiKit.Rect(canvas.Transform, "Frame", new Vector2(0f, 430f), new Vector2(440f, 440f));
        frame.LocalScale = new Vector3(0f, 0f, 1f);
        var rays = UiKit.Rect(frame, "Rays", Vector2.Zero, new Vector2(560f, 560f)).GameObject.AddComponent<Image>();
        rays.Sprite = ChangeArt.Sprite(ChangeArt.Rays);
        rays.RaycastTarget = false;
        var halo = UiKit.Rect(frame, "Halo", Vector2.Zero, new Vector2(440f, 440f)).GameObject.AddComponent<Image>();
        halo.Sprite = ChangeArt.Sprite(ChangeArt.Halo);
        halo.RaycastTarget = false;
        special.headAnchor = UiKit.Rect(frame, "Face", new Vector2(0f, -6f), new Vector2(300f, 300f)).GameObject.AddComponent<UIToyAnchor>();

        var clip = new AnimationClip(name, PardonLength)
            .AddTrack("PardonCanvas/Frame", ClipProperty.LocalScaleXY, Ease((0f, 0f), (0.22f, 1.12f), (0.34f, 1f), (PardonFireTime - 0.1f, 1f), (PardonFireTime + 0.05f, 1.15f), (PardonLength, 0f)))
            .AddTrack("PardonCanvas/Frame", ClipProperty.LocalRotation, Ease((0f, -20f), (0.22f, 6f), (0.4f, -3f), (0.55f, 2f), (0.7f, 0f), (PardonLength, 0f)))
            .AddTrack("PardonCanvas/Frame/Rays", ClipProperty.LocalRotation, Lin((0f, 0f), (PardonLength, -90f)))
            .AddEvent(PardonFireTime, nameof(PardonerSpecial.FireOtherSpecial));
        var controller = new AnimatorController(name);
        controller.BaseLayer.DefaultState = controller.BaseLayer.AddState("Call", clip);
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    // ---------------------------------------------------------------- curves

    private static AnimationCurve Lin(params (float t, float v)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v));
        return c;
    }

    private static AnimationCurve Ease(params (float t, float v)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v, 0f, 0f));
        return c;
    }
}

/*
 * Builds the displays that show currency being earned: a heads-up slot, a pickup icon for rounds
 * and a particle burst that feeds the slot. Register files the slot, the rewards popup and one
 * pickup and one burst per listed currency, under paths that end in the currency's inventory name.
 * AddRewarder later looks the pickups up by those same paths, so Register has to run before it.
 * Icons come from CurrencyMeter.IconOf, which keeps a currency's look the same in pickups and
 * bursts.
 */
using Rattlejar.App.UI;
using Rattlejar.Content.Art;
using Rattlejar.Economy;

namespace Rattlejar.Content.Views;

/// <summary>
/// The reward displays' templates: the transient currency slot of the heads-up displays and one reward burst per
/// currency (a spray of the currency's icon that flies into its slot).
/// </summary>
public static class RewardTemplates
{
    public const string SlotPath = "Templates/Economy/CurrencySlot";
    /// <summary>
    /// Only the first part of a path; BurstPath adds the currency's inventory name, so renaming an
    /// inventory item also changes its template path.
    /// </summary>
    public const string BurstPathPrefix = "Templates/Effects/CurrencyBurst_";

    /// <summary>The currencies with a burst (lives included: lives rewards fly hearts).</summary>
    private static readonly CurrencyType[] BurstCurrencies =
    {
        CurrencyType.Coins, CurrencyType.Lives, CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers,
    };

    public const string PickupPathPrefix = "Templates/Round/CurrencyPickup_";

    /// <summary>The currencies a round gifts toy by toy.</summary>
    public static readonly CurrencyType[] PickupCurrencies =
    {
        CurrencyType.Coins, CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers,
    };

    /// <summary>
    /// Gives a path for a currency outside PickupCurrencies too, but Register files nothing there.
    /// Lives is such a case: it has a burst but no pickup.
    /// </summary>
    public static string PickupPath(CurrencyType type) => PickupPathPrefix + CurrencyController.GetInventoryNameForCurrency(type);

    public static string BurstPath(CurrencyType type) => BurstPathPrefix + CurrencyController.GetInventoryNameForCurrency(type);

    /// <summary>
    /// Also registers the rewards popup, so a caller of this method doesn't need to do it
    /// separately.
    /// </summary>
    public static void Register()
    {
        Engine.Templates.Register(SlotPath, BuildSlot);
        RewardPopupTemplates.Register();
        foreach (var c in PickupCurrencies)
        {
            // The builder may run after the loop has moved on, so it captures a variable of its
            // own pass and each path builds its own currency.
            var type = c;
            Engine.Templates.Register(PickupPath(type), () => BuildPickup(type));
        }
        foreach (var c in BurstCurrencies)
        {
            var type = c;
            Engine.Templates.Register(BurstPath(type), () => BuildBurst(type));
        }
    }

    /// <summary>A slot: a pill with the currency's icon and the amount, sliding in from the right.</summary>
    public static GameObject BuildSlot()
    {
        var root = new GameObject("CurrencySlot", rectTransform: true);
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(320f, 110f);
        var body = UiKit.Rect(rt, "Body", Vector2.Zero, new Vector2(320f, 110f));
        var pill = UiKit.Image(body, "Pill", UiAtlas.Pill, Vector2.Zero, new Vector2(320f, 106f), Palette.Ink.WithAlpha(0.85f));
        pill.RaycastTarget = false;
        var icon = UiKit.Image(body, "Icon", UiAtlas.Coin, new Vector2(-112f, 2f), new Vector2(100f, 100f));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var text = UiKit.Text(body, "Amount", "0", new Vector2(40f, 2f), new Vector2(210f, 90f), 52f, Color.White, bold: true);

        // The meter sits on the body and CurrencySlot on the root. The slot gets the body
        // separately, so it can slide the visible part while the root keeps its place in the
        // layout.
        var meter = body.GameObject.AddComponent<CurrencyMeter>();
        meter.iconImage = icon;
        meter.text = text;
        var slot = root.AddComponent<CurrencySlot>();
        slot.currencyMeter = meter;
        // The point that flying icons head for, so they land on the slot's icon and not on the
        // middle of the pill.
        slot.iconTarget = icon.Transform;
        slot.body = body;
        return root;
    }

    /// <summary>A round's pickup icon: the currency's icon 0.42 world units wide, above the preview's dots.</summary>
    public static GameObject BuildPickup(CurrencyType type)
    {
        var go = new GameObject("CurrencyPickup_" + CurrencyController.GetInventoryNameForCurrency(type));
        var sprite = CurrencyMeter.IconOf(type);
        // Order 30003 in the Effects layer is just above the preview dot's 30001, so the icon
        // stays visible on a connected toy.
        var r = WorldKit.Sprite("Icon", go.Transform, sprite, "Effects", 30003);
        var width = sprite?.Size.X ?? 0f;
        // Scales by width alone and uses the result on both axes, so the icon keeps its shape: a
        // sprite 0.84 wide gets 0.5. A missing sprite or a width of zero keeps a scale of 1, which
        // avoids dividing by zero.
        var scale = width > 0f ? 0.42f / width : 1f;
        r.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var icon = go.AddComponent<CurrencyRewardIcon>();
        icon.currencyType = type;
        return go;
    }

    /// <summary>Sets a round's pickups up on its runner's object.</summary>
    public static CurrencyRewarder AddRewarder(GameObject on)
    {
        // Fills one field for each of the six entries in PickupCurrencies. A currency added to
        // that list also needs a field and a line here, or its pickup is registered but not handed
        // to the rewarder.
        var rewarder = on.AddComponent<CurrencyRewarder>();
        rewarder.coinTemplate = Engine.Templates.Find(PickupPath(CurrencyType.Coins));
        rewarder.gemTemplate = Engine.Templates.Find(PickupPath(CurrencyType.Gems));
        rewarder.sockTemplate = Engine.Templates.Find(PickupPath(CurrencyType.Socks));
        rewarder.appleTemplate = Engine.Templates.Find(PickupPath(CurrencyType.Apples));
        rewarder.donutTemplate = Engine.Templates.Find(PickupPath(CurrencyType.Donuts));
        rewarder.flowerTemplate = Engine.Templates.Find(PickupPath(CurrencyType.Flowers));
        return rewarder;
    }

    /// <summary>A currency's burst: its icon sprayed in a ring, drawn above the board.</summary>
    public static GameObject BuildBurst(CurrencyType type)
    {
        var go = new GameObject("CurrencyBurst_" + CurrencyController.GetInventoryNameForCurrency(type));
        var ps = go.AddComponent<ParticleSystem>();
        // With no loop, no play on enable, a rate of zero and no burst added, this system emits
        // nothing by itself. CurrencyParticles, which gets it below, has to ask for the particles,
        // up to the maximum it defines.
        ps.Loop = false;
        ps.PlayOnEnable = false;
        // Runs on unscaled time, so the icons keep flying while the game's time scale is slowed or
        // zero.
        ps.UseUnscaledTime = true;
        ps.MaxParticles = CurrencyParticles.MAX_PARTICLE_COUNT;
        ps.StartLifetime = new MinMaxCurve(2.2f, 2.8f);
        ps.StartSpeed = new MinMaxCurve(3f, 7f);
        ps.StartSize = new MinMaxCurve(0.35f, 0.55f);
        ps.StartRotation = new MinMaxCurve(-20f, 20f);
        ps.RateOverTime = 0f;
        ps.Shape = ParticleShape.Circle(0.3f);
        var renderer = go.AddComponent<ParticleRenderer>();
        renderer.Sprite = CurrencyMeter.IconOf(type);
        renderer.SortingLayerName = "Foreground";
        renderer.SortingOrder = 50;

        // A separate looping system, childed to the burst so it moves along. At 30 stars a second
        // living 0.4 to 0.8 seconds, about 18 are alive at once. Its order of 49 puts them just
        // behind the icons at 50.
        var stars = new GameObject("Stars", go.Transform);
        var starPs = stars.AddComponent<ParticleSystem>();
        starPs.Loop = true;
        starPs.UseUnscaledTime = true;
        starPs.StartLifetime = new MinMaxCurve(0.4f, 0.8f);
        starPs.StartSpeed = new MinMaxCurve(0.5f, 1.5f);
        starPs.StartSize = new MinMaxCurve(0.15f, 0.3f);
        starPs.RateOverTime = 30f;
        starPs.Shape = ParticleShape.Circle(0.8f);
        var starRenderer = stars.AddComponent<ParticleRenderer>();
        starRenderer.Sprite = UiKit.Sprite(UiAtlas.Star);
        starRenderer.Color = Palette.Gold;
        starRenderer.SortingLayerName = "Foreground";
        starRenderer.SortingOrder = 49;

        var burst = go.AddComponent<CurrencyParticles>();
        burst.currencyType = type;
        burst.particles = ps;
        // Passed as an object rather than a particle system, so the whole star effect can be
        // switched on or off.
        burst.stars = stars;
        return go;
    }
}

/*
 * Drives the reward slots, particle bursts and a currency meter frame by frame in a test host and
 * compares what they show with the wallet. The constructor empties the wallet and builds one slot
 * controller, which the slot and burst tests use through _slots; the meter test makes its own
 * object. A grant goes into the wallet first and the display is asked to show it afterwards, so a
 * slot starts at the balance less the grant and climbs as AddItem calls or particles come in. Time
 * moves through Step and StepUntil, at 60 frames to the second.
 */
using System.Numerics;
using Rattlejar.App.Save;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.Economy;

/// <summary>The reward slots, the bursts that fly grants into them and the currency meter's count-up.</summary>
public sealed class RewardDisplayTests : IDisposable
{
    /// <summary>
    /// Made by a field initialiser, so the host exists before the constructor body empties the
    /// wallet and makes the canvas. xUnit builds a new instance for each test case, theory rows
    /// included.
    /// </summary>
    private readonly GameHost _h = new();
    private readonly CurrencyRewardSlotController _slots;

    public RewardDisplayTests()
    {
        WalletHost.EmptyWallet();
        var canvas = GameHost.MakeCanvas();
        _slots = UiKit.Rect(canvas.Transform, "Slots", Vector2.Zero, new Vector2(10f, 10f)).GameObject.AddComponent<CurrencyRewardSlotController>();
        _slots.slotTemplate = Templates.Find(RewardTemplates.SlotPath);
        // The two spacings differ so that a mix-up of rows and columns shows: one row down and one
        // column left is (-300, -100).
        _slots.verticalSpacing = 100f;
        _slots.horizontalSpacing = 300f;
    }

    public void Dispose() => _h.Dispose();

    private static void Credit(CurrencyType type, int amount) => CurrencyController.AddCurrencyNoAnalytics(type, amount);

    /// <summary>
    /// Credits before showing, because the slot works back from the balance: with 1000 coins held
    /// and 250 granted the wallet has 1250 and the slot starts at 1000. The ! only quiets the
    /// compiler, so callers need a free place or a slot already showing that currency.
    /// </summary>
    private CurrencySlot Show(CurrencyType type, int amount)
    {
        Credit(type, amount);
        return _slots.ShowForIncrement(type, amount, false)!;
    }

    /// <summary>Steps until every slot has slid out.</summary>
    private void LetSlotsHide() =>
        Assert.True(_h.Host.StepUntil(() => _slots.CurrentSlots.All(s => s is null || s.ViewState == CurrencySlot.State.Offscreen), 300));

    [Fact]
    public void Slots_take_their_places_in_order_reuse_a_showing_currency_and_refuse_a_seventh()
    {
        Credit(CurrencyType.Coins, 1000);
        var coins = Show(CurrencyType.Coins, 250);
        Assert.Equal(1000, coins.showingAmount); // the balance before the grant
        CurrencyType[] others = { CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers };
        foreach (var c in others) Show(c, 3);

        // The centre column fills first, top then below; then left and right on the top row, then
        // left and right on the lower one.
        var expected = new[] { (0f, 0f), (0f, -100f), (-300f, 0f), (300f, 0f), (-300f, -100f), (300f, -100f) };
        for (var i = 0; i < 6; i++)
        {
            var rt = (RectTransform)_slots.CurrentSlots[i]!.Transform;
            Assert.Equal(expected[i], (rt.AnchoredPosition.X, rt.AnchoredPosition.Y));
        }
        Assert.Equal(CurrencyType.Coins, _slots.CurrentSlots[0]!.CurrencyType);
        Assert.Equal(CurrencyType.Flowers, _slots.CurrentSlots[5]!.CurrencyType);

        // A second grant of a showing currency reuses its slot without resetting what it shows.
        coins.AddItem(100);
        var again = Show(CurrencyType.Coins, 50);
        Assert.Same(coins, again);
        Assert.Equal(1100, again.showingAmount);

        // All six places are showing other currencies, so Lives has neither a slot of its own nor
        // a free place.
        Credit(CurrencyType.Lives, 1);
        Assert.Null(_slots.ShowForIncrement(CurrencyType.Lives, 1, false));
        Assert.True(_h.Log.Has(LogLevel.Warning, "Ran out of space for curency slots!"));
    }

    [Fact]
    public void A_slot_stays_while_bumps_come_and_a_new_currency_takes_a_place_of_one_sliding_out()
    {
        var coins = Show(CurrencyType.Coins, 10);
        for (var i = 0; i < 60; i++) // a second of bumps every 5 frames: never 0.1 s without one
        {
            if (i % 5 == 0) coins.AddItem(1);
            _h.Step();
        }
        Assert.Equal(CurrencySlot.State.Showing, coins.ViewState);
        // Bumps fall on frames 0, 5 and so on to 55, which makes 12. The slot started at 0 and now
        // shows more than the 10 in the wallet, so it counts what it is given and isn't held to
        // the balance.
        Assert.Equal(12, coins.showingAmount); // from the balance before the grant, one per bump
        Assert.True(_h.Host.StepUntil(() => coins.ViewState == CurrencySlot.State.Hiding, 60));

        // Sliding out: its place goes to the next currency with a fresh slot; it finishes in the hiding list.
        var gems = Show(CurrencyType.Gems, 2);
        Assert.NotSame(coins, gems);
        Assert.Same(gems, _slots.CurrentSlots[0]);
        Assert.Contains(coins, _slots.HidingSlots);
        Assert.Equal(CurrencySlot.State.Hiding, coins.ViewState);

        LetSlotsHide();
        // Off screen again: the next grant takes the old slot back.
        var socks = Show(CurrencyType.Socks, 4);
        Assert.Same(coins, socks);
        Assert.Equal(0, socks.showingAmount);
    }

    /// <summary>
    /// In each row grant = atOnce + perParticle * particles. For 2500, dividing by 1000 gives 2
    /// whole units a particle, 1000 particles carry 2000, and the remaining 500 show at once. 7 is
    /// under the limit, so 7 particles carry 1 each.
    /// </summary>
    [Theory]
    [InlineData(2500, 500, 2, 1000)]
    [InlineData(1000, 0, 1, 1000)]
    [InlineData(1001, 1, 1, 1000)]
    [InlineData(7, 0, 1, 7)]
    public void A_burst_splits_a_grant_into_at_most_a_thousand_particles_and_ends_at_the_exact_balance(int grant, int atOnce, int perParticle, int particles)
    {
        // An opening balance apart from the grant catches a slot that counts from zero: the first
        // row must run from 540 to 2540.
        Credit(CurrencyType.Coins, 40);
        Credit(CurrencyType.Coins, grant);
        CurrencyParticles.CreateParticlesForReward(CurrencyType.Coins, grant, new Vector3(0f, -13f, 0f), _slots, true);
        var slot = _slots.CurrentSlots[0]!;
        var burst = GameObject.FindObjectsOfType<CurrencyParticles>().Single();
        Assert.Equal(40 + atOnce, slot.showingAmount);
        Assert.Equal(perParticle, burst.incrementPerParticle);
        Assert.Equal(particles, burst.RemainingToSpawn + burst.RemainingAlive);

        // The predicate also samples the shown amount as frames pass. The set keeps distinct
        // values, so more than two means at least one amount between the first and the last. The
        // limit of 1200 frames is 20 seconds.
        var seen = new HashSet<int>();
        Assert.True(_h.Host.StepUntil(() =>
        {
            seen.Add(slot.showingAmount);
            return burst.RemainingToSpawn == 0 && burst.RemainingAlive == 0;
        }, 60 * 20));
        Assert.Equal(40 + grant, slot.showingAmount);
        Assert.Equal(CurrencyController.GetCurrencyAmount(CurrencyType.Coins), slot.showingAmount);
        Assert.True(seen.Count > 2, "the slot counts up piece by piece");
        _h.Step();
        Assert.False(burst.GameObject.ActiveInHierarchy); // back in its pool
    }

    [Fact]
    public void A_burst_switched_off_mid_flight_counts_the_rest_in_at_once()
    {
        Credit(CurrencyType.Gems, 300);
        CurrencyParticles.CreateParticlesForReward(CurrencyType.Gems, 300, Vector3.Zero, _slots, false);
        var slot = _slots.CurrentSlots[0]!;
        var burst = GameObject.FindObjectsOfType<CurrencyParticles>().Single();
        _h.Step(10);
        Assert.True(slot.showingAmount < 300);
        // No step follows, so switching the burst off must itself hand the uncounted rest to the
        // slot.
        burst.GameObject.SetActive(false);
        Assert.Equal(300, slot.showingAmount);
    }

    [Fact]
    public void A_count_up_runs_on_game_time_and_stops_at_its_amount_when_the_meter_is_disabled()
    {
        var go = new GameObject("Meter", rectTransform: true);
        var meter = go.AddComponent<CurrencyMeter>();
        meter.text = go.AddComponent<UIText>();
        meter.AnimateToCurrencyQuantity(new CurrencyQuantity(CurrencyType.Gems, 200), 1f);
        Assert.Equal(0, meter.ShownQuantity);
        // 30 frames are half of the one-second count from 0 to 200, so about 100 is due; the band
        // allows for frame timing and rounding.
        _h.Step(30);
        Assert.InRange(meter.ShownQuantity, 90, 110);
        Assert.True(meter.IsCounting);

        // Disabling jumps to the target instead of freezing near 100. The steps after enabling it
        // again show that the count doesn't start over.
        go.SetActive(false);
        Assert.False(meter.IsCounting);
        Assert.Equal("200", meter.text.Text);
        go.SetActive(true);
        _h.Step(5);
        Assert.Equal(200, meter.ShownQuantity);

        // A live balance meter follows the wallet; the format is applied to it.
        meter.showInventoryQuantity = true;
        meter.quantityFormatString = "x{0}";
        meter.SetType(CurrencyType.Coins);
        Credit(CurrencyType.Coins, 12345);
        Assert.Equal("x12345", meter.text.Text);
    }
}

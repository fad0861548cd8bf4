/*
 * Checks that a reward reaches the balance at once but the HUD slot only when its icon finishes
 * flying. xUnit builds a new instance for each test, so the constructor gives each one its own
 * round in play and Dispose ends it.
 */
using System.Numerics;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>The round's currency pickups: icons that fly into the HUD's slots.</summary>
public sealed class PickupTests : IDisposable
{
    private readonly RoundHost _h = new();

    public PickupTests()
    {
        _h.Host.Step();
        _h.StartRoundPlaying();
    }

    public void Dispose() => _h.Dispose();

    private CurrencyRewardSlotController Slots => _h.Gm.uiController!.currencyRewardDisplay!;

    [Fact]
    public void A_rewarded_currency_is_credited_and_its_icon_bumps_a_slot_from_the_balance_minus_one()
    {
        // Later checks are relative to this balance, so no starting amount is assumed.
        var gems = CurrencyController.GetCurrencyAmount(CurrencyType.Gems);
        _h.Gm.currencyRewarder!.RewardCurrencyAt(CurrencyType.Gems, new Vector2(0f, -1f));
        Assert.Equal(gems + 1, CurrencyController.GetCurrencyAmount(CurrencyType.Gems));
        var slot = Slots.CurrentSlots[0]!;
        // The slot still shows the old amount although the balance is already one higher; the
        // icon's arrival closes the gap.
        Assert.Equal((CurrencyType.Gems, gems), (slot.CurrencyType, slot.showingAmount));
        var icon = GameObject.FindObjectsOfType<CurrencyRewardIcon>().Single(i => i.IsFlying);
        Assert.True(_h.Host.StepUntil(() => !icon.IsFlying, 120));
        Assert.Equal(gems + 1, slot.showingAmount);
        Assert.False(icon.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_icon_switched_off_in_flight_still_bumps_its_slot_and_lives_have_no_template()
    {
        var coins = CurrencyController.GetCurrencyAmount(CurrencyType.Coins);
        for (var i = 0; i < 3; i++) _h.Gm.currencyRewarder!.RewardCurrencyAt(CurrencyType.Coins, new Vector2(i * 0.5f, -1f));
        _h.Host.Step(2);
        // Two frames in, the icons are cut short; each must still add its one, or the slot would
        // stay behind the balance.
        foreach (var icon in GameObject.FindObjectsOfType<CurrencyRewardIcon>()) icon.Despawn();
        Assert.Equal(coins + 3, Slots.CurrentSlots[0]!.showingAmount);

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _h.Gm.currencyRewarder!.SpawnCurrencyReward(CurrencyType.Lives, Vector2.Zero, null));
        Assert.Contains("No template for reward type", e.Message);
    }
}

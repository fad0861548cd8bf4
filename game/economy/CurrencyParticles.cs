namespace Rattlejar.Economy;

/// <summary>
/// The particle burst that flies a currency grant to its slot. Until the reward effects exist only the slot is asked
/// for; with no slot nothing happens (the grant itself is credited by its caller).
/// </summary>
public static class CurrencyParticles
{
    /// <summary>Flies <paramref name="quantity"/> of <paramref name="currency"/> from a world point to its slot of
    /// <paramref name="slotDisplay"/>; nothing when the display gives no slot.</summary>
    public static void CreateParticlesForReward(CurrencyType currency, int quantity, Vector3 position, CurrencyRewardSlotController? slotDisplay, bool showStarTrail)
    {
        var slot = slotDisplay?.ShowForIncrement(currency, quantity, false);
        if (slot is null) return;
        Log.Info($"Reward of {quantity} {currency} flies to its slot");
    }
}

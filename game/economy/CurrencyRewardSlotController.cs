namespace Rattlejar.Economy;

/// <summary>
/// A stack of transient currency slots where in-round reward effects land (the round HUD's
/// <c>GameUIController.currencyRewardDisplay</c>). The slots themselves come with the shop and reward screens; until
/// then no currency has a slot, so reward effects that need one show nothing (the currency is credited all the same).
/// </summary>
public sealed class CurrencyRewardSlotController : Component
{
    /// <summary>The slot of the currency, shown for an increment of <paramref name="amount"/>; none when the currency has no slot.</summary>
    public Transform? ShowForIncrement(CurrencyType type, int amount, bool isFromGameMatch) => null;
}

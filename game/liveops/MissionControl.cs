using Rattlejar.Economy;

namespace Rattlejar.LiveOps;

/// <summary>
/// The missions' progress hooks, which gameplay calls at the moment the counted thing happens. Only the currency
/// hook is here so far, and it does nothing yet: the missions that count earned currency fill it in.
/// </summary>
public static class MissionControl
{
    /// <summary>
    /// The wallet credited <paramref name="amount"/> (above 0) of <paramref name="currency"/>, through either of its credit
    /// operations, in a round or outside one. Debits don't come here.
    /// </summary>
    public static void OnCurrencyEarned(CurrencyType currency, int amount)
    {
    }
}

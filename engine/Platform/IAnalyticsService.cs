namespace Rattlejar.Engine;

/// <summary>
/// The analytics service the game reports to. Every call is fire-and-forget: an implementation never throws and never
/// blocks the frame for long. The game's own analytics door maps its types (currencies, money sources, products) onto
/// these plain values. Main thread only.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service for this run (called once at start-up).</summary>
    void Initialize();

    /// <summary>A named design event with a value ("LevelCompleteWithScore", 5120).</summary>
    void DesignEvent(string eventName, float value);

    /// <summary>
    /// A currency moving in or out of the player's wallet: <paramref name="currency"/> is the currency's item name
    /// ("coins", "gems", "lives"), <paramref name="amount"/> a positive count, <paramref name="itemType"/> names where
    /// the money came from or went ("Mission", "Shop") and <paramref name="itemId"/> what paid or what was bought.
    /// </summary>
    void ResourceEvent(ResourceFlow flow, string currency, int amount, string itemType, string itemId);

    /// <summary>
    /// A completed real-money purchase: <paramref name="currency"/> is the ISO currency code, <paramref name="amount"/>
    /// the price in minor units (cents), <paramref name="cartType"/> the screen it was bought on; the store's receipt
    /// and its signature are passed on unchanged.
    /// </summary>
    void PurchaseEvent(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature);

    /// <summary>
    /// A rewarded video ad event of the ad network <paramref name="adNetwork"/> at <paramref name="placement"/>;
    /// <paramref name="duration"/> is how long a shown ad was on screen (none for the other actions).
    /// </summary>
    void AdEvent(AdEventAction action, string adNetwork, string placement, TimeSpan? duration);
}

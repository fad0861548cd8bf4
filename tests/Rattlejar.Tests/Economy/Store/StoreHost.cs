/*
 * Gives store tests a wallet, a fake purchase service and a running StoreController in one object.
 * The constructor puts the service on Platform, loads progress, installs the fallback handler and
 * then completes initialisation, unless the test wants to do that itself. These are static parts
 * of the game, so a host should be disposed before another is built.
 */
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;

namespace Rattlejar.Tests.Economy.Store;

/// <summary>The wallet host with a scripted purchase service holding a small catalogue, the fallback handler
/// installed and the store started.</summary>
public sealed class StoreHost : IDisposable
{
    /// <summary>
    /// The test ids mark products that are awkward on purpose: a payout no handler fulfils, an
    /// unusable second payout, and a product absent from the store data.
    /// </summary>
    public const string REFILL = "com.rattlejar.liferefill", INFINITE = "com.rattlejar.infinitelives", STARTER = "com.rattlejar.starter",
        GEMS = "com.rattlejar.gems_pack", RESOURCE_ONLY = "test.resource", BAD_SECOND = "test.badsecond", UNLISTED = "test.unlisted";

    public StoreHost(bool initialise = true)
    {
        Wallet = new WalletHost();
        WalletHost.EmptyWallet();
        // The 100.9 gems are there to show truncation, and BAD_SECOND puts its good payout first
        // so that a partial payment would be seen.
        Service = new FakePurchaseService(new[]
        {
            P(REFILL, 0.99m, new PurchasePayout(PurchasePayoutType.Item, "liferefill", 1)),
            P(INFINITE, 4.99m, new PurchasePayout(PurchasePayoutType.Item, "infinitelives", 1)),
            P(STARTER, 1.99m, new PurchasePayout(PurchasePayoutType.Currency, "coins", 500), new PurchasePayout(PurchasePayoutType.Item, "infinitelives", 1)),
            P(GEMS, 2.99m, new PurchasePayout(PurchasePayoutType.Currency, "gems", 100.9)),
            P(RESOURCE_ONLY, 0.99m, new PurchasePayout(PurchasePayoutType.Resource, "hats", 3)),
            P(BAD_SECOND, 0.99m, new PurchasePayout(PurchasePayoutType.Currency, "coins", 100), new PurchasePayout(PurchasePayoutType.Currency, "buttons", 5)),
            P(UNLISTED, 0.99m, new PurchasePayout(PurchasePayoutType.Currency, "coins", 10)),
        });
        Platform.Purchases = Service;
        PlayerProgressController.LoadPlayerProgress();
        // Emptied again after the load, so tests count from zero whatever the load put in the
        // wallet.
        WalletHost.EmptyWallet();
        StoreController.SetFallbackPurchaseHandler(RattlejarPurchaseHandler.TryHandlePayoutPurchase);
        // Left out when a test needs purchases made before the store is ready, or a start that
        // fails.
        if (initialise) Service.CompleteInitialisation();
        Wallet.ClearRecords();
    }

    public WalletHost Wallet { get; }
    public FakePurchaseService Service { get; }

    /// <summary>
    /// The invariant culture keeps the label as "$0.99" on machines that write decimals with a
    /// comma.
    /// </summary>
    public static PurchaseProduct P(string id, decimal price, params PurchasePayout[] payouts) =>
        new(id, "$" + price.ToString(System.Globalization.CultureInfo.InvariantCulture), id + " title", id + " text", "USD", price, payouts);

    public void Dispose() => Wallet.Dispose();
}

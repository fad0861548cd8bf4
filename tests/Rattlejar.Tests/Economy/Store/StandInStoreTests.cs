/*
 * Exercises DesktopPurchaseService, the store used on desktop, through a listener that writes down
 * each callback as text. Start builds a service with one product, initialises it and steps the
 * host, and the tests then compare the list of calls in order. Purchases left pending outlive the
 * service object that took them, so a later Start under the same SaveHost can receive them again.
 */
using Rattlejar.Engine;
using Rattlejar.Tests.App.Save;

namespace Rattlejar.Tests.Economy.Store;

public sealed class StandInStoreTests : IDisposable
{
    private readonly SaveHost _h = new();

    public void Dispose() => _h.Dispose();

    private sealed class Listener : IPurchaseListener
    {
        public IPurchaseController? Controller;
        public readonly List<string> Calls = new();
        /// <summary>
        /// The listener accepts deliveries by default, which is what lets the service drop a
        /// purchase once it has been processed.
        /// </summary>
        public PurchaseProcessingResult Answer = PurchaseProcessingResult.Complete;
        public void OnInitialised(IPurchaseController controller) { Controller = controller; Calls.Add("initialised"); }
        public void OnInitialiseFailed(PurchaseInitFailureReason reason) => Calls.Add("init failed " + reason);
        public PurchaseProcessingResult ProcessPurchase(PurchaseProduct purchase) { Calls.Add("process " + purchase.Id); return Answer; }
        public void OnPurchaseFailed(PurchaseProduct product, PurchaseFailureReason reason) => Calls.Add("failed " + product.Id + " " + reason);
    }

    /// <summary>
    /// Outcome picks how the store answers, while confirm stands for the player's reply to the
    /// prompt.
    /// </summary>
    private (DesktopPurchaseService service, Listener listener) Start(StandInPurchaseOutcome outcome, bool confirm = true)
    {
        var service = new DesktopPurchaseService
        {
            Confirm = _ => Task.FromResult(confirm),
            Outcome = () => outcome,
        };
        service.SetCatalogue(new[] { StoreHost.P("pack", 1.99m, new PurchasePayout(PurchasePayoutType.Currency, "coins", 5)) });
        var listener = new Listener();
        service.Initialise(listener);
        // Callbacks arrive when the host steps, so this makes sure the initialised call is on the
        // list before a test goes on.
        _h.Host.Step();
        return (service, listener);
    }

    /// <summary>
    /// Declining the prompt wins over the switch: Approve with confirm false ends as UserCancelled.
    /// </summary>
    [Theory]
    [InlineData(StandInPurchaseOutcome.Approve, true, "process pack")]
    [InlineData(StandInPurchaseOutcome.Approve, false, "failed pack UserCancelled")]
    [InlineData(StandInPurchaseOutcome.Fail, true, "failed pack PaymentDeclined")]
    [InlineData(StandInPurchaseOutcome.Cancel, true, "failed pack UserCancelled")]
    [InlineData(StandInPurchaseOutcome.Pending, true, "failed pack PaymentDeferred")]
    public void A_confirmed_purchase_follows_the_switch(StandInPurchaseOutcome outcome, bool confirm, string call)
    {
        var (service, listener) = Start(outcome, confirm);
        service.InitiatePurchase("pack");
        _h.Host.Step();
        Assert.Equal(new[] { "initialised", call }, listener.Calls);
    }

    [Fact]
    public void Deferred_and_pending_purchases_come_again_at_the_next_start_until_completed()
    {
        var (service, _) = Start(StandInPurchaseOutcome.Pending);
        service.InitiatePurchase("pack");
        _h.Host.Step();
        // The new service delivers the old purchase by itself, with no InitiatePurchase. Its
        // listener answers Complete, so the third start has nothing left to deliver.
        var (again, listener) = Start(StandInPurchaseOutcome.Approve);
        Assert.Equal(new[] { "initialised", "process pack" }, listener.Calls);
        var (third, l3) = Start(StandInPurchaseOutcome.Approve);
        Assert.Equal(new[] { "initialised" }, l3.Calls);
    }

    [Fact]
    public void An_empty_catalogue_fails_the_start()
    {
        // SetCatalogue is not called, so there is no product to sell and the start must fail.
        var service = new DesktopPurchaseService();
        var listener = new Listener();
        service.Initialise(listener);
        _h.Host.Step();
        Assert.Equal(new[] { "init failed NoProductsAvailable" }, listener.Calls);
    }
}

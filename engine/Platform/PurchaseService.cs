namespace Rattlejar.Engine;

/// <summary>Why the purchase service refused or ended a purchase.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
    /// <summary>The payment waits for approval outside the game; the service delivers it when approved.</summary>
    PaymentDeferred = 8,
}

/// <summary>Why the purchase service could not start.</summary>
public enum PurchaseInitFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

/// <summary>The kind of a catalogue payout.</summary>
public enum PurchasePayoutType
{
    Currency = 0,
    Item = 1,
    Resource = 2,
    Other = 3,
}

/// <summary>What the service answers to a delivered purchase: done with it, or keep it and deliver it again.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}

/// <summary>One payout of a catalogue product: its kind, its subtype text (an item or currency name) and amount.</summary>
public sealed record PurchasePayout(PurchasePayoutType Type, string Subtype, double Quantity);

/// <summary>A product of the catalogue as the service knows it: id, shop texts, price, payouts; and, while it is
/// being delivered, the receipt text and the transaction id of that purchase.</summary>
public sealed class PurchaseProduct
{
    public PurchaseProduct(string id, string priceText, string title, string description, string isoCurrencyCode, decimal price,
        IReadOnlyList<PurchasePayout> payouts)
    {
        Id = id ?? throw new ArgumentNullException(nameof(id));
        PriceText = priceText ?? "";
        Title = title ?? "";
        Description = description ?? "";
        IsoCurrencyCode = isoCurrencyCode ?? "";
        Price = price;
        Payouts = payouts ?? Array.Empty<PurchasePayout>();
    }

    public string Id { get; }
    public string PriceText { get; }
    public string Title { get; }
    public string Description { get; }
    public string IsoCurrencyCode { get; }
    public decimal Price { get; }
    public IReadOnlyList<PurchasePayout> Payouts { get; }

    /// <summary>The receipt of the purchase being delivered ("" when none).</summary>
    public string Receipt { get; internal set; } = "";

    /// <summary>The id of the purchase being delivered: the same for every delivery of one purchase ("" when none).</summary>
    public string TransactionId { get; internal set; } = "";

    /// <summary>A copy carrying one purchase's receipt and transaction id.</summary>
    public PurchaseProduct WithTransaction(string transactionId, string receipt) =>
        new(Id, PriceText, Title, Description, IsoCurrencyCode, Price, Payouts) { TransactionId = transactionId ?? "", Receipt = receipt ?? "" };

    public override string ToString() => Id;
}

/// <summary>The started service: its products and the start of a purchase.</summary>
public interface IPurchaseController
{
    IReadOnlyList<PurchaseProduct> Products { get; }

    /// <summary>The product with that id, or null.</summary>
    PurchaseProduct? WithId(string id);

    /// <summary>Starts buying a product; the service answers later through its listener (processed or failed).</summary>
    void InitiatePurchase(string productId);
}

/// <summary>The game's side of the purchase service. Every call comes on the main thread.</summary>
public interface IPurchaseListener
{
    void OnInitialised(IPurchaseController controller);
    void OnInitialiseFailed(PurchaseInitFailureReason reason);

    /// <summary>A purchase to fulfil: a new one, or one left pending earlier and delivered again.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseProduct purchase);

    void OnPurchaseFailed(PurchaseProduct product, PurchaseFailureReason reason);
}

/// <summary>The platform's in-app purchase service. Nothing on this machine charges money: the desktop's is a stand-in
/// and tests use a scripted fake.</summary>
public interface IPurchaseService
{
    /// <summary>Starts the service; it later calls the listener's initialised or initialisation-failed callback.</summary>
    void Initialise(IPurchaseListener listener);
}

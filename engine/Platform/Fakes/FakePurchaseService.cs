namespace Rattlejar.Engine;

/// <summary>
/// A purchase service that tests script: it starts only when told (<see cref="CompleteInitialisation"/> or
/// <see cref="FailInitialisation"/>), records every purchase asked of it, and delivers or fails purchases on command,
/// returning what the game answered. Nothing is charged.
/// </summary>
public sealed class FakePurchaseService : IPurchaseService, IPurchaseController
{
    private readonly List<PurchaseProduct> _products = new();
    private int _nextTransaction = 1;

    public FakePurchaseService(IEnumerable<PurchaseProduct>? products = null)
    {
        if (products is not null) _products.AddRange(products);
    }

    public IPurchaseListener? Listener { get; private set; }

    /// <summary>How many times the game started the service.</summary>
    public int InitialiseCalls { get; private set; }

    /// <summary>Product ids of the purchases the game started, in order.</summary>
    public List<string> Initiated { get; } = new();

    /// <summary>Every purchase answered with pending (they stay with the service).</summary>
    public List<PurchaseProduct> PendingPurchases { get; } = new();

    public IReadOnlyList<PurchaseProduct> Products => _products;

    public void Add(PurchaseProduct product) => _products.Add(product);

    public PurchaseProduct? WithId(string id)
    {
        foreach (var p in _products) if (string.Equals(p.Id, id, StringComparison.Ordinal)) return p;
        return null;
    }

    public void Initialise(IPurchaseListener listener)
    {
        InitialiseCalls++;
        Listener = listener;
    }

    public void InitiatePurchase(string productId) => Initiated.Add(productId);

    public void CompleteInitialisation() => Require().OnInitialised(this);

    public void FailInitialisation(PurchaseInitFailureReason reason) => Require().OnInitialiseFailed(reason);

    /// <summary>Delivers a purchase of the product (a fresh transaction unless one is given: give the same id to
    /// deliver one purchase again) and returns the game's answer.</summary>
    public PurchaseProcessingResult Deliver(string productId, string? transactionId = null)
    {
        var product = WithId(productId) ?? throw new ArgumentException("No such product in the fake catalogue", nameof(productId));
        var tx = transactionId ?? "tx-" + _nextTransaction++;
        var purchase = product.WithTransaction(tx, ReceiptFor(productId, tx));
        var result = Require().ProcessPurchase(purchase);
        PendingPurchases.RemoveAll(p => p.TransactionId == tx);
        if (result == PurchaseProcessingResult.Pending) PendingPurchases.Add(purchase);
        return result;
    }

    /// <summary>Reports the purchase of the product as failed.</summary>
    public void Fail(string productId, PurchaseFailureReason reason)
    {
        var product = WithId(productId) ?? new PurchaseProduct(productId, "", "", "", "", 0m, Array.Empty<PurchasePayout>());
        Require().OnPurchaseFailed(product, reason);
    }

    /// <summary>A receipt of the common shape: a JSON object whose "Payload" is a JSON text with "json" and
    /// "signature".</summary>
    public static string ReceiptFor(string productId, string transactionId)
    {
        var inner = "{\"json\":\"{\\\"productId\\\":\\\"" + productId + "\\\"}\",\"signature\":\"sig-" + transactionId + "\"}";
        return "{\"Store\":\"fake\",\"TransactionID\":\"" + transactionId + "\",\"Payload\":" + System.Text.Json.JsonSerializer.Serialize(inner) + "}";
    }

    private IPurchaseListener Require() => Listener ?? throw new InvalidOperationException("The purchase service was not started");
}

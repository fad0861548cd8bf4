namespace Rattlejar.Engine;

/// <summary>What the desktop stand-in does with a confirmed purchase.</summary>
public enum StandInPurchaseOutcome
{
    /// <summary>The purchase is approved and delivered at once.</summary>
    Approve = 0,
    /// <summary>The payment is declined.</summary>
    Fail = 1,
    /// <summary>The player cancels.</summary>
    Cancel = 2,
    /// <summary>The payment waits for approval: the attempt ends now and the purchase is delivered at the next start.</summary>
    Pending = 3,
}

/// <summary>
/// The desktop's purchase service: a stand-in that charges nothing. It offers the catalogue it is given, asks the
/// game's own confirmation (which says that no money is charged) and then, by <see cref="Outcome"/>, delivers,
/// declines, cancels or defers the purchase. Deferred purchases and those the game left pending are kept in the
/// preferences and delivered again when the service next starts.
/// </summary>
public sealed class DesktopPurchaseService : IPurchaseService, IPurchaseController
{
    /// <summary>Preferences key of the purchases waiting to be delivered: transaction ids and product ids.</summary>
    public const string WAITING_KEY = "standInStoreWaiting";

    private readonly List<PurchaseProduct> _products = new();
    private IPurchaseListener? _listener;

    /// <summary>The game's confirmation: true when the player confirms. None: every purchase is confirmed.</summary>
    public Func<PurchaseProduct, Task<bool>>? Confirm { get; set; }

    /// <summary>Read at each confirmed purchase.</summary>
    public Func<StandInPurchaseOutcome> Outcome { get; set; } = static () => StandInPurchaseOutcome.Approve;

    public IReadOnlyList<PurchaseProduct> Products => _products;

    public void SetCatalogue(IEnumerable<PurchaseProduct> products)
    {
        _products.Clear();
        _products.AddRange(products);
    }

    public PurchaseProduct? WithId(string id)
    {
        foreach (var p in _products) if (string.Equals(p.Id, id, StringComparison.Ordinal)) return p;
        return null;
    }

    public void Initialise(IPurchaseListener listener)
    {
        _listener = listener;
        MainThread.Post(() =>
        {
            if (_products.Count == 0)
            {
                listener.OnInitialiseFailed(PurchaseInitFailureReason.NoProductsAvailable);
                return;
            }
            listener.OnInitialised(this);
            DeliverWaiting();
        });
    }

    public async void InitiatePurchase(string productId)
    {
        var listener = _listener;
        if (listener is null) return;
        var product = WithId(productId);
        if (product is null)
        {
            listener.OnPurchaseFailed(new PurchaseProduct(productId, "", "", "", "", 0m, Array.Empty<PurchasePayout>()), PurchaseFailureReason.ProductUnavailable);
            return;
        }
        bool confirmed;
        try { confirmed = Confirm is null || await Confirm(product); }
        catch (Exception e) { Log.Exception(e); confirmed = false; }
        if (!confirmed) { listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled); return; }
        var tx = "standin-" + Guid.NewGuid().ToString("N");
        switch (Outcome())
        {
            case StandInPurchaseOutcome.Fail: listener.OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeclined); break;
            case StandInPurchaseOutcome.Cancel: listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled); break;
            case StandInPurchaseOutcome.Pending:
                AddWaiting(tx, productId);
                listener.OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeferred);
                break;
            default: Deliver(product, tx); break;
        }
    }

    private void Deliver(PurchaseProduct product, string tx)
    {
        // Kept waiting until the game answers complete, so a purchase cut off mid-delivery comes again.
        AddWaiting(tx, product.Id);
        var result = _listener!.ProcessPurchase(product.WithTransaction(tx, FakePurchaseService.ReceiptFor(product.Id, tx)));
        if (result == PurchaseProcessingResult.Complete) RemoveWaiting(tx);
    }

    private void DeliverWaiting()
    {
        foreach (var (tx, id) in ReadWaiting())
        {
            var product = WithId(id);
            if (product is null) { RemoveWaiting(tx); continue; }
            Deliver(product, tx);
        }
    }

    private static List<(string tx, string id)> ReadWaiting()
    {
        var list = new List<(string, string)>();
        foreach (var entry in Preferences.GetString(WAITING_KEY).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('=', 2);
            if (parts.Length == 2 && parts[0].Length > 0 && parts[1].Length > 0) list.Add((parts[0], parts[1]));
        }
        return list;
    }

    private static void WriteWaiting(List<(string tx, string id)> list)
    {
        Preferences.SetString(WAITING_KEY, string.Join(";", list.Select(e => e.tx + "=" + e.id)));
        Preferences.Save();
    }

    private static void AddWaiting(string tx, string id)
    {
        var list = ReadWaiting();
        if (list.Exists(e => e.tx == tx)) return;
        list.Add((tx, id));
        WriteWaiting(list);
    }

    private static void RemoveWaiting(string tx)
    {
        var list = ReadWaiting();
        if (list.RemoveAll(e => e.tx == tx) > 0) WriteWaiting(list);
    }
}

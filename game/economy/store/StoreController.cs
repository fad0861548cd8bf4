using System.Text.Json;
using Rattlejar.App.Save;
using Rattlejar.App.Shell;

namespace Rattlejar.Economy;

/// <summary>
/// The game's only front over the platform's purchase service. The service is started the first time anything here
/// is used; the store offers the catalogue's products with their prices, runs at most one awaited purchase at a time
/// and hands every delivered purchase to the handler registered for its product id, else to the one fallback
/// handler. A purchase a handler fulfils is recorded, saved, sent to analytics and completed; one that no handler
/// fulfils is answered pending and stays with the service. Nothing after the payout can throw, so a fulfilled purchase
/// always reaches the service as complete and is never delivered (and paid) again.
/// </summary>
public static class StoreController
{
    /// <summary>A purchase handler: true when it fulfilled the purchase (complete it), false when it did not (pending).</summary>
    public delegate bool HandlePurchaseDelegate(PurchaseProduct purchase);

    public const string DEFAULT_STORE_AREA = "default";

    /// <summary>The outcome of an awaited purchase.</summary>
    public readonly struct PurchaseResult : IEquatable<PurchaseResult>
    {
        public PurchaseResult(bool didPurchaseFail, PurchaseFailureReason failureReason, bool isPurchasePending)
        {
            DidPurchaseFail = didPurchaseFail;
            FailureReason = failureReason;
            IsPurchasePending = isPurchasePending;
        }

        public bool DidPurchaseFail { get; }
        public PurchaseFailureReason FailureReason { get; }
        public bool IsPurchasePending { get; }

        public static PurchaseResult Success(bool isPending) => new(false, PurchaseFailureReason.Unknown, isPending);
        public static PurchaseResult Failure(PurchaseFailureReason reason) => new(true, reason, false);

        public bool Equals(PurchaseResult o) => DidPurchaseFail == o.DidPurchaseFail && FailureReason == o.FailureReason && IsPurchasePending == o.IsPurchasePending;
        public override bool Equals(object? obj) => obj is PurchaseResult o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(DidPurchaseFail, FailureReason, IsPurchasePending);
        public override string ToString() => $"{{fail {DidPurchaseFail}, {FailureReason}, pending {IsPurchasePending}}}";
    }

    /// <summary>The object the purchase service calls back.</summary>
    public sealed class StoreListener : IPurchaseListener
    {
        public enum StoreState
        {
            Initialising = 0,
            Initialised = 1,
            InitialisationFailed = 2,
        }

        public StoreState State { get; private set; } = StoreState.Initialising;
        public IPurchaseController? controller;
        internal string _currentlyPurchasingProductId = "";
        internal TaskCompletionSource<PurchaseResult>? _currentPurchaseSource;

        /// <summary>Whether a purchase awaits its outcome.</summary>
        public bool IsPurchaseAwaiting => _currentPurchaseSource is not null;

        public void OnInitialised(IPurchaseController c)
        {
            State = StoreState.Initialised;
            controller = c;
            Log.Warning("[PURCHASING] Initialisation successful");
            // A purchase asked for while the service was starting goes ahead now.
            if (_currentPurchaseSource is not null && _currentlyPurchasingProductId.Length > 0) controller.InitiatePurchase(_currentlyPurchasingProductId);
        }

        public void OnInitialiseFailed(PurchaseInitFailureReason reason)
        {
            State = StoreState.InitialisationFailed;
            Log.Warning("[PURCHASING] Initialisation failed: " + reason);
            // A purchase asked for while the service was starting can never go ahead: it fails now.
            CompleteAwaited(PurchaseResult.Failure(PurchaseFailureReason.PurchasingUnavailable));
        }

        public void OnPurchaseFailed(PurchaseProduct product, PurchaseFailureReason reason)
        {
            Log.Warning("[PURCHASING] Purchase of " + product + " failed: " + reason);
            if (_currentPurchaseSource is not null && string.Equals(product.Id, _currentlyPurchasingProductId, StringComparison.Ordinal))
                CompleteAwaited(PurchaseResult.Failure(reason));
        }

        public PurchaseProcessingResult ProcessPurchase(PurchaseProduct purchase)
        {
            var id = purchase.Id;
            Log.Info("[PURCHASING] Purchase Processing Started: " + id);
            PurchaseProcessingResult result;
            if (FulfilledPurchases.Contains(purchase.TransactionId))
            {
                // Paid already: the "complete" of that delivery never reached the service. Only confirm it now.
                Log.Warning("[PURCHASING] Purchase already fulfilled, completing without paying again: " + id + " " + purchase.TransactionId);
                result = PurchaseProcessingResult.Complete;
            }
            else if (PayAndNote(purchase))
            {
                var payload = ReadPayload(purchase.Receipt);
                Log.Info("[PURCHASING] Purchase Processing Complete: " + id);
                try
                {
                    Analytics.PurchaseEvent(purchase.IsoCurrencyCode, purchase.Price, id, id, CurrentStoreArea, purchase.Receipt, payload.signature ?? "");
                }
                catch (Exception e) { Log.Exception(e); }
                result = PurchaseProcessingResult.Complete;
            }
            else
            {
                Log.Info("[PURCHASING] Purchase Processing not completed. Now pending: " + id);
                result = PurchaseProcessingResult.Pending;
            }
            if (_currentPurchaseSource is not null && string.Equals(id, _currentlyPurchasingProductId, StringComparison.Ordinal))
                CompleteAwaited(PurchaseResult.Success(result == PurchaseProcessingResult.Pending));
            return result;
        }

        /// <summary>
        /// Hands the purchase to its handler; a payout is recorded, saved and its transaction id noted as paid. The
        /// save record and the id are kept in one preferences file, written once for all of it: a process that dies
        /// at any moment leaves the payout and its note both on disk (the redelivery is only confirmed) or neither
        /// (the redelivery pays, once). Recorded before the save, so a purchase that has paid out can't be lost.
        /// </summary>
        private static bool PayAndNote(PurchaseProduct purchase)
        {
            using var batch = Preferences.BeginBatch();
            if (!TryHandlePurchase(purchase)) return false;
            PurchaseRecordController.RecordPurchase(purchase);
            PlayerProgressController.SavePlayerProgress();
            FulfilledPurchases.Add(purchase.TransactionId);
            return true;
        }

        internal Task<PurchaseResult> DoPurchaseAsync(string productId)
        {
            if (_currentPurchaseSource is not null)
                return Task.FromResult(new PurchaseResult(true, PurchaseFailureReason.ExistingPurchasePending, false));
            if (State == StoreState.InitialisationFailed)
                return Task.FromResult(PurchaseResult.Failure(PurchaseFailureReason.PurchasingUnavailable));
            _currentlyPurchasingProductId = productId ?? "";
            var source = new TaskCompletionSource<PurchaseResult>();
            _currentPurchaseSource = source;
            // Before the service has started the purchase waits for it (see OnInitialised).
            controller?.InitiatePurchase(_currentlyPurchasingProductId);
            return source.Task;
        }

        private void CompleteAwaited(PurchaseResult result)
        {
            var source = _currentPurchaseSource;
            if (source is null) return;
            _currentlyPurchasingProductId = "";
            _currentPurchaseSource = null;
            source.TrySetResult(result);
        }
    }

    /// <summary>The payload of a store receipt: the receipt is JSON whose "Payload" field is a JSON text of this.</summary>
    [Serializable]
    public struct StoreReceiptPayload
    {
        public string json;
        public string signature;
    }

    private static string _currentStoreArea = DEFAULT_STORE_AREA;
    private static StoreListener? _listener;
    private static readonly Dictionary<string, HandlePurchaseDelegate> _purchaseHandlers = new(StringComparer.Ordinal);
    private static HandlePurchaseDelegate? _fallbackPurchaseHandler;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        _currentStoreArea = DEFAULT_STORE_AREA;
        _listener = null;
        _purchaseHandlers.Clear();
        _fallbackPurchaseHandler = null;
    }

    /// <summary>The one listener; the first use starts the purchase service (once per run; a failed start is not
    /// retried).</summary>
    public static StoreListener listener
    {
        get
        {
            if (_listener is not null) return _listener;
            _listener = new StoreListener();
            _purchaseHandlers.Clear();
            _fallbackPurchaseHandler = null;
            Platform.Purchases.Initialise(_listener);
            return _listener;
        }
    }

    public static bool IsInitialised => listener.State == StoreListener.StoreState.Initialised;

    /// <summary>The name of the screen that is selling; an empty or absent write stores "default".</summary>
    public static string CurrentStoreArea
    {
        get => _currentStoreArea;
        set => _currentStoreArea = string.IsNullOrEmpty(value) ? DEFAULT_STORE_AREA : value;
    }

    /// <summary>The service's product with that id; none before the store is initialised or for an unknown id.</summary>
    public static PurchaseProduct? GetProduct(string productId) =>
        IsInitialised && productId is not null ? listener.controller?.WithId(productId) : null;

    /// <summary>Starts a purchase. While one awaits, completes at once with the existing-purchase-pending failure;
    /// before the service has started it waits for the start (and fails if the start fails).</summary>
    public static Task<PurchaseResult> DoPurchaseAsync(string productId) => listener.DoPurchaseAsync(productId);

    public static void SetFallbackPurchaseHandler(HandlePurchaseDelegate handler)
    {
        _ = listener;
        if (_fallbackPurchaseHandler is not null) throw new ArgumentException("[PURCHASING] Fallback Purchase handler already set");
        _fallbackPurchaseHandler = handler;
    }

    public static void RegisterPurchaseHandler(string productId, HandlePurchaseDelegate handler)
    {
        _ = listener;
        if (_purchaseHandlers.ContainsKey(productId)) throw new ArgumentException("[PURCHASING] Purchase already handled for this id", productId);
        _purchaseHandlers.Add(productId, handler);
    }

    public static bool UnregisterPurchaseHandler(string productId)
    {
        _ = listener;
        return _purchaseHandlers.Remove(productId);
    }

    /// <summary>The product's own handler, else the fallback; with neither, false.</summary>
    public static bool TryHandlePurchase(PurchaseProduct purchase)
    {
        _ = listener;
        if (_purchaseHandlers.TryGetValue(purchase.Id, out var handler) && handler is not null) return handler(purchase);
        return _fallbackPurchaseHandler is not null && _fallbackPurchaseHandler(purchase);
    }

    /// <summary>The settings popup's restore: the service is asked nothing; false after two seconds.</summary>
    public static async Task<bool> TryRestorePurchasesAsync()
    {
        Log.Info("Restoring purchases...");
        await WallClock.Delay(2f);
        return false;
    }

    /// <summary>The receipt's payload; an unreadable receipt gives an empty payload (the purchase is already
    /// fulfilled by now, so reading it must not throw).</summary>
    public static StoreReceiptPayload ReadPayload(string? receipt)
    {
        try
        {
            if (string.IsNullOrEmpty(receipt)) return default;
            using var doc = JsonDocument.Parse(receipt);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("Payload", out var p) || p.ValueKind != JsonValueKind.String)
                return default;
            var payload = JsonContract.FromJson<StoreReceiptPayload>(p.GetString() ?? "");
            return payload;
        }
        catch (Exception e)
        {
            Log.Warning("[PURCHASING] Unreadable receipt: " + e.Message);
            return default;
        }
    }
}

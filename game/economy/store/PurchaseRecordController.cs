using Rattlejar.App.Save;

namespace Rattlejar.Economy;

/// <summary>
/// Every real-money purchase the store completed, with its moment and its US price in cents, saved under
/// "purchaseRecord". It answers whether a product was ever bought and how much of the lifetime spending limit
/// (69.99 US dollars) is left. The limit is information only: no purchase is refused because of it.
/// </summary>
public static class PurchaseRecordController
{
    public const int PURCHASE_LIMIT_CENTS = 6999;

    [Serializable]
    public struct PurchaseRecord
    {
        public string purchaseId;
        public SerializableDateTime time;
        public int usPriceCents;
    }

    [Serializable]
    public sealed class Records : IPlayerProgressState
    {
        public List<PurchaseRecord> records = new();
        public bool TryValidate() => records is not null;
    }

    private static Records records = new();
    private static int totalSpendCents;

    [ProcessReset]
    private static void ResetStatics()
    {
        records = new Records();
        totalSpendCents = 0;
    }

    /// <summary>The records in the order recorded.</summary>
    public static IReadOnlyList<PurchaseRecord> All => records.records;

    public static int TotalSpendCents => totalSpendCents;

    /// <summary>Appends a completed purchase at its US price (the caller saves). A product missing from the store
    /// data is logged and not recorded.</summary>
    public static void RecordPurchase(PurchaseProduct purchase)
    {
        var p = StoreData.GetProduct(purchase.Id);
        if (p is null)
        {
            var e = new InvalidOperationException("No store data for product in purchase");
            e.Data["product"] = purchase.Id;
            Log.Exception(e);
            return;
        }
        totalSpendCents += p.usPriceCents;
        records.records.Add(new PurchaseRecord
        {
            purchaseId = purchase.Id,
            time = new SerializableDateTime(TrustedTime.GetTrustedNow()),
            usPriceCents = p.usPriceCents,
        });
    }

    public static bool HasPurchased(string productId)
    {
        foreach (var r in records.records)
            if (string.Equals(r.purchaseId, productId, StringComparison.Ordinal)) return true;
        return false;
    }

    public static decimal RemainingSpend => Math.Max(0, PURCHASE_LIMIT_CENTS - totalSpendCents) / 100m;
    public static decimal TotalSpend => totalSpendCents / 100m;
    public static bool HasSpentEnough => totalSpendCents > PURCHASE_LIMIT_CENTS - 1;

    /// <summary>The saver under "purchaseRecord".</summary>
    public sealed class RecordSaver : PlayerProgressSaver<Records>
    {
        public override void Reset()
        {
            records = new Records();
            totalSpendCents = 0;
        }

        /// <summary>Entries with a negative price can't be real purchases: they are dropped with a warning, so the
        /// total is never lowered by a damaged record.</summary>
        protected override void LoadState(Records state)
        {
            var kept = new List<PurchaseRecord>(state.records.Count);
            var total = 0;
            foreach (var r in state.records)
            {
                if (r.usPriceCents < 0)
                {
                    Log.Warning("Dropped a purchase record with a negative price: " + r.purchaseId + " " + r.usPriceCents);
                    continue;
                }
                kept.Add(r);
                total = (int)Math.Min(int.MaxValue, (long)total + r.usPriceCents);
            }
            state.records = kept;
            records = state;
            totalSpendCents = total;
        }

        protected override Records GetState() => records;
    }
}

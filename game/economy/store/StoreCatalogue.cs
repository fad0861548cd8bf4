using System.Globalization;

namespace Rattlejar.Economy;

/// <summary>
/// The product catalogue that the purchase service offers: each product's id, shop texts, price and payouts (an item
/// "liferefill" or "infinitelives", or a currency by its item name). The desktop's stand-in service reads it; a
/// platform store would hold the same list.
/// </summary>
public sealed class StoreCatalogue : StaticDataAsset<StoreCatalogue>
{
    [Serializable]
    public sealed class Payout
    {
        /// <summary>"currency", "item", "resource" or "other".</summary>
        public string type = "";
        public string subtype = "";
        public double quantity;
    }

    [Serializable]
    public sealed class Entry
    {
        public string id = "";
        public string title = "";
        public string description = "";
        public string priceText = "";
        public string isoCurrencyCode = "USD";
        public string price = "0";
        public List<Payout> payouts = new();
    }

    public List<Entry> products = new();

    /// <summary>The catalogue as the purchase service's products; an entry without an id or with an unreadable
    /// price is left out with a warning.</summary>
    public List<PurchaseProduct> ToProducts()
    {
        var list = new List<PurchaseProduct>();
        foreach (var e in products)
        {
            if (e is null || string.IsNullOrEmpty(e.id) || !decimal.TryParse(e.price, NumberStyles.Number, CultureInfo.InvariantCulture, out var price) || price < 0)
            {
                Log.Warning("Catalogue entry left out: " + (e?.id ?? "(none)"));
                continue;
            }
            var payouts = new List<PurchasePayout>();
            foreach (var p in e.payouts ?? new List<Payout>())
            {
                var type = (p?.type ?? "").ToLowerInvariant() switch
                {
                    "currency" => PurchasePayoutType.Currency,
                    "item" => PurchasePayoutType.Item,
                    "resource" => PurchasePayoutType.Resource,
                    _ => PurchasePayoutType.Other,
                };
                payouts.Add(new PurchasePayout(type, p?.subtype ?? "", p?.quantity ?? 0));
            }
            list.Add(new PurchaseProduct(e.id, e.priceText, e.title, e.description, e.isoCurrencyCode, price, payouts));
        }
        return list;
    }
}

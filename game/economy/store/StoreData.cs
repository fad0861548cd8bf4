namespace Rattlejar.Economy;

/// <summary>Each product's US price in cents, for the purchase record. Every product that can complete is listed,
/// under the catalogue's id.</summary>
public sealed class StoreData : StaticDataAsset<StoreData>
{
    [Serializable]
    public sealed class Product
    {
        public string id = "";
        public int usPriceCents;
    }

    public List<Product> _products = new();

    /// <summary>The first entry with that id (ordinal), or none.</summary>
    public static Product? GetProduct(string id) => Instance.Find(id);

    public Product? Find(string id)
    {
        foreach (var p in _products)
            if (p is not null && string.Equals(p.id, id, StringComparison.Ordinal)) return p;
        return null;
    }
}

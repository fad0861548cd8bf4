using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>Item counts by string item id with a change event. <see cref="Global"/> is the wallet.</summary>
public sealed class Inventory
{
    /// <summary>An item and its count; as JSON {"itemId": text, "quantity": integer}.</summary>
    [Serializable]
    public sealed class Quantity
    {
        public string itemId = "";
        public int quantity;

        public Quantity() { }
        public Quantity(string itemId, int quantity) { this.itemId = itemId; this.quantity = quantity; }
    }

    /// <summary>(item, its count after the change, the signed difference).</summary>
    public delegate void InventoryChangedEvent(string modifiedItemId, int newItemQuantity, int change);

    private static Inventory? _global;
    private readonly Dictionary<string, int> _inventoryQuantities = new(StringComparer.Ordinal);

    public event InventoryChangedEvent? ItemChanged;

    [ProcessReset]
    private static void ResetStatics() => _global = null;

    /// <summary>The process-wide inventory, made on first read with the default contents.</summary>
    public static Inventory Global => _global ??= new Inventory(true);

    public Inventory(bool loadDefaultContents)
    {
        if (loadDefaultContents) LoadDefaultContents();
    }

    public int GetQuantity(string itemId) => _inventoryQuantities.TryGetValue(itemId, out var q) ? q : 0;

    public void AddItems(string itemId, int quantity)
    {
        if (quantity <= 0) throw new ArgumentException("Invalid number of items to add");
        // Counts stop at the largest balance rather than wrapping round to a negative one (which the next load
        // would refuse); the event reports the change actually made.
        var old = _inventoryQuantities.TryGetValue(itemId, out var held) ? held : 0;
        var count = quantity > int.MaxValue - old ? int.MaxValue : old + quantity;
        _inventoryQuantities[itemId] = count;
        ItemChanged?.Invoke(itemId, count, count - old);
    }

    public bool TryTakeItems(string itemId, int quantity) => TryTakeItems(itemId, quantity, out _);

    public bool TryTakeItems(string itemId, int quantity, out int remainingQuantity)
    {
        if (quantity <= 0) throw new ArgumentException("Invalid number of items to use");
        var held = GetQuantity(itemId);
        if (held < quantity)
        {
            remainingQuantity = held;
            return false;
        }
        remainingQuantity = held - quantity;
        if (remainingQuantity == 0) _inventoryQuantities.Remove(itemId);
        else _inventoryQuantities[itemId] = remainingQuantity;
        ItemChanged?.Invoke(itemId, remainingQuantity, -quantity);
        return true;
    }

    public void SetItemQuantity(string itemId, int newQuantity)
    {
        if (newQuantity <= 0) throw new ArgumentException("Invalid number of items to set");
        var change = _inventoryQuantities.TryGetValue(itemId, out var old) ? newQuantity - old : newQuantity;
        _inventoryQuantities[itemId] = newQuantity;
        ItemChanged?.Invoke(itemId, newQuantity, change);
    }

    /// <summary>Replaces the contents with the configured starting balances (0 entries included). No event.</summary>
    public void LoadDefaultContents()
    {
        _inventoryQuantities.Clear();
        var initial = InventoryConfig.Instance.initialQuantities;
        if (initial is null) return;
        foreach (var q in initial)
            if (q is not null && q.itemId is not null) _inventoryQuantities[q.itemId] = q.quantity;
    }

    /// <summary>Empties the inventory. No event.</summary>
    public void Empty() => _inventoryQuantities.Clear();

    /// <summary>One record per item held, read from the live map while it is walked.</summary>
    public IEnumerable<Quantity> AllItems
    {
        get
        {
            foreach (var (id, q) in _inventoryQuantities) yield return new Quantity(id, q);
        }
    }
}

using System.Globalization;
using Rattlejar.App.Save;

namespace Rattlejar.Economy;

/// <summary>
/// The saver of "inventory": the balances of <see cref="Inventory.Global"/> (every currency but lives), one entry per
/// item held, in the inventory's order. A reset gives the starting balances of the inventory configuration.
/// <para>Loading is forgiving per entry: an entry with a count of 0 loads as an empty balance, and an entry with a
/// negative count or without an item id is dropped with a warning; the other balances are kept. Item ids that no
/// currency uses are kept and saved again. For the same id twice, the later entry holds.</para>
/// </summary>
public sealed class InventorySaver : PlayerProgressSaver<InventorySaver.Record>
{
    /// <summary>The saved balances, as JSON {"inventoryContents":[{"itemId": text, "quantity": integer}, …]}.</summary>
    [Serializable]
    public sealed class Record : IPlayerProgressState
    {
        /// <summary>The balances; none in a saved record that lacks the list, which then fails validation.</summary>
        public List<Inventory.Quantity>? inventoryContents;

        /// <summary>For reading a saved record.</summary>
        private Record() { }

        /// <summary>A snapshot of <paramref name="items"/>.</summary>
        public Record(IEnumerable<Inventory.Quantity> items)
        {
            inventoryContents = new List<Inventory.Quantity>();
            foreach (var q in items) inventoryContents.Add(new Inventory.Quantity(q.itemId, q.quantity));
        }

        /// <summary>The pairs of <paramref name="contents"/>, in the dictionary's order.</summary>
        public Record(Dictionary<string, int> contents)
        {
            inventoryContents = new List<Inventory.Quantity>(contents.Count);
            foreach (var (id, q) in contents) inventoryContents.Add(new Inventory.Quantity(id, q));
        }

        public bool TryValidate() => inventoryContents is not null;
    }

    public override void Reset() => Inventory.Global.LoadDefaultContents();

    protected override void LoadState(Record state)
    {
        // Read every entry first, then fill the inventory: the later entry of an id holds, and 0 means an empty balance.
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in state.inventoryContents!)
        {
            if (entry?.itemId is not string id)
            {
                Log.Warning("Dropped saved inventory entry without an item id");
                continue;
            }
            if (entry.quantity < 0)
            {
                Log.Warning("Dropped saved inventory entry with a negative count: " + id + " " +
                            entry.quantity.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            counts[id] = entry.quantity;
        }

        var inventory = Inventory.Global;
        inventory.Empty();
        foreach (var (id, quantity) in counts)
            if (quantity > 0) inventory.SetItemQuantity(id, quantity);
    }

    protected override Record GetState() => new(Inventory.Global.AllItems);
}

/*
 * Covers the item counts of Inventory with the change events they raise, its default contents, and
 * the save and restore of Flags. Most inventory tests start from Empty, which records the events
 * as tuples of id, new count and change, and clear that list after their setup so that it holds
 * just the step under test. The tests of the global inventory and of Flags work on static state
 * and open a ContentHost first.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Inventory;

using Inventory = Rattlejar.Toolshed.Inventory;

public class InventoryTests
{
    /// <summary>
    /// Subscribes before anything is added, so the list also receives the events of a test's own
    /// setup.
    /// </summary>
    private static (Inventory inv, List<(string, int, int)> events) Empty()
    {
        var inv = new Inventory(false);
        var events = new List<(string, int, int)>();
        inv.ItemChanged += (id, q, c) => events.Add((id, q, c));
        return (inv, events);
    }

    [Fact]
    public void Add_then_take_all_raises_both_changes_and_removes_the_entry()
    {
        var (inv, events) = Empty();
        inv.AddItems("coins", 5);
        Assert.True(inv.TryTakeItems("coins", 5, out var left));

        Assert.Equal(0, left);
        Assert.Equal(new[] { ("coins", 5, 5), ("coins", 0, -5) }, events);
        // Taking the last item removes the entry itself, and GetQuantity answers 0 for an id that
        // is not held.
        Assert.Empty(inv.AllItems);
        Assert.Equal(0, inv.GetQuantity("coins"));
    }

    /// <summary>
    /// The change in the event is what was really added, not what was asked for: with room for 10,
    /// adding 11 reports 10. A full balance still raises an event, with a change of 0. In plain int
    /// arithmetic the sums past the limit would turn negative.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 5, int.MaxValue - 5, 5)]
    [InlineData(int.MaxValue - 10, 10, int.MaxValue, 10)]
    [InlineData(int.MaxValue - 10, 11, int.MaxValue, 10)]
    [InlineData(int.MaxValue - 10, int.MaxValue, int.MaxValue, 10)]
    [InlineData(int.MaxValue, 1, int.MaxValue, 0)]
    public void A_count_stops_at_the_largest_balance_instead_of_wrapping(int held, int add, int expected, int change)
    {
        var (inv, events) = Empty();
        inv.SetItemQuantity("coins", held);
        events.Clear();
        inv.AddItems("coins", add);
        Assert.Equal(expected, inv.GetQuantity("coins"));
        Assert.Equal(new[] { ("coins", expected, change) }, events);
    }

    [Fact]
    public void Taking_more_than_held_fails_with_the_count_held_and_no_event()
    {
        var (inv, events) = Empty();
        inv.AddItems("gems", 2);
        events.Clear();

        Assert.False(inv.TryTakeItems("gems", 3, out var left));
        // On failure the out value is the untouched count held, not the number that is missing.
        Assert.Equal(2, left);
        Assert.Equal(2, inv.GetQuantity("gems"));
        Assert.Empty(events);
    }

    [Fact]
    public void Setting_the_same_count_raises_a_change_of_zero_and_setting_a_new_id_raises_the_full_count()
    {
        var (inv, events) = Empty();
        inv.SetItemQuantity("socks", 4);
        inv.SetItemQuantity("socks", 4);
        inv.SetItemQuantity("socks", 1);
        Assert.Equal(new[] { ("socks", 4, 4), ("socks", 4, 0), ("socks", 1, -3) }, events);
    }

    /// <summary>
    /// Zero is refused for set as well, so SetItemQuantity cannot be used to remove an entry;
    /// taking all of the items does that.
    /// </summary>
    [Theory]
    [InlineData("add", 0, "Invalid number of items to add")]
    [InlineData("add", -1, "Invalid number of items to add")]
    [InlineData("take", 0, "Invalid number of items to use")]
    [InlineData("take", -4, "Invalid number of items to use")]
    [InlineData("set", 0, "Invalid number of items to set")]
    [InlineData("set", -2, "Invalid number of items to set")]
    public void Non_positive_counts_are_refused_and_change_nothing(string op, int n, string message)
    {
        var (inv, events) = Empty();
        inv.AddItems("coins", 10);
        events.Clear();

        var e = Assert.Throws<ArgumentException>(() =>
        {
            switch (op)
            {
                case "add": inv.AddItems("coins", n); break;
                case "take": inv.TryTakeItems("coins", n); break;
                default: inv.SetItemQuantity("coins", n); break;
            }
        });
        // The check compares the full text, so the exception must be made without a parameter
        // name, which would be appended to Message.
        Assert.Equal(message, e.Message);
        Assert.Equal(10, inv.GetQuantity("coins"));
        Assert.Empty(events);
    }

    [Fact]
    public void Default_contents_keep_zero_entries_and_a_later_entry_for_an_id_wins()
    {
        using var t = new ContentHost(root => ContentHost.WriteAsset(root, "InventoryConfig",
            "{\"initialQuantities\":[{\"itemId\":\"coins\",\"quantity\":100},{\"itemId\":\"gems\",\"quantity\":0},{\"itemId\":\"coins\",\"quantity\":250}]}"));
        var events = 0;
        var inv = Inventory.Global;
        inv.ItemChanged += (_, _, _) => events++;
        inv.LoadDefaultContents();

        // The later entry replaces the earlier one, so coins end at 250 and not at the sum of 350.
        Assert.Equal(250, inv.GetQuantity("coins"));
        // A zero from the config stays listed, unlike a count that is taken down to zero, whose
        // entry is removed.
        Assert.Contains(inv.AllItems, q => q.itemId == "gems" && q.quantity == 0);
        Assert.Equal(2, inv.AllItems.Count());
        // Loading the defaults is silent: listeners attached beforehand hear nothing and have to
        // read the counts themselves.
        Assert.Equal(0, events);
    }

    [Fact]
    public void Without_a_config_asset_the_global_inventory_starts_empty()
    {
        using var t = new ContentHost();
        Assert.Empty(Inventory.Global.AllItems);
    }

    [Fact]
    public void Quantity_record_has_its_json_form()
    {
        // Comparing the string fixes the field names and their order, so renaming a field of the
        // record breaks this test.
        Assert.Equal("{\"itemId\":\"coins\",\"quantity\":12}", JsonContract.ToJson(new Inventory.Quantity("coins", 12)));
    }
}

/// <summary>
/// Checks that a Flags record is a snapshot, and that restoring it replaces the current flags
/// instead of merging into them.
/// </summary>
public class FlagsTests
{
    [Fact]
    public void Record_round_trip_restores_exactly_the_saved_flags()
    {
        using var t = new ContentHost();
        Flags.SetFlag("a");
        Flags.SetFlag("b");
        var record = Flags.GetRecord();
        Flags.UnsetFlag("a");
        Flags.SetFlag("c");

        // The record was taken before a was unset and c was set, so restoring has to bring a back
        // and also clear c.
        Flags.RestoreFromRecord(record);

        Assert.True(Flags.GetFlag("a"));
        Assert.True(Flags.GetFlag("b"));
        Assert.False(Flags.GetFlag("c"));
        // A record whose list is null counts as one with no flags: it is accepted and clears b.
        Flags.RestoreFromRecord(new Flags.Record { setFlags = null! });
        Assert.False(Flags.GetFlag("b"));
    }
}

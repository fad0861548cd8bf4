/*
 * Checks how the wallet is written to and read from the save record. The balances live in the
 * shared Inventory.Global, which InventorySaver turns into an ordered JSON list and fills again on
 * load; lives are kept in a record of their own by PlayerLives. Loading has three outcomes: good
 * entries are taken over, single bad entries are dropped with a warning, and a record that cannot
 * be used as a whole gives the starting balances. Some tests call the saver directly, others go
 * through PlayerProgressController and a simulated restart to cover the whole path.
 */
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Tests.App.Save;
using Rattlejar.Toolshed;
using static Rattlejar.Economy.CurrencyController;

namespace Rattlejar.Tests.Economy;

public sealed class InventorySaverTests : IDisposable
{
    private readonly WalletHost _h = new();

    public void Dispose() => _h.Dispose();

    private LogCapture Log => _h.Log;

    /// <summary>The starting balances of the game's inventory configuration, as the saver writes them.</summary>
    private const string StartingText =
        "{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":5000},{\"itemId\":\"gems\",\"quantity\":50},{\"itemId\":\"socks\",\"quantity\":50}," +
        "{\"itemId\":\"apples\",\"quantity\":50},{\"itemId\":\"donuts\",\"quantity\":50},{\"itemId\":\"flowers\",\"quantity\":50}]}";

    /// <summary>
    /// Keeps the inventory's own order, so comparisons with this array check the order of the items
    /// as well as their counts.
    /// </summary>
    private static (string, int)[] Entries() => Inventory.Global.AllItems.Select(q => (q.itemId, q.quantity)).ToArray();

    [Fact]
    public void The_starting_balances_are_positive_counts_of_currencies_the_inventory_holds()
    {
        var initial = InventoryConfig.Instance.initialQuantities;
        Assert.NotEmpty(initial);
        foreach (var q in initial)
        {
            Assert.True(q.quantity > 0, q.itemId);
            Assert.NotEqual(CurrencyType.None, GetCurrencyTypeFromString(q.itemId));
            // Lives have their own record with a time stamp, so a lives entry among the starting
            // balances would not reach the player's lives.
            Assert.NotEqual(CurrencyType.Lives, GetCurrencyTypeFromString(q.itemId));
        }
        // Ids must be unique, because a later entry for the same id would replace the earlier one
        // and hide a balance.
        Assert.Equal(initial.Length, initial.Select(q => q.itemId).Distinct().Count());

        // Emptying first makes sure that the text below comes from the reset and not from balances
        // that were already there.
        Inventory.Global.Empty();
        new InventorySaver().Reset();
        Assert.Equal(StartingText, new InventorySaver().GetData());
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Balances_and_lives_survive_a_save_and_a_new_process()
    {
        PlayerProgressController.LoadPlayerProgress();   // a new player
        // Spends the whole starting balance, so the coins entry drops to zero before coins are
        // earned again further down.
        SpendCurrency(CurrencyType.Coins, 5000, CurrencySource.Shop, "gacha");
        AddCurrency(CurrencyType.Gems, 25, CurrencySource.Mail, "m1");
        SpendCurrency(CurrencyType.Socks, 20, CurrencySource.Shop, "RefillLivesPopup");
        AddCurrency(CurrencyType.Lives, 2, CurrencySource.Shop, "RefillLivesPopup");
        // At 7 lives the refill stands still, so these 90 seconds add nothing; a running refill
        // would have added 0.1 and the count below would not be a whole 4.
        _h.Save.Pass(TimeSpan.FromSeconds(90));
        SpendCurrency(CurrencyType.Lives, 3, CurrencySource.Shop, "x");   // 7 - 3: refill runs again from 4
        AddCurrency(CurrencyType.Coins, 120, CurrencySource.Ads, "Level_Complete");
        PlayerProgressController.SavePlayerProgress();

        // Coins were spent to nothing and earned again: the inventory puts the new entry where the old one was.
        const string inventory =
            "{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":120},{\"itemId\":\"gems\",\"quantity\":75},{\"itemId\":\"socks\",\"quantity\":30}," +
            "{\"itemId\":\"apples\",\"quantity\":50},{\"itemId\":\"donuts\",\"quantity\":50},{\"itemId\":\"flowers\",\"quantity\":50}]}";
        // The stamp is the moment of the last change to the lives: 90 seconds after the start, so
        // 12:01:30 on the device clock and 1000 + 90 = 1090 on the boot clock.
        const string lives =
            "{\"lifeProgress\":4,\"haveInfiniteLives\":false,\"timeStamp\":{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T12:01:30.0000000Z\"},\"_secondsSinceBoot\":1090}}";
        var texts = SaveRecords.CurrentTexts();
        Assert.Equal((inventory, lives), (texts["inventory"], texts["lifeState"]));
        // Each feature's text is stored as a JSON string inside the outer record, so its quotes
        // are escaped there and the plain text would not be found.
        Assert.Contains(Jsonish(inventory), SaveHost.Stored);
        Assert.Contains(Jsonish(lives), SaveHost.Stored);

        _h.Save.Restart();
        // The balances and lives are wiped by hand so that the values checked after the load can
        // only have come from the stored record.
        Inventory.Global.Empty();
        PlayerLives.State = new PlayerLives.LifeState(0);
        PlayerProgressController.LoadPlayerProgress();

        Assert.Equal(0, Log.Count(LogLevel.Warning) + Log.Count(LogLevel.Exception));
        // The lives go through the same currency call as the rest: 5000 - 5000 + 120 coins, 50 +
        // 25 gems, 50 - 20 socks, three untouched balances and 5 + 2 - 3 lives.
        Assert.Equal(new[] { 120, 75, 30, 50, 50, 50, 4 },
            new[] { CurrencyType.Coins, CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers, CurrencyType.Lives }
                .Select(GetCurrencyAmount));
        // Writing the loaded state again must give the same texts; loading neither reorders the
        // items nor stamps the lives anew.
        Assert.Equal((inventory, lives), (SaveRecords.CurrentTexts()["inventory"], SaveRecords.CurrentTexts()["lifeState"]));
    }

    [Fact]
    public void A_balance_at_the_largest_count_survives_a_grant_a_save_and_a_load()
    {
        PlayerProgressController.LoadPlayerProgress();
        WalletHost.SetBalance(CurrencyType.Coins, int.MaxValue - 3);
        // Drops what the set-up recorded, so that Single below sees the grant alone.
        _h.ClearRecords();
        AddCurrency(CurrencyType.Coins, 500, CurrencySource.Ads, "Level_Complete");
        Assert.Equal(int.MaxValue, GetCurrencyAmount(CurrencyType.Coins));
        // The balance stops at int.MaxValue instead of wrapping to a negative number, and the
        // change reports what was really added: 3 of the 500.
        Assert.Equal((CurrencyType.Coins, int.MaxValue, 3), _h.Changes.Single());
        PlayerProgressController.SavePlayerProgress();

        _h.Save.Restart();
        Inventory.Global.Empty();
        PlayerProgressController.LoadPlayerProgress();
        Assert.Equal(0, Log.Count(LogLevel.Warning) + Log.Count(LogLevel.Error) + Log.Count(LogLevel.Exception));
        Assert.Equal(int.MaxValue, GetCurrencyAmount(CurrencyType.Coins));
    }

    /// <summary>A feature text as it stands nested in the stored record.</summary>
    private static string Jsonish(string text) => "\"" + text.Replace("\"", "\\\"") + "\"";

    /// <summary>
    /// Each case holds a reason, the stored text, the items expected in order and the warnings
    /// expected in order. Entries are applied one after another, so coins 10 followed by coins 30
    /// leaves 30, and gems 5 followed by gems 0 leaves no gems item. A negative entry is skipped
    /// before it is applied, so the earlier coins 10 stays. Ids are compared by case and unknown
    /// ones are kept, so "Coins" is a separate item that does not count as coins.
    /// </summary>
    public static TheoryData<string, string, (string, int)[], string[]> EntryCases => new()
    {
        {
            "a zero entry loads as an empty balance and keeps the others",
            "{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":1250},{\"itemId\":\"gems\",\"quantity\":0},{\"itemId\":\"socks\",\"quantity\":3}]}",
            new[] { ("coins", 1250), ("socks", 3) },
            Array.Empty<string>()
        },
        {
            "a negative entry is dropped with a warning and the others are kept",
            "{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":1250},{\"itemId\":\"gems\",\"quantity\":-4},{\"itemId\":\"socks\",\"quantity\":3}]}",
            new[] { ("coins", 1250), ("socks", 3) },
            new[] { "Dropped saved inventory entry with a negative count: gems -4" }
        },
        {
            "entries without an item id are dropped with a warning",
            "{\"inventoryContents\":[null,{\"itemId\":null,\"quantity\":2},{\"itemId\":\"apples\",\"quantity\":6}]}",
            new[] { ("apples", 6) },
            new[] { "Dropped saved inventory entry without an item id", "Dropped saved inventory entry without an item id" }
        },
        {
            "the later entry of an id holds, also when it is zero",
            "{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":10},{\"itemId\":\"gems\",\"quantity\":5},{\"itemId\":\"coins\",\"quantity\":30},{\"itemId\":\"gems\",\"quantity\":0}]}",
            new[] { ("coins", 30) },
            Array.Empty<string>()
        },
        {
            "a negative later entry leaves the earlier one",
            "{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":10},{\"itemId\":\"coins\",\"quantity\":-2147483648}]}",
            new[] { ("coins", 10) },
            new[] { "Dropped saved inventory entry with a negative count: coins -2147483648" }
        },
        {
            "ids of no currency are kept and saved again",
            "{\"inventoryContents\":[{\"itemId\":\"stars\",\"quantity\":4},{\"itemId\":\"\",\"quantity\":1},{\"itemId\":\"Coins\",\"quantity\":2}]}",
            new[] { ("stars", 4), ("", 1), ("Coins", 2) },
            Array.Empty<string>()
        },
        {
            "an empty list is an empty wallet, not the starting balances",
            "{\"inventoryContents\":[]}",
            Array.Empty<(string, int)>(),
            Array.Empty<string>()
        },
        {
            "an entry with a lives count is kept as an item the wallet never reads",
            "{\"inventoryContents\":[{\"itemId\":\"lives\",\"quantity\":9},{\"itemId\":\"donuts\",\"quantity\":8}]}",
            new[] { ("lives", 9), ("donuts", 8) },
            Array.Empty<string>()
        },
    };

    [Theory]
    [MemberData(nameof(EntryCases))]
    public void Saved_entries_load_one_by_one(string why, string text, (string, int)[] expected, string[] warnings)
    {
        // No case stores flowers, so this balance must read 0 after the load; a load replaces the
        // inventory and does not merge into it.
        Inventory.Global.SetItemQuantity("flowers", 77);     // whatever was held before the load goes
        new InventorySaver().LoadData(text);

        // The reason text is the assertion's message, so a failing run names the rule that was
        // broken.
        Assert.True(expected.SequenceEqual(Entries()), why);
        // Compares the full list, so an extra warning fails a case just as a missing one does.
        Assert.Equal(warnings, Log.Lines(LogLevel.Warning));
        Assert.Equal(0, Log.Count(LogLevel.Exception));
        Assert.Equal(0, GetCurrencyAmount(CurrencyType.Flowers));
    }

    [Fact]
    public void A_zero_entry_in_the_save_record_keeps_the_rest_of_the_wallet_and_every_other_feature()
    {
        var inventory = "{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":1250},{\"itemId\":\"gems\",\"quantity\":0},{\"itemId\":\"socks\",\"quantity\":-3}]}";
        // Puts the inventory text under test into a record where the other features have data too,
        // to show that bad entries in one feature do not disturb the rest.
        SaveHost.Store(SaveRecords.Record(SaveRecords.PopulatedWith("inventory", inventory)));
        PlayerProgressController.LoadPlayerProgress();

        // The zero entry and the dropped negative entry both read as an empty balance, but only
        // the negative one leaves a warning.
        Assert.Equal((1250, 0, 0), (GetCurrencyAmount(CurrencyType.Coins), GetCurrencyAmount(CurrencyType.Gems), GetCurrencyAmount(CurrencyType.Socks)));
        Assert.Equal(new[] { "Dropped saved inventory entry with a negative count: socks -3" }, Log.Lines(LogLevel.Warning));
        // Items without a balance are not held, so neither gems nor socks are written back.
        Assert.Equal("{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":1250}]}", SaveRecords.CurrentTexts()["inventory"]);
        // One life takes 900 seconds, so this is 3.25 + 580 / 900, about 3.89, which is 3 whole
        // lives.
        Assert.Equal(3, PlayerLives.NumLives);             // the populated lives record: 3.25 and 580 s of refill on the boot clock
    }

    /// <summary>
    /// Two kinds of failure are told apart. Text that reads as a record but has no list is logged
    /// as a warning; text that cannot be read into the record, or reads as null, is logged as an
    /// exception. The second kind includes a single field of the wrong form: 3000000000 is above
    /// int.MaxValue (2147483647), 1.5 is no whole number and 7 is no string id. One such field
    /// costs the whole record, unlike a negative count, which costs only its entry.
    /// </summary>
    public static TheoryData<string, LogLevel, string> ResetCases => new()
    {
        { "{}", LogLevel.Warning, "Invalid save data. Resetting" },
        { "{\"inventoryContents\":null}", LogLevel.Warning, "Invalid save data. Resetting" },
        { "null", LogLevel.Exception, "Invalid data string" },
        { "not json", LogLevel.Exception, "Invalid data string" },
        { "[]", LogLevel.Exception, "Invalid data string" },
        { "{\"inventoryContents\":{}}", LogLevel.Exception, "Invalid data string" },
        { "{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":\"many\"}]}", LogLevel.Exception, "Invalid data string" },
        { "{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":1.5}]}", LogLevel.Exception, "Invalid data string" },
        { "{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":3000000000}]}", LogLevel.Exception, "Invalid data string" },
        { "{\"inventoryContents\":[{\"itemId\":7,\"quantity\":1}]}", LogLevel.Exception, "Invalid data string" },
    };

    [Theory]
    [MemberData(nameof(ResetCases))]
    public void A_record_that_cannot_be_used_resets_the_wallet_to_the_starting_balances(string text, LogLevel level, string line)
    {
        Inventory.Global.Empty();
        // A balance unlike the starting one shows that the reset overwrites what was held.
        Inventory.Global.SetItemQuantity("coins", 3);
        new InventorySaver().LoadData(text);

        // Exactly one line may be logged at these two levels, so a failed load is reported once
        // and not a second time by the reset.
        var entry = Assert.Single(Log.Entries, e => e.Level is LogLevel.Warning or LogLevel.Exception);
        // An exception entry carries its text in the exception, a warning in the message itself;
        // the fallback lets one case table cover both.
        Assert.Equal((level, line), (entry.Level, entry.Exception?.Message ?? entry.Message));
        Assert.Equal(StartingText, new InventorySaver().GetData());
    }

    [Fact]
    public void The_unused_dictionary_form_of_the_record_keeps_the_dictionary_order()
    {
        // Socks stand before coins here, the reverse of the starting order, so sorting or
        // reordering by the record would show in the text.
        var record = new InventorySaver.Record(new Dictionary<string, int> { ["socks"] = 2, ["coins"] = 9 });
        Assert.Equal("{\"inventoryContents\":[{\"itemId\":\"socks\",\"quantity\":2},{\"itemId\":\"coins\",\"quantity\":9}]}", JsonContract.ToJson(record));
    }
}

/*
 * Tests the wallet's rules: which currency a random draw gives, how item names map to types, and
 * what adding, spending and affording do to balances. The controller is static; lives are kept in
 * PlayerLives and the other currencies in the global inventory, so each test starts by emptying
 * the wallet. WalletHost records balance changes, analytics and log lines, and most balance tests
 * check these beside the balance. Tests of random choice seed the engine's generator, work out the
 * expected result, then seed it again and run the real call.
 */
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Toolshed;
using static Rattlejar.Economy.CurrencyController;
using Resource = Rattlejar.Engine.RecordingAnalytics.Resource;

namespace Rattlejar.Tests.Economy;

public sealed class CurrencyControllerTests : IDisposable
{
    private readonly WalletHost _h = new();

    public CurrencyControllerTests() => WalletHost.EmptyWallet();

    public void Dispose() => _h.Dispose();

    private LogCapture Log => _h.Log;

    /// <summary>The seven currencies that hold a balance, with their item names.</summary>
    public static TheoryData<CurrencyType, string> RealCurrencies => new()
    {
        { CurrencyType.Coins, "coins" },
        { CurrencyType.Lives, "lives" },
        { CurrencyType.Gems, "gems" },
        { CurrencyType.Socks, "socks" },
        { CurrencyType.Apples, "apples" },
        { CurrencyType.Donuts, "donuts" },
        { CurrencyType.Flowers, "flowers" },
    };

    // ---- Random pickers ----

    /// <summary>
    /// Every picker at v = 0, at 1, and on both sides of each threshold (the last float below it and the threshold
    /// itself): thresholds are k/n rounded to single precision and compared strictly less than.
    /// </summary>
    public static TheoryData<string, float, CurrencyType> PickerBoundaries()
    {
        var data = new TheoryData<string, float, CurrencyType>();
        // Needs exactly n buckets in draw order and yields 2n rows: the two ends and a pair for
        // each inner threshold. For n = 5 and k = 1 the float just below 0.2 gives Gems, and 0.2
        // itself gives Socks.
        void Add(string picker, int n, CurrencyType[] buckets)
        {
            data.Add(picker, 0f, buckets[0]);
            for (var k = 1; k < n; k++)
            {
                // The cast to double matters: with two integers k / n would be 0 for each k below
                // n.
                var threshold = (float)(k / (double)n);
                data.Add(picker, MathF.BitDecrement(threshold), buckets[k - 1]);
                data.Add(picker, threshold, buckets[k]);
            }
            // A draw of exactly 1 has no threshold above it and must still land in the last
            // bucket.
            data.Add(picker, 1f, buckets[^1]);
        }
        Add("premium", 5, new[] { CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers });
        Add("premiumOrCoins", 6, new[] { CurrencyType.Coins, CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers });
        // Lives come last here, so the other six keep the order of the six-way picker, though with
        // narrower shares.
        Add("premiumOrCoinsOrLives", 7, new[] { CurrencyType.Coins, CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers, CurrencyType.Lives });
        return data;
    }

    /// <summary>
    /// The last arm takes any other text, so a misspelt picker name tests the seven-way picker
    /// instead of failing. RandomPicker below must pair the same names.
    /// </summary>
    private static Func<float, CurrencyType> Picker(string name) => name switch
    {
        "premium" => PickPremiumCurrency,
        "premiumOrCoins" => PickPremiumCurrencyOrCoins,
        _ => PickPremiumCurrencyOrCoinsOrLives,
    };

    private static Func<CurrencyType> RandomPicker(string name) => name switch
    {
        "premium" => GetRandomPremiumCurrency,
        "premiumOrCoins" => GetRandomPremiumCurrencyOrCoins,
        _ => GetRandomPremiumCurrencyOrCoinsOrLives,
    };

    [Theory]
    [MemberData(nameof(PickerBoundaries))]
    public void The_pickers_split_the_draw_at_their_thresholds(string picker, float v, CurrencyType expected)
    {
        Assert.Equal(expected, Picker(picker)(v));
    }

    [Theory]
    [InlineData("premium")]
    [InlineData("premiumOrCoins")]
    [InlineData("premiumOrCoinsOrLives")]
    public void Each_picker_draws_exactly_one_engine_random_value(string picker)
    {
        // The first value after seeding decides the expected currency and the second marks the
        // place. After reseeding and one pick, the generator must give that second value; a picker
        // drawing twice would already have used it.
        for (var seed = 1; seed <= 50; seed++)
        {
            GameRandom.InitState(seed);
            var v = GameRandom.Value;
            var next = GameRandom.Value;
            GameRandom.InitState(seed);
            Assert.Equal(Picker(picker)(v), RandomPicker(picker)());
            Assert.Equal(next, GameRandom.Value);
        }
    }

    [Fact]
    public void Excluding_types_picks_among_the_rest_in_the_fixed_order_with_the_engine_integer_range()
    {
        // The order is part of the rule: the random index points into this list, so another order
        // would give other currencies for the same seed.
        var rest = new[] { CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers };
        for (var seed = 1; seed <= 50; seed++)
        {
            GameRandom.InitState(seed);
            var expected = rest[GameRandom.Range(0, rest.Length)];
            GameRandom.InitState(seed);
            // None is not a candidate, so listing it removes nothing and five choices remain. The
            // exclusions are also given in a different order from the candidates.
            Assert.Equal(expected, GetCurrencyTypeExcluding(new List<CurrencyType> { CurrencyType.Lives, CurrencyType.Coins, CurrencyType.None }));
        }

        var seen = new HashSet<CurrencyType>();
        // With six choices left, 600 draws make missing one of them vanishingly unlikely. The set
        // has no order of its own, hence the sort by enumeration value before comparing.
        for (var i = 0; i < 600; i++) seen.Add(GetCurrencyTypeExcluding(new[] { CurrencyType.Lives }));
        Assert.Equal(new[] { CurrencyType.Coins, CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers },
            seen.OrderBy(t => t));

        var allButLives = new[] { CurrencyType.Coins, CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers };
        // One candidate is left, so the result is certain whatever the generator holds.
        Assert.Equal(CurrencyType.Lives, GetCurrencyTypeExcluding(allButLives));
        // A warning is reserved for having nothing left to choose from.
        Assert.Equal(0, Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Excluding_all_seven_warns_and_gives_none()
    {
        var all = new[] { CurrencyType.Coins, CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers, CurrencyType.Lives };
        // Running out of choices is no exception: the caller gets None and must be ready for it.
        Assert.Equal(CurrencyType.None, GetCurrencyTypeExcluding(all));
        Assert.Equal(new[] { "Excluded all the possible currency options" }, Log.Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_exclusions_use_the_seven_way_picker(bool asNull)
    {
        for (var seed = 1; seed <= 20; seed++)
        {
            GameRandom.InitState(seed);
            var expected = GetRandomPremiumCurrencyOrCoinsOrLives();
            GameRandom.InitState(seed);
            // Null and an empty list mean the same. Equal seeds must give equal currencies, which
            // ties this path to the seven-way picker and its thresholds.
            Assert.Equal(expected, GetCurrencyTypeExcluding(asNull ? null : new List<CurrencyType>()));
        }
    }

    // ---- Item names ----

    [Theory]
    [MemberData(nameof(RealCurrencies))]
    public void Item_names_map_both_ways(CurrencyType type, string name)
    {
        Assert.Equal(name, GetInventoryNameForCurrency(type));
        Assert.Equal(type, GetCurrencyTypeFromString(name));
    }

    /// <summary>
    /// Names match exactly, with no trimming, case folding or singular forms. Null gives None too
    /// and doesn't throw.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Coins")]
    [InlineData("LIVES")]
    [InlineData(" gems")]
    [InlineData("gem")]
    [InlineData("none")]
    public void Texts_that_are_no_item_name_give_none(string? name)
    {
        Assert.Equal(CurrencyType.None, GetCurrencyTypeFromString(name));
    }

    [Theory]
    [InlineData(CurrencyType.None)]
    [InlineData((CurrencyType)8)]
    [InlineData((CurrencyType)(-1))]
    public void None_and_values_outside_the_enumeration_have_no_item_name(CurrencyType type)
    {
        var e = Assert.Throws<ArgumentException>(() => GetInventoryNameForCurrency(type));
        // The whole message is compared, so the exception must carry no parameter name, which .NET
        // would append to the text.
        Assert.Equal("Currency type not in inventory", e.Message);
    }

    // ---- Add, spend, afford ----

    [Theory]
    [MemberData(nameof(RealCurrencies))]
    public void Add_spend_and_afford_work_for_every_currency_with_a_balance(CurrencyType type, string name)
    {
        // Sets the balance without raising a change, which is why the first entry expected below
        // is already the 35 after the add.
        WalletHost.SetBalance(type, 25);
        Assert.Equal(25, GetCurrencyAmount(type));
        // A cost equal to the balance is affordable; one more is not.
        Assert.True(CanAffordCost(type, 25));
        Assert.False(CanAffordCost(type, 26));
        Assert.True(CanAffordCost(new CurrencyQuantity(type, 25)));
        Assert.False(CanAffordCost(new CurrencyQuantity(type, 26)));

        // Handlers run after the balance has changed.
        var seenInHandler = new List<int>();
        // Reads the balance again from inside the handler and ignores the one passed in, so an
        // event raised before the update would show up as an old figure.
        void Probe(CurrencyType t, int balance, int delta) => seenInHandler.Add(GetCurrencyAmount(t));
        CurrencyQuantityChanged += Probe;

        AddCurrency(type, 10, CurrencySource.Mission, "randomtask");
        Assert.Equal(35, GetCurrencyAmount(type));
        SpendCurrency(type, 10, CurrencySource.Shop, "CoinTab");
        SpendCurrency(type, 10, CurrencySource.Shop, "CoinTab");
        AddCurrencyNoAnalytics(type, 3);
        // The event is static, so the probe is taken off before it can hear other tests.
        CurrencyQuantityChanged -= Probe;

        Assert.Equal(18, GetCurrencyAmount(type));
        // Each entry holds the type, the new balance and the signed delta: 25 + 10 = 35, then 25,
        // 15, and 15 + 3 = 18.
        Assert.Equal(new[] { (type, 35, 10), (type, 25, -10), (type, 15, -10), (type, 18, 3) }, _h.Changes);
        Assert.Equal(new[] { 35, 25, 15, 18 }, seenInHandler);
        // Four operations but three events, since the add without analytics reports none. Sinks
        // carry a positive amount; the flow gives the direction.
        Assert.Equal(new RecordingAnalytics.Entry[]
        {
            new Resource(ResourceFlow.Source, name, 10, "Mission", "randomtask"),
            new Resource(ResourceFlow.Sink, name, 10, "Shop", "CoinTab"),
            new Resource(ResourceFlow.Sink, name, 10, "Shop", "CoinTab"),
        }, _h.Analytics.Events);
        Assert.Equal(new[] { "Spending 10", "Spending 10" }, Log.Lines(LogLevel.Info).Where(l => l.StartsWith("Spending", StringComparison.Ordinal)));

        // Lives never touch the inventory; the other currencies only their own entry.
        var entries = Inventory.Global.AllItems.Select(q => (q.itemId, q.quantity)).ToArray();
        Assert.Equal(type == CurrencyType.Lives ? Array.Empty<(string, int)>() : new[] { (name, 18) }, entries);
    }

    [Fact]
    public void None_refuses_every_balance_operation_and_changes_nothing()
    {
        WalletHost.SetBalance(CurrencyType.Coins, 25);
        WalletHost.SetBalance(CurrencyType.Lives, 3);
        // The names exist only to tell in a failure which operation misbehaved. Even a cost of 0
        // is refused for None, so the type is checked whatever the amount.
        var ops = new (string name, Action op)[]
        {
            ("add", () => AddCurrency(CurrencyType.None, 5, CurrencySource.Mail, "m1")),
            ("add without analytics", () => AddCurrencyNoAnalytics(CurrencyType.None, 5)),
            ("spend", () => SpendCurrency(CurrencyType.None, 5, CurrencySource.Shop, "CoinTab")),
            ("afford", () => CanAffordCost(CurrencyType.None, 0)),
            ("afford a cost", () => CanAffordCost(CurrencyQuantity.None)),
            ("balance", () => GetCurrencyAmount(CurrencyType.None)),
        };
        foreach (var (name, op) in ops)
        {
            // Assert.Throws wants this exact type, so an ArgumentOutOfRangeException, though
            // derived from it, would fail here.
            var e = Assert.Throws<ArgumentException>(op);
            Assert.True(e.Message == "Currency type not in inventory", name);
        }

        Assert.Empty(_h.Changes);
        Assert.Empty(_h.Analytics.Events);
        Assert.Equal(new[] { ("coins", 25) }, Inventory.Global.AllItems.Select(q => (q.itemId, q.quantity)));
        Assert.Equal(3.0, PlayerLives.State.lifeProgress);
    }

    /// <summary>
    /// None is among the types, so the amount has to be checked before the type, or its rows would
    /// get the other exception. int.MinValue is included because negating it overflows back to
    /// itself.
    /// </summary>
    public static TheoryData<CurrencyType, int> RefusedAmounts()
    {
        var data = new TheoryData<CurrencyType, int>();
        foreach (var type in Enum.GetValues<CurrencyType>())
            foreach (var amount in new[] { 0, -1, int.MinValue })
                data.Add(type, amount);
        return data;
    }

    [Theory]
    [MemberData(nameof(RefusedAmounts))]
    public void Amounts_of_zero_or_less_are_refused_before_anything_changes(CurrencyType type, int amount)
    {
        // The balances are non-zero so that a change in either direction could be seen in the
        // snapshot.
        WalletHost.SetBalance(CurrencyType.Coins, 25);
        WalletHost.SetBalance(CurrencyType.Gems, 25);
        WalletHost.SetBalance(CurrencyType.Lives, 2.5);
        var before = Snapshot();

        var add = Assert.Throws<ArgumentOutOfRangeException>(() => AddCurrency(type, amount, CurrencySource.Ads, "add_life"));
        // ArgumentOutOfRangeException's one-string constructor takes a parameter name, not a
        // message. An exact match therefore needs the message passed as such, with no parameter
        // name.
        Assert.Equal("Must add a positive amount", add.Message);
        var quiet = Assert.Throws<ArgumentOutOfRangeException>(() => AddCurrencyNoAnalytics(type, amount));
        Assert.Equal("Must add a positive amount", quiet.Message);
        var spend = Assert.Throws<ArgumentOutOfRangeException>(() => SpendCurrency(type, amount, CurrencySource.Shop, "CoinTab"));
        // Compared letter for letter, so this text and the controller's must change together.
        Assert.Equal("Must psend a positive amount", spend.Message);

        // The spending line is written before the amount is checked, so it appears for refused
        // spends too. The invariant culture fixes how the minus sign is written.
        Assert.True(Log.Has(LogLevel.Info, "Spending " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(before, Snapshot());
        Assert.Empty(_h.Changes);
        Assert.Empty(_h.Analytics.Events);
    }

    [Theory]
    [MemberData(nameof(RealCurrencies))]
    public void Spending_more_than_the_balance_is_refused_and_the_balance_stays(CurrencyType type, string name)
    {
        // One short of the cost, the closest a refused spend can come.
        WalletHost.SetBalance(type, 29);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SpendCurrency(type, 30, CurrencySource.Shop, name));
        Assert.Equal("Can't spend more than you have", e.Message);
        Assert.True(Log.Has(LogLevel.Info, "Spending 30"));
        Assert.Equal(29, GetCurrencyAmount(type));
        Assert.Empty(_h.Changes);
        Assert.Empty(_h.Analytics.Events);
    }

    [Fact]
    public void Spending_a_whole_balance_removes_its_entry_from_the_next_save()
    {
        WalletHost.SetBalance(CurrencyType.Gems, 40);
        WalletHost.SetBalance(CurrencyType.Coins, 7);
        SpendCurrency(CurrencyType.Gems, 40, CurrencySource.Shop, "CoinTab");

        Assert.Equal(0, GetCurrencyAmount(CurrencyType.Gems));
        Assert.Equal((CurrencyType.Gems, 0, -40), Assert.Single(_h.Changes));
        // The emptied currency leaves no entry with quantity 0 behind; only the coins are written.
        Assert.Equal("{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":7}]}", new InventorySaver().GetData());
    }

    [Theory]
    [InlineData(CurrencySource.IAP, "IAP")]
    [InlineData(CurrencySource.GameplayEarn, "GameplayEarn")]
    [InlineData(CurrencySource.Shop, "Shop")]
    [InlineData(CurrencySource.Gacha, "Gacha")]
    [InlineData(CurrencySource.Ads, "Ads")]
    [InlineData(CurrencySource.Mission, "Mission")]
    [InlineData(CurrencySource.EventMap, "EventMap")]
    [InlineData(CurrencySource.LoginReward, "LoginReward")]
    [InlineData(CurrencySource.Mail, "Mail")]
    public void Analytics_names_the_source_as_the_item_type(CurrencySource source, string itemType)
    {
        // The add comes first so that the spend has a balance of 4 to draw on.
        AddCurrency(CurrencyType.Socks, 4, source, "dailyreward_A");
        SpendCurrency(CurrencyType.Socks, 4, source, "3_dayReward");
        Assert.Equal(new RecordingAnalytics.Entry[]
        {
            new Resource(ResourceFlow.Source, "socks", 4, itemType, "dailyreward_A"),
            new Resource(ResourceFlow.Sink, "socks", 4, itemType, "3_dayReward"),
        }, _h.Analytics.Events);
    }

    [Fact]
    public void The_balance_of_lives_is_the_whole_number_of_lives()
    {
        // Part lives are cut off, not rounded: 0.99 reads as 0 and buys nothing.
        WalletHost.SetBalance(CurrencyType.Lives, 0.99);
        Assert.Equal(0, GetCurrencyAmount(CurrencyType.Lives));
        Assert.False(CanAffordCost(CurrencyType.Lives, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => SpendCurrency(CurrencyType.Lives, 1, CurrencySource.Shop, "x"));

        // Refill since the stamp counts: 0.99 + 0.02 after 18 s.
        _h.Save.Pass(TimeSpan.FromSeconds(18));
        Assert.True(CanAffordCost(CurrencyType.Lives, 1));
        SpendCurrency(CurrencyType.Lives, 1, CurrencySource.Shop, "x");
        // Spending takes a whole life and keeps the fraction. Nine decimals are compared because
        // 1.01 - 1 isn't exact in floating point.
        Assert.Equal(0.01, PlayerLives.State.lifeProgress, 9);
        // Neither the refused spend nor the refill raised a change.
        Assert.Equal((CurrencyType.Lives, 0, -1), Assert.Single(_h.Changes));
    }

    [Fact]
    public void With_infinite_lives_the_balance_reads_five_and_a_spend_of_lives_reports_it_unchanged()
    {
        WalletHost.SetBalance(CurrencyType.Lives, 2);
        PlayerLives.GiveInfiniteLives();

        Assert.Equal(5, GetCurrencyAmount(CurrencyType.Lives));
        // Infinite lives don't make every cost affordable: it is still compared with the five
        // shown.
        Assert.False(CanAffordCost(CurrencyType.Lives, 6));
        SpendCurrency(CurrencyType.Lives, 2, CurrencySource.Shop, "x");
        AddCurrency(CurrencyType.Lives, 1, CurrencySource.Ads, "add_life");

        Assert.Equal(5, GetCurrencyAmount(CurrencyType.Lives));
        // The deltas are the amounts asked for, although the balance stays at 5. A listener
        // therefore can't work out the old balance by subtracting the delta.
        Assert.Equal(new[] { (CurrencyType.Lives, 5, -2), (CurrencyType.Lives, 5, 1) }, _h.Changes);
        Assert.Equal(2, _h.Analytics.Resources.Count());
        Assert.Equal(6.0, PlayerLives.State.lifeProgress); // the grant is kept, invisible while lives are infinite
    }

    [Fact]
    public void A_currency_quantity_reads_as_amount_and_name_and_saves_its_type_as_an_integer()
    {
        var q = new CurrencyQuantity(CurrencyType.Gems, 25);
        Assert.Equal("25 Gems", q.ToString());
        Assert.Equal("0 None", CurrencyQuantity.None.ToString());
        Assert.Equal((CurrencyType.None, 0), (CurrencyQuantity.None.type, CurrencyQuantity.None.quantity));
        // The stored number is the enumeration value, so renumbering CurrencyType would change the
        // meaning of data already saved.
        Assert.Equal("{\"type\":3,\"quantity\":25}", JsonContract.ToJson(q));
        Assert.Equal(new CurrencyQuantity(CurrencyType.Flowers, 200), JsonContract.FromJson<CurrencyQuantity>("{\"type\":7,\"quantity\":200}"));
    }

    /// <summary>
    /// Tuples compare by value, so two snapshots are equal only if the items, their order and the
    /// raw life progress agree. Taking the progress and not the whole balance also catches a change
    /// in the fraction.
    /// </summary>
    private static (string, double) Snapshot() =>
        (string.Join(",", Inventory.Global.AllItems.Select(q => q.itemId + "=" + q.quantity)), PlayerLives.State.lifeProgress);
}

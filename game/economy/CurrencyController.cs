using System.Globalization;
using Rattlejar.App.Shell;
using Rattlejar.LiveOps;

namespace Rattlejar.Economy;

/// <summary>
/// The wallet: the one place where balances are read, credited and debited. Lives are held by
/// <see cref="PlayerLives"/>; every other currency is a count in <see cref="Inventory.Global"/> under its item name
/// ("coins", "gems", ...). Credits and debits through <see cref="AddCurrency"/> and <see cref="SpendCurrency"/> are
/// reported to analytics with where the money came from; every credit and debit raises
/// <see cref="CurrencyQuantityChanged"/> and tells every <see cref="ICurrencyListener"/>. Nothing here saves: a caller that wants a change kept saves the record.
/// Misuse (an amount of zero or less, spending more than is held, any balance operation on <see cref="CurrencyType.None"/>)
/// throws to the caller with nothing changed. Main thread only.
/// </summary>
public static class CurrencyController
{
    /// <summary>Where a credit or debit comes from, sent to analytics by its name.</summary>
    public enum CurrencySource
    {
        IAP = 0,
        GameplayEarn = 1,
        Shop = 2,
        Gacha = 3,
        Ads = 4,
        Mission = 5,
        EventMap = 6,
        LoginReward = 7,
        Mail = 8,
    }

    /// <summary>(currency, its balance after the change, the signed change). Raised after the balance has changed.</summary>
    public static event Action<CurrencyType, int, int>? CurrencyQuantityChanged;

    /// <summary>Told of every change after <see cref="CurrencyQuantityChanged"/>'s handlers, in the order they began
    /// listening (<see cref="Listen"/>). Meters come and go as their slots show and hide; joining and leaving an
    /// event copies its list of handlers each time, this list is sized ahead and copies nothing.</summary>
    private static readonly List<ICurrencyListener?> Listeners = new(ListenerRoom);

    /// <summary>Listeners held before the list grows: every meter of the hub and of a round's heads-up display at once.</summary>
    public const int ListenerRoom = 64;

    // Raising: a listener leaving meanwhile leaves an empty place (taken out afterwards), so no listener is skipped.
    private static int _raising;
    private static bool _leftWhileRaising;

    /// <summary>Starts telling <paramref name="listener"/> of changes (once, however often it is called) until
    /// <see cref="StopListening"/>.</summary>
    public static void Listen(ICurrencyListener listener)
    {
        if (Listeners.Contains(listener)) return;
        Listeners.Add(listener);
    }

    /// <summary>Stops telling <paramref name="listener"/>; nothing if it was not listening.</summary>
    public static void StopListening(ICurrencyListener listener)
    {
        var i = Listeners.IndexOf(listener);
        if (i < 0) return;
        if (_raising > 0)
        {
            Listeners[i] = null;
            _leftWhileRaising = true;
        }
        else Listeners.RemoveAt(i);
    }

    /// <summary>Whether <paramref name="listener"/> is being told of changes (for tests).</summary>
    public static bool IsListening(ICurrencyListener listener) => Listeners.Contains(listener);

    private static void Raise(CurrencyType currency, int balance, int delta)
    {
        CurrencyQuantityChanged?.Invoke(currency, balance, delta);
        // Those who begin listening meanwhile hear the next change, as with an event.
        var count = Listeners.Count;
        _raising++;
        try
        {
            for (var i = 0; i < count; i++) Listeners[i]?.OnCurrencyChanged(currency, balance, delta);
        }
        finally
        {
            if (--_raising == 0 && _leftWhileRaising)
            {
                _leftWhileRaising = false;
                Listeners.RemoveAll(static l => l is null);
            }
        }
    }

    /// <summary>Scratch list of <see cref="GetCurrencyTypeExcluding"/>, reused between calls.</summary>
    private static readonly List<CurrencyType> _possibleCurrencies = new(7);

    /// <summary>The seven currencies that have a balance, in the order the pickers list them.</summary>
    private static readonly CurrencyType[] RealCurrencies =
    {
        CurrencyType.Coins, CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts,
        CurrencyType.Flowers, CurrencyType.Lives,
    };

    // The pickers' thresholds, each k/n rounded to single precision.
    private static readonly float[] FifthThresholds = { 0.2f, 0.4f, 0.6f, 0.8f };
    private static readonly float[] SixthThresholds = { 1f / 6f, 2f / 6f, 3f / 6f, 4f / 6f, 5f / 6f };
    private static readonly float[] SeventhThresholds = { 1f / 7f, 2f / 7f, 3f / 7f, 4f / 7f, 5f / 7f, 6f / 7f };

    [ProcessReset]
    private static void ResetStatics()
    {
        CurrencyQuantityChanged = null;
        Listeners.Clear();
        _raising = 0;
        _leftWhileRaising = false;
        _possibleCurrencies.Clear();
    }

    /// <summary>Credits <paramref name="addAmount"/> (above 0) and reports it to analytics as a source event.</summary>
    public static void AddCurrency(CurrencyType currency, int addAmount, CurrencySource source, string spendId)
    {
        var credited = Credit(currency, addAmount);
        ReportToAnalytics(ResourceFlow.Source, currency, addAmount, source, spendId);
        AfterCredit(currency, credited);
    }

    /// <summary>The same credit without the analytics event (in-round earnings, reported once at the round's end).</summary>
    public static void AddCurrencyNoAnalytics(CurrencyType currency, int addAmount)
    {
        AfterCredit(currency, Credit(currency, addAmount));
    }

    /// <summary>Debits <paramref name="spendAmount"/> (above 0, at most the balance) and reports it as a sink event.</summary>
    public static void SpendCurrency(CurrencyType currency, int spendAmount, CurrencySource source, string spendId)
    {
        Log.Info("Spending " + spendAmount.ToString(CultureInfo.InvariantCulture));
        if (spendAmount <= 0) throw new ArgumentOutOfRangeException(null, "Must psend a positive amount");
        var balance = GetCurrencyAmount(currency);
        if (balance < spendAmount) throw new ArgumentOutOfRangeException(null, "Can't spend more than you have");

        if (currency == CurrencyType.Lives) PlayerLives.UseLife(spendAmount);
        else Inventory.Global.TryTakeItems(GetInventoryNameForCurrency(currency), spendAmount);

        ReportToAnalytics(ResourceFlow.Sink, currency, spendAmount, source, spendId);
        // The balance as it now reads (with infinite lives a spend of lives leaves it unchanged).
        Raise(currency, GetCurrencyAmount(currency), -spendAmount);
    }

    public static bool CanAffordCost(CurrencyQuantity cost) => CanAffordCost(cost.type, cost.quantity);

    /// <summary>True when the balance of <paramref name="type"/> is at least <paramref name="quantity"/>.</summary>
    public static bool CanAffordCost(CurrencyType type, int quantity) =>
        type == CurrencyType.Lives
            ? PlayerLives.NumLives >= quantity
            : Inventory.Global.GetQuantity(GetInventoryNameForCurrency(type)) >= quantity;

    /// <summary>The balance: whole lives for <see cref="CurrencyType.Lives"/>, else the inventory count (0 when absent).</summary>
    public static int GetCurrencyAmount(CurrencyType currency) =>
        currency == CurrencyType.Lives
            ? PlayerLives.NumLives
            : Inventory.Global.GetQuantity(GetInventoryNameForCurrency(currency));

    /// <summary>The currency's item name; <see cref="CurrencyType.None"/> and unknown values throw.</summary>
    public static string GetInventoryNameForCurrency(CurrencyType type) => type switch
    {
        CurrencyType.Coins => "coins",
        CurrencyType.Lives => "lives",
        CurrencyType.Gems => "gems",
        CurrencyType.Socks => "socks",
        CurrencyType.Apples => "apples",
        CurrencyType.Donuts => "donuts",
        CurrencyType.Flowers => "flowers",
        _ => throw new ArgumentException("Currency type not in inventory"),
    };

    /// <summary>The currency of an item name (exact, lower case); anything else gives <see cref="CurrencyType.None"/>.</summary>
    public static CurrencyType GetCurrencyTypeFromString(string? name) => name switch
    {
        "coins" => CurrencyType.Coins,
        "lives" => CurrencyType.Lives,
        "gems" => CurrencyType.Gems,
        "socks" => CurrencyType.Socks,
        "apples" => CurrencyType.Apples,
        "donuts" => CurrencyType.Donuts,
        "flowers" => CurrencyType.Flowers,
        _ => CurrencyType.None,
    };

    /// <summary>One of the five premium currencies, each 1/5.</summary>
    public static CurrencyType GetRandomPremiumCurrency() => PickPremiumCurrency(GameRandom.Value);

    /// <summary>Coins or one of the premium currencies, each 1/6.</summary>
    public static CurrencyType GetRandomPremiumCurrencyOrCoins() => PickPremiumCurrencyOrCoins(GameRandom.Value);

    /// <summary>Coins, one of the premium currencies or lives, each 1/7.</summary>
    public static CurrencyType GetRandomPremiumCurrencyOrCoinsOrLives() => PickPremiumCurrencyOrCoinsOrLives(GameRandom.Value);

    /// <summary>
    /// A uniform pick among the seven currencies with a balance that <paramref name="excludeTypes"/> doesn't hold; none
    /// or an empty list picks among all seven. Excluding all seven warns and gives <see cref="CurrencyType.None"/>.
    /// </summary>
    public static CurrencyType GetCurrencyTypeExcluding(IList<CurrencyType>? excludeTypes)
    {
        if (excludeTypes is null || excludeTypes.Count == 0) return GetRandomPremiumCurrencyOrCoinsOrLives();
        _possibleCurrencies.Clear();
        foreach (var type in RealCurrencies)
            if (!excludeTypes.Contains(type)) _possibleCurrencies.Add(type);
        if (_possibleCurrencies.Count == 0)
        {
            Log.Warning("Excluded all the possible currency options");
            return CurrencyType.None;
        }
        return _possibleCurrencies.RandomElement();
    }

    /// <summary>The five-way pick for a draw <paramref name="v"/> in [0, 1].</summary>
    internal static CurrencyType PickPremiumCurrency(float v) => Bucket(v, FifthThresholds, 1);

    /// <summary>The six-way pick for a draw <paramref name="v"/> in [0, 1].</summary>
    internal static CurrencyType PickPremiumCurrencyOrCoins(float v) => Bucket(v, SixthThresholds, 0);

    /// <summary>The seven-way pick for a draw <paramref name="v"/> in [0, 1].</summary>
    internal static CurrencyType PickPremiumCurrencyOrCoinsOrLives(float v) => Bucket(v, SeventhThresholds, 0);

    /// <summary>
    /// The currency of the bucket that holds <paramref name="v"/>: the thresholds are compared in order, strictly less
    /// than; the first one above <paramref name="v"/> at index i gives <see cref="RealCurrencies"/>[first + i], and a
    /// <paramref name="v"/> at or above all of them the entry after the last.
    /// </summary>
    private static CurrencyType Bucket(float v, float[] thresholds, int first)
    {
        var i = 0;
        while (i < thresholds.Length && !(v < thresholds[i])) i++;
        return RealCurrencies[first + i];
    }

    /// <summary>Credits the amount and gives the change actually made: a balance stops at the largest count rather
    /// than wrapping, so a credit near it adds less than asked.</summary>
    private static int Credit(CurrencyType currency, int addAmount)
    {
        if (addAmount <= 0) throw new ArgumentOutOfRangeException(null, "Must add a positive amount");
        if (currency == CurrencyType.Lives)
        {
            PlayerLives.AddLives(addAmount);
            return addAmount;
        }
        var name = GetInventoryNameForCurrency(currency);
        var before = Inventory.Global.GetQuantity(name);
        Inventory.Global.AddItems(name, addAmount);
        return Inventory.Global.GetQuantity(name) - before;
    }

    private static void AfterCredit(CurrencyType currency, int addAmount)
    {
        MissionControl.OnCurrencyEarned(currency, addAmount);
        Raise(currency, GetCurrencyAmount(currency), addAmount);
    }

    /// <summary>A currency event through the analytics door: the item name, the amount, the source's name as item
    /// type and the id as item id.</summary>
    private static void ReportToAnalytics(ResourceFlow flow, CurrencyType currency, int amount, CurrencySource source, string spendId)
    {
        if (flow == ResourceFlow.Source) Analytics.ResourceEarned(currency, amount, source, spendId);
        else Analytics.ResourceSpent(currency, amount, source, spendId);
    }

    /// <summary>The name a money source is reported under ("IAP", "GameplayEarn", ...).</summary>
    internal static string SourceName(CurrencySource source) => source switch
    {
        CurrencySource.IAP => "IAP",
        CurrencySource.GameplayEarn => "GameplayEarn",
        CurrencySource.Shop => "Shop",
        CurrencySource.Gacha => "Gacha",
        CurrencySource.Ads => "Ads",
        CurrencySource.Mission => "Mission",
        CurrencySource.EventMap => "EventMap",
        CurrencySource.LoginReward => "LoginReward",
        CurrencySource.Mail => "Mail",
        _ => source.ToString(),
    };
}

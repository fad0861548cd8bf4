using Rattlejar.App.Save;
using Rattlejar.Round;

namespace Rattlejar.Economy;

/// <summary>
/// The prize machine: two machines (pull types) that each draw a rank by fixed odds, then a character of that rank
/// uniformly among the catalogue's characters offered by the machine. A character not owned yet is unlocked; a
/// duplicate becomes <see cref="XP_FOR_DUP"/> experience for it. The cheap machine costs a fixed 5000 coins; the
/// premium one costs 200 of a premium currency rolled anew after every premium pull and saved as "gachaState".
/// Nothing here takes payment or saves: the machine screen spends the price, pulls and saves. Main thread only.
/// </summary>
public static class GachaController
{
    public enum GachaType
    {
        /// <summary>Paid in coins; mostly rank C.</summary>
        Trash = 0,
        /// <summary>Paid in a premium currency; ranks S, A and B.</summary>
        Premium = 1,
    }

    /// <summary>Experience given for a character drawn again.</summary>
    public const int XP_FOR_DUP = 100;

    public const int TRASH_PRICE = 5000, PREMIUM_PRICE = 200;

    /// <summary>The chances of the four ranks (they add up to 1).</summary>
    [Serializable]
    public readonly record struct RankRates(float sRate, float aRate, float bRate, float cRate)
    {
        /// <summary>A rank for a draw from the engine's random source.</summary>
        public ToyRank GetRandomRank() => RankFor(GameRandom.Value);

        /// <summary>
        /// The rank for a draw <paramref name="v"/> in [0, 1]: S below sRate, A in the next aRate, B in the next
        /// bRate, C for the rest. Comparisons are strict. A draw that falls past the last rank with a chance (v = 1,
        /// or float rounding in the sums) gets that last rank, never one whose chance is 0.
        /// </summary>
        public ToyRank RankFor(float v)
        {
            if (v < sRate) return ToyRank.S;
            if (v - sRate < aRate) return ToyRank.A;
            if (v - sRate - aRate < bRate) return ToyRank.B;
            if (cRate > 0f) return ToyRank.C;
            if (bRate > 0f) return ToyRank.B;
            if (aRate > 0f) return ToyRank.A;
            return sRate > 0f ? ToyRank.S : ToyRank.C;
        }

        /// <summary>The chance of <paramref name="rank"/>.</summary>
        public float RateOf(ToyRank rank) => rank switch
        {
            ToyRank.S => sRate,
            ToyRank.A => aRate,
            ToyRank.B => bRate,
            _ => cRate,
        };
    }

    private static readonly RankRates trashRanks = new(0f, 0.05f, 0.25f, 0.7f);
    private static readonly RankRates premiumRanks = new(0.05f, 0.25f, 0.7f, 0f);

    /// <summary>The saved record: the price of the next premium pull.</summary>
    [Serializable]
    public sealed class State : IPlayerProgressState
    {
        public CurrencyQuantity lastPremiumCost;

        /// <summary>For reading a saved record.</summary>
        public State() { }

        /// <summary>A new record with a freshly rolled premium price.</summary>
        public static State Rolled()
        {
            var s = new State();
            s.RegeneratePremiumCost();
            return s;
        }

        /// <summary>The next premium pull costs 200 of a premium currency drawn now (possibly the same one again).</summary>
        public void RegeneratePremiumCost() =>
            lastPremiumCost = new CurrencyQuantity(CurrencyController.GetRandomPremiumCurrency(), PREMIUM_PRICE);

        public bool TryValidate() => lastPremiumCost.type != CurrencyType.None;
    }

    // Rolled on first use rather than at class initialisation, so that reaching the class draws nothing from the
    // shared random source before the save record resets or loads it.
    private static State? _held;

    private static State _state
    {
        get => _held ??= State.Rolled();
        set => _held = value;
    }

    /// <summary>The current record; loading or resetting the save record replaces it.</summary>
    public static State GachaState
    {
        get => _state;
        set => _state = value ?? State.Rolled();
    }

    [ProcessReset]
    private static void ResetForNewProcess() => _held = null;

    /// <summary>The price of a pull: 5000 coins for <see cref="GachaType.Trash"/>, the saved premium price otherwise.</summary>
    public static CurrencyQuantity GetCostOfPull(GachaType type) =>
        type == GachaType.Trash ? new CurrencyQuantity(CurrencyType.Coins, TRASH_PRICE) : _state.lastPremiumCost;

    /// <summary>The rank chances of a machine; any other value is refused.</summary>
    public static RankRates GetRankRates(GachaType type) => type switch
    {
        GachaType.Trash => trashRanks,
        GachaType.Premium => premiumRanks,
        _ => throw new ArgumentException(null, nameof(type)),
    };

    /// <summary>The catalogue's characters of <paramref name="rank"/> that the machine offers, in catalogue order.</summary>
    public static List<string> GetCandidates(ToyRank rank)
    {
        var list = new List<string>();
        foreach (var info in ToyData.Instance.toys)
            if (info is not null && info.rank == rank && info.availableInGacha) list.Add(info.id);
        return list;
    }

    /// <summary>
    /// Whether every rank the machine can draw has at least one character to give. The screen asks before it takes
    /// the price, so a catalogue gap never costs the player anything.
    /// </summary>
    public static bool CanPull(GachaType type)
    {
        var rates = GetRankRates(type);
        foreach (var rank in Ranks)
            if (rates.RateOf(rank) > 0f && GetCandidates(rank).Count == 0) return false;
        return true;
    }

    private static readonly ToyRank[] Ranks = { ToyRank.S, ToyRank.A, ToyRank.B, ToyRank.C };

    /// <summary>The outcome of a pull: the character and whether it was new to the player.</summary>
    public readonly record struct PullResult(string toy, bool isNewUnlock);

    /// <summary>
    /// One pull (already paid for): draws a rank and a character of it, then unlocks it or gives it
    /// <see cref="XP_FOR_DUP"/> experience. A premium pull rolls the next premium price. When the drawn rank has no
    /// character the pull gives nothing, changes nothing (the premium price stays) and returns null with a logged
    /// error, so the caller can give the price back. Does not save.
    /// </summary>
    public static PullResult? DoPull(GachaType type)
    {
        var rank = GetRankRates(type).GetRandomRank();
        var candidates = GetCandidates(rank);
        if (candidates.Count == 0)
        {
            Log.Error("The prize machine has no character of rank " + rank + " to give");
            return null;
        }
        if (type == GachaType.Premium) _state.RegeneratePremiumCost();
        var toy = candidates.RandomElement();
        if (PlayerCharactersController.IsToyUnlocked(toy))
        {
            PlayerCharactersController.AddXPToToy(toy, XP_FOR_DUP);
            return new PullResult(toy, false);
        }
        PlayerCharactersController.UnlockToy(toy);
        return new PullResult(toy, true);
    }

    /// <summary>The saver of "gachaState": a reset rolls a new premium price; a loaded valid record is kept as it is.</summary>
    public sealed class ProgressSaver : PlayerProgressSaver<State>
    {
        public override void Reset() => _state = State.Rolled();
        protected override void LoadState(State state) => _state = state;
        protected override State GetState() => _state;
    }
}

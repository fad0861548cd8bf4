/*
 * Checks the prize machine: how a draw maps to a rank, what each machine costs, what a pull does
 * to the roster and how the premium price is kept. The controller's state, the roster, the toy
 * catalogue and the random generator are shared statics, so the constructor seeds the generator
 * and resets the roster before each test. Pulls go through DoPull, and the tests read the outcome
 * from the roster, GetCostOfPull and the captured log. xUnit builds a new instance of the class
 * for each test and calls Dispose after it.
 */
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Tests.App.Save;
using static Rattlejar.Economy.GachaController;

namespace Rattlejar.Tests.Economy;

public sealed class GachaControllerTests : IDisposable
{
    private readonly SaveHost _h = new();

    public GachaControllerTests()
    {
        // A fixed seed makes the pulls below repeat from run to run, so the loops that wait for a
        // certain outcome do not pass or fail by chance.
        GameRandom.InitState(2512);
        new PlayerCharactersController.ProgressSaver().Reset();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The chances add up in the order S, A, B, C, and a draw lands in the first band that reaches
    /// past it. For Trash the bands end at 0, 0.05, 0.30 and 1, so 0.2 gives B and 0.5 gives C. For
    /// Premium they end at 0.05, 0.30 and 1, so the same draws give A and B.
    /// </summary>
    [Theory]
    [InlineData(GachaType.Trash, 0f, ToyRank.A)]       // S has no chance: 0 is already A
    [InlineData(GachaType.Premium, 0f, ToyRank.S)]
    [InlineData(GachaType.Trash, 0.03f, ToyRank.A)]
    [InlineData(GachaType.Premium, 0.03f, ToyRank.S)]
    [InlineData(GachaType.Trash, 0.2f, ToyRank.B)]
    [InlineData(GachaType.Premium, 0.2f, ToyRank.A)]
    [InlineData(GachaType.Trash, 0.5f, ToyRank.C)]
    [InlineData(GachaType.Premium, 0.5f, ToyRank.B)]
    [InlineData(GachaType.Trash, 0.9999f, ToyRank.C)]
    [InlineData(GachaType.Premium, 0.9999f, ToyRank.B)]
    [InlineData(GachaType.Trash, 1f, ToyRank.C)]
    [InlineData(GachaType.Premium, 1f, ToyRank.B)]      // never C, whose chance is 0, whatever the float sums give
    public void The_rank_table_gives_each_draw_its_rank(GachaType type, float v, ToyRank expected) =>
        Assert.Equal(expected, GetRankRates(type).RankFor(v));

    [Fact]
    public void Rates_and_prices_are_the_machines_tables()
    {
        Assert.Equal(new RankRates(0f, 0.05f, 0.25f, 0.7f), GetRankRates(GachaType.Trash));
        Assert.Equal(new RankRates(0.05f, 0.25f, 0.7f, 0f), GetRankRates(GachaType.Premium));
        Assert.Throws<ArgumentException>(() => GetRankRates((GachaType)7));
        // The odd quantity 999 shows that the premium price is read from the state, while the
        // Trash price stays at its fixed 5000 coins.
        GachaState = new State { lastPremiumCost = new CurrencyQuantity(CurrencyType.Socks, 999) };
        Assert.Equal(new CurrencyQuantity(CurrencyType.Coins, 5000), GetCostOfPull(GachaType.Trash));
        Assert.Equal(new CurrencyQuantity(CurrencyType.Socks, 999), GetCostOfPull(GachaType.Premium));
    }

    [Fact]
    public void A_new_character_is_unlocked_and_a_duplicate_becomes_experience()
    {
        var roster = PlayerCharactersController.CharactersState.toys;
        var seenNew = false;
        var seenDup = false;
        // Pulls go on until both outcomes have been seen; the bound of 200 keeps a broken machine
        // from looping forever, and the last assertion then fails.
        for (var i = 0; i < 200 && !(seenNew && seenDup); i++)
        {
            var before = roster.Count;
            var xpBefore = new Dictionary<string, int>();
            // The experience is copied out before the pull because a duplicate changes the
            // progress entry in place.
            foreach (var t in roster) xpBefore[t.toy] = t.xpEarnedInLevel;
            var pull = DoPull(GachaType.Trash)!.Value;
            var info = ToyData.GetToyInfo(pull.toy)!;
            Assert.True(info.availableInGacha);
            Assert.NotEqual(ToyRank.S, info.rank);
            var progress = PlayerCharactersController.CharactersState.GetProgressForToy(pull.toy)!;
            if (pull.isNewUnlock)
            {
                seenNew = true;
                Assert.Equal(before + 1, roster.Count);
                // A new character goes to the end of the list, so the entry found by its id must
                // be the same object as the last one.
                Assert.Same(progress, roster[^1]);
                Assert.Equal((0, 0), (progress.levelIdx, progress.xpEarnedInLevel));
            }
            else
            {
                seenDup = true;
                Assert.Equal(before, roster.Count);
                // A duplicate only adds experience within the level; no level-up happens here,
                // even when the sum passes what the next level needs.
                Assert.Equal(xpBefore[pull.toy] + XP_FOR_DUP, progress.xpEarnedInLevel);
            }
        }
        Assert.True(seenNew && seenDup);
    }

    [Fact]
    public void Only_a_premium_pull_rolls_the_next_premium_price()
    {
        // A price of type None and quantity 1 cannot come from a roll, which gives 200 of one of
        // five currencies, so finding it unchanged proves that the Trash pull left the price
        // alone.
        GachaState = new State { lastPremiumCost = new CurrencyQuantity(CurrencyType.None, 1) };
        DoPull(GachaType.Trash);
        Assert.Equal(new CurrencyQuantity(CurrencyType.None, 1), GetCostOfPull(GachaType.Premium));
        var types = new HashSet<CurrencyType>();
        for (var i = 0; i < 40; i++)
        {
            var rank = ToyData.GetToyInfo(DoPull(GachaType.Premium)!.Value.toy)!.rank;
            Assert.NotEqual(ToyRank.C, rank);
            var cost = GetCostOfPull(GachaType.Premium);
            Assert.Equal(200, cost.quantity);
            Assert.Contains(cost.type, new[] { CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers });
            types.Add(cost.type);
        }
        // More than one currency in 40 pulls shows that the price is rolled again rather than set
        // once.
        Assert.True(types.Count > 1);
    }

    [Fact]
    public void A_rank_without_characters_gives_nothing_and_is_known_before_paying()
    {
        var catalogue = ToyData.Instance.toys;
        // The catalogue is shared by the whole process, so the flags changed here are saved first
        // and put back in the finally block, even when an assertion fails.
        var saved = catalogue.Select(t => t.availableInGacha).ToArray();
        try
        {
            foreach (var t in catalogue) if (t.rank == ToyRank.S) t.availableInGacha = false;
            Assert.True(CanPull(GachaType.Trash));    // the cheap machine never draws S
            Assert.False(CanPull(GachaType.Premium));
            GachaState = new State { lastPremiumCost = new CurrencyQuantity(CurrencyType.Gems, 200) };
            var roster = PlayerCharactersController.CharactersState.toys.Count;
            GameRandom.InitState(1);
            PullResult? empty = null;
            for (var i = 0; i < 200 && empty is null; i++)
            {
                // The rank is peeked at by drawing it once. Any rank but S leaves the generator
                // moved on, so the next turn sees a new draw; on S the state is put back, so
                // DoPull repeats that draw and meets the rank that has no characters.
                var state = GameRandom.State;
                if (GetRankRates(GachaType.Premium).GetRandomRank() != ToyRank.S) continue;
                GameRandom.State = state;
                roster = PlayerCharactersController.CharactersState.toys.Count;
                Assert.Null(DoPull(GachaType.Premium));
                // Any non-null value ends the loop and proves that the empty pull was reached.
                empty = new PullResult("", false);
            }
            Assert.NotNull(empty);
            Assert.Equal(roster, PlayerCharactersController.CharactersState.toys.Count);
            // A pull that gives nothing must not roll a new price either.
            Assert.Equal(new CurrencyQuantity(CurrencyType.Gems, 200), GetCostOfPull(GachaType.Premium));
            Assert.True(_h.Log.Has(LogLevel.Error, "The prize machine has no character of rank S to give"));
        }
        finally
        {
            for (var i = 0; i < catalogue.Length; i++) catalogue[i].availableInGacha = saved[i];
        }
    }

    [Fact]
    public void The_saved_premium_price_has_a_fixed_form_and_a_none_type_is_rolled_anew()
    {
        var saver = new ProgressSaver();
        // Type 6 is Donuts, as the price read below shows. The text must come back unchanged,
        // since saved games depend on the enum numbers and the field order.
        saver.LoadData("{\"lastPremiumCost\":{\"type\":6,\"quantity\":200}}");
        Assert.Equal("{\"lastPremiumCost\":{\"type\":6,\"quantity\":200}}", saver.GetData());
        Assert.Equal(new CurrencyQuantity(CurrencyType.Donuts, 200), GetCostOfPull(GachaType.Premium));

        // This price type fails validation, so the record is reset with a warning and a fresh
        // price of 200 is rolled.
        saver.LoadData("{\"lastPremiumCost\":{\"type\":2,\"quantity\":200}}");
        var cost = GetCostOfPull(GachaType.Premium);
        Assert.NotEqual(CurrencyType.None, cost.type);
        Assert.Equal(200, cost.quantity);
        Assert.True(_h.Log.Has(LogLevel.Warning, "Invalid save data. Resetting"));

        // The record rides in the save record under its key.
        PlayerProgressController.LoadPlayerProgress();
        Assert.Contains("gachaState", PlayerProgress.SaverKeys);
    }
}

/*
 * Pins down the collection helpers: random picks, best-match search, shuffling, unique adds,
 * any-match and mapping. The tests that draw random numbers open a ToolshedHost first, and a new
 * host starts the same random sequence again, which the repeat test relies on. Fairness is checked
 * by counting many draws and allowing a band around the expected count, so a change in how numbers
 * are drawn can shift the counts without being wrong.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Helpers;

public class CollectionExtensionsTests
{
    private sealed record Scored(string Name, float Score);

    [Fact]
    public void RandomElement_of_an_empty_list_is_refused_and_of_one_entry_is_that_entry()
    {
        using var host = ToolshedHost.Create();
        var e1 = Assert.Throws<ArgumentException>(() => new List<int>().RandomElement());
        var e2 = Assert.Throws<ArgumentException>(() => new List<int>().RandomIListElement());
        // The whole message is compared. ArgumentException appends the parameter name to Message
        // when it is given one, so passing a name there would fail this check.
        Assert.All(new[] { e1, e2 }, e => Assert.Equal("Can't get random element from empty collection", e.Message));
        var one = new[] { 7 };
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(7, one.RandomElement()));
    }

    [Fact]
    public void RandomElement_picks_every_entry_with_even_chance()
    {
        using var host = ToolshedHost.Create();
        var items = new[] { "a", "b", "c", "d" };
        var counts = items.ToDictionary(x => x, _ => 0);
        for (var i = 0; i < 4000; i++) counts[items.RandomElement()]++;
        for (var i = 0; i < 4000; i++) counts[((IList<string>)items).RandomIListElement()]++;
        // Both loops add to the same counters: 8000 draws over 4 entries give about 2000 each, and
        // the band allows 10 percent either way.
        Assert.All(counts.Values, n => Assert.InRange(n, 1800, 2200));
    }

    /// <summary>
    /// A score must be strictly greater than the best so far to win, so in 3, 5, 5 the first 5 at
    /// index 1 stays. Comparisons with NaN are false, so NaN entries are passed over wherever they
    /// stand.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3f, 5f, 5f }, 1)]
    [InlineData(new[] { 5f, 3f, 5f }, 0)]
    [InlineData(new float[0], -1)]
    [InlineData(new[] { float.NaN, -float.MaxValue }, -1)] // never above the start value
    [InlineData(new[] { float.NaN, -2f, float.NaN }, 1)]
    [InlineData(new[] { float.NegativeInfinity, 1f }, 1)]
    public void FindBestMatch_takes_the_first_of_the_highest_scores(float[] scores, int expectedIndex)
    {
        var items = scores.Select((s, i) => new Scored("#" + i, s)).ToList();
        Assert.Equal(expectedIndex, items.FindBestMatchIndex(x => x.Score));
        var best = items.FindBestMatch(x => x.Score);
        // Scored is a reference type, so an index of -1 goes with a null match from FindBestMatch.
        Assert.Equal(expectedIndex < 0 ? null : items[expectedIndex], best);
    }

    [Fact]
    public void FindBestMatch_of_value_types_gives_the_default_when_empty()
    {
        // For int the no-match result is 0, which looks the same as a real entry of 0; the index
        // variant tells them apart with -1.
        Assert.Equal(0, new List<int>().FindBestMatch(x => x));
        Assert.Equal(9, new List<int> { 4, 9, 2 }.FindBestMatch(x => x));
    }

    [Fact]
    public void Shuffle_leaves_short_lists_alone_and_swaps_two_entries_half_the_time()
    {
        using var host = ToolshedHost.Create();
        var empty = new List<int>();
        empty.Shuffle();
        var single = new List<int> { 1 };
        single.Shuffle();
        Assert.Equal(new[] { 1 }, single);

        var swapped = 0;
        for (var i = 0; i < 2000; i++)
        {
            var pair = new List<int> { 1, 2 };
            pair.Shuffle();
            if (pair[0] == 2) swapped++;
        }
        // An even chance swaps about 1000 of the 2000 pairs.
        Assert.InRange(swapped, 900, 1100);
    }

    [Fact]
    public void Shuffle_reaches_every_permutation_with_even_chance()
    {
        using var host = ToolshedHost.Create();
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 6000; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            list.Shuffle();
            var key = new string(list.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // Three distinct letters have 3 * 2 * 1 = 6 orders, so 6000 shuffles give about 1000 for
        // each key.
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void Two_shuffles_in_a_row_permute_differently_and_a_seeded_run_repeats()
    {
        List<int> Shuffled() { var l = Enumerable.Range(0, 12).ToList(); l.Shuffle(); return l; }

        List<int> first, second;
        using (var host = ToolshedHost.Create())
        {
            first = Shuffled();
            second = Shuffled(); // the same millisecond, for all practical purposes
            Assert.NotEqual(first, second);
            // Sorting the result back to 0..11 shows that no entry was lost or duplicated.
            Assert.Equal(Enumerable.Range(0, 12), first.OrderBy(x => x));
        }
        // The new host restarts the random sequence, so the two shuffles must be repeated in the
        // same order to match first and second.
        using (var host = ToolshedHost.Create())
        {
            Assert.Equal(first, Shuffled());
            Assert.Equal(second, Shuffled());
        }
    }

    [Fact]
    public void TryAddUnique_adds_once_and_AddRangeUnique_reports_whether_all_were_new()
    {
        var list = new List<string>();
        Assert.True(list.TryAddUnique("a"));
        Assert.False(list.TryAddUnique("a"));
        Assert.Equal(new[] { "a" }, list);

        var into = new List<string> { "b" };
        // False does not mean that nothing was added: "a" is new and goes in, while "b" is already
        // there and turns the result to false.
        Assert.False(into.AddRangeUnique(new[] { "a", "b" }));
        Assert.Equal(new[] { "b", "a" }, into);

        var fresh = new List<string>();
        Assert.False(fresh.AddRangeUnique(new[] { "x", "x" })); // the second x is already there
        Assert.Equal(new[] { "x" }, fresh);
        Assert.True(fresh.AddRangeUnique(new[] { "y", "z" }));

        var set = new HashSet<int> { 1 };
        Assert.False(set.TryAddUnique(1));
    }

    [Fact]
    public void ContainsAny_stops_at_the_first_match()
    {
        var asked = 0;
        bool IsEven(int x) { asked++; return x % 2 == 0; }
        Assert.True(new[] { 1, 4, 6, 8 }.ContainsAny(IsEven));
        // 1 fails and 4 matches, so 6 and 8 are not asked about. The count is read here because
        // the later call on 1, 3 raises it again.
        Assert.Equal(2, asked);
        Assert.False(Array.Empty<int>().ContainsAny(IsEven));
        Assert.False(new[] { 1, 3 }.ContainsAny(IsEven));
    }

    [Fact]
    public void Map_makes_an_array_in_list_order()
    {
        Assert.Equal(new[] { "1", "2", "3" }, new List<int> { 1, 2, 3 }.Map(x => x.ToString()));
        Assert.Empty(new List<int>().Map(x => x));
    }
}

/*
 * Checks the static random source for repeatable sequences, for the limits of its float and int
 * ranges, and for an even spread. The source is shared state, so each test seeds it first,
 * directly or through a host, and every draw moves the sequence on. Fixed seeds make the
 * statistical checks give the same result on each run.
 */
namespace Rattlejar.Engine.Tests;

public sealed class GameRandomTests
{
    private static int[] Draw(int count)
    {
        var values = new int[count];
        for (var i = 0; i < count; i++) values[i] = GameRandom.Range(0, 1000);
        return values;
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        GameRandom.InitState(42);
        var first = Draw(50);
        GameRandom.InitState(43);
        var neighbour = Draw(50);
        GameRandom.InitState(42);
        var again = Draw(50);

        Assert.Equal(first, again);
        Assert.NotEqual(first, neighbour);
        // Repeats are allowed among 50 draws from 1000 values; the check just rules out a source
        // that is stuck or has a short cycle.
        Assert.True(first.Distinct().Count() > 40);
    }

    [Fact]
    public void A_host_seeds_the_source_from_its_options()
    {
        int[] run;
        using (new HeadlessHost(new HostOptions { Seed = 7 })) run = Draw(20);
        // Moves the source to another state, so the second run can match only if creating the host
        // seeds it again.
        GameRandom.InitState(999);
        using (new HeadlessHost(new HostOptions { Seed = 7 })) Assert.Equal(run, Draw(20));
    }

    [Theory]
    [InlineData(-2.5f, 0.7f)]
    [InlineData(-7.7f, 3.3f)]
    [InlineData(100f, 100.1f)]
    [InlineData(0f, 1f)]
    public void Float_ranges_stay_inside_and_reach_both_ends(float min, float max)
    {
        // Each end has a chance of 1 in 2^23 a draw; this seed meets both within the loop.
        GameRandom.InitState(2024);
        bool sawMin = false, sawMax = false;
        // Stops once both ends have come up. The limit of 40 million is nearly five times 2^23, so
        // a range that misses an end fails instead of looping forever.
        for (var i = 0; i < 40_000_000 && !(sawMin && sawMax); i++)
        {
            var v = GameRandom.Range(min, max);
            // The message is formatted only on failure, which keeps the many passing draws cheap.
            if (v < min || v > max) Assert.Fail($"Draw {i}: {v:R} is outside [{min}, {max}]");
            sawMin |= v == min;
            sawMax |= v == max;
        }
        Assert.True(sawMin, "the lower end never came up");
        Assert.True(sawMax, "the upper end never came up");
    }

    [Fact]
    public void Unit_values_spread_over_the_whole_range()
    {
        GameRandom.InitState(5);
        // Starting at the opposite ends lets the first draw replace both values.
        float lo = 1, hi = 0;
        var buckets = new int[10];
        for (var i = 0; i < 100_000; i++)
        {
            var v = GameRandom.Value;
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
            // A value of exactly 1 would give index 10, so it is counted in the last bucket.
            buckets[Math.Min((int)(v * 10), 9)]++;
        }
        Assert.InRange(lo, 0f, 0.001f);
        Assert.InRange(hi, 0.999f, 1f);
        // 100,000 draws over 10 buckets average 10,000 each, and a tenth either way is accepted.
        Assert.All(buckets, n => Assert.InRange(n, 9_000, 11_000));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-3, 2)]
    [InlineData(10, 11)]
    public void Int_ranges_exclude_the_upper_end_and_reach_every_other_value(int min, int max)
    {
        GameRandom.InitState(11);
        var seen = new HashSet<int>();
        for (var i = 0; i < 10_000; i++)
        {
            var v = GameRandom.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // With every draw inside the range, this count means no value was missed: -3 to 2 must
        // give the five values -3 to 1.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(-1, -1)]
    public void An_empty_int_range_gives_its_lower_end(int min, int max)
    {
        GameRandom.InitState(3);
        // Covers equal bounds and reversed ones: (5, 4) gives 5 and does not throw.
        for (var i = 0; i < 100; i++) Assert.Equal(min, GameRandom.Range(min, max));
    }

    [Fact]
    public void Circle_points_lie_inside_or_on_the_unit_circle()
    {
        GameRandom.InitState(9);
        for (var i = 0; i < 10_000; i++)
        {
            // The small margin above 1 allows for float rounding in the length of a point on the
            // edge.
            Assert.InRange(GameRandom.InsideUnitCircle.Length(), 0f, 1.0001f);
            Assert.InRange(GameRandom.OnUnitCircle.Length(), 0.9999f, 1.0001f);
        }
    }
}

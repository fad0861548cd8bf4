/*
 * Checks the rules that specials share, apart from any one character's effect: how a life runs
 * out, how a special ends, what the template registry holds, and how SpecialEffects picks targets
 * and spaces its actions over time. The life tests build bare specials under a round's powerup
 * engine and move time on by stepping the host. The target tests use a ConnectionBoard instead,
 * where they choose each toy's position.
 */
using Rattlejar.Content.Art;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

public sealed class SpecialPowerupBaseTests
{
    /// <summary>A special with a life limit and no effect, counting its destruction.</summary>
    private sealed class LimitedSpecial : SpecialPowerup
    {
        public int Destroyed;
        protected override void OnDestroy() => Destroyed++;
    }

    public enum Kind { Limited, Timed }

    /// <summary>
    /// The two kinds take their limit through different fields: LimitedSpecial through maxLifetime,
    /// where 0 means no limit, and TimedSpecial through lifetime.
    /// </summary>
    private static SpecialPowerup Make(SpecialRound r, Kind kind, float seconds)
    {
        var go = new GameObject("Special", r.Engine.Transform);
        if (kind == Kind.Timed)
        {
            var timed = go.AddComponent<TimedSpecial>();
            timed.lifetime = seconds;
            return timed;
        }
        var limited = go.AddComponent<LimitedSpecial>();
        limited.maxLifetime = seconds;
        return limited;
    }

    [Theory]
    [InlineData(Kind.Limited, false)]
    [InlineData(Kind.Limited, true)]
    [InlineData(Kind.Timed, false)]
    [InlineData(Kind.Timed, true)]
    public void A_specials_life_counts_game_time_stands_still_while_paused_and_ends_in_the_tutorial_too(Kind kind, bool tutorial)
    {
        using var r = new SpecialRound(tutorial: tutorial);
        var special = Make(r, kind, 1f);
        // The limit is 1 s. The 3 s of the pause must not count, so the special stands at 0.95 s
        // when it is checked alive and at 1.05 s when it must be gone.
        r.Host.StepSeconds(0.5f);
        r.Gm.Pause();
        r.Host.StepSeconds(3f);
        Assert.True(special.IsAlive);
        r.Gm.UnPause();
        r.Host.StepSeconds(0.45f);
        Assert.True(special.IsAlive);
        r.Host.StepSeconds(0.1f);
        Assert.False(special.IsAlive);
    }

    [Fact]
    public void Without_a_life_limit_a_special_stays_and_a_second_end_destroys_it_once()
    {
        using var r = new SpecialRound();
        var special = (LimitedSpecial)Make(r, Kind.Limited, 0f);
        r.Host.StepSeconds(10f);
        Assert.True(special.IsAlive);
        Assert.Equal(10f, special.lifetime, 1);
        special.EndPowerupAction();
        // HasEnded is set at once but the destruction shows after the next frame; a second call
        // inside that gap must not run OnDestroy again.
        special.EndPowerupAction();
        Assert.True(special.HasEnded);
        r.Host.Step(1);
        Assert.False(special.IsAlive);
        Assert.Equal(1, special.Destroyed);
        // Ending a special that is already destroyed must not throw, or the test fails here.
        special.EndPowerupAction();
    }

    [Fact]
    public void Every_special_the_catalogue_names_is_registered_with_the_block_time_its_copy_carries_and_has_a_big_head()
    {
        using var r = new SpecialRound();
        var named = ToyData.Instance.toys.Where(t => !string.IsNullOrEmpty(t.powerupTemplate)).ToList();
        // With an empty list the loop below would pass without checking a thing.
        Assert.Contains(named, t => t.id == SpecialRound.Barton);
        foreach (var info in named)
        {
            Assert.True(SpecialTemplates.TryGet(info.powerupTemplate, out _, out _), info.id + " names an unregistered special " + info.powerupTemplate);
            Assert.True(SpecialArt.Sprite(info.bigHeadSprite) is not null, info.id + " has no big head " + info.bigHeadSprite);
        }
        foreach (var path in SpecialTemplates.Paths)
        {
            Assert.True(SpecialTemplates.TryGet(path, out var template, out var blockTime));
            var copy = template.Instantiate(r.Engine.Transform);
            var special = copy.GetComponent<SpecialPowerup>();
            Assert.NotNull(special);
            Assert.Equal(blockTime, special!.blockTime);
            EngineObject.Destroy(copy);
        }
        Assert.Throws<ArgumentException>(() => SpecialTemplates.Register("Templates/Toys/Nope", 1f, () => new GameObject("x")));
    }

    [Fact]
    public void Targets_are_filtered_shuffled_and_cut_and_a_diagonal_order_keeps_ties_in_place()
    {
        using var b = new ConnectionBoard();
        var toys = new List<Toy>
        {
            b.Put(ConnectionBoard.A, 1f, 1f), b.Put(ConnectionBoard.B, -2f, -2f), b.Put(ConnectionBoard.A, 0f, 2f),
            b.Put(ConnectionBoard.A, -1f, 0f), b.Put(ConnectionBoard.A, 2f, 0f),
        };
        var chosen = new List<Toy>();
        // A count of -1 means no cut, and the matches then keep their order. The call replaces
        // what chosen held, so one list serves all three cases.
        SpecialEffects.ChooseTargets(toys, t => t.OverrideMatchId == ConnectionBoard.A, -1, chosen);
        Assert.Equal(new[] { toys[0], toys[2], toys[3], toys[4] }, chosen);
        // Which two of the four are taken is left to the shuffle, so just their number and kind
        // are checked.
        SpecialEffects.ChooseTargets(toys, t => t.OverrideMatchId == ConnectionBoard.A, 2, chosen);
        Assert.Equal(2, chosen.Count);
        Assert.All(chosen, t => Assert.Equal(ConnectionBoard.A, t.OverrideMatchId));
        SpecialEffects.ChooseTargets(toys, null, 10, chosen);
        Assert.Equal(toys.ToHashSet(), chosen.ToHashSet());

        // Keys: 2, -4, 2, -1, 2 (relative to the same centre): ties keep their order.
        var list = new List<Toy>(toys);
        // List.Sort promises no order for equal keys, so a plain sort on x + y could swap the
        // three toys of key 2.
        SpecialEffects.SortDiagonal(list);
        Assert.Equal(new[] { toys[1], toys[3], toys[0], toys[2], toys[4] }, list);
    }

    [Fact]
    public async Task The_staged_forms_act_on_each_target_at_its_step_and_the_sequential_one_skips_a_toy_that_left_play()
    {
        using var b = new ConnectionBoard();
        var toys = b.Row(ConnectionBoard.A, 3, -2f, 0f);
        var t0 = WallClock.Now;
        var landed = new List<(Toy toy, double at)>();
        var takenOut = new List<Toy>();
        // The first callback runs for all the toys within the call itself, before any frame; the
        // second runs toy by toy at 0, 0.2 and 0.4 s.
        var scheduled = SpecialEffects.RunScheduledAsync(toys, 0.2f, takenOut.Add, t => landed.Add((t, WallClock.Now - t0)));
        Assert.Equal(toys, takenOut);
        b.Host.StepSeconds(0.7f);
        Assert.True(scheduled.IsCompleted);
        Assert.Equal(toys, landed.Select(l => l.toy));
        Assert.Equal(new[] { 0.0, 0.2, 0.4 }, landed.Select(l => Math.Round(l.at, 1)));
        await scheduled;

        toys[1].Delete(0f, true);
        var acted = new List<Toy>();
        var sequential = SpecialEffects.RunSequentialAsync(toys, 0.2f, acted.Add);
        // Two waits of 0.2 s fit in 0.45 s, enough for three targets even if the missing toy's
        // step is waited out.
        b.Host.StepSeconds(0.45f);
        Assert.True(sequential.IsCompleted);
        Assert.Equal(new[] { toys[0], toys[2] }, acted);
    }
}

/*
 * Checks the specials that put something on the board: a bomb in a toy's place, a volley of arrows
 * and a floating balloon. Each test builds its own ConnectionBoard and creates the special
 * straight from its template under the toyPowerups transform, so no meter is involved. What a
 * special does on creation can be read at once, while its end and its timed effects need Host.Step
 * or StepSeconds. The sampling test needs no special and asks the container for points directly.
 */
using System.Numerics;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

public sealed class SpawningSpecialTests
{
    private static T Fire<T>(ConnectionBoard b, string path) where T : class =>
        Templates.Find(path)!.Instantiate<T>(b.Gm.toyPowerups!.Transform);

    /// <summary>Fires the bomb special once on a board whose spawner is in place (the board keeps it off to stop
    /// refills; this special doesn't refill).</summary>
    private static GameObject FireBomb(ConnectionBoard b, string path)
    {
        // Has to be set before the copy is made: the toy is swapped during Instantiate, as the
        // tests read the bomb without stepping a frame.
        b.Gm.toySpawner = b.Spawner;
        return Templates.Find(path)!.Instantiate(b.Gm.toyPowerups!.Transform);
    }

    [Fact]
    public void Spawning_a_bomb_replaces_one_toy_where_it_stood_without_a_refill_and_ends_at_once()
    {
        using var b = new ConnectionBoard();
        var toys = b.Row(ConnectionBoard.A, 4, -2.5f, 0f);
        var special = FireBomb(b, TapSpecialViews.SpawnBombPath);
        // Single also proves that exactly one toy left play; the toy still reports the position it
        // had, which the bomb must share.
        var gone = toys.Single(t => !t.IsInPlay);
        var bomb = b.Container.AllBombs.Single();
        Assert.Equal(gone.Position, bomb.Position);
        Assert.Equal(Powerup.BombType.Normal, bomb.bombType);
        Assert.Equal(3, b.Container.NumToys);
        b.Host.Step(1);
        Assert.False(special.IsAlive);
        // The count is still 4 - 1 = 3 after a frame, so no refill came later either.
        Assert.Equal(3, b.Container.NumToys);
    }

    [Fact]
    public void With_a_distance_limit_only_toys_near_the_world_origin_are_chosen_and_with_none_nothing_happens()
    {
        using var b = new ConnectionBoard();
        // World points: one toy within 2.5 units of the origin, the rest farther.
        var near = b.Put(ConnectionBoard.A, 1f - b.Centre.X, 1f - b.Centre.Y);
        var far = new[] { b.Put(ConnectionBoard.A, -3f, -3f), b.Put(ConnectionBoard.A, 3f, -3f) };
        // Five fires at most, ending with the one that takes the near toy. The Single below then
        // also requires that no earlier fire left a bomb.
        for (var i = 0; i < 5; i++)
        {
            if (!near.IsInPlay) break;
            FireBomb(b, TapSpecialViews.SpawnScoreBombPath);
        }
        Assert.False(near.IsInPlay);
        Assert.All(far, t => Assert.True(t.IsInPlay));
        Assert.Equal(Powerup.BombType.Score, b.Container.AllBombs.Single().bombType);

        // No candidate left: the special ends quietly.
        var special = FireBomb(b, TapSpecialViews.SpawnScoreBombPath);
        // Still the one bomb from the loop, so this fire added none and took no far toy.
        Assert.Single(b.Container.AllBombs);
        Assert.True(b.Rh.Log.HasContaining(LogLevel.Warning, "No toy to turn into a bomb"));
        b.Host.Step(1);
        Assert.False(special.IsAlive);
    }

    [Fact]
    public void The_rattlers_random_points_stay_the_given_distance_inside_its_border()
    {
        using var b = new ConnectionBoard();
        var c = b.Container;
        var maxSeen = 0f;
        // Every sample must keep to the upper bound, with 1e-4 for float rounding. The largest
        // must pass 80% of the allowed radius, or points bunched at the centre would pass too.
        for (var i = 0; i < 400; i++)
        {
            var d = Vector2.Distance(c.GetWorldPointInRattler(1.4f), b.Centre);
            Assert.True(d <= c.containerRadius - 1.4f + 1e-4f, "a point " + d + " from the centre");
            maxSeen = MathF.Max(maxSeen, d);
        }
        Assert.True(maxSeen > (c.containerRadius - 1.4f) * 0.8f);
    }

    [Fact]
    public void The_volley_keeps_one_arrow_standing_puts_a_new_one_down_after_each_is_fired_and_fires_the_last_when_its_time_is_up()
    {
        using var b = new ConnectionBoard();
        var special = Fire<SpecialSpawnTapClearers>(b, TapSpecialViews.ArrowVolleyPath);
        var first = (ColossArrow)special.CurrentClearer!;
        Assert.NotNull(first);
        // With no parent the arrow doesn't go when the special's own hierarchy does, so the end of
        // the volley has to be checked on the arrow itself.
        Assert.Null(first.Transform.Parent);
        Assert.True(Vector2.Distance(first.Transform.Position.XY(), b.Centre) <= b.Container.containerRadius - special.minDistFromBorder + 1e-4f);

        first.Clear();
        b.Host.StepSeconds(TapSpecialViews.ArrowEndTime + 0.2f);
        Assert.False(first.IsAlive);
        var second = (ColossArrow)special.CurrentClearer!;
        Assert.NotSame(first, second);
        Assert.False(second.isClearing);
        Assert.Single(GameObject.FindObjectsOfType<ColossArrow>());

        // In all VolleyLifetime + ArrowEndTime + 0.2 s have now passed, which leaves the last
        // arrow time to fire and vanish after the volley's end.
        b.Host.StepSeconds(TapSpecialViews.VolleyLifetime);
        Assert.False(special.IsAlive);
        Assert.False(second.IsAlive);
        Assert.Empty(GameObject.FindObjectsOfType<ColossArrow>());
    }

    [Fact]
    public void A_pause_holds_the_volleys_time_and_the_balloons()
    {
        using var b = new ConnectionBoard();
        var volley = Fire<SpecialSpawnTapClearers>(b, TapSpecialViews.ArrowVolleyPath);
        var balloon = Fire<SpecialMakeBalloon>(b, TapSpecialViews.BalloonPath);
        b.Host.Step(1);
        b.Gm.Pause();
        // Longer than the balloon's whole life, so a timer that ran on through the pause would
        // have ended it.
        b.Host.StepSeconds(TapSpecialViews.BalloonLifetime + 2f);
        Assert.True(volley.IsAlive);
        Assert.True(balloon.IsAlive);
        b.Gm.UnPause();
        b.Host.StepSeconds(TapSpecialViews.BalloonLifetime + 1f);
        Assert.False(volley.IsAlive);
        Assert.False(balloon.IsAlive);
    }

    [Fact]
    public void A_tapped_balloon_ends_its_special_and_an_untapped_one_bursts_by_itself_once_when_time_is_up()
    {
        using var b = new ConnectionBoard();
        var sounds = new List<string>();
        // Hooked up before the first balloon is made, so the list holds the pops of both.
        RoundServices.PlaySfx = sounds.Add;
        var special = Fire<SpecialMakeBalloon>(b, TapSpecialViews.BalloonPath);
        var balloon = special.balloon!;
        b.Host.Step(30);
        // It floats.
        var at = balloon.Transform.Position.XY();
        b.Host.Step(20);
        Assert.NotEqual(at, balloon.Transform.Position.XY());
        balloon.Clear();
        b.Host.StepSeconds(TapSpecialViews.BurstTime + 0.1f);
        Assert.False(balloon.IsAlive);
        Assert.False(special.IsAlive);

        var untapped = Fire<SpecialMakeBalloon>(b, TapSpecialViews.BalloonPath);
        var second = untapped.balloon!;
        b.Host.StepSeconds(TapSpecialViews.BalloonLifetime - 0.5f);
        Assert.False(second.isFiring);
        // Moves from 0.5 s before the balloon's time to 0.5 s after it. The special is gone by
        // then, while the balloon takes up to another second to burst.
        b.Host.StepSeconds(1f);
        Assert.True(second.isFiring);
        Assert.False(untapped.IsAlive);
        b.Host.StepSeconds(1f);
        Assert.False(second.IsAlive);
        // One pop for the tapped balloon and one for the expired one; a burst that repeated would
        // make it more.
        Assert.Equal(2, sounds.Count(s => s == "balloon_pop"));
    }
}

/*
 * Checks that play begins with enough free copies of effects and bombs in the pools, so that a big
 * clear creates nothing new. The tests look pools up by template and group, as the game's spawning
 * does, and compare SpawnCounter, which rises when a copy is made and not when a free one is
 * reused. FireSweep sets off the player's special to use many effects at once, and a second sweep
 * with drained pools shows that the counter does react.
 */
using System.Numerics;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.Round;

public sealed class RoundEffectPoolsTests
{
    /// <summary>The pools a big clear spawns from all at once: the preview's dots, lines and bomb confetti, and the
    /// clear bursts of the kinds on the board.</summary>
    private static List<ObjectPool> EffectPools(RoundHost rh)
    {
        // The order matters: the first test reads dots, lines and confetti as pools 0, 1 and 2 and
        // treats the rest as bursts.
        var paths = new List<string> { PreviewTemplates.NodePath, PreviewTemplates.LinePath, PreviewTemplates.ConfettiPath };
        foreach (var t in rh.Container.allToys)
        {
            var path = RoundTemplates.ClearEffectPath(ToyData.GetToyInfo(t.startId)!.color);
            // Kinds of one colour share a burst, and listing its pool twice would count its copies
            // twice.
            if (!paths.Contains(path)) paths.Add(path);
        }
        return paths.Select(p => ObjectPoolController.GetOrCreatePoolForObject(Templates.Find(p)!, "", ObjectClearer.GameScenePoolGroup, 1)).ToList();
    }

    private static int Made(List<ObjectPool> pools) => pools.Sum(p => p.SpawnCounter);

    private static void FireSweep(RoundHost rh)
    {
        var meter = rh.Gm.uiController!.specialMeter!;
        meter.FillMeter(1f);
        rh.Host.Step(1);
        Assert.True(meter.TapMeter());
        // Six seconds lets the special finish, and settling afterwards lets the next sweep start
        // from a resting board.
        rh.Host.StepSeconds(6f);
        Assert.False(rh.Gm.toyPowerups!.IsFiringPowerup);
        Assert.True(rh.SettleBoard());
    }

    [Fact]
    public void Play_starts_with_spare_effects_so_the_first_sweep_makes_no_new_dots_lines_confetti_or_bursts_and_empty_pools_do()
    {
        using var rh = new RoundHost();
        // The long round time keeps the clock from running out during the settling and the two
        // sweeps.
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        Assert.True(rh.SettleBoard());
        var toys = rh.Container.TargetNumToys;
        var pools = EffectPools(rh);
        Assert.True(pools.Count >= 5, "kinds on the board: " + (pools.Count - 3));
        // For 24 toys this asks for 48 dots, 48 lines and 24 confetti; the burst check below needs
        // 24 / 3 = 8 of each.
        Assert.True(pools[0].FreeCount >= 2 * toys && pools[1].FreeCount >= 2 * toys && pools[2].FreeCount >= toys,
            $"free dots {pools[0].FreeCount}, lines {pools[1].FreeCount}, confetti {pools[2].FreeCount} for {toys} toys");
        Assert.All(pools.Skip(3), p => Assert.True(p.FreeCount >= toys / 3, "free bursts: " + p.FreeCount));

        var made = Made(pools);
        var before = rh.Container.allToys.ToList();
        FireSweep(rh);
        // A cleared toy that the refill has already brought back is in play again, so this count
        // is a lower bound.
        Assert.True(before.Count(t => !t.IsInPlay) >= 5, "the sweep cleared too little to test");
        Assert.Equal(made, Made(pools));

        // Control: with the free copies taken, the next sweep has to make them.
        foreach (var p in pools)
            while (p.FreeCount > 0) p.Spawn(new Vector3(50f, 50f, 0f), 0f, null, true);
        // Read again after draining, so that a rise can come from the second sweep alone.
        made = Made(pools);
        FireSweep(rh);
        Assert.True(Made(pools) > made, "empty pools made nothing for the sweep");
    }

    [Fact]
    public void Play_starts_with_spare_bombs_made_silently_outside_the_rattler_and_blasts_and_a_spawned_spare_sounds_and_joins_play()
    {
        using var rh = new RoundHost();
        var sounds = new List<string>();
        // Hooked up before the round starts, so that a sound made while the spare bombs are
        // created would be recorded.
        RoundServices.PlaySfx = sounds.Add;
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        var spawner = rh.Gm.toySpawner!;
        var bombs = ObjectPoolController.GetOrCreatePoolForObject(spawner.bombTemplate!, "", ToySpawner.POOL_GROUP_KEY, 1);
        Assert.True(bombs.FreeCount >= RoundEffectPools.Bombs, "free bombs: " + bombs.FreeCount);
        // Looks at a spare bomb without taking it from the pool, just to learn which blast
        // template the bombs use.
        var blastTemplate = bombs.PeekFree<Powerup>()!.explodeEffectTemplate!;
        var blasts = ObjectPoolController.GetOrCreatePoolForObject(blastTemplate, "", ObjectClearer.GameScenePoolGroup, 1);
        Assert.True(blasts.FreeCount >= RoundEffectPools.Blasts, "free blasts: " + blasts.FreeCount);
        Assert.DoesNotContain(Powerup.BOMB_SPAWN_SFX, sounds);
        Assert.Empty(rh.Container.allBombs);

        var made = bombs.SpawnCounter;
        var bomb = spawner.SpawnBomb(Powerup.BombType.Normal, new Vector3(0f, 1f, 0f))!;
        // An unchanged counter means the bomb was one of the spares, so the checks below cover a
        // spare entering play.
        Assert.Equal(made, bombs.SpawnCounter);
        Assert.True(bomb.IsInPlay);
        Assert.Contains(bomb, rh.Container.allBombs);
        Assert.Contains(Powerup.BOMB_SPAWN_SFX, sounds);
    }
}

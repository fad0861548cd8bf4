using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A special that replaces up to <see cref="numToSwap"/> random toys of the rattler by toys of another kind, in a
/// diagonal sweep from the bottom left to the top right. After <see cref="delayBeforeSwaps"/> it picks among the live
/// toys that are not of <see cref="flavourToAvoid"/> (neither by their own id nor by the id they connect by), shuffles
/// them, keeps the first <see cref="numToSwap"/> and orders them by x + y. Every chosen toy leaves play at once; the
/// i-th bursts i × <see cref="timeBetweenSwaps"/> seconds later and a toy of <see cref="swapToToy"/> takes its place
/// (with <see cref="overrideMatchToToy"/> as the id it connects by, when set). The special ends n × the step after
/// its first delay. Waits are wall-clock delays (a sweep runs on while the round is paused).
/// </summary>
public sealed class SpecialPowerupSwapper : SpecialPowerup
{
    /// <summary>How many toys are swapped (all candidates when there are fewer).</summary>
    public int numToSwap = 8;

    /// <summary>A toy whose own id or connecting id is this one is never chosen.</summary>
    public string flavourToAvoid = "";

    /// <summary>Seconds before the sweep, and between two swaps.</summary>
    public float delayBeforeSwaps = 0.3f, timeBetweenSwaps = 0.15f;

    /// <summary>The board toy spawned in place of each chosen toy.</summary>
    public Template? swapToToy;

    /// <summary>When not empty, the connecting id given to every spawned toy.</summary>
    public string overrideMatchToToy = "";

    /// <summary>Sound names, one chosen at random for each swap (at least one).</summary>
    public string[] swapSounds = Array.Empty<string>();

    /// <summary>A pooled effect shown where each swap lands (the pool group of the game scene); none for none.</summary>
    public Template? swapEffect;

    /// <summary>The toys the running sweep chose, in their order (kept for the sweep's length).</summary>
    public readonly List<Toy> chosen = new();

    /// <summary>The toys the sweep has put in so far.</summary>
    public readonly List<Toy> spawned = new();

    private Func<Toy, bool>? _filter;

    protected override void OnActivated()
    {
        base.OnActivated();
        RunAsync();
    }

    private async void RunAsync()
    {
        try
        {
            if (delayBeforeSwaps > 0f) await TimeSpan.FromSeconds(delayBeforeSwaps);
            if (GameManager.Instance?.toyContainer is not { } container) return;
            SpecialEffects.ChooseTargets(container.allToys, _filter ??= IsCandidate, Math.Max(0, numToSwap), chosen);
            SpecialEffects.SortDiagonal(chosen);
            // The scheduled form: every chosen toy leaves play now and is replaced after its own delay.
            var n = chosen.Count;
            var step = Math.Max(0f, timeBetweenSwaps);
            for (var i = 0; i < n; i++) SwapLater(chosen[i], i * step);
            if (n > 0 && step > 0f) await TimeSpan.FromSeconds(n * step);
        }
        catch (Exception e) { Log.Exception(e); }
        finally { EndPowerupAction(); }
    }

    private bool IsCandidate(Toy t) =>
        !string.Equals(t.startId, flavourToAvoid, StringComparison.Ordinal) && !string.Equals(t.OverrideMatchId, flavourToAvoid, StringComparison.Ordinal);

    /// <summary>One swap: the toy leaves play at once and after <paramref name="delay"/> seconds bursts and the new toy
    /// appears where it stood.</summary>
    private async void SwapLater(Toy toy, float delay)
    {
        try
        {
            var at = toy.Transform.Position;
            var rotation = toy.Transform.Rotation;
            toy.Delete(delay, true);
            if (delay > 0f) await TimeSpan.FromSeconds(delay);
            PlayRandom(swapSounds);
            if (swapEffect is not null)
                ObjectPoolController.GetOrCreatePoolForObject(swapEffect, "", ObjectClearer.GameScenePoolGroup, 1).Spawn(at, 0f);
            var spawner = GameManager.Instance?.toySpawner;
            if (spawner is null || swapToToy is null) return;
            var made = spawner.SpawnToy(swapToToy, at, rotation);
            if (made is null) return;
            if (!string.IsNullOrEmpty(overrideMatchToToy)) made.OverrideMatchId = overrideMatchToToy;
            spawned.Add(made);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Plays one of the names at random (nothing for none).</summary>
    internal static void PlayRandom(string[] sounds)
    {
        if (sounds.Length == 0) return;
        RoundServices.PlaySfx(sounds[GameRandom.Range(0, sounds.Length)]);
    }
}

using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A boss special: every toy of one kind leaves the board at once and, one after another, is thrown at the player's
/// special meter, each taking one charge (<see cref="SpecialMeter.DecrementMeter"/>: nothing while the meter drains,
/// never below 0). Each toy keeps its space in the rattler with a placeholder until the throws are done; then the
/// placeholders go, the rattler is refilled and the special ends. Its waits are wall-clock delays.
/// </summary>
public sealed class PlumBossSpecial : SpecialPowerup
{
    /// <summary>The match id of the toys it throws.</summary>
    public string toyIdToSend = "";

    /// <summary>Seconds before the first toy is taken, and between two throws.</summary>
    public float delayBeforeSwaps = 0.3f, timeBetweenSwaps = 0.2f;

    /// <summary>Played as each toy is thrown; empty for none.</summary>
    public string throwSfx = "";

    private readonly List<Toy> _thrown = new();

    /// <summary>The toys of the last attack, in throwing order (for tests).</summary>
    public IReadOnlyList<Toy> Thrown => _thrown;

    protected override void OnActivated()
    {
        base.OnActivated();
        DoAttacks();
    }

    /// <summary>The attack: the snapshot, the throws, the clean-up and the end. Returns at once.</summary>
    public async void DoAttacks()
    {
        try
        {
            if (delayBeforeSwaps > 0f) await TimeSpan.FromSeconds(delayBeforeSwaps);
            var gm = GameManager.Instance;
            _thrown.Clear();
            if (gm?.toyContainer is { } container)
            {
                var all = container.allToys;
                for (var i = 0; i < all.Count; i++)
                    if (string.Equals(all[i].OverrideMatchId, toyIdToSend, StringComparison.Ordinal)) _thrown.Add(all[i]);
            }
            for (var i = 0; i < _thrown.Count; i++) AttackWithToy(_thrown[i], i * timeBetweenSwaps);
            if (_thrown.Count > 0) await TimeSpan.FromSeconds(_thrown.Count * timeBetweenSwaps);
            for (var i = 0; i < _thrown.Count; i++) _thrown[i].OnMatchComplete();
            GameManager.Instance?.toySpawner?.FillContainer();
        }
        catch (Exception e) { Log.Exception(e); }
        EndPowerupAction();
    }

    /// <summary>One throw: the toy leaves play at once and stays where it is; after <paramref name="delay"/> it flies
    /// to the player's meter.</summary>
    public async void AttackWithToy(Toy toyToSwap, float delay)
    {
        try
        {
            toyToSwap.Delete(delay, false);
            if (delay > 0f) await TimeSpan.FromSeconds(delay);
            if (!toyToSwap.GameObject.IsAlive) return;
            if (!string.IsNullOrEmpty(throwSfx)) RoundServices.PlaySfx(throwSfx);
            toyToSwap.ClearToDestination(Toy.ClearDest.PlayerMeter, AttackPlayer, false, Vector2.Zero, true);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>A thrown toy reached the meter: one charge goes.</summary>
    public void AttackPlayer()
    {
        GameManager.Instance?.uiController?.specialMeter?.DecrementMeter();
        GameManager.Instance?.screenShake?.RandomShake();
    }
}

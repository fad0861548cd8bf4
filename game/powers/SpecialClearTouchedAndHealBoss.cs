using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A boss special: a trigger volume, carried over the board by the special's animation, takes the boss toys it
/// touches (each with <see cref="clearChance"/>) and sends them back to the boss, healing it one hit point each. The
/// sweep's end (an animation event) ends the special; the rattler is refilled by the next completed connection.
/// Fired outside a boss round (a character carrying it, say) the sweep passes and takes nothing.
/// </summary>
public sealed class SpecialClearTouchedAndHealBoss : SpecialPowerup
{
    /// <summary>The volume moved by the special's own animation.</summary>
    public Trigger2D? clearer;

    /// <summary>Chance that a touched boss toy is taken.</summary>
    public float clearChance = 1f;

    /// <summary>The match id of the toys it takes (the boss toy's id).</summary>
    public string toyToClear = "";

    /// <summary>Boss toys taken by this sweep (for tests).</summary>
    public int NumTaken { get; private set; }

    private Action<Collider2D>? _onEntered;

    /// <summary>A boss round is running with its boss (the only place a heal means anything).</summary>
    public static bool IsBossRoundRunning =>
        GameManager.Instance is { } gm && gm.CurrentRound?.RoundData.roundType == RoundData.RoundType.Boss && gm.boss is { round: not null };

    protected override void OnActivated()
    {
        base.OnActivated();
        if (!IsBossRoundRunning)
        {
            // Nothing to heal: the sweep passes over the board and takes nothing.
            Log.Info("The heal sweep has no boss to heal outside a boss round; it takes nothing");
            return;
        }
        _onEntered ??= OnClearerEntered;
        clearer?.TriggerEntered.AddListener(_onEntered);
    }

    protected override void OnDeactivated()
    {
        if (_onEntered is not null) clearer?.TriggerEntered.RemoveListener(_onEntered);
    }

    /// <summary>Listener of the volume: a live toy of <see cref="toyToClear"/> is taken by chance.</summary>
    public void OnClearerEntered(Collider2D collider)
    {
        if (HasEnded || collider is null || !IsBossRoundRunning) return;
        var toy = collider.GetComponentInParent<Toy>();
        if (toy is null || !toy.IsInPlay || !string.Equals(toy.OverrideMatchId, toyToClear, StringComparison.Ordinal)) return;
        if (GameRandom.Value < clearChance) ClearToy(toy);
    }

    /// <summary>The toy leaves play and flies to the boss's health bar, which it heals on arrival.</summary>
    public void ClearToy(Toy toy)
    {
        NumTaken++;
        toy.Delete(0f, false);
        toy.ClearToDestination(Toy.ClearDest.BossMeter, HealBoss, false, Vector2.Zero, false);
    }

    /// <summary>Arrival of a taken toy: one hit point back (nothing once the boss has died).</summary>
    public static void HealBoss() => GameManager.Instance?.boss?.IncrementHP();

    /// <summary>Animation event as the sweep sets off.</summary>
    public void PlaySweep() => RoundServices.PlaySfx("heal_sweep");

    /// <summary>Animation event at the end of the sweep.</summary>
    public void OnClearCompleted() => EndPowerupAction();
}

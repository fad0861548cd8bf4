using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A special that turns one random live toy into a bomb: the toy bursts where it stands and a bomb of
/// <see cref="bombType"/> from <see cref="template"/> takes its place (the rattler is not refilled). With
/// <see cref="maxDistFromCentre"/> above 0.01 only toys at most that far from the world origin are candidates. The
/// whole effect happens on activation and the special ends in its first frame (the engine still blocks for its block
/// time).
/// With no candidate nothing is spawned and the special just ends.
/// </summary>
public sealed class SpawnPowerupSpecial : SpecialPowerup
{
    /// <summary>The bomb template put in place of the chosen toy.</summary>
    public Template? template;

    /// <summary>The template's bomb kind (the pooled bomb is set to it, as a reused copy keeps its last kind).</summary>
    public Powerup.BombType bombType = Powerup.BombType.Normal;

    /// <summary>At most 0.01: any toy; otherwise only toys at most this far from the world origin.</summary>
    public float maxDistFromCentre;

    private readonly List<Toy> _candidates = new();

    protected override void OnActivated()
    {
        base.OnActivated();
        SpawnBomb();
    }

    // Ending in the first frame rather than on activation keeps the copy whole until the frame it was made in is over,
    // also when it is made outside a frame (where a destroy takes effect at once).
    protected override void OnFrame() => EndPowerupAction();

    private void SpawnBomb()
    {
        var gm = GameManager.Instance;
        if (gm?.toyContainer is not { } container || gm.toySpawner is not { } spawner || template is null) return;
        _candidates.Clear();
        var any = (double)maxDistFromCentre <= 0.01;
        var maxSq = (double)maxDistFromCentre * maxDistFromCentre;
        var toys = container.allToys;
        for (var i = 0; i < toys.Count; i++)
        {
            var t = toys[i];
            if (!t.IsInPlay) continue;
            var p = t.Position;
            if (any || (double)p.X * p.X + (double)p.Y * p.Y <= maxSq) _candidates.Add(t);
        }
        if (_candidates.Count == 0)
        {
            Log.Warning("No toy to turn into a bomb");
            return;
        }
        var chosen = _candidates.RandomElement();
        _candidates.Clear();
        var at = chosen.Transform.Position;
        chosen.Delete(0f, true);
        spawner.SpawnPowerup(template, at, 0f)?.SetBombType(bombType);
    }
}

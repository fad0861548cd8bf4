using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// A trigger volume on an object with a 2D trigger collider: it keeps the set of colliders inside it and raises
/// <see cref="TriggerEntered"/> and <see cref="TriggerLeft"/>. Colliders whose object's layer is not in
/// <see cref="layerMask"/> are ignored. While the component is disabled no events are raised and no collider enters,
/// but colliders that leave are still taken out of the set (the set is kept across enabling and disabling).
/// </summary>
public class Trigger2D : Component, ITriggerEnter2D, ITriggerExit2D
{
    /// <summary>An event with the collider that entered or left.</summary>
    public sealed class TriggerColliderEvent : EngineEvent<Collider2D> { }

    /// <summary>Bit i set: colliders on layer i count (all layers by default).</summary>
    public int layerMask = ~0;

    protected readonly HashSet<Collider2D> collidersWithin = new();
    private int _setVersion;

    public TriggerColliderEvent TriggerEntered { get; } = new();
    public TriggerColliderEvent TriggerLeft { get; } = new();

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!Enabled || !InMask(other)) return;
        if (collidersWithin.TryAddUnique(other)) _setVersion++;
        TriggerEntered.Invoke(other);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (collidersWithin.Remove(other)) _setVersion++;
        if (Enabled && InMask(other)) TriggerLeft.Invoke(other);
    }

    private bool InMask(Collider2D other)
    {
        var layer = other.GameObject.Layer;
        return layer is >= 0 and < 32 && (layerMask & (1 << layer)) != 0;
    }

    public bool IsColliderWithin(Collider2D collider) => collidersWithin.Contains(collider);

    public bool AnyCollidersWithin() => collidersWithin.Count > 0;

    public int NumCollidersWithin() => collidersWithin.Count;

    /// <summary>Room in the set for <paramref name="colliders"/> inside at once, so the first time a volume holds
    /// that many (a sweep across a full board) the set grows nothing.</summary>
    public void ReserveColliders(int colliders) => collidersWithin.EnsureCapacity(colliders);

    /// <summary>The colliders inside, walked lazily in the set's order. The set must not change during a walk (that
    /// ends it with an invalid-operation error): a caller that clears what it finds copies the sequence first.</summary>
    public IEnumerable<Collider2D> AllColliders
    {
        get
        {
            var version = _setVersion;
            foreach (var c in collidersWithin)
            {
                yield return c;
                if (version != _setVersion) throw new InvalidOperationException("The colliders within the trigger changed during the walk");
            }
        }
    }
}

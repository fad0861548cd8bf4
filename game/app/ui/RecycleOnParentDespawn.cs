namespace Rattlejar.App.UI;

/// <summary>
/// Goes back to its own pool when the nearest pooled object on itself or above it starts going back to its pool (an
/// effect parented to a pooled toy leaves with the toy).
/// </summary>
public sealed class RecycleOnParentDespawn : Component
{
    private PooledObject? _PooledObject;
    private PooledObject? parentPool;
    private Action<PooledObject>? _handler;

    /// <summary>Its own object's pooled object (found on first use).</summary>
    public PooledObject? PooledObject => _PooledObject ??= GetComponent<PooledObject>();

    protected override void OnEnable()
    {
        parentPool = GetComponentInParent<PooledObject>();
        if (parentPool is not null) parentPool.IsDespawning += _handler ??= OnParentDespawning;
    }

    protected override void OnDisable()
    {
        if (parentPool is not null && _handler is not null) parentPool.IsDespawning -= _handler;
        parentPool = null;
    }

    private void OnParentDespawning(PooledObject _)
    {
        var own = PooledObject;
        if (own is null || own.isDespawning) return;
        own.DespawnToPool();
    }
}

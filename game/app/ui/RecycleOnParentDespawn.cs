namespace Rattlejar.App.UI;

/// <summary>
/// Goes back to its own pool when the nearest pooled object above it starts going back to its pool (an effect
/// parented to a pooled toy leaves with the toy). Its own object's pooled object is passed over in that search: a
/// reused copy carries one, and listening to itself would leave it behind when its host goes.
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
        parentPool = Transform.Parent?.GameObject.GetComponentInParent<PooledObject>();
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

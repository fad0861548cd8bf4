using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// The component every pooled copy carries: it returns the copy to its pool and announces spawns and despawns.
/// A copy is free (inactive, in its pool's free list, <see cref="SourcePool"/> none) or out (<see cref="SourcePool"/>
/// set). A copy destroyed while out leaves its pool cleanly.
/// </summary>
public sealed class PooledObject : Component
{
    // This copy's node in its pool's free list, made once so freeing and taking never allocate.
    internal LinkedListNode<PooledObject>? FreeListNode;

    /// <summary>The pool while the copy is out; none while it is free or if it never came from a pool.</summary>
    public ObjectPool? SourcePool { get; set; }

    public bool WasSpawnedFromPool => SourcePool is not null;

    /// <summary>True from the start of a despawn until the next spawn; false on a copy that was never out.</summary>
    public bool isDespawning { get; private set; }

    /// <summary>Raised by <see cref="DespawnToPool"/> just before the copy goes back.</summary>
    public event Action<PooledObject>? IsDespawning;

    /// <summary>Raised when the copy has been taken from the pool (a reused copy is still inactive then).</summary>
    public event Action<PooledObject>? DidSpawn;

    /// <summary>Raised when the copy is back in the pool.</summary>
    public event Action<PooledObject>? DidDespawn;

    /// <summary>Returns this copy to its pool. Does nothing while a despawn is under way or after it was returned.</summary>
    public void DespawnToPool()
    {
        if (isDespawning) return;
        if (SourcePool is null) throw new InvalidOperationException("Tried to return an object to a pool, but it didn't come from one");
        isDespawning = true;
        IsDespawning?.Invoke(this);
        // A handler may have taken the copy out of its pool already (destroyed it); read the pool again.
        SourcePool?.Despawn(this);
        SourcePool = null;
    }

    /// <summary>Bookkeeping of a spawn; called by the pool.</summary>
    public void OnSpawnedFromPool(ObjectPool pool)
    {
        if (SourcePool is not null) throw new InvalidOperationException("OnSpawnedFromPool called but object has already been spawned");
        isDespawning = false;
        SourcePool = pool;
        DidSpawn?.Invoke(this);
    }

    /// <summary>Bookkeeping of a despawn; called by the pool.</summary>
    public void OnDespawnedFromPool()
    {
        if (SourcePool is null) throw new InvalidOperationException("OnDespawnedFromPool called but object wasn't spawned");
        isDespawning = true;
        SourcePool = null;
        DidDespawn?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        if (SourcePool is null) return;
        SourcePool.RemoveFromPool(this);
        SourcePool = null;
    }
}

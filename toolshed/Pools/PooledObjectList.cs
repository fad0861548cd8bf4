using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// Spawns copies of one template under a root and keeps them as a list (the entries of a screen's list, slots).
/// The pool lives in the default group and is made on first use. <see cref="Despawn"/> and <see cref="Clear"/> go
/// to the pool directly and raise no <see cref="PooledObject.IsDespawning"/>.
/// </summary>
[Serializable]
public sealed class PooledObjectList<T> where T : Component
{
    /// <summary>Parent and pose of new entries (setting).</summary>
    public Transform? spawnRoot;

    /// <summary>The template of the entries; its root carries a <typeparamref name="T"/> (setting).</summary>
    public Template? templateToSpawn;

    private ObjectPool? _spawnPool;
    private readonly List<T> spawnedObjects = new();

    public PooledObjectList() { }

    public PooledObjectList(Template templateToSpawn, Transform spawnRoot)
    {
        this.templateToSpawn = templateToSpawn;
        this.spawnRoot = spawnRoot;
    }

    /// <summary>The pool of <see cref="templateToSpawn"/> in the default group, made on first read.</summary>
    public ObjectPool SpawnPool
    {
        get
        {
            if (_spawnPool is null)
            {
                var template = templateToSpawn ?? throw new InvalidOperationException("PooledObjectList has no template to spawn");
                _spawnPool = ObjectPoolController.GetOrCreatePoolForObject(template, "",
                    ObjectPoolController._DEFAULT_POOL_GROUP_KEY, ObjectPoolController._DEFAULT_INITIAL_POOL_SIZE);
            }
            return _spawnPool;
        }
    }

    /// <summary>The entries in spawn order.</summary>
    public IReadOnlyList<T> SpawnedObjects => spawnedObjects;

    /// <summary>A new entry at the root's pose, under the root, active, with local scale one.</summary>
    public T Spawn()
    {
        CheckSpawn();
        var root = spawnRoot.Exists() ? spawnRoot : null;
        var position = root?.Position ?? Vector3.Zero;
        var rotation = root?.Rotation ?? 0f;
        var pool = SpawnPool;
        var pooled = pool.Spawn(position, rotation, root, false);
        var entry = pooled.GetComponent<T>();
        if (entry is null)
        {
            pool.Despawn(pooled);
            throw new InvalidOperationException($"Template '{pool.SourceObject.Path}' has no {typeof(T).Name} on its root");
        }
        entry.Transform.LocalScale = Vector3.One;
        spawnedObjects.Add(entry);
        return entry;
    }

    /// <summary>Returns one entry to the pool; false when it is not in the list.</summary>
    public bool Despawn(T toDespawn)
    {
        if (!spawnedObjects.Remove(toDespawn)) return false;
        SpawnPool.Despawn(toDespawn.GameObject);
        return true;
    }

    /// <summary>Returns every live entry to the pool, in list order, and empties the list. An entry that went back
    /// to the pool by other means is logged and skipped; the others are still returned.</summary>
    public void Clear()
    {
        for (var i = 0; i < spawnedObjects.Count; i++)
        {
            var entry = spawnedObjects[i];
            if (!entry.Exists() || !entry.GameObject.IsAlive) continue;
            try { SpawnPool.Despawn(entry.GameObject); }
            catch (ArgumentException e) { Log.Exception(e); }
        }
        spawnedObjects.Clear();
    }

    /// <summary>Drops the entries that are no longer live objects, from the last to the first.</summary>
    public void CheckSpawn()
    {
        for (var i = spawnedObjects.Count - 1; i >= 0; i--)
        {
            var entry = spawnedObjects[i];
            if (!entry.Exists() || !entry.GameObject.IsAlive) spawnedObjects.RemoveAt(i);
        }
    }
}

using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// The pool of one template: free copies wait inactive under a container and are reused first-freed, first-taken;
/// copies are made only when no free one is left. Spawning a free copy and despawning allocate nothing.
/// Main thread only; <see cref="DespawnAll"/> and <see cref="DestroyPool"/> must not be re-entered for the same
/// pool from a handler they raise.
/// </summary>
public sealed class ObjectPool
{
    private readonly Transform? _despawnedObjectContainer;
    private readonly LinkedList<PooledObject> _pooledObjects = new();
    private readonly HashSet<PooledObject> _spawnedObjects = new();
    private int _spawnCounter;
    private List<PooledObject>? _spawnedObjectTempCache;
    private List<PooledObject>? _objectsToDestroyTempCache;

    /// <summary>Makes the pool and <paramref name="startSize"/> free copies under the container.</summary>
    public ObjectPool(Template sourceObject, Transform? despawnedObjectContainer, int startSize)
    {
        SourceObject = sourceObject ?? throw new ArgumentNullException(nameof(sourceObject));
        _despawnedObjectContainer = despawnedObjectContainer;
        SpawnedObjects = _spawnedObjects;
        FillPool(startSize, despawnedObjectContainer);
    }

    /// <summary>The template whose copies the pool makes.</summary>
    public Template SourceObject { get; }

    /// <summary>The copies that are out.</summary>
    public IReadOnlySet<PooledObject> SpawnedObjects { get; }

    /// <summary>Free copies waiting in the pool (a dead entry counts until a spawn drops it).</summary>
    public int FreeCount => _pooledObjects.Count;

    /// <summary>The free copies, the next to be spawned first (a dead entry stays until a spawn drops it).</summary>
    public IReadOnlyCollection<PooledObject> FreeObjects => _pooledObjects;

    /// <summary>A component of the first free copy, left in the pool (none when no live copy is free): what a
    /// copy carries can be read without spawning one.</summary>
    public T? PeekFree<T>() where T : class =>
        _pooledObjects.First?.Value is { } free && free.IsAlive ? free.GetComponent<T>() : null;

    /// <summary>Copies made so far; the next copy is numbered with it.</summary>
    public int SpawnCounter => _spawnCounter;

    /// <summary>Makes that many free copies under <paramref name="parent"/>; 0 or less does nothing.</summary>
    public void FillPool(int numObjectsToSpawn, Transform? parent)
    {
        for (var i = 0; i < numObjectsToSpawn; i++)
        {
            var live = parent.Exists();
            var copy = MakeCopy(live ? parent!.Position : Vector3.Zero, live ? parent!.Rotation : 0f, parent);
            copy.GameObject.SetActive(false);
            AppendFree(copy);
        }
        // Room among the copies out for every copy the pool holds: the first time more of them are out at once than
        // ever before (a big clear's effects, a refill) spawning grows nothing.
        if (numObjectsToSpawn > 0) _spawnedObjects.EnsureCapacity(_spawnedObjects.Count + _pooledObjects.Count);
    }

    /// <summary>
    /// Takes a free copy (or makes one), places it at the world pose under <paramref name="parent"/> and activates it
    /// unless <paramref name="leaveInactive"/>. A reused copy raises <see cref="PooledObject.DidSpawn"/> before it
    /// becomes active and keeps the world scale it had when it was freed. Rotation is in degrees about z.
    /// </summary>
    public PooledObject Spawn(Vector3 worldPosition, float worldRotation, Transform? parent = null, bool leaveInactive = false)
    {
        if (!parent.Exists()) parent = null; // a destroyed parent counts as none
        var reused = TakeFree();
        if (reused is null)
        {
            var copy = MakeCopy(worldPosition, worldRotation, parent);
            if (leaveInactive) copy.GameObject.SetActive(false);
            // Its place on the free list made with it (a round's first toys are made as it loads), not at its first
            // return to the pool mid-round.
            copy.FreeListNode ??= new LinkedListNode<PooledObject>(copy);
            _spawnedObjects.Add(copy);
            copy.OnSpawnedFromPool(this);
            return copy;
        }

        var t = reused.Transform;
        t.SetPositionAndRotation(worldPosition, worldRotation);
        if (parent is null)
        {
            // Unparented, a reused copy would stay among the persistent objects of the free list; a fresh copy goes
            // to the active scene, so a reused one does too and leaves with that scene like any other.
            t.SetParent(null, true);
            var scene = SceneManager.ActiveScene;
            if (scene is not null && scene.IsLoaded) SceneManager.MoveGameObjectToScene(reused.GameObject, scene);
        }
        else t.SetParent(parent, true);
        _spawnedObjects.Add(reused);
        reused.OnSpawnedFromPool(this);
        if (!leaveInactive) reused.GameObject.SetActive(true);
        return reused;
    }

    /// <summary><see cref="Spawn"/>, then the first component of type <typeparamref name="TComponent"/> on the copy (none if it has none).</summary>
    public TComponent? Spawn<TComponent>(Vector3 worldPosition, float worldRotation, Transform? parent = null, bool leaveInactive = false)
        where TComponent : class =>
        Spawn(worldPosition, worldRotation, parent, leaveInactive).GetComponent<TComponent>();

    /// <summary>Puts a copy that is out back into the free list.</summary>
    public void Despawn(PooledObject pooledObject)
    {
        if (pooledObject is null || !_spawnedObjects.Remove(pooledObject))
            throw new ArgumentException("Tried to despawn an object that didn't come from this pool");
        pooledObject.GameObject.SetActive(false);
        pooledObject.Transform.SetParent(_despawnedObjectContainer, true);
        AppendFree(pooledObject);
        pooledObject.OnDespawnedFromPool();
    }

    /// <summary>Despawns the copy that the scene object is.</summary>
    public void Despawn(GameObject sceneObject)
    {
        var pooled = sceneObject?.GetComponent<PooledObject>();
        if (pooled is null) throw new ArgumentException("Tried to despawn an object that has no PooledObject component");
        Despawn(pooled);
    }

    /// <summary><see cref="PooledObject.DespawnToPool"/> on every copy that is out.</summary>
    public void DespawnAll()
    {
        var cache = _spawnedObjectTempCache ??= new List<PooledObject>(_spawnedObjects.Count);
        cache.Clear();
        foreach (var p in _spawnedObjects) cache.Add(p);
        for (var i = 0; i < cache.Count; i++)
        {
            var p = cache[i];
            // A copy destroyed without waking never told the pool; it can only be forgotten.
            if (!p.IsAlive) { RemoveFromPool(p); p.SourcePool = null; continue; }
            p.DespawnToPool();
        }
        cache.Clear();
    }

    /// <summary>Forgets the copy; nothing else changes.</summary>
    public void RemoveFromPool(PooledObject pooledObject)
    {
        _spawnedObjects.Remove(pooledObject);
        var node = pooledObject.FreeListNode;
        if (node is not null && node.List == _pooledObjects) _pooledObjects.Remove(node);
    }

    /// <summary>Despawns every copy, then destroys every free copy (at the end of the frame). The pool stays usable.</summary>
    public void DestroyPool()
    {
        DespawnAll();
        var cache = _objectsToDestroyTempCache ??= new List<PooledObject>();
        cache.Clear();
        foreach (var p in _pooledObjects) cache.Add(p);
        for (var i = 0; i < cache.Count; i++)
        {
            var p = cache[i];
            RemoveFromPool(p);
            EngineObject.Destroy(p.GameObject);
        }
        cache.Clear();
        if (_spawnedObjects.Count > 0 || _pooledObjects.Count > 0) Log.Error("Items were created while pool was despawned.");
    }

    // The front free copy that is still alive; free copies destroyed by other means are dropped on the way.
    private PooledObject? TakeFree()
    {
        while (_pooledObjects.First is { } node)
        {
            _pooledObjects.RemoveFirst();
            var p = node.Value;
            if (p.IsAlive && p.GameObject.IsAlive) return p;
        }
        return null;
    }

    private void AppendFree(PooledObject p)
    {
        var node = p.FreeListNode ??= new LinkedListNode<PooledObject>(p);
        if (node.List is not null) node.List.Remove(node);
        _pooledObjects.AddLast(node);
    }

    private PooledObject MakeCopy(Vector3 position, float rotation, Transform? parent)
    {
        var go = SourceObject.Instantiate(position, rotation, parent.Exists() ? parent : null);
        go.Name = string.Format("{0} [Pooled {1}]", SourceObject.Name, _spawnCounter);
        _spawnCounter++;
        return go.GetComponent<PooledObject>() ?? go.AddComponent<PooledObject>();
    }
}

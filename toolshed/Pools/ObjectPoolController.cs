using System.Runtime.CompilerServices;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// The registry of object pools by template and group key. Every group has an object under the persistent root
/// "Pooled Objects" that holds its free copies; a whole group can be despawned or destroyed at once (the scene flow
/// destroys a scene's group when it unloads the scene). Main thread only.
/// </summary>
public static class ObjectPoolController
{
    public const string _DEFAULT_POOL_GROUP_KEY = "defaultPoolGroup";
    public const int _DEFAULT_INITIAL_POOL_SIZE = 1;

    private static readonly Dictionary<string, ObjectPoolGroup> _poolGroups = new(StringComparer.Ordinal);
    private static Transform? _despawnParent;

    // Templates are builders, not scene objects, so the number in a template's default pool key comes from here:
    // one stable integer per template object for the run.
    private static ConditionalWeakTable<Template, object> _templateIds = new();
    private static int _nextTemplateId;

    /// <summary>The pool of the template in the group, making the group and the pool when missing.
    /// <paramref name="initialPoolSize"/> counts only when the pool is made.</summary>
    public static ObjectPool GetOrCreatePoolForObject(Template sourceObject, string overrideObjectKey = "",
        string poolGroupKey = _DEFAULT_POOL_GROUP_KEY, int initialPoolSize = _DEFAULT_INITIAL_POOL_SIZE)
    {
        ArgumentNullException.ThrowIfNull(sourceObject);
        return GetOrCreateGroup(poolGroupKey).GetOrCreatePoolForObject(sourceObject, overrideObjectKey, initialPoolSize);
    }

    public static bool HavePoolForObjectKey(string objectKey, string poolGroupKey) =>
        _poolGroups.TryGetValue(poolGroupKey, out var group) && group.HavePoolForObjectKey(objectKey);

    /// <summary>The pool under the key, or none with a warning when the group or the pool is missing.</summary>
    public static ObjectPool? GetPoolForObjectKey(string objectKey, string poolGroupKey)
    {
        if (!_poolGroups.TryGetValue(poolGroupKey, out var group))
        {
            Log.Warning("No pool group with key: " + poolGroupKey);
            return null;
        }
        if (!group.TryGetPoolForObjectKey(objectKey, out var pool))
        {
            Log.Warning("No pool found with key " + objectKey);
            return null;
        }
        return pool;
    }

    /// <summary>The group under the key, or null.</summary>
    public static ObjectPoolGroup? GetGroup(string poolGroupKey) => _poolGroups.TryGetValue(poolGroupKey, out var g) ? g : null;

    /// <summary>Returns every copy of the group's pools; an unknown key does nothing.</summary>
    public static void DespawnAllPoolsInGroup(string poolGroupKey)
    {
        if (_poolGroups.TryGetValue(poolGroupKey, out var group)) group.DespawnAllPools();
    }

    /// <summary>Destroys every copy of the group's pools (at the end of the frame) and forgets the pools; the group
    /// and its object stay registered, empty. An unknown key does nothing.</summary>
    public static void DestroyAllPoolsInGroup(string poolGroupKey)
    {
        if (_poolGroups.TryGetValue(poolGroupKey, out var group)) group.DestroyAllPools();
    }

    /// <summary>Load-time reset (first load phase, before any scene): forgets every group and destroys the root.</summary>
    [LoadHook(LoadPhase.SubsystemRegistration)]
    public static void Init()
    {
        _poolGroups.Clear();
        if (_despawnParent.Exists()) EngineObject.Destroy(_despawnParent!.GameObject);
        _despawnParent = null;
    }

    // A fresh process has no groups; the objects of the previous one are gone with the engine's reset.
    [ProcessReset]
    private static void ResetForNewProcess()
    {
        _poolGroups.Clear();
        _despawnParent = null;
        _templateIds = new ConditionalWeakTable<Template, object>();
        _nextTemplateId = 0;
    }

    internal static int IdOf(Template template) =>
        (int)_templateIds.GetValue(template, static _ => ++_nextTemplateId);

    private static ObjectPoolGroup GetOrCreateGroup(string poolGroupKey)
    {
        ArgumentNullException.ThrowIfNull(poolGroupKey);
        if (_poolGroups.TryGetValue(poolGroupKey, out var group)) return group;
        if (!_despawnParent.Exists())
        {
            var root = new GameObject("Pooled Objects");
            _despawnParent = root.Transform;
            EngineObject.DontDestroyOnLoad(root);
        }
        var groupObject = new GameObject(poolGroupKey, _despawnParent);
        group = new ObjectPoolGroup(poolGroupKey, groupObject.Transform);
        _poolGroups.Add(poolGroupKey, group);
        return group;
    }

    /// <summary>The pools of one group key, by object key.</summary>
    public sealed class ObjectPoolGroup
    {
        private readonly Dictionary<string, ObjectPool> _pools = new(StringComparer.Ordinal);
        private readonly Dictionary<Template, string> _objectToKey = new(ReferenceEqualityComparer.Instance);

        internal ObjectPoolGroup(string groupKey, Transform groupParent)
        {
            GroupKey = groupKey;
            GroupParent = groupParent;
        }

        public string GroupKey { get; }

        /// <summary>The group's object under the root; container of its free copies.</summary>
        public Transform GroupParent { get; }

        public int PoolCount => _pools.Count;

        /// <summary>
        /// The template's pool. A template keeps the key it got first (its override key, else its default key); a
        /// different override key later is ignored with a warning. Two templates given one override key share the
        /// first one's pool.
        /// </summary>
        public ObjectPool GetOrCreatePoolForObject(Template sourceObject, string overrideObjectKey, int initialPoolSize)
        {
            ArgumentNullException.ThrowIfNull(sourceObject);
            var hasOverride = !string.IsNullOrEmpty(overrideObjectKey);
            if (_objectToKey.TryGetValue(sourceObject, out var key))
            {
                if (hasOverride && overrideObjectKey != key)
                    Log.Warning("Non-matching override key for pool that already exists will be ignored: " + overrideObjectKey);
            }
            else
            {
                key = hasOverride ? overrideObjectKey : GetDefaultKeyForObject(sourceObject);
                _objectToKey.Add(sourceObject, key);
            }
            if (_pools.TryGetValue(key, out var pool)) return pool;
            pool = new ObjectPool(sourceObject, GroupParent, initialPoolSize);
            _pools.Add(key, pool);
            return pool;
        }

        /// <summary>"{name}_{id}": the template's name and its run-wide id.</summary>
        public static string GetDefaultKeyForObject(Template sourceObject) =>
            string.Format("{0}_{1}", sourceObject.Name, IdOf(sourceObject));

        public bool HavePoolForObjectKey(string objectKey) => _pools.ContainsKey(objectKey);

        public bool TryGetPoolForObjectKey(string objectKey, out ObjectPool pool) => _pools.TryGetValue(objectKey, out pool!);

        /// <summary>The pool under the key; a missing key throws like any map lookup.</summary>
        public ObjectPool GetPoolForObjectKey(string objectKey) => _pools[objectKey];

        public bool HavePoolForObject(Template sourceObject) =>
            _objectToKey.TryGetValue(sourceObject, out var key) && _pools.ContainsKey(key);

        // A despawn handler may ask for a new pool in this group, so both walk a copy of the pools.
        public void DespawnAllPools()
        {
            foreach (var pool in _pools.Values.ToArray()) pool.DespawnAll();
        }

        public void DestroyAllPools()
        {
            foreach (var pool in _pools.Values.ToArray()) pool.DestroyPool();
            _pools.Clear();
            _objectToKey.Clear();
        }
    }
}

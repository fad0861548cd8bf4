namespace Rattlejar.App.UI;

/// <summary>
/// Sends its pooled object back to its pool <see cref="lifeTime"/> seconds of game time after each enabling. Each
/// enabling adds a schedule and disabling cancels none: an object despawned early and spawned again within the time
/// goes back early (the old schedule still fires).
/// </summary>
public sealed class RecycleAfterDelay : Component
{
    public float lifeTime = 1f;
    private PooledObject? _poolObj;

    private Action? _despawn;

    protected override void Awake() => _poolObj = GetComponent<PooledObject>();

    protected override void OnEnable() =>
        AsyncHelper.DoAfterDelay(Math.Max(0f, lifeTime), _despawn ??= Despawn, true, this);

    /// <summary>A fresh copy gets its pooled object from the pool just after waking, so it is looked up again here.</summary>
    private void Despawn() => (_poolObj ??= GetComponent<PooledObject>())?.DespawnToPool();
}

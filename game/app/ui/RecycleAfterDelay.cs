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

    protected override void Awake() => _poolObj = GetComponent<PooledObject>();

    protected override void OnEnable()
    {
        var obj = _poolObj;
        AsyncHelper.DoAfterDelay(Math.Max(0f, lifeTime), () => obj?.DespawnToPool(), true, this);
    }
}

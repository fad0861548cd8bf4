namespace Rattlejar.App.UI;

/// <summary>
/// Spawns copies of <see cref="template"/> from its pool at random points inside a circle of <see cref="spawnRadius"/>
/// round itself, as its children with its rotation, one every random while of <see cref="spawnTimeRange"/> seconds of
/// game time (the first at once).
/// </summary>
public sealed class RandomInCircleSpawner : Component
{
    public FloatRange spawnTimeRange = new(0.2f, 0.5f);
    public Template? template;
    public string poolGroupKey = ObjectPoolController._DEFAULT_POOL_GROUP_KEY;
    public float spawnRadius = 1f;
    private float nextSpawn;

    protected override void Update()
    {
        var now = (float)Time.GameTime;
        if (!(now > nextSpawn)) return;
        Spawn();
        nextSpawn = now + spawnTimeRange.GetRandomPoint();
    }

    private void Spawn()
    {
        if (template is null) return;
        var pool = ObjectPoolController.GetOrCreatePoolForObject(template, "", poolGroupKey, 1);
        var u = GameRandom.InsideUnitCircle;
        var p = Transform.Position;
        pool.Spawn(new Vector3(p.X + u.X * spawnRadius, p.Y + u.Y * spawnRadius, 0f), Transform.Rotation, Transform);
    }
}

namespace Rattlejar.Powers;

/// <summary>
/// The flash a smash leaves: each time it is spawned it turns to a random angle, grows from scale 1 to
/// <see cref="maxScale"/> over <see cref="lifeTime"/> seconds (game time) with <see cref="scaleEase"/>, fading out as
/// it grows, and goes back to its pool.
/// </summary>
public sealed class SmashFlash : Component
{
    /// <summary>Seconds of the flash.</summary>
    public float lifeTime = 0.35f;

    /// <summary>The final uniform scale.</summary>
    public float maxScale = 2.2f;

    public Easing.Ease scaleEase = Easing.Ease.EaseOutQuad;

    /// <summary>The flash's own pool component.</summary>
    public PooledObject? pooledObject;

    /// <summary>Faded from opaque to clear over the flash; none for no fade.</summary>
    public SpriteRenderer? sprite;

    private Action? _despawn;

    protected override void Awake() => _despawn = Despawn;

    protected override void OnEnable()
    {
        Transform.Rotation = GameRandom.Value * 360f;
        Transform.LocalScale = Vector3.One;
        Tweens.Scale(Transform, new Vector3(maxScale, maxScale, 1f), lifeTime).SetEase(scaleEase).OnComplete(_despawn!);
        if (sprite is not null)
        {
            sprite.Color = Color.White;
            Tweens.Fade(sprite, 0f, lifeTime).SetEase(Easing.Ease.EaseInQuad);
        }
    }

    private void Despawn()
    {
        // The pool adds its component after the copy's first enable: look it up when the flash ends.
        pooledObject ??= GetComponent<PooledObject>();
        if (pooledObject is { WasSpawnedFromPool: true } p) p.DespawnToPool();
        else if (GameObject.IsAlive) EngineObject.Destroy(GameObject);
    }
}

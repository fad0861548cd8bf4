using Rattlejar.App.Shell;
using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// One ink ball (a pooled object): it inks one toy (the toy can't join a connection while inked), glides onto the
/// toy's centre and, when its time is up on the engine's scaled clock (it stops while paused), leaves the toy and
/// returns to its pool. Whenever it goes (by itself, or with its toy when the toy is recycled) the toy is freed and a
/// splat plays where it was.
/// </summary>
public sealed class InkBall : Component
{
    /// <summary>Seconds the ink lasts, drawn between the bounds when it lands.</summary>
    public FloatRange lifetimeRange = new(4f, 6f);

    /// <summary>Per-axis rate at which the ball glides onto the toy's centre.</summary>
    public Vector2 attractDamping = new(6f, 6f);

    /// <summary>The pooled splat shown when the ink goes.</summary>
    public Template? clearParticleTemplate;

    /// <summary>The ball's own pool handle.</summary>
    public PooledObject? pooledObject;

    /// <summary>The toy that carries the ink; none while free.</summary>
    public Toy? OnToy { get; set; }

    /// <summary>When the ink goes, on the engine's scaled clock (seconds).</summary>
    public float clearTime;

    /// <summary>Inks <paramref name="toy"/>; a ball already on a toy refuses, logged.</summary>
    public void AttachTo(Toy toy)
    {
        if (OnToy is not null)
        {
            Log.Exception(new InvalidProgramException("InkBall attached to multiple toys"));
            return;
        }
        OnToy = toy;
        // The pool adds its handle after the copy's first enable: look it up here.
        pooledObject ??= GetComponent<PooledObject>();
        if (pooledObject is not null) toy.AddAccessory(pooledObject);
        toy.MatchBlocked = true;
        clearTime = (float)Time.GameTime + lifetimeRange.GetRandomPoint();
    }

    protected override void Update()
    {
        var local = Transform.LocalPosition;
        if (local.X * local.X + local.Y * local.Y > 0.01f)
        {
            var dt = Time.DeltaTime;
            local.X = Mathf.Lerp(local.X, 0f, attractDamping.X * dt);
            local.Y = Mathf.Lerp(local.Y, 0f, attractDamping.Y * dt);
            Transform.LocalPosition = local;
        }
        if (OnToy is not null && Time.GameTime > clearTime)
        {
            if (pooledObject is not null) OnToy.RemoveAccessory(pooledObject);
            if (pooledObject is not null && pooledObject.WasSpawnedFromPool) pooledObject.DespawnToPool();
            else GameObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        if (OnToy is null) return;
        OnToy.MatchBlocked = false;
        OnToy = null;
        if (clearParticleTemplate is not null)
            ObjectPoolController.GetOrCreatePoolForObject(clearParticleTemplate, "", AppManager.CurSceneName, 1)
                .Spawn(new Vector3(Transform.Position.XY(), 0f), 0f, null);
        RoundServices.PlaySfx("ink_splat");
    }
}

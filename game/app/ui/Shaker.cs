namespace Rattlejar.App.UI;

/// <summary>
/// Jitters its object around its parent's origin while the component is enabled: at most every
/// <see cref="minTimeBetweenShakes"/> game seconds it jumps to a random point inside a sphere of
/// <see cref="maxShakeMagnitude"/>, scaled per axis by <see cref="shakeDirectionMultiplier"/>. Switched on and off by
/// enabling the component; when disabled the last offset is taken back off the local position.
/// </summary>
public sealed class Shaker : Component
{
    public Vector3 shakeDirectionMultiplier = Vector3.One;

    /// <summary>Largest jump, in the units of the parent's space.</summary>
    public float maxShakeMagnitude = 6f;

    /// <summary>Game seconds between jumps.</summary>
    public float minTimeBetweenShakes = 0.03f;

    private Vector3 shakeOffset;
    private float lastShake = float.NegativeInfinity;

    public Vector3 ShakeOffset => shakeOffset;

    protected override void Update()
    {
        var now = (float)Time.GameTime;
        if (now - lastShake <= minTimeBetweenShakes) return;
        var u = RandomInsideUnitSphere() * maxShakeMagnitude;
        shakeOffset = new Vector3(shakeDirectionMultiplier.X * u.X, shakeDirectionMultiplier.Y * u.Y, shakeDirectionMultiplier.Z * u.Z);
        Transform.LocalPosition = shakeOffset;
        lastShake = now;
    }

    protected override void OnDisable()
    {
        Transform.LocalPosition -= shakeOffset;
        shakeOffset = Vector3.Zero;
        lastShake = float.NegativeInfinity;
    }

    private static Vector3 RandomInsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

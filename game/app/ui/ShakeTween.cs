namespace Rattlejar.App.UI;

/// <summary>
/// A shake of one element (a custom tween of the tween service, ticked once a frame on game time): every frame the
/// element jumps to a new random offset inside a sphere of <see cref="_shakeIntensity"/>, scaled per axis, and when the
/// time is up it is put back exactly at its rest position, even if it was moved meanwhile. A destroyed element ends
/// the shake quietly. Build it with the element, the intensity (in the element's local units) and the duration, then
/// hand it to <see cref="Start"/>.
/// </summary>
public sealed class ShakeTween : ICustomTween
{
    private readonly Transform _transform;
    private Vector3 _shakeAxisMultiplier = Vector3.One;
    private float _shakeIntensity;
    private float _remainingShakeTime;
    private Vector3 _shakeOffset;
    private bool _running;

    public ShakeTween(Transform transform, float intensity, float duration) : this(transform, Vector3.One, intensity, duration) { }

    public ShakeTween(Transform transform, Vector3 axisMultiplier, float intensity, float duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _shakeAxisMultiplier = axisMultiplier;
        _shakeIntensity = intensity;
        _remainingShakeTime = duration;
    }

    /// <summary>A paused shake stands still where it is.</summary>
    public bool IsPaused { get; set; }

    /// <summary>The offset currently added to the element's local position.</summary>
    public Vector3 ShakeOffset => _shakeOffset;

    public bool IsRunning => _running;

    /// <summary>Starts the shake on the tween service (once: a running shake is left alone).</summary>
    public ShakeTween Start()
    {
        if (_running) return this;
        _running = true;
        Tweens.Add(this);
        return this;
    }

    /// <summary>Starts a finished shake again with new values, or makes a running one stronger or longer: its
    /// intensity and duration are replaced when the new intensity is higher or the new duration longer.</summary>
    public void shake(float intensity, float duration) => Shake(null, intensity, duration);

    /// <summary>As <see cref="shake(float, float)"/>, also replacing the axis multiplier.</summary>
    public void shake(Vector3 axisMultiplier, float intensity, float duration) => Shake(axisMultiplier, intensity, duration);

    private void Shake(Vector3? axis, float intensity, float duration)
    {
        if (!_running)
        {
            if (axis is { } a) _shakeAxisMultiplier = a;
            _shakeIntensity = intensity;
            _remainingShakeTime = duration;
            Start();
            return;
        }
        if (intensity > _shakeIntensity || duration > _remainingShakeTime)
        {
            if (axis is { } a) _shakeAxisMultiplier = a;
            _shakeIntensity = intensity;
            _remainingShakeTime = duration;
        }
    }

    public bool Tick(float deltaTime)
    {
        if (IsPaused) return false;
        if (Tweens.DropTweensOfDestroyedTargets && !_transform.GameObject.IsAlive) return Done();
        var rest = _transform.LocalPosition - _shakeOffset;
        _remainingShakeTime -= deltaTime;
        if (_remainingShakeTime <= 0f)
        {
            _transform.LocalPosition = rest;
            _shakeOffset = Vector3.Zero;
            return Done();
        }
        var u = EffectRandom.InsideUnitSphere() * _shakeIntensity;
        _shakeOffset = _shakeAxisMultiplier * u;
        _transform.LocalPosition = rest + _shakeOffset;
        return false;
    }

    private bool Done()
    {
        _running = false;
        return true;
    }
}

/// <summary>The random draws the effects share, from the engine's seeded source.</summary>
public static class EffectRandom
{
    /// <summary>A uniform point inside the unit sphere (x, y and z drawn in that order, again until inside).</summary>
    public static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

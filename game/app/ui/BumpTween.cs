namespace Rattlejar.App.UI;

/// <summary>
/// A bump of one element's scale (a custom tween of the tween service): made, it jumps to <see cref="_bumpToScale"/>
/// at once and eases back to the scale it had over <see cref="_bumpDuration"/> seconds of game time, ending exactly
/// there. Hand it to <see cref="Start"/>.
/// </summary>
public sealed class BumpTween : ICustomTween
{
    private Transform _transform = null!;
    private Vector3 _bumpToScale;
    private float _bumpDuration;
    private EaseFunction _bumpEase = TweenEase.Linear;
    private Vector3 _bumpFromScale;
    private float _bumpTime;
    private bool _running;

    public BumpTween(Transform transform, float bumpToScale, float duration, EaseFunction ease)
        : this(transform, new Vector3(bumpToScale), duration, ease) { }

    public BumpTween(Transform transform, Vector3 bumpToScale, float duration, EaseFunction ease) =>
        Setup(transform, bumpToScale, duration, ease);

    public bool IsPaused { get; set; }

    /// <summary>Sets the bump up again from the element's current scale (the elapsed time is kept).</summary>
    public void Setup(Transform transform, Vector3 bumpToScale, float duration, EaseFunction ease)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _bumpToScale = bumpToScale;
        _bumpDuration = duration;
        _bumpEase = ease ?? TweenEase.Linear;
        _bumpFromScale = transform.LocalScale;
        transform.LocalScale = bumpToScale;
    }

    public BumpTween Start()
    {
        if (_running) return this;
        _running = true;
        Tweens.Add(this);
        return this;
    }

    public bool Tick(float deltaTime)
    {
        if (IsPaused) return false;
        if (Tweens.DropTweensOfDestroyedTargets && !_transform.GameObject.IsAlive) { _running = false; return true; }
        _bumpTime += deltaTime;
        if (_bumpTime >= _bumpDuration)
        {
            _transform.LocalScale = _bumpFromScale;
            _running = false;
            return true;
        }
        var e = Math.Clamp(_bumpEase(0f, 1f, _bumpTime / _bumpDuration), 0f, 1f);
        _transform.LocalScale = _bumpToScale + (_bumpFromScale - _bumpToScale) * e;
        return false;
    }
}

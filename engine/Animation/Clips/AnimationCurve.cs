namespace Rattlejar.Engine;

/// <summary>
/// A float curve over time made of keys; each segment runs linear, stepped or cubic as its first key says. Before the
/// first key the curve holds the first value, after the last key the last. Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;
    private int _count;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = new Keyframe[Math.Max(keys.Length, 2)];
        foreach (var k in keys) AddKey(k);
    }

    /// <summary>A flat curve.</summary>
    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Smooth start and stop from (t0, v0) to (t1, v1) (flat tangents).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));

    /// <summary>Values held from each time to the next: (t0, v0), (t1, v1), ...</summary>
    public static AnimationCurve Steps(params (float time, float value)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v, KeyInterpolation.Step));
        return c;
    }

    public int Length => _count;

    public Keyframe this[int index] => index >= 0 && index < _count ? _keys[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The first key's time, in the curve's time unit (<see cref="Keyframe.Time"/>); 0 without keys.</summary>
    public float StartTime => _count > 0 ? _keys[0].Time : 0f;
    /// <summary>The last key's time, in the curve's time unit (<see cref="Keyframe.Time"/>); 0 without keys.</summary>
    public float EndTime => _count > 0 ? _keys[_count - 1].Time : 0f;

    /// <summary>Adds a key in time order (after any key at the same time); returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.Time) || float.IsNaN(key.Value)) throw new ArgumentException("A key needs a time and a value", nameof(key));
        if (_count == _keys.Length) Array.Resize(ref _keys, _keys.Length * 2);
        var i = _count;
        while (i > 0 && _keys[i - 1].Time > key.Time) { _keys[i] = _keys[i - 1]; i--; }
        _keys[i] = key;
        _count++;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Makes every segment cubic with tangents along the slope between each key's neighbours
    /// (flat at the ends), for a smooth curve through the keys.</summary>
    public void SmoothTangents()
    {
        for (var i = 0; i < _count; i++)
        {
            float slope = 0f;
            if (i > 0 && i < _count - 1)
            {
                var dt = _keys[i + 1].Time - _keys[i - 1].Time;
                slope = dt > 0f ? (_keys[i + 1].Value - _keys[i - 1].Value) / dt : 0f;
            }
            _keys[i].InTangent = slope;
            _keys[i].OutTangent = slope;
            _keys[i].Interpolation = KeyInterpolation.Cubic;
        }
    }

    public float Evaluate(float time)
    {
        var n = _count;
        if (n == 0) return 0f;
        var keys = _keys;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        // Last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[lo + 1];
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        var u = (time - a.Time) / span;
        switch (a.Interpolation)
        {
            case KeyInterpolation.Step: return a.Value;
            case KeyInterpolation.Cubic:
            {
                var u2 = u * u;
                var u3 = u2 * u;
                var h00 = 2f * u3 - 3f * u2 + 1f;
                var h10 = u3 - 2f * u2 + u;
                var h01 = -2f * u3 + 3f * u2;
                var h11 = u3 - u2;
                return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
            }
            default: return a.Value + (b.Value - a.Value) * u;
        }
    }
}

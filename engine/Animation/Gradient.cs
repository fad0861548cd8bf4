namespace Rattlejar.Engine;

/// <summary>A colour over 0..1 through colour keys (alpha included), blended linearly or held from key to key;
/// before the first key it is the first colour, after the last the last. White when it has no keys.</summary>
public sealed class Gradient
{
    private readonly List<(float time, Color color)> _keys = new();

    public Gradient() { }

    public Gradient(params (float time, Color color)[] keys)
    {
        foreach (var (t, c) in keys) AddKey(t, c);
    }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Gradient TwoColor(Color start, Color end) => new((0f, start), (1f, end));

    /// <summary>Holds each key's colour until the next key instead of blending.</summary>
    public bool Stepped { get; set; }

    public int KeyCount => _keys.Count;

    public (float time, Color color) GetKey(int index) => _keys[index];

    public Gradient AddKey(float time, Color color)
    {
        if (float.IsNaN(time)) throw new ArgumentException("A gradient key needs a time", nameof(time));
        var i = _keys.Count;
        while (i > 0 && _keys[i - 1].time > time) i--;
        _keys.Insert(i, (time, color));
        return this;
    }

    public Color Evaluate(float t)
    {
        var n = _keys.Count;
        if (n == 0) return Color.White;
        if (n == 1 || t <= _keys[0].time) return _keys[0].color;
        if (t >= _keys[n - 1].time) return _keys[n - 1].color;
        var i = 1;
        while (i < n - 1 && _keys[i].time <= t) i++;
        var (ta, ca) = _keys[i - 1];
        var (tb, cb) = _keys[i];
        if (Stepped || tb <= ta) return ca;
        return Color.LerpUnclamped(ca, cb, (t - ta) / (tb - ta));
    }
}

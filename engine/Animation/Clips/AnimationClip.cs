namespace Rattlejar.Engine;

/// <summary>
/// Keyed property tracks and events over time, played by an <see cref="Animator"/> state or a timeline. Its length is
/// set or, when 0, the time of its last key or event.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length;

    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        if (float.IsNaN(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), "A clip's length must be 0 or more seconds");
        Name = name ?? "";
        _length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Plays round and round; otherwise it holds its last frame.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds.</summary>
    public float Length
    {
        get
        {
            if (_length > 0f) return _length;
            var end = 0f;
            foreach (var t in _tracks) end = MathF.Max(end, t.Curve.EndTime);
            foreach (var e in _events) end = MathF.Max(end, e.Time);
            return end;
        }
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "A clip's length must be 0 or more seconds");
            _length = value;
        }
    }

    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>In time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddTrack(string path, ClipProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (property == ClipProperty.Custom) throw new ArgumentException("A custom track needs its setter", nameof(property));
        _tracks.Add(new ClipTrack(path ?? "", property, null, curve));
        return this;
    }

    /// <summary>A track that hands its value to <paramref name="apply"/> with the object found at the path.</summary>
    public AnimationClip AddTrack(string path, Action<GameObject, float> apply, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(apply);
        ArgumentNullException.ThrowIfNull(curve);
        _tracks.Add(new ClipTrack(path ?? "", ClipProperty.Custom, apply, curve));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public AnimationClip AddEvent(float time, string functionName, string argument) =>
        AddEvent(new AnimationEvent(time, functionName) { ArgKind = OperationArgKind.String, StringParameter = argument ?? "" });

    public AnimationClip AddEvent(float time, string functionName, int argument) =>
        AddEvent(new AnimationEvent(time, functionName) { ArgKind = OperationArgKind.Int, IntParameter = argument });

    public AnimationClip AddEvent(float time, string functionName, float argument) =>
        AddEvent(new AnimationEvent(time, functionName) { ArgKind = OperationArgKind.Float, FloatParameter = argument });

    /// <summary>Calls the events met going from clip time <paramref name="t0"/> to <paramref name="t1"/> (seconds since the
    /// clip began, counting on through loops): those after t0 (or at it, when <paramref name="inclusiveStart"/>) and
    /// up to t1, once per pass for a looping clip. Stops early when <paramref name="stillRunning"/> turns false.</summary>
    internal void FireEvents(double t0, double t1, bool inclusiveStart, OperationCaller caller, GameObject receiver, Func<bool>? stillRunning = null)
    {
        var events = _events;
        if (events.Count == 0 || t1 < t0) return;
        double len = Length;
        if (!Loop || len <= 0.0)
        {
            var a = Math.Min(t0, len);
            var b = Math.Min(t1, len);
            if (b == a && !inclusiveStart) return;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if ((e.Time > a || (inclusiveStart && e.Time >= a)) && e.Time <= b)
                {
                    caller.Call(receiver, e.FunctionName, e.Args, Name);
                    if (stillRunning is not null && !stillRunning()) return;
                }
            }
            return;
        }
        var first = Math.Floor(t0 / len);
        var last = Math.Floor(t1 / len);
        if (last - first > 100) first = last - 100; // a frame can't sensibly pass more loops; keep the latest
        for (var k = first; k <= last; k++)
        {
            var start = k * len;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var at = start + e.Time;
                if ((at > t0 || (inclusiveStart && at >= t0)) && at <= t1)
                {
                    caller.Call(receiver, e.FunctionName, e.Args, Name);
                    if (stillRunning is not null && !stillRunning()) return;
                }
            }
        }
    }
}

using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// A running value tween made by <see cref="Tweens"/>: it drives one property from the value it finds when it starts
/// (after its delay) to an end value over <see cref="Duration"/> seconds, through an easing curve, optionally looping.
/// <para>The value at a moment depends only on the time elapsed since the tween began, never on how that time was cut
/// into frames: a frame that jumps past the end lands exactly on the end value, and loops, callbacks and sequence
/// steps passed over in one frame all take effect in order.</para>
/// <para>Awaiting <see cref="AsTask"/> resumes once the tween is over, whether it completed or was killed
/// (<see cref="IsComplete"/> tells which); the continuation runs on the main thread at the start of the next frame.
/// (A tween is deliberately not awaitable itself, so starting one inside an async flow needs no discard.)</para>
/// </summary>
public class Tween
{
    /// <summary>Above this many loop ends in one step, per-loop callbacks are no longer repeated.</summary>
    private const int MaxStepCallbacks = 1000;

    /// <summary>Elapsed times this close to the end count as the end (frame deltas don't add up exactly).</summary>
    private const float EndSnap = 1e-5f;

    internal enum Kind : byte
    {
        Callback, Position, LocalPosition, PositionX, PositionY, LocalPositionX, LocalPositionY, AnchoredPosition,
        LocalScale, Rotation, LocalRotation, RendererColor, RendererAlpha, TargetColor, TargetAlpha, Fill, Volume,
        FloatGetSet, Vector2GetSet, Vector3GetSet, ColorGetSet,
        ShakePosition, ShakeRotation, ShakeScale, PunchPosition, PunchScale, Sequence,
    }

    internal readonly Kind TweenKind;
    private object? _target;
    private readonly Delegate? _getter;
    private readonly Delegate? _setter;
    private Vector4 _start;
    private Vector4 _end;
    private Vector4 _from;
    private bool _hasFrom;
    internal bool Relative;

    // Shake and punch settings.
    private Vector3 _strength;
    private int _vibrato;
    private float _randomness;
    private bool _fadeOut;
    private uint _seed;
    private float _elasticity;

    internal float DurationValue;
    internal float DelayValue;
    internal int LoopsValue = 1;
    internal TweenLoopType LoopTypeValue;
    internal EaseFunction? EaseFn;
    internal bool Unscaled;
    internal bool AutoKill = true;

    private double _position;
    private bool _started;
    private bool _complete;
    private bool _killed;
    private bool _paused;
    private int _completedLoops;

    /// <summary>Evaluated at least once since it began or was last rewound (inside a sequence).</summary>
    internal bool Touched;
    /// <summary>The sequence that plays this tween, or null for a tween the service ticks itself.</summary>
    internal Sequence? Owner;
    /// <summary>Where it starts inside its sequence, in the sequence's seconds.</summary>
    internal float SequenceStart;
    /// <summary>Ticked by the service at least once (it can no longer join a sequence).</summary>
    internal bool Ticked;
    /// <summary>The scene whose build made it, if any (it survives that scene's own load).</summary>
    internal Scene? BornIn;

    internal Action? OnStartFn, OnUpdateFn, OnStepCompleteFn, OnCompleteFn, OnKillFn;
    /// <summary>The action of a callback entry or delayed call; runs when it reaches its end, before OnComplete.</summary>
    internal Action? Callback;
    private TaskCompletionSource? _done;

    internal Tween(Kind kind, object? target, float duration)
    {
        TweenKind = kind;
        _target = target;
        DurationValue = duration;
    }

    internal Tween(Kind kind, object? target, float duration, Vector4 end, Delegate? getter = null, Delegate? setter = null)
        : this(kind, target, duration)
    {
        _end = end;
        _getter = getter;
        _setter = setter;
    }

    internal void SetShake(Vector3 strength, int vibrato, float randomness, bool fadeOut, uint seed)
    {
        _strength = strength; _vibrato = vibrato; _randomness = randomness; _fadeOut = fadeOut; _seed = seed;
    }

    internal void SetPunch(Vector3 punch, int vibrato, float elasticity)
    {
        _strength = punch; _vibrato = vibrato; _elasticity = elasticity;
    }

    internal void SetFrom(Vector4 from) { _from = from; _hasFrom = true; }

    /// <summary>What it drives: the transform, renderer or target object, or what <c>SetTarget</c> named.</summary>
    public object? Target { get => _target; internal set => _target = value; }

    /// <summary>Seconds of one loop (for a sequence: of one pass through it), delay not included.</summary>
    public float Duration => DurationValue;

    /// <summary>Seconds before the first loop begins.</summary>
    public float Delay => DelayValue;

    /// <summary>How many times it plays; -1 for ever.</summary>
    public int Loops => LoopsValue;

    public TweenLoopType LoopType => LoopTypeValue;

    /// <summary>Seconds since it began, delay included.</summary>
    public float Elapsed => (float)_position;

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public float FullDuration
    {
        get
        {
            if (LoopsValue < 0 && DurationValue > 0f) return float.PositiveInfinity;
            return DelayValue + DurationValue * Math.Max(LoopsValue, 1);
        }
    }

    /// <summary>Not killed (a completed tween is killed too unless auto-kill was switched off).</summary>
    public bool IsActive => !_killed;

    public bool IsComplete => _complete;

    public bool IsPaused => _paused;

    /// <summary>Active, not paused and not complete.</summary>
    public bool IsPlaying => !_killed && !_paused && !_complete;

    /// <summary>Its delay is over and it has taken its start value.</summary>
    public bool HasStarted => _started;

    public bool IsUnscaledTime => Unscaled;

    public int CompletedLoops => _completedLoops;

    internal bool Killed => _killed;

    internal bool TargetDestroyed => _target is EngineObject o && !o.IsAlive;

    // ---- Control ----

    public void Pause() { if (!_killed) _paused = true; }

    /// <summary>Resumes a paused tween.</summary>
    public void Play() { if (!_killed) _paused = false; }

    public void TogglePause() { if (!_killed) _paused = !_paused; }

    /// <summary>Back to its beginning (start values put back, delay included) and playing.</summary>
    public void Restart()
    {
        if (_killed) return;
        RewindCore();
        _paused = false;
        _done = null;
    }

    /// <summary>Jumps to its end value at once, with its completion callbacks (an endless tween ends its current loop).</summary>
    public void Complete()
    {
        if (_killed || _complete) return;
        CompleteCore();
    }

    /// <summary>Stops it for good: where it stands, or at its end value with its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_complete) CompleteCore();
        if (!_killed) KillCore();
    }

    /// <summary>Moves to <paramref name="time"/> seconds since its beginning (delay included), firing what it passes
    /// going forward (a sequence sent back into an earlier loop replays that loop from its start). It is paused there
    /// unless <paramref name="andPlay"/>.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (_killed) return;
        GotoCore(time);
        if (!_killed) _paused = !andPlay;
    }

    /// <summary>A task that completes when the tween is over (completed or killed).</summary>
    public Task AsTask()
    {
        if (_killed || _complete) return Task.CompletedTask;
        _done ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _done.Task;
    }

    // ---- Engine side ----

    internal void Advance(float dt)
    {
        if (_started && dt <= 0f) return;
        GotoCore(_position + (dt > 0f ? dt : 0f));
    }

    internal void KillCore()
    {
        if (_killed) return;
        _killed = true;
        Invoke(OnKillFn);
        _done?.TrySetResult();
    }

    internal void CompleteCore()
    {
        var full = FullDuration;
        if (!float.IsPositiveInfinity(full))
        {
            GotoCore(full);
            return;
        }
        // An endless tween completes at the end of the loop it is in.
        if (!_started) { _started = true; Capture(); }
        ApplyAt(_completedLoops, 1f);
        Invoke(OnUpdateFn);
        _complete = true;
        Invoke(Callback);
        Invoke(OnCompleteFn);
        ReachedEnd();
    }

    /// <summary>Evaluates the tween at <paramref name="to"/> seconds since its beginning.</summary>
    internal void GotoCore(double to)
    {
        // Kept in double so that a long run of float frame deltas doesn't drift off the time line.
        double full = FullDuration;
        if (!(to > 0.0)) to = 0.0;
        if (to >= full - EndSnap) to = full;
        _position = to;
        Touched = true;
        var a = to - DelayValue;
        if (a < 0.0)
        {
            if (_started) ApplyStartValue();
            _complete = false;
            _completedLoops = 0;
            return;
        }
        if (!_started)
        {
            _started = true;
            Capture();
            Invoke(OnStartFn);
            if (_killed) return;
        }
        Resolve(a, out var loop, out var p, out var loopsDone);
        var before = _completedLoops;
        _completedLoops = loopsDone;
        ApplyAt(loop, p);
        Invoke(OnUpdateFn);
        if (OnStepCompleteFn is not null)
            for (var i = before; i < loopsDone && i - before < MaxStepCallbacks; i++) Invoke(OnStepCompleteFn);
        if (to >= full)
        {
            if (_complete) return;
            _complete = true;
            Invoke(Callback);
            Invoke(OnCompleteFn);
            ReachedEnd();
        }
        else _complete = false;
    }

    private void ReachedEnd()
    {
        if (Owner is not null || _killed) return;
        if (AutoKill) KillCore();
        else _done?.TrySetResult();
    }

    private void Resolve(double a, out int loop, out float p, out int loopsDone)
    {
        var loops = LoopsValue;
        double d = DurationValue;
        if (d <= 0.0)
        {
            loopsDone = Math.Max(loops, 1);
            loop = loopsDone - 1;
            p = 1f;
            return;
        }
        if (loops > 0 && a >= d * loops)
        {
            loop = loops - 1;
            loopsDone = loops;
            p = 1f;
            return;
        }
        var whole = Math.Floor(a / d);
        loop = whole >= int.MaxValue - 1 ? int.MaxValue - 1 : (int)whole;
        loopsDone = loop;
        p = Mathf.Clamp01((float)((a - loop * d) / d));
    }

    /// <summary>Back to the state before it began: start values put back (if it had started), nothing fired.</summary>
    internal virtual void RewindCore()
    {
        if (_started) ApplyStartValue();
        _position = 0.0;
        _complete = false;
        _completedLoops = 0;
        Touched = false;
    }

    private protected virtual void ApplyStartValue()
    {
        if (TweenKind != Kind.Callback) ApplyAt(0, 0f);
    }

    private float Ease(float p)
    {
        var k = (EaseFn ?? Tweens.DefaultEase)(0f, 1f, p);
        return float.IsNaN(k) ? p : k;
    }

    /// <summary>Sets the driven value for loop <paramref name="loop"/> at progress <paramref name="p"/> of that loop.</summary>
    private protected virtual void ApplyAt(int loop, float p)
    {
        switch (TweenKind)
        {
            case Kind.Callback: return;
            case Kind.ShakePosition: case Kind.ShakeRotation: case Kind.ShakeScale:
                ApplyOffset(ShakeOffset(p)); return;
            case Kind.PunchPosition: case Kind.PunchScale:
                ApplyOffset(PunchOffset(p)); return;
        }
        var backwards = LoopTypeValue == TweenLoopType.Yoyo && (loop & 1) == 1;
        var q = backwards ? 1f - p : p;
        var k = Ease(q);
        Vector4 v;
        if (k == 1f && q >= 1f) v = _end;
        else if (k == 0f && q <= 0f) v = _start;
        else v = _start + (_end - _start) * k;
        if (LoopTypeValue == TweenLoopType.Incremental && loop > 0) v += (_end - _start) * loop;
        SetValue(v);
    }

    private void Capture()
    {
        switch (TweenKind)
        {
            case Kind.Callback: case Kind.Sequence: return;
            case Kind.ShakePosition: case Kind.ShakeRotation: case Kind.ShakeScale:
            case Kind.PunchPosition: case Kind.PunchScale:
                _start = GetValue(); return;
        }
        _start = _hasFrom ? _from : GetValue();
        if (Relative) _end = _start + _end;
    }

    private static Vector4 V(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    private static Vector4 V(Vector2 v) => new(v.X, v.Y, 0f, 0f);
    private static Vector4 V(float v) => new(v, 0f, 0f, 0f);
    private static Vector4 V(Color c) => new(c.r, c.g, c.b, c.a);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Color C(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private Vector4 GetValue()
    {
        switch (TweenKind)
        {
            case Kind.Position: return V(((Transform)_target!).Position);
            case Kind.LocalPosition: case Kind.ShakePosition: case Kind.PunchPosition:
                return V(((Transform)_target!).LocalPosition);
            case Kind.PositionX: return V(((Transform)_target!).Position.X);
            case Kind.PositionY: return V(((Transform)_target!).Position.Y);
            case Kind.LocalPositionX: return V(((Transform)_target!).LocalPosition.X);
            case Kind.LocalPositionY: return V(((Transform)_target!).LocalPosition.Y);
            case Kind.AnchoredPosition: return V(((RectTransform)_target!).AnchoredPosition);
            case Kind.LocalScale: case Kind.ShakeScale: case Kind.PunchScale:
                return V(((Transform)_target!).LocalScale);
            case Kind.Rotation: return V(((Transform)_target!).Rotation);
            case Kind.LocalRotation: case Kind.ShakeRotation: return V(((Transform)_target!).LocalRotation);
            case Kind.RendererColor: return V(((Renderer)_target!).Color);
            case Kind.RendererAlpha: return V(((Renderer)_target!).Color.a);
            case Kind.TargetColor: return V(((IColorTarget)_target!).Color);
            case Kind.TargetAlpha: return V(((IColorTarget)_target!).Color.a);
            case Kind.Fill: return V(((IFillTarget)_target!).FillAmount);
            case Kind.Volume: return V(((IVolumeTarget)_target!).Volume);
            case Kind.FloatGetSet: return _getter is Func<float> gf ? V(gf()) : default;
            case Kind.Vector2GetSet: return _getter is Func<Vector2> g2 ? V(g2()) : default;
            case Kind.Vector3GetSet: return _getter is Func<Vector3> g3 ? V(g3()) : default;
            case Kind.ColorGetSet: return _getter is Func<Color> gc ? V(gc()) : default;
            default: return default;
        }
    }

    private void SetValue(Vector4 v)
    {
        switch (TweenKind)
        {
            case Kind.Position: ((Transform)_target!).Position = V3(v); break;
            case Kind.LocalPosition: ((Transform)_target!).LocalPosition = V3(v); break;
            case Kind.PositionX: { var t = (Transform)_target!; var p = t.Position; p.X = v.X; t.Position = p; break; }
            case Kind.PositionY: { var t = (Transform)_target!; var p = t.Position; p.Y = v.X; t.Position = p; break; }
            case Kind.LocalPositionX: { var t = (Transform)_target!; var p = t.LocalPosition; p.X = v.X; t.LocalPosition = p; break; }
            case Kind.LocalPositionY: { var t = (Transform)_target!; var p = t.LocalPosition; p.Y = v.X; t.LocalPosition = p; break; }
            case Kind.AnchoredPosition: ((RectTransform)_target!).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case Kind.LocalScale: ((Transform)_target!).LocalScale = V3(v); break;
            case Kind.Rotation: ((Transform)_target!).Rotation = v.X; break;
            case Kind.LocalRotation: ((Transform)_target!).LocalRotation = v.X; break;
            case Kind.RendererColor: ((Renderer)_target!).Color = C(v); break;
            case Kind.RendererAlpha: { var r = (Renderer)_target!; r.Color = r.Color.WithAlpha(v.X); break; }
            case Kind.TargetColor: ((IColorTarget)_target!).Color = C(v); break;
            case Kind.TargetAlpha: { var r = (IColorTarget)_target!; r.Color = r.Color.WithAlpha(v.X); break; }
            case Kind.Fill: ((IFillTarget)_target!).FillAmount = v.X; break;
            case Kind.Volume: ((IVolumeTarget)_target!).Volume = v.X; break;
            case Kind.FloatGetSet: ((Action<float>)_setter!)(v.X); break;
            case Kind.Vector2GetSet: ((Action<Vector2>)_setter!)(new Vector2(v.X, v.Y)); break;
            case Kind.Vector3GetSet: ((Action<Vector3>)_setter!)(V3(v)); break;
            case Kind.ColorGetSet: ((Action<Color>)_setter!)(C(v)); break;
        }
    }

    private void ApplyOffset(Vector3 offset)
    {
        var t = (Transform)_target!;
        switch (TweenKind)
        {
            case Kind.ShakePosition: case Kind.PunchPosition: t.LocalPosition = V3(_start) + offset; break;
            case Kind.ShakeRotation: t.LocalRotation = _start.X + offset.Z; break;
            default: t.LocalScale = V3(_start) + offset; break;
        }
    }

    /// <summary>
    /// The shake offset at progress p: a zig-zag through one kick per 1/vibrato seconds, each kick flipping sign and
    /// varying in size (and, by <c>randomness</c>, in direction) by a noise seeded per tween, fading out if asked, and
    /// back to zero at the end. Linear between kicks, so it is a pure function of time.
    /// </summary>
    private Vector3 ShakeOffset(float p)
    {
        var kicks = Math.Max(1, (int)MathF.Round(_vibrato * DurationValue));
        var x = p * (kicks + 1);
        var j = (int)MathF.Floor(x);
        var f = x - j;
        return Vector3.Lerp(Kick(j, kicks), Kick(j + 1, kicks), f);
    }

    private Vector3 Kick(int j, int kicks)
    {
        if (j <= 0 || j > kicks) return Vector3.Zero;
        var amplitude = _fadeOut ? 1f - (j - 1) / (float)kicks : 1f;
        var r = Mathf.Clamp01(_randomness / 180f);
        var alt = (j & 1) == 1 ? 1f : -1f;
        var c = new Vector3(Component(j, 0, alt, r), Component(j, 1, alt, r), Component(j, 2, alt, r));
        return _strength * c * amplitude;
    }

    private float Component(int j, int axis, float alt, float r)
    {
        var sign = Noise(_seed, 0, axis) < 0.5f ? -1f : 1f;
        var size = 1f - r * 0.5f * Noise(_seed, j, axis);
        var v = alt * sign * size;
        // Other axes than the first may turn against the first, more often the more random the shake.
        if (axis > 0 && Noise(_seed, j, axis + 3) < r * 0.5f) v = -v;
        return v;
    }

    /// <summary>A value in [0, 1) from a seed and two indices (integer hash, no state).</summary>
    private static float Noise(uint seed, int a, int b)
    {
        var h = seed ^ (uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u;
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return (h >> 8) / 16777216f;
    }

    /// <summary>A punch: a sine swing towards the punch vector and back, <c>vibrato</c> half-swings, fading linearly;
    /// swings past the rest point are scaled by <c>elasticity</c>.</summary>
    private Vector3 PunchOffset(float p)
    {
        if (p >= 1f) return Vector3.Zero;
        var n = Math.Max(1, _vibrato);
        var s = MathF.Sin(MathF.PI * p * n) * (1f - p);
        if (s < 0f) s *= _elasticity;
        return _strength * s;
    }

    internal bool Involves(object target)
    {
        if (ReferenceEquals(_target, target)) return true;
        return this is Sequence s && s.ChildInvolves(target);
    }

    internal static void Invoke(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    public override string ToString() => $"Tween {TweenKind} of {_target?.ToString() ?? "nothing"} ({_position:0.###}/{FullDuration:0.###} s)";
}

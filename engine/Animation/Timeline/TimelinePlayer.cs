using EngineTime = Rattlejar.Engine.Time;

namespace Rattlejar.Engine;

/// <summary>
/// Plays a <see cref="Timeline"/> on its object. Players step in the timeline phase of the frame (after animators), on
/// game time unless <see cref="UnscaledTime"/>, times <see cref="Speed"/> (0 freezes it where it is). The first step
/// after <see cref="Play()"/> starts at time 0 and includes what lies exactly at 0.
/// <para>A step processes the tracks one after the other, each from the old time to the new one: signals and cues
/// passed over by a long step all fire, track by track. Anything a signal does to the player (stop, pause, another
/// timeline, a jump in time) takes effect at once and the rest of that step is dropped.</para>
/// <para>With <see cref="PlayOnEnable"/> (the default) the player plays its timeline whenever its object becomes active;
/// it stops when the object becomes inactive or the component is disabled.</para>
/// </summary>
public sealed class TimelinePlayer : Component
{
    private static readonly FrameList<TimelinePlayer> Players = new();
    private static readonly Action TickAllAction = TickAll;

    private Timeline? _timeline;
    private double _time;
    private float _speed = 1f;
    private bool _fresh;
    private TimelinePlayState _state;
    private int _processingGeneration;
    private readonly Dictionary<TimelineTrack, object?> _bindings = new();
    private Dictionary<TimelineTrack, bool>? _remembered;
    private Dictionary<(AnimationClip clip, GameObject root), ClipBinding>? _clipBindings;
    private OperationCaller? _signalCaller;
    private OperationCaller? _eventCaller;

    public TimelinePlayer() => StillRunningCheck = () => Generation == _processingGeneration && _state != TimelinePlayState.Stopped;

    /// <summary>Where audio tracks without their own <see cref="AudioTrack.PlaySound"/> send their cues: the track's
    /// binding (a sound source), the clip's name and the volume. Filled in by the audio layer.</summary>
    public static Action<object?, string, float>? AudioOutput { get; set; }

    internal static void ResetAll()
    {
        Players.Clear();
        EngineLoop.AddFrameSystem(300, TickAllAction);
    }

    /// <summary>The timeline it plays. Changing it while playing or paused stops the player first.</summary>
    public Timeline? Timeline
    {
        get => _timeline;
        set
        {
            if (ReferenceEquals(_timeline, value)) return;
            if (_state != TimelinePlayState.Stopped) Stop();
            _timeline = value;
            _time = 0.0;
        }
    }

    public bool PlayOnEnable { get; set; } = true;

    public TimelineWrapMode WrapMode { get; set; }

    /// <summary>Steps on unscaled frame time (on while paused) instead of game time; default off.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Seconds of timeline time per second of the player's clock, 0 or more; 0 holds the player where it is
    /// without pausing it.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "A timeline's speed must be 0 or more");
            _speed = value;
        }
    }

    public TimelinePlayState State => _state;

    public bool IsPlaying => _state == TimelinePlayState.Playing;

    /// <summary>Seconds of the timeline (0 without one).</summary>
    public float Duration => _timeline?.Duration ?? 0f;

    /// <summary>Seconds of timeline time into the timeline. Setting it jumps there: the tracks take their state at that time, nothing fires.</summary>
    public double Time
    {
        get => _time;
        set
        {
            if (double.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "A timeline time must be a number");
            _time = Math.Clamp(value, 0.0, Duration);
            _fresh = false;
            Generation++;
            Evaluate();
        }
    }

    public event Action<TimelinePlayer>? Played;
    public event Action<TimelinePlayer>? Paused;
    /// <summary>Raised when it stops: at the end of a timeline that doesn't hold or loop, or by <see cref="Stop"/>.</summary>
    public event Action<TimelinePlayer>? Stopped;

    internal int Generation;
    internal readonly Func<bool> StillRunningCheck;
    internal OperationCaller Caller => _signalCaller ??= new OperationCaller("Timeline signal");
    internal OperationCaller EventCaller => _eventCaller ??= new OperationCaller("Animation event");

    /// <summary>Plays from the beginning when stopped, or goes on when paused; nothing when already playing.</summary>
    public void Play()
    {
        if (_state == TimelinePlayState.Playing) return;
        if (_state == TimelinePlayState.Paused) { Resume(); return; }
        if (_timeline is null) { Log.Warning($"Timeline player on '{Name}' has no timeline to play"); return; }
        Generation++;
        _time = 0.0;
        _fresh = true;
        _state = TimelinePlayState.Playing;
        var tracks = _timeline.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.Muted) continue;
            try { track.Began(this, GetBinding(track)); }
            catch (Exception e) { Log.Exception(e); }
        }
        Raise(Played);
    }

    /// <summary>Plays <paramref name="timeline"/> from its beginning (stopping what played before).</summary>
    public void Play(Timeline timeline)
    {
        ArgumentNullException.ThrowIfNull(timeline);
        if (!ReferenceEquals(timeline, _timeline)) Timeline = timeline;
        else if (_state != TimelinePlayState.Stopped) Stop();
        Play();
    }

    public void Pause()
    {
        if (_state != TimelinePlayState.Playing) return;
        _state = TimelinePlayState.Paused;
        Generation++;
        Raise(Paused);
    }

    /// <summary>Goes on from where it was paused.</summary>
    public void Resume()
    {
        if (_state != TimelinePlayState.Paused) return;
        _state = TimelinePlayState.Playing;
        Raise(Played);
    }

    /// <summary>Stops and goes back to time 0; the activation tracks leave their objects as they are set to.</summary>
    public void Stop()
    {
        if (_state == TimelinePlayState.Stopped) return;
        _state = TimelinePlayState.Stopped;
        Generation++;
        if (_timeline is not null)
            for (var i = 0; i < _timeline.Tracks.Count; i++)
            {
                var track = _timeline.Tracks[i];
                if (track.Muted) continue;
                try { track.Ended(this, GetBinding(track)); }
                catch (Exception e) { Log.Exception(e); }
            }
        _time = 0.0;
        _fresh = false;
        Raise(Stopped);
    }

    /// <summary>Sets every track's state for the current time without firing anything.</summary>
    public void Evaluate()
    {
        if (_timeline is null) return;
        var gen = Generation;
        var tracks = _timeline.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.Muted) continue;
            try { track.Process(this, GetBinding(track), _time, _time, false, false); }
            catch (Exception e) { Log.Exception(e); }
            if (Generation != gen) return;
        }
    }

    /// <summary>What <paramref name="track"/> acts on in this player (null: the track's own target).</summary>
    public void SetBinding(TimelineTrack track, object? target)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (target is null) _bindings.Remove(track);
        else _bindings[track] = target;
    }

    public object? GetBinding(TimelineTrack track) => _bindings.TryGetValue(track, out var b) ? b : track.Target;

    /// <summary>Looks the animated objects of the clips up again (after bindings or hierarchies changed).</summary>
    public void RebuildGraph() => _clipBindings = null;

    protected override void OnEnable()
    {
        Players.Add(this);
        if (PlayOnEnable && _timeline is not null && _state != TimelinePlayState.Playing) Play();
    }

    protected override void OnDisable()
    {
        Players.Remove(this);
        Stop();
    }

    internal void RememberActive(TimelineTrack track, bool active) => (_remembered ??= new())[track] = active;

    internal bool? RememberedActive(TimelineTrack track) =>
        _remembered is not null && _remembered.TryGetValue(track, out var v) ? v : null;

    internal ClipBinding BindingFor(AnimationClip clip, GameObject root)
    {
        _clipBindings ??= new Dictionary<(AnimationClip clip, GameObject root), ClipBinding>();
        if (!_clipBindings.TryGetValue((clip, root), out var b))
        {
            b = new ClipBinding(clip, root);
            _clipBindings[(clip, root)] = b;
        }
        return b;
    }

    private void Raise(Action<TimelinePlayer>? handler)
    {
        if (handler is null) return;
        try { handler(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void TickAll()
    {
        if (Players.Count == 0) return;
        var scaled = EngineTime.DeltaTime;
        var unscaled = EngineTime.UnscaledDeltaTime;
        var n = Players.BeginWalk();
        try
        {
            for (var i = 0; i < n; i++)
            {
                var p = Players[i];
                if (p is null || !p.IsActiveAndEnabled || p._state != TimelinePlayState.Playing) continue;
                try { p.Step((p.UnscaledTime ? unscaled : scaled) * p._speed); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { Players.EndWalk(); }
    }

    private void Step(double dt)
    {
        if (_timeline is null) return;
        double d = _timeline.Duration;
        var gen = Generation;
        _processingGeneration = gen;
        var t0 = _time;
        var t1 = t0 + Math.Max(dt, 0.0);
        var inclusive = _fresh;
        _fresh = false;

        if (t1 < d || WrapMode == TimelineWrapMode.Hold)
        {
            if (t1 > d) t1 = d;
            _time = t1;
            ProcessAll(t0, t1, inclusive, gen);
            return;
        }
        if (WrapMode == TimelineWrapMode.None)
        {
            _time = d;
            if (!ProcessAll(t0, d, inclusive, gen)) return;
            Stop();
            return;
        }
        // Looping.
        _time = d;
        if (!ProcessAll(t0, d, inclusive, gen) || d <= 0.0) return;
        var rest = t1 - d;
        for (var passes = 0; ; passes++)
        {
            if (rest < d || passes >= 100)
            {
                rest = Math.Min(rest, d);
                _time = rest;
                ProcessAll(0.0, rest, true, gen);
                return;
            }
            if (!ProcessAll(0.0, d, true, gen)) return;
            rest -= d;
        }
    }

    /// <summary>False when something done by a track (a signal) stopped, paused or moved the player.</summary>
    private bool ProcessAll(double t0, double t1, bool inclusive, int gen)
    {
        var tracks = _timeline!.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.Muted) continue;
            try { track.Process(this, GetBinding(track), t0, t1, inclusive, true); }
            catch (Exception e) { Log.Exception(e); }
            if (Generation != gen || _state != TimelinePlayState.Playing) return false;
        }
        return true;
    }
}

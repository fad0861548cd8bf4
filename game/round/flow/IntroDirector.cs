namespace Rattlejar.Round;

/// <summary>
/// Plays one <see cref="IntroTimeline"/> at a time in game time (a pause stands it still) and raises its signals in
/// order through <see cref="SignalRaised"/>. <see cref="Speed"/> 0 freezes it (a boss round's intro waits for the
/// boss offer); playing another timeline replaces the running one.
/// </summary>
public sealed class IntroDirector : Component
{
    private IntroTimeline? _playing;
    private float _time;
    private int _next;

    /// <summary>Receives each signal's name as it is reached.</summary>
    public event Action<string>? SignalRaised;

    /// <summary>Playback speed; 0 freezes the timeline where it is.</summary>
    public float Speed { get; set; } = 1f;

    public IntroTimeline? Playing => _playing;
    public float PlayTime => _time;
    public bool IsPlaying => _playing is not null;

    public void Play(IntroTimeline timeline)
    {
        _playing = timeline;
        _time = 0f;
        _next = 0;
        ReleaseUpdate();
        Log.Info("Playing timeline " + timeline.name);
        Advance(0f);
    }

    public void Stop() => _playing = null;

    protected override void Update()
    {
        // Nothing playing: passed by on the walk until the next timeline plays.
        if (_playing is null) { HoldUpdate(); return; }
        Advance(Time.DeltaTime * Speed);
    }

    private void Advance(float dt)
    {
        var tl = _playing;
        if (tl is null) return;
        _time += dt;
        while (_playing == tl && _next < tl.signals.Length && tl.signals[_next].time <= _time)
        {
            var signal = tl.signals[_next++].name;
            try { SignalRaised?.Invoke(signal); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (_playing == tl && _next >= tl.signals.Length && _time >= tl.length) _playing = null;
    }
}

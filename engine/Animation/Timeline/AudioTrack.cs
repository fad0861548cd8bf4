namespace Rattlejar.Engine;

/// <summary>Sound cues at times. Each cue reached goes to the track's <see cref="PlaySound"/> if set, else to
/// <see cref="TimelinePlayer.AudioOutput"/> with the track's binding (the sound source it was bound to).</summary>
public sealed class AudioTrack : TimelineTrack
{
    /// <summary>A sound at <paramref name="Time"/> seconds of timeline time, at <paramref name="Volume"/> (0..1).</summary>
    public readonly record struct Cue(float Time, string ClipName, float Volume);

    private readonly List<Cue> _cues = new();

    public AudioTrack(string name, object? target = null) : base(name) => Target = target;

    /// <summary>Plays a cue: the clip's name and the volume (0..1).</summary>
    public Action<string, float>? PlaySound { get; set; }

    public IReadOnlyList<Cue> Cues => _cues;

    public override float End
    {
        get
        {
            var e = 0f;
            foreach (var c in _cues) e = MathF.Max(e, c.Time);
            return e;
        }
    }

    /// <summary>A cue at <paramref name="time"/> seconds of timeline time, at <paramref name="volume"/> (0..1).</summary>
    public AudioTrack AddCue(float time, string clipName, float volume = 1f)
    {
        if (string.IsNullOrEmpty(clipName)) throw new ArgumentException("A cue needs a clip name", nameof(clipName));
        if (float.IsNaN(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), "A cue is at 0 or more seconds");
        var i = _cues.Count;
        while (i > 0 && _cues[i - 1].Time > time) i--;
        _cues.Insert(i, new Cue(time, clipName, volume));
        return this;
    }

    internal override void Process(TimelinePlayer player, object? binding, double t0, double t1, bool inclusive, bool fire)
    {
        if (!fire) return;
        var gen = player.Generation;
        foreach (var c in _cues)
        {
            if (c.Time > t1) break;
            if (!Crossed(c.Time, t0, t1, inclusive)) continue;
            try
            {
                if (PlaySound is not null) PlaySound(c.ClipName, c.Volume);
                else TimelinePlayer.AudioOutput?.Invoke(binding, c.ClipName, c.Volume);
            }
            catch (Exception e) { Log.Exception(e); }
            if (player.Generation != gen) return;
        }
    }
}

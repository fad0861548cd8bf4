/*
 * Holds the tracks and the length that a player steps through. Playback state such as the current
 * time and bindings lives in the player, not here. Tracks are kept in the order added, which is
 * also the order in which the player processes them within a step.
 */
namespace Rattlejar.Engine;

/// <summary>
/// A timeline asset: tracks of activations, animations, sound cues and signals over time, played by a
/// <see cref="TimelinePlayer"/>. Its duration is set or, when 0, where its last track ends.
/// </summary>
public sealed class Timeline
{
    private readonly List<TimelineTrack> _tracks = new();
    private float _duration;

    public Timeline(string name = "Timeline", float duration = 0f)
    {
        if (float.IsNaN(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), "A timeline lasts 0 or more seconds");
        Name = name ?? "";
        _duration = duration;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Duration
    {
        get
        {
            // A set duration wins even when tracks run longer. At 0 the length is worked out on
            // each read, so tracks ending at 4 and 7 give 7, a clip added later can extend it, and
            // no tracks give 0.
            if (_duration > 0f) return _duration;
            var e = 0f;
            foreach (var t in _tracks) e = MathF.Max(e, t.End);
            return e;
        }
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "A timeline lasts 0 or more seconds");
            _duration = value;
        }
    }

    public IReadOnlyList<TimelineTrack> Tracks => _tracks;

    /// <summary>
    /// Returns the track with its own type, so clips or cues can be added to it directly.
    /// </summary>
    public T AddTrack<T>(T track) where T : TimelineTrack
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return track;
    }

    public ActivationTrack AddActivationTrack(string name, GameObject? target = null) => AddTrack(new ActivationTrack(name, target));
    public AnimationTrack AddAnimationTrack(string name, object? target = null) => AddTrack(new AnimationTrack(name, target));
    public AudioTrack AddAudioTrack(string name, object? target = null) => AddTrack(new AudioTrack(name, target));
    public SignalTrack AddSignalTrack(string name, GameObject? receiver = null) => AddTrack(new SignalTrack(name, receiver));
}

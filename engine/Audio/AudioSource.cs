namespace Rattlejar.Engine;

/// <summary>
/// A sound source on an object: its own clip (played now, after a delay or at a time of the audio clock, once or
/// looping) and any number of overlapping one-shots. <see cref="Volume"/>, <see cref="Mute"/> and <see cref="Loop"/>
/// act at once on everything the source is playing, also on sounds already under way; a source faded to 0 keeps
/// playing silently. Disabling or destroying the source stops its sounds. Main thread only.
/// </summary>
public sealed class AudioSource : Component, IVolumeTarget
{
    private float _volume = 1f;
    private float _pitch = 1f;

    /// <summary>The clip that <see cref="Play"/> and its scheduled forms start.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether the source's own clip starts over at its end (read while it plays).</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>0..1, applied to every sound of the source at once (smoothed over one mix block).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed of the source's own clip (1 = as made; 2 = an octave up), 0.1..4.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 4f);
    }

    /// <summary>The mixer's voice of the source's own clip, or −1.</summary>
    internal int MainVoice = -1;

    /// <summary>Bumped by every start and stop of the own clip, so a voice knows whether it is still the source's.</summary>
    internal int MainSerial;

    /// <summary>True from a start (also a scheduled one not yet reached) until the clip ends or is stopped.</summary>
    public bool IsPlaying => AudioMixer.IsMainVoicePlaying(this);

    /// <summary>Seconds into the own clip (0 when not playing or not yet started).</summary>
    public double Time => AudioMixer.MainVoicePosition(this) / (Clip?.Frequency ?? AudioMixer.SampleRate);

    /// <summary>Starts the own clip now (stopping it first if it plays).</summary>
    public void Play() => PlayScheduled(AudioMixer.DspTime);

    /// <summary>Starts the own clip <paramref name="delaySeconds"/> from now on the audio clock.</summary>
    public void PlayDelayed(float delaySeconds) => PlayScheduled(AudioMixer.DspTime + Math.Max(0f, delaySeconds));

    /// <summary>Starts the own clip at <paramref name="dspTime"/> seconds of the audio clock (<see cref="AudioMixer.DspTime"/>);
    /// a time already past starts it now. The start is placed on a whole sample, so clips scheduled back to back
    /// with lengths from <see cref="AudioClip.LengthSeconds"/> follow each other without a gap.</summary>
    public void PlayScheduled(double dspTime)
    {
        if (Clip is null) { Log.Warning("Audio source '" + Name + "' has no clip to play"); return; }
        if (!IsActiveAndEnabled) { Log.Warning("Audio source '" + Name + "' can't play while disabled"); return; }
        AudioMixer.StartMain(this, Clip, dspTime);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else the source plays, at this source's volume times
    /// <paramref name="volumeScale"/> and at <paramref name="pitch"/>; one-shots overlap freely, up to the mixer's
    /// voice limit.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled) return;
        AudioMixer.StartOneShot(this, clip, AudioMixer.DspTime, volumeScale, pitch);
    }

    /// <summary>Stops the own clip and the one-shots of this source (each fades out over a few milliseconds).</summary>
    public void Stop() => AudioMixer.StopSource(this, oneShotsToo: true);

    protected override void OnDisable() => AudioMixer.StopSource(this, oneShotsToo: true);
}

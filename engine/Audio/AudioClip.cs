namespace Rattlejar.Engine;

/// <summary>
/// A sound held in memory as 32-bit float samples in [−1, 1], mono or interleaved stereo. Clips are made by the game
/// (synthesised) and are immutable once made; the mixer reads them while they play.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    /// <summary>A clip over <paramref name="data"/> (taken, not copied): <paramref name="channels"/> 1 or 2, interleaved.</summary>
    public AudioClip(string name, float[] data, int channels = 1, int frequency = AudioMixer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate");
        if (data.Length % channels != 0) throw new ArgumentException("Stereo data holds whole sample pairs", nameof(data));
        Name = name ?? "";
        _data = data;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (interleaved stereo).</summary>
    public int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Seconds: sample frames over the sample rate, in double precision so that schedules add up exactly.</summary>
    public double LengthSeconds => Samples / (double)Frequency;

    /// <summary>Seconds (<see cref="LengthSeconds"/> in single precision).</summary>
    public float Length => (float)LengthSeconds;

    /// <summary>The samples (interleaved when stereo); read only by convention.</summary>
    internal float[] Data => _data;

    /// <summary>Copies the samples out (interleaved when stereo).</summary>
    public float[] GetData() => (float[])_data.Clone();

    public override string ToString() => Name;
}

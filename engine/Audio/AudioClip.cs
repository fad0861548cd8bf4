namespace Rattlejar.Engine;

/// <summary>
/// A sound held in memory as 16-bit samples, mono or interleaved stereo, made from float samples in [−1, 1] (beyond
/// it they are clipped). Clips are made by the game (synthesised) and are immutable once made; the mixer reads them
/// while they play. Sixteen bits are the output's own depth and hold half of what floats would: a round's sounds
/// and music are several megabytes.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Full scale of a stored sample: <see cref="Data"/> over it gives the sample in [−1, 1).</summary>
    public const float FullScale = 32768f;

    /// <summary>A stored sample's value as a float (1 / <see cref="FullScale"/>).</summary>
    internal const float SampleToFloat = 1f / FullScale;

    private readonly short[] _data;

    /// <summary>A clip of <paramref name="data"/> (read once, not kept): <paramref name="channels"/> 1 or 2, interleaved.</summary>
    public AudioClip(string name, float[] data, int channels = 1, int frequency = AudioMixer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate");
        if (data.Length % channels != 0) throw new ArgumentException("Stereo data holds whole sample pairs", nameof(data));
        Name = name ?? "";
        _data = new short[data.Length];
        for (var i = 0; i < data.Length; i++) _data[i] = ToSample(data[i]);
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

    /// <summary>The stored samples (interleaved when stereo; see <see cref="FullScale"/>); read only by convention.</summary>
    internal short[] Data => _data;

    /// <summary>The samples as floats in [−1, 1) (interleaved when stereo).</summary>
    public float[] GetData()
    {
        var f = new float[_data.Length];
        for (var i = 0; i < f.Length; i++) f[i] = _data[i] * SampleToFloat;
        return f;
    }

    /// <summary>The nearest stored sample; NaN is silence.</summary>
    private static short ToSample(float v)
    {
        if (float.IsNaN(v)) return 0;
        var s = MathF.Round(v * FullScale);
        return (short)Math.Clamp(s, short.MinValue, short.MaxValue);
    }

    public override string ToString() => Name;
}

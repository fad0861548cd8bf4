namespace Rattlejar.Engine;

/// <summary>
/// A silent output: pulls the mixer block by block as a device would and keeps what it mixed (interleaved stereo),
/// so tests and the bench can check what would be heard. Without it, or a device, the audio clock stands still.
/// </summary>
public sealed class AudioRecorder
{
    /// <summary>Sample frames per pull, as the desktop output uses.</summary>
    public const int BlockFrames = 1024;

    private readonly float[] _block = new float[BlockFrames * 2];
    private float[] _recording;
    private int _length;

    public AudioRecorder(double capacitySeconds = 10) =>
        _recording = new float[(int)Math.Max(2, Math.Ceiling(capacitySeconds * AudioMixer.SampleRate) * 2)];

    /// <summary>Interleaved stereo samples recorded so far.</summary>
    public ReadOnlySpan<float> Recording => _recording.AsSpan(0, _length);

    /// <summary>Sample frames recorded so far.</summary>
    public int Frames => _length / 2;

    /// <summary>Forgets the recording (the audio clock runs on).</summary>
    public void Clear() => _length = 0;

    /// <summary>Pulls the next <paramref name="seconds"/> (rounded to whole sample frames) in blocks of at most
    /// <see cref="BlockFrames"/>; keeps them while there is room (a full recorder goes on pulling, so the clock still
    /// advances, and keeps nothing more).</summary>
    public void Record(double seconds) => RecordFrames((long)Math.Round(seconds * AudioMixer.SampleRate));

    /// <summary>Pulls the next <paramref name="frames"/> sample frames.</summary>
    public void RecordFrames(long frames)
    {
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, BlockFrames);
            var block = _block.AsSpan(0, n * 2);
            AudioMixer.Mix(block);
            var take = Math.Min(_recording.Length - _length, block.Length);
            if (take > 0)
            {
                block[..take].CopyTo(_recording.AsSpan(_length));
                _length += take;
            }
            frames -= n;
        }
    }

    /// <summary>The loudest sample of frames [<paramref name="fromSeconds"/>, <paramref name="toSeconds"/>) of the recording.</summary>
    public float Peak(double fromSeconds, double toSeconds)
    {
        var s = Slice(fromSeconds, toSeconds);
        var p = 0f;
        for (var i = 0; i < s.Length; i++) p = MathF.Max(p, MathF.Abs(s[i]));
        return p;
    }

    /// <summary>Root mean square of frames [<paramref name="fromSeconds"/>, <paramref name="toSeconds"/>).</summary>
    public float Rms(double fromSeconds, double toSeconds)
    {
        var s = Slice(fromSeconds, toSeconds);
        if (s.Length == 0) return 0f;
        double sum = 0;
        for (var i = 0; i < s.Length; i++) sum += s[i] * (double)s[i];
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>The first frame at or after <paramref name="fromSeconds"/> whose level exceeds <paramref name="threshold"/>,
    /// in seconds of the recording, or −1.</summary>
    public double FirstSoundAfter(double fromSeconds, float threshold = 1e-4f)
    {
        var start = (int)Math.Max(0, Math.Round(fromSeconds * AudioMixer.SampleRate)) * 2;
        for (var i = start; i < _length; i++)
            if (MathF.Abs(_recording[i]) > threshold) return (i / 2) / (double)AudioMixer.SampleRate;
        return -1;
    }

    private ReadOnlySpan<float> Slice(double from, double to)
    {
        var a = (int)Math.Clamp(Math.Round(from * AudioMixer.SampleRate) * 2, 0, _length);
        var b = (int)Math.Clamp(Math.Round(to * AudioMixer.SampleRate) * 2, a, _length);
        return _recording.AsSpan(a, b - a);
    }
}

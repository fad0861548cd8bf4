using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Rattlejar.Engine;

/// <summary>
/// The game's sound mixer: a fixed set of <see cref="MaxVoices"/> voices summed into 44.1 kHz stereo float blocks.
/// The audio clock (<see cref="DspTime"/>, <see cref="DspSample"/>) counts the sample frames mixed so far; starts are
/// scheduled on it to the sample, so a clip scheduled at the end of another follows it without a gap. An output pulls
/// blocks with <see cref="Mix"/>: the desktop host's device output once a frame, tests and the bench directly (without
/// a device nothing pulls and the clock stands still, so nothing scheduled is ever heard). Voices beyond the limit
/// take the place of the oldest sound instead of waiting or growing anything: a flood of requests costs a scan of the
/// fixed voice table each and never stalls the mix. Stops and stolen voices fade out over a few milliseconds so that
/// nothing clicks; volume changes are smoothed over one block. The summed signal goes through a soft limiter so it
/// never clips. Main thread only; mixing allocates nothing.
/// </summary>
public static class AudioMixer
{
    public const int SampleRate = 44100;

    /// <summary>Voices that can sound (or wait for their scheduled start) at once.</summary>
    public const int MaxVoices = 32;

    /// <summary>Sample frames of the fade-out of a stopped or stolen voice (about 3 ms).</summary>
    public const int ReleaseFrames = 128;

    /// <summary>Level below which the limiter leaves the signal untouched; above it the signal bends smoothly
    /// towards, and never reaches, full scale.</summary>
    public const float LimiterKnee = 0.8f;

    private struct Voice
    {
        public bool Active;
        public bool Main;
        public bool Fresh;
        public AudioSource? Source;
        public AudioClip? Clip;
        public int Serial;
        public long StartSample;
        public long Order;
        public double Position;
        public float Gain;
        public float Pitch;
        public float CurrentGain;
        public int Release;
    }

    private static readonly Voice[] Voices = new Voice[MaxVoices];
    private static long _mixed;
    private static long _order;
    private static float _master = 1f;

    /// <summary>The audio clock in seconds: the sample frames mixed so far over the sample rate.</summary>
    public static double DspTime => _mixed / (double)SampleRate;

    /// <summary>The audio clock in sample frames.</summary>
    public static long DspSample => _mixed;

    /// <summary>Overall level applied before the limiter, 0..1.</summary>
    public static float MasterVolume
    {
        get => _master;
        set => _master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Voices taken from an older sound because all were busy, since the start of the process.</summary>
    public static int StolenVoices { get; private set; }

    /// <summary>Voices in use: sounding, fading out or waiting for their start.</summary>
    public static int ActiveVoices
    {
        get
        {
            var n = 0;
            for (var i = 0; i < MaxVoices; i++) if (Voices[i].Active) n++;
            return n;
        }
    }

    [ProcessReset]
    internal static void Reset()
    {
        Array.Clear(Voices);
        _mixed = 0;
        _order = 0;
        _master = 1f;
        StolenVoices = 0;
    }

    /// <summary>Sounds of <paramref name="clip"/> that are playing or waiting to start (fading ones not counted).</summary>
    public static int CountPlaying(AudioClip clip)
    {
        var n = 0;
        for (var i = 0; i < MaxVoices; i++)
        {
            ref var v = ref Voices[i];
            if (v.Active && v.Release == 0 && ReferenceEquals(v.Clip, clip)) n++;
        }
        return n;
    }

    /// <summary>Sounds of <paramref name="source"/> that are playing or waiting to start (its own clip and one-shots).</summary>
    public static int CountPlaying(AudioSource source)
    {
        var n = 0;
        for (var i = 0; i < MaxVoices; i++)
        {
            ref var v = ref Voices[i];
            if (v.Active && v.Release == 0 && ReferenceEquals(v.Source, source)) n++;
        }
        return n;
    }

    internal static bool IsMainVoicePlaying(AudioSource source)
    {
        var i = source.MainVoice;
        if (i < 0) return false;
        ref var v = ref Voices[i];
        return v.Active && v.Main && v.Release == 0 && ReferenceEquals(v.Source, source) && v.Serial == source.MainSerial;
    }

    internal static double MainVoicePosition(AudioSource source) =>
        IsMainVoicePlaying(source) ? Voices[source.MainVoice].Position : 0.0;

    private static long ToSample(double dspTime)
    {
        if (double.IsNaN(dspTime)) return _mixed;
        var s = Math.Round(dspTime * SampleRate);
        return s <= _mixed ? _mixed : s >= long.MaxValue / 2 ? long.MaxValue / 2 : (long)s;
    }

    internal static void StartMain(AudioSource source, AudioClip clip, double dspTime)
    {
        StopMain(source);
        var i = Allocate();
        ref var v = ref Voices[i];
        source.MainSerial++;
        source.MainVoice = i;
        Fill(ref v, source, clip, ToSample(dspTime), 1f, 1f, main: true);
        v.Serial = source.MainSerial;
    }

    internal static void StartOneShot(AudioSource source, AudioClip clip, double dspTime, float volumeScale, float pitch)
    {
        var i = Allocate();
        Fill(ref Voices[i], source, clip, ToSample(dspTime), float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale),
            float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0.1f, 4f), main: false);
    }

    private static void Fill(ref Voice v, AudioSource source, AudioClip clip, long start, float gain, float pitch, bool main)
    {
        v = new Voice
        {
            Active = true,
            Main = main,
            Fresh = true,
            Source = source,
            Clip = clip,
            StartSample = start,
            Order = ++_order,
            Gain = gain,
            Pitch = pitch,
        };
    }

    private static void StopMain(AudioSource source)
    {
        if (IsMainVoicePlaying(source)) BeginRelease(ref Voices[source.MainVoice]);
        source.MainVoice = -1;
        source.MainSerial++;
    }

    internal static void StopSource(AudioSource source, bool oneShotsToo)
    {
        StopMain(source);
        if (!oneShotsToo) return;
        for (var i = 0; i < MaxVoices; i++)
        {
            ref var v = ref Voices[i];
            if (v.Active && ReferenceEquals(v.Source, source)) BeginRelease(ref v);
        }
    }

    /// <summary>A voice that has not started yet goes at once; one that sounds fades out.</summary>
    private static void BeginRelease(ref Voice v)
    {
        if (!v.Active || v.Release > 0) return;
        if (v.StartSample >= _mixed || v.Fresh) { v = default; return; }
        v.Release = ReleaseFrames;
    }

    /// <summary>A free voice, or the one whose loss is heard least: a voice already fading out, else the oldest
    /// sound that does not loop, else the oldest of all.</summary>
    private static int Allocate()
    {
        var best = -1;
        var bestRank = int.MaxValue;
        long bestOrder = long.MaxValue;
        for (var i = 0; i < MaxVoices; i++)
        {
            ref var v = ref Voices[i];
            if (!v.Active) return i;
            var rank = v.Release > 0 ? 0 : v.Main && v.Source is { Loop: true } ? 2 : 1;
            if (rank < bestRank || (rank == bestRank && v.Order < bestOrder))
            {
                best = i;
                bestRank = rank;
                bestOrder = v.Order;
            }
        }
        ref var stolen = ref Voices[best];
        if (stolen.Main && stolen.Source is { } s && s.MainVoice == best) s.MainVoice = -1;
        stolen = default;
        StolenVoices++;
        return best;
    }

    /// <summary>Mixes the next <paramref name="stereo"/>.Length / 2 sample frames (interleaved left, right) and advances
    /// the audio clock by as many.</summary>
    public static void Mix(Span<float> stereo)
    {
        var frames = stereo.Length / 2;
        stereo.Clear();
        if (frames == 0) return;
        var blockStart = _mixed;
        for (var i = 0; i < MaxVoices; i++)
            if (Voices[i].Active) MixVoice(i, stereo, frames, blockStart);
        _mixed += frames;
        Limit(stereo, _master);
    }

    private static void MixVoice(int index, Span<float> output, int frames, long blockStart)
    {
        ref var v = ref Voices[index];
        if (v.StartSample >= blockStart + frames) return;
        var source = v.Source;
        var clip = v.Clip;
        if (clip is null || source is null || !source.IsAlive || clip.Samples == 0) { v = default; return; }

        var offset = (int)Math.Max(0, v.StartSample - blockStart);
        var target = source.Mute ? 0f : source.Volume * v.Gain;
        var g0 = v.Fresh ? target : v.CurrentGain;
        v.Fresh = false;
        var loop = v.Main && source.Loop;
        var step = clip.Frequency / (double)SampleRate * source.Pitch * (v.Main ? 1f : v.Pitch);
        var data = clip.Data;
        var count = clip.Samples;
        var stereoClip = clip.Channels == 2;
        var pos = v.Position;
        var n = frames - offset;
        var dg = (target - g0) / n;
        var release = v.Release;
        var ended = false;

        // The common case: a clip at the mix's own rate, unpitched, not fading out, on a whole sample: each output
        // frame reads the next stored one, with no fraction between two to weigh (the same sums as below, less the
        // stepping in doubles).
        if (release == 0 && step == 1.0 && pos == Math.Floor(pos) && pos < count)
        {
            if (MixWhole(output.Slice(offset * 2, n * 2), data, count, stereoClip, loop, (int)pos, g0, dg, out var at))
            {
                if (v.Main && source.MainVoice == index && v.Serial == source.MainSerial) source.MainVoice = -1;
                v = default;
                return;
            }
            v.Position = at;
            v.CurrentGain = target;
            return;
        }

        for (var k = 0; k < n; k++)
        {
            var g = g0 + dg * k;
            if (release > 0)
            {
                g *= release / (float)ReleaseFrames;
                if (--release == 0) { ended = true; break; }
            }
            var idx = (int)pos;
            var frac = (float)(pos - idx);
            var next = idx + 1;
            if (next >= count) next = loop ? 0 : -1;
            float l, r;
            if (stereoClip)
            {
                var a = idx * 2;
                l = data[a];
                r = data[a + 1];
                if (frac != 0f && next >= 0)
                {
                    l += (data[next * 2] - l) * frac;
                    r += (data[next * 2 + 1] - r) * frac;
                }
            }
            else
            {
                l = data[idx];
                if (frac != 0f && next >= 0) l += (data[next] - l) * frac;
                r = l;
            }
            // Stored samples are 16-bit: the gain carries their scale.
            var gs = g * AudioClip.SampleToFloat;
            var o = (offset + k) * 2;
            output[o] += l * gs;
            output[o + 1] += r * gs;
            pos += step;
            if (pos >= count)
            {
                if (loop && count > 0) pos -= count * Math.Floor(pos / count);
                else { ended = true; break; }
            }
        }

        if (ended)
        {
            if (v.Main && source.MainVoice == index && v.Serial == source.MainSerial) source.MainVoice = -1;
            v = default;
            return;
        }
        v.Position = pos;
        v.CurrentGain = target;
        v.Release = release;
    }

    /// <summary>Adds a clip read sample by sample from <paramref name="at"/> into <paramref name="output"/> (its frames
    /// from the voice's first in this block), its gain going from <paramref name="g0"/> by <paramref name="dg"/> a
    /// frame; true when a clip that doesn't loop ran out, else false with the place to go on from.</summary>
    private static bool MixWhole(Span<float> output, short[] data, int count, bool stereoClip, bool loop, int at, float g0, float dg, out int next)
    {
        var n = output.Length / 2;
        for (var k = 0; k < n; k++)
        {
            var gs = (g0 + dg * k) * AudioClip.SampleToFloat;
            float l, r;
            if (stereoClip)
            {
                l = data[at * 2];
                r = data[at * 2 + 1];
            }
            else
            {
                l = data[at];
                r = l;
            }
            output[k * 2] += l * gs;
            output[k * 2 + 1] += r * gs;
            if (++at >= count)
            {
                if (!loop) { next = at; return true; }
                at = 0;
            }
        }
        next = at;
        return false;
    }

    /// <summary>Master gain, then a soft knee above <see cref="LimiterKnee"/>: the output stays below full scale
    /// however many loud voices add up.</summary>
    private static void Limit(Span<float> s, float master)
    {
        const float room = 1f - LimiterKnee;
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // Eight at a time while all stay under the knee (nearly always): only the gain to apply.
            var gain = Vector256.Create(master);
            var knee = Vector256.Create(LimiterKnee);
            ref var first = ref MemoryMarshal.GetReference(s);
            for (; i + 8 <= s.Length; i += 8)
            {
                var x = Vector256.LoadUnsafe(ref first, (nuint)i) * gain;
                if (Vector256.GreaterThanAny(Vector256.Abs(x), knee)) break;
                x.StoreUnsafe(ref first, (nuint)i);
            }
        }
        for (; i < s.Length; i++)
        {
            var x = s[i] * master;
            var a = MathF.Abs(x);
            if (a > LimiterKnee) x = MathF.CopySign(LimiterKnee + room * MathF.Tanh((a - LimiterKnee) / room) * 0.999f, x);
            s[i] = x;
        }
    }
}

using System.Runtime.CompilerServices;

namespace Rattlejar.Content.Audio;

/// <summary>
/// The small synthesiser the game's sounds and music are made with: oscillators (band-limited saw and square, sine,
/// triangle), envelopes, seeded noise and one-pole and resonant filters, all writing into mono 44.1 kHz float buffers.
/// Pure functions of their arguments, so a sound is the same on every run and can be made on any thread.
/// </summary>
public static class Synth
{
    public const int Rate = AudioMixer.SampleRate;
    private const double TwoPi = Math.PI * 2;

    public enum Wave { Sine, Triangle, Saw, Square, Pulse25 }

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public static float[] Buffer(double seconds) => new float[Math.Max(1, (int)Math.Ceiling(seconds * Rate))];

    /// <summary>The frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>A note: how it starts, rises and dies away.</summary>
    public struct Voice
    {
        public Wave Wave;
        /// <summary>Seconds to full level.</summary>
        public double Attack;
        /// <summary>Seconds for the level to fall by 1/e after the attack (0: it holds).</summary>
        public double Decay;
        /// <summary>Seconds of the fade at the note's end.</summary>
        public double Release;
        /// <summary>Vibrato depth in semitones and rate in Hz.</summary>
        public double VibratoDepth, VibratoRate;
        /// <summary>One-pole low-pass cutoff in Hz (0: none), and how far it falls with the envelope (0..1).</summary>
        public double Cutoff, CutoffFollow;

        public static Voice Of(Wave w, double attack, double decay, double release) =>
            new() { Wave = w, Attack = attack, Decay = decay, Release = release };
    }

    /// <summary>Adds a note from <paramref name="start"/> seconds for <paramref name="length"/> seconds, its pitch
    /// gliding exponentially from <paramref name="f0"/> to <paramref name="f1"/> Hz, at peak <paramref name="amp"/>.</summary>
    // The per-sample loops (here and below) are compiled optimised at once: they run once each, on start-up's worker
    // threads, where first-tier code made the music several times slower and kept a core busy beside the title.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Note(float[] buf, double start, double length, double f0, double f1, double amp, in Voice v)
    {
        var s0 = (int)Math.Round(start * Rate);
        var n = (int)Math.Round(length * Rate);
        if (n <= 0) return;
        var phase = 0.0;
        var lp = 0.0;
        // Pitch glides and the decay are stepped by a constant factor per sample rather than recomputed.
        var f = f0;
        var fStep = f0 == f1 ? 1.0 : Math.Pow(f1 / f0, 1.0 / n);
        var attackN = (int)(v.Attack * Rate);
        var decayStep = v.Decay > 0 ? Math.Exp(-1.0 / (v.Decay * Rate)) : 1.0;
        var decay = 1.0;
        var relN = Math.Max(1, (int)(Math.Max(v.Release, 0.002) * Rate));
        var vib = v.VibratoDepth > 0;
        var vibW = TwoPi * v.VibratoRate / Rate;
        var filter = v.Cutoff > 0;
        for (var i = 0; i < n; i++, f *= fStep)
        {
            var idx = s0 + i;
            if (idx >= buf.Length) break;
            var env = i < attackN ? i / (double)attackN : (decay *= decayStep);
            var left = n - i;
            if (left < relN) env *= left / (double)relN;
            var fi = vib ? f * Math.Pow(2, v.VibratoDepth * Math.Sin(vibW * i) / 12.0) : f;
            var dt = fi / Rate;
            var x = Osc(v.Wave, phase, dt);
            phase += dt;
            if (phase >= 1) phase -= 1;
            if (filter)
            {
                var fc = v.Cutoff * (1 - v.CutoffFollow + v.CutoffFollow * env);
                var a = Math.Min(1.0, TwoPi * fc / Rate);
                lp += (x - lp) * a;
                x = lp;
            }
            if (idx >= 0) buf[idx] += (float)(x * env * amp);
        }
    }

    /// <summary>The level of a note of <paramref name="length"/> seconds at <paramref name="t"/> seconds: a rise, an
    /// exponential fall and a fade at the end that reaches exactly 0.</summary>
    public static double Envelope(double t, double length, in Voice v)
    {
        var e = v.Attack > 0 && t < v.Attack ? t / v.Attack : 1.0;
        if (v.Decay > 0 && t > v.Attack) e *= Math.Exp(-(t - v.Attack) / v.Decay);
        var rel = Math.Max(v.Release, 0.002);
        var left = length - t;
        if (left < rel) e *= Math.Max(0, left / rel);
        return e;
    }

    /// <summary>One sample of a wave at phase <paramref name="p"/> (0..1) stepping <paramref name="dt"/> per sample; the saw
    /// and squares are corrected at their jumps so that high notes don't alias.</summary>
    public static double Osc(Wave w, double p, double dt)
    {
        switch (w)
        {
            case Wave.Sine: return Math.Sin(TwoPi * p);
            case Wave.Triangle: return 1 - 4 * Math.Abs(p - 0.5);
            case Wave.Saw: return 2 * p - 1 - Blep(p, dt);
            case Wave.Square:
            {
                var s = p < 0.5 ? 1.0 : -1.0;
                return s + Blep(p, dt) - Blep((p + 0.5) % 1.0, dt);
            }
            default:
            {
                var s = p < 0.25 ? 1.0 : -1.0;
                return (s + Blep(p, dt) - Blep((p + 0.75) % 1.0, dt)) * 0.8;
            }
        }
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Adds seeded white noise through a low-pass whose cutoff glides from <paramref name="cut0"/> to
    /// <paramref name="cut1"/> Hz and, when <paramref name="highPass"/> is above 0, a high-pass at that many Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] buf, double start, double length, double amp, in Voice v, double cut0, double cut1, double highPass, int seed)
    {
        var rng = new Random(seed);
        var s0 = (int)Math.Round(start * Rate);
        var n = (int)Math.Round(length * Rate);
        double lp = 0, lp2 = 0, hpState = 0;
        var ratio = cut1 / cut0;
        var ahp = highPass > 0 ? 1 - Math.Exp(-TwoPi * highPass / Rate) : 0;
        for (var i = 0; i < n; i++)
        {
            var idx = s0 + i;
            if (idx < 0) continue;
            if (idx >= buf.Length) break;
            var t = i / (double)Rate;
            var fc = cut0 * Math.Pow(ratio, i / (double)n);
            var a = 1 - Math.Exp(-TwoPi * Math.Min(fc, Rate * 0.45) / Rate);
            var x = rng.NextDouble() * 2 - 1;
            lp += (x - lp) * a;
            lp2 += (lp - lp2) * a;
            var y = lp2;
            if (ahp > 0)
            {
                hpState += (y - hpState) * ahp;
                y -= hpState;
            }
            buf[idx] += (float)(y * Envelope(t, length, v) * amp);
        }
    }

    /// <summary>A bell: a sine carrier whose brightness (a sine modulator at <paramref name="ratio"/> times the pitch)
    /// dies away faster than its level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(float[] buf, double start, double length, double f, double amp, double ratio = 3.5, double index = 2.5, double decay = 0.35)
    {
        var s0 = (int)Math.Round(start * Rate);
        var n = (int)Math.Round(length * Rate);
        var v = Voice.Of(Wave.Sine, 0.002, decay, 0.05);
        for (var i = 0; i < n; i++)
        {
            var idx = s0 + i;
            if (idx < 0) continue;
            if (idx >= buf.Length) break;
            var t = i / (double)Rate;
            var env = Envelope(t, length, v);
            var mod = Math.Sin(TwoPi * f * ratio * t) * index * Math.Exp(-t / (decay * 0.5));
            buf[idx] += (float)(Math.Sin(TwoPi * f * t + mod) * env * amp);
        }
    }

    /// <summary>A soft drum: a sine whose pitch falls from <paramref name="f0"/> to <paramref name="f1"/> Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(float[] buf, double start, double amp, double f0 = 150, double f1 = 45, double length = 0.28)
    {
        var s0 = (int)Math.Round(start * Rate);
        var n = (int)Math.Round(length * Rate);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var idx = s0 + i;
            if (idx < 0) continue;
            if (idx >= buf.Length) break;
            var t = i / (double)Rate;
            var f = f1 + (f0 - f1) * Math.Exp(-t / 0.035);
            phase += f / Rate;
            var env = Math.Exp(-t / (length * 0.35)) * Math.Min(1, t / 0.001) * Math.Min(1, (length - t) / 0.01);
            buf[idx] += (float)(Math.Sin(TwoPi * phase) * env * amp);
        }
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Normalise(float[] buf, double peak)
    {
        var m = 0f;
        foreach (var x in buf) m = MathF.Max(m, MathF.Abs(x));
        if (m <= 0) return buf;
        var g = (float)(peak / m);
        for (var i = 0; i < buf.Length; i++) buf[i] *= g;
        return buf;
    }

    /// <summary>A short fade in and out, so that a clip starts and ends at silence.</summary>
    public static float[] Edges(float[] buf, double fadeIn = 0.001, double fadeOut = 0.01)
    {
        var a = Math.Min(buf.Length, (int)(fadeIn * Rate));
        for (var i = 0; i < a; i++) buf[i] *= i / (float)a;
        var b = Math.Min(buf.Length, (int)(fadeOut * Rate));
        for (var i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
        return buf;
    }

    /// <summary>Folds everything past <paramref name="loopFrames"/> back onto the start and cuts it there, so a loop's
    /// ringing notes carry over its seam exactly as they would if it were played twice.</summary>
    public static float[] WrapTail(float[] buf, int loopFrames)
    {
        var outBuf = new float[loopFrames];
        for (var i = 0; i < buf.Length; i++) outBuf[i % loopFrames] += buf[i];
        return outBuf;
    }

    /// <summary>A feedback echo (seconds of delay, feedback 0..1, wet level), for space without a reverb.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] buf, double delay, double feedback, double wet)
    {
        var d = (int)(delay * Rate);
        if (d <= 0) return;
        var line = new float[buf.Length];
        for (var i = 0; i < buf.Length; i++)
        {
            var back = i >= d ? line[i - d] : 0f;
            line[i] = buf[i] + back * (float)feedback;
            buf[i] += back * (float)wet;
        }
    }

    /// <summary>The echo of a loop: the repeats that run past the end come back in at the start, as they would when
    /// the loop plays on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void EchoLoop(float[] buf, double delay, double feedback, double wet)
    {
        var d = (int)(delay * Rate);
        var n = buf.Length;
        if (d <= 0 || d >= n) return;
        var line = new float[n];
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < n; i++)
                line[i] = buf[i] + line[(i - d + n) % n] * (float)feedback;
        for (var i = 0; i < n; i++) buf[i] += line[(i - d + n) % n] * (float)wet;
    }
}

using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;

namespace Rattlejar.Engine.Tests.Audio;

/// <summary>
/// The mixer's output pinned to the bit for one fixed set of voices and events, block by block as a 60 fps window
/// pulls it (735 sample frames), so a faster mix is shown to sound exactly as before: clips at the mix's rate and at
/// half of it, mono and stereo, pitched and not, looping and ending, a start scheduled inside a block, volume ramps,
/// mute, a stop's fade-out, a stolen voice and a master volume that drives the limiter. And the device's 16-bit
/// samples as they were worked out one by one.
/// </summary>
public class MixedBlocksGoldenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A clip of a few partials (deterministic, loud enough to reach the limiter when several add up).</summary>
    private static AudioClip Tone(string name, int frames, int channels, int frequency, float level, int seed)
    {
        var data = new float[frames * channels];
        for (var f = 0; f < frames; f++)
            for (var c = 0; c < channels; c++)
            {
                var t = f / (double)frequency;
                var v = Math.Sin(t * (220 + seed * 37 + c * 3) * 2 * Math.PI) * 0.6 + Math.Sin(t * (1210 + seed * 11) * 2 * Math.PI) * 0.3
                        + ((f * 7919 + seed * 104729 + c) % 97 - 48) / 48.0 * 0.1;
                data[f * channels + c] = (float)(v * level);
            }
        return new AudioClip(name, data, channels, frequency);
    }

    private static AudioSource Source(string name) => new GameObject(name).AddComponent<AudioSource>();

    /// <summary>FNV-1a over the bits of every sample of every block.</summary>
    private static ulong Fold(ulong hash, ReadOnlySpan<float> block)
    {
        foreach (var s in block)
        {
            var bits = (uint)BitConverter.SingleToInt32Bits(s);
            for (var b = 0; b < 4; b++)
            {
                hash ^= (bits >> (b * 8)) & 0xFF;
                hash *= 1099511628211UL;
            }
        }
        return hash;
    }

    [Fact]
    public void A_fixed_set_of_voices_mixes_to_the_same_blocks_to_the_bit()
    {
        var music = Source("Music");
        music.Clip = Tone("music", 20000, 2, AudioMixer.SampleRate, 0.5f, 1);
        music.Loop = true;
        var pad = Source("Pad");
        pad.Clip = Tone("pad", 9000, 1, AudioMixer.SampleRate / 2, 0.4f, 2);
        pad.Loop = true;
        pad.Pitch = 0.85f;
        var fx = Source("Fx");
        var pop = Tone("pop", 3000, 1, AudioMixer.SampleRate, 0.9f, 3);
        var zap = Tone("zap", 2500, 2, AudioMixer.SampleRate, 0.8f, 4);
        var rumble = Tone("rumble", 40000, 1, AudioMixer.SampleRate, 0.7f, 5);
        var late = Source("Late");
        late.Clip = Tone("late", 5000, 1, AudioMixer.SampleRate, 0.6f, 6);

        var block = new float[735 * 2];
        var hash = 14695981039346656037UL;
        var peak = 0f;
        music.Play();
        pad.Play();
        for (var frame = 0; frame < 240; frame++)
        {
            switch (frame)
            {
                case 3: fx.PlayOneShot(pop); break;
                case 5: fx.PlayOneShot(zap, 0.7f, 1.25f); break;
                case 8: late.PlayScheduled(AudioMixer.DspTime + 0.0071); break;
                case 12: fx.PlayOneShot(rumble, 1f, 1f); break;
                case 20: music.Volume = 0.35f; break;
                case 30: pad.Mute = true; break;
                case 41: pad.Mute = false; pad.Volume = 0.8f; break;
                case 50: AudioMixer.MasterVolume = 1f; for (var i = 0; i < 6; i++) fx.PlayOneShot(pop, 1f, 0.9f + i * 0.05f); break;
                case 70: fx.Stop(); break;
                case 90: music.Pitch = 1.5f; break;
                case 110: music.Pitch = 1f; music.Volume = 1f; break;
                case 120: for (var i = 0; i < AudioMixer.MaxVoices + 3; i++) fx.PlayOneShot(i % 2 == 0 ? pop : zap, 0.5f, 1f); break;
                case 150: AudioMixer.MasterVolume = 0.6f; break;
                case 170: music.Stop(); break;
                case 200: music.Play(); pad.Stop(); break;
            }
            AudioMixer.Mix(block);
            foreach (var s in block) peak = MathF.Max(peak, MathF.Abs(s));
            hash = Fold(hash, block);
        }
        // The set reaches the limiter (above its knee), and it is heard throughout.
        Assert.True(peak > AudioMixer.LimiterKnee, "peak " + peak);
        Assert.Equal(0x94BCE8ACEF8BC701UL, hash);
    }

    [Fact]
    public void Mixed_samples_become_the_16_bit_samples_worked_out_one_by_one()
    {
        // Around every rounding edge, the limits and beyond them, and a ramp over the whole range.
        var values = new List<float> { 0f, -0f, 1f, -1f, 1.5f, -1.5f, 0.5f / 32767f, -0.5f / 32767f, 1.5f / 32767f, -1.5f / 32767f, 2.5f / 32767f, 32766.5f / 32767f, -32766.5f / 32767f, 0.99999f, -0.99999f };
        for (var i = 0; i < 4000; i++) values.Add(i / 1999.5f - 1f);
        for (var i = 0; i < 300; i++) values.Add(BitConverter.Int32BitsToSingle(0x3F000000 + i * 1237) * (i % 2 == 0 ? 1 : -1));
        // Out of range last: the first sixteen that hold one are worked out one by one from there on.
        values.AddRange(new[] { 1e30f, -1e30f, float.PositiveInfinity, float.NegativeInfinity, float.NaN });
        var mix = values.ToArray();
        var pcm = new byte[mix.Length * 2];
        DesktopAudioOutput.ToPcm16(mix, pcm);
        for (var i = 0; i < mix.Length; i++)
        {
            var s = (short)Math.Clamp((int)MathF.Round(mix[i] * 32767f), -32767, 32767);
            Assert.True((byte)s == pcm[i * 2] && (byte)(s >> 8) == pcm[i * 2 + 1], $"{mix[i]:R}: {s} became {pcm[i * 2] | pcm[i * 2 + 1] << 8}");
        }
    }
}

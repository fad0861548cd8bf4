using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Microsoft.Xna.Framework.Audio;

namespace Rattlejar.Engine.Desktop;

/// <summary>
/// The sound device: one streaming stereo voice of MonoGame fed with 16-bit blocks of the mixer. It is topped up once a
/// frame on the game thread to <see cref="QueuedBlocks"/> blocks ahead (104 to 116 ms, the block being played
/// included), so a frame of 50 ms, even on a busy machine, leaves audio queued and nothing is heard to stop; a sound
/// asked for is heard about a tenth of a second later. Without a device it is never made and the game runs silent.
/// The framework's voice opens the device and holds a source; the blocks go through that source with buffers of our
/// own, reused (<see cref="OpenAlStream"/>), so a frame's top-up allocates nothing; where that can't be set up, the
/// framework's voice streams them.
/// </summary>
internal sealed class DesktopAudioOutput : IDisposable
{
    public const int BlockFrames = 512;
    public const int QueuedBlocks = 10;

    private readonly DynamicSoundEffectInstance? _voice;
    private readonly OpenAlStream? _stream;
    private readonly float[] _mix = new float[BlockFrames * 2];
    private readonly byte[] _pcm = new byte[BlockFrames * 4];
    private bool _started;

    private DesktopAudioOutput(DynamicSoundEffectInstance? voice, OpenAlStream? stream)
    {
        _voice = voice;
        _stream = stream;
    }

    /// <summary>The output, or null (with one warning line) when the machine has no sound device.</summary>
    public static DesktopAudioOutput? TryOpen()
    {
        try
        {
            var voice = new DynamicSoundEffectInstance(AudioMixer.SampleRate, AudioChannels.Stereo);
            AudioDevice.Available = true;
            AudioDevice.MarkOpened();
            AudioDevice.QueuedMs = (QueuedBlocks - 1) * BlockFrames * 1000.0 / AudioMixer.SampleRate;
            string? failure = "its source is not known";
            var stream = VoiceSource(voice) is { } source ? OpenAlStream.TryOpen(source, QueuedBlocks, AudioMixer.SampleRate, out failure) : null;
            if (stream is null) Log.Warning("Sound streams through the framework's voice (" + failure + ")");
            // The voice stays: it owns the source (it is never started itself when the stream is used).
            return new DesktopAudioOutput(voice, stream);
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException or InvalidOperationException)
        {
            AudioDevice.Available = false;
            Log.Warning("No audio device: the game runs silent (" + e.GetType().Name + ")");
            return null;
        }
    }

    /// <summary>The sound source the framework reserved for <paramref name="voice"/> (read once, at start), or null.</summary>
    private static uint? VoiceSource(DynamicSoundEffectInstance voice)
    {
        var type = typeof(SoundEffectInstance);
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        if (type.GetField("HasSourceId", flags)?.GetValue(voice) is not true) return null;
        return type.GetField("SourceId", flags)?.GetValue(voice) is int id && id > 0 ? (uint)id : null;
    }

    /// <summary>Mixes and queues blocks until <see cref="QueuedBlocks"/> are waiting to be heard.</summary>
    public void Pump()
    {
        AudioDevice.NotePump();
        try
        {
            if (_stream is { } stream)
            {
                stream.Recycle();
                while (stream.Pending < QueuedBlocks)
                {
                    MixBlock();
                    if (!stream.Submit(_pcm, _pcm.Length)) break;
                }
                stream.KeepPlaying();
                return;
            }
            var voice = _voice;
            if (voice is null) return;
            while (voice.PendingBufferCount < QueuedBlocks)
            {
                MixBlock();
                voice.SubmitBuffer(_pcm);
            }
            if (!_started || voice.State != SoundState.Playing)
            {
                voice.Play();
                _started = true;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NoAudioHardwareException)
        {
            Log.Warning("Sound output failed: " + e.Message);
        }
    }

    /// <summary>The mixer's next block as 16-bit PCM in <see cref="_pcm"/>.</summary>
    private void MixBlock()
    {
        AudioMixer.Mix(_mix);
        ToPcm16(_mix, _pcm);
    }

    /// <summary>Mixed samples in [−1, 1] as little-endian 16-bit ones (rounded to the nearest, ties to even; held to
    /// ±32767) into <paramref name="pcm"/>, two bytes a sample.</summary>
    internal static void ToPcm16(ReadOnlySpan<float> mix, Span<byte> pcm)
    {
        var i = 0;
        if (Vector256.IsHardwareAccelerated && BitConverter.IsLittleEndian && pcm.Length >= mix.Length * 2)
        {
            // Sixteen at a time: held to the range before the conversion, which then never meets a value outside it.
            var scale = Vector256.Create(32767f);
            var low = Vector256.Create(-32767f);
            var high = Vector256.Create(32767f);
            ref var from = ref MemoryMarshal.GetReference(mix);
            ref var to = ref Unsafe.As<byte, short>(ref MemoryMarshal.GetReference(pcm));
            for (; i + 16 <= mix.Length; i += 16)
            {
                var a = Vector256.Min(Vector256.Max(Vector256.Round(Vector256.LoadUnsafe(ref from, (nuint)i) * scale), low), high);
                var b = Vector256.Min(Vector256.Max(Vector256.Round(Vector256.LoadUnsafe(ref from, (nuint)(i + 8)) * scale), low), high);
                if (!Vector256.EqualsAll(a, a) || !Vector256.EqualsAll(b, b)) break;
                Vector256.Narrow(Vector256.ConvertToInt32(a), Vector256.ConvertToInt32(b)).StoreUnsafe(ref to, (nuint)i);
            }
        }
        for (; i < mix.Length; i++)
        {
            var s = (short)Math.Clamp((int)MathF.Round(mix[i] * 32767f), -32767, 32767);
            pcm[i * 2] = (byte)s;
            pcm[i * 2 + 1] = (byte)(s >> 8);
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        if (_voice is null) return;
        try { _voice.Stop(); } catch (InvalidOperationException) { }
        _voice.Dispose();
    }
}

using Microsoft.Xna.Framework.Audio;

namespace Rattlejar.Engine.Desktop;

/// <summary>
/// The sound device: one streaming stereo voice of MonoGame fed with 16-bit blocks of the mixer. It is topped up once a
/// frame on the game thread to <see cref="QueuedBlocks"/> blocks ahead (104 to 116 ms, the block being played
/// included), so a frame of 50 ms, even on a busy machine, leaves audio queued and nothing is heard to stop; a sound
/// asked for is heard about a tenth of a second later. Without a device it is never made and the game runs silent.
/// </summary>
internal sealed class DesktopAudioOutput : IDisposable
{
    public const int BlockFrames = 512;
    public const int QueuedBlocks = 10;

    private readonly DynamicSoundEffectInstance _voice;
    private readonly float[] _mix = new float[BlockFrames * 2];
    private readonly byte[] _pcm = new byte[BlockFrames * 4];
    private bool _started;

    private DesktopAudioOutput(DynamicSoundEffectInstance voice) => _voice = voice;

    /// <summary>The output, or null (with one warning line) when the machine has no sound device.</summary>
    public static DesktopAudioOutput? TryOpen()
    {
        try
        {
            var voice = new DynamicSoundEffectInstance(AudioMixer.SampleRate, AudioChannels.Stereo);
            AudioDevice.Available = true;
            AudioDevice.MarkOpened();
            AudioDevice.QueuedMs = (QueuedBlocks - 1) * BlockFrames * 1000.0 / AudioMixer.SampleRate;
            return new DesktopAudioOutput(voice);
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException or InvalidOperationException)
        {
            AudioDevice.Available = false;
            Log.Warning("No audio device: the game runs silent (" + e.GetType().Name + ")");
            return null;
        }
    }

    /// <summary>Mixes and queues blocks until <see cref="QueuedBlocks"/> are waiting to be heard.</summary>
    public void Pump()
    {
        AudioDevice.NotePump();
        try
        {
            while (_voice.PendingBufferCount < QueuedBlocks)
            {
                AudioMixer.Mix(_mix);
                for (var i = 0; i < _mix.Length; i++)
                {
                    var s = (short)Math.Clamp((int)MathF.Round(_mix[i] * 32767f), -32767, 32767);
                    _pcm[i * 2] = (byte)s;
                    _pcm[i * 2 + 1] = (byte)(s >> 8);
                }
                _voice.SubmitBuffer(_pcm);
            }
            if (!_started || _voice.State != SoundState.Playing)
            {
                _voice.Play();
                _started = true;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NoAudioHardwareException)
        {
            Log.Warning("Sound output failed: " + e.Message);
        }
    }

    public void Dispose()
    {
        try { _voice.Stop(); } catch (InvalidOperationException) { }
        _voice.Dispose();
    }
}

using Microsoft.Xna.Framework.Audio;

namespace Rattlejar.Engine.Desktop;

/// <summary>
/// The sound device: one streaming stereo voice of MonoGame fed with 16-bit blocks of the mixer. It is topped up once a
/// frame on the game thread to <see cref="QueuedBlocks"/> blocks ahead (about 93 ms), so a frame of 50 ms leaves
/// audio queued and nothing is heard to stop. Without a device it is never made and the game runs silent.
/// </summary>
internal sealed class DesktopAudioOutput : IDisposable
{
    public const int BlockFrames = 1024;
    public const int QueuedBlocks = 4;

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

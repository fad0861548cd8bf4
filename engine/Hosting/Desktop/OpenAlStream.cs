using System.Runtime.InteropServices;

namespace Rattlejar.Engine.Desktop;

/// <summary>
/// Streams stereo 16-bit blocks through a sound source of the library's current context (the framework's voice's own
/// source: the framework takes every source the device has), with a fixed set of buffers reused in turn: queuing and
/// recycling a block allocates nothing (the framework's streaming voice allocates on each block it queues and each it
/// takes back, every frame).
/// </summary>
internal sealed class OpenAlStream : IDisposable
{
    private const string Library = "openal";
    private const int FormatStereo16 = 0x1103;
    private const int SourceState = 0x1010;
    private const int Playing = 0x1012;
    private const int BuffersProcessed = 0x1016;
    private const int Buffer = 0x1009;

    [DllImport(Library, EntryPoint = "alcGetCurrentContext")] private static extern IntPtr CurrentContext();
    [DllImport(Library, EntryPoint = "alGetError")] private static extern int GetError();
    [DllImport(Library, EntryPoint = "alIsSource")] private static extern bool IsSource(uint source);
    [DllImport(Library, EntryPoint = "alSourcei")] private static extern void SetSource(uint source, int parameter, int value);
    [DllImport(Library, EntryPoint = "alGenBuffers")] private static extern void GenBuffers(int n, [Out] uint[] buffers);
    [DllImport(Library, EntryPoint = "alDeleteBuffers")] private static extern void DeleteBuffers(int n, uint[] buffers);
    [DllImport(Library, EntryPoint = "alBufferData")] private static extern void BufferData(uint buffer, int format, byte[] data, int size, int frequency);
    [DllImport(Library, EntryPoint = "alSourceQueueBuffers")] private static extern void QueueBuffers(uint source, int n, ref uint buffer);
    [DllImport(Library, EntryPoint = "alSourceUnqueueBuffers")] private static extern void UnqueueBuffers(uint source, int n, ref uint buffer);
    [DllImport(Library, EntryPoint = "alGetSourcei")] private static extern void GetSource(uint source, int parameter, out int value);
    [DllImport(Library, EntryPoint = "alSourcePlay")] private static extern void Play(uint source);
    [DllImport(Library, EntryPoint = "alSourceStop")] private static extern void Stop(uint source);

    private readonly uint _source;
    private readonly uint[] _buffers;
    private readonly uint[] _free;
    private readonly int _sampleRate;
    private int _freeCount;

    private OpenAlStream(uint source, uint[] buffers, int sampleRate)
    {
        _source = source;
        _buffers = buffers;
        _sampleRate = sampleRate;
        _free = (uint[])buffers.Clone();
        _freeCount = buffers.Length;
    }

    /// <summary>A stream through <paramref name="source"/> with <paramref name="buffers"/> buffers of its own, or null
    /// (with the reason) when there is no current context, the source isn't one or the library refuses.</summary>
    public static OpenAlStream? TryOpen(uint source, int buffers, int sampleRate, out string? failure)
    {
        failure = null;
        try
        {
            if (CurrentContext() == IntPtr.Zero) { failure = "no current sound context"; return null; }
            GetError();
            if (!IsSource(source)) { failure = "not a source: " + source; return null; }
            var ids = new uint[buffers];
            GenBuffers(buffers, ids);
            var error = GetError();
            if (error != 0) { failure = "no buffers: error 0x" + error.ToString("X"); return null; }
            return new OpenAlStream(source, ids, sampleRate);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            failure = e.GetType().Name;
            return null;
        }
    }

    /// <summary>Blocks queued and not yet heard to the end.</summary>
    public int Pending => _buffers.Length - _freeCount;

    /// <summary>Takes back the blocks that have been heard.</summary>
    public void Recycle()
    {
        GetSource(_source, BuffersProcessed, out var done);
        for (var i = 0; i < done; i++)
        {
            uint b = 0;
            UnqueueBuffers(_source, 1, ref b);
            if (b != 0 && _freeCount < _free.Length) _free[_freeCount++] = b;
        }
    }

    /// <summary>Queues one block of interleaved 16-bit stereo PCM; false when every buffer is queued.</summary>
    public bool Submit(byte[] pcm, int bytes)
    {
        if (_freeCount == 0) return false;
        var b = _free[--_freeCount];
        BufferData(b, FormatStereo16, pcm, bytes, _sampleRate);
        QueueBuffers(_source, 1, ref b);
        return true;
    }

    /// <summary>Starts the source again if it stopped (it does when it ran out of blocks).</summary>
    public void KeepPlaying()
    {
        GetSource(_source, SourceState, out var state);
        if (state != Playing) Play(_source);
    }

    /// <summary>Stops the source and lets go of the buffers (the source stays its owner's).</summary>
    public void Dispose()
    {
        Stop(_source);
        SetSource(_source, Buffer, 0);
        DeleteBuffers(_buffers.Length, _buffers);
    }
}

using System.Runtime;
using System.Runtime.InteropServices;

namespace Rattlejar.Engine;

/// <summary>
/// Hands memory the process no longer uses back to the system, at a moment when a pause goes unseen. Loading leaves
/// much behind: the atlas pixels read from disk are dead once their textures are uploaded, and so are the scratch
/// buffers of painting and of synthesising sound, but the collector keeps their space committed until a full
/// collection that nothing in a round's small allocations would bring about, and the C library keeps the native
/// heap's freed pages. A full collection that compacts the large-object heap and decommits what is free, then the C
/// library's trim, give both back.
/// <list type="bullet">
/// <item><see cref="Request"/> (any thread): a scene has loaded (<see cref="Resources.UnloadUnusedAssets"/>), a
/// background warm-up has finished, a music track has been made.</item>
/// <item>The window runs a request after its next drawn frame (<see cref="RunIfRequested"/>), once the new scene's
/// textures are on the graphics device and their pixels let go; the headless host leaves requests alone.</item>
/// </list>
/// </summary>
public static class MemoryRelease
{
    private static int _requested;
    private static bool _noTrim;

    /// <summary>Releases made since the process started (for tests).</summary>
    public static int Releases { get; private set; }

    public static bool Requested => Volatile.Read(ref _requested) != 0;

    [ProcessReset]
    private static void ResetForNewProcess() => Volatile.Write(ref _requested, 0);

    /// <summary>Asks for a release at the next moment the host allows.</summary>
    public static void Request() => Volatile.Write(ref _requested, 1);

    /// <summary>Runs <see cref="Now"/> if a release was asked for since the last one; true if it ran.</summary>
    public static bool RunIfRequested()
    {
        if (Interlocked.Exchange(ref _requested, 0) == 0) return false;
        Now();
        return true;
    }

    public static void Now()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Releases++;
        TrimNativeHeap();
        if (Log.DebugEnabled)
            Log.Debug($"Memory released in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms: {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MB managed");
    }

    /// <summary>glibc's malloc_trim: returns the free pages of every malloc arena. Elsewhere (another C library, another
    /// system) there is nothing to call and nothing is done.</summary>
    private static void TrimNativeHeap()
    {
        if (_noTrim || !OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noTrim = true;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}

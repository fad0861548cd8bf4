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
/// <item>The window runs a request after its next drawn frame (<see cref="AfterFrame"/>), once the new scene's
/// textures are on the graphics device and their pixels let go; the headless host leaves requests alone.</item>
/// </list>
/// Between loads two limits keep what a long round leaves behind small:
/// <list type="bullet">
/// <item>The young generation: the collector sizes its allocation budget by the processor's cache (16 MB on a machine
/// with a 32 MB cache), and a round's few kilobytes a frame fill that in minutes, every byte of it touched and resident.
/// Once <see cref="YoungBudgetBytes"/> have been allocated since the last collection, the window runs a young one
/// itself (a fraction of a millisecond: nearly nothing in it survives), so the same few megabytes are reused.</item>
/// <item>The C heap: glibc raises its mapping threshold to the largest block it has unmapped and its trim threshold
/// to twice that (a texture of ten megabytes makes them ten and twenty), and from then on puts textures inside the
/// heap, where the holes they leave stay resident. Fixed thresholds (<see cref="ConfigureNativeHeap"/>, called by the
/// window before it opens) keep every block of a megabyte or more in a mapping of its own, given back when freed,
/// and freed memory at the top of the heap is given back as it goes.</item>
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

    /// <summary>Young-generation bytes allocated after which the window collects them (see the type's remarks).</summary>
    public const long YoungBudgetBytes = 4L << 20;

    /// <summary>Freed bytes at the top of the C heap above which glibc gives them back at once, and the size from
    /// which a block gets a mapping of its own.</summary>
    public const int NativeTrimThresholdBytes = 1 << 20, NativeMapThresholdBytes = 1 << 20;

    private static bool _configured;
    private static int _youngCount = -1;
    private static long _allocatedAtYoung;

    /// <summary>Young collections run for the budget since the process started (for tests).</summary>
    public static int YoungCollections { get; private set; }

    /// <summary>The window's call after each drawn frame: a release asked for, else a young collection when the budget
    /// is spent. Allocates nothing.</summary>
    public static void AfterFrame()
    {
        if (RunIfRequested()) return;
        CollectYoungIfOverBudget();
    }

    /// <summary>Runs a young collection when <see cref="YoungBudgetBytes"/> have been allocated since the last
    /// collection of any kind; true if it ran.</summary>
    public static bool CollectYoungIfOverBudget()
    {
        if (!YoungBudgetSpent(GC.CollectionCount(0), GC.GetTotalAllocatedBytes(false))) return false;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
        YoungCollections++;
        _youngCount = GC.CollectionCount(0);
        _allocatedAtYoung = GC.GetTotalAllocatedBytes(false);
        return true;
    }

    /// <summary>The budget's bookkeeping: given the collections so far and the bytes allocated so far, whether the
    /// budget is spent. A collection since the last call (of any kind, by anyone) starts the count again from here.</summary>
    internal static bool YoungBudgetSpent(int collections, long allocated)
    {
        if (collections != _youngCount)
        {
            _youngCount = collections;
            _allocatedAtYoung = allocated;
            return false;
        }
        return allocated - _allocatedAtYoung >= YoungBudgetBytes;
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

    /// <summary>glibc's M_MMAP_THRESHOLD and M_TRIM_THRESHOLD (see the type's remarks), once; nothing elsewhere.</summary>
    public static void ConfigureNativeHeap()
    {
        if (_configured) return;
        _configured = true;
        if (_noTrim || !OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MMmapThreshold, NativeMapThresholdBytes);
            MallOpt(MTrimThreshold, NativeTrimThresholdBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noTrim = true;
        }
    }

    private const int MTrimThreshold = -1, MMmapThreshold = -3;

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);
}

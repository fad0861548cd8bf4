using System.Runtime;

namespace Rattlejar.Engine;

/// <summary>
/// The runtime's start-up profile (multi-core compilation): a start records which methods it compiled and prepared,
/// and the next start of the same build prepares them again ahead of need on a worker thread while the main thread
/// opens the window and loads the first scenes. A profile belongs to one build; the first start of a build records
/// one and gains nothing.
/// <list type="bullet">
/// <item>One file per build in <see cref="DefaultFolder"/>, "startup-&lt;build&gt;.jitprofile"; only the newest few
/// other builds' files are kept.</item>
/// <item>Each process works on a copy of its own, "startup-&lt;build&gt;.&lt;process id&gt;.jitprofile", and renames it
/// over the build's file when it stops recording, so two games starting side by side never read a half-written
/// profile. A copy left behind by a process that is gone is deleted by a later start.</item>
/// <item>Recording stops after <see cref="RecordSeconds"/> (the window checks once a frame, <see cref="EndAfterInBackground"/>),
/// or when the process exits.</item>
/// </list>
/// Anything that fails here only loses the head start.
/// </summary>
public static class StartupProfile
{
    /// <summary>How long a start records: the title and the first screen after it.</summary>
    public const double RecordSeconds = 10;

    private const string Prefix = "startup-", Extension = ".jitprofile";

    /// <summary>Profiles of other builds kept beside this build's.</summary>
    private const int KeptOtherBuilds = 3;

    private static string? _own, _shared;
    private static int _state; // 0 idle, 1 recording, 2 ended

    /// <summary>$XDG_CACHE_HOME/Rattlejar/startup, else ~/.cache/Rattlejar/startup.</summary>
    public static string DefaultFolder() => Path.Combine(Path.GetDirectoryName(AtlasCache.DefaultDiskFolder())!, "startup");

    /// <summary>Whether this process is recording a profile now.</summary>
    public static bool Recording => Volatile.Read(ref _state) == 1;

    /// <summary>Plays the profile of <paramref name="build"/>'s build from <paramref name="folder"/>, if there is one, and
    /// records this start's. Once per process.</summary>
    public static void Begin(string folder, System.Reflection.Module build)
    {
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0) return;
        try
        {
            var name = Prefix + BuildPart(build);
            _shared = Path.Combine(folder, name + Extension);
            _own = Path.Combine(folder, name + "." + Environment.ProcessId + Extension);
            Directory.CreateDirectory(folder);
            Tidy(folder, _shared);
            if (File.Exists(_shared)) File.Copy(_shared, _own, overwrite: true);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(Path.GetFileName(_own));
            AppDomain.CurrentDomain.ProcessExit += (_, _) => End();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Volatile.Write(ref _state, 2);
        }
    }

    /// <summary>Stops recording once <paramref name="secondsSinceStart"/> has passed <see cref="RecordSeconds"/>; cheap
    /// to call every frame.</summary>
    public static void EndAfter(double secondsSinceStart)
    {
        if (secondsSinceStart >= RecordSeconds && Volatile.Read(ref _state) == 1) End();
    }

    private static int _ending;

    /// <summary>As <see cref="EndAfter"/>, with the profile written on a worker thread (the window's frame: writing it
    /// takes tens of milliseconds, a frame the player would see stall).</summary>
    public static void EndAfterInBackground(double secondsSinceStart)
    {
        if (secondsSinceStart >= RecordSeconds && Volatile.Read(ref _state) == 1 && Interlocked.Exchange(ref _ending, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(Ending, preferLocal: false);
    }

    // The ending as a work item made with this class's other statics (as the game starts): queued from the window's
    // frame (ten seconds in, perhaps in the middle of play), it makes no delegate or wrapper then. A static of a type of
    // its own was made at its first use, there (24 B).
    private static readonly EndWork Ending = new();

    private sealed class EndWork : IThreadPoolWorkItem
    {
        public void Execute() => End();
    }

    /// <summary>Stops recording, writes this process's profile and makes it the build's.</summary>
    public static void End()
    {
        if (Interlocked.CompareExchange(ref _state, 2, 1) != 1) return;
        try
        {
            // An empty name stops the recording and writes the file.
            ProfileOptimization.StartProfile(null);
            if (_own is not null && _shared is not null && File.Exists(_own)) File.Move(_own, _shared, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (_own is not null) File.Delete(_own); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Deletes the copies of processes that are gone, and the profiles of all but the newest few other builds
    /// (a Debug and a Release build of the same code keep theirs side by side).</summary>
    internal static void Tidy(string folder, string shared)
    {
        var others = new List<(string file, DateTime written)>();
        foreach (var file in Directory.EnumerateFiles(folder, Prefix + "*" + Extension))
        {
            var stem = Path.GetFileName(file)[..^Extension.Length];
            var dot = stem.IndexOf('.');
            try
            {
                if (dot >= 0)
                {
                    if (int.TryParse(stem[(dot + 1)..], out var pid) && pid != Environment.ProcessId && !Alive(pid)) File.Delete(file);
                }
                else if (!string.Equals(file, shared, StringComparison.Ordinal)) others.Add((file, File.GetLastWriteTimeUtc(file)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        others.Sort((a, b) => b.written.CompareTo(a.written));
        for (var i = KeptOtherBuilds; i < others.Count; i++)
        {
            try { File.Delete(others[i].file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static bool Alive(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static string BuildPart(System.Reflection.Module module) => StableHash.Hex(module.ModuleVersionId.ToString("N"), 16);
}

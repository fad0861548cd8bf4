namespace Rattlejar.Engine;

/// <summary>
/// The one-instance-per-data-folder lock: an exclusive OS lock on "rattlejar.lock" in the data folder, held for as
/// long as the process runs. The operating system drops it when the process ends in any way (a crash or a kill
/// included), so a stale lock file never keeps the game from starting. The file's content means nothing.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "rattlejar.lock";

    public enum Outcome
    {
        /// <summary>This process holds the lock now.</summary>
        Acquired,
        /// <summary>Another process holds it: another instance runs on this data folder.</summary>
        HeldElsewhere,
        /// <summary>The lock file can't be made or opened (a read-only disk, no permission, the folder is a file).</summary>
        Unavailable,
    }

    private FileStream? _stream;

    private InstanceLock(FileStream stream) => _stream = stream;

    /// <summary>The lock file's path.</summary>
    public string Path => _stream?.Name ?? "";

    /// <summary>
    /// Tries to take the lock of <paramref name="dataFolder"/> (creating the folder and the lock file when they are
    /// missing). Nothing else in the folder is read or written, whatever the outcome; <paramref name="reason"/> says
    /// why the lock could not be had.
    /// </summary>
    public static Outcome TryAcquire(string dataFolder, out InstanceLock? held, out string reason)
    {
        held = null;
        reason = "";
        var path = System.IO.Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "the data folder '" + dataFolder + "' can't be made: " + Describe(e);
            return Outcome.Unavailable;
        }

        // An exclusive open takes an exclusive advisory lock on the file (flock), which a second open anywhere,
        // this process included, is refused while it is held.
        try
        {
            held = new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
            return Outcome.Acquired;
        }
        catch (IOException e) when (IsHeldElsewhere(e, path))
        {
            reason = "another copy of the game is using '" + dataFolder + "'";
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "'" + path + "' can't be opened for writing: " + Describe(e);
            return Outcome.Unavailable;
        }
    }

    /// <summary>A refusal because the file is locked: on Unix the lock call's "would block" (EWOULDBLOCK, 11 on
    /// Linux, 35 on the BSDs), on Windows a sharing or lock violation.</summary>
    private static bool IsHeldElsewhere(IOException e, string path)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException || !File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021);
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    private static string Describe(Exception e) => e is UnauthorizedAccessException ? "access denied" : e.Message;

    /// <summary>Releases the lock (the process ending releases it too).</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}

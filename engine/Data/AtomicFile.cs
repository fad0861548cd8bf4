namespace Rattlejar.Engine;

/// <summary>
/// Replaces a file's contents all at once: the bytes go to "<c>path</c>.tmp", which is flushed to the disk and then
/// renamed over the file, so a write cut short at any moment leaves either the old file or the new one, never a part.
/// The folder is made when missing. I/O errors and refused access are thrown to the caller, which knows what a
/// failed write means for it.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> as the new contents of <paramref name="path"/>.
    /// <paramref name="afterTempWrite"/>, when given, is called with the temporary file's path once it is on the disk
    /// and before the rename (a seam for tests that cut a save short).</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? afterTempWrite = null)
    {
        var tmp = path + ".tmp";
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        afterTempWrite?.Invoke(tmp);
        File.Move(tmp, path, overwrite: true);
    }
}

/*
 * Checks that AtomicFile.WriteAllBytes puts a file in place whole or leaves the old one as it was,
 * in a temporary folder that Dispose deletes.
 */
using System.Text;

namespace Rattlejar.Engine.Tests.Data;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rattlejar-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only once a write has made it, and deleting a missing folder would
        // throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    [Fact]
    public void A_write_makes_the_folder_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(_root, "a", "b", "file.json");
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes("a longer first content"));
        // The second content is shorter on purpose: written over the first without truncation it
        // would read "shortger first content".
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes("short"));
        Assert.Equal("short", File.ReadAllText(path));
        Assert.Equal(new[] { "file.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_cut_short_after_the_temporary_file_keeps_the_old_file_whole()
    {
        var path = Path.Combine(_root, "file.json");
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes("old"));
        string? seen = null;
        // The callback gets the temporary file's path after its bytes are written and before the
        // target is replaced, so throwing there stands for a crash between the two steps.
        var cut = Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes("new"),
            tmp => { seen = File.ReadAllText(tmp); throw new IOException("power cut"); }));
        Assert.Equal("power cut", cut.Message);
        Assert.Equal("new", seen);
        Assert.Equal("old", File.ReadAllText(path));
    }
}

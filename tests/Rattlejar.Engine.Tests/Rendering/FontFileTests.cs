/*
 * Calls FontFile.ReadFace directly, on handmade bytes and on the installed DejaVuSans. Malformed
 * input must throw InvalidDataException, a real face must come back byte for byte, and repeated
 * reads of a path must return one shared array until the file changes. Files are written to a
 * temporary directory that belongs to the single test case and goes when it is disposed.
 */
namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>What the font reader takes as a face: the rasteriser reads tables without bounds checks, so a file that
/// is not a font must be refused before it gets there (otherwise it is sometimes "read" from whatever memory lies
/// beyond it).</summary>
public sealed class FontFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "rattlejar-fontfile-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose()
    {
        // A directory that can't be deleted because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// In the row with too many tables the count is 9, which needs 12 + 9 × 16 = 156 bytes, while
    /// the data has 16.
    /// </summary>
    public static TheoryData<string, byte[]> NotFaces => new()
    {
        { "text", "not a font"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "a version tag and nothing else", new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 } },
        { "more tables than the file holds", new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 1, 2, 3, 4 } },
        { "an unknown version", new byte[] { 0x12, 0x34, 0x56, 0x78, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(NotFaces))]
    public void A_file_that_is_not_a_font_is_refused(string what, byte[] bytes)
    {
        var path = Path.Combine(_dir, what.Replace(' ', '_') + ".ttf");
        File.WriteAllBytes(path, bytes);
        Assert.Throws<InvalidDataException>(() => FontFile.ReadFace(path));
    }

    [Fact]
    public void A_real_face_is_read_as_it_is()
    {
        const string face = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        Assert.Equal(File.ReadAllBytes(face), FontFile.ReadFace(face));
    }

    [Fact]
    public void Reads_of_one_unchanged_file_share_its_face_and_a_rewritten_file_is_read_again()
    {
        const string face = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        var path = Path.Combine(_dir, "copy.ttf");
        File.Copy(face, path);
        var first = FontFile.ReadFace(path);
        Assert.Same(first, FontFile.ReadFace(path));

        var bytes = File.ReadAllBytes(face);
        // Sixteen extra bytes make the rewritten file differ in length as well as in content.
        File.WriteAllBytes(path, bytes.Concat(new byte[16]).ToArray());
        var again = FontFile.ReadFace(path);
        Assert.NotSame(first, again);
        Assert.Equal(bytes.Length + 16, again.Length);
    }
}

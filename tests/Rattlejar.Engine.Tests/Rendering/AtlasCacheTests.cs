/*
 * Drives the atlas cache against a temporary folder and tells a read from a repaint by counting
 * how often the paint callback runs. The cache's settings are static, so the constructor points
 * them at the test's own folder and Dispose puts the former values back; the shared collection
 * keeps its test classes from running at the same time. Most tests load one key, disturb the
 * folder or the texture, load again, then compare the paint count, the pixels and the files left
 * behind. xUnit makes a new instance for each test case, so folder and count start fresh.
 */
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>Packed atlases kept on disk: read back instead of painted, painted again when a file is bad.</summary>
[Collection("AtlasCache")]
public sealed class AtlasCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rattlejar-atlas-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor's body, so these two hold the settings from
    /// before the test changed them.
    /// </summary>
    private readonly string? _oldDir = AtlasCache.DiskFolder;
    private readonly bool _oldMemory = AtlasCache.KeepInMemory;
    private int _paints;

    public AtlasCacheTests()
    {
        AtlasCache.DiskFolder = _dir;
        // With keeping in memory off, a second load of the same key has to go to the disk, which
        // is what these tests look at.
        AtlasCache.KeepInMemory = false;
    }

    public void Dispose()
    {
        AtlasCache.DiskFolder = _oldDir;
        AtlasCache.KeepInMemory = _oldMemory;
        // A test that wrote no atlas, such as the one on hash names, may leave no folder to
        // delete.
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    private AtlasBuilder Paint()
    {
        _paints++;
        var b = new AtlasBuilder(256);
        var p = new Painter(16, 16);
        p.Fill(Painter.Circle(8, 8, 7), Color.White, new Rect(0, 0, 16, 16));
        // Four different border values and a set pixels-per-unit make a mixed-up or forgotten
        // field show when the sprite is read back.
        b.Add("dot", p, border: new System.Numerics.Vector4(2, 3, 4, 5), pixelsPerUnit: 32f);
        var q = new Painter(8, 4);
        q.Fill(Painter.Everywhere, Color.Red, new Rect(0, 0, 8, 4));
        b.Add("bar", q);
        return b;
    }

    [Fact]
    public void A_second_load_reads_the_file_with_the_same_pixels_and_sprites()
    {
        using var host = new HeadlessHost();
        var first = AtlasCache.GetOrBuild("Atlases/Test", "test-v1", Paint);
        // Cloned so that the comparison rests on the pixels as first painted, whatever later
        // becomes of the texture's own array.
        var pixels = (byte[])first.Texture.Pixels.Clone();
        var second = AtlasCache.GetOrBuild("Atlases/Test", "test-v1", Paint);
        Assert.Equal(1, _paints);
        Assert.Equal(pixels, second.Texture.Pixels);
        var a = first.GetSprite("dot")!;
        var b = second.GetSprite("dot")!;
        Assert.Equal(a.PixelRect, b.PixelRect);
        Assert.Equal(a.Border, b.Border);
        Assert.Equal(a.PixelsPerUnit, b.PixelsPerUnit);
        Assert.Equal(a.Pivot, b.Pivot);
        Assert.Equal(2, second.SpriteCount);
        Assert.Single(Directory.GetFiles(_dir, "*" + AtlasCache.Extension));

        // Another key is another file.
        AtlasCache.GetOrBuild("Atlases/Test", "test-v2", Paint);
        Assert.Equal(2, _paints);
        Assert.Equal(2, Directory.GetFiles(_dir, "*" + AtlasCache.Extension).Length);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("short")]
    [InlineData("garbage")]
    [InlineData("huge")]
    public void A_bad_file_is_painted_again_with_a_warning_and_rewritten(string damage)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var good = AtlasCache.GetOrBuild("Atlases/Test", "test-v1", Paint).Texture.Pixels.ToArray();
        var file = Directory.GetFiles(_dir, "*" + AtlasCache.Extension).Single();
        var bytes = File.ReadAllBytes(file);
        // Each case spoils the file in another way: no bytes at all, the last ten cut off, 300
        // bytes of a made-up pattern, or an intact file whose four bytes at offset 8 claim a width
        // of 100,000.
        switch (damage)
        {
            case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
            case "short": File.WriteAllBytes(file, bytes[..(bytes.Length - 10)]); break;
            case "garbage": File.WriteAllBytes(file, Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray()); break;
            case "huge":
                BitConverter.GetBytes(100_000).CopyTo(bytes, 8); // width beyond any atlas
                File.WriteAllBytes(file, bytes);
                break;
        }
        var again = AtlasCache.GetOrBuild("Atlases/Test", "test-v1", Paint);
        Assert.Equal(2, _paints);
        Assert.Equal(good, again.Texture.Pixels);
        Assert.True(log.HasContaining(LogLevel.Warning, "painting the atlas again"));
        // The array still has the good file's length in each case, as the "huge" case overwrites
        // four bytes in place; an equal length shows that a whole file was written back.
        Assert.Equal(bytes.Length, new FileInfo(file).Length);
    }

    [Fact]
    public void An_uploaded_atlas_lets_its_pixels_go_and_says_so_when_read()
    {
        using var host = new HeadlessHost();
        var atlas = AtlasCache.GetOrBuild("Atlases/Test", "test-v1", Paint);
        Assert.True(atlas.Texture.HasPixels);
        // Stands in for the renderer's upload. A cached atlas gives up its pixels here, while the
        // plain texture below must keep them, since nothing else holds a copy to read from.
        atlas.Texture.Uploaded();
        Assert.False(atlas.Texture.HasPixels);
        Assert.Throws<InvalidOperationException>(() => atlas.Texture.GetPixel(0, 0));

        var kept = new Texture(4, 4);
        kept.Uploaded();
        Assert.True(kept.HasPixels);
    }

    [Fact]
    public void A_write_keeps_the_newest_two_other_builds_of_its_key_and_drops_the_old_naming()
    {
        using var host = new HeadlessHost();
        AtlasCache.GetOrBuild("Atlases/Test", "test-v1", Paint);
        var mine = Directory.GetFiles(_dir, "*" + AtlasCache.Extension).Single();
        // The file name is a key part, a dash and a build part; files sharing the text before the
        // first dash count as builds of one key.
        var keyPart = Path.GetFileName(mine)[..Path.GetFileName(mine).IndexOf('-')];
        // Set write times make the age order certain instead of leaving it to how fast the files
        // are written.
        var t0 = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        string Other(int n, int minutesOld)
        {
            var path = Path.Combine(_dir, $"{keyPart}-{n:x16}{AtlasCache.Extension}");
            File.WriteAllText(path, "other build");
            File.SetLastWriteTimeUtc(path, t0.AddMinutes(-minutesOld));
            return path;
        }
        var others = new[] { Other(1, 1), Other(2, 2), Other(3, 3) };
        // A different key part, so the clean-up for the test's key must leave this one alone.
        var otherKey = Path.Combine(_dir, $"{new string('a', 32)}-{1:x16}{AtlasCache.Extension}");
        File.WriteAllText(otherKey, "another key");
        var legacy = Path.Combine(_dir, "0a6e30a6507545849db52b9ac4b949a0-991a10960aaf9c85.atlas");
        File.WriteAllText(legacy, "earlier naming");

        // Without its file the next load has to paint and write, and the write is what sets off
        // the clean-up.
        File.Delete(mine);
        AtlasCache.GetOrBuild("Atlases/Test", "test-v1", Paint);

        Assert.Equal(2, _paints);
        Assert.True(File.Exists(mine));
        // The builds one and two minutes old stay and the one three minutes old goes; the file
        // just written is not among the two.
        Assert.Equal(new[] { true, true, false }, others.Select(File.Exists));
        Assert.True(File.Exists(otherKey));
        Assert.False(File.Exists(legacy));
    }

    /// <summary>
    /// Pinned values matter because file names outlive the process: a changed hash would leave
    /// atlases already on disk unfound.
    /// </summary>
    [Theory]
    [InlineData("", 32, "f52a15e9a9b5e89bfe5361af3ba51714")]
    [InlineData("toys-v2;|2", 32, "c1c9c1d74ae1dd1251be6abc1c2d2e12")]
    [InlineData("0123456789abcdef0123456789abcdef", 16, "d22b7c84089d8009")]
    public void Cache_names_come_from_a_hash_pinned_across_runs(string text, int digits, string expected)
    {
        var hex = StableHash.Hex(text, digits);
        // The tripled braces put the number inside literal braces: 32 digits give the pattern
        // ^[0-9a-f]{32}$.
        Assert.Matches($"^[0-9a-f]{{{digits}}}$", hex);
        Assert.Equal(expected, hex);
        Assert.NotEqual(StableHash.Hex(text + " ", 32), StableHash.Hex(text, 32));
    }

    [Fact]
    public void Files_read_ahead_and_never_claimed_are_dropped_and_a_later_load_reads_its_file_again()
    {
        using var host = new HeadlessHost();
        var painted = AtlasCache.GetOrBuild("Atlases/Test", "test-v1", Paint).Texture.Pixels.ToArray();
        Assert.Equal(1, AtlasCache.Prefetch(typeof(AtlasCacheTests).Module));
        Assert.Equal(1, AtlasCache.DropPrefetched());
        Assert.Equal(0, AtlasCache.DropPrefetched());

        // The counter is static and may already hold reads from elsewhere, so the test compares
        // with a base taken after the read-ahead was dropped.
        var read = AtlasCache.ReadFromDisk;
        var again = AtlasCache.GetOrBuild("Atlases/Test", "test-v1", Paint);
        Assert.Equal(1, _paints);
        Assert.Equal(read + 1, AtlasCache.ReadFromDisk);
        Assert.Equal(painted, again.Texture.Pixels);
    }
}

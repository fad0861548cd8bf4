using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>Packed atlases kept on disk: read back instead of painted, painted again when a file is bad.</summary>
[Collection("AtlasCache")]
public sealed class AtlasCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rattlejar-atlas-" + Guid.NewGuid().ToString("N"));
    private readonly string? _oldDir = AtlasCache.DiskFolder;
    private readonly bool _oldMemory = AtlasCache.KeepInMemory;
    private int _paints;

    public AtlasCacheTests()
    {
        AtlasCache.DiskFolder = _dir;
        AtlasCache.KeepInMemory = false;
    }

    public void Dispose()
    {
        AtlasCache.DiskFolder = _oldDir;
        AtlasCache.KeepInMemory = _oldMemory;
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    private AtlasBuilder Paint()
    {
        _paints++;
        var b = new AtlasBuilder(256);
        var p = new Painter(16, 16);
        p.Fill(Painter.Circle(8, 8, 7), Color.White, new Rect(0, 0, 16, 16));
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
        Assert.Single(Directory.GetFiles(_dir, "*.atlas"));

        // Another key is another file.
        AtlasCache.GetOrBuild("Atlases/Test", "test-v2", Paint);
        Assert.Equal(2, _paints);
        Assert.Equal(2, Directory.GetFiles(_dir, "*.atlas").Length);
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
        var file = Directory.GetFiles(_dir, "*.atlas").Single();
        var bytes = File.ReadAllBytes(file);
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
        Assert.Equal(bytes.Length, new FileInfo(file).Length);
    }

    [Fact]
    public void An_uploaded_atlas_lets_its_pixels_go_and_says_so_when_read()
    {
        using var host = new HeadlessHost();
        var atlas = AtlasCache.GetOrBuild("Atlases/Test", "test-v1", Paint);
        Assert.True(atlas.Texture.HasPixels);
        atlas.Texture.Uploaded();
        Assert.False(atlas.Texture.HasPixels);
        Assert.Throws<InvalidOperationException>(() => atlas.Texture.GetPixel(0, 0));

        var kept = new Texture(4, 4);
        kept.Uploaded();
        Assert.True(kept.HasPixels);
    }
}

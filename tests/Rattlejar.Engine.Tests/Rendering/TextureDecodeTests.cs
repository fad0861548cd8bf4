/*
 * Images are encoded in memory with PngWriter and handed to Texture.Decode, which gives null for
 * whatever it refuses. The tests cover the cap on either side, a header that claims more than the
 * file holds, and a cap chosen by the caller. A headless host is made for each test and disposed
 * after it.
 */
using System.Buffers.Binary;

namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>Images from outside are decoded only up to a size: the header's claim is checked before decoding.</summary>
public sealed class TextureDecodeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static byte[] Png(int w, int h) => PngWriter.Encode(w, h, new byte[w * h * 4]);

    [Theory]
    [InlineData(Texture.MaxDecodedSide, 1, true)]
    [InlineData(1, Texture.MaxDecodedSide, true)]
    [InlineData(Texture.MaxDecodedSide + 1, 1, false)]
    [InlineData(1, Texture.MaxDecodedSide + 1, false)]
    public void An_image_wider_or_taller_than_the_cap_is_not_decoded(int w, int h, bool decodes)
    {
        using var log = Log.Capture();
        var texture = Texture.Decode(Png(w, h), "merch.png");

        Assert.Equal(decodes, texture is not null);
        if (decodes) Assert.Equal((w, h), (texture!.Width, texture.Height));
        else Assert.Contains($"'merch.png' is {w}×{h} pixels", Assert.Single(log.Lines(LogLevel.Warning)));
    }

    [Fact]
    public void A_small_file_claiming_a_huge_size_is_refused_without_allocating_its_pixels()
    {
        // A valid 1×1 image whose header is changed to claim 60000×60000 (14 GB of pixels).
        var bytes = Png(1, 1);
        // In a PNG the width is at byte 16 and the height at byte 20, both big-endian, after the
        // 8-byte signature and the header chunk's length and type.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), 60_000);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), 60_000);

        // The count covers this thread only, so tests running beside this one don't add to it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(Texture.Decode(bytes));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
    }

    [Fact]
    public void A_caller_may_ask_for_a_smaller_cap_but_not_a_larger_one()
    {
        var png = Png(300, 20);
        Assert.Null(Texture.Decode(png, maxSide: 256));
        // The cap is inclusive: a side of 300 passes a cap of 300.
        Assert.NotNull(Texture.Decode(png, maxSide: 300));
        Assert.Null(Texture.Decode(Png(Texture.MaxDecodedSide + 1, 1), maxSide: int.MaxValue));
        Assert.Null(Texture.Decode(new byte[] { 1, 2, 3 }));
    }
}

using StbImageSharp;

namespace Rattlejar.Engine;

public enum FilterMode { Point = 0, Bilinear = 1 }

/// <summary>
/// An image in memory: RGBA, 8 bits a channel, rows from the top. The desktop renderer uploads it on first draw
/// and again after <see cref="Apply"/>; nothing here needs a graphics device, so headless code can make, decode and
/// read textures.
/// </summary>
public sealed class Texture : EngineObject
{
    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Name = name;
    }

    private Texture(int width, int height, byte[] rgba, string name)
    {
        Width = width; Height = height; Pixels = rgba; Name = name;
    }

    /// <summary>A texture over pixels the caller hands over (RGBA, width × height × 4 bytes; not copied).</summary>
    internal static Texture FromPixels(int width, int height, byte[] rgba, string name)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("Pixels don't match the size", nameof(rgba));
        return new Texture(width, height, rgba, name);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row-major from the top-left. Call <see cref="Apply"/> after changing them. Empty once a
    /// texture that doesn't keep its pixels has been uploaded (see <see cref="KeepPixelsAfterUpload"/>).</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Whether the managed pixels stay after the renderer has uploaded them (default true). Textures nobody
    /// reads or changes again, such as packed atlases, set it false so only the graphics memory holds the picture.</summary>
    public bool KeepPixelsAfterUpload { get; set; } = true;

    /// <summary>False once the pixels were let go after upload.</summary>
    public bool HasPixels => Pixels.Length > 0;

    /// <summary>Called by the renderer once the pixels are on the graphics device.</summary>
    public void Uploaded()
    {
        if (!KeepPixelsAfterUpload) Pixels = Array.Empty<byte>();
    }

    /// <summary>A destroyed texture is never drawn or read again: its pixels go with it, even while something still
    /// holds it (a sprite kept in a field of an object destroyed with it, an atlas never drawn before it went).</summary>
    protected override void OnAssetDestroyed() => Pixels = Array.Empty<byte>();

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Bumped by <see cref="Apply"/> so the renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the colour channels are already multiplied by alpha (generated art is; decoded images are not until premultiplied).</summary>
    public bool Premultiplied { get; set; }

    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        if (!HasPixels) throw new InvalidOperationException($"Texture '{Name}' let its pixels go after upload; it can't be read");
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.r); Pixels[i + 1] = ToByte(c.g); Pixels[i + 2] = ToByte(c.b); Pixels[i + 3] = ToByte(c.a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The largest width or height <see cref="Decode"/> accepts: a few kilobytes of compressed image can claim a size
    /// that decodes to gigabytes, so the size in the header is checked before anything is decoded.
    /// </summary>
    public const int MaxDecodedSide = 4096;

    /// <summary>
    /// Decodes PNG or JPEG bytes; null (with nothing thrown) when the bytes are not an image, and null with a warning
    /// when the image is wider or taller than <paramref name="maxSide"/> pixels (at most <see cref="MaxDecodedSide"/>).
    /// </summary>
    public static Texture? Decode(byte[] data, string name = "Image", int maxSide = MaxDecodedSide)
    {
        ArgumentNullException.ThrowIfNull(data);
        maxSide = Math.Clamp(maxSide, 1, MaxDecodedSide);
        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is not { } i || i.Width <= 0 || i.Height <= 0) return null;
                if (i.Width > maxSide || i.Height > maxSide)
                {
                    Log.Warning($"Image '{name}' is {i.Width}×{i.Height} pixels, more than the {maxSide}×{maxSide} allowed; not decoded");
                    return null;
                }
            }
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (img is null || img.Width <= 0 || img.Height <= 0 || img.Width > maxSide || img.Height > maxSide) return null;
            return new Texture(img.Width, img.Height, img.Data, name);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Multiplies colour by alpha in place (the renderer blends premultiplied colour).</summary>
    public void Premultiply()
    {
        if (Premultiplied) return;
        var p = Pixels;
        for (var i = 0; i < p.Length; i += 4)
        {
            var a = p[i + 3];
            if (a == 255) continue;
            p[i] = (byte)(p[i] * a / 255); p[i + 1] = (byte)(p[i + 1] * a / 255); p[i + 2] = (byte)(p[i + 2] * a / 255);
        }
        Premultiplied = true;
        Apply();
    }
}

using System.Reflection;
using System.Runtime.InteropServices;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;

namespace Rattlejar.Engine.Desktop;

/// <summary>
/// The window's glyph atlas pages, one byte a pixel. A glyph is white ink whose coverage is its alpha, and the font
/// library writes it premultiplied: every channel of a pixel holds the same coverage. The library asks for RGBA
/// textures and writes RGBA rows, but a page here keeps a single channel on the graphics device (the device converts
/// the rows as they come) and hands the coverage to all four channels when sampled, so text draws exactly as from an
/// RGBA page at a quarter of the memory (a software rasteriser keeps every texture in the process: a 2048×1024 RGBA
/// page is 8 MB of it, the same page here 2 MB). A page is 2048 pixels wide and starts <see cref="FirstRows"/> rows
/// high; when a glyph finds no room it grows by the rows a glyph of that size can need (at least
/// <see cref="GrowRows"/>), its rows so far copied over, up to 2048 rows, one page holding what took two, so a
/// round's labels draw from one glyph texture; only then is a second page made (starting short again). A session
/// inks about half of a full page, and a page's rows are held whether inked or not.
/// <para>Needs the device's channel swizzle (OpenGL 3.3, or its two extensions) and the GL library on Linux; where any
/// of it is missing, or the device refuses the single-channel image, a page stays an ordinary RGBA texture of the size
/// asked for. Pages are made on the drawing thread, when a font first draws a glyph that fits no page it has.</para>
/// </summary>
public static class GlyphPages
{
    /// <summary>The name of a single-channel page's texture (an RGBA page is "Glyphs").</summary>
    public const string SingleChannelName = "Glyphs (one channel)";

    /// <summary>Width of a single-channel page, and the most rows it grows to, in pixels.</summary>
    public const int SingleChannelSide = 2048;

    /// <summary>Rows a single-channel page starts with, and the fewest it grows by (rows are added in whole multiples
    /// of <see cref="RowStep"/>). A page starts at a megabyte, so that every image it has, and the copy of its rows
    /// as it grows, is a block the C library maps on its own (see <see cref="MemoryRelease"/>) and hands back when
    /// the page grows past it, leaving no hole in the heap.</summary>
    public const int FirstRows = 512, GrowRows = 128, RowStep = 64;

    private static FieldInfo? _heightField, _texelHeightField;
    private static PropertyInfo? _nodesProperty;

    private static GraphicsDevice? _device;
    private static bool? _supported;
    private static FieldInfo? _handleField;

    /// <summary>Single-channel pages made since the process started (for the bench's memory report and tests).</summary>
    public static int SingleChannelPages { get; private set; }

    /// <summary>The single-channel pages made on the window's device, oldest first (for the memory session).</summary>
    public static IReadOnlyList<Texture2D> Pages => MadePages;

    private static readonly List<Texture2D> MadePages = new();

    /// <summary>Pages made as RGBA because the device couldn't keep one channel.</summary>
    public static int RgbaPages { get; private set; }

    /// <summary>From now on, fonts' new pages are made on <paramref name="device"/> (see <see cref="Font.PageMaker"/>).</summary>
    internal static void Attach(GraphicsDevice device)
    {
        _device = device;
        Font.PageMaker = Make;
        Font.PageGrower = Grow;
    }

    /// <summary>The window's device is going: fonts make their own pages again.</summary>
    internal static void Detach(GraphicsDevice device)
    {
        if (!ReferenceEquals(_device, device)) return;
        _device = null;
        MadePages.Clear();
        Font.PageMaker = null;
        Font.PageGrower = null;
    }

    private static FontAtlas? Make(int width, int height)
    {
        var device = _device;
        if (device is null || device.IsDisposed) return null;
        var single = Supported();
        var w = single ? SingleChannelSide : width;
        var h = single ? FirstRows : height;
        var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color) { Name = "Glyphs" };
        if (single && KeepOneChannel(texture))
        {
            SingleChannelPages++;
            texture.Name = SingleChannelName;
            MadePages.Add(texture);
        }
        else
        {
            RgbaPages++;
            if (single)
            {
                // The device refused: an RGBA page of the size asked for, as the library would have made it.
                texture.Dispose();
                texture = new Texture2D(device, width, height, false, SurfaceFormat.Color) { Name = "Glyphs" };
                w = width;
                h = height;
            }
        }
        // 256: the library's own first count of free-space nodes for a page.
        return new FontAtlas(w, h, 256, texture);
    }

    /// <summary>Grows the single-channel page <paramref name="full"/> by at least <paramref name="rowsNeeded"/> rows:
    /// the same texture, taller, its rows so far copied over (read back from the device and sent again), and a new atlas
    /// over it carrying the old one's packing, so every glyph already baked keeps its place and the texture it names.
    /// Null (nothing changed) for an RGBA page, a page at its full height or a device that refuses.</summary>
    private static FontAtlas? Grow(FontAtlas full, int rowsNeeded)
    {
        var texture = full.Texture;
        var device = _device;
        if (device is null || device.IsDisposed || texture is null || texture.IsDisposed || texture.Name != SingleChannelName
            || !ReferenceEquals(texture.GraphicsDevice, device) || full.Height >= SingleChannelSide || full.Height != texture.Height) return null;
        var add = Math.Max(GrowRows, rowsNeeded);
        var rows = Math.Min(SingleChannelSide, (full.Height + add + RowStep - 1) / RowStep * RowStep);
        var nodes = Skyline(full);
        if (nodes is null || !Regrow(texture, full.Height, rows)) return null;
        var grown = new FontAtlas(full.Width, rows, Math.Max(256, nodes.Length + 16), texture);
        // The new atlas starts as one empty node: the old nodes go in front of it, and it goes.
        for (var i = 0; i < nodes.Length; i++) grown.InsertNode(i, nodes[i].x, nodes[i].y, nodes[i].width);
        grown.RemoveNode(nodes.Length);
        GrownPages++;
        return grown;
    }

    /// <summary>Times a page has grown since the process started (for the memory session and tests).</summary>
    public static int GrownPages { get; private set; }

    /// <summary>The packing of <paramref name="atlas"/>: its skyline's nodes, left to right (the font library keeps
    /// them to itself); null when they can't be read.</summary>
    private static (int x, int y, int width)[]? Skyline(FontAtlas atlas)
    {
        _nodesProperty ??= typeof(FontAtlas).GetProperty("Nodes", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        var nodes = _nodesProperty?.GetValue(atlas) as Array;
        if (nodes is null || atlas.NodesNumber > nodes.Length) return null;
        var type = nodes.GetType().GetElementType()!;
        FieldInfo? fx = type.GetField("X"), fy = type.GetField("Y"), fw = type.GetField("Width");
        if (fx is null || fy is null || fw is null) return null;
        var result = new (int, int, int)[atlas.NodesNumber];
        for (var i = 0; i < result.Length; i++)
        {
            var node = nodes.GetValue(i);
            result[i] = ((int)fx.GetValue(node)!, (int)fy.GetValue(node)!, (int)fw.GetValue(node)!);
        }
        return result;
    }

    /// <summary>Gives <paramref name="texture"/>'s single-channel image <paramref name="rows"/> rows, its first
    /// <paramref name="oldRows"/> kept, and makes the graphics library's view of it that tall (texture coordinates are
    /// worked out from it as glyphs are drawn). False, the texture as it was, when the device refuses.</summary>
    private static unsafe bool Regrow(Texture2D texture, int oldRows, int rows)
    {
        _heightField ??= typeof(Texture2D).GetField("height", BindingFlags.Instance | BindingFlags.NonPublic);
        _texelHeightField ??= typeof(Texture2D).GetField("<TexelHeight>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic);
        if (_heightField?.FieldType != typeof(int) || _texelHeightField?.FieldType != typeof(float)) return false;
        if (_handleField?.GetValue(texture) is not int handle || handle == 0) return false;
        var previous = Gl.BoundTexture();
        if (previous < 0) return false;
        var width = texture.Width;
        var kept = (byte*)NativeMemory.Alloc((nuint)(width * oldRows));
        int pack = Gl.Integer(Gl.PackAlignment), unpack = Gl.Integer(Gl.UnpackAlignment);
        Gl.DrainErrors();
        Gl.BindTexture(Gl.Texture2D, (uint)handle);
        try
        {
            Gl.PixelStorei(Gl.PackAlignment, 1);
            Gl.GetTexImage(Gl.Texture2D, 0, Gl.Red, Gl.UnsignedByte, (IntPtr)kept);
            if (Gl.GetError() != 0) return false;
            Gl.TexImage2D(Gl.Texture2D, 0, Gl.R8, width, rows, 0, Gl.Red, Gl.UnsignedByte, IntPtr.Zero);
            if (Gl.GetError() != 0)
            {
                // Refused: the old image again, as it was.
                Gl.TexImage2D(Gl.Texture2D, 0, Gl.R8, width, oldRows, 0, Gl.Red, Gl.UnsignedByte, IntPtr.Zero);
                Gl.PixelStorei(Gl.UnpackAlignment, 1);
                Gl.TexSubImage2D(Gl.Texture2D, 0, 0, 0, width, oldRows, Gl.Red, Gl.UnsignedByte, (IntPtr)kept);
                Gl.DrainErrors();
                return false;
            }
            Gl.PixelStorei(Gl.UnpackAlignment, 1);
            Gl.TexSubImage2D(Gl.Texture2D, 0, 0, 0, width, oldRows, Gl.Red, Gl.UnsignedByte, (IntPtr)kept);
            Gl.DrainErrors();
            _heightField.SetValue(texture, rows);
            _texelHeightField.SetValue(texture, 1f / rows);
            return true;
        }
        finally
        {
            Gl.PixelStorei(Gl.PackAlignment, pack);
            Gl.PixelStorei(Gl.UnpackAlignment, unpack);
            Gl.BindTexture(Gl.Texture2D, (uint)previous);
            NativeMemory.Free(kept);
        }
    }

    /// <summary>Whether pages can be single-channel here: Linux, the GL library at hand, a current context with the
    /// swizzle, and the graphics library's texture handle readable. Found once.</summary>
    private static bool Supported()
    {
        if (_supported is { } known) return known;
        var ok = false;
        try
        {
            _handleField = typeof(Microsoft.Xna.Framework.Graphics.Texture).GetField("glTexture", BindingFlags.Instance | BindingFlags.NonPublic);
            ok = OperatingSystem.IsLinux() && _handleField?.FieldType == typeof(int) && Gl.HasSwizzle();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ok = false;
        }
        _supported = ok;
        Log.Info(ok ? "Glyph pages keep one channel" : "Glyph pages are RGBA (no channel swizzle on this device)");
        return ok;
    }

    /// <summary>Gives <paramref name="texture"/> a single-channel image of its size whose one channel is sampled into
    /// all four; the texture bound before is bound again. False, the texture as it was, when the device refuses.</summary>
    private static bool KeepOneChannel(Texture2D texture)
    {
        if (_handleField?.GetValue(texture) is not int handle || handle == 0) return false;
        var previous = Gl.BoundTexture();
        if (previous < 0) return false; // no current context on this thread
        Gl.DrainErrors();
        Gl.BindTexture(Gl.Texture2D, (uint)handle);
        var ok = false;
        try
        {
            Gl.TexImage2D(Gl.Texture2D, 0, Gl.R8, texture.Width, texture.Height, 0, Gl.Red, Gl.UnsignedByte, IntPtr.Zero);
            ok = Gl.GetError() == 0;
            if (ok)
            {
                Span<int> red = stackalloc int[] { Gl.Red, Gl.Red, Gl.Red, Gl.Red };
                Gl.TexParameteriv(Gl.Texture2D, Gl.TextureSwizzleRgba, ref red[0]);
                ok = Gl.GetError() == 0;
            }
            if (!ok)
            {
                // Back to the image the graphics library made, sampled as it is.
                Gl.TexImage2D(Gl.Texture2D, 0, Gl.Rgba8, texture.Width, texture.Height, 0, Gl.Rgba, Gl.UnsignedByte, IntPtr.Zero);
                Span<int> same = stackalloc int[] { Gl.Red, Gl.Green, Gl.Blue, Gl.Alpha };
                Gl.TexParameteriv(Gl.Texture2D, Gl.TextureSwizzleRgba, ref same[0]);
                Gl.DrainErrors();
            }
        }
        finally { Gl.BindTexture(Gl.Texture2D, (uint)previous); }
        return ok;
    }

    /// <summary>The few OpenGL calls the pages need, from the system's GL library (the graphics library's context is
    /// current on the drawing thread; these calls go to it).</summary>
    private static class Gl
    {
        private const string Library = "libGL.so.1";

        public const int Texture2D = 0x0DE1, TextureBinding2D = 0x8069, Version = 0x1F02, Extensions = 0x1F03;
        public const int R8 = 0x8229, Rgba8 = 0x8058, Red = 0x1903, Green = 0x1904, Blue = 0x1905, Alpha = 0x1906, Rgba = 0x1908;
        public const int UnsignedByte = 0x1401, TextureSwizzleRgba = 0x8E46, PackAlignment = 0x0D05, UnpackAlignment = 0x0CF5;

        [DllImport(Library, EntryPoint = "glGetString")] private static extern IntPtr GetString(int name);
        [DllImport(Library, EntryPoint = "glGetIntegerv")] private static extern void GetIntegerv(int name, ref int value);
        [DllImport(Library, EntryPoint = "glGetError")] public static extern int GetError();
        [DllImport(Library, EntryPoint = "glBindTexture")] public static extern void BindTexture(int target, uint texture);
        [DllImport(Library, EntryPoint = "glTexImage2D")]
        public static extern void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);
        [DllImport(Library, EntryPoint = "glTexParameteriv")] public static extern void TexParameteriv(int target, int name, ref int values);
        [DllImport(Library, EntryPoint = "glTexSubImage2D")]
        public static extern void TexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, IntPtr pixels);
        [DllImport(Library, EntryPoint = "glGetTexImage")] public static extern void GetTexImage(int target, int level, int format, int type, IntPtr pixels);
        [DllImport(Library, EntryPoint = "glPixelStorei")] public static extern void PixelStorei(int name, int value);

        public static int Integer(int name)
        {
            var v = 0;
            GetIntegerv(name, ref v);
            return v;
        }

        /// <summary>The texture bound to the active unit, or −1 when no context is current (the query then does nothing).</summary>
        public static int BoundTexture()
        {
            var v = -1;
            GetIntegerv(TextureBinding2D, ref v);
            return v;
        }

        public static void DrainErrors()
        {
            for (var i = 0; i < 16 && GetError() != 0; i++) { }
        }

        /// <summary>OpenGL 3.3 or later, or the swizzle and single-channel extensions (a compatibility context lists them).</summary>
        public static bool HasSwizzle()
        {
            if (BoundTexture() < 0) return false;
            var version = Marshal.PtrToStringAnsi(GetString(Version));
            if (string.IsNullOrEmpty(version) || version.StartsWith("OpenGL ES", StringComparison.Ordinal)) return false;
            var dot = version.IndexOf('.');
            if (dot > 0 && int.TryParse(version.AsSpan(0, dot), out var major)
                && dot + 1 < version.Length && char.IsAsciiDigit(version[dot + 1]))
            {
                var minor = version[dot + 1] - '0';
                if (major > 3 || major == 3 && minor >= 3) return true;
            }
            var ext = Marshal.PtrToStringAnsi(GetString(Extensions)) ?? "";
            return ext.Contains("GL_ARB_texture_swizzle", StringComparison.Ordinal) && ext.Contains("GL_ARB_texture_rg", StringComparison.Ordinal);
        }
    }
}

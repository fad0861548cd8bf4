/*
 * Builds one text report in memory by passing a single StringBuilder through a run of section
 * methods, then writes it out in one go. WriteIfAsked is the way in; the round measurement calls
 * it after its last measured frame with figures it has already worked out. The native heap,
 * managed heap and mapping sections run both before and after MemoryRelease.Now, so their order
 * around that call is what makes the two sets comparable. Several sections reach private fields by
 * reflection under literal names: renaming such a field still compiles, but its section then goes
 * missing or reports "unknown".
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;

namespace Rattlejar.App.Shell;

/// <summary>
/// What the window bench's round holds resident, for finding what to cut: written to the file named by
/// RATTLEJAR_BENCH_MEMORY when the bench's round ends (nothing is written without it). The process's mappings grouped
/// by what backs them, the collector's view of the managed heap, and the textures on the graphics device.
/// </summary>
public static class BenchMemoryReport
{
    public const string Variable = "RATTLEJAR_BENCH_MEMORY";

    /// <summary>
    /// The three figures are differences the caller took over the measured stretch before this
    /// call, so what the report itself allocates or collects is not in them.
    /// </summary>
    public static void WriteIfAsked(DesktopHost host, double allThreadsBytesPerFrame, int collections, double pauseMs)
    {
        var path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(path)) return;
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"alloc_all_threads_bytes_per_frame {allThreadsBytesPerFrame:0}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"collections_while_measured {collections} pause_ms {pauseMs:0.00} young_by_budget {MemoryRelease.YoungCollections}");
        // The first set of readings has to come before the release below, which changes the
        // numbers they show.
        Mappings(sb);
        Managed(sb);
        Textures(sb, host);
        Atlases(sb);
        DeviceTextures(sb, host);
        Clips(sb);
        Skia(sb);
        // What a release now would hand back: the same mappings after a full collection and the C heap's trim.
        NativeHeap(sb);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        MemoryRelease.Now();
        sb.AppendLine(CultureInfo.InvariantCulture, $"after_release {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.00} ms");
        NativeHeap(sb);
        Managed(sb);
        Mappings(sb);
        // Nothing reaches the disk before this point, so an exception in a section leaves no
        // partial report; an existing file at the path is replaced.
        File.WriteAllText(path, sb.ToString());
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct MallInfo2
    {
        /// <summary>
        /// These mirror the C library's struct, ten size_t values returned by value. Order, count
        /// and width must stay as they are, or the figures land in the wrong fields.
        /// </summary>
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    /// <summary>
    /// mallinfo2 belongs to glibc; where the library or the function is absent the first call
    /// throws, which NativeHeap catches.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    /// <summary>The painting library's caches (blur masks, scaled images, glyphs), native memory it keeps.</summary>
    private static void Skia(StringBuilder sb) =>
        sb.AppendLine(CultureInfo.InvariantCulture, $"skia resource_cache_mb {SkiaSharp.SKGraphics.GetResourceCacheTotalBytesUsed() / 1048576.0:0.00} limit_mb {SkiaSharp.SKGraphics.GetResourceCacheTotalByteLimit() / 1048576.0:0.0} font_cache_mb {SkiaSharp.SKGraphics.GetFontCacheUsed() / 1048576.0:0.00}");

    /// <summary>
    /// Appends one line of allocator totals, or none where mallinfo2 can't be called. Blocks the
    /// allocator mapped separately (hblkhd) are not part of arena, so the two add up rather than
    /// overlap.
    /// </summary>
    private static void NativeHeap(StringBuilder sb)
    {
        try
        {
            var m = MallInfo();
            sb.AppendLine(CultureInfo.InvariantCulture, $"malloc arena_mb {m.arena / 1048576.0:0.0} in_use_mb {m.uordblks / 1048576.0:0.0} free_mb {m.fordblks / 1048576.0:0.0} mmapped_mb {m.hblkhd / 1048576.0:0.0} ({m.hblks} blocks) top_free_mb {m.keepcost / 1048576.0:0.0}");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Sums resident memory per backing name from Linux's smaps, where each mapping is a header
    /// line followed by "Field: value" lines. Without that file it adds nothing.
    /// </summary>
    private static void Mappings(StringBuilder sb)
    {
        if (!File.Exists("/proc/self/smaps")) return;
        var byName = new Dictionary<string, (long rss, long anon, int count)>(StringComparer.Ordinal);
        var anon = new List<(string range, long rss, string perms)>();
        string name = "", range = "", perms = "";
        long rss = 0;
        // Files the mapping collected so far. It runs when the next header appears, because only
        // then are the current mapping's fields complete; the empty range skips the call made at
        // the first header.
        void Close()
        {
            if (range.Length == 0) return;
            var key = name.Length == 0 ? "[anon]" : name;
            byName.TryGetValue(key, out var v);
            byName[key] = (v.rss + rss, v.anon, v.count + 1);
            // Bracketed names such as [heap] go into both lists: summed by name above, and singly
            // with range and permissions here.
            if (name.Length == 0 || name.StartsWith('[')) anon.Add((range, rss, perms));
        }
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var first = line.IndexOf(' ');
            // A header's first word is an address range, as in "7f10-7f20 r-xp …", so it holds a
            // dash; a field line's first word, such as "Rss:", does not.
            if (first > 0 && line[..first].Contains('-') && !line.StartsWith("VmFlags", StringComparison.Ordinal))
            {
                Close();
                // The limit of six keeps a path containing spaces whole as the last part. An
                // unnamed mapping yields only five parts and gets the empty name.
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                range = parts[0];
                perms = parts[1];
                name = parts.Length >= 6 ? parts[5].Trim() : "";
                rss = 0;
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal)) rss = Kb(line);
        }
        // No header follows the last mapping, so it is filed here.
        Close();
        // Counted in kB over all names, so the total also covers those the 40-row lists below
        // leave out.
        long total = 0;
        foreach (var v in byName.Values) total += v.rss;
        sb.AppendLine(CultureInfo.InvariantCulture, $"rss_total_mb {total / 1024.0:0.0}");
        foreach (var (k, v) in byName.OrderByDescending(p => p.Value.rss).Take(40))
            sb.AppendLine(CultureInfo.InvariantCulture, $"map {v.rss / 1024.0,8:0.0} MB  x{v.count,-4} {k}");
        foreach (var a in anon.OrderByDescending(a => a.rss).Take(40))
            sb.AppendLine(CultureInfo.InvariantCulture, $"anon {a.rss / 1024.0,8:0.0} MB  {a.perms} {a.range}");
    }

    /// <summary>
    /// Takes the number between the colon and the unit: "Rss:     1234 kB" is trimmed to "1234 kB"
    /// and gives 1234.
    /// </summary>
    private static long Kb(string line)
    {
        var s = line.AsSpan(line.IndexOf(':') + 1).Trim();
        var sp = s.IndexOf(' ');
        return long.Parse(sp > 0 ? s[..sp] : s, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Mixes two moments: the GCMemoryInfo figures describe the last collection, while
    /// total_memory_mb is the current estimate, read without forcing a collection.
    /// </summary>
    private static void Managed(StringBuilder sb)
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        sb.AppendLine(CultureInfo.InvariantCulture, $"gc_heap_mb {info.HeapSizeBytes / 1048576.0:0.0} committed_mb {info.TotalCommittedBytes / 1048576.0:0.0} fragmented_mb {info.FragmentedBytes / 1048576.0:0.0} total_memory_mb {GC.GetTotalMemory(false) / 1048576.0:0.0} gen {info.Generation} compacted {info.Compacted}");
        // Indexes above 2 are not ordinary generations: 3 is the large object heap and 4 the
        // pinned object heap.
        for (var g = 0; g < info.GenerationInfo.Length; g++)
        {
            var gi = info.GenerationInfo[g];
            sb.AppendLine(CultureInfo.InvariantCulture, $"gc_gen{g} after_mb {gi.SizeAfterBytes / 1048576.0:0.00} frag_after_mb {gi.FragmentationAfterBytes / 1048576.0:0.00}");
        }
        sb.AppendLine(CultureInfo.InvariantCulture, $"gc_counts {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)} releases {MemoryRelease.Releases}");
    }

    /// <summary>
    /// Lists what the graphics device itself tracks, including textures that the host's own cache
    /// in Textures may not hold. The field is looked up on the device's runtime type, and a private
    /// field declared in a base class would not be found.
    /// </summary>
    private static void DeviceTextures(StringBuilder sb, DesktopHost host)
    {
        var device = host.GraphicsDevice;
        var field = device.GetType().GetField("_resources", BindingFlags.NonPublic | BindingFlags.Instance);
        if (field?.GetValue(device) is not System.Collections.IEnumerable list) { sb.AppendLine("device_resources unknown"); return; }
        long total = 0;
        var dump = Environment.GetEnvironmentVariable(DumpVariable);
        if (string.IsNullOrEmpty(dump)) dump = null;
        else Directory.CreateDirectory(dump);
        var shown = 0;
        foreach (var o in list)
        {
            // A collected weak reference gives null here, which fails both type tests below and is
            // passed over.
            var r = o is WeakReference w ? w.Target : o;
            if (r is Microsoft.Xna.Framework.Graphics.Texture2D t && !t.IsDisposed)
            {
                var oneChannel = t.Name == GlyphPages.SingleChannelName;
                // One byte a pixel for single-channel glyph pages, recognised by name, and four
                // for the rest: 1024x1024 counts as 1 MB or 4 MB. Only the base level is counted;
                // the level count is printed beside it.
                long bytes = (long)t.Width * t.Height * (oneChannel ? 1 : 4);
                total += bytes;
                sb.AppendLine(CultureInfo.InvariantCulture, $"gltex {bytes / 1048576.0:0.00} MB {t.Width}x{t.Height} {t.Format} levels {t.LevelCount} {t.Name}");
                // Dump reads four bytes a pixel, hence the Color format test. A 64x64 texture has
                // exactly 4096 pixels and is not written. The running number keeps textures of
                // equal size from overwriting each other.
                if (dump is not null && t.Format == Microsoft.Xna.Framework.Graphics.SurfaceFormat.Color && t.Width * t.Height > 4096) Dump(t, oneChannel, Path.Combine(dump, $"gltex-{shown++}-{t.Width}x{t.Height}.png"));
            }
            else if (r is Microsoft.Xna.Framework.Graphics.GraphicsResource g && !g.IsDisposed) sb.AppendLine("glres " + g.GetType().Name);
        }
        sb.AppendLine(CultureInfo.InvariantCulture, $"gltex_total_mb {total / 1048576.0:0.00}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"glyph_pages one_channel {GlyphPages.SingleChannelPages} rgba {GlyphPages.RgbaPages}");
    }

    /// <summary>A folder to write each texture on the graphics device into as a PNG (premultiplied pixels shown over
    /// black), beside the report; nothing is written without it.</summary>
    public const string DumpVariable = "RATTLEJAR_BENCH_TEXTURES";

    private static void Dump(Microsoft.Xna.Framework.Graphics.Texture2D t, bool oneChannel, string path)
    {
        var px = new byte[t.Width * t.Height * 4];
        t.GetData(px);
        // A single-channel page reads back as its one channel in red.
        for (var i = 0; i < px.Length; i += 4)
        {
            if (oneChannel) px[i + 1] = px[i + 2] = px[i];
            // Full alpha without touching the colours is what shows premultiplied pixels over
            // black: half-transparent white, stored as 128 in all four channels, comes out as
            // opaque mid grey.
            px[i + 3] = 255;
        }
        PngWriter.Write(path, t.Width, t.Height, px);
    }

    private static void Atlases(StringBuilder sb)
    {
        // A missing field or a different dictionary type both end as null, and the section is left
        // out.
        var loaded = typeof(Rattlejar.App.Media.AtlasLibrary).GetField("Loaded", BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) as Dictionary<string, SpriteAtlas>;
        if (loaded is null) return;
        foreach (var (path, a) in loaded)
            sb.AppendLine(CultureInfo.InvariantCulture, $"atlas {path} alive {a.IsAlive} {a.Texture.Width}x{a.Texture.Height} {a.Texture.Width * a.Texture.Height * 4 / 1048576.0:0.00} MB pixels {a.Texture.HasPixels}");
    }

    private static void Clips(StringBuilder sb)
    {
        // Read through the non-generic IDictionary, so the value type need not be named here; its
        // properties are fetched by reflection below.
        var clips = typeof(Rattlejar.Content.Audio.SoundBank).GetField("Clips", BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) as System.Collections.IDictionary;
        if (clips is null) return;
        long total = 0;
        foreach (System.Collections.DictionaryEntry e in clips)
        {
            var lazy = e.Value!;
            var made = (bool)lazy.GetType().GetProperty("IsValueCreated")!.GetValue(lazy)!;
            // IsValueCreated is tested before Value is touched, since reading Value would create
            // the clip and add to the memory being reported.
            if (!made || lazy.GetType().GetProperty("Value")!.GetValue(lazy) is not AudioClip c) continue;
            // Stored as 16-bit samples.
            long bytes = (long)c.Samples * c.Channels * sizeof(short);
            total += bytes;
            // Small clips still count in the total. One second of 44,100 Hz stereo is 176,400
            // bytes and gets its own line; the same in mono, 88,200, does not.
            if (bytes > 150_000) sb.AppendLine(CultureInfo.InvariantCulture, $"clip {e.Key} {bytes / 1048576.0:0.00} MB");
        }
        sb.AppendLine(CultureInfo.InvariantCulture, $"clips_total_mb {total / 1048576.0:0.00}");
    }

    /// <summary>
    /// Goes two private fields deep, from the host to its texture cache to that cache's map, whose
    /// keys are the engine textures.
    /// </summary>
    private static void Textures(StringBuilder sb, DesktopHost host)
    {
        var cache = typeof(DesktopHost).GetField("_textures", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(host);
        var map = cache?.GetType().GetField("_map", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(cache) as System.Collections.IDictionary;
        if (map is null) return;
        long total = 0, managed = 0;
        var rows = new List<(string name, long bytes, bool alive, bool pixels)>();
        foreach (System.Collections.DictionaryEntry e in map)
        {
            var t = (Texture)e.Key;
            long bytes = (long)t.Width * t.Height * 4;
            total += bytes;
            // Pixels is read only when HasPixels says a managed copy exists; its length is taken
            // as bytes and kept apart from the device estimate.
            if (t.HasPixels) managed += t.Pixels.Length;
            rows.Add(($"{t.Name} {t.Width}x{t.Height}", bytes, t.IsAlive, t.HasPixels));
        }
        sb.AppendLine(CultureInfo.InvariantCulture, $"textures {rows.Count} device_mb {total / 1048576.0:0.0} managed_pixels_mb {managed / 1048576.0:0.0}");
        // Entries whose texture is no longer alive are marked "dead" and still count in device_mb,
        // as the map still holds them.
        foreach (var r in rows.OrderByDescending(r => r.bytes))
            sb.AppendLine(CultureInfo.InvariantCulture, $"tex {r.bytes / 1048576.0,7:0.00} MB {(r.alive ? "" : "dead ")}{(r.pixels ? "pixels " : "")}{r.name}");
    }
}

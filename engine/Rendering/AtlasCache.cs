using System.Numerics;
using System.Text;

namespace Rattlejar.Engine;

/// <summary>
/// Keeps the packed pixels of generated atlases so an atlas is painted once, not at every load.
/// <list type="bullet">
/// <item>In memory (<see cref="KeepInMemory"/>, the default; the headless host's tests load the same atlases again and
/// again): the pixels are copied into a fresh texture when the atlas is needed again.</item>
/// <item>On disk (<see cref="DiskFolder"/>, set by the window): one file per atlas named after its key and the build
/// of the code that paints it, so a start-up after the first reads its atlases instead of painting them, and the
/// process holds no managed copy. A file that is missing, short or malformed is painted again and rewritten.</item>
/// </list>
/// The key must change whenever what the builder draws changes; on disk, a rebuilt game also changes it.
/// </summary>
public static class AtlasCache
{
    private sealed record Entry(int Width, int Height, byte[] Pixels, SpriteInfo[] Sprites);

    private readonly record struct SpriteInfo(string Name, Rect Rect, Vector2 Pivot, float Ppu, Vector4 Border);

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);

    /// <summary>"RJAT" and the format's version.</summary>
    private const uint Magic = 0x54414A52;
    private const int FormatVersion = 1;

    /// <summary>Limits of a file that is read back: anything beyond them is not an atlas of ours.</summary>
    private const int MaxSide = 8192, MaxSprites = 4096, MaxName = 256;

    /// <summary>Folder of the atlas files; null keeps none on disk.</summary>
    public static string? DiskFolder { get; set; }

    /// <summary>Whether painted atlases are also kept in memory (default true).</summary>
    public static bool KeepInMemory { get; set; } = true;

    /// <summary>How many atlases were painted, read from disk, and copied from memory since start (for tests).</summary>
    public static int Painted { get; private set; }
    public static int ReadFromDisk { get; private set; }

    /// <summary>The default folder for <see cref="DiskFolder"/>: $XDG_CACHE_HOME/Rattlejar/atlases, else
    /// ~/.cache/Rattlejar/atlases.</summary>
    public static string DefaultDiskFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "Rattlejar", "atlases");
    }

    public static SpriteAtlas GetOrBuild(string atlasName, string key, Func<AtlasBuilder> build)
    {
        Entry? e;
        lock (Entries) Entries.TryGetValue(key, out e);
        if (e is not null) return Make(atlasName, e, copy: true);

        var file = DiskFolder is { } folder ? Path.Combine(folder, FileName(key, build)) : null;
        if (file is not null && (TakePrefetched(file, out e) || TryRead(file, out e)))
        {
            ReadFromDisk++;
            Remember(key, e!);
            return Make(atlasName, e!, copy: KeepInMemory);
        }

        var atlas = SpriteAtlas.From(atlasName, build());
        Painted++;
        if (!KeepInMemory && file is null) return atlas;
        var sprites = new List<SpriteInfo>(atlas.SpriteCount);
        foreach (var n in atlas.SpriteNames)
        {
            var s = atlas.GetSprite(n)!;
            sprites.Add(new SpriteInfo(s.Name, s.PixelRect, s.Pivot, s.PixelsPerUnit, s.Border));
        }
        sprites.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        e = new Entry(atlas.Texture.Width, atlas.Texture.Height, atlas.Texture.Pixels, sprites.ToArray());
        if (file is not null) Write(file, e);
        if (KeepInMemory) Remember(key, e with { Pixels = (byte[])e.Pixels.Clone() });
        return atlas;
    }

    private static void Remember(string key, Entry e)
    {
        if (!KeepInMemory) return;
        lock (Entries) Entries[key] = e;
    }

    private static SpriteAtlas Make(string atlasName, Entry e, bool copy)
    {
        var tex = copy ? new Texture(e.Width, e.Height, atlasName) : Texture.FromPixels(e.Width, e.Height, e.Pixels, atlasName);
        if (copy) Buffer.BlockCopy(e.Pixels, 0, tex.Pixels, 0, e.Pixels.Length);
        tex.Premultiplied = true;
        tex.KeepPixelsAfterUpload = false;
        tex.Apply();
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in e.Sprites) map[s.Name] = new Sprite(tex, s.Rect, s.Pivot, s.Ppu, s.Border, s.Name);
        return new SpriteAtlas(atlasName, tex, map);
    }

    /// <summary>The atlas files' extension; files of the earlier naming (".atlas") are deleted when one is written.</summary>
    public const string Extension = ".rjatlas";

    private const string LegacyExtension = ".atlas";

    /// <summary>Files of the same key from other builds kept beside this build's (a Debug and a Release build of the
    /// same code keep theirs side by side instead of painting each other's away).</summary>
    private const int KeptOtherBuilds = 2;

    /// <summary>"&lt;key hash&gt;-&lt;build hash&gt;.rjatlas": the key and the build of the painting code, hashed.</summary>
    private static string FileName(string key, Func<AtlasBuilder> build) => KeyPart(key) + "-" + BuildPart(build.Method.Module) + Extension;

    private static string KeyPart(string key) => StableHash.Hex(key + "|" + FormatVersion, 32);

    /// <summary>The build of the painting code and of the packing code under it (this engine: a change to how atlases
    /// are packed or extruded leaves the game's own build as it was, and must not read the old packing back).</summary>
    private static string BuildPart(System.Reflection.Module module) =>
        StableHash.Hex(module.ModuleVersionId.ToString("N") + typeof(AtlasBuilder).Module.ModuleVersionId.ToString("N"), 16);

    /// <summary>Once a file is written: files of the same key from all but the newest few other builds, and every file
    /// of the earlier naming, are stale.</summary>
    private static void DeleteStale(string file)
    {
        var name = Path.GetFileName(file);
        var keyPart = name[..name.IndexOf('-')];
        var folder = Path.GetDirectoryName(file)!;
        try
        {
            var others = Directory.EnumerateFiles(folder, keyPart + "-*" + Extension)
                .Where(other => !string.Equals(other, file, StringComparison.Ordinal))
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .Skip(KeptOtherBuilds);
            foreach (var other in others.Concat(Directory.EnumerateFiles(folder, "*" + LegacyExtension)).ToList()) File.Delete(other);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
    }

    private static void Write(string file, Entry e)
    {
        var tmp = file + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new BinaryWriter(fs, Encoding.UTF8, leaveOpen: true))
            {
                w.Write(Magic);
                w.Write(FormatVersion);
                w.Write(e.Width);
                w.Write(e.Height);
                w.Write(e.Sprites.Length);
                foreach (var s in e.Sprites)
                {
                    w.Write(s.Name);
                    w.Write(s.Rect.x); w.Write(s.Rect.y); w.Write(s.Rect.width); w.Write(s.Rect.height);
                    w.Write(s.Pivot.X); w.Write(s.Pivot.Y);
                    w.Write(s.Ppu);
                    w.Write(s.Border.X); w.Write(s.Border.Y); w.Write(s.Border.Z); w.Write(s.Border.W);
                }
                w.Write(e.Pixels);
                w.Flush();
                fs.Flush(true);
            }
            File.Move(tmp, file, overwrite: true);
            DeleteStale(file);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Atlas cache: could not write {file} ({x.Message}); the atlas is painted again next time");
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    private static readonly Dictionary<string, Task<Entry?>> Prefetched = new(StringComparer.Ordinal);

    /// <summary>Starts reading the atlas files of <see cref="DiskFolder"/> painted by this build of
    /// <paramref name="paintingCode"/> in the background, so the loads at start-up find them read (a file that fails
    /// is read again, with its warning, when it is loaded). Returns how many files it started to read.</summary>
    public static int Prefetch(System.Reflection.Module paintingCode)
    {
        if (DiskFolder is not { } folder || !Directory.Exists(folder)) return 0;
        var started = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*-" + BuildPart(paintingCode) + Extension))
            {
                var f = file;
                lock (Prefetched) Prefetched[f] = Task.Run(() => TryRead(f, out var e, quiet: true) ? e : null);
                started++;
            }
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
        return started;
    }

    /// <summary>Forgets the files read ahead that no load has claimed (atlases of screens not shown yet, big heads of
    /// characters not played): a head start for start-up, after it only memory. A later load reads its file again.
    /// Returns how many were dropped.</summary>
    public static int DropPrefetched()
    {
        lock (Prefetched)
        {
            var n = Prefetched.Count;
            Prefetched.Clear();
            return n;
        }
    }

    private static bool TakePrefetched(string file, out Entry? entry)
    {
        entry = null;
        Task<Entry?>? task;
        lock (Prefetched)
        {
            if (!Prefetched.Remove(file, out task)) return false;
        }
        entry = task.GetAwaiter().GetResult();
        return entry is not null;
    }

    private static bool TryRead(string file, out Entry? entry, bool quiet = false)
    {
        entry = null;
        if (!File.Exists(file)) return false;
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var r = new BinaryReader(fs, Encoding.UTF8);
            if (r.ReadUInt32() != Magic || r.ReadInt32() != FormatVersion) return Bad(quiet, file, "not an atlas file of this version");
            var w = r.ReadInt32();
            var h = r.ReadInt32();
            var count = r.ReadInt32();
            if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || count < 0 || count > MaxSprites) return Bad(quiet, file, "sizes out of range");
            var sprites = new SpriteInfo[count];
            for (var i = 0; i < count; i++)
            {
                var name = r.ReadString();
                var rect = new Rect(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                var pivot = new Vector2(r.ReadSingle(), r.ReadSingle());
                var ppu = r.ReadSingle();
                var border = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                if (name.Length == 0 || name.Length > MaxName || !(ppu > 0f) || rect.x < 0 || rect.y < 0 || rect.width <= 0 || rect.height <= 0
                    || rect.x + rect.width > w || rect.y + rect.height > h)
                    return Bad(quiet, file, "a sprite out of range");
                sprites[i] = new SpriteInfo(name, rect, pivot, ppu, border);
            }
            var length = w * h * 4;
            if (fs.Length - fs.Position != length) return Bad(quiet, file, "wrong pixel length");
            var pixels = new byte[length];
            fs.ReadExactly(pixels);
            entry = new Entry(w, h, pixels, sprites);
            return true;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException or EndOfStreamException or FormatException)
        {
            return Bad(quiet, file, x.Message);
        }
    }

    private static bool Bad(bool quiet, string file, string why)
    {
        if (!quiet) Log.Warning($"Atlas cache: {file} can't be used ({why}); painting the atlas again");
        return false;
    }
}

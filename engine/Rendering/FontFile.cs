using System.Buffers.Binary;

namespace Rattlejar.Engine;

/// <summary>
/// Reads a font file into the bytes of one face the glyph rasteriser takes. TrueType and OpenType files are taken as
/// they are; a font collection (".ttc", which many systems use for their large CJK fonts) gives its first face,
/// copied out into a file of its own (the rasteriser reads single faces only).
/// </summary>
internal static class FontFile
{
    private const uint CollectionTag = 0x74746366; // "ttcf"

    // sfnt versions: TrueType 1.0, "OTTO" (CFF outlines), "true" and "typ1" (older Apple faces).
    private const uint TrueTypeTag = 0x00010000, AppleTrueTypeTag = 0x74727565, OpenTypeTag = 0x4F54544F, Type1Tag = 0x74797031;
    private const uint CmapTag = 0x636D6170, HeadTag = 0x68656164; // "cmap", "head"

    /// <summary>The bytes of the file's face (the first face of a collection). Throws <see cref="IOException"/> for
    /// a file that can't be read and <see cref="InvalidDataException"/> for one that is not a font (or a collection
    /// that is cut short): the rasteriser reads what it is given without bounds, so nothing unchecked reaches it.
    /// <para>Fonts that read the same file share one array of its face (the rasteriser only reads it), as long as
    /// any of them is alive and the file is unchanged: a face is most of a megabyte, and the regular, bold and fallback fonts often name the
    /// same files.</para></summary>
    public static byte[] ReadFace(string path)
    {
        // A file rewritten since (another size or time) is read again.
        var info = new FileInfo(path);
        var key = info.FullName + "|" + (info.Exists ? info.Length + "|" + info.LastWriteTimeUtc.Ticks : "");
        lock (Shared)
            if (Shared.TryGetValue(key, out var weak) && weak.TryGetTarget(out var known)) return known;
        var data = File.ReadAllBytes(path);
        var face = data.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag ? FirstFaceOfCollection(data, path) : data;
        CheckFace(face, path);
        lock (Shared) Shared[key] = new WeakReference<byte[]>(face);
        return face;
    }

    private static readonly Dictionary<string, WeakReference<byte[]>> Shared = new(StringComparer.Ordinal);

    /// <summary>
    /// A single face must be a TrueType or OpenType font: a known version tag, a table directory that fits, every
    /// table inside the file, and the character map and header tables the rasteriser needs.
    /// </summary>
    private static void CheckFace(byte[] face, string path)
    {
        var span = face.AsSpan();
        if (face.Length < 12) throw NotAFont(path);
        var version = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (version is not (TrueTypeTag or AppleTrueTypeTag or OpenTypeTag or Type1Tag)) throw NotAFont(path);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        if (tables == 0 || 12 + 16 * tables > face.Length) throw NotAFont(path);
        bool cmap = false, head = false;
        for (var i = 0; i < tables; i++)
        {
            var rec = span.Slice(12 + 16 * i, 16);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset > face.Length || length > face.Length - offset) throw NotAFont(path);
            cmap |= tag == CmapTag;
            head |= tag == HeadTag;
        }
        if (!cmap || !head) throw NotAFont(path);
    }

    private static InvalidDataException NotAFont(string path) => new("Not a TrueType or OpenType font: " + path);

    /// <summary>
    /// A collection: "ttcf", version, face count, then one offset per face to its table directory (sfnt version,
    /// table count, three search fields, then 16-byte records: tag, checksum, offset, length). The table offsets
    /// count from the start of the collection; the copy lays the face's tables out after its own directory.
    /// </summary>
    private static byte[] FirstFaceOfCollection(byte[] data, string path)
    {
        var span = data.AsSpan();
        if (data.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(span[8..]) == 0) throw Broken(path);
        var dir = BinaryPrimitives.ReadUInt32BigEndian(span[12..]);
        if (dir > data.Length - 12) throw Broken(path);
        var d = (int)dir;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[(d + 4)..]);
        var headerSize = 12 + 16 * tables;
        if (d + headerSize > data.Length) throw Broken(path);

        var size = (long)headerSize;
        for (var i = 0; i < tables; i++)
        {
            var rec = span.Slice(d + 12 + 16 * i, 16);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset > data.Length || length > data.Length - offset) throw Broken(path);
            size += (length + 3) & ~3u;
        }

        var face = new byte[size];
        span.Slice(d, headerSize).CopyTo(face);
        var at = headerSize;
        for (var i = 0; i < tables; i++)
        {
            var rec = face.AsSpan(12 + 16 * i, 16);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            span.Slice(offset, length).CopyTo(face.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)at);
            at += (length + 3) & ~3;
        }
        return face;
    }

    private static InvalidDataException Broken(string path) => new("The font collection is cut short or malformed: " + path);
}

/*
 * Tells which face serves a character by measuring it: each DejaVu face used here has its own
 * width for the same Arabic letter, so equal widths stand for the same face. Face loads one of the
 * installed files through FontLibrary.FromFiles and Width measures a text with it at 32 pixels.
 * The later tests wrap or damage the bytes of a real font in memory, write the result below
 * Application.PersistentDataPath and load it by the same route. The table tests need the order
 * they are written in, since each check builds on the table the calls before it left.
 */
using System.Buffers.Binary;
using System.Numerics;
using Rattlejar.Engine.Tests.UI;

namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>A font's fallback table: order, changes at run time reaching laid-out text, the reset per host, and font
/// collections. The faces come from the DejaVu family the engine needs anyway: the serif face has no Arabic letters,
/// the sans faces have them, at different widths.</summary>
public sealed class FontFallbackTests : IDisposable
{
    private const string Dir = "/usr/share/fonts/truetype/dejavu/";
    private const string Beh = "\u0628"; // an Arabic letter
    /// <summary>
    /// xUnit builds the class anew for each test case, so each case runs under a host of its own,
    /// made before the test body and disposed after it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Font Face(string file) => FontLibrary.FromFiles(file, new[] { Dir + file });

    private static float Width(Font f, string text) => f.Measure(text, 32f).X;

    [Fact]
    public void Fallbacks_serve_the_characters_the_face_lacks_first_to_last_and_leave_its_own_alone()
    {
        var serif = Face("DejaVuSerif.ttf");
        var sans = Face("DejaVuSans.ttf");
        var bold = Face("DejaVuSans-Bold.ttf");
        // Taken before any fallback is added, so that the last check can show ClearFallbacks
        // brings this width back.
        var missing = Width(serif, Beh);
        var ownA = Width(serif, "A");
        Assert.NotEqual(Width(sans, Beh), Width(bold, Beh)); // the fixture tells the two fallbacks apart

        Assert.True(serif.AddFallback(sans));
        Assert.Equal(Width(sans, Beh), Width(serif, Beh));
        Assert.True(serif.InsertFallback(0, bold));
        Assert.Equal([bold, sans], serif.Fallbacks);
        Assert.Equal(Width(bold, Beh), Width(serif, Beh)); // the head of the table wins
        Assert.Equal(ownA, Width(serif, "A")); // the face's own glyphs come before any fallback

        Assert.False(serif.AddFallback(sans)); // already in the table
        Assert.False(serif.InsertFallback(0, serif)); // never itself
        Assert.Equal([bold, sans], serif.Fallbacks);

        // Removing the head hands the letter on to sans, the next in the table; a second removal
        // finds nothing and returns false.
        Assert.True(serif.RemoveFallback(bold));
        Assert.False(serif.RemoveFallback(bold));
        Assert.Equal(Width(sans, Beh), Width(serif, Beh));
        serif.ClearFallbacks();
        Assert.Equal(missing, Width(serif, Beh));
    }

    [Fact]
    public void Every_table_change_moves_the_revisions_and_a_change_that_changes_nothing_does_not()
    {
        var serif = Face("DejaVuSerif.ttf");
        var sans = Face("DejaVuSans.ttf");
        // TableRevision is static and may already have been moved by other tests, so both counters
        // are compared with their values here and not with fixed numbers.
        var (own, all) = (serif.Revision, Font.TableRevision);
        serif.AddFallback(sans);
        serif.AddFallback(sans);
        serif.RemoveFallback(Face("DejaVuSans-Bold.ttf"));
        // Three calls but one step: the second add finds sans already in the table, and the bold
        // face was never in it.
        Assert.Equal((own + 1, all + 1), (serif.Revision, Font.TableRevision));
        serif.RemoveFallback(sans);
        serif.ClearFallbacks();
        // The removal is the second step. It leaves the table empty, so ClearFallbacks has nothing
        // to change and moves neither counter.
        Assert.Equal((own + 2, all + 2), (serif.Revision, Font.TableRevision));
    }

    [Fact]
    public void Laid_out_text_follows_a_table_change_made_after_it_was_measured_and_drawn()
    {
        var serif = Face("DejaVuSerif.ttf");
        var sans = Face("DejaVuSans.ttf");
        var canvas = UIFixture.MakeCanvas();
        var t = UIFixture.Text(canvas.Transform, "T", Beh + Beh + Beh, Vector2.Zero, new Vector2(400, 100));
        t.Font = serif;
        // The same letters set in sans directly give the width the serif text must reach once sans
        // serves them.
        var reference = UIFixture.Text(canvas.Transform, "R", Beh + Beh + Beh, Vector2.Zero, new Vector2(400, 100));
        reference.Font = sans;
        var before = t.PreferredWidth;
        var boundsBefore = t.TextBounds.width;
        // Runs a frame under the old table, so the change below meets text whose layout already
        // exists.
        _host.Step();

        serif.AddFallback(sans);
        // Nothing is set on the text between the two measurements; the table change alone has to
        // make it measure again. The last argument compares to one decimal place.
        Assert.Equal(reference.PreferredWidth, t.PreferredWidth, 1);
        Assert.NotEqual(before, t.PreferredWidth, 1);
        Assert.NotEqual(boundsBefore, t.TextBounds.width, 1); // the cached layout was made again
        Assert.Equal(t.PreferredWidth, t.TextBounds.width, 1);

        serif.RemoveFallback(sans);
        Assert.Equal(before, t.PreferredWidth, 1);
        Assert.Equal(boundsBefore, t.TextBounds.width, 1);
    }

    [Fact]
    public void A_new_host_starts_with_empty_tables_and_the_folders_font_list()
    {
        var regular = FontLibrary.Regular;
        var sans = Face("DejaVuSans-Bold.ttf");
        regular.AddFallback(sans);
        FontLibrary.FontFilesOverride = new[] { "/nowhere/Fake.ttf" };
        // The override comes back as given, although no font is expected at that path.
        Assert.Equal(["/nowhere/Fake.ttf"], FontLibrary.SystemFontFiles());

        // Making the host is what resets the tables and the override, so the checks run while both
        // hosts are still alive.
        using var next = new HeadlessHost();
        Assert.Same(regular, FontLibrary.Regular); // the faces stay made
        Assert.Empty(regular.Fallbacks);
        Assert.Null(FontLibrary.FontFilesOverride);
        Assert.Contains(FontLibrary.SystemFontFiles(), f => f.EndsWith("DejaVuSans.ttf", StringComparison.Ordinal));
    }

    /// <summary>A collection holding one face: the "ttcf" header and one offset, the face's table offsets moved by it.</summary>
    private static byte[] CollectionOf(byte[] ttf, int pad = 0)
    {
        // Sixteen header bytes are the tag, version, face count and one offset, four bytes each.
        // Padding after them moves the face further on, so a reader must follow the offset: with a
        // pad of 8 the face starts at 24.
        var shift = 16 + pad;
        var ttc = new byte[ttf.Length + shift];
        ttf.CopyTo(ttc, shift);
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), (uint)shift);
        // A face opens with a 12-byte header holding its table count at byte 4, followed by one
        // 16-byte record per table.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // A record is tag, checksum, offset and length, so the offset sits 8 bytes in; for the
            // first record with a pad of 8 that is byte 24 + 12 + 8 = 44. Offsets count from the
            // start of the whole file, so each must grow by the shift or it would point ahead of
            // its table.
            var at = ttc.AsSpan(shift + 12 + 16 * i + 8);
            BinaryPrimitives.WriteUInt32BigEndian(at, BinaryPrimitives.ReadUInt32BigEndian(at) + (uint)shift);
        }
        return ttc;
    }

    [Fact]
    public void A_font_collection_is_read_as_its_first_face_and_a_cut_short_one_is_refused()
    {
        var dir = Path.Combine(Application.PersistentDataPath, "fonts");
        Directory.CreateDirectory(dir);
        var ttf = File.ReadAllBytes(Dir + "DejaVuSans.ttf");
        var path = Path.Combine(dir, "Sans.ttc");
        File.WriteAllBytes(path, CollectionOf(ttf, pad: 8));
        var fromCollection = FontLibrary.FromFiles("c", new[] { path });
        var plain = Face("DejaVuSans.ttf");
        foreach (var text in new[] { "Hello", Beh, "\u0416" })
            Assert.Equal(Width(plain, text), Width(fromCollection, text));

        var cut = Path.Combine(dir, "Cut.ttc");
        // The headers still describe the tables of the whole font, but the file ends at 4000
        // bytes.
        File.WriteAllBytes(cut, CollectionOf(ttf).AsSpan(0, 4000).ToArray());
        Assert.Throws<InvalidDataException>(() => FontLibrary.FromFiles("cut", new[] { cut }));
    }

    /// <summary>Files that are not fonts, each of which the rasteriser would read past its end.</summary>
    public static TheoryData<string, byte[]> NotFonts()
    {
        var ttf = File.ReadAllBytes(Dir + "DejaVuSans.ttf");
        var noCmap = (byte[])ttf.Clone();
        var tables = BinaryPrimitives.ReadUInt16BigEndian(noCmap.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var tag = noCmap.AsSpan(12 + 16 * i, 4);
            // Changing only the tag keeps each size and offset valid, so the missing character map
            // is the one thing wrong.
            if (tag.SequenceEqual("cmap"u8)) "xmap"u8.CopyTo(tag);
        }
        var farTable = (byte[])ttf.Clone();
        // Points the first table at the last four bytes of the file, so its unchanged length runs
        // past the end.
        BinaryPrimitives.WriteUInt32BigEndian(farTable.AsSpan(12 + 8), (uint)ttf.Length - 4);
        // The OTTO row has a directory that fits: the noise starts 0, 37, which reads as 37
        // tables, and 12 + 37 × 16 = 604 is just the length of the data. Its records are what must
        // be refused, not its size.
        return new()
        {
            { "ten bytes of text", "not a font"u8.ToArray() },
            { "empty", Array.Empty<byte>() },
            { "a font's tag and nothing else", new byte[] { 0, 1, 0, 0, 0, 3, 0, 0, 0, 0, 0, 0 } },
            { "an OpenType tag over noise", [.. "OTTO"u8, .. Enumerable.Range(0, 600).Select(i => (byte)(i * 37))] },
            { "a font cut short", ttf[..2000] },
            { "a table past the end", farTable },
            { "no character map", noCmap },
        };
    }

    [Theory]
    [MemberData(nameof(NotFonts))]
    public void A_file_that_is_not_a_font_is_always_refused(string what, byte[] bytes)
    {
        var dir = Path.Combine(Application.PersistentDataPath, "fonts");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "NotAFont.ttf");
        File.WriteAllBytes(path, bytes);
        var e = Assert.Throws<InvalidDataException>(() => FontLibrary.FromFiles(what, new[] { path }));
        // The error has to name the file, so that a bad font can be found from the message alone.
        Assert.Contains(path, e.Message);
    }
}

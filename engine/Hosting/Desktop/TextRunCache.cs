using Microsoft.Xna.Framework.Graphics;

namespace Rattlejar.Engine.Desktop;

/// <summary>
/// The glyph quads of texts drawn lately, so a text drawn again as it was (the same characters, font size, outline,
/// scale, turn, place and colour) is copied into the batch instead of being laid out glyph by glyph again (glyph
/// look-ups, kerning and each quad's corners; most of a round's labels stand still from frame to frame). The key
/// holds a copy of the characters: labels write their numbers into their own buffer in place, so a text is compared
/// by its contents, never by its reference. A glyph keeps its place on its atlas page once rasterised, so the
/// quads recorded stay right while the font they came from is in use (a rebuilt font is another font, and misses).
/// <para>A fixed table of <see cref="Slots"/> entries, each found within <see cref="Probes"/> places of its hash; an
/// entry not drawn in the last frame makes room for a new text. The entries and their arrays are all made with the
/// table (about 120 KB) and hold up to <see cref="MaxQuads"/> glyph quads and <see cref="MaxChars"/> characters: a
/// longer text is laid out each time, as before, so drawing never makes anything.</para>
/// </summary>
internal sealed class TextRunCache
{
    public const int Slots = 64;
    public const int MaxQuads = 16;
    public const int MaxChars = 32;
    private const int Probes = 8;

    private readonly Entry[] _entries = new Entry[Slots];
    /// <summary>Each place's hash and the frame it was last drawn in, side by side with the entries, so a look-up
    /// passes the places near its hash without reaching into entries that can't be its own.</summary>
    private readonly int[] _hashes = new int[Slots];
    private readonly int[] _drawn = new int[Slots];
    private int _frame = 2;
    private Entry? _recording;

    public TextRunCache()
    {
        for (var i = 0; i < Slots; i++) _entries[i] = new Entry(i);
    }

    /// <summary>Texts found (copied) and texts not found since the last <see cref="NextFrame"/> (for tests and probes).</summary>
    public int Hits { get; private set; }
    public int Misses { get; private set; }

    /// <summary>A new frame: entries not drawn in it or the one before may be taken for new texts.</summary>
    public void NextFrame()
    {
        _frame++;
        Hits = 0;
        Misses = 0;
    }

    internal sealed class Entry
    {
        public Entry(int index) => Index = index;

        /// <summary>Its place in the table.</summary>
        public readonly int Index;
        /// <summary>Goes up each time the place is given to another text or let go (see <see cref="Current"/>).</summary>
        public int Stamp;
        public object? Font;
        public int Effect, Pad;
        public float Scale, Theta, X, Y;
        public uint Color;
        public int Hash;
        public readonly char[] Chars = new char[MaxChars];
        public int Length;
        public readonly Texture2D[] Textures = new Texture2D[MaxQuads];
        public readonly VertexPositionColorTexture[] Verts = new VertexPositionColorTexture[MaxQuads * 4];
        public int Quads;
        /// <summary>Whether its quads were all recorded (a text whose drawing failed part way is never copied).</summary>
        public bool Complete;
        /// <summary>Whether its quads all sample one texture (nearly every text: one glyph page), and the box their
        /// corners cover (batch coordinates): such a text is copied into the batch in one piece.</summary>
        public bool OneTexture;
        public float MinX, MinY, MaxX, MaxY;

        /// <summary>Works out <see cref="OneTexture"/> and the box once the quads are all in.</summary>
        public void Close()
        {
            OneTexture = true;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (var q = 0; q < Quads; q++)
            {
                if (!ReferenceEquals(Textures[q], Textures[0])) OneTexture = false;
                for (var k = q * 4; k < q * 4 + 4; k++)
                {
                    var p = Verts[k].Position;
                    minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                    minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                }
            }
            MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY;
        }

        public bool Matches(object font, string text, int effect, int pad, float scale, float theta, float x, float y, uint color, int hash) =>
            Complete && Hash == hash && ReferenceEquals(Font, font) && Length == text.Length && Effect == effect && Pad == pad
            && Scale == scale && Theta == theta && X == x && Y == y && Color == color
            && text.AsSpan().SequenceEqual(Chars.AsSpan(0, Length));
    }

    public static int HashOf(object font, string text, int effect, int pad, float scale, float theta, float x, float y, uint color) =>
        HashCode.Combine(string.GetHashCode(text.AsSpan()), font.GetHashCode(), effect, pad, scale, theta, HashCode.Combine(x, y, color));

    /// <summary>Lets every entry go: their quads' texture coordinates no longer hold (a glyph page grew taller, so the
    /// same texel rows now lie at other coordinates).</summary>
    public void Forget()
    {
        Array.Clear(_drawn);
        for (var i = 0; i < Slots; i++) _entries[i].Stamp++;
    }

    /// <summary>Whether the place <paramref name="index"/> still holds, complete, the text it held when its stamp was
    /// <paramref name="stamp"/> (a label's memo of the texts it drew, see <see cref="Rattlejar.Engine.TextDrawMemo"/>).</summary>
    public bool Current(int index, int stamp)
    {
        if ((uint)index >= Slots || _drawn[index] == 0) return false;
        var e = _entries[index];
        return e.Stamp == stamp && e.Complete;
    }

    /// <summary>The entry at a place found <see cref="Current"/>, drawn in this frame (a hit, as <see cref="Find"/>
    /// would have counted it).</summary>
    public Entry Touch(int index)
    {
        _drawn[index] = _frame;
        Hits++;
        return _entries[index];
    }

    /// <summary>The entry holding this text as drawn before, or null; on a miss, <paramref name="record"/> is the entry
    /// the text's quads are to be recorded into as it is drawn (null when every place near its hash was drawn this
    /// frame or the last: it is drawn without being kept).</summary>
    public Entry? Find(object font, string text, int effect, int pad, float scale, float theta, float x, float y, uint color, out Entry? record)
    {
        var hash = HashOf(font, text, effect, pad, scale, theta, x, y, color);
        record = null;
        var oldest = -1;
        var oldestFrame = int.MaxValue;
        for (var p = 0; p < Probes; p++)
        {
            var at = (hash + p) & (Slots - 1);
            var drawn = _drawn[at];
            if (drawn == 0)
            {
                if (oldestFrame > int.MinValue) { oldest = at; oldestFrame = int.MinValue; }
                continue;
            }
            var e = _entries[at];
            if (_hashes[at] == hash && e.Matches(font, text, effect, pad, scale, theta, x, y, color, hash))
            {
                _drawn[at] = _frame;
                Hits++;
                return e;
            }
            if (drawn < _frame - 1 && drawn < oldestFrame) { oldest = at; oldestFrame = drawn; }
        }
        Misses++;
        if (oldest < 0 || text.Length > MaxChars) return null;
        var r = _entries[oldest];
        r.Stamp++;
        r.Font = font;
        r.Effect = effect;
        r.Pad = pad;
        r.Scale = scale;
        r.Theta = theta;
        r.X = x;
        r.Y = y;
        r.Color = color;
        r.Hash = hash;
        text.AsSpan().CopyTo(r.Chars);
        r.Length = text.Length;
        r.Quads = 0;
        r.Complete = false;
        _hashes[oldest] = hash;
        _drawn[oldest] = _frame;
        record = r;
        return null;
    }

    /// <summary>Starts recording the quads drawn into <paramref name="entry"/> (see <see cref="Add"/>); none: nothing is kept.</summary>
    public void BeginRecord(Entry? entry) => _recording = entry;

    /// <summary>Ends the recording; the entry is copied from only when <paramref name="complete"/>.</summary>
    public void EndRecord(bool complete)
    {
        if (_recording is { } r)
        {
            r.Complete = complete;
            if (complete) r.Close();
        }
        _recording = null;
    }

    /// <summary>Keeps a quad drawn while recording (corners in the order the batch takes them). A text of more quads
    /// than an entry holds is let go: it is never copied.</summary>
    public void Add(Texture2D texture, in VertexPositionColorTexture tl, in VertexPositionColorTexture tr, in VertexPositionColorTexture bl, in VertexPositionColorTexture br)
    {
        if (_recording is not { } r) return;
        if (r.Quads == MaxQuads)
        {
            r.Complete = false;
            _recording = null;
            return;
        }
        r.Textures[r.Quads] = texture;
        var v = r.Quads * 4;
        r.Verts[v] = tl;
        r.Verts[v + 1] = tr;
        r.Verts[v + 2] = bl;
        r.Verts[v + 3] = br;
        r.Quads++;
    }
}

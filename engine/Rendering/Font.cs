using FontStashSharp;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Rattlejar.Engine;

/// <summary>
/// A font face from a font file, with fallback faces consulted for characters it lacks. Sizes are in pixels
/// (the line height the text is laid out with). Measuring needs no graphics device.
/// <para>The fallback table (<see cref="Fallbacks"/>) is an ordered list of other fonts whose faces are consulted,
/// first to last, after this font's own files. Changing it rebuilds the face's glyph source, bumps
/// <see cref="Revision"/> and the process-wide <see cref="TableRevision"/>, so text laid out with the old table is
/// laid out again. The table is put back to empty for every new host. Main thread only.</para>
/// </summary>
public sealed class Font
{
    /// <summary>Fonts whose fallback table is not empty (emptied again by a host reset).</summary>
    private static readonly List<Font> WithFallbacks = new();

    private readonly byte[][] _faces;
    private readonly List<Font> _fallbacks = new();
    private readonly Dictionary<int, DynamicSpriteFont> _bySize = new();

    internal Font(string name, IReadOnlyList<string> files)
    {
        Name = name;
        Files = files;
        _faces = new byte[files.Count][];
        for (var i = 0; i < files.Count; i++) _faces[i] = FontFile.ReadFace(files[i]);
        // A face the font library can't take fails here, as the font is made, not when it first draws.
        Build().Dispose();
    }

    private FontSystem? _system;

    /// <summary>The glyph source, made when this font first lays out or draws text: a font that only serves others as
    /// a fallback never makes its own (the font library keeps a native copy of every face it is given).</summary>
    internal FontSystem System => _system ??= Build();

    /// <summary>Faces the last glyph source made was given (for tests).</summary>
    internal int FacesInSource { get; private set; }

    public string Name { get; }

    /// <summary>This font's own files: the main file first, then the fallbacks it was made with.</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>The fallback table: fonts consulted in order, after <see cref="Files"/>, for characters they lack.</summary>
    public IReadOnlyList<Font> Fallbacks => _fallbacks;

    /// <summary>Goes up by one each time this font's fallback table changes.</summary>
    public int Revision { get; private set; }

    /// <summary>Goes up by one each time any font's fallback table changes (text caches compare it).</summary>
    public static int TableRevision { get; private set; }

    /// <summary>Puts <paramref name="font"/> into the fallback table at <paramref name="index"/> (0: consulted first;
    /// clamped to the table). A font already in the table, or this font itself, changes nothing and gives false.</summary>
    public bool InsertFallback(int index, Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (ReferenceEquals(font, this) || _fallbacks.Contains(font)) return false;
        _fallbacks.Insert(Math.Clamp(index, 0, _fallbacks.Count), font);
        TableChanged();
        return true;
    }

    /// <summary>Appends <paramref name="font"/> at the end of the fallback table (see <see cref="InsertFallback"/>).</summary>
    public bool AddFallback(Font font) => InsertFallback(int.MaxValue, font);

    /// <summary>Takes <paramref name="font"/> out of the fallback table; false when it wasn't in it.</summary>
    public bool RemoveFallback(Font? font)
    {
        if (font is null || !_fallbacks.Remove(font)) return false;
        TableChanged();
        return true;
    }

    /// <summary>Empties the fallback table.</summary>
    public void ClearFallbacks()
    {
        if (_fallbacks.Count == 0) return;
        _fallbacks.Clear();
        TableChanged();
    }

    /// <summary>Every font's fallback table back to empty (a new host starts with none).</summary>
    internal static void ResetFallbackTables()
    {
        for (var i = WithFallbacks.Count - 1; i >= 0; i--) WithFallbacks[i].ClearFallbacks();
        WithFallbacks.Clear();
    }

    private void TableChanged()
    {
        if (_fallbacks.Count > 0) { if (!WithFallbacks.Contains(this)) WithFallbacks.Add(this); }
        else WithFallbacks.Remove(this);
        var old = _system;
        _system = null;
        _bySize.Clear();
        _bearings.Clear();
        _metrics.Clear();
        _kerning.Clear();
        _numeralsMet.Clear();
        _outlinesMet.Clear();
        _prewarmsTaken.Clear();
        _ascentRatio = -1f;
        old?.Dispose();
        Revision++;
        TableRevision++;
    }

    /// <summary>A glyph source of this font's own faces, then each fallback's own faces, in table order.</summary>
    private FontSystem Build()
    {
        var system = new FontSystem(new FontSystemSettings
        {
            FontResolutionFactor = 1f, KernelWidth = 2, KernelHeight = 2,
            // One page holds a round's faces and their baked outlines: with the library's 1024² pages the outlines
            // spilled onto a second page, and every outlined label then drew from two textures in turn (ten more
            // draw calls a frame).
            TextureWidth = 2048, TextureHeight = 1024,
            // Paints the baked outline variants (see OutlineGlyphs); plain glyphs as before.
            GlyphRenderer = OutlineGlyphs.Renderer,
        });
        // A face given twice (a fallback made from one of this font's own files) adds nothing: every glyph is found in
        // the first copy, and the font library would keep another native copy of the file.
        var added = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < _faces.Length; i++)
            if (added.Add(Files[i])) system.AddFont(_faces[i]);
        foreach (var fallback in _fallbacks)
            for (var i = 0; i < fallback._faces.Length; i++)
                if (added.Add(fallback.Files[i])) system.AddFont(fallback._faces[i]);
        FacesInSource = added.Count;
        // The first glyph drawn finds no room on this placeholder and asks for a page (see PageMaker), on the drawing
        // thread, as every later full page does.
        system.CurrentAtlasFull += PageFull;
        system.SetFontAtlas(new FontAtlas(1, 1, 1, null));
        return system;
    }

    /// <summary>
    /// Makes a glyph atlas page (the width and height asked for; the maker may choose its own) when a font's glyph
    /// source has no room left for a glyph, or null to let the font library make its own RGBA page. The window sets
    /// it (single-channel pages, a quarter of the memory); headless there is none and nothing is ever drawn.
    /// </summary>
    internal static Func<int, int, FontAtlas?>? PageMaker { get; set; }

    private static void PageFull(object? sender, EventArgs e)
    {
        if (sender is FontSystem system && PageMaker?.Invoke(system.TextureWidth, system.TextureHeight) is { } page)
            system.SetFontAtlas(page);
    }

    /// <summary>The face rasterised at a whole pixel size (sizes are rounded so the glyph cache stays small).</summary>
    internal DynamicSpriteFont AtSize(float pixelSize)
    {
        var key = Math.Clamp((int)MathF.Round(pixelSize), 1, 512);
        if (!_bySize.TryGetValue(key, out var f))
        {
            f = System.GetFont(key);
            _bySize[key] = f;
        }
        return f;
    }

    /// <summary>Glyphs asked to be on the atlas ahead of their first drawing (see <see cref="Prewarm"/>), one character
    /// at one size each; the window takes them, newest first and a few a frame, at the start of its frames' drawing.</summary>
    internal static readonly List<(Font font, string characters, int size, float outline)> Prewarms = new();

    /// <summary>What <see cref="Prewarms"/> holds, to ask for each glyph once.</summary>
    private static readonly HashSet<(Font font, string characters, int size, float outline)> PrewarmsPending = new();

    /// <summary>Has the window take every glyph asked for ahead in its next frame, whatever it costs: for a scene's first
    /// frame, which is long anyway (a round's HUD and labels ask for several hundred as the round is set up, and spread
    /// a few a frame they would be baked while the toys fall in).</summary>
    public static void TakeAllPrewarmsNextFrame() => TakeAllNextFrame = true;

    internal static bool TakeAllNextFrame { get; set; }

    /// <summary>Glyphs asked for ahead and not yet rasterised (the performance harness waits for none before it
    /// measures, as it waits for the toys to settle).</summary>
    public static int PendingPrewarms => Prewarms.Count;

    /// <summary>The next glyph asked for ahead (the newest), taken off the list.</summary>
    internal static (Font font, string characters, int size, float outline) TakeNextPrewarm()
    {
        var p = Prewarms[^1];
        Prewarms.RemoveAt(Prewarms.Count - 1);
        PrewarmsPending.Remove(p);
        p.font._prewarmsTaken.Add((p.characters, p.size, p.outline));
        return p;
    }

    /// <summary>Sizes and outline widths (as baked, see <see cref="OutlineGlyphs"/>) whose numerals have had their
    /// outlines baked: key size &lt;&lt; 32 | effect code.</summary>
    private readonly HashSet<long> _outlinesMet = new();

    /// <summary>True the first time an outline of this width (its effect code) is drawn at a whole size: the caller
    /// then bakes every <see cref="Numerals"/> character's outline at once, so a changing number outlined meets no new
    /// glyph in later frames.</summary>
    internal bool MeetOutline(int size, int effect) => _outlinesMet.Add(((long)size << 32) | (uint)effect);

    /// <summary>Whether something rasterises what <see cref="Prewarm"/> asks for (the window does; headless, nothing
    /// is rasterised and nothing is kept).</summary>
    internal static bool PrewarmTaken { get; set; }

    /// <summary>
    /// Has <paramref name="characters"/> rasterised at every size text drawn between the two pixel sizes can ask for
    /// (each size of the ladder of scaled text, and each whole size), at the start of the window's next frame, before
    /// anything is drawn. A label that pops through many sizes (a score flying in) then finds its glyphs ready
    /// instead of rasterising a new size in each frame of its first pop. The characters are measured at those sizes
    /// at once, headless too.
    /// </summary>
    public void Prewarm(string characters, float minPixelSize, float maxPixelSize) => Prewarm(characters, minPixelSize, maxPixelSize, 0f);

    /// <summary>As <see cref="Prewarm(string, float, float)"/>, with the characters' outlines baked too, at each size
    /// an outline <paramref name="outlinePerPixel"/> times the size wide (an outlined text that pops keeps its outline
    /// in proportion; 0: no outline).</summary>
    public void Prewarm(string characters, float minPixelSize, float maxPixelSize, float outlinePerPixel)
    {
        if (string.IsNullOrEmpty(characters)) return;
        var lo = Math.Clamp((int)MathF.Floor(minPixelSize), 1, 512);
        var hi = Math.Clamp((int)MathF.Ceiling(maxPixelSize), lo, 512);
        for (var i = 0; i < Ladder.Length && Ladder[i] <= hi; i++)
            if (Ladder[i] >= lo) AddPrewarm(characters, Ladder[i], outlinePerPixel);
        // The next ladder size above the range, for the largest size in it.
        var top = (int)ScaledRasterSize(hi);
        if (top > hi) AddPrewarm(characters, top, outlinePerPixel);
    }

    /// <summary>As <see cref="Prewarm(string, float, float, float)"/> at one size only: the size a text at rest (not
    /// under an animated scale) is drawn at, rounded to a whole pixel.</summary>
    public void PrewarmAt(string characters, float pixelSize, float outlinePerPixel)
    {
        if (string.IsNullOrEmpty(characters)) return;
        AddPrewarm(characters, Math.Clamp((int)MathF.Round(pixelSize), 1, 512), outlinePerPixel, measure: true);
    }

    /// <summary>As <see cref="PrewarmAt"/> without measuring: asked from the draw pass (a number meeting a new outline
    /// size), where the text is being measured at that size anyway and nothing may be made per frame. Allocates
    /// nothing once the characters were asked for at that size before.</summary>
    internal void QueueAt(string characters, int size, float outlinePerPixel) =>
        AddPrewarm(characters, Math.Clamp(size, 1, 512), outlinePerPixel, measure: false);

    /// <summary>Asks for each character of <paramref name="characters"/> at one size, once: a glyph is rasterised in
    /// a fraction of a millisecond (a big outlined one in about one), so the window can stop between any two.</summary>
    private void AddPrewarm(string characters, int size, float outlinePerPixel, bool measure = true)
    {
        // Measured at once, with or without a window (measuring needs no graphics device): the face at that size and
        // the characters' measures are made now, not by the first frame that measures the text at that size.
        if (measure)
        {
            AtSize(size).MeasureString(characters);
            MeetPairs(characters, size);
        }
        if (!PrewarmTaken) return;
        for (var i = 0; i < characters.Length; i++)
        {
            var n = char.IsHighSurrogate(characters[i]) && i + 1 < characters.Length ? 2 : 1;
            var one = n == 1 ? OneCharacter(characters[i]) : characters.Substring(i, n);
            i += n - 1;
            if (char.IsWhiteSpace(one[0]) || _prewarmsTaken.Contains((one, size, outlinePerPixel))) continue;
            if (PrewarmsPending.Add((this, one, size, outlinePerPixel))) Prewarms.Add((this, one, size, outlinePerPixel));
        }
    }

    /// <summary>Character sets whose every ordered pair has been measured at a whole size (see <see cref="MeetPairs"/>).</summary>
    private readonly HashSet<(string characters, int size)> _pairsMet = new();

    private static readonly System.Text.StringBuilder PairScratch = new(4);

    /// <summary>The most characters whose pairs are all met (a set this big makes ~4,000 look-ups at each size).</summary>
    private const int MaxPairCharacters = 64;

    /// <summary>
    /// Measures every ordered pair of <paramref name="characters"/> at a whole size, once: the face keeps the kerning
    /// of each pair it meets, and its store grows when a pair is met for the first time. A text asked for ahead (a
    /// score that pops, a praise word) then draws and measures any string of those characters without growing it, in
    /// whatever frame of the round it first shows. Measuring rasterises nothing. Of <see cref="Numerals"/> (every
    /// culture's separators) only what the current culture writes a number with is paired: a number never puts two
    /// cultures' separators side by side, and the pairs are kept at every size asked for (~18 bytes each).
    /// </summary>
    private void MeetPairs(string characters, int size)
    {
        var set = characters.StartsWith(Numerals, StringComparison.Ordinal) ? CultureNumerals() + characters[Numerals.Length..] : characters;
        if (set.Length > MaxPairCharacters || !_pairsMet.Add((set, size))) return;
        var f = AtSize(size);
        for (var a = 0; a < set.Length; a++)
        {
            if (char.IsSurrogate(set[a])) continue;
            for (var b = 0; b < set.Length; b++)
            {
                if (char.IsSurrogate(set[b])) continue;
                PairScratch.Clear().Append(set[a]).Append(set[b]);
                f.MeasureString(PairScratch);
            }
        }
    }

    private static string? _cultureNumerals;
    private static string? _cultureNumeralsName;

    /// <summary>The characters a number is written with in the current culture: digits, its group and decimal
    /// separators, a clock's colon, signs, a per cent and a multiplier's x.</summary>
    private static string CultureNumerals()
    {
        var culture = global::System.Globalization.CultureInfo.CurrentCulture;
        if (_cultureNumerals is not null && _cultureNumeralsName == culture.Name) return _cultureNumerals;
        var nf = culture.NumberFormat;
        var sb = new global::System.Text.StringBuilder("0123456789:+-%x");
        foreach (var sep in new[] { nf.NumberGroupSeparator, nf.NumberDecimalSeparator, nf.PositiveSign, nf.NegativeSign, nf.PercentSymbol })
            foreach (var c in sep)
                if (sb.ToString().IndexOf(c) < 0) sb.Append(c);
        _cultureNumeralsName = culture.Name;
        return _cultureNumerals = sb.ToString();
    }

    // One string per character asked for ahead, made once: asking again for what is queued or baked makes nothing.
    private static readonly Dictionary<char, string> OneCharacters = new();

    private static string OneCharacter(char c)
    {
        if (!OneCharacters.TryGetValue(c, out var s)) OneCharacters[c] = s = c.ToString();
        return s;
    }

    /// <summary>What <see cref="Prewarm"/> asked for and the window has rasterised (on this glyph source: a change of
    /// the fallback table starts it afresh), so a label that asks again each time it starts asks for nothing.</summary>
    private readonly HashSet<(string characters, int size, float outline)> _prewarmsTaken = new();

    /// <summary>Sizes glyphs of scaled text are rasterised at: every whole size up to 12, then steps of about a tenth.</summary>
    private static readonly int[] Ladder = MakeLadder();

    private static int[] MakeLadder()
    {
        var sizes = new List<int>();
        for (var s = 1; s <= 12; s++) sizes.Add(s);
        while (sizes[^1] < 512) sizes.Add(Math.Min(512, Math.Max(sizes[^1] + 1, (int)MathF.Ceiling(sizes[^1] * 1.1f))));
        return sizes.ToArray();
    }

    /// <summary>
    /// The size a text drawn at <paramref name="pixelSize"/> under an animated scale (a pop, a grow) has its glyphs
    /// rasterised at: the next size of a fixed ladder about a tenth apart, never below the drawn size, so the glyphs
    /// are only ever scaled down a little. A text that grows and shrinks then needs its glyphs at a few dozen sizes
    /// rather than at every whole size it passes, each new one rasterised and sent to the graphics card mid-frame.
    /// </summary>
    public static float ScaledRasterSize(float pixelSize)
    {
        if (!(pixelSize > 1f)) return 1f;
        var i = Array.BinarySearch(Ladder, (int)MathF.Ceiling(pixelSize - 1e-3f));
        return Ladder[Math.Min(i >= 0 ? i : ~i, Ladder.Length - 1)];
    }

    /// <summary>Width and height of a single-line or multi-line text at a pixel size.</summary>
    public global::System.Numerics.Vector2 Measure(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text)) return new global::System.Numerics.Vector2(0, LineHeight(pixelSize));
        var scale = pixelSize / Math.Clamp((int)MathF.Round(pixelSize), 1, 512);
        XnaVector2 v = AtSize(pixelSize).MeasureString(text, new XnaVector2(scale, scale));
        return new global::System.Numerics.Vector2(v.X, v.Y);
    }

    /// <summary>Distance between baselines of consecutive lines at a pixel size.</summary>
    public float LineHeight(float pixelSize) => AtSize(pixelSize).LineHeight * pixelSize / Math.Clamp((int)MathF.Round(pixelSize), 1, 512);

    /// <summary>Distance from the top of a line box to the baseline at a pixel size (measured on the capital H, which
    /// sits on the baseline; lines mixing sizes align their runs on it).</summary>
    public float Ascent(float pixelSize)
    {
        if (_ascentRatio < 0f)
        {
            var g = AtSize(100).GetGlyphs("H", XnaVector2.Zero, XnaVector2.Zero, null);
            _ascentRatio = g.Count > 0 && g[0].Bounds.Bottom > 0 ? g[0].Bounds.Bottom / 100f : 0.8f;
        }
        return _ascentRatio * pixelSize;
    }

    private float _ascentRatio = -1f;
    private readonly Dictionary<long, int> _bearings = new();

    /// <summary>
    /// Lays out one line of text (no line breaks) at a pixel size, as drawing it in one piece would: for each glyph,
    /// its pen position from the start, the advance to the next glyph (kerning included) and its ink box relative to
    /// the pen and the top of the line (y down). Characters the font can't draw give no glyph.
    /// <para>At a whole pixel size the line is put together from each character's measures and each pair's kerning,
    /// each asked of the font once and kept (<see cref="ShapeDirect"/> gives the same figures): a text that changes,
    /// a clock or a score, is laid out again without allocating. Other sizes ask the font for the whole line.</para>
    /// </summary>
    internal void Shape(string text, float pixelSize, List<ShapedGlyph> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var key = Math.Clamp((int)MathF.Round(pixelSize), 1, 512);
        if (pixelSize != key) { ShapeDirect(text, pixelSize, into); return; }
        var f = AtSize(pixelSize);
        var pen = 0;
        var prev = -1;
        var digitSeen = false;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp is >= '0' and <= '9' && !digitSeen) { digitSeen = true; MeetNumerals(f, key); }
            var m = Metrics(f, key, cp);
            if (!m.Drawn) continue;
            if (prev >= 0)
            {
                pen += Kerning(f, key, prev, cp);
                var last = into[^1];
                last.Advance = pen - last.Pen;
                into[^1] = last;
            }
            into.Add(new ShapedGlyph
            {
                Codepoint = cp,
                Pen = pen,
                Advance = m.Advance,
                InkX = m.InkX,
                InkY = m.InkY,
                InkWidth = m.InkWidth,
                InkHeight = m.InkHeight,
            });
            pen += m.Advance;
            prev = cp;
        }
    }

    /// <summary>The line laid out by the font in one piece (see <see cref="Shape"/>).</summary>
    internal void ShapeDirect(string text, float pixelSize, List<ShapedGlyph> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var key = Math.Clamp((int)MathF.Round(pixelSize), 1, 512);
        var scale = pixelSize / key;
        var f = AtSize(pixelSize);
        var glyphs = f.GetGlyphs(text, XnaVector2.Zero, XnaVector2.Zero, new XnaVector2(scale, scale));
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var bearing = Bearing(f, key, g.Codepoint) * scale;
            into.Add(new ShapedGlyph
            {
                Codepoint = g.Codepoint,
                Pen = g.Bounds.X - bearing,
                Advance = g.XAdvance,
                InkX = bearing,
                InkY = g.Bounds.Y,
                InkWidth = g.Bounds.Width,
                InkHeight = g.Bounds.Height,
            });
        }
        for (var i = 0; i + 1 < into.Count; i++)
        {
            var s = into[i];
            s.Advance = into[i + 1].Pen - s.Pen;
            into[i] = s;
        }
    }

    /// <summary>One character's measures at a whole size, laid out alone at pen 0 (pixels, y down from the line's
    /// top); <see cref="Drawn"/> is false for a character the font has no glyph for.</summary>
    private readonly struct GlyphMetrics
    {
        public GlyphMetrics(bool drawn, int advance, int inkX, int inkY, int inkWidth, int inkHeight)
        {
            Drawn = drawn; Advance = advance; InkX = inkX; InkY = inkY; InkWidth = inkWidth; InkHeight = inkHeight;
        }

        public bool Drawn { get; }
        public int Advance { get; }
        public int InkX { get; }
        public int InkY { get; }
        public int InkWidth { get; }
        public int InkHeight { get; }
    }

    private readonly Dictionary<long, GlyphMetrics> _metrics = new();
    private readonly Dictionary<long, int> _kerning = new();

    /// <summary>
    /// The characters a changing number is written with: digits, the group and decimal separators of the common
    /// cultures (comma, full stop, apostrophes, the no-break spaces), a clock's colon, signs, a per cent and a
    /// multiplier's x.
    /// </summary>
    internal const string Numerals = "0123456789,.:+-%x '\u2019\u00A0\u202F";

    /// <summary>The whole sizes at which every numeral and every pair of them has been measured.</summary>
    private readonly HashSet<int> _numeralsMet = new();

    /// <summary>
    /// The first line with a digit shaped at a whole size has every <see cref="Numerals"/> character and every pair
    /// of them measured at that size at once (a few hundred look-ups, under a millisecond, once per size, when the
    /// number is first laid out, as a screen opens): a clock or a score that keeps changing then never meets a new
    /// character or pair, whose first measuring would allocate, at any later second.
    /// </summary>
    private void MeetNumerals(DynamicSpriteFont f, int key)
    {
        if (!_numeralsMet.Add(key)) return;
        for (var a = 0; a < Numerals.Length; a++)
        {
            if (!Metrics(f, key, Numerals[a]).Drawn) continue;
            for (var b = 0; b < Numerals.Length; b++)
                if (Metrics(f, key, Numerals[b]).Drawn) Kerning(f, key, Numerals[a], Numerals[b]);
        }
    }

    private GlyphMetrics Metrics(DynamicSpriteFont f, int key, int codepoint)
    {
        var id = ((long)key << 32) | (uint)codepoint;
        if (_metrics.TryGetValue(id, out var m)) return m;
        var g = f.GetGlyphs(char.ConvertFromUtf32(codepoint), XnaVector2.Zero, XnaVector2.Zero, null);
        m = g.Count == 0 ? default : new GlyphMetrics(true, g[0].XAdvance, g[0].Bounds.X, g[0].Bounds.Y, g[0].Bounds.Width, g[0].Bounds.Height);
        _metrics[id] = m;
        return m;
    }

    /// <summary>How much further the pen moves between two characters than the first's advance (kerning), at a
    /// whole size: the two laid out together once.</summary>
    private int Kerning(DynamicSpriteFont f, int key, int first, int second)
    {
        // 9 bits of size, 21 bits for each code point.
        var id = ((long)key << 42) | ((long)first << 21) | (uint)second;
        if (_kerning.TryGetValue(id, out var k)) return k;
        var g = f.GetGlyphs(char.ConvertFromUtf32(first) + char.ConvertFromUtf32(second), XnaVector2.Zero, XnaVector2.Zero, null);
        k = g.Count == 2 ? g[1].Bounds.X - Metrics(f, key, second).InkX - Metrics(f, key, first).Advance : 0;
        _kerning[id] = k;
        return k;
    }

    /// <summary>How far right of the pen a glyph's ink starts, in pixels at the whole size <paramref name="key"/>.</summary>
    private int Bearing(DynamicSpriteFont f, int key, int codepoint)
    {
        var id = ((long)key << 32) | (uint)codepoint;
        if (_bearings.TryGetValue(id, out var b)) return b;
        var g = f.GetGlyphs(char.ConvertFromUtf32(codepoint), XnaVector2.Zero, XnaVector2.Zero, null);
        b = g.Count > 0 ? g[0].Bounds.X : 0;
        _bearings[id] = b;
        return b;
    }

    private static readonly List<ShapedGlyph> InkScratch = new();

    /// <summary>The ink box of a single glyph relative to the top-left of its line box (y down), in pixels.</summary>
    internal Rect InkBox(string glyph, float pixelSize)
    {
        Shape(glyph, pixelSize, InkScratch);
        if (InkScratch.Count == 0) return default;
        var g = InkScratch[0];
        return new Rect(g.InkX, g.InkY, g.InkWidth, g.InkHeight);
    }

    public override string ToString() => "Font " + Name;
}

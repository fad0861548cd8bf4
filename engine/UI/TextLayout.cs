using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// The text engine behind <see cref="UIText"/>, in three cached stages: parsing the rich text (when the text
/// changes), shaping (each visible character's advance and ink box from the font, when the text, fonts, sizes or the
/// canvas scale change, or a font's fallback table) and line breaking (pure arithmetic over the shaped advances, done for each layout and for
/// size measurements without touching the font). Glyphs are shaped at the pixel size they will be drawn at (canvas
/// size times the canvas scale) and stored in canvas units, so wrapping and alignment match what is drawn.
/// </summary>
internal sealed class TextLayout
{
    internal struct Line
    {
        public int Start, End, VisibleEnd;
        public float Width, Height, Ascent;
    }

    private struct SpanMetrics
    {
        public Font? Font;
        public float Size, LineHeight, Ascent;
        public bool Bold;
    }

    private string? _source;
    private bool _rich;
    private string _clean = "";
    private readonly List<RichTextParser.Span> _spans = new();

    // Shaping key.
    private Font? _regular, _bold;
    private int _regularRevision, _boldRevision;
    private bool _baseBold;
    private float _baseSize = -1f, _scale = -1f, _charSpacing;
    private bool _shaped;

    private float[] _adv = Array.Empty<float>();
    private float[] _inkX = Array.Empty<float>(), _inkY = Array.Empty<float>(), _inkW = Array.Empty<float>(), _inkH = Array.Empty<float>();
    private bool[] _hasInk = Array.Empty<bool>();
    private int[] _spanOf = Array.Empty<int>();
    private SpanMetrics[] _metrics = Array.Empty<SpanMetrics>();
    private readonly List<ShapedGlyph> _glyphs = new();
    private readonly List<Line> _lines = new();
    private readonly List<Line> _measured = new();

    public string Clean => _clean;
    public IReadOnlyList<RichTextParser.Span> Spans => _spans;
    public List<Line> Lines => _lines;

    /// <summary>The next <see cref="SetSource"/> parses again even when given the same text (a text whose characters
    /// were written over in place, see <see cref="UIText.SetText(ReadOnlySpan{char})"/>).</summary>
    public void SourceRewritten() => _source = null;

    /// <summary>Parses again when the text or the rich-text switch changed; true when it did.</summary>
    public bool SetSource(string text, bool richText)
    {
        if (ReferenceEquals(text, _source) && richText == _rich || text == _source && richText == _rich) return false;
        _source = text;
        _rich = richText;
        _clean = RichTextParser.Parse(text, richText, _spans);
        _shaped = false;
        return true;
    }

    /// <summary>Room for a text of up to <paramref name="characters"/> characters in one or two styles and lines, made
    /// now rather than by its first layout (see <see cref="UIText.ReserveLayout"/>).</summary>
    public void Reserve(int characters)
    {
        // Grown keeping what they hold: a text already laid out draws on from its shaping until it changes.
        if (_adv.Length < characters)
        {
            Array.Resize(ref _adv, characters); Array.Resize(ref _inkX, characters); Array.Resize(ref _inkY, characters);
            Array.Resize(ref _inkW, characters); Array.Resize(ref _inkH, characters);
            Array.Resize(ref _hasInk, characters); Array.Resize(ref _spanOf, characters);
        }
        if (_metrics.Length < 4) Array.Resize(ref _metrics, 4);
        _spans.EnsureCapacity(2);
        _glyphs.EnsureCapacity(characters);
        _lines.EnsureCapacity(2);
        _measured.EnsureCapacity(2);
    }

    /// <summary>Shapes again when anything it depends on changed.</summary>
    public void Shape(Font regular, Font bold, bool baseBold, float baseSize, float scale, float characterSpacing)
    {
        if (_shaped && ReferenceEquals(regular, _regular) && ReferenceEquals(bold, _bold) && baseBold == _baseBold
            && baseSize == _baseSize && scale == _scale && characterSpacing == _charSpacing
            && regular.Revision == _regularRevision && bold.Revision == _boldRevision) return;
        _regular = regular; _bold = bold; _regularRevision = regular.Revision; _boldRevision = bold.Revision; _baseBold = baseBold; _baseSize = baseSize; _scale = scale; _charSpacing = characterSpacing;
        _shaped = true;

        var n = _clean.Length;
        if (_adv.Length < n)
        {
            var cap = Math.Max(n, _adv.Length * 2);
            _adv = new float[cap]; _inkX = new float[cap]; _inkY = new float[cap]; _inkW = new float[cap]; _inkH = new float[cap];
            _hasInk = new bool[cap]; _spanOf = new int[cap];
        }
        if (_metrics.Length < _spans.Count) _metrics = new SpanMetrics[Math.Max(_spans.Count, 4)];

        for (var s = 0; s < _spans.Count; s++)
        {
            var span = _spans[s];
            var isBold = baseBold || span.Style.Bold;
            var font = isBold ? bold : regular;
            var size = span.Style.ResolveSize(baseSize);
            var px = MathF.Max(size * scale, 0.01f);
            _metrics[s] = new SpanMetrics
            {
                Font = font, Size = size, Bold = isBold,
                LineHeight = font.LineHeight(px) / scale,
                Ascent = font.Ascent(px) / scale,
            };
            var end = span.Start + span.Length;
            var pieceStart = span.Start;
            for (var i = span.Start; i <= end; i++)
            {
                if (i < end && _clean[i] != '\n') continue;
                if (i > pieceStart) ShapePiece(font, px, scale, pieceStart, i - pieceStart);
                if (i < end) { Clear(i); _spanOf[i] = s; }
                pieceStart = i + 1;
            }
            for (var i = span.Start; i < end; i++) _spanOf[i] = s;
        }
    }

    private void Clear(int i)
    {
        _adv[i] = 0f; _inkX[i] = _inkY[i] = _inkW[i] = _inkH[i] = 0f; _hasInk[i] = false;
    }

    private void ShapePiece(Font font, float px, float scale, int start, int length)
    {
        var piece = start == 0 && length == _clean.Length ? _clean : _clean.Substring(start, length);
        font.Shape(piece, px, _glyphs);
        var gi = 0;
        for (var ci = 0; ci < length;)
        {
            var idx = start + ci;
            int cp, clen;
            if (char.IsHighSurrogate(piece[ci]) && ci + 1 < length && char.IsLowSurrogate(piece[ci + 1]))
            {
                cp = char.ConvertToUtf32(piece[ci], piece[ci + 1]);
                clen = 2;
            }
            else { cp = piece[ci]; clen = 1; }
            Clear(idx);
            if (gi < _glyphs.Count && _glyphs[gi].Codepoint == cp)
            {
                var g = _glyphs[gi++];
                _adv[idx] = g.Advance / scale + _charSpacing;
                _inkX[idx] = g.InkX / scale;
                _inkY[idx] = g.InkY / scale;
                _inkW[idx] = g.InkWidth / scale;
                _inkH[idx] = g.InkHeight / scale;
                _hasInk[idx] = g.InkWidth > 0 && g.InkHeight > 0 && !char.IsWhiteSpace(piece[ci]);
            }
            if (clen == 2) Clear(idx + 1);
            ci += clen;
        }
    }

    private int SpanAt(int i)
    {
        if (_clean.Length == 0 || _spans.Count == 0) return 0;
        return _spanOf[Math.Clamp(i, 0, _clean.Length - 1)];
    }

    /// <summary>Breaks the shaped text into lines no wider than <paramref name="width"/> (at spaces, else between
    /// characters), and at every line feed.</summary>
    public void BreakLines(float width, bool wrap, List<Line> lines)
    {
        lines.Clear();
        var n = _clean.Length;
        var s = 0;
        while (true)
        {
            var paraEnd = _clean.IndexOf('\n', s);
            if (paraEnd < 0) paraEnd = n;
            var ls = s;
            do
            {
                var e = FitLine(ls, paraEnd, width, wrap, out var next);
                AddLine(lines, ls, e);
                ls = next;
            } while (ls < paraEnd);
            if (paraEnd >= n) break;
            s = paraEnd + 1;
            if (s >= n) { AddLine(lines, n, n); break; }
        }
    }

    private int FitLine(int s, int end, float width, bool wrap, out int next)
    {
        next = end;
        if (!wrap || s >= end) return end;
        var x = 0f;
        var lastSpace = -1;
        for (var i = s; i < end; i++)
        {
            var c = _clean[i];
            if (c == ' ')
            {
                if (i > s) lastSpace = i;
                x += _adv[i];
                continue;
            }
            var right = x + _adv[i];
            if (right > width + 0.01f && i > s)
            {
                if (lastSpace > s)
                {
                    // Break at the first space of the run of spaces before the word; the next line starts after them.
                    var e = lastSpace;
                    while (e > s && _clean[e - 1] == ' ') e--;
                    next = lastSpace + 1;
                    while (next < end && _clean[next] == ' ') next++;
                    return e;
                }
                var cut = i;
                if (char.IsLowSurrogate(_clean[cut]) && cut - 1 > s) cut--;
                next = cut;
                return cut;
            }
            x = right;
        }
        return end;
    }

    private void AddLine(List<Line> lines, int start, int end)
    {
        var visibleEnd = end;
        while (visibleEnd > start && char.IsWhiteSpace(_clean[visibleEnd - 1])) visibleEnd--;
        var width = 0f;
        for (var i = start; i < visibleEnd; i++) width += _adv[i];
        float height = 0f, ascent = 0f;
        if (end > start)
            for (var i = start; i < end; i++)
            {
                ref readonly var m = ref _metrics[_spanOf[i]];
                height = MathF.Max(height, m.LineHeight);
                ascent = MathF.Max(ascent, m.Ascent);
            }
        else if (_spans.Count > 0 && _metrics.Length > 0)
        {
            ref readonly var m = ref _metrics[SpanAt(start < _clean.Length ? start : start - 1)];
            height = m.LineHeight;
            ascent = m.Ascent;
        }
        lines.Add(new Line { Start = start, End = end, VisibleEnd = visibleEnd, Width = width, Height = height, Ascent = ascent });
    }

    /// <summary>Widest line and total height at a width, without building anything.</summary>
    public void Measure(float width, bool wrap, float lineSpacing, out float maxWidth, out float height)
    {
        BreakLines(width, wrap, _measured);
        maxWidth = 0f;
        height = 0f;
        for (var i = 0; i < _measured.Count; i++)
        {
            maxWidth = MathF.Max(maxWidth, _measured[i].Width);
            height += i < _measured.Count - 1 ? _measured[i].Height * lineSpacing : _measured[i].Height;
        }
    }

    /// <summary>Lays the text out in <paramref name="rect"/> (local space, y up) and fills the draw runs and the
    /// character quads; returns the local bounds of the lines shown.</summary>
    public Rect Build(Rect rect, TextAnchor anchor, bool wrap, bool truncate, float lineSpacing,
        List<UIText.TextRun> runs, List<UIText.CharQuad> quads)
    {
        runs.Clear();
        quads.Clear();
        BreakLines(rect.width, wrap, _lines);
        // With truncation only the lines that fit wholly are shown.
        var count = _lines.Count;
        var shown = 0;
        var blockHeight = 0f;
        var acc = 0f;
        for (var i = 0; i < count; i++)
        {
            var bottom = acc + _lines[i].Height;
            if (truncate && bottom > rect.height + 0.01f) break;
            shown = i + 1;
            blockHeight = bottom;
            acc += _lines[i].Height * lineSpacing;
        }
        var h = (int)anchor % 3 * 0.5f;
        var v = (int)anchor / 3 * 0.5f;
        var top = (rect.height - blockHeight) * v;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (var li = 0; li < shown; li++)
        {
            var line = _lines[li];
            var lineX = (rect.width - line.Width) * h;
            minX = MathF.Min(minX, lineX);
            maxX = MathF.Max(maxX, lineX + line.Width);
            var pen = 0f;
            var runStart = line.Start;
            var runPen = 0f;
            for (var i = line.Start; i <= line.VisibleEnd; i++)
            {
                var boundary = i == line.VisibleEnd || _spanOf[i] != _spanOf[runStart];
                if (boundary && i > runStart)
                {
                    AddRun(runs, rect, line, lineX, top, runStart, i, runPen);
                    runStart = i;
                    runPen = pen;
                }
                if (i == line.VisibleEnd) break;
                AddQuad(quads, rect, line, lineX, top, i, pen);
                pen += _adv[i];
            }
            top += line.Height * lineSpacing;
        }
        if (shown == 0) return new Rect(rect.x, rect.yMax, 0, 0);
        var first = (rect.height - blockHeight) * v;
        return Rect.MinMax(rect.xMin + minX, rect.yMax - first - blockHeight, rect.xMin + maxX, rect.yMax - first);
    }

    private void AddRun(List<UIText.TextRun> runs, Rect rect, Line line, float lineX, float lineTop, int start, int end, float pen)
    {
        var allSpace = true;
        for (var i = start; i < end; i++) if (!char.IsWhiteSpace(_clean[i])) { allSpace = false; break; }
        if (allSpace) return;
        var s = _spanOf[start];
        ref readonly var m = ref _metrics[s];
        var style = _spans[s].Style;
        var text = start == 0 && end == _clean.Length ? _clean : _clean.Substring(start, end - start);
        var runTop = lineTop + line.Ascent - m.Ascent;
        runs.Add(new UIText.TextRun(text, m.Font!, m.Size, m.Bold, style.HasColor ? style.Color : null,
            new Vector2(rect.xMin + lineX + pen, rect.yMax - runTop)));
    }

    private void AddQuad(List<UIText.CharQuad> quads, Rect rect, Line line, float lineX, float lineTop, int i, float pen)
    {
        if (char.IsLowSurrogate(_clean[i]) && i > 0 && char.IsHighSurrogate(_clean[i - 1])) return;
        var s = _spanOf[i];
        ref readonly var m = ref _metrics[s];
        var style = _spans[s].Style;
        var runTop = lineTop + line.Ascent - m.Ascent;
        var x0 = rect.xMin + lineX + pen + _inkX[i];
        var yTop = rect.yMax - runTop - _inkY[i];
        var x1 = x0 + _inkW[i];
        var yBottom = yTop - _inkH[i];
        var visible = _hasInk[i];
        if (!visible)
        {
            // Invisible characters sit on the baseline with their advance as width.
            x0 = rect.xMin + lineX + pen;
            x1 = x0 + _adv[i];
            yBottom = yTop = rect.yMax - lineTop - line.Ascent;
        }
        quads.Add(new UIText.CharQuad
        {
            CharIndex = i,
            Glyph = GlyphString(_clean, i),
            Font = m.Font!,
            FontSize = m.Size,
            IsVisible = visible,
            TagColor = style.HasColor ? style.Color : null,
            Color = Color.White,
            BottomLeft = new Vector2(x0, yBottom),
            TopLeft = new Vector2(x0, yTop),
            TopRight = new Vector2(x1, yTop),
            BottomRight = new Vector2(x1, yBottom),
        });
    }

    /// <summary>Each character's text for its quad, kept once made; the printable ASCII characters and the numerals
    /// are made up front, so a changing number's first new digit makes none mid-round.</summary>
    private static readonly Dictionary<int, string> GlyphStrings = MakeGlyphStrings();

    private static Dictionary<int, string> MakeGlyphStrings()
    {
        var d = new Dictionary<int, string>(256);
        for (var c = ' '; c <= '~'; c++) d[c] = c.ToString();
        foreach (var c in Font.Numerals) d[c] = c.ToString();
        return d;
    }

    private static string GlyphString(string text, int i)
    {
        int cp = text[i];
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[i + 1]);
        if (!GlyphStrings.TryGetValue(cp, out var s))
        {
            s = cp > 0xFFFF ? char.ConvertFromUtf32(cp) : ((char)cp).ToString();
            GlyphStrings[cp] = s;
        }
        return s;
    }
}

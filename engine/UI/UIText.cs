using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>What happens to lines that don't fit the rect's height.</summary>
public enum TextOverflow
{
    /// <summary>All lines are drawn, past the rect's edge where needed.</summary>
    Overflow = 0,
    /// <summary>Only the lines that fit wholly are drawn.</summary>
    Truncate = 1,
}

/// <summary>
/// Text in a UI rect, drawn with the engine's fonts. <see cref="FontSize"/> is in canvas pixels (the line height the
/// text is laid out with). Lines break at line feeds and, with <see cref="WordWrap"/>, at spaces (inside long words
/// where needed) to fit the rect's width; <see cref="Alignment"/> places the block of lines in the rect.
/// <see cref="AutoSize"/> picks the largest whole size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/>
/// at which the text fits. With <see cref="RichText"/> the tags <c>&lt;color=#RRGGBB&gt;</c>,
/// <c>&lt;color=#RRGGBBAA&gt;</c>, <c>&lt;size=N&gt;</c> and <c>&lt;b&gt;</c> (each with its closing tag) style parts
/// of the text; malformed tags are shown as written.
/// <para>Layout is cached: it is made again only when the text, a setting, the rect's size, the canvas scale or a
/// font's fallback table changes. Each layout gives draw runs (a line's stretch of one style, drawn as one text) and one
/// <see cref="CharQuad"/> per character; a text effect may move, turn, scale or tint the characters by changing
/// <see cref="CharacterQuads"/> and calling <see cref="MarkCharacterQuadsChanged"/> (the text is then drawn glyph by
/// glyph from the quads until the next layout, which raises <see cref="GeometryRebuilt"/>).</para>
/// </summary>
public class UIText : Graphic, ILayoutElement, ITextTarget
{
    /// <summary>A stretch of one line in one style, drawn as one piece of text.</summary>
    public readonly struct TextRun
    {
        public TextRun(string text, Font font, float fontSize, bool bold, Color? tagColor, Vector2 topLeft)
        {
            Text = text; Font = font; FontSize = fontSize; Bold = bold; TagColor = tagColor; TopLeft = topLeft;
        }

        public string Text { get; }
        public Font Font { get; }
        /// <summary>Canvas pixels.</summary>
        public float FontSize { get; }
        public bool Bold { get; }
        /// <summary>The colour of a colour tag around the run; null draws it in the graphic's colour.</summary>
        public Color? TagColor { get; }
        /// <summary>Top-left of the run's line box in local rect space.</summary>
        public Vector2 TopLeft { get; }
    }

    /// <summary>One character as laid out: its ink box in local rect space, as four corners an effect may move.</summary>
    public struct CharQuad
    {
        /// <summary>Index in <see cref="VisibleText"/> (the text without tags).</summary>
        public int CharIndex;
        /// <summary>The character (two UTF-16 units for characters outside the basic plane).</summary>
        public string Glyph;
        public Font Font;
        /// <summary>Canvas pixels.</summary>
        public float FontSize;
        /// <summary>False for spaces and characters the font can't draw (their quad is flat, on the baseline).</summary>
        public bool IsVisible;
        /// <summary>The colour of a colour tag around it; null: the graphic's colour.</summary>
        public Color? TagColor;
        /// <summary>Multiplier over the character's colour (white: none), for effects.</summary>
        public Color Color;
        public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;

        /// <summary>Middle of the quad (midpoint of its top-left and bottom-right corners).</summary>
        public readonly Vector2 Center => (TopLeft + BottomRight) * 0.5f;
    }

    private string _text = "";
    private Font? _font;
    private Font? _boldFont;
    private float _fontSize = 32f;
    private bool _bold;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wordWrap = true;
    private TextOverflow _overflow;
    private float _lineSpacing = 1f;
    private float _characterSpacing;
    private bool _richText = true;
    private bool _autoSize;
    private float _minFontSize = 10f;
    private float _maxFontSize = 60f;

    private readonly TextLayout _layout = new();
    private readonly List<TextRun> _runs = new();
    private readonly List<CharQuad> _quads = new();
    private bool _dirty = true;
    private bool _quadsModified;
    private Rect _layoutRect;
    private float _layoutScale = -1f;
    private float _resolvedSize;
    private Rect _bounds;
    private int _version;
    private int _fontTables = Font.TableRevision;
    private int _prefWidthVersion = -1, _prefHeightVersion = -1;
    private float _prefWidthScale, _prefHeightScale, _prefHeightWidth;
    private float _prefWidth, _prefHeight;
    private float _passAlpha = 1f;
    /// <summary>Goes up at each new layout (the runs drawn are the same between two changes of it).</summary>
    private int _layoutGeneration;
    private readonly TextDrawMemo _memo = new();
    /// <summary>Everything the text calls of the last drawing kept in <see cref="_memo"/> were worked out from.</summary>
    private DrawKey _memoKey;
    /// <summary>Whether the last drawing differed from the one before it.</summary>
    private bool _changedLastDraw;

    /// <summary>What a drawing of the runs depends on besides the runs themselves, compared bit for bit: the same key
    /// makes the same calls with the same arguments.</summary>
    private struct DrawKey
    {
        public int Layout, FontTables;
        public System.Numerics.Matrix3x2 Matrix;
        public float ScaleY, Rotation, ScaleFactor, Alpha, OutlineWidth;
        public Color Tint, Face, Outline, Shadow;
        public Vector2 ShadowOffset;
    }

    private static bool Same(in DrawKey a, in DrawKey b) =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<DrawKey>(in a))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<DrawKey>(in b)));

    /// <summary>Raised after each new layout, when the character quads are fresh again.</summary>
    public event Action<UIText>? GeometryRebuilt;

    /// <summary>Outline around every glyph: its colour and its width in the text's local units (0: none). The outline
    /// looks like the face drawn again in the outline colour at eight offsets around it, under the face; it is drawn
    /// as one glyph per character, baked that way (see <see cref="OutlineGlyphs"/>).</summary>
    public Color OutlineColor { get; set; } = Color.Black;
    public float OutlineWidth { get; set; }

    /// <summary>A drop shadow under the outline: its colour and offset in local units (a zero offset or alpha: none).</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0f);
    public Vector2 ShadowOffset { get; set; }

    /// <summary>The text, with its rich-text tags. For a label shown through <see cref="SetText(ReadOnlySpan{char})"/>
    /// or <see cref="SetNumber"/> this is the label's own buffer, written over at the next change: read it, compare it,
    /// copy it (<see cref="SetText(ReadOnlySpan{char})"/> on another label), but don't keep it.</summary>
    public string Text
    {
        get => _text;
        set { value ??= ""; if (_text == value) return; _text = value; _textVersion++; Changed(); }
    }

    /// <summary>Goes up by one at each change of <see cref="Text"/>'s characters (set, or written over in place).</summary>
    public int TextVersion => _textVersion;

    private int _textVersion;

    /// <summary>Texts of this label's own, one per length, written over in place; made once each.</summary>
    private TextBuffers _buffers;

    /// <summary>Longest text <see cref="SetText(ReadOnlySpan{char})"/> writes in place (longer ones are made as strings).</summary>
    public const int MaxBufferedLength = 48;

    /// <summary>
    /// Shows <paramref name="chars"/> without making a string for it: the label writes them over a text of its own of
    /// that length (made the first time the length is met) and lays out again. A counter or a balance that changes
    /// every frame then allocates nothing. The same characters as shown change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(_text.AsSpan())) return;
        if (chars.Length == 0 || chars.Length > MaxBufferedLength) { Text = chars.ToString(); return; }
        _text = _buffers.Write(chars, MaxBufferedLength);
        _textVersion++;
        _layout.SourceRewritten();
        Changed();
    }

    /// <summary>Shows a number formatted as <see cref="long.ToString(string, IFormatProvider)"/> would (default: whole
    /// number with the current culture's group separators, "N0"), between <paramref name="prefix"/> and
    /// <paramref name="suffix"/>, without making a string (see <see cref="SetText(ReadOnlySpan{char})"/>).</summary>
    public void SetNumber(long value, string format = "N0", IFormatProvider? provider = null, string prefix = "", string suffix = "")
    {
        Span<char> buf = stackalloc char[MaxBufferedLength];
        provider ??= System.Globalization.CultureInfo.CurrentCulture;
        if (prefix.Length < buf.Length && prefix.AsSpan().TryCopyTo(buf)
            && value.TryFormat(buf[prefix.Length..], out var n, format, provider)
            && suffix.AsSpan().TryCopyTo(buf[(prefix.Length + n)..]))
        {
            SetText(buf[..(prefix.Length + n + suffix.Length)]);
            return;
        }
        Text = prefix + value.ToString(format, provider) + suffix;
    }

    /// <summary>The face (the system's regular face when not set).</summary>
    public Font? Font { get => _font; set { if (ReferenceEquals(_font, value)) return; _font = value; Changed(); } }

    /// <summary>The face for bold text (the system's bold face, or <see cref="Font"/> when that is set).</summary>
    public Font? BoldFont { get => _boldFont; set { if (ReferenceEquals(_boldFont, value)) return; _boldFont = value; Changed(); } }

    /// <summary>Line height in canvas pixels.</summary>
    public float FontSize { get => _fontSize; set { var v = MathF.Max(1f, value); if (_fontSize == v) return; _fontSize = v; Changed(); } }

    public bool Bold { get => _bold; set { if (_bold == value) return; _bold = value; Changed(); } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; Changed(false); } }
    public bool WordWrap { get => _wordWrap; set { if (_wordWrap == value) return; _wordWrap = value; Changed(); } }
    public TextOverflow Overflow { get => _overflow; set { if (_overflow == value) return; _overflow = value; Changed(false); } }

    /// <summary>Multiplier of the distance between lines (1: the font's line height).</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; Changed(); } }

    /// <summary>Extra space after each character, in canvas pixels.</summary>
    public float CharacterSpacing { get => _characterSpacing; set { if (_characterSpacing == value) return; _characterSpacing = value; Changed(); } }

    public bool RichText { get => _richText; set { if (_richText == value) return; _richText = value; Changed(); } }
    public bool AutoSize { get => _autoSize; set { if (_autoSize == value) return; _autoSize = value; Changed(false); } }
    public float MinFontSize { get => _minFontSize; set { var v = MathF.Max(1f, value); if (_minFontSize == v) return; _minFontSize = v; Changed(false); } }
    public float MaxFontSize { get => _maxFontSize; set { var v = MathF.Max(1f, value); if (_maxFontSize == v) return; _maxFontSize = v; Changed(false); } }

    /// <summary>The size the text is laid out with: <see cref="FontSize"/>, or the size auto-size chose.</summary>
    public float ResolvedFontSize { get { EnsureLayout(CurrentScale()); return _resolvedSize; } }

    /// <summary>The text without its rich-text tags.</summary>
    public string VisibleText { get { _layout.SetSource(_text, _richText); return _layout.Clean; } }

    /// <summary>Draw runs of the current layout.</summary>
    public IReadOnlyList<TextRun> Runs { get { EnsureLayout(CurrentScale()); return _runs; } }

    /// <summary>The characters of the current layout (laid out first if out of date). Change entries and call
    /// <see cref="MarkCharacterQuadsChanged"/> to draw them changed.</summary>
    public List<CharQuad> CharacterQuads { get { EnsureLayout(CurrentScale()); return _quads; } }

    public int CharacterCount => CharacterQuads.Count;

    /// <summary>Local bounds of the lines drawn.</summary>
    public Rect TextBounds { get { EnsureLayout(CurrentScale()); return _bounds; } }

    /// <summary>Lines of the current layout.</summary>
    public int LineCount { get { EnsureLayout(CurrentScale()); return _layout.Lines.Count; } }

    /// <summary>The visible characters of a line (without the line feed and trailing spaces).</summary>
    public string GetLineText(int index)
    {
        EnsureLayout(CurrentScale());
        var line = _layout.Lines[index];
        return _layout.Clean.Substring(line.Start, line.VisibleEnd - line.Start);
    }

    /// <summary>Lays the text out now if anything changed (so the character quads are final); with
    /// <paramref name="rebuild"/> lays it out afresh even when nothing did, dropping changes made to the quads.</summary>
    public void ForceMeshUpdate(bool rebuild = false)
    {
        if (rebuild) _dirty = true;
        EnsureLayout(CurrentScale());
    }

    /// <summary>From now until the next layout the text is drawn from <see cref="CharacterQuads"/>.</summary>
    public void MarkCharacterQuadsChanged() => _quadsModified = true;

    private void Changed(bool affectsSize = true)
    {
        _dirty = true;
        _version++;
        if (affectsSize) SetLayoutDirty();
    }

    protected override void OnColorChanged() { }

    /// <summary>A font's fallback table changed since the last layout or measurement: everything is made again (the
    /// glyphs may come from other faces now, with other widths).</summary>
    private void CheckFontTables()
    {
        if (_fontTables == Font.TableRevision) return;
        _fontTables = Font.TableRevision;
        Changed();
    }

    /// <summary>
    /// Has the glyphs this text draws while it is scaled between <paramref name="fromScale"/> and
    /// <paramref name="toScale"/> times its resting size (a pop-in, a bump, a swell), and at rest, rasterised ahead
    /// with their outline, a few a frame from the window's next frame on (see <see cref="Font.Prewarm(string, float, float, float)"/>):
    /// its own characters, and every numeral too when <paramref name="numerals"/> (a number that changes). A text
    /// that first pops in the middle of play then bakes nothing in those frames. Works on an inactive text too.
    /// </summary>
    public void PrewarmScaled(float fromScale, float toScale, bool numerals = false)
    {
        if (!ResolveFonts(out var regular, out var bold)) return;
        var font = _bold ? bold : regular;
        var canvas = GetComponentInParent<Canvas>(true);
        var px = _fontSize * (canvas is null ? 1f : canvas.ScaleFactor);
        var characters = numerals ? Font.Numerals + _text : _text;
        if (!(px > 0f) || string.IsNullOrEmpty(characters)) return;
        var outline = _fontSize > 0f ? OutlineWidth / _fontSize : 0f;
        font.Prewarm(characters, px * fromScale, px * toScale, outline);
        font.PrewarmAt(characters, px, outline);
        ReserveFor(numerals || HasDigit(_text));
    }

    // The layout's room readied with the glyphs: a number's for any number it may show, a word's for itself.
    private void ReserveFor(bool number) => ReserveLayout(number ? Math.Max(_text.Length, ReservedNumberLength) : _text.Length, number);

    private static bool HasDigit(string s)
    {
        foreach (var c in s)
            if (c is >= '0' and <= '9') return true;
        return false;
    }

    /// <summary>Characters a changing number is readied for (see <see cref="ReserveLayout"/>): a score in the
    /// billions with its group separators, a sign and a per cent.</summary>
    public const int ReservedNumberLength = 16;

    /// <summary>
    /// Makes the room a layout of up to <paramref name="characters"/> characters needs (its quads, runs, lines and
    /// shaped glyphs), and with <paramref name="written"/> the texts <see cref="SetText(ReadOnlySpan{char})"/> writes
    /// over for each length up to it: called where a pause is hidden (a round's loading, a pool's fill), a text that
    /// first shows mid-round (a bonus, a pickup's count, a banner's letter) or grows a digit lays itself out without
    /// allocating. Works on an inactive text.
    /// </summary>
    public void ReserveLayout(int characters, bool written = false)
    {
        characters = Math.Clamp(characters, 1, MaxBufferedLength);
        _quads.EnsureCapacity(characters);
        _runs.EnsureCapacity(2);
        _layout.Reserve(characters);
        if (!written) return;
        _buffers.Reserve(characters, MaxBufferedLength);
    }

    /// <summary>The characters a changing number is written with (digits, group and decimal separators, signs).</summary>
    public const string NumberCharacters = Font.Numerals;

    private static readonly List<ShapedGlyph> PrewarmScratch = new();

    /// <summary>
    /// Readies <paramref name="characters"/> ahead of their first showing (a number's digits, a banner's letters), so
    /// the frame that first shows them neither measures nor rasterises anything new: they are measured at the size
    /// the text is laid out at (with a digit among them, every numeral and pair of numerals, see
    /// <see cref="Font"/>'s shaping), and rasterised with the text's outline at that size and at every size an
    /// animated scale from <paramref name="minScale"/> to <paramref name="maxScale"/> times its own draws them at.
    /// Call it once the text is under its canvas (the canvas's scale sets the size); does nothing without fonts.
    /// </summary>
    public void PrewarmGlyphs(string characters, float minScale = 1f, float maxScale = 1f)
    {
        if (string.IsNullOrEmpty(characters) || !ResolveFonts(out var regular, out var bold)) return;
        var font = _bold ? bold : regular;
        var px = _fontSize * CurrentScale();
        if (!(px >= 1f)) return;
        font.Shape(characters, px, PrewarmScratch);
        PrewarmScratch.Clear();
        var outline = _fontSize > 0f ? OutlineWidth / _fontSize : 0f;
        font.PrewarmAt(characters, px, outline);
        if (minScale != 1f || maxScale != 1f) font.Prewarm(characters, px * MathF.Min(minScale, maxScale), px * MathF.Max(minScale, maxScale), outline);
        ReserveFor(HasDigit(characters) || HasDigit(_text));
    }

    private float CurrentScale()
    {
        var c = Canvas;
        return c is null ? 1f : c.ScaleFactor;
    }

    private bool ResolveFonts(out Font regular, out Font bold)
    {
        regular = bold = null!;
        if (_font is null && !FontLibrary.Available) return false;
        try
        {
            regular = _font ?? FontLibrary.Regular;
            bold = _boldFont ?? (_font is not null ? _font : FontLibrary.Bold);
            return true;
        }
        catch (FileNotFoundException) { return false; }
    }

    private void EnsureLayout(float scale)
    {
        if (GameObject.RectTransform is not { } rt) return;
        CheckFontTables();
        var rect = rt.Rect;
        if (!_dirty && rect == _layoutRect && scale == _layoutScale) return;
        _dirty = false;
        _layoutGeneration++;
        _layoutRect = rect;
        _layoutScale = scale;
        _quadsModified = false;
        _runs.Clear();
        _quads.Clear();
        _bounds = new Rect(rect.Center, Vector2.Zero);
        _resolvedSize = _fontSize;
        _layout.SetSource(_text, _richText);
        if (ResolveFonts(out var regular, out var bold))
        {
            if (_autoSize) _resolvedSize = BestFit(regular, bold, rect, scale);
            _layout.Shape(regular, bold, _bold, _resolvedSize, scale, _characterSpacing);
            _bounds = _layout.Build(rect, _alignment, _wordWrap, _overflow == TextOverflow.Truncate, _lineSpacing, _runs, _quads);
        }
        try { GeometryRebuilt?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The largest whole size in [min, max] at which the text fits the rect (the minimum when none does).</summary>
    private float BestFit(Font regular, Font bold, Rect rect, float scale)
    {
        var lo = (int)MathF.Ceiling(MathF.Min(_minFontSize, _maxFontSize));
        var hi = (int)MathF.Floor(MathF.Max(_minFontSize, _maxFontSize));
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            _layout.Shape(regular, bold, _bold, mid, scale, _characterSpacing);
            _layout.Measure(rect.width, _wordWrap, _lineSpacing, out var w, out var h);
            if (h <= rect.height + 0.01f && (_wordWrap || w <= rect.width + 0.01f)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    internal override void DrawGraphic(IDrawContext ctx, in UISystem.State state)
    {
        var tint = TintColor;
        var alpha = state.Alpha * tint.a;
        if (alpha <= 0f || _text.Length == 0) return;
        EnsureLayout(state.ScaleFactor);
        if (_runs.Count == 0 && !_quadsModified) return;
        var m = Transform.LocalToWorld;
        if (state.HasClip && !state.Clip.Overlaps(ScreenBox(_bounds, m))) return;
        var scaleY = MathF.Abs(Transform.LossyScale.Y);
        var rotation = Transform.Rotation;
        var baseColor = Color;
        _passAlpha = alpha;
        // Under an animated scale (a pop, a pulse: the text's scale differs from its canvas's) the glyphs come from a
        // coarse ladder of sizes (see Font.ScaledRasterSize); at its own size the text draws at the size it was laid
        // out at.
        _scaledPass = MathF.Abs(scaleY - state.ScaleFactor) > 1e-4f * MathF.Max(1f, state.ScaleFactor);
        if (_quadsModified)
        {
            DrawPasses(ctx, m, scaleY, rotation, tint, alpha, baseColor);
            return;
        }
        // Drawn as in the last frame (a label standing still, most of a round's): the context copies what those
        // calls came to then, without making them.
        var key = new DrawKey
        {
            Layout = _layoutGeneration, FontTables = Font.TableRevision, Matrix = m, ScaleY = scaleY, Rotation = rotation,
            ScaleFactor = state.ScaleFactor, Alpha = alpha, OutlineWidth = OutlineWidth, Tint = tint, Face = baseColor,
            Outline = OutlineColor, Shadow = ShadowColor, ShadowOffset = ShadowOffset,
        };
        var same = Same(key, _memoKey);
        if (same && ctx.ReplayText(_memo)) return;
        // Drawn differently two frames running (moving, turning, fading, counting): its texts are passing ones, which
        // would only take the glyph cache's places from labels that stand still.
        var passing = !same && _changedLastDraw;
        _changedLastDraw = !same && _memoKey.Layout != 0; // the first drawing (no key yet) is no change
        _memoKey = key;
        ctx.BeginTextMemo(_memo, !passing);
        var done = false;
        try
        {
            DrawPasses(ctx, m, scaleY, rotation, tint, alpha, baseColor);
            done = true;
        }
        finally { ctx.EndTextMemo(_memo, done); }
    }

    /// <summary>The shadow, the outline and the face, in that order.</summary>
    private void DrawPasses(IDrawContext ctx, in System.Numerics.Matrix3x2 m, float scaleY, float rotation, Color tint, float alpha, Color baseColor)
    {
        if (ShadowColor.a > 0f && ShadowOffset != Vector2.Zero)
        {
            var shadow = new Color(ShadowColor.r * tint.r, ShadowColor.g * tint.g, ShadowColor.b * tint.b, ShadowColor.a * alpha);
            if (OutlineWidth > 0f) DrawOutlinePass(ctx, m, scaleY, rotation, ShadowOffset, shadow);
            else DrawPass(ctx, m, scaleY, rotation, ShadowOffset, shadow, true);
        }
        if (OutlineWidth > 0f && OutlineColor.a > 0f)
        {
            var outline = new Color(OutlineColor.r * tint.r, OutlineColor.g * tint.g, OutlineColor.b * tint.b, OutlineColor.a * alpha);
            DrawOutlinePass(ctx, m, scaleY, rotation, Vector2.Zero, outline);
        }
        DrawPass(ctx, m, scaleY, rotation, Vector2.Zero, baseColor, false);
    }

    /// <summary>The outline (or the outlined shadow) offset by <paramref name="offset"/> local units, flat in
    /// <paramref name="flat"/>: each run, or each moved glyph, drawn grown by the outline's width in one piece.</summary>
    private void DrawOutlinePass(IDrawContext ctx, in System.Numerics.Matrix3x2 m, float scaleY, float rotation, Vector2 offset, Color flat)
    {
        var widthPx = OutlineWidth * scaleY;
        if (!_quadsModified)
        {
            for (var i = 0; i < _runs.Count; i++)
            {
                var run = _runs[i];
                var px = run.FontSize * scaleY;
                var at = Vector2.Transform(run.TopLeft + offset, m);
                ctx.DrawTextOutline(run.Font, run.Text, px, _scaledPass ? Font.ScaledRasterSize(px) : px, at, widthPx, flat, rotation);
            }
            return;
        }
        for (var i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            if (!q.IsVisible) continue;
            var col = new Color(flat.r, flat.g, flat.b, flat.a * q.Color.a);
            if (col.a <= 0f) continue;
            if (!PlaceCorners(q, offset, m, out var bl, out var tl, out var tr, out var br)) continue;
            ctx.DrawGlyphOutline(q.Font, q.Glyph, q.FontSize * scaleY, widthPx, bl, tl, tr, br, col);
        }
    }

    /// <summary>One drawing of the text offset by <paramref name="offset"/> local units: in its own colours (the face),
    /// or every glyph in <paramref name="flat"/> (an outline or shadow pass, which keeps each glyph's alpha).</summary>
    private bool _scaledPass;

    private void DrawPass(IDrawContext ctx, in System.Numerics.Matrix3x2 m, float scaleY, float rotation, Vector2 offset, Color flat, bool isFlat)
    {
        var tint = TintColor;
        var alpha = isFlat ? 1f : _passAlpha;
        if (!_quadsModified)
        {
            for (var i = 0; i < _runs.Count; i++)
            {
                var run = _runs[i];
                Color col;
                if (isFlat) col = flat;
                else
                {
                    var c = run.TagColor ?? flat;
                    col = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * alpha);
                }
                if (col.a <= 0f) continue;
                var px = run.FontSize * scaleY;
                var at = Vector2.Transform(run.TopLeft + offset, m);
                if (_scaledPass) ctx.DrawText(run.Font, run.Text, px, Font.ScaledRasterSize(px), at, col, rotation);
                else ctx.DrawText(run.Font, run.Text, px, at, col, rotation);
            }
            return;
        }
        for (var i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            if (!q.IsVisible) continue;
            Color col;
            if (isFlat) col = new Color(flat.r, flat.g, flat.b, flat.a * q.Color.a);
            else
            {
                var c = (q.TagColor ?? flat) * q.Color;
                col = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * alpha);
            }
            if (col.a <= 0f) continue;
            if (!PlaceCorners(q, offset, m, out var bl, out var tl, out var tr, out var br)) continue;
            ctx.DrawGlyph(q.Font, q.Glyph, q.FontSize * scaleY, bl, tl, tr, br, col);
        }
    }

    /// <summary>A moved glyph's corners, offset by <paramref name="offset"/> local units, on the screen; false for a
    /// glyph squashed to a point (nothing to draw).</summary>
    private static bool PlaceCorners(in CharQuad q, Vector2 offset, in System.Numerics.Matrix3x2 m, out Vector2 bl, out Vector2 tl, out Vector2 tr, out Vector2 br)
    {
        bl = Vector2.Transform(q.BottomLeft + offset, m);
        tl = Vector2.Transform(q.TopLeft + offset, m);
        tr = Vector2.Transform(q.TopRight + offset, m);
        br = Vector2.Transform(q.BottomRight + offset, m);
        return (tr - tl).LengthSquared() >= 1e-6f || (bl - tl).LengthSquared() >= 1e-6f;
    }

    private static Rect ScreenBox(Rect local, in System.Numerics.Matrix3x2 m)
    {
        var a = Vector2.Transform(local.Min, m);
        var b = Vector2.Transform(local.Max, m);
        var c = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        var d = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                           MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    // ---- Layout ----

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    public virtual float MinWidth => 0f;
    public virtual float MinHeight => 0f;
    public virtual float FlexibleWidth => -1f;
    public virtual float FlexibleHeight => -1f;
    public virtual int LayoutPriority => 0;

    /// <summary>The width of the longest line without wrapping.</summary>
    public virtual float PreferredWidth
    {
        get
        {
            CheckFontTables();
            var scale = CurrentScale();
            if (_prefWidthVersion == _version && _prefWidthScale == scale) return _prefWidth;
            _prefWidthVersion = _version;
            _prefWidthScale = scale;
            _prefWidth = 0f;
            _layout.SetSource(_text, _richText);
            if (ResolveFonts(out var regular, out var bold))
            {
                _layout.Shape(regular, bold, _bold, _fontSize, scale, _characterSpacing);
                _layout.Measure(float.PositiveInfinity, false, _lineSpacing, out _prefWidth, out _);
            }
            return _prefWidth;
        }
    }

    /// <summary>The height of the text wrapped at the rect's current width.</summary>
    public virtual float PreferredHeight
    {
        get
        {
            CheckFontTables();
            var scale = CurrentScale();
            var width = GameObject.RectTransform?.Rect.width ?? 0f;
            if (_prefHeightVersion == _version && _prefHeightScale == scale && _prefHeightWidth == width) return _prefHeight;
            _prefHeightVersion = _version;
            _prefHeightScale = scale;
            _prefHeightWidth = width;
            _prefHeight = 0f;
            _layout.SetSource(_text, _richText);
            if (ResolveFonts(out var regular, out var bold))
            {
                _layout.Shape(regular, bold, _bold, _fontSize, scale, _characterSpacing);
                _layout.Measure(width, _wordWrap, _lineSpacing, out _, out _prefHeight);
            }
            return _prefHeight;
        }
    }
}

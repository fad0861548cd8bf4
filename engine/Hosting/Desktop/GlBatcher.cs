using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using NVector2 = System.Numerics.Vector2;

namespace Rattlejar.Engine.Desktop;

/// <summary>
/// Collects quads and triangles into one vertex array and sends them to the GPU in as few draws as clip changes
/// allow: up to <see cref="SlotEffect.Slots"/> textures are read in one draw, each vertex naming its texture's slot. Blending is premultiplied alpha: textures are premultiplied when uploaded and vertex colours here.
/// Also renders FontStashSharp's glyph quads, so text batches with everything else.
/// <para>Nothing is sent before <see cref="End"/>: the frame's batches (a texture, a clip and a stretch of the arrays
/// each) are recorded and sent together. A glyph the font rasterises mid-frame is then written to its atlas before
/// any draw that samples the atlas has reached the device, so the device never has to finish the frame's drawing so
/// far before it can take the upload (a software rasteriser otherwise stalls the frame for milliseconds on each new
/// glyph). The new glyph goes to space no earlier draw samples, so what they draw is unchanged. A texture whose
/// pixels change (a new version) while a recorded batch still samples it has those batches sent first.</para>
/// </summary>
internal sealed class GlBatcher : IDrawContext, IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 65532;
    private const int MaxIndices = MaxVertices / 4 * 6 * 2;
    /// <summary>The arrays' first size: 4096 quads, several times a round frame's (about 500); a frame that needs more
    /// grows them once, by doubling, up to the most one draw can index. Sized for the most at once, the four arrays
    /// held nearly 4 MB, most of it never written.</summary>
    private const int StartVertices = 16384;
    private const int StartIndices = StartVertices / 4 * 6 * 2;
    private readonly GraphicsDevice _device;
    // The plain one-texture effect, made only where the device refuses the batcher's own (its ~30 shader variants
    // cost memory a frame drawn with the slot effect never reads).
    private readonly BasicEffect? _effect;
    private readonly TextureCache _textures;
    private VertexPositionColorTexture[] _verts = new VertexPositionColorTexture[StartVertices];
    private short[] _indices = new short[StartIndices];
    private int _vertexCount;
    private int _indexCount;
    private Batch[] _batches = new Batch[128];
    private int _batchCount;
    private readonly Texture2D _white;
    private int _viewHeight;
    private float _clipScaleX = 1f, _clipScaleY = 1f;
    /// <summary>The clip later geometry is recorded with (device pixels), or none.</summary>
    private Microsoft.Xna.Framework.Rectangle? _clip;
    private readonly RasterizerState _scissorState = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly RasterizerState _plainState = new() { CullMode = CullMode.None };

    /// <summary>One recorded draw: a texture, a clip (device pixels) and a stretch of the vertex and index arrays
    /// (the indices name the vertices' places in the whole array).</summary>
    private struct Batch
    {
        public Texture2D Texture;
        public Microsoft.Xna.Framework.Rectangle? Clip;
        public int VertexStart, VertexCount, IndexStart, IndexCount;
        /// <summary>The box its vertices cover (device pixels, y down).</summary>
        public float MinX, MinY, MaxX, MaxY;
        /// <summary>At submission: the draw it goes into, and the next batch of that draw (-1: the last).</summary>
        public int Draw, Next;
    }

    /// <summary>At submission: one draw of one or more batches (first and last of its chain) and the box they cover.</summary>
    private struct Merged
    {
        public int First, Last;
        public float MinX, MinY, MaxX, MaxY;
        /// <summary>The slot its texture has in its group's draw.</summary>
        public int Slot;
    }

    /// <summary>At submission: one device draw of consecutive draws (first and last) under one clip, and the stretch
    /// of the send arrays it covers; its textures are its row of <see cref="_groupTextures"/>.</summary>
    private struct DeviceDraw
    {
        public int FirstDraw, LastDraw;
        public Microsoft.Xna.Framework.Rectangle? Clip;
        public int VertexStart, VertexCount, IndexStart, IndexCount;
    }

    private DeviceDraw[] _groups = new DeviceDraw[32];
    /// <summary>Each group's texture in each slot, a row of <see cref="_slots.Count"/> a group.</summary>
    private Texture2D?[] _groupTextures = new Texture2D?[32 * SlotEffect.Slots];
    /// <summary>The batcher's effect of several textures a draw, or null where the device refused it (then each
    /// texture is a draw of the plain effect, one slot).</summary>
    private readonly Effect? _slotEffect;
    private readonly EffectParameter[]? _slotParameters;
    /// <summary>The texture each slot holds on the device now.</summary>
    private readonly Texture2D[] _bound = new Texture2D[SlotEffect.Slots];
    /// <summary>Which slot each texture is read from (one slot, and the white texture an ordinary one, under the
    /// plain effect).</summary>
    private readonly TextureSlots<Texture2D> _slots;
    /// <summary>At submission: each draw's texture, in order (what the slots look ahead at).</summary>
    private Texture2D[] _drawTextures = new Texture2D[128];
    private int _projectionWidth = -1, _projectionHeight = -1;

    private Merged[] _draws = new Merged[128];
    private VertexPositionColorTexture[] _sendVerts = new VertexPositionColorTexture[StartVertices];
    private short[] _sendIndices = new short[StartIndices];

    public GlBatcher(GraphicsDevice device, TextureCache textures)
    {
        _device = device;
        _textures = textures;
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { XColor.White });
        _slotEffect = SlotEffect.Create(device);
        if (_slotEffect is null) _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        if (_slotEffect is not null)
        {
            _slotParameters = new EffectParameter[SlotEffect.Slots];
            for (var s = 0; s < SlotEffect.Slots; s++)
            {
                _slotParameters[s] = _slotEffect.Parameters[1 + s];
                _slotParameters[s].SetValue(_white);
            }
        }
        _slots = _slotEffect is null ? new TextureSlots<Texture2D>(1) : new TextureSlots<Texture2D>(SlotEffect.Slots, _white);
        for (var s = 0; s < _bound.Length; s++) _bound[s] = _white;
        Font.PrewarmTaken = true;
        GlyphPages.Attach(device);
    }

    /// <summary>How long a frame spends on glyphs asked for ahead (ms) before it leaves the rest to the next frames:
    /// a round asks for about a thousand at its start (each a fraction of a millisecond, a big outlined one about
    /// one), which in one frame would stall it.</summary>
    public const double PrewarmBudgetMs = 1.5;

    /// <summary>Rasterises the glyphs asked for ahead (<see cref="Font.Prewarm"/>): laid out as text with nothing
    /// drawn, before the frame has drawn anything that samples the atlases; newest first (a label that has just
    /// started draws now, a banner's letters later), at least one a frame, and more while the frame has spent less
    /// than <see cref="PrewarmBudgetMs"/> on them; all of them in a frame <see cref="Font.TakeAllPrewarmsNextFrame"/>
    /// asked for.</summary>
    private void TakePrewarms()
    {
        if (Font.PendingPrewarms == 0) { Font.TakeAllNextFrame = false; return; }
        var budget = Font.TakeAllNextFrame ? double.PositiveInfinity : PrewarmBudgetMs;
        Font.TakeAllNextFrame = false;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var taken = 0;
        _capturing = true;
        try
        {
            while (Font.PendingPrewarms > 0)
            {
                if (taken++ > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budget) break;
                var (font, characters, size, outline) = Font.TakeNextPrewarm();
                var f = font.AtSize(size);
                f.DrawText(this, characters, XVector2.Zero, XColor.White, 0f, XVector2.Zero, XVector2.One);
                if (outline > 0f && OutlineGlyphs.EffectFor(outline * size, out var effect, out var pad))
                {
                    f.DrawText(this, characters, XVector2.Zero, XColor.White, 0f, XVector2.Zero, XVector2.One, 0f, 0f, 0f, TextStyle.None, effect, pad);
                    // A number asked for ahead names the characters it shows: no other numerals are baked for it.
                    if (HasNumeral(characters)) font.MeetOutline(size, (int)effect);
                }
            }
        }
        finally { _capturing = false; }
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Draw calls sent since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Quads handed in since <see cref="Begin"/>: sprites, glyphs, and triangle lists counted two
    /// triangles to a quad.</summary>
    public int Quads { get; private set; }

    /// <summary>Starts a frame for a view of the given pixel size (y up in our coordinates), drawn into a target of
    /// <paramref name="targetScaleX"/> × <paramref name="targetScaleY"/> that size (clip rects are scaled to it).</summary>
    public void Begin(int viewWidth, int viewHeight, float targetScaleX = 1f, float targetScaleY = 1f)
    {
        _viewHeight = viewHeight;
        _clipScaleX = targetScaleX;
        _clipScaleY = targetScaleY;
        DrawCalls = 0;
        Quads = 0;
        _clip = null;
        _batchCount = 0;
        _vertexCount = 0;
        _indexCount = 0;
        if (viewWidth != _projectionWidth || viewHeight != _projectionHeight)
        {
            var projection = XMatrix.CreateOrthographicOffCenter(0, viewWidth, viewHeight, 0, -1, 1);
            if (_effect is not null)
            {
                _effect.Projection = projection;
                _effect.View = XMatrix.Identity;
                _effect.World = XMatrix.Identity;
            }
            if (_slotEffect is not null) SlotEffect.SetProjection(_slotEffect, projection);
            _projectionWidth = viewWidth;
            _projectionHeight = viewHeight;
        }
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _plainState;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _texts.NextFrame();
        _memo = null;
        TakePrewarms();
    }

    /// <summary>Sends the recorded frame. The device keeps no clip into the next frame: its clears and the world pass
    /// would otherwise be cut to the last mask (the device applies state lazily, at its next draw or clear).</summary>
    public void End()
    {
        Submit();
        _clip = null;
        var pp = _device.PresentationParameters;
        _device.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _device.RasterizerState = _plainState;
    }

    /// <summary>Makes room for the next geometry in a batch of <paramref name="tex"/> under the current clip: the open
    /// batch when it matches, else a new one (the arrays full, what is recorded is sent first).</summary>
    private void Use(Texture2D tex, int vertices, int indices)
    {
        if (_vertexCount + vertices > _verts.Length || _indexCount + indices > _indices.Length)
        {
            Grow(_vertexCount + vertices, _indexCount + indices);
            if (_vertexCount + vertices > _verts.Length || _indexCount + indices > _indices.Length) Submit();
        }
        if (_batchCount > 0)
        {
            ref var open = ref _batches[_batchCount - 1];
            if (open.Texture == tex && open.Clip == _clip) return;
        }
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        _batches[_batchCount++] = new Batch
        {
            Texture = tex, Clip = _clip, VertexStart = _vertexCount, IndexStart = _indexCount,
            MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue,
        };
    }

    /// <summary>Doubles the arrays (up to the most one draw can index) until they hold what is asked for; the recorded
    /// geometry is kept, the send arrays are filled afresh at submission.</summary>
    private void Grow(int vertices, int indices)
    {
        var v = _verts.Length;
        var i = _indices.Length;
        while ((v < vertices || i < indices) && (v < MaxVertices || i < MaxIndices))
        {
            v = Math.Min(MaxVertices, v * 2);
            i = Math.Min(MaxIndices, i * 2);
        }
        if (v == _verts.Length && i == _indices.Length) return;
        Array.Resize(ref _verts, v);
        Array.Resize(ref _indices, i);
        _sendVerts = new VertexPositionColorTexture[v];
        _sendIndices = new short[i];
    }

    /// <summary>The device copy of an engine texture. A texture about to be uploaded again (its pixels changed) while
    /// a recorded batch samples its old copy has what is recorded sent first, so those batches draw the old pixels
    /// as they would have drawn them sent at once.</summary>
    private Texture2D Gpu(Texture texture)
    {
        if (_textures.TryCurrent(texture, out var gpu)) return gpu;
        if (gpu is not null && _batchCount > 0)
            for (var i = 0; i < _batchCount; i++)
                if (_batches[i].Texture == gpu) { Submit(); break; }
        return _textures.Get(texture);
    }

    /// <summary>The colour <see cref="Premul"/> last turned and what it gave: most of a frame's quads are one colour
    /// (white) in runs.</summary>
    private Color _premulOf = Color.White;
    private XColor _premul = XColor.White;

    private XColor Premul(Color c)
    {
        if (c.r == _premulOf.r && c.g == _premulOf.g && c.b == _premulOf.b && c.a == _premulOf.a) return _premul;
        var a = Math.Clamp(c.a, 0f, 1f);
        var p = new XColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
        _premulOf = c;
        _premul = p;
        return p;
    }

    private VertexPositionColorTexture V(in DrawVertex v) =>
        new(new XVector3(v.Position.X, _viewHeight - v.Position.Y, 0), Premul(v.Color), new XVector2(v.Uv.X, v.Uv.Y));

    public void DrawQuad(Texture? texture, in DrawVertex bl, in DrawVertex tl, in DrawVertex tr, in DrawVertex br)
    {
        if (_memo is not null) _memoBroken = true;
        var tex = texture is null ? _white : Gpu(texture);
        Use(tex, 4, 6);
        // A quad of one colour (nearly every sprite): its colour premultiplied once, not for each corner.
        if (Same(bl.Color, tl.Color) && Same(bl.Color, tr.Color) && Same(bl.Color, br.Color))
        {
            var c = Premul(bl.Color);
            AddQuad(V(tl, c), V(tr, c), V(bl, c), V(br, c));
        }
        else AddQuad(V(tl), V(tr), V(bl), V(br));
    }

    private static bool Same(in Color x, in Color y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;

    private VertexPositionColorTexture V(in DrawVertex v, XColor premultiplied) =>
        new(new XVector3(v.Position.X, _viewHeight - v.Position.Y, 0), premultiplied, new XVector2(v.Uv.X, v.Uv.Y));

    private void AddQuad(in VertexPositionColorTexture tl, in VertexPositionColorTexture tr, in VertexPositionColorTexture bl, in VertexPositionColorTexture br)
    {
        Quads++;
        ref var open = ref _batches[_batchCount - 1];
        open.MinX = MathF.Min(open.MinX, MathF.Min(MathF.Min(tl.Position.X, tr.Position.X), MathF.Min(bl.Position.X, br.Position.X)));
        open.MaxX = MathF.Max(open.MaxX, MathF.Max(MathF.Max(tl.Position.X, tr.Position.X), MathF.Max(bl.Position.X, br.Position.X)));
        open.MinY = MathF.Min(open.MinY, MathF.Min(MathF.Min(tl.Position.Y, tr.Position.Y), MathF.Min(bl.Position.Y, br.Position.Y)));
        open.MaxY = MathF.Max(open.MaxY, MathF.Max(MathF.Max(tl.Position.Y, tr.Position.Y), MathF.Max(bl.Position.Y, br.Position.Y)));
        var b = (short)_vertexCount;
        _verts[_vertexCount++] = tl;
        _verts[_vertexCount++] = tr;
        _verts[_vertexCount++] = bl;
        _verts[_vertexCount++] = br;
        _indices[_indexCount++] = b; _indices[_indexCount++] = (short)(b + 1); _indices[_indexCount++] = (short)(b + 2);
        _indices[_indexCount++] = (short)(b + 1); _indices[_indexCount++] = (short)(b + 3); _indices[_indexCount++] = (short)(b + 2);
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (_memo is not null) _memoBroken = true;
        if (vertices.Length == 0 || indices.Length == 0 || vertices.Length > MaxVertices || indices.Length > MaxIndices) return;
        var tex = texture is null ? _white : Gpu(texture);
        Use(tex, vertices.Length, indices.Length);
        ref var open = ref _batches[_batchCount - 1];
        var b = _vertexCount;
        Quads += (indices.Length + 5) / 6;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = V(vertices[i]);
            open.MinX = MathF.Min(open.MinX, v.Position.X); open.MaxX = MathF.Max(open.MaxX, v.Position.X);
            open.MinY = MathF.Min(open.MinY, v.Position.Y); open.MaxY = MathF.Max(open.MaxY, v.Position.Y);
            _verts[_vertexCount++] = v;
        }
        for (var i = 0; i < indices.Length; i++) _indices[_indexCount++] = (short)(b + indices[i]);
    }

    public void DrawText(Font font, string text, float pixelSize, NVector2 topLeft, Color color, float rotationDegrees = 0f) =>
        DrawText(font, text, pixelSize, pixelSize, topLeft, color, rotationDegrees);

    public void DrawText(Font font, string text, float pixelSize, float rasterSize, NVector2 topLeft, Color color, float rotationDegrees)
    {
        var f = font.AtSize(rasterSize);
        var scale = pixelSize / Math.Clamp((int)MathF.Round(rasterSize), 1, 512);
        var pos = new XVector2(topLeft.X, _viewHeight - topLeft.Y);
        var c = Premul(color);
        var theta = -rotationDegrees * Mathf.Deg2Rad;
        if (Replayed(f, text, 0, 0, scale, theta, pos, c, out var record)) return;
        _texts.BeginRecord(record);
        var done = false;
        try
        {
            f.DrawText(this, text, pos, c, theta, XVector2.Zero, new XVector2(scale, scale));
            done = true;
        }
        finally { Recorded(record, done); }
    }

    /// <summary>Ends the recording of a text drawn afresh; an open memo notes the entry when it was kept whole.</summary>
    private void Recorded(TextRunCache.Entry? record, bool done)
    {
        _texts.EndRecord(done);
        if (_memo is null) return;
        if (record is { Complete: true }) Note(record);
        else _memoBroken = true;
    }

    /// <summary>The label whose text calls are being noted (see <see cref="BeginTextMemo"/>), or none.</summary>
    private TextDrawMemo? _memo;
    private bool _memoBroken;
    /// <summary>The open memo's texts are passing ones: drawn without being looked up or kept.</summary>
    private bool _memoPassing;

    private void Note(TextRunCache.Entry e)
    {
        var m = _memo!;
        if (m.Count == TextDrawMemo.Capacity) { _memoBroken = true; return; }
        m.Slots[m.Count] = e.Index;
        m.Stamps[m.Count] = e.Stamp;
        m.Count++;
    }

    public void BeginTextMemo(TextDrawMemo memo, bool keep)
    {
        memo.Context = null;
        memo.Count = 0;
        _memo = memo;
        _memoBroken = false;
        _memoPassing = !keep;
    }

    public void EndTextMemo(TextDrawMemo memo, bool complete)
    {
        if (!ReferenceEquals(_memo, memo)) return;
        _memo = null;
        if (!complete || _memoBroken || memo.Count == 0) { memo.Count = 0; return; }
        memo.Context = this;
        memo.ContextStamp = _viewHeight;
    }

    /// <summary>A label's texts copied from the cache entries its memo names, when every one of them still holds the
    /// text it held (the label vouches that its calls would be the same): what those calls would find there.</summary>
    public bool ReplayText(TextDrawMemo memo)
    {
        if (!ReferenceEquals(memo.Context, this) || memo.ContextStamp != _viewHeight || _memo is not null) return false;
        CheckPages();
        var n = memo.Count;
        for (var i = 0; i < n; i++)
            if (!_texts.Current(memo.Slots[i], memo.Stamps[i])) return false;
        for (var i = 0; i < n; i++) Copy(_texts.Touch(memo.Slots[i]));
        return true;
    }

    /// <summary>A page grown since the texts were recorded: what was recorded on it reads rows at the old height's
    /// coordinates, so every entry is let go.</summary>
    private void CheckPages()
    {
        if (GlyphPages.GrownPages == _pagesGrown) return;
        _pagesGrown = GlyphPages.GrownPages;
        _texts.Forget();
    }

    private void Copy(TextRunCache.Entry hit)
    {
        var n = hit.Quads;
        if (n > 0 && hit.OneTexture)
        {
            // In one piece: the same vertices, indices and batch box as quad by quad.
            Use(hit.Textures[0], 4 * n, 6 * n);
            Quads += n;
            ref var open = ref _batches[_batchCount - 1];
            open.MinX = MathF.Min(open.MinX, hit.MinX); open.MaxX = MathF.Max(open.MaxX, hit.MaxX);
            open.MinY = MathF.Min(open.MinY, hit.MinY); open.MaxY = MathF.Max(open.MaxY, hit.MaxY);
            var b = _vertexCount;
            Array.Copy(hit.Verts, 0, _verts, b, 4 * n);
            _vertexCount += 4 * n;
            for (var q = 0; q < n; q++, b += 4)
            {
                _indices[_indexCount++] = (short)b; _indices[_indexCount++] = (short)(b + 1); _indices[_indexCount++] = (short)(b + 2);
                _indices[_indexCount++] = (short)(b + 1); _indices[_indexCount++] = (short)(b + 3); _indices[_indexCount++] = (short)(b + 2);
            }
            return;
        }
        for (var q = 0; q < hit.Quads; q++)
        {
            Use(hit.Textures[q], 4, 6);
            var v = q * 4;
            AddQuad(hit.Verts[v], hit.Verts[v + 1], hit.Verts[v + 2], hit.Verts[v + 3]);
        }
    }

    /// <summary>Texts drawn lately, copied into the batch when drawn again as they were.</summary>
    private readonly TextRunCache _texts = new();
    private int _pagesGrown;

    /// <summary>Copies a text drawn before just so into the batch (true); else false, with the entry to record it
    /// into as it is drawn (or none).</summary>
    private bool Replayed(DynamicSpriteFont f, string text, int effect, int pad, float scale, float theta, XVector2 pos, XColor color, out TextRunCache.Entry? record)
    {
        record = null;
        if (string.IsNullOrEmpty(text) || _memo is not null && _memoPassing) return false;
        CheckPages();
        var hit = _texts.Find(f, text, effect, pad, scale, theta, pos.X, pos.Y, color.PackedValue, out record);
        if (hit is null) return false;
        if (_memo is not null) Note(hit);
        Copy(hit);
        return true;
    }

    /// <summary>The outline as one baked glyph per character (see <see cref="OutlineGlyphs"/>): the variant's bitmap
    /// is padded on every side, so the text is drawn that much up and left of the face's place, turned with it.</summary>
    public void DrawTextOutline(Font font, string text, float pixelSize, float rasterSize, NVector2 topLeft, float outlinePx, Color color, float rotationDegrees)
    {
        var key = Math.Clamp((int)MathF.Round(rasterSize), 1, 512);
        var scale = pixelSize / key;
        if (!(scale > 0f) || !OutlineGlyphs.EffectFor(outlinePx / scale, out var effect, out var pad))
        {
            DrawText(font, text, pixelSize, rasterSize, topLeft, color, rotationDegrees);
            return;
        }
        var f = font.AtSize(rasterSize);
        if (HasNumeral(text) && font.MeetOutline(key, (int)effect)) MeetNumeralOutlines(font, key, effect);
        var theta = -rotationDegrees * Mathf.Deg2Rad;
        var (sin, cos) = MathF.SinCos(theta);
        var d = -pad * scale;
        // The padding's shift in the text's own frame (x right, y down), turned as the library turns the text.
        var pos = new XVector2(topLeft.X + d * cos - d * sin, _viewHeight - topLeft.Y + d * sin + d * cos);
        var c = Premul(color);
        if (Replayed(f, text, (int)effect, pad, scale, theta, pos, c, out var record)) return;
        _texts.BeginRecord(record);
        var done = false;
        try
        {
            f.DrawText(this, text, pos, c, theta, XVector2.Zero, new XVector2(scale, scale), 0f, 0f, 0f, TextStyle.None, effect, pad);
            done = true;
        }
        finally { Recorded(record, done); }
    }

    /// <summary>Whether a text shows a digit: only a number changes under its outline, so only a text with a digit in
    /// it has the other numerals baked with it (a word popping through sizes, a banner's letter, bakes only its own
    /// glyphs at each size).</summary>
    private static bool HasNumeral(string text)
    {
        foreach (var ch in text)
            if (ch is >= '0' and <= '9') return true;
        return false;
    }

    /// <summary>At a size and outline width met for the first time by a number, asks for every numeral's outline ahead
    /// (<see cref="Font.QueueAt"/>), so a number that changes under it finds its glyphs baked: within the next
    /// frames, a few a frame, rather than all of them in this one (two dozen outlined glyphs, several milliseconds).
    /// The text's own glyphs are baked as it draws.</summary>
    private static void MeetNumeralOutlines(Font font, int key, FontSystemEffect effect) =>
        font.QueueAt(Font.Numerals, key, OutlineGlyphs.WidthOf(effect) / key);

    /// <summary>One character's baked outline mapped onto a free quad: the corners are the glyph's ink box, grown here
    /// by the variant's padding along the quad's own edges.</summary>
    public void DrawGlyphOutline(Font font, string glyph, float pixelSize, float outlinePx, NVector2 bl, NVector2 tl, NVector2 tr, NVector2 br, Color color)
    {
        if (_memo is not null) _memoBroken = true;
        if (pixelSize <= 0f || string.IsNullOrEmpty(glyph)) return;
        var key = Math.Clamp((int)MathF.Round(pixelSize), 1, 512);
        var scale = pixelSize / key;
        if (!OutlineGlyphs.EffectFor(outlinePx / scale, out var effect, out var pad)) { DrawGlyph(font, glyph, pixelSize, bl, tl, tr, br, color); return; }
        var f = font.AtSize(pixelSize);
        if (HasNumeral(glyph) && font.MeetOutline(key, (int)effect)) MeetNumeralOutlines(font, key, effect);
        _capturing = true;
        _capturedTexture = null;
        try { f.DrawText(this, glyph, XVector2.Zero, XColor.White, 0f, XVector2.Zero, new XVector2(scale, scale), 0f, 0f, 0f, TextStyle.None, effect, pad); }
        finally { _capturing = false; }
        if (_capturedTexture is null) return;
        // The captured quad is the ink box grown by the padding (pixels at the drawn size) on every side.
        var grown = (_capturedP1 - _capturedP0) / scale;
        var innerW = grown.X - 2 * pad;
        var innerH = grown.Y - 2 * pad;
        if (innerW <= 0f || innerH <= 0f) return;
        var ex = (tr - tl) * (pad / innerW);
        var ey = (bl - tl) * (pad / innerH);
        tl += -ex - ey; tr += ex - ey; bl += -ex + ey; br += ex + ey;
        AddCapturedQuad(bl, tl, tr, br, color);
    }

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (_capturing)
        {
            _capturedTexture = texture;
            _capturedUv0 = new XVector2(topLeft.TextureCoordinate.X, topLeft.TextureCoordinate.Y);
            _capturedUv1 = new XVector2(bottomRight.TextureCoordinate.X, bottomRight.TextureCoordinate.Y);
            _capturedP0 = new XVector2(topLeft.Position.X, topLeft.Position.Y);
            _capturedP1 = new XVector2(bottomRight.Position.X, bottomRight.Position.Y);
            return;
        }
        Use(texture, 4, 6);
        AddQuad(topLeft, topRight, bottomLeft, bottomRight);
        _texts.Add(texture, topLeft, topRight, bottomLeft, bottomRight);
    }

    private bool _capturing;
    private Texture2D? _capturedTexture;
    private XVector2 _capturedUv0, _capturedUv1, _capturedP0, _capturedP1;

    /// <summary>The glyph's atlas rect taken by the last capture, drawn onto the given corners (view pixels).</summary>
    private void AddCapturedQuad(NVector2 bl, NVector2 tl, NVector2 tr, NVector2 br, Color color)
    {
        var c = Premul(color);
        Use(_capturedTexture!, 4, 6);
        AddQuad(
            new VertexPositionColorTexture(new XVector3(tl.X, _viewHeight - tl.Y, 0), c, _capturedUv0),
            new VertexPositionColorTexture(new XVector3(tr.X, _viewHeight - tr.Y, 0), c, new XVector2(_capturedUv1.X, _capturedUv0.Y)),
            new VertexPositionColorTexture(new XVector3(bl.X, _viewHeight - bl.Y, 0), c, new XVector2(_capturedUv0.X, _capturedUv1.Y)),
            new VertexPositionColorTexture(new XVector3(br.X, _viewHeight - br.Y, 0), c, _capturedUv1));
    }

    /// <summary>Has the font lay the glyph out as usual, takes its atlas rect from the quad it would draw, and draws
    /// that rect onto the given corners instead.</summary>
    public void DrawGlyph(Font font, string glyph, float pixelSize, NVector2 bl, NVector2 tl, NVector2 tr, NVector2 br, Color color)
    {
        if (_memo is not null) _memoBroken = true;
        if (pixelSize <= 0f || string.IsNullOrEmpty(glyph)) return;
        var f = font.AtSize(pixelSize);
        var scale = pixelSize / Math.Clamp((int)MathF.Round(pixelSize), 1, 512);
        _capturing = true;
        _capturedTexture = null;
        try { f.DrawText(this, glyph, XVector2.Zero, XColor.White, 0f, XVector2.Zero, new XVector2(scale, scale)); }
        finally { _capturing = false; }
        if (_capturedTexture is null) return;
        AddCapturedQuad(bl, tl, tr, br, color);
    }

    public void SetClip(Rect? screenRect)
    {
        if (screenRect is not { } r) { _clip = null; return; }
        var s = new Microsoft.Xna.Framework.Rectangle((int)MathF.Floor(r.x), (int)MathF.Floor(_viewHeight - r.yMax), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
        var vp = _device.Viewport;
        if (_clipScaleX != 1f || _clipScaleY != 1f)
        {
            var x0 = (int)MathF.Floor(s.X * _clipScaleX);
            var y0 = (int)MathF.Floor(s.Y * _clipScaleY);
            var x1 = (int)MathF.Ceiling((s.X + s.Width) * _clipScaleX);
            var y1 = (int)MathF.Ceiling((s.Y + s.Height) * _clipScaleY);
            s = new Microsoft.Xna.Framework.Rectangle(x0, y0, x1 - x0, y1 - y0);
        }
        _clip = new Microsoft.Xna.Framework.Rectangle(vp.X + s.X, vp.Y + s.Y, Math.Max(0, s.Width), Math.Max(0, s.Height));
    }

    /// <summary>
    /// Sends the recorded batches, and empties the arrays. A batch joins an earlier draw of its texture and clip when
    /// nothing drawn between them covers any of its box (pixels no other draw touches come out the same whatever the
    /// order): text over one button and the next button's panel then share the font's and the panels' draws instead
    /// of alternating. Consecutive draws of one clip then go to the device together, each texture in a slot of the
    /// batcher's own effect (<see cref="Group"/>): the order of what is drawn is unchanged, and the device meets a
    /// change of textures only when a run needs more than <see cref="SlotEffect.Slots"/>.
    /// </summary>
    private void Submit()
    {
        if (_batchCount == 0) { _vertexCount = 0; _indexCount = 0; return; }
        var phase = FrameProfile.Enter(FramePhase.Submit);
        if (!SendInOrder()) SendPlanned();
        _batchCount = 0;
        _vertexCount = 0;
        _indexCount = 0;
        FrameProfile.Enter(phase);
    }

    /// <summary>The recorded arrays sent as they stand, in the order they were drawn, as one device draw, when every
    /// batch has one clip and their textures fit the slots together (a round's frame, nearly always): each vertex's z
    /// is set to its texture's slot in place, and nothing is copied or sorted. One draw paints its triangles in order,
    /// so this is the frame as drawn; the planned way's joining of batches of one texture only spares the device
    /// draws when they are several. False (nothing sent) where it doesn't apply.</summary>
    private bool SendInOrder()
    {
        var clip = _batches[0].Clip;
        for (var i = 1; i < _batchCount; i++)
            if (_batches[i].Clip != clip) return false;
        if (_draws.Length < _batchCount) _draws = new Merged[Math.Max(_batchCount, _draws.Length * 2)];
        var draws = 0;
        for (var i = 0; i < _batchCount; i++)
        {
            ref var b = ref Close(i);
            if (b.IndexCount == 0) { b.Draw = -1; continue; }
            b.Draw = draws;
            _draws[draws++] = new Merged { First = i, Last = i };
        }
        if (draws == 0) return true;
        if (Group(draws) != 1) return false;
        for (var d = 0; d < draws; d++)
        {
            float slot = _draws[d].Slot;
            ref var b = ref _batches[_draws[d].First];
            var end = b.VertexStart + b.VertexCount;
            for (var k = b.VertexStart; k < end; k++) _verts[k].Position.Z = slot;
        }
        ref var grp = ref _groups[0];
        grp.VertexStart = 0;
        grp.VertexCount = _vertexCount;
        grp.IndexStart = 0;
        grp.IndexCount = _indexCount;
        DrawGroups(1, _verts, _indices);
        return true;
    }

    /// <summary>The recorded batches sorted into draws and groups (see <see cref="Submit"/>) and sent.</summary>
    private void SendPlanned()
    {
        var draws = Plan();
        var groups = Group(draws);
        // The groups' geometry laid out group by group, each vertex's z its texture's slot; a group's indices count
        // from its first vertex.
        var vertexCount = 0;
        var indexCount = 0;
        for (var g = 0; g < groups; g++)
        {
            ref var grp = ref _groups[g];
            grp.VertexStart = vertexCount;
            grp.IndexStart = indexCount;
            for (var d = grp.FirstDraw; d <= grp.LastDraw; d++)
            {
                float slot = _draws[d].Slot;
                for (var i = _draws[d].First; i >= 0; i = _batches[i].Next)
                {
                    ref var b = ref _batches[i];
                    var rebase = vertexCount - grp.VertexStart;
                    Array.Copy(_verts, b.VertexStart, _sendVerts, vertexCount, b.VertexCount);
                    for (var k = vertexCount; k < vertexCount + b.VertexCount; k++) _sendVerts[k].Position.Z = slot;
                    vertexCount += b.VertexCount;
                    rebase -= b.VertexStart;
                    for (var k = 0; k < b.IndexCount; k++) _sendIndices[indexCount++] = (short)((ushort)_indices[b.IndexStart + k] + rebase);
                }
            }
            grp.VertexCount = vertexCount - grp.VertexStart;
            grp.IndexCount = indexCount - grp.IndexStart;
        }
        DrawGroups(groups, _sendVerts, _sendIndices);
    }

    /// <summary>Hands the first <paramref name="groups"/> groups to the device, each a stretch of the arrays given.</summary>
    private void DrawGroups(int groups, VertexPositionColorTexture[] verts, short[] indices)
    {
        Microsoft.Xna.Framework.Rectangle? deviceClip = null;
        var clipped = false;
        var effect = _slotEffect ?? (Effect)_effect!;
        for (var g = 0; g < groups; g++)
        {
            ref var grp = ref _groups[g];
            if (grp.Clip is { } c)
            {
                if (!clipped || deviceClip != c) _device.ScissorRectangle = c;
                if (!clipped) _device.RasterizerState = _scissorState;
                clipped = true;
                deviceClip = c;
            }
            else if (clipped)
            {
                _device.RasterizerState = _plainState;
                clipped = false;
            }
            var table = g * _slots.Count;
            for (var s = 0; s < _slots.Count; s++)
            {
                if (_groupTextures[table + s] is not { } tex) continue;
                if (_slotEffect is null) _effect!.Texture = tex;
                else if (!ReferenceEquals(_bound[s], tex)) _slotParameters![s].SetValue(tex);
                _bound[s] = tex;
                _device.SamplerStates[s] = _textures.SamplerFor(tex);
            }
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, verts, grp.VertexStart, grp.VertexCount, indices, grp.IndexStart, grp.IndexCount / 3);
            }
            DrawCalls++;
        }
        if (clipped) _device.RasterizerState = _plainState;
    }

    /// <summary>Runs of consecutive draws of one clip that share one device draw, each draw's texture in a slot
    /// (<see cref="TextureSlots{T}"/>); gives how many. A slot whose texture the texture cache disposed of is free
    /// again.</summary>
    private int Group(int draws)
    {
        var slots = _slots.Count;
        for (var s = 0; s < slots; s++)
        {
            if (_slots[s] is { IsDisposed: true }) _slots.Free(s);
            if (!_bound[s].IsDisposed) continue;
            _slotParameters?[s].SetValue(_white);
            _bound[s] = _white;
        }
        if (_drawTextures.Length < draws) _drawTextures = new Texture2D[Math.Max(draws, _drawTextures.Length * 2)];
        for (var d = 0; d < draws; d++) _drawTextures[d] = _batches[_draws[d].First].Texture;
        var groups = 0;
        for (var d = 0; d < draws; d++)
        {
            ref var head = ref _batches[_draws[d].First];
            if (groups == 0 || _groups[groups - 1].Clip != head.Clip) StartGroup(ref groups, head.Clip);
            var upcoming = new ReadOnlySpan<Texture2D>(_drawTextures, d + 1, draws - d - 1);
            var slot = _slots.Take(head.Texture, upcoming);
            if (slot < 0)
            {
                StartGroup(ref groups, head.Clip);
                slot = _slots.Take(head.Texture, upcoming);
            }
            _draws[d].Slot = slot;
            ref var open = ref _groups[groups - 1];
            if (open.FirstDraw < 0) open.FirstDraw = d;
            open.LastDraw = d;
            // The group's textures as they stand when it is drawn (a slot it reads is never taken within it).
            _slots.CopyTo(_groupTextures.AsSpan((groups - 1) * slots, slots));
        }
        return groups;
    }

    /// <summary>Opens a group at the next draw.</summary>
    private void StartGroup(ref int groups, Microsoft.Xna.Framework.Rectangle? clip)
    {
        if (groups == _groups.Length) Array.Resize(ref _groups, groups * 2);
        if ((groups + 1) * _slots.Count > _groupTextures.Length) Array.Resize(ref _groupTextures, _groupTextures.Length * 2);
        _groups[groups] = new DeviceDraw { FirstDraw = -1, LastDraw = -1, Clip = clip };
        groups++;
        _slots.BeginRun();
    }

    /// <summary>The recorded batch <paramref name="i"/> with its vertex and index counts worked out from where the next
    /// one starts (or the frame's end) and no draw linked after it yet.</summary>
    private ref Batch Close(int i)
    {
        ref var b = ref _batches[i];
        b.VertexCount = (i + 1 < _batchCount ? _batches[i + 1].VertexStart : _vertexCount) - b.VertexStart;
        b.IndexCount = (i + 1 < _batchCount ? _batches[i + 1].IndexStart : _indexCount) - b.IndexStart;
        b.Next = -1;
        return ref b;
    }

    /// <summary>Sorts the recorded batches into draws (see <see cref="Submit"/>); gives how many.</summary>
    private int Plan()
    {
        var draws = 0;
        for (var i = 0; i < _batchCount; i++)
        {
            ref var b = ref Close(i);
            if (b.IndexCount == 0) { b.Draw = -1; continue; }
            var into = -1;
            for (var d = draws - 1; d >= 0; d--)
            {
                ref var m = ref _draws[d];
                ref var head = ref _batches[m.First];
                if (head.Texture == b.Texture && head.Clip == b.Clip) { into = d; break; }
                if (b.MinX <= m.MaxX && b.MaxX >= m.MinX && b.MinY <= m.MaxY && b.MaxY >= m.MinY) break;
            }
            if (into < 0)
            {
                if (draws == _draws.Length) Array.Resize(ref _draws, _draws.Length * 2);
                _draws[draws] = new Merged { First = i, Last = i, MinX = b.MinX, MinY = b.MinY, MaxX = b.MaxX, MaxY = b.MaxY };
                b.Draw = draws++;
                continue;
            }
            ref var to = ref _draws[into];
            _batches[to.Last].Next = i;
            to.Last = i;
            to.MinX = MathF.Min(to.MinX, b.MinX); to.MinY = MathF.Min(to.MinY, b.MinY);
            to.MaxX = MathF.Max(to.MaxX, b.MaxX); to.MaxY = MathF.Max(to.MaxY, b.MaxY);
            b.Draw = into;
        }
        return draws;
    }

    public void Dispose()
    {
        GlyphPages.Detach(_device);
        _effect?.Dispose();
        _slotEffect?.Dispose();
        _white.Dispose();
        _scissorState.Dispose();
        _plainState.Dispose();
    }
}

/// <summary>GPU copies of engine textures, uploaded on first use and again when a texture's version changes.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    // Room for every texture a session holds at once (atlases, glyph pages, popups' pictures): a texture first drawn
    // mid-round would otherwise grow the table then.
    private readonly Dictionary<Texture, (Texture2D gpu, int version)> _map = new(128, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, SamplerState> _samplers = new(128);
    // Sized ahead: a sweep runs every few hundred frames, and the first to free a texture would otherwise grow it
    // in the middle of a steady state (a popup's atlas let go of a moment before).
    private readonly List<Texture> _dead = new(32);

    private Texture2D? _blank;
    /// <summary>The texture <see cref="TryCurrent"/> last found up to date, its version then and its device copy;
    /// forgotten whenever a copy is made or let go.</summary>
    private Texture? _lastTexture;
    private int _lastVersion;
    private Texture2D? _lastGpu;

    private void Forget() { _lastTexture = null; _lastGpu = null; }

    public TextureCache(GraphicsDevice device) => _device = device;

    private Texture2D Blank()
    {
        var t = new Texture2D(_device, 1, 1, false, SurfaceFormat.Color);
        t.SetData(new byte[4]);
        return t;
    }

    /// <summary>The device copy of <paramref name="t"/> when it is up to date (true); else false, with the copy that
    /// is out of date in <paramref name="gpu"/>, or null when there is none.</summary>
    public bool TryCurrent(Texture t, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Texture2D? gpu)
    {
        // Sprites come in runs of one texture: the last one asked for is answered without a look-up.
        if (ReferenceEquals(t, _lastTexture) && t.Version == _lastVersion)
        {
            gpu = _lastGpu!;
            return true;
        }
        if (_map.TryGetValue(t, out var e))
        {
            gpu = e.gpu;
            if (e.version != t.Version) return false;
            _lastTexture = t;
            _lastVersion = e.version;
            _lastGpu = e.gpu;
            return true;
        }
        gpu = null;
        return false;
    }

    public Texture2D Get(Texture t)
    {
        if (_map.TryGetValue(t, out var e) && e.version == t.Version) return e.gpu;
        Forget();
        // Pixels let go after the upload: the graphics copy is all there is (a blank one if it was lost).
        if (!t.HasPixels) return e.gpu ?? (_blank ??= Blank());
        var gpu = e.gpu;
        if (gpu is null || gpu.Width != t.Width || gpu.Height != t.Height)
        {
            gpu?.Dispose();
            gpu = new Texture2D(_device, t.Width, t.Height, false, SurfaceFormat.Color);
        }
        if (t.Premultiplied) gpu.SetData(t.Pixels);
        else
        {
            var copy = (byte[])t.Pixels.Clone();
            for (var i = 0; i < copy.Length; i += 4)
            {
                var a = copy[i + 3];
                if (a == 255) continue;
                copy[i] = (byte)(copy[i] * a / 255); copy[i + 1] = (byte)(copy[i + 1] * a / 255); copy[i + 2] = (byte)(copy[i + 2] * a / 255);
            }
            gpu.SetData(copy);
        }
        _map[t] = (gpu, t.Version);
        t.Uploaded();
        _samplers[gpu] = t.FilterMode == FilterMode.Point ? SamplerState.PointClamp : SamplerState.LinearClamp;
        return gpu;
    }

    public SamplerState SamplerFor(Texture2D gpu) => _samplers.TryGetValue(gpu, out var s) ? s : SamplerState.LinearClamp;

    /// <summary>Frees GPU copies of textures that were destroyed.</summary>
    public void Sweep()
    {
        Forget();
        foreach (var (t, e) in _map) if (!t.IsAlive) _dead.Add(t);
        foreach (var t in _dead)
        {
            var gpu = _map[t].gpu;
            _samplers.Remove(gpu);
            gpu.Dispose();
            _map.Remove(t);
        }
        _dead.Clear();
    }

    public void Dispose()
    {
        Forget();
        foreach (var (_, e) in _map) e.gpu.Dispose();
        _blank?.Dispose();
        _map.Clear();
    }
}

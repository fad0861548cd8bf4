using System.Numerics;
using System.Runtime.InteropServices;

namespace Rattlejar.Engine;

/// <summary>
/// Base of everything a canvas draws. A graphic fills a mesh in its rect's local space (units of the canvas, origin at
/// the pivot) when something about it changed, lets the <see cref="IMeshModifier"/>s on its object change that mesh,
/// and each frame only maps the kept mesh to the screen. What is drawn is <see cref="Color"/> (baked into the mesh)
/// times <see cref="TintColor"/> (set by control transitions) times the alpha of the canvas groups above it.
/// <see cref="RaycastTarget"/> makes it catch pointer presses (whatever its alpha). Needs an object made with a
/// RectTransform.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private bool _raycastTarget = true;
    private bool _meshDirty = true;
    private Rect _meshRect;
    private readonly List<DrawVertex> _vertices = new();
    private readonly List<int> _indices = new();

    /// <summary>Room in the graphic's mesh for <paramref name="quads"/> quads, made now (as its template is copied,
    /// behind a loading screen or a pool's fill) rather than by the frame that first draws it mid-round.</summary>
    protected void ReserveMesh(int quads)
    {
        _vertices.EnsureCapacity(quads * 4);
        _indices.EnsureCapacity(quads * 6);
    }
    private static DrawVertex[] _screen = new DrawVertex[64];

    /// <summary>The graphic's own colour.</summary>
    public Color Color
    {
        get => _color;
        set { if (_color == value) return; _color = value; OnColorChanged(); }
    }

    /// <summary>A multiplier over <see cref="Color"/> that control transitions set (white: none).</summary>
    public Color TintColor { get => _tint; set => _tint = value; }

    /// <summary>Whether pointer raycasts hit this graphic.</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest canvas above or on this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The texture the mesh samples; null draws flat colour.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>The mesh is made again before the next draw.</summary>
    public void SetVerticesDirty() => _meshDirty = true;

    /// <summary>The layout that places this graphic (or sizes it to its content) runs again.</summary>
    public void SetLayoutDirty()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public void SetAllDirty() { SetVerticesDirty(); SetLayoutDirty(); }

    /// <summary>Called when <see cref="Color"/> changes; the mesh carries the colour.</summary>
    protected virtual void OnColorChanged() => SetVerticesDirty();

    /// <summary>Fills the mesh in local rect space (origin at the pivot): vertices and three indices per triangle.
    /// The default is the rect in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(List<DrawVertex> vertices, List<int> indices)
    {
        var r = RectTransform.Rect;
        AddQuad(vertices, indices, r.Min, r.Max, new Vector2(0, 1), new Vector2(1, 0), _color);
    }

    /// <summary>Whether a screen point hits the graphic (inside its rect by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => Transform is RectTransform rt && rt.ContainsWorldPoint(screenPoint);

    protected override void Awake()
    {
        if (GameObject.RectTransform is null)
            Log.Error($"{GetType().Name} on '{Name}' needs an object made with a RectTransform; it draws nothing");
    }

    /// <summary>Subclasses that override this call the base first.</summary>
    protected override void OnEnable() => SetAllDirty();

    /// <summary>Subclasses that override this call the base first.</summary>
    protected override void OnDisable() => SetLayoutDirty();

    /// <summary>Adds a quad: corners <paramref name="min"/> (bottom-left) and <paramref name="max"/> (top-right),
    /// texture coordinates at those corners (origin top-left of the texture).</summary>
    protected static void AddQuad(List<DrawVertex> vertices, List<int> indices, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var b = vertices.Count;
        vertices.Add(new DrawVertex(min, uvMin, color));
        vertices.Add(new DrawVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color));
        vertices.Add(new DrawVertex(max, uvMax, color));
        vertices.Add(new DrawVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color));
        indices.Add(b); indices.Add(b + 1); indices.Add(b + 2);
        indices.Add(b + 2); indices.Add(b + 3); indices.Add(b);
    }

    /// <summary>The current mesh in local space, made again first if it is out of date (for effects and tests).</summary>
    public void GetMesh(List<DrawVertex> vertices, List<int> indices)
    {
        EnsureMesh();
        vertices.Clear(); vertices.AddRange(_vertices);
        indices.Clear(); indices.AddRange(_indices);
    }

    private void EnsureMesh()
    {
        if (Transform is not RectTransform rt) return;
        var rect = rt.Rect;
        if (!_meshDirty && rect == _meshRect) return;
        _meshDirty = false;
        _meshRect = rect;
        _vertices.Clear();
        _indices.Clear();
        try
        {
            OnPopulateMesh(_vertices, _indices);
            var comps = GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IMeshModifier m && comps[i].IsActiveAndEnabled) m.ModifyMesh(_vertices, _indices);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            _vertices.Clear();
            _indices.Clear();
        }
    }

    /// <summary>Draws the graphic with the state its tree hands down (group alpha, clip, scale).</summary>
    internal virtual void DrawGraphic(IDrawContext ctx, in UISystem.State state)
    {
        if (GameObject.RectTransform is null) return;
        var alpha = state.Alpha * _tint.a;
        if (alpha <= 0f) return;
        EnsureMesh();
        var n = _vertices.Count;
        if (n == 0 || _indices.Count == 0) return;
        if (_screen.Length < n) _screen = new DrawVertex[Math.Max(n, _screen.Length * 2)];
        var m = Transform.LocalToWorld;
        var src = CollectionsMarshal.AsSpan(_vertices);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var visible = false;
        for (var i = 0; i < n; i++)
        {
            ref readonly var v = ref src[i];
            var p = Vector2.Transform(v.Position, m);
            var c = v.Color;
            var col = new Color(c.r * _tint.r, c.g * _tint.g, c.b * _tint.b, c.a * alpha);
            if (col.a > 0f) visible = true;
            _screen[i] = new DrawVertex(p, v.Uv, col);
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.Y > maxY) maxY = p.Y;
        }
        if (!visible) return;
        if (state.HasClip && !state.Clip.Overlaps(Rect.MinMax(minX, minY, maxX, maxY))) return;
        ctx.DrawTriangles(MainTexture, _screen.AsSpan(0, n), CollectionsMarshal.AsSpan(_indices));
    }
}

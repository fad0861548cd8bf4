using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// A line through a list of points in the world pass, in its sorting layer and order: each segment is a band whose
/// width runs from <see cref="StartWidth"/> at the first point to <see cref="EndWidth"/> at the last, coloured from
/// <see cref="StartColor"/> to <see cref="EndColor"/> along the line's length (times <see cref="Renderer.Color"/>),
/// with round ends of <see cref="CapSegments"/> segments (0: square ends). Points are in the object's local space
/// (turned, scaled and moved with it) unless <see cref="UseWorldSpace"/>. Fewer than two points, or a width of 0 at
/// both ends, draw nothing. Drawing reuses one shared buffer and allocates nothing once it has grown.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private static DrawVertex[] _verts = new DrawVertex[64];
    private static int[] _indices = new int[192];

    // Declared so the shared buffers are made with the first line (as the round that draws it loads), not by the
    // frame that first draws one (a held connection's first line, mid-round).
    static LineRenderer() { }

    private readonly List<Vector3> _positions = new();

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Width at the first point, world units.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Width at the last point, world units.</summary>
    public float EndWidth { get; set; } = 0.1f;

    public bool UseWorldSpace { get; set; }

    /// <summary>Segments of each half-circle end (0 to 32).</summary>
    public int CapSegments
    {
        get => _capSegments;
        set => _capSegments = Math.Clamp(value, 0, 32);
    }

    private int _capSegments = 6;

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A line can't have fewer than 0 points");
            while (_positions.Count > value) _positions.RemoveAt(_positions.Count - 1);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
        }
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    /// <summary>Replaces every point.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        for (var i = 0; i < positions.Length; i++) _positions.Add(positions[i]);
    }

    protected internal override void DrawCustom(IDrawContext ctx, in WorldToScreen view)
    {
        var n = _positions.Count;
        if (n < 2 || (StartWidth <= 0f && EndWidth <= 0f) || Color.a <= 0f) return;
        var toWorld = UseWorldSpace ? Matrix3x2.Identity : Transform.LocalToWorld;
        // Widths are in world units: a local-space line scales them with the object's x scale.
        var widthScale = UseWorldSpace ? 1f : new Vector2(toWorld.M11, toWorld.M12).Length();
        var toScreen = toWorld * view.Matrix;
        var ppu = view.PixelsPerUnit;

        var total = 0f;
        for (var i = 1; i < n; i++) total += Vector2.Distance(P(i - 1), P(i));
        var caps = _capSegments;
        var maxVerts = (n - 1) * (4 + 2 * (caps + 2));
        var maxIdx = (n - 1) * (6 + 2 * caps * 3);
        if (_verts.Length < maxVerts) _verts = new DrawVertex[Math.Max(maxVerts, _verts.Length * 2)];
        if (_indices.Length < maxIdx) _indices = new int[Math.Max(maxIdx, _indices.Length * 2)];

        var v = 0;
        var k = 0;
        var along = 0f;
        var tint = Color;
        for (var i = 1; i < n; i++)
        {
            var a = P(i - 1);
            var b = P(i);
            var len = Vector2.Distance(a, b);
            var ta = total > 0f ? along / total : 0f;
            along += len;
            var tb = total > 0f ? along / total : 1f;
            var sa = Vector2.Transform(a, toScreen);
            var sb = Vector2.Transform(b, toScreen);
            var dir = sb - sa;
            var dl = dir.Length();
            dir = dl > 1e-5f ? dir / dl : Vector2.UnitX;
            var normal = new Vector2(-dir.Y, dir.X);
            var ha = 0.5f * Mathf.Lerp(StartWidth, EndWidth, ta) * widthScale * ppu;
            var hb = 0.5f * Mathf.Lerp(StartWidth, EndWidth, tb) * widthScale * ppu;
            var ca = Color.Lerp(StartColor, EndColor, ta) * tint;
            var cb = Color.Lerp(StartColor, EndColor, tb) * tint;

            var q = v;
            _verts[v++] = new DrawVertex(sa - normal * ha, Vector2.Zero, ca);
            _verts[v++] = new DrawVertex(sa + normal * ha, Vector2.Zero, ca);
            _verts[v++] = new DrawVertex(sb + normal * hb, Vector2.Zero, cb);
            _verts[v++] = new DrawVertex(sb - normal * hb, Vector2.Zero, cb);
            _indices[k++] = q; _indices[k++] = q + 1; _indices[k++] = q + 2;
            _indices[k++] = q; _indices[k++] = q + 2; _indices[k++] = q + 3;
            if (caps > 0)
            {
                Cap(sa, -dir, normal, ha, ca, caps, ref v, ref k);
                Cap(sb, dir, -normal, hb, cb, caps, ref v, ref k);
            }
        }
        ctx.DrawTriangles(null, _verts.AsSpan(0, v), _indices.AsSpan(0, k));
    }

    private Vector2 P(int i)
    {
        var p = _positions[i];
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A half disc at <paramref name="centre"/> bulging along <paramref name="outward"/>, from +side round to −side.</summary>
    private static void Cap(Vector2 centre, Vector2 outward, Vector2 side, float radius, Color color, int segments, ref int v, ref int k)
    {
        var c = v;
        _verts[v++] = new DrawVertex(centre, Vector2.Zero, color);
        for (var s = 0; s <= segments; s++)
        {
            var angle = MathF.PI * s / segments;
            var d = side * MathF.Cos(angle) + outward * MathF.Sin(angle);
            _verts[v++] = new DrawVertex(centre + d * radius, Vector2.Zero, color);
        }
        for (var s = 0; s < segments; s++)
        {
            _indices[k++] = c;
            _indices[k++] = c + 1 + s;
            _indices[k++] = c + 2 + s;
        }
    }
}

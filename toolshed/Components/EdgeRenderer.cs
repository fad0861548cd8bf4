using System.Buffers;
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// A strip extruded from a list of points, drawn by the mesh filter and renderer on its object: for each point
/// (x, y) one vertex there and one at (x, y) + <see cref="extrudeAmount"/>, both in <see cref="color"/>, and two
/// triangles between each point and the next. The mesh is made again once a frame when the points changed; its vertex
/// layout (position and 8-bit colour, 16-bit indices) only when their count changed. Fewer than two points draw
/// nothing; more than <see cref="MaxPoints"/> are refused with an error (the indices are 16-bit).
/// </summary>
public class EdgeRenderer : Component
{
    /// <summary>The most points a strip can have: two vertices each, addressed by 16-bit indices.</summary>
    public const int MaxPoints = 32768;

    public Color color = Color.White;
    public Vector2 extrudeAmount = new(0f, 0.1f);

    private readonly List<Vector2> _points = new();
    private int meshPointCount;
    private bool _isDirty = true;
    private Mesh? _mesh;

    /// <summary>The mesh it owns and hands to the filter.</summary>
    public Mesh? Mesh => _mesh;

    public int PointCount => _points.Count;

    protected override void Awake()
    {
        _mesh = new Mesh(Name + " edge");
        var filter = GetComponent<MeshFilter>();
        if (filter is null) Log.Error($"EdgeRenderer on '{Name}' needs a MeshFilter (and a MeshRenderer) to draw");
        else filter.SharedMesh = _mesh;
    }

    protected override void Update()
    {
        if (_isDirty) Rebuild();
    }

    protected override void OnDestroy() => EngineObject.DestroyImmediate(_mesh);

    /// <summary>Replaces the points (local space, world units).</summary>
    public void SetPoints(IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points.Clear();
        _points.AddRange(points);
        _isDirty = true;
    }

    public void SetPoint(int idx, Vector2 point)
    {
        _points[idx] = point;
        _isDirty = true;
    }

    private void Rebuild()
    {
        _isDirty = false;
        if (_mesh is null) return;
        var n = _points.Count;
        if (n > MaxPoints)
        {
            Log.Error($"EdgeRenderer on '{Name}' has {n} points; it draws at most {MaxPoints}");
            _mesh.Clear();
            meshPointCount = 0;
            return;
        }
        if (n != meshPointCount || _mesh.VertexCount != 2 * n)
        {
            _mesh.Clear();
            _mesh.IndexFormat = IndexFormat.UInt16;
            _mesh.SetVertexBufferParams(2 * n, VertexAttributes.Position | VertexAttributes.Color);
            meshPointCount = n;
        }
        Build(n);
        _mesh.RecalculateBounds();
    }

    private void Build(int n)
    {
        var mesh = _mesh!;
        if (n < 2)
        {
            mesh.SetIndices(ReadOnlySpan<int>.Empty);
            return;
        }
        var positions = ArrayPool<Vector3>.Shared.Rent(2 * n);
        var colors = ArrayPool<Color>.Shared.Rent(2 * n);
        var indices = ArrayPool<ushort>.Shared.Rent(6 * n - 6);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var p = _points[i];
                positions[2 * i] = new Vector3(p, 0f);
                positions[2 * i + 1] = new Vector3(p + extrudeAmount, 0f);
                colors[2 * i] = color;
                colors[2 * i + 1] = color;
            }
            for (var i = 0; i < n - 1; i++)
            {
                var k = 6 * i;
                var a = (ushort)(2 * i);
                indices[k] = a; indices[k + 1] = (ushort)(a + 3); indices[k + 2] = (ushort)(a + 1);
                indices[k + 3] = a; indices[k + 4] = (ushort)(a + 2); indices[k + 5] = (ushort)(a + 3);
            }
            mesh.SetPositions(positions.AsSpan(0, 2 * n));
            mesh.SetColors(colors.AsSpan(0, 2 * n));
            mesh.SetIndices(new ReadOnlySpan<ushort>(indices, 0, 6 * n - 6));
        }
        finally
        {
            ArrayPool<Vector3>.Shared.Return(positions);
            ArrayPool<Color>.Shared.Return(colors);
            ArrayPool<ushort>.Shared.Return(indices);
        }
    }
}

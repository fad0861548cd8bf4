using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// Geometry as a list of vertices (position, and optionally colour and first texture coordinates) and one list of
/// triangles (three indices each). Build it from arrays (<see cref="Vertices"/>, <see cref="Uv"/>,
/// <see cref="Triangles"/>), or lay a vertex buffer out once with <see cref="SetVertexBufferParams"/> and write into it
/// with the span setters, which allocate nothing. <see cref="Version"/> goes up with every change so that whoever
/// draws it knows to look again. Positions are in the space of whoever draws it (a mesh filter's object, a UI rect).
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private int[] _indices = Array.Empty<int>();
    private int _vertexCount;
    private int _indexCount;
    private IndexFormat _indexFormat = IndexFormat.UInt16;

    public Mesh(string name = "Mesh") => Name = name;

    public int VertexCount => _vertexCount;

    /// <summary>Indices of the triangle list (three per triangle).</summary>
    public int IndexCount => _indexCount;

    /// <summary>What each vertex carries.</summary>
    public VertexAttributes Attributes { get; private set; }

    /// <summary>16-bit (the default) or 32-bit indices; a 16-bit mesh refuses indices above 65,535.</summary>
    public IndexFormat IndexFormat
    {
        get => _indexFormat;
        set
        {
            if (value == IndexFormat.UInt16)
                for (var i = 0; i < _indexCount; i++)
                    if (_indices[i] > ushort.MaxValue) throw new InvalidOperationException("The mesh has indices above 65535; it needs 32-bit indices");
            _indexFormat = value;
        }
    }

    /// <summary>The box around the positions, as last computed by <see cref="RecalculateBounds"/> (or set).</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Goes up with every change of the geometry.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> PositionData => _positions.AsSpan(0, _vertexCount);

    /// <summary>Empty when the vertices carry no colour.</summary>
    public ReadOnlySpan<Color> ColorData => (Attributes & VertexAttributes.Color) != 0 ? _colors.AsSpan(0, _vertexCount) : default;

    /// <summary>Empty when the vertices carry no texture coordinates.</summary>
    public ReadOnlySpan<Vector2> UvData => (Attributes & VertexAttributes.TexCoord0) != 0 ? _uvs.AsSpan(0, _vertexCount) : default;

    public ReadOnlySpan<int> IndexData => _indices.AsSpan(0, _indexCount);

    /// <summary>No vertices, no triangles, no layout.</summary>
    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        Attributes = VertexAttributes.None;
        Bounds = default;
        Version++;
    }

    /// <summary>Lays the vertex buffer out for <paramref name="vertexCount"/> vertices with these attributes (position
    /// among them), all zero; the triangles are dropped. Storage is kept and reused when it is large enough.</summary>
    public void SetVertexBufferParams(int vertexCount, VertexAttributes attributes)
    {
        if (vertexCount < 0) throw new ArgumentOutOfRangeException(nameof(vertexCount), "A mesh has 0 or more vertices");
        if ((attributes & VertexAttributes.Position) == 0) throw new ArgumentException("A mesh's vertices need a position", nameof(attributes));
        Ensure(ref _positions, vertexCount);
        Array.Clear(_positions, 0, vertexCount);
        if ((attributes & VertexAttributes.Color) != 0) { Ensure(ref _colors, vertexCount); Array.Clear(_colors, 0, vertexCount); }
        if ((attributes & VertexAttributes.TexCoord0) != 0) { Ensure(ref _uvs, vertexCount); Array.Clear(_uvs, 0, vertexCount); }
        _vertexCount = vertexCount;
        _indexCount = 0;
        Attributes = attributes;
        Version++;
    }

    private static void Ensure<T>(ref T[] array, int count)
    {
        if (array.Length < count) array = new T[count];
    }

    public void SetPositions(ReadOnlySpan<Vector3> data, int start = 0)
    {
        CheckWrite(VertexAttributes.Position, start, data.Length);
        data.CopyTo(_positions.AsSpan(start));
        Version++;
    }

    public void SetColors(ReadOnlySpan<Color> data, int start = 0)
    {
        CheckWrite(VertexAttributes.Color, start, data.Length);
        data.CopyTo(_colors.AsSpan(start));
        Version++;
    }

    public void SetUVs(ReadOnlySpan<Vector2> data, int start = 0)
    {
        CheckWrite(VertexAttributes.TexCoord0, start, data.Length);
        data.CopyTo(_uvs.AsSpan(start));
        Version++;
    }

    private void CheckWrite(VertexAttributes attribute, int start, int length)
    {
        if ((Attributes & attribute) == 0) throw new InvalidOperationException($"The mesh's vertex buffer has no {attribute} attribute");
        if (start < 0 || start + length > _vertexCount)
            throw new ArgumentOutOfRangeException(nameof(start), $"Writing {length} vertices at {start} doesn't fit the mesh's {_vertexCount}");
    }

    /// <summary>Replaces the triangle list.</summary>
    public void SetIndices(ReadOnlySpan<int> indices)
    {
        CheckIndexCount(indices.Length);
        for (var i = 0; i < indices.Length; i++) CheckIndex(indices[i]);
        Ensure(ref _indices, indices.Length);
        indices.CopyTo(_indices);
        _indexCount = indices.Length;
        Version++;
    }

    /// <summary>Replaces the triangle list with 16-bit indices.</summary>
    public void SetIndices(ReadOnlySpan<ushort> indices)
    {
        CheckIndexCount(indices.Length);
        for (var i = 0; i < indices.Length; i++) CheckIndex(indices[i]);
        Ensure(ref _indices, indices.Length);
        for (var i = 0; i < indices.Length; i++) _indices[i] = indices[i];
        _indexCount = indices.Length;
        Version++;
    }

    private static void CheckIndexCount(int n)
    {
        if (n % 3 != 0) throw new ArgumentException("A triangle list needs three indices per triangle", nameof(n));
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= _vertexCount) throw new ArgumentOutOfRangeException(nameof(index), $"Index {index} is outside the mesh's {_vertexCount} vertices");
        if (_indexFormat == IndexFormat.UInt16 && index > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(index), "A mesh with 16-bit indices can't address vertex " + index);
    }

    /// <summary>The positions (a copy). Setting them makes a mesh of that many vertices and computes its bounds;
    /// colours and texture coordinates stay only when the count is unchanged, and triangles are dropped when it
    /// changes.</summary>
    public Vector3[] Vertices
    {
        get => PositionData.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != _vertexCount || (Attributes & VertexAttributes.Position) == 0)
            {
                var keep = value.Length == _vertexCount ? Attributes & ~VertexAttributes.Position : VertexAttributes.None;
                Ensure(ref _positions, value.Length);
                _vertexCount = value.Length;
                _indexCount = 0;
                Attributes = VertexAttributes.Position | keep;
            }
            value.CopyTo(_positions, 0);
            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>The first texture coordinates (a copy; empty when there are none); one per vertex when set.</summary>
    public Vector2[] Uv
    {
        get => UvData.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != _vertexCount) throw new ArgumentException($"The mesh has {_vertexCount} vertices; {value.Length} texture coordinates don't match", nameof(value));
            Ensure(ref _uvs, value.Length);
            value.CopyTo(_uvs, 0);
            Attributes |= VertexAttributes.TexCoord0;
            Version++;
        }
    }

    /// <summary>The vertex colours (a copy; empty when there are none); one per vertex when set.</summary>
    public Color[] Colors
    {
        get => ColorData.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != _vertexCount) throw new ArgumentException($"The mesh has {_vertexCount} vertices; {value.Length} colours don't match", nameof(value));
            Ensure(ref _colors, value.Length);
            value.CopyTo(_colors, 0);
            Attributes |= VertexAttributes.Color;
            Version++;
        }
    }

    /// <summary>The triangle list (a copy).</summary>
    public int[] Triangles
    {
        get => IndexData.ToArray();
        set { ArgumentNullException.ThrowIfNull(value); SetIndices(value); }
    }

    /// <summary>Fills the list (cleared first) with the positions.</summary>
    public void GetVertices(List<Vector3> into) { into.Clear(); foreach (var p in PositionData) into.Add(p); }

    /// <summary>Fills the list (cleared first) with the first texture coordinates (none when the mesh has none).</summary>
    public void GetUVs(List<Vector2> into) { into.Clear(); foreach (var p in UvData) into.Add(p); }

    /// <summary>Fills the list (cleared first) with the triangle list.</summary>
    public void GetTriangles(List<int> into) { into.Clear(); foreach (var i in IndexData) into.Add(i); }

    /// <summary>Computes <see cref="Bounds"/> from the positions.</summary>
    public void RecalculateBounds()
    {
        if (_vertexCount == 0) { Bounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < _vertexCount; i++)
        {
            min = Vector3.Min(min, _positions[i]);
            max = Vector3.Max(max, _positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }
}

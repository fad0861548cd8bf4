using System.Globalization;
using System.Numerics;
using System.Text;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// A mutable polygon in the plane (y up): vertices in order, edge i running from vertex i to vertex (i + 1) mod n.
/// Orientation and bounds are worked out on first use and kept until the vertices change (or
/// <see cref="SetDirty"/>). Point, segment and rect tests, ear-clipping triangulation and hole bridging. Main thread
/// only (<see cref="PrintVertices"/> reuses one text builder).
/// </summary>
public class Polygon2D : ISerializationCallbackReceiver
{
    public const string TooFewVerticesMessage = "Need at least 3 vertices to make a polygon";
    public const string NoEarsMessage = "Ran out of possible ear vertices, was this polygon complex?";
    public const string HoleNotInsideMessage = "no intersections from hole to outer polygon, is it inside?";

    private const int RandomPointTries = 1000;
    private const float FlatEdgeTolerance = 0.00001f;

    public List<Vector2> vertices = new();

    [NonSerialized] private bool? _isClockwiseCached;
    [NonSerialized] private Rect? _boundsCache;
    [NonSerialized] private StringBuilder? debugSb;

    public Polygon2D() { }

    /// <summary>A polygon of those points; fewer than 3 is an invalid-operation error.</summary>
    public Polygon2D(IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        vertices = new List<Vector2>(points);
        if (vertices.Count < 3) throw new InvalidOperationException(TooFewVerticesMessage);
    }

    /// <summary>A copy of the other's vertices (any number of them).</summary>
    public Polygon2D(Polygon2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        vertices = new List<Vector2>(other.vertices);
    }

    public Polygon2D Clone() => new(this);

    public int NumVertices => vertices.Count;

    /// <summary>More than 2 vertices.</summary>
    public bool IsValid => vertices.Count > 2;

    /// <summary>Clockwise orientation, tested at the extreme corner; fewer than 3 vertices: false.</summary>
    public bool IsClockwise => _isClockwiseCached ??= CalculateWinding();

    /// <summary>The bounding rect; an empty polygon is an argument-out-of-range error.</summary>
    public Rect Bounds => _boundsCache ??= CalculateBounds();

    /// <summary>Forgets the orientation and bounds (after changing <see cref="vertices"/> directly).</summary>
    public void SetDirty()
    {
        _isClockwiseCached = null;
        _boundsCache = null;
    }

    // ---- Edits ----

    public void Translate(Vector2 translation)
    {
        for (var i = 0; i < vertices.Count; i++) vertices[i] += translation;
        SetDirty();
    }

    /// <summary>Multiplies every vertex per axis.</summary>
    public void Scale(Vector2 scale)
    {
        for (var i = 0; i < vertices.Count; i++) vertices[i] *= scale;
        SetDirty();
    }

    /// <summary>Turns every vertex about the origin.</summary>
    public void Rotate(float radiansAnticlockwise)
    {
        var cos = MathF.Cos(radiansAnticlockwise);
        var sin = MathF.Sin(radiansAnticlockwise);
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            vertices[i] = new Vector2(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);
        }
        SetDirty();
    }

    public void SetVertex(int atIdx, Vector2 point)
    {
        vertices[atIdx] = point;
        SetDirty();
    }

    /// <summary>Inserts before the vertex at <paramref name="atIdx"/> (at the count: appends).</summary>
    public void InsertVertex(int atIdx, Vector2 point)
    {
        vertices.Insert(atIdx, point);
        SetDirty();
    }

    public void AddVertex(Vector2 point)
    {
        vertices.Add(point);
        SetDirty();
    }

    public void AddVertices(IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        vertices.AddRange(points);
        SetDirty();
    }

    public void RemoveVertex(int atIdx)
    {
        vertices.RemoveAt(atIdx);
        SetDirty();
    }

    public void Clear()
    {
        vertices.Clear();
        SetDirty();
    }

    public Vector2 GetVertex(int idx) => vertices[idx];

    // ---- Orientation and bounds ----

    private bool CalculateWinding()
    {
        var n = vertices.Count;
        if (n < 3) return false;
        // The vertex with the smallest x (then smallest y) is a convex corner of any simple outline.
        var best = 0;
        for (var i = 1; i < n; i++)
        {
            var v = vertices[i];
            var b = vertices[best];
            if (v.X < b.X || (v.X == b.X && v.Y < b.Y)) best = i;
        }
        var p = vertices[best == 0 ? n - 1 : best - 1];
        var c = vertices[best];
        var q = vertices[(best + 1) % n];
        return Corner(p, c, q) <= 0f;
    }

    private Rect CalculateBounds()
    {
        if (vertices.Count == 0) throw new ArgumentOutOfRangeException(nameof(vertices), "An empty polygon has no bounds");
        var rect = new Rect(vertices[0].X, vertices[0].Y, 0f, 0f);
        for (var i = 1; i < vertices.Count; i++) rect = MathUtils.Encapsulate(rect, vertices[i]);
        return rect;
    }

    /// <summary>(c − p) × (q − p): above 0 when the corner at c turns right (reflex in a clockwise outline).</summary>
    private static float Corner(Vector2 p, Vector2 c, Vector2 q) => (c.X - p.X) * (q.Y - p.Y) - (c.Y - p.Y) * (q.X - p.X);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // Minimum inclusive, maximum exclusive on both axes.
    private static bool HalfOpenContains(Rect rect, Vector2 p) =>
        p.X >= rect.xMin && p.X < rect.xMax && p.Y >= rect.yMin && p.Y < rect.yMax;

    // ---- Point tests ----

    /// <summary>&gt; 0 when <paramref name="pTest"/> is left of the line p0→p1, 0 on it, &lt; 0 right of it.</summary>
    public static float IsLeft(Vector2 p0, Vector2 p1, Vector2 pTest) => MathUtils.IsLeft(p0, p1, pTest);

    /// <summary>Inside the bounds (maximum edges excluded) with a winding number other than 0.</summary>
    public bool Contains(Vector2 point) => HalfOpenContains(Bounds, point) && GetWindingNumber(point) != 0;

    /// <summary>How many times the outline winds round the point (anticlockwise positive).</summary>
    public int GetWindingNumber(Vector2 point)
    {
        var winding = 0;
        var n = vertices.Count;
        for (var i = 0; i < n; i++)
        {
            var a = vertices[i];
            var b = vertices[(i + 1) % n];
            var l = IsLeft(a, b, point);
            if (a.Y <= point.Y)
            {
                if (b.Y > point.Y && l > 0f) winding++;
            }
            else if (b.Y <= point.Y && l < 0f) winding--;
        }
        return winding;
    }

    /// <summary>A random point of the bounds that lies inside; after 999 misses the 1000th try is returned untested.</summary>
    public Vector2 RandomPointWithin()
    {
        var bounds = Bounds;
        for (var i = 1; i < RandomPointTries; i++)
        {
            var p = MathUtils.RandomPointWithin(bounds);
            if (Contains(p)) return p;
        }
        return MathUtils.RandomPointWithin(bounds);
    }

    // ---- Segment and rect tests ----

    /// <summary>The segment a–b touches an edge (the closing edge included).</summary>
    public bool DoesIntersectWithLine(Vector2 a, Vector2 b)
    {
        var n = vertices.Count;
        for (var i = 0; i < n; i++)
            if (MathUtils.TestLineIntersection(vertices[i], vertices[(i + 1) % n], a, b)) return true;
        return false;
    }

    /// <summary>The rect and the polygon overlap: the polygon holds the rect's minimum corner, the rect holds vertex 0
    /// (maximum edges excluded), or a side of the rect meets an edge. Fewer than 3 vertices: false.</summary>
    public bool DoesIntersectWithRect(Rect rect)
    {
        if (vertices.Count < 3) return false;
        if (Contains(rect.Min) || HalfOpenContains(rect, vertices[0])) return true;
        var bottomLeft = new Vector2(rect.xMin, rect.yMin);
        var topLeft = new Vector2(rect.xMin, rect.yMax);
        var topRight = new Vector2(rect.xMax, rect.yMax);
        var bottomRight = new Vector2(rect.xMax, rect.yMin);
        return DoesIntersectWithLine(bottomLeft, topLeft)
            || DoesIntersectWithLine(topLeft, topRight)
            || DoesIntersectWithLine(topRight, bottomRight)
            || DoesIntersectWithLine(bottomRight, bottomLeft);
    }

    // ---- Nearest vertex and edge ----

    /// <summary>The index of the nearest vertex (the first on ties); none: −1 and the float maximum.</summary>
    public int GetNearestVertex(Vector2 p, out float distance)
    {
        var best = -1;
        var bestSquared = float.MaxValue;
        for (var i = 0; i < vertices.Count; i++)
        {
            var d = Vector2.DistanceSquared(vertices[i], p);
            if (d < bestSquared || best < 0)
            {
                best = i;
                bestSquared = d;
            }
        }
        distance = best < 0 ? float.MaxValue : MathF.Sqrt(bestSquared);
        return best;
    }

    /// <summary>The nearest edge (the first on ties, the closing edge included) by its two vertex indices.
    /// No vertices: −1, −1 and 0; one vertex: 0, 0 and the distance to it.</summary>
    public void GetNearestEdge(Vector2 p, out int edgeVertexA, out int edgeVertexB, out float distance)
    {
        var n = vertices.Count;
        if (n == 0)
        {
            edgeVertexA = edgeVertexB = -1;
            distance = 0f;
            return;
        }
        if (n == 1)
        {
            edgeVertexA = edgeVertexB = 0;
            distance = Vector2.Distance(vertices[0], p);
            return;
        }
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var d = MathUtils.DistanceFromPointToLine(vertices[i], vertices[(i + 1) % n], p);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        edgeVertexA = best;
        edgeVertexB = (best + 1) % n;
        distance = bestDistance;
    }

    // ---- Triangulation ----

    /// <summary>
    /// Ear clipping: appends index triples, each triangle clockwise; fewer than 3 vertices appends nothing. An outline
    /// that runs out of ears (self-intersecting or otherwise complex) is drawn as debug lines and raises an
    /// invalid-operation error, leaving <paramref name="outTriangleIndices"/> as it was.
    /// </summary>
    public void Triangulate(List<int> outTriangleIndices)
    {
        ArgumentNullException.ThrowIfNull(outTriangleIndices);
        var n = vertices.Count;
        if (n < 3) return;
        var firstAppended = outTriangleIndices.Count;

        // The outline as a circular list of vertex indices in clockwise order.
        var ring = new LinkedList<int>();
        if (IsClockwise) for (var i = 0; i < n; i++) ring.AddLast(i);
        else for (var i = n - 1; i >= 0; i--) ring.AddLast(i);

        if (n > 3)
        {
            var reflex = new HashSet<int>();
            var ears = new LinkedList<LinkedListNode<int>>();
            for (var node = ring.First; node is not null; node = node.Next)
                if (IsReflex(node)) reflex.Add(node.Value);
            for (var node = ring.First; node is not null; node = node.Next)
                if (!reflex.Contains(node.Value) && IsEar(node, reflex)) ears.AddLast(node);

            while (true)
            {
                if (ears.First is null)
                {
                    outTriangleIndices.RemoveRange(firstAppended, outTriangleIndices.Count - firstAppended);
                    DrawFailedOutline(ring);
                    throw new InvalidOperationException(NoEarsMessage);
                }
                var earEntry = ears.First;
                var e = earEntry.Value;
                var p = Previous(e);
                var q = Next(e);
                outTriangleIndices.Add(e.Value);
                outTriangleIndices.Add(q.Value);
                outTriangleIndices.Add(p.Value);
                ring.Remove(e);
                if (ring.Count == 3) break;

                // The neighbour before the ear.
                var pEntry = Find(ears, p);
                if (pEntry is not null)
                {
                    if (!IsEar(p, reflex)) ears.Remove(pEntry);
                }
                else if (!reflex.Contains(p.Value))
                {
                    if (IsEar(p, reflex)) ears.AddFirst(p);
                }
                else if (!IsReflex(p))
                {
                    reflex.Remove(p.Value);
                    if (IsEar(p, reflex)) ears.AddFirst(p);
                }

                // The neighbour after the ear.
                var qEntry = Find(ears, q);
                if (qEntry is not null)
                {
                    if (!IsEar(q, reflex)) ears.Remove(qEntry);
                }
                else
                {
                    var stillReflex = false;
                    if (reflex.Contains(q.Value))
                    {
                        if (IsReflex(q)) stillReflex = true;
                        else reflex.Remove(q.Value);
                    }
                    if (!stillReflex && IsEar(q, reflex)) ears.AddAfter(earEntry, q);
                }
                ears.Remove(earEntry);
            }
        }

        for (var node = ring.First; node is not null; node = node.Next) outTriangleIndices.Add(node.Value);
    }

    private static LinkedListNode<int> Previous(LinkedListNode<int> node) => node.Previous ?? node.List!.Last!;

    private static LinkedListNode<int> Next(LinkedListNode<int> node) => node.Next ?? node.List!.First!;

    private static LinkedListNode<LinkedListNode<int>>? Find(LinkedList<LinkedListNode<int>> ears, LinkedListNode<int> node)
    {
        for (var entry = ears.First; entry is not null; entry = entry.Next)
            if (entry.Value == node) return entry;
        return null;
    }

    private bool IsReflex(LinkedListNode<int> node) =>
        Corner(vertices[Previous(node).Value], vertices[node.Value], vertices[Next(node).Value]) > 0f;

    // No reflex vertex other than the neighbours lies inside or on the triangle p, v, q. A reflex vertex at the very
    // place of a corner does not count: a bridged hole repeats its bridge vertices, and each copy would otherwise
    // block every ear at the other, so an outline with a hole could never be finished.
    private bool IsEar(LinkedListNode<int> node, HashSet<int> reflex)
    {
        if (reflex.Count == 0) return true;
        var pi = Previous(node).Value;
        var qi = Next(node).Value;
        var p = vertices[pi];
        var v = vertices[node.Value];
        var q = vertices[qi];
        foreach (var ri in reflex)
        {
            if (ri == pi || ri == qi) continue;
            var r = vertices[ri];
            if (r == p || r == v || r == q) continue;
            var outside = Cross(q - v, r - v) > 0f || Cross(p - q, r - q) > 0f || Cross(v - p, r - p) > 0f;
            if (!outside) return false;
        }
        return true;
    }

    private void DrawFailedOutline(LinkedList<int> ring)
    {
        var draw = DebugExtensions.LineDrawer;
        if (draw is null) return;
        for (var node = ring.First; node is not null; node = node.Next)
            draw(vertices[node.Value].ToVector3(), vertices[Next(node).Value].ToVector3(), Color.Red, 0.1f);
        var n = vertices.Count;
        for (var i = 0; i < n; i++) draw(vertices[i].ToVector3(), vertices[(i + 1) % n].ToVector3(), Color.White, 0f);
    }

    // ---- Holes ----

    /// <summary>
    /// Joins a hole lying inside into the outline by a two-way bridge from the hole's rightmost vertex M to an outline
    /// vertex M can see: the outline then runs …, bridge, M, round the hole (against the outline's winding), M,
    /// bridge copy, …. A hole no ray from M toward +x reaches the outline from is an argument error.
    /// </summary>
    public void InsertHole(Polygon2D holePolygon)
    {
        ArgumentNullException.ThrowIfNull(holePolygon);
        var hole = holePolygon.vertices;
        if (hole.Count == 0) throw new ArgumentOutOfRangeException(nameof(holePolygon), "The hole has no vertices");
        var n = vertices.Count;

        var h = 0;
        for (var i = 1; i < hole.Count; i++) if (hole[i].X > hole[h].X) h = i;
        var m = hole[h];

        // The nearest outline edge straight to the right of M.
        var hitEdge = -1;
        var hitS = 0f;
        var hitGap = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var a = vertices[i];
            var b = vertices[(i + 1) % n];
            if (a.X < m.X && b.X < m.X) continue;
            if (MathF.Abs(b.Y - a.Y) < FlatEdgeTolerance) continue;
            var s = (m.Y - a.Y) / (b.Y - a.Y);
            var gap = a.X + s * (b.X - a.X) - m.X;
            if (gap >= 0f && s >= 0f && s <= 1f && gap < hitGap)
            {
                hitEdge = i;
                hitS = s;
                hitGap = gap;
            }
        }
        if (hitEdge < 0) throw new ArgumentException(HoleNotInsideMessage, nameof(holePolygon));

        var edgeA = hitEdge;
        var edgeB = (hitEdge + 1) % n;
        int bridge;
        if (hitS == 0f || hitS == 1f)
        {
            bridge = hitS < 0.5f ? edgeA : edgeB;
        }
        else
        {
            var pIndex = vertices[edgeA].X > vertices[edgeB].X ? edgeA : edgeB;
            var crossing = new Vector2(m.X + hitGap, m.Y);
            bridge = NearestVisibleReflex(m, crossing, pIndex);
        }

        var holeOpposite = holePolygon.IsClockwise != IsClockwise;
        var bridgePoint = vertices[bridge];
        var insertAt = bridge + 1;
        vertices.Insert(insertAt, bridgePoint);
        for (var k = 0; k < hole.Count; k++)
        {
            var idx = holeOpposite ? (h + k) % hole.Count : ((h - k) % hole.Count + hole.Count) % hole.Count;
            vertices.Insert(insertAt + k, hole[idx]);
        }
        vertices.Insert(insertAt + hole.Count, m);
        SetDirty();
    }

    // P (the outer end of the hit edge) unless a reflex outline vertex lies inside or on the triangle M, crossing, P:
    // such a vertex may hide P from M, and of them the one at the smallest angle from the ray is visible.
    private int NearestVisibleReflex(Vector2 m, Vector2 crossing, int pIndex)
    {
        var n = vertices.Count;
        var clockwise = IsClockwise;
        var p = vertices[pIndex];
        var best = -1;
        var bestAngle = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            if (i == pIndex) continue;
            var v = vertices[i];
            var corner = Corner(vertices[i == 0 ? n - 1 : i - 1], v, vertices[(i + 1) % n]);
            var isReflex = clockwise ? corner > 0f : corner <= 0f;
            if (!isReflex || !InTriangle(v, m, crossing, p)) continue;
            var angle = MathF.Abs(MathF.Atan2(v.Y - m.Y, v.X - m.X));
            if (best < 0 || angle < bestAngle || (angle == bestAngle && v.X < vertices[best].X))
            {
                best = i;
                bestAngle = angle;
            }
        }
        return best < 0 ? pIndex : best;
    }

    private static bool InTriangle(Vector2 r, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, r - a);
        var d2 = Cross(c - b, r - b);
        var d3 = Cross(a - c, r - c);
        var hasNegative = d1 < 0f || d2 < 0f || d3 < 0f;
        var hasPositive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(hasNegative && hasPositive);
    }

    // ---- Saved form ----

    void ISerializationCallbackReceiver.OnBeforeSerialize() { }

    // A null vertex list in the data reads as an empty polygon.
    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        vertices ??= new List<Vector2>();
        SetDirty();
    }

    // ---- Debug ----

    /// <summary>Logs the vertices as one line: "p0: &lt;x, y&gt; |p1: …".</summary>
    public void PrintVertices()
    {
        var sb = debugSb ??= new StringBuilder();
        sb.Clear();
        for (var i = 0; i < vertices.Count; i++)
            sb.AppendFormat(CultureInfo.InvariantCulture, "p{0}: {1} |", i, vertices[i].ToString(null, CultureInfo.InvariantCulture));
        Log.Info(sb.ToString());
        sb.Clear();
    }
}

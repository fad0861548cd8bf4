using System.Numerics;

namespace Rattlejar.Toolshed;

/// <summary>
/// A Catmull-Rom spline with knot parameter <see cref="Alpha"/> (0 uniform, 0.5 centripetal, 1 chordal) and a
/// <see cref="Tension"/> that shortens the tangents. n control points give n - 3 segments; segment i runs from point
/// i + 1 to point i + 2. The segments are worked out when the points (or the parameters) change, so
/// <see cref="Interpolate"/> is one cubic evaluation. Consecutive coincident points with a non-zero alpha give a
/// knot distance of 0, and such a segment yields NaN.
/// </summary>
public sealed class CatmullRomSpline : InterpolatedSpline
{
    private float _alpha;
    private float _tension;
    private Segment[] segments = System.Array.Empty<Segment>();

    public CatmullRomSpline(float alpha) => _alpha = alpha;

    public float Alpha { get => _alpha; set { _alpha = value; Rebuild(); } }

    public float Tension { get => _tension; set { _tension = value; Rebuild(); } }

    public int SegmentCount => segments.Length;

    public override void SetControlPoints(IEnumerable<Vector2> points)
    {
        base.SetControlPoints(points);
        Rebuild();
    }

    /// <summary>The point at t: t spreads evenly over the segments (values outside [0, 1] extend the end segments).</summary>
    public override Vector2 Interpolate(float t)
    {
        var s = segments.Length;
        if (s == 0) throw new InvalidOperationException("Need at least four control points to interpolate a spline");
        var index = Math.Max(0, Math.Min((int)(s * t), s - 1));
        var u = (t - index / (float)s) * s;
        var g = segments[index];
        return ((g.a * u + g.b) * u + g.c) * u + g.d;
    }

    /// <summary>A centripetal spline that passes through every corner (the ends are extended by mirrored points).</summary>
    public static CatmullRomSpline CreateCurveThroughCorners(IReadOnlyList<Vector2> corners)
    {
        if (corners is null || corners.Count < 2) throw new ArgumentException("Need at least two corners to create a curve");
        var n = corners.Count;
        var points = new List<Vector2>(n + 2) { 2f * corners[0] - corners[1] };
        for (var i = 0; i < n; i++) points.Add(corners[i]);
        points.Add(2f * corners[n - 1] - corners[n - 2]);
        var spline = new CatmullRomSpline(0.5f);
        spline.SetControlPoints(points);
        return spline;
    }

    private void Rebuild()
    {
        var n = controlPoints.Count;
        if (n < 4) { segments = System.Array.Empty<Segment>(); return; }
        segments = new Segment[n - 3];
        for (var i = 0; i < segments.Length; i++)
            segments[i] = MakeSegment(controlPoints[i], controlPoints[i + 1], controlPoints[i + 2], controlPoints[i + 3]);
    }

    private Segment MakeSegment(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        var t01 = MathF.Pow(Vector2.Distance(p0, p1), _alpha);
        var t12 = MathF.Pow(Vector2.Distance(p1, p2), _alpha);
        var t23 = MathF.Pow(Vector2.Distance(p2, p3), _alpha);
        var m1 = (1f - _tension) * (p2 - p1 + t12 * ((p1 - p0) / t01 - (p2 - p0) / (t01 + t12)));
        var m2 = (1f - _tension) * (p2 - p1 + t12 * ((p3 - p2) / t23 - (p3 - p1) / (t12 + t23)));
        return new Segment
        {
            a = 2f * (p1 - p2) + m1 + m2,
            b = -3f * (p1 - p2) - 2f * m1 - m2,
            c = m1,
            d = p1,
        };
    }

    /// <summary>One segment's coefficients: the point at u in [0, 1] is a u³ + b u² + c u + d.</summary>
    public struct Segment
    {
        public Vector2 a;
        public Vector2 b;
        public Vector2 c;
        public Vector2 d;
    }
}

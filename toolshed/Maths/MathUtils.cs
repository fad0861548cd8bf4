using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>Plane maths on vectors, angles (degrees unless named radians), rects and segments; y points up.</summary>
public static class MathUtils
{
    /// <summary>The smallest rect holding every point; (0, 0, 0, 0) for none.</summary>
    public static Rect GetBoundingRect(IEnumerable<Vector2> points)
    {
        using var e = points.GetEnumerator();
        if (!e.MoveNext()) return new Rect(0f, 0f, 0f, 0f);
        var rect = new Rect(e.Current.X, e.Current.Y, 0f, 0f);
        while (e.MoveNext()) rect = Encapsulate(rect, e.Current);
        return rect;
    }

    /// <summary>Grows the rect to hold the point: per axis the minimum moves down to it, or else the maximum up.</summary>
    public static Rect Encapsulate(Rect rect, Vector2 point)
    {
        if (point.X < rect.xMin) rect.xMin = point.X;
        else if (point.X > rect.xMax) rect.xMax = point.X;
        if (point.Y < rect.yMin) rect.yMin = point.Y;
        else if (point.Y > rect.yMax) rect.yMax = point.Y;
        return rect;
    }

    /// <summary>Per axis: when the other's minimum is below, only the minimum moves to it; otherwise, when the
    /// other's maximum is above, the maximum moves to it. An other rect overhanging both sides of an axis therefore
    /// moves only that axis's minimum.</summary>
    public static Rect Encapsulate(Rect rect, Rect otherRect)
    {
        if (otherRect.xMin < rect.xMin) rect.xMin = otherRect.xMin;
        else if (otherRect.xMax > rect.xMax) rect.xMax = otherRect.xMax;
        if (otherRect.yMin < rect.yMin) rect.yMin = otherRect.yMin;
        else if (otherRect.yMax > rect.yMax) rect.yMax = otherRect.yMax;
        return rect;
    }

    /// <summary>A point with the engine's random x in [xMin, xMax] and y in [yMin, yMax].</summary>
    public static Vector2 RandomPointWithin(Rect rect) =>
        new(GameRandom.Range(rect.xMin, rect.xMax), GameRandom.Range(rect.yMin, rect.yMax));

    /// <summary>Rect A holds rect B (edges may touch).</summary>
    public static bool Contains(Rect rectA, Rect rectB) =>
        rectA.xMin <= rectB.xMin && rectA.xMax >= rectB.xMax && rectA.yMin <= rectB.yMin && rectA.yMax >= rectB.yMax;

    /// <summary>The vector's angle in degrees, -180 to 180.</summary>
    public static float ToDegrees(Vector2 v) => MathF.Atan2(v.Y, v.X) * 57.29578f;

    /// <summary>The vector turned anticlockwise by <paramref name="degrees"/>.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var cos = MathF.Cos(r);
        var sin = MathF.Sin(r);
        return new Vector2(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);
    }

    /// <summary>The unit vector at that angle.</summary>
    public static Vector2 GetAngleVector(float angleDegrees)
    {
        var r = angleDegrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>The length of <paramref name="a"/> along <paramref name="dir"/> (0 for a zero direction).</summary>
    public static float ProjectedLength(Vector2 a, Vector2 dir) => Vector2.Dot(a, dir.Normalized());

    /// <summary>q lies within the closed bounding box of p and r.</summary>
    public static bool onSegment(Vector2 p, Vector2 q, Vector2 r) =>
        q.X <= MathF.Max(p.X, r.X) && q.X >= MathF.Min(p.X, r.X) && q.Y <= MathF.Max(p.Y, r.Y) && q.Y >= MathF.Min(p.Y, r.Y);

    /// <summary>0 when the three points are collinear, else 1 or -1 for the two turning directions.</summary>
    public static int GetPointToLineOrientation(Vector2 p0, Vector2 p1, Vector2 pTest)
    {
        var value = (p1.Y - p0.Y) * (pTest.X - p1.X) - (p1.X - p0.X) * (pTest.Y - p1.Y);
        return value > 0f ? 1 : value < 0f ? -1 : 0;
    }

    /// <summary>The segments p1–q1 and p2–q2 touch (shared end points and collinear overlaps count).</summary>
    public static bool TestLineIntersection(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2)
    {
        var o1 = GetPointToLineOrientation(p1, q1, p2);
        var o2 = GetPointToLineOrientation(p1, q1, q2);
        var o3 = GetPointToLineOrientation(p2, q2, p1);
        var o4 = GetPointToLineOrientation(p2, q2, q1);
        if (o1 != o2 && o3 != o4) return true;
        if (o1 == 0 && onSegment(p1, p2, q1)) return true;
        if (o2 == 0 && onSegment(p1, q2, q1)) return true;
        if (o3 == 0 && onSegment(p2, p1, q2)) return true;
        if (o4 == 0 && onSegment(p2, q1, q2)) return true;
        return false;
    }

    /// <summary>Where the lines through the points along the directions cross; false (and (0, 0)) when parallel.</summary>
    public static bool IntersectLines(Vector2 p1, Vector2 dir1, Vector2 p2, Vector2 dir2, out Vector2 intersection)
    {
        var den = dir1.Y * dir2.X - dir1.X * dir2.Y;
        if (den == 0f)
        {
            intersection = Vector2.Zero;
            return false;
        }
        var t = ((p2.Y - p1.Y) * dir2.X - (p2.X - p1.X) * dir2.Y) / den;
        intersection = p1 + t * dir1;
        return true;
    }

    /// <summary>The distance from <paramref name="pTest"/> to the segment p0–p1 (to p0 when it has no length).</summary>
    public static float DistanceFromPointToLine(Vector2 p0, Vector2 p1, Vector2 pTest)
    {
        var d = p1 - p0;
        var lengthSquared = d.LengthSquared();
        if (lengthSquared == 0f) return Vector2.Distance(pTest, p0);
        var t = Mathf.Clamp(Vector2.Dot(pTest - p0, d) / lengthSquared, 0f, 1f);
        return Vector2.Distance(pTest, p0 + t * d);
    }

    /// <summary>The distance from <paramref name="pTest"/> to the open polyline through the points.</summary>
    public static float DistanceFromPointToLine(IReadOnlyList<Vector2> points, Vector2 pTest)
    {
        if (points is null || points.Count == 0)
            throw new ArgumentOutOfRangeException(null, "Need at least one point in line to find distance from");
        if (points.Count == 1) return Vector2.Distance(points[0], pTest);
        var best = float.MaxValue;
        for (var i = 0; i < points.Count - 1; i++) best = MathF.Min(best, DistanceFromPointToLine(points[i], points[i + 1], pTest));
        return best;
    }

    /// <summary>The point of the segment p0–p1 nearest to <paramref name="pTest"/>.</summary>
    public static Vector2 NearestPointOnLine(Vector2 p0, Vector2 p1, Vector2 pTest)
    {
        var dir = (p1 - p0).Normalized();
        var t = Vector2.Dot(pTest - p0, dir);
        if (t <= 0f) return p0;
        if (t >= Vector2.Distance(p0, p1)) return p1;
        return p0 + t * dir;
    }

    /// <summary>&gt; 0 when <paramref name="pTest"/> is left of the line p0→p1, 0 on it, &lt; 0 right of it
    /// (twice the signed area of the triangle; the polygons' left test is the same formula).</summary>
    public static float IsLeft(Vector2 p0, Vector2 p1, Vector2 pTest) =>
        (p1.X - p0.X) * (pTest.Y - p0.Y) - (p1.Y - p0.Y) * (pTest.X - p0.X);

    /// <summary>t bounced between 0 and <paramref name="length"/>: 0, 1, …, length, length − 1, …; the remainder keeps t's sign.</summary>
    public static int PingPongInt(int t, int length)
    {
        var m = t % (2 * length);
        return m >= length ? 2 * length - m : m;
    }

    /// <summary>Frame-rate independent approach: the distance left halves every 2^(−rate) seconds.</summary>
    public static float SmoothLerpTowards(float current, float target, float rate, float deltaTime)
    {
        var factor = Mathf.Clamp01(MathF.Pow(2f, -MathF.Pow(2f, rate) * deltaTime));
        return target + (current - target) * factor;
    }

    /// <summary><see cref="SmoothLerpTowards(float, float, float, float)"/> over the engine's frame delta.</summary>
    public static float SmoothLerpTowards(float current, float target, float rate) =>
        SmoothLerpTowards(current, target, rate, Time.DeltaTime);
}

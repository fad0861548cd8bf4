using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>A quadratic Bezier curve through its first three control points (further points are ignored), with a
/// cached approximate length.</summary>
public sealed class BezierCurve : InterpolatedSpline
{
    private const int LengthChords = 20;

    private bool isDirty = true;
    private float _approxLength;

    public BezierCurve(IEnumerable<Vector2> points) => SetControlPoints(points);

    /// <summary>Needs at least three points; marks the length for recomputing.</summary>
    public override void SetControlPoints(IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var copy = new List<Vector2>(points);
        if (copy.Count < 3) throw new ArgumentException("Need at least three control points to make a curve");
        controlPoints = copy;
        isDirty = true;
    }

    /// <summary>t clamped to [0, 1]: P1 + (1 - t)² (P0 - P1) + t² (P2 - P1).</summary>
    public override Vector2 Interpolate(float t)
    {
        t = Mathf.Clamp01(t);
        var p0 = controlPoints[0];
        var p1 = controlPoints[1];
        var p2 = controlPoints[2];
        var a = 1f - t;
        return p1 + a * a * (p0 - p1) + t * t * (p2 - p1);
    }

    /// <summary>The sum of 20 chords from P0 to the points at i / 20; cached until the control points change.</summary>
    public float ApproxLength
    {
        get
        {
            if (isDirty)
            {
                var length = 0f;
                var previous = controlPoints[0];
                for (var i = 1; i <= LengthChords; i++)
                {
                    var next = Interpolate(i / (float)LengthChords);
                    length += Vector2.Distance(previous, next);
                    previous = next;
                }
                _approxLength = length;
                isDirty = false;
            }
            return _approxLength;
        }
    }
}

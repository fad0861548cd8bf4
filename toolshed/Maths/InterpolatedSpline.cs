using System.Numerics;

namespace Rattlejar.Toolshed;

/// <summary>Base of 2D curves defined by control points and evaluated at a parameter t.</summary>
public abstract class InterpolatedSpline
{
    public List<Vector2> controlPoints = new();

    /// <summary>Replaces the control points with a copy of the given ones.</summary>
    public virtual void SetControlPoints(IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        controlPoints = new List<Vector2>(points);
    }

    /// <summary>The point of the curve at <paramref name="t"/>.</summary>
    public abstract Vector2 Interpolate(float t);
}

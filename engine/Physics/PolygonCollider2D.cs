using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>A solid polygon through <see cref="Points"/> (local units, either winding, convex or not but not
/// self-crossing); concave outlines are split into convex parts.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>The outline (a copy; assign a new array to change it). Default: a unit square.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    public int PointCount => _points.Length;

    internal override void BuildShape(ShapeBuilder builder) => builder.AddPolygon(_points, Offset);
}

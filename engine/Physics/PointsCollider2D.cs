using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>A collider whose shape runs through a list of points in local units: a polygon, an edge line or a chain.</summary>
public abstract class PointsCollider2D : Collider2D
{
    private protected Vector2[] _points;

    private protected PointsCollider2D(Vector2[] points) => _points = points;

    /// <summary>The points in local units (a copy; assign a new array to change the shape). The collider's own notes
    /// say how many it needs and what it does with them.</summary>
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
}

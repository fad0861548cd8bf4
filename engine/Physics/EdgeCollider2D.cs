using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>An open line of edges through <see cref="Points"/> (local units). It has no inside and no mass: good for
/// ground, ramps and walls. Two-sided: bodies collide with it from either side.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>The line's points, at least two (a copy; assign a new array to change it).</summary>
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

    internal override void BuildShape(ShapeBuilder builder) => builder.AddChain(_points, Offset, false);
}

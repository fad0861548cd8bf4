using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>A solid polygon through <see cref="Points"/> (local units, either winding, convex or not but not
/// self-crossing); concave outlines are split into convex parts.</summary>
public sealed class PolygonCollider2D : PointsCollider2D
{
    /// <summary>A unit square; its <see cref="PointsCollider2D.Points"/> are the outline.</summary>
    public PolygonCollider2D() : base(new Vector2[] { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) }) { }

    internal override void BuildShape(ShapeBuilder builder) => builder.AddPolygon(_points, Offset);
}

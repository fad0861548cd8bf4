using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>An open line of edges through <see cref="Points"/> (local units). It has no inside and no mass: good for
/// ground, ramps and walls. Two-sided: bodies collide with it from either side.</summary>
public sealed class EdgeCollider2D : PointsCollider2D
{
    /// <summary>A line of unit length along x; its <see cref="PointsCollider2D.Points"/> need at least two.</summary>
    public EdgeCollider2D() : base(new Vector2[] { new(-0.5f, 0f), new(0.5f, 0f) }) { }

    internal override void BuildShape(ShapeBuilder builder) => builder.AddChain(_points, Offset, false);
}

using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// A chain of edges through <see cref="Points"/>, closed into a loop by default: the walls of a container. Like an
/// edge line it has no inside and no mass and collides from both sides; neighbouring edges are joined smoothly, so
/// bodies slide along it without catching on the joints.
/// </summary>
public sealed class ChainCollider2D : PointsCollider2D
{
    private bool _loop = true;

    /// <summary>A chain without points: set <see cref="PointsCollider2D.Points"/> (at least three for a loop, two otherwise).</summary>
    public ChainCollider2D() : base(Array.Empty<Vector2>()) { }

    /// <summary>Joins the last point back to the first (default true).</summary>
    public bool Loop
    {
        get => _loop;
        set { if (_loop == value) return; _loop = value; ShapeChanged(); }
    }

    /// <summary>Points of a regular polygon of <paramref name="segments"/> sides on a circle of
    /// <paramref name="radius"/> around the origin, counter-clockwise from the +x axis.</summary>
    public static Vector2[] CirclePoints(float radius, int segments)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A circle needs at least 3 segments");
        var pts = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            pts[i] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        return pts;
    }

    internal override void BuildShape(ShapeBuilder builder) => builder.AddChain(_points, Offset, _loop);
}

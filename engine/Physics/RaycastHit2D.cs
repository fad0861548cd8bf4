using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>The nearest collider a ray met, or an empty hit (<see cref="Collider"/> null) when it met none.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    /// <summary>Unit surface normal at the hit point, facing the ray's origin.</summary>
    public Vector2 Normal { get; }
    /// <summary>World units from the ray's origin to the hit point.</summary>
    public float Distance { get; }
    /// <summary>Distance as a fraction of the ray's length.</summary>
    public float Fraction { get; }
    public bool IsHit => Collider is not null;
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
}

using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>One contact between two solid colliders, as seen from <see cref="Collider"/>'s side.</summary>
public readonly struct Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D other, Vector2 point, Vector2 normal, Vector2 relativeVelocity, int contactCount)
    {
        Collider = collider;
        OtherCollider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        ContactCount = contactCount;
    }

    /// <summary>The collider of the object being told.</summary>
    public Collider2D Collider { get; }

    /// <summary>The collider it touches.</summary>
    public Collider2D OtherCollider { get; }

    public GameObject OtherGameObject => OtherCollider.GameObject;

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>World point of the contact (the middle of the contact points); zero on exit.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal pointing from <see cref="Collider"/> towards <see cref="OtherCollider"/>; zero on exit.</summary>
    public Vector2 Normal { get; }

    /// <summary>Velocity of the other body relative to this one at the contact point (world units per second), measured
    /// when the contact began, before the solver pushed the two apart: the speed of the impact. Zero on exit.</summary>
    public Vector2 RelativeVelocity { get; }

    /// <summary>Contact points at the start of the contact (1 or 2); 0 on exit.</summary>
    public int ContactCount { get; }
}

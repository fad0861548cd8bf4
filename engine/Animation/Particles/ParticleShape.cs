namespace Rattlejar.Engine;

/// <summary>Where particles are born and which way they set off, in the emitter's frame (turned with its world
/// rotation; its scale is not applied).</summary>
public struct ParticleShape
{
    public ParticleShapeKind Kind;
    /// <summary>World units: the circle's radius, or half the width of the cone's base.</summary>
    public float Radius;
    /// <summary>Degrees either side of the cone's axis.</summary>
    public float Angle;
    /// <summary>Circle: born on the rim only.</summary>
    public bool FromEdge;

    public static ParticleShape Point => new() { Kind = ParticleShapeKind.Point };
    public static ParticleShape Circle(float radius, bool fromEdge = false) => new() { Kind = ParticleShapeKind.Circle, Radius = radius, FromEdge = fromEdge };
    public static ParticleShape Cone(float angleDegrees, float radius = 0f) => new() { Kind = ParticleShapeKind.Cone, Angle = angleDegrees, Radius = radius };
}

using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space. Game code may read the particles,
/// change them (steer them to a target, end them early by setting <see cref="RemainingLifetime"/> to 0) and write
/// them back.</summary>
public struct Particle
{
    public Vector3 Position;
    /// <summary>World units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Degrees about z.</summary>
    public float Rotation;
    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;
    /// <summary>World units across.</summary>
    public float StartSize;
    public Color StartColor;
    /// <summary>Seconds left; a particle at 0 or less is removed at the next step.</summary>
    public float RemainingLifetime;
    /// <summary>Seconds the particle lives in all, on its system's clock.</summary>
    public float StartLifetime;
    /// <summary>A random number of the particle's own, fixed for its life.</summary>
    public uint RandomSeed;

    /// <summary>How far through its life it is, 0 at birth to 1 at death.</summary>
    public readonly float AgeFraction => StartLifetime > 0f ? Mathf.Clamp01(1f - RemainingLifetime / StartLifetime) : 1f;
}

namespace Rattlejar.Engine;

public enum ParticleShapeKind
{
    /// <summary>From the emitter's position, in every direction.</summary>
    Point = 0,
    /// <summary>From inside (or the rim of) a circle, outwards from its centre.</summary>
    Circle = 1,
    /// <summary>From a line across the emitter's up axis, within an angle either side of up.</summary>
    Cone = 2,
}

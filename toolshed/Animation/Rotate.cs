using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// Turns its object at a constant rate in game time. Transforms turn about z only, so only the z rate of
/// <see cref="angularVelocity"/> turns the object, and a turn about z is the same in <see cref="Space.Self"/> and
/// <see cref="Space.World"/>.
/// </summary>
public class Rotate : Component
{
    /// <summary>Degrees per second about each axis.</summary>
    public Vector3 angularVelocity;
    /// <summary>Start at a random angle: + the rate × 360 × a random 0..1 on each axis.</summary>
    public bool startRandom;
    public Space space = Space.Self;

    protected override void Start()
    {
        if (!startRandom) return;
        // One draw per axis in the order x, y, z, so the random sequence is the same whatever the axes carry.
        _ = GameRandom.Value;
        _ = GameRandom.Value;
        var rz = GameRandom.Value;
        Transform.LocalRotation += angularVelocity.Z * 360f * rz;
    }

    protected override void Update()
    {
        var degrees = angularVelocity.Z * Time.DeltaTime;
        if (degrees == 0f) return;
        if (space == Space.Self) Transform.LocalRotation += degrees;
        else Transform.Rotation += degrees;
    }
}

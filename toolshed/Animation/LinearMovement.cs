using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>Moves its object at a constant velocity in game time: along its own axes (<see cref="Space.Self"/>:
/// turned with the object, not scaled) or the world's.</summary>
public class LinearMovement : Component
{
    /// <summary>Units per second.</summary>
    public Vector3 velocity;
    public Space space = Space.Self;

    protected override void Update()
    {
        var delta = velocity * Time.DeltaTime;
        if (delta == Vector3.Zero) return;
        Transform.Position += space == Space.Self ? Transform.TransformDirection(delta) : delta;
    }
}

using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// Turns its object to face a target transform: once when it starts (<see cref="doOnce"/>) or every frame.
/// <para>Transforms turn about z only, so facing is read in the plane: the object's right axis (+x, the direction of
/// angle 0) is turned along the plane part of the look direction; a look direction with no plane part (straight
/// along z) leaves the turn as it is. With the turn fixed by the direction alone, <see cref="worldUp"/> has nothing
/// left to decide in the plane. A target's forward axis is always +z.</para>
/// </summary>
public class LookAtTransform : Component
{
    public enum RotationAxes
    {
        None = 0,
        XAxis = 1,
        YAxis = 2,
    }

    public Transform? target;
    /// <summary>Face away: look at the target's mirror point through this object (or along the negated direction).</summary>
    public bool reverse;
    /// <summary>The up direction of the look; zero means world up (0, 1, 0).</summary>
    public Vector3 worldUp;
    /// <summary>Turn once when it starts, then disable.</summary>
    public bool doOnce;
    /// <summary>With no target, take the main camera's transform (once found, it is kept).</summary>
    public bool useMainCam;
    /// <summary>Zero this axis of the local look direction before turning.</summary>
    public RotationAxes constrainToLocalAxis;
    /// <summary>Look along the target's forward axis instead of at the target.</summary>
    public bool alignWithPlaneOnly;

    protected override void Start()
    {
        LookAt();
        if (doOnce) Enabled = false;
    }

    // Late, so a target moved in this frame's updates is faced in the same frame.
    protected override void LateUpdate() => LookAt();

    /// <summary>Turns once now; does nothing without a target.</summary>
    public void LookAt()
    {
        if (useMainCam && !target.Exists())
        {
            var main = Camera.Main;
            if (main is not null) target = main.Transform;
        }
        if (!target.Exists()) return;
        var t = Transform;

        if (alignWithPlaneOnly || constrainToLocalAxis != RotationAxes.None)
        {
            t.LocalRotation = 0f;
            var direction = alignWithPlaneOnly ? Vector3.UnitZ : target!.Position - t.Position;
            if (reverse) direction = -direction;
            var local = t.InverseTransformDirection(direction);
            if (constrainToLocalAxis == RotationAxes.XAxis) local.X = 0f;
            else if (constrainToLocalAxis == RotationAxes.YAxis) local.Y = 0f;
            if (TryPlaneAngle(local, out var localAngle)) t.LocalRotation = localAngle;
            return;
        }

        var own = t.Position;
        var point = reverse ? own * 2f - target!.Position : target!.Position;
        if (TryPlaneAngle(point - own, out var angle)) t.Rotation = angle;
    }

    private static bool TryPlaneAngle(Vector3 direction, out float degrees)
    {
        var plane = new Vector2(direction.X, direction.Y);
        degrees = plane == Vector2.Zero ? 0f : MathUtils.ToDegrees(plane);
        return plane != Vector2.Zero;
    }
}

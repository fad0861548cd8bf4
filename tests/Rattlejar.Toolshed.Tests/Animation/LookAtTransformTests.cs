/*
 * Checks how LookAtTransform turns an object in the plane so that its right axis points at a
 * target. Looker builds an eye under a parent that may be turned, plus a free-standing target; the
 * tests then step the host, or call LookAt directly, and read the resulting angle. Unconstrained
 * looks are judged by world rotation and constrained ones by local rotation, so a turned parent
 * tells the two apart.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Animation;

public class LookAtTransformTests
{
    private static (LookAtTransform look, Transform target) Looker(Vector2 at, Vector2 targetAt, float parentRotation = 0f)
    {
        var parent = new GameObject("Parent");
        parent.Transform.LocalRotation = parentRotation;
        var go = new GameObject("Eye");
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The world position is set after parenting, so the eye stands at the given point whatever
        // the parent's rotation.
        go.Transform.Position = new Vector3(at, 0f);
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(targetAt, 0f);
        var look = go.AddComponent<LookAtTransform>();
        look.target = target;
        return (look, target);
    }

    [Theory]
    [InlineData(1f, 1f, false, 45f)]
    [InlineData(0f, 2f, false, 90f)]
    [InlineData(-3f, 0f, false, 180f)]
    [InlineData(1f, 1f, true, -135f)]   // reverse: the mirror point through the object
    [InlineData(0f, 2f, true, -90f)]
    public void The_right_axis_turns_toward_the_target_or_away_from_it(float tx, float ty, bool reverse, float expected)
    {
        using var host = ToolshedHost.Create();
        // With the eye at (1, 1), the offset (0, 2) puts the target at (1, 3); reversed, the eye
        // looks at (1, -1), hence -90. The parent's 30 degrees must not show in the world angle.
        var (look, _) = Looker(new Vector2(1f, 1f), new Vector2(1f + tx, 1f + ty), parentRotation: 30f);
        look.reverse = reverse;
        host.Step();
        // DeltaAngle compares modulo a full turn, so -135 and 225 count as the same direction.
        Assert.Equal(0f, Mathf.DeltaAngle(expected, look.Transform.Rotation), 1e-3f);
    }

    [Fact]
    public void It_follows_a_moving_target_each_frame_or_turns_once_and_disables_itself()
    {
        using var host = ToolshedHost.Create();
        var (follow, target) = Looker(Vector2.Zero, new Vector2(1f, 0f));
        var (once, _) = Looker(Vector2.Zero, new Vector2(1f, 0f));
        // Both eyes now share one target, so the single move below would turn either of them if it
        // were still following.
        once.target = target;
        once.doOnce = true;
        host.Step();
        Assert.False(once.Enabled);

        target.Position = new Vector3(0f, 5f, 0f);
        host.Step();
        Assert.Equal(90f, follow.Transform.Rotation, 1e-3f);
        Assert.Equal(0f, once.Transform.Rotation, 1e-3f);

        // The component is still disabled here, so a direct call does not depend on Enabled.
        once.LookAt(); // turning once by hand still works
        Assert.Equal(90f, once.Transform.Rotation, 1e-3f);
    }

    [Fact]
    public void Without_a_target_it_does_nothing_and_with_the_main_camera_setting_it_takes_and_keeps_the_camera()
    {
        using var host = ToolshedHost.Create();
        var go = new GameObject("Eye");
        go.Transform.LocalRotation = 12f;
        var look = go.AddComponent<LookAtTransform>();
        host.Step();
        Assert.Equal(12f, go.Transform.Rotation);

        look.useMainCam = true;
        look.LookAt(); // no camera yet
        Assert.Null(look.target);

        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>();
        // The camera is 4 below the eye, giving -90; its depth of -10 has no part in the angle.
        cam.Transform.Position = new Vector3(0f, -4f, -10f);
        host.Step();
        Assert.Same(cam.Transform, look.target);
        Assert.Equal(-90f, go.Transform.Rotation, 1e-3f);

        var other = new GameObject("Other camera");
        other.AddComponent<Camera>();
        other.Transform.Position = new Vector3(4f, 0f, -10f);
        // Leaves the other camera as the only enabled one, so looking the camera up again could no
        // longer give the first.
        cam.GetComponent<Camera>()!.Enabled = false;
        host.Step();
        Assert.Same(cam.Transform, look.target); // kept from then on
    }

    [Theory]
    [InlineData(LookAtTransform.RotationAxes.None, true, false, 0f)]    // along the target's forward (+z): no turn in the plane
    [InlineData(LookAtTransform.RotationAxes.XAxis, false, false, 90f)] // local (3, 2) with x zeroed: straight up
    [InlineData(LookAtTransform.RotationAxes.YAxis, false, false, 0f)]  // local (3, 2) with y zeroed: straight right
    [InlineData(LookAtTransform.RotationAxes.YAxis, false, true, 180f)]
    public void A_constrained_look_works_in_local_space_from_no_turn(LookAtTransform.RotationAxes axis, bool alignWithPlane,
        bool reverse, float expectedLocal)
    {
        using var host = ToolshedHost.Create();
        // The parent turns 90 degrees, so a world offset of (-2, 3) is (3, 2) in the parent's space.
        var (look, _) = Looker(Vector2.Zero, new Vector2(-2f, 3f), parentRotation: 90f);
        // A leftover turn that has to vanish: the expected angles are whole results, not additions
        // to 33. Working in world space would also fail, as zeroing x in (-2, 3) points up in the
        // world, which is 0 and not 90 under this parent.
        look.Transform.LocalRotation = 33f;
        look.constrainToLocalAxis = axis;
        look.alignWithPlaneOnly = alignWithPlane;
        look.reverse = reverse;
        host.Step();
        Assert.Equal(0f, Mathf.DeltaAngle(expectedLocal, look.Transform.LocalRotation), 1e-3f);
    }
}

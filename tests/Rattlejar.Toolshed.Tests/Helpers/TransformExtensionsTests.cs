/*
 * Tests the transform helpers: setting one coordinate, converting between world and local space,
 * making a ray, and fitting a rect to its parent. Most of the conversion work is checked on a
 * child whose parent is moved, turned and scaled together, because a helper that left out one of
 * those steps would give a different result there. Results that pass through a rotation are
 * compared with a small tolerance through Near.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Helpers;

public class TransformExtensionsTests
{
    /// <summary>
    /// Rotating by 90° in floating point leaves small rounding errors, so positions count as equal
    /// when they are less than 0.0001 apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>A child at local (3, 1, 2) under a parent at (1, 2, 0) turned by 90° and scaled by 2.</summary>
    private static Transform RotatedChild()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(1, 2, 0);
        parent.LocalRotation = 90f;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("child", parent).Transform;
        child.LocalPosition = new Vector3(3, 1, 2);
        return child;
    }

    [Theory]
    [InlineData("x", Space.World)]
    [InlineData("y", Space.World)]
    [InlineData("z", Space.World)]
    [InlineData("x", Space.Self)]
    [InlineData("y", Space.Self)]
    [InlineData("z", Space.Self)]
    public void Setting_one_coordinate_changes_only_that_coordinate_in_that_space(string axis, Space space)
    {
        using var host = ToolshedHost.Create();
        var t = RotatedChild();
        var before = space == Space.World ? t.Position : t.LocalPosition;
        // Vector3 is a struct, so expected is a separate copy, and changing one of its coordinates
        // leaves before as it was.
        var expected = before;
        switch (axis)
        {
            case "x": t.SetXPos(-7f, space); expected.X = -7f; break;
            case "y": t.SetYPos(-7f, space); expected.Y = -7f; break;
            default: t.SetZPos(-7f, space); expected.Z = -7f; break;
        }
        // The position is read in the space it was set in. Under the turned parent, a change of
        // world x alone moves the child along local y, so the other space would not show a single
        // changed coordinate.
        Near(expected, space == Space.World ? t.Position : t.LocalPosition);
    }

    [Fact]
    public void Scale_setters_replace_one_local_coordinate()
    {
        using var host = ToolshedHost.Create();
        var t = new GameObject("s").Transform;
        t.LocalScale = new Vector3(2, 3, 4);
        t.SetXScale(5);
        t.SetYScale(6);
        t.SetZScale(7);
        // The value goes from (2, 3, 4) through (5, 3, 4) and (5, 6, 4), so each setter has to
        // keep what the others hold.
        Assert.Equal(new Vector3(5, 6, 7), t.LocalScale);
    }

    [Fact]
    public void World_and_local_conversions_round_trip_points_and_directions()
    {
        using var host = ToolshedHost.Create();
        var t = RotatedChild().Parent!;
        var world = new Vector3(1, 4, 3);
        var local = t.WorldToLocalPosition(world, true);
        // Undoing the parent step by step: minus (1, 2, 0) gives (0, 2, 3), turning back gives (2,
        // 0, 3), and dividing by the scale gives (1, 0, 3).
        Near(new Vector3(1, 0, 3), local);
        Near(world, t.LocalToWorldPosition(local));

        // As a vector: rotation and scale undone, no translation.
        Near(new Vector3(1, 0, 3), t.WorldToLocalPosition(new Vector3(0, 2, 3), false));
        // As a direction: rotation only.
        Near(new Vector3(2, 0, 1), t.WorldToLocalDirection(new Vector3(0, 2, 1)));
        Near(new Vector3(0, 2, 1), t.LocalToWorldDirection(new Vector3(2, 0, 1)));
    }

    [Fact]
    public void The_ray_starts_at_the_world_position_and_points_forward()
    {
        using var host = ToolshedHost.Create();
        var t = RotatedChild();
        var ray = t.GetRay();
        Near(t.Position, ray.Origin);
        // The turn is about the z axis, so the forward direction stays at z even under the rotated
        // parent.
        Assert.Equal(Vector3.UnitZ, ray.Direction);
    }

    [Fact]
    public void FillParent_covers_the_parent_rect_and_the_world_rect_reads_its_corners()
    {
        using var host = ToolshedHost.Create();
        var parent = new GameObject("panel", rectTransform: true).RectTransform!;
        parent.SizeDelta = new Vector2(200, 100);
        parent.LocalPosition = new Vector3(10, 20, 0);
        var child = new GameObject("fill", parent, rectTransform: true).RectTransform!;
        // Anchors, size and position all start away from the filled state, so FillParent has to
        // reset every one of them to pass.
        child.SetAnchors(new Vector2(0.2f, 0.3f), new Vector2(0.4f, 0.9f));
        child.SizeDelta = new Vector2(33, 44);
        child.AnchoredPosition = new Vector2(5, -5);

        child.FillParent();

        Assert.Equal((Vector2.Zero, Vector2.One), (child.AnchorMin, child.AnchorMax));
        // Anchors from zero to one follow the parent's corners, and zero offsets put the child's
        // edges exactly on them.
        Assert.Equal((Vector2.Zero, Vector2.Zero), (child.OffsetMin, child.OffsetMax));
        // The rect is centred on the position: 10 - 200 / 2 = -90 and 20 - 100 / 2 = -30.
        Assert.Equal(new Rect(-90, -30, 200, 100), parent.GetWorldRect());
        Assert.Equal(parent.GetWorldRect(), child.GetWorldRect());
    }
}

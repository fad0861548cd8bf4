/*
 * Checks how anchors, pivot, size delta and anchored position turn into a local rect, a local
 * position and world corners, and how these follow changes to the parent. Tests build a root with
 * Panel, hang rects under it with Child and read the result through Corners. The 400×200 panel is
 * centred on the origin, so it spans (-200,-100) to (200,100), and the expected numbers are worked
 * out from those edges.
 */
using System.Numerics;

namespace Rattlejar.Engine.Tests;

public sealed class RectTransformTests
{
    /// <summary>A root rect of the given size centred on the origin.</summary>
    private static RectTransform Panel(Vector2 size)
    {
        // Without rectTransform: true the object would not be asked to carry a RectTransform, and
        // the non-null assertion relies on it.
        var rt = new GameObject("Panel", rectTransform: true).RectTransform!;
        rt.SizeDelta = size;
        return rt;
    }

    private static RectTransform Child(RectTransform parent, string name = "Child") =>
        new GameObject(name, parent, rectTransform: true).RectTransform!;

    private static Vector3[] Corners(RectTransform rt)
    {
        // GetWorldCorners writes into the caller's array, in the order bottom-left, top-left,
        // top-right, bottom-right of the rect itself.
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return corners;
    }

    // Inside the 400×200 panel: anchors, pivot, size delta, anchored position → local rect and local position.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Layouts => new()
    {
        { "centred", new(.5f, .5f), new(.5f, .5f), new(.5f, .5f), new(100, 50), new(0, 0), new Rect(-50, -25, 100, 50), new(0, 0) },
        { "bottom-left corner", new(0, 0), new(0, 0), new(0, 0), new(100, 50), new(10, 20), new Rect(0, 0, 100, 50), new(-190, -80) },
        { "top-right corner", new(1, 1), new(1, 1), new(1, 1), new(100, 50), new(-5, -5), new Rect(-100, -50, 100, 50), new(195, 95) },
        { "stretched across", new(0, .5f), new(1, .5f), new(.5f, .5f), new(-20, 30), new(0, 0), new Rect(-190, -15, 380, 30), new(0, 0) },
        { "stretched, pivot top-left", new(0, 0), new(1, 1), new(0, 1), new(-40, -60), new(10, -20), new Rect(0, -140, 360, 140), new(-190, 80) },
    };

    /// <summary>
    /// Size is the anchor span times the parent size plus the size delta; the rect starts at minus
    /// pivot times size. For "stretched, pivot top-left": 400-40 = 360 by 200-60 = 140, so the rect
    /// is (0,-140,360,140). The pivot picks the point between the anchors, here (-200,100), and
    /// adding (10,-20) gives the local position (-190,80). The first argument merely labels the
    /// case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_give_the_rect_and_local_position(string _, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 sizeDelta, Vector2 anchored, Rect expectedRect, Vector2 expectedLocal)
    {
        using var host = new HeadlessHost();
        var child = Child(Panel(new(400, 200)));
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = anchored;

        Approx.Equal(expectedRect, child.Rect);
        Approx.Equal(new Vector3(expectedLocal, 0), child.LocalPosition);

        // Setting the local position moves the anchored position by the same amount.
        child.LocalPosition = new Vector3(expectedLocal + new Vector2(7, -3), 0);
        Approx.Equal(anchored + new Vector2(7, -3), child.AnchoredPosition);
    }

    [Fact]
    public void World_corners_follow_the_parent_pose()
    {
        using var host = new HeadlessHost();
        var panel = Panel(new(400, 200));
        panel.Position = new Vector3(1000, 500, 0);
        panel.LocalRotation = 90;
        panel.LocalScale = new Vector3(2, 2, 1);
        var child = Child(panel);
        // Both anchors sit on the panel's bottom-left corner (-200,-100); the offset (10,20) then
        // puts the child's corner at (-190,-80) in panel space.
        child.SetAnchors(Vector2.Zero, Vector2.Zero);
        child.Pivot = Vector2.Zero;
        child.SizeDelta = new Vector2(100, 50);
        child.AnchoredPosition = new Vector2(10, 20);

        var c = Corners(child);

        // Bottom-left, top-left, top-right, bottom-right of (-190,-80)-(-90,-30), scaled by 2, turned 90°, moved.
        Approx.Equal(new Vector3(1160, 120, 0), c[0]);
        // Corner (-190,-80) doubles to (-380,-160), turns to (160,-380) and moves to (1160,120).
        // The order follows the child's own corners, so after the quarter turn its "bottom-left"
        // lies at the right in the world.
        Approx.Equal(new Vector3(1060, 120, 0), c[1]);
        Approx.Equal(new Vector3(1060, 320, 0), c[2]);
        Approx.Equal(new Vector3(1160, 320, 0), c[3]);
        // The child covers x 1060 to 1160 and y 120 to 320; the second point lies left of that.
        Assert.True(child.ContainsWorldPoint(new Vector2(1100, 200)));
        Assert.False(child.ContainsWorldPoint(new Vector2(1000, 200)));
    }

    [Fact]
    public void Stretched_children_follow_a_parent_resize()
    {
        using var host = new HeadlessHost();
        var panel = Panel(new(400, 200));
        var inset = Child(panel, "Inset");
        // Leaves 400-10-30 = 360 by 200-20-40 = 140, from (-190,-80) to (170,60). Fill takes the
        // same corners, since Stretch without arguments leaves no margin.
        inset.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        var fill = Child(inset, "Fill");
        fill.Stretch();
        var pinned = Child(inset, "Pinned");
        pinned.SetAnchors(Vector2.One, Vector2.One);
        pinned.Pivot = Vector2.One;
        pinned.SizeDelta = new Vector2(20, 10);

        Approx.Equal(new Vector3(-190, -80, 0), Corners(fill)[0]);
        Approx.Equal(new Vector3(170, 60, 0), Corners(fill)[2]);
        Approx.Equal(new Vector3(170, 60, 0), Corners(pinned)[2]);

        // Nothing below the panel is set again, so the nested rects must pick up the new size
        // through their parents.
        panel.SizeDelta = new Vector2(800, 400);

        // The margins stay fixed while the span grows: 800-40 = 760 and 400-60 = 340.
        Approx.Equal(new Vector2(760, 340), inset.Size);
        Approx.Equal(new Vector3(-390, -180, 0), Corners(inset)[0]);
        Approx.Equal(new Vector3(370, 160, 0), Corners(inset)[2]);
        Approx.Equal(new Vector3(-390, -180, 0), Corners(fill)[0]);
        Approx.Equal(new Vector3(370, 160, 0), Corners(fill)[2]);
        Approx.Equal(new Vector3(370, 160, 0), Corners(pinned)[2]);
        // Its anchors coincide, so the parent's size adds nothing and the size delta alone
        // decides.
        Approx.Equal(new Vector2(20, 10), pinned.Size);
    }

    [Fact]
    public void Offsets_move_one_edge_and_keep_the_other()
    {
        using var host = new HeadlessHost();
        var child = Child(Panel(new(400, 200)));
        child.Stretch(10, 20, 30, 40);
        Approx.Equal(new Vector2(10, 20), child.OffsetMin);
        // The maximum offset is measured from the upper-right anchor, so margins of 30 and 40
        // inwards are negative.
        Approx.Equal(new Vector2(-30, -40), child.OffsetMax);

        child.OffsetMin = new Vector2(50, 0);
        Approx.Equal(new Vector2(-30, -40), child.OffsetMax);
        // The lower-left corner moves to -200+50 = -150 and -100+0 = -100, while the upper-right
        // one stays at (170,60).
        Approx.Equal(new Vector3(-150, -100, 0), Corners(child)[0]);
        Approx.Equal(new Vector3(170, 60, 0), Corners(child)[2]);

        child.OffsetMax = Vector2.Zero;
        Approx.Equal(new Vector3(-150, -100, 0), Corners(child)[0]);
        Approx.Equal(new Vector3(200, 100, 0), Corners(child)[2]);

        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        // Just the width changes; the height keeps the full 200 that the zero vertical offsets
        // give.
        Approx.Equal(new Vector2(100, 200), child.Size);
    }
}

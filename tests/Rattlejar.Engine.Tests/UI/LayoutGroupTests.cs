/*
 * Checks where the horizontal, vertical and grid layout groups put their children, and when layout
 * runs again. Build makes a 500 by 300 group with children, a test sets its options, and host.Step
 * lets the layout run before anything is measured. Placed and Layout then turn the resulting rects
 * into short strings that are compared with the expected ones. The last two tests cover the static
 * rebuild counter and a size fitter over nested groups.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>A group rect of 500 × 300 canvas units at the canvas centre, with three children of the given sizes.</summary>
    private static (T group, RectTransform[] children) Build<T>(params Vector2[] sizes) where T : LayoutGroup, new()
    {
        // Needs a live HeadlessHost, which each test creates first. The child count follows the
        // number of sizes passed, so the grid test gets five and the rebuild test two. Array order
        // is sibling order, the order in which the groups place them.
        var canvas = UIFixture.MakeCanvas();
        var rt = UIFixture.Rect(canvas.Transform, "Group", Vector2.Zero, new Vector2(500, 300));
        var group = rt.GameObject.AddComponent<T>();
        var children = new RectTransform[sizes.Length];
        for (var i = 0; i < sizes.Length; i++) children[i] = UIFixture.Rect(rt, "C" + i, Vector2.Zero, sizes[i]);
        return (group, children);
    }

    /// <summary>A child's rect relative to the group's top-left corner, y down: "x,y,w,h".</summary>
    private static string Placed(RectTransform group, RectTransform child)
    {
        var g = RectTransformUtility.ScreenRect(group);
        var c = RectTransformUtility.ScreenRect(child);
        // Screen rects have y pointing up, so the distance between the two top edges gives a y
        // that grows downward; a child above the group's top comes out negative. Rounding lets
        // thirds such as 203.33 be written as 203.
        return $"{MathF.Round(c.x - g.x)},{MathF.Round(g.yMax - c.yMax)},{MathF.Round(c.width)},{MathF.Round(c.height)}";
    }

    private static string Layout(LayoutGroup g, RectTransform[] children) =>
        string.Join(" ", children.Select(c => Placed(g.RectTransform, c)));

    /// <summary>
    /// The children are 100x50, 60x80 and 40x20. For the centred block they need 200 + 2 * 10 = 220
    /// of the 480 left by the padding, so x starts at 20 + (480 - 220) / 2 = 150, while each y is
    /// centred on its own: 10 + (290 - 50) / 2 = 130. Controlled children without layout elements
    /// bring no width of their own, so they split (500 - 20) / 3 = 160 evenly.
    /// </summary>
    public static IEnumerable<object[]> HorizontalCases() => new[]
    {
        // name, control w, control h, expand w, expand h, alignment, spacing, padding (l r t b), expected
        new object[] { "packed left", false, false, false, false, TextAnchor.UpperLeft, 10f, new[] { 0f, 0, 0, 0 }, "0,0,100,50 110,0,60,80 180,0,40,20" },
        new object[] { "padding and centred block", false, false, false, false, TextAnchor.MiddleCenter, 10f, new[] { 20f, 0, 10, 0 }, "150,130,100,50 260,115,60,80 330,145,40,20" },
        new object[] { "right, bottom", false, false, false, false, TextAnchor.LowerRight, 0f, new[] { 0f, 10, 0, 10 }, "290,240,100,50 390,210,60,80 450,270,40,20" },
        // Surplus 280 shared by three flexible cells of 193.3, 153.3 and 133.3.
        new object[] { "expanded cells, sizes kept", false, false, true, false, TextAnchor.UpperLeft, 10f, new[] { 0f, 0, 0, 0 }, "0,0,100,50 203,0,60,80 367,0,40,20" },
        new object[] { "expanded cells, centred in cells", false, false, true, false, TextAnchor.UpperCenter, 10f, new[] { 0f, 0, 0, 0 }, "47,0,100,50 250,0,60,80 413,0,40,20" },
        new object[] { "controlled and expanded", true, true, true, true, TextAnchor.UpperLeft, 10f, new[] { 0f, 0, 0, 0 }, "0,0,160,300 170,0,160,300 340,0,160,300" },
        new object[] { "controlled height, padded", false, true, false, true, TextAnchor.UpperLeft, 0f, new[] { 5f, 5, 20, 30 }, "5,20,100,250 105,20,60,250 165,20,40,250" },
    };

    [Theory]
    [MemberData(nameof(HorizontalCases))]
    public void Horizontal_group_places_children(string name, bool cw, bool ch, bool ew, bool eh, TextAnchor align, float spacing, float[] pad, string expected)
    {
        using var host = new HeadlessHost();
        var (g, kids) = Build<HorizontalLayoutGroup>(new Vector2(100, 50), new Vector2(60, 80), new Vector2(40, 20));
        g.ChildControlWidth = cw; g.ChildControlHeight = ch; g.ChildForceExpandWidth = ew; g.ChildForceExpandHeight = eh;
        g.ChildAlignment = align; g.Spacing = spacing; g.Padding = new RectOffset(pad[0], pad[1], pad[2], pad[3]);
        host.Step();
        // Assert.True is used for its message, which names the failing case and shows the actual
        // placement.
        Assert.True(expected == Layout(g, kids), $"{name}: {Layout(g, kids)}");
    }

    /// <summary>
    /// Columns are name, control and expand width, expand height, alignment, spacing and expected
    /// placement. In the centred case the stack is 50 + 80 + 20 + 2 * 5 = 160 high, so it starts at
    /// (300 - 160) / 2 = 70, and each child is centred across on its own, for example (500 - 100) /
    /// 2 = 200.
    /// </summary>
    public static IEnumerable<object[]> VerticalCases() => new[]
    {
        new object[] { "packed top", false, false, TextAnchor.UpperLeft, 5f, "0,0,100,50 0,55,60,80 0,140,40,20" },
        new object[] { "centred", false, false, TextAnchor.MiddleCenter, 5f, "200,70,100,50 220,125,60,80 230,210,40,20" },
        new object[] { "controlled width, min/preferred from elements", true, false, TextAnchor.UpperLeft, 0f, "0,0,500,50 0,50,500,80 0,130,500,20" },
    };

    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void Vertical_group_places_children(string name, bool cw, bool eh, TextAnchor align, float spacing, string expected)
    {
        using var host = new HeadlessHost();
        var (g, kids) = Build<VerticalLayoutGroup>(new Vector2(100, 50), new Vector2(60, 80), new Vector2(40, 20));
        // One flag drives both width options, so a controlled width is also stretched to the full
        // 500.
        g.ChildControlWidth = cw; g.ChildForceExpandWidth = cw; g.ChildForceExpandHeight = eh;
        g.ChildAlignment = align; g.Spacing = spacing;
        host.Step();
        Assert.True(expected == Layout(g, kids), $"{name}: {Layout(g, kids)}");
    }

    [Fact]
    public void Controlled_sizes_come_from_layout_elements_and_flexible_space_is_shared()
    {
        using var host = new HeadlessHost();
        var (g, kids) = Build<HorizontalLayoutGroup>(new Vector2(10, 10), new Vector2(10, 10), new Vector2(10, 10));
        g.ChildControlWidth = true; g.ChildControlHeight = true; g.ChildForceExpandWidth = false; g.ChildForceExpandHeight = false;
        var a = kids[0].GameObject.AddComponent<LayoutElement>(); a.PreferredWidth = 100; a.PreferredHeight = 40;
        var b = kids[1].GameObject.AddComponent<LayoutElement>(); b.PreferredWidth = 50; b.FlexibleWidth = 1;
        // Has no preferred width, so its minimum of 30 is what enters the sum and what its share
        // of the surplus is added to: 30 + 240 = 270.
        var c = kids[2].GameObject.AddComponent<LayoutElement>(); c.MinWidth = 30; c.FlexibleWidth = 3; c.FlexibleHeight = 1;
        host.Step();
        // Surplus 500 - 180 = 320 shared 1 : 3; b has no height of its own (0), c fills the height.
        Assert.Equal("0,0,100,40 100,0,130,0 230,0,270,300", Layout(g, kids));
        // The preferred width is the sum before any surplus is shared: 100 + 50 + 30.
        Assert.Equal(180f, g.PreferredWidth);

        b.IgnoreLayout = true;
        host.Step();
        Assert.Equal("0,0,100,40", Placed(g.RectTransform, kids[0]));
        // Without b the fixed widths are 100 + 30, and the remaining 370 all goes to c, which
        // moves up to x = 100 and becomes 400 wide.
        Assert.Equal("100,0,400,300", Placed(g.RectTransform, kids[2]));
    }

    /// <summary>
    /// Cells are 100 square with gaps of 10. Flexible fits four per row, since 4 * 100 + 3 * 10 =
    /// 430 while a fifth would need 540. Three centred rows are 320 high, so they start at (300 -
    /// 320) / 2 = -10. In the last case five cells in two rows make three columns, 320 by 210;
    /// filling begins at the block's lower right, 220,110, then goes up and on to the left.
    /// </summary>
    public static IEnumerable<object[]> GridCases() => new[]
    {
        new object[] { "flexible, upper left", GridLayoutGroup.ConstraintKind.Flexible, 0, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft,
            "0,0,100,100 110,0,100,100 220,0,100,100 330,0,100,100 0,110,100,100" },
        new object[] { "two columns, centred (three rows overflow the height)", GridLayoutGroup.ConstraintKind.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.MiddleCenter,
            "145,-10,100,100 255,-10,100,100 145,100,100,100 255,100,100,100 145,210,100,100" },
        new object[] { "two rows, columns first, from lower right", GridLayoutGroup.ConstraintKind.FixedRowCount, 2, GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Vertical, TextAnchor.UpperLeft,
            "220,110,100,100 220,0,100,100 110,110,100,100 110,0,100,100 0,110,100,100" },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_places_cells(string name, GridLayoutGroup.ConstraintKind constraint, int count, GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, TextAnchor align, string expected)
    {
        using var host = new HeadlessHost();
        // Deliberately different from the cell size: the expected 100 by 100 shows that the grid
        // overrides a child's own size.
        var sizes = Enumerable.Repeat(new Vector2(30, 30), 5).ToArray();
        var (g, kids) = Build<GridLayoutGroup>(sizes);
        g.CellSize = new Vector2(100, 100); g.Spacing = new Vector2(10, 10);
        // Zero marks the flexible case, where the count is left at its default.
        g.Constraint = constraint; if (count > 0) g.ConstraintCount = count;
        g.StartCorner = corner; g.StartAxis = axis; g.ChildAlignment = align;
        host.Step();
        Assert.True(expected == Layout(g, kids), $"{name}: {Layout(g, kids)}");
    }

    [Fact]
    public void Layout_runs_only_when_something_it_depends_on_changed()
    {
        using var host = new HeadlessHost();
        var (g, kids) = Build<VerticalLayoutGroup>(new Vector2(100, 50), new Vector2(60, 80));
        g.ChildForceExpandHeight = false;
        host.Step(3);
        // The counter is static and so not tied to this group, which is why later checks compare
        // with this settled value and not with zero.
        var count = LayoutRebuilder.RebuildCount;
        host.Step(20);
        RenderPipeline.Draw(new RecordingDrawContext());
        // Neither twenty idle frames nor a draw may trigger another layout.
        Assert.Equal(count, LayoutRebuilder.RebuildCount);

        // A new child, a resized child, a reordered child, a hidden child: each lays out again once.
        var added = UIFixture.Rect(g.RectTransform, "Added", Vector2.Zero, new Vector2(10, 10));
        host.Step(3);
        Assert.Equal(count + 1, LayoutRebuilder.RebuildCount);
        Assert.Equal("0,130,10,10", Placed(g.RectTransform, added));

        kids[0].SizeDelta = new Vector2(100, 70);
        host.Step(3);
        Assert.Equal(count + 2, LayoutRebuilder.RebuildCount);
        Assert.Equal("0,70,60,80", Placed(g.RectTransform, kids[1]));

        // Reordering alone must cause a rebuild. Its count is not checked here but together with
        // the next change, where the total reaches four.
        added.SetAsFirstSibling();
        host.Step(3);
        Assert.Equal("0,0,10,10", Placed(g.RectTransform, added));

        kids[0].GameObject.SetActive(false);
        host.Step(3);
        // The hidden child gives up its 70 units, so this one follows directly after the added
        // child of height 10.
        Assert.Equal("0,10,60,80", Placed(g.RectTransform, kids[1]));
        Assert.Equal(count + 4, LayoutRebuilder.RebuildCount);
    }

    [Fact]
    public void Size_fitter_sizes_a_scroll_content_to_its_group_and_nested_groups_settle_in_one_frame()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var content = UIFixture.Rect(canvas.Transform, "Content", Vector2.Zero, new Vector2(400, 10));
        content.Pivot = new Vector2(0.5f, 1f);
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10; column.Padding = RectOffset.All(5);
        column.ChildControlWidth = true; column.ChildControlHeight = true; column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Rows that are themselves groups of fixed-size items.
        for (var r = 0; r < 3; r++)
        {
            var row = UIFixture.Rect(content, "Row" + r, Vector2.Zero, new Vector2(10, 10));
            var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            h.ChildControlWidth = true; h.ChildControlHeight = true; h.ChildForceExpandWidth = false; h.ChildForceExpandHeight = false;
            for (var k = 0; k <= r; k++)
            {
                var item = UIFixture.Rect(row, "Item", Vector2.Zero, Vector2.Zero);
                var e = item.GameObject.AddComponent<LayoutElement>();
                // The items' rects are zero-sized, so all size comes from these values. The
                // tallest item sets the row's height: 40 + 10 * r for row r.
                e.PreferredWidth = 50; e.PreferredHeight = 40 + 10 * k;
            }
        }
        host.Step();
        // Rows 40, 50, 60 high; padding 5 + 5; spacing 10 twice.
        Assert.Equal(180f, content.Size.Y, 3);
        // The third row starts at 5 + 40 + 10 + 50 + 10 = 115, and its width is 400 less the
        // padding on both sides.
        Assert.Equal("5,115,390,60", Placed(content, (RectTransform)content.GetChild(2)));
    }
}

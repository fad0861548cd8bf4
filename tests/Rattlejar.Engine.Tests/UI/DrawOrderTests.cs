/*
 * Checks the order in which canvases and their graphics are drawn, how a rect mask clips its
 * subtree, and how graphics and effects build a mesh. The tests start a HeadlessHost, build a
 * small tree with UIFixture, draw it without stepping the host, and compare what the draw context
 * recorded. Order is read from the drawn texts, clipping from captured calls and clip changes. The
 * two nested classes supply and alter the mesh used by the last test.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.UI;

public class DrawOrderTests
{
    private static List<string> TextsDrawn()
    {
        // A new recorder per call keeps the texts of an earlier draw out of the result, so a test
        // can change the scene and compare again.
        var rec = new RecordingDrawContext { KeepTexts = true };
        RenderPipeline.Draw(rec);
        return rec.TextsDrawn.ToList();
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_hierarchy_order_and_trees_parent_first_in_sibling_order()
    {
        using var host = new HeadlessHost();
        var a = UIFixture.MakeCanvas("A", sortingOrder: 5);
        var b = UIFixture.MakeCanvas("B", sortingOrder: -1);
        var c = UIFixture.MakeCanvas("C", sortingOrder: 5);
        UIFixture.Text(a.Transform, "TA", "a", Vector2.Zero, new Vector2(100, 100));
        UIFixture.Text(b.Transform, "TB", "b", Vector2.Zero, new Vector2(100, 100));
        var parent = UIFixture.Text(c.Transform, "TC", "c", Vector2.Zero, new Vector2(100, 100));
        UIFixture.Text(parent.Transform, "TC1", "c1", Vector2.Zero, new Vector2(100, 100));
        var second = UIFixture.Text(parent.Transform, "TC2", "c2", Vector2.Zero, new Vector2(100, 100));
        // B comes first with -1. A and C tie at 5, so their place in the scene decides. Inside C
        // the parent's text precedes its children, which follow in sibling order.
        Assert.Equal(new[] { "b", "a", "c", "c1", "c2" }, TextsDrawn());

        second.Transform.SetAsFirstSibling();
        c.Transform.SetAsFirstSibling(); // now before A in the scene: first among the 5s
        Assert.Equal(new[] { "b", "c", "c2", "c1", "a" }, TextsDrawn());

        b.SortingOrder = 10;
        Assert.Equal(new[] { "c", "c2", "c1", "a", "b" }, TextsDrawn());
    }

    [Fact]
    public void A_nested_canvas_draws_in_place_unless_it_overrides_sorting()
    {
        using var host = new HeadlessHost();
        var root = UIFixture.MakeCanvas("Root", sortingOrder: 0);
        var other = UIFixture.MakeCanvas("Other", sortingOrder: 5);
        UIFixture.Text(other.Transform, "T", "other", Vector2.Zero, new Vector2(100, 100));
        // Made before the root's own text, so sibling order alone puts "nested" ahead of "root" in
        // the first check.
        var nestedGo = UIFixture.Rect(root.Transform, "Nested", Vector2.Zero, new Vector2(100, 100)).GameObject;
        var nested = nestedGo.AddComponent<Canvas>();
        UIFixture.Text(nestedGo.Transform, "T", "nested", Vector2.Zero, new Vector2(100, 100));
        UIFixture.Text(root.Transform, "T", "root", Vector2.Zero, new Vector2(100, 100));
        Assert.False(nested.IsRootCanvas);
        Assert.Same(root, nested.RootCanvas);
        Assert.Equal(new[] { "nested", "root", "other" }, TextsDrawn());

        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        Assert.Equal(new[] { "root", "other", "nested" }, TextsDrawn());

        // It still follows the groups above it, and a disabled canvas hides its tree.
        root.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        Assert.Equal(new[] { "other" }, TextsDrawn());
        // Removed at once because the next draw follows without a host step, and a remaining zero
        // alpha would hide the root's text.
        EngineObject.DestroyImmediate(root.GetComponent<CanvasGroup>());
        nested.Enabled = false;
        Assert.Equal(new[] { "root", "other" }, TextsDrawn());
    }

    [Fact]
    public void A_rect_mask_clips_what_is_below_it_and_skips_what_lies_wholly_outside()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var canvas = UIFixture.MakeCanvas();
        var view = UIFixture.Image(canvas.Transform, "View", Vector2.Zero, new Vector2(400, 400));
        view.GameObject.AddComponent<RectMask>();
        // Spans x from 50 to 250 around the view's centre and so passes the mask's right edge at
        // 200: clipped, but still drawn.
        var inside = UIFixture.Image(view.Transform, "Inside", new Vector2(150, 0), new Vector2(200, 100));
        // Spans y from 550 to 650, wholly above the mask's top edge at 200, so it must produce no
        // call.
        var outside = UIFixture.Image(view.Transform, "Outside", new Vector2(0, 600), new Vector2(100, 100));
        var after = UIFixture.Image(canvas.Transform, "After", Vector2.Zero, new Vector2(10, 10));
        var ctx = CapturingDrawContext.DrawFrame();
        var mask = new Rect(170, 380, 200, 200); // 400 canvas units at scale 0.5, centred on (270, 480)
        Assert.Equal(3, ctx.Calls.Count);
        Assert.Null(ctx.Calls[0].Clip);                 // the mask's own image
        Assert.Equal(mask, ctx.Calls[1].Clip);          // the child, overhanging on the right
        Assert.Null(ctx.Calls[2].Clip);                 // the sibling after the mask
        Assert.Equal(1, ctx.Clips.Count(c => c == mask));   // set once for the subtree, lifted after it
        Assert.Null(ctx.Clips[^1]);
        Assert.Equal(inside.Transform.TransformPoint2(inside.RectTransform.Rect.Min), ctx.Calls[1].Position);
        Assert.DoesNotContain(ctx.Calls, c => c.Position == outside.Transform.TransformPoint2(outside.RectTransform.Rect.Min));
        Assert.Equal(after.Transform.TransformPoint2(after.RectTransform.Rect.Min), ctx.Calls[2].Position);
    }

    /// <summary>A free quad with its corners pushed out by offsets (units of the rect's size).</summary>
    private sealed class Quad : MeshGraphic
    {
        public Vector2 UpperRightOffset;

        protected override void OnPopulateMesh(List<DrawVertex> vertices, List<int> indices)
        {
            var r = RectTransform.Rect;
            var p = RectTransform.Pivot;
            // Takes a corner in 0..1 of the rect to local units measured from the pivot. With a
            // pivot of 0.5 and a size of 100, corner 1 plus offset 0.5 gives (1.5 - 0.5) * 100 =
            // 100.
            Vector2 At(Vector2 corner) => new((corner.X - p.X) * r.width, (corner.Y - p.Y) * r.height);
            vertices.Add(new DrawVertex(At(new Vector2(0, 0)), Vector2.Zero, Color));
            vertices.Add(new DrawVertex(At(new Vector2(0, 1)), Vector2.Zero, Color));
            vertices.Add(new DrawVertex(At(new Vector2(1, 1) + UpperRightOffset), Vector2.Zero, Color));
            vertices.Add(new DrawVertex(At(new Vector2(1, 0)), Vector2.Zero, Color));
            // The two triangles share the diagonal from vertex 0 to vertex 2, so these indices
            // depend on the order in which the corners were added.
            indices.AddRange(new[] { 0, 1, 2, 2, 3, 0 });
        }
    }

    /// <summary>Multiplies the vertex colours by a colour, more towards the top.</summary>
    private sealed class TopTint : MeshEffect
    {
        public Color Tint = Color.Red;
        public override void ModifyMesh(List<DrawVertex> vertices, List<int> indices)
        {
            for (var i = 0; i < vertices.Count; i++)
            {
                var v = vertices[i];
                // Local y is measured from the pivot, so with a centred pivot only the two top
                // corners, vertices 1 and 2, take the tint.
                if (v.Position.Y > 0) v.Color *= Tint;
                vertices[i] = v;
            }
        }
    }

    [Fact]
    public void Custom_mesh_graphics_fill_their_own_vertices_and_mesh_effects_change_them()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var go = UIFixture.Rect(canvas.Transform, "Quad", Vector2.Zero, new Vector2(100, 100)).GameObject;
        var quad = go.AddComponent<Quad>();
        quad.UpperRightOffset = new Vector2(0.5f, 0.5f);
        // UpperRightOffset is a plain field whose assignment notifies nothing, so the vertices are
        // marked dirty by hand.
        quad.SetVerticesDirty();
        var v = new List<DrawVertex>(); var idx = new List<int>();
        quad.GetMesh(v, idx);
        Assert.Equal(new Vector2(100, 100), v[2].Position);
        Assert.Equal(2, CapturingDrawContext.DrawFrame().Calls.Single().Triangles);

        var effect = go.AddComponent<TopTint>();
        // The same lists are passed again and exactly four colours are expected, so GetMesh has to
        // replace their contents and not append to them.
        quad.GetMesh(v, idx);
        Assert.Equal(new[] { Color.White, Color.Red, Color.Red, Color.White }, v.Select(x => x.Color));
        effect.Enabled = false;
        quad.GetMesh(v, idx);
        Assert.All(v, x => Assert.Equal(Color.White, x.Color));
    }
}

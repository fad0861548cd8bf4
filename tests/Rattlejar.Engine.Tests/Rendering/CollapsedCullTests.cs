/*
 * Runs one table of scales and turns through both drawing paths, the UI canvas and the world's
 * sprites, and checks from recorded draw calls what came out. Each scene has a parent to collapse,
 * descendants that must vanish with it and an unrelated item that must still draw, so that culling
 * too little and culling too much both fail. Another test brings a collapsed node back to see that
 * the skip isn't remembered.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Engine.Tests.UI;

namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>Things scaled to exactly nothing on an axis cover no pixel and are not drawn; anything with area still
/// is, however small, turned or mirrored.</summary>
public class CollapsedCullTests
{
    /// <summary>
    /// A row expects drawing only if both scales differ from zero. Negative zero equals zero, so it
    /// counts as collapsed; 0.0001 and -1 do not, which rules out a tolerance that large or a plain
    /// "greater than zero" test.
    /// </summary>
    public static TheoryData<float, float, float, bool> Scales => new()
    {
        // x scale, y scale, turn (degrees), drawn
        { 1f, 1f, 0f, true },
        { 0f, 1f, 0f, false },
        { 1f, 0f, 30f, false },
        { 0f, 0f, 0f, false },
        { -0f, 1f, 0f, false },
        { 1e-4f, 1e-4f, 0f, true },
        { -1f, 1f, 45f, true },
        { 0.5f, 2f, 90f, true },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void A_ui_node_scaled_to_nothing_draws_nothing_of_its_tree_and_its_siblings_still_draw(float sx, float sy, float turn, bool drawn)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var canvas = UIFixture.MakeCanvas();
        var popup = UIFixture.Image(canvas.Transform, "Popup", Vector2.Zero, new Vector2(200, 200));
        UIFixture.Text(popup.Transform, "Label", "inside", Vector2.Zero, new Vector2(100, 40));
        var child = UIFixture.Image(popup.Transform, "Child", Vector2.Zero, new Vector2(50, 50));
        // A child blown up doesn't bring a collapsed parent back.
        child.Transform.LocalScale = new Vector3(100f, 100f, 1f);
        UIFixture.Text(canvas.Transform, "After", "after", new Vector2(0, 300), new Vector2(100, 40));
        // Set after the tree is built, so the collapse has to reach children that already exist.
        popup.Transform.LocalScale = new Vector3(sx, sy, 1f);
        popup.Transform.LocalRotation = turn;

        var calls = CapturingDrawContext.DrawFrame().Calls;

        // An image is a quad, or a mesh once turned.
        var kinds = calls.Select(c => c.Kind is "quad" or "mesh" ? "image" : c.Kind).ToArray();
        // Calls come in tree order: popup, label, child, then the sibling's text. A collapsed
        // popup takes the first three with it.
        Assert.Equal(drawn ? new[] { "image", "text", "image", "text" } : new[] { "text" }, kinds);
        Assert.Equal("after", calls[^1].Text);
        Assert.Equal(drawn, calls.Any(c => c.Text == "inside"));
    }

    [Fact]
    public void A_ui_node_scaled_back_up_from_nothing_draws_again()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var canvas = UIFixture.MakeCanvas();
        var popup = UIFixture.Image(canvas.Transform, "Popup", Vector2.Zero, new Vector2(200, 200));
        popup.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        Assert.Empty(CapturingDrawContext.DrawFrame().Calls);
        // The 200-unit popup is now 2 units wide: tiny, but with area, so it must draw.
        popup.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        Assert.Single(CapturingDrawContext.DrawFrame().Calls);
    }

    [Theory]
    [MemberData(nameof(Scales))]
    public void A_world_sprite_scaled_to_nothing_is_not_drawn(float sx, float sy, float turn, bool drawn)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        new GameObject("Camera").AddComponent<Camera>();
        var texture = new Texture(8, 8, "Toy");
        var sprite = Sprite.Whole(texture);
        var toy = new GameObject("Toy");
        toy.AddComponent<SpriteRenderer>().Sprite = sprite;
        // Its child has its own scale, which a collapsed parent still flattens.
        var eye = new GameObject("Eye", toy.Transform);
        eye.AddComponent<SpriteRenderer>().Sprite = sprite;
        // Fifty times a parent scale of zero is still zero, so the eye must vanish with the toy.
        eye.Transform.LocalScale = new Vector3(50f, 50f, 1f);
        var other = new GameObject("Other");
        other.AddComponent<SpriteRenderer>().Sprite = sprite;
        toy.Transform.LocalScale = new Vector3(sx, sy, 1f);
        toy.Transform.LocalRotation = turn;

        var rec = new RecordingDrawContext();
        RenderPipeline.Draw(rec);

        // Toy, eye and the other sprite make three quads; when the toy collapses, only the other
        // one is left.
        Assert.Equal(drawn ? 3 : 1, rec.Quads);
    }
}

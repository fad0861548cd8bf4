using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.UI;

/// <summary>The overlay pass knows what a node holds (canvas, group, mask, graphic) from its components' last change:
/// a component added to or taken off a node that has been drawn shows in the next frame.</summary>
public class NodeKindsTests
{
    public static TheoryData<string> Changes => new()
    {
        "group added", "mask added", "graphic added", "graphic destroyed", "graphic destroyed at once",
        "disabled canvas added", "sorting canvas added",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_component_added_to_or_taken_off_a_drawn_node_shows_in_the_next_frame(string change)
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        // A bare node (a rect and nothing else) between the canvas and an image, and one beside the image.
        var node = UIFixture.Rect(canvas.Transform, "Node", new Vector2(20, 10), new Vector2(200, 100));
        var image = UIFixture.Image(node, "Image", Vector2.Zero, new Vector2(400, 40), new Color(1f, 0.5f, 0.25f, 1f));
        var side = UIFixture.Rect(node, "Side", new Vector2(0, 60), new Vector2(50, 50));
        host.Step();
        var before = CapturingDrawContext.DrawFrame();
        Assert.Single(before.Calls);
        Assert.Null(before.Calls[0].Clip);

        switch (change)
        {
            case "group added": node.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case "mask added": node.GameObject.AddComponent<RectMask>(); break;
            case "graphic added": side.GameObject.AddComponent<Image>(); break;
            case "graphic destroyed": EngineObject.Destroy(image); break;
            case "graphic destroyed at once": EngineObject.DestroyImmediate(image); break;
            case "disabled canvas added": node.GameObject.AddComponent<Canvas>().Enabled = false; break;
            case "sorting canvas added":
                var own = node.GameObject.AddComponent<Canvas>();
                own.OverrideSorting = true;
                own.SortingOrder = 3;
                break;
        }
        host.Step();
        var after = CapturingDrawContext.DrawFrame();

        switch (change)
        {
            case "group added":
                Assert.Equal(0.5f, Assert.Single(after.Calls).Color.a, 4);
                break;
            case "mask added":
                var clip = Assert.Single(after.Calls).Clip;
                Assert.NotNull(clip);
                Assert.Equal(200f, clip!.Value.width, 2);
                break;
            case "graphic added":
                Assert.Equal(2, after.Calls.Count);
                break;
            case "graphic destroyed":
            case "graphic destroyed at once":
            case "disabled canvas added":
                Assert.Empty(after.Calls);
                break;
            case "sorting canvas added":
                // Drawn once, in the node's own slot, not again with its parent's tree.
                Assert.Single(after.Calls);
                break;
        }
    }
}

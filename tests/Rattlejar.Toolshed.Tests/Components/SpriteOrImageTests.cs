/*
 * Tests a handle that gives sprite, colour and enabled state one interface over either a sprite
 * renderer or a UI image. GetFromObject picks the component, and the properties then pass reads
 * and writes on to it. With neither present the handle still exists but most of its properties
 * throw.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Components;

public class SpriteOrImageTests
{
    [Theory]
    [InlineData(true, false, "renderer")]
    [InlineData(false, true, "image")]
    [InlineData(true, true, "renderer")] // the renderer is taken when there are both
    public void The_handle_reads_and_writes_the_renderer_or_else_the_image(bool withRenderer, bool withImage, string expected)
    {
        using var host = ToolshedHost.Create();
        var go = new GameObject("Thing", rectTransform: true);
        var renderer = withRenderer ? go.AddComponent<SpriteRenderer>() : null;
        var image = withImage ? go.AddComponent<Image>() : null;
        var sprite = Sprite.Whole(new Texture(4, 4));

        var h = SpriteOrImage.GetFromObject(go);
        h.Sprite = sprite;
        h.Color = Color.Red;
        h.Enabled = false;

        // The values are written through the handle and checked on the component where possible,
        // so a handle that merely stored them would be caught.
        Component target = expected == "renderer" ? renderer! : image!;
        Assert.True(h.HasReference);
        Assert.Equal(expected == "renderer", h.IsSpriteRenderer);
        Assert.Equal(expected == "image", h.IsImage);
        Assert.Same(target, h.ReferencedComponent);
        Assert.False(target.Enabled);
        Assert.Same(sprite, h.Sprite);
        Assert.Equal(Color.Red, h.Color);
        // With both present, the image must keep its empty sprite and stay enabled, which shows
        // that writes do not reach it as well.
        if (withRenderer && withImage)
        {
            Assert.Null(image!.Sprite);
            Assert.True(image.Enabled);
        }
    }

    [Fact]
    public void Without_either_only_reading_the_sprite_works()
    {
        using var host = ToolshedHost.Create();
        var h = SpriteOrImage.GetFromObject(new GameObject("Empty"));
        Assert.False(h.HasReference);
        Assert.Null(h.ReferencedComponent);
        Assert.Null(h.Sprite);
        // Even writing a null sprite throws, although reading it gives null, so callers should
        // look at HasReference before they write.
        foreach (var act in new Action[] { () => _ = h.Enabled, () => h.Enabled = true, () => _ = h.Color, () => h.Color = Color.White, () => h.Sprite = null })
            Assert.Equal("No sprite renderer or image defined", Assert.Throws<NullReferenceException>(act).Message);
    }
}

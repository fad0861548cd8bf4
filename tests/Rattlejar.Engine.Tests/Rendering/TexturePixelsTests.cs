using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>When a texture's managed pixels go: after upload for one that doesn't keep them, and with its destruction
/// for every one, while a sprite of it is still held.</summary>
public sealed class TexturePixelsTests
{
    private static AtlasBuilder OneDot()
    {
        var b = new AtlasBuilder(64);
        var p = new Painter(16, 16);
        p.Fill(Painter.Circle(8, 8, 7), Color.White, new Rect(0, 0, 16, 16));
        b.Add("dot", p);
        return b;
    }

    [Fact]
    public void A_destroyed_atlas_lets_go_of_its_pixels_even_while_a_sprite_of_it_is_held_and_never_drawn()
    {
        using var host = new HeadlessHost();
        var atlas = SpriteAtlas.From("Atlases/Test", OneDot());
        var held = atlas.GetSprite("dot")!;
        Assert.True(held.Texture.HasPixels);
        EngineObject.DestroyImmediate(atlas);
        Assert.False(held.Texture.Exists());
        Assert.False(held.Texture.HasPixels);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_upload_keeps_the_pixels_only_of_a_texture_that_asks_to(bool keep, bool hasPixelsAfter)
    {
        using var host = new HeadlessHost();
        var t = new Texture(4, 4) { KeepPixelsAfterUpload = keep };
        t.Uploaded();
        Assert.Equal(hasPixelsAfter, t.HasPixels);
        EngineObject.DestroyImmediate(t);
        Assert.False(t.HasPixels);
    }
}

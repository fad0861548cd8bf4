using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>An atlas handing its sprites to a newer one: what is held keeps drawing the same picture from the newer
/// texture, the older atlas keeps (and destroys) only what the newer one lacks.</summary>
public sealed class SpriteHandOverTests
{
    private static Painter Dot(int size, Color colour)
    {
        var p = new Painter(size, size);
        p.Fill(Painter.Circle(size / 2f, size / 2f, size / 2f - 1f), colour, new Rect(0, 0, size, size));
        return p;
    }

    [Fact]
    public void Shared_pictures_move_to_the_newer_texture_and_the_rest_stay_with_the_older_atlas()
    {
        using var host = new HeadlessHost();
        var oldBuilder = new AtlasBuilder(256);
        oldBuilder.Add("shared", Dot(16, Color.White));
        oldBuilder.Add("resized", Dot(16, Color.White));
        oldBuilder.Add("only-old", Dot(24, Color.White));
        var older = SpriteAtlas.From("Atlases/Old", oldBuilder);
        // The newer atlas packs other pictures first, so the shared one sits elsewhere on it.
        var newBuilder = new AtlasBuilder(256);
        newBuilder.Add("only-new", Dot(40, Color.White));
        newBuilder.Add("shared", Dot(16, Color.White));
        newBuilder.Add("resized", Dot(20, Color.White));
        var newer = SpriteAtlas.From("Atlases/New", newBuilder);

        var held = older.GetSprite("shared")!;
        var resized = older.GetSprite("resized")!;
        var onlyOld = older.GetSprite("only-old")!;
        var newRect = newer.GetSprite("shared")!.PixelRect;
        Assert.NotEqual(held.PixelRect, newRect);
        var moved = new List<Sprite>();

        Assert.Equal(2, older.HandSpritesTo(newer, moved));

        Assert.Equal(new[] { held }, moved);
        Assert.Same(newer.Texture, held.Texture);
        Assert.Equal(newRect, held.PixelRect);
        Assert.Same(held, newer.GetSprite("shared"));
        Assert.Null(older.GetSprite("shared"));
        // A picture of another size under the same name is not the same picture: it stays where it was.
        Assert.Same(older.Texture, resized.Texture);
        Assert.Same(resized, older.GetSprite("resized"));
        Assert.NotSame(resized, newer.GetSprite("resized"));

        // Destroying the older atlas takes what it kept, not what it handed over.
        EngineObject.DestroyImmediate(older);
        Assert.False(onlyOld.Exists());
        Assert.False(resized.Exists());
        Assert.True(held.Exists());
        Assert.True(held.Texture.Exists());
    }
}

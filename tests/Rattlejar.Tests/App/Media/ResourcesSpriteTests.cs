/*
 * Checks that users of one atlas share a single entry in the manager's table, counted up by each
 * load and down by each unload, and that the atlas is freed when the count runs out. Start makes a
 * host and registers a small atlas under a test path; a test then asks for sprites, steps the game
 * so the loads can finish, and looks at the table, the images and the log. Requests made before
 * that step meet a load still under way, which is how the joining and cancelling cases are set up.
 */
using System.Numerics;
using Rattlejar.App.Media;
using Rattlejar.Content.Art;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.Media;

/// <summary>Atlases loaded on demand and counted by user, over a small atlas registered for the test.</summary>
public class ResourcesSpriteTests
{
    private const string AtlasPath = "Atlases/TestLogos";
    /// <summary>
    /// Lines compares whole log lines, so this text and the one below must match the manager's
    /// messages exactly.
    /// </summary>
    private const string Loading = "Loading sprite atlas: " + AtlasPath;
    private const string Unloading = "Unloading sprite atlas: " + AtlasPath;

    private static GameHost Start()
    {
        var game = new GameHost();
        // The builder is handed over as a delegate and runs when a load needs the atlas, so a
        // second load after a free runs it again and raises BuildCount.
        AtlasLibrary.Register(AtlasPath, () =>
        {
            var b = new AtlasBuilder(256);
            foreach (var name in new[] { "logo_a", "logo_b" })
            {
                var p = new Painter(16, 16);
                p.Fill(Painter.Circle(8, 8, 7), Color.White, new Rect(0, 0, 16, 16));
                b.Add(name, p);
            }
            return SpriteAtlas.From(AtlasPath, b);
        });
        return game;
    }

    private static Image NewImage(string name = "Image") => new GameObject(name, rectTransform: true).AddComponent<Image>();

    /// <summary>
    /// A path with no entry reads as 0, so a freed atlas and one never loaded look the same here.
    /// </summary>
    private static int RefCount() => ResourcesSpriteManager.LoadedAtlases.TryGetValue(AtlasPath, out var e) ? e.refCount : 0;

    private static int Lines(GameHost game, string line) => game.Log.Lines(LogLevel.Info).Count(l => l == line);

    [Fact]
    public void Two_loads_in_one_frame_share_one_load_and_the_last_unload_frees_the_atlas()
    {
        using var game = Start();
        var logo = new ResourcesSprite(AtlasPath, "logo_a");
        var first = NewImage();
        var second = NewImage();
        logo.LoadIntoImage(first);
        logo.LoadIntoImage(second);
        // The count rises when the load is asked for, before any sprite has arrived.
        Assert.Equal(2, RefCount());
        Assert.Null(first.Sprite); // it arrives with the load, in a later frame
        game.Step();

        Assert.Equal(1, Lines(game, Loading));
        Assert.NotNull(first.Sprite);
        Assert.Same(first.Sprite, second.Sprite);
        var atlas = ResourcesSpriteManager.LoadedAtlases[AtlasPath].atlas!;

        // Two loads are held, so this one only lowers the count from 2 to 1 and the texture must
        // stay alive for the other image.
        logo.Unload();
        Assert.Equal(1, RefCount());
        Assert.True(atlas.IsAlive);
        Assert.Equal(0, Lines(game, Unloading));

        logo.Unload();
        Assert.Equal(1, Lines(game, Unloading));
        Assert.False(atlas.IsAlive);
        Assert.Empty(ResourcesSpriteManager.LoadedAtlases);

        logo.Unload(); // more unloads than loads: nothing
        Assert.Equal(1, Lines(game, Unloading));

        // The next load draws the atlas anew.
        var third = NewImage();
        logo.LoadIntoImage(third);
        game.Step();
        Assert.Equal(2, Lines(game, Loading));
        // One build for the first two loads together and one for the load after the atlas was
        // freed.
        Assert.Equal(2, AtlasLibrary.BuildCount);
        Assert.True(third.Sprite.Exists());
    }

    [Fact]
    public void Unloading_during_the_load_cancels_it_for_users_that_joined_but_not_for_the_one_that_began_it()
    {
        using var game = Start();
        var logo = new ResourcesSprite(AtlasPath, "logo_b");
        var starter = NewImage("Starter");
        var joiner = NewImage("Joiner");
        logo.LoadIntoImage(starter);
        logo.LoadIntoImage(joiner);
        // Both unloads come before the step, so the count goes from 2 to 0 and the entry leaves
        // the table while the load is still running.
        logo.Unload();
        logo.Unload();
        Assert.Empty(ResourcesSpriteManager.LoadedAtlases);
        game.Step();

        Assert.NotNull(starter.Sprite);
        Assert.Equal("logo_b", starter.Sprite!.Name);
        Assert.Null(joiner.Sprite);
        Assert.Empty(game.Log.Lines(LogLevel.Warning));
        Assert.Empty(game.Log.Lines(LogLevel.Exception));
        // The count ran out before there was a finished atlas to free, so no unloading line is
        // written.
        Assert.Equal(0, Lines(game, Unloading));
        Assert.Empty(ResourcesSpriteManager.LoadedAtlases); // the table no longer has it: the next load starts anew

        logo.LoadIntoImage(NewImage());
        // No step is needed here, because the loading line is written as soon as the load is asked
        // for.
        Assert.Equal(2, Lines(game, Loading));
    }

    [Fact]
    public void A_missing_sprite_leaves_the_image_as_it_was_and_a_missing_atlas_warns()
    {
        using var game = Start();
        var placeholder = Sprite.Whole(new Texture(2, 2));
        var image = NewImage();
        image.Sprite = placeholder;
        new ResourcesSprite(AtlasPath, "no_such_logo").LoadIntoImage(image);
        game.Step();
        // The atlas loads but has no such name in it; the image keeps its old sprite instead of
        // being set to null, and nothing is logged.
        Assert.Same(placeholder, image.Sprite);
        Assert.Empty(game.Log.Lines(LogLevel.Warning));

        var nowhere = new ResourcesSprite("Atlases/Nowhere", "logo_a");
        nowhere.LoadIntoImage(image);
        // The image request and this direct one share the failed load, yet each writes its own
        // warning, which gives the count of 2 below.
        var direct = nowhere.LoadAsync();
        game.Step();
        Assert.Same(placeholder, image.Sprite);
        Assert.True(direct.IsCompleted);
        Assert.Null(game.Await(direct));
        Assert.Equal(2, game.Log.Lines(LogLevel.Warning).Count(l => l == "No atlas set on ResourcesSprite"));
        // The entry stays, without an atlas, until it is unloaded.
        Assert.Equal(2, ResourcesSpriteManager.LoadedAtlases["Atlases/Nowhere"].refCount);
        nowhere.Unload();
        nowhere.Unload();
        Assert.False(ResourcesSpriteManager.LoadedAtlases.ContainsKey("Atlases/Nowhere"));

        var unset = new ResourcesSprite().LoadAsync(); // nothing set on it at all
        game.Step();
        Assert.Null(game.Await(unset));
        Assert.Equal(3, game.Log.Lines(LogLevel.Warning).Count(l => l == "No atlas set on ResourcesSprite"));
    }

    [Fact]
    public void The_start_up_reset_frees_every_atlas_still_held()
    {
        using var game = Start();
        var logo = new ResourcesSprite(AtlasPath, "logo_a");
        // Awaited after the step, which lets the load finish; the sprite's texture is then used to
        // see whether the atlas is still alive.
        var loaded = logo.LoadAsync();
        game.Step();
        var atlas = game.Await(loaded)!.Texture;
        var coin = new ResourcesSprite(UiAtlas.Path, UiAtlas.Coin);
        var began = coin.LoadAsync(); // still loading...
        var joined = coin.LoadAsync(); // ...and joined

        // The table is emptied whatever the counts are: one user holds the test atlas and two hold
        // the coin's.
        ResourcesSpriteManager.Initialize();
        Assert.Empty(ResourcesSpriteManager.LoadedAtlases);
        Assert.False(atlas.IsAlive);
        game.Step();
        Assert.NotNull(game.Await(began)); // as with an unload during the load: the one who began it still gets it
        Assert.Null(game.Await(joined));   // and no one who joined is left waiting
    }
}

/*
 * Checks how a CachedSprite ties together the sprite in memory, the image file in the images
 * folder and the preference that names the address the file came from. Each test sets an address
 * with SetUrl, which looks at the file and the key at once, and most then fetch with
 * GetSpriteAsync, which may download. The server's hit counts show whether a download took place.
 * Host and server live for one test, and the file and key are written by hand where a test needs
 * an earlier run's leavings.
 */
using System.Numerics;
using Rattlejar.App.Media;
using Rattlejar.Engine;
using Rattlejar.Testing;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.Media;

/// <summary>
/// A cached network image against a server of the test's own on 127.0.0.1 (plain http to the loopback address is
/// allowed for these tests only). A download needs real time, so the host is stepped until it has ended.
/// </summary>
public sealed class CachedSpriteTests : IDisposable
{
    private const string Key = "cachedimageurl_merch.png";

    private readonly GameHost _game = new();
    private readonly LoopbackServer _server = new();

    /// <summary>
    /// Set before any fetch, since the test server speaks plain http; the "refused address" case
    /// shows that other hosts stay refused with it on.
    /// </summary>
    public CachedSpriteTests() => HttpGet.AllowLoopbackHttp = true;

    public void Dispose()
    {
        _server.Dispose();
        _game.Dispose();
    }

    /// <summary>A PNG of noise (it doesn't compress, so its size follows its pixel count).</summary>
    private static byte[] Png(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        // The seed comes from the size, 6004 for 6 by 4, so one size gives the same bytes on each
        // call.
        new Random(w * 1000 + h).NextBytes(rgba);
        return PngWriter.Encode(w, h, rgba);
    }

    private string Url(string path) => _server.Url(path);

    private Sprite? Fetch(CachedSprite cached) => _game.Await(cached.GetSpriteAsync());

    [Fact]
    public void A_download_shows_the_image_caches_it_as_a_file_and_names_its_address_under_the_key()
    {
        var png = Png(6, 4);
        _server.Serve("/merch/a.png", 200, png);
        var cached = new CachedSprite("merch.png");
        cached.SetUrl(Url("/merch/a.png"));
        Assert.Null(cached.Sprite);

        var first = cached.GetSpriteAsync();
        var second = cached.GetSpriteAsync();
        var sprite = _game.Await(first);
        Assert.Same(sprite, _game.Await(second));
        Assert.Equal(1, _server.Hits("/merch/a.png")); // callers for one address share one download

        Assert.NotNull(sprite);
        Assert.Same(sprite, cached.Sprite);
        Assert.Equal(new Rect(0, 0, 6, 4), sprite!.PixelRect);
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.Equal(Path.Combine(Application.PersistentDataPath, "images", "merch.png"), cached.ImageFullPath);
        Assert.Equal(png, File.ReadAllBytes(cached.ImageFullPath));
        Assert.Equal(Url("/merch/a.png"), Preferences.GetString(Key));
        Assert.True(_game.Log.Has(LogLevel.Info, "Fetching image from server: " + Url("/merch/a.png")));
        Assert.True(_game.Log.Has(LogLevel.Info, "Received image from merch server"));

        // A new run with the same address shows the cached image at once, without a download.
        var again = new CachedSprite("merch.png");
        again.SetUrl(Url("/merch/a.png"));
        Assert.NotNull(again.Sprite);
        Assert.Equal(new Rect(0, 0, 6, 4), again.Sprite!.PixelRect);
        Assert.Same(again.Sprite, Fetch(again));
        Assert.Equal(1, _server.Hits("/merch/a.png"));
    }

    [Fact]
    public void A_cache_file_that_does_not_decode_is_deleted()
    {
        var cached = new CachedSprite("merch.png");
        Directory.CreateDirectory(Path.GetDirectoryName(cached.ImageFullPath)!);
        File.WriteAllBytes(cached.ImageFullPath, new byte[] { 1, 2, 3, 4 });
        // The key matches the address set below, so the file counts as this address's image and is
        // decoded, which the four stray bytes don't survive.
        Preferences.SetString(Key, Url("/merch/a.png"));

        cached.SetUrl(Url("/merch/a.png"));
        Assert.Null(cached.Sprite);
        Assert.False(File.Exists(cached.ImageFullPath));
    }

    [Theory]
    [InlineData("404")]
    [InlineData("not an image")]
    [InlineData("too large")]
    [InlineData("refused address")]
    public void A_failed_or_undecodable_download_yields_nothing_leaves_the_cache_as_it_was_and_is_not_repeated(string failure)
    {
        var old = Png(2, 2);
        var cached = new CachedSprite("merch.png") { MaxDownloadBytes = 4096 };
        Directory.CreateDirectory(Path.GetDirectoryName(cached.ImageFullPath)!);
        File.WriteAllBytes(cached.ImageFullPath, old);
        // The file and the key belong to another address, so SetUrl shows no sprite, and both must
        // come through the failure unchanged.
        Preferences.SetString(Key, "https://example.com/old.png");

        var url = Url("/merch/b.png");
        switch (failure)
        {
            case "404": break; // the server doesn't know the path
            case "not an image": _server.Serve("/merch/b.png", 200, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 }); break;
            // 200 by 200 pixels are 160,000 bytes of noise, far over the 4096 allowed above, while
            // the 3 by 3 image at the end fits.
            case "too large": _server.Serve("/merch/b.png", 200, Png(200, 200)); break;
            default: url = "http://example.com/merch/b.png"; break;
        }
        cached.SetUrl(url);

        Assert.Null(Fetch(cached));
        // Asking again for the failed address yields null without another request, so the count
        // below is 1, or 0 where the address was refused before reaching the server.
        Assert.Null(Fetch(cached));
        Assert.Equal(failure is "refused address" ? 0 : 1, _server.Hits("/merch/b.png"));
        Assert.Null(cached.Sprite);
        Assert.Equal(old, File.ReadAllBytes(cached.ImageFullPath));
        Assert.Equal("https://example.com/old.png", Preferences.GetString(Key));
        Assert.False(_game.Log.Has(LogLevel.Info, "Received image from merch server"));

        // A new address is a new download.
        _server.Serve("/merch/c.png", 200, Png(3, 3));
        cached.SetUrl(Url("/merch/c.png"));
        Assert.NotNull(Fetch(cached));
    }

    [Fact]
    public void A_new_address_during_a_download_throws_the_old_result_away()
    {
        // Holds the old response back until SetResult, so the test decides when that download
        // ends.
        var release = new TaskCompletionSource();
        _server.Serve("/merch/old.png", () => new LoopbackServer.Response { Body = Png(5, 5), Hold = release.Task });
        _server.Serve("/merch/new.png", 200, Png(7, 7));
        var cached = new CachedSprite("merch.png");
        cached.SetUrl(Url("/merch/old.png"));
        var oldFetch = cached.GetSpriteAsync();
        // Without this wait the address could change before the request went out, and no download
        // would be under way to throw away.
        Assert.True(_game.Host.StepUntil(() => _server.Hits("/merch/old.png") == 1, GameHost.RealTimeFrameBound));

        cached.SetUrl(Url("/merch/new.png"));
        release.SetResult();
        // The late caller gets null, not the new address's image, and nothing of the old one
        // reaches the sprite or the file.
        Assert.Null(_game.Await(oldFetch));
        Assert.Null(cached.Sprite);
        Assert.False(File.Exists(cached.ImageFullPath));

        var fresh = Fetch(cached);
        Assert.Equal(7f, fresh!.PixelRect.width);
        Assert.Equal(Url("/merch/new.png"), Preferences.GetString(Key));
    }

    [Fact]
    public void A_failed_write_keeps_the_sprite_for_this_run_but_yields_nothing_and_writes_no_key()
    {
        _server.Serve("/merch/a.png", 200, Png(4, 4));
        var cached = new CachedSprite("merch.png");
        Directory.CreateDirectory(Application.PersistentDataPath);
        // A plain file named "images" stops the folder of that name from being made, so the
        // download succeeds and the write fails. The parent folder must exist first for this file
        // to be written.
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, "images"), "a file where the folder should be");
        cached.SetUrl(Url("/merch/a.png"));

        Assert.Null(Fetch(cached));
        Assert.NotNull(cached.Sprite);
        Assert.False(Preferences.HasKey(Key));
        Assert.True(_game.Log.Has(LogLevel.Exception, "Exception: Error downloading image to cache"));
        Assert.Same(cached.Sprite, Fetch(cached)); // the sprite stays set: later calls yield it
    }

    [Fact]
    public void A_changed_address_takes_the_old_image_away_and_file_names_stay_inside_the_folder()
    {
        _server.Serve("/merch/a.png", 200, Png(4, 4));
        var cached = new CachedSprite("merch.png");
        cached.SetUrl(Url("/merch/a.png"));
        var sprite = Fetch(cached)!;
        cached.SetUrl(Url("/merch/a.png")); // the same address: nothing happens
        Assert.Same(sprite, cached.Sprite);

        cached.SetUrl(Url("/merch/other.png"));
        Assert.Null(cached.Sprite);
        // Changing the address destroys the old sprite and its texture, so a caller mustn't go on
        // using a sprite it got before the change.
        Assert.False(sprite.IsAlive);
        Assert.False(sprite.Texture.IsAlive);

        // The constructor itself throws, for a name that climbs out of the folder and for an empty
        // one, so no such object comes to exist.
        Assert.Throws<ArgumentException>(() => new CachedSprite("../prefs.json"));
        Assert.Throws<ArgumentException>(() => new CachedSprite(""));
    }
}

/*
 * Follows a merchandise list from the server to the button. A fetch has two stages, the list
 * document and then the one picture chosen from it, and the list is committed only when that
 * picture has loaded, so Fetch waits for both. The outcome is checked in the static properties of
 * MerchServer, the stored preference and the cached image file, while request counts show what was
 * downloaded. Tests do not assume which offer is chosen: they serve the three pictures and work
 * out the expected link from the width of the loaded one.
 */
using Rattlejar.App.Media;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Testing;

using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.LiveOps.Feeds;

/// <summary>The merchandise feed and its button against a local HTTP server serving fixture documents and pictures.</summary>
public sealed class MerchServerTests : IDisposable
{
    /// <summary>
    /// Hides System.IO.Path inside this class, which is why ImageFile spells out the full name.
    /// </summary>
    private const string Path = MerchServer.MERCH_PATH;
    private readonly FeedHost _h = new();

    public void Dispose() => _h.Dispose();

    private static string Stored => Preferences.GetString(MerchServer.MERCH_CACHE_KEY);
    /// <summary>
    /// One fixed file name, whichever offer is chosen, so a newly cached picture takes the place of
    /// the one before.
    /// </summary>
    private static string ImageFile => System.IO.Path.Combine(Application.PersistentDataPath, CachedSprite.CACHED_IMAGE_DIR, MerchServer.MERCH_IMAGE_FILENAME);

    /// <summary>
    /// Makes noise pixels from a seed built from the size, so equal sizes give equal bytes and
    /// different sizes tell pictures apart. Png(3, 2) fills 3 * 2 * 4 = 24 bytes from seed 95.
    /// </summary>
    private static byte[] Png(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        new Random(w * 31 + h).NextBytes(rgba);
        return PngWriter.Encode(w, h, rgba);
    }

    /// <summary>The three pictures of merch-good.json, of widths 3, 4 and 5.</summary>
    private void ServePictures()
    {
        _h.Server.Serve("/merch/a.png", 200, Png(3, 2));
        _h.Server.Serve("/merch/b.png", 200, Png(4, 2));
        _h.Server.Serve("/merch/c.png", 200, Png(5, 2));
    }

    /// <summary>
    /// CurrentLoad is read after the list fetch has ended, since that fetch may start a new load.
    /// It can be null when no picture load was started, as after a refused first list.
    /// </summary>
    private void Fetch()
    {
        _h.Await(MerchServer.FetchServerMerch());
        if (MerchServer.CurrentLoad is { } load) _h.Await(load);
    }

    /// <summary>
    /// The sum over the three pictures, since a test cannot know in advance which one will be asked
    /// for.
    /// </summary>
    private static int PictureHits(FeedHost h) => h.Server.Hits("/merch/a.png") + h.Server.Hits("/merch/b.png") + h.Server.Hits("/merch/c.png");

    [Fact]
    public void A_list_is_committed_once_its_chosen_picture_has_loaded_and_its_link_is_that_offer_s()
    {
        GameHost.UseMainThreadContext();
        _h.Serve(Path, 200, "merch-good.json");
        ServePictures();
        Fetch();

        Assert.True(MerchServer.HaveMerch);
        // The width names the offer: 3 is a, 4 is b and 5 is c. With width 4 the letter is 'a' + 4
        // - 3 = 'b', so the link must end in /b; a link taken from another offer than the picture
        // fails here.
        var width = (int)MerchServer.MerchSprite!.PixelRect.width;
        var letter = (char)('a' + width - 3);
        Assert.Equal("https://shop.example.com/" + letter, MerchServer.MerchLink);
        // Only the chosen picture is downloaded, not the whole list's.
        Assert.Equal(1, PictureHits(_h));
        Assert.True(File.Exists(ImageFile));
        // The stored text keeps the three offers with their addresses, not just the chosen one, so
        // a later launch has the full list to load from.
        string Option(string p) => "{\"imageurl\":\"" + _h.Server.Url("/merch/" + p + ".png") + "\",\"tapurl\":\"https://shop.example.com/" + p + "\"}";
        Assert.Equal("{\"merchUrls\":{\"merchoptions\":[" + Option("a") + "," + Option("b") + "," + Option("c") + "]}," +
                     "\"lastFetchTime\":{\"timeString\":\"2026-12-01T12:00:00.0000000Z\"}}", Stored);
        Assert.True(_h.Log.Has(LogLevel.Info, "Merch cache updated"));

        // Within the day nothing is asked.
        Fetch();
        Assert.Equal(1, _h.Server.Hits(Path));
    }

    [Fact]
    public void At_launch_a_stored_list_whose_picture_is_cached_is_committed_without_a_download_else_after_one()
    {
        GameHost.UseMainThreadContext();
        _h.Server.Serve("/merch/a.png", 200, Png(3, 2));
        _h.Server.Serve("/merch/z.png", 200, Png(6, 2));
        // Builds a list fetched at 10:00, two hours before the host's clock, so its age alone
        // would not call for a new fetch.
        string StoredList(string picture) =>
            "{\"merchUrls\":{\"merchoptions\":[{\"imageurl\":\"" + _h.Server.Url(picture) + "\",\"tapurl\":\"https://shop.example.com/one\"}]}," +
            "\"lastFetchTime\":{\"timeString\":\"2026-12-01T10:00:00.0000000Z\"}}";
        Preferences.SetString(MerchServer.MERCH_CACHE_KEY, StoredList("/merch/a.png"));
        _h.Restart();
        Fetch(); // loads the stored list: its picture is downloaded once, and the fetch goes ahead meanwhile
        // The list is fresh, but nothing was committed when the fetch looked, so one list request
        // goes out beside the picture's.
        Assert.Equal(1, _h.Server.Hits("/merch/a.png"));
        Assert.Equal(1, _h.Server.Hits(Path)); // (404: nothing changes)
        Assert.True(MerchServer.HaveMerch);

        // The image file outlives the restart. As the stored address matches it, the list is
        // committed at once and both counts stay at 1.
        _h.Restart();
        Fetch();
        Assert.True(MerchServer.HaveMerch); // the cached file, the same address: no download, and no fetch within the day
        Assert.Equal(1, _h.Server.Hits("/merch/a.png"));
        Assert.Equal(1, _h.Server.Hits(Path));
        Assert.Equal("https://shop.example.com/one", MerchServer.MerchLink);

        // A different address in the stored list makes the cached file useless even though it
        // exists, so z.png is downloaded; its width of 6 proves the old picture was not shown.
        Preferences.SetString(MerchServer.MERCH_CACHE_KEY, StoredList("/merch/z.png"));
        _h.Restart();
        Fetch();
        Assert.Equal(1, _h.Server.Hits("/merch/z.png"));
        Assert.Equal(6f, MerchServer.MerchSprite!.PixelRect.width);
    }

    /// <summary>
    /// The second value is a fixture's name when it ends in .json, otherwise the document itself,
    /// with {HOST} filled in by the test.
    /// </summary>
    public static TheoryData<string, string> BadLists => new()
    {
        { "an empty tap address", "merch-empty-tap.json" },
        { "a file picture", "{\"merchoptions\":[{\"imageurl\":\"file:///etc/passwd\",\"tapurl\":\"https://shop.example.com/a\"}]}" },
        { "a script tap address", "{\"merchoptions\":[{\"imageurl\":\"{HOST}/merch/a.png\",\"tapurl\":\"javascript:alert(1)\"}]}" },
        { "a data picture", "{\"merchoptions\":[{\"imageurl\":\"data:image/png;base64,AAAA\",\"tapurl\":\"https://shop.example.com/a\"}]}" },
        { "a plain-http tap address", "{\"merchoptions\":[{\"imageurl\":\"{HOST}/merch/a.png\",\"tapurl\":\"http://shop.example.com/a\"}]}" },
        { "an ftp picture", "{\"merchoptions\":[{\"imageurl\":\"ftp://127.0.0.1/a.png\",\"tapurl\":\"https://shop.example.com/a\"}]}" },
        { "no offers", "{\"merchoptions\":[]}" },
        { "malformed JSON", "{\"merchoptions\":[{" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_list_with_any_offer_lacking_an_allowed_address_is_ignored_whole(string name, string document)
    {
        GameHost.UseMainThreadContext();
        _h.Serve(Path, 200, "merch-good.json");
        ServePictures();
        Fetch();
        var committed = MerchServer.CommittedList;
        var stored = Stored;
        // Makes the good list stale; within the day the bad list would not be requested and the
        // test would prove nothing.
        _h.Device.Advance(TimeSpan.FromDays(1));

        var body = document.EndsWith(".json", StringComparison.Ordinal) ? _h.Fixture(document) : System.Text.Encoding.UTF8.GetBytes(document.Replace("{HOST}", _h.Server.Url("")));
        _h.Server.Serve(Path, 200, body);
        // Counted before the second fetch, because the good list has already cost one picture
        // request.
        var pictures = PictureHits(_h);
        Fetch();

        Assert.Equal(2, _h.Server.Hits(Path));
        // The same object, not an equal copy: the refused list must not cause even a reload of the
        // committed one. The stored text is unchanged as well, so its fetch time does not advance.
        Assert.Same(committed, MerchServer.CommittedList);
        Assert.Equal(stored, Stored);
        Assert.Equal(pictures, PictureHits(_h)); // no picture of the refused list was asked for
        Assert.NotEmpty(name);
    }

    /// <summary>
    /// Unlike a refused list, an empty answer withdraws the offer: the link and the stored list
    /// both go. The 204 row is set up with a good list as its body, and the status still wins.
    /// </summary>
    [Theory]
    [InlineData(204, "merch-good.json")]
    [InlineData(200, null)]
    public void No_content_deletes_the_stored_list_and_the_button_keeps_its_picture_and_ignores_clicks(int status, string? fixture)
    {
        GameHost.UseMainThreadContext();
        _h.Serve(Path, 200, "merch-good.json");
        ServePictures();
        Fetch();
        _h.Device.Advance(TimeSpan.FromDays(1));
        _h.Serve(Path, status, fixture);
        Fetch();

        Assert.False(MerchServer.HaveMerch);
        Assert.Null(MerchServer.MerchLink);
        Assert.False(Preferences.HasKey(MerchServer.MERCH_CACHE_KEY));
        // The button is first enabled after the list has gone, so it finds no merchandise and has
        // to leave the editor's picture in place.
        var (button, editorPicture) = MakeButton();
        button.GameObject.SetActive(true);
        Assert.Same(editorPicture, button.image!.Sprite);
        button.Button!.OnClick.Invoke();
        // With no committed link a click must open nothing, not an empty address.
        Assert.Empty(((RecordingBrowser)Platform.Browser).Opened);
    }

    [Fact]
    public void A_picture_that_can_t_be_loaded_drops_the_list_and_deletes_the_stored_one()
    {
        GameHost.UseMainThreadContext();
        _h.Serve(Path, 200, "merch-good.json");
        ServePictures();
        Fetch();
        Assert.True(Preferences.HasKey(MerchServer.MERCH_CACHE_KEY));
        _h.Device.Advance(TimeSpan.FromDays(1));
        _h.Server.Serve("/merch/a.png", 500, Png(3, 2));
        _h.Server.Serve("/merch/b.png", 200, new byte[] { 1, 2, 3 });
        _h.Server.Serve("/merch/c.png", 404, Array.Empty<byte>());
        // New addresses keep the image file cached by the first fetch from answering for the new
        // list. No /merch2/ path is served, so the load fails whichever offer is chosen.
        var doc = System.Text.Encoding.UTF8.GetString(_h.Fixture("merch-good.json")).Replace("/merch/", "/merch2/");
        _h.Server.Serve(Path, 200, System.Text.Encoding.UTF8.GetBytes(doc));
        Fetch();

        // The earlier list does not come back: once a new one has been accepted and its picture
        // fails, nothing is committed or stored.
        Assert.False(MerchServer.HaveMerch);
        Assert.False(Preferences.HasKey(MerchServer.MERCH_CACHE_KEY));
        Assert.True(_h.Log.Has(LogLevel.Warning, "Merch picture could not be loaded; the list is dropped"));
    }

    [Fact]
    public void A_launch_reload_overtaken_by_a_fresh_fetch_ends_without_touching_the_picture_or_the_stored_list()
    {
        GameHost.UseMainThreadContext();
        // Stored from an earlier run: one offer whose picture is not in the cache, answered only when the gate opens.
        var gate = new TaskCompletionSource();
        // A 9 by 9 picture has other bytes than the fresh ones, so the file comparison at the end
        // would notice if the late reload wrote it.
        var old = Png(9, 9);
        _h.Server.Serve("/old/x.png", () => new LoopbackServer.Response { Body = old, Hold = gate.Task });
        // Fetched 27 hours before the host's clock and so stale as well.
        var stored = "{\"merchUrls\":{\"merchoptions\":[{\"imageurl\":\"" + _h.Server.Url("/old/x.png") + "\",\"tapurl\":\"https://shop.example.com/old\"}]}," +
                     "\"lastFetchTime\":{\"timeString\":\"2026-11-30T09:00:00.0000000Z\"}}";
        Preferences.SetString(MerchServer.MERCH_CACHE_KEY, stored);
        _h.Restart();
        _h.Serve(Path, 200, "merch-good.json");
        ServePictures();

        var fetch = MerchServer.FetchServerMerch(); // the reload starts first; the fetch goes ahead since nothing is committed
        // Kept now, because the fresh list's load takes over CurrentLoad and the old task could
        // then no longer be awaited.
        var reload = MerchServer.CurrentLoad!;
        // Makes sure the old picture's request is really open before the fresh list overtakes it.
        _h.AwaitHits("/old/x.png", 1);
        _h.Await(fetch);
        _h.Await(MerchServer.CurrentLoad!);
        Assert.True(MerchServer.HaveMerch);
        var fresh = Stored;
        var file = File.ReadAllBytes(ImageFile);

        // The old picture now arrives intact. The reload must notice that a newer list has been
        // committed and end quietly: writing its file, link or stored text would undo the newer
        // one.
        gate.SetResult();
        _h.Await(reload);
        Assert.Equal(fresh, Stored);
        Assert.Equal(file, File.ReadAllBytes(ImageFile));
        Assert.StartsWith("https://shop.example.com/", MerchServer.MerchLink);
        Assert.NotEqual("https://shop.example.com/old", MerchServer.MerchLink);
    }

    [Fact]
    public void The_button_shows_the_committed_picture_when_it_is_enabled_again_and_opens_the_link_through_the_browser_door()
    {
        GameHost.UseMainThreadContext();
        var (button, editorPicture) = MakeButton();
        button.GameObject.SetActive(true); // before any list: the editor picture
        Assert.Same(editorPicture, button.image!.Sprite);

        _h.Serve(Path, 200, "merch-good.json");
        ServePictures();
        Fetch();
        // A commit does not reach a button already on screen; the picture is taken when the object
        // is enabled, hence the switch off and on below.
        Assert.Same(editorPicture, button.image.Sprite);
        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);
        Assert.Same(MerchServer.MerchSprite, button.image.Sprite);
        // Native size, scaled down to fit the button's own size (the pictures are 2 pixels high, so they fit).
        Assert.Equal(MerchServer.MerchSprite!.PixelRect.width, button.image.RectTransform.SizeDelta.X, 3);

        button.Button!.OnClick.Invoke();
        Assert.Equal([MerchServer.MerchLink!], ((RecordingBrowser)Platform.Browser).Opened);
    }

    /// <summary>
    /// The object stays inactive while it is put together, so the button's enabling work waits
    /// until the test activates it, with its image already set. The editor sprite is returned so
    /// that tests can check by identity whether it was replaced.
    /// </summary>
    private static (MerchButton button, Sprite editorPicture) MakeButton()
    {
        var canvas = Rattlejar.Tests.Support.GameHost.MakeCanvas();
        var go = new GameObject("Merch", canvas.Transform, rectTransform: true);
        go.SetActive(false);
        go.RectTransform!.SizeDelta = new System.Numerics.Vector2(200f, 200f);
        var image = go.AddComponent<Image>();
        var editor = new Sprite(new Texture(8, 8, "editor"), new Rect(0, 0, 8, 8), System.Numerics.Vector2.Zero, 100f, default, "editor");
        image.Sprite = editor;
        go.AddComponent<Button>();
        var button = go.AddComponent<MerchButton>();
        button.image = image;
        return (button, editor);
    }
}

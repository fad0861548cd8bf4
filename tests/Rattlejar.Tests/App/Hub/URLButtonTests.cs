/*
 * Taps a button on a canvas and reads back from the recording browser what became of its address.
 * Each case builds the button, adds the URLButton, sets its two fields, taps its centre and steps
 * a frame, then compares the recorded result with the case. The https address opens with
 * openInCustomBrowser on and off, so that flag doesn't decide whether it opens.
 */
using Rattlejar.App.UI;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.Hub;

/// <summary>The address button: every address goes through the browser door, which opens only "https:".</summary>
public sealed class URLButtonTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private RecordingBrowser Browser => (RecordingBrowser)Platform.Browser;

    [Theory]
    [InlineData("https://rattlejar.example.com/help", true, true)]
    [InlineData("https://rattlejar.example.com/help", false, true)]
    [InlineData("http://rattlejar.example.com/help", false, false)]
    [InlineData("file:///etc/passwd", false, false)]
    [InlineData("javascript:alert(1)", true, false)]
    public void An_address_button_opens_only_https_addresses_through_the_browser_door(string url, bool custom, bool opened)
    {
        var go = UiKit.Button(GameHost.MakeCanvas().Transform, "Link", Rattlejar.Content.Art.UiAtlas.ButtonBlue, System.Numerics.Vector2.Zero,
            new System.Numerics.Vector2(300, 120)).GameObject;
        var button = go.AddComponent<URLButton>();
        button.url = url;
        button.openInCustomBrowser = custom;
        _game.Host.Tap(RectTransformUtility.ScreenCenter(go.RectTransform!));
        _game.Step();
        var result = Assert.Single(Browser.Results);
        Assert.Equal(opened, result.IsOpened);
        Assert.Equal(opened ? [url] : [], Browser.Opened);
        // A refusal must also show in the log, with the browser's own reason after the prefix.
        if (!opened) Assert.True(_game.Log.Has(LogLevel.Error, "Couldn't open the address: " + result.Error));
    }
}

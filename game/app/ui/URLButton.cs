using Rattlejar.App.Media;
using Rattlejar.Toolshed;

namespace Rattlejar.App.UI;

/// <summary>
/// A button that opens a web address. Every address goes through the game's browser door, which opens only "https:"
/// addresses (without a shell); <see cref="openInCustomBrowser"/> is kept for the data that sets it, and either way
/// the address is never handed to the system's generic opener, which would run any scheme or file.
/// </summary>
public sealed class URLButton : ButtonBehaviour
{
    public string url = "";
    public bool openInCustomBrowser;

    protected override void OnButtonClicked() => CustomBrowser.LaunchURL(url);
}

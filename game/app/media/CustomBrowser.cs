namespace Rattlejar.App.Media;

/// <summary>Opens web addresses for the game's address buttons in the system's browser (<see cref="Platform.Browser"/>:
/// only "https:" addresses). An address that is refused or can't be opened is logged as an error.</summary>
public static class CustomBrowser
{
    public static BrowserResult LaunchURL(string url)
    {
        var result = Platform.Browser.Open(url);
        if (!result.IsOpened) Log.Error("Couldn't open the address: " + result.Error);
        return result;
    }
}

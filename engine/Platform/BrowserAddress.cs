namespace Rattlejar.Engine;

/// <summary>
/// Which web addresses the game opens in a browser: absolute "https:" addresses with a host and without a user name,
/// written without white space, control characters or the characters a command line gives a meaning to
/// (<c>` $ ; | &lt; &gt; " ' \ ^ { }</c>). The address is handed to the browser as one argument without a shell, so
/// these could do no harm there; they are refused so that no program along the way can read them as commands.
/// ("&amp;", "(", ")" and "!" are common in addresses and allowed.)
/// </summary>
public static class BrowserAddress
{
    private const string Forbidden = "`$;|<>\"'\\^{}";

    /// <summary>True when the game opens <paramref name="url"/>; <paramref name="uri"/> is then the parsed address,
    /// else <paramref name="reason"/> says why not.</summary>
    public static bool TryValidate(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrEmpty(url))
        {
            reason = "No address given";
            return false;
        }
        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                reason = "The address holds white space or control characters: " + Printable(url);
                return false;
            }
            if (Forbidden.IndexOf(c) >= 0)
            {
                reason = "The address holds the character '" + c + "', which is not opened: " + Printable(url);
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            reason = "Not an address: " + url;
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = "Only https: addresses are opened: " + url;
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "The address has no host: " + url;
            return false;
        }
        if (parsed.UserInfo.Length > 0)
        {
            reason = "Addresses with a user name are not opened: " + url;
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>The address with its control characters shown as "?" (so a log line stays one line).</summary>
    private static string Printable(string url)
    {
        var chars = url.ToCharArray();
        for (var i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}

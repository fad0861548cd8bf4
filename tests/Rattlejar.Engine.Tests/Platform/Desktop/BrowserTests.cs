/*
 * Tests DesktopBrowser in three stages: checking the address, finding the opener on a PATH string,
 * and starting it. MakeOpener places opener files in subfolders of a bin folder, and each test
 * passes its own PATH along with a start delegate wherever an opener can be found, so no process
 * is launched. Open reports a refusal or failure in its result. The headless host's
 * RecordingBrowser gets the same addresses, because it must accept and refuse the same ones.
 */
using System.Diagnostics;

namespace Rattlejar.Engine.Tests.Platform;

/// <summary>Which addresses the browser opens, and how the desktop starts its opener: found on the PATH, no shell,
/// the address as one argument.</summary>
public sealed class BrowserTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _bin;

    public BrowserTests()
    {
        // Lies in the host's data folder, so the host has to exist first. Its field initializer
        // sees to that.
        _bin = Path.Combine(Application.PersistentDataPath, "bin");
        Directory.CreateDirectory(_bin);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>An executable stand-in opener in a folder of its own.</summary>
    private string MakeOpener(string folder, bool executable = true)
    {
        var dir = Path.Combine(_bin, folder);
        Directory.CreateDirectory(dir);
        // The file name comes from the browser class, so the search and the test look for the same
        // name.
        var path = Path.Combine(dir, DesktopBrowser.OpenerName);
        File.WriteAllText(path, "#!/bin/sh\nexit 0\n");
        // Unix file modes can't be set on Windows, so the executable flag has no effect there.
        // Elsewhere, false leaves the owner read and write only.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, executable ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return path;
    }

    /// <summary>
    /// Each address comes with its exact error text. "/help" is told that only https is opened
    /// because a rooted path parses as a file address, while "rattlejar.example/help" does not
    /// parse at all. A line break is shown as '?' so the message stays on one line. The row with
    /// ";rm -rf ~" holds spaces too but is reported for the ';' that comes first.
    /// </summary>
    public static TheoryData<string?, string> Refused => new()
    {
        { null, "No address given" },
        { "", "No address given" },
        { "http://rattlejar.example/help", "Only https: addresses are opened: http://rattlejar.example/help" },
        { "file:///etc/passwd", "Only https: addresses are opened: file:///etc/passwd" },
        { "javascript:alert(1)", "Only https: addresses are opened: javascript:alert(1)" },
        { "mailto:help@rattlejar.example", "Only https: addresses are opened: mailto:help@rattlejar.example" },
        { "rattlejar.example/help", "Not an address: rattlejar.example/help" },
        { "/help", "Only https: addresses are opened: /help" },
        { "https://", "Not an address: https://" },
        { "https://user:pw@rattlejar.example/", "Addresses with a user name are not opened: https://user:pw@rattlejar.example/" },
        { "https://rattlejar.example/a b", "The address holds white space or control characters: https://rattlejar.example/a b" },
        { "https://rattlejar.example/\nrm", "The address holds white space or control characters: https://rattlejar.example/?rm" },
        { "https://rattlejar.example/;rm -rf ~", "The address holds the character ';', which is not opened: https://rattlejar.example/;rm -rf ~" },
        { "https://rattlejar.example/`id`", "The address holds the character '`', which is not opened: https://rattlejar.example/`id`" },
        { "https://rattlejar.example/$(id)", "The address holds the character '$', which is not opened: https://rattlejar.example/$(id)" },
        { "https://rattlejar.example/|cat", "The address holds the character '|', which is not opened: https://rattlejar.example/|cat" },
        { "https://rattlejar.example/>out", "The address holds the character '>', which is not opened: https://rattlejar.example/>out" },
        { "https://rattlejar.example/'x'", "The address holds the character ''', which is not opened: https://rattlejar.example/'x'" },
        { "https://rattlejar.example/\"x\"", "The address holds the character '\"', which is not opened: https://rattlejar.example/\"x\"" },
        { "https://rattlejar.example/a\\b", "The address holds the character '\\', which is not opened: https://rattlejar.example/a\\b" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Anything_but_a_plain_https_address_is_refused_and_nothing_is_started(string? url, string reason)
    {
        var started = 0;
        // A usable opener is on the path, so a count of zero can only mean that the address was
        // refused, not that nothing was found.
        var browser = new DesktopBrowser(Path.GetDirectoryName(MakeOpener("ok")), start: _ => { started++; return true; });
        var result = browser.Open(url!);
        Assert.Equal(BrowserResult.Outcome.Refused, result.Result);
        Assert.Equal(reason, result.Error);
        Assert.Equal(0, started);

        // The fake refuses the same addresses and does not record them, so game tests see the
        // desktop's behaviour.
        var fake = Assert.IsType<RecordingBrowser>(Engine.Platform.Browser);
        Assert.Equal(BrowserResult.Outcome.Refused, fake.Open(url!).Result);
        Assert.Empty(fake.Opened);
    }

    /// <summary>
    /// The address is passed on in normalized form: the host becomes lower case, while port, path,
    /// query and fragment stay. "%C3%A9" stays encoded, and '&amp;' is allowed although ';' and '|'
    /// are not.
    /// </summary>
    [Theory]
    [InlineData("https://rattlejar.example/help", "https://rattlejar.example/help")]
    [InlineData("https://rattlejar.example/feedback?from=settings&v=0.1.0#top", "https://rattlejar.example/feedback?from=settings&v=0.1.0#top")]
    [InlineData("https://RattleJar.Example:8443/a_(b)!", "https://rattlejar.example:8443/a_(b)!")]
    [InlineData("https://rattlejar.example/caf%C3%A9", "https://rattlejar.example/caf%C3%A9")]
    public void An_https_address_starts_the_opener_on_the_path_without_a_shell_with_the_address_as_its_one_argument(string url, string argument)
    {
        MakeOpener("first", executable: false); // not executable: passed over
        var opener = MakeOpener("second");
        MakeOpener("third");
        // Searched in order. The relative folder, the missing one and the one with a
        // non-executable file yield nothing, so the second opener wins and the third is never
        // reached.
        var path = string.Join(Path.PathSeparator, "relative/bin", Path.Combine(_bin, "none"), Path.Combine(_bin, "first"), Path.Combine(_bin, "second"), Path.Combine(_bin, "third"));
        ProcessStartInfo? seen = null;
        // Keeps the start info for inspection and claims success without launching anything.
        var browser = new DesktopBrowser(path, start: info => { seen = info; return true; });

        var result = browser.Open(url);
        Assert.True(result.IsOpened, result.ToString());
        Assert.NotNull(seen);
        Assert.Equal(opener, seen!.FileName);
        Assert.False(seen.UseShellExecute);
        // Arguments must stay empty because the address goes into ArgumentList, which passes it as
        // one argument with no quoting by hand.
        Assert.Equal("", seen.Arguments);
        Assert.Equal([argument], seen.ArgumentList);

        var fake = (RecordingBrowser)Engine.Platform.Browser;
        Assert.True(fake.Open(url).IsOpened);
        // The fake records the normalized address, not the text it was given.
        Assert.Equal([argument], fake.Opened);
    }

    [Fact]
    public void Without_an_opener_or_when_it_will_not_start_the_result_is_a_failure_never_an_exception()
    {
        // The folder does not exist, so the search finds nothing. The delegate throws to expose
        // any attempt to start, and the exact error below shows that none was made.
        var none = new DesktopBrowser(Path.Combine(_bin, "empty"), start: _ => throw new InvalidOperationException("must not start"));
        var missing = none.Open("https://rattlejar.example/");
        Assert.Equal(BrowserResult.Outcome.Failed, missing.Result);
        Assert.Equal("No xdg-open on the PATH to open the address with", missing.Error);
        // An empty PATH is a failure as well, not an exception.
        Assert.Equal(BrowserResult.Outcome.Failed, new DesktopBrowser("").Open("https://rattlejar.example/").Result);

        var folder = Path.GetDirectoryName(MakeOpener("ok"))!;
        // Process.Start throws this exception type when the system refuses to run a file. Its
        // message ends up in the result's error.
        var broken = new DesktopBrowser(folder, start: _ => throw new System.ComponentModel.Win32Exception(13, "Permission denied"));
        var failed = broken.Open("https://rattlejar.example/");
        Assert.Equal(BrowserResult.Outcome.Failed, failed.Result);
        Assert.Equal("xdg-open could not be started: Permission denied", failed.Error);
        // A start that returns false without throwing also counts as a failure.
        Assert.Equal(BrowserResult.Outcome.Failed, new DesktopBrowser(folder, start: _ => false).Open("https://rattlejar.example/").Result);
    }
}

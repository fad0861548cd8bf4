using System.ComponentModel;
using System.Diagnostics;

namespace Rattlejar.Engine;

/// <summary>
/// The desktop's browser: the system's opener "xdg-open", found on the PATH, started directly (no shell) with the
/// checked address as its one argument. The game does not wait for it.
/// </summary>
public sealed class DesktopBrowser : IBrowserService
{
    public const string OpenerName = "xdg-open";

    private readonly string? _pathVariable;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="pathVariable">The folders searched for the opener, as in PATH; null: the process's PATH.</param>
    /// <param name="start">Starts the program and tells whether it started (tests look at what would be started).</param>
    public DesktopBrowser(string? pathVariable = null, Func<ProcessStartInfo, bool>? start = null)
    {
        _pathVariable = pathVariable;
        _start = start ?? StartProcess;
    }

    public BrowserResult Open(string url)
    {
        if (!BrowserAddress.TryValidate(url, out var uri, out var reason)) return new BrowserResult(url, BrowserResult.Outcome.Refused, reason);
        var opener = FindOpener(_pathVariable ?? Environment.GetEnvironmentVariable("PATH"));
        if (opener is null) return new BrowserResult(url, BrowserResult.Outcome.Failed, "No " + OpenerName + " on the PATH to open the address with");
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            return _start(info)
                ? new BrowserResult(url, BrowserResult.Outcome.Opened)
                : new BrowserResult(url, BrowserResult.Outcome.Failed, OpenerName + " did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return new BrowserResult(url, BrowserResult.Outcome.Failed, OpenerName + " could not be started: " + e.Message);
        }
    }

    /// <summary>The first executable file named <see cref="OpenerName"/> in the PATH's folders (absolute folders only).</summary>
    public static string? FindOpener(string? pathVariable)
    {
        if (string.IsNullOrEmpty(pathVariable)) return null;
        foreach (var dir in pathVariable.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue; // a relative entry would run whatever the working folder holds
            var candidate = Path.Combine(dir, OpenerName);
            try
            {
                if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
                    return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}

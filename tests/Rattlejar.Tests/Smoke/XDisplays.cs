using System.Diagnostics;

namespace Rattlejar.Tests.Smoke;

/// <summary>
/// Display numbers for the tests' own virtual X servers. A number is taken while its lock file names a live process;
/// a lock left behind by a server that was killed outright is stale (the server starting on it replaces it), so a
/// machine that has run many window tests doesn't run out of numbers. Servers are stopped with the terminate signal,
/// which lets them remove their lock and socket.
/// </summary>
public static class XDisplays
{
    public static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid)) return true;
            return Directory.Exists("/proc/" + pid);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    /// <summary>Ends a server as it expects (terminate, then a kill if it lingers).</summary>
    public static void Stop(Process server)
    {
        if (server.HasExited) return;
        try
        {
            using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", server.Id.ToString() }, UseShellExecute = false });
            kill?.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception) { }
        if (!server.WaitForExit(2000)) { server.Kill(); server.WaitForExit(2000); }
    }

    /// <summary>
    /// A display for one game process: a virtual X server of its own whenever Xvfb is installed, so that sessions
    /// running side by side never share a screen (a window opened on a shared screen takes the keyboard focus from
    /// the others, and a game that loses the focus stops taking presses); the caller's DISPLAY only where there is no
    /// Xvfb. Returns the server to stop afterwards (none when the caller's display is used). Skips the test where
    /// there is neither, and fails under CI.
    /// </summary>
    public static (Process? Server, string Display) ForSession()
    {
        var path = FindXvfb();
        if (path is not null) return StartPrivate(path);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return (null, display);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            throw new InvalidOperationException("CI is set but there is no Xvfb and no DISPLAY: the window tests can't run");
        Skip.If(true, "No display and no Xvfb on this machine");
        throw new InvalidOperationException("unreachable");
    }

    private static string? FindXvfb()
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin"))
        {
            if (d.Length == 0) continue;
            var f = Path.Combine(d, "Xvfb");
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Starts Xvfb on a free display number. The server is ours once its lock file names its own process
    /// (two test processes may try one number at once: the loser exits, and a socket alone could be the winner's).</summary>
    private static (Process, string) StartPrivate(string path)
    {
        for (var n = 90 + Random.Shared.Next(600); n < 1000; n += 7)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            // A real external process: polling is the only way to know it is up.
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") && LockOwner(n) == p.Id) return (p, $":{n}");
                Thread.Sleep(50);
            }
            if (!p.HasExited) Stop(p);
        }
        throw new InvalidOperationException("Could not start Xvfb");
    }

    private static int LockOwner(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : -1; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return -1; }
    }
}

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
}

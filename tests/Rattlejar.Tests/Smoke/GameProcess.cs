using System.Collections.Concurrent;
using System.Diagnostics;

namespace Rattlejar.Tests.Smoke;

/// <summary>
/// The built game as a real child process on a data folder of the test's choosing, with or without a display (an
/// Xvfb of its own when asked for one, see <see cref="XDisplays.ForSession"/>). Its output is collected line by line as it comes.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly Process? _xvfb;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly System.Text.StringBuilder _all = new();

    /// <param name="xdgDataHome">The game's data folder is "Rattlejar" in here.</param>
    /// <param name="display">Start the game with a display (skips where there is none and no Xvfb).</param>
    public GameProcess(string xdgDataHome, bool display, params string[] arguments)
    {
        // Started through env(1) so the game gets the default interrupt and terminate handling whatever the test run
        // inherited: a run started in the background by a script ignores SIGINT, the ignore is inherited across exec,
        // and the runtime rightly leaves an ignored signal ignored, so the signal tests would wait for nothing.
        // env execs the game in place: the process id stays the game's.
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--default-signal=INT,TERM");
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(WindowSession.GamePath());
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = xdgDataHome;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display)
        {
            (_xvfb, var d) = XDisplays.ForSession();
            psi.Environment["DISPLAY"] = d;
        }
        else psi.Environment.Remove("DISPLAY");
        _process = Process.Start(psi) ?? throw new InvalidOperationException("The game did not start");
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    private void Add(string? line)
    {
        if (line is null) return;
        _lines.Enqueue(line);
        lock (_all) _all.AppendLine(line);
    }

    /// <summary>Everything the game has written so far.</summary>
    public string Output { get { lock (_all) return _all.ToString(); } }

    /// <summary>Waits for a line containing <paramref name="text"/> (a real process: real time, bounded).</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) { _process.WaitForExit(); return Output.Contains(text, StringComparison.Ordinal); }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>The exit code once it has ended within <paramref name="timeout"/>, else null.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return null;
        _process.WaitForExit();       // the output is read to its end
        return _process.ExitCode;
    }

    /// <summary>Sends a signal as the system sends it (kill(2)).</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, _process.Id.ToString() }, UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public void Dispose()
    {
        if (!_process.HasExited) { try { _process.Kill(true); } catch (InvalidOperationException) { } _process.WaitForExit(5000); }
        _process.Dispose();
        if (_xvfb is not null) XDisplays.Stop(_xvfb);
        _xvfb?.Dispose();
    }
}

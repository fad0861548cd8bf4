using System.Diagnostics;
using Rattlejar.Engine;

namespace Rattlejar.Tests.Smoke;

/// <summary>
/// Runs the built game in a real window for its scripted smoke session and collects its screenshots. Uses the
/// display in DISPLAY, or starts its own Xvfb when there is none. Without either it skips, except under CI, where
/// the absence of a display is a failure.
/// </summary>
public static class WindowSession
{
    public sealed record Result(int ExitCode, string Output, string ScreenshotDir);

    /// <summary>A session in fresh folders, started with a smoke flag ("--smoke": the start-up session;
    /// "--smoke-round": a round's connection).</summary>
    public static Result Run(TimeSpan timeout, string smokeFlag = "--smoke")
    {
        var outDir = Path.Combine(Path.GetTempPath(), "rattlejar-smoke-" + Guid.NewGuid().ToString("N"));
        return RunWith(timeout, smokeFlag, outDir, Path.Combine(outDir, "data"));
    }

    /// <summary>A start-up session that saves its screenshots in <paramref name="outDir"/> and its data (the save
    /// record) in <paramref name="dataDir"/>, with more arguments for the game.</summary>
    public static Result Run(TimeSpan timeout, string outDir, string dataDir, params string[] arguments) =>
        RunWith(timeout, "--smoke", outDir, dataDir, arguments);

    /// <summary>A session of any smoke flag that saves its screenshots in <paramref name="outDir"/> and its data in
    /// <paramref name="dataDir"/>, with more arguments for the game.</summary>
    public static Result RunFlag(TimeSpan timeout, string smokeFlag, string outDir, string dataDir, params string[] arguments) =>
        RunWith(timeout, smokeFlag, outDir, dataDir, arguments);

    /// <summary>A session in fresh folders with more environment variables for the game (they replace the
    /// session's own, such as the sound driver).</summary>
    public static Result RunWithEnvironment(TimeSpan timeout, string smokeFlag, string outDir, IReadOnlyDictionary<string, string> environment) =>
        RunWith(timeout, smokeFlag, outDir, Path.Combine(outDir, "data"), environment);

    private static Result RunWith(TimeSpan timeout, string smokeFlag, string outDir, string dataDir, params string[] arguments) =>
        RunWith(timeout, smokeFlag, outDir, dataDir, null, arguments);

    private static Result RunWith(TimeSpan timeout, string smokeFlag, string outDir, string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        Process? xvfb = null;
        try
        {
            (xvfb, var display) = XDisplays.ForSession();

            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(GamePath());
            psi.ArgumentList.Add(smokeFlag);
            psi.ArgumentList.Add(outDir);
            foreach (var a in arguments) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            psi.Environment["XDG_DATA_HOME"] = dataDir;
            if (environment is not null) foreach (var (k, v) in environment) psi.Environment[k] = v;
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                p.Kill(true);
                throw new TimeoutException("The smoke session did not finish in " + timeout + "\n" + stdout.Result + stderr.Result);
            }
            return new Result(p.ExitCode, stdout.Result + stderr.Result, outDir);
        }
        finally
        {
            if (xvfb is not null) XDisplays.Stop(xvfb);
        }
    }

    /// <summary>The built game next to the repository's game project, in the same configuration as this test.</summary>
    public static string GamePath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Rattlejar.slnx"))) dir = dir.Parent;
        if (dir is null) throw new DirectoryNotFoundException("Repository root (Rattlejar.slnx) not found above " + AppContext.BaseDirectory);
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var path = Path.Combine(dir.FullName, "game", "bin", config, "net10.0", "Rattlejar.dll");
        if (!File.Exists(path)) throw new FileNotFoundException("The game has not been built", path);
        return path;
    }

    /// <summary>How many rows of a screenshot are pure black from edge to edge (none of the game's screens has one; a
    /// frame read back before the window had its full size has a band of them).</summary>
    public static int BlackRows(string pngPath)
    {
        var tex = Texture.Decode(File.ReadAllBytes(pngPath)) ?? throw new InvalidDataException("Screenshot does not decode: " + pngPath);
        var p = tex.Pixels;
        var rows = 0;
        for (var y = 0; y < tex.Height; y++)
        {
            var black = true;
            for (var x = 0; x < tex.Width && black; x++)
            {
                var i = (y * tex.Width + x) * 4;
                black = p[i] == 0 && p[i + 1] == 0 && p[i + 2] == 0;
            }
            if (black) rows++;
        }
        return rows;
    }

    /// <summary>How many distinct colours a screenshot has (after decoding), and whether it decoded at all.</summary>
    public static int DistinctColours(string pngPath)
    {
        var tex = Texture.Decode(File.ReadAllBytes(pngPath)) ?? throw new InvalidDataException("Screenshot does not decode: " + pngPath);
        var seen = new HashSet<int>();
        var p = tex.Pixels;
        for (var i = 0; i < p.Length; i += 4) seen.Add(p[i] << 16 | p[i + 1] << 8 | p[i + 2]);
        return seen.Count;
    }
}

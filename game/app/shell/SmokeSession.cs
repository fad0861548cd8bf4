using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;

namespace Rattlejar.App.Shell;

/// <summary>The scripted window session CI runs: it lets the game start and saves screenshots of what it shows.</summary>
public static class SmokeSession
{
    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        yield return SmokeStep.Wait(30);
        var saved = false;
        host.CaptureNextFrame(Path.Combine(outDir, "init.png"), ok => saved = ok);
        yield return SmokeStep.Wait(3);
        if (!saved) yield return SmokeStep.Fail("init.png was not saved");
        Log.Info($"Smoke session: {host.FramesDrawn} frames drawn, last frame {host.LastDrawCalls} draw calls");
    }
}

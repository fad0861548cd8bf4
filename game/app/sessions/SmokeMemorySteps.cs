using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the glyph atlas's memory: once the title screen has drawn its text, a screenshot of it
/// ("memory-title.png") and the glyph pages made so far, printed as "Smoke memory: glyph pages one-channel N rgba M"
/// (a page that keeps one channel holds a quarter of an RGBA page's memory).
/// </summary>
public static class SmokeMemorySteps
{
    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        foreach (var s in SmokeKit.WaitFor("the title screen", TitleReady, 1200)) yield return s;
        // Its labels have been drawn (their glyphs are on a page) once a few frames have gone by.
        yield return SmokeStep.Wait(30);
        foreach (var s in SmokeKit.Capture(host, outDir, "memory-title.png")) yield return s;
        Console.WriteLine($"Smoke memory: glyph pages one-channel {GlyphPages.SingleChannelPages} rgba {GlyphPages.RgbaPages}");
        Console.Out.Flush();
    }

    private static bool TitleReady() =>
        AppManager.Instance.Exists() && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME && !AppManager.Instance!.IsTransitioning;
}

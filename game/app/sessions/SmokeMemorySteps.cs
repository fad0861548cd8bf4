using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the glyph atlas's memory: once the title screen has drawn its text, a screenshot of it
/// ("memory-title.png") and the glyph pages made so far, printed as "Smoke memory: glyph pages one-channel N rgba M"
/// (a page that keeps one channel holds a quarter of an RGBA page's memory). Then the title's font bakes large
/// glyphs, plain and outlined, until its page has grown to its full height and a second page has been made, and the
/// session prints the pages' rows before ("Smoke memory: pages rows R1 R2"), what became of them ("Smoke memory: grown
/// G times, pages rows R1 R2 R3, kept rows same|differ": every inked pixel of the rows the pages held before, read back
/// again and compared with what it was) and saves the title again ("memory-title-grown.png": its text drawn from the
/// grown pages must look as before).
/// </summary>
public static class SmokeMemorySteps
{
    /// <summary>What the font bakes to fill its page: every printable ASCII character.</summary>
    private static readonly string Characters = new(Enumerable.Range(33, 94).Select(c => (char)c).ToArray());

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        foreach (var s in SmokeKit.WaitFor("the title screen", TitleReady, 1200)) yield return s;
        // Its labels have been drawn (their glyphs are on a page) once a few frames have gone by.
        yield return SmokeStep.Wait(30);
        foreach (var s in SmokeKit.Capture(host, outDir, "memory-title.png")) yield return s;
        Console.WriteLine($"Smoke memory: glyph pages one-channel {GlyphPages.SingleChannelPages} rgba {GlyphPages.RgbaPages}");
        var pages = GlyphPages.Pages.ToArray();
        if (pages.Length == 0)
        {
            Console.WriteLine("Smoke memory: no single-channel page to grow");
            Console.Out.Flush();
            yield break;
        }
        var rows = pages.Select(p => p.Height).ToArray();
        var before = pages.Select((p, i) => Rows(p, rows[i])).ToArray();
        Console.WriteLine($"Smoke memory: pages rows {string.Join(' ', rows)}");
        // Large sizes, plain and outlined, a batch a frame, until a page is full and another one is made.
        for (var size = 90; size <= 330 && GlyphPages.Pages.Count == pages.Length; size += 30)
        {
            FontLibrary.Regular.PrewarmAt(Characters, size, 0.06f);
            FontLibrary.Bold.PrewarmAt(Characters, size, 0.06f);
            Font.TakeAllPrewarmsNextFrame();
            yield return SmokeStep.Wait(2);
        }
        // Every inked pixel of the rows held before is as it was (the free space among them takes new glyphs).
        var kept = pages.Select((p, i) => Kept(before[i], Rows(p, rows[i]))).All(same => same);
        Console.WriteLine($"Smoke memory: grown {GlyphPages.GrownPages} times, pages rows {string.Join(' ', GlyphPages.Pages.Select(p => p.Height))}, kept rows {(kept ? "same" : "differ")}");
        Console.WriteLine($"Smoke memory: glyph pages one-channel {GlyphPages.SingleChannelPages} rgba {GlyphPages.RgbaPages}");
        Console.Out.Flush();
        foreach (var s in SmokeKit.Capture(host, outDir, "memory-title-grown.png")) yield return s;
    }

    private static bool Kept(byte[] before, byte[] after)
    {
        var inked = 0;
        for (var i = 0; i < before.Length; i++)
        {
            if (before[i] == 0) continue;
            inked++;
            if (after[i] != before[i]) return false;
        }
        return inked > 0;
    }

    /// <summary>The page's first <paramref name="rows"/> rows of coverage, read back from the device (a single-channel
    /// page reads back as its one channel in red).</summary>
    private static byte[] Rows(Microsoft.Xna.Framework.Graphics.Texture2D page, int rows)
    {
        var rgba = new Microsoft.Xna.Framework.Color[page.Width * rows];
        page.GetData(0, new Microsoft.Xna.Framework.Rectangle(0, 0, page.Width, rows), rgba, 0, rgba.Length);
        var red = new byte[rgba.Length];
        for (var i = 0; i < red.Length; i++) red[i] = rgba[i].R;
        return red;
    }

    private static bool TitleReady() =>
        AppManager.Instance.Exists() && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME && !AppManager.Instance!.IsTransitioning;
}

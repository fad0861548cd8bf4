using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// Work a window's start-up can do before the engine boots, on worker threads while the window and its graphics
/// context open: the atlas files on disk are read (<see cref="AtlasCache.Prefetch"/>); when there are none (a first
/// start, a new build) the painter runs once on a throwaway picture of its own, so its native library is loaded and
/// its code compiled when the game first paints. With the atlases on disk nothing is painted, and the painting
/// library is not loaded at all (5 MB of memory). Nothing here touches state the game thread uses; a failure only
/// loses the head start.
/// </summary>
public static class StartupWarmup
{
    /// <summary>Starts the head start; <paramref name="paintingCode"/> is the module whose code paints the atlases.</summary>
    public static void Begin(System.Reflection.Module paintingCode)
    {
        if (AtlasCache.Prefetch(paintingCode) == 0) ThreadPool.QueueUserWorkItem(_ => Quietly(PaintOnce));
    }

    private static void PaintOnce()
    {
        using var p = new Painter(64, 64);
        var full = new Rect(0, 0, 64, 64);
        var shape = Painter.Union(Painter.Circle(32, 32, 20), Painter.Capsule(new Vector2(8, 8), new Vector2(56, 20), 6));
        p.Fill(Painter.Offset(shape, 3), Color.Black, full, 4f);
        p.Fill(shape, Painter.RadialStops(28, 28, 24, new Painter.Stop(0f, Color.White), new Painter.Stop(1f, Color.Gray)), full);
        p.Stroke(Painter.Arc(32, 32, 12, 0, 180, 0), Color.White, 3, full);
        GC.KeepAlive(p.ToTexture("warm-up"));
    }

    private static void Quietly(Action work)
    {
        try { work(); }
        catch (Exception) { /* a head start lost; the game does the work itself when it needs it */ }
    }
}

namespace Rattlejar.Engine;

/// <summary>
/// What a frame draws, after the frame's logic: the world through the main camera, then the overlay passes
/// (each UI canvas) in their order. Device-free; hosts hand in their draw context.
/// </summary>
public static class RenderPipeline
{
    private static readonly List<(int order, Action<IDrawContext> draw)> Overlays = new();

    internal static void Reset() => Overlays.Clear();

    public static void AddOverlayPass(int order, Action<IDrawContext> draw)
    {
        var i = 0;
        while (i < Overlays.Count && Overlays[i].order <= order) i++;
        Overlays.Insert(i, (order, draw));
    }

    public static void RemoveOverlayPass(Action<IDrawContext> draw) => Overlays.RemoveAll(o => o.draw == draw);

    /// <summary>The colour the view is cleared to: the main camera's background, else black.</summary>
    public static Color ClearColor => Camera.Main?.BackgroundColor ?? Color.Black;

    public static void Draw(IDrawContext ctx)
    {
        var cam = Camera.Main;
        FrameProfile.Enter(FramePhase.World);
        if (cam is not null) WorldPass.Draw(ctx, cam);
        FrameProfile.Enter(FramePhase.Overlay);
        for (var i = 0; i < Overlays.Count; i++)
        {
            try { Overlays[i].draw(ctx); }
            catch (Exception e) { Log.Exception(e); }
        }
        ctx.SetClip(null);
    }
}

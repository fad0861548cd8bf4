using Microsoft.Xna.Framework.Graphics;

namespace Rattlejar.Engine.Desktop;

/// <summary>
/// Readies, as the window opens, the room in which the graphics device queues the resources let go of: it keeps two
/// lists that take turns (what is let go of during one frame is freed after the next one is shown), each empty until
/// something is first let go of, and a list grows when one frame lets go of more than ever before. The first texture
/// the texture cache's sweep handed back, or the scaled frames' buffer let go of, grew them in the middle of a round.
/// <see cref="ReadyFrame"/> on each of the first two drawn frames lets go of <see cref="Room"/> small textures made for
/// the purpose, so each list has that room before anything else is let go of.
/// </summary>
internal static class DeviceReleaseRoom
{
    /// <summary>Resources one frame may let go of without a list growing (a sweep freeing a few popups' atlases and
    /// the scaled frames' buffer together stay well within it).</summary>
    public const int Room = 32;

    /// <summary>Frames <see cref="ReadyFrame"/> lets go in: one for each list.</summary>
    public const int Frames = 2;

    /// <summary>Lets go of <see cref="Room"/> textures when <paramref name="framesDrawn"/> (frames drawn before this
    /// one) is below <see cref="Frames"/>; nothing after.</summary>
    public static void ReadyFrame(GraphicsDevice device, int framesDrawn)
    {
        if (framesDrawn >= Frames) return;
        var made = new Texture2D[Room];
        for (var i = 0; i < made.Length; i++) made[i] = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        foreach (var t in made) t.Dispose();
    }
}

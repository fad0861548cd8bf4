using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>Debug outlines. Lines go to <see cref="LineDrawer"/>: the debug-line drawing of the host plugs in there
/// (from, to, colour, seconds; 0 seconds is one frame). Without one, nothing is drawn.</summary>
public static class DebugExtensions
{
    /// <summary>Where debug lines go; null draws nothing.</summary>
    public static Action<Vector3, Vector3, Color, float>? LineDrawer { get; set; }

    /// <summary>A white outline for one frame.</summary>
    public static void DrawRect(Rect rect, float zPos) => DrawRect(rect, zPos, Color.White, 0f);

    /// <summary>The rect's four sides at z = <paramref name="zPos"/>: left, top, right, bottom, in that order.</summary>
    public static void DrawRect(Rect rect, float zPos, Color c, float t = 0f)
    {
        var draw = LineDrawer;
        if (draw is null) return;
        var bottomLeft = new Vector3(rect.xMin, rect.yMin, zPos);
        var topLeft = new Vector3(rect.xMin, rect.yMax, zPos);
        var topRight = new Vector3(rect.xMax, rect.yMax, zPos);
        var bottomRight = new Vector3(rect.xMax, rect.yMin, zPos);
        draw(bottomLeft, topLeft, c, t);
        draw(topLeft, topRight, c, t);
        draw(topRight, bottomRight, c, t);
        draw(bottomRight, bottomLeft, c, t);
    }

    [ProcessReset]
    private static void ResetForNewProcess() => LineDrawer = null;
}

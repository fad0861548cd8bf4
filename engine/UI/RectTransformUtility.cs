using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>Screen-space helpers for UI rects. A screen overlay canvas's world space is screen pixels (origin
/// bottom-left), so these are exact there.</summary>
public static class RectTransformUtility
{
    /// <summary>The middle of the rect in screen pixels (where a tap lands on it).</summary>
    public static Vector2 ScreenCenter(RectTransform rect) => rect.TransformPoint2(rect.Rect.Center);

    /// <summary>A point of the rect given in normalised rect coordinates (0,0 bottom-left, 1,1 top-right), in screen pixels.</summary>
    public static Vector2 ScreenPoint(RectTransform rect, Vector2 normalized)
    {
        var r = rect.Rect;
        return rect.TransformPoint2(new Vector2(r.x + r.width * normalized.X, r.y + r.height * normalized.Y));
    }

    /// <summary>The screen-aligned box around the rect's corners.</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        var r = rect.Rect;
        var m = rect.LocalToWorld;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                           MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>Whether a screen point lies inside the rect (rotation and scale respected).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsWorldPoint(screenPoint);

    /// <summary>A screen point in the rect's local space (origin at its pivot). The camera is for canvases drawn
    /// through one; screen overlays pass null. False when the rect's transform can't be inverted (zero scale).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!System.Numerics.Matrix3x2.Invert(rect.LocalToWorld, out var inv)) { localPoint = default; return false; }
        localPoint = Vector2.Transform(screenPoint, inv);
        return true;
    }
}

using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// A canvas scaler that, in the scale-with-screen-size mode, measures the canvas's own pixel rect (w, h) instead of the
/// screen against the reference resolution (rw, rh): matching width or height gives
/// 2 ^ lerp(log2(w / rw), log2(h / rh), match); expand the smaller ratio, shrink the larger; any other mode 0 (which
/// the canvas refuses, keeping 1).
/// </summary>
public class ScaleWithTextureSize : CanvasScaler
{
    public const float kLogBase = 2f;

    private Canvas? canvas;

    protected override void HandleScaleWithScreenSize()
    {
        if (!canvas.Exists()) canvas = GetComponent<Canvas>();
        var pixels = canvas is not null ? canvas.PixelRect.Size : new Vector2(Screen.Width, Screen.Height);
        SetScaleFactor(ScaleFor(pixels, ReferenceResolution, MatchMode, MatchWidthOrHeight));
        SetReferencePixelsPerUnit(ReferencePixelsPerUnit);
    }

    /// <summary>The factor for a canvas of <paramref name="pixels"/> against <paramref name="reference"/>.</summary>
    public static new float ScaleFor(Vector2 pixels, Vector2 reference, ScreenMatchMode mode, float match)
    {
        switch (mode)
        {
            case ScreenMatchMode.MatchWidthOrHeight:
                var logW = MathF.Log(pixels.X / reference.X, kLogBase);
                var logH = MathF.Log(pixels.Y / reference.Y, kLogBase);
                return MathF.Pow(kLogBase, Mathf.LerpUnclamped(logW, logH, Mathf.Clamp01(match)));
            case ScreenMatchMode.Expand:
                return MathF.Min(pixels.X / reference.X, pixels.Y / reference.Y);
            case ScreenMatchMode.Shrink:
                return MathF.Max(pixels.X / reference.X, pixels.Y / reference.Y);
            default:
                return 0f;
        }
    }
}

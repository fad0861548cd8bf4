namespace Rattlejar.Engine;

/// <summary>
/// The share of the view's resolution the game is drawn at (1: full resolution). The desktop host draws the frame
/// into an off-screen buffer of the scaled size and stretches it over the view; the headless host only keeps the
/// factors. Factors are kept within [<see cref="MinScale"/>, 1]. Main thread only.
/// </summary>
public static class ScalableBufferManager
{
    /// <summary>The smallest factor drawn at.</summary>
    public const float MinScale = 0.25f;

    public static float WidthScaleFactor { get; private set; } = 1f;
    public static float HeightScaleFactor { get; private set; } = 1f;

    /// <summary>Draws from the next frame on at these shares of the view's width and height; each is clamped to
    /// [<see cref="MinScale"/>, 1], and a value that is not a number leaves its factor as it was.</summary>
    public static void ResizeBuffers(float widthScale, float heightScale)
    {
        if (!float.IsNaN(widthScale)) WidthScaleFactor = Math.Clamp(widthScale, MinScale, 1f);
        if (!float.IsNaN(heightScale)) HeightScaleFactor = Math.Clamp(heightScale, MinScale, 1f);
    }

    internal static void Reset()
    {
        WidthScaleFactor = 1f;
        HeightScaleFactor = 1f;
    }
}

namespace Rattlejar.Engine;

/// <summary>The game view in pixels (origin bottom-left, y up). On the desktop it is the letterboxed 9:16 area.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1080;
    public static int Height { get; internal set; } = 1920;

    /// <summary>Dots per inch of the view, used to scale drag thresholds.</summary>
    public static float Dpi { get; internal set; } = 160f;

    /// <summary>Raised after the view size changed.</summary>
    public static event Action? Resized;

    internal static void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Resized?.Invoke();
    }

    internal static void Reset(int width, int height) { Width = width; Height = height; Dpi = 160f; Resized = null; }
}

/*
 * Holds fixed colours that the art painters read directly, plus Shade, which mixes towards white
 * or black and then restores the alpha: Shade(c, -0.45f) goes 45% of the way to black. Atlases
 * painted with them use fixed cache keys such as "ranks-v1", which a colour change here leaves
 * unchanged.
 */
using Rattlejar.Engine;

namespace Rattlejar.Content.Art;

/// <summary>The game's colours, shared by the generated interface art and the screens.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.Hex("#3A2470");
    public static readonly Color Cream = Color.Hex("#FFF6E6");
    public static readonly Color PanelTop = Color.Hex("#FFFFFF");
    public static readonly Color PanelBottom = Color.Hex("#F1E6FF");
    public static readonly Color PanelEdge = Color.Hex("#7B5BC9");
    /// <summary>
    /// Translucent at alpha 0.35; PreviewArt.PaintRim repeats these four numbers, so a change here
    /// does not reach it.
    /// </summary>
    public static readonly Color Shadow = new(0.12f, 0.05f, 0.25f, 0.35f);

    public static readonly Color Green = Color.Hex("#43C465");
    /// <summary>
    /// RankAtlas.ColorOf spells out this same hex for rank B, so the two change separately.
    /// </summary>
    public static readonly Color Blue = Color.Hex("#3D9BF2");
    public static readonly Color Orange = Color.Hex("#FF9F2E");
    public static readonly Color Pink = Color.Hex("#F25F9C");
    public static readonly Color Grey = Color.Hex("#A7A2B8");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color Red = Color.Hex("#F2545B");

    /// <summary>A lighter or darker shade (amount -1..1).</summary>
    public static Color Shade(Color c, float amount) =>
        amount >= 0 ? Color.Lerp(c, Color.White, amount).WithAlpha(c.a) : Color.Lerp(c, Color.Black, -amount).WithAlpha(c.a);
}

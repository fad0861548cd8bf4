/*
 * Checks how a canvas scale is derived from the screen's pixel size and a reference resolution.
 * The first test goes through a real canvas on a host, the second calls the static calculation
 * directly and needs no host.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;
using Match = Rattlejar.Engine.CanvasScaler.ScreenMatchMode;

namespace Rattlejar.Toolshed.Tests.Components;

public class ScaleWithTextureSizeTests
{
    /// <summary>
    /// The last five cases have a width ratio of 2 and a height ratio of 1. Match 0 takes the
    /// width, 1 the height, and 0.5 gives 2^0.5 ≈ 1.414. Expand picks the smaller ratio and Shrink
    /// the larger.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 1024, 768, Match.MatchWidthOrHeight, 0.5f, 2f)]
    [InlineData(2048, 768, 1024, 768, Match.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(2048, 768, 1024, 768, Match.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(2048, 768, 1024, 768, Match.MatchWidthOrHeight, 0.5f, 1.41421354f)] // halfway in log space
    [InlineData(2048, 768, 1024, 768, Match.Expand, 0f, 1f)]
    [InlineData(2048, 768, 1024, 768, Match.Shrink, 0f, 2f)]
    public void The_canvas_scale_comes_from_its_pixel_rect_against_the_reference(int w, int h, int rw, int rh, Match mode, float match, float expected)
    {
        using var host = ToolshedHost.Create();
        host.SetScreenSize(w, h);
        var go = new GameObject("Canvas", rectTransform: true);
        var scaler = go.AddComponent<ScaleWithTextureSize>();
        scaler.ReferenceResolution = new Vector2(rw, rh);
        scaler.MatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        // The canvas comes last, so it finds the configured scaler and has its scale without a
        // step.
        var canvas = go.AddComponent<Canvas>();

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(expected, scaler.AppliedScaleFactor, 4);
        Assert.Equal(new Vector2(w, h) / expected, go.RectTransform!.SizeDelta);
    }

    [Fact]
    public void A_mode_outside_the_three_gives_zero_which_the_canvas_refuses()
    {
        // Both ratios are 2 here, so the 0 can come from nothing but the unknown mode.
        Assert.Equal(0f, ScaleWithTextureSize.ScaleFor(new Vector2(100, 100), new Vector2(50, 50), (Match)7, 0f));
    }
}

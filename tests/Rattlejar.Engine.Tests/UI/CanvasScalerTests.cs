/*
 * Checks how a root canvas derives its scale factor and size from the screen, and where anchored
 * rects then land in screen pixels. Most tests create a host with a given screen, build a canvas
 * through UIFixture and read the results directly, without stepping a frame, so changes to the
 * scaler or the screen must take effect at once. Expected numbers come from a reference resolution
 * of 1080 x 1920. Screen rects have their origin at the bottom left, with y going up.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.UI;

public class CanvasScalerTests
{
    // screen w, h, mode, match -> scale factor (canvas size = screen / factor)
    [Theory]
    [InlineData(1080, 1920, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(540, 960, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 0.5f)]
    [InlineData(540, 960, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5f)]
    [InlineData(1080, 1080, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(1080, 1080, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5625f)]
    [InlineData(1080, 1080, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.75f)] // sqrt(1 * 0.5625): log-space, not linear (0.78125)
    [InlineData(2160, 1920, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.41421356f)]
    [InlineData(1080, 1080, CanvasScaler.ScreenMatchMode.Expand, 0f, 0.5625f)]
    [InlineData(1080, 1080, CanvasScaler.ScreenMatchMode.Shrink, 0f, 1f)]
    public void Root_canvas_covers_the_screen_at_the_scale_of_its_scaler(int w, int h, CanvasScaler.ScreenMatchMode mode, float match, float scale)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = w, ScreenHeight = h });
        var canvas = UIFixture.MakeCanvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.MatchMode = mode;
        scaler.MatchWidthOrHeight = match;

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var rt = canvas.RectTransform;
        // The canvas size is the screen in canvas units: 1080 pixels at factor 0.75 are 1440
        // units.
        Assert.Equal(w / scale, rt.Size.X, 2);
        Assert.Equal(h / scale, rt.Size.Y, 2);
        Assert.Equal(scale, rt.LocalScale.X, 4);
        // Its world space is the screen: corners at (0, 0) and (w, h).
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        Assert.Equal(0f, corners[0].X, 2); Assert.Equal(0f, corners[0].Y, 2);
        Assert.Equal(w, corners[2].X, 2); Assert.Equal(h, corners[2].Y, 2);
    }

    [Fact]
    public void Resizing_the_screen_rescales_the_canvas_and_what_is_anchored_in_it()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        // A bar stretched along the top: 100 units high, 20 in from each side.
        var bar = UIFixture.Rect(canvas.Transform, "Bar", Vector2.Zero, Vector2.Zero);
        // Both anchors sit on the top edge and span the full width, so the size delta is added to
        // the canvas width but is the whole height.
        bar.AnchorMin = new Vector2(0, 1); bar.AnchorMax = new Vector2(1, 1); bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(-40, 100);
        bar.AnchoredPosition = Vector2.Zero;
        // The width is 1080 - 40 = 1040, centred with 20 on each side. The pivot is on the top
        // edge, so the bottom lies at 1920 - 100 = 1820.
        Assert.Equal(new Rect(20, 1820, 1040, 100), Round(RectTransformUtility.ScreenRect(bar)));

        host.SetScreenSize(540, 960);
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform.Size);
        // Half the scale halves every pixel value, while the canvas keeps its 1080 x 1920 units.
        Assert.Equal(new Rect(10, 910, 520, 50), Round(RectTransformUtility.ScreenRect(bar)));

        // A wider screen with width matched: the canvas gets taller in canvas units.
        host.SetScreenSize(1080, 1080);
        // Matching the width gives 1080 / 1080 = 1, so the canvas height is the screen's 1080 and
        // the bar's bottom moves to 1080 - 100 = 980.
        Assert.Equal(new Vector2(1080, 1080), canvas.RectTransform.Size);
        Assert.Equal(new Rect(20, 980, 1040, 100), Round(RectTransformUtility.ScreenRect(bar)));
    }

    [Fact]
    public void Without_a_scaler_one_canvas_unit_is_one_pixel_and_turning_a_scaler_off_restores_that()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var plain = UIFixture.MakeCanvas("Plain", scaler: false);
        Assert.Equal(1f, plain.ScaleFactor);
        Assert.Equal(new Vector2(540, 960), plain.RectTransform.Size);

        var scaled = UIFixture.MakeCanvas("Scaled");
        Assert.Equal(0.5f, scaled.ScaleFactor, 4);
        // Disabling the scaler must reset the factor it has already set, not merely stop later
        // updates.
        scaled.GetComponent<CanvasScaler>()!.Enabled = false;
        Assert.Equal(1f, scaled.ScaleFactor);
        Assert.Equal(new Vector2(540, 960), scaled.RectTransform.Size);
    }

    [Fact]
    public void A_scaler_subclass_can_compute_its_own_factor()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Canvas", rectTransform: true);
        // The scaler is added before the canvas, so the factor must reach a canvas that arrives
        // later.
        go.AddComponent<FixedScaler>();
        var canvas = go.AddComponent<Canvas>();
        Assert.Equal(2f, canvas.ScaleFactor);
        // The default screen of 1080 x 1920 divided by 2.
        Assert.Equal(new Vector2(540, 960), canvas.RectTransform.Size);
    }

    /// <summary>
    /// Replaces just the calculation and hands its result to SetScaleFactor. The test sets no scale
    /// mode, so the default mode has to lead to this override.
    /// </summary>
    private sealed class FixedScaler : CanvasScaler
    {
        protected override void HandleScaleWithScreenSize() => SetScaleFactor(2f);
    }

    [Theory]
    // anchor min, anchor max, pivot, size delta, anchored position -> screen rect at scale 0.5 (canvas 1080 x 1920)
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 200f, 100f, 0f, 0f, 0f, 0f, 100f, 50f)]             // bottom-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 200f, 100f, -10f, -10f, 435f, 905f, 100f, 50f)]     // top-right, 10 in
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 0f, 0f, 220f, 455f, 100f, 50f)] // centred
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -100f, -200f, 0f, 0f, 25f, 50f, 490f, 860f)]   // stretched, 50/100 in
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, -40f, 60f, 0f, 0f, 10f, 480f, 520f, 30f)]     // horizontal band from the middle up
    public void Anchors_pivot_and_offsets_place_a_rect_under_a_scaled_canvas(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float px, float py, float sdx, float sdy, float apx, float apy,
        float x, float y, float w, float h)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var canvas = UIFixture.MakeCanvas();
        var rt = new GameObject("R", canvas.Transform, rectTransform: true).RectTransform!;
        rt.AnchorMin = new Vector2(aMinX, aMinY); rt.AnchorMax = new Vector2(aMaxX, aMaxY); rt.Pivot = new Vector2(px, py);
        rt.SizeDelta = new Vector2(sdx, sdy); rt.AnchoredPosition = new Vector2(apx, apy);
        // The pivot goes to the anchor point plus the offset, and the result is halved for the
        // screen. In the top-right row the pivot is at (1070, 1910); less the 200 x 100 size, the
        // corner is (870, 1810), or (435, 905) in pixels. Where the anchors are apart, the size
        // delta is added to the distance between them: 1080 - 100 = 980 units, or 490 pixels.
        Assert.Equal(new Rect(x, y, w, h), Round(RectTransformUtility.ScreenRect(rt)));
    }

    [Fact]
    public void UI_components_on_an_object_without_a_rect_log_an_error_and_draw_nothing()
    {
        using var host = new HeadlessHost();
        // Capture has to start before the components are added, because adding them logs the
        // errors.
        using var log = Log.Capture();
        var plain = new GameObject("Plain");
        plain.AddComponent<Canvas>();
        var img = new GameObject("Icon", plain.Transform).AddComponent<Image>();
        Assert.True(log.Has(LogLevel.Error, "Canvas on 'Plain' needs an object made with a RectTransform; it draws nothing"));
        Assert.True(log.Has(LogLevel.Error, "Image on 'Icon' needs an object made with a RectTransform; it draws nothing"));
        Assert.False(GraphicRaycaster.Instance.IsActive);
        Assert.False(img.Raycast(Vector2.Zero));
        var rec = new RecordingDrawContext();
        RenderPipeline.Draw(rec);
        // Drawing, tapping and stepping must also get through without an exception while these
        // components are inert.
        host.Tap(new Vector2(540, 960));
        host.Step();
        Assert.Equal(0, rec.Triangles);
    }

    [Fact]
    public void A_bad_scale_factor_falls_back_to_one_with_a_warning_and_a_bad_reference_resolution_is_refused()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var canvas = UIFixture.MakeCanvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.ReferenceResolution = new Vector2(0, 1920));
        // The refused value leaves the earlier one in place.
        Assert.Equal(new Vector2(1080, 1920), scaler.ReferenceResolution);
        // ScaleFactor on the scaler is what counts in this mode; with screen-size scaling the
        // factor would come from the screen.
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 0f;
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform.Size);
        Assert.True(log.Has(LogLevel.Warning, "Canvas 'Canvas' got scale factor 0; it must be above 0, so 1 is used"));
    }

    /// <summary>
    /// Rounds to two decimals so that whole rects can be compared with Assert.Equal in spite of
    /// float noise.
    /// </summary>
    internal static Rect Round(Rect r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
}

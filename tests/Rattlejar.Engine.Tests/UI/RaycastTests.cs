/*
 * Drives simulated pointer input through a headless engine host and checks which UI element
 * receives it, and how buttons and tints answer. Each test makes its own host, lays out canvases
 * and buttons with UIFixture, sends a tap or press in screen pixels, and calls Step so the engine
 * handles the input before the result is read. The click functions returned with the buttons count
 * up from the start of the test, so each assertion builds on the taps before it and the order of
 * the steps matters. Sizes and positions are given in canvas units, which ScaleFactor converts to
 * pixels.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.UI;

public class RaycastTests
{
    [Fact]
    public void Tap_at_a_buttons_screen_centre_clicks_it_once_at_any_screen_size()
    {
        foreach (var (w, h) in new[] { (1080, 1920), (540, 960) })
        {
            // Disposed at the end of each pass, so the second screen size starts with a new host
            // and a new counter.
            using var host = new HeadlessHost(new HostOptions { ScreenWidth = w, ScreenHeight = h });
            var canvas = UIFixture.MakeCanvas();
            // A width of 300 puts the right edge 150 units from the centre. The second tap goes
            // 160 units right, multiplied by ScaleFactor to give pixels, so it misses by 10 units
            // at both screen sizes.
            var (button, clicks) = UIFixture.Button(canvas.Transform, "Play", new Vector2(200, -300), new Vector2(300, 120));
            host.Step();
            host.Tap(UIFixture.Center(button));
            host.Step();
            Assert.Equal(1, clicks());
            // Just outside its rect: no click.
            host.Tap(UIFixture.Center(button) + new Vector2(160 * canvas.ScaleFactor, 0));
            host.Step();
            Assert.Equal(1, clicks());
        }
    }

    [Fact]
    public void The_front_most_of_overlapping_buttons_gets_the_click_and_the_one_behind_does_not()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var (back, backClicks) = UIFixture.Button(canvas.Transform, "Back", Vector2.Zero, new Vector2(300, 300));
        var (front, frontClicks) = UIFixture.Button(canvas.Transform, "Front", new Vector2(100, 0), new Vector2(300, 300));
        // In canvas units Back covers x from -150 to 150 and Front from -50 to 250, so they share
        // the strip from -50 to 150. The offset of 60 is in screen pixels and lands in that strip.
        var overlap = UIFixture.Center(back) + new Vector2(60, 0);

        var hits = new List<RaycastResult>();
        // No frame has been stepped yet in this test, so the hit list must be right straight after
        // the buttons are made, with the front-most first.
        EventSystem.RaycastAll(overlap, hits);
        Assert.Equal(new[] { "Front", "Back" }, hits.Select(r => r.GameObject!.Name));

        host.Tap(overlap);
        host.Step();
        Assert.Equal((1, 0), (frontClicks(), backClicks()));

        // Drawn order decides: the back one moved last in its parent is now in front.
        back.Transform.SetAsLastSibling();
        host.Tap(overlap);
        host.Step();
        Assert.Equal((1, 1), (frontClicks(), backClicks()));

        // A graphic that is no raycast target lets the press through to what is behind it.
        back.GetComponent<Image>()!.RaycastTarget = false;
        host.Tap(overlap);
        host.Step();
        Assert.Equal((2, 1), (frontClicks(), backClicks()));
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_in_front_whatever_the_creation_order()
    {
        using var host = new HeadlessHost();
        // The canvas with the higher order is made first, so a rule that put the newest canvas in
        // front would give the click to B and fail the first check.
        var top = UIFixture.MakeCanvas("Top", sortingOrder: 10);
        var (a, aClicks) = UIFixture.Button(top.Transform, "A", Vector2.Zero, new Vector2(200, 200));
        var bottom = UIFixture.MakeCanvas("Bottom", sortingOrder: 0);
        var (b, bClicks) = UIFixture.Button(bottom.Transform, "B", Vector2.Zero, new Vector2(200, 200));
        host.Tap(UIFixture.Center(a));
        host.Step();
        Assert.Equal((1, 0), (aClicks(), bClicks()));

        // Below Bottom's 0, so B takes the next tap. This shows that a sorting order changed after
        // creation counts too.
        top.SortingOrder = -1;
        host.Tap(UIFixture.Center(a));
        host.Step();
        Assert.Equal((1, 1), (aClicks(), bClicks()));

        // A hidden canvas catches nothing.
        bottom.GameObject.SetActive(false);
        host.Tap(UIFixture.Center(a));
        host.Step();
        // Top still has the lower order, but it is the only active canvas left, so A gets the
        // click.
        Assert.Equal((2, 1), (aClicks(), bClicks()));
    }

    [Fact]
    public void Canvas_group_that_does_not_block_lets_presses_through_and_one_that_is_not_interactable_stops_its_buttons()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var (button, clicks) = UIFixture.Button(canvas.Transform, "Under", Vector2.Zero, new Vector2(200, 200));
        // Added after the button under the same parent, so it lies in front and covers it. It has
        // no click handler, yet as a raycast target it still takes the press.
        var overlay = UIFixture.Image(canvas.Transform, "Overlay", Vector2.Zero, new Vector2(1080, 1920), new Color(0, 0, 0, 0.5f));
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        var at = UIFixture.Center(button);

        host.Tap(at);
        host.Step();
        Assert.Equal(0, clicks()); // the overlay blocks

        // Stays off for the rest of the test, so the overlay does not get in the way of the later
        // taps at the same point.
        group.BlocksRaycasts = false;
        host.Tap(at);
        host.Step();
        Assert.Equal(1, clicks());

        // The button inside a group that is not interactable: pressed, but no click, and it shows disabled.
        var panel = UIFixture.Rect(canvas.Transform, "Panel", Vector2.Zero, new Vector2(600, 600));
        var panelGroup = panel.GameObject.AddComponent<CanvasGroup>();
        var (inner, innerClicks) = UIFixture.Button(panel, "Inner", Vector2.Zero, new Vector2(200, 200));
        panelGroup.Interactable = false;
        // The disabled state is read with no frame in between; only the tint needs frames to catch
        // up.
        Assert.False(inner.IsInteractable());
        Assert.Equal(Selectable.SelectionState.Disabled, inner.CurrentSelectionState);
        host.Step(10); // the tint fades to the disabled colour
        Assert.Equal(inner.DisabledColor, inner.GetComponent<Image>()!.TintColor);
        host.Tap(at);
        host.Step();
        // Under keeps its single click from before: a button that is not interactable still
        // catches the press and does not pass it on to what lies behind.
        Assert.Equal((0, 1), (innerClicks(), clicks()));

        // A nested group that ignores its parents is interactable again.
        var nested = UIFixture.Rect(panel, "Nested", Vector2.Zero, new Vector2(600, 600));
        // Panel's own group is still not interactable, so the click below can only come from the
        // nested group cutting off its parent's setting.
        nested.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        inner.Transform.SetParent(nested, false);
        Assert.True(inner.IsInteractable());
        host.Tap(at);
        host.Step();
        Assert.Equal(1, innerClicks());
    }

    [Fact]
    public void A_rect_mask_makes_presses_outside_it_miss_what_it_clips()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        // In canvas units the view ends 200 to the right of its centre, while the button made
        // below runs from 0 to 400. Only its left half is visible, and the two taps fall on either
        // side of that cut.
        var view = UIFixture.Rect(canvas.Transform, "View", Vector2.Zero, new Vector2(400, 400));
        view.GameObject.AddComponent<RectMask>();
        // A wide button sticking out of the view on the right.
        var (button, clicks) = UIFixture.Button(view, "Wide", new Vector2(200, 0), new Vector2(400, 100));
        var viewCentre = UIFixture.Center(view.GameObject.RectTransform!.GameObject.Transform);
        host.Tap(viewCentre + new Vector2(100, 0)); // inside both
        host.Step();
        Assert.Equal(1, clicks());
        host.Tap(viewCentre + new Vector2(300, 0)); // on the button, outside the view
        host.Step();
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_press_dragged_off_the_button_and_released_elsewhere_is_no_click()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var (button, clicks) = UIFixture.Button(canvas.Transform, "B", Vector2.Zero, new Vector2(200, 200));
        var c = UIFixture.Center(button);
        host.PointerDown(c);
        // The press needs a frame of its own, or the Pressed state could not be seen before the
        // release.
        host.Step();
        Assert.Equal(Selectable.SelectionState.Pressed, button.CurrentSelectionState);
        // The button ends 100 units from its centre, so the pointer is well outside when released.
        // Move and release are both handled by the single Step that follows.
        host.PointerMove(c + new Vector2(400, 0));
        host.PointerUp(c + new Vector2(400, 0));
        host.Step();
        Assert.Equal(0, clicks());
        Assert.Equal(Selectable.SelectionState.Normal, button.CurrentSelectionState);

        button.Interactable = false;
        host.Tap(c);
        host.Step();
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void Pressed_tint_fades_in_over_the_fade_duration_on_unscaled_time()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var (button, _) = UIFixture.Button(canvas.Transform, "B", Vector2.Zero, new Vector2(200, 200));
        button.FadeDuration = 0.1f;
        // Stops scaled time, so the tint can only move if the fade runs on unscaled time.
        Time.TimeScale = 0f;
        var img = button.GetComponent<Image>()!;
        host.PointerDown(UIFixture.Center(button));
        host.Step(2);
        // Two frames must cover just part of the 0.1 second fade: red has left 1 but has not yet
        // reached the pressed colour. The ten frames after them must finish it.
        Assert.True(img.TintColor.r < 1f && img.TintColor.r > button.PressedColor.r);
        host.Step(10);
        Assert.Equal(button.PressedColor, img.TintColor);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_fresh_host_starts_without_the_canvases_of_the_last_one()
    {
        using (var first = new HeadlessHost())
        {
            UIFixture.MakeCanvas();
            // Shows that a canvas does switch the raycaster on, which gives the opposite check on
            // the second host its meaning.
            Assert.True(GraphicRaycaster.Instance.IsActive);
        }
        using var host = new HeadlessHost();
        Assert.False(GraphicRaycaster.Instance.IsActive);
        var rec = new RecordingDrawContext();
        RenderPipeline.Draw(rec);
        // The draw pass must have dropped the old canvas as well, not only the raycaster.
        Assert.Equal(0, rec.Triangles);
    }
}

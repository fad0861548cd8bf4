/*
 * Drives toggles, sliders and scroll views with simulated pointer input and checks their values,
 * events and layout. Each test builds its controls on a canvas, queues pointer actions on the host
 * and steps frames before it looks at the outcome. The canvas has factor 1 on the default screen,
 * so pointer distances in pixels equal canvas units. Listeners write to lists, and click counters
 * come back from the fixture, so that missing, extra or misordered events are noticed as well as
 * wrong end states.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Builds a toggle whose check mark is a separate child image, which the toggle shows or hides
    /// with its state. The listener logs the name with + or -, so one shared log gives the order
    /// across several toggles.
    /// </summary>
    private static Toggle MakeToggle(Transform parent, string name, Vector2 pos, ToggleGroup? group, List<string> log)
    {
        var img = UIFixture.Image(parent, name, pos, new Vector2(100, 100));
        var check = UIFixture.Image(img.Transform, "Check", Vector2.Zero, new Vector2(60, 60));
        var t = img.GameObject.AddComponent<Toggle>();
        t.Graphic = check;
        t.Group = group;
        t.OnValueChanged.AddListener(on => log.Add(name + (on ? "+" : "-")));
        return t;
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_taps_switch_between_them()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var a = MakeToggle(canvas.Transform, "A", new Vector2(-200, 0), group, log);
        var b = MakeToggle(canvas.Transform, "B", Vector2.Zero, group, log);
        var c = MakeToggle(canvas.Transform, "C", new Vector2(200, 0), group, log);
        host.Step(); // the group starts: none was on, so the first goes on
        Assert.Equal(new[] { true, false, false }, new[] { a.IsOn, b.IsOn, c.IsOn });
        Assert.Equal(new[] { "A+" }, log);
        Assert.True(a.Graphic!.Enabled);

        host.Tap(UIFixture.Center(b));
        host.Step();
        Assert.Equal(new[] { false, true, false }, new[] { a.IsOn, b.IsOn, c.IsOn });
        // The old toggle reports off before the new one reports on.
        Assert.Equal(new[] { "A+", "A-", "B+" }, log);
        Assert.False(a.Graphic!.Enabled);
        Assert.True(b.Graphic!.Enabled);

        // The one that is on can't be switched off by itself.
        host.Tap(UIFixture.Center(b));
        host.Step();
        Assert.True(b.IsOn);
        // The refused tap must raise no event either, so the log stays at three entries.
        Assert.Equal(3, log.Count);

        group.AllowSwitchOff = true;
        host.Tap(UIFixture.Center(b));
        host.Step();
        Assert.False(group.AnyTogglesOn());
        Assert.Equal("B-", log[^1]);

        // Setting without notifying still keeps the group exclusive.
        c.SetIsOnWithoutNotify(true);
        a.IsOn = true;
        Assert.Equal(new[] { true, false, false }, new[] { a.IsOn, b.IsOn, c.IsOn });
        // Skips the four entries logged so far: A+, A-, B+ and B-.
        Assert.Equal(new[] { "C-", "A+" }, log.Skip(4));
    }

    [Fact]
    public void Toggle_without_a_group_flips_on_each_click()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var log = new List<string>();
        var t = MakeToggle(canvas.Transform, "T", Vector2.Zero, null, log);
        host.Tap(UIFixture.Center(t)); host.Step();
        host.Tap(UIFixture.Center(t)); host.Step();
        Assert.Equal(new[] { "T+", "T-" }, log);
    }

    private static Slider MakeSlider(Transform parent, out RectTransform fill, out RectTransform handle)
    {
        var bg = UIFixture.Image(parent, "Slider", Vector2.Zero, new Vector2(400, 40));
        var s = bg.GameObject.AddComponent<Slider>();
        var fillArea = UIFixture.Rect(bg.Transform, "Fill Area", Vector2.Zero, Vector2.Zero);
        // The area fills the slider, so the anchors that the slider sets on its child work as
        // fractions of the 400 unit width.
        fillArea.Stretch();
        fill = UIFixture.Image(fillArea, "Fill", Vector2.Zero, Vector2.Zero).RectTransform;
        // With no size of its own, the fill spans exactly the distance between its anchors.
        fill.SizeDelta = Vector2.Zero;
        var handleArea = UIFixture.Rect(bg.Transform, "Handle Area", Vector2.Zero, Vector2.Zero);
        handleArea.Stretch();
        handle = UIFixture.Image(handleArea, "Handle", Vector2.Zero, new Vector2(40, 40)).RectTransform;
        s.FillRect = fill;
        s.HandleRect = handle;
        return s;
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer_and_moves_fill_and_handle()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var slider = MakeSlider(canvas.Transform, out var fill, out var handle);
        slider.MinValue = 10; slider.MaxValue = 20;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // The middle of the left edge on screen, so the offsets below read as distances along the
        // slider.
        var left = RectTransformUtility.ScreenPoint(slider.GameObject.RectTransform!, new Vector2(0f, 0.5f));

        // A press jumps to the pointer; the drag follows it without the drag threshold.
        host.PointerDown(left + new Vector2(100, 0));
        host.Step();
        // 100 of 400 pixels is a quarter, and a quarter of the range 10 to 20 gives 12.5.
        Assert.Equal(12.5f, slider.Value, 3);
        host.PointerMove(left + new Vector2(103, 0));
        host.Step();
        // A move of just 3 pixels already counts: 103 / 400 = 0.2575, which gives 12.575.
        Assert.Equal(12.575f, slider.Value, 3);
        host.PointerMove(left + new Vector2(300, 30)); // off the slider vertically still drags
        host.Step();
        Assert.Equal(17.5f, slider.Value, 3);
        host.PointerMove(left + new Vector2(900, 0));
        host.PointerUp(left + new Vector2(900, 0));
        host.Step();
        // The pointer is far past the right end, so the value stops at the maximum.
        Assert.Equal(20f, slider.Value);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        Assert.Equal(new Vector2(1, 0), handle.AnchorMin);
        Assert.Equal(20f, values[^1]);

        slider.WholeNumbers = true;
        slider.NormalizedValue = 0.44f;
        // 0.44 of the range is 14.4, which rounds to 14. The fill then shows the rounded value,
        // 0.4, not the 0.44 that was set.
        Assert.Equal(14f, slider.Value);
        Assert.Equal(0.4f, fill.AnchorMax.X, 4);
        var n = values.Count;
        slider.SetValueWithoutNotify(11);
        Assert.Equal(n, values.Count);
        // The handle follows a silent change too; only the event is left out.
        Assert.Equal(0.1f, handle.AnchorMin.X, 4);

        slider.Interactable = false;
        // On an enabled slider this tap, near the right end, would raise the value well above 11.
        host.Tap(left + new Vector2(380, 0));
        host.Step();
        Assert.Equal(11f, slider.Value);
    }

    /// <summary>A 400 × 400 view with a mask and a 400 × 2000 content column of buttons, 200 high each.</summary>
    private static (ScrollRect scroll, RectTransform content, List<Func<int>> clicks) MakeScrollView(Transform parent)
    {
        var view = UIFixture.Image(parent, "Scroll View", Vector2.Zero, new Vector2(400, 400));
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UIFixture.Rect(view.Transform, "Content", Vector2.Zero, new Vector2(0, 2000), new Vector2(0, 1));
        // The content is pinned to the top edge of the view and as wide as it. With the pivot at
        // the top, a Y of 0 shows the start, and 2000 - 400 = 1600 shows the end.
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0, 2000);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        var clicks = new List<Func<int>>();
        for (var i = 0; i < 10; i++)
        {
            // Centres lie 200 apart, starting 100 below the top. The buttons are 180 high, which
            // leaves gaps of 20.
            var (_, c) = UIFixture.Button(content, "Item" + i, new Vector2(0, -100 - 200 * i), new Vector2(380, 180));
            // Relies on the new button being child i, so nothing else may be added to the content
            // before or during this loop.
            var b = content.GetChild(i).GameObject.RectTransform!;
            b.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            clicks.Add(c);
        }
        return (scroll, content, clicks);
    }

    [Fact]
    public void Scroll_view_drag_moves_the_content_then_it_coasts_slower_and_slower_and_stops()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var (scroll, content, clicks) = MakeScrollView(canvas.Transform);
        var centre = UIFixture.Center(scroll);
        // Past the threshold first, then 300 pixels up in 10 frames.
        host.PointerDown(centre); host.Step();
        host.PointerMove(centre + new Vector2(0, 20)); host.Step();
        Assert.True(scroll.IsDragging);
        for (var i = 1; i <= 10; i++) { host.PointerMove(centre + new Vector2(0, 20 + 30 * i)); host.Step(); }
        // The 20 pixels that started the drag are not applied: the content follows the pointer
        // from there, for 10 moves of 30.
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);
        host.PointerUp(centre + new Vector2(0, 320)); host.Step();
        Assert.False(scroll.IsDragging);
        // The pointer is released where the last move left it, so the speed has to come from the
        // moves before.
        Assert.True(scroll.Velocity.Y > 1000f, $"velocity {scroll.Velocity.Y}");

        var positions = new List<float> { content.AnchoredPosition.Y };
        for (var i = 0; i < 12; i++) { host.Step(); positions.Add(content.AnchoredPosition.Y); }
        // Differences between neighbouring frames. Each must be above zero and below the one
        // before it, so the coasting neither stalls nor speeds up in these 12 frames.
        var steps = positions.Zip(positions.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, s => Assert.True(s > 0f));
        for (var i = 1; i < steps.Count; i++) Assert.True(steps[i] < steps[i - 1], $"frame {i}: {steps[i]} after {steps[i - 1]}");

        Assert.True(host.StepUntil(() => scroll.Velocity == Vector2.Zero, 600));
        var rest = content.AnchoredPosition.Y;
        host.Step(5);
        Assert.Equal(rest, content.AnchoredPosition.Y);
        // The coast may carry on from 300 but must not end beyond the last item, at 1600.
        Assert.InRange(rest, 300f, 1600f);
        Assert.Equal(0, clicks.Sum(c => c()));
    }

    [Fact]
    public void Content_pulled_past_its_edge_moves_less_than_the_pointer_and_springs_back()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var (scroll, content, _) = MakeScrollView(canvas.Transform);
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        var centre = UIFixture.Center(scroll);
        // Down at the top edge: there is nothing above to show.
        UIFixture.Drag(host, centre, centre - new Vector2(0, 220), steps: 11, release: false);
        var pulled = content.AnchoredPosition.Y;
        // Negative means the content was pulled below its top position, and by less than the 220
        // pixels the pointer travelled.
        Assert.InRange(pulled, -199f, -1f);
        host.PointerUp(centre - new Vector2(0, 220));
        host.StepSeconds(1f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.NotEmpty(values);

        // 1 is the top and 0 the bottom, so this puts the content at its far end, 1600.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(1600f, content.AnchoredPosition.Y, 2);
        scroll.MovementType = ScrollMovement.Clamped;
        UIFixture.Drag(host, centre, centre + new Vector2(0, 300));
        // Clamped movement gives no stretch: dragging further up from the end leaves the content
        // in place.
        Assert.Equal(1600f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_scrolls_and_cancels_the_click()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var (scroll, content, clicks) = MakeScrollView(canvas.Transform);
        var item = content.GetChild(0).GetComponent<Button>()!;
        var at = UIFixture.Center(item);

        host.Tap(at);
        host.Step();
        // A plain tap first proves that the button does react, which gives the later check for no
        // second click its meaning.
        Assert.Equal(1, clicks[0]());

        host.PointerDown(at); host.Step();
        Assert.Equal(Selectable.SelectionState.Pressed, item.CurrentSelectionState);
        // The small move has to start the drag, so that most of the next one, to 80, scrolls the
        // content; 80 - 15 leaves 65, hence the limit of 60 below.
        host.PointerMove(at + new Vector2(0, 15)); host.Step();
        host.PointerMove(at + new Vector2(0, 80)); host.Step();
        // Once the scroll view takes over the drag, the button gives up its pressed state before
        // the pointer is released.
        Assert.Equal(Selectable.SelectionState.Normal, item.CurrentSelectionState);
        host.PointerUp(at + new Vector2(0, 80)); host.Step();
        Assert.Equal(1, clicks[0]());
        Assert.True(content.AnchoredPosition.Y > 60f);

        // Items scrolled out of the view can't be pressed through the mask.
        scroll.StopMovement();
        scroll.VerticalNormalizedPosition = 1f;
        // The centre of item 3 is 700 below the content's top, while the view shows just the first
        // 400. The point is still on the screen, so the mask is what has to block the tap.
        var below = UIFixture.Center(content.GetChild(3));
        host.Tap(below);
        host.Step();
        Assert.Equal(0, clicks[3]());
    }
}

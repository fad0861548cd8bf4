/*
 * Exercises the smaller interface parts one by one: the paging scroller, the card stack, the drag
 * threshold, background colours, a free quad, mirrored text, an endless slide and the canvas
 * camera. The test class holds one host and one canvas, and Rect, Scroller and Stack build what a
 * test needs under that canvas. Parts that read their settings on waking are set up while
 * inactive, or switched off and on afterwards. Springs and tweens advance only as the host is
 * stepped, so tests step a set time or until a condition holds, within a frame limit.
 */
using System.Numerics;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.App.UI;

public sealed class WidgetsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a fresh host. Field initialisers run
    /// in order, so the host is up before the canvas is made; keep this one first.
    /// </summary>
    private readonly GameHost _h = new();
    private readonly Canvas _canvas = GameHost.MakeCanvas();

    public void Dispose() => _h.Dispose();

    private RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name, rectTransform: true);
        // Passing false keeps the local values and does not preserve the world position, so the
        // rectangle sits at its parent's own origin and scale.
        go.Transform.SetParent(parent, false);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A scroller over pages of the given widths, with one dot per page when asked.</summary>
    private ScrollSnap Scroller(float[] widths, bool dots = false)
    {
        var view = Rect("View", _canvas.Transform, new Vector2(1000, 1000));
        // The scroller sets itself up on activation, so it stays inactive until the pages,
        // slideRoot and any dots are in place.
        view.GameObject.SetActive(false);
        var root = Rect("Slides", view, new Vector2(1000, 1000));
        for (var i = 0; i < widths.Length; i++) Rect("Page" + i, root, new Vector2(widths[i], 1000));
        var snap = view.GameObject.AddComponent<ScrollSnap>();
        snap.slideRoot = root;
        if (dots) snap.indicators = widths.Select((_, i) => new GameObject("Dot" + i)).ToArray();
        view.GameObject.SetActive(true);
        return snap;
    }

    /// <summary>
    /// Half-way points are a page's start plus half its width: 500 for the first and 1000 + 400 =
    /// 1400 for the second, and a view exactly on one already counts as past it. Offsets beyond
    /// either end, such as -300 or 2500, stay on the first or last page.
    /// </summary>
    public static TheoryData<float, int> PageAtDrag => new()
    {
        // the view's offset (−x) and the page current there, for pages 1,000, 800 and 1,000 wide
        { 0f, 0 }, { 499f, 0 }, { 500f, 1 }, { 1399f, 1 }, { 1400f, 2 }, { 2500f, 2 }, { -300f, 0 },
    };

    [Theory]
    [MemberData(nameof(PageAtDrag))]
    public void The_current_page_is_the_one_whose_half_way_point_the_view_has_not_passed(float offset, int page)
    {
        var snap = Scroller(new[] { 1000f, 800f, 1000f });
        // Each distance is the sum of the widths before the page: 0, then 1000, then 1000 + 800.
        Assert.Equal(new[] { 0f, 1000f, 1800f }, snap.ElementDistances);
        snap.SetDragAmount(-offset);
        Assert.Equal(page, snap.CurrentIdx);
    }

    [Fact]
    public void A_release_springs_onto_the_current_page_exactly_for_every_page()
    {
        var snap = Scroller(new[] { 1000f, 800f, 1000f });
        for (var page = 0; page < 3; page++)
        {
            snap.SetCurrentCard(page);
            // Pulls the page 180 units off its target, less than half of any page, so the current
            // page stays the same. The last page is pulled the other way, to keep the pull between
            // the ends.
            snap.SetDragAmount(snap.GetTargetDragAmount(page) + (page == 2 ? 180f : -180f));
            snap.EndDrag();
            Assert.True(_h.Host.StepUntil(() => !snap.IsSnapping, 900), "page " + page + " never settled");
            Assert.Equal(page, snap.CurrentIdx);
            // Compared without a tolerance: the spring must finish by landing on the target
            // itself, since merely coming near it would leave a page slightly off.
            Assert.Equal(snap.GetTargetDragAmount(page), snap.DragAmount);
            Assert.Equal(snap.GetTargetDragAmount(page), snap.slideRoot!.AnchoredPosition.X);
        }
    }

    [Fact]
    public void A_drag_with_the_pointer_pages_on_and_only_pages_in_view_stay_active()
    {
        var snap = Scroller(new[] { 1000f, 1000f, 1000f });
        // This drag comes in through the host's pointer, so the view needs a graphic for the
        // pointer to hit; the low alpha keeps it almost invisible.
        snap.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.01f);
        snap.SetCurrentCard(0);
        _h.Step();
        var pages = Enumerable.Range(0, 3).Select(i => snap.slideRoot!.GetChild(i).GameObject).ToArray();
        Assert.Equal(new[] { true, false, false }, pages.Select(p => p.ActiveSelf));

        var centre = new Vector2(540, 960);
        _h.Host.PointerDown(centre);
        _h.Step();
        // Ten moves of 60 make 600 in all, past the first page's half-way point at 500, so the
        // release settles on the second page.
        for (var i = 1; i <= 10; i++)
        {
            _h.Host.PointerMove(centre - new Vector2(60 * i, 0));
            _h.Step();
        }
        Assert.True(snap.IsDragging);
        _h.Host.PointerUp(centre - new Vector2(600, 0));
        _h.Step();
        Assert.True(_h.Host.StepUntil(() => !snap.IsSnapping, 900));
        Assert.Equal(1, snap.CurrentIdx);
        // At rest a page fills the whole 1000-unit view, so both neighbours are out of sight and
        // inactive.
        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void Scrolling_to_a_page_tweens_there_and_completes_but_not_for_the_current_page_and_drags_wait_for_it()
    {
        var snap = Scroller(new[] { 1000f, 1000f, 1000f, 1000f }, dots: true);
        var changes = new List<int>();
        snap.CurrentCardChanged += changes.Add;
        var done = 0;
        snap.ScrollToCard(0, () => done++);
        // Page 0 is already current, so the call does nothing and the callback is not run. Callers
        // must not count on it in that case.
        Assert.Equal(0, done);

        snap.ScrollToCard(3, () => done++);
        _h.Step(3);
        // Three frames in, the tween is still running, so a drag must be refused; otherwise drag
        // and tween would both move the pages.
        snap.OnBeginDrag(new PointerEventData { PressPosition = new Vector2(540, 960), Position = new Vector2(540, 960) });
        Assert.False(snap.IsDragging);
        _h.Host.StepSeconds(0.6f);
        Assert.Equal(1, done);
        Assert.Equal(3, snap.CurrentIdx);
        Assert.Equal(-3000f, snap.DragAmount);
        // The tween passes over the pages between, and the event is raised for each as it becomes
        // current, not just for the last.
        Assert.Equal(new[] { 1, 2, 3 }, changes);
        Assert.Equal(new[] { false, false, false, true }, snap.indicators.Select(d => d.ActiveSelf));

        // Setting a page directly raises the event even when that page is already current, unlike
        // ScrollToCard above.
        snap.SetCurrentCard(3);
        Assert.Equal(new[] { 1, 2, 3, 3 }, changes);
    }

    [Fact]
    public void Pages_and_dots_in_different_numbers_are_an_error()
    {
        var snap = Scroller(new[] { 500f, 500f });
        // The scroller was set up without dots, so one is put in afterwards and ElementSetup
        // called directly: one dot against two pages.
        snap.indicators = new[] { new GameObject("Only dot") };
        Assert.Equal("Wrong number of indicators", Assert.Throws<InvalidOperationException>(snap.ElementSetup).Message);
    }

    private CardStack Stack(int cards, out RectTransform[] rects)
    {
        var root = Rect("Stack", _canvas.Transform, new Vector2(800, 1000));
        var stack = root.GameObject.AddComponent<CardStack>();
        // Fixed here so that the tests do not lean on the component's defaults. The throw test's
        // 360-unit drag has to exceed this distance.
        stack.minDragDistToSwap = 300f;
        stack.elasticForce = 40f;
        stack.elasticDamping = 4f;
        rects = new RectTransform[cards];
        for (var i = 0; i < cards; i++)
        {
            rects[i] = Rect("Card" + i, root, new Vector2(600, 900));
            stack.AddCard(rects[i]);
        }
        return stack;
    }

    [Fact]
    public void A_card_stack_of_one_ignores_drags_and_removing_the_current_of_three_brings_the_one_two_after_it()
    {
        var one = Stack(1, out _);
        one.OnBeginDrag(new PointerEventData());
        Assert.False(one.IsDragging);

        var three = Stack(3, out var cards);
        Assert.Equal(0, three.CurrentCardIdx);
        // Cards 0, 1 and 2 become 1 and 2, and the current index moves to 1, which is card 2: the
        // one two places after the card removed.
        three.RemoveCard(0);
        Assert.Equal(1, three.CurrentCardIdx);
        Assert.Same(cards[2], three.Cards[three.CurrentCardIdx]);
        // Removed from the higher index down, so both indexes are valid when used. An empty stack
        // reports -1 as its current card.
        three.RemoveCard(1);
        three.RemoveCard(0);
        Assert.Equal(-1, three.CurrentCardIdx);
        // An index with no card is logged as an error and does not throw.
        three.SetCurrentCard(4);
        Assert.True(_h.Log.HasContaining(LogLevel.Error, "No card 4"));
    }

    [Fact]
    public void A_card_thrown_far_enough_goes_to_the_back_as_it_springs_home()
    {
        var stack = Stack(3, out var cards);
        stack.SetCurrentCard(0);
        var changed = -1;
        stack.CurrentCardChanged += i => changed = i;
        // The current card has the highest sibling index and is drawn on top, with the following
        // cards beneath it in turn.
        Assert.Equal(new[] { 2, 1, 0 }, cards.Select(c => c.SiblingIndex));
        stack.OnBeginDrag(new PointerEventData { PressPosition = new Vector2(540, 960) });
        for (var i = 1; i <= 6; i++)
        {
            stack.OnDrag(new PointerEventData { Position = new Vector2(540 + 60 * i, 960) });
            _h.Step();
        }
        stack.OnEndDrag(new PointerEventData());
        // 360 units out: past the swap distance, so the card goes behind and the next comes to the front.
        Assert.True(_h.Host.StepUntil(() => changed == 1, 60));
        // Index 0 is the bottom of the pile, so the thrown card is now drawn behind the other two.
        Assert.Equal(0, cards[0].SiblingIndex);
        // The swap comes first and the springs settle later, so this waits separately until both
        // the card and the drag amount are exactly 0.
        Assert.True(_h.Host.StepUntil(() => cards[0].AnchoredPosition.X == 0f && stack.DragAmount == 0f, 600));
        Assert.Equal(1, stack.CurrentCardIdx);
    }

    /// <summary>
    /// A fifth of the dots per inch: 420 / 5 = 84 and 160 / 5 = 32. A reported 0 gives 20 pixels,
    /// the figure for a 100 dpi screen, so the threshold never falls to nothing.
    /// </summary>
    [Theory]
    [InlineData(420f, 84)]
    [InlineData(0f, 20)]
    [InlineData(160f, 32)]
    public void The_drag_threshold_is_a_fifth_of_an_inch_of_the_screen(float dpi, int pixels)
    {
        Screen.Dpi = dpi;
        var set = new GameObject("Threshold").AddComponent<SetDragThreshold>();
        Assert.Equal(pixels, set.Pixels);
        // The event system keeps its threshold in units of 1/160 inch, so 84 pixels at 420 dpi are
        // held as 32. With a dpi of 0 this sum would give 0 and not the 20 pixels in use, so that
        // case is left out.
        if (dpi >= 10f) Assert.Equal(pixels, EventSystem.DragThreshold * Screen.Dpi / 160f, 3);
    }

    [Fact]
    public void Backgrounds_follow_the_chosen_colour_and_an_image_may_keep_its_alpha()
    {
        GameSettings.BGColourIdx = 2;
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.GameObject.AddComponent<BGCam>();
        var img = Rect("Bg", _canvas.Transform, new Vector2(10, 10)).GameObject.AddComponent<Image>();
        img.Color = new Color(1, 1, 1, 0.4f);
        var bg = img.GameObject.AddComponent<BGImage>();
        bg.keepAlpha = true;
        // Applied by hand now that keepAlpha is set; the hue comes from the table and the 0.4 from
        // the image.
        bg.SetColour(2);
        Assert.Equal(DisplayData.GetBGColourFromIdx(2), cam.BackgroundColor);
        Assert.Equal(DisplayData.GetBGColourFromIdx(2).WithAlpha(0.4f), img.Color);

        // Assigning the setting is enough to recolour both the camera and the image, with no call
        // on either.
        GameSettings.BGColourIdx = 4;
        Assert.Equal(DisplayData.GetBGColourFromIdx(4), cam.BackgroundColor);
        Assert.Equal(DisplayData.GetBGColourFromIdx(4).WithAlpha(0.4f), img.Color);
        bg.useOtherBGColour = true;
        bg.SetColour(1);
        Assert.Equal(DisplayData.GetOtherBGColourFromIdx(1).WithAlpha(0.4f), img.Color);
        // An index outside the colour table is not clamped; the exception reaches the caller.
        Assert.ThrowsAny<IndexOutOfRangeException>(() => bg.SetColour(99));

        // While inactive the camera no longer follows the setting, so it keeps colour 4 when the
        // setting moves to 1.
        cam.GameObject.SetActive(false);
        GameSettings.BGColourIdx = 1;
        Assert.Equal(DisplayData.GetBGColourFromIdx(4), cam.BackgroundColor);
    }

    [Fact]
    public void A_free_quad_puts_its_corners_at_the_rectangle_plus_their_offsets()
    {
        var rt = Rect("Quad", _canvas.Transform, new Vector2(200, 100));
        var quad = rt.GameObject.AddComponent<UIQuad>();
        // Offsets are fractions of the rectangle's size. The upper right corner moves from (100,
        // 50) by half of 200 to (200, 50), and the lower left from (-100, -50) by half of 100 to
        // (-100, -100).
        quad.offsetUpperRight = new Vector2(0.5f, 0f);
        quad.offsetLowerLeft = new Vector2(0f, -0.5f);
        var v = new List<DrawVertex>();
        var idx = new List<int>();
        quad.GetMesh(v, idx);
        Assert.Equal(new[] { new Vector2(-100, -100), new Vector2(-100, 50), new Vector2(200, 50), new Vector2(100, -50) }, v.Select(x => x.Position));
        // Vertices run lower left, upper left, upper right, lower right, and the two triangles
        // share the diagonal from 0 to 2.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, idx);
    }

    [Fact]
    public void A_mirrored_text_copies_its_source_and_an_endless_slide_wraps_round()
    {
        var face = Rect("Face", _canvas.Transform, new Vector2(400, 100)).GameObject.AddComponent<UIText>();
        var outline = Rect("Outline", _canvas.Transform, new Vector2(400, 100)).GameObject.AddComponent<UIText>();
        var mirror = face.GameObject.AddComponent<OutlinedText>();
        mirror.text = face;
        mirror.innerText = outline;
        face.Text = "Rattle!";
        face.FontSize = 72;
        face.Alignment = TextAnchor.UpperLeft;
        // The copy is made as frames run, so the outline matches only after a step.
        _h.Step();
        Assert.Equal(("Rattle!", 72f, TextAnchor.UpperLeft), (outline.Text, outline.FontSize, outline.Alignment));

        var strip = new GameObject("Strip");
        var slide = strip.AddComponent<ScrollRepeat>();
        slide.repeatOffset = new Vector3(-60, 0, 0);
        slide.repeatTime = 1f;
        slide.startPoint = 0.5f;
        // Switched off and on so that the slide starts afresh with the values just set.
        strip.SetActive(false);
        strip.SetActive(true);
        _h.Host.StepSeconds(0.25f);
        // Half way at the start plus 0.25 of the one-second cycle is 0.75, and 0.75 of -60 is -45.
        // Another 0.5 makes 1.25, which wraps to 0.25 and gives -15.
        Assert.Equal(-45f, strip.Transform.LocalPosition.X, 1);
        _h.Host.StepSeconds(0.5f);
        Assert.Equal(-15f, strip.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void A_canvas_takes_the_render_camera_or_warns_that_there_is_none()
    {
        var canvasGo = new GameObject("Canvas2", rectTransform: true);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<SetCanvasRenderCamera>();
        Assert.True(_h.Log.Has(LogLevel.Warning, "Couldn't find RenderCam in scene"));
        var cam = new GameObject("RenderCam").AddComponent<Camera>();
        // The camera is looked up again on activation, so the toggle lets the canvas find the one
        // made after the first search failed.
        canvasGo.SetActive(false);
        canvasGo.SetActive(true);
        Assert.Same(cam, canvas.WorldCamera);
    }
}

/*
 * Tests how pointer input reaches components, and how keys read from frame to frame. Rig creates a
 * host with one TestRaycaster; a test then gives objects screen rectangles, queues pointer input
 * and steps the host, which delivers it. Probe components write the events they get to the static
 * PointerLog, and the test compares the whole list, so order and missing events both count. The
 * routing cases sit in a table and share one test, while the rest follow a press through clicks,
 * drags, disabled input and several pointers.
 */
using System.Numerics;

namespace Rattlejar.Engine.Tests;

public sealed class EventSystemTests
{
    private static readonly Vector2 Centre = new(100, 100);
    /// <summary>
    /// Covers 50 to 150 on both axes, so Centre is its middle and a move of 30 or 40 stays inside
    /// it.
    /// </summary>
    private static readonly Rect Box = new(50, 50, 100, 100);

    /// <summary>
    /// Empties the log, which is static and would carry lines over from an earlier test. The
    /// raycaster is added after the host is made, since a new host starts from a clean engine.
    /// </summary>
    private static HeadlessHost Rig(out TestRaycaster rays, int priority = 0)
    {
        var host = new HeadlessHost();
        PointerLog.Lines.Clear();
        rays = new TestRaycaster(priority);
        EventSystem.AddRaycaster(rays);
        return host;
    }

    private static GameObject With<T>(string name, Transform? parent = null) where T : Component, new()
    {
        var go = new GameObject(name, parent);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>"A": one object over the box that takes presses and drags.</summary>
    private static void PressAndDragA(TestRaycaster rays)
    {
        var go = With<PressProbe>("A");
        go.AddComponent<DragProbe>();
        rays.Add(go, Box);
    }

    /// <summary>
    /// Pointer input waits for a frame, so the step is what makes the events reach the log.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 at)
    {
        host.Tap(at);
        host.Step();
    }

    // Who gets a tap at the centre: each row builds overlapping targets and names the events expected.
    private static readonly Dictionary<string, (Action<TestRaycaster> build, string[] expected)> Routes = new()
    {
        ["the deeper of two hits in one raycaster"] = (rays =>
        {
            rays.Add(With<PressProbe>("Back"), Box, depth: 1);
            rays.Add(With<PressProbe>("Front"), Box, depth: 5);
        }, ["Front.Down", "Front.Up", "Front.Click"]),

        ["a higher-priority raycaster before a deeper hit of a lower one"] = (rays =>
        {
            // Priority is compared before depth: the raycaster at 10 wins with depth 0 over the
            // one at 0 with depth 100.
            rays.Add(With<PressProbe>("World"), Box, depth: 100);
            var ui = new TestRaycaster(priority: 10);
            EventSystem.AddRaycaster(ui);
            ui.Add(With<PressProbe>("Ui"), Box, depth: 0);
        }, ["Ui.Down", "Ui.Up", "Ui.Click"]),

        ["the nearest ancestor that handles it when the hit object does not"] = (rays =>
        {
            // Label has no handler, so the search climbs to Parent and stops there. Grand could
            // handle the tap too but gets nothing.
            var grand = With<PressProbe>("Grand");
            var parent = With<PressProbe>("Parent", grand.Transform);
            rays.Add(new GameObject("Label", parent.Transform), Box);
        }, ["Parent.Down", "Parent.Up", "Parent.Click"]),

        ["the front hit only, even when it does not handle presses"] = (rays =>
        {
            // Only ancestors of the front hit are searched, never the objects behind it, so
            // Blocker swallows the tap and the log stays empty.
            rays.Add(With<PressProbe>("Behind"), Box, depth: 0);
            rays.Add(new GameObject("Blocker"), Box, depth: 1);
        }, []),

        ["a click-only receiver, which is pressed without a down event"] = (rays =>
        {
            rays.Add(With<ClickProbe>("Button"), Box);
        }, ["Button.Click"]),

        ["past a disabled handler to the next one up"] = (rays =>
        {
            var parent = With<PressProbe>("Parent");
            var child = With<PressProbe>("Child", parent.Transform);
            // Child is still the object hit; only its handler is skipped, and the search goes on
            // to Parent.
            child.GetComponent<PressProbe>()!.Enabled = false;
            rays.Add(child, Box);
        }, ["Parent.Down", "Parent.Up", "Parent.Click"]),

        ["the hits of the other raycasters when one of them throws"] = (rays =>
        {
            EventSystem.AddRaycaster(new BrokenRaycaster());
            rays.Add(With<PressProbe>("A"), Box);
        }, ["A.Down", "A.Up", "A.Click"]),
    };

    /// <summary>
    /// Gives the tests only the names of the rows; A_tap_goes_to looks up the delegates again by
    /// name.
    /// </summary>
    public static TheoryData<string> RouteNames()
    {
        var data = new TheoryData<string>();
        foreach (var k in Routes.Keys) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(RouteNames))]
    public void A_tap_goes_to(string route)
    {
        using var host = Rig(out var rays);
        var (build, expected) = Routes[route];
        // Runs after Rig, so the row's objects are created in this test's host and not when the
        // table is built.
        build(rays);

        Tap(host, Centre);

        Assert.Equal(expected, PointerLog.Lines);
    }

    [Theory]
    [InlineData(120f, 100f, true)]   // moved a little, released over the pressed object
    [InlineData(300f, 100f, false)]  // released over another object
    [InlineData(600f, 600f, false)]  // released over nothing
    public void A_click_needs_the_release_over_the_pressed_object(float x, float y, bool clicked)
    {
        using var host = Rig(out var rays);
        rays.Add(With<PressProbe>("A"), Box);
        // Spans 250 to 350 across, so a release at (300, 100) lands on B and one at (600, 600) on
        // neither.
        rays.Add(With<PressProbe>("B"), new Rect(250, 50, 100, 100));

        host.PointerDown(Centre);
        host.Step();
        host.PointerMove(new Vector2(x, y));
        host.PointerUp(new Vector2(x, y));
        host.Step();

        // A hears the release wherever it happens, because the press belongs to it; only the click
        // depends on the place. B, which was never pressed, hears nothing.
        Assert.Equal(clicked ? ["A.Down", "A.Up", "A.Click"] : ["A.Down", "A.Up"], PointerLog.Lines);
    }

    [Fact]
    public void Moving_past_the_threshold_drags_instead_of_clicking()
    {
        using var host = Rig(out var rays);
        PressAndDragA(rays);

        host.PointerDown(Centre);
        // Six units is still below the drag threshold, so this step brings only the down event.
        host.PointerMove(Centre + new Vector2(6, 0));
        host.Step();
        PointerLog.Lines.Add("|below threshold");
        host.PointerMove(Centre + new Vector2(30, 0));
        host.Step();
        host.PointerMove(Centre + new Vector2(40, 5));
        host.PointerUp(Centre + new Vector2(40, 5));
        host.Step();

        // The move that crosses the threshold gives BeginDrag and a first Drag at once, at 100 +
        // 30 = 130. On release Up comes before EndDrag, and no Click follows although the pointer
        // is still over A.
        Assert.Equal(["A.Down", "|below threshold", "A.BeginDrag", "A.Drag 130,100", "A.Drag 140,105", "A.Up", "A.EndDrag"], PointerLog.Lines);
        Assert.Null(EventSystem.GetPointer(0));
    }

    [Fact]
    public void A_press_below_the_threshold_on_a_draggable_still_clicks()
    {
        using var host = Rig(out var rays);
        PressAndDragA(rays);

        host.PointerDown(Centre);
        // The move is about 7.07 long, so the press stays a click even though A could be dragged.
        host.PointerMove(Centre + new Vector2(5, 5));
        host.PointerUp(Centre + new Vector2(5, 5));
        host.Step();

        Assert.Equal(["A.Down", "A.Up", "A.Click"], PointerLog.Lines);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_releases_the_child_press_without_a_click()
    {
        using var host = Rig(out var rays);
        var list = With<DragProbe>("List");
        rays.Add(With<PressProbe>("Item", list.Transform), Box);

        host.PointerDown(Centre);
        host.Step();
        // Item cannot be dragged, so the drag goes to its parent List. Item then gets its Up
        // early, between List's BeginDrag and first Drag, and the real release brings only
        // EndDrag.
        host.PointerMove(Centre + new Vector2(0, 40));
        host.Step();
        host.PointerUp(Centre + new Vector2(0, 40));
        host.Step();

        Assert.Equal(["Item.Down", "List.BeginDrag", "Item.Up", "List.Drag 100,140", "List.EndDrag"], PointerLog.Lines);
    }

    [Fact]
    public void Turning_input_off_releases_a_held_press_and_blocks_new_ones_until_it_is_back_on()
    {
        using var host = Rig(out var rays);
        PressAndDragA(rays);
        host.PointerDown(Centre);
        host.PointerMove(Centre + new Vector2(30, 0));
        host.Step();

        // The setter itself ends the press and the drag: Up and EndDrag are logged before the
        // "|off" line, with no frame in between.
        EventSystem.Enabled = false;
        PointerLog.Lines.Add("|off");
        host.PointerUp(Centre);
        host.Step();
        // Input sent while the system is off is dropped and not saved up, so nothing stands
        // between "|off" and "|on".
        Tap(host, Centre);
        Assert.Null(EventSystem.GetPointer(0));

        EventSystem.Enabled = true;
        PointerLog.Lines.Add("|on");
        Tap(host, Centre);

        Assert.Equal(["A.Down", "A.BeginDrag", "A.Drag 130,100", "A.Up", "A.EndDrag", "|off", "|on", "A.Down", "A.Up", "A.Click"],
            PointerLog.Lines);
    }

    [Fact]
    public void A_later_press_starts_afresh_and_presses_after_the_first_make_nothing()
    {
        using var host = Rig(out var rays);
        PressAndDragA(rays);
        // A dragged press leaves its data dragged, clicked-through and moved.
        host.PointerDown(Centre);
        host.PointerMove(Centre + new Vector2(30, 0));
        host.Step();
        host.PointerUp(Centre + new Vector2(30, 0));
        host.Step();
        // A tap after it: a fresh press that clicks (a stale drag would have dragged, not clicked).
        PointerLog.Lines.Clear();
        host.PointerDown(Centre);
        host.Step();
        var p = EventSystem.GetPointer(0)!;
        // Read while the press is still held, so the click count is 0 and the press may yet become
        // a click.
        Assert.Equal((Vector2.Zero, Centre, false, true, 0), (p.Delta, p.PressPosition, p.Dragging, p.EligibleForClick, p.ClickCount));
        host.PointerUp(Centre);
        host.Step();
        Assert.Equal(["A.Down", "A.Up", "A.Click"], PointerLog.Lines);

        // In front of it, a receiver that only counts: the taps themselves make nothing.
        var counter = With<CountingProbe>("Counter");
        rays.Add(counter, Box, depth: 10);
        // One tap before measuring takes the first-use allocations, which is why the total below
        // is 1 + 5 = 6 clicks.
        Tap(host, Centre);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++) Tap(host, Centre);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(6, counter.GetComponent<CountingProbe>()!.Clicks);
    }

    private sealed class CountingProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// A plain counter instead of PointerLog, whose strings would show up in the byte count.
        /// </summary>
        public int Clicks;
        public void OnPointerDown(PointerEventData e) { }
        public void OnPointerUp(PointerEventData e) { }
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    [Fact]
    public void Pointers_are_tracked_separately_by_id()
    {
        using var host = Rig(out var rays);
        rays.Add(With<PressProbe>("A"), Box);
        rays.Add(With<PressProbe>("B"), new Rect(250, 50, 100, 100));

        // Three events of two pointers are queued before a single step and must come out in the
        // order they were sent.
        host.PointerDown(Centre, id: 0);
        host.PointerDown(new Vector2(300, 100), id: 1);
        host.PointerUp(new Vector2(300, 100), id: 1);
        host.Step();
        // Releasing pointer 1 must not end the press that pointer 0 still holds.
        Assert.NotNull(EventSystem.GetPointer(0));
        host.PointerUp(Centre, id: 0);
        host.Step();

        Assert.Equal(["A.Down", "B.Down", "B.Up", "B.Click", "A.Up", "A.Click"], PointerLog.Lines);
    }

    [Fact]
    public void The_back_key_reads_as_pressed_for_exactly_one_frame()
    {
        using var host = new HeadlessHost();
        var frames = new List<bool>();
        new GameObject("Reader").AddComponent<UpdateHook>().Run = () => frames.Add(Input.BackPressed);
        // A frame before the press gives the first false, showing that BackPressed is not set from
        // the start.
        host.Step();

        host.PressBack();
        host.Step(3);

        Assert.Equal([false, true, false, false], frames);
        // Three frames after the press, the back key must not be left held as Escape.
        Assert.False(Input.GetKey(Key.Escape));
    }

    [Fact]
    public void Keys_read_down_up_and_held_across_frames()
    {
        using var host = new HeadlessHost();
        var frames = new List<string>();
        new GameObject("Reader").AddComponent<UpdateHook>().Run = () =>
            frames.Add($"{Input.GetKeyDown(Key.Space)}/{Input.GetKey(Key.Space)}/{Input.GetKeyUp(Key.Space)}");

        Input.QueueKeyDown(Key.Space);
        // Two frames for each change show that GetKeyDown and GetKeyUp hold for one frame only,
        // while GetKey stays true until the release is read.
        host.Step(2);
        Input.QueueKeyUp(Key.Space);
        host.Step(2);

        Assert.Equal(["True/True/False", "False/True/False", "False/False/True", "False/False/False"], frames);
    }
}

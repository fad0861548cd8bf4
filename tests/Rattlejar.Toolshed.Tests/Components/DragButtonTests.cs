/*
 * Follows the drag events of a control through simulated pointers. Make puts the control on a
 * canvas and writes each event with its pointer id into a list, so a test can compare the whole
 * sequence in order. The host queues downs, moves and ups, and a step lets them be processed. One
 * pointer owns a drag from begin to end, and CurrentDrag is empty again afterwards.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Components;

public class DragButtonTests
{
    private static (DragButton button, List<string> events, Vector2 at) Make()
    {
        var canvasGo = new GameObject("Canvas", rectTransform: true);
        canvasGo.AddComponent<Canvas>();
        var go = new GameObject("Handle", canvasGo.Transform, rectTransform: true);
        go.RectTransform!.SizeDelta = new Vector2(300, 300);
        go.AddComponent<Image>();
        var button = go.AddComponent<DragButton>();
        var events = new List<string>();
        button.OnBeginDrag.AddListener(e => events.Add("begin " + e.PointerId));
        button.OnDrag.AddListener(e => events.Add("drag " + e.PointerId));
        button.OnEndDrag.AddListener(e => events.Add("end " + e.PointerId));
        return (button, events, RectTransformUtility.ScreenCenter(go.RectTransform));
    }

    [Fact]
    public void One_pointer_drags_and_a_second_finger_is_ignored_while_it_does()
    {
        using var host = ToolshedHost.Create();
        var (button, events, at) = Make();
        host.PointerDown(at, 0);
        // The first move of a pressed pointer yields both a begin and a drag, which is why the
        // list below has two drags for two moves.
        host.PointerMove(at + new Vector2(40, 0), 0);
        host.Step();
        // The second finger goes down, moves and lifts while pointer 0 is still dragging. Neither
        // its events nor its release may show up or end the running drag.
        host.PointerDown(at + new Vector2(10, 10), 1);
        host.PointerMove(at + new Vector2(60, 60), 1);
        host.PointerMove(at + new Vector2(80, 0), 0);
        host.PointerUp(at + new Vector2(60, 60), 1);
        host.PointerUp(at + new Vector2(80, 0), 0);
        host.Step();

        Assert.Equal(new[] { "begin 0", "drag 0", "drag 0", "end 0" }, events);
        Assert.Null(button.CurrentDrag);
    }

    [Fact]
    public void A_control_that_is_not_interactable_reports_no_drag()
    {
        using var host = ToolshedHost.Create();
        var (button, events, at) = Make();
        // Set before the press, so the whole gesture takes place on a control that refuses it.
        button.Interactable = false;
        host.PointerDown(at);
        host.PointerMove(at + new Vector2(50, 0));
        host.PointerUp(at + new Vector2(50, 0));
        host.Step();
        Assert.Empty(events);
    }

    [Fact]
    public void Disabled_during_a_drag_it_forgets_it_so_the_next_drag_still_begins()
    {
        using var host = ToolshedHost.Create();
        var (button, events, at) = Make();
        host.PointerDown(at);
        host.PointerMove(at + new Vector2(50, 0));
        host.Step();
        button.Enabled = false;
        host.PointerUp(at + new Vector2(50, 0)); // the end is not heard while disabled
        host.Step();
        button.Enabled = true;

        // The same pointer id starts afresh. If the interrupted drag were still remembered, this
        // one would be taken for a second pointer and its begin would be missing. The list has two
        // begins but one end, because the first release went unheard.
        host.PointerDown(at);
        host.PointerMove(at + new Vector2(0, 50));
        host.PointerUp(at + new Vector2(0, 50));
        host.Step();
        Assert.Equal(new[] { "begin 0", "drag 0", "begin 0", "drag 0", "end 0" }, events);
    }
}

/*
 * Checks EngineEvent through what its handlers record: call order, removal, exceptions, and
 * changes made while a call is under way. Handlers append to a local list or counter, so the
 * expected array is the exact sequence of calls.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Events;

public class EngineEventTests
{
    [Fact]
    public void Handlers_run_in_order_and_remove_takes_the_first_registration()
    {
        var calls = new List<string>();
        var ev = new EngineEvent();
        Action a = () => calls.Add("a");
        ev.AddListener(a);
        ev.AddListener(() => calls.Add("b"));
        ev.AddListener(a);

        ev.Invoke();
        ev.RemoveListener(a);
        ev.RemoveListener(() => { }); // absent: nothing changes
        ev.Invoke();

        // The first call gives a, b, a. Removing the first a leaves b, a for the second call;
        // taking the last one would have left a, b.
        Assert.Equal(new[] { "a", "b", "a", "b", "a" }, calls);
        Assert.Equal(2, ev.ListenerCount);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_rest_still_run()
    {
        using var host = ToolshedHost.Create();
        using var log = Log.Capture();
        var ran = 0;
        var ev = new EngineEvent();
        ev.AddListener(() => throw new InvalidOperationException("handler broke"));
        ev.AddListener(() => ran++);
        ev.Invoke();
        Assert.Equal(1, ran);
        Assert.True(log.Has(LogLevel.Exception, "InvalidOperationException: handler broke"));
    }

    [Fact]
    public void Changes_made_by_a_handler_apply_from_the_next_call_and_nested_calls_are_safe()
    {
        var calls = new List<string>();
        var ev = new EngineEvent();
        var depth = 0;
        Action late = () => calls.Add("late");
        ev.AddListener(() =>
        {
            calls.Add("first:" + depth);
            if (depth++ == 0)
            {
                ev.AddListener(late);
                ev.Invoke(); // re-entrant: sees the new handler, the outer walk does not
            }
        });
        ev.AddListener(() => calls.Add("second"));

        ev.Invoke();

        // The nested call runs first:1, second, late inside the first handler, then the outer walk
        // goes on with second. depth is already 1 in the nested call, so late is added once and
        // the recursion ends.
        Assert.Equal(new[] { "first:0", "first:1", "second", "late", "second" }, calls);
    }
}

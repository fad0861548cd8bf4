/*
 * Tests the DoAfterDelay component, which raises a list of events, each a set time after the
 * component is enabled. Fixture builds it on an inactive object and records raised events by name;
 * tests then switch the object or component on and off, step frames and compare the record.
 * Sixteen frames make 0.25 s.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Lifecycle;

public class DoAfterDelayTests
{
    private sealed class Fixture
    {
        public readonly GameObject Go = new("Delayed");
        public readonly DoAfterDelay Component;
        public readonly List<string> Raised = new();

        public Fixture(params float[] delays)
        {
            // Switched off before the component is added, so enabling, which starts the delays,
            // waits until delayEvents is filled.
            Go.SetActive(false);
            Component = Go.AddComponent<DoAfterDelay>();
            Component.delayEvents = delays.Select((d, i) =>
            {
                var entry = new DoAfterDelay.DelayedEvent { delaySeconds = d };
                // Named by position, so Raised shows both which entries fired and in what order.
                var name = "e" + i;
                entry.onDelayAfterEnable.AddListener(() => Raised.Add(name));
                return entry;
            }).ToArray();
        }
    }

    [Fact]
    public void Each_event_is_raised_its_delay_after_the_enable()
    {
        using var host = ToolshedHost.Create();
        var f = new Fixture(0.25f, 0.5f);
        f.Go.SetActive(true);

        host.Step(16);
        Assert.Equal(new[] { "e0" }, f.Raised);
        host.Step(16);
        Assert.Equal(new[] { "e0", "e1" }, f.Raised);
        host.Step(100);
        Assert.Equal(2, f.Raised.Count);
    }

    [Fact]
    public void Disabled_early_it_raises_nothing_and_enabled_again_it_counts_the_full_delays_afresh()
    {
        using var host = ToolshedHost.Create();
        var f = new Fixture(0.25f, 0.5f);
        f.Go.SetActive(true);
        // Twelve of e0's 16 frames pass. Had disabling only paused the count, e0 would come 4
        // frames after the second enable; the 15 empty frames below rule that out.
        host.Step(12);
        f.Component.Enabled = false;
        host.Step(100);
        Assert.Empty(f.Raised);

        f.Component.Enabled = true;
        host.Step(15);
        Assert.Empty(f.Raised);
        host.Step(1);
        Assert.Equal(new[] { "e0" }, f.Raised);
        host.Step(16);
        Assert.Equal(new[] { "e0", "e1" }, f.Raised);
    }

    [Fact]
    public void A_negative_delay_stops_the_scheduling_at_that_entry_and_the_disable_still_cancels_the_earlier_ones()
    {
        using var host = ToolshedHost.Create();
        using var log = Log.Capture();
        var f = new Fixture(0.25f, -1f, 0.25f);
        // The exception from the second entry is logged and does not reach this caller. The valid
        // third entry is never scheduled, so only e0 follows at frame 16.
        f.Go.SetActive(true);
        Assert.True(log.Has(LogLevel.Exception, "ArgumentException: Must have positive delay"));

        host.Step(16);
        Assert.Equal(new[] { "e0" }, f.Raised);

        f.Go.SetActive(false);
        f.Raised.Clear();
        f.Go.SetActive(true);
        host.Step(4);
        f.Go.SetActive(false); // cancels e0, skips the entries without a job
        host.Step(40);
        Assert.Empty(f.Raised);
        // One exception for each of the two enables; the disables add none.
        Assert.Equal(2, log.Count(LogLevel.Exception));
    }
}

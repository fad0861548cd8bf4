using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// Raises events some seconds of game time after the component is enabled. Every enable schedules a fresh set of
/// jobs counted from that enable; every disable cancels them, so a component disabled early raises nothing.
/// </summary>
public sealed class DoAfterDelay : Component
{
    /// <summary>The delayed events (settings).</summary>
    public DelayedEvent[] delayEvents = System.Array.Empty<DelayedEvent>();

    // The jobs of the current enable, one per entry; an entry after a refused one has none.
    private AsyncHelper.DelayedJob?[] _jobs = System.Array.Empty<AsyncHelper.DelayedJob?>();

    protected override void OnEnable()
    {
        var events = delayEvents ?? System.Array.Empty<DelayedEvent>();
        _jobs = new AsyncHelper.DelayedJob?[events.Length];
        for (var i = 0; i < events.Length; i++)
        {
            var entry = events[i];
            // A negative delay throws here: the entries before it stay scheduled, the later ones are not.
            _jobs[i] = AsyncHelper.DoAfterDelay(entry?.delaySeconds ?? 0f, () => entry?.onDelayAfterEnable?.Invoke(), true, null);
        }
    }

    protected override void OnDisable()
    {
        foreach (var job in _jobs) job?.Cancel();
    }

    /// <summary>One entry: the delay in seconds after enabling, and the event raised then.</summary>
    [Serializable]
    public sealed class DelayedEvent
    {
        public float delaySeconds;
        public DelayEvent onDelayAfterEnable = new();
    }

    /// <summary>The bindable event of an entry.</summary>
    public sealed class DelayEvent : EngineEvent { }
}

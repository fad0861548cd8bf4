namespace Rattlejar.Engine;

/// <summary>The analytics service of the headless host: keeps every call, in order, for tests to read.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    /// <summary>One recorded call.</summary>
    public abstract record Entry;

    public sealed record Design(string EventName, float Value) : Entry;

    public sealed record Resource(ResourceFlow Flow, string Currency, int Amount, string ItemType, string ItemId) : Entry;

    public sealed record Purchase(string Currency, int Amount, string ItemType, string ItemId, string CartType, string Receipt, string Signature) : Entry;

    public sealed record Ad(AdEventAction Action, string AdNetwork, string Placement, TimeSpan? Duration) : Entry;

    private readonly List<Entry> _events = new();

    /// <summary>Every event call, oldest first (initialisations are counted apart).</summary>
    public IReadOnlyList<Entry> Events => _events;

    /// <summary>How often <see cref="Initialize"/> was called.</summary>
    public int Initializations { get; private set; }

    /// <summary>The recorded resource events, oldest first.</summary>
    public IEnumerable<Resource> Resources => _events.OfType<Resource>();

    public void Clear() => _events.Clear();

    public void Initialize() => Initializations++;

    public void DesignEvent(string eventName, float value) => _events.Add(new Design(eventName, value));

    public void ResourceEvent(ResourceFlow flow, string currency, int amount, string itemType, string itemId) =>
        _events.Add(new Resource(flow, currency, amount, itemType, itemId));

    public void PurchaseEvent(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature) =>
        _events.Add(new Purchase(currency, amount, itemType, itemId, cartType, receipt, signature));

    public void AdEvent(AdEventAction action, string adNetwork, string placement, TimeSpan? duration) =>
        _events.Add(new Ad(action, adNetwork, placement, duration));
}

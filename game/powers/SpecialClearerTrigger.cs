namespace Rattlejar.Powers;

/// <summary>
/// Relays the animation events of a child of a <see cref="SpecialPowerupClearer"/> template, where the sweeping
/// animation runs, to the nearest clearer on its own object or above it.
/// </summary>
public sealed class SpecialClearerTrigger : Component
{
    private SpecialPowerupClearer? Clearer => GetComponentInParent<SpecialPowerupClearer>();

    /// <summary>Animation event: the clearer completes its groups.</summary>
    public void TriggerMatches() => Clearer?.CompleteMatches();

    /// <summary>Animation event at the end of the sweep: the clearer completes its groups and ends.</summary>
    public void OnClearAnimComplete()
    {
        var clearer = Clearer;
        if (clearer is null) return;
        clearer.CompleteMatches();
        clearer.EndPowerupAction();
    }
}

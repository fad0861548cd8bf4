using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A sweeping clearer fired from a cannon: the volumes are its shots, carried across the rattler by the special's
/// animation, each gathering its own clear group as any <see cref="SpecialPowerupClearer"/> does. Becoming active
/// warms the vibration motor; each shot (<see cref="DoCannonFire"/>) shakes the view and plays a heavy impact.
/// </summary>
public sealed class SpecialVurtCannon : SpecialPowerupClearer
{
    /// <summary>Played at each shot (through the round's sound hook); empty for none.</summary>
    public string fireSfx = "";

    protected override void OnActivated()
    {
        base.OnActivated();
        RoundServices.PrepareImpact("heavy");
    }

    /// <summary>Animation event: a shot leaves the cannon.</summary>
    public void DoCannonFire()
    {
        GameManager.Instance?.screenShake?.RandomShake();
        RoundServices.DoImpact("heavy");
        if (!string.IsNullOrEmpty(fireSfx)) RoundServices.PlaySfx(fireSfx);
    }
}

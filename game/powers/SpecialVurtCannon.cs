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
        // The shots wait in the cannon until their keys of the animation send them off. Switched on as made, they
        // would sit at the muzzle until the animation's first pass, long enough to touch the toys there in a physics
        // step, and a touched toy wakes the whole pile it rests in for the rest of the fire.
        for (var i = 0; i < clearers.Length; i++)
            if (clearers[i].IsAlive && clearers[i].GameObject.ActiveSelf) clearers[i].GameObject.SetActive(false);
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

namespace Rattlejar.Powers;

/// <summary>
/// A special with no effect of its own, for templates whose effect is carried by other components of the same object:
/// it only bounds the special's life to <see cref="lifetime"/> seconds of game time (<see cref="SpecialTime"/>), and
/// then ends it. The base's running counter and <see cref="SpecialPowerup.maxLifetime"/> are not used.
/// </summary>
public class TimedSpecial : SpecialPowerup
{
    /// <summary>Seconds of game time the special lasts (its own field, separate from the base's running counter).</summary>
    public new float lifetime = 1f;

    /// <summary>The game time (<see cref="SpecialTime.Now"/>) at which it became active.</summary>
    public float fireStartTime;

    protected override void OnActivated()
    {
        base.OnActivated();
        fireStartTime = SpecialTime.Now;
    }

    protected override void OnFrame()
    {
        if (SpecialTime.Now - fireStartTime >= lifetime) EndPowerupAction();
    }
}

namespace Rattlejar.Powers;

/// <summary>
/// The special-power engine of the game scene (<c>GameManager.toyPowerups</c>). The round reads its phase: the round
/// clock stands still while a special fires, the physics while its big-head intro shows, and the fan will not run.
/// The specials themselves are not in the game yet: nothing fires, so the phase stays <see cref="SpecialPhase.None"/>
/// unless something sets it.
/// </summary>
public sealed class SpecialPowerupController : Component
{
    public enum SpecialPhase
    {
        None = 0,
        BigHead = 1,
        Action = 2,
    }

    /// <summary>Where the special engine is: none, the big-head intro, or the special's action.</summary>
    public SpecialPhase Phase { get; set; }

    /// <summary>True while the phase is not <see cref="SpecialPhase.None"/>.</summary>
    public bool IsFiringPowerup => Phase != SpecialPhase.None;

    /// <summary>The toy id of the character whose special fires; empty while none fires.</summary>
    public string FiringToy { get; set; } = "";

    /// <summary>Fires the character's special (after the round: its final clear of the board) and returns the seconds
    /// it blocks play. While one fires: "Already firing a powerup", 0. The specials are not in the game yet: the
    /// firing is logged and the phase stays <see cref="SpecialPhase.None"/>.</summary>
    public float DoPowerupAction(string forToy)
    {
        if (IsFiringPowerup)
        {
            Log.Exception(new InvalidOperationException("Already firing a powerup"));
            return 0f;
        }
        Log.Info("Firing the special of " + forToy);
        return 0f;
    }
}

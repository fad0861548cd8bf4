namespace Rattlejar.Engine;

/// <summary>What an activation track leaves its object as when the player stops.</summary>
public enum ActivationPostPlayback
{
    /// <summary>As the track last set it.</summary>
    LeaveAsIs = 0,
    Active = 1,
    Inactive = 2,
    /// <summary>As it was when playing began.</summary>
    Revert = 3,
}

namespace Rattlejar.Powers;

/// <summary>
/// A board clearer that the player fires by tapping it, or that its owning special fires (a special that places
/// clearers and fires what is left when it ends).
/// </summary>
public interface ITapCleareable
{
    /// <summary>Fires the clearer now, as a tap would; a clearer that is already firing ignores it.</summary>
    void Clear();

    /// <summary>Raised once when the clearer has finished clearing, right after it has asked for its own object to be
    /// destroyed.</summary>
    event Action ClearComplete;
}

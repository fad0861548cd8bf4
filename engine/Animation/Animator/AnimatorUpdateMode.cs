namespace Rattlejar.Engine;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still at time scale 0.</summary>
    Normal = 0,
    /// <summary>Unscaled frame time: plays on while the game is paused.</summary>
    UnscaledTime = 1,
}

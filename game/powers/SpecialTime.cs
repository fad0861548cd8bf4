using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// The game time that specials and the special meter count: the engine's scaled frame time, which stands still while
/// the round is paused (pausing sets the time scale to 0) and also runs in the tutorial round, whose game clock
/// (<see cref="GameManager.GameTime"/>) never steps. Each frame's own step is used, never a step kept from an earlier
/// frame, so nothing drains or ages while the round stands paused.
/// </summary>
public static class SpecialTime
{
    /// <summary>Seconds of this frame; 0 while the round is paused.</summary>
    public static float DeltaTime => GameManager.Instance is { IsPaused: true } ? 0f : Time.DeltaTime;

    /// <summary>Seconds of game time since start-up (stands still while paused).</summary>
    public static float Now => (float)Time.GameTime;
}

namespace Rattlejar.Engine;

/// <summary>
/// A tween object of the game's own, handed to <see cref="Tweens.Add(ICustomTween, bool)"/>: the service ticks it once a
/// frame, in the tween phase, until it reports that it is done.
/// </summary>
public interface ICustomTween
{
    /// <summary>One frame of <paramref name="deltaTime"/> seconds (game time unless added as unscaled); true when done.</summary>
    bool Tick(float deltaTime);
}

namespace Rattlejar.Engine;

/// <summary>How a force is applied to a body.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force (newtons) acting through the next simulation step.</summary>
    Force = 0,
    /// <summary>An instant change of momentum (newton-seconds): the velocity changes by impulse / mass at once.</summary>
    Impulse = 1,
}

namespace Rattlejar.Round;

/// <summary>What lives in the rattler: toys and bombs. Operations in slot order.</summary>
public interface IRattlerObject
{
    /// <summary>The scene object that carries the board object.</summary>
    GameObject SceneObject { get; }

    /// <summary>Its world position, x and y.</summary>
    Vector2 Position { get; }

    /// <summary>True for toys, false for bombs.</summary>
    bool IsToy { get; }

    /// <summary>Still in play (not yet taken out by a delete or clear).</summary>
    bool IsAlive { get; }

    /// <summary>Its visual bump composer.</summary>
    Bumper Bumper { get; }

    /// <summary>Takes it out of play; <paramref name="destroy"/> bursts and recycles it after the delay (wall-clock seconds).</summary>
    void Delete(float delay, bool destroy);

    /// <summary>Shows or hides the look of being in a connection.</summary>
    void SetInClearGroup(bool isInClearGroup);

    /// <summary>Clears it as part of a match after <paramref name="delay"/> wall-clock seconds.</summary>
    void MatchClear(float delay, bool allowFillSpecialMeter, bool wasExplodeClear, Vector2 explodeSource);
}

namespace Rattlejar.Engine;

/// <summary>The device's own short vibration effects.</summary>
public enum PredefinedVibration
{
    /// <summary>A firm click.</summary>
    Click = 0,

    /// <summary>A very light tick.</summary>
    Tick = 1,

    /// <summary>A heavy click.</summary>
    HeavyClick = 2,
}

namespace Rattlejar.Engine;

/// <summary>What a timeline player does when it reaches the end of its timeline.</summary>
public enum TimelineWrapMode
{
    /// <summary>Stops (raising <see cref="TimelinePlayer.Stopped"/>) and goes back to time 0.</summary>
    None = 0,
    /// <summary>Stays at the end, still playing, until stopped.</summary>
    Hold = 1,
    /// <summary>Starts again from the beginning; signals fire again each loop.</summary>
    Loop = 2,
}

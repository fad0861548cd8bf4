namespace Rattlejar.Engine;

/// <summary>How a tween's loops follow one another.</summary>
public enum TweenLoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart = 0,
    /// <summary>Odd loops play backwards, so the value swings between start and end.</summary>
    Yoyo = 1,
    /// <summary>Each loop goes on from where the last ended by the same change (sequences treat it as restart).</summary>
    Incremental = 2,
}

namespace Rattlejar.Engine;

/// <summary>
/// The easing curves the engine ships with. The game's full easing table lives above the engine and is handed to
/// tweens as <see cref="EaseFunction"/> delegates.
/// </summary>
public static class TweenEase
{
    /// <summary>Constant speed.</summary>
    public static readonly EaseFunction Linear = static (s, e, t) => s + (e - s) * t;

    /// <summary>Quartic ease-in: slow start, fast finish. The default of every tween that names no easing.</summary>
    public static readonly EaseFunction InQuart = static (s, e, t) => s + (e - s) * (t * t * t * t);
}

using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>Hands the easing curves to the engine's tweens.</summary>
public static class EasingTweens
{
    private static readonly Dictionary<Easing.Ease, EaseFunction> Cache = new();

    /// <summary>The curve as a tween ease (cached, so setting an ease on a tween allocates nothing after the first
    /// use); a value outside the enumeration gives linear.</summary>
    public static EaseFunction ToTweenEase(this Easing.Ease ease)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(ease, out var f)) return f;
            var curve = Easing.GetEasingFunction(ease);
            f = curve is null ? TweenEase.Linear : new EaseFunction(curve.Invoke);
            Cache[ease] = f;
            return f;
        }
    }

    /// <summary>Sets a tween's ease from the easing table.</summary>
    public static T SetEase<T>(this T tween, Easing.Ease ease) where T : Tween => tween.SetEase(ease.ToTweenEase());
}

using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>Fluent settings of a tween, made before or right after it is started (they return the tween itself).</summary>
public static class TweenSettings
{
    /// <summary>The easing curve; null uses <see cref="Tweens.DefaultEase"/> (a sequence: linear time).</summary>
    public static T SetEase<T>(this T tween, EaseFunction? ease) where T : Tween { tween.EaseFn = ease; return tween; }

    /// <summary>Seconds to wait before it starts (and takes its start value), on the tween's clock (game time unless
    /// it runs on unscaled time).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (float.IsNaN(seconds) || seconds < 0f || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), "A delay must be 0 or more seconds");
        tween.DelayValue = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever; 0 counts as 1). A tween of no duration plays once.</summary>
    public static T SetLoops<T>(this T tween, int loops, TweenLoopType loopType = TweenLoopType.Restart) where T : Tween
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "Loops must be -1 (for ever) or more");
        if (loops < 0 && tween.Owner is not null) throw new ArgumentException("A tween inside a sequence can't loop for ever", nameof(loops));
        tween.LoopsValue = loops == 0 ? 1 : loops;
        tween.LoopTypeValue = loopType;
        return tween;
    }

    /// <summary>Runs on unscaled frame time: it goes on while the time scale is 0.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween { tween.Unscaled = unscaled; return tween; }

    /// <summary>The end value is a change added to the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (tween.HasStarted) throw new InvalidOperationException("A tween can't become relative once it has started");
        tween.Relative = relative;
        return tween;
    }

    /// <summary>Whether it is killed when it completes (on by default); a tween kept alive can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween { tween.AutoKill = autoKill; return tween; }

    /// <summary>The object it counts as tweening, for <see cref="Tweens.Kill"/>, <see cref="Tweens.IsTweening"/> and
    /// dropping with destroyed targets (getter and setter tweens have none until given one).</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween { tween.Target = target; return tween; }

    /// <summary>Starts from this value instead of the current one.</summary>
    public static T From<T>(this T tween, float value) where T : Tween { tween.SetFrom(new Vector4(value, 0, 0, 0)); return tween; }
    public static T From<T>(this T tween, Vector2 value) where T : Tween { tween.SetFrom(new Vector4(value, 0, 0)); return tween; }
    public static T From<T>(this T tween, Vector3 value) where T : Tween { tween.SetFrom(new Vector4(value, 0)); return tween; }
    public static T From<T>(this T tween, Color value) where T : Tween { tween.SetFrom(new Vector4(value.r, value.g, value.b, value.a)); return tween; }

    /// <summary>When its delay is over and it takes its start value.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween { tween.OnStartFn += callback; return tween; }

    /// <summary>After every step that set its value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween { tween.OnUpdateFn += callback; return tween; }

    /// <summary>At the end of each loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween { tween.OnStepCompleteFn += callback; return tween; }

    /// <summary>Once it reaches its end (by playing, <see cref="Tween.Complete"/> or a completing kill).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween { tween.OnCompleteFn += callback; return tween; }

    /// <summary>When it is killed for any reason, completion with auto-kill included (after OnComplete).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween { tween.OnKillFn += callback; return tween; }
}

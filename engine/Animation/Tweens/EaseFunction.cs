namespace Rattlejar.Engine;

/// <summary>
/// An easing curve as a pure function: the eased value between <paramref name="start"/> and <paramref name="end"/> at
/// progress <paramref name="t"/> (0 at the start, 1 at the end; curves may overshoot in between). Tweens call it with
/// start 0 and end 1 and blend their own values with the result.
/// </summary>
public delegate float EaseFunction(float start, float end, float t);

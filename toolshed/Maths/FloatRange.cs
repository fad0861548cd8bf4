using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>A minimum–maximum pair set in the editor, for random and interpolated values.</summary>
[Serializable]
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>From <see cref="min"/> to <see cref="max"/> at <paramref name="t"/> clamped to [0, 1].</summary>
    public readonly float GetInterpolatedPoint(float t) => Mathf.Lerp(min, max, t);

    /// <summary>From <see cref="min"/> to <see cref="max"/> at a uniform random point of [0, 1] (the engine's source).</summary>
    public readonly float GetRandomPoint() => Mathf.LerpUnclamped(min, max, GameRandom.Value);

    /// <summary><see cref="min"/> below it, else <see cref="max"/> above it, else the value (min is tested first).</summary>
    public readonly float Clamp(float value) => value < min ? min : value > max ? max : value;

    public override readonly string ToString() => $"[{min}, {max}]";
}

namespace Rattlejar.Engine;

/// <summary>
/// A value setting that is a constant, a random pick between two constants, a curve, or a random blend between two
/// curves. <see cref="Evaluate"/> takes the time on the curves and the blend (0..1) between the two ends.
/// </summary>
public readonly struct MinMaxCurve
{
    public enum Kind { Constant = 0, TwoConstants = 1, Curve = 2, TwoCurves = 3 }

    public MinMaxCurve(float constant) : this(Kind.Constant, constant, constant, null, null) { }

    public MinMaxCurve(float min, float max) : this(Kind.TwoConstants, min, max, null, null) { }

    /// <summary>A curve scaled by <paramref name="multiplier"/>.</summary>
    public MinMaxCurve(AnimationCurve curve, float multiplier = 1f) : this(Kind.Curve, multiplier, multiplier, null, curve) { }

    /// <summary>Two curves scaled by <paramref name="multiplier"/>.</summary>
    public MinMaxCurve(AnimationCurve min, AnimationCurve max, float multiplier = 1f) : this(Kind.TwoCurves, multiplier, multiplier, min, max) { }

    private MinMaxCurve(Kind mode, float min, float max, AnimationCurve? curveMin, AnimationCurve? curveMax)
    {
        Mode = mode; Min = min; Max = max; CurveMin = curveMin; CurveMax = curveMax;
    }

    public Kind Mode { get; }
    /// <summary>The constant (both ends alike), the lower constant, or the curves' multiplier.</summary>
    public float Min { get; }
    public float Max { get; }
    public AnimationCurve? CurveMin { get; }
    public AnimationCurve? CurveMax { get; }

    public float Evaluate(float time, float blend = 0f)
    {
        switch (Mode)
        {
            case Kind.TwoConstants: return Min + (Max - Min) * blend;
            case Kind.Curve: return (CurveMax?.Evaluate(time) ?? 0f) * Max;
            case Kind.TwoCurves:
            {
                var a = CurveMin?.Evaluate(time) ?? 0f;
                var b = CurveMax?.Evaluate(time) ?? 0f;
                return (a + (b - a) * blend) * Max;
            }
            default: return Max;
        }
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}

/*
 * Turns a progress value into an eased value or its slope. GetEasingFunction looks a curve up in
 * the Curves table, which is filled once when the class initialises, while the derivative lookup
 * goes through a switch. A curve works out only its shape g and leaves the scaling and the exact
 * end points to Blend. The derivative twins differentiate the bare formula and don't pass through
 * Blend, so each must be changed together with its curve. Nothing is written after initialisation,
 * so calls need no order.
 */
namespace Rattlejar.Toolshed;

/// <summary>
/// The 32 easing curves. Each curve takes a start s, an end e and a progress v (0 to 1) and returns
/// s + (e - s) × g(v), where g is the curve's shape. Every curve is a pure function and lands exactly on its end
/// points (v = 0 gives s, v = 1 gives e), so tweens finish where they were sent. <see cref="Ease.Linear"/> and
/// <see cref="Ease.Spring"/> clamp v to [0, 1]; the other curves extrapolate their formula outside it.
/// The derivative twins (names ending in D) return the rate of change d/dv of the same curve.
/// </summary>
public static class Easing
{
    /// <summary>The curves, stored as their integer values in settings.</summary>
    public enum Ease
    {
        /// <summary>
        /// These numbers are also indexes into Curves, so they must run from 0 without gaps. With
        /// 33 members, one of them numbered 40, the table would have 33 slots and looking up 40
        /// would give null.
        /// </summary>
        EaseInQuad = 0,
        EaseOutQuad = 1,
        EaseInOutQuad = 2,
        EaseInCubic = 3,
        EaseOutCubic = 4,
        EaseInOutCubic = 5,
        EaseInQuart = 6,
        EaseOutQuart = 7,
        EaseInOutQuart = 8,
        EaseInQuint = 9,
        EaseOutQuint = 10,
        EaseInOutQuint = 11,
        EaseInSine = 12,
        EaseOutSine = 13,
        EaseInOutSine = 14,
        EaseInExpo = 15,
        EaseOutExpo = 16,
        EaseInOutExpo = 17,
        EaseInCirc = 18,
        EaseOutCirc = 19,
        EaseInOutCirc = 20,
        Linear = 21,
        Spring = 22,
        EaseInBounce = 23,
        EaseOutBounce = 24,
        EaseInOutBounce = 25,
        EaseInBack = 26,
        EaseOutBack = 27,
        EaseInOutBack = 28,
        EaseInElastic = 29,
        EaseOutElastic = 30,
        EaseInOutElastic = 31,
    }

    /// <summary>An eased value between start <paramref name="s"/> and end <paramref name="e"/> at progress <paramref name="v"/>.</summary>
    public delegate float Function(float s, float e, float v);

    /// <summary>
    /// Differentiating 2^(10v) gives 10 × ln 2 × 2^(10v), so the expo and elastic twins need this
    /// factor.
    /// </summary>
    public const float NaturalLogOf2 = 0.6931472f;

    private const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// Sets how far the back curves swing past their range: with this k, v²((k + 1)v - k) bottoms
    /// out at about -0.1 near v = 0.42, a tenth of the distance.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Larger because each half of the in-out curve is scaled by 0.5; the dip still comes to about
    /// -0.1.
    /// </summary>
    private const float BackOvershootInOut = 2.5949094f; // 1.70158 × 1.525
    /// <summary>
    /// Equals 2.75², so the first parabola reaches exactly 1 at v = 1/2.75.
    /// </summary>
    private const float BounceCoefficient = 7.5625f;
    private const float ElasticPeriod = 0.3f;
    /// <summary>
    /// A quarter period puts the sine at -1 when its argument is 0, where the decay factor is 1.
    /// That makes the elastic shapes meet their end point, or the midpoint of the in-out curve.
    /// </summary>
    private const float ElasticPhase = ElasticPeriod / 4f;
    private const float ElasticFrequency = 2f * MathF.PI / ElasticPeriod;

    /// <summary>The curve of that name; none (null) for a value outside the enumeration, which must not be invoked.</summary>
    public static Function? GetEasingFunction(Ease ease) =>
        (uint)ease < (uint)Curves.Length ? Curves[(int)ease] : null;

    // Every curve's delegate, made with the class: a curve looked up each frame (a bump's ease) would otherwise make
    // its delegate at its first use, in the middle of play.
    private static readonly Function?[] Curves = MakeCurves();

    /// <summary>
    /// Runs inside the static initialiser, so an exception here would make the whole class
    /// unusable.
    /// </summary>
    private static Function?[] MakeCurves()
    {
        var values = Enum.GetValues<Ease>();
        var curves = new Function?[values.Length];
        // A value that doesn't fit the table is skipped instead of throwing, and a slot that no
        // value fills stays null.
        foreach (var e in values)
            if ((int)e >= 0 && (int)e < curves.Length) curves[(int)e] = Curve(e);
        return curves;
    }

    /// <summary>
    /// Ties each name to its method explicitly, so the order of the methods doesn't matter. A new
    /// member needs an arm here and another in GetEasingFunctionDerivative, otherwise its lookup
    /// gives null.
    /// </summary>
    private static Function? Curve(Ease ease) => ease switch
    {
        Ease.EaseInQuad => EaseInQuad,
        Ease.EaseOutQuad => EaseOutQuad,
        Ease.EaseInOutQuad => EaseInOutQuad,
        Ease.EaseInCubic => EaseInCubic,
        Ease.EaseOutCubic => EaseOutCubic,
        Ease.EaseInOutCubic => EaseInOutCubic,
        Ease.EaseInQuart => EaseInQuart,
        Ease.EaseOutQuart => EaseOutQuart,
        Ease.EaseInOutQuart => EaseInOutQuart,
        Ease.EaseInQuint => EaseInQuint,
        Ease.EaseOutQuint => EaseOutQuint,
        Ease.EaseInOutQuint => EaseInOutQuint,
        Ease.EaseInSine => EaseInSine,
        Ease.EaseOutSine => EaseOutSine,
        Ease.EaseInOutSine => EaseInOutSine,
        Ease.EaseInExpo => EaseInExpo,
        Ease.EaseOutExpo => EaseOutExpo,
        Ease.EaseInOutExpo => EaseInOutExpo,
        Ease.EaseInCirc => EaseInCirc,
        Ease.EaseOutCirc => EaseOutCirc,
        Ease.EaseInOutCirc => EaseInOutCirc,
        Ease.Linear => Linear,
        Ease.Spring => Spring,
        Ease.EaseInBounce => EaseInBounce,
        Ease.EaseOutBounce => EaseOutBounce,
        Ease.EaseInOutBounce => EaseInOutBounce,
        Ease.EaseInBack => EaseInBack,
        Ease.EaseOutBack => EaseOutBack,
        Ease.EaseInOutBack => EaseInOutBack,
        Ease.EaseInElastic => EaseInElastic,
        Ease.EaseOutElastic => EaseOutElastic,
        Ease.EaseInOutElastic => EaseInOutElastic,
        _ => null,
    };

    /// <summary>The derivative twin of the curve of that name; none (null) outside the enumeration.</summary>
    public static Function? GetEasingFunctionDerivative(Ease ease) => ease switch
    {
        Ease.EaseInQuad => EaseInQuadD,
        Ease.EaseOutQuad => EaseOutQuadD,
        Ease.EaseInOutQuad => EaseInOutQuadD,
        Ease.EaseInCubic => EaseInCubicD,
        Ease.EaseOutCubic => EaseOutCubicD,
        Ease.EaseInOutCubic => EaseInOutCubicD,
        Ease.EaseInQuart => EaseInQuartD,
        Ease.EaseOutQuart => EaseOutQuartD,
        Ease.EaseInOutQuart => EaseInOutQuartD,
        Ease.EaseInQuint => EaseInQuintD,
        Ease.EaseOutQuint => EaseOutQuintD,
        Ease.EaseInOutQuint => EaseInOutQuintD,
        Ease.EaseInSine => EaseInSineD,
        Ease.EaseOutSine => EaseOutSineD,
        Ease.EaseInOutSine => EaseInOutSineD,
        Ease.EaseInExpo => EaseInExpoD,
        Ease.EaseOutExpo => EaseOutExpoD,
        Ease.EaseInOutExpo => EaseInOutExpoD,
        Ease.EaseInCirc => EaseInCircD,
        Ease.EaseOutCirc => EaseOutCircD,
        Ease.EaseInOutCirc => EaseInOutCircD,
        Ease.Linear => LinearD,
        Ease.Spring => SpringD,
        Ease.EaseInBounce => EaseInBounceD,
        Ease.EaseOutBounce => EaseOutBounceD,
        Ease.EaseInOutBounce => EaseInOutBounceD,
        Ease.EaseInBack => EaseInBackD,
        Ease.EaseOutBack => EaseOutBackD,
        Ease.EaseInOutBack => EaseInOutBackD,
        Ease.EaseInElastic => EaseInElasticD,
        Ease.EaseOutElastic => EaseOutElasticD,
        Ease.EaseInOutElastic => EaseInOutElasticD,
        _ => null,
    };

    // s + (e - s) × g, pinned to the exact end points: in float s + (e - s) × 1 can miss e by a rounding step, and
    // some shapes (expo, bounce) only come within a hair of 0 or 1 there.
    private static float Blend(float s, float e, float v, float g) => v == 0f ? s : v == 1f ? e : s + (e - s) * g;

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    // ---- Curves ----

    public static float EaseInQuad(float s, float e, float v) => Blend(s, e, v, v * v);

    /// <summary>
    /// Equals 1 - (1 - v)², the ease-in mirrored: v = 0.5 gives 0.75.
    /// </summary>
    public static float EaseOutQuad(float s, float e, float v) => Blend(s, e, v, -v * (v - 2f));

    /// <summary>
    /// Doubling v lets each half run its own parabola at half height. v = 0.25 gives 0.125, v =
    /// 0.75 gives 0.875, and both halves meet at 0.5.
    /// </summary>
    public static float EaseInOutQuad(float s, float e, float v)
    {
        var w = v * 2f;
        float g;
        if (w < 1f) g = 0.5f * w * w;
        else { w -= 1f; g = -0.5f * (w * (w - 2f) - 1f); }
        return Blend(s, e, v, g);
    }

    public static float EaseInCubic(float s, float e, float v) => Blend(s, e, v, v * v * v);

    /// <summary>
    /// u runs from -1 to 0, so its cube climbs from -1 to 0 and the + 1 lifts it to 0..1: v = 0.5
    /// gives 0.875.
    /// </summary>
    public static float EaseOutCubic(float s, float e, float v)
    {
        var u = v - 1f;
        return Blend(s, e, v, u * u * u + 1f);
    }

    /// <summary>
    /// The second half shifts w to -1..0, so the cube flattens out towards the end: v = 0.25 gives
    /// 0.0625 and v = 0.75 gives 0.9375.
    /// </summary>
    public static float EaseInOutCubic(float s, float e, float v)
    {
        var w = v * 2f;
        float g;
        if (w < 1f) g = 0.5f * w * w * w;
        else { w -= 2f; g = 0.5f * (w * w * w + 2f); }
        return Blend(s, e, v, g);
    }

    public static float EaseInQuart(float s, float e, float v) => Blend(s, e, v, v * v * v * v);

    /// <summary>
    /// An even power loses the sign of u, so it is negated here, unlike in the cubic and quintic: v
    /// = 0.5 gives 1 - 0.0625 = 0.9375.
    /// </summary>
    public static float EaseOutQuart(float s, float e, float v)
    {
        var u = v - 1f;
        return Blend(s, e, v, -(u * u * u * u - 1f));
    }

    /// <summary>
    /// The second half is negated because w⁴ is positive. At v = 0.5, w becomes -1 and g = -0.5 ×
    /// (1 - 2) = 0.5, which joins the first half.
    /// </summary>
    public static float EaseInOutQuart(float s, float e, float v)
    {
        var w = v * 2f;
        float g;
        if (w < 1f) g = 0.5f * w * w * w * w;
        else { w -= 2f; g = -0.5f * (w * w * w * w - 2f); }
        return Blend(s, e, v, g);
    }

    public static float EaseInQuint(float s, float e, float v) => Blend(s, e, v, v * v * v * v * v);

    public static float EaseOutQuint(float s, float e, float v)
    {
        var u = v - 1f;
        return Blend(s, e, v, u * u * u * u * u + 1f);
    }

    /// <summary>
    /// The odd power keeps the sign of w, so the second half has the cubic's form: v = 0.75 gives
    /// 0.5 × (2 - 0.03125) = 0.984375.
    /// </summary>
    public static float EaseInOutQuint(float s, float e, float v)
    {
        var w = v * 2f;
        float g;
        if (w < 1f) g = 0.5f * w * w * w * w * w;
        else { w -= 2f; g = 0.5f * (w * w * w * w * w + 2f); }
        return Blend(s, e, v, g);
    }

    /// <summary>
    /// A quarter cosine wave: v = 0.5 gives about 0.293, and the sine of EaseOutSine gives the
    /// matching 0.707.
    /// </summary>
    public static float EaseInSine(float s, float e, float v) => Blend(s, e, v, 1f - MathF.Cos(v * HalfPi));

    public static float EaseOutSine(float s, float e, float v) => Blend(s, e, v, MathF.Sin(v * HalfPi));

    public static float EaseInOutSine(float s, float e, float v) => Blend(s, e, v, -0.5f * (MathF.Cos(MathF.PI * v) - 1f));

    /// <summary>
    /// At v = 0 the formula gives 2^-10, about 0.001, so only Blend's pinning makes the curve start
    /// at s.
    /// </summary>
    public static float EaseInExpo(float s, float e, float v) => Blend(s, e, v, MathF.Pow(2f, 10f * (v - 1f)));

    /// <summary>
    /// Reaches half way at v = 0.1 already. At v = 1 the formula stops at about 0.999 and Blend
    /// supplies e.
    /// </summary>
    public static float EaseOutExpo(float s, float e, float v) => Blend(s, e, v, 1f - MathF.Pow(2f, -10f * v));

    /// <summary>
    /// Both branches come to 0.5 at v = 0.5, so the halves join without a step.
    /// </summary>
    public static float EaseInOutExpo(float s, float e, float v)
    {
        var w = v * 2f;
        var g = w < 1f ? 0.5f * MathF.Pow(2f, 10f * (w - 1f)) : 0.5f * (2f - MathF.Pow(2f, -10f * (w - 1f)));
        return Blend(s, e, v, g);
    }

    /// <summary>
    /// Needs v within -1 to 1, since beyond that the root of a negative number is NaN. v = 0.6
    /// gives 1 - 0.8 = 0.2.
    /// </summary>
    public static float EaseInCirc(float s, float e, float v) => Blend(s, e, v, 1f - MathF.Sqrt(1f - v * v));

    /// <summary>
    /// The root is real for v from 0 to 2: v = 0.4 gives u = -0.6 and g = 0.8.
    /// </summary>
    public static float EaseOutCirc(float s, float e, float v)
    {
        var u = v - 1f;
        return Blend(s, e, v, MathF.Sqrt(1f - u * u));
    }

    /// <summary>
    /// Two quarter circles at half size: v = 0.3 gives 0.1 and v = 0.7 gives 0.9. The result is NaN
    /// below v = -0.5 and above v = 1.5.
    /// </summary>
    public static float EaseInOutCirc(float s, float e, float v)
    {
        var w = v * 2f;
        float g;
        if (w < 1f) g = -0.5f * (MathF.Sqrt(1f - w * w) - 1f);
        else { w -= 2f; g = 0.5f * (MathF.Sqrt(1f - w * w) + 1f); }
        return Blend(s, e, v, g);
    }

    public static float Linear(float s, float e, float v)
    {
        // Clamping comes before Blend, so that a progress past either end becomes exactly 0 or 1
        // and returns s or e itself.
        v = Clamp01(v);
        return Blend(s, e, v, v);
    }

    public static float Spring(float s, float e, float v)
    {
        // The clamp also keeps 1 - v from going negative, where the fractional power below would
        // give NaN.
        v = Clamp01(v);
        // The sine supplies the wobble, (1 - v)^2.2 fades it out, and the last factor falls from
        // 2.2 to 1. At v = 1 that leaves (0 + 1) × 1 = 1.
        var g = (MathF.Sin(v * MathF.PI * (0.2f + 2.5f * v * v * v)) * MathF.Pow(1f - v, 2.2f) + v) * (1f + 1.2f * (1f - v));
        return Blend(s, e, v, g);
    }

    /// <summary>
    /// The bounce-out shape turned round in both time and value: v = 0.5 gives 1 - 0.765625 =
    /// 0.234375.
    /// </summary>
    public static float EaseInBounce(float s, float e, float v) => Blend(s, e, v, 1f - BounceOut(1f - v));

    public static float EaseOutBounce(float s, float e, float v) => Blend(s, e, v, BounceOut(v));

    /// <summary>
    /// Plays the reversed bounce at half size, then the forward one: v = 0.25 gives about 0.117 and
    /// v = 0.75 gives about 0.883.
    /// </summary>
    public static float EaseInOutBounce(float s, float e, float v)
    {
        var g = v < 0.5f ? 0.5f * (1f - BounceOut(1f - v * 2f)) : 0.5f + 0.5f * BounceOut(v * 2f - 1f);
        return Blend(s, e, v, g);
    }

    /// <summary>
    /// The bracket is negative until v = k / (k + 1), about 0.63, so the value first moves away
    /// from e: v = 0.5 gives about -0.088.
    /// </summary>
    public static float EaseInBack(float s, float e, float v)
    {
        const float k = BackOvershoot;
        return Blend(s, e, v, v * v * ((k + 1f) * v - k));
    }

    /// <summary>
    /// Mirror of EaseInBack, so it passes e before settling: v = 0.5 gives about 1.088.
    /// </summary>
    public static float EaseOutBack(float s, float e, float v)
    {
        const float k = BackOvershoot;
        var u = v - 1f;
        return Blend(s, e, v, u * u * ((k + 1f) * u + k) + 1f);
    }

    /// <summary>
    /// Overshoots at both ends: v = 0.25 gives about -0.1 and v = 0.75 about 1.1.
    /// </summary>
    public static float EaseInOutBack(float s, float e, float v)
    {
        const float k = BackOvershootInOut;
        var w = v * 2f;
        float g;
        if (w < 1f) g = 0.5f * (w * w * ((k + 1f) * w - k));
        else { w -= 2f; g = 0.5f * (w * w * ((k + 1f) * w + k) + 2f); }
        return Blend(s, e, v, g);
    }

    /// <summary>
    /// The swings grow towards the end and leave the range on the way: v = 0.85 lies half a period
    /// before the end and gives -2^-1.5, about -0.354.
    /// </summary>
    public static float EaseInElastic(float s, float e, float v)
    {
        var u = v - 1f;
        return Blend(s, e, v, -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - ElasticPhase) * ElasticFrequency)));
    }

    /// <summary>
    /// Starts at -1 + 1 = 0, and v = 0.15, half a period on, gives the highest swing of about
    /// 1.354.
    /// </summary>
    public static float EaseOutElastic(float s, float e, float v) =>
        Blend(s, e, v, MathF.Pow(2f, -10f * v) * MathF.Sin((v - ElasticPhase) * ElasticFrequency) + 1f);

    /// <summary>
    /// u runs from -1 to 1. The first branch grows the swing and the second lets it die away, and
    /// both give 0.5 at u = 0.
    /// </summary>
    public static float EaseInOutElastic(float s, float e, float v)
    {
        var u = v * 2f - 1f;
        var g = u < 0f
            ? -0.5f * (MathF.Pow(2f, 10f * u) * MathF.Sin((u - ElasticPhase) * ElasticFrequency))
            : MathF.Pow(2f, -10f * u) * MathF.Sin((u - ElasticPhase) * ElasticFrequency) * 0.5f + 1f;
        return Blend(s, e, v, g);
    }

    // Bounce shape on 0..1: four parabolas with the breaks at 1/2.75, 2/2.75 and 2.5/2.75.
    private static float BounceOut(float v)
    {
        // The first parabola carries on for negative v, and the last one for v above 1.
        if (v < 1f / 2.75f) return BounceCoefficient * v * v;
        // Shifting by the middle of the interval puts the low point, 0.75, at v = 1.5/2.75. Half
        // an interval to either side adds 0.25, so the arc begins and ends at 1.
        if (v < 2f / 2.75f) { v -= 1.5f / 2.75f; return BounceCoefficient * v * v + 0.75f; }
        if (v < 2.5f / 2.75f) { v -= 2.25f / 2.75f; return BounceCoefficient * v * v + 0.9375f; }
        // The last arc dips to 0.984375 and is back at 1 when v = 1.
        v -= 2.625f / 2.75f;
        return BounceCoefficient * v * v + 0.984375f;
    }

    /// <summary>
    /// Must use the same breaks and shifts as BounceOut. The slope jumps at a break, where the
    /// bounce hits: from 5.5 to -2.75 at v = 1/2.75.
    /// </summary>
    private static float BounceOutSlope(float v)
    {
        if (v < 1f / 2.75f) return 2f * BounceCoefficient * v;
        if (v < 2f / 2.75f) return 2f * BounceCoefficient * (v - 1.5f / 2.75f);
        if (v < 2.5f / 2.75f) return 2f * BounceCoefficient * (v - 2.25f / 2.75f);
        return 2f * BounceCoefficient * (v - 2.625f / 2.75f);
    }

    // ---- Derivative twins: (e - s) × g'(v) ----

    public static float EaseInQuadD(float s, float e, float v) => (e - s) * 2f * v;

    public static float EaseOutQuadD(float s, float e, float v) => (e - s) * (2f - 2f * v);

    /// <summary>
    /// Halving the shape and doubling v cancel out in the slope, here and in the other in-out
    /// twins. The slope peaks at 2 for v = 0.5.
    /// </summary>
    public static float EaseInOutQuadD(float s, float e, float v)
    {
        var w = v * 2f;
        return (e - s) * (w < 1f ? 2f * w : 2f * (2f - w));
    }

    public static float EaseInCubicD(float s, float e, float v) => (e - s) * 3f * v * v;

    public static float EaseOutCubicD(float s, float e, float v)
    {
        var u = v - 1f;
        return (e - s) * 3f * u * u;
    }

    /// <summary>
    /// Squaring drops the sign of w, so after the shift one formula serves both halves: v = 0.25
    /// and v = 0.75 both give 0.75.
    /// </summary>
    public static float EaseInOutCubicD(float s, float e, float v)
    {
        var w = v * 2f;
        if (w >= 1f) w -= 2f;
        return (e - s) * 3f * w * w;
    }

    public static float EaseInQuartD(float s, float e, float v) => (e - s) * 4f * v * v * v;

    /// <summary>
    /// u³ is negative before the end, so the factor -4 makes the slope positive.
    /// </summary>
    public static float EaseOutQuartD(float s, float e, float v)
    {
        var u = v - 1f;
        return (e - s) * -4f * u * u * u;
    }

    /// <summary>
    /// The odd power keeps the sign of w, so the halves need opposite factors: v = 0.25 and v =
    /// 0.75 both give 0.5.
    /// </summary>
    public static float EaseInOutQuartD(float s, float e, float v)
    {
        var w = v * 2f;
        if (w < 1f) return (e - s) * 4f * w * w * w;
        w -= 2f;
        return (e - s) * -4f * w * w * w;
    }

    public static float EaseInQuintD(float s, float e, float v) => (e - s) * 5f * v * v * v * v;

    public static float EaseOutQuintD(float s, float e, float v)
    {
        var u = v - 1f;
        return (e - s) * 5f * u * u * u * u;
    }

    /// <summary>
    /// The even power lets both halves share one formula, as in the cubic twin.
    /// </summary>
    public static float EaseInOutQuintD(float s, float e, float v)
    {
        var w = v * 2f;
        if (w >= 1f) w -= 2f;
        return (e - s) * 5f * w * w * w * w;
    }

    public static float EaseInSineD(float s, float e, float v) => (e - s) * HalfPi * MathF.Sin(v * HalfPi);

    public static float EaseOutSineD(float s, float e, float v) => (e - s) * HalfPi * MathF.Cos(v * HalfPi);

    public static float EaseInOutSineD(float s, float e, float v) => (e - s) * 0.5f * MathF.PI * MathF.Sin(MathF.PI * v);

    /// <summary>
    /// Follows the formula and not the pinned ends: at v = 0 it gives a small slope of about 0.007,
    /// and at v = 1 about 6.93.
    /// </summary>
    public static float EaseInExpoD(float s, float e, float v) => (e - s) * 10f * NaturalLogOf2 * MathF.Pow(2f, 10f * (v - 1f));

    public static float EaseOutExpoD(float s, float e, float v) => (e - s) * 10f * NaturalLogOf2 * MathF.Pow(2f, -10f * v);

    /// <summary>
    /// p is 1 at v = 0.5 from either side, which is the steepest point, about 6.93.
    /// </summary>
    public static float EaseInOutExpoD(float s, float e, float v)
    {
        var w = v * 2f;
        var p = w < 1f ? MathF.Pow(2f, 10f * (w - 1f)) : MathF.Pow(2f, -10f * (w - 1f));
        return (e - s) * 10f * NaturalLogOf2 * p;
    }

    /// <summary>
    /// The circle stands upright at v = 1, where the division by zero gives an infinite slope, or
    /// NaN when s equals e.
    /// </summary>
    public static float EaseInCircD(float s, float e, float v) => (e - s) * v / MathF.Sqrt(1f - v * v);

    /// <summary>
    /// The upright end is at v = 0 here. Negating u keeps the slope positive as v rises towards 1.
    /// </summary>
    public static float EaseOutCircD(float s, float e, float v)
    {
        var u = v - 1f;
        return (e - s) * -u / MathF.Sqrt(1f - u * u);
    }

    /// <summary>
    /// The slope becomes infinite at v = 0.5, where the two quarter circles meet upright.
    /// </summary>
    public static float EaseInOutCircD(float s, float e, float v)
    {
        var w = v * 2f;
        if (w < 1f) return (e - s) * w / MathF.Sqrt(1f - w * w);
        w -= 2f;
        return (e - s) * -w / MathF.Sqrt(1f - w * w);
    }

    /// <summary>Flat outside [0, 1], where the curve is clamped.</summary>
    public static float LinearD(float s, float e, float v) => v < 0f || v > 1f ? 0f : e - s;

    /// <summary>Flat outside [0, 1], where the curve is clamped.</summary>
    public static float SpringD(float s, float e, float v)
    {
        // The ends themselves are not flat: the formula gives about 3.58 at v = 0 and -0.2 at v =
        // 1, where the spring settles from above.
        if (v < 0f || v > 1f) return 0f;
        // The sine's argument from Spring, multiplied out so that the next line can differentiate
        // it term by term.
        var phase = MathF.PI * (0.2f * v + 2.5f * v * v * v * v);
        var phaseSlope = MathF.PI * (0.2f + 10f * v * v * v);
        var left = 1f - v;
        var a = MathF.Sin(phase) * MathF.Pow(left, 2.2f) + v;
        // Product rule on the faded sine, with + 1 from the added v. Any change to Spring's
        // exponents or factors must be repeated here.
        var aSlope = MathF.Cos(phase) * phaseSlope * MathF.Pow(left, 2.2f) - 2.2f * MathF.Sin(phase) * MathF.Pow(left, 1.2f) + 1f;
        var b = 1f + 1.2f * left;
        // Product rule on a × b, where b falls at a constant 1.2.
        return (e - s) * (aSlope * b - 1.2f * a);
    }

    /// <summary>
    /// The two minus signs of the mirrored curve cancel, which leaves the plain slope read at 1 -
    /// v.
    /// </summary>
    public static float EaseInBounceD(float s, float e, float v) => (e - s) * BounceOutSlope(1f - v);

    public static float EaseOutBounceD(float s, float e, float v) => (e - s) * BounceOutSlope(v);

    public static float EaseInOutBounceD(float s, float e, float v) =>
        (e - s) * (v < 0.5f ? BounceOutSlope(1f - v * 2f) : BounceOutSlope(v * 2f - 1f));

    /// <summary>
    /// Derivative of (k + 1)v³ - kv². It is negative at first, while the curve backs away, and
    /// reaches k + 3, about 4.7, at v = 1.
    /// </summary>
    public static float EaseInBackD(float s, float e, float v)
    {
        const float k = BackOvershoot;
        return (e - s) * (3f * (k + 1f) * v * v - 2f * k * v);
    }

    public static float EaseOutBackD(float s, float e, float v)
    {
        const float k = BackOvershoot;
        var u = v - 1f;
        return (e - s) * (3f * (k + 1f) * u * u + 2f * k * u);
    }

    /// <summary>
    /// Both halves give k + 3, about 5.59, at v = 0.5, so the slope is continuous there.
    /// </summary>
    public static float EaseInOutBackD(float s, float e, float v)
    {
        const float k = BackOvershootInOut;
        var w = v * 2f;
        if (w < 1f) return (e - s) * (3f * (k + 1f) * w * w - 2f * k * w);
        w -= 2f;
        return (e - s) * (3f * (k + 1f) * w * w + 2f * k * w);
    }

    public static float EaseInElasticD(float s, float e, float v)
    {
        var u = v - 1f;
        var angle = (u - ElasticPhase) * ElasticFrequency;
        var p = MathF.Pow(2f, 10f * u);
        // Product rule: the sine term comes from the growing power and the cosine term from the
        // oscillation. At v = 1 the cosine is 0 and the slope is 10 × ln 2, about 6.93.
        return (e - s) * -p * (10f * NaturalLogOf2 * MathF.Sin(angle) + ElasticFrequency * MathF.Cos(angle));
    }

    public static float EaseOutElasticD(float s, float e, float v)
    {
        var angle = (v - ElasticPhase) * ElasticFrequency;
        var p = MathF.Pow(2f, -10f * v);
        // The power decays here, so the sine term is negative, and the slope at v = 0 is again
        // about 6.93.
        return (e - s) * p * (-10f * NaturalLogOf2 * MathF.Sin(angle) + ElasticFrequency * MathF.Cos(angle));
    }

    public static float EaseInOutElasticD(float s, float e, float v)
    {
        var u = v * 2f - 1f;
        var angle = (u - ElasticPhase) * ElasticFrequency;
        // Uses the same split as the curve. Both branches give about 6.93 at u = 0.
        if (u < 0f)
        {
            var p = MathF.Pow(2f, 10f * u);
            return (e - s) * -p * (10f * NaturalLogOf2 * MathF.Sin(angle) + ElasticFrequency * MathF.Cos(angle));
        }
        var q = MathF.Pow(2f, -10f * u);
        return (e - s) * q * (-10f * NaturalLogOf2 * MathF.Sin(angle) + ElasticFrequency * MathF.Cos(angle));
    }
}

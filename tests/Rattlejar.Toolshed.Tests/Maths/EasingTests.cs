/*
 * Checks the easing table: GetEasingFunction turns an Ease value into a function of start, end and
 * progress, and GetEasingFunctionDerivative gives the matching slope. Theories fed from the enum
 * cover end points, purity and slopes for every curve, while fixed tables pin known values,
 * clamping and the enum's numbering.
 */
using static Rattlejar.Toolshed.Easing;

namespace Rattlejar.Toolshed.Tests.Maths;

public class EasingTests
{
    /// <summary>
    /// Read from the enum at run time, so a newly added Ease value is tested without touching this
    /// list.
    /// </summary>
    public static IEnumerable<object[]> AllCurves() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_lands_exactly_on_its_end_points(Ease ease)
    {
        var f = GetEasingFunction(ease)!;
        // Compared without tolerance, over rising, falling, flat and very uneven ranges. Plain
        // start + (end - start) can miss end by a rounding step, so a curve has to land on it
        // exactly.
        foreach (var (s, e) in new[] { (0f, 1f), (0.1f, 0.7f), (-3f, 5f), (5f, -3f), (10f, 10f), (1e-3f, 1234.567f) })
        {
            Assert.Equal(s, f(s, e, 0f));
            Assert.Equal(e, f(s, e, 1f));
        }
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_is_a_pure_function_and_each_call_gives_an_equal_one(Ease ease)
    {
        var f = GetEasingFunction(ease)!;
        var g = GetEasingFunction(ease)!;
        // Steps of 1/16 are exact in binary, so the loop hits 0 and 1 precisely and also samples a
        // quarter beyond each end.
        for (var v = -0.25f; v <= 1.25f; v += 0.0625f)
        {
            var first = f(-2f, 3f, v);
            Assert.Equal(first, f(-2f, 3f, v));
            Assert.Equal(first, g(-2f, 3f, v));
        }
    }

    /// <summary>
    /// The last column is the fraction of the way from start to end. EaseInOutQuad at 0.75 gives 1
    /// - 2 * 0.25 * 0.25 = 0.875. Back, elastic and spring curves may leave the 0 to 1 range.
    /// </summary>
    [Theory]
    [InlineData(Ease.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(Ease.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.EaseInOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.EaseInCubic, 0.5f, 0.125f)]
    [InlineData(Ease.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.EaseInOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.EaseInQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.EaseOutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.EaseInOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.EaseInQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.EaseOutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.EaseInOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.EaseInSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.EaseOutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.EaseInOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.EaseInExpo, 0.1f, 0.0019531f)]
    [InlineData(Ease.EaseOutExpo, 0.3f, 0.875f)]
    [InlineData(Ease.EaseInOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.EaseInOutExpo, 0.75f, 0.984375f)]
    [InlineData(Ease.EaseInCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.EaseOutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.EaseInOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.EaseInOutCirc, 0.75f, 0.9330127f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.Spring, 0.25f, 0.6633367f)]
    [InlineData(Ease.Spring, 0.5f, 1.0510158f)]
    [InlineData(Ease.EaseInBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.EaseOutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.EaseOutBounce, 0.95f, 0.9845312f)]
    [InlineData(Ease.EaseInOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.EaseInOutBounce, 0.8f, 0.88625f)]
    [InlineData(Ease.EaseInBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.EaseOutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.EaseInOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.EaseInOutBack, 0.75f, 1.0996818f)]
    [InlineData(Ease.EaseInElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.EaseOutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.EaseOutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.EaseInOutElastic, 0.25f, -0.0078125f)]
    [InlineData(Ease.EaseInOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.EaseInOutElastic, 0.75f, 1.0078125f)]
    public void Curves_follow_their_published_shapes_between_start_and_end(Ease ease, float v, float shape)
    {
        var f = GetEasingFunction(ease)!;
        Assert.Equal(shape, f(0f, 1f, v), 1e-5f);
        // The same shape stretched over a range of length 4, so the tolerance grows fourfold too.
        Assert.Equal(2f + 4f * shape, f(2f, 6f, v), 4e-5f);
    }

    /// <summary>
    /// Progress 1.5 on EaseInQuad gives 2 + 2.25 * 4 = 11, past the end. Progress -0.5 squares to
    /// 0.25 and gives 3, above the start.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 1.5f, 6f)]     // clamped
    [InlineData(Ease.Linear, -1f, 2f)]
    [InlineData(Ease.Spring, 7f, 6f)]
    [InlineData(Ease.EaseInQuad, 1.5f, 2f + 2.25f * 4f)] // extrapolates
    [InlineData(Ease.EaseInQuad, -0.5f, 3f)]
    public void Only_linear_and_spring_clamp_their_progress(Ease ease, float v, float expected)
    {
        Assert.Equal(expected, GetEasingFunction(ease)!(2f, 6f, v), 1e-5f);
    }

    /// <summary>
    /// 32 is the first value past the last member. Both lookups answer null instead of throwing, so
    /// a caller casting from an integer has to check.
    /// </summary>
    [Theory]
    [InlineData(32)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_value_outside_the_enumeration_gives_no_function(int value)
    {
        Assert.Null(GetEasingFunction((Ease)value));
        Assert.Null(GetEasingFunctionDerivative((Ease)value));
    }

    /// <summary>
    /// The points keep clear of 0.5, where the in-out curves change halves, so the difference below
    /// never straddles that joint.
    /// </summary>
    public static IEnumerable<object[]> DerivativePoints() =>
        from e in Enum.GetValues<Ease>()
        from v in new[] { 0.2f, 0.3f, 0.45f, 0.6f, 0.8f }
        select new object[] { e, v };

    [Theory]
    [MemberData(nameof(DerivativePoints))]
    public void Each_derivative_twin_matches_the_slope_of_its_curve(Ease ease, float v)
    {
        var f = GetEasingFunction(ease)!;
        var d = GetEasingFunctionDerivative(ease)!;
        // Step of a central difference: small enough to follow the curve, yet large enough that
        // float rounding does not swamp the result.
        const float h = 1e-3f;
        var numeric = (f(-1f, 2f, v + h) - f(-1f, 2f, v - h)) / (2f * h);
        var analytic = d(-1f, 2f, v);
        // Allows 1 % of the slope, but never less than 0.01, so that nearly flat places do not
        // fail on rounding.
        Assert.True(MathF.Abs(numeric - analytic) <= 0.01f * MathF.Max(1f, MathF.Abs(analytic)),
            $"{ease} at {v}: slope {numeric}, derivative {analytic}");
    }

    [Fact]
    public void The_natural_log_of_two_is_the_published_constant()
    {
        Assert.Equal(0.6931472f, NaturalLogOf2);
        // Pins count and numbering: inserting or reordering members would change which curve a
        // stored number selects.
        Assert.Equal(32, Enum.GetValues<Ease>().Length);
        Assert.Equal(31, (int)Ease.EaseInOutElastic);
        Assert.Equal(21, (int)Ease.Linear);
    }
}

/*
 * Compares floats, vectors, rects and 2D matrices within a tolerance and fails the test with both
 * values in the message when they differ by more. A difference of exactly the tolerance passes.
 * Vectors are judged by the distance between them, rects and matrices by each component on its
 * own.
 */
using System.Numerics;

namespace Rattlejar.Engine.Tests;

/// <summary>Float comparisons with a tolerance and readable failure text.</summary>
public static class Approx
{
    public const float Tolerance = 1e-3f;

    public static void Equal(float expected, float actual, float tolerance = Tolerance)
    {
        if (MathF.Abs(expected - actual) > tolerance) Assert.Fail($"Expected {expected}, got {actual}");
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = Tolerance)
    {
        // The distance joins both axes: 0.0008 off on each gives about 0.0011, which fails at the
        // default tolerance although either axis alone would pass.
        if (Vector2.Distance(expected, actual) > tolerance) Assert.Fail($"Expected {expected}, got {actual}");
    }

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        if (Vector3.Distance(expected, actual) > tolerance) Assert.Fail($"Expected {expected}, got {actual}");
    }

    public static void Equal(Rect expected, Rect actual, float tolerance = Tolerance)
    {
        if (MathF.Abs(expected.x - actual.x) > tolerance || MathF.Abs(expected.y - actual.y) > tolerance ||
            MathF.Abs(expected.width - actual.width) > tolerance || MathF.Abs(expected.height - actual.height) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}");
    }

    public static void Equal(Matrix3x2 expected, Matrix3x2 actual, float tolerance = Tolerance)
    {
        // Both spans list the elements in the same order, so one index compares matching ones; the
        // loop's 6 must equal the number listed.
        Span<float> e = stackalloc float[] { expected.M11, expected.M12, expected.M21, expected.M22, expected.M31, expected.M32 };
        Span<float> a = stackalloc float[] { actual.M11, actual.M12, actual.M21, actual.M22, actual.M31, actual.M32 };
        for (var i = 0; i < 6; i++)
            if (MathF.Abs(e[i] - a[i]) > tolerance) Assert.Fail($"Expected {expected}, got {actual}");
    }
}

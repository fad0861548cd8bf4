/*
 * Moves a value towards a target like a mass on a spring. The public methods only choose the
 * difference (plain or angular), the damping and the speed limit, and Step does the work. The
 * velocity is the only state and belongs to the caller, who must pass the same variable on each
 * call.
 */
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// Spring followers of a value or an angle (degrees): one semi-implicit Euler step per call. A
/// <c>deltaTime</c> of 0 or less means the engine's frame time. Without <c>maxSpeed</c> the velocity is unlimited.
/// </summary>
public static class HarmonicOscillation
{
    /// <summary>
    /// Without damping nothing takes energy out, so the value swings about the target and doesn't
    /// settle.
    /// </summary>
    public static float Oscillate(float currentValue, float targetValue, ref float velocity, float accel, float deltaTime) =>
        Step(currentValue, targetValue - currentValue, ref velocity, accel, 0f, float.PositiveInfinity, deltaTime);

    public static float Oscillate(float currentValue, float targetValue, ref float velocity, float accel, float maxSpeed, float deltaTime) =>
        Step(currentValue, targetValue - currentValue, ref velocity, accel, 0f, maxSpeed, deltaTime);

    /// <summary>
    /// The angle returned is the current one plus the step and is not wrapped here.
    /// </summary>
    public static float OscillateAngle(float currentAngleDegrees, float targetAngleDegrees, ref float velocity, float accel, float deltaTime) =>
        Step(currentAngleDegrees, Mathf.DeltaAngle(currentAngleDegrees, targetAngleDegrees), ref velocity, accel, 0f, float.PositiveInfinity, deltaTime);

    public static float OscillateAngle(float currentAngleDegrees, float targetAngleDegrees, ref float velocity, float accel, float maxSpeed, float deltaTime) =>
        Step(currentAngleDegrees, Mathf.DeltaAngle(currentAngleDegrees, targetAngleDegrees), ref velocity, accel, 0f, maxSpeed, deltaTime);

    /// <summary>
    /// A dampingRatio of 1 is critical damping; below it the value overshoots, above it the
    /// approach is slower.
    /// </summary>
    public static float OscillateDamped(float currentValue, float targetValue, ref float velocity, float accel, float dampingRatio, float deltaTime) =>
        Step(currentValue, targetValue - currentValue, ref velocity, accel, dampingRatio, float.PositiveInfinity, deltaTime);

    public static float OscillateDamped(float currentValue, float targetValue, ref float velocity, float accel, float dampingRatio, float maxSpeed, float deltaTime) =>
        Step(currentValue, targetValue - currentValue, ref velocity, accel, dampingRatio, maxSpeed, deltaTime);

    public static float OscillateAngleDamped(float currentAngleDegrees, float targetAngleDegrees, ref float velocity, float accel, float dampingRatio, float deltaTime) =>
        Step(currentAngleDegrees, Mathf.DeltaAngle(currentAngleDegrees, targetAngleDegrees), ref velocity, accel, dampingRatio, float.PositiveInfinity, deltaTime);

    public static float OscillateAngleDamped(float currentAngleDegrees, float targetAngleDegrees, ref float velocity, float accel, float dampingRatio, float maxSpeed, float deltaTime) =>
        Step(currentAngleDegrees, Mathf.DeltaAngle(currentAngleDegrees, targetAngleDegrees), ref velocity, accel, dampingRatio, maxSpeed, deltaTime);

    // velocity += (difference × accel − 2 × damping × √accel × velocity) × dt; clamp; value + velocity × dt.
    private static float Step(float current, float difference, ref float velocity, float accel, float dampingRatio, float maxSpeed, float deltaTime)
    {
        var dt = deltaTime > 0f ? deltaTime : Time.DeltaTime;
        var force = difference * accel;
        // Skipping this for a zero ratio also avoids the square root, which is NaN for a negative
        // accel.
        if (dampingRatio != 0f) force -= 2f * dampingRatio * MathF.Sqrt(accel) * velocity;
        // The new velocity already moves the value in this step: from 0 to target 10 with accel 4
        // and dt 0.5, velocity becomes 20 and the result is 10.
        velocity += force * dt;
        // The limited velocity is what the caller gets back, so no excess carries into the next
        // step.
        if (!float.IsPositiveInfinity(maxSpeed)) velocity = Mathf.Clamp(velocity, -maxSpeed, maxSpeed);
        return current + velocity * dt;
    }
}

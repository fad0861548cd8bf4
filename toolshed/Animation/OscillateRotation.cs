using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// Swings a local rotation angle on a sine from <see cref="min"/> to <see cref="max"/> degrees the short way round
/// (350 to 10 swings through 0, 20 degrees wide), one cycle every <see cref="period"/> game seconds. A period of 0
/// or less holds the phase still.
/// <para>Transforms turn about z only: <see cref="Axis.Z"/> sets the local rotation; for <see cref="Axis.X"/> and
/// <see cref="Axis.Y"/> the angle is worked out into <see cref="Value"/> but there is no turn about those axes to
/// apply it to.</para>
/// </summary>
public class OscillateRotation : Component
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>Seconds per cycle.</summary>
    public float period = 1f;
    /// <summary>Degrees.</summary>
    public float min;
    /// <summary>Degrees.</summary>
    public float max;
    /// <summary>The starting phase, in cycles (0 to 1).</summary>
    public float startOffset;
    /// <summary>The current phase, in cycles.</summary>
    public float t;
    public Axis axis = Axis.Z;

    /// <summary>The angle last worked out, in degrees.</summary>
    public float Value { get; set; }

    protected override void Start()
    {
        t = Mathf.Clamp01(startOffset);
        UpdateValue();
    }

    protected override void Update()
    {
        if (period > 0f) t += Time.DeltaTime / period;
        UpdateValue();
    }

    /// <summary>Applies the current phase without advancing it.</summary>
    public void UpdateValue()
    {
        var half = Mathf.DeltaAngle(min, max) / 2f;
        Value = min + half + MathF.Sin(2f * MathF.PI * t) * half;
        if (axis == Axis.Z) Transform.LocalRotation = Value;
    }
}

using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// A value that swings on a sine between <see cref="min"/> and <see cref="max"/>, one cycle every
/// <see cref="period"/> game seconds, sent each frame through <see cref="setProperty"/>. A period of 0 or less holds
/// the phase still.
/// </summary>
public class Oscillator : Component
{
    /// <summary>An event with the new value.</summary>
    public sealed class SetFloatEvent : EngineEvent<float> { }

    /// <summary>Seconds per cycle.</summary>
    public float period;
    /// <summary>The starting phase, in cycles.</summary>
    public float offset;
    public float min;
    public float max;
    public readonly SetFloatEvent setProperty = new();
    /// <summary>The current phase, in cycles.</summary>
    public float t;

    public float Value { get; set; }

    /// <summary>mid + sin(2π t) × half of the range min..max.</summary>
    internal static float SineValue(float min, float max, float t)
    {
        var half = (max - min) / 2f;
        return min + half + MathF.Sin(2f * MathF.PI * t) * half;
    }

    protected override void Start()
    {
        t = offset;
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
        Value = SineValue(min, max, t);
        setProperty.Invoke(Value);
    }
}

using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// Swings one axis of the local position on a sine between <see cref="min"/> and <see cref="max"/> (around the
/// starting position when <see cref="addLocalPositionOffsetFromStart"/>), one cycle every <see cref="period"/> game
/// seconds; the other axes are left alone. A period of 0 or less holds the phase still.
/// </summary>
public class OscillatePosition : Component
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>Seconds per cycle.</summary>
    public float period;
    /// <summary>The starting phase, in cycles.</summary>
    public float offset;
    public float min;
    public float max;
    /// <summary>The current phase, in cycles.</summary>
    public float t;
    public Axis axis;
    public bool addLocalPositionOffsetFromStart;
    /// <summary>The local position when it started.</summary>
    public Vector3 startPos;

    /// <summary>The axis's local coordinate last applied.</summary>
    public float Value { get; set; }

    protected override void Start()
    {
        t = offset;
        startPos = Transform.LocalPosition;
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
        var value = Oscillator.SineValue(min, max, t);
        if (addLocalPositionOffsetFromStart) value += Component(startPos, axis);
        Value = value;
        var p = Transform.LocalPosition;
        switch (axis)
        {
            case Axis.X: p.X = value; break;
            case Axis.Y: p.Y = value; break;
            case Axis.Z: p.Z = value; break;
            default: return;
        }
        Transform.LocalPosition = p;
    }

    private static float Component(Vector3 v, Axis axis) => axis switch
    {
        Axis.X => v.X,
        Axis.Y => v.Y,
        Axis.Z => v.Z,
        _ => 0f,
    };
}

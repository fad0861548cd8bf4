namespace Rattlejar.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with tangents (value units per second)
/// used by cubic segments.</summary>
public struct Keyframe
{
    /// <summary>Where the key sits on the curve's time axis: seconds into the clip for clip and timeline curves, the
    /// fraction of the cycle or of a particle's life (0..1) for particle curves.</summary>
    public float Time;
    /// <summary>The curve's value at <see cref="Time"/>, in the animated property's own unit.</summary>
    public float Value;
    /// <summary>Slope arriving at the key, in value units per unit of <see cref="Time"/> (per second in clips).</summary>
    public float InTangent;
    /// <summary>Slope leaving the key, in value units per unit of <see cref="Time"/> (per second in clips).</summary>
    public float OutTangent;
    /// <summary>How the segment that starts at this key runs.</summary>
    public KeyInterpolation Interpolation;

    /// <summary>A key followed by a straight segment.</summary>
    public Keyframe(float time, float value)
    {
        Time = time; Value = value; InTangent = 0f; OutTangent = 0f; Interpolation = KeyInterpolation.Linear;
    }

    /// <summary>A key followed by a cubic segment with these tangents.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent; Interpolation = KeyInterpolation.Cubic;
    }

    public Keyframe(float time, float value, KeyInterpolation interpolation)
    {
        Time = time; Value = value; InTangent = 0f; OutTangent = 0f; Interpolation = interpolation;
    }

    public override readonly string ToString() => $"({Time}, {Value}, {Interpolation})";
}

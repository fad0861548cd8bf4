namespace Rattlejar.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with tangents (value units per second)
/// used by cubic segments.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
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

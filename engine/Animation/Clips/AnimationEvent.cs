namespace Rattlejar.Engine;

/// <summary>
/// A point of a clip that calls an operation by name on the components of the animated object: a public or
/// non-public instance method named <see cref="FunctionName"/> with no argument or one string, int or float argument.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("An animation event needs an operation name", nameof(functionName));
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }
    public string FunctionName { get; }
    public OperationArgKind ArgKind { get; init; }
    public string StringParameter { get; init; } = "";
    public int IntParameter { get; init; }
    public float FloatParameter { get; init; }

    internal OperationArgs Args => new(ArgKind, StringParameter, IntParameter, FloatParameter);
}

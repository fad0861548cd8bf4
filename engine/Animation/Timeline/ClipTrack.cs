namespace Rattlejar.Engine;

/// <summary>One keyed property of a clip: the object at <see cref="Path"/> below the animated object ("" for the
/// object itself, "Child/Grandchild" below it), what it drives, and its curve over clip time in seconds.</summary>
public sealed class ClipTrack
{
    internal ClipTrack(string path, ClipProperty property, Action<GameObject, float>? apply, AnimationCurve curve)
    {
        Path = path; Property = property; Apply = apply; Curve = curve;
    }

    public string Path { get; }
    public ClipProperty Property { get; }
    /// <summary>The setter of a <see cref="ClipProperty.Custom"/> track: the object found at the path and the value.</summary>
    public Action<GameObject, float>? Apply { get; }
    public AnimationCurve Curve { get; }
}

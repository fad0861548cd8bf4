namespace Rattlejar.Engine;

/// <summary>A named state of a layer: the clip it plays, at what speed, looping or not, and its transitions out.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private bool? _loop;

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip, float speed)
    {
        Layer = layer; Name = name; Clip = clip; Speed = speed;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }
    public AnimationClip? Clip { get; set; }

    /// <summary>Seconds of clip played per second of the animator's clock (game time, or unscaled time by its update
    /// mode), 0 or more.</summary>
    public float Speed { get; set; }

    /// <summary>Whether the state plays round; by default as its clip says.</summary>
    public bool Loop { get => _loop ?? Clip?.Loop ?? false; set => _loop = value; }

    /// <summary>Seconds of one pass: the clip's length, or 1 for a state without a clip (or with an empty one).</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Adds a transition to <paramref name="destination"/> (checked in the order added).</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != Layer) throw new ArgumentException("A transition stays within its layer", nameof(destination));
        var t = new AnimatorTransition(this, destination);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

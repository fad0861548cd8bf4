/*
 * Builds the states of one layer and the transitions that can start from any of them. AddState
 * ties each new state to this layer, and the default setter and AddAnyStateTransition compare that
 * tie, so a state of another layer is refused. States must therefore be added here before they are
 * linked.
 */
namespace Rattlejar.Engine;

/// <summary>A state machine of an <see cref="AnimatorController"/>: its states, the default one (the first added unless
/// set) and the transitions that may be taken from any state (checked before those of the current state).</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private AnimatorState? _default;

    internal AnimatorLayer(AnimatorController controller, string name)
    {
        Controller = controller;
        Name = name;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>
    /// Without an explicit choice this follows the first state added, so it is null only while the
    /// layer has no states; assigning null brings that fallback back.
    /// </summary>
    public AnimatorState? DefaultState
    {
        get => _default ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            if (value is not null && value.Layer != this) throw new ArgumentException("The default state must be one of the layer's", nameof(value));
            _default = value;
        }
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name", nameof(name));
        // Names compare by exact case, so "Idle" and "idle" can both exist.
        if (FindState(name) is not null) throw new ArgumentException($"The layer already has a state '{name}'", nameof(name));
        // NaN needs its own test because NaN < 0 is false.
        if (float.IsNaN(speed) || speed < 0f) throw new ArgumentOutOfRangeException(nameof(speed), "A state's speed must be 0 or more");
        var s = new AnimatorState(this, name, clip, speed);
        _states.Add(s);
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != this) throw new ArgumentException("A transition stays within its layer", nameof(destination));
        // The null source marks a transition from any state; the caller adds its conditions to the
        // returned object.
        var t = new AnimatorTransition(null, destination);
        _anyState.Add(t);
        return t;
    }
}

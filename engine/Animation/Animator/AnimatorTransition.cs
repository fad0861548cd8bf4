namespace Rattlejar.Engine;

/// <summary>
/// A way from a state (or from any state) to another. It is taken when all its conditions hold and, if it has an exit
/// time, once the source state's normalized time has reached it (1 = the end of the first pass; loops count on, so
/// 1.5 is halfway through the second). A transition with neither conditions nor exit time is never taken.
/// <para>A transition with a duration keeps reporting the source as the current state until the duration has passed
/// (<see cref="Animator.IsInTransition"/> meanwhile) while the destination already plays; there is no blending. An
/// instant one switches at once, and a snap also starts the destination at its end.</para>
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState? source, AnimatorState destination)
    {
        Source = source;
        Destination = destination;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; set; }
    /// <summary>When an exit-time transition is taken: normalised time of the source state (its clip's length = 1,
    /// so 1 is the end of its first pass).</summary>
    public float ExitTime { get; set; } = 1f;
    /// <summary>Seconds the transition lasts, on the animator's clock (0: it switches at once).</summary>
    public float Duration { get; set; }
    /// <summary>Normalised time (the destination clip's length = 1) at which the destination starts.</summary>
    public float Offset { get; set; }
    /// <summary>For a transition from any state: whether it may be taken while the destination is already current.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException("A condition needs a parameter name", nameof(parameter));
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Condition: a bool is true, or a trigger is set.</summary>
    public AnimatorTransition WhenTrue(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);
    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);
    public AnimatorTransition WhenNotEqual(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    /// <summary>Taken no earlier than this normalized time of the source.</summary>
    public AnimatorTransition ExitAt(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Lasts <paramref name="seconds"/>.</summary>
    public AnimatorTransition Over(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), "A transition lasts 0 or more seconds");
        Duration = seconds;
        return this;
    }

    /// <summary>Switches at once.</summary>
    public AnimatorTransition Instant() { Duration = 0f; return this; }

    /// <summary>Switches at once and starts the destination at its end.</summary>
    public AnimatorTransition Snap() { Duration = 0f; Offset = 1f; return this; }

    /// <summary>The destination starts at this normalized time.</summary>
    public AnimatorTransition StartAt(float normalizedTime) { Offset = normalizedTime; return this; }

    public AnimatorTransition AllowSelf(bool allow = true) { CanTransitionToSelf = allow; return this; }
}

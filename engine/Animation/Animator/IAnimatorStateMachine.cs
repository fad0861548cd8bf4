namespace Rattlejar.Engine;

/// <summary>
/// What code that drives an animation state machine by its parameters needs of it: bool parameters and the name of
/// the state each layer is in. <see cref="Animator"/> is the engine's one; logic that only steers a state machine
/// (show and hide of views) depends on this so it can run against a stand-in.
/// </summary>
public interface IAnimatorStateMachine
{
    void SetBool(string name, bool value);
    bool GetBool(string name);

    /// <summary>The state the layer is in ("" without one); during a transition, its source.</summary>
    string GetCurrentStateName(int layer = 0);
}

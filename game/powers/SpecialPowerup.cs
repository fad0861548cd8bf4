namespace Rattlejar.Powers;

/// <summary>
/// Base of every character and boss special. A special is an object template whose root carries one component derived
/// from this; the special-power engine (<see cref="SpecialPowerupController"/>) makes a copy of the firing character's
/// template as its own child, the copy starts its effect as soon as it becomes active (<see cref="OnActivated"/>), acts
/// on the rattler through the clear-group operations of the round (<see cref="SpecialEffects"/> holds the shared
/// patterns) and ends itself with <see cref="EndPowerupAction"/>, which destroys its object (or, for a special that
/// starts all over when active again, parks it for the next fire: <see cref="KeepsCopyForReuse"/>).
/// <para>Life. <see cref="lifetime"/> counts the round's game time (<see cref="SpecialTime"/>: it stands still while the
/// round is paused and runs in the tutorial round too); with <see cref="maxLifetime"/> above 0 the special ends itself
/// when the count reaches it. The engine's block (<see cref="blockTime"/>) and the special's own life are
/// independent: a special may end before the round is released or act on after it.</para>
/// <para>Writing a special: register its template with <see cref="SpecialTemplates.Register"/> (which records the
/// block time the engine reads before the copy exists), override <see cref="OnActivated"/> to start the effect
/// (calling the base first), and make sure every path ends in <see cref="EndPowerupAction"/>: the last step of its
/// own flow, an animation event, or the life limit. Waits inside a special's flows are wall-clock delays (they go on
/// while paused); destroying the object does not stop flows already started. Main thread only.</para>
/// </summary>
public abstract class SpecialPowerup : Component
{
    /// <summary>Seconds (wall clock) the engine holds the round in its action phase after making the copy; it does
    /// not limit the special's own life.</summary>
    public float blockTime = 2f;

    /// <summary>Seconds of game time after which the special ends itself; 0: no limit.</summary>
    public float maxLifetime;

    /// <summary>Seconds of game time since the special became active.</summary>
    public float lifetime;

    private bool _ended;

    /// <summary>The special has asked for its end (its object goes at the end of the frame).</summary>
    public bool HasEnded => _ended;

    /// <summary>The special has ended and its copy is gone: destroyed, or switched off and kept by the engine for its
    /// next fire.</summary>
    public bool IsOver => !IsAlive || (_ended && !GameObject.ActiveSelf);

    protected sealed override void OnEnable() => OnActivated();

    protected sealed override void OnDisable() => OnDeactivated();

    protected sealed override void Update() => OnFrame();

    /// <summary>The object became enabled (on creation): the effect starts here. Base: <see cref="lifetime"/> = 0.</summary>
    protected virtual void OnActivated() => lifetime = 0f;

    /// <summary>The object became disabled. Base: nothing.</summary>
    protected virtual void OnDeactivated() { }

    /// <summary>Once a frame while enabled. Base: counts <see cref="lifetime"/> in game time and ends the special at
    /// <see cref="maxLifetime"/> (when that is above 0).</summary>
    protected virtual void OnFrame()
    {
        lifetime += SpecialTime.DeltaTime;
        if (maxLifetime > 0f && lifetime >= maxLifetime) EndPowerupAction();
    }

    /// <summary>Whether the engine may keep this special's copy at its end for the next fire of the same template
    /// instead of destroying it: true only for specials whose whole state starts again in <see cref="OnActivated"/>
    /// (the parts of the copy are put back as they were made) and that run no flow of their own past their end.</summary>
    protected internal virtual bool KeepsCopyForReuse => false;

    // The engine's keeper of this copy, when it made it to be kept.
    internal SpecialCopies? keptBy;

    /// <summary>A kept copy about to start again.</summary>
    internal void PrepareForReuse() => _ended = false;

    /// <summary>Ends the special: its object (with its children) is destroyed at the end of the frame, or, for a copy
    /// the engine keeps (<see cref="KeepsCopyForReuse"/>), switched off late in the frame and kept for the next fire.
    /// A second call does nothing.</summary>
    public virtual void EndPowerupAction()
    {
        if (_ended || !GameObject.IsAlive) return;
        _ended = true;
        if (keptBy is not null && keptBy.EndAtFrameEnd(this)) return;
        EngineObject.Destroy(GameObject);
    }
}

namespace Rattlejar.Engine;

/// <summary>
/// One track of a <see cref="Timeline"/>. What it acts on is its binding: the object the player was given for it
/// (<see cref="TimelinePlayer.SetBinding"/>), else the track's own <see cref="Target"/>.
/// </summary>
public abstract class TimelineTrack
{
    protected TimelineTrack(string name) => Name = name ?? "";

    public string Name { get; }

    /// <summary>A muted track does nothing.</summary>
    public bool Muted { get; set; }

    /// <summary>What the track acts on when the player has no binding for it.</summary>
    public object? Target { get; set; }

    /// <summary>Where its last clip, cue or signal ends, in seconds of timeline time.</summary>
    public abstract float End { get; }

    /// <summary>Plays the track from <paramref name="t0"/> to <paramref name="t1"/> (t1 ≥ t0): its state at t1 is set,
    /// and when <paramref name="fire"/> the cues and signals after t0 (at t0 too when <paramref name="inclusive"/>)
    /// and up to t1 fire in time order.</summary>
    internal abstract void Process(TimelinePlayer player, object? binding, double t0, double t1, bool inclusive, bool fire);

    /// <summary>Playing begins from the stopped state.</summary>
    internal virtual void Began(TimelinePlayer player, object? binding) { }

    /// <summary>The player stopped.</summary>
    internal virtual void Ended(TimelinePlayer player, object? binding) { }

    internal static bool Crossed(double time, double t0, double t1, bool inclusive) =>
        (time > t0 || (inclusive && time >= t0)) && time <= t1;

    internal static GameObject? ObjectOf(object? binding) => binding switch
    {
        GameObject go => go,
        Component c => c.GameObject,
        _ => null,
    };
}

/*
 * Switches a target object on and off according to a list of time ranges. The player calls Began
 * when playing starts, which stores the object's active state in the player; Process on a step or
 * a jump in time, which sets the state for the end time; and Ended on a stop, which applies
 * PostPlayback.
 */
namespace Rattlejar.Engine;

/// <summary>Keeps its object active during its clips (from start to end, both included) and inactive outside them
/// while the timeline plays.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    private readonly List<(float start, float end)> _clips = new();

    public ActivationTrack(string name, GameObject? target = null) : base(name) => Target = target;

    public ActivationPostPlayback PostPlayback { get; set; } = ActivationPostPlayback.LeaveAsIs;

    /// <summary>Where the target is active, from start to end in seconds of timeline time.</summary>
    public IReadOnlyList<(float start, float end)> Clips => _clips;

    public override float End
    {
        get
        {
            // Clips are kept in the order added, not sorted, so all are scanned for the latest
            // end; an empty track ends at 0.
            var e = 0f;
            foreach (var c in _clips) e = MathF.Max(e, c.end);
            return e;
        }
    }

    /// <summary>Active from <paramref name="start"/> to <paramref name="end"/> seconds.</summary>
    public ActivationTrack AddClip(float start, float end)
    {
        if (float.IsNaN(start) || float.IsNaN(end) || start < 0f || end < start)
            throw new ArgumentOutOfRangeException(nameof(end), "An activation clip runs from a start of 0 or more to an end not before it");
        _clips.Add((start, end));
        return this;
    }

    private bool ActiveAt(double t)
    {
        // Both ends count, and clips may overlap: 2 to 5 with 4 to 8 keeps the object active from
        // 2 to 8.
        foreach (var (s, e) in _clips) if (t >= s && t <= e) return true;
        return false;
    }

    internal override void Process(TimelinePlayer player, object? binding, double t0, double t1, bool inclusive, bool fire)
    {
        var go = ObjectOf(binding);
        if (go is null || !go.IsAlive) return;
        // Only the end of the step decides, so a step from 1 to 4 passes a clip of 2 to 3 without
        // activating the object.
        var active = ActiveAt(t1);
        if (go.ActiveSelf != active) go.SetActive(active);
    }

    internal override void Began(TimelinePlayer player, object? binding)
    {
        var go = ObjectOf(binding);
        if (go is not null) player.RememberActive(this, go.ActiveSelf);
    }

    internal override void Ended(TimelinePlayer player, object? binding)
    {
        var go = ObjectOf(binding);
        if (go is null || !go.IsAlive) return;
        switch (PostPlayback)
        {
            case ActivationPostPlayback.Active: go.SetActive(true); break;
            case ActivationPostPlayback.Inactive: go.SetActive(false); break;
            case ActivationPostPlayback.Revert:
                // With no state remembered for this track, the object is left as it is.
                if (player.RememberedActive(this) is { } was) go.SetActive(was);
                break;
        }
    }
}

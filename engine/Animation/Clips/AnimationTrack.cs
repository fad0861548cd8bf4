namespace Rattlejar.Engine;

/// <summary>
/// Animates its object from the timeline: a clip entry samples its clip onto the object (found through the
/// binding: an animator's object or the object itself) while the play head is inside the entry, holds its last
/// frame when the head jumps past its end, and fires the clip's events; a state entry makes the bound animator play
/// a state when the head reaches it.
/// </summary>
public sealed class AnimationTrack : TimelineTrack
{
    public sealed class Entry
    {
        internal Entry() { }
        /// <summary>Seconds of timeline time (the player's clock times its speed) at which the entry begins.</summary>
        public float Start { get; internal init; }
        /// <summary>Seconds of timeline time the entry lasts.</summary>
        public float Duration { get; internal init; }
        public AnimationClip? Clip { get; internal init; }
        /// <summary>Seconds into the clip at which the entry begins.</summary>
        public float ClipIn { get; internal init; }
        /// <summary>Seconds of clip played per second of timeline time (1 = as authored).</summary>
        public float Speed { get; internal init; } = 1f;
        public string? StateName { get; internal init; }
        public int Layer { get; internal init; }
        /// <summary>Seconds of timeline time at which the entry ends.</summary>
        public float End => Start + Duration;
    }

    private readonly List<Entry> _entries = new();

    public AnimationTrack(string name, object? target = null) : base(name) => Target = target;

    public IReadOnlyList<Entry> Entries => _entries;

    public override float End
    {
        get
        {
            var e = 0f;
            foreach (var x in _entries) e = MathF.Max(e, x.End);
            return e;
        }
    }

    /// <summary>Plays <paramref name="clip"/> from <paramref name="start"/> for <paramref name="duration"/> seconds
    /// (0: the clip's length at that speed).</summary>
    public AnimationTrack AddClip(float start, AnimationClip clip, float duration = 0f, float speed = 1f, float clipIn = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (float.IsNaN(start) || start < 0f) throw new ArgumentOutOfRangeException(nameof(start), "An entry starts at 0 or more seconds");
        if (float.IsNaN(speed) || speed <= 0f) throw new ArgumentOutOfRangeException(nameof(speed), "An entry plays at a speed above 0");
        if (duration <= 0f) duration = clip.Length / speed;
        _entries.Add(new Entry { Start = start, Duration = duration, Clip = clip, Speed = speed, ClipIn = clipIn });
        return this;
    }

    /// <summary>At <paramref name="start"/>, the bound animator plays the state <paramref name="stateName"/> from its beginning.</summary>
    public AnimationTrack AddState(float start, string stateName, int layer = 0)
    {
        if (string.IsNullOrEmpty(stateName)) throw new ArgumentException("A state entry needs a state name", nameof(stateName));
        if (float.IsNaN(start) || start < 0f) throw new ArgumentOutOfRangeException(nameof(start), "An entry starts at 0 or more seconds");
        _entries.Add(new Entry { Start = start, StateName = stateName, Layer = layer });
        return this;
    }

    internal override void Process(TimelinePlayer player, object? binding, double t0, double t1, bool inclusive, bool fire)
    {
        var root = ObjectOf(binding);
        if (root is null || !root.IsAlive) return;
        var gen = player.Generation;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.StateName is not null)
            {
                if (!fire || !Crossed(e.Start, t0, t1, inclusive)) continue;
                var animator = binding as Animator ?? root.GetComponent<Animator>();
                animator?.Play(e.StateName, e.Layer, 0f);
                if (player.Generation != gen) return;
                continue;
            }
            var clip = e.Clip!;
            double start = e.Start, end = e.End;
            if (t1 < start) continue;
            if (t1 > end && !(t0 < end)) continue; // long past it: leave the object to others
            var from = (Math.Max(t0, start) - start) * e.Speed + e.ClipIn;
            var to = (Math.Min(t1, end) - start) * e.Speed + e.ClipIn;
            if (fire && clip.Events.Count > 0)
            {
                clip.FireEvents(from, to, inclusive || t0 < start, player.EventCaller, root, player.StillRunningCheck);
                if (player.Generation != gen) return;
            }
            player.BindingFor(clip, root).Sample(ClipBinding.ClipTime(clip, clip.Loop, to));
        }
    }
}

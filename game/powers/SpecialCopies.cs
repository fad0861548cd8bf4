namespace Rattlejar.Powers;

/// <summary>
/// The special-power engine's kept copies of specials that start all over again when they become active
/// (<see cref="SpecialPowerup.KeepsCopyForReuse"/>): such a copy is parked at the end of the frame of its end, inactive
/// and with every part of it back at the pose and activity it was made with, and the next fire of the same template
/// takes it instead of making a new copy (a sweeping clearer's copy, with its volumes' bodies, was about 23 KB a fire).
/// One copy is kept per template; a second one ending meanwhile is destroyed. Main thread only.
/// </summary>
internal sealed class SpecialCopies
{
    private sealed class Copy
    {
        public SpecialPowerup special = null!;
        public Template template = null!;
        public Transform[] parts = Array.Empty<Transform>();
        public Vector3[] positions = Array.Empty<Vector3>();
        public float[] rotations = Array.Empty<float>();
        public Vector3[] scales = Array.Empty<Vector3>();
        public bool[] active = Array.Empty<bool>();

        public void Record()
        {
            parts = special.GameObject.GetComponentsInChildren<Transform>(true);
            positions = new Vector3[parts.Length];
            rotations = new float[parts.Length];
            scales = new Vector3[parts.Length];
            active = new bool[parts.Length];
            for (var i = 0; i < parts.Length; i++)
            {
                var t = parts[i];
                positions[i] = t.LocalPosition;
                rotations[i] = t.LocalRotation;
                scales[i] = t.LocalScale;
                active[i] = t.GameObject.ActiveSelf;
            }
        }

        /// <summary>Puts every part back as it was made; the root's own activity is left to the caller.</summary>
        public void Restore()
        {
            for (var i = 0; i < parts.Length; i++)
            {
                var t = parts[i];
                if (!t.IsAlive) continue;
                t.LocalPosition = positions[i];
                t.LocalRotation = rotations[i];
                t.LocalScale = scales[i];
                if (i > 0 && t.GameObject.ActiveSelf != active[i]) t.GameObject.SetActive(active[i]);
            }
        }
    }

    // Every kept-for-reuse copy the engine made, by its special; the parked one of each template; those to park.
    private readonly Dictionary<SpecialPowerup, Copy> _made = new();
    private readonly Dictionary<Template, Copy> _parked = new();
    private readonly List<SpecialPowerup> _ending = new();

    /// <summary>The parked copy of the template, activated (its special starts again), or none.</summary>
    public SpecialPowerup? TakeParked(Template template)
    {
        if (!_parked.Remove(template, out var copy)) return null;
        if (!copy.special.IsAlive)
        {
            _made.Remove(copy.special);
            return null;
        }
        copy.special.PrepareForReuse();
        copy.special.GameObject.SetActive(true);
        return copy.special;
    }

    /// <summary>Notes a new copy of the template, as made, when its special keeps its copy for reuse.</summary>
    public void Made(SpecialPowerup special, Template template)
    {
        if (!special.KeepsCopyForReuse) return;
        var copy = new Copy { special = special, template = template };
        copy.Record();
        _made[special] = copy;
        special.keptBy = this;
    }

    /// <summary>The special has ended: its copy is parked at <see cref="ParkEnded"/>. False for a copy not made here.</summary>
    public bool EndAtFrameEnd(SpecialPowerup special)
    {
        if (!_made.ContainsKey(special)) return false;
        _ending.Add(special);
        Ending?.Invoke();
        return true;
    }

    /// <summary>Told when a copy is to be parked (its owner's late step, which parks it, may be held until then).</summary>
    public Action? Ending;

    /// <summary>Some copy waits to be parked.</summary>
    public bool AnyEnding => _ending.Count > 0;

    /// <summary>Parks the copies that ended this frame (the engine calls it late in the frame).</summary>
    public void ParkEnded()
    {
        for (var i = 0; i < _ending.Count; i++)
        {
            var special = _ending[i];
            if (!special.IsAlive || !_made.TryGetValue(special, out var copy)) continue;
            if (_parked.ContainsKey(copy.template))
            {
                _made.Remove(special);
                EngineObject.Destroy(special.GameObject);
                continue;
            }
            special.GameObject.SetActive(false);
            copy.Restore();
            _parked[copy.template] = copy;
        }
        _ending.Clear();
    }
}

namespace Rattlejar.Engine;

/// <summary>
/// A tween chain: tweens, gaps and callbacks placed on one time line and played as one tween (it has its own delay,
/// loops and callbacks). A tween placed in a sequence takes its start value when the sequence reaches it, so two
/// appended tweens of one property run one after the other. A sequence is put together before its first frame;
/// it can't change once it has started, and a tween's own settings (delay, loops) are settled before it is placed.
/// <para>Easing on a sequence maps its time (linear unless set, progress clamped to [0, 1]). Incremental loops play
/// as restart loops. Callbacks fire when the play head passes them going forward (each loop); a yoyo loop playing
/// backwards puts values back without firing them.</para>
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _children = new();
    private float _lastStart;
    private int _curLoop;
    private float _curS;

    internal Sequence() : base(Kind.Sequence, null, 0f) => EaseFn = TweenEase.Linear;

    public int ChildCount => _children.Count;

    /// <summary>Adds <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Place(DurationValue, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the last tween added, to run alongside it.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (float.IsNaN(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), "A sequence time must be 0 or more");
        return Place(time, tween);
    }

    /// <summary>Adds a gap of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), "An interval must be 0 or more seconds");
        DurationValue += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the play head reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(DurationValue, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = new Tween(Kind.Callback, null, 0f) { Callback = callback };
        return Insert(time, c);
    }

    private void CheckOpen()
    {
        for (Tween? t = this; t is not null; t = t.Owner)
            if (t.Ticked || t.HasStarted || t.Killed)
                throw new InvalidOperationException("A sequence can't change once it has started");
    }

    private Sequence Place(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence can't contain itself", nameof(tween));
        if (tween.Owner is not null || tween.Ticked || tween.HasStarted || tween.Killed)
            throw new InvalidOperationException("Only a tween that hasn't started and isn't in another sequence can be added to a sequence");
        for (Tween? t = this; t is not null; t = t.Owner)
            if (ReferenceEquals(t, tween)) throw new ArgumentException("A sequence can't contain itself", nameof(tween));
        if (float.IsPositiveInfinity(tween.FullDuration))
            throw new ArgumentException("A tween that loops for ever can't be placed in a sequence", nameof(tween));
        tween.Owner = this;
        tween.SequenceStart = time;
        var i = _children.Count;
        while (i > 0 && _children[i - 1].SequenceStart > time) i--;
        _children.Insert(i, tween);
        _lastStart = time;
        var end = time + tween.FullDuration;
        if (end > DurationValue) DurationValue = end;
        return this;
    }

    internal bool ChildInvolves(object target)
    {
        foreach (var c in _children)
            if (!c.Killed && !c.IsComplete && c.Involves(target)) return true;
        return false;
    }

    /// <summary>Kills the children (at any depth) that drive <paramref name="target"/>; returns how many.</summary>
    internal int KillChildren(object target, bool complete)
    {
        var n = 0;
        foreach (var c in _children)
        {
            if (c.Killed) continue;
            if (ReferenceEquals(c.Target, target))
            {
                if (complete && !c.IsComplete) c.GotoCore(c.FullDuration);
                c.KillCore();
                n++;
            }
            else if (c is Sequence s) n += s.KillChildren(target, complete);
        }
        return n;
    }

    private protected override void ApplyAt(int loop, float p)
    {
        var d = DurationValue;
        var k = EaseFn is null ? p : Mathf.Clamp01(EaseFn(0f, 1f, p));
        if (float.IsNaN(k)) k = p;
        var yoyo = LoopTypeValue == TweenLoopType.Yoyo;
        var s = yoyo && (loop & 1) == 1 ? (1f - k) * d : k * d;
        if (loop != _curLoop)
        {
            if (loop > _curLoop)
            {
                var passes = 0;
                for (var l = _curLoop; l < loop && passes < 1000; l++, passes++)
                {
                    // Finish the pass the play head was in, then begin the next one.
                    MoveTo(yoyo && (l & 1) == 1 ? 0f : d);
                    if (!yoyo) RewindChildren();
                }
            }
            else RewindChildren();
            _curLoop = loop;
        }
        MoveTo(s);
    }

    private protected override void ApplyStartValue()
    {
        RewindChildren();
        _curLoop = 0;
    }

    internal override void RewindCore()
    {
        base.RewindCore();
        RewindChildren();
        _curLoop = 0;
    }

    private void RewindChildren()
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            if (c.Touched && !c.Killed) c.RewindCore();
        }
        _curS = 0f;
    }

    /// <summary>Moves the play head to <paramref name="s"/> within the current pass. Going forward, children are
    /// evaluated in start order (so later ones win and take their start values after earlier ones ended); going
    /// backward, in reverse, and those the head has gone back before are put back to their start values.</summary>
    private void MoveTo(float s)
    {
        var drop = Tweens.DropTweensOfDestroyedTargets;
        if (s >= _curS)
        {
            for (var i = 0; i < _children.Count; i++)
            {
                var c = _children[i];
                var st = c.SequenceStart;
                if (st > s) break;
                if (c.Killed) continue;
                if (drop && c.TargetDestroyed) { c.KillCore(); continue; }
                var target = MathF.Min(s - st, c.FullDuration);
                if (!c.Touched || target != c.Elapsed) c.GotoCore(target);
            }
        }
        else
        {
            for (var i = _children.Count - 1; i >= 0; i--)
            {
                var c = _children[i];
                if (!c.Touched || c.Killed) continue;
                if (drop && c.TargetDestroyed) { c.KillCore(); continue; }
                var st = c.SequenceStart;
                if (s < st) { c.RewindCore(); continue; }
                var target = MathF.Min(s - st, c.FullDuration);
                if (target != c.Elapsed) c.GotoCore(target);
            }
        }
        _curS = s;
    }
}

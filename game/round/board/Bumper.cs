namespace Rattlejar.Round;

/// <summary>
/// A purely visual offset on the sprite child of a toy or bomb: the child sits at its rest position plus the sum of
/// its bumps, some held (the lean while a connection is previewed) and some timed and eased (the nudge when a
/// neighbour bursts). Physics never sees the offsets. Bump records are recycled through one queue shared by all
/// bumpers, so bumping allocates nothing once the queue has grown. A bumper at rest with no bump is off the frame's
/// Update walk until a bump is added, it is cleared or it is enabled again. Main thread only.
/// </summary>
public sealed class Bumper : Component
{
    /// <summary>One bump: a world-space offset at full strength, held (duration −1) or timed with an ease.</summary>
    public sealed class Bump
    {
        public Vector3 bumpOffset;
        /// <summary>Seconds; −1 marks a held bump that lasts until stopped.</summary>
        public float duration;
        public Easing.Ease ease;
        public Bumper? bumper;
        public float remainingTime;

        // This record's node in its bumper's list, made once so adding and removing never allocate.
        internal readonly LinkedListNode<Bump> Node;

        public Bump() => Node = new LinkedListNode<Bump>(this);

        public bool IsHeld => duration < 0f;

        public void Stop() => bumper?.StopBump(this);
    }

    /// <summary>Spare records shared by every bumper.</summary>
    private static readonly Queue<Bump> deadBumps = new();

    /// <summary>The local position when the bumper first started.</summary>
    public Vector3 startOffset;

    /// <summary>The bumps, in order of addition.</summary>
    public readonly LinkedList<Bump> bumps = new();

    private bool _started;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        deadBumps.Clear();
        RecordsMade = 0;
    }

    /// <summary>A spare record, or a new one.</summary>
    public static Bump GetBump()
    {
        if (deadBumps.Count > 0) return deadBumps.Dequeue();
        RecordsMade++;
        return new Bump();
    }

    /// <summary>Bump records made so far in this process (spares readied included).</summary>
    public static int RecordsMade { get; private set; }

    /// <summary>Keeps at least <paramref name="count"/> spare records, so that many bumps at once make nothing new (a
    /// round readies the leans of its biggest connection as it starts), with room for twice as many coming back (the
    /// clears' nudges hold records of their own).</summary>
    public static void ReserveSpares(int count)
    {
        deadBumps.EnsureCapacity(2 * count);
        while (deadBumps.Count < count)
        {
            RecordsMade++;
            deadBumps.Enqueue(new Bump());
        }
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        startOffset = Transform.LocalPosition;
    }

    /// <summary>A held bump (until stopped).</summary>
    public Bump AddBump(Vector3 worldOffset)
    {
        var b = GetBump();
        b.bumpOffset = worldOffset;
        b.duration = -1f;
        b.remainingTime = -1f;
        b.ease = Easing.Ease.Linear;
        return Append(b);
    }

    /// <summary>A timed bump that fades from full strength to nothing along the ease over <paramref name="duration"/> seconds.</summary>
    public Bump AddBump(Vector3 worldOffset, float duration, Easing.Ease ease)
    {
        var b = GetBump();
        b.bumpOffset = worldOffset;
        b.duration = duration;
        b.remainingTime = duration;
        b.ease = ease;
        return Append(b);
    }

    private Bump Append(Bump b)
    {
        b.bumper = this;
        if (b.Node.List is not null) b.Node.List.Remove(b.Node);
        bumps.AddLast(b.Node);
        ResumeUpdate();
        return b;
    }

    /// <summary>
    /// The offset of this bumper from a point: away from <paramref name="origin"/>, growing with the distance up to
    /// <paramref name="maxBumpDist"/> at <paramref name="radius"/> (inward for a negative maximum). False beyond the
    /// radius and at the origin itself (squared distance 0.001 or less).
    /// </summary>
    public bool GetBumpOffsetFromPoint(Vector3 origin, float radius, float maxBumpDist, out Vector3 offset) =>
        OffsetFromPoint(Transform.Position, origin, radius, maxBumpDist, out offset);

    /// <summary><see cref="GetBumpOffsetFromPoint"/> for a bumper whose world position is <paramref name="position"/>
    /// (read once by a caller that leans every bumper from many points).</summary>
    internal static bool OffsetFromPoint(Vector3 position, Vector3 origin, float radius, float maxBumpDist, out Vector3 offset)
    {
        offset = Vector3.Zero;
        var delta = position - origin;
        var d2 = delta.LengthSquared();
        if (d2 > radius * radius || d2 <= 0.001f) return false;
        var d = MathF.Sqrt(d2);
        offset = delta / d * (d / radius) * maxBumpDist;
        return true;
    }

    public Bump? AddBumpFromPoint(Vector3 origin, float radius, float maxBump) =>
        GetBumpOffsetFromPoint(origin, radius, maxBump, out var offset) ? AddBump(offset) : null;

    public Bump? AddBumpFromPoint(Vector3 origin, float radius, float maxBump, float duration, Easing.Ease ease) =>
        GetBumpOffsetFromPoint(origin, radius, maxBump, out var offset) ? AddBump(offset, duration, ease) : null;

    /// <summary>Removes a bump of this bumper and recycles it; one no longer in the list is left alone.</summary>
    public void StopBump(Bump bump)
    {
        if (bump.Node.List != bumps) return;
        bumps.Remove(bump.Node);
        Recycle(bump);
    }

    /// <summary>Every bump goes back to the spare queue.</summary>
    public void Clear()
    {
        // Whoever clears a bumper may have moved its child too: the next frame puts it back at rest.
        ResumeUpdate();
        while (bumps.First is { } node)
        {
            bumps.RemoveFirst();
            Recycle(node.Value);
        }
    }

    private static void Recycle(Bump b)
    {
        b.bumper = null;
        deadBumps.Enqueue(b);
    }

    protected override void Update() => Compose(Time.DeltaTime);

    /// <summary>Sets the sprite child to its rest position plus the bumps, turned into its own frame; timed bumps age by <paramref name="deltaTime"/>.</summary>
    internal void Compose(float deltaTime)
    {
        var offset = startOffset;
        var t = Transform;
        var node = bumps.First;
        while (node is not null)
        {
            var next = node.Next;
            var b = node.Value;
            if (b.IsHeld) offset += t.InverseTransformDirection(b.bumpOffset);
            else
            {
                b.remainingTime -= deltaTime;
                if (b.remainingTime > 0f)
                {
                    var k = EaseValue(b.ease, 1f - b.remainingTime / b.duration);
                    offset += t.InverseTransformDirection(b.bumpOffset * k);
                }
                else
                {
                    bumps.Remove(node);
                    Recycle(b);
                }
            }
            node = next;
        }
        // At rest (the common case) the child is left alone: setting the same position would still mark its
        // subtree moved for the frame. With no bump left there is nothing to do until one is added (or the
        // bumper is cleared or enabled again), so it leaves the frame's walk.
        if (t.LocalPosition != offset) t.LocalPosition = offset;
        else if (bumps.First is null) PauseUpdate();
    }

    private static float EaseValue(Easing.Ease ease, float progress)
    {
        var f = Easing.GetEasingFunction(ease);
        return f is null ? 1f - progress : f(1f, 0f, progress);
    }
}

namespace Rattlejar.Powers;

/// <summary>
/// The tutorial's cluster of pointing arrows. The cluster's own position is the target (toys just spawned, a bomb,
/// the special meter, the fan button); while it is active it adds one arrow at a time at random places around the
/// target that keep clear of it and of each other, each turned to point at it. Arrow positions are points in the
/// cluster's local space (the target is the local origin), and the cluster's distances are in those local units.
/// Arrows come from a pool of the "Game" group and go back to it when the cluster clears; deactivating the cluster
/// hides them with it. Arrow timing runs on game time, so nothing is added while the game is paused.
/// </summary>
public sealed class TutorialArrows : Component
{
    /// <summary>Most arrows shown at once.</summary>
    public const int MAX_ARROWS = 100;

    /// <summary>Attempts a placement makes before it gives up.</summary>
    public const int MAX_PLACEMENT_ATTEMPTS = 100;

    public const string POOL_GROUP = "Game";

    /// <summary>One arrow (a template with a <see cref="TutorialArrow"/>).</summary>
    public Template? arrowTemplate;

    /// <summary>Clearance of an arrow of scale 1 (local units).</summary>
    public float defaultArrowClearRadius = 40f;

    /// <summary>Seconds of game time before the first arrow after activation.</summary>
    public float firstArrowDelay;

    /// <summary>Seconds of game time between further arrows, drawn per arrow.</summary>
    public FloatRange timeBetweenArrowsRange = new(0.15f, 0.3f);

    /// <summary>Scale of a new arrow, drawn per placement attempt.</summary>
    public FloatRange arrowScaleRange = new(0.8f, 1.2f);

    /// <summary>Radius around the target that stays free of arrows (local units; the tutorial sets 80).</summary>
    public float noArrowRadius = 80f;

    /// <summary>Game time at which the next arrow is due.</summary>
    public float nextArrow;

    /// <summary>The arrows shown, in the order they were added.</summary>
    public readonly List<PooledObject> arrows = new();

    protected override void OnEnable()
    {
        Clear();
        nextArrow = Now + firstArrowDelay;
    }

    private static float Now => (float)Time.GameTime;

    protected override void Update()
    {
        if (Now <= nextArrow || arrows.Count >= MAX_ARROWS) return;
        AddArrow();
        nextArrow = Now + timeBetweenArrowsRange.GetRandomPoint();
    }

    /// <summary>Returns every arrow to its pool.</summary>
    public void Clear()
    {
        for (var i = 0; i < arrows.Count; i++)
            if (arrows[i].Exists() && arrows[i].WasSpawnedFromPool) arrows[i].DespawnToPool();
        arrows.Clear();
        nextArrow = 0f;
    }

    /// <summary>One more arrow: near the target when there is room, else near one of the arrows shown (in their
    /// order); nothing when no place is found.</summary>
    public void AddArrow()
    {
        var (found, pos, scale) = TryFindFreePos(Vector2.Zero, noArrowRadius);
        if (found)
        {
            AddArrowAt(pos, scale);
            return;
        }
        for (var i = 0; i < arrows.Count; i++)
        {
            var t = arrows[i].Transform;
            (found, pos, scale) = TryFindFreePos(t.LocalPosition.XY(), t.LocalScale.X * defaultArrowClearRadius);
            if (!found) continue;
            AddArrowAt(pos, scale);
            return;
        }
    }

    /// <summary>
    /// A free place at <paramref name="clearArea"/> plus the new arrow's clearance from <paramref name="nearPosition"/>:
    /// outside the target's free circle and clear of every arrow shown. The first arrow sits above the target, within
    /// -30 to +29 degrees of straight up. Not found after <see cref="MAX_PLACEMENT_ATTEMPTS"/> attempts: (0, 0), scale 0.
    /// </summary>
    public (bool found, Vector2 position, float scale) TryFindFreePos(Vector2 nearPosition, float clearArea)
    {
        for (var attempt = 0; attempt < MAX_PLACEMENT_ATTEMPTS; attempt++)
        {
            var s = arrowScaleRange.GetRandomPoint();
            Vector2 u;
            if (arrows.Count == 0) u = MathUtils.Rotate(new Vector2(0f, 1f), GameRandom.Range(-30, 30));
            else
            {
                u = GameRandom.InsideUnitCircle;
                u = u.LengthSquared() > 1e-12f ? Vector2.Normalize(u) : new Vector2(0f, 1f);
            }
            var c = nearPosition + u * (clearArea + s * defaultArrowClearRadius);
            if (c.Length() < noArrowRadius) continue;
            var clear = true;
            for (var i = 0; i < arrows.Count && clear; i++)
            {
                var a = arrows[i].Transform;
                if (Vector2.Distance(c, a.LocalPosition.XY()) < s + a.LocalScale.X * defaultArrowClearRadius) clear = false;
            }
            if (clear) return (true, c, s);
        }
        return (false, Vector2.Zero, 0f);
    }

    /// <summary>An arrow from the pool at the local point, turned towards the target, at that scale.</summary>
    public void AddArrowAt(Vector2 pos, float scale)
    {
        if (arrowTemplate is null) { Log.Error("The tutorial arrows have no arrow template"); return; }
        var angle = MathUtils.ToDegrees(-pos);
        var pool = ObjectPoolController.GetOrCreatePoolForObject(arrowTemplate, "", POOL_GROUP, 1);
        var arrow = pool.Spawn(Transform.LocalToWorldPosition(new Vector3(pos, 0f)), Transform.Rotation + angle, Transform);
        arrow.Transform.LocalScale = new Vector3(scale, scale, scale);
        arrows.Add(arrow);
    }
}

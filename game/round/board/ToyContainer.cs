namespace Rattlejar.Round;

/// <summary>
/// The rattler (<c>GameManager.toyContainer</c>): a round container of radius <see cref="containerRadius"/> around its
/// position, and the registry of the live toys (in order of arrival) and bombs. It answers the radius queries, the
/// connectivity queries and the depth-limited growth of a clear group. Toys and bombs are children of its transform.
/// The queries share scratch collections, so they must not be nested. Main thread only.
/// </summary>
public sealed class ToyContainer : Component
{
    /// <summary>The area one toy takes in the rattler on average, gaps included (world units²).</summary>
    public const float AVG_TOY_AREA = 3.2f;

    /// <summary>A toy connects to another of its id within this squared distance (2.65 units, squared in single precision).</summary>
    public static float MaxToyConnectionDistSq = 7.0225005f;

    /// <summary>A connected toy stays connected while within this distance of its parent.</summary>
    public static float MaxToyStickyDistance = 4f;

    [DevConsoleSlider("Max Squared Toy Connection Dist", 1f, 10f, "Game")]
    public static float _MaxToyConnectionDistSq
    {
        get => MaxToyConnectionDistSq;
        set => MaxToyConnectionDistSq = value;
    }

    [DevConsoleSlider("Max Toy Sticky Connection Dist", 1f, 10f, "Game")]
    public static float _MaxToyStickyDistance
    {
        get => MaxToyStickyDistance;
        set => MaxToyStickyDistance = value;
    }

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        MaxToyConnectionDistSq = 7.0225005f;
        MaxToyStickyDistance = 4f;
    }

    /// <summary>Radius of the rattler's circle, world units.</summary>
    public float containerRadius = 5f;

    /// <summary>The wall and the ramp that hold the toys in.</summary>
    public Collider2D? rattlerBorderCollider, bounceRampCollider;

    /// <summary>Live toys in order of arrival (removal keeps the order of the rest).</summary>
    public readonly List<Toy> allToys = new();
    public readonly HashSet<Powerup> allBombs = new();
    public readonly HashSet<IRattlerObject> allObjects = new();

    // Scratch collections of the queries.
    private readonly HashSet<Toy> examinedToys = new();
    private readonly List<Toy> tempMatchGroup = new();
    private readonly List<Toy> outOfDepthObjs = new();
    private readonly List<IRattlerObject> _snapshot = new();

    private bool _targetSet;
    private int _targetNumToys;

    /// <summary>How many toys the rattler holds when full: π r² / <see cref="AVG_TOY_AREA"/> truncated, fixed when the container is made.</summary>
    public int TargetNumToys
    {
        get
        {
            if (!_targetSet) ComputeTarget();
            return _targetNumToys;
        }
    }

    protected override void Awake()
    {
        ComputeTarget();
        // Room for a full rattler's toys resting and some over, so the list doesn't grow in a round's frames.
        if (_resting.Length < _targetNumToys * 2) Array.Resize(ref _resting, _targetNumToys * 2);
    }

    private void ComputeTarget()
    {
        _targetSet = true;
        _targetNumToys = (int)(3.1415927f * containerRadius * containerRadius / AVG_TOY_AREA);
    }

    /// <summary>Live toys, bombs not counted.</summary>
    public int NumToys => allToys.Count;
    public bool HaveBomb => allBombs.Count > 0;
    public IReadOnlyCollection<IRattlerObject> AllObjects => allObjects;
    public IReadOnlyList<Toy> AllToys => allToys;
    public IReadOnlyCollection<Powerup> AllBombs => allBombs;

    // Toys resting off the Update walk (Toy.Resting): the rattler runs their frame. Each entry holds what that
    // frame needs (the toy's transform, its place under its parent and the parent's pose version when its fade was
    // last worked out, and that fade), so a toy that has not moved costs a look at its own transform, and one that
    // has is placed with its parent's frame, taken once for all the toys under it.
    private struct RestEntry
    {
        public Toy Toy;
        public Transform Transform;
        public Vector3 Local;
        public Transform? Parent;
        public int ParentVersion;
        public float Alpha;
        public bool Masked;
    }

    private RestEntry[] _resting = new RestEntry[32];
    private int _restCount;
    private int _restContainerVersion = -1;

    // The physics' pose count when the resting toys were last looked at (-1: never), and how many of them sit on a
    // node that it doesn't watch (no body on or below it: its moves don't count there, so they are looked at always).
    private long _restPoseChanges = -1;
    private int _restUnwatched;

    /// <summary>How many toys rest now, for tests.</summary>
    internal int RestingCount => _restCount;

    internal void AddResting(Toy toy, Transform t, bool masked, float alpha)
    {
        if (_restCount == _resting.Length) Array.Resize(ref _resting, _resting.Length * 2);
        toy.RestSlot = _restCount;
        if (!t.CarriesPhysics) _restUnwatched++;
        var parent = t.Parent;
        _resting[_restCount++] = new RestEntry
        {
            Toy = toy, Transform = t, Local = t.LocalPosition, Parent = parent, ParentVersion = parent?.Version ?? 0,
            Alpha = alpha, Masked = masked,
        };
    }

    internal void DropResting(Toy toy)
    {
        var i = toy.RestSlot;
        toy.RestSlot = -1;
        if ((uint)i >= (uint)_restCount || _resting[i].Toy != toy) return;
        if (!_resting[i].Transform.CarriesPhysics && _restUnwatched > 0) _restUnwatched--;
        var last = --_restCount;
        if (i != last)
        {
            _resting[i] = _resting[last];
            _resting[i].Toy.RestSlot = i;
        }
        _resting[last] = default;
    }

    /// <summary>The frame of the resting toys: each one's mask fade follows it (and the rattler) when either moved;
    /// once the round is over (or gone) each wakes for its dead eyes.</summary>
    protected override void Update()
    {
        if (_restCount == 0) return;
        var round = GameManager.Instance?.CurrentRound;
        if (round is null || round.RemainingTime <= 0f)
        {
            // Each wake takes its toy off the end of the list.
            for (var i = _restCount - 1; i >= 0; i--)
                if (i < _restCount) _resting[i].Toy.Wake();
            return;
        }
        // No node carrying physics (a toy, the rattler or anything above them) has moved or changed parent since the
        // last look: every resting toy's place, and so its fade, is as it was (a settled board).
        var poseChanges = Transform.PhysicsPoseChanges;
        if (poseChanges == _restPoseChanges && _restUnwatched == 0) return;
        _restPoseChanges = poseChanges;
        var t = Transform;
        var version = t.Version;
        var moved = version != _restContainerVersion;
        _restContainerVersion = version;
        var centre = t.Position.XY();
        var radius = containerRadius;
        // The parent of the toys looked at last (mostly one for all): its pose version, and its frame once needed.
        Transform? parent = null;
        var parentVersion = 0;
        var frame = Matrix3x2.Identity;
        var haveFrame = true;
        for (var i = 0; i < _restCount; i++)
        {
            ref var e = ref _resting[i];
            if (!e.Masked) continue;
            var toyTransform = e.Transform;
            var local = toyTransform.LocalPosition;
            var p = toyTransform.Parent;
            if (p != parent)
            {
                parent = p;
                parentVersion = p?.Version ?? 0;
                haveFrame = p is null;
                frame = Matrix3x2.Identity;
            }
            // A toy's place in the world follows from its place under its parent and the parent's pose alone (its own
            // turn and scale don't move it).
            if (!moved && local == e.Local && p == e.Parent && parentVersion == e.ParentVersion) continue;
            e.Local = local;
            e.Parent = p;
            e.ParentVersion = parentVersion;
            if (!haveFrame)
            {
                frame = p!.LocalToWorld;
                haveFrame = true;
            }
            var position = Vector2.Transform(new Vector2(local.X, local.Y), frame);
            // Inside the rim the fade is whole (no root taken).
            var alpha = Vector2.DistanceSquared(position, centre) <= radius * radius ? 1f : Toy.MaskFade(position, centre, radius);
            if (alpha == e.Alpha) continue;
            e.Alpha = alpha;
            e.Toy.ApplyRestingAlpha(alpha);
        }
    }

    public void AddToy(Toy toy)
    {
        allObjects.Add(toy);
        allToys.Add(toy);
    }

    public void RemoveToy(Toy toy)
    {
        allObjects.Remove(toy);
        allToys.Remove(toy);
    }

    public void AddPowerup(Powerup bomb)
    {
        allObjects.Add(bomb);
        allBombs.Add(bomb);
        bomb.Container = this;
    }

    public void RemovePowerup(Powerup bomb)
    {
        allObjects.Remove(bomb);
        allBombs.Remove(bomb);
    }

    /// <summary>A point drawn uniformly inside the rattler, at least <paramref name="minDistFromBorder"/> from its wall.</summary>
    public Vector2 GetWorldPointInRattler(float minDistFromBorder) =>
        Transform.Position.XY() + GameRandom.InsideUnitCircle * (containerRadius - minDistFromBorder);

    /// <summary>Appends (without clearing) every alive object, toys and bombs, strictly within <paramref name="radius"/> of the point.</summary>
    public void GetObjsNearPoint(Vector2 origin, float radius, List<IRattlerObject> outObjs)
    {
        var r2 = radius * radius;
        foreach (var o in allObjects)
            if (o.IsAlive && Vector2.DistanceSquared(o.Position, origin) < r2) outObjs.Add(o);
    }

    /// <summary><paramref name="otherToy"/> is alive, has <paramref name="fromToy"/>'s match id and lies within the
    /// connection distance of <paramref name="fromPos"/> (the id comes from one toy, the distance from the point).</summary>
    public static bool CanConnectToys(Toy fromToy, Toy otherToy, Vector2 fromPos) =>
        otherToy.IsInPlay && string.Equals(otherToy.OverrideMatchId, fromToy.OverrideMatchId, StringComparison.Ordinal)
        && Vector2.DistanceSquared(otherToy.Position, fromPos) <= MaxToyConnectionDistSq;

    /// <summary>The toys connected to <paramref name="rootToy"/>, breadth first, the root first (blocked toys are not excluded).</summary>
    public void GetConnectableToys(Toy rootToy, List<Toy> connectableToys)
    {
        connectableToys.Clear();
        connectableToys.Add(rootToy);
        for (var i = 0; i < connectableToys.Count; i++)
        {
            var from = connectableToys[i];
            var p = from.Position;
            for (var k = 0; k < allToys.Count; k++)
            {
                var t = allToys[k];
                if (!connectableToys.Contains(t) && CanConnectToys(from, t, p)) connectableToys.Add(t);
            }
        }
    }

    /// <summary>Room in the search for the largest group (a hint, a finger standing in for the player) and in a held
    /// connection's count of the toys beyond its reach, for a rattler of <paramref name="toys"/>, made as the round is
    /// set up rather than by the first search or by a connection reaching more toys than any before it.</summary>
    public void ReserveMatchSearch(int toys)
    {
        examinedToys.EnsureCapacity(toys);
        tempMatchGroup.EnsureCapacity(toys);
        outOfDepthObjs.EnsureCapacity(toys);
    }

    /// <summary>Room in the board's object sets (<see cref="allObjects"/>, <see cref="allBombs"/>) for
    /// <paramref name="objects"/> at once, made as the round is set up rather than by the first bombs of a sweep.</summary>
    public void ReserveObjects(int objects)
    {
        allObjects.EnsureCapacity(objects);
        allBombs.EnsureCapacity(objects);
    }

    /// <summary>
    /// The largest connected group of at least <see cref="GameTurnController.MinToysInClearGroup"/> toys, of
    /// <paramref name="toyId"/> when it is not empty; a tie keeps the group found first; empty when there is none.
    /// </summary>
    public void FindBiggestMatch(List<Toy> match, string toyId)
    {
        match.Clear();
        examinedToys.Clear();
        for (var i = 0; i < allToys.Count; i++)
        {
            var r = allToys[i];
            if (!r.IsInPlay || (!string.IsNullOrEmpty(toyId) && r.OverrideMatchId != toyId) || examinedToys.Contains(r)) continue;
            GetConnectableToys(r, tempMatchGroup);
            for (var k = 0; k < tempMatchGroup.Count; k++) examinedToys.Add(tempMatchGroup[k]);
            if (tempMatchGroup.Count >= GameTurnController.MinToysInClearGroup && tempMatchGroup.Count > match.Count)
            {
                match.Clear();
                match.AddRange(tempMatchGroup);
            }
        }
        tempMatchGroup.Clear();
        examinedToys.Clear();
    }

    /// <summary>
    /// One growth step of a connection rooted on <paramref name="newRoot"/>: members that died, became blocked, lie
    /// deeper than <paramref name="maxDepth"/> or drifted beyond the sticky distance of their parent are dropped; toys
    /// of the root's id in reach of members above the depth join as their children (walked in this same pass). Returns
    /// whether the group changed and how many more toys it would reach without the depth limit.
    /// </summary>
    public (bool changed, int numOutOfDepth) UpdateClearGroup(Toy newRoot, ClearGroup clearGroup, int maxDepth)
    {
        var clearer = GameManager.Instance?.objectClearer ?? throw new InvalidOperationException("Growing a clear group needs the object clearer");
        var changed = false;
        var tree = clearGroup.matchGroup;
        if (tree.root is null || !ReferenceEquals(tree.root.obj, newRoot))
        {
            clearGroup.SetRoot(newRoot);
            changed = true;
        }
        outOfDepthObjs.Clear();
        var sticky2 = MaxToyStickyDistance * MaxToyStickyDistance;
        for (var i = 0; i < tree.nodes.Count; i++)
        {
            var node = tree.nodes[i];
            while (node != tree.root && !Keeps(node, maxDepth, sticky2))
            {
                clearGroup.DeleteNode(i);
                changed = true;
                if (i >= tree.nodes.Count) { node = null; break; }
                node = tree.nodes[i];
            }
            if (node is null) break;
            var d = node.Depth;
            var p = node.obj.Position;
            for (var k = 0; k < allToys.Count; k++)
            {
                var t = allToys[k];
                if (!CanAddNeighbourToClearGroup(newRoot, tree, t, p)) continue;
                if (d < maxDepth) changed |= clearer.TryAddToGroup(clearGroup, t, false, node);
                else if (!clearer.IsObjectInAMatch(t)) outOfDepthObjs.Add(t);
            }
        }
        for (var j = 0; j < outOfDepthObjs.Count; j++)
        {
            var p = outOfDepthObjs[j].Position;
            for (var k = 0; k < allToys.Count; k++)
            {
                var t = allToys[k];
                if (CanAddNeighbourToClearGroup(newRoot, tree, t, p) && !clearer.IsObjectInAMatch(t)) outOfDepthObjs.Add(t);
            }
        }
        var count = outOfDepthObjs.Count;
        outOfDepthObjs.Clear();
        return (changed, count);
    }

    private static bool Keeps(ObjMatchTree.Node node, int maxDepth, float sticky2)
    {
        if (!node.obj.IsAlive || node.Depth > maxDepth) return false;
        if (node.obj is Toy { MatchBlocked: true }) return false;
        return node.parent is null || Vector2.DistanceSquared(node.obj.Position, node.parent.obj.Position) <= sticky2;
    }

    private bool CanAddNeighbourToClearGroup(Toy newRoot, ObjMatchTree tree, Toy t, Vector2 fromPosition) =>
        !t.MatchBlocked && CanConnectToys(newRoot, t, fromPosition) && !tree.ContainsObject(t) && !outOfDepthObjs.Contains(t);

    /// <summary>Deletes every board object at once (everything bursts).</summary>
    public void ClearBoard()
    {
        _snapshot.Clear();
        foreach (var o in allObjects) _snapshot.Add(o);
        for (var i = 0; i < _snapshot.Count; i++) _snapshot[i].Delete(0f, true);
        _snapshot.Clear();
    }

    /// <summary>Switches off the wall and the ramp (the ramp's other lips on its object too) so the toys fall out at
    /// the end of a round (for good).</summary>
    public void DisableCollision()
    {
        if (rattlerBorderCollider is not null) rattlerBorderCollider.Enabled = false;
        if (bounceRampCollider is null) return;
        bounceRampCollider.Enabled = false;
        foreach (var c in bounceRampCollider.GetComponents<Collider2D>()) c.Enabled = false;
    }

    /// <summary>Only empties the list.</summary>
    public void FindBestMatchOptions(List<IRattlerObject> possibleToys) => possibleToys.Clear();
}

using Rattlejar.App.UI;

namespace Rattlejar.Round;

/// <summary>
/// The picture of one clear group (pooled, one per group): a dot on every member, a line from every member to its
/// parent in the match tree, and, once the group can grow no further, a count label above its highest member. When
/// the group clears, dots and lines vanish in the clear ripple and the label gets the score, the bonus flag and a
/// praise message. Refreshed every frame while a connection is held, so it follows the toys; allocates nothing in
/// steady state.
/// <para>Members are kept in the group's node order (each refresh reorders them to it), so when a group clears, each
/// member's dot and line take that member's own ripple delay even after other members left during the growth.</para>
/// </summary>
public sealed class PreviewConnection : Component
{
    /// <summary>A praise message for connections of at least <see cref="threshold"/> members.</summary>
    [Serializable]
    public sealed class ConnectionMessageThreshold
    {
        public int threshold;
        public LocTerm messageTerm = new();

        public ConnectionMessageThreshold() { }

        public ConnectionMessageThreshold(int threshold, string term)
        {
            this.threshold = threshold;
            messageTerm = new LocTerm(term);
        }
    }

    /// <summary>A member shown: its dot and its line to its parent (none for the root).</summary>
    private sealed class Shown
    {
        public IRattlerObject obj = null!;
        public PreviewNode dot = null!;
        public PreviewLine? line;
        public bool seen;
    }

    public Template? previewNode;
    public Template? previewConnectionLine;
    public Template? connectionCountTemplate;

    /// <summary>Praise messages by size, in ascending order of threshold.</summary>
    public ConnectionMessageThreshold[] connectionMessageThresholds = Array.Empty<ConnectionMessageThreshold>();

    /// <summary>Seconds a dot takes to shrink away when its member clears.</summary>
    public float lifeTime = 0.25f;

    private PooledObject? pooledObject;

    /// <summary>The label while the preview owns it.</summary>
    public ConnectionCount? count { get; private set; }

    private List<Shown> nodes = new();
    private List<Shown> _next = new();
    private readonly Stack<Shown> _spare = new();

    /// <summary>Members shown now.</summary>
    public int NodeCount => nodes.Count;

    public PreviewNode GetDot(int index) => nodes[index].dot;
    public PreviewLine? GetLine(int index) => nodes[index].line;
    public IRattlerObject GetMember(int index) => nodes[index].obj;

    /// <summary>The despawn handler, made as the copy wakes (a pool's copies are made as the round loads): the pool
    /// adds its pooled part after the first wake, so the handler is hooked up at the first spawn in play.</summary>
    private Action<PooledObject>? _onDespawning;

    protected override void Awake() => _onDespawning = OnDespawning;

    protected override void OnEnable()
    {
        if (pooledObject is not null) return;
        pooledObject = GetComponent<PooledObject>();
        if (pooledObject is not null) pooledObject.IsDespawning += _onDespawning ??= OnDespawning;
    }

    private void OnDespawning(PooledObject _) => ClearNodes();

    /// <summary>Readies the records of <paramref name="members"/> members shown at once, room for their dots and
    /// lines, and the records of their clear ripple (a sweep may show every toy of the rattler), so no first big
    /// connection or sweep makes them in play.</summary>
    public void ReserveMembers(int members)
    {
        if (nodes.Capacity < members) nodes.Capacity = members;
        if (_next.Capacity < members) _next.Capacity = members;
        // Each member's dot and line are parented under the preview while shown.
        Transform.ReserveChildren(2 * members);
        _spare.EnsureCapacity(members);
        while (_spare.Count + nodes.Count < members) _spare.Push(new Shown());
        SpareMatches.EnsureCapacity(2 * members);
        while (SpareMatches.Count < members) SpareMatches.Push(new PendingMatch());
    }

    /// <summary>Refreshes the picture from the group's connection nodes; a fully grown group shows its count label
    /// (the one it has, moved and recounted, else a new one), any other has none.</summary>
    public void SetNodes(List<ClearGroup.ConnectionNode> newNodes, bool isMatchFullyGrown, bool isValidMatch, Powerup.BombType powerupSpawnType)
    {
        for (var i = 0; i < nodes.Count; i++) nodes[i].seen = false;
        _next.Clear();
        for (var i = 0; i < newNodes.Count; i++)
        {
            var node = newNodes[i];
            var shown = Find(node.matchNode.obj);
            if (shown is null)
            {
                shown = _spare.Count > 0 ? _spare.Pop() : new Shown();
                shown.obj = node.matchNode.obj;
                shown.dot = CreateNode(node)!;
                shown.line = null;
                if (shown.dot is null) { _spare.Push(shown); continue; }
            }
            shown.seen = true;
            shown.line = UpdateNode(node, shown.dot, shown.line, isValidMatch, powerupSpawnType);
            _next.Add(shown);
        }
        for (var i = 0; i < nodes.Count; i++)
            if (!nodes[i].seen) Release(nodes[i]);
        (nodes, _next) = (_next, nodes);
        _next.Clear();
        // A label still showing its count is the same as a fresh one once moved and recounted: a held connection
        // and a sweep refresh it every frame or catch, and a respawn (despawn, pool, scene move) cost ~17 µs.
        if (isMatchFullyGrown && count is { IsAlive: true, IsActiveAndEnabled: true, IsClearing: false } shownCount)
        {
            PlaceCount(shownCount);
            return;
        }
        DespawnCount();
        if (isMatchFullyGrown) AddCount();
    }

    private Shown? Find(IRattlerObject obj)
    {
        for (var i = 0; i < nodes.Count; i++)
            if (ReferenceEquals(nodes[i].obj, obj)) return nodes[i];
        return null;
    }

    /// <summary>A dot from its pool at the member, under the preview, left inactive (the show activates it).</summary>
    public PreviewNode? CreateNode(ClearGroup.ConnectionNode node)
    {
        if (previewNode is null) { Log.Error("The preview has no dot template"); return null; }
        var pool = ObjectPoolController.GetOrCreatePoolForObject(previewNode, "", ObjectClearer.GameScenePoolGroup, 1);
        return pool.Spawn<PreviewNode>(new Vector3(node.matchNode.obj.Position, 0f), 0f, Transform, true);
    }

    /// <summary>Shows the dot and returns the member's line: none for the root, else a line (spawned when missing) to its parent.</summary>
    public PreviewLine? UpdateNode(ClearGroup.ConnectionNode node, PreviewNode dot, PreviewLine? line, bool isValidMatch, Powerup.BombType bombType)
    {
        dot.Show(node, isValidMatch, bombType);
        var parent = node.matchNode.parent;
        if (parent is null)
        {
            if (line is not null) line.Clear();
            return null;
        }
        if (line is null)
        {
            if (previewConnectionLine is null) { Log.Error("The preview has no line template"); return null; }
            var pool = ObjectPoolController.GetOrCreatePoolForObject(previewConnectionLine, "", ObjectClearer.GameScenePoolGroup, 1);
            line = pool.Spawn<PreviewLine>(dot.Transform.Position, 0f, Transform, true);
            if (line is null) return null;
        }
        line.Show(node, isValidMatch, bombType);
        line.ConnectTo(new Vector3(parent.obj.Position, 0f));
        return line;
    }

    /// <summary>A label for the members shown, on the highest dot (the first in order on a tie).</summary>
    public void AddCount()
    {
        if (connectionCountTemplate is null) { Log.Error("The preview has no count template"); return; }
        var pool = ObjectPoolController.GetOrCreatePoolForObject(connectionCountTemplate, "", ObjectClearer.GameScenePoolGroup, 1);
        count = pool.Spawn<ConnectionCount>(CountPosition(), 0f);
        if (count is null) return;
        count.connection = this;
        count.ShowCount(nodes.Count);
    }

    // The shown label on the highest dot again, with the members shown now.
    private void PlaceCount(ConnectionCount label)
    {
        label.Transform.SetPositionAndRotation(CountPosition(), 0f);
        label.ShowCount(nodes.Count);
    }

    private Vector3 CountPosition()
    {
        var best = new Vector3(0f, -3.4028235e38f, 0f);
        for (var i = 0; i < nodes.Count; i++)
        {
            var p = nodes[i].dot.Transform.Position;
            if (p.Y > best.Y) best = p;
        }
        // An empty preview has no dot to stand on; its label stays where the preview is.
        if (nodes.Count == 0) best = Transform.Position;
        return best;
    }

    /// <summary>Every dot, line and the label go back to their pools.</summary>
    public void ClearNodes()
    {
        for (var i = 0; i < nodes.Count; i++) Release(nodes[i]);
        nodes.Clear();
        DespawnCount();
    }

    /// <summary>The group clears: each member's dot and line finish after its delay (game time), and the label gets
    /// the score and the message (the override, else the largest threshold reached).</summary>
    public void Matched(int score, bool isBonusScore, List<float> delays, LocTerm? overrideClearMsg)
    {
        RoundServices.PrepareImpact("light");
        if (count is null) AddCount();
        var n = nodes.Count;
        for (var k = 0; k < n; k++)
        {
            var shown = nodes[k];
            var delay = delays.Count == 0 ? 0f : delays[Math.Min(k, delays.Count - 1)];
            var dot = shown.dot;
            var line = shown.line;
            // Free of the preview, they finish on their own even when the label despawns the preview first.
            dot.Transform.SetParent(null, true);
            line?.Transform.SetParent(null, true);
            var match = SpareMatches.Count > 0 ? SpareMatches.Pop() : new PendingMatch();
            match.dot = dot;
            match.line = line;
            match.life = lifeTime;
            AsyncHelper.DoAfterDelay(delay, FinishMatch, match, true);
            shown.dot = null!;
            shown.line = null;
            shown.obj = null!;
            _spare.Push(shown);
        }
        nodes.Clear();
        var message = overrideClearMsg;
        if (message is null || string.IsNullOrEmpty(message.Term))
        {
            message = null;
            for (var i = 0; i < connectionMessageThresholds.Length; i++)
            {
                if (connectionMessageThresholds[i].threshold > n) break;
                message = connectionMessageThresholds[i].messageTerm;
            }
        }
        var label = count;
        count = null;
        if (label is null)
        {
            // No label could be made: nothing will credit the score, so credit it now.
            var gm = GameManager.Instance;
            gm?.ScoreExtra(score, isBonusScore);
            if (isBonusScore) gm?.EndBonusScoring();
            OnCountAnimatedOut();
            return;
        }
        label.Clear(score, isBonusScore, message);
    }

    /// <summary>A member's dot and line waiting for its ripple delay to finish; reused.</summary>
    private sealed class PendingMatch
    {
        public PreviewNode dot = null!;
        public PreviewLine? line;
        public float life;
    }

    private static readonly Stack<PendingMatch> SpareMatches = new();

    [ProcessReset]
    private static void ResetForNewProcess() => SpareMatches.Clear();

    private static readonly Action<object> FinishMatch = static state =>
    {
        var m = (PendingMatch)state;
        var (dot, line, life) = (m.dot, m.line, m.life);
        m.dot = null!;
        m.line = null;
        SpareMatches.Push(m);
        if (dot.IsAlive && dot.IsActiveAndEnabled) dot.Match(life);
        if (line is not null && line.IsAlive && line.IsActiveAndEnabled) line.Match(life);
    };

    /// <summary>Called by the label at the end of its clear animation: the preview goes back to its pool.</summary>
    public void OnCountAnimatedOut() => Despawn();

    /// <summary>Clears the picture and returns the preview to its pool.</summary>
    public void CancelPreview()
    {
        ClearNodes();
        Despawn();
    }

    internal void Despawn()
    {
        if (!IsAlive) return;
        PreviewNode.Despawn(this);
    }

    private void Release(Shown shown)
    {
        if (shown.dot is not null && shown.dot.IsAlive) shown.dot.Clear();
        if (shown.line is not null && shown.line.IsAlive) shown.line.Clear();
        shown.dot = null!;
        shown.line = null;
        shown.obj = null!;
        _spare.Push(shown);
    }

    private void DespawnCount()
    {
        var c = count;
        count = null;
        if (c is null || !c.IsAlive) return;
        c.connection = null;
        PreviewNode.Despawn(c);
    }
}

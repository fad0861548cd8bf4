namespace Rattlejar.Round;

/// <summary>
/// The members of a clear group as a tree: every member hangs under the member nearest to it, and a member's depth
/// (parent links up to the root) sets when it clears. Node records stay as they are while their member is in the
/// tree; the records of members that left are kept and reused for later members of every tree, so once the round's
/// trees have held as many members at once, growing makes no new records. Main thread only.
/// </summary>
public sealed class ObjMatchTree
{
    /// <summary>One member and the member it hangs under (none for the root). A record leaves the tree only when
    /// its member does (or the tree is emptied), and the tree reuses left records for later members.</summary>
    public sealed class Node
    {
        public IRattlerObject obj { get; private set; }
        public Node? parent { get; private set; }

        public Node(IRattlerObject obj, Node? parent)
        {
            this.obj = obj;
            this.parent = parent;
        }

        internal void Set(IRattlerObject member, Node? parentNode)
        {
            obj = member;
            parent = parentNode;
        }

        /// <summary>Parent links from this node up to a node without parent (0 for the root).</summary>
        public int Depth
        {
            get
            {
                var d = 0;
                for (var p = parent; p is not null; p = p.parent) d++;
                return d;
            }
        }

        /// <summary>Whether <paramref name="ancestorNode"/> is met following the parent links upward (a node is not its own ancestor).</summary>
        public bool IsAncestor(Node ancestorNode)
        {
            for (var p = parent; p is not null; p = p.parent)
                if (p == ancestorNode) return true;
            return false;
        }

        public override string ToString() => string.Format("({0} => {1})", obj, parent);
    }

    public Node? root;
    public readonly List<Node> nodes = new();

    // Scratch of the re-rooting and deleting walks (main thread only).
    private readonly List<Node> _scratch = new();
    private readonly List<IRattlerObject> _scratchObjs = new();

    // Records of members that left a tree, for the next members of any tree: the round's groups are handed out in
    // turn, so a sweep's group may be one that held only a small connection before (a record per catch, per tree).
    private static readonly Stack<Node> _spare = new();

    [ProcessReset]
    private static void ResetForNewProcess() => _spare.Clear();

    /// <summary>Makes spare records until at least <paramref name="free"/> wait for members (play starts with them: a
    /// sweep catches a few dozen toys while the last connections' groups, ripple still playing, hold theirs).</summary>
    public static void ReserveRecords(int free)
    {
        while (_spare.Count < free) _spare.Push(new Node(null!, null));
    }

    private Node MakeNode(IRattlerObject obj, Node? parent)
    {
        if (_spare.Count == 0) return new Node(obj, parent);
        var n = _spare.Pop();
        n.Set(obj, parent);
        return n;
    }

    private void Recycle(Node n)
    {
        // The root field may still name a deleted root; its record is not reused while it does.
        if (ReferenceEquals(n, root)) return;
        n.Set(null!, null);
        _spare.Push(n);
    }

    /// <summary>The largest node depth; kept by <see cref="AddNode"/>, recomputed by <see cref="DeleteNode"/>, 0 after <see cref="Clear"/>.</summary>
    public int Depth { get; set; }

    public int Count => nodes.Count;

    public bool ContainsObject(IRattlerObject obj)
    {
        for (var i = 0; i < nodes.Count; i++)
            if (ReferenceEquals(nodes[i].obj, obj)) return true;
        return false;
    }

    /// <summary>Room for <paramref name="members"/> members in the tree's lists, so growing to that many makes
    /// nothing new.</summary>
    public void Reserve(int members)
    {
        nodes.EnsureCapacity(members);
        _scratch.EnsureCapacity(members);
        _scratchObjs.EnsureCapacity(members);
    }

    public void Clear()
    {
        Depth = 0;
        root = null;
        for (var i = 0; i < nodes.Count; i++) Recycle(nodes[i]);
        nodes.Clear();
    }

    /// <summary>
    /// Makes <paramref name="newRoot"/> the root: in an empty tree as its first node; in a non-empty tree it must be a
    /// member already, and every other member is re-hung, nearest to the new root first, under its nearest node.
    /// </summary>
    public void SetRoot(IRattlerObject newRoot)
    {
        if (nodes.Count == 0)
        {
            root = MakeNode(newRoot, null);
            nodes.Add(root);
            return;
        }
        if (!ContainsObject(newRoot))
            throw new ArgumentException("Can only set root of a non-empty tree to a node that's already in the tree", nameof(newRoot));
        _scratch.Clear();
        for (var i = 0; i < nodes.Count; i++)
            if (!ReferenceEquals(nodes[i].obj, newRoot)) _scratch.Add(nodes[i]);
        var origin = newRoot.Position;
        // Stable order by distance from the new root (equal distances keep the old list order).
        StableSortByDistance(_scratch, origin);
        // The members are taken out of their records first: emptying the tree hands the records back for reuse.
        _scratchObjs.Clear();
        for (var i = 0; i < _scratch.Count; i++) _scratchObjs.Add(_scratch[i].obj);
        _scratch.Clear();
        Clear();
        root = MakeNode(newRoot, null);
        nodes.Add(root);
        for (var i = 0; i < _scratchObjs.Count; i++) AddNode(_scratchObjs[i], Nearest(_scratchObjs[i].Position));
        _scratchObjs.Clear();
    }

    /// <summary>Appends a member under <paramref name="parent"/>, or under the nearest member (the earliest on ties)
    /// when none is given. A member already in the tree throws and changes nothing.</summary>
    public void AddNode(IRattlerObject obj, Node? parent)
    {
        if (ContainsObject(obj)) throw new ArgumentException("Triued to add obj to match group twice", nameof(obj));
        parent ??= Nearest(obj.Position);
        var node = MakeNode(obj, parent);
        nodes.Add(node);
        Depth = Math.Max(Depth, node.Depth);
    }

    /// <summary>Adds the objects other than the root's, nearest to the root first, each under its nearest node. Needs a root.</summary>
    public void AddNodes(IEnumerable<IRattlerObject> objs)
    {
        if (root is null) throw new InvalidOperationException("Adding nodes needs a root");
        var list = new List<IRattlerObject>();
        foreach (var o in objs)
            if (!ReferenceEquals(o, root.obj)) list.Add(o);
        var origin = root.obj.Position;
        var keyed = new List<(float d, int i, IRattlerObject o)>(list.Count);
        for (var i = 0; i < list.Count; i++) keyed.Add((Vector2.DistanceSquared(list[i].Position, origin), i, list[i]));
        keyed.Sort((a, b) => a.d != b.d ? a.d.CompareTo(b.d) : a.i.CompareTo(b.i));
        foreach (var (_, _, o) in keyed) AddNode(o, Nearest(o.Position));
    }

    /// <summary>
    /// Removes the node at the index. Its descendants are taken out (walking from the end of the list down to the
    /// index) and then added again in that order, each under the nearest node in the tree at that moment, so they move
    /// to the end. Every descendant is out before any comes back, so a re-added node never hangs under a record that
    /// is about to leave the tree: every parent link ends at a node in the list and depths stay true. The root field
    /// is not changed.
    /// </summary>
    public void DeleteNode(int nodeIdx)
    {
        if ((uint)nodeIdx >= (uint)nodes.Count) throw new ArgumentOutOfRangeException(nameof(nodeIdx));
        var removed = nodes[nodeIdx];
        nodes.RemoveAt(nodeIdx);
        _scratch.Clear();
        for (var i = nodes.Count - 1; i >= nodeIdx; i--)
        {
            var n = nodes[i];
            if (!n.IsAncestor(removed)) continue;
            nodes.RemoveAt(i);
            _scratch.Add(n);
        }
        // Each descendant keeps its record, hung again under the nearest node in the tree at that moment.
        for (var i = 0; i < _scratch.Count; i++)
        {
            var n = _scratch[i];
            n.Set(n.obj, Nearest(n.obj.Position));
            nodes.Add(n);
        }
        _scratch.Clear();
        Recycle(removed);
        var depth = 0;
        for (var i = 0; i < nodes.Count; i++) depth = Math.Max(depth, nodes[i].Depth);
        Depth = depth;
    }

    /// <summary>The node whose object is nearest the point (the earliest on ties), none when the tree is empty.</summary>
    private Node? Nearest(Vector2 point)
    {
        Node? best = null;
        var bestD = float.MaxValue;
        for (var i = 0; i < nodes.Count; i++)
        {
            var d = Vector2.DistanceSquared(nodes[i].obj.Position, point);
            if (d < bestD) { bestD = d; best = nodes[i]; }
        }
        return best;
    }

    private static void StableSortByDistance(List<Node> list, Vector2 origin)
    {
        // Insertion sort: stable, allocation-free, and the lists are a couple of dozen long.
        for (var i = 1; i < list.Count; i++)
        {
            var n = list[i];
            var d = Vector2.DistanceSquared(n.obj.Position, origin);
            var j = i - 1;
            while (j >= 0 && Vector2.DistanceSquared(list[j].obj.Position, origin) > d)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = n;
        }
    }

    public override string ToString() =>
        string.Format("[Match group Count: {0} Depth: {1} Nodes: {2}", Count, Depth, LogUtils.GetLogString(nodes));
}

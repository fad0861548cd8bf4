using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>The match tree on its own, with stand-in members at fixed points.</summary>
public sealed class MatchTreeTests
{
    private sealed class At : IRattlerObject
    {
        public At(float x, float y, string name) { Position = new Vector2(x, y); Name = name; }
        public string Name { get; }
        public GameObject SceneObject => null!;
        public Vector2 Position { get; }
        public bool IsToy => true;
        public bool IsAlive => true;
        public Bumper Bumper => null!;
        public void Delete(float delay, bool destroy) { }
        public void SetInClearGroup(bool isInClearGroup) { }
        public void MatchClear(float delay, bool allowFillSpecialMeter, bool wasExplodeClear, Vector2 explodeSource) { }
        public override string ToString() => Name;
    }

    [Fact]
    public void Deleting_a_node_reattaches_its_descendants_only_under_nodes_still_in_the_tree()
    {
        // R - A - B - C in a line, and D above R. Removing A re-attaches C and B: C first (the walk runs from the end),
        // under R; then B under the nearest of R, D and the new C.
        var tree = new ObjMatchTree();
        var r = new At(0, 0, "R");
        var a = new At(1, 0, "A");
        var b = new At(2, 0, "B");
        var c = new At(3, 0, "C");
        var d = new At(0, 2, "D");
        tree.SetRoot(r);
        tree.AddNode(a, null);
        tree.AddNode(b, null);
        tree.AddNode(c, null);
        tree.AddNode(d, null);
        Assert.Equal(3, tree.Depth);
        tree.DeleteNode(1);
        Assert.Equal(new IRattlerObject[] { r, d, c, b }, tree.nodes.Select(n => n.obj));
        Assert.Same(r, tree.nodes[2].parent!.obj);
        Assert.Same(tree.nodes[2], tree.nodes[3].parent);
        Assert.Equal(new[] { 0, 1, 1, 2 }, tree.nodes.Select(n => n.Depth));
        Assert.Equal(2, tree.Depth);
        TurnTests.AssertTreeIsSound(tree);
    }

    [Fact]
    public void Deleting_the_root_leaves_a_consistent_forest_and_the_root_field_alone()
    {
        var tree = new ObjMatchTree();
        var objs = Enumerable.Range(0, 6).Select(i => new At(i, i % 2, "T" + i)).ToList();
        tree.SetRoot(objs[0]);
        foreach (var o in objs.Skip(1)) tree.AddNode(o, null);
        var oldRoot = tree.root;
        tree.DeleteNode(0);
        Assert.Same(oldRoot, tree.root);
        Assert.Equal(5, tree.Count);
        TurnTests.AssertTreeIsSound(tree);
        Assert.Equal(1, tree.nodes.Count(n => n.parent is null));
    }

    [Fact]
    public void Misuse_raises_and_changes_nothing()
    {
        var tree = new ObjMatchTree();
        var r = new At(0, 0, "R");
        var a = new At(1, 0, "A");
        tree.SetRoot(r);
        tree.AddNode(a, null);
        var twice = Assert.Throws<ArgumentException>(() => tree.AddNode(a, null));
        Assert.StartsWith("Triued to add obj to match group twice", twice.Message);
        var foreign = Assert.Throws<ArgumentException>(() => tree.SetRoot(new At(5, 5, "X")));
        Assert.StartsWith("Can only set root of a non-empty tree to a node that's already in the tree", foreign.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => tree.DeleteNode(2));
        Assert.Equal(new IRattlerObject[] { r, a }, tree.nodes.Select(n => n.obj));
        Assert.Equal(1, tree.Depth);

        // Re-rooting on a member re-hangs everything from the new root, nearest first.
        tree.SetRoot(a);
        Assert.Same(a, tree.root!.obj);
        Assert.Same(tree.root, tree.nodes[1].parent);
        Assert.Equal("[Match group Count: 2 Depth: 1 Nodes: ", tree.ToString()[..38]);
    }

    [Fact]
    public void A_tree_grown_again_reuses_the_records_of_members_that_left_but_not_the_record_the_root_field_still_names()
    {
        var tree = new ObjMatchTree();
        var objs = Enumerable.Range(0, 5).Select(i => new At(i, i % 2, "T" + i)).ToList();
        void Grow(int rootIndex)
        {
            tree.SetRoot(objs[rootIndex]);
            for (var i = 0; i < objs.Count; i++)
                if (i != rootIndex) tree.AddNode(objs[i], null);
        }
        Grow(0);
        var records = tree.nodes.ToList();
        tree.Clear();
        Grow(4);
        Assert.All(tree.nodes, n => Assert.Contains(n, records));
        Assert.Same(objs[4], tree.root!.obj);
        TurnTests.AssertTreeIsSound(tree);

        // Emptied and grown again, re-rooted and pruned: once the walks' scratch lists have grown, nothing new.
        long Cycle()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            tree.Clear();
            Grow(2);
            tree.SetRoot(objs[3]);
            tree.DeleteNode(2);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Cycle();
        Assert.Equal(0, Cycle());
        TurnTests.AssertTreeIsSound(tree);

        // A deleted root stays in the root field with its member; a new member gets a record of its own.
        var oldRoot = tree.root!;
        var rootObj = oldRoot.obj;
        tree.DeleteNode(0);
        tree.AddNode(new At(9, 9, "X"), null);
        Assert.Same(oldRoot, tree.root);
        Assert.Same(rootObj, oldRoot.obj);
        Assert.DoesNotContain(oldRoot, tree.nodes);
        TurnTests.AssertTreeIsSound(tree);
    }
}

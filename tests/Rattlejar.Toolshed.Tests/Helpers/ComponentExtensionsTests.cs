/*
 * Tests component lookups by interface on one object, up through its parents and down through its
 * children, plus the sprite alpha helper. The lookup tests build the same small Tree inside a
 * fresh host and compare tags that name both the component and its object, so an expected array
 * shows which matches were found and in what order. The inactive middle object is what separates
 * the lookups that heed the active state from those that ignore it.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Helpers;

public class ComponentExtensionsTests
{
    private interface IMarked { string Tag { get; } }
    /// <summary>
    /// The tag joins a letter for the component type with the object's name, as in "A@side", so
    /// equal types on different objects stay distinct.
    /// </summary>
    private sealed class MarkedA : Component, IMarked { public string Tag => "A@" + Name; }
    private sealed class MarkedB : Component, IMarked { public string Tag => "B@" + Name; }
    private sealed class Unmarked : Component { }

    /// <summary>root (active) → middle (inactive) → leaf (active itself, so inactive in the hierarchy); root also
    /// has an active child "side".</summary>
    private sealed class Tree
    {
        public readonly GameObject Root = new("root");
        public readonly GameObject Middle;
        public readonly GameObject Leaf;
        public readonly GameObject Side;

        /// <summary>
        /// The order of the calls matters to the tests. Root gets MarkedB before MarkedA, so a
        /// result in component order starts with B, and Unmarked comes first on root and leaf, so a
        /// lookup has to pass a component that does not match. Side is created after middle and
        /// therefore comes last in a walk over the children.
        /// </summary>
        public Tree()
        {
            Middle = new GameObject("middle", Root.Transform);
            Leaf = new GameObject("leaf", Middle.Transform);
            Side = new GameObject("side", Root.Transform);
            Root.AddComponent<Unmarked>();
            Root.AddComponent<MarkedB>();
            Root.AddComponent<MarkedA>();
            Middle.AddComponent<MarkedA>();
            Leaf.AddComponent<Unmarked>();
            Leaf.AddComponent<MarkedB>();
            Side.AddComponent<MarkedA>();
            Middle.SetActive(false);
        }
    }

    private static string[] Tags(IEnumerable<IMarked> found) => found.Select(m => m.Tag).ToArray();

    [Fact]
    public void Lookups_on_one_object_follow_its_component_order()
    {
        using var host = ToolshedHost.Create();
        var t = new Tree();
        Assert.Equal("B@root", t.Root.GetComponentWithInterface<IMarked>()!.Tag);
        Assert.Equal("B@root", t.Root.Transform.GetComponentWithInterface<IMarked>()!.Tag);
        Assert.Null(new GameObject("bare").GetComponentWithInterface<IMarked>());

        Assert.True(t.Leaf.TryGetComponentWithInterface<IMarked>(out var found));
        Assert.Equal("B@leaf", found!.Tag);
        Assert.False(t.Side.Transform.TryGetComponentWithInterface<IDisposable>(out var none));
        Assert.Null(none);

        var results = new List<IMarked> { new MarkedA() };
        t.Root.GetComponentsWithInterface(results);
        Assert.Equal(3, results.Count); // appended, not cleared
        // The seed entry is skipped because it was made without a game object, and its tag would
        // read a name.
        Assert.Equal(new[] { "B@root", "A@root" }, Tags(results.Skip(1)));
    }

    [Fact]
    public void Parent_walks_find_the_object_itself_first_and_report_none_when_nothing_matches()
    {
        using var host = ToolshedHost.Create();
        var t = new Tree();
        Assert.True(t.Leaf.TryGetComponentInParentWithInterface<IMarked>(out var own));
        // Leaf is inactive in the hierarchy through its parent, yet this lookup still finds its
        // component.
        Assert.Equal("B@leaf", own!.Tag);
        var unmarkedLeafChild = new GameObject("deep", t.Side.Transform);
        // The new object has no marked component, so the walk goes one step up and stops at side,
        // before root.
        Assert.Equal("A@side", unmarkedLeafChild.GetComponentInParentWithInterface<IMarked>()!.Tag);

        Assert.False(new GameObject("lonely").TryGetComponentInParentWithInterface<IMarked>(out var missing));
        Assert.Null(missing);

        Assert.True(unmarkedLeafChild.Transform.TryGetComponentInParent<Unmarked>(out var typed));
        // Unmarked is on neither the new object nor side, so the typed walk has to climb two
        // levels to root.
        Assert.Same(t.Root.GetComponent<Unmarked>(), typed);
        Assert.False(t.Leaf.TryGetComponentInParent<Probe>(out var noProbe));
        Assert.Null(noProbe);
    }

    /// <summary>
    /// Depth first means root, middle, leaf, then side. Without the flag the whole middle branch
    /// drops out, including leaf, which is active itself but sits under an inactive parent.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "B@root", "A@root", "A@middle", "B@leaf", "A@side" })]
    [InlineData(false, new[] { "B@root", "A@root", "A@side" })]
    public void Children_lookups_walk_depth_first_and_skip_inactive_objects_unless_asked(bool includeInactive, string[] expected)
    {
        using var host = ToolshedHost.Create();
        var t = new Tree();
        var results = new List<IMarked>();
        t.Root.GetComponentsInChildrenWithInterface(results, includeInactive);
        Assert.Equal(expected, Tags(results));
    }

    [Theory]
    [InlineData(true, new[] { "B@leaf", "B@root", "A@root" })] // its own matches and the active root's, not the inactive parent's
    [InlineData(false, new[] { "B@root", "A@root" })]
    public void Parents_lookup_takes_only_active_parents_and_the_flag_applies_to_the_start_object(bool includeInactive, string[] expected)
    {
        using var host = ToolshedHost.Create();
        var t = new Tree();
        var results = new List<IMarked>();
        // The walk goes leaf, middle, root. Middle is left out in both cases, and the flag only
        // decides whether the matches on leaf itself count.
        t.Leaf.GetComponentsInParentsWithInterface(results, includeInactive);
        Assert.Equal(expected, Tags(results));
    }

    [Fact]
    public void SetAlpha_keeps_the_colour_and_replaces_the_alpha()
    {
        using var host = ToolshedHost.Create();
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        sprite.SetAlpha(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), sprite.Color);
    }
}

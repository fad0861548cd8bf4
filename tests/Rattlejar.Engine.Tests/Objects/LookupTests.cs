/*
 * Exercises the lookups that find components and objects: on one object, up through its parents,
 * down through its children, and across loaded scenes. The marker types supply a base type, a
 * derived type, an interface and an unrelated type to search by. Tests start a HeadlessHost before
 * creating objects, and several share the small hierarchy built by Tree. Marker's text form and
 * Names turn results into one string such as "A:Marker,E:SubMarker", so a single comparison checks
 * both which components were found and their order.
 */
namespace Rattlejar.Engine.Tests;

public interface ITagged { }

public class Marker : Component, ITagged
{
    /// <summary>
    /// GetType gives the runtime type, so a SubMarker found through a search for Marker still
    /// prints as "E:SubMarker".
    /// </summary>
    public override string ToString() => GameObject.Name + ":" + GetType().Name;
}

public sealed class SubMarker : Marker { }

public sealed class Other : Component { }

public sealed class LookupTests
{
    /// <summary>
    /// Keeps the order of the sequence; an empty result gives "", which the inactive-branch cases
    /// expect.
    /// </summary>
    private static string Names<T>(IEnumerable<T> found) where T : Component => string.Join(",", found.Select(c => c.ToString()));

    [Fact]
    public void GetComponent_finds_by_type_base_type_and_interface_in_attach_order()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("X");
        var other = go.AddComponent<Other>();
        // Attached before the plain Marker on purpose: a search for Marker must return this
        // derived one because it comes first, not the exact type match after it.
        var sub = go.AddComponent<SubMarker>();
        var plain = go.AddComponent<Marker>();

        Assert.Same(other, go.GetComponent<Other>());
        Assert.Same(sub, go.GetComponent<Marker>());
        Assert.Same(sub, go.GetComponent<ITagged>());
        Assert.Same(sub, go.GetComponent(typeof(ITagged)));
        Assert.Same(go.Transform, go.GetComponent<Transform>());
        Assert.Equal(new Component[] { sub, plain }, go.GetComponents<Marker>());
        Assert.True(plain.TryGetComponent<Other>(out var viaComponent));
        Assert.Same(other, viaComponent);
        Assert.False(go.TryGetComponent<UpdateHook>(out _));
        // The Transform counts too: 1 + 3 added components = 4.
        Assert.Equal(4, go.ComponentCount);
    }

    [Fact]
    public void A_component_destroyed_in_a_frame_is_found_until_the_frame_ends()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("X");
        var sub = go.AddComponent<SubMarker>();
        var plain = go.AddComponent<Marker>();
        Marker? seenInFrame = null;
        go.AddComponent<UpdateHook>().Run = () =>
        {
            // Limits the destroy and the lookup to the first Update that runs.
            if (seenInFrame is not null) return;
            EngineObject.Destroy(sub);
            // Runs right after Destroy in the same Update, so it shows that removal waits for the
            // end of the frame.
            seenInFrame = go.GetComponent<Marker>();
        };

        host.Step();

        Assert.Same(sub, seenInFrame);
        Assert.Same(plain, go.GetComponent<Marker>());
        Assert.Equal(new Component[] { plain }, go.GetComponents<Marker>());
        // Transform, plain and the UpdateHook remain.
        Assert.Equal(3, go.ComponentCount);
    }

    /// <summary>
    /// A (Marker) ─┬─ B inactive (Marker) ── C (SubMarker, inactive through B)
    ///             └─ D (Other) ── E (SubMarker)
    /// </summary>
    private static Dictionary<string, GameObject> Tree()
    {
        var a = new GameObject("A");
        var b = new GameObject("B", a.Transform);
        var c = new GameObject("C", b.Transform);
        var d = new GameObject("D", a.Transform);
        var e = new GameObject("E", d.Transform);
        a.AddComponent<Marker>();
        b.AddComponent<Marker>();
        c.AddComponent<SubMarker>();
        d.AddComponent<Other>();
        e.AddComponent<SubMarker>();
        // Done last, so B and C get their components while active. C's own flag is untouched; it
        // is inactive only through its parent.
        b.SetActive(false);
        return new() { ["A"] = a, ["B"] = b, ["C"] = c, ["D"] = d, ["E"] = e };
    }

    /// <summary>
    /// From C without inactive objects, C and B are both passed over and the search ends at A. From
    /// D, which is active but holds no Marker, it also climbs to A.
    /// </summary>
    [Theory]
    [InlineData("C", false, "A")]
    [InlineData("C", true, "C")]
    [InlineData("B", true, "B")]
    [InlineData("E", false, "E")]
    [InlineData("D", false, "A")]
    public void GetComponentInParent_starts_at_itself_and_skips_inactive_objects_unless_asked(string from, bool includeInactive, string expected)
    {
        using var host = new HeadlessHost();
        var tree = Tree();
        Assert.Equal(expected, tree[from].GetComponentInParent<Marker>(includeInactive)?.GameObject.Name);
    }

    /// <summary>
    /// Starting at the inactive B gives nothing, since the start object is subject to the same rule
    /// as its descendants. D has no Marker itself, yet E below it is still reached.
    /// </summary>
    [Theory]
    [InlineData("A", false, "A:Marker,E:SubMarker")]
    [InlineData("A", true, "A:Marker,B:Marker,C:SubMarker,E:SubMarker")]
    [InlineData("B", false, "")]
    [InlineData("B", true, "B:Marker,C:SubMarker")]
    [InlineData("D", false, "E:SubMarker")]
    public void GetComponentsInChildren_walks_depth_first_and_skips_inactive_branches_unless_asked(string from, bool includeInactive, string expected)
    {
        using var host = new HeadlessHost();
        var tree = Tree();
        Assert.Equal(expected, Names(tree[from].GetComponentsInChildren<Marker>(includeInactive)));
        // The single lookup must agree with the first entry of the list. Splitting "" gives one
        // empty string, which matches the "" used in place of a null result.
        Assert.Equal(expected.Split(',')[0], tree[from].GetComponentInChildren<Marker>(includeInactive)?.ToString() ?? "");
    }

    [Fact]
    public void GetComponentsInParent_collects_from_itself_upwards()
    {
        using var host = new HeadlessHost();
        var tree = Tree();
        Assert.Equal("E:SubMarker,A:Marker", Names(tree["E"].GetComponentsInParent<Marker>()));
        Assert.Equal("C:SubMarker,B:Marker,A:Marker", Names(tree["C"].GetComponentsInParent<Marker>(includeInactive: true)));
        // E has no Other of its own, so the search has to go up one level to D.
        Assert.Same(tree["D"].GetComponent<Other>(), tree["E"].GetComponentInParent<Other>());
    }

    private static void Marked(string name, Transform? parent = null) => new GameObject(name, parent).AddComponent<Marker>();

    [Fact]
    public void FindObjectsOfType_lists_loaded_scenes_in_load_order_then_the_persistent_holder()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("One", _ =>
        {
            var x1 = new GameObject("X1");
            x1.AddComponent<Marker>();
            Marked("X1a", x1.Transform);
            Marked("X2");
        });
        SceneManager.Register("Two", _ => Marked("Y1"));
        // Created before any scene is loaded, so it goes to the persistent scene and is listed
        // last although it was made first.
        Marked("Kept");
        host.Boot("One");
        // Asked outside a frame, so the load is complete when the call returns and Y1 can be found
        // without a Step.
        SceneManager.LoadSceneAsync("Two");
        // Fetched before it is deactivated, because Find does not return inactive objects, as the
        // null check further down shows.
        var hidden = GameObject.Find("X1a")!;
        hidden.SetActive(false);

        Assert.Equal("X1:Marker,X2:Marker,Y1:Marker,Kept:Marker", Names(GameObject.FindObjectsOfType<Marker>()));
        // The same query again: a repeated search must not change the result or its order.
        Assert.Equal("X1:Marker,X2:Marker,Y1:Marker,Kept:Marker", Names(GameObject.FindObjectsOfType<Marker>()));
        Assert.Equal("X1:Marker,X1a:Marker,X2:Marker,Y1:Marker,Kept:Marker", Names(GameObject.FindObjectsOfType<Marker>(includeInactive: true)));
        Assert.Equal("X1:Marker", GameObject.FindObjectOfType<ITagged>()?.ToString());
        Assert.Null(GameObject.Find("X1a"));

        EngineObject.Destroy(GameObject.Find("X2"));
        // Removes just the component. The object X1 stays, and so does its child X1a, which is
        // still listed when inactive objects are included.
        EngineObject.Destroy(GameObject.Find("X1")!.GetComponent<Marker>());
        Assert.Equal("X1a:Marker,Y1:Marker,Kept:Marker", Names(GameObject.FindObjectsOfType<Marker>(includeInactive: true)));

        // Reloading "One" puts it after "Two".
        SceneManager.UnloadSceneAsync("One");
        SceneManager.LoadSceneAsync("One");
        // X1a appears here without includeInactive because the builder ran again and made a new,
        // active object.
        Assert.Equal("Y1:Marker,X1:Marker,X1a:Marker,X2:Marker,Kept:Marker", Names(GameObject.FindObjectsOfType<Marker>()));
    }
}

using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Objects;

/// <summary>A component held on the Update walk keeps its place: released, it is walked as if it had been walked all
/// along and had returned at once, in the same order as before, this frame if its place is still to come.</summary>
public class HeldUpdateTests
{
    private sealed class Waiter : Component
    {
        public readonly List<string> Log = new();
        public bool Busy;
        protected override void Update()
        {
            if (!Busy) { HoldUpdate(); return; }
            Log.Add(GameObject.Name);
        }
        public void Give() { Busy = true; ReleaseUpdate(); }
    }

    /// <summary>Gives work to another component from inside its own Update.</summary>
    private sealed class Giver : Component
    {
        public Waiter? Target;
        protected override void Update()
        {
            Target?.Give();
            Target = null;
        }
    }

    private static T Make<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    [Fact]
    public void A_held_component_is_passed_by_and_released_in_its_place_in_the_walk()
    {
        using var host = new HeadlessHost();
        var first = Make<Waiter>("first");
        var giver = Make<Giver>("giver");
        var last = Make<Waiter>("last");
        host.Step(1);
        Assert.True(ObjectRegistry.UpdateList.IsHeld(first));
        Assert.True(ObjectRegistry.UpdateList.IsHeld(last));

        // Released during the walk by a component before it: walked in this same frame, in its place.
        giver.Target = last;
        host.Step(1);
        Assert.Equal(new[] { "last" }, last.Log);
        Assert.False(ObjectRegistry.UpdateList.IsHeld(last));

        // Released by a component after it: its place has gone by, so from the next frame.
        giver.Target = first;
        host.Step(1);
        Assert.Empty(first.Log);
        Assert.Equal(new[] { "last", "last" }, last.Log);
        host.Step(1);
        Assert.Equal(new[] { "first" }, first.Log);

        // Released in the other order, they keep the order of old.
        var a = new GameObject("a").AddComponent<Waiter>();
        var b = new GameObject("b").AddComponent<Waiter>();
        host.Step(1);
        foreach (var w in new[] { b, a }) { w.Log.Clear(); w.Give(); }
        host.Step(1);
        var list = ObjectRegistry.UpdateList;
        int Place(Component c) { for (var i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i; return -1; }
        Assert.True(Place(a) < Place(b));
        Assert.Single(a.Log);
        Assert.Single(b.Log);
    }

    [Fact]
    public void Disabling_a_held_component_lets_go_of_the_hold_and_a_removal_beside_it_keeps_it()
    {
        using var host = new HeadlessHost();
        var before = Make<Waiter>("before");
        var held = Make<Waiter>("held");
        host.Step(1);
        Assert.True(ObjectRegistry.UpdateList.IsHeld(held));

        // Compacting the list round a removed member carries the hold along.
        EngineObject.Destroy(before.GameObject);
        host.Step(2);
        Assert.True(ObjectRegistry.UpdateList.IsHeld(held));
        Assert.Empty(held.Log);

        // Disabled and enabled again, it is walked (and holds itself again while idle).
        held.Enabled = false;
        Assert.False(ObjectRegistry.UpdateList.IsHeld(held));
        held.Busy = true;
        held.Enabled = true;
        host.Step(1);
        Assert.Equal(new[] { "held" }, held.Log);
    }
}

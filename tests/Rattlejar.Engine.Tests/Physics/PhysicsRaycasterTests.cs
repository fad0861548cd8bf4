/*
 * Checks which object gets a pointer press when colliders overlap on screen. A press is sent
 * through the headless host at a screen point, and after a host step each Pressable's count shows
 * whether it arrived. The raycaster must be installed and a camera must exist, or nothing in the
 * world is reached. Among the colliders under the pointer, sorting layer decides first, then
 * order, while the event mask and the trigger switch limit which ones can be hit.
 */
using System.Numerics;
using Rattlejar.Engine;
using static Rattlejar.Engine.Tests.Physics.PhysicsWorld;

namespace Rattlejar.Engine.Tests.Physics;

public class PhysicsRaycasterTests
{
    private sealed class Pressable : Component, IPointerDownHandler
    {
        public int Presses;
        public Vector3 At;
        /// <summary>
        /// Keeps the world point of the press as well as the count, so a test can check where the
        /// ray landed and not only that it did.
        /// </summary>
        public void OnPointerDown(PointerEventData e) { Presses++; At = e.PointerPressRaycast.WorldPosition; }
    }

    private static void Camera()
    {
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 8f;
    }

    /// <summary>A toy at <paramref name="at"/> with a sprite renderer on the given sorting layer and order (none when layer is null).</summary>
    private static Pressable Toy(string name, Vector2 at, string? layer, int order)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<CircleCollider2D>().Radius = 1f;
        // With a null layer no renderer is added and the order argument has no effect.
        if (layer is not null)
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.SortingLayerName = layer;
            r.SortingOrder = order;
        }
        return go.AddComponent<Pressable>();
    }

    [Theory]
    [InlineData("Default", 0, "Default", 5, "B")]
    [InlineData("Default", 5, "Default", 0, "A")]
    [InlineData("Front", -10, "Back", 100, "A")]  // the sorting layer comes before the order
    [InlineData("Back", 3, "Back", 3, "B")]       // a tie goes to the one drawn later
    [InlineData(null, 0, "Back", -100, "B")]      // no renderer is behind everything drawn
    public void A_press_reaches_the_front_most_collider_under_the_pointer(string? layerA, int orderA, string? layerB, int orderB, string expected)
    {
        using var host = new HeadlessHost();
        // Names run from back to front, which is why Front at order -10 beats Back at order 100.
        SortingLayers.Define("Back", "Default", "Front");
        PhysicsRaycaster2D.Install();
        Camera();
        var a = Toy("A", new Vector2(0, 0), layerA, orderA);
        var b = Toy("B", new Vector2(0.5f, 0), layerB, orderB);

        // The point (0.25, 0.1) is about 0.27 from both centres, well inside both circles of
        // radius 1, so only the drawing order can decide.
        host.PointerDown(HeadlessHost.WorldToScreen(new Vector2(0.25f, 0.1f)));
        host.Step();

        Assert.Equal(expected == "A" ? 1 : 0, a.Presses);
        Assert.Equal(expected == "B" ? 1 : 0, b.Presses);
        var pressed = expected == "A" ? a : b;
        // 0.25 lies midway between the toys at 0 and 0.5, so a raycaster that reported the toy's
        // centre instead of the pressed point would fail here.
        Assert.Equal(0.25f, pressed.At.X, 0.02f);
        Assert.Equal(0.1f, pressed.At.Y, 0.02f);
    }

    [Fact]
    public void A_collider_on_a_child_takes_the_renderer_of_its_parent_and_the_press_goes_up_to_the_handler()
    {
        using var host = new HeadlessHost();
        PhysicsRaycaster2D.Install();
        Camera();
        var back = Toy("Back", Vector2.Zero, "Default", 1);
        var toy = new GameObject("Toy");
        toy.AddComponent<SpriteRenderer>().SortingOrder = 2;
        var handler = toy.AddComponent<Pressable>();
        // The child has a collider but no renderer or handler. Without its parent's order of 2 it
        // would count as behind everything drawn, and Back, at order 1, would take the press.
        var part = new GameObject("Collider", toy.Transform);
        part.AddComponent<CircleCollider2D>().Radius = 1f;

        host.PointerDown(HeadlessHost.WorldToScreen(new Vector2(0.2f, 0)));
        host.Step();

        Assert.Equal(1, handler.Presses);
        Assert.Equal(0, back.Presses);
    }

    [Fact]
    public void Presses_reach_the_world_only_while_the_raycaster_is_installed()
    {
        using var host = new HeadlessHost();
        Camera();
        var toy = Toy("A", Vector2.Zero, "Default", 0);
        var screen = HeadlessHost.WorldToScreen(Vector2.Zero);

        host.Tap(screen); host.Step();
        Assert.Equal(0, toy.Presses); // not installed by default

        PhysicsRaycaster2D.Install();
        // Installing twice must not deliver a press twice: the count below goes from 0 to 1, not
        // 2.
        PhysicsRaycaster2D.Install();
        host.Tap(screen); host.Step();
        Assert.Equal(1, toy.Presses);

        // One Uninstall is enough after two Installs; the count stays at 1.
        PhysicsRaycaster2D.Uninstall();
        host.Tap(screen); host.Step();
        Assert.Equal(1, toy.Presses);
    }

    [Fact]
    public void The_event_mask_and_trigger_switch_filter_what_a_press_can_reach()
    {
        using var host = new HeadlessHost();
        PhysicsRaycaster2D.Install();
        Camera();
        var trigger = Toy("Zone", Vector2.Zero, "Default", 10);
        trigger.GetComponent<Collider2D>()!.IsTrigger = true;
        var toy = Toy("Toy", Vector2.Zero, "Default", 0);
        toy.GameObject.Layer = 4;
        var screen = HeadlessHost.WorldToScreen(Vector2.Zero);

        // The zone lies in front at order 10, so the toy behind it can only be pressed if the
        // trigger is passed over.
        PhysicsRaycaster2D.Instance.HitTriggers = false;
        host.Tap(screen); host.Step();
        Assert.Equal((0, 1), (trigger.Presses, toy.Presses));

        PhysicsRaycaster2D.Instance.HitTriggers = true;
        // Clears bit 4, the toy's layer, and leaves the other layers set. Counts carry over from
        // the first tap, so the toy's 1 below is the old press and the zone's 1 is the new one.
        PhysicsRaycaster2D.Instance.EventMask = ~(1 << 4);
        host.Tap(screen); host.Step();
        Assert.Equal((1, 1), (trigger.Presses, toy.Presses));
    }

    [Fact]
    public void Without_a_camera_the_raycaster_finds_nothing()
    {
        using var host = new HeadlessHost();
        PhysicsRaycaster2D.Install();
        var toy = Toy("A", Vector2.Zero, "Default", 0);
        host.Tap(new Vector2(540, 960)); host.Step();
        Assert.Equal(0, toy.Presses);
        // Being installed isn't enough: with no camera the raycaster also reports itself inactive.
        Assert.False(PhysicsRaycaster2D.Instance.IsActive);
    }
}

using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// The event system's raycaster for the world: maps the screen point through the main camera and reports the colliders
/// that contain that world point, front-most first. Front-most follows drawing: the renderer on the collider's object
/// (or, when it has none, the nearest one up its parents) by sorting layer, then order in layer, then the later
/// registered; colliders without any renderer come behind all that have one. It sits below the UI (priority 0 against
/// the UI's 100), so a press the UI takes never reaches the world.
/// <para>One shared instance, installed with <see cref="Install"/> (the game does it at start-up) and removed with
/// <see cref="Uninstall"/>. Installing twice is harmless; every host starts with it not installed.</para>
/// </summary>
public sealed class PhysicsRaycaster2D : IRaycaster
{
    private struct Candidate
    {
        public Collider2D Collider;
        public int Layer, Order;
        public long Sequence;
    }

    private static readonly PhysicsRaycaster2D Shared = new();
    // Room for every collider under one press from the start (the board's catcher, a toy, a volume over them): the
    // round's first press on the board, and any press over more of them than any before it, grew it then.
    private static readonly List<Candidate> Candidates = new(32);

    private PhysicsRaycaster2D() { }

    public static PhysicsRaycaster2D Instance => Shared;

    /// <summary>Adds the raycaster to the event system.</summary>
    public static void Install() => EventSystem.AddRaycaster(Shared);

    public static void Uninstall() => EventSystem.RemoveRaycaster(Shared);

    /// <summary>Layers whose colliders receive pointer events (default all).</summary>
    public int EventMask { get; set; } = Physics2D.AllLayers;

    /// <summary>Whether trigger colliders receive pointer events too (default true).</summary>
    public bool HitTriggers { get; set; } = true;

    public int Priority => 0;

    public bool IsActive => Camera.Main is not null;

    internal static void ResetSettings()
    {
        Shared.EventMask = Physics2D.AllLayers;
        Shared.HitTriggers = true;
        Candidates.Clear();
    }

    public void Raycast(Vector2 screenPosition, List<RaycastResult> results)
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var world = cam.ScreenToWorld(screenPosition);
        Physics2D.Overlap(world, 0f, EventMask, HitTriggers);
        var hits = Physics2D.LastOverlap;
        Candidates.Clear();
        for (var i = 0; i < hits.Count; i++)
        {
            var c = hits[i];
            var r = FindRenderer(c);
            Candidates.Add(r is null
                ? new Candidate { Collider = c, Layer = int.MinValue, Order = int.MinValue, Sequence = c.InstanceId }
                : new Candidate { Collider = c, Layer = r.SortingLayerIndex, Order = r.SortingOrder, Sequence = r.Sequence });
        }
        hits.Clear();
        Candidates.Sort(FrontFirst.Instance);
        for (var i = 0; i < Candidates.Count; i++)
        {
            var c = Candidates[i].Collider;
            results.Add(new RaycastResult
            {
                GameObject = c.GameObject,
                Depth = Candidates.Count - i,
                WorldPosition = new Vector3(world, c.Transform.Position.Z),
            });
        }
        Candidates.Clear();
    }

    private static Renderer? FindRenderer(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Renderer r && r.IsActiveAndEnabled) return r;
        }
        return null;
    }

    private sealed class FrontFirst : IComparer<Candidate>
    {
        public static readonly FrontFirst Instance = new();

        public int Compare(Candidate a, Candidate b)
        {
            if (a.Layer != b.Layer) return b.Layer.CompareTo(a.Layer);
            if (a.Order != b.Order) return b.Order.CompareTo(a.Order);
            return b.Sequence.CompareTo(a.Sequence);
        }
    }
}

using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// An orthographic camera: its object's position is the view centre, <see cref="OrthographicSize"/> is half the
/// view height in world units, and the width follows the screen's aspect.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Enabled_ = new();

    /// <summary>Half the view's height, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Lower depth draws first.</summary>
    public int Depth { get; set; }

    internal static void ResetAll() => Enabled_.Clear();

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Enabled_) if (c.GameObject.CompareTag("MainCamera")) return c;
            return Enabled_.Count > 0 ? Enabled_[0] : null;
        }
    }

    public static IReadOnlyList<Camera> AllEnabled => Enabled_;

    protected override void OnEnable() => Enabled_.Add(this);
    protected override void OnDisable() => Enabled_.Remove(this);

    public float Aspect => Screen.Width / (float)Screen.Height;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => OrthographicSize * 2f / Screen.Height;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        var ppu = Screen.Height / (OrthographicSize * 2f);
        return new Vector3((world.X - c.X) * ppu + Screen.Width * 0.5f, (world.Y - c.Y) * ppu + Screen.Height * 0.5f, world.Z - c.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = Transform.Position;
        var upp = UnitsPerPixel;
        return new Vector3((screen.X - Screen.Width * 0.5f) * upp + c.X, (screen.Y - Screen.Height * 0.5f) * upp + c.Y, c.Z + screen.Z);
    }

    public Vector2 ScreenToWorld(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0)).XY();

    /// <summary>0..1 across the view (origin bottom-left).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Screen.Width, s.Y / Screen.Height, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z));

    /// <summary>The visible world rect.</summary>
    public Rect ViewRect
    {
        get
        {
            var c = Transform.Position;
            var h = OrthographicSize * 2f;
            var w = h * Aspect;
            return new Rect(c.X - w / 2, c.Y - h / 2, w, h);
        }
    }
}

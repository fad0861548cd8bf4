using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>A polygon held in its object's local space (x and y; z is 0), with conversions to and from the world.</summary>
public class ScenePolygon : Component
{
    [SerializeField] private Polygon2D _polygon = new();

    public Polygon2D Polygon => _polygon;

    /// <summary>The editor's reset: the polygon becomes the triangle (0, 0), (0, 1), (1, 0).</summary>
    public void Reset() => _polygon = new Polygon2D(new[] { Vector2.Zero, Vector2.UnitY, Vector2.UnitX });

    /// <summary>A new polygon of the vertices in world space.</summary>
    public Polygon2D GetWorldSpacePolygon()
    {
        var world = new Polygon2D(_polygon);
        for (var i = 0; i < world.vertices.Count; i++) world.vertices[i] = PolygonToWorldSpace(world.vertices[i]).XY();
        world.SetDirty();
        return world;
    }

    /// <summary>The world point of the local point (p.x, p.y, 0).</summary>
    public Vector3 PolygonToWorldSpace(Vector2 p) => Transform.TransformPoint(new Vector3(p, 0f));

    /// <summary>The local x and y of the world point.</summary>
    public Vector2 WorldToPolygonSpace(Vector3 p) => Transform.InverseTransformPoint(p).XY();
}

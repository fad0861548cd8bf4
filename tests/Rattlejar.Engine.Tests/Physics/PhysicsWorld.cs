/*
 * Builds the bodies and colliders the physics tests share and steps the world by hand at a fixed
 * 1/60 s, so 60 steps are one second. Balls get a rigid body, while Static adds a collider alone.
 * The builders create objects in the current world, so the tests make their host first.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsWorld
{
    public const float Step = 1f / 60f;

    public static Rigidbody2D Ball(Vector2 position, float radius = 0.5f, string name = "Ball", int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(position, 0);
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return go.AddComponent<Rigidbody2D>();
    }

    public static T Static<T>(Vector2 position, string name = "Static", int layer = 0) where T : Collider2D, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(position, 0);
        return go.AddComponent<T>();
    }

    /// <summary>The round container: a closed chain circle.</summary>
    public static ChainCollider2D Container(float radius = 5f, int segments = 64)
    {
        var chain = Static<ChainCollider2D>(Vector2.Zero, "Container");
        chain.Points = ChainCollider2D.CirclePoints(radius, segments);
        return chain;
    }

    /// <summary><paramref name="count"/> toys of radius 0.5 in rows above the container's centre.</summary>
    public static List<Rigidbody2D> FillContainer(int count, float radius = 0.5f)
    {
        var list = new List<Rigidbody2D>();
        for (var i = 0; i < count; i++)
        {
            // Six to a row, odd rows shifted by 0.3: toy 7 is row 1, column 1, at (-1.35, -2.35).
            // The spacing of 1.1 keeps toys apart up to a radius of 0.55, and the first corner toy
            // at (-2.75, -3.5) just fits inside a container of radius 5.
            var row = i / 6; var col = i % 6;
            var x = -2.75f + col * 1.1f + (row % 2) * 0.3f;
            var y = -3.5f + row * 1.15f;
            list.Add(Ball(new Vector2(x, y), radius, "Toy" + i));
        }
        return list;
    }

    public static void Simulate(int steps)
    {
        for (var i = 0; i < steps; i++) Physics2D.Simulate(Step);
    }

    /// <summary>
    /// Reads the transform, not the body, so comparing it with the body's Position shows whether
    /// the pose was written back.
    /// </summary>
    public static Vector2 Pos(Component c) => c.Transform.Position.XY();
}

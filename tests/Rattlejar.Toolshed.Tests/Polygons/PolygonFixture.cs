using System.Numerics;

namespace Rattlejar.Toolshed.Tests.Polygons;

/// <summary>Shapes and checks shared by the polygon tests.</summary>
internal static class PolygonFixture
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The 2×2 square at the origin, clockwise.</summary>
    public static Vector2[] Square => new[] { V(0, 0), V(0, 2), V(2, 2), V(2, 0) };

    /// <summary>An L: the 4×4 square without its top-right 2×2 quarter, clockwise.</summary>
    public static Vector2[] L => new[] { V(0, 0), V(0, 4), V(2, 4), V(2, 2), V(4, 2), V(4, 0) };

    /// <summary>A comb of three teeth pointing up, clockwise: many reflex corners.</summary>
    public static Vector2[] Comb => new[]
    {
        V(0, 0), V(0, 4), V(1, 4), V(1, 1), V(2, 1), V(2, 4), V(3, 4), V(3, 1), V(4, 1), V(4, 4), V(5, 4), V(5, 0),
    };

    public static Vector2[] Reversed(Vector2[] points)
    {
        var copy = (Vector2[])points.Clone();
        Array.Reverse(copy);
        return copy;
    }

    /// <summary>Signed area: positive anticlockwise.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> v)
    {
        var a = 0f;
        for (var i = 0; i < v.Count; i++)
        {
            var p = v[i];
            var q = v[(i + 1) % v.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2f;
    }

    /// <summary>Checks the triples: valid indices, each triangle clockwise (or flat), together covering the area.</summary>
    public static void AssertCovers(IReadOnlyList<Vector2> vertices, IReadOnlyList<int> indices, float expectedArea)
    {
        Assert.Equal(0, indices.Count % 3);
        var total = 0f;
        for (var i = 0; i < indices.Count; i += 3)
        {
            Assert.All(new[] { indices[i], indices[i + 1], indices[i + 2] }, k => Assert.InRange(k, 0, vertices.Count - 1));
            var signed = SignedArea(new[] { vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]] });
            Assert.True(signed <= 1e-5f, $"triangle {i / 3} is anticlockwise");
            total -= signed;
        }
        Assert.Equal(expectedArea, total, 1e-3f);
    }
}

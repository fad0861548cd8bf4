using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// Evenly spread random points in the rectangle (0, 0, width, height): every two points are at least
/// <c>minRadius</c> apart and each new point lies between <c>minRadius</c> and <c>maxRadius</c> from an earlier one
/// (Bridson's algorithm on an annulus, with a grid of cells of minRadius / √2 for the distance test).
/// </summary>
public sealed class PoissonDiscSampler
{
    private const int k = 30; // candidates per active sample

    private readonly Rect rect;
    private readonly float minRadius2;
    private readonly float maxRadius2;
    private readonly float a;
    private readonly float cellSize;
    private readonly Vector2?[,] grid;
    private readonly List<Vector2> activeSamples = new();

    public PoissonDiscSampler(float width, float height, float minRadius, float maxRadius)
    {
        if (!(width > 0f) || !(height > 0f)) throw new ArgumentException("The sampling area needs a positive width and height");
        if (!(minRadius > 0f) || !(maxRadius >= minRadius)) throw new ArgumentException("Need 0 < minRadius <= maxRadius");
        rect = new Rect(0f, 0f, width, height);
        minRadius2 = minRadius * minRadius;
        maxRadius2 = maxRadius * maxRadius;
        a = 2f / (maxRadius2 - minRadius2);
        cellSize = minRadius / 1.4142135f;
        grid = new Vector2?[(int)MathF.Ceiling(width / cellSize), (int)MathF.Ceiling(height / cellSize)];
    }

    /// <summary>Samples still able to grow new neighbours.</summary>
    public int ActiveCount => activeSamples.Count;

    /// <summary>
    /// The next point, or none. With no active sample a free point is drawn (up to 31 draws when a filter rejects
    /// them); otherwise up to 30 candidates around a random active sample, and none when all fail (that sample is
    /// then retired). <paramref name="filter"/> may reject candidate points.
    /// </summary>
    public Vector2? Sample(Func<Vector2, bool>? filter = null)
    {
        if (activeSamples.Count == 0)
        {
            for (var attempt = 0; attempt <= 30; attempt++)
            {
                var p = new Vector2(GameRandom.Value * rect.width, GameRandom.Value * rect.height);
                if (filter is not null && !filter(p)) continue;
                return AddSample(p);
            }
            return null;
        }

        var index = GameRandom.Range(0, activeSamples.Count);
        var sample = activeSamples[index];
        for (var i = 0; i < k; i++)
        {
            var angle = GameRandom.Range(0f, 2f * MathF.PI);
            var r = MathF.Sqrt(2f * GameRandom.Value / a + minRadius2);
            var candidate = sample + r * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            if (!InsideRect(candidate) || !IsFarEnough(candidate)) continue;
            if (filter is not null && !filter(candidate)) continue;
            return AddSample(candidate);
        }

        activeSamples[index] = activeSamples[^1];
        activeSamples.RemoveAt(activeSamples.Count - 1);
        return null;
    }

    /// <summary>
    /// Points until the area is full: a retired active sample does not end the sequence while other active samples
    /// can still grow; it ends when a draw fails with no active sample left.
    /// </summary>
    public IEnumerable<Vector2> Samples(Func<Vector2, bool>? filter = null)
    {
        while (true)
        {
            var p = Sample(filter);
            if (p.HasValue) { yield return p.Value; continue; }
            if (activeSamples.Count == 0) yield break;
        }
    }

    private bool InsideRect(Vector2 p) => p.X >= 0f && p.X < rect.width && p.Y >= 0f && p.Y < rect.height;

    private bool IsFarEnough(Vector2 p)
    {
        var pos = new GridPos(p, cellSize);
        var cols = grid.GetLength(0);
        var rows = grid.GetLength(1);
        var xMin = Math.Max(pos.x - 2, 0);
        var yMin = Math.Max(pos.y - 2, 0);
        var xMax = Math.Min(pos.x + 2, cols - 1);
        var yMax = Math.Min(pos.y + 2, rows - 1);
        for (var y = yMin; y <= yMax; y++)
            for (var x = xMin; x <= xMax; x++)
            {
                var s = grid[x, y];
                if (s.HasValue && Vector2.DistanceSquared(s.Value, p) < minRadius2) return false;
            }
        return true;
    }

    private Vector2 AddSample(Vector2 p)
    {
        activeSamples.Add(p);
        var pos = new GridPos(p, cellSize);
        // A first point drawn on the far edge (u = 1) falls one cell past the grid; keep it in the last cell.
        grid[Math.Min(pos.x, grid.GetLength(0) - 1), Math.Min(pos.y, grid.GetLength(1) - 1)] = p;
        return p;
    }

    /// <summary>The grid cell of a point: each coordinate divided by the cell size, truncated.</summary>
    public readonly struct GridPos
    {
        public readonly int x;
        public readonly int y;

        public GridPos(Vector2 sample, float cellSize)
        {
            x = (int)(sample.X / cellSize);
            y = (int)(sample.Y / cellSize);
        }
    }
}

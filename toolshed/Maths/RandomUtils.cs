using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>Weighted random choice and a random direction, drawn from the engine's one random source.</summary>
public static class RandomUtils
{
    /// <summary>An index with chance proportional to <paramref name="getPickChance"/>(i). All weights 0 (or no
    /// entries): a uniform index in [0, count) (0 when count is 0).</summary>
    public static int PickWeightedRandom(int count, Func<int, float> getPickChance) =>
        PickWeightedRandom(count, getPickChance, null);

    public static int PickWeightedRandom(IReadOnlyList<float> weights) =>
        PickWeightedRandom(weights.Count, i => weights[i], null);

    /// <summary><paramref name="draw"/>: the uniform value in [0, 1] to use instead of a fresh one.</summary>
    internal static int PickWeightedRandom(int count, Func<int, float> getPickChance, float? draw)
    {
        var total = 0f;
        for (var i = 0; i < count; i++) total += getPickChance(i);
        if (count <= 0 || total == 0f) return GameRandom.Range(0, count);
        var r = (draw ?? GameRandom.Value) * total;
        var sum = 0f;
        for (var i = 0; i < count - 1; i++)
        {
            sum += getPickChance(i);
            if (sum > r) return i;
        }
        return count - 1;
    }

    /// <summary>A random unit direction.</summary>
    public static Vector2 OnUnitCircle()
    {
        var angle = GameRandom.Range(0f, 2f * MathF.PI);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }
}

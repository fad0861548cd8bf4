using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// The engine's one seedable random source (xorshift128). Float ranges include both ends; integer ranges exclude
/// the upper end (and return the lower end when the range is empty).
/// </summary>
public static class GameRandom
{
    private static uint _x, _y, _z, _w;

    /// <summary>The generator's whole state, to save and restore around a stretch of draws.</summary>
    public readonly record struct RandomState(uint X, uint Y, uint Z, uint W);

    public static RandomState State
    {
        get => new(_x, _y, _z, _w);
        set
        {
            (_x, _y, _z, _w) = (value.X, value.Y, value.Z, value.W);
            if ((_x | _y | _z | _w) == 0) _w = 1;
        }
    }

    static GameRandom() => InitState(Environment.TickCount);

    /// <summary>Re-seeds the source; the same seed gives the same sequence.</summary>
    public static void InitState(int seed)
    {
        // Spread the seed over the state with a multiplier so nearby seeds give unrelated sequences.
        _x = (uint)seed;
        _y = _x * 1812433253u + 1;
        _z = _y * 1812433253u + 1;
        _w = _z * 1812433253u + 1;
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    private static uint Next()
    {
        var t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float Value => (Next() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A value in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        var v = Value;
        if (v >= 1f) return max;
        // min + (max - min) * v can round one step past either end; keep it inside.
        var r = min + (max - min) * v;
        return min <= max ? Math.Clamp(r, min, max) : Math.Clamp(r, max, min);
    }

    /// <summary>A value in [min, max), upper end excluded; min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (uint)(max - min);
        return (int)(min + Next() % span);
    }

    /// <summary>A point inside (or on) the unit circle, uniformly over its area.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var a = Value * MathF.PI * 2f;
            var r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    /// <summary>A point on the unit circle.</summary>
    public static Vector2 OnUnitCircle
    {
        get
        {
            var a = Value * MathF.PI * 2f;
            return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }
}

/*
 * Folds ints, float bits, vectors and bools, in the order added, into a running 64-bit hash that
 * has to be begun with Start.
 */
namespace Rattlejar.Engine;

/// <summary>Builds layout signatures.</summary>
internal struct SignatureHash
{
    private ulong _h;

    public static SignatureHash Start() => new() { _h = 14695981039346656037UL };

    public void Add(int v) { _h ^= (uint)v; _h *= 1099511628211UL; _h ^= _h >> 29; }
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    public void Add(System.Numerics.Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(bool v) => Add(v ? 1 : 0);

    public readonly long Value => (long)_h;
}

namespace Rattlejar.Engine;

/// <summary>
/// A hash of text that is the same in every process, on every machine and in every version of the runtime, for
/// naming cache files (not for security): two 64-bit FNV-1a lanes over the UTF-16 code units, the second also
/// mixing in each position, each finished with an avalanche step. It needs no cryptography library (the one the
/// runtime would load for SHA-256 costs a start-up about 5 MB of memory).
/// </summary>
public static class StableHash
{
    private const ulong Prime = 0x100000001B3;

    /// <summary>The first <paramref name="hexDigits"/> (1 to 32) lower-case hex digits of the text's 128-bit hash.</summary>
    public static string Hex(string text, int hexDigits)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (hexDigits is < 1 or > 32) throw new ArgumentOutOfRangeException(nameof(hexDigits), "1 to 32 hex digits");
        ulong a = 0xCBF29CE484222325, b = 0x84222325CBF29CE4;
        for (var i = 0; i < text.Length; i++)
        {
            a = (a ^ text[i]) * Prime;
            b = (b ^ text[i] ^ ((ulong)i << 16)) * Prime;
        }
        return string.Create(32, (Mix(a), Mix(b ^ (ulong)text.Length)), static (chars, h) =>
        {
            h.Item1.TryFormat(chars, out _, "x16");
            h.Item2.TryFormat(chars[16..], out _, "x16");
        })[..hexDigits];
    }

    /// <summary>splitmix64's finaliser: every input bit changes about half the output bits.</summary>
    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }
}

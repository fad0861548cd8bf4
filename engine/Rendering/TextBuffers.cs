namespace Rattlejar.Engine;

/// <summary>
/// A text owner's own strings, one per length, written over in place: a label or a world text whose characters change
/// every frame shows them without making a string. Each string is made the first time its length is met (or ahead by
/// <see cref="Reserve"/>) and never leaves as anything but its owner's text, so writing over it is seen only through
/// that text.
/// </summary>
internal struct TextBuffers
{
    private string?[]? _byLength;

    /// <summary>The owner's string of <paramref name="chars"/>' length (1..<paramref name="maxLength"/>) with those
    /// characters written over it.</summary>
    public string Write(ReadOnlySpan<char> chars, int maxLength)
    {
        var buffer = For(chars.Length, maxLength);
        var span = System.Runtime.InteropServices.MemoryMarshal.CreateSpan(
            ref System.Runtime.CompilerServices.Unsafe.AsRef(in buffer.GetPinnableReference()), buffer.Length);
        chars.CopyTo(span);
        return buffer;
    }

    /// <summary>Makes the strings for every length up to <paramref name="upTo"/> (capped at <paramref name="maxLength"/>).</summary>
    public void Reserve(int upTo, int maxLength)
    {
        for (var n = 1; n <= Math.Min(upTo, maxLength); n++) For(n, maxLength);
    }

    private string For(int length, int maxLength)
    {
        _byLength ??= new string?[maxLength + 1];
        return _byLength[length] ??= new string('\0', length);
    }
}

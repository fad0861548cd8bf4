using System.Globalization;

namespace Rattlejar.App.Save;

/// <summary>
/// A moment of the round's game clock as a tick count. The count is kept as its decimal text in
/// <c>_ticksSinceZeroSerialized</c>, so a record holding it saves the exact 64-bit value as a JSON string.
/// </summary>
[Serializable]
public struct TimeStamp : IEquatable<TimeStamp>
{
    private string _ticksSinceZeroSerialized;

    public TimeStamp(long ticksSinceZero) =>
        _ticksSinceZeroSerialized = ticksSinceZero.ToString(CultureInfo.InvariantCulture);

    /// <summary>The tick count; 0 for a default stamp or a text that is not a whole number.</summary>
    public readonly long TicksSinceZero =>
        long.TryParse(_ticksSinceZeroSerialized, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t) ? t : 0;

    public readonly bool Equals(TimeStamp other) => TicksSinceZero == other.TicksSinceZero;
    public override readonly bool Equals(object? obj) => obj is TimeStamp other && Equals(other);
    public override readonly int GetHashCode() => TicksSinceZero.GetHashCode();
    public override readonly string ToString() => TicksSinceZero.ToString(CultureInfo.InvariantCulture);
}

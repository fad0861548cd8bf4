/*
 * Wraps a TimeSpan as a tick count for saving: OnBeforeSerialize copies _time into _spanTicks and
 * OnAfterDeserialize copies it back, while comparisons, hashing and conversions read _time.
 */
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>A duration that survives the JSON contract: saved as {"_spanTicks": ticks of 100 ns}.</summary>
[Serializable]
public struct SerializableTimeSpan : ISerializationCallbackReceiver, IEquatable<SerializableTimeSpan>
{
    private long _spanTicks;
    [NonSerialized] private TimeSpan _time;

    public SerializableTimeSpan(TimeSpan time)
    {
        _time = time;
        _spanTicks = time.Ticks;
    }

    public TimeSpan Time
    {
        readonly get => _time;
        // Leaves _spanTicks at its old value until OnBeforeSerialize refreshes it; 1.5 seconds is
        // then stored as 15,000,000.
        set => _time = value;
    }

    public static implicit operator SerializableTimeSpan(TimeSpan time) => new(time);
    public static implicit operator TimeSpan(SerializableTimeSpan time) => time._time;

    public void OnBeforeSerialize() => _spanTicks = _time.Ticks;
    /// <summary>
    /// Ticks are TimeSpan's own unit, so nothing is rounded; 0 gives TimeSpan.Zero, equal to a
    /// default struct.
    /// </summary>
    public void OnAfterDeserialize() => _time = TimeSpan.FromTicks(_spanTicks);

    public readonly bool Equals(SerializableTimeSpan other) => _time == other._time;
    public override readonly bool Equals(object? obj) => obj is SerializableTimeSpan o && Equals(o);
    public override readonly int GetHashCode() => _time.GetHashCode();
    public override readonly string ToString() => _time.ToString();
}

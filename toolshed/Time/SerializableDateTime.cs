/*
 * Keeps a DateTime and a validity flag in memory, with a text copy for serialization.
 * OnBeforeSerialize writes the text from the two private fields, and OnAfterDeserialize rebuilds
 * both from it. Between those calls, equality, hashing and conversions read the fields, not the
 * text.
 */
using System.Globalization;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// A date-time that survives the JSON contract: saved as {"timeString": round-trip ISO 8601 text with seven
/// fractional digits and the zone}, "" when not valid.
/// </summary>
[Serializable]
public struct SerializableDateTime : ISerializationCallbackReceiver, IEquatable<SerializableDateTime>
{
    public string timeString;
    [NonSerialized] private DateTime _time;
    [NonSerialized] private bool _isValid;

    public SerializableDateTime(DateTime time)
    {
        _time = time;
        _isValid = true;
        timeString = Format(time);
    }

    public DateTime Time
    {
        readonly get => _time;
        set { _time = value; _isValid = true; }
    }

    public bool IsValid
    {
        readonly get => _isValid;
        // Clearing the flag leaves _time as it was, so the DateTime conversion still returns it;
        // the next save writes "", and loading that resets _time to default.
        set => _isValid = value;
    }

    public static implicit operator SerializableDateTime(DateTime time) => new(time);
    public static implicit operator DateTime(SerializableDateTime time) => time._time;

    /// <summary>The "o" form: yyyy-MM-ddTHH:mm:ss.fffffff then "Z", the local offset, or nothing.</summary>
    public static string Format(DateTime time) => time.ToString("o", CultureInfo.InvariantCulture);

    public void OnBeforeSerialize() => timeString = _isValid ? Format(_time) : "";

    public void OnAfterDeserialize()
    {
        if (string.IsNullOrEmpty(timeString))
        {
            _time = default;
            _isValid = false;
            return;
        }
        // Text with "Z" or an offset loads as UTC: 12:00 at +02:00 becomes 10:00 with Kind Utc.
        // Text with no zone keeps its clock time and gets Kind Unspecified.
        if (DateTime.TryParse(timeString, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal, out var parsed))
        {
            _time = parsed;
            _isValid = true;
        }
        else
        {
            Log.Error("Couldn't parse saved DateTime: " + timeString);
            _time = default;
            _isValid = false;
        }
    }

    public readonly bool Equals(SerializableDateTime other) => _isValid == other._isValid && _time.Ticks == other._time.Ticks && _time.Kind == other._time.Kind;
    public override readonly bool Equals(object? obj) => obj is SerializableDateTime o && Equals(o);
    /// <summary>
    /// Kind is left out, yet equal values still hash alike; values differing only in Kind collide
    /// and Equals separates them.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(_isValid, _time.Ticks);
    public override readonly string ToString() => _isValid ? Format(_time) : "(not set)";
}

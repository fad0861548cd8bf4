using System.Globalization;

namespace Rattlejar.App.Save;

/// <summary>
/// How saved texts appear in the log: their length and a short hash, so two lines can be told apart or matched
/// across runs without printing a record that may run to megabytes on every save and load. The full text is a
/// debug line (<see cref="Rattlejar.Engine.Log.DebugEnabled"/>).
/// </summary>
public static class SaveLogText
{
    /// <summary>"12,345 characters, hash 1a2b3c4d": the text's length and its 32-bit FNV-1a hash over its UTF-16
    /// characters (stable across runs and machines; not a checksum against tampering).</summary>
    public static string Summary(string? text) => text is null ? "no text" :
        text.Length.ToString("N0", CultureInfo.InvariantCulture) + " characters, hash " + Hash(text).ToString("x8", CultureInfo.InvariantCulture);

    public static uint Hash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text)
        {
            h = (h ^ (byte)c) * 16777619u;
            h = (h ^ (byte)(c >> 8)) * 16777619u;
        }
        return h;
    }
}

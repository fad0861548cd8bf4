namespace Rattlejar.Toolshed;

/// <summary>A process-wide set of named flags with a record form to save and restore it.</summary>
public static class Flags
{
    [Serializable]
    public sealed class Record
    {
        public string[] setFlags = System.Array.Empty<string>();
    }

    private static readonly HashSet<string> _setFlags = new(StringComparer.Ordinal);

    [Rattlejar.Engine.ProcessReset]
    private static void ResetStatics() => _setFlags.Clear();

    public static bool GetFlag(string flag) => _setFlags.Contains(flag);
    public static void SetFlag(string flag) => _setFlags.Add(flag);
    public static void UnsetFlag(string flag) => _setFlags.Remove(flag);

    public static Record GetRecord() => new() { setFlags = _setFlags.ToArray() };

    /// <summary>Replaces the set with the record's flags; a record without its list leaves the set empty.</summary>
    public static void RestoreFromRecord(Record record)
    {
        _setFlags.Clear();
        if (record?.setFlags is null) return;
        foreach (var f in record.setFlags) if (f is not null) _setFlags.Add(f);
    }
}

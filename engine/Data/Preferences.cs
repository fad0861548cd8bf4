using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rattlejar.Engine;

/// <summary>
/// Small settings kept between runs: strings, ints and floats under string keys, in one file
/// "preferences.json" in <see cref="Application.PersistentDataPath"/>.
/// <para>A key holds one value of one type; setting it as another type replaces the value, and reading it as a type
/// it doesn't hold gives the default.</para>
/// <para>The file is read on first use. Every change writes it at once, atomically: the new content goes to
/// "preferences.json.tmp", is flushed to the disk, then renamed over the old file, so a write cut short at any moment
/// leaves the previous or the new file, never a broken one.</para>
/// <para>Changes that must reach the disk together (a payout and the note that it was paid) are made inside one
/// <see cref="BeginBatch"/> scope: the file is written once, when the scope ends, so a write cut short leaves all of
/// them or none.</para>
/// <para>Reading is forgiving value by value: a value of the wrong type or out of its type's range (a fraction or
/// 3000000000 among the ints, a number among the strings, 1e39 among the floats) is dropped with a warning and reads
/// as its default, and everything else in the file is kept. Only a file that is not a JSON object at all is taken
/// for corrupt: it is moved aside (never deleted) and the store starts empty.</para>
/// <para>A file that is there but can't be read (access denied, a folder in its place, an I/O error) is not corrupt:
/// it is left exactly as it is, the store starts empty and stops saving for the session
/// (<see cref="SavingDisabledReason"/>); changes are kept in memory only. A host may stop saving too
/// (<see cref="DisableSaving"/>), for a data folder that can't be written.</para>
/// Safe to use from any thread.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static readonly object Gate = new();
    private static Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private static Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private static Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private static string? _path;
    private static bool _unsaved;
    private static string? _savingDisabled;
    private static int _batchDepth;

    /// <summary>For tests: runs after the temporary file is complete and before it replaces the saved file, with the
    /// temporary file's path. Throwing here stands for the process dying at that moment.</summary>
    internal static Action<string>? FaultAfterTempWrite;

    /// <summary>For tests: the clock that stamps the name of a file moved aside (the device's wall clock).</summary>
    internal static Func<DateTime> UtcNow = DeviceUtcNow;

    private static DateTime DeviceUtcNow() => Platform.Device.UtcNow;

    /// <summary>For tests: reads the saved file's bytes (a test throws here for a file it can't make unreadable).</summary>
    internal static Func<string, byte[]> ReadFile = File.ReadAllBytes;

    /// <summary>
    /// Why the store doesn't write its file this session, or null while it saves normally: set when the file exists
    /// but can't be read, when a corrupt file couldn't be moved aside, or by <see cref="DisableSaving"/>.
    /// </summary>
    public static string? SavingDisabledReason { get { lock (Gate) { EnsureLoaded(); return _savingDisabled; } } }

    /// <summary>
    /// Stops writing the file for the rest of the session (until the next host starts): changes are kept in memory
    /// only and the file on disk is left as it is. The first reason given is kept.
    /// </summary>
    public static void DisableSaving(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        lock (Gate)
        {
            if (_savingDisabled is not null) return;
            _savingDisabled = reason;
            Log.Warning("Preferences: not saving this session (" + reason + ")");
        }
    }

    /// <summary>The saved file's path (in the data folder the store was loaded from).</summary>
    public static string FilePath { get { lock (Gate) { EnsureLoaded(); return _path!; } } }

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) { EnsureLoaded(); return _strings.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) { EnsureLoaded(); return _ints.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) { EnsureLoaded(); return _floats.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    /// <summary>Stores a string (null is stored as "").</summary>
    public static void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            _ints.Remove(key); _floats.Remove(key);
            _strings[key] = value ?? "";
            Changed();
        }
    }

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            _strings.Remove(key); _floats.Remove(key);
            _ints[key] = value;
            Changed();
        }
    }

    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            _strings.Remove(key); _ints.Remove(key);
            _floats[key] = value;
            Changed();
        }
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) { EnsureLoaded(); return _strings.ContainsKey(key) || _ints.ContainsKey(key) || _floats.ContainsKey(key); }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            var removed = _strings.Remove(key) | _ints.Remove(key) | _floats.Remove(key);
            if (removed) Changed();
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            _strings.Clear(); _ints.Clear(); _floats.Clear();
            Changed();
        }
    }

    /// <summary>Writes the file if a change has not reached it yet (a failed write is retried here).</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (_path is null || !_unsaved || _savingDisabled is not null) return;
            Write();
        }
    }

    /// <summary>
    /// Holds the file's writes back until the returned scope is disposed, then writes the file once if anything
    /// changed meanwhile: every change made inside reaches the disk in one atomic write. Scopes nest (the outermost
    /// one writes). Values read inside see the changes at once.
    /// </summary>
    public static WriteBatch BeginBatch()
    {
        lock (Gate) { _batchDepth++; }
        return new WriteBatch(true);
    }

    /// <summary>The scope of <see cref="BeginBatch"/>; disposing it ends the scope (a second dispose does nothing).</summary>
    public struct WriteBatch : IDisposable
    {
        private bool _open;

        internal WriteBatch(bool open) => _open = open;

        public void Dispose()
        {
            if (!_open) return;
            _open = false;
            lock (Gate)
            {
                if (_batchDepth > 0) _batchDepth--;
                if (_batchDepth == 0 && _unsaved && _path is not null) Write();
            }
        }
    }

    /// <summary>Forgets the loaded values; the next access reads the file of the current data folder.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _strings = new(StringComparer.Ordinal);
            _ints = new(StringComparer.Ordinal);
            _floats = new(StringComparer.Ordinal);
            _path = null;
            _unsaved = false;
            _savingDisabled = null;
            _batchDepth = 0;
            FaultAfterTempWrite = null;
            UtcNow = DeviceUtcNow;
            ReadFile = File.ReadAllBytes;
        }
    }

    private static void Changed()
    {
        _unsaved = true;
        if (_batchDepth == 0) Write();
    }

    private static void EnsureLoaded()
    {
        if (_path is not null) return;
        _path = Path.Combine(Application.PersistentDataPath, FileName);

        byte[] bytes;
        try
        {
            if (File.Exists(Application.PersistentDataPath))
                throw new IOException("the data folder '" + Application.PersistentDataPath + "' is a file");
            if (Directory.Exists(_path)) throw new IOException("a folder is in its place");
            if (!File.Exists(_path))
            {
                Log.Info("Preferences: no saved file yet, starting empty");
                return;
            }
            bytes = ReadFile(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            var reason = e is UnauthorizedAccessException ? "access denied" : e.Message;
            _savingDisabled = "'" + _path + "' can't be read: " + reason;
            Log.Error($"Preferences: '{_path}' exists but can't be read ({reason}); it is left as it is, the store starts empty and nothing is saved this session");
            return;
        }

        JsonDocument document;
        try
        {
            // A byte-order mark (a file saved by a text editor) is not part of the content.
            var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, start, bytes.Length - start);
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            MoveAside(_path, e.Message);
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside(_path, "the file holds " + Describe(document.RootElement) + ", not an object");
                return;
            }
            // A key found in more than one section (a hand-edited file) keeps the last section's value.
            foreach (var section in document.RootElement.EnumerateObject())
            {
                var kind = section.Name switch { "strings" => 's', "ints" => 'i', "floats" => 'f', _ => '\0' };
                if (kind == '\0' || section.Value.ValueKind == JsonValueKind.Null) continue;
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning($"Preferences: the section '{section.Name}' of '{_path}' holds {Describe(section.Value)}, not an object; its values are dropped");
                    continue;
                }
                foreach (var entry in section.Value.EnumerateObject()) ReadEntry(kind, section.Name, entry);
            }
        }
    }

    /// <summary>Takes one stored value into its section, or drops it (logged) when it isn't a value of that type.</summary>
    private static void ReadEntry(char kind, string section, JsonProperty entry)
    {
        var key = entry.Name;
        var v = entry.Value;
        switch (kind)
        {
            case 's' when v.ValueKind == JsonValueKind.String:
                _ints.Remove(key); _floats.Remove(key);
                _strings[key] = v.GetString()!;
                return;
            case 's' when v.ValueKind == JsonValueKind.Null:
                _ints.Remove(key); _floats.Remove(key);
                _strings[key] = "";
                return;
            case 'i' when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                _strings.Remove(key); _floats.Remove(key);
                _ints[key] = i;
                return;
            case 'f' when ReadFloat(v) is float f:
                _strings.Remove(key); _ints.Remove(key);
                _floats[key] = f;
                return;
        }
        var expected = kind switch { 's' => "a text", 'i' => "a whole number from -2147483648 to 2147483647", _ => "a number a float can hold" };
        Log.Warning($"Preferences: '{key}' in '{section}' of '{_path}' holds {Describe(v)}, not {expected}; dropped, it reads as its default");
    }

    /// <summary>A stored float: a finite number in the float's range, or one of the names the writer uses for NaN
    /// and the infinities; else null.</summary>
    private static float? ReadFloat(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
            return v.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) return null;
        var f = (float)d;
        return float.IsFinite(f) ? f : null;
    }

    /// <summary>A short description of a stored value for a log line (its kind, and a number or short text).</summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => "the number " + Shorten(v.GetRawText()),
        JsonValueKind.String => "the text \"" + Shorten(v.GetString() ?? "") + "\"",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static void MoveAside(string path, string reason)
    {
        var stamp = UtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (var n = 1; File.Exists(aside); n++) aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: false);
            Log.Warning($"Preferences: '{path}' is unreadable ({reason}); starting empty, the file was kept as '{aside}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing now would replace the only copy of that file: leave it for the player to see to.
            _savingDisabled = "'" + path + "' is damaged and couldn't be moved aside: " + e.Message;
            Log.Error($"Preferences: '{path}' is unreadable ({reason}) and couldn't be moved aside ({e.Message}); starting empty and nothing is saved this session");
        }
    }

    private static void Write()
    {
        if (_savingDisabled is not null) return;
        var path = _path!;
        try
        {
            AtomicFile.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(ToJson()), FaultAfterTempWrite);
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: couldn't write '{path}' ({e.Message}); the change is kept in memory");
        }
    }

    /// <summary>The file's JSON: each section's keys in ordinal order, so equal contents give equal files.</summary>
    private static string ToJson() => JsonContract.ToJson(new StoredForm
    {
        strings = new SortedDictionary<string, string>(_strings, StringComparer.Ordinal),
        ints = new SortedDictionary<string, int>(_ints, StringComparer.Ordinal),
        floats = new SortedDictionary<string, float>(_floats, StringComparer.Ordinal),
    });

    /// <summary>The saved file's shape.</summary>
    private sealed class StoredForm
    {
        public SortedDictionary<string, string>? strings;
        public SortedDictionary<string, int>? ints;
        public SortedDictionary<string, float>? floats;
    }
}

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
/// leaves the previous or the new file, never a broken one. A file that can't be read is moved aside (never
/// deleted) and the store starts empty.</para>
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

    /// <summary>For tests: runs after the temporary file is complete and before it replaces the saved file, with the
    /// temporary file's path. Throwing here stands for the process dying at that moment.</summary>
    internal static Action<string>? FaultAfterTempWrite;

    /// <summary>For tests: the clock that stamps the name of a file moved aside.</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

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
            if (_path is null || !_unsaved) return;
            Write();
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
            FaultAfterTempWrite = null;
            UtcNow = () => DateTime.UtcNow;
        }
    }

    private static void Changed()
    {
        _unsaved = true;
        Write();
    }

    private static void EnsureLoaded()
    {
        if (_path is not null) return;
        _path = Path.Combine(Application.PersistentDataPath, FileName);
        if (!File.Exists(_path))
        {
            Log.Info("Preferences: no saved file yet, starting empty");
            return;
        }

        StoredForm? stored;
        try
        {
            stored = JsonContract.FromJson<StoredForm>(File.ReadAllText(_path, Encoding.UTF8));
            if (stored is null) throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            MoveAside(_path, e.Message);
            return;
        }

        // A key found in more than one section (a hand-edited file) keeps the last section's value.
        if (stored.strings is not null) foreach (var (k, v) in stored.strings) { _strings[k] = v ?? ""; }
        if (stored.ints is not null) foreach (var (k, v) in stored.ints) { _strings.Remove(k); _ints[k] = v; }
        if (stored.floats is not null) foreach (var (k, v) in stored.floats) { _strings.Remove(k); _ints.Remove(k); _floats[k] = v; }
    }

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
            Log.Warning($"Preferences: '{path}' is unreadable ({reason}) and couldn't be moved aside ({e.Message}); starting empty");
        }
    }

    private static void Write()
    {
        var path = _path!;
        var tmp = path + ".tmp";
        try
        {
            var bytes = new UTF8Encoding(false).GetBytes(ToJson());
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            FaultAfterTempWrite?.Invoke(tmp);
            File.Move(tmp, path, overwrite: true);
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

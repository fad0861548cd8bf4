namespace Rattlejar.Engine;

/// <summary>
/// Finds the system's font files (the fontconfig folders) and makes the game's faces from them. The game ships no
/// font of its own; without a usable font it can't draw text and says which package to install.
/// </summary>
public static class FontLibrary
{
    public const string MissingFontMessage =
        "No usable font was found in the system's font folders ({0}). Install the package fonts-dejavu-core (for example: sudo apt-get install fonts-dejavu-core).";

    private static readonly string[] RegularNames = { "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf", "Ubuntu-R.ttf" };
    private static readonly string[] BoldNames = { "DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "FreeSansBold.ttf", "Ubuntu-B.ttf" };

    private static Font? _regular;
    private static Font? _bold;
    private static List<string>? _files;

    /// <summary>
    /// For tests: the list <see cref="SystemFontFiles"/> gives instead of the folders' files (null: the folders').
    /// The UI's own regular and bold faces are always found in the folders. Cleared for every new host.
    /// </summary>
    public static IReadOnlyList<string>? FontFilesOverride { get; set; }

    /// <summary>Folders searched, in order: the system's, the local admin's, the user's.</summary>
    public static IReadOnlyList<string> SearchFolders
    {
        get
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var list = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
            list.Add(Path.Combine(!string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share"), "fonts"));
            list.Add(Path.Combine(home, ".fonts"));
            return list;
        }
    }

    /// <summary>Every TrueType/OpenType file and font collection in the search folders, sorted by path (or
    /// <see cref="FontFilesOverride"/> when set).</summary>
    public static IReadOnlyList<string> SystemFontFiles() => FontFilesOverride ?? FolderFontFiles();

    /// <summary>The font files of the search folders, found once per process.</summary>
    private static IReadOnlyList<string> FolderFontFiles()
    {
        if (_files is not null) return _files;
        var found = new List<string>();
        foreach (var dir in SearchFolders)
        {
            if (!Directory.Exists(dir)) continue;
            try
            {
                foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                {
                    var ext = Path.GetExtension(f).ToLowerInvariant();
                    if (ext is ".ttf" or ".otf" or ".ttc") found.Add(f);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        found.Sort(StringComparer.Ordinal);
        _files = found;
        return found;
    }

    /// <summary>The first file among the system's fonts with one of the names, or null.</summary>
    public static string? FindFile(params string[] names)
    {
        var files = FolderFontFiles();
        foreach (var n in names)
            foreach (var f in files)
                if (Path.GetFileName(f.AsSpan()).Equals(n, StringComparison.OrdinalIgnoreCase)) return f;
        return null;
    }

    /// <summary>The regular face. Throws <see cref="FileNotFoundException"/> with <see cref="MissingFontMessage"/> when there is none.</summary>
    public static Font Regular => _regular ??= Make("Regular", RegularNames);

    /// <summary>The bold face (the regular one where no bold face is installed).</summary>
    public static Font Bold => _bold ??= FindFile(BoldNames) is null ? Regular : Make("Bold", BoldNames);

    /// <summary>True when a regular face can be made. Found once per process (draw passes ask every frame).</summary>
    public static bool Available => _available ??= FindFile(RegularNames) is not null || AnyFallback() is not null;

    private static bool? _available;

    /// <summary>Makes a face from a main file and fallbacks (for scripts the main face lacks).</summary>
    public static Font FromFiles(string name, IReadOnlyList<string> files) => new(name, files);

    private static string? AnyFallback()
    {
        foreach (var f in FolderFontFiles()) if (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) return f;
        return null;
    }

    private static Font Make(string name, string[] names)
    {
        var main = FindFile(names) ?? AnyFallback()
                   ?? throw new FileNotFoundException(string.Format(MissingFontMessage, string.Join(", ", SearchFolders)));
        return new Font(name, new[] { main });
    }

    internal static void Reset() { _regular = null; _bold = null; _files = null; _available = null; }

    /// <summary>A new host: the faces stay made (they are costly to read) but their fallback tables are emptied, and
    /// the font list is the folders' again.</summary>
    internal static void ResetForHost()
    {
        FontFilesOverride = null;
        Font.ResetFallbackTables();
    }
}

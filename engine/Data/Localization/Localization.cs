using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rattlejar.Engine;

/// <summary>
/// The localisation service: the languages on offer, each language's translations of the terms (keys such as
/// "DAILY/TIME_LEFT"), named parameters written "{NAME}" inside a translation, the current language (kept under its
/// own preferences key), its number and date culture, a language-changed event, run-time translations and the
/// right-to-left fix. Content: "Localization/Languages.json" (a list of <see cref="LanguageInfo"/>) and one
/// "Localization/&lt;code&gt;.json" per language (an object of term → text), plus any feature files
/// "Localization/&lt;code&gt;/*.json" merged over it in name order.
/// </summary>
public static class Localization
{
    public const string LanguagePrefsKey = "rj_language";
    public const string FallbackLanguage = "English";

    private static readonly List<LanguageInfo> Languages = new();
    private static readonly Dictionary<string, Dictionary<string, string>> Translations = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);
    private static LanguageInfo? _current;
    private static bool _loaded;

    /// <summary>Raised after the current language changed, with its name.</summary>
    public static event Action<string>? LanguageChanged;

    /// <summary>When on, choosing a language also switches the app's number and date culture.</summary>
    public static bool ChangesCulture { get; set; }

    public static bool IsInitialized { get; private set; }

    // The culture the process started with; a reset puts it back (a language may have switched it).
    private static readonly CultureInfo StartCulture = CultureInfo.CurrentCulture;
    private static readonly CultureInfo? StartDefaultCulture = CultureInfo.DefaultThreadCurrentCulture;

    [ProcessReset]
    internal static void Reset()
    {
        CultureInfo.CurrentCulture = StartCulture;
        CultureInfo.DefaultThreadCurrentCulture = StartDefaultCulture;
        Languages.Clear();
        Translations.Clear();
        ReportedMissing.Clear();
        _current = null;
        _loaded = false;
        IsInitialized = false;
        ChangesCulture = false;
        LanguageChanged = null;
    }

    /// <summary>Loads the languages and picks the saved one (else the system's, else English). Safe to call twice.</summary>
    public static void Initialize()
    {
        EnsureLoaded();
        if (IsInitialized) return;
        IsInitialized = true;
        var saved = Preferences.GetString(LanguagePrefsKey, "");
        var pick = FindByName(saved)
                   ?? FindLanguageByCode(CultureInfo.CurrentUICulture.TwoLetterISOLanguageName)
                   ?? FindByName(FallbackLanguage)
                   ?? (Languages.Count > 0 ? Languages[0] : null);
        if (pick is not null) Apply(pick, raise: false);
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var dir = Path.Combine(Resources.ContentRoot, "Localization");
        var listPath = Path.Combine(dir, "Languages.json");
        if (!File.Exists(listPath))
        {
            Log.Warning("Localization: no language list at " + listPath);
            return;
        }
        try
        {
            var list = JsonSerializer.Deserialize<List<LanguageInfo>>(File.ReadAllText(listPath), JsonContract.Options) ?? new List<LanguageInfo>();
            foreach (var l in list)
            {
                if (string.IsNullOrEmpty(l.name) || string.IsNullOrEmpty(l.code) || FindByName(l.name) is not null) continue;
                Languages.Add(l);
                var path = Path.Combine(dir, l.code + ".json");
                var terms = new Dictionary<string, string>(StringComparer.Ordinal);
                ReadTerms(path, terms);
                // Features may keep their terms in files of their own, "Localization/<code>/<feature>.json", read after
                // the language's main file in name order.
                var featureDir = Path.Combine(dir, l.code);
                if (Directory.Exists(featureDir))
                {
                    var files = Directory.GetFiles(featureDir, "*.json");
                    Array.Sort(files, StringComparer.Ordinal);
                    foreach (var f in files) ReadTerms(f, terms);
                }
                Translations[l.name] = terms;
            }
        }
        catch (JsonException e)
        {
            Log.Error($"Localization: '{listPath}' is invalid: {e.Message}");
        }
    }

    private static void ReadTerms(string path, Dictionary<string, string> terms)
    {
        if (!File.Exists(path)) return;
        try
        {
            var loaded = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path), JsonContract.Options);
            if (loaded is not null) foreach (var (k, v) in loaded) terms[k] = v;
        }
        catch (JsonException e) { Log.Error($"Localization: '{path}' is invalid: {e.Message}"); }
    }

    /// <summary>The languages offered, in their listed order.</summary>
    public static IReadOnlyList<LanguageInfo> AllLanguages { get { EnsureLoaded(); return Languages; } }

    public static IEnumerable<string> LanguageNames { get { EnsureLoaded(); foreach (var l in Languages) yield return l.name; } }

    /// <summary>The current language's name ("" before a language is chosen).</summary>
    public static string CurrentLanguage => _current?.name ?? "";

    public static string CurrentLanguageCode => _current?.code ?? "";

    public static bool IsRightToLeft => _current?.rightToLeft ?? false;

    public static LanguageInfo? FindLanguageByCode(string code)
    {
        EnsureLoaded();
        if (string.IsNullOrEmpty(code)) return null;
        foreach (var l in Languages) if (string.Equals(l.code, code, StringComparison.OrdinalIgnoreCase)) return l;
        var dash = code.IndexOf('-');
        return dash > 0 ? FindLanguageByCode(code[..dash]) : null;
    }

    public static LanguageInfo? FindByName(string name)
    {
        EnsureLoaded();
        foreach (var l in Languages) if (l.name == name) return l;
        return null;
    }

    public static bool HasLanguage(string name) => FindByName(name) is not null;

    /// <summary>Chooses a language by name, saves the choice and raises <see cref="LanguageChanged"/>. Unknown names
    /// are refused with an error line.</summary>
    public static bool SetLanguage(string name)
    {
        var l = FindByName(name);
        if (l is null)
        {
            Log.Error("Localization: unknown language " + name);
            return false;
        }
        IsInitialized = true;
        Preferences.SetString(LanguagePrefsKey, l.name);
        Apply(l, raise: true);
        return true;
    }

    private static void Apply(LanguageInfo l, bool raise)
    {
        _current = l;
        if (ChangesCulture) ApplyCulture();
        if (raise) LanguageChanged?.Invoke(l.name);
        Localize.LocalizeAll();
    }

    /// <summary>Switches the number and date culture to the current language's.</summary>
    public static void ApplyCulture()
    {
        if (_current is null || string.IsNullOrEmpty(_current.culture)) return;
        try
        {
            var c = CultureInfo.GetCultureInfo(_current.culture);
            CultureInfo.CurrentCulture = c;
            CultureInfo.DefaultThreadCurrentCulture = c;
        }
        catch (CultureNotFoundException) { Log.Warning("Localization: culture not available: " + _current.culture); }
    }

    /// <summary>Sets (or replaces) a translation at run time (server letters bring their own texts).</summary>
    public static void SetTranslation(string term, string languageName, string text)
    {
        EnsureLoaded();
        if (!Translations.TryGetValue(languageName, out var terms))
        {
            terms = new Dictionary<string, string>(StringComparer.Ordinal);
            Translations[languageName] = terms;
        }
        terms[term] = text;
    }

    /// <summary>The translation of a term in a language (the current one by default), falling back to English;
    /// null when neither has it.</summary>
    public static string? GetTranslation(string term, string? languageName = null)
    {
        EnsureLoaded();
        if (string.IsNullOrEmpty(term)) return null;
        var lang = languageName ?? CurrentLanguage;
        if (Translations.TryGetValue(lang, out var t) && t.TryGetValue(term, out var text)) return text;
        if (Translations.TryGetValue(FallbackLanguage, out var en) && en.TryGetValue(term, out var enText)) return enText;
        return null;
    }

    public static bool HasTerm(string term) => GetTranslation(term) is not null;

    /// <summary>The finished text of a term: its translation with parameters filled in (unknown ones kept as written)
    /// and the right-to-left fix applied for such languages. A missing term shows its key (logged once).</summary>
    public static string Translate(string term, Func<string, string?>? parameters = null)
    {
        var text = GetTranslation(term);
        if (text is null)
        {
            if (ReportedMissing.Add(term)) Log.Warning("Localization: missing term " + term);
            return term;
        }
        if (parameters is not null && text.IndexOf('{') >= 0) text = FillParameters(text, parameters);
        return IsRightToLeft ? RtlFix.Fix(text) : text;
    }

    /// <summary>Replaces each "{NAME}" (upper-case letters, digits, '_') whose value is known.</summary>
    public static string FillParameters(string text, Func<string, string?> parameters)
    {
        var sb = new StringBuilder(text.Length + 16);
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('{', i);
            if (open < 0) { sb.Append(text, i, text.Length - i); break; }
            var close = text.IndexOf('}', open + 1);
            if (close < 0) { sb.Append(text, i, text.Length - i); break; }
            var name = text.AsSpan(open + 1, close - open - 1);
            if (IsParamName(name) && parameters(name.ToString()) is { } value)
            {
                sb.Append(text, i, open - i).Append(value);
            }
            else sb.Append(text, i, close + 1 - i);
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>The named parameters a translation contains, in order of appearance.</summary>
    public static IEnumerable<string> ParametersOf(string text)
    {
        var i = 0;
        while (true)
        {
            var open = text.IndexOf('{', i);
            if (open < 0) yield break;
            var close = text.IndexOf('}', open + 1);
            if (close < 0) yield break;
            var name = text.Substring(open + 1, close - open - 1);
            if (IsParamName(name)) yield return name;
            i = close + 1;
        }
    }

    private static bool IsParamName(ReadOnlySpan<char> s)
    {
        if (s.Length == 0) return false;
        foreach (var c in s) if (!(c is >= 'A' and <= 'Z' || c is >= '0' and <= '9' || c == '_')) return false;
        return true;
    }

    /// <summary>The right-to-left fix of the current language (none for left-to-right languages).</summary>
    public static string FixRtl(string text) => RtlFix.Fix(text);
}

namespace Rattlejar.App.Media;

/// <summary>
/// Keeps the UI font able to show every language of the game by adding fonts to the base font's fallback table
/// (<see cref="Font.Fallbacks"/>, consulted first to last for characters the base font lacks): a font for the current
/// language at the head of the table, and a final fallback at its end. Fonts are found among the system's font files
/// by name (<see cref="TryLoadFont"/>). Chinese and Cyrillic languages search the name lists below; Japanese, Korean
/// and Arabic have the game's own choice of font (<see cref="japaneseFallback"/> and the others), which the game finds
/// among the system's fonts by the names of <see cref="japaneseFallbackNames"/> and the others, as it ships no font
/// files. The bold face, where the system has one of its own, is given the same table.
/// <para>A scene singleton of the first scene, kept for the whole run. Its start-up steps run once per component:
/// it applies the current language, follows the localisation service's language changes for the rest of the run, and
/// appends the final fallback. Disabled, it takes both of its fonts out of the table.</para>
/// Main thread only.
/// </summary>
public sealed class FallbackFontLoader : StaticBehaviour<FallbackFontLoader>
{
    public static readonly string[] tradCineseFallbackNames = { "PingFang", "STHeiti Medium", "NotoSansCJK-Regular", "msjhl" };
    public static readonly string[] simpCineseFallbackNames = { "PingFang", "STHeiti Medium", "NotoSansCJK-Regular", "msyhl" };
    public static readonly string[] cyrillicFallbackNames = { "SF-Pro-Rounded-Medium", "SF-Pro", "ArialBold", "Arial Bold.", "NotoSerif-Bold", "calibrib" };

    /// <summary>The final fallback, tried in this order; the last names are the bold faces common on desktop systems.</summary>
    public static readonly string[] finalFallbackNames = { "ArialBold", "Arial Bold.", "NotoSerif-Bold", "DejaVuSans-Bold", "LiberationSans-Bold", "FreeSansBold" };

    /// <summary>The UI's base font (the face UI text uses when it names none).</summary>
    public Font? baseFont;

    /// <summary>The UI's bold face where it is a face of its own (null or the base font: none).</summary>
    public Font? baseBoldFont;

    /// <summary>The game's fonts for Japanese, Korean and Arabic: found on first need by the names below, in order.</summary>
    public Font? japaneseFallback, koreanFallback, arabicFallback;

    public string[] japaneseFallbackNames = { "NotoSansCJK-Regular", "NotoSansJP-Regular", "NotoSansCJKjp-Regular", "TakaoPGothic", "ipagp", "DroidSansFallbackFull" };
    public string[] koreanFallbackNames = { "NotoSansCJK-Regular", "NotoSansKR-Regular", "NotoSansCJKkr-Regular", "NanumGothic", "UnDotum", "DroidSansFallbackFull" };
    public string[] arabicFallbackNames = { "NotoSansArabic-Regular", "NotoNaskhArabic-Regular", "NotoKufiArabic-Regular", "KacstOne" };

    /// <summary>The font this loader put at the head of the table for the current language, or none.</summary>
    public Font? curLanguageFont { get; private set; }

    /// <summary>The system font this loader put at the end of the table, or none.</summary>
    public Font? finalFallbackFont { get; private set; }

    protected override void Start()
    {
        UpdateFontsForLanguages(Localization.CurrentLanguage);
        Localization.LanguageChanged += UpdateFontsForLanguages;

        finalFallbackFont = null;
        foreach (var name in finalFallbackNames)
        {
            finalFallbackFont = TryLoadFont(name);
            if (finalFallbackFont is not null) break;
        }
        if (finalFallbackFont is null)
        {
            Log.Exception(new TypeLoadException("Couldn't load fallback font"));
            return;
        }
        Append(finalFallbackFont);
    }

    protected override void OnDisable()
    {
        Remove(curLanguageFont);
        Remove(finalFallbackFont);
        curLanguageFont = null;
        finalFallbackFont = null;
    }

    /// <summary>Applies the fallback rules for a language name of the localisation service.</summary>
    public static void UpdateFontsForLanguages(string currentLanguage)
    {
        if (currentLanguage is "Japanese" or "Arabic" or "Korean")
        {
            SetInGameFallbackFont(currentLanguage);
            return;
        }
        if (string.IsNullOrEmpty(currentLanguage)) return;
        var names = currentLanguage switch
        {
            "Russian" or "Turkish" => cyrillicFallbackNames,
            "Chinese (Simplified)" => simpCineseFallbackNames,
            "Chinese (Traditional)" => tradCineseFallbackNames,
            _ => null,
        };
        if (names is null || names.Length == 0) return;
        if (Instance is not { } loader) return;

        if (loader.curLanguageFont is { } current)
        {
            if (Array.IndexOf(names, current.Name) >= 0) return;
            loader.Remove(current);
            loader.curLanguageFont = null;
        }
        foreach (var name in names)
        {
            if (TryLoadFont(name) is not { } font) continue;
            loader.InsertAtHead(font);
            loader.curLanguageFont = font;
            return;
        }
        Log.Exception(new TypeLoadException("Couldn't load required falback font for language: " + currentLanguage));
    }

    /// <summary>The game's own font of "Japanese", "Korean" or "Arabic" goes to the head of the table.</summary>
    public static void SetInGameFallbackFont(string currentLanguage)
    {
        if (Instance is not { } loader) return;
        var font = loader.InGameFont(currentLanguage);
        if (font is not null && ReferenceEquals(loader.curLanguageFont, font)) return;
        if (loader.curLanguageFont is { } other)
        {
            loader.Remove(other);
            loader.curLanguageFont = null;
        }
        if (font is null)
        {
            Log.Exception(new TypeLoadException("Couldn't load required falback font for language: " + currentLanguage));
            return;
        }
        Log.Info("Loading fallback font from assets: " + font.Name);
        loader.InsertAtHead(font);
        loader.curLanguageFont = font;
    }

    /// <summary>
    /// The first of the system's font files (in the order the system lists them) whose path contains
    /// <paramref name="fontName"/> (exact, case-sensitive), as a font named <paramref name="fontName"/>; none when no
    /// path matches. A matching file that can't be read as a font is skipped with a warning.
    /// </summary>
    public static Font? TryLoadFont(string fontName)
    {
        if (string.IsNullOrEmpty(fontName)) return null;
        var files = FontLibrary.SystemFontFiles();
        for (var i = 0; i < files.Count; i++)
        {
            var path = files[i];
            if (!path.Contains(fontName, StringComparison.Ordinal)) continue;
            Font font;
            try { font = FontLibrary.FromFiles(fontName, new[] { path }); }
            catch (Exception e)
            {
                Log.Warning("Couldn't read the font file " + path + ": " + e.Message);
                continue;
            }
            Log.Info("Loaded fallback font: " + fontName);
            return font;
        }
        return null;
    }

    /// <summary>The game's font for a language, found on first need (and kept) by its names.</summary>
    private Font? InGameFont(string language)
    {
        switch (language)
        {
            case "Japanese": return japaneseFallback ??= FirstFound(japaneseFallbackNames);
            case "Korean": return koreanFallback ??= FirstFound(koreanFallbackNames);
            case "Arabic": return arabicFallback ??= FirstFound(arabicFallbackNames);
            default: return null;
        }
    }

    private static Font? FirstFound(string[]? names)
    {
        if (names is null) return null;
        foreach (var name in names)
            if (TryLoadFont(name) is { } font) return font;
        return null;
    }

    private void InsertAtHead(Font font)
    {
        baseFont?.InsertFallback(0, font);
        if (HasOwnBold) baseBoldFont!.InsertFallback(0, font);
    }

    private void Append(Font font)
    {
        baseFont?.AddFallback(font);
        if (HasOwnBold) baseBoldFont!.AddFallback(font);
    }

    private void Remove(Font? font)
    {
        if (font is null) return;
        baseFont?.RemoveFallback(font);
        if (HasOwnBold) baseBoldFont!.RemoveFallback(font);
    }

    private bool HasOwnBold => baseBoldFont is not null && !ReferenceEquals(baseBoldFont, baseFont);
}

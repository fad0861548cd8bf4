namespace Rattlejar.App.UI;

/// <summary>One row of the language popup: the language's own name and a toggle that makes it current.</summary>
public sealed class LanguageOption : Component
{
    public Toggle? toggle;
    public LocTextDisplay? langText;

    /// <summary>The language's name in the localisation service.</summary>
    public string Language { get; private set; } = "";

    private Action<bool>? _onToggled;

    protected override void Awake()
    {
        if (toggle is not null) toggle.OnValueChanged.AddListener(_onToggled ??= OnToggled);
    }

    public void ShowLanguage(string lang)
    {
        Language = lang ?? "";
        if (langText is not null) langText.Text = DisplayData.GetNativeNameForLanguage(Language);
    }

    /// <summary>Ticked: its language becomes current (every text relocalises). Unticked: nothing.</summary>
    public void OnToggled(bool on)
    {
        if (!on || string.IsNullOrEmpty(Language) || Localization.CurrentLanguage == Language) return;
        Localization.SetLanguage(Language);
    }
}

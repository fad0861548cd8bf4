using Rattlejar.Toolshed;

namespace Rattlejar.App.UI;

/// <summary>The button that opens the language popup; it shows the current language's own name and follows changes.</summary>
public sealed class LanguageSelectionButton : ButtonBehaviour
{
    public LocTextDisplay? languageText;

    private Action<string>? _onChanged;

    protected override void OnActivated()
    {
        base.OnActivated();
        UpdateLang();
        Localization.LanguageChanged += _onChanged ??= _ => UpdateLang();
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        if (_onChanged is not null) Localization.LanguageChanged -= _onChanged;
    }

    public void UpdateLang()
    {
        if (languageText is not null) languageText.Text = DisplayData.GetNativeNameForLanguage(Localization.CurrentLanguage);
    }

    protected override void OnButtonClicked() => LanguageSelectPopup.Show();
}

using Rattlejar.App.Media;
using Rattlejar.App.Shell;

namespace Rattlejar.App.UI;

/// <summary>
/// The language popup: one row per language of the localisation service, the current one ticked. It is made on its
/// first show, moved into the first scene so that it outlives the hub, and kept for the run; its rows are built once.
/// Picking a row makes its language current, which relocalises every text at once. Its close button and the back key
/// close it.
/// </summary>
public sealed class LanguageSelectPopup : Component
{
    public const string RESOURCES_PATH = "Templates/LanguageSelect/PopupLanguageSelect";

    public AnimateInOut? animator;
    public ToggleGroup? toggleGroup;
    public Transform? optionRoot;

    /// <summary>The template of one <see cref="LanguageOption"/> row.</summary>
    public ResourcesTemplate optionTemplate = new();

    /// <summary>The one popup; none until first shown.</summary>
    public static LanguageSelectPopup? instance;

    [ProcessReset]
    private static void ResetStatics() => instance = null;

    private bool _built;
    private BackButtonHandler.HandleBackDelegate? _backHandler;

    /// <summary>The rows, in the service's order.</summary>
    public List<LanguageOption> Options { get; } = new();

    /// <summary>Shows the popup, making it first if there is none.</summary>
    public static void Show()
    {
        if (!instance.Exists())
        {
            var template = Resources.Load<Template>(RESOURCES_PATH)
                           ?? throw new InvalidOperationException("There is no language popup at " + RESOURCES_PATH);
            var go = template.Instantiate();
            if (AppManager.InitScene is { } init) SceneManager.MoveGameObjectToScene(go, init);
            instance = go.GetComponent<LanguageSelectPopup>()
                       ?? throw new InvalidOperationException("The language popup's template has no " + nameof(LanguageSelectPopup));
        }
        instance!.animator?.AnimateIn();
    }

    protected override void OnEnable()
    {
        if (!_built) BuildRows();
        BackButtonHandler.AddHandler(_backHandler ??= TryHandleBackButton);
    }

    protected override void OnDisable()
    {
        if (_backHandler is not null) BackButtonHandler.RemoveHandler(_backHandler);
    }

    private void BuildRows()
    {
        _built = true;
        if (optionRoot is null) return;
        var template = optionTemplate.Asset;
        if (template is null) { Log.Error("There is no language row at " + optionTemplate.resourcesPath); return; }
        var current = Localization.CurrentLanguage;
        foreach (var lang in Localization.LanguageNames)
        {
            // Made at its own size: the rows stack in the option root's column.
            var row = template.Instantiate(optionRoot).GetComponent<LanguageOption>();
            if (row is null) { Log.Error("The language row template has no " + nameof(LanguageOption)); return; }
            var isCurrent = lang == current;
            Log.Info(lang + " " + (isCurrent ? "True" : "False"));
            if (row.toggle is not null)
            {
                row.toggle.SetIsOnWithoutNotify(isCurrent);
                row.toggle.Group = toggleGroup;
            }
            row.ShowLanguage(lang);
            Options.Add(row);
        }
    }

    /// <summary>The close button.</summary>
    public static void Close() => instance?.animator?.AnimateOut();

    private bool TryHandleBackButton()
    {
        animator?.AnimateOut();
        return true;
    }
}

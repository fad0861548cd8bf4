using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>
/// The grid's order menu: one toggle per order, set from the screen's order each time the menu opens. A toggle
/// turned on sets that order and rebuilds the grid once; one turned off does nothing.
/// </summary>
public sealed class CharSelectSortMenu : Component
{
    public CharSelectScreen? screen;
    public Toggle? rankToggle, obstainedToggle, gameToggle;
    public AnimateInOut? animate;

    private Action<bool>? _rank, _obtained, _game;
    private BackButtonHandler.HandleBackDelegate? _back;

    public void Show() => animate?.AnimateIn();

    public void Hide() => animate?.AnimateOut();

    protected override void OnEnable()
    {
        var type = screen?.sortType ?? CharSelectScreen.CharSortType.Obtained;
        rankToggle?.SetIsOnWithoutNotify(type == CharSelectScreen.CharSortType.Rank);
        obstainedToggle?.SetIsOnWithoutNotify(type == CharSelectScreen.CharSortType.Obtained);
        gameToggle?.SetIsOnWithoutNotify(type == CharSelectScreen.CharSortType.Game);
        rankToggle?.OnValueChanged.AddListener(_rank ??= ToggleRankSort);
        obstainedToggle?.OnValueChanged.AddListener(_obtained ??= ToggleObtainedSort);
        gameToggle?.OnValueChanged.AddListener(_game ??= ToggleGameSort);
        BackButtonHandler.AddHandler(_back ??= HandleBack);
    }

    protected override void OnDisable()
    {
        if (_rank is not null) rankToggle?.OnValueChanged.RemoveListener(_rank);
        if (_obtained is not null) obstainedToggle?.OnValueChanged.RemoveListener(_obtained);
        if (_game is not null) gameToggle?.OnValueChanged.RemoveListener(_game);
        if (_back is not null) BackButtonHandler.RemoveHandler(_back);
    }

    /// <summary>The back key closes the open menu.</summary>
    private bool HandleBack()
    {
        Hide();
        return true;
    }

    public void ToggleRankSort(bool isOn) { if (isOn) screen?.SortBy(CharSelectScreen.CharSortType.Rank); }
    public void ToggleObtainedSort(bool isOn) { if (isOn) screen?.SortBy(CharSelectScreen.CharSortType.Obtained); }
    public void ToggleGameSort(bool isOn) { if (isOn) screen?.SortBy(CharSelectScreen.CharSortType.Game); }
}

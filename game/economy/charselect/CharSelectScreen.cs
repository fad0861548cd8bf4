using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Round;

namespace Rattlejar.Economy;

/// <summary>
/// The character-selection hub screen: a grid of every catalogue character marked for it (owned or not) in one of
/// three orders, a preview of the tapped character and the buttons under it: choose an owned character (saved at
/// once), the mark of the one that plays, or the way to the prize machine that drops a character not owned yet. The
/// grid is built each time the screen is shown and returned to its pool when it is hidden; the order lasts for the run.
/// </summary>
public sealed class CharSelectScreen : Component, HubScreens.IHubScreen
{
    public enum CharSortType
    {
        Obtained = 0,
        Rank = 1,
        Game = 2,
    }

    /// <summary>Seconds after a preview before another is taken.</summary>
    public const float PREVIEW_COOLDOWN = 0.1f;

    public Template? charOptionTemplate;
    public Transform? charOptionGridRoot;
    public CharSelectPreview? previewChar;
    public UIToyAnchor? toyPreview;
    public GameObject? selectedText, selectButton, notAvailableSign;
    public GachaButton? gachaButton, gachaIcon;
    public CharSelectSortMenu? sortMenu;
    public AnimateInOut? screen;

    public CharSortType sortType = CharSortType.Obtained;

    private readonly List<CharSelectOption> _charOptions = new();
    private double nextAllowedChange = double.NegativeInfinity;

    public CharSelectOption? CurSelectedOption { get; private set; }
    public CharSelectOption? PreviewingOption { get; private set; }

    /// <summary>The cells in grid order.</summary>
    public IReadOnlyList<CharSelectOption> CharOptions => _charOptions;

    public HubScreens.TopInfoLevel TopInfoLevel => HubScreens.TopInfoLevel.None;

    public void Show() => screen?.AnimateIn();

    public void Hide() => screen?.AnimateOut();

    protected override void OnEnable() => ShowCharOptions();

    protected override void OnDisable() => Clear();

    /// <summary>Only owned characters can be chosen.</summary>
    public static bool IsToySelectable(string toy) => PlayerCharactersController.IsToyUnlocked(toy);

    public void SortBy(CharSortType type)
    {
        sortType = type;
        ShowCharOptions();
    }

    /// <summary>Returns every cell to its pool and forgets the chosen and previewed cells.</summary>
    public void Clear()
    {
        foreach (var option in _charOptions)
        {
            if (!option.Exists()) continue;
            var pooled = option.GetComponent<PooledObject>();
            if (pooled is not null && pooled.WasSpawnedFromPool) pooled.DespawnToPool();
            else EngineObject.Destroy(option.GameObject);
        }
        _charOptions.Clear();
        CurSelectedOption = null;
        PreviewingOption = null;
    }

    /// <summary>A grid entry: the character and whether the player can choose it.</summary>
    public readonly record struct Entry(ToyInfo toy, bool selectable);

    /// <summary>The grid's entries in <paramref name="type"/> order (stable: ties keep catalogue order).</summary>
    public static List<Entry> GetSortedEntries(CharSortType type)
    {
        var entries = new List<Entry>();
        foreach (var info in ToyData.Instance.toys)
            if (info is not null && info.showOnCharSelect) entries.Add(new Entry(info, IsToySelectable(info.id)));
        var comparison = Comparer(type);
        var indexed = entries.Select((e, i) => (e, i)).ToList();
        indexed.Sort((x, y) =>
        {
            var c = comparison(x.e, y.e);
            return c != 0 ? c : x.i.CompareTo(y.i);
        });
        return indexed.Select(p => p.e).ToList();
    }

    /// <summary>
    /// The order of two entries: by title name (ascending, ordinal text), rank (S first) and ownership (owned first),
    /// in the priority of the sort type: owned–title–rank, rank–title–owned, or title–rank–owned.
    /// </summary>
    public static Comparison<Entry> Comparer(CharSortType type)
    {
        static int Title(Entry a, Entry b) => string.CompareOrdinal(VantorGameData.GetInfoForGame(a.toy.game).name, VantorGameData.GetInfoForGame(b.toy.game).name);
        static int Rank(Entry a, Entry b) => ((int)b.toy.rank).CompareTo((int)a.toy.rank);
        static int Owned(Entry a, Entry b) => b.selectable.CompareTo(a.selectable);
        return type switch
        {
            CharSortType.Rank => (a, b) => First(Rank(a, b), Title(a, b), Owned(a, b)),
            CharSortType.Game => (a, b) => First(Title(a, b), Rank(a, b), Owned(a, b)),
            _ => (a, b) => First(Owned(a, b), Title(a, b), Rank(a, b)),
        };
    }

    private static int First(int a, int b, int c) => a != 0 ? a : b != 0 ? b : c;

    /// <summary>Rebuilds the grid from the roster and previews the character that plays (else the first cell).</summary>
    public void ShowCharOptions()
    {
        Clear();
        if (charOptionTemplate is null || charOptionGridRoot is null) return;
        var pool = ObjectPoolController.GetOrCreatePoolForObject(charOptionTemplate, "", ObjectPoolController._DEFAULT_POOL_GROUP_KEY, 1);
        var current = PlayerCharactersController.CurrentPlayerCharacter;
        foreach (var entry in GetSortedEntries(sortType))
        {
            var pooled = pool.Spawn(Vector3.Zero, 0f, charOptionGridRoot);
            pooled.Transform.LocalScale = Vector3.One;
            pooled.Transform.SetAsLastSibling();
            var option = pooled.GetComponent<CharSelectOption>()!;
            option.CharScreen = this;
            option.ShowToy(entry.toy.id, entry.selectable);
            var isCurrent = string.Equals(entry.toy.id, current, StringComparison.Ordinal);
            option.Selected = isCurrent;
            if (isCurrent) CurSelectedOption = option;
            _charOptions.Add(option);
        }
        if (_charOptions.Count == 0)
        {
            Log.Error("The catalogue marks no character for character selection");
            return;
        }
        // The preview at the end of a rebuild always shows, whatever the tap limit says, so the preview never
        // keeps a cell that was just returned to the pool.
        ShowPreview(CurSelectedOption ?? _charOptions[0]);
    }

    /// <summary>A cell's tap: previews its character, unless another preview was shown less than 0.1 s ago.</summary>
    public void PreviewCharacter(CharSelectOption option)
    {
        if (Time.GameTime < nextAllowedChange) return;
        ShowPreview(option);
    }

    private void ShowPreview(CharSelectOption option)
    {
        nextAllowedChange = Time.GameTime + PREVIEW_COOLDOWN;
        PreviewingOption = option;
        var id = option.ShowingToy;
        previewChar?.ShowToy(id);
        if (toyPreview is not null)
        {
            toyPreview.ShowToy(id);
            toyPreview.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            Tweens.Scale(toyPreview.Transform, Vector3.One, 0.35f).SetEase(Easing.Ease.EaseOutBack);
        }
        var info = ToyData.GetToyInfo(id);
        var owned = PlayerCharactersController.IsToyUnlocked(id);
        var inGacha = info?.availableInGacha ?? false;
        var notAvailable = !owned && !inGacha;
        var isCurrent = string.Equals(id, PlayerCharactersController.CurrentPlayerCharacter, StringComparison.Ordinal);
        gachaButton?.GameObject.SetActive(!owned && inGacha);
        selectedText?.SetActive(owned && isCurrent);
        selectButton?.SetActive(owned && !isCurrent);
        notAvailableSign?.SetActive(notAvailable);
        if (gachaIcon is not null) gachaIcon.GameObject.SetActive(!notAvailable);
        if (!notAvailable && info is not null)
        {
            var type = info.rank == ToyRank.C ? GachaController.GachaType.Trash : GachaController.GachaType.Premium;
            if (gachaButton is not null) gachaButton.GachaType = type;
            if (gachaIcon is not null) gachaIcon.GachaType = type;
        }
    }

    /// <summary>The select button: the previewed character plays from now on, and that is saved at once.</summary>
    public void SelectCurrentPreviewedCharacter()
    {
        var option = PreviewingOption;
        if (option is null || !option.Exists() || !IsToySelectable(option.ShowingToy))
        {
            Log.Warning("Nothing selectable is previewed");
            return;
        }
        if (CurSelectedOption.Exists()) CurSelectedOption!.Selected = false;
        CurSelectedOption = option;
        option.Selected = true;
        gachaButton?.GameObject.SetActive(false);
        selectButton?.SetActive(false);
        selectedText?.SetActive(true);
        PlayerCharactersController.CurrentPlayerCharacter = option.ShowingToy;
        PlayerProgressController.SavePlayerProgress();
    }

    public void OnSortButtonPressed() => sortMenu?.Show();

    public void OnBackButtonPressed() => HubManager.Instance?.screens?.Back();
}

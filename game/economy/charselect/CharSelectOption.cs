using Rattlejar.App.UI;
using Rattlejar.Round;

namespace Rattlejar.Economy;

/// <summary>One cell of the character grid: the face, the rank badge, the level of an owned character and the
/// mark of the one that plays. A tap previews it.</summary>
public sealed class CharSelectOption : ButtonBehaviour
{
    public UIToyAnchor? toyAnchor;
    public Image? bg, rankIcon;
    public Sprite? bgUnlocked, bgLocked;
    public Color lockedColor = new(0.55f, 0.55f, 0.62f, 1f);
    public LocTextDisplay? levelText;
    public GameObject? selectedIcon;

    public CharSelectScreen? CharScreen { get; set; }

    // The rank badge's atlas reference this cell holds (given back when the cell is freed).
    private App.Media.ResourcesSprite? _heldRank;
    public string ShowingToy { get; private set; } = "";

    public bool Selected
    {
        get => selectedIcon is not null && selectedIcon.ActiveSelf;
        set => selectedIcon?.SetActive(value);
    }

    public void ShowToy(string toy, bool isSelectable)
    {
        ShowingToy = toy;
        var progress = PlayerCharactersController.CharactersState.GetProgressForToy(toy);
        if (levelText is not null)
        {
            levelText.GameObject.SetActive(progress is not null);
            if (progress is not null) levelText.SetParameterValue("LEVEL", progress.levelIdx + 1, true);
        }
        toyAnchor?.ShowToy(toy);
        var info = ToyData.GetToyInfo(toy);
        var rank = info?.rank ?? ToyRank.C;
        var rankInfo = DisplayData.GetRankDisplayInfo(rank);
        if (rankIcon is not null)
        {
            rankInfo.iconSprite.LoadIntoImage(rankIcon);
            _heldRank?.Unload();
            _heldRank = rankInfo.iconSprite;
        }
        if (bg is not null)
        {
            bg.Sprite = isSelectable ? bgUnlocked ?? bg.Sprite : bgLocked ?? bg.Sprite;
            bg.Color = isSelectable ? rankInfo.rankColor : lockedColor;
        }
    }

    protected override void OnButtonClicked()
    {
        Log.Info("CLiekd char select: " + ShowingToy);
        CharScreen?.PreviewCharacter(this);
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        toyAnchor?.ClearToy();
        _heldRank?.Unload();
        _heldRank = null;
    }
}

using Rattlejar.App.Media;
using Rattlejar.App.UI;
using Rattlejar.Round;

namespace Rattlejar.Economy;

/// <summary>
/// The character-selection preview: name, source title's logo, rank, special power, passive power (its chance at the
/// character's level) and the level bar. It holds one reference on the logo atlas of the title it shows: the new
/// title's logo is asked for before the old one is let go, so an atlas both share stays loaded.
/// </summary>
public sealed class CharSelectPreview : Component
{
    public UIText? nameText;
    public Image? gameLogoImage;
    public LocTextDisplay? specialDescText;
    public Image? specialIcon;
    public GameObject? passiveRoot;
    public LocTextDisplay? passiveDescText;
    public Image? passiveIcon;
    public Image? rankIcon;
    public ToyXPMeter? xpMeter;

    private bool loaded;
    private ResourcesSprite? _heldRank;
    private VantorGame showingGame;

    /// <summary>Whether a logo reference is held, and for which title.</summary>
    public bool HoldsLogo => loaded;
    public VantorGame ShowingGame => showingGame;

    public void ShowToy(string toy)
    {
        var info = ToyData.GetToyInfo(toy);
        if (info is null)
        {
            Log.Error("The preview has no catalogue entry for \"" + toy + "\"");
            return;
        }
        var progress = PlayerCharactersController.CharactersState.GetProgressForToy(toy);
        if (progress is not null) xpMeter?.ShowXPProgress(progress, 0);
        else xpMeter?.ShowLocked();

        if (nameText is not null) nameText.Text = info.displayName;
        // A special whose description or icon isn't in the game yet shows nothing rather than a raw key or a blank.
        var hasSpecial = Localization.HasTerm(info.specialDescTerm);
        if (specialDescText is not null)
        {
            specialDescText.GameObject.SetActive(hasSpecial);
            if (hasSpecial) specialDescText.LocTerm = info.specialDescTerm;
        }
        if (specialIcon is not null)
        {
            var sprite = ToyData.GetSprite(info.specialIcon);
            specialIcon.GameObject.SetActive(hasSpecial && sprite is not null);
            specialIcon.Sprite = sprite;
        }
        if (rankIcon is not null)
        {
            var rank = DisplayData.GetRankDisplayInfo(info.rank).iconSprite;
            rank.LoadIntoImage(rankIcon);
            _heldRank?.Unload();
            _heldRank = rank;
        }

        var power = info.passivePower != PassivePower.None ? ToyPassivePowers.GetPowerDesc(info.passivePower) : null;
        if (power is not null)
        {
            passiveRoot?.SetActive(true);
            if (passiveDescText is not null)
            {
                var chance = progress is null ? "" : ((int)MathF.Round(ToyPassivePowers.GetChanceForPowerActivate(progress.levelIdx) * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                passiveDescText.SetParameterValue("CHANCE", chance, false);
                passiveDescText.LocTerm = power.powerDescTerm;
            }
            if (passiveIcon is not null) passiveIcon.Sprite = ToyData.GetSprite(power.icon);
        }
        else passiveRoot?.SetActive(false);

        var game = VantorGameData.GetInfoForGame(info.game);
        if (gameLogoImage is not null) game.logo.LoadIntoImage(gameLogoImage);
        else _ = ResourcesSpriteManager.LoadSpriteAtlas(game.logo.atlasResourcesPath);
        if (loaded) VantorGameData.GetInfoForGame(showingGame).logo.Unload();
        loaded = true;
        showingGame = info.game;
    }

    protected override void OnDisable()
    {
        _heldRank?.Unload();
        _heldRank = null;
        if (!loaded) return;
        VantorGameData.GetInfoForGame(showingGame).logo.Unload();
        loaded = false;
    }
}

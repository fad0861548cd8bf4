using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>
/// The daily page's view before the first play of the day: the star character with its name, rank, special power and
/// source title's logo, the player's level bar of it, and the time the daily has left. It holds one reference of the
/// logo's atlas while shown and gives it back when hidden.
/// </summary>
public sealed class DailyIntroScreen : Component
{
    public UIToyAnchor? toy;
    public Image? gameLogoImage;
    public UIText? toyName;
    public LocTextDisplay? countdownTimer;
    public ToyXPMeter? toyXPMeter;
    public Image? rankImage, specialIconImage;
    public LocTextDisplay? specialDescText;

    /// <summary>The card of the special power, hidden for a character whose special has no description in the game.</summary>
    public GameObject? specialRoot;

    /// <summary>The title whose logo is loaded; null while none is held.</summary>
    public VantorGame? _showingGame;

    public void ShowForDaily(DailyEventInfo daily)
    {
        ArgumentNullException.ThrowIfNull(daily);
        DailyCharacterPart.Show(daily, toy, toyXPMeter);
        if (countdownTimer is not null) DisplayUtils.SetParamsForTimeSpan(countdownTimer, daily.RemainingTime);
        var info = ToyData.GetToyInfo(daily.starToy);
        if (info is not null)
        {
            if (toyName is not null) toyName.Text = info.displayName;
            if (rankImage is not null) DailyRankIcons.Show(rankImage, info.rank);
            var special = ToyData.GetSprite(info.specialIcon);
            if (specialIconImage is not null)
            {
                specialIconImage.GameObject.SetActive(special is not null);
                if (special is not null) specialIconImage.Sprite = special;
            }
            var hasSpecial = Localization.HasTerm(info.specialDescTerm);
            specialRoot?.SetActive(hasSpecial);
            if (specialDescText is not null && hasSpecial) specialDescText.LocTerm = info.specialDescTerm;
            ReleaseLogo();
            if (gameLogoImage is not null) VantorGameData.GetInfoForGame(info.game).logo.LoadIntoImage(gameLogoImage);
            else _ = App.Media.ResourcesSpriteManager.LoadSpriteAtlas(VantorGameData.GetInfoForGame(info.game).logo.atlasResourcesPath ?? "");
            _showingGame = info.game;
        }
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        ReleaseLogo();
        GameObject.SetActive(false);
    }

    /// <summary>Gives back the held logo reference, once.</summary>
    private void ReleaseLogo()
    {
        if (_showingGame is not { } game) return;
        _showingGame = null;
        VantorGameData.GetInfoForGame(game).logo.Unload();
    }

    /// <summary>The page going out (or its scene unloading) lets go of the logo too; the next showing loads it again.</summary>
    protected override void OnDisable() => ReleaseLogo();
}

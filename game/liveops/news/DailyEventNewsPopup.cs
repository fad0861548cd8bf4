using Rattlejar.App.Hub;
using Rattlejar.App.UI;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>
/// Today's daily run as news: the star character with its name, rank, special icon and source title's logo, and the
/// time the daily has left. The logo's atlas is held from the opening and given back exactly once when the popup
/// closes (by its button, a tap, the back key, or when it goes without a close). A tap opens the missions screen.
/// </summary>
public sealed class DailyEventNewsPopup : NewsPopup
{
    public Image? logoImage, specialIconImage, rankImage;
    public UIToyAnchor? toy;
    public LocTextDisplay? eventCountdownText;
    public UIText? toyNameText;

    /// <summary>The title whose logo reference is held; null while none is.</summary>
    public VantorGame? showingGame;

    protected override void OnOpened()
    {
        var d = DailyControl.CurrentActiveDaily;
        if (eventCountdownText is not null) DisplayUtils.SetParamsForTimeSpan(eventCountdownText, d.RemainingTime);
        toy?.ShowToy(d.starToy);
        var info = ToyData.GetToyInfo(d.starToy);
        if (info is null) return;
        if (toyNameText is not null) toyNameText.Text = info.displayName;
        var special = ToyData.GetSprite(info.specialIcon);
        if (specialIconImage is not null)
        {
            specialIconImage.GameObject.SetActive(special is not null);
            if (special is not null) specialIconImage.Sprite = special;
        }
        if (rankImage is not null) DailyRankIcons.Show(rankImage, info.rank);
        ReleaseShown();
        var logo = VantorGameData.GetInfoForGame(info.game).logo;
        if (logoImage is not null) logo.LoadIntoImage(logoImage);
        else _ = App.Media.ResourcesSpriteManager.LoadSpriteAtlas(logo.atlasResourcesPath ?? "");
        showingGame = info.game;
    }

    /// <summary>Gives back the held logo reference; a second call gives back nothing.</summary>
    protected override void ReleaseShown()
    {
        if (showingGame is not { } game) return;
        showingGame = null;
        VantorGameData.GetInfoForGame(game).logo.Unload();
    }

    /// <summary>A popup that goes without a close (the hub's scene unloads) lets go of the logo too.</summary>
    protected override void OnClosed() => ReleaseShown();

    protected override void Stamp(bool dontShowAgain) => HubNewsPopupController.SetDailyNewsPopupShown(dontShowAgain);

    public void HandleTapped()
    {
        HubManager.Instance?.OnMissionsButtonPressed();
        Close();
    }
}

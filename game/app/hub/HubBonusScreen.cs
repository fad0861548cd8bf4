using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.LiveOps;
using Rattlejar.Round;

namespace Rattlejar.App.Hub;

/// <summary>
/// The pre-game screen Play goes through: the character who plays, the five toys of the round, the weekly best, the
/// mission the round will track (its bubble, hidden while there is none) and the Play, back and character buttons.
/// Buttons act only while the screen is fully shown. The rewarded-ad bonus button is offered only once the game has
/// rewarded ads; the character button only once the hub has its character-select screen.
/// </summary>
public sealed class HubBonusScreen : Component, HubScreens.IHubScreen
{
    /// <summary>The mission bubble's object (shown while the round tracks a mission).</summary>
    public GameObject? progressBubble;

    public Button? watchAdButton;
    public AnimateInOut? screen;
    public RoundData? roundToPlay;

    /// <summary>The playing character's face and the round's toys.</summary>
    public UIToyAnchor? playerToy;
    public UIToyAnchor[] roundToys = Array.Empty<UIToyAnchor>();

    public GameObject? charSelectButton;

    /// <summary>Whether the game has rewarded ads (the ad button shows only then).</summary>
    public static Func<bool> HasRewardedAds = static () => true;

    [ProcessReset]
    private static void ResetStatics() => HasRewardedAds = static () => true;

    private Action<bool>? _onAvailability;

    public HubScreens.TopInfoLevel TopInfoLevel => HubScreens.TopInfoLevel.Full;

    /// <summary>Prepares the screen for a round: the character, its toys and the mission it tracks.</summary>
    public void Init(RoundData forRound)
    {
        roundToPlay = forRound ?? throw new ArgumentNullException(nameof(forRound));
        ShowRound();
        if (progressBubble?.GetComponent<MissionProgressBubble>() is { } bubble) bubble.ShowForRound(forRound);
        else MissionControl.RefreshMissionsIfNeeded(); // a day after the last claim, a new task
    }

    private void ShowRound()
    {
        if (roundToPlay is null) return;
        var player = string.IsNullOrEmpty(roundToPlay.playerToyId) ? PlayerCharactersController.CurrentPlayerCharacter : roundToPlay.playerToyId;
        playerToy?.ShowToy(player);
        for (var i = 0; i < roundToys.Length; i++)
        {
            var anchor = roundToys[i];
            if (anchor is null) continue;
            var id = i < roundToPlay.toys.Count ? roundToPlay.toys[i] : "";
            anchor.GameObject.SetActive(!string.IsNullOrEmpty(id));
            if (!string.IsNullOrEmpty(id)) anchor.ShowToy(id);
        }
    }

    protected override void OnEnable()
    {
        if (watchAdButton is not null)
        {
            var ads = HasRewardedAds();
            watchAdButton.GameObject.SetActive(ads);
            watchAdButton.Interactable = ads && Economy.AdNetwork.IsRewardedVideoAvailable;
            if (ads) Economy.AdNetwork.RewardedVideoAvailabilityChanged += _onAvailability ??= ToggleAdButton;
        }
        charSelectButton?.SetActive(HubManager.Instance?.screens?.HasScreen(HubScreens.ScreenIdx.CharSelect) ?? false);
    }

    protected override void OnDisable()
    {
        if (_onAvailability is not null) Economy.AdNetwork.RewardedVideoAvailabilityChanged -= _onAvailability;
    }

    /// <summary>Sets whether the ad button takes presses (the ad service's availability).</summary>
    public void ToggleAdButton(bool show)
    {
        if (watchAdButton is not null) watchAdButton.Interactable = show;
    }

    private bool Ready => screen is null || screen.IsAnimatedIn;

    public void OnPlayButtonPressed()
    {
        if (!Ready || roundToPlay is null) return;
        roundToPlay.SetPlayerToy(PlayerCharactersController.CurrentPlayerCharacter);
        HubManager.Instance?.TryStartGame(roundToPlay);
    }

    /// <summary>The rewarded-ad bonus: a video of "Level_Complete", shown and forgotten; its currency is paid by the
    /// rewarder (<see cref="Economy.AdRewarder"/>).</summary>
    public void OnAdButtonPressed()
    {
        if (!Ready) return;
        if (!Economy.AdNetwork.CanShowRewardedPlacement(Economy.AdRewarder.LEVEL_COMPLETE_PLACEMENT))
        {
            ToggleAdButton(false);
            return;
        }
        Economy.AdNetwork.ShowRewardedVideo(Economy.AdRewarder.LEVEL_COMPLETE_PLACEMENT);
    }

    public void OnBackButtonPressed()
    {
        if (!Ready) return;
        HubManager.Instance?.screens?.Back();
    }

    public void OnCharSelectButtonPressed()
    {
        if (!Ready) return;
        HubManager.Instance?.screens?.AddScreenToStack(HubScreens.ScreenIdx.CharSelect);
    }

    public void Show() => screen?.AnimateIn();

    public void Hide() => screen?.AnimateOut();
}

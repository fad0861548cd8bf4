using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;

namespace Rattlejar.LiveOps;

/// <summary>
/// The missions screen's daily page: the active daily in one of three views, the intro before the first play of the
/// day, the progress after a play (with the top bar raised) or the claim once a played daily has ended (its bottom
/// buttons hidden). Play starts a daily round, Claim takes the reward and shows the page again (the new daily's intro,
/// or on a weekend the map). The first visit also shows the daily's explanation.
/// </summary>
public sealed class DailyRunScreen : Component
{
    public const string _HAS_SEEN_INFO_KEY = "HasSeenDailyInfo";

    public GameObject? previewText, bottomButtons;
    public DailyIntroScreen? introScreen;
    public DailyProgressScreen? progressScreen;
    public DailyClaimScreen? claimScreen;

    /// <summary>The page's own show and hide.</summary>
    public AnimateInOut? anim;

    public DailyEventInfo? showingDaily;

    /// <summary>This page raised the hub's top bar and owes it one lowering.</summary>
    public bool isShowingTopBar;

    /// <summary>The view shown: 0 intro, 1 progress, 2 claim (for the tests).</summary>
    public int ShownView { get; private set; } = -1;

    /// <summary>Shows the view the daily's state asks for. The argument (a new best was just made) changes nothing shown.</summary>
    public void Show(bool showNewEarnedHighScore)
    {
        showingDaily = DailyControl.CurrentActiveDaily;
        var (_, score) = DailyControl.CurrentRank;
        if (DailyControl.CanClaimDaily)
        {
            LowerTopBar();
            bottomButtons?.SetActive(false);
            claimScreen?.ShowForDaily(showingDaily, score);
            introScreen?.Hide();
            progressScreen?.Hide();
            ShownView = 2;
        }
        else
        {
            bottomButtons?.SetActive(true);
            if (score > 0)
            {
                if (!isShowingTopBar)
                {
                    isShowingTopBar = true;
                    HubManager.Instance?.screens?.SetTopLevelInfo(HubScreens.TopInfoLevel.Full);
                }
                progressScreen?.ShowForDaily(showingDaily, score);
                claimScreen?.Hide();
                introScreen?.Hide();
                ShownView = 1;
            }
            else
            {
                LowerTopBar();
                introScreen?.ShowForDaily(showingDaily);
                claimScreen?.Hide();
                progressScreen?.Hide();
                ShownView = 0;
            }
        }
        if (!PlayerEvents.HasDoneEvent(_HAS_SEEN_INFO_KEY))
        {
            ShowInfoPopup();
            PlayerEvents.DoEvent(_HAS_SEEN_INFO_KEY);
        }
    }

    /// <summary>Lowers the top bar if this page raised it, then sends the page out.</summary>
    public void Close()
    {
        LowerTopBar();
        anim?.AnimateOut();
    }

    protected override void OnDisable() => LowerTopBar();

    private void LowerTopBar()
    {
        if (!isShowingTopBar) return;
        isShowingTopBar = false;
        HubManager.Instance?.screens?.ClearTopLevelInfo();
    }

    /// <summary>A daily round; the hub leaves for it when a life can be spent (else it shows its lives popup).</summary>
    public void OnPlayButtonPressed()
    {
        var hub = HubManager.Instance;
        if (hub is null) return;
        if (hub.TryStartGame(DailyControl.GetDailyRound()))
        {
            // Raised for the way out; the hub leaves for the game, so the page does not lower it again.
            hub.screens?.SetTopLevelInfo(HubScreens.TopInfoLevel.Full);
        }
    }

    /// <summary>Takes the ended daily's reward, saves, shows it, and shows the missions screen's page again.</summary>
    public void OnClaimButtonPressed()
    {
        var reward = DailyControl.ClaimDaily();
        PlayerProgressController.SavePlayerProgress();
        var hub = HubManager.Instance;
        if (reward is { } r) hub?.screens?.ShowReward(r);
        if (hub?.screens?.missionScreenCard is MissionsScreensContainer missions) missions.ShowCurrentMissionScreen();
        else Show(false);
    }

    public void OnBackButtonPressed() => HubManager.Instance?.screens?.Back();

    public void OnInfoButtonPressed() => ShowInfoPopup();

    private static void ShowInfoPopup()
    {
        var anchor = HubManager.Instance?.screens?.dailyInfoPopupAnchor;
        if (HubScreens.HasPopup(anchor)) anchor!.Show(false);
    }

    public void TogglePreviewText()
    {
        if (previewText is not null) previewText.SetActive(!previewText.ActiveSelf);
    }
}

using Rattlejar.App.Hub;
using Rattlejar.App.UI;

namespace Rattlejar.LiveOps;

/// <summary>
/// The hub's missions screen: it shows either the weekend map or the daily run page, never both, by the map-or-daily
/// rule (<see cref="CanShowEventMap"/>) that also decides the look of the missions button and which news popup the
/// hub may offer. Both pages are made by their anchors on first show and kept. The daily page raises the top bar
/// itself when it needs it, so the screen asks for none.
/// </summary>
public sealed class MissionsScreensContainer : Component, HubScreens.IHubScreen
{
    public AnimateInOutAnchor? mapScreenAnchor, dailyRunScreenAnchor;

    /// <summary>A wait view no rule ever shows; kept hidden.</summary>
    public GameObject? countdownScreen;

    /// <summary>Set by the hub when it comes back from a daily round with a new best; cleared by the next showing.</summary>
    public bool doShowDailyHighScore;

    public HubScreens.TopInfoLevel TopInfoLevel => HubScreens.TopInfoLevel.None;

    /// <summary>The page the screen shows now: true for the map, false for the daily page, null before the first show.</summary>
    public bool? ShowingMap { get; private set; }

    public void Show() => ShowCurrentMissionScreen();

    public void Hide()
    {
        mapScreenAnchor?.Hide(false);
        DailyPage?.Close();
        countdownScreen?.SetActive(false);
        ShowingMap = null;
    }

    /// <summary>The daily page, once its anchor has made it.</summary>
    public DailyRunScreen? DailyPage =>
        dailyRunScreenAnchor?.AnimateInstance is { } a && a.Exists() ? a.GetComponent<DailyRunScreen>() : null;

    /// <summary>The map screen, once its anchor has made it.</summary>
    public PopupEventMap? MapScreen =>
        mapScreenAnchor?.AnimateInstance is { } a && a.Exists() ? a.GetComponent<PopupEventMap>() : null;

    /// <summary>Shows the page the rule picks now (also after a daily claim, which may turn the page into the map).</summary>
    public void ShowCurrentMissionScreen()
    {
        mapScreenAnchor?.Hide(true);
        DailyPage?.Close();
        countdownScreen?.SetActive(false);
        if (CanShowEventMap())
        {
            Log.Info("Showing map");
            ShowingMap = true;
            mapScreenAnchor?.Show(false);
        }
        else
        {
            Log.Info("Showing daily");
            ShowingMap = false;
            var page = dailyRunScreenAnchor?.Show(false)?.GetComponent<DailyRunScreen>();
            page?.Show(doShowDailyHighScore);
        }
        doShowDailyHighScore = false;
    }

    /// <summary>
    /// The map-or-daily rule, in order: a beaten boss whose reward is not taken yet → map; no current event (weekdays)
    /// → daily; the current event started and its reward claimed → daily; otherwise the map, unless the daily can be
    /// claimed (then the daily first). Asking may make or drop the weekend's event (the calendar decides) and so
    /// write the event cache.
    /// </summary>
    public static bool CanShowEventMap()
    {
        if (EventControl.CanClaimCurrentEvent) return true;
        if (!EventControl.TryGetCurrentActiveEvent(out var current) || current is null) return false;
        var progress = EventControl.Progress;
        if (progress.haveStartedEvent && progress.lastPlayedEventInfo.ID == current.ID && progress.lastPlayedEventProgress.hasClaimedReward)
            return false;
        return !DailyControl.CanClaimDaily;
    }
}

using Rattlejar.App.Hub;
using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>
/// The weekend map: a board of five level markers with the player's character on the current level, the stage and
/// goal of that level and the time the event has left. Each showing starts the event when needed, applies the result
/// of the level played last (a win walks the character up one marker, a loss walks it back to the first), claims a
/// beaten boss's reward when the boss round could not, and its Play button opens the pre-game screen for the next
/// level (the fifth is the boss round). The screen leaves once the event is over.
/// </summary>
public sealed class PopupEventMap : Component
{
    public const string _HAS_SEEN_INFO_KEY = "HasSeenEventInfo";
    public const string TIME_LEFT_TERM = "DAILY/TIME_LEFT";

    /// <summary>Wall-clock pause before a loss walks the character back.</summary>
    public const float RESET_PAUSE_SECONDS = 1f;

    public GameObject? noEventRoot, mapRoot;
    public LocTextDisplay? countdownText, stageText, stageGoalText;
    public AnimateInOut? infoPopup;
    public GameObject? playButton;
    public Transform? mapTemplateRoot;

    /// <summary>The event shown (the started one).</summary>
    public EventInfo? _playingEvent;

    /// <summary>The board made for this showing; destroyed when the screen is disabled.</summary>
    public EventMapBoard? _mapTemplateInstance;

    /// <summary>
    /// Shows a beaten boss's reward (the character, whether it is new, and the boss figure taken into the popup) and
    /// completes when the popup has gone: the boss reward popup. Tests may put a recorder here.
    /// </summary>
    public static Func<string, bool, GameObject?, Task> ShowBossRewardAsync = DefaultBossReward;

    private static Task DefaultBossReward(string toyId, bool isNewUnlock, GameObject? figure)
    {
        Log.Info("Event reward: " + toyId + (isNewUnlock ? " unlocked" : " (owned: experience)"));
        return Economy.BossReward.ShowRewardAsync(toyId, isNewUnlock, figure);
    }

    [ProcessReset]
    private static void ResetStatics() => ShowBossRewardAsync = DefaultBossReward;

    /// <summary>The event's end has been acted on in this showing (the screen leaves once, not every frame).</summary>
    private bool _endHandled;

    /// <summary>Set-up found nothing to show: the screen goes back at its first frame (not inside its own enabling).</summary>
    private bool _leaveAtFirstFrame;

    /// <summary>The minute the countdown last showed, so its text is written once a minute.</summary>
    private long _shownMinute = long.MinValue;

    /// <summary>How often the end made the screen leave (for the tests; at most once a showing).</summary>
    internal int EndsHandled { get; private set; }

    protected override void OnEnable()
    {
        _endHandled = false;
        _leaveAtFirstFrame = false;
        _shownMinute = long.MinValue;
        SetUp();
    }

    protected override void OnDisable()
    {
        noEventRoot?.SetActive(false);
        if (_mapTemplateInstance.Exists()) Destroy(_mapTemplateInstance!.GameObject);
        _mapTemplateInstance = null;
    }

    private void SetUp()
    {
        EventControl.TryGetCurrentActiveEvent(out var current);
        var progress = EventControl.Progress;
        if (progress.haveStartedEvent)
        {
            Log.Info("Can claim: " + EventControl.CanClaimCurrentEvent);
            Log.Info("Have current active event: " + (current is not null));
            if (EventControl.CanClaimCurrentEvent)
            {
                _ = ShowClaim();
                GameObject.SetActive(false);
                return;
            }
            if (current is null)
            {
                Log.Exception(new InvalidOperationException("Tried to show event screen but event has ended and we have nothing to claim. Showing error"));
                EventControl.CompleteLastPlayedEvent();
                noEventRoot?.SetActive(true);
                mapRoot?.SetActive(false);
                playButton?.SetActive(false);
                return;
            }
            if (current.ID != progress.lastPlayedEventInfo.ID)
            {
                Log.Info("Current event doesn't match progress. Resetting and starting active event");
                EventControl.CompleteLastPlayedEvent();
                EventControl.StartCurrentEvent();
                PlayerProgressController.SavePlayerProgress();
            }
        }
        else
        {
            if (current is null)
            {
                Log.Exception(new InvalidOperationException("Tried to show event mpa but no event is running"));
                mapRoot?.SetActive(false);
                _leaveAtFirstFrame = true;
                return;
            }
            EventControl.StartCurrentEvent();
            PlayerProgressController.SavePlayerProgress();
        }

        noEventRoot?.SetActive(false);
        mapRoot?.SetActive(true);
        _playingEvent = EventControl.Progress.lastPlayedEventInfo;
        MakeBoard(_playingEvent);
        var n = EventControl.GetCurrentEventProgress();
        ShowNumCompletedLevels(n);

        switch (EventControl.Progress.lastPlayedEventProgress.levelCompletedState)
        {
            case EventControl.EventProgressRecord.LevelCompletedState.Won:
                playButton?.SetActive(false);
                EventControl.IncrementCurrentEventProgress();
                PlayerProgressController.SavePlayerProgress();
                _ = ShowWonLevelProgress(n + 1);
                break;
            case EventControl.EventProgressRecord.LevelCompletedState.Lost:
                playButton?.SetActive(false);
                EventControl.ResetCurrentEventProgress();
                PlayerProgressController.SavePlayerProgress();
                _ = ShowProgressReset(n);
                break;
            default:
                playButton?.SetActive(true);
                break;
        }

        if (!PlayerEvents.HasDoneEvent(_HAS_SEEN_INFO_KEY))
        {
            infoPopup?.AnimateIn();
            PlayerEvents.DoEvent(_HAS_SEEN_INFO_KEY);
        }
    }

    /// <summary>The event row's board (or the default board) under <see cref="mapTemplateRoot"/>.</summary>
    private void MakeBoard(EventInfo info)
    {
        if (_mapTemplateInstance.Exists()) Destroy(_mapTemplateInstance!.GameObject);
        _mapTemplateInstance = null;
        var parent = mapTemplateRoot ?? Transform;
        var path = info.Data?.mapBackgroundTemplate?.resourcesPath;
        if (string.IsNullOrEmpty(path)) path = EventMapBoard.DEFAULT_TEMPLATE;
        try
        {
            var board = ResourcesTemplate.Instantiate(path, parent);
            board.Transform.LocalPosition = Vector3.Zero;
            board.Transform.LocalScale = Vector3.One;
            _mapTemplateInstance = board.GetComponent<EventMapBoard>();
            if (_mapTemplateInstance is null) Log.Error("The event map board '" + path + "' has no EventMapBoard at its root");
        }
        catch (ArgumentException e)
        {
            Log.Exception(e);
        }
    }

    protected override void Update()
    {
        if (_leaveAtFirstFrame)
        {
            _leaveAtFirstFrame = false;
            GoBack();
            return;
        }
        if (mapRoot is null || !mapRoot.ActiveInHierarchy || _playingEvent is null) return;
        var remaining = _playingEvent.Duration - _playingEvent.ElapsedTime;
        if (remaining < TimeSpan.Zero)
        {
            // The event is over: leave once. Going back every frame would walk back through several screens.
            if (_endHandled) return;
            _endHandled = true;
            EndsHandled++;
            GoBack();
            return;
        }
        var minute = (long)remaining.TotalMinutes;
        if (minute == _shownMinute || countdownText is null) return;
        _shownMinute = minute;
        countdownText.LocTerm = TIME_LEFT_TERM;
        DisplayUtils.SetParamsForTimeSpan(countdownText, remaining);
    }

    /// <summary>Opens the pre-game screen for the next level (the fifth is the boss round); nothing once all are done.</summary>
    public void OnPlayButtonPressed()
    {
        if (_playingEvent is null) return;
        var level = EventControl.GetCurrentEventProgress();
        if (level > EventControl.NUM_LEVELS_PER_EVENT - 1) return;
        var round = RoundData.CreateEventLevel(_playingEvent, level, level == EventControl.NUM_LEVELS_PER_EVENT - 1, "");
        HubManager.Instance?.ShowBonusScreen(round);
    }

    public void OnInfoButtonPressed() => infoPopup?.AnimateIn();

    public void GoBack() => HubManager.Instance?.screens?.Back();

    /// <summary>The board at <paramref name="n"/> completed levels, the stage "n + 1 of 5" and that level's goal.</summary>
    public void ShowNumCompletedLevels(int n)
    {
        _mapTemplateInstance?.ShowPlayer(n);
        if (stageText is not null)
        {
            stageText.SetParameterValue("LEVEL", Math.Min(n + 1, EventControl.NUM_LEVELS_PER_EVENT), false);
            stageText.SetParameterValue("TOTAL", EventControl.NUM_LEVELS_PER_EVENT, true);
        }
        if (_playingEvent is null || stageGoalText is null || n is < 0 or >= EventControl.NUM_LEVELS_PER_EVENT) return;
        var goal = _playingEvent.GetLevelGoal(n);
        try
        {
            MissionData.GetDataForGoalType(goal.goal).ShowQuantityGoalText(stageGoalText, goal.quantity);
        }
        catch (ArgumentException e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>The boss was beaten but its reward not taken: claim it, save, show it, and leave.</summary>
    public async Task ShowClaim()
    {
        try
        {
            await Task.Yield(); // out of the screen's enabling: the claim goes on at the next frame
            var eventRow = EventControl.Progress.lastPlayedEventInfo.Data;
            if (!EventControl.TryClaimCurrentEventReward(out var reward)) return;
            PlayerProgressController.SavePlayerProgress();
            GameObject? figure = null;
            var bossPath = eventRow?.inGameBossTemplate?.resourcesPath;
            if (!string.IsNullOrEmpty(bossPath) && Resources.Load<Template>(bossPath) is not null)
                figure = ResourcesTemplate.Instantiate(bossPath, Transform);
            await ShowBossRewardAsync(reward.toyId, reward.isNewUnlock, figure);
            GoBack();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>A won level: the character walks up to the next marker, then the stage shows it and Play returns.</summary>
    public async Task ShowWonLevelProgress(int targetLevel)
    {
        try
        {
            var board = _mapTemplateInstance;
            if (board is not null) await board.MovePlayerUpToLevelAsync(targetLevel);
            if (!IsAlive) return;
            ShowNumCompletedLevels(targetLevel);
            playButton?.SetActive(true);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>A lost level: a pause, then the character walks back one marker at a time to the first.</summary>
    public async Task ShowProgressReset(int fromLevel)
    {
        try
        {
            await TimeSpan.FromSeconds(RESET_PAUSE_SECONDS);
            while (fromLevel > 0)
            {
                fromLevel--;
                var board = _mapTemplateInstance;
                if (board is null || !board.IsAlive) break;
                await board.MovePlayerDownToLevelAsync(fromLevel);
                if (!IsAlive) return;
                ShowNumCompletedLevels(fromLevel);
            }
            if (IsAlive) playButton?.SetActive(true);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

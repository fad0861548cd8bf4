using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>
/// The mission bubble of the pre-game screen: the weekend-event level's goal with a tick per completed level and the
/// event's boss, or the mission the round will advance (the Bosun mission, else the task) with its progress. A tap on
/// an unfinished Bosun mission opens its letter; on a finished one claims it and moves to the chain's next letter; on
/// a finished task claims its reward. An unfinished task's tap does nothing: a task is claimed only once complete.
/// </summary>
public sealed class MissionProgressBubble : ButtonBehaviour
{
    public const string WIGGLE_ANIM_KEY = "wiggle";

    public GameObject? missionRoot;
    public LocTextDisplay? missionGoalText;
    public Image? progressFill;
    public UIText? progressText;
    public IAnimatorStateMachine? iconWiggler;
    public GameObject? eventMapProgressRoot;
    public GameObject[] mapProgressTicks = Array.Empty<GameObject>();
    public UIToyAnchor? mapEventBoss;
    public LocTextDisplay? mapEventGoalText;

    /// <summary>The mission shown, or none (the event goal, or nothing, is shown).</summary>
    public Mission? showingMission;

    /// <summary>
    /// What the pre-game screen shows for <paramref name="round"/>: a due task is drawn first; an event or boss round
    /// while a weekend event runs shows the level's goal; otherwise the Bosun mission, else a task that is held and
    /// either complete or not expired. False (and the bubble hidden) when there is nothing to show.
    /// </summary>
    public bool ShowForRound(RoundData round)
    {
        ArgumentNullException.ThrowIfNull(round);
        MissionControl.RefreshMissionsIfNeeded();
        if (round.roundType is RoundData.RoundType.Event or RoundData.RoundType.Boss
            && EventControl.TryGetCurrentActiveEvent(out var current) && current is not null)
        {
            GameObject.SetActive(true);
            ShowMapEventGoal(current, round.eventLevel);
            return true;
        }
        if (MissionControl.BosunMission is { } bosun)
        {
            GameObject.SetActive(true);
            ShowMissionGoal(bosun);
            return true;
        }
        var task = MissionControl.CurrentActiveMission;
        if (task is not null && (task.IsComplete || !task.HasExpired))
        {
            GameObject.SetActive(true);
            ShowMissionGoal(task);
            return true;
        }
        Log.Info(task is null ? "No mission" : (task.IsComplete ? "True" : "False") + " " + (task.HasExpired ? "True" : "False"));
        showingMission = null;
        GameObject.SetActive(false);
        return false;
    }

    /// <summary>The event level's goal, one tick per completed level and the event's boss.</summary>
    public void ShowMapEventGoal(EventInfo eventInfo, int levelIdx)
    {
        ArgumentNullException.ThrowIfNull(eventInfo);
        missionRoot?.SetActive(false);
        showingMission = null;
        if (levelIdx is >= 0 and < EventControl.NUM_LEVELS_PER_EVENT && mapEventGoalText is not null)
        {
            var goal = eventInfo.GetLevelGoal(levelIdx);
            ShowGoalText(mapEventGoalText, goal);
        }
        for (var i = 0; i < mapProgressTicks.Length; i++) mapProgressTicks[i]?.SetActive(i < levelIdx);
        var boss = eventInfo.Data?.bossToyId;
        if (!string.IsNullOrEmpty(boss)) mapEventBoss?.ShowToy(boss);
        eventMapProgressRoot?.SetActive(true);
    }

    /// <summary>A mission's goal, its short progress ("1k/1mil") and fill; a complete mission's icon wiggles.</summary>
    public void ShowMissionGoal(Mission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        eventMapProgressRoot?.SetActive(false);
        showingMission = mission;
        if (missionGoalText is not null) ShowGoalText(missionGoalText, mission.target);
        if (progressText is not null) progressText.Text = mission.ProgressText;
        if (progressFill is not null) progressFill.FillAmount = mission.NormalizedProgress;
        missionRoot?.SetActive(true);
        if (mission.IsComplete) iconWiggler?.SetBool(WIGGLE_ANIM_KEY, true);
    }

    private static void ShowGoalText(LocTextDisplay display, Mission.Target goal)
    {
        try
        {
            MissionData.GetDataForGoalType(goal.goal).ShowQuantityGoalText(display, goal.quantity);
        }
        catch (ArgumentException e)
        {
            Log.Exception(e);
        }
    }

    protected override void OnButtonClicked() => Tap();

    /// <summary>The bubble's tap (see the class summary).</summary>
    public void Tap()
    {
        var mission = showingMission;
        if (mission is null) return;
        if (ReferenceEquals(mission, MissionControl.BosunMission))
        {
            if (!mission.IsComplete)
            {
                LiveOpsMail.TryShowBosunLetter();
                return;
            }
            MissionControl.ClaimCurrentBosunMission();
            PlayerProgressController.SavePlayerProgress();
            MailController.CheckForNewMail();
            if (LiveOpsMail.TryShowBosunLetter())
            {
                if (MissionControl.BosunMission is { } next) ShowMissionGoal(next);
                return;
            }
            showingMission = null;
            GameObject.SetActive(false);
            return;
        }
        if (!ReferenceEquals(mission, MissionControl.CurrentActiveMission) || !mission.IsComplete) return;
        var reward = MissionControl.ClaimCurrentActiveMission();
        PlayerProgressController.SavePlayerProgress();
        if (reward is { } r) HubManager.Instance?.screens?.ShowReward(r);
        showingMission = null;
        GameObject.SetActive(false);
    }
}

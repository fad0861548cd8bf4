using Rattlejar.App.UI;

namespace Rattlejar.LiveOps;

/// <summary>
/// The in-round goal meter of a tracked mission, shown in the score's place: the goal's short name, a fill and the
/// progress and target in the short number form joined by "/" ("1k/1mil"). It follows the missions' hooks live,
/// every frame; the texts are written only when the numbers change.
/// </summary>
public sealed class GameEventProgressUI : Component
{
    /// <summary>The goal's short name (the missions table's meter term).</summary>
    public LocTextDisplay? goalNameText;

    public UIText? progressText;
    public Image? fill;

    public Mission? Mission { get; private set; }

    private int _shownProgress = int.MinValue, _shownTarget = int.MinValue;

    /// <summary>Shows the meter for the mission.</summary>
    public void Show(Mission mission)
    {
        Mission = mission;
        _shownProgress = _shownTarget = int.MinValue;
        GameObject.SetActive(true);
        if (goalNameText is not null)
        {
            try
            {
                goalNameText.LocTerm = MissionData.GetDataForGoalType(mission.target.goal).goalMeterTerm.Term;
            }
            catch (ArgumentException e)
            {
                // A goal the table has no texts for still shows its numbers.
                Log.Exception(e);
            }
        }
        UpdateProgress();
    }

    protected override void Update() => UpdateProgress();

    /// <summary>Writes the progress text and the fill when the numbers changed since the last write.</summary>
    public void UpdateProgress()
    {
        var m = Mission;
        if (m is null) return;
        if (m.ProgressQuantity == _shownProgress && m.target.quantity == _shownTarget) return;
        _shownProgress = m.ProgressQuantity;
        _shownTarget = m.target.quantity;
        if (progressText is not null) progressText.Text = m.ProgressText;
        if (fill is not null) fill.FillAmount = m.NormalizedProgress;
    }
}

using System.Globalization;
using Rattlejar.App.UI;

namespace Rattlejar.LiveOps;

/// <summary>A card of one task mission: its goal, the reward's icon and amount ("x250"), and the progress as plain
/// numbers ("1234/1000000") on a bar in the slot's colour. Progress past the target shows as the target.</summary>
public sealed class TaskMissionDisplay : Component
{
    public LocTextDisplay? missionName;
    public UIText? progressText, rewardText;
    public Image? progressFill, rewardIcon;

    public Mission? Mission { get; private set; }

    /// <summary>Shows the task in card slot <paramref name="taskIdx"/> (0 to 2, which picks the bar's colour).</summary>
    public void ShowMission(Mission mission, int taskIdx)
    {
        Mission = mission ?? throw new ArgumentNullException(nameof(mission));
        if (missionName is not null)
        {
            try { MissionData.GetDataForGoalType(mission.target.goal).ShowQuantityGoalText(missionName, mission.target.quantity); }
            catch (ArgumentException e) { Log.Exception(e); }
        }
        if (rewardIcon is not null && mission.reward.quantity > 0)
        {
            var icon = DisplayData.GetCurrencyDisplayInfo(mission.reward.type).iconSprite;
            var sprite = string.IsNullOrEmpty(icon.atlasResourcesPath) ? null : Resources.Load<SpriteAtlas>(icon.atlasResourcesPath)?.GetSprite(icon.spriteName ?? "");
            if (sprite is not null) rewardIcon.Sprite = sprite;
        }
        if (rewardText is not null) rewardText.Text = "x" + mission.reward.quantity.ToString(CultureInfo.InvariantCulture);
        if (progressFill is not null) progressFill.Color = MissionData.GetColorForTaskIdx(taskIdx);
        UpdateMissionProgress();
    }

    public void UpdateMissionProgress()
    {
        var m = Mission;
        if (m is null) return;
        var target = m.target.quantity;
        var p = Math.Min(m._progressQuantity, target); // the raw field: a record may hold more than the target
        if (progressText is not null)
            progressText.Text = p.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
        if (progressFill is not null) progressFill.FillAmount = target <= 0 ? 0f : p / (float)target;
    }
}

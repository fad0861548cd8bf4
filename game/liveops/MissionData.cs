using Rattlejar.App.UI;

namespace Rattlejar.LiveOps;

/// <summary>
/// The missions table ("StaticDataAssets/MissionData"), read-only: each goal type's texts (the short name on goal
/// meters and the description with the parameter "QUANTITY"), the colours of the three task-card slots, the rows task
/// missions are drawn from, and the Bosun chain's target at each letter index.
/// </summary>
public sealed class MissionData : StaticDataAsset<MissionData>
{
    /// <summary>How one goal type is shown.</summary>
    [Serializable]
    public sealed class Data
    {
        public Mission.GoalType goalType;

        /// <summary>The goal's short name for meters.</summary>
        public LocTerm goalMeterTerm = new();

        /// <summary>The goal's description, with the parameter "QUANTITY".</summary>
        public LocTerm targetDescTerm = new();

        /// <summary>Sets "QUANTITY" to the short form of <paramref name="targetQuantity"/> and shows the description.</summary>
        public void ShowQuantityGoalText(LocTextDisplay onTextDisplay, int targetQuantity)
        {
            ArgumentNullException.ThrowIfNull(onTextDisplay);
            onTextDisplay.SetParameterValue("QUANTITY", DisplayUtils.GetShortNumberString(targetQuantity), true);
            onTextDisplay.LocTerm = targetDescTerm.Term;
        }
    }

    /// <summary>One row task missions are drawn from: a goal and the range of its target (maximum exclusive).</summary>
    [Serializable]
    public sealed class TargetGenInfo
    {
        public Mission.GoalType goalType;
        public int minTargetQuantity;
        public int maxTargetQuantity;
    }

    public Data[] goals = Array.Empty<Data>();
    public Color task1Color = Color.White;
    public Color task2Color = Color.White;
    public Color task3Color = Color.White;
    public TargetGenInfo[] taskMissionTargets = Array.Empty<TargetGenInfo>();

    /// <summary>The Bosun mission's target at each index of the letter chain.</summary>
    public Mission.Target[] mailMissionTargets = Array.Empty<Mission.Target>();

    /// <summary>The first row of <see cref="goals"/> for the goal type; a goal without a row throws.</summary>
    public static Data GetDataForGoalType(Mission.GoalType type)
    {
        var rows = Instance.goals;
        for (var i = 0; i < rows.Length; i++)
            if (rows[i] is not null && rows[i].goalType == type) return rows[i];
        throw new ArgumentException("No data found for mission type", nameof(type));
    }

    /// <summary>The colour of task slot 0, 1 or 2; any other index throws.</summary>
    public static Color GetColorForTaskIdx(int i) => i switch
    {
        0 => Instance.task1Color,
        1 => Instance.task2Color,
        2 => Instance.task3Color,
        _ => throw new ArgumentOutOfRangeException(nameof(i), i, "Unknown task idx"),
    };

    /// <summary>
    /// A target for the row: a quantity drawn from [min, max) (equal bounds give the minimum), rounded to whole
    /// millions above 1,000,000 and to whole thousands above 1,000 (single-precision division, halves to even).
    /// The quantity is never below 1: a row whose range reaches 0 or below would make a mission that is complete
    /// the moment it is made and that the save record would drop as invalid.
    /// </summary>
    public static Mission.Target GenerateTargetForGoal(TargetGenInfo genInfo)
    {
        ArgumentNullException.ThrowIfNull(genInfo);
        var q = GameRandom.Range(genInfo.minTargetQuantity, genInfo.maxTargetQuantity);
        return new Mission.Target(genInfo.goalType, RoundQuantity(q));
    }

    /// <summary>The rounding rule of generated quantities, with the floor of 1.</summary>
    internal static int RoundQuantity(int q)
    {
        if (q > 1_000_000) q = (int)MathF.Round(q / 1_000_000f, MidpointRounding.ToEven) * 1_000_000;
        else if (q > 1_000) q = (int)MathF.Round(q / 1_000f, MidpointRounding.ToEven) * 1_000;
        return Math.Max(1, q);
    }
}

namespace Rattlejar.Economy;

/// <summary>
/// The experience curve of the characters: what each level needs. It is a data asset with no tuning of its own; the
/// curve is the rule below and has no level cap.
/// </summary>
public sealed class ToyXPData : StaticDataAsset<ToyXPData>
{
    /// <summary>
    /// Experience needed to leave level index <paramref name="currentLevelIdx"/> (0 = level 1): 2 to the power
    /// (index + 7), so 128, 256, 512, 1024, … doubling per level. Computed in single precision; from index 24 on the
    /// value no longer fits a 32-bit integer and stays at <see cref="int.MaxValue"/>.
    /// </summary>
    public static int GetXPRequiredForNextLevel(int currentLevelIdx)
    {
        var need = MathF.Pow(2f, currentLevelIdx + 7);
        return need >= int.MaxValue ? int.MaxValue : (int)need;
    }
}

namespace Rattlejar.Round;

/// <summary>The passive powers' table: per power its icon and texts, and the chance that a character's power fires.</summary>
public sealed class ToyPassivePowers : StaticDataAsset<ToyPassivePowers>
{
    public PassivePowerDesc[] powers = Array.Empty<PassivePowerDesc>();

    /// <summary>The first row of the power; none (with the argument error "Unknown passive power") without one.</summary>
    public static PassivePowerDesc? GetPowerDesc(PassivePower powerId)
    {
        var rows = Instance.powers;
        for (var i = 0; i < rows.Length; i++)
            if (rows[i] is not null && rows[i].power == powerId) return rows[i];
        Log.Exception(new ArgumentException("Unknown passive power", nameof(powerId)));
        return null;
    }

    /// <summary>The chance that the power fires at the start of a round: (level index + 1) / 100.</summary>
    public static float GetChanceForPowerActivate(int toyLevelIdx) => (toyLevelIdx + 1) / 100f;
}

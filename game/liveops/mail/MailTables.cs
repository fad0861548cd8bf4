using Rattlejar.App.UI;
using Rattlejar.Economy;

namespace Rattlejar.LiveOps;

/// <summary>The random letters' table ("Mail/RandomMissionsData"): each row a subject and body term and a reward
/// that may be fixed in type, quantity or both (a <see cref="CurrencyType.None"/> type or a quantity of 0 is drawn).</summary>
public sealed class RandomMissions : DataAsset
{
    [Serializable]
    public sealed class Data
    {
        public LocTerm subject = new();
        public LocTerm body = new();
        public CurrencyQuantity fixedReward = CurrencyQuantity.None;
    }

    public Data[] missions = Array.Empty<Data>();
}

/// <summary>One daily-reward row; only its uuid is used (the letter's id).</summary>
[Serializable]
public sealed class DailyScratcherData
{
    public string subject = "";
    public string body = "";
    public string uuid = "";

    public string Subject => subject;
    public string Body => body;
    public string UUID => uuid;
}

/// <summary>The daily-reward letters' table ("Mail/DailyScratchMailData"), with the names of the sheet its rows were
/// imported from.</summary>
public sealed class DailyScratcher : DataAsset, ISerializationCallbackReceiver
{
    public string SheetName = "";
    public string WorksheetName = "";
    public DailyScratcherData[] dataArray = Array.Empty<DailyScratcherData>();

    public void OnBeforeSerialize() { }

    /// <summary>A missing row array reads as an empty one.</summary>
    public void OnAfterDeserialize() => dataArray ??= Array.Empty<DailyScratcherData>();
}

/// <summary>The Bosun letter chain ("Mail/BosunMissionsMailData") in chain order; the row at index i goes with the
/// Bosun mission target at index i of the missions table.</summary>
public sealed class BosunMissions : DataAsset
{
    [Serializable]
    public sealed class Data
    {
        public LocTerm subject = new();
        public LocTerm body = new();
        public CurrencyType rewardType = CurrencyType.Coins;
        public int rewardQuantity;
        public string uuid = "";

        public string UUID => uuid;
    }

    public Data[] missions = Array.Empty<Data>();
}

using Rattlejar.Economy;

namespace Rattlejar.LiveOps;

/// <summary>
/// The content of one letter, saved inside the mailbox record as
/// {"id","subjectLocTerm","bodyLocTerm","hasClaimableReward","rewardType","rewardQuantity"}. A letter without a
/// reward keeps <see cref="CurrencyType.Coins"/> (0) and quantity 0.
/// </summary>
[Serializable]
public sealed class MailItem
{
    /// <summary>The letter's key in the box: a GUID text for a random letter, the table row's uuid for daily and
    /// Bosun letters, the feed's id for the server letter.</summary>
    public string id = "";
    public string subjectLocTerm = "";
    /// <summary>"" for daily-reward letters.</summary>
    public string bodyLocTerm = "";
    public bool hasClaimableReward;
    public CurrencyType rewardType = CurrencyType.Coins;
    public int rewardQuantity;

    public MailItem() { }

    /// <summary>A letter without a reward.</summary>
    public MailItem(string id, string subjectLocTerm, string bodyLocTerm)
    {
        this.id = id ?? "";
        this.subjectLocTerm = subjectLocTerm ?? "";
        this.bodyLocTerm = bodyLocTerm ?? "";
    }

    /// <summary>A letter with a claimable reward.</summary>
    public MailItem(string id, string subjectLocTerm, string bodyLocTerm, CurrencyType rewardType, int rewardQuantity)
        : this(id, subjectLocTerm, bodyLocTerm)
    {
        hasClaimableReward = true;
        this.rewardType = rewardType;
        this.rewardQuantity = rewardQuantity;
    }

    public string ID => id;
    public string SubjectLocTerm => subjectLocTerm;
    public string BodyLocTerm => bodyLocTerm;

    /// <summary>The id is not empty.</summary>
    public bool IsValid => !string.IsNullOrEmpty(id);

    /// <summary>
    /// Whether claiming the letter pays something: a claimable reward of a currency that has a balance and a
    /// quantity above 0. A claimable letter whose reward names no currency (<see cref="CurrencyType.None"/>, or a
    /// number that is no currency) or nothing of it is shown and claimed without a reward.
    /// </summary>
    public bool HasPayableReward => hasClaimableReward && rewardQuantity > 0 && IsPayableCurrency(rewardType);

    /// <summary>The seven currencies a letter can pay.</summary>
    public static bool IsPayableCurrency(CurrencyType type) =>
        type is CurrencyType.Coins or CurrencyType.Lives or CurrencyType.Gems or CurrencyType.Socks or CurrencyType.Apples
            or CurrencyType.Donuts or CurrencyType.Flowers;

    public override string ToString() => hasClaimableReward ? $"{id} ({rewardQuantity} {rewardType})" : id;
}

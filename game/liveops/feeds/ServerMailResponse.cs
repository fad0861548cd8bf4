using Rattlejar.Economy;

namespace Rattlejar.LiveOps;

/// <summary>
/// The server mail feed's document: {"id", "text": [{"lang","subject","body"}…], "rewardType", "rewardQuantity"}.
/// Keys it lacks keep the defaults (no reward: type <see cref="CurrencyType.None"/>, quantity 0).
/// </summary>
[Serializable]
public sealed class ServerMailResponse
{
    /// <summary>One language's texts.</summary>
    [Serializable]
    public sealed class TextEntry
    {
        public string lang = "";
        public string subject = "";
        public string body = "";
    }

    public string id = "";
    public TextEntry[] text = Array.Empty<TextEntry>();
    public CurrencyType rewardType = CurrencyType.None;
    public int rewardQuantity;

    /// <summary>The id is set and there is at least one text entry.</summary>
    public bool IsValid => !string.IsNullOrEmpty(id) && text is { Length: > 0 };

    /// <summary>
    /// Why the letter may not be cached or shown, or null when it may: it must be valid, every text entry present,
    /// and a reward (a quantity above 0) must name a currency the wallet holds and stay within the settings' limits.
    /// </summary>
    public string? Refusal(LiveOpsFeedSettings limits)
    {
        if (string.IsNullOrEmpty(id)) return "the letter has no id";
        if (text is not { Length: > 0 }) return "the letter has no texts";
        foreach (var t in text) if (t is null) return "a text entry is empty";
        if (rewardQuantity < 0) return "the reward quantity is negative";
        if (rewardQuantity == 0) return null;
        if (!MailItem.IsPayableCurrency(rewardType)) return "the reward type " + (int)rewardType + " is no currency";
        var max = rewardType == CurrencyType.Lives ? limits.maxLivesReward : limits.maxRewardQuantity;
        return rewardQuantity > max ? $"the reward of {rewardQuantity} is over the limit of {max}" : null;
    }

    /// <summary>The mailbox's letter: the feed's id, the two server terms, and a claimable reward only when the
    /// quantity is above 0.</summary>
    public MailItem CreateMailItem() =>
        rewardQuantity > 0
            ? new MailItem(id, MailServer.SERVER_MAIL_SUBJECT_LOC_TERM, MailServer.SERVER_MAIL_BODY_LOC_TERM, rewardType, rewardQuantity)
            : new MailItem(id, MailServer.SERVER_MAIL_SUBJECT_LOC_TERM, MailServer.SERVER_MAIL_BODY_LOC_TERM);
}

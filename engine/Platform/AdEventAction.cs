namespace Rattlejar.Engine;

/// <summary>What happened to a rewarded video ad, as reported to analytics.</summary>
public enum AdEventAction
{
    /// <summary>The ad was shown to its end or closed; the event carries how long it was on screen.</summary>
    Show = 0,

    /// <summary>The ad service granted the reward.</summary>
    RewardReceived = 1,

    /// <summary>The ad could not be shown.</summary>
    FailedShow = 2,
}

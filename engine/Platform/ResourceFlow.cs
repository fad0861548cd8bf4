namespace Rattlejar.Engine;

/// <summary>Which way a currency moved in a resource event.</summary>
public enum ResourceFlow
{
    /// <summary>The player gained the currency (a grant, a reward, a purchase payout).</summary>
    Source = 0,

    /// <summary>The player paid the currency.</summary>
    Sink = 1,
}

namespace Rattlejar.Engine;

/// <summary>How a request to open a web address ended, and for failures what went wrong.</summary>
public sealed class BrowserResult
{
    public enum Outcome
    {
        /// <summary>The browser was started with the address.</summary>
        Opened = 0,
        /// <summary>Not opened: the address is not one the game opens.</summary>
        Refused = 1,
        /// <summary>The address was fine, but no browser could be started.</summary>
        Failed = 2,
    }

    public BrowserResult(string url, Outcome outcome, string error = "")
    {
        Url = url ?? "";
        Result = outcome;
        Error = error ?? "";
    }

    /// <summary>The address asked for, as given.</summary>
    public string Url { get; }

    public Outcome Result { get; }

    public bool IsOpened => Result == Outcome.Opened;

    /// <summary>What went wrong ("" when opened).</summary>
    public string Error { get; }

    public override string ToString() => $"Open {Url}: {Result}{(Error.Length > 0 ? " " + Error : "")}";
}

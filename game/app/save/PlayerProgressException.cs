namespace Rattlejar.App.Save;

/// <summary>A problem with saved player data; the text at fault is kept in <see cref="Exception.Data"/> under "Data".</summary>
public sealed class PlayerProgressException : Exception
{
    public const string DATA_KEY = "Data";

    public PlayerProgressException(string message, string data) : base(message) => Data[DATA_KEY] = data;

    public PlayerProgressException(string message, Exception innerException, string data) : base(message, innerException) =>
        Data[DATA_KEY] = data;

    /// <summary>The saved text the problem was found in.</summary>
    public string? SavedText => Data[DATA_KEY] as string;
}

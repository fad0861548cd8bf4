namespace Rattlejar.Toolshed;

/// <summary>Editor marker: a developer-console button.</summary>
public sealed class DevConsoleButtonAttribute : DevConsoleAttribute
{
    public DevConsoleButtonAttribute(string displayName, string screen) : base(displayName, screen) { }
}

namespace Rattlejar.Toolshed;

/// <summary>Editor marker: a developer-console toggle.</summary>
public sealed class DevConsoleToggleAttribute : DevConsoleAttribute
{
    public DevConsoleToggleAttribute(string displayName, string screen) : base(displayName, screen) { }
}

namespace Rattlejar.Toolshed;

/// <summary>Editor marker: a member shown on a developer-console screen. No run-time behaviour (the app has no console).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, AllowMultiple = false)]
public class DevConsoleAttribute : Attribute
{
    public readonly string displayName;
    public readonly string screen;

    public DevConsoleAttribute(string displayName, string screen)
    {
        this.displayName = displayName;
        this.screen = screen;
    }
}

namespace Rattlejar.Toolshed;

/// <summary>Editor marker: a developer-console slider with its range.</summary>
public sealed class DevConsoleSliderAttribute : DevConsoleAttribute
{
    public readonly float min;
    public readonly float max;

    public DevConsoleSliderAttribute(string displayName, float min, float max, string screen) : base(displayName, screen)
    {
        this.min = min;
        this.max = max;
    }
}

namespace Rattlejar.App.Shell;

/// <summary>
/// The game's door to the analytics service of the platform (<see cref="Platform.Analytics"/>). The app's start-up
/// initialises it once, when the first scene runs.
/// </summary>
public static class Analytics
{
    /// <summary>Starts the analytics service for this run.</summary>
    public static void Init() => Platform.Analytics.Initialize();
}

/*
 * Calls the round's static service hooks in a running app and checks that they reach the fake
 * device and the recording analytics.
 */
using Rattlejar.App.Save;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.App.Shell;

/// <summary>The round's vibration and analytics hooks, as the app wires them.</summary>
public sealed class RoundHapticsHookTests
{
    [Fact]
    public void The_rounds_impacts_vibrate_through_the_haptics_and_follow_the_setting()
    {
        using var a = new AppHost();
        var device = (FakeDevice)Platform.Device;
        RoundServices.PrepareImpact("heavy");
        RoundServices.DoImpact("heavy");
        RoundServices.DoImpact("light");
        RoundServices.UnprepareImpact("heavy");
        // Four calls but two vibrations: preparing and unpreparing an impact do not vibrate.
        Assert.Equal([PredefinedVibration.HeavyClick, PredefinedVibration.Tick], device.PredefinedVibrations);

        GameSettings.Haptics = false;
        RoundServices.DoImpact("heavy");
        // Still the two from before, as the setting is read at each impact.
        Assert.Equal(2, device.PredefinedVibrations.Count);

        RoundServices.AnalyticsEvent("LevelQuit", 0);
        Assert.Contains(new RecordingAnalytics.Design("LevelQuit", 0), ((RecordingAnalytics)Platform.Analytics).Events);
    }
}

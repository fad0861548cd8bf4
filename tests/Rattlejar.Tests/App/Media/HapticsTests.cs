/*
 * Checks which vibration Haptics asks the device for, given a style, the device's level and the
 * haptics setting. A test sets Level on the fake device, calls DoImpact and compares Calls, which
 * turns the recorded requests into short texts. Haptics keeps the level after its first read, so
 * Level has to be set before the first impact on a host, and a new host starts afresh.
 */
using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;
using Style = Rattlejar.App.Media.Haptics.ImpactStyle;

namespace Rattlejar.Tests.App.Media;

/// <summary>The five vibration styles on devices of each vibration level, and the haptics setting.</summary>
public sealed class HapticsTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up in Platform at each use, so it follows whichever host was made last.
    /// </summary>
    private static FakeDevice Device => (FakeDevice)Platform.Device;

    /// <summary>What the device was asked for: "effect HeavyClick", "one-shot 300 ms at 1", "plain 300 ms".</summary>
    private static List<string> Calls()
    {
        // Predefined effects come first and timed vibrations after them, whatever order they were
        // asked for in.
        var calls = Device.PredefinedVibrations.Select(e => "effect " + e).ToList();
        foreach (var (strength, duration) in Device.Vibrations)
            calls.Add(strength == IDeviceService.DefaultStrength
                ? $"plain {duration.TotalMilliseconds} ms"
                : $"one-shot {duration.TotalMilliseconds} ms at {strength}");
        return calls;
    }

    /// <summary>
    /// At levels 29 and 34 a style plays a predefined effect, at 28 and 26 a one-shot with a
    /// strength, and at 25 and 0 a plain timed vibration. An unknown style still vibrates: Click at
    /// 29, 100 ms at 26.
    /// </summary>
    [Theory]
    [InlineData(29, Style.heavy, "effect HeavyClick")]
    [InlineData(29, Style.light, "effect Tick")]
    [InlineData(29, Style.medium, "effect Click")]
    [InlineData(29, Style.soft, "effect Tick")]
    [InlineData(29, Style.rigid, "effect HeavyClick")]
    [InlineData(29, (Style)9, "effect Click")]
    [InlineData(34, Style.heavy, "effect HeavyClick")]
    [InlineData(28, Style.heavy, "one-shot 300 ms at 1")]
    [InlineData(28, Style.light, "one-shot 20 ms at 1")]
    [InlineData(28, Style.medium, "one-shot 50 ms at 1")]
    [InlineData(26, Style.soft, "one-shot 40 ms at 1")]
    [InlineData(26, Style.rigid, "one-shot 100 ms at 1")]
    [InlineData(26, (Style)(-1), "one-shot 100 ms at 1")]
    [InlineData(25, Style.heavy, "plain 300 ms")]
    [InlineData(25, Style.light, "plain 20 ms")]
    [InlineData(0, Style.medium, "plain 50 ms")]
    public void Each_style_plays_the_call_its_devices_level_takes(int level, Style style, string call)
    {
        Device.Level = level;
        Haptics.DoImpact(style);
        Assert.Equal([call], Calls());
    }

    [Fact]
    public void With_the_setting_off_impacts_do_nothing_and_the_device_is_not_touched()
    {
        GameSettings.Haptics = false;
        foreach (Style style in Enum.GetValues<Style>())
        {
            Haptics.PrepareImpact(style);
            Haptics.DoImpact(style);
            Haptics.UnprepareImpact(style);
        }
        Assert.Empty(Calls());
        // With the setting off even the level isn't read, so the first impact after switching on
        // is the one that reads it.
        Assert.Equal(0, Device.ApiLevelReads);

        GameSettings.Haptics = true;
        Haptics.PrepareImpact(Style.heavy);
        Haptics.UnprepareImpact(Style.heavy);
        Assert.Empty(Calls()); // preparing never vibrates
        Haptics.DoImpact(Style.heavy);
        Assert.Equal(["effect HeavyClick"], Calls());
        Assert.True(Haptics.AreHapticsAvailable());
    }

    [Fact]
    public void The_level_is_read_once_per_run_just_before_the_first_feedback()
    {
        Device.Level = 28;
        Haptics.DoImpact(Style.light);
        Device.Level = 30;
        Haptics.DoImpact(Style.light);
        // Had the level been read again, the second entry would be "effect Tick", as level 30
        // takes effects.
        Assert.Equal(["one-shot 20 ms at 1", "one-shot 20 ms at 1"], Calls());
        Assert.Equal(1, Device.ApiLevelReads);

        using var next = new GameHost();
        ((FakeDevice)Platform.Device).Level = 30;
        Haptics.DoImpact(Style.light);
        Assert.Equal([PredefinedVibration.Tick], ((FakeDevice)Platform.Device).PredefinedVibrations);
    }

    /// <summary>
    /// Names match by exact case; one that doesn't match, null included, gives -1 rather than an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("light", Style.light)]
    [InlineData("medium", Style.medium)]
    [InlineData("heavy", Style.heavy)]
    [InlineData("soft", Style.soft)]
    [InlineData("rigid", Style.rigid)]
    [InlineData("Heavy", (Style)(-1))]
    [InlineData("", (Style)(-1))]
    [InlineData(null, (Style)(-1))]
    public void Style_names_are_the_styles_lower_case_names(string? name, Style style) => Assert.Equal(style, Haptics.StyleFromName(name));
}

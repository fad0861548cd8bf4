/*
 * Boots the game to its title screen, then injects focus, pause and quit events through the
 * headless host and checks their effect on UI input and the stored save. Focus and pause changes
 * take effect only on the next step, so one follows each of them.
 */
using Rattlejar.App.Save;
using Rattlejar.Engine;
using Rattlejar.Tests.App.Save;

namespace Rattlejar.Tests.App.Shell;

/// <summary>The app losing focus, being paused and quitting, as the app manager answers them.</summary>
public sealed class AppEventsTests
{
    [Fact]
    public void Losing_focus_switches_the_ui_input_off_until_focus_returns()
    {
        using var a = new AppHost();
        a.ToHome();
        a.Host.SetFocus(false);
        a.Host.Step();
        Assert.False(EventSystem.Enabled);
        // If this loss recorded the input as already off, regaining focus would leave it off for
        // good.
        a.Host.SetFocus(false); // a second loss changes nothing
        a.Host.Step();
        a.Host.SetFocus(true);
        a.Host.Step();
        Assert.True(EventSystem.Enabled);
        a.Host.SetFocus(true);
        a.Host.Step();
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public void Losing_focus_while_input_is_already_off_remembers_nothing_and_regaining_it_changes_nothing()
    {
        using var a = new AppHost();
        a.ToHome();
        EventSystem.Enabled = false; // switched off by someone else (the hub while it starts a round)
        a.Host.SetFocus(false);
        a.Host.Step();
        a.Host.SetFocus(true);
        a.Host.Step();
        // Focus restores only what its own loss switched off.
        Assert.False(EventSystem.Enabled);
    }

    [Fact]
    public void Quitting_saves_the_save_record_and_pausing_does_not()
    {
        using var a = new AppHost();
        a.ToHome();
        PlayerEvents.DoEvent("HasSeenDailyInfo");
        var stored = SaveHost.Stored;
        a.Host.SetPause(true);
        a.Host.Step();
        a.Host.SetPause(false);
        a.Host.Step();
        Assert.Equal(stored, SaveHost.Stored);
        Assert.DoesNotContain("HasSeenDailyInfo", stored);

        // No step follows: the save must be complete when Quit returns.
        a.Host.Quit();
        Assert.Contains("HasSeenDailyInfo", SaveHost.Stored);
    }
}

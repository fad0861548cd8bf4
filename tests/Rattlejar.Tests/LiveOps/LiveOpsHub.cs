using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Tests.App.Shell;

namespace Rattlejar.Tests.LiveOps;

/// <summary>
/// The game booted on the headless host with a played save (terms accepted, tutorial done) and the fake device's UTC
/// clock at a chosen moment, with the hub's missions screen, missions button and news popups at hand.
/// </summary>
public sealed class LiveOpsHub : IDisposable
{
    public static readonly DateTime Tuesday = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime Saturday = new(2026, 12, 5, 12, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime Sunday = new(2026, 12, 6, 12, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime Monday = new(2026, 12, 7, 12, 0, 0, DateTimeKind.Utc);

    public LiveOpsHub(DateTime? clock = null)
    {
        var at = clock ?? Tuesday;
        App = new AppHost(termsAccepted: true, tutorialDone: true, beforeBoot: () => ((FakeDevice)Platform.Device).Now = at);
        App.ToHome();
    }

    public AppHost App { get; }
    public HeadlessHost Host => App.Host;
    public LogCapture Log => App.Log;
    public FakeDevice Device => (FakeDevice)Platform.Device;
    public HubScreens Screens => HubManager.Instance!.screens!;
    public MissionsScreensContainer Missions => (MissionsScreensContainer)Screens.missionScreenCard!;
    public MissionsButton Button => Screens.couchScreen!.Transform.Find(HubScene.MISSIONS_BUTTON)!.GameObject.GetComponent<MissionsButton>()!;

    /// <summary>To the hub (its entry offers its news popup); any news popup shown is closed at once (snapped).</summary>
    public void ToHub(bool keepNews = false)
    {
        var loading = App.App.loadingScreen;
        App.App.LoadHubFromHome();
        App.Settle(400);
        Assert.True(Host.StepUntil(() => !loading.Exists(), 60));
        Assert.True(Host.StepUntil(() => Screens.couchScreen!.animateInOut!.IsAnimatedIn || Screens.CurrentScreen != HubScreens.ScreenIdx.Couch, 240));
        if (!keepNews && HubManager.Instance!.newsPopups!.LastShown is { } shown)
        {
            shown.Hide(true);
            Assert.True(Host.StepUntil(() => !shown.AnimateInstance!.GameObject.ActiveSelf, 120), "The news popup did not close");
        }
    }

    /// <summary>Moves the device's clocks and the engine's wall clock on together (time passing).</summary>
    public void Pass(TimeSpan t)
    {
        Device.Advance(t);
        Host.AdvanceWallClock(t.TotalSeconds);
    }

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Tap(Transform t) => App.Tap(t.GameObject.RectTransform!);

    /// <summary>Opens the missions screen as its button does and waits for its page to arrive.</summary>
    public void OpenMissions()
    {
        Tap(Button.Transform);
        Assert.Equal(HubScreens.ScreenIdx.Missions, Screens.CurrentScreen);
        Assert.True(Host.StepUntil(() => Missions.ShowingMap == true ? Missions.MapScreen?.GetComponent<AnimateInOut>()!.IsAnimatedIn == true
                                                                    : Missions.DailyPage?.anim!.IsAnimatedIn == true, 240), "The missions page did not arrive");
    }

    public void Dispose() => App.Dispose();
}

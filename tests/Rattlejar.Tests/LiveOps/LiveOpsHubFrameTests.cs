using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Tests.App.Save;
using Rattlejar.Tests.App.Shell;

namespace Rattlejar.Tests.LiveOps;

/// <summary>
/// The hub's per-frame questions to the live operations, asked the way the hub's missions button asks them every
/// frame (the map-or-daily rule: a claimable event, the current event, the started event, a claimable daily, the
/// active daily) and the way the pre-game bubble reads the missions.
/// </summary>
public sealed class LiveOpsHubFrameTests
{
    /// <summary>A hub object that asks every frame.</summary>
    private sealed class LiveOpsProbe : Component
    {
        public int Frames;
        public bool LastShowsMap;

        protected override void Update()
        {
            Frames++;
            var showMap = EventControl.CanClaimCurrentEvent;
            if (!showMap && EventControl.TryGetCurrentActiveEvent(out var current))
            {
                var claimed = EventControl.Progress.haveStartedEvent && EventControl.Progress.lastPlayedEventInfo.ID == current!.ID
                                                                    && EventControl.Progress.lastPlayedEventProgress.hasClaimedReward;
                showMap = !claimed && !DailyControl.CanClaimDaily;
            }
            if (!showMap) _ = DailyControl.CurrentActiveDaily.starToy;
            _ = EventControl.HaveStartedCurrentEvent;
            _ = EventControl.GetCurrentEventProgress();
            if (MissionControl.CurrentActiveMission is { } task) _ = task.IsComplete || task.HasExpired;
            if (MissionControl.BosunMission is { } bosun) _ = bosun.NormalizedProgress;
            LastShowsMap = showMap;
        }
    }

    /// <summary>Bytes allocated over <paramref name="frames"/> frames after two seconds of warm-up (the hub's screens
    /// finish coming in during the first second, with one allocation of their own).</summary>
    private static long Allocated(Action frame, int frames)
    {
        for (var i = 0; i < 120; i++) frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hub_frame_with_a_mission_an_event_and_a_daily_allocates_nothing_and_writes_no_file(bool weekend)
    {
        var saturday = new DateTime(2026, 12, 5, 12, 0, 0, DateTimeKind.Utc);
        using var a = new AppHost(termsAccepted: true, tutorialDone: true,
            beforeBoot: () => { if (weekend) ((FakeDevice)Platform.Device).Now = saturday; });
        a.ToHub();
        MissionControl.State.haveBosunMission = false;
        MissionControl.State.haveCurrentActiveMission = false;
        MissionControl.State.lastMissionCompleteAt = TrustedTime.TimeStamp.GetTimeStamp(TrustedTime.GetTrustedNow().AddDays(-2));
        MissionControl.RefreshMissionsIfNeeded();
        Assert.NotNull(MissionControl.CurrentActiveMission);
        if (weekend) Assert.True(EventControl.StartCurrentEvent());
        new DailyControl.ProgressSaver().Reset(); // today's daily, played: it can't be claimed yet
        Assert.True(DailyControl.RecordNewGameScore(5000));
        // Lives full: the hub's lives countdown (a text of its own, written each second while lives refill) stays out of it.
        PlayerLives.State = new PlayerLives.LifeState(PlayerLives.MAX_LIVES_TO_RECHARGE);
        PlayerProgressController.SavePlayerProgress();

        var probe = new GameObject("LiveOpsProbe").AddComponent<LiveOpsProbe>();
        a.Host.Step(2);
        var writes = 0;
        Preferences.FaultAfterTempWrite = _ => writes++;
        var stored = SaveHost.Stored;

        var bytes = Allocated(() => a.Host.Step(1), 600);

        Assert.Equal(0, bytes);
        Assert.Equal(0, writes);
        Assert.Equal(stored, SaveHost.Stored);
        Assert.Equal(weekend, probe.LastShowsMap);
        Assert.True(probe.Frames >= 720);
        Assert.Equal(weekend, EventControl.HaveStartedCurrentEvent);
        Assert.Equal(0, a.Log.Count(LogLevel.Exception));

        var control = Allocated(() => { a.Host.Step(1); GC.KeepAlive(new int[4]); }, 10);
        Assert.True(control >= 10 * 32, "the probe does not see allocations");
    }
}

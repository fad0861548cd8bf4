/*
 * Measures the managed memory that a running round takes per frame while its sound is busy, and
 * expects none. The round, the controllers and the sounds are started and run for a while first,
 * so that the counted frames hold only steady work. A last request that does allocate shows that
 * the counter works.
 */
using Rattlejar.App.Media;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.App.Media;

public sealed class SoundAllocationTests
{
    [Fact]
    public void A_settled_round_frame_with_its_music_the_fan_and_sixteen_voices_sounding_allocates_nothing()
    {
        using var rh = new RoundHost();
        LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.BeforeSceneLoad);
        new GameObject("SFXController").AddComponent<SFXController>();
        var music = new GameObject("MusicController").AddComponent<MusicController>();
        SoundHooks.Install();
        var rec = new AudioRecorder(1);
        void Frame()
        {
            rh.Host.Step(1);
            rec.Clear();
            // 735 samples are one sixtieth of a second at 44,100 a second. Clearing first keeps
            // the recorder at one frame's worth.
            rec.RecordFrames(735);
        }

        rh.StartRoundPlaying();
        Assert.True(rh.SettleBoard());
        music.PlayTrack(MusicController.MusicTrack.Game);
        for (var i = 0; i < 60; i++) Frame();
        RoundServices.StartLoop(FanButton._FAN_SFX);
        // Sixteen long sounds at once and after delays, all sounding through the measured frames.
        for (var i = 0; i < 16; i++) RoundServices.PlaySfxDelayed(i % 2 == 0 ? "alarm" : "level_complete_high_score", i < 8 ? 0f : 0.02f * i);
        for (var i = 0; i < 20; i++) Frame();
        var voices = AudioMixer.ActiveVoices;
        Assert.True(voices >= 16, voices + " voices");

        // This counter covers the calling thread only, so the frames must run on it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 40; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(music.loopSource!.IsPlaying || music.introSource!.IsPlaying);
        Assert.True(SFXController.LoopSource(FanButton._FAN_SFX)!.IsPlaying);
        Assert.True(rec.Rms(0, 735 / 44100.0) > 0.01);

        // The probe sees allocations: asking for a sound writes its log line.
        before = GC.GetAllocatedBytesForCurrentThread();
        RoundServices.PlaySfx("coin");
        Frame();
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before > 0);
    }
}

/*
 * Tests a TimelinePlayer running timelines with activation, signal, audio and animation tracks.
 * Most tests get a Rig from Build: one object with a player and a CallRecorder, a child that the
 * activation track switches, and lists or counters for sounds and stops. They start the player,
 * advance the HeadlessHost by small or long frames and compare what was recorded with the times
 * set in the timeline. The last test builds its own timeline to cover bindings, the shared audio
 * output, animation tracks and seeking.
 */
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Animation;

public class TimelineTests
{
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        // Allows single frames of several seconds, such as host.Frame(4f), to pass without being
        // cut short.
        Time.MaximumDeltaTime = 10f;
        return host;
    }

    private sealed class Rig
    {
        public GameObject Root = null!;
        public GameObject Banner = null!;
        public CallRecorder Receiver = null!;
        public TimelinePlayer Player = null!;
        public Timeline Timeline = null!;
        public readonly List<(string clip, float volume)> Sounds = new();
        public int Stops;
    }

    /// <summary>Signals at 0, 0.5 and 1 s; a banner active from 0.25 to 0.75 s; a sound at 0.4 s; 1.5 s long.</summary>
    private static Rig Build(TimelineWrapMode wrap = TimelineWrapMode.None, bool playOnEnable = false)
    {
        var rig = new Rig();
        rig.Root = new GameObject("Intro");
        rig.Receiver = rig.Root.AddComponent<CallRecorder>();
        rig.Banner = new GameObject("Banner", rig.Root.Transform);
        var t = new Timeline("RegularIntro", 1.5f);
        t.AddActivationTrack("Banner", rig.Banner).AddClip(0.25f, 0.75f);
        t.AddSignalTrack("Signals").AddSignal(0f, "OnHit").AddSignal(0.5f, "Say", "ready").AddSignal(1f, "Step", 2);
        // The handler on the track receives the cue's clip and volume, so the test hears sounds
        // without any audio output.
        t.AddAudioTrack("Sfx").AddCue(0.4f, "whoosh", 0.8f).PlaySound = (c, v) => rig.Sounds.Add((c, v));
        rig.Timeline = t;
        rig.Player = rig.Root.AddComponent<TimelinePlayer>();
        rig.Player.PlayOnEnable = playOnEnable;
        rig.Player.WrapMode = wrap;
        // Assigned after the component was added and enabled, so Build returns a player that isn't
        // running, even with playOnEnable. A test calls Play or switches the object off and on.
        rig.Player.Timeline = t;
        rig.Player.Stopped += _ => rig.Stops++;
        return rig;
    }

    /// <summary>
    /// The times lie between the timeline's marks, so rounding in the small frames can't move an
    /// event across a check.
    /// </summary>
    public static TheoryData<float, bool, string> Rows => new()
    {
        // (seconds since Play, banner active, signals so far)
        { 0.1f, false, "OnHit" },
        { 0.3f, true, "OnHit" },
        { 0.6f, true, "OnHit|Say ready" },
        { 0.8f, false, "OnHit|Say ready" },
        { 1.2f, false, "OnHit|Say ready|Step 2" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Signals_and_activations_follow_the_time_in_small_and_big_frames(float time, bool active, string signals)
    {
        // Each row runs once as a single frame and once in frames of 1/60 s, for example 0.3 s as
        // 18. Both must give the same result, so one long frame may not skip anything it passes.
        foreach (var frames in new[] { 1, (int)MathF.Round(time * 60f) })
        {
            using var host = NewHost();
            var rig = Build();
            rig.Player.Play();
            for (var i = 0; i < frames; i++) host.Frame(time / frames);
            Assert.Equal(active, rig.Banner.ActiveSelf);
            Assert.Equal(signals, string.Join("|", rig.Receiver.Calls));
            // The cue lies at 0.4 s, so the rows at 0.1 and 0.3 s expect no sound and the others
            // exactly one.
            Assert.Equal(time >= 0.4f ? 1 : 0, rig.Sounds.Count);
            Assert.Equal(time, (float)rig.Player.Time, 3);
        }
    }

    [Fact]
    public void Speed_zero_freezes_and_pause_resume_continue_where_they_were()
    {
        using var host = NewHost();
        var rig = Build();
        rig.Player.Play();
        host.Step(18); // 0.3 s
        rig.Player.Speed = 0f;
        // Two seconds at speed 0 must neither move the time nor repeat a signal. The player still
        // counts as playing, unlike after Pause.
        host.Step(120);
        Assert.Equal(0.3f, (float)rig.Player.Time, 3);
        Assert.True(rig.Player.IsPlaying);
        Assert.Equal(new[] { "OnHit" }, rig.Receiver.Calls);
        rig.Player.Speed = 1f;
        host.Step(18); // 0.6 s
        Assert.Equal(new[] { "OnHit", "Say ready" }, rig.Receiver.Calls);

        rig.Player.Pause();
        Assert.Equal(TimelinePlayState.Paused, rig.Player.State);
        host.Step(60);
        Assert.Equal(0.6f, (float)rig.Player.Time, 3);
        rig.Player.Resume();
        // 18 + 18 + 30 frames are 1.1 s: past the signal at 1 s but short of the end at 1.5 s, so
        // nothing has stopped.
        host.Step(30); // 1.1 s
        Assert.Equal(new[] { "OnHit", "Say ready", "Step 2" }, rig.Receiver.Calls);
        Assert.Equal(0, rig.Stops);
    }

    [Fact]
    public void Wrap_modes_stop_hold_or_loop_at_the_end()
    {
        using var host = NewHost();
        var none = Build();
        none.Player.Play();
        // Overshoots the 1.5 s length. The signals still fire, then the player stops once and its
        // time goes back to 0.
        host.Frame(2f);
        Assert.Equal(1, none.Stops);
        Assert.Equal(TimelinePlayState.Stopped, none.Player.State);
        Assert.Equal(0.0, none.Player.Time);
        // A stopped player must stay quiet: no second Stopped and no further calls.
        host.Step(10);
        Assert.Equal(1, none.Stops);
        Assert.Equal(3, none.Receiver.Calls.Count);

        var hold = Build(TimelineWrapMode.Hold);
        hold.Player.Play();
        host.Frame(2f);
        Assert.True(hold.Player.IsPlaying);
        Assert.Equal(1.5, hold.Player.Time, 5);
        // Already held at 1.5 s, so another long frame mustn't fire the signals again.
        host.Frame(2f);
        Assert.Equal(3, hold.Receiver.Calls.Count);

        var loop = Build(TimelineWrapMode.Loop);
        loop.Player.Play();
        host.Frame(4f); // two whole passes and 1 s of a third: the signal at 0 fires for each pass
        // 4 - 2 * 1.5 = 1. The signal at exactly 1 s belongs to this step too, so the third pass
        // is complete in the list.
        Assert.Equal(1.0, loop.Player.Time, 4);
        Assert.Equal(new[] { "OnHit", "Say ready", "Step 2", "OnHit", "Say ready", "Step 2", "OnHit", "Say ready", "Step 2" }, loop.Receiver.Calls);
        Assert.Equal(3, loop.Sounds.Count);
        Assert.Equal(0, loop.Stops);
    }

    [Fact]
    public void Playing_on_activation_stopping_on_deactivation_and_post_playback()
    {
        using var host = NewHost();
        var rig = Build(playOnEnable: true);
        Assert.False(rig.Player.IsPlaying); // its timeline came after it was enabled
        // The player wasn't running, so switching its object off raises no Stopped.
        rig.Root.SetActive(false);
        Assert.Equal(0, rig.Stops);
        ((ActivationTrack)rig.Timeline.Tracks[0]).PostPlayback = ActivationPostPlayback.Revert;
        // Active before playing starts, which is the value Revert has to bring back; the track
        // itself turns the banner off at first.
        rig.Banner.SetActive(true);
        rig.Receiver.Calls.Clear();
        rig.Root.SetActive(true);
        Assert.True(rig.Player.IsPlaying);
        // 0.1 s in, before the banner's clip begins at 0.25 s.
        host.Step(6);
        Assert.False(rig.Banner.ActiveSelf);
        Assert.Equal(new[] { "OnHit" }, rig.Receiver.Calls);
        rig.Root.SetActive(true); // already active: no restart
        host.Step(30);
        Assert.Equal(new[] { "OnHit", "Say ready" }, rig.Receiver.Calls);
        rig.Root.SetActive(false); // stops with its object
        Assert.Equal(1, rig.Stops);
        Assert.True(rig.Banner.ActiveSelf); // put back as it was when playing began
    }

    [Fact]
    public void A_signal_that_stops_the_player_drops_the_rest_of_the_step()
    {
        using var host = NewHost();
        var rig = Build();
        // Stops the player from inside the signal call, in the middle of a step.
        rig.Receiver.OnCall = s => { if (s == "Say ready") rig.Player.Stop(); };
        rig.Player.Play();
        // 1.4 s would also pass the signal at 1 s, so the absence of "Step 2" shows that the rest
        // was dropped.
        host.Frame(1.4f);
        Assert.Equal(new[] { "OnHit", "Say ready" }, rig.Receiver.Calls);
        Assert.Equal(1, rig.Stops);
        Assert.Equal(TimelinePlayState.Stopped, rig.Player.State);
    }

    [Fact]
    public void Bindings_audio_output_state_entries_clips_and_seeking()
    {
        using var host = NewHost();
        using var log = Log.Capture();
        var heard = new List<string>();
        // The output is static and shared by players, so it is set back to null in the finally
        // block, even when an assertion fails. Otherwise later tests would write into this list.
        TimelinePlayer.AudioOutput = (source, clip, volume) => heard.Add($"{(source as GameObject)?.Name}:{clip}:{volume}");
        try
        {
            var root = new GameObject("Outro");
            var player = root.AddComponent<TimelinePlayer>();
            player.PlayOnEnable = false;
            var figure = new GameObject("Figure");
            var animator = figure.AddComponent<Animator>();
            var c = new AnimatorController();
            c.BaseLayer.AddState("Idle");
            c.BaseLayer.AddState("Cheer");
            animator.Controller = c;
            var other = new GameObject("OtherReceiver").AddComponent<CallRecorder>();
            var t = new Timeline("Outro");
            var audio = t.AddAudioTrack("Sfx");
            audio.AddCue(0.1f, "pop", 0.5f);
            // This track drives an existing Animator by state name, while the Slide track below
            // plays a clip directly on an object that has no Animator.
            var states = t.AddAnimationTrack("Figure", animator);
            states.AddState(0.2f, "Cheer");
            var slide = new AnimationClip("Slide", 0.5f)
                .AddTrack("", ClipProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, 0.5f, 5f))
                .AddEvent(0.25f, "OnHit");
            t.AddAnimationTrack("Slide", other.GameObject).AddClip(0.5f, slide);
            var signals = t.AddSignalTrack("Signals");
            signals.AddSignal(1.2f, "Nope");
            var sfxSource = new GameObject("SfxSource");
            // The bound object is handed to AudioOutput as the source; its name shows up in the
            // recorded text.
            player.SetBinding(audio, sfxSource);
            // Sends the signals to this object instead of the player's own, so the error for the
            // missing operation names OtherReceiver.
            player.SetBinding(signals, other.GameObject);
            player.Play(t);

            host.Frame(0.3f);
            Assert.Equal(new[] { "SfxSource:pop:0.5" }, heard);
            Assert.Equal("Cheer", animator.GetCurrentStateName());
            // The time is now 0.75 s, which is 0.25 s into Slide: X is 2.5, and the clip's event
            // at 0.25 s fires.
            host.Frame(0.45f);
            Assert.Equal(2.5f, other.Transform.LocalPosition.X, 3);
            Assert.Equal(new[] { "OnHit" }, other.Calls);
            host.Frame(1f); // past the clip's end: it holds its last frame; the missing signal is reported
            Assert.Equal(5f, other.Transform.LocalPosition.X, 3);
            Assert.True(log.Has(LogLevel.Error, "Timeline signal 'Nope' of 'Outro' found no receiver on 'OtherReceiver'"));

            player.Play();
            // Seeking poses the objects at once, without a frame, but fires nothing on the way;
            // the one recorded call is still the first run's.
            player.Time = 0.75;
            Assert.Equal(2.5f, other.Transform.LocalPosition.X, 3);
            Assert.Single(other.Calls);
            host.Frame(0.1f);
            Assert.Single(other.Calls); // the seek skipped the event at 0.25 s into the clip
        }
        finally { TimelinePlayer.AudioOutput = null; }
    }
}

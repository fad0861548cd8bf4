using Rattlejar.App.Save;
using Rattlejar.Round;

namespace Rattlejar.App.Media;

/// <summary>
/// Connects the round's sound hooks and the timelines' audio cues to the players. A sound that fails (a name missing
/// from the sound table) is logged and leaves the round's step that asked for it to run on: sound never decides
/// what happens in play.
/// </summary>
public static class SoundHooks
{
    public static void Install()
    {
        RoundServices.PlaySfx = static name => Guard(name, 0f);
        RoundServices.PlaySfxDelayed = static (name, delay) => Guard(name, delay);
        RoundServices.StartLoop = static name => Loop(name, start: true);
        RoundServices.StopLoop = static name => Loop(name, start: false);
        RoundServices.PlayMusicTrack = static name =>
        {
            if (Enum.TryParse<MusicController.MusicTrack>(name, false, out var track)) MusicController.Instance?.PlayTrack(track);
            else Log.Error("Invalid track: " + name);
        };
        TimelinePlayer.AudioOutput = static (binding, clipName, volume) =>
        {
            var clip = SFXData.Clip(clipName);
            if (clip is null) { Log.Warning("SFX clip not found: " + clipName); return; }
            if (!GameSettings.Sfx) return;
            var source = binding as AudioSource ?? SFXController.SfxAudioSource;
            source?.PlayOneShot(clip, volume);
        };
    }

    private static void Guard(string name, float delay)
    {
        try { SFXController.PlaySfx(name, delay); }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentException) { Log.Error(e.Message); }
    }

    private static void Loop(string name, bool start)
    {
        try
        {
            if (start) SFXController.StartLoop(name);
            else SFXController.StopLoop(name);
        }
        catch (KeyNotFoundException e) { Log.Error(e.Message); }
    }
}

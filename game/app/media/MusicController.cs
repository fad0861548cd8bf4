namespace Rattlejar.App.Media;

/// <summary>
/// The music player: one track at a time, kept for the whole run as a scene singleton. Screens ask for their track
/// (the title screen and the hub the menu music, a round the game or boss music). The tracks' clips and the fades
/// come with the game's sound; until then the player only remembers the track last asked for, and plays nothing.
/// </summary>
public sealed class MusicController : StaticBehaviour<MusicController>
{
    public enum MusicTrack
    {
        None = 0,
        Game = 1,
        Boss = 2,
        Menu = 3,
    }

    /// <summary>The track last asked for; <see cref="MusicTrack.None"/> until one is.</summary>
    public MusicTrack Track { get; set; } = MusicTrack.None;

    /// <summary>Makes <paramref name="track"/> the current track (asking for the current one again changes nothing).</summary>
    public void PlayTrack(MusicTrack track)
    {
        if (track == Track) return;
        Track = track;
        Log.Info("Music: " + track);
    }
}

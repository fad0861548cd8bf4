using System.Collections.Concurrent;

namespace Rattlejar.Content.Audio;

/// <summary>
/// The game's clips by resources path: "Audio/SFX/" + a sound's clip name, "Audio/Music/" + a track's intro or loop.
/// Nothing is made at start-up: a clip is synthesised the first time it is asked for and kept for the rest of the
/// process (clips are pure functions of their names, so the cache outlives engine resets). Music is made on a
/// worker thread when loaded asynchronously in a window; the sound effects are warmed up on a worker thread once the
/// sound player starts. Unknown names give null.
/// </summary>
public static class SoundBank
{
    public const string Prefix = "Audio/";
    public const string SfxFolder = "Audio/SFX/";
    public const string MusicFolder = "Audio/Music/";

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip?>> Clips = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<(AudioClip intro, AudioClip loop)>> Tracks = new(StringComparer.Ordinal);
    private static int _warming;

    /// <summary>Answers resource loads under "Audio/".</summary>
    public static void Register() => Resources.RegisterProvider(Prefix, static path => Get(path));

    /// <summary>The clip at <paramref name="path"/>, made now if it wasn't yet; null when there is none.</summary>
    public static AudioClip? Get(string path) =>
        Clips.GetOrAdd(path, static p => new Lazy<AudioClip?>(() => Make(p), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Whether the clip at <paramref name="path"/> is made already.</summary>
    public static bool IsMade(string path) => Clips.TryGetValue(path, out var l) && l.IsValueCreated;

    /// <summary>The clip at <paramref name="path"/>, made on a worker thread in a window (a track takes a few hundred
    /// milliseconds) and at once on the headless host, where tests step frames and must not wait for threads.</summary>
    public static Task<AudioClip?> LoadAsync(string path)
    {
        if (Application.IsHeadless || IsMade(path) || !path.StartsWith(Prefix, StringComparison.Ordinal))
            return Task.FromResult(Resources.Load<AudioClip>(path));
        return Task.Run(() => Get(path));
    }

    /// <summary>Makes every sound effect and the round's music on a worker thread (once per process), so that
    /// the first play of each costs nothing on the game thread, then hands its scratch memory back
    /// (<see cref="MemoryRelease"/>). The boss round's music is made when a boss round loads it (on a worker thread,
    /// while the previous track fades): kept from the start it held four megabytes in every other round.</summary>
    public static void WarmUpInBackground()
    {
        if (Interlocked.Exchange(ref _warming, 1) == 1) return;
        Task.Run(static () =>
        {
            try
            {
                foreach (var name in GameSounds.Recipes.Keys) Get(SfxFolder + name);
                Get(MusicFolder + GameMusic.GameIntro);
                MemoryRelease.Request();
            }
            catch (Exception e) { Log.Exception(e); }
        });
    }

    /// <summary>
    /// Forgets every music track but those of the clips <paramref name="keepClip"/> and <paramref name="alsoKeepClip"/>
    /// (clip names, an intro or a loop): the music controller calls it once it plays a track, so a round doesn't hold
    /// the menu's music (two megabytes) and the hub doesn't hold the boss's. A track asked for again is made again, on
    /// a worker thread while the previous one fades. Asks for a release when it forgot anything; returns how many
    /// clips it forgot.
    /// </summary>
    public static int ForgetMusicBut(string keepClip, string? alsoKeepClip = null)
    {
        var keep = GameMusic.TrackOf(keepClip);
        var alsoKeep = alsoKeepClip is null ? null : GameMusic.TrackOf(alsoKeepClip);
        bool Kept(string? track) => track is not null && (track == keep || track == alsoKeep);
        var forgotten = 0;
        foreach (var key in Clips.Keys)
        {
            if (!key.StartsWith(MusicFolder, StringComparison.Ordinal) || Kept(GameMusic.TrackOf(key[MusicFolder.Length..]))) continue;
            if (Clips.TryRemove(key, out _)) forgotten++;
        }
        foreach (var track in Tracks.Keys)
            if (!Kept(track)) Tracks.TryRemove(track, out _);
        if (forgotten > 0) MemoryRelease.Request();
        return forgotten;
    }

    private static AudioClip? Make(string path)
    {
        if (path.StartsWith(SfxFolder, StringComparison.Ordinal))
        {
            var name = path[SfxFolder.Length..];
            return GameSounds.Recipes.TryGetValue(name, out var recipe) ? new AudioClip(name, recipe()) : null;
        }
        if (path.StartsWith(MusicFolder, StringComparison.Ordinal))
        {
            var name = path[MusicFolder.Length..];
            var track = GameMusic.TrackOf(name);
            if (track is null) return null;
            var (intro, loop) = Tracks.GetOrAdd(track, static t => new Lazy<(AudioClip, AudioClip)>(() =>
            {
                var (i, l) = GameMusic.Make(t);
                // Making a track leaves several megabytes of scratch buffers behind.
                MemoryRelease.Request();
                return (new AudioClip(t + "_intro", i), new AudioClip(t + "_loop", l));
            }, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
            return name.EndsWith("_intro", StringComparison.Ordinal) ? intro : loop;
        }
        return null;
    }
}

using System.Globalization;
using Rattlejar.App.Save;

namespace Rattlejar.App.Media;

/// <summary>
/// The sound-effect player, a scene singleton kept for the whole run. Sounds are asked for by name from the sound
/// table (<see cref="SFXData"/>): at once they play as one-shots on one source (they overlap freely, up to the mixer's
/// voice limit, where the oldest gives way), after a delay on a pool of <see cref="maxNumDelayedSounds"/> sources
/// taken in turn (the pool coming round again cuts off a sound still playing there). Looped sounds take two pooled
/// sources, the start clip and the loop clip scheduled right after it, and play their end clip when stopped. The
/// player follows the sound setting: when it is off, new sounds and loops are refused and the one-shot source is
/// silenced at once; delayed sounds and loops already under way play on (a loop can always be stopped).
/// </summary>
public sealed class SFXController : StaticBehaviour<SFXController>
{
    public const string SFX_FOLDER_PREFIX = "Audio/SFX/";

    /// <summary>Sounds asked for with a delay shorter than this play at once.</summary>
    public const float MIN_DELAY = 0.01f;

    /// <summary>Seconds on the audio clock from a loop's request to its start clip.</summary>
    public const double LOOP_START_DELAY = 0.05;

    /// <summary>Pooled sources for delayed sounds and loops.</summary>
    public int maxNumDelayedSounds = 8;

    private AudioSource? _sfxSource;

    /// <summary>The pool of sources for delayed sounds and loops, used round-robin.</summary>
    private static readonly Queue<AudioSource> sources = new();

    /// <summary>The source of each running loop, by the loop's name.</summary>
    private static readonly Dictionary<string, AudioSource> loopSources = new(StringComparer.Ordinal);

    private static SFXController? _enabled;

    /// <summary>The one-shot source.</summary>
    public static AudioSource? SfxAudioSource => Instance?._sfxSource;

    /// <summary>Pooled sources free for delayed sounds and loops.</summary>
    public static int PooledSourceCount => sources.Count;

    /// <summary>The pool in its order, head first (tests).</summary>
    internal static AudioSource[] PoolInOrder() => sources.ToArray();

    /// <summary>The source of a running loop (tests).</summary>
    internal static AudioSource? LoopSource(string soundId) => loopSources.GetValueOrDefault(soundId);

    /// <summary>Whether the loop <paramref name="soundId"/> is running.</summary>
    public static bool IsLoopRunning(string soundId) => loopSources.ContainsKey(soundId);

    /// <summary>Load-time reset, just before the first scene loads: forgets the pool and the running loops.</summary>
    [LoadHook(LoadPhase.BeforeSceneLoad)]
    public static new void Initialize()
    {
        sources.Clear();
        loopSources.Clear();
    }

    [ProcessReset]
    private static void ResetStatics()
    {
        sources.Clear();
        loopSources.Clear();
        _enabled = null;
    }

    /// <summary>Logs "Playing <clip> with delay <delay>", written from the pieces: a clear plays dozens of pops, each
    /// clip picked at random and delayed by its ripple step, and a pair first met in play makes no string.</summary>
    private static void WritePlayingLine(AudioClip clip, float delay)
    {
        var line = new LogLine(stackalloc char[LogLine.StackSize]);
        line.Add("Playing ");
        line.Add(clip.Name);
        line.Add(" with delay ");
        line.Add(delay);
        line.WriteInfo();
    }

    protected override void OnEnable()
    {
        _sfxSource = GameObject.AddComponent<AudioSource>();
        for (var i = 0; i < maxNumDelayedSounds; i++) sources.Enqueue(GameObject.AddComponent<AudioSource>());
        _enabled = this;
        GameSettings.SfxToggled += OnSfxToggled;
        OnSfxToggled(GameSettings.Sfx);
        if (!Application.IsHeadless)
        {
            Content.Audio.SoundBank.WarmUpInBackground();
            SFXData.Instance.ReadyClipPaths();
        }
    }

    protected override void OnDisable()
    {
        GameSettings.SfxToggled -= OnSfxToggled;
        if (_enabled == this) _enabled = null;
    }

    /// <summary>The sound setting changed: the one-shot source is heard (1) or silenced (0) at once.</summary>
    public static void OnSfxToggled(bool isOn)
    {
        var c = _enabled;
        if (c?._sfxSource is { } s) s.Volume = isOn ? 1f : 0f;
    }

    /// <summary>Plays one random clip of the sound <paramref name="soundId"/>, <paramref name="delay"/> seconds from now
    /// (0: now). Nothing when sound is off; an unknown name raises "SFX not found: ".</summary>
    public static void PlaySfx(string soundId, float delay)
    {
        if (!GameSettings.Sfx) return;
        var entry = SFXData.GetSFX(soundId);
        var clipName = entry.clips.RandomElement();
        var clip = SFXData.Clip(clipName);
        if (clip is null)
        {
            Log.Warning("SFX clip not found: " + clipName);
            return;
        }
        if (entry.maxVoices > 0 && CountPlaying(entry) >= entry.maxVoices) return;
        var pitch = entry.pitchVariation > 0f ? 1f + GameRandom.Range(-entry.pitchVariation, entry.pitchVariation) : 1f;
        Play(clip, delay, entry.volume, pitch);
    }

    /// <summary>Plays <paramref name="clip"/>, <paramref name="delay"/> seconds from now (0: now), when sound is on.</summary>
    public static void PlaySfx(AudioClip clip, float delay)
    {
        if (!GameSettings.Sfx) return;
        ArgumentNullException.ThrowIfNull(clip);
        Play(clip, delay, 1f, 1f);
    }

    private static void Play(AudioClip clip, float delay, float volume, float pitch)
    {
        WritePlayingLine(clip, delay);
        var c = Instance;
        if (c is null) return;
        if (delay < MIN_DELAY)
        {
            c._sfxSource?.PlayOneShot(clip, volume, pitch);
            return;
        }
        if (sources.Count == 0) return;
        var source = sources.Dequeue();
        source.Stop();
        source.Clip = clip;
        source.Loop = false;
        source.Volume = volume;
        source.Pitch = pitch;
        source.PlayDelayed(delay);
        sources.Enqueue(source);
    }

    private static int CountPlaying(in SFXData.SFXEntry entry)
    {
        var n = 0;
        var clips = entry.clips;
        for (var i = 0; i < clips.Length; i++)
            if (SFXData.Clip(clips[i]) is { } clip) n += AudioMixer.CountPlaying(clip);
        return n;
    }

    /// <summary>Starts the looped sound <paramref name="soundId"/> (once: a running loop is left alone).</summary>
    public static void StartLoop(string soundId)
    {
        if (!GameSettings.Sfx || loopSources.ContainsKey(soundId)) return;
        var loop = SFXData.GetSFXLoop(soundId);
        if (Instance is null) return;
        if (sources.Count < 2)
        {
            Log.Error("No free sound sources for the loop " + soundId);
            return;
        }
        var start = AudioMixer.DspTime + LOOP_START_DELAY;
        var startClip = SFXData.Clip(loop.start);
        var first = sources.Dequeue();
        first.Stop();
        first.Loop = false;
        first.Volume = 1f;
        first.Pitch = 1f;
        if (startClip is not null)
        {
            first.Clip = startClip;
            first.PlayScheduled(start);
        }
        sources.Enqueue(first);

        var second = sources.Dequeue();
        second.Stop();
        second.Loop = true;
        second.Volume = 1f;
        second.Pitch = 1f;
        second.Clip = SFXData.Clip(loop.loop);
        if (second.Clip is not null) second.PlayScheduled(start + (startClip?.LengthSeconds ?? 0.0));
        loopSources[soundId] = second;
    }

    /// <summary>Stops the looped sound <paramref name="soundId"/> and plays its end clip (when sound is on).</summary>
    public static void StopLoop(string soundId)
    {
        if (!loopSources.TryGetValue(soundId, out var source))
        {
            Log.Warning("Tried to stop an SFX loop that wasn't playing");
            return;
        }
        source.Stop();
        source.Loop = false;
        loopSources.Remove(soundId);
        sources.Enqueue(source);
        var end = SFXData.Clip(SFXData.GetSFXLoop(soundId).end);
        if (end is not null) PlaySfx(end, 0f);
    }
}

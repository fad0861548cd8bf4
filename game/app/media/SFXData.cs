namespace Rattlejar.App.Media;

/// <summary>
/// The sound table ("StaticDataAssets/SFXData"): each named sound with the clips one of which is picked at random at
/// each play, and each looped sound as a start, a loop and an end clip. Clips are named by their clip names under
/// "Audio/SFX/" (the game's synthesised sounds). Names are compared exactly. A sound may also set its level, a random
/// pitch spread and how many of it may sound at once (a pop of a long connection must not crowd out the rest).
/// </summary>
public sealed class SFXData : StaticDataAsset<SFXData>
{
    [Serializable]
    public struct SFXEntry
    {
        public SFXEntry() { }

        public string name = "";

        /// <summary>Clip names; one is picked at each play.</summary>
        public string[] clips = Array.Empty<string>();

        /// <summary>Level of the sound, 0..1 (absent: 1).</summary>
        public float volume = 1f;

        /// <summary>Each play's pitch is 1 ± up to this much (0: as made).</summary>
        public float pitchVariation;

        /// <summary>Plays of this sound that may sound at once; a further one is skipped (0: no limit of its own).</summary>
        public int maxVoices;
    }

    [Serializable]
    public struct SFXLoop
    {
        public SFXLoop() { }

        public string name = "";
        public string start = "";
        public string loop = "";
        public string end = "";
    }

    public SFXEntry[] sfx = Array.Empty<SFXEntry>();
    public SFXLoop[] loops = Array.Empty<SFXLoop>();

    /// <summary>The first sound named <paramref name="name"/>; a missing name raises "SFX not found: " + name.</summary>
    public static SFXEntry GetSFX(string name)
    {
        var table = Instance.sfx;
        for (var i = 0; i < table.Length; i++)
            if (string.Equals(table[i].name, name, StringComparison.Ordinal)) return table[i];
        throw new KeyNotFoundException("SFX not found: " + name);
    }

    /// <summary>The first loop named <paramref name="name"/>; a missing name raises "SFX not found: " + name.</summary>
    public static SFXLoop GetSFXLoop(string name)
    {
        var table = Instance.loops;
        for (var i = 0; i < table.Length; i++)
            if (string.Equals(table[i].name, name, StringComparison.Ordinal)) return table[i];
        throw new KeyNotFoundException("SFX not found: " + name);
    }

    /// <summary>The clip of a clip name, or null when the game has no such clip.</summary>
    public static AudioClip? Clip(string clipName) =>
        string.IsNullOrEmpty(clipName) ? null : Resources.Load<AudioClip>(ClipPath(clipName));

    // Each clip name's resource path, made once: a clear plays a pop per toy (and counts the sound's voices over its
    // clips first), each of which would otherwise build the path again. Only the paths are kept, not the clips; the
    // names come from the sound table, a few dozen.
    private static readonly Dictionary<string, string> ClipPaths = new(StringComparer.Ordinal);

    /// <summary>Makes every clip path of the table now (the sound player's start), so a sound's first play in a
    /// round makes none.</summary>
    public void ReadyClipPaths()
    {
        foreach (var e in sfx)
            foreach (var c in e.clips)
                if (!string.IsNullOrEmpty(c)) ClipPath(c);
        foreach (var l in loops)
        {
            if (!string.IsNullOrEmpty(l.start)) ClipPath(l.start);
            if (!string.IsNullOrEmpty(l.loop)) ClipPath(l.loop);
            if (!string.IsNullOrEmpty(l.end)) ClipPath(l.end);
        }
    }

    private static string ClipPath(string clipName)
    {
        if (!ClipPaths.TryGetValue(clipName, out var path)) ClipPaths[clipName] = path = SFXController.SFX_FOLDER_PREFIX + clipName;
        return path;
    }
}

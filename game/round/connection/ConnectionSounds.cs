namespace Rattlejar.Round;

/// <summary>
/// The sounds of connections (<c>ObjectClearer.connectionSounds</c>): a rising growth sound per ring while a
/// connection grows, and a pop per cleared ring when it clears. Clip index for a depth d is d − 1 kept within the
/// clip list (the root uses the first clip, rings beyond the list the last). Pops of one clip closer than
/// <see cref="minTimeBetweenSameSound"/> seconds of game time are played once. Sounds go through the round's sound hook.
/// </summary>
public sealed class ConnectionSounds : Component
{
    /// <summary>Growth sounds by ring (sound names); at least one.</summary>
    public string[] creationClips = Array.Empty<string>();

    /// <summary>Clear pops by ring (sound names); at least one.</summary>
    public string[] popClips = Array.Empty<string>();

    public float minTimeBetweenSameSound = 0.1f;

    /// <summary>Game time at which each pop clip was last scheduled.</summary>
    private float[] lastDestructionPlays = Array.Empty<float>();

    protected override void Awake() => EnsurePlays();

    private void EnsurePlays()
    {
        if (lastDestructionPlays.Length == popClips.Length) return;
        lastDestructionPlays = new float[popClips.Length];
        // Never played: the first pop of each clip always sounds, however early in the run.
        Array.Fill(lastDestructionPlays, float.NegativeInfinity);
    }

    private static int ClipIndex(int depth, int clipCount) => Math.Clamp(depth - 1, 0, Math.Max(0, clipCount - 1));

    /// <summary>The connection's tree grew to <paramref name="connectionSize"/> rings.</summary>
    public void PlayCreationSound(int connectionSize)
    {
        if (creationClips.Length == 0) return;
        RoundServices.PlaySfxDelayed(creationClips[ClipIndex(connectionSize, creationClips.Length)], 0f);
    }

    /// <summary>A member at depth <paramref name="connectionSize"/> clears in <paramref name="delay"/> seconds.</summary>
    public void PlayDestructionSound(int connectionSize, float delay)
    {
        if (popClips.Length == 0) return;
        EnsurePlays();
        var index = ClipIndex(connectionSize, popClips.Length);
        var at = (float)Time.GameTime + delay;
        if (at - lastDestructionPlays[index] < minTimeBetweenSameSound) return;
        lastDestructionPlays[index] = at;
        RoundServices.PlaySfxDelayed(popClips[index], delay);
    }
}

namespace Rattlejar.Powers;

/// <summary>
/// The templates of the specials by resources path ("Templates/Specials/NeonDash"), the path a catalogue entry names in
/// <c>ToyInfo.powerupTemplate</c>. Registering one also records its <see cref="SpecialPowerup.blockTime"/>, which the
/// engine needs before it makes a copy (the seconds a fire blocks are returned at once); a test checks that every
/// recorded value matches what a copy of the template carries. Main thread only; reset for every new process.
/// </summary>
public static class SpecialTemplates
{
    /// <summary>The folder of every special's template.</summary>
    public const string PathPrefix = "Templates/Specials/";

    private static readonly Dictionary<string, float> BlockTimes = new(StringComparer.Ordinal);

    [ProcessReset]
    internal static void Reset() => BlockTimes.Clear();

    /// <summary>Paths registered as specials so far.</summary>
    public static IEnumerable<string> Paths => BlockTimes.Keys;

    /// <summary>Registers a special's template: <paramref name="build"/> makes a fresh copy whose root carries a
    /// <see cref="SpecialPowerup"/> with <paramref name="blockTime"/>.</summary>
    public static Template Register(string path, float blockTime, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!path.StartsWith(PathPrefix, StringComparison.Ordinal))
            throw new ArgumentException($"Special templates live under '{PathPrefix}': {path}", nameof(path));
        if (!(blockTime >= 0f)) throw new ArgumentOutOfRangeException(nameof(blockTime), "A special blocks 0 or more seconds");
        BlockTimes[path] = blockTime;
        return Templates.Register(path, build);
    }

    /// <summary>The template at the path and its block time; false when no special is registered there.</summary>
    public static bool TryGet(string path, out Template template, out float blockTime)
    {
        template = null!;
        blockTime = 0f;
        if (string.IsNullOrEmpty(path) || !BlockTimes.TryGetValue(path, out blockTime)) return false;
        var found = Templates.Find(path);
        if (found is null) return false;
        template = found;
        return true;
    }
}

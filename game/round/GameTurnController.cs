namespace Rattlejar.Round;

/// <summary>
/// The player's turns on the rattler (<c>GameManager.turnController</c>). This holds what the rattler and the spawner
/// ask of it: the smallest connection that clears, the growth speed, and which toy to spawn next. The press, hold
/// and release of a connection come with the connection itself.
/// </summary>
public sealed class GameTurnController : Component
{
    /// <summary>Smallest connection that clears.</summary>
    public static int MinToysInClearGroup { get; set; } = 3;

    /// <summary>Seconds of game time per ring of growth.</summary>
    public static float MatchDepthDelay { get; set; } = 0.05f;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        MinToysInClearGroup = 3;
        MatchDepthDelay = 0.05f;
    }

    /// <summary>
    /// In the tutorial round the player's toy with probability 0.3, otherwise a uniformly random kind of the round.
    /// An empty toy list throws "Can't get random element from empty collection".
    /// </summary>
    public string GetNextToyToSpawn()
    {
        var round = GameManager.Instance?.CurrentRound ?? throw new InvalidOperationException("No round to spawn toys for");
        if (round.IsFTUERound && GameRandom.Value < 0.3f) return round.RoundData.playerToyId;
        return round.RoundData.toys.RandomIListElement();
    }
}

namespace Rattlejar.Round;

/// <summary>
/// Chooses the five toy kinds of a round from the catalogue: the player's toy (and a boss round's boss toy) and one
/// in-round toy of each other colour, preferring source titles not yet in the rattler. Its lists live for the run.
/// </summary>
public static class ToyPicker
{
    // Declared first: the lists below are made from it.
    private static readonly ToyColor[] InitialColors = { ToyColor.White, ToyColor.Yellow, ToyColor.Blue, ToyColor.Red, ToyColor.Flesh };

    /// <summary>The colours in the order the next pick starts from; every pick reshuffles it in place.</summary>
    public static readonly List<ToyColor> possibleColors = new(InitialColors);

    /// <summary>Source titles already in the round being picked.</summary>
    public static readonly List<VantorGame> gamesInRattler = new(RoundData.NUM_TOY_FLAVOURS_PER_ROUND);

    private static readonly List<ToyInfo> Candidates = new();

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        possibleColors.Clear();
        possibleColors.AddRange(InitialColors);
        gamesInRattler.Clear();
    }

    /// <summary>
    /// The five ids: slot 0 the player, slot 1 the boss in a boss round, then one toy of each further colour in the
    /// shuffled order. The catalogue is expected to hold the player, the boss and an in-round toy of every colour;
    /// when it does not, the lookup's error is logged, a missing player or boss leaves its colour free, and a colour
    /// without in-round toys is skipped with an error, so a slot may stay empty (the round runner refuses such a round).
    /// </summary>
    public static List<string> GetRattlerToys(string playerToy, string bossToy)
    {
        var player = ToyData.GetToyInfo(playerToy);
        gamesInRattler.Clear();
        var result = new List<string>(RoundData.NUM_TOY_FLAVOURS_PER_ROUND);
        for (var i = 0; i < RoundData.NUM_TOY_FLAVOURS_PER_ROUND; i++) result.Add("");
        result[0] = playerToy;
        if (player is not null) gamesInRattler.Add(player.game);

        possibleColors.Shuffle();

        ToyColor? skipFirst = player?.color;
        ToyColor? skipSecond = player?.color;
        var slot = 1;
        if (!string.IsNullOrEmpty(bossToy))
        {
            var boss = ToyData.GetToyInfo(bossToy);
            skipSecond = boss?.color;
            result[1] = bossToy;
            slot = 2;
        }

        var toys = ToyData.Instance.toys;
        for (var c = 0; c < possibleColors.Count && slot < RoundData.NUM_TOY_FLAVOURS_PER_ROUND; c++)
        {
            var color = possibleColors[c];
            if (color == skipFirst || color == skipSecond) continue;
            Candidates.Clear();
            for (var i = 0; i < toys.Length; i++)
                if (toys[i] is { availableAsGameToy: true } t && t.color == color) Candidates.Add(t);
            Log.Info("Picking " + color);
            if (Candidates.Count == 0)
            {
                Log.Error("No in-round toys of colour " + color);
                continue;
            }
            Candidates.Shuffle();
            var choice = Candidates[0];
            for (var i = 0; i < Candidates.Count; i++)
            {
                Log.Info(Candidates[i].id + "?");
                if (!gamesInRattler.Contains(Candidates[i].game)) { choice = Candidates[i]; break; }
            }
            Log.Info("Adding " + choice.id);
            result[slot++] = choice.id;
            gamesInRattler.Add(choice.game);
        }
        Candidates.Clear();
        return result;
    }
}

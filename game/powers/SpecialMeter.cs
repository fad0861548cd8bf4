using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// The playing character's special meter below the rattler, with the character's figure (<see cref="playerToy"/>).
/// This is the part the round uses: the figure, the charge count and its fill operations. Firing the special on a tap,
/// the drain and the fill sounds come with the special powers.
/// </summary>
public sealed class SpecialMeter : Component
{
    /// <summary>The character figure beside the meter.</summary>
    public AnimatedToy? playerToy;

    /// <summary>Toys of the player's kind charged so far.</summary>
    public int Count { get; private set; }

    /// <summary>The character shown.</summary>
    public string ToyId { get; private set; } = "";

    /// <summary>The charge count has reached the round's requirement.</summary>
    public bool IsFull { get; private set; }

    /// <summary>Shows that character on the meter's figure; changes no count.</summary>
    public void SetPlayerToy(string toyId)
    {
        ToyId = toyId;
        playerToy?.ShowToy(toyId);
    }

    public void ClearMeter()
    {
        Count = 0;
        Evaluate();
    }

    /// <summary>Count = the fraction (clamped to 0..1) of the round's requirement, rounded to the nearest whole toy, halves to even.</summary>
    public void FillMeter(float fillAmount)
    {
        var round = GameManager.Instance?.CurrentRound ?? throw new InvalidOperationException("The special meter needs a current round");
        Count = (int)MathF.Round(Math.Clamp(fillAmount, 0f, 1f) * round.RoundData.playerToyReq, MidpointRounding.ToEven);
        Evaluate();
    }

    /// <summary>The figure plays its happy reaction when the connection was of the meter's character.</summary>
    public void HandleMatch(string matchedToy)
    {
        if (matchedToy == ToyId) playerToy?.ShowHappyFromMatch();
    }

    /// <summary>Arrival of a toy that flew to the meter: one more charge while the meter is filling.</summary>
    public void IncrementMeter()
    {
        if (IsFull) return;
        Count++;
        Evaluate();
    }

    private void Evaluate()
    {
        var req = GameManager.Instance?.CurrentRound?.RoundData.playerToyReq ?? RoundData.NUM_TOYS_TO_CHARGE_SPECIAL;
        IsFull = Count >= req;
    }
}
